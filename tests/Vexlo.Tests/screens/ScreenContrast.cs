using System.Numerics;
using SkiaSharp;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Screens;

/// <summary>
/// How well each shown text of a screen stands out from what is drawn behind it, by WCAG's contrast ratio: every
/// label of the top layer against the pictures drawn before it, composited as the window draws them (straight
/// alpha in sRGB; a picture's own pixels where it is one, a 9-sliced plate by its slices), at points over where
/// its letters are.
/// </summary>
static class ScreenContrast
{
    public const double Normal = 4.5, Large = 3.0;

    /// <summary>Every font of the game is bold; bold text from 14 points (18.66 pixels) counts as large. A canvas
    /// unit is half a pixel of the window that fits a 1080p screen.</summary>
    public const float LargeSize = 2 * 18.66f;

    public sealed record Reading(Label Label, string Path, Color Ink, double Contrast, double Needed);

    /// <summary>The worst reading of each shown label of the top layer.</summary>
    public static List<Reading> Measure(Game game)
    {
        var order = ScreenState.DrawOrder(game);
        var floor = ScreenState.TopLayerStart(game, order);
        var readings = new List<Reading>();
        for (int i = floor; i < order.Count; i++)
        {
            var n = order[i];
            if (!n.ActiveInHierarchy || ScreenState.Faded(n)) continue;
            if (n.GetComponent<Label>() is not { IsActiveAndEnabled: true } label || label.ShownText.Trim().Length == 0) continue;
            if (Outline(n)) continue;
            float alpha = GroupAlpha(n);
            if (label.Color.A * label.Tint.A * alpha < 0.05f) continue;
            var behind = new List<Image>();
            for (int j = 0; j < i; j++)
                if (order[j].ActiveInHierarchy && order[j].GetComponent<Image>() is { IsActiveAndEnabled: true } img && Overlap(order[j].WorldBounds, n.WorldBounds))
                    behind.Add(img);
            var outline = n.Parent?.GetComponent<Vexlo.LabelShadow>() != null
                ? n.Parent.Children.Where(c => c != n && c.Name == "Outline").Select(c => c.GetComponent<Label>()!).FirstOrDefault() : null;
            var block = label.Resolve();
            var needed = label.ResolvedSize >= LargeSize ? Large : Normal;
            foreach (var run in block.Runs.Where(r => r.Text.Trim().Length > 0))
            {
                var ink = run.Color * label.Tint;
                ink = ink with { A = ink.A * alpha };
                var worst = Worst(TextBox(game, label), behind, ink, outline, alpha);
                readings.Add(new Reading(label, ScreenState.PathOf(n), ink, worst, needed));
            }
        }
        return readings;
    }

    /// <summary>A copy an outlined number is drawn over: the outline, not a text of its own.</summary>
    static bool Outline(Node n) => n.Name == "Outline" && n.Parent?.GetComponent<Vexlo.LabelShadow>() != null;

