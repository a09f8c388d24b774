/*
 * Renders three stacked panels on one Skia canvas and saves them as a PNG, with an optional
 * earlier side file for comparison. Write runs the whole job: for each panel it picks a scale,
 * lets Frame draw grid and labels, then plots the data over them. X and Y turn stages and values
 * into pixels, so Frame and the data drawn on its scale must be given the same last stage and the
 * same top value, or the labels no longer fit the marks. Nothing is kept between calls.
 */
using System.Globalization;
using SkiaSharp;

namespace Vexlo.StageGen;

/// <summary>A row of an earlier side file, for the before-and-after plot: its stage and grade.</summary>
internal readonly record struct OldPoint(int Stage, int Grade);

/// <summary>
/// Draws the curve of a table as a PNG: depth by stage with the thousand-stage medians, grade by stage
/// (hundred-stage means) with the thousand-stage medians of this and an earlier table, and the opening
/// hundred stages one by one.
/// </summary>
internal static class CurvePlot
{
    /// <summary>
    /// Pixel layout. The panels start at 60, 430 and 800, and the third ends at 1100, which leaves
    /// 50 pixels below it for the stage labels.
    /// </summary>
    const int W = 1400, PanelH = 300, Top = 60, Gap = 70, Left = 80, Right = 30;

