using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Screens;

/// <summary>
/// How the texts of a screen sit, measured by the game's own text engine: each shown label's laid-out text fits
/// its box, is not shrunk past reading, and keeps clear of the icons and texts beside it.
/// </summary>
static class TextFit
{
    /// <summary>Canvas units: below this an auto-sized text has shrunk past comfortable reading (about 12 pixels in the
    /// window that fits a 1080p screen).</summary>
    public const float SmallestReadable = 24;

    /// <summary>Canvas units a text keeps from an icon beside it.</summary>
    const float Clearance = 2;

    public static void Check(Game game, Action<string> fault)
    {
        var order = ScreenState.DrawOrder(game);
        var floor = ScreenState.TopLayerStart(game, order);
        var shown = order.Skip(floor).Where(n => n.ActiveInHierarchy && !ScreenState.Faded(n)).ToList();
        var texts = new List<(Label label, RectF ink)>();
        foreach (var n in shown)
        {
            if (n.GetComponent<Label>() is not { IsActiveAndEnabled: true } label || label.ShownText.Trim().Length == 0) continue;
            if (label.Color.A * label.Tint.A < 0.05f) continue;
            var block = label.Resolve();
            var size = game.TextEngine.Measure(block);
            var box = n.Size;
            var name = $"'{ScreenState.PathOf(n)}' (\"{Clip(label.ShownText)}\")";
            if (size.X > box.X + 1 || size.Y > box.Y + 1)
                fault($"{name} does not fit its box: it needs {size.X:0}x{size.Y:0}, the box is {box.X:0}x{box.Y:0}");
            if (label.AutoSize && label.ResolvedSize < SmallestReadable && label.ResolvedSize < label.MaxSize)
                fault($"{name} shrinks to {label.ResolvedSize:0} (from {label.MaxSize:0}) to fit, too small to read");
            texts.Add((label, Ink(n, block.Align, size)));
        }

        var icons = shown.Where(n => n.GetComponent<Image>() is { IsActiveAndEnabled: true, Sprite: not null } img && img.Color.A > 0.05f).ToList();
        var index = shown.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i);
        for (int i = 0; i < texts.Count; i++)
        {
            var (label, ink) = texts[i];
            foreach (var icon in icons)
            {
                if (label.Node.IsDescendantOf(icon) || icon.IsDescendantOf(label.Node)) continue;
                if (Decoration(icon) || Visible(icon) is not { } r) continue;
                // a plate, panel or glow the text stands on is no neighbour
                if (r.Contains(ink.Min) && r.Contains(ink.Max)) continue;
                if (index[icon] < index[label.Node] && r.Width >= ink.Width && r.Height >= ink.Height) continue;
                var grown = new RectF(r.X - Clearance, r.Y - Clearance, r.Width + 2 * Clearance, r.Height + 2 * Clearance);
                if (Overlaps(ink, grown))
                    fault($"'{ScreenState.PathOf(label.Node)}' (\"{Clip(label.ShownText)}\") touches the icon '{ScreenState.PathOf(icon)}'");
            }
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (other, otherInk) = texts[j];
                if (other.Node.IsDescendantOf(label.Node) || label.Node.IsDescendantOf(other.Node)) continue;
                // the copies an outlined text is drawn with
                if (other.Node.Parent == label.Node.Parent && other.Text == label.Text) continue;
                if (Overlaps(ink, otherInk))
                    fault($"'{ScreenState.PathOf(label.Node)}' (\"{Clip(label.ShownText)}\") overlaps '{ScreenState.PathOf(other.Node)}' (\"{Clip(other.ShownText)}\")");
            }
        }
    }

    /// <summary>Where the laid-out text lands in the label's box, placed by its alignment as the renderer does.</summary>
    static RectF Ink(Node n, TextAlign align, System.Numerics.Vector2 size)
    {
        var r = n.WorldBounds;
        var scale = n.Size.X > 0 ? r.Width / n.Size.X : 1;
        float w = size.X * scale, h = size.Y * scale;
        float x = align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => r.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax - w,
            _ => r.Center.X - w / 2,
        };
        float y = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.YMax - h,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.Y,
            _ => r.Center.Y - h / 2,
        };
        // the line box holds space above and below the letters; the letters' own band is about its middle two thirds
        return new RectF(x, y + h * 0.15f, w, h * 0.7f);
    }

    /// <summary>The glow and rays a reward is shown in: light behind everything, not a neighbour.</summary>
    static bool Decoration(Node n)
    {
        for (var a = n; a != null; a = a.Parent)
            if (a.Name == "Shine") return true;
        return false;
    }

    /// <summary>The part of a node its lists' masks let through, if any.</summary>
    static RectF? Visible(Node n)
    {
        var r = n.WorldBounds;
        for (var a = n.Parent; a != null; a = a.Parent)
            if (a.GetComponent<RectMask>() is { IsActiveAndEnabled: true }) r = r.Intersect(a.WorldBounds);
        return r.Width > 0.5f && r.Height > 0.5f ? r : null;
    }

    static bool Overlaps(RectF a, RectF b) => a.Intersect(b) is { Width: > 0.5f, Height: > 0.5f };

    static string Clip(string text) => text.Length <= 24 ? text.Replace('\n', ' ') : text[..24].Replace('\n', ' ') + "…";
}