    static float GroupAlpha(Node n)
    {
        float a = 1;
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g) a *= g.Alpha;
        return a;
    }

    static double Worst(RectF box, List<Image> behind, Color ink, Label? outline, float alpha)
    {
        double worst = double.MaxValue;
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 3; j++)
            {
                var p = new Vector2(box.X + box.Width * (0.1f + 0.1f * i), box.Y + box.Height * (0.25f + 0.25f * j));
                var under = Composite(behind, p);
                // an outlined number's letters meet their outline, which lies over the backdrop
                if (outline != null) under = Over(outline.Color with { A = outline.Color.A * alpha }, under);
                worst = Math.Min(worst, BoardContrast(Over(ink, under), under));
            }
        return worst;
    }

    static double BoardContrast(Vector3 a, Vector3 b) => Vexlo.Tests.puzzle.BoardContrastTests.Contrast(a, b);

    /// <summary>Where the letters are: the laid-out text's size (at most the label's box), placed by its alignment.</summary>
    static RectF TextBox(Game game, Label label)
    {
        var r = label.Node.WorldBounds;
        var size = game.TextEngine.Measure(label.Resolve());
        var scale = label.Node.Size.X > 0 ? r.Width / label.Node.Size.X : 1;
        float w = MathF.Min(r.Width, size.X * scale), h = MathF.Min(r.Height, size.Y * scale) * 0.6f;
        float x = label.Alignment switch
        {
            Engine.Text.TextAlign.UpperLeft or Engine.Text.TextAlign.MiddleLeft or Engine.Text.TextAlign.LowerLeft => r.X,
            Engine.Text.TextAlign.UpperRight or Engine.Text.TextAlign.MiddleRight or Engine.Text.TextAlign.LowerRight => r.XMax - w,
            _ => r.Center.X - w / 2,
        };
        float full = MathF.Min(r.Height, size.Y * scale);
        float y = label.Alignment switch
        {
            Engine.Text.TextAlign.UpperLeft or Engine.Text.TextAlign.UpperCenter or Engine.Text.TextAlign.UpperRight => r.YMax - full,
            Engine.Text.TextAlign.LowerLeft or Engine.Text.TextAlign.LowerCenter or Engine.Text.TextAlign.LowerRight => r.Y,
            _ => r.Center.Y - full / 2,
        };
        return new RectF(x, y + full * 0.2f, w, h);
    }

    static bool Overlap(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static Vector3 Composite(List<Image> layers, Vector2 p)
    {
        var dst = new Vector3(0.08f, 0.09f, 0.14f); // the window's clear colour
        foreach (var img in layers)
        {
            var c = img.Color * img.Tint;
            c = c with { A = c.A * GroupAlpha(img.Node) };
            if (c.A <= 0.001f || img.Blend != BlendMode.Alpha) continue;
            if (Sample(img, p) is not { } px) continue;
            dst = Over(new Vector4(px.X * c.R, px.Y * c.G, px.Z * c.B, px.W * c.A), dst);
        }
        return dst;
    }

    /// <summary>The image's straight-alpha pixel at a canvas point, or null where it draws nothing.</summary>
    static Vector4? Sample(Image img, Vector2 p)
    {
        var r = img.Node.WorldBounds;
        var s = img.Sprite;
        if (s != null && img.PreserveAspect && s.Region.Height > 0)
        {
            float aspect = s.Region.Width / s.Region.Height;
            if (r.Width / r.Height > aspect) { float w = r.Height * aspect; r = new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height); }
            else { float h = r.Width / aspect; r = new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h); }
        }
        if (!r.Contains(p)) return null;
        float u = (p.X - r.X) / r.Width, v = (p.Y - r.Y) / r.Height; // from the lower left
        if (img.Type == ImageType.Filled && (img.FillMethod == FillMethod.Horizontal ? u : v) > img.FillAmount) return null;
        if (s == null) return Vector4.One;
        if (img.Type == ImageType.Sliced && s.Border != Vector4.Zero)
        {
            // which slice the point is in, and where in it: the corners keep their size, the middle stretches
            var b = s.Border;
            float scale = img.Node.Size.X > 0 ? r.Width / img.Node.Size.X : 1;
            float l = b.X * img.BorderScale * scale, bo = b.Y * img.BorderScale * scale, ri = b.Z * img.BorderScale * scale, t = b.W * img.BorderScale * scale;
            float k = MathF.Min(1, MathF.Min(r.Width / MathF.Max(1, l + ri), r.Height / MathF.Max(1, bo + t)));
            l *= k; bo *= k; ri *= k; t *= k;
            float dx = p.X - r.X, dy = p.Y - r.Y;
            float sx = dx < l ? dx / l * b.X
                : dx > r.Width - ri ? s.Region.Width - (r.Width - dx) / ri * b.Z
                : b.X + (dx - l) / MathF.Max(1e-3f, r.Width - l - ri) * (s.Region.Width - b.X - b.Z);
            float sy = dy < bo ? dy / bo * b.Y
                : dy > r.Height - t ? s.Region.Height - (r.Height - dy) / t * b.W
                : b.Y + (dy - bo) / MathF.Max(1e-3f, r.Height - bo - t) * (s.Region.Height - b.Y - b.W);
            u = sx / s.Region.Width;
            v = sy / s.Region.Height;
        }
        return Pixel(s, u, 1 - v);
    }

    static Vector3 Over(Vector4 src, Vector3 dst) => src.W * new Vector3(src.X, src.Y, src.Z) + (1 - src.W) * dst;

    static Vector3 Over(Color c, Vector3 under) => c.A * new Vector3(c.R, c.G, c.B) + (1 - c.A) * under;

    static readonly Dictionary<string, SKBitmap> Files = new();

    /// <summary>Straight-alpha RGBA at a point of the sprite's region, u and v from its top-left.</summary>
    static Vector4 Pixel(Sprite s, float u, float v)
    {
        var tex = s.Texture;
        int x = Math.Clamp((int)(s.Region.X + u * s.Region.Width), 0, tex.Width - 1), y = Math.Clamp((int)(s.Region.Y + v * s.Region.Height), 0, tex.Height - 1);
        if (tex.Pixels is { } pixels)
        {
            int i = (y * tex.Width + x) * 4;
            return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
        }
        var file = tex.File ?? throw new InvalidOperationException($"{s.Name} has neither pixels nor a file");
        lock (Files)
        {
            if (!Files.TryGetValue(file, out var bmp)) Files[file] = bmp = SKBitmap.Decode(file);
            var c = bmp.GetPixel(Math.Min(x, bmp.Width - 1), Math.Min(y, bmp.Height - 1));
            return new Vector4(c.Red, c.Green, c.Blue, c.Alpha) / 255f;
        }
    }
}
