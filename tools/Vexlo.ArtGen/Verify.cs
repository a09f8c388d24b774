/*
 * Inspects a filled ArtSet and returns its problems as text; an empty list means that every check
 * passed. Run drives it all: it looks up each expected path and size, then reads pixels of the
 * masks, patterns and liquid pictures, compares similar pictures in pairs and weighs the total
 * size. Problems are collected rather than thrown, so one run can report many. It reads only what
 * is already in the set, so the generators must have run before it.
 */
using SkiaSharp;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>Checks the generated set against the names the game loads and the geometry it relies on.</summary>
public static class Verify
{
    /// <summary>
    /// The limit itself still passes, as Run reports only a larger total.
    /// </summary>
    public const long MaxTotalBytes = 60L * 1024 * 1024;

    public static List<string> Run(ArtSet art)
    {
        var problems = new List<string>();
        // Reports either a missing picture or a wrong size, not both. It does not stop the run,
        // which is why later pixel checks look the picture up again and skip it when it is absent.
        void Need(string path, int w, int h)
        {
            if (!art.Bitmaps.TryGetValue(path, out var b))
                problems.Add($"missing {path}");
            else if (b.Width != w || b.Height != h)
                problems.Add($"{path} is {b.Width}x{b.Height}, expected {w}x{h}");
        }

        for (var skin = 1; skin <= 20; skin++)
            foreach (var g in G.All)
            {
                Need(Tubes.BodyPath(skin, g.Capacity), G.Width, g.Height);
                Need(Tubes.MaskPath(skin, g.Capacity), G.Width, g.Height);
                if (art.Bitmaps.TryGetValue(Tubes.MaskPath(skin, g.Capacity), out var mask))
                    problems.AddRange(CheckMask(mask, g, Tubes.MaskPath(skin, g.Capacity)));
            }
        for (var n = 1; n <= 20; n++)
        {
            Need(Stoppers.Path(n), Stoppers.Width, Stoppers.Height);
            Need(Stoppers.FxPath(n), StopperFx.BurstSize, StopperFx.BurstSize);
            Need(Stoppers.ParticlePath(n), StopperFx.ParticleSize, StopperFx.ParticleSize);
        }
        for (var k = 0; k < Backgrounds.Count; k++)
        {
            // Equal flags cover both bad cases: two layers present, or none. The pattern tile is
            // required only alongside a colour layer.
            var color = art.Bitmaps.ContainsKey(Backgrounds.ColorPath(k));
            var plain = art.Bitmaps.ContainsKey(Backgrounds.PlainPath(k));
            // The board picks the colour layer whenever it exists, so a skin must have exactly one of the two.
            if (color == plain)
                problems.Add($"background {k}: needs exactly one of bg_{k}_color and bg_{k}");
            Need(Backgrounds.MainPath(k), Backgrounds.W, Backgrounds.H);
            if (color)
            {
                Need(Backgrounds.PatternPath(k), Backgrounds.Tile, Backgrounds.Tile);
                if (art.Bitmaps.TryGetValue(Backgrounds.PatternPath(k), out var tile) && !Seamless(tile))
                    problems.Add($"{Backgrounds.PatternPath(k)} does not tile seamlessly");
            }
        }
        for (var i = 0; i < 12; i++)
            Need(Liquid.Pattern(i), Liquid.PatternSize, Liquid.PatternSize);
        Need(Liquid.Slot, G.InnerWidth, G.LayerHeight);
        Need(Liquid.SlotFive, G.InnerWidth, G.LayerHeightFive);
        Need(Liquid.Cover, G.InnerWidth, G.LayerHeight);
        Need(Liquid.CoverFive, G.InnerWidth, G.LayerHeightFive);
        Need(Liquid.Wave, Liquid.WaveWidth, Liquid.WaveHeight);
        Need(Liquid.Stream, Liquid.StreamWidth, Liquid.StreamHeight);
        if (art.Bitmaps.TryGetValue(Liquid.Wave, out var wave) && !WrapsHorizontally(wave))
            problems.Add($"{Liquid.Wave} does not wrap horizontally");
        if (art.Bitmaps.TryGetValue(Liquid.Slot, out var slot) && !UniformDown(slot))
            problems.Add($"{Liquid.Slot} varies along its height, stacked layers would show seams");
        Need(Logo.LogoPath, Logo.LogoW, Logo.LogoH);
        Need(Logo.SplashPath, Backgrounds.W, Backgrounds.H);
        foreach (var size in Logo.IconSizes) Need(Logo.IconPath(size), size, size);
        Need(Tutorial.HandPath, Tutorial.HandW, Tutorial.HandH);
        for (var i = 0; i < 20; i++)
        {
            Need(Costumes.ItemPath(1, i), Costumes.ItemSize, Costumes.ItemSize);
            Need(Costumes.ItemPath(2, i), Costumes.ItemSize, Costumes.ItemSize);
        }
        for (var i = 0; i < Backgrounds.Count; i++)
            Need(Costumes.ItemPath(3, i), Costumes.ItemSize, Costumes.ItemSize);

        // Compares only the bodies of capacity 4, so two skins that differ just in another
        // capacity do not count as different here. The last argument is the smallest mean
        // difference allowed for the group.
        problems.AddRange(Distinct(art, Enumerable.Range(1, 20).Select(s => Tubes.BodyPath(s, 4)).ToList(), 8));
        problems.AddRange(Distinct(art, Enumerable.Range(1, 20).Select(Stoppers.Path).ToList(), 15));
        problems.AddRange(Distinct(art, Enumerable.Range(0, Backgrounds.Count).Select(Backgrounds.MainPath).ToList(), 10));

        if (art.TotalBytes > MaxTotalBytes)
            problems.Add($"content is {art.TotalBytes / 1024 / 1024} MiB, over the budget");
        return problems;
    }

