using System.Numerics;
using SkiaSharp;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

/// <summary>Every text on the board stands out from what is drawn behind it by at least WCAG's 4.5:1 for normal
/// text, on each of the sixteen backgrounds: the pictures behind a label are composited here as the window
/// draws them (straight alpha, in sRGB) at points over the label's box.</summary>
public class BoardContrastTests
{
    public const double Needed = 4.5;

    public static TheoryData<int, string> Boards()
    {
        var data = new TheoryData<int, string>();
        for (int bg = 0; bg < 16; bg++)
            foreach (var kind in new[] { "move", "hidden", "time", "time low", "stage" })
                data.Add(bg, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void EveryBoardTextHasContrastOverItsBackground(int background, string kind)
    {
        var quest = kind switch { "move" => QuestType.move, "hidden" => QuestType.hidden, "stage" => QuestType.normal, _ => QuestType.time };
        using var b = Board.Of(4, ["abab", "baba"], empty: 1, type: kind == "stage" ? stageType.normal : stageType.quest, quest: quest,
            background: background);
        if (kind == "time low")
        {
            b.Host.StepSeconds(56);   // the last seconds of the minute turn the timer red
            Assert.True(b.Gm.mLackOfTimeColor);
        }
        var labels = b.Host.Game.FindPath(PopupManager.CANVAS_UI)!.GetComponentsInChildren<Label>()
            .Where(l => l.IsActiveAndEnabled && l.ShownText.Trim().Length > 0).ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var worst = WorstContrast(b.Host.Game, label);
            Assert.True(worst >= Needed, $"background {background}, {kind}: '{label.ShownText}' ({label.Node.Name}) has a contrast of {worst:F2}:1"
                + " over " + string.Join(", ", Behind(b.Host.Game, label).Select(i => $"{i.Node.Name}:{i.Sprite?.Name}:{i.Color}")));
        }
    }

    /// <summary>The lowest contrast of the label's colour against the backdrop at points spread over its box,
    /// with the drifting background pattern both away and at its brightest over each point.</summary>
    static double WorstContrast(Game game, Label label)
    {
        var box = TextBox(label);
        var behind = Behind(game, label);
        double worst = double.MaxValue;
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 3; j++)
            {
                var p = new Vector2(box.X + box.Width * (0.1f + 0.1f * i), box.Y + box.Height * (0.25f + 0.25f * j));
                foreach (bool pattern in new[] { false, true })
                {
                    var under = Composite(behind, p, pattern);
                    var text = Over(label.Color, under);
                    worst = Math.Min(worst, Contrast(text, under));
                }
            }
        return worst;
    }

    /// <summary>About where the glyphs are: the shown text's width at its resolved size (at most the label's box),
    /// one line high, placed by the label's alignment.</summary>
    static RectF TextBox(Label label)
    {
        var box = label.Node.WorldBounds;
        float size = label.ResolvedSize;
        float w = MathF.Min(box.Width, label.ShownText.Length * size * 0.55f), h = MathF.Min(box.Height, size * 0.75f);
        float x = label.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => box.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => box.XMax - w,
            _ => box.X + (box.Width - w) / 2,
        };
        return new RectF(x, box.Y + (box.Height - h) / 2, w, h);
    }

    /// <summary>Images drawn before the label that cover some of its box, in drawing order.</summary>
    static List<Image> Behind(Game game, Label label)
    {
        var list = new List<Image>();
        bool reached = false;
        void Walk(Node n)
        {
            if (reached || !n.ActiveInHierarchy) return;
            if (n == label.Node) { reached = true; return; }
            if (n.GetComponent<Image>() is { IsActiveAndEnabled: true } img && (img.Sprite != null || img.Color.A > 0)
                && Overlap(n.WorldBounds, label.Node.WorldBounds))
                list.Add(img);
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var scene in game.Scenes.AllScenes)
            foreach (var root in scene.Roots) Walk(root);
        return list;
    }

    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static Vector3 Composite(List<Image> layers, Vector2 p, bool pattern)
    {
        var dst = new Vector3(0.08f, 0.09f, 0.14f); // the window's clear colour
        foreach (var img in layers)
        {
            var b = img.Node.WorldBounds;
            if (!b.Contains(p)) continue;
            var px = img.Sprite == null ? new Vector4(1, 1, 1, 1)
                : img.Type == ImageType.Sliced ? Pixel(img.Sprite, 0.5f, 0.5f)
                : Pixel(img.Sprite, (p.X - b.X) / b.Width, 1 - (p.Y - b.Y) / b.Height);
            dst = Over(px, img.Color, dst);
            // the image's drifting pattern over it
            if (pattern && img.Pattern is { Sprite: { } tile } tiled) dst = Over(Brightest(tile), tiled.Color, dst);
        }
        return dst;
    }

    static Vector3 Over(Vector4 px, Color c, Vector3 dst)
    {
        var src = new Vector3(px.X * c.R, px.Y * c.G, px.Z * c.B);
        float a = px.W * c.A;
        return a * src + (1 - a) * dst;
    }

    static Vector3 Over(Color c, Vector3 under) => c.A * new Vector3(c.R, c.G, c.B) + (1 - c.A) * under;

    static readonly Dictionary<string, SKBitmap> Bitmaps = new();

    static SKBitmap Bitmap(Sprite s)
    {
        lock (Bitmaps)
        {
            var file = s.Texture.File ?? throw new InvalidOperationException($"{s.Name} has no file");
            if (!Bitmaps.TryGetValue(file, out var bmp)) Bitmaps[file] = bmp = SKBitmap.Decode(file);
            return bmp;
        }
    }

    /// <summary>Straight-alpha RGBA at a point of the sprite's region, u and v from its top-left.</summary>
    static Vector4 Pixel(Sprite s, float u, float v)
    {
        var bmp = Bitmap(s);
        var r = s.Region;
        int x = Math.Clamp((int)(r.X + u * r.Width), 0, bmp.Width - 1), y = Math.Clamp((int)(r.Y + v * r.Height), 0, bmp.Height - 1);
        lock (Bitmaps)
        {
            var c = bmp.GetPixel(x, y);
            return new Vector4(c.Red, c.Green, c.Blue, c.Alpha) / 255f;
        }
    }

    /// <summary>The pattern's most opaque pixel: what the drifting pattern puts over a point at worst.</summary>
    static Vector4 Brightest(Sprite s)
    {
        var bmp = Bitmap(s);
        var best = new Vector4(0);
        lock (Bitmaps)
            for (int y = 0; y < bmp.Height; y += 2)
                for (int x = 0; x < bmp.Width; x += 2)
                {
                    var c = bmp.GetPixel(x, y);
                    if (c.Alpha / 255f > best.W) best = new Vector4(c.Red, c.Green, c.Blue, c.Alpha) / 255f;
                }
        return best;
    }

    public static double Contrast(Vector3 a, Vector3 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Vector3 c)
    {
        static double Lin(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.X) + 0.7152 * Lin(c.Y) + 0.0722 * Lin(c.Z);
    }
}