    /// <summary>
    /// Skips the header line and takes fields 0 and 8, the stage and grade columns of
    /// StageFiles.STATS_HEADER. A row with fewer than nine fields or a non-integer in either place
    /// throws.
    /// </summary>
    public static IReadOnlyList<OldPoint> ReadOldSideFile(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(l => l.Split(','))
            .Select(f => new OldPoint(int.Parse(f[0], CultureInfo.InvariantCulture), int.Parse(f[8], CultureInfo.InvariantCulture)))
            .OrderBy(p => p.Stage).ToList();

    /// <summary>
    /// Expects sorted in ascending stage order, because the last entry's stage becomes the right
    /// end of the first two panels. An empty list still draws the frames.
    /// </summary>
    public static void Write(string path, IReadOnlyList<CurvePoint> sorted, IReadOnlyList<OldPoint>? before)
    {
        int h = Top + 3 * PanelH + 2 * Gap + 50;
        using var surface = SKSurface.Create(new SKImageInfo(W, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        using var typeface = LoadTypeface();
        using var font = new SKFont(typeface, 15);
        using var titleFont = new SKFont(typeface, 20);
        using var ink = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };
        int n = sorted.Count == 0 ? 1 : sorted[^1].Stage;
        c.DrawText($"Stage curve: {sorted.Count} stages", Left, 32, SKTextAlign.Left, titleFont, ink);

        // 1. depth by stage
        double maxDepth = Math.Max(10, sorted.Select(p => p.Depth).DefaultIfEmpty(0).Max());
        // A few extreme depths would flatten the rest, so the scale ends 10% above the 99.5th
        // percentile, or at maxDepth if that is lower. With a maximum of 80 and a percentile of 50
        // it ends at 55, and deeper stages are drawn on the top edge.
        double depthTop = Math.Min(maxDepth, Percentile(sorted.Select(p => p.Depth), 0.995) * 1.1);
        var p1 = new SKRect(Left, Top, W - Right, Top + PanelH);
        Frame(c, p1, font, ink, "depth (traps, pours, colours juggled, covered layers)", 1, n, 0, depthTop);
        // The low alpha lets overlapping dots add up, so crowded depths look darker.
        using (var dot = new SKPaint { Color = new SKColor(60, 110, 200, 40), IsAntialias = true })
        {
            foreach (var p in sorted)
                c.DrawCircle(X(p1, p.Stage, n), Y(p1, Math.Min(p.Depth, depthTop), depthTop), 1.3f, dot);
        }
        var medians = CurveRules.BlockMedians(sorted, p => p.Depth);
        Steps(c, p1, medians, n, depthTop, new SKColor(220, 60, 40), 3);
        Legend(c, p1, font, [("each stage", new SKColor(60, 110, 200)), ("median of each thousand", new SKColor(220, 60, 40))]);

        // 2. grade by stage
        var p2 = new SKRect(Left, p1.Bottom + Gap, W - Right, p1.Bottom + Gap + PanelH);
        Frame(c, p2, font, ink, "grade (1 to 10)", 1, n, 0, 10);
        // Subtracting 1 keeps stage 100 in the first group: stages 1 to 100 form group 0, plotted
        // at 50, and 101 to 200 form group 1, plotted at 150.
        var hundreds = sorted.GroupBy(p => (p.Stage - 1) / 100).OrderBy(g => g.Key)
            .Select(g => (Stage: g.Key * 100 + 50, Mean: g.Average(p => p.Grade))).ToList();
        using (var line = new SKPaint { Color = new SKColor(60, 110, 200), StrokeWidth = 1.5f, IsStroke = true, IsAntialias = true })
        {
            for (int i = 1; i < hundreds.Count; i++)
            {
                c.DrawLine(X(p2, hundreds[i - 1].Stage, n), Y(p2, hundreds[i - 1].Mean, 10),
                    X(p2, hundreds[i].Stage, n), Y(p2, hundreds[i].Mean, 10), line);
            }
        }
        Steps(c, p2, CurveRules.BlockMedians(sorted, p => p.Grade), n, 10, new SKColor(220, 60, 40), 3);
        var legend = new List<(string, SKColor)> { ("mean of each hundred", new SKColor(60, 110, 200)), ("median of each thousand", new SKColor(220, 60, 40)) };
        if (before is { Count: > 0 })
        {
            // Groups by the same block size as Steps, which places each median by its position in
            // the list; the earlier table therefore has to have rows in each block up to its last.
            var old = before.GroupBy(p => (p.Stage - 1) / CurveRules.BLOCK).OrderBy(g => g.Key)
                .Select(g => CurveRules.Median(g.Select(p => (double)p.Grade))).ToList();
            Steps(c, p2, old, n, 10, new SKColor(120, 120, 120), 2, dashed: true);
            legend.Add(("earlier table, median of each thousand", new SKColor(120, 120, 120)));
        }
        Legend(c, p2, font, legend, low: true);

        // 3. the opening hundred
        var p3 = new SKRect(Left, p2.Bottom + Gap, W - Right, p2.Bottom + Gap + PanelH);
        var opening = sorted.Where(p => p.Stage <= CurveRules.OPENING).ToList();
        // This panel has its own depth scale, with 10% headroom over the deepest opening stage and
        // never below 10: a deepest value of 20 gives 22.
        double openTop = Math.Max(10, opening.Select(p => p.Depth).DefaultIfEmpty(0).Max() * 1.1);
        Frame(c, p3, font, ink, "the first hundred stages: depth (bars), grade (dots, right scale)", 1, CurveRules.OPENING, 0, openTop);
        using (var bar = new SKPaint { Color = new SKColor(60, 110, 200, 140) })
        using (var gradeDot = new SKPaint { Color = new SKColor(220, 60, 40), IsAntialias = true })
        {
            float bw = p3.Width / CurveRules.OPENING * 0.7f;
            foreach (var p in opening)
            {
                float x = X(p3, p.Stage, CurveRules.OPENING);
                // Y grows downwards, so the bar starts at its value and reaches down to the
                // panel's bottom edge.
                c.DrawRect(x - bw / 2, Y(p3, p.Depth, openTop), bw, p3.Bottom - Y(p3, p.Depth, openTop), bar);
                c.DrawCircle(x, Y(p3, p.Grade, 10), 3.5f, gradeDot);
            }
        }
        // Grades use a fixed 0 to 10 scale, apart from the depth scale on the left, so their
        // labels are drawn here and not by Frame.
        for (int g = 0; g <= 10; g += 2)
            c.DrawText(g.ToString(CultureInfo.InvariantCulture), p3.Right + 6, Y(p3, g, 10) + 5, SKTextAlign.Left, font, ink);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>
    /// Walks from the current directory up to the root and takes the first match, so the tool can
    /// be started from any folder below the one that holds content. Without a match the platform's
    /// default typeface is used.
    /// </summary>
    static SKTypeface LoadTypeface()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            string font = Path.Combine(dir.FullName, "content", "Fonts", "NotoSans-Bold.ttf");
            if (File.Exists(font))
                return SKTypeface.FromFile(font);
        }
        return SKTypeface.Default;
    }

    /// <summary>
    /// Stage 1 falls on the left edge and stage n on the right. Max keeps a one-stage table from
    /// dividing by zero.
    /// </summary>
    static float X(SKRect r, double stage, int n) => r.Left + (float)((stage - 1) / Math.Max(1, n - 1)) * r.Width;

    /// <summary>
    /// Zero lies on the bottom edge, and values outside 0 to top are held at the edges: in a panel
    /// from 60 to 360, 5 of 10 gives 210.
    /// </summary>
    static float Y(SKRect r, double v, double top) => r.Bottom - (float)(Math.Clamp(v / top, 0, 1)) * r.Height;

    static void Frame(SKCanvas c, SKRect r, SKFont font, SKPaint ink, string title, int first, int last, double bottom, double top)
    {
        using var grid = new SKPaint { Color = new SKColor(225, 225, 225), StrokeWidth = 1 };
        using var axis = new SKPaint { Color = new SKColor(90, 90, 90), StrokeWidth = 1.5f, IsStroke = true };
        double step = NiceStep(top - bottom);
        // The small margin keeps the top grid line when repeated addition of step lands a hair
        // above top.
        for (double v = bottom; v <= top + 1e-9; v += step)
        {
            float y = Y(r, v, top);
            c.DrawLine(r.Left, y, r.Right, y, grid);
            c.DrawText(v.ToString("0.#", CultureInfo.InvariantCulture), r.Left - 8, y + 5, SKTextAlign.Right, font, ink);
        }
        int xStep = last > 5000 ? 2000 : last > 500 ? 100 : 10;
        for (int s = xStep; s <= last; s += xStep)
        {
            float x = X(r, s, last);
            c.DrawLine(x, r.Top, x, r.Bottom, grid);
            c.DrawText(s.ToString(CultureInfo.InvariantCulture), x, r.Bottom + 18, SKTextAlign.Center, font, ink);
        }
        c.DrawText($"stage {first}", r.Left, r.Bottom + 18, SKTextAlign.Left, font, ink);
        c.DrawRect(r, axis);
        c.DrawText(title, r.Left, r.Top - 10, SKTextAlign.Left, font, ink);
    }

    /// <summary>
    /// Draws one level line per block, joined by risers. Entry b covers stages b * BLOCK + 1 to (b
    /// + 1) * BLOCK, and the last block is cut at n.
    /// </summary>
    static void Steps(SKCanvas c, SKRect r, IReadOnlyList<double> perBlock, int n, double top, SKColor colour, float width, bool dashed = false)
    {
        using var paint = new SKPaint { Color = colour, StrokeWidth = width, IsStroke = true, IsAntialias = true };
        if (dashed)
            paint.PathEffect = SKPathEffect.CreateDash([8, 6], 0);
        for (int b = 0; b < perBlock.Count; b++)
        {
            float x0 = X(r, b * CurveRules.BLOCK + 1, n), x1 = X(r, Math.Min(n, (b + 1) * CurveRules.BLOCK), n);
            float y = Y(r, perBlock[b], top);
            c.DrawLine(x0, y, x1, y, paint);
            if (b > 0)
                c.DrawLine(x0, Y(r, perBlock[b - 1], top), x0, y, paint);
        }
    }

    static void Legend(SKCanvas c, SKRect r, SKFont font, IReadOnlyList<(string Text, SKColor Colour)> items, bool low = false)
    {
        // y is the baseline of the first row. With low set, three rows sit 60, 40 and 20 pixels
        // above the panel's bottom.
        float x = r.Right - 330, y = low ? r.Bottom - 20 * items.Count : r.Top + 22;
        using var ink = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };
        foreach (var (text, colour) in items)
        {
            using var swatch = new SKPaint { Color = colour };
            c.DrawRect(x, y - 10, 22, 6, swatch);
            c.DrawText(text, x + 30, y, SKTextAlign.Left, font, ink);
            y += 20;
        }
    }

    /// <summary>
    /// Rounds a sixth of the range to 1, 2, 5 or 10 times a power of ten. A range of 55 gives 9.17
    /// and so a step of 10; a range of 10 gives 1.67 and so 2. The range must be above zero for the
    /// logarithm.
    /// </summary>
    static double NiceStep(double range)
    {
        double raw = range / 6;
        double mag = Math.Pow(10, Math.Floor(Math.Log10(raw)));
        double f = raw / mag;
        return (f < 1.5 ? 1 : f < 3.5 ? 2 : f < 7.5 ? 5 : 10) * mag;
    }

    /// <summary>
    /// Takes the sorted value at the truncated index, without interpolation: 200 values at 0.995
    /// give index 198, the second largest. An empty input gives 1.
    /// </summary>
    static double Percentile(IEnumerable<double> values, double q)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 1 : v[Math.Clamp((int)(q * (v.Length - 1)), 0, v.Length - 1)];
    }
}