    /// <summary>The mask must be opaque over the whole liquid column, transparent outside the glass, and end at the interior bottom.</summary>
    public static IEnumerable<string> CheckMask(SKBitmap mask, G g, string name)
    {
        // Inside the column, away from the rounded corners.
        for (var y = G.LiquidTop; y < g.InteriorBottom - 40; y += 5)
            for (var x = G.InnerLeft + 1; x < G.InnerRight - 1; x += 3)
                if (mask.GetPixel(x, y).Alpha < 250)
                {
                    // Only the first hole is named, and leaving the iterator here also skips the
                    // bottom and side checks for this mask.
                    yield return $"{name}: not opaque at ({x},{y}) inside the interior";
                    yield break;
                }
        // The middle of the bottom row is liquid, the row below is glass.
        if (mask.GetPixel(G.CenterX, g.InteriorBottom - 1).Alpha < 128)
            yield return $"{name}: interior does not reach its bottom at y={g.InteriorBottom}";
        // The row at InteriorBottom itself is not tested. That leaves one row for a soft edge
        // between the last liquid row, which needs an alpha of at least 128, and this one, which
        // must be 0.
        if (mask.GetPixel(G.CenterX, g.InteriorBottom + 1).Alpha > 0)
            yield return $"{name}: mask runs below the interior bottom";
        for (var y = 0; y < mask.Height; y += 4)
        {
            // Columns InnerLeft - 1 and InnerRight are not read, so a soft edge there passes; one
            // step further out any alpha counts as a spill.
            if (mask.GetPixel(G.InnerLeft - 2, y).Alpha > 0 || mask.GetPixel(G.InnerRight + 1, y).Alpha > 0)
            {
                yield return $"{name}: mask spills outside the interior at y={y}";
                yield break;
            }
        }
    }

