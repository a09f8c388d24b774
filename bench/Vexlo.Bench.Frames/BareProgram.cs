using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using ContentLocator = Vexlo.Engine.ContentLocator;

/// <summary>The floor to compare the game with: raylib alone drawing a canvas like the board's (the background
/// picture and 45 alpha-blended sprites, tube pictures in two rows) into a 1080x1920 render texture, which is
/// then scaled into the window with letterbox bars, uncapped. Textures keep raylib's defaults (no mipmaps,
/// nearest sampling), the cheapest way raylib draws them. Each frame's time goes to a file in the game's
/// frame-times format: total, update, drawing commands (the driver's work on them and the swap are the rest).</summary>
static class BareProgram
{
    const int CanvasW = 1080, CanvasH = 1920, Columns = 8;

    public static int Run(string size, string? frameTimes, string? shot, float seconds)
    {
        var (w, h) = GameRun.ParseSize(size);
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found (set VEXLO_CONTENT)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "bare raylib");
        Raylib.SetTargetFPS(0);
        var bg = Load(Path.Combine(content, "Image/BG/0/bg_0_color.png"));
        Texture2D[] sprites =
        [
            Load(Path.Combine(content, "Image/Cylinder/1/cylinder_mask_1_4.png")),
            Load(Path.Combine(content, "Image/Cylinder/1/cylinder_1_4.png")),
            Load(Path.Combine(content, "Image/Cylinder/1/cylinder_stopper1.png")),
        ];
        var rt = Raylib.LoadRenderTexture(CanvasW, CanvasH);
        int frames = (int)MathF.Round(seconds * 60) + 1;
        var lines = new List<string>(frames);
        var sw = new Stopwatch();
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            sw.Restart();
            // "update": where each sprite stands this frame (they sway, as tubes tilt and lift)
            float t = f / 60f;
            double update = sw.Elapsed.TotalMilliseconds;
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexture(bg, 0, 0, Color.White);
            for (int i = 0; i < 15; i++)
            {
                int row = i / Columns, col = i % Columns;
                int inRow = row == 0 ? Columns : 15 - Columns;
                float x = CanvasW / 2f + (col - (inRow - 1) / 2f) * 135 - 65;
                float y = 560 + row * 520 + MathF.Sin(t * 2 + i) * 6;
                for (int s = 0; s < sprites.Length; s++)
                {
                    var tex = sprites[s];
                    var dest = new Rectangle(x, s == 2 ? y - 100 : y, tex.Width, tex.Height);
                    var tint = new Color(255, 255, 255, s == 0 ? 200 : 235);
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, tint);
                }
            }
            double draw = sw.Elapsed.TotalMilliseconds - update;
            Raylib.EndTextureMode();
            double mark = sw.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(12, 12, 18, 255));
            float k = MathF.Min((float)w / CanvasW, (float)h / CanvasH);
            var to = new Rectangle((w - CanvasW * k) / 2, (h - CanvasH * k) / 2, CanvasW * k, CanvasH * k);
            Raylib.DrawTexturePro(rt.Texture, new Rectangle(0, 0, CanvasW, -CanvasH), to, Vector2.Zero, 0, Color.White);
            draw += sw.Elapsed.TotalMilliseconds - mark;
            if (shot != null && f == frames - 1)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
            lines.Add(new FrameTimeLine(sw.Elapsed.TotalMilliseconds, update, draw).ToString());
        }
        Raylib.UnloadRenderTexture(rt);
        foreach (var s in sprites) Raylib.UnloadTexture(s);
        Raylib.UnloadTexture(bg);
        Raylib.CloseWindow();
        if (frameTimes != null) File.WriteAllLines(frameTimes, lines);
        return 0;
    }

    static Texture2D Load(string file) => Raylib.LoadTexture(file);
}

readonly record struct FrameTimeLine(double Total, double Update, double Draw)
{
    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0:F3} {1:F3} {2:F3}", Total, Update, Draw);

    public static FrameTimeLine Parse(string line)
    {
        var p = line.Split(' ');
        return new(double.Parse(p[0], CultureInfo.InvariantCulture), double.Parse(p[1], CultureInfo.InvariantCulture), double.Parse(p[2], CultureInfo.InvariantCulture));
    }
}