    /// <summary>
    /// Needs a square tile, since i serves as both row and column. Only alpha is compared, so
    /// colour does not matter.
    /// </summary>
    static bool Seamless(SKBitmap tile)
    {
        // Opposite edges must continue each other: compare the last column with the first, and the last row with the first.
        long diff = 0;
        for (var i = 0; i < tile.Height; i++)
        {
            diff += Math.Abs(tile.GetPixel(0, i).Alpha - tile.GetPixel(tile.Width - 1, i).Alpha);
            diff += Math.Abs(tile.GetPixel(i, 0).Alpha - tile.GetPixel(i, tile.Height - 1).Alpha);
        }
        // Two differences are added per step, hence the factor 2. For a tile 100 high there are
        // 200 of them, and their sum must stay below 2400.
        return diff / (2.0 * tile.Height) < 12;
    }

    /// <summary>The wave must continue across its own edge and repeat every period, or the scroller's wrap would show.</summary>
    static bool WrapsHorizontally(SKBitmap b)
    {
        // The width must hold whole periods, and so must 920; otherwise the answer is false before
        // any pixel is read.
        if (b.Width % Liquid.WavePeriod != 0 || 920 % Liquid.WavePeriod != 0)
            return false;
        // The two values are judged differently: edge is summed and averaged over the rows, while
        // period keeps the worst single difference.
        long edge = 0, period = 0;
        for (var y = 0; y < b.Height; y++)
        {
            edge += Math.Abs(b.GetPixel(0, y).Alpha - b.GetPixel(b.Width - 1, y).Alpha);
            // The condition keeps the second read inside the bitmap. When the width is exactly one
            // period the loop has nothing to compare, and period stays 0.
            for (var x = 0; x + Liquid.WavePeriod < b.Width; x += 7)
                period = Math.Max(period, Math.Abs(b.GetPixel(x, y).Alpha - b.GetPixel(x + Liquid.WavePeriod, y).Alpha));
        }
        // The first and last columns are neighbours after wrapping, not copies, so an average step
        // below 20 is accepted. Pixels one period apart should match, so a single difference of 3
        // fails.
        return edge / (double)b.Height < 20 && period <= 2;
    }

    /// <summary>
    /// Reads just the top and bottom rows, the ones that touch when layers are stacked, at every
    /// fourth column. Colour and alpha must match exactly.
    /// </summary>
    static bool UniformDown(SKBitmap b)
    {
        for (var x = 0; x < b.Width; x += 4)
        {
            var top = b.GetPixel(x, 0);
            var bottom = b.GetPixel(x, b.Height - 1);
            if (top != bottom) return false;
        }
        return true;
    }

    /// <summary>Every pair of pictures must differ by at least minMean on average per channel.</summary>
    public static IEnumerable<string> Distinct(ArtSet art, List<string> paths, double minMean)
    {
        // Paths without a picture are dropped here, because the lookup after the filter would
        // throw on a missing key.
        var bitmaps = paths.Where(art.Bitmaps.ContainsKey).Select(p => (p, art.Bitmaps[p])).ToList();
        // Starting j after i compares each pair once and no picture with itself: 20 pictures give
        // 190 pairs.
        for (var i = 0; i < bitmaps.Count; i++)
            for (var j = i + 1; j < bitmaps.Count; j++)
            {
                var d = MeanDifference(bitmaps[i].Item2, bitmaps[j].Item2);
                if (d < minMean)
                    yield return $"{bitmaps[i].p} and {bitmaps[j].p} look alike (mean difference {d:F1})";
            }
    }

    public static double MeanDifference(SKBitmap a, SKBitmap b)
    {
        // Pictures of different size count as entirely different, so Distinct does not report
        // them, and the loops below can use one set of bounds for both.
        if (a.Width != b.Width || a.Height != b.Height) return double.MaxValue;
        long sum = 0;
        long n = 0;
        // Samples every second row and column, about a quarter of the pixels. Each adds four
        // channels to n, so a difference of 10 in red alone gives 10 / 4 = 2.5. Areas that match,
        // such as empty margins, pull the mean down, which matters when choosing minMean.
        for (var y = 0; y < a.Height; y += 2)
            for (var x = 0; x < a.Width; x += 2)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) + Math.Abs(p.Alpha - q.Alpha);
                n += 4;
            }
        return sum / (double)n;
    }
}
