/*
 * Draws the background pictures with SkiaSharp and hands them to an ArtSet under fixed paths.
 * Generate walks the indexes: Paint fills a full-screen bitmap, and for an even index Pattern also
 * draws the tile. Paint lays a full-canvas gradient first, then the shapes for that index, then a
 * vignette, so the order of calls in a case is the order of depth. Scattered shapes take their
 * places from an Rng with a constant seed, so adding, removing or reordering its draws moves the
 * shapes that follow. The contact sheet looks the pictures up through the same path helpers.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>
/// The sixteen backgrounds, 1080x1920, by stored skin index 0..15. Even indexes come as a colour
/// layer "bg_{k}_color" with a seamless 360x360 pattern tile "bg_pattern_{k}" that drifts over it;
/// odd indexes are a single picture "bg_{k}". The middle of the screen, where the board stands, is
/// kept calm and low in contrast.
/// </summary>
public static class Backgrounds
{
    public const int W = 1080;
    public const int H = 1920;
    /// <summary>
    /// Pattern's grids fill the tile exactly with 3 steps of 120, 4 of 90 or 6 of 60. Another size
    /// would need new steps, or the repeat would show a gap.
    /// </summary>
    public const int Tile = 360;
    public const int Count = 16;

    public static bool HasPattern(int k) => k % 2 == 0;
    public static string ColorPath(int k) => $"Image/BG/{k}/bg_{k}_color.png";
    public static string PatternPath(int k) => $"Image/BG/{k}/bg_pattern_{k}.png";
    public static string PlainPath(int k) => $"Image/BG/{k}/bg_{k}.png";
    /// <summary>
    /// Gives the full-screen picture for either kind: 4 leads to Image/BG/4/bg_4_color.png and 5 to
    /// Image/BG/5/bg_5.png. Generate writes a tile for even indexes alone, so check HasPattern
    /// before using PatternPath.
    /// </summary>
    public static string MainPath(int k) => HasPattern(k) ? ColorPath(k) : PlainPath(k);

    /// <summary>
    /// Position is the skin index, so the order must match the cases in Paint and the length must
    /// stay equal to Count.
    /// </summary>
    public static readonly string[] Names =
    [
        "Sky Bubbles", "Meadow", "Sweet Hearts", "Lagoon", "Starry Night", "Sunset", "Mint Cross", "Aurora",
        "Lemonade", "Bokeh", "Lavender", "Peach Clouds", "Sea Scallops", "Forest", "Confetti", "Galaxy",
    ];

    public static void Generate(ArtSet art)
    {
        for (var k = 0; k < Count; k++)
        {
            var bmp = Render(W, H, c => Paint(c, k));
            if (HasPattern(k))
            {
                art.Png(ColorPath(k), bmp);
                art.Png(PatternPath(k), Render(Tile, Tile, c => Pattern(c, k)));
            }
            else
            {
                art.Png(PlainPath(k), bmp);
            }
        }
    }

    /// <summary>
    /// Each case must start with Gradient, since it covers the whole canvas and would hide anything
    /// drawn earlier. Index 15 has no label of its own and is reached through default, as would be
    /// any number outside 0 to 14.
    /// </summary>
    static void Paint(SKCanvas c, int k)
    {
        switch (k)
        {
            case 0:
                Gradient(c, Hex(0x8FD3FF), Hex(0xB7C8FF), Hex(0xE3C9FF));
                Blob(c, 180, 260, 380, Hex(0xFFFFFF, 0.35f));
                Blob(c, 950, 1700, 460, Hex(0xFFD1F0, 0.35f));
                break;
            case 1:
                Gradient(c, Hex(0xFFF3C4), Hex(0xD9F5C5), Hex(0x9FDF9A));
                Blob(c, 820, 240, 300, Hex(0xFFFFFF, 0.65f));
                Blob(c, 820, 240, 520, Hex(0xFFF0A8, 0.35f));
                Hills(c, [Hex(0xB7E8A0), Hex(0x8ED57E), Hex(0x6CC067)], 1560, 95);
                break;
            case 2:
                Gradient(c, Hex(0xFFB8D6), Hex(0xF59AC4), Hex(0xD98BE0));
                Blob(c, 900, 300, 420, Hex(0xFFFFFF, 0.35f));
                Blob(c, 120, 1650, 460, Hex(0xFF7FB8, 0.3f));
                break;
            case 3:
                Gradient(c, Hex(0x7FE3E8), Hex(0x3DB5CF), Hex(0x1F7FA8));
                Rays(c, Hex(0xFFFFFF, 0.16f));
                Bubbles(c, 3, Hex(0xFFFFFF, 0.35f));
                Hills(c, [Hex(0x4CA8C0, 0.5f), Hex(0x2E8FAA, 0.6f)], 1700, 60);
                break;
            case 4:
                Gradient(c, Hex(0x1B1F4B), Hex(0x2E2A6E), Hex(0x4A3A86));
                Blob(c, 540, 1950, 700, Hex(0x8F6BD8, 0.35f));
                Blob(c, 860, 160, 320, Hex(0x6F8BFF, 0.25f));
                break;
            case 5:
                Gradient(c, Hex(0xFFB36B), Hex(0xFF8A8A), Hex(0x9B6BC9));
                // Two blobs share one centre: the small bright one is the sun, the wide faint one
                // its halo. The sun reaches down to 1440, so the bands from 1320 on must be drawn
                // afterwards to pass in front of it.
                Blob(c, 540, 1180, 260, Hex(0xFFF1B8, 0.7f));
                Blob(c, 540, 1180, 520, Hex(0xFFD28A, 0.35f));
                CloudBands(c);
                break;
            case 6:
                Gradient(c, Hex(0xC6F7E2), Hex(0xA6EBD8), Hex(0x86D9D0));
                Blob(c, 140, 300, 420, Hex(0xFFFFFF, 0.4f));
                Blob(c, 980, 1600, 420, Hex(0x6CCBC0, 0.3f));
                break;
            case 7:
                Gradient(c, Hex(0x0E2A47), Hex(0x123B5C), Hex(0x1B2450));
                Aurora(c);
                Stars(c, 7, 70, 0.5f);
                break;
            case 8:
                Gradient(c, Hex(0xFFF6C2), Hex(0xFFE9A0), Hex(0xFFD59A));
                Blob(c, 880, 260, 420, Hex(0xFFFFFF, 0.5f));
                Blob(c, 160, 1700, 440, Hex(0xFFC46B, 0.3f));
                break;
            case 9:
                Gradient(c, Hex(0x5B3C8F), Hex(0x7B4FA8), Hex(0xC06CB0));
                Bokeh(c);
                break;
            case 10:
                Gradient(c, Hex(0xE8DAFF), Hex(0xD7C6FA), Hex(0xC2B0F0));
                Blob(c, 880, 200, 420, Hex(0xFFFFFF, 0.45f));
                Blob(c, 160, 1750, 420, Hex(0xB69BEB, 0.35f));
                break;
            case 11:
                Gradient(c, Hex(0xFFE3CC), Hex(0xFFD1C2), Hex(0xF9C0CF));
                Clouds(c);
                break;
            case 12:
                Gradient(c, Hex(0x9FD8FF), Hex(0x6FB7F0), Hex(0x4A8FDB));
                Blob(c, 540, 120, 520, Hex(0xFFFFFF, 0.3f));
                break;
            case 13:
                Gradient(c, Hex(0xE6F5D9), Hex(0xBFE3B4), Hex(0x7FBF8E));
                Blob(c, 300, 200, 420, Hex(0xFFFBE0, 0.55f));
                Trees(c);
                break;
            case 14:
                Gradient(c, Hex(0xFFB7A8), Hex(0xFF9EAE), Hex(0xFFB88C));
                Blob(c, 540, 960, 700, Hex(0xFFFFFF, 0.2f));
                break;
            default:
                Gradient(c, Hex(0x120E2E), Hex(0x24134A), Hex(0x0E1B3D));
                Nebula(c);
                Stars(c, 15, 160, 0.85f);
                break;
        }
        Vignette(c);
    }

    /// <summary>
    /// The axis runs from (0, 0) to (270, 1920), which tilts the colour bands by about 8 degrees.
    /// Dithering breaks up the visible steps that 8-bit colour leaves in so long a gradient.
    /// </summary>
    static void Gradient(SKCanvas c, SKColor top, SKColor mid, SKColor bottom)
    {
        using var p = Shaded(Linear(0, 0, W * 0.25f, H, [top, mid, bottom], [0f, 0.5f, 1f]));
        p.IsDither = true;
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// The colour's own alpha is the peak at the centre; it halves at half the radius and reaches
    /// zero at the rim, so the circle shows no edge. An alpha of 0.35 gives 0.35, 0.175 and 0.
    /// </summary>
    static void Blob(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Shaded(Radial(x, y, r, [color, color.A(color.Alpha / 255f * 0.5f), color.A(0)], [0f, 0.5f, 1f]));
        p.IsDither = true;
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// The radius is 1440 and the first 60 percent stays clear, so nothing darkens within 864
    /// pixels of the centre. A corner is about 1101 pixels away, at 0.765 of the radius, and gets
    /// an alpha of about 0.066; the full 0.16 lies outside the canvas.
    /// </summary>
    static void Vignette(SKCanvas c)
    {
        using var p = Shaded(Radial(W / 2f, H / 2f, H * 0.75f, [SKColors.Black.A(0), SKColors.Black.A(0), SKColors.Black.A(0.16f)], [0f, 0.6f, 1f]));
        p.IsDither = true;
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>
    /// Layers are given back to front: each sits 90 pixels lower and covers the foot of the one
    /// before it. With both waves added, a crest stays between 1.3 amp above y0 and 0.1 amp below
    /// it, so the first meadow hill keeps between about 1436 and 1570.
    /// </summary>
    static void Hills(SKCanvas c, SKColor[] layers, float baseY, float amp)
    {
        for (var i = 0; i < layers.Length; i++)
        {
            var y0 = baseY + i * 90;
            using var path = new SKPath();
            path.MoveTo(0, H);
            path.LineTo(0, y0);
            var phase = i * 1.7f;
            for (var x = 0; x <= W; x += 20)
                path.LineTo(x, y0 - amp * (0.6f + 0.4f * MathF.Sin(x / 260f + phase)) + amp * 0.3f * MathF.Sin(x / 90f + phase * 2));
            path.LineTo(W, H);
            path.Close();
            using var p = Shaded(Linear(0, y0 - amp, 0, H, [layers[i].Lighten(0.15f), layers[i]]));
            c.DrawPath(path, p);
        }
    }

    /// <summary>
    /// Top and bottom edges have the same width w, and the bottom is shifted left by 0.4w + 260, so
    /// the rays slant without spreading. The first goes from 160..250 at the top to -136..-46 at y
    /// = 1536, where the gradient has faded to zero and hides the cut end.
    /// </summary>
    static void Rays(SKCanvas c, SKColor color)
    {
        using var p = Shaded(Linear(0, 0, 0, H * 0.8f, [color, color.A(0)]));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14);
        foreach (var (x, w) in new[] { (160f, 90f), (420f, 140f), (700f, 80f), (900f, 120f) })
        {
            using var ray = new SKPath();
            ray.AddPoly([new(x, -10), new(x + w, -10), new(x + w * 0.6f - 260, H * 0.8f), new(x - w * 0.4f - 260, H * 0.8f)], true);
            c.DrawPath(ray, p);
        }
    }

    static void Bubbles(SKCanvas c, uint seed, SKColor color)
    {
        var rng = new Rng(seed);
        using var ring = Stroke(color, 3);
        using var hl = Fill(color);
        for (var i = 0; i < 26; i++)
        {
            var x = rng.Range(30, W - 30);
            var y = rng.Range(40, H - 40);
            // Keeps the board area calm by dropping bubbles whose centre falls in the middle box,
            // so 26 is an upper limit. The test uses the centre alone, and an outline may reach up
            // to 30 pixels inside. The skip comes before the radius is drawn from rng, so moving
            // this line would change the later bubbles.
            if (y > 420 && y < 1520 && x > 120 && x < W - 120) continue;
            var r = rng.Range(8, 30);
            c.DrawCircle(x, y, r, ring);
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.22f, hl);
        }
    }

    /// <summary>
    /// The alpha argument is a ceiling: a star gets between 35 and 100 percent of it, so 0.5 gives
    /// 0.175 to 0.5.
    /// </summary>
    static void Stars(SKCanvas c, uint seed, int count, float alpha)
    {
        var rng = new Rng(seed);
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, W);
            var y = rng.Range(0, H);
            var r = rng.Range(1f, 3.2f);
            var a = alpha * rng.Range(0.35f, 1f);
            using var p = Fill(SKColors.White.A(a));
            c.DrawCircle(x, y, r, p);
            if (r > 2.6f)
            {
                using var sp = Sparkle(x, y, r * 4f, 0.12f);
                using var g = Fill(SKColors.White.A(a * 0.7f));
                c.DrawPath(sp, g);
            }
        }
    }

    static void CloudBands(SKCanvas c)
    {
        foreach (var (y, col) in new[] { (1320f, Hex(0xFFC9A8, 0.55f)), (1420f, Hex(0xF79DB0, 0.5f)), (1560f, Hex(0xB98BD6, 0.45f)) })
        {
            using var p = Fill(col).Blurred(6);
            using var band = RoundRect(-80, y, W + 80, y + 60, 30);
            c.DrawPath(band, p);
        }
        // Starts at zero alpha so that no line shows at y = 1500, and comes last so that it also
        // tints the lowest band.
        using var low = Shaded(Linear(0, 1500, 0, H, [Hex(0x9B6BC9, 0), Hex(0x6F4AA8, 0.55f)]));
        c.DrawRect(0, 1500, W, H - 1500, low);
    }

    static void Aurora(SKCanvas c)
    {
        void Ribbon(float y, float amp, SKColor a, SKColor b, float phase)
        {
            using var path = new SKPath();
            for (var x = -40; x <= W + 40; x += 20)
            {
                var yy = y + amp * MathF.Sin(x / 210f + phase);
                if (x == -40) path.MoveTo(x, yy); else path.LineTo(x, yy);
            }
            using var p = Stroke(a, 120).Blurred(40);
            p.Shader = Linear(0, 0, W, 0, [a, b, a]);
            c.DrawPath(path, p);
        }
        Ribbon(300, 90, Hex(0x4DFFB8, 0.38f), Hex(0x58C8FF, 0.3f), 0);
        Ribbon(470, 70, Hex(0xA37BFF, 0.28f), Hex(0x4DFFB8, 0.25f), 2.2f);
        Ribbon(1700, 60, Hex(0x4DFFB8, 0.18f), Hex(0xA37BFF, 0.18f), 1.1f);
    }

    static void Bokeh(SKCanvas c)
    {
        var rng = new Rng(9);
        for (var i = 0; i < 28; i++)
        {
            var x = rng.Range(-40, W + 40);
            var y = rng.Range(-40, H + 40);
            // Centres in this band lie behind the board, so those circles are held to a radius of
            // at most 90 and a faint fixed alpha of 0.08. Outside it the alpha takes one more draw
            // from rng, so moving the limits also changes the circles that follow.
            var calm = y > 450 && y < 1500;
            var r = rng.Range(40, calm ? 90 : 170);
            var hue = rng.Range(280, 360);
            var col = Hsv(hue, 0.35f, 1f, calm ? 0.08f : rng.Range(0.12f, 0.24f));
            using var p = Fill(col).Blurred(rng.Range(2, 10));
            c.DrawCircle(x, y, r, p);
            using var ring = Stroke(col.A(col.Alpha / 255f * 1.4f), 3).Blurred(2);
            c.DrawCircle(x, y, r, ring);
        }
    }

    static void Clouds(SKCanvas c)
    {
        // The point (x, y) is the centre of the left puff and s scales the whole shape, which
        // spans from x - 70s to x + 255s. Puffs and base share one path so that they fill as a
        // single area; drawn separately, their overlaps would look more opaque.
        void Cloud(float x, float y, float s, float a)
        {
            using var path = new SKPath();
            path.AddCircle(x, y, 70 * s);
            path.AddCircle(x + 80 * s, y - 30 * s, 90 * s);
            path.AddCircle(x + 180 * s, y, 75 * s);
            path.AddRoundRect(new SKRect(x - 40 * s, y, x + 230 * s, y + 70 * s), 35 * s, 35 * s);
            using var p = Fill(SKColors.White.A(a)).Blurred(8 * s);
            c.DrawPath(path, p);
        }
        Cloud(-40, 240, 1.3f, 0.7f);
        Cloud(700, 380, 1f, 0.6f);
        Cloud(600, 1680, 1.4f, 0.6f);
        Cloud(-60, 1560, 0.9f, 0.5f);
        Blob(c, 880, 160, 260, Hex(0xFFF6D8, 0.6f));
    }

    static void Trees(SKCanvas c)
    {
        var rows = new[] { (1560f, Hex(0x9FD19A, 0.8f), 130f), (1650f, Hex(0x78B77D, 0.85f), 160f), (1760f, Hex(0x5A9E6B, 0.9f), 190f) };
        var rng = new Rng(13);
        foreach (var (y, col, size) in rows)
        {
            using var p = Fill(col);
            // Ground for the row. It starts 0.4 of the size below y while the trees end at 0.5, so
            // the two overlap and no gap opens between them. The height runs past the bottom edge,
            // where the canvas clips it.
            c.DrawRect(0, y + size * 0.4f, W, H - y, p);
            for (var x = -40f; x < W + 60; x += rng.Range(size * 0.55f, size * 0.9f))
            {
                var h = size * rng.Range(0.9f, 1.5f);
                using var tree = new SKPath();
                tree.MoveTo(x, y + size * 0.45f - h);
                tree.QuadTo(x + size * 0.45f, y + size * 0.1f, x + size * 0.38f, y + size * 0.5f);
                tree.LineTo(x - size * 0.38f, y + size * 0.5f);
                tree.QuadTo(x - size * 0.45f, y + size * 0.1f, x, y + size * 0.45f - h);
                tree.Close();
                c.DrawPath(tree, p);
            }
        }
    }

    static void Nebula(SKCanvas c)
    {
        Blob(c, 200, 320, 520, Hex(0x7B3FE4, 0.35f));
        Blob(c, 900, 560, 420, Hex(0xE43F9B, 0.22f));
        Blob(c, 760, 1640, 620, Hex(0x3F7BE4, 0.3f));
        Blob(c, 160, 1500, 380, Hex(0xC23FE4, 0.22f));
    }

    // --- drifting pattern tiles ---

    /// <summary>Draws a shape at (x, y) and at its wrapped copies so the tile repeats without seams.</summary>
    static void Wrapped(float x, float y, Action<float, float> shape)
    {
        // The copies matter for shapes that cross an edge: a dot of radius 15 at x = 0 loses its
        // left half there, and the copy at x = 360 puts that half on the right edge. The shape
        // must build itself from the two arguments and leave rng untouched, or its nine copies
        // would differ.
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                shape(x + dx * Tile, y + dy * Tile);
    }

    /// <summary>
    /// Serves the even indexes; 14 arrives through default. Nothing here fills the ground, so the
    /// colour layer can show between the shapes.
    /// </summary>
    static void Pattern(SKCanvas c, int k)
    {
        var a = k == 4 ? 0.5f : 0.22f;
        var white = SKColors.White.A(a);
        using var fill = Fill(white);
        using var line = Stroke(white, 6);
        var rng = new Rng((uint)(k * 101 + 5));
        switch (k)
        {
            case 0: // bubbles
                foreach (var (x, y, r) in new[] { (60f, 70f, 34f), (250f, 40f, 18f), (200f, 210f, 46f), (40f, 280f, 16f), (320f, 300f, 26f), (120f, 170f, 10f) })
                    Wrapped(x, y, (px, py) =>
                    {
                        using var ring = Stroke(white, 5);
                        c.DrawCircle(px, py, r, ring);
                        c.DrawCircle(px - r * 0.4f, py - r * 0.4f, r * 0.18f, fill);
                    });
                break;
            case 2: // hearts
                for (var row = 0; row < 3; row++)
                    for (var col = 0; col < 3; col++)
                    {
                        var x = col * 120 + (row % 2) * 60 + 30;
                        var y = row * 120 + 60;
                        var s = (row + col) % 2 == 0 ? 46 : 30;
                        Wrapped(x, y, (px, py) =>
                        {
                            using var h = Heart(px, py, s);
                            c.DrawPath(h, fill);
                        });
                    }
                break;
            case 4: // stars
                foreach (var (x, y, r) in new[] { (50f, 60f, 14f), (230f, 30f, 7f), (300f, 190f, 18f), (120f, 250f, 9f), (190f, 130f, 5f), (40f, 330f, 6f), (330f, 330f, 8f) })
                    Wrapped(x, y, (px, py) =>
                    {
                        using var s = Sparkle(px, py, r, 0.2f);
                        // The blurred copy goes under the sharp star, and its blur scales with r,
                        // so a small star is not lost in its glow.
                        using var glow = Fill(SKColors.White.A(0.25f)).Blurred(r * 0.3f);
                        c.DrawPath(s, glow);
                        c.DrawPath(s, fill);
                    });
                break;
            case 6: // soft crosses
                for (var row = 0; row < 4; row++)
                    for (var col = 0; col < 4; col++)
                    {
                        // Skipping odd sums leaves a checkerboard of 8 crosses. Because 4 is even,
                        // the board continues unbroken across the seams.
                        if ((row + col) % 2 == 1) continue;
                        var x = col * 90 + 45;
                        var y = row * 90 + 45;
                        Wrapped(x, y, (px, py) =>
                        {
                            using var cr = Stroke(white, 9);
                            c.DrawLine(px - 14, py, px + 14, py, cr);
                            c.DrawLine(px, py - 14, px, py + 14, cr);
                        });
                    }
                break;
            case 8: // polka dots
                for (var row = 0; row < 4; row++)
                    for (var col = 0; col < 4; col++)
                    {
                        // Odd rows shift by half of 90. With four rows the shift still alternates
                        // where the bottom row meets the top row of the next tile.
                        var x = col * 90 + (row % 2) * 45;
                        var y = row * 90 + 45;
                        Wrapped(x, y, (px, py) => c.DrawCircle(px, py, 15, fill));
                    }
                break;
            case 10: // diamond lattice
                for (var row = 0; row < 3; row++)
                    for (var col = 0; col < 3; col++)
                    {
                        var x = col * 120 + (row % 2) * 60 + 30;
                        var y = row * 120 + 60;
                        Wrapped(x, y, (px, py) =>
                        {
                            using var d = Polygon(px, py, 22, 4);
                            using var st = Stroke(white, 5);
                            c.DrawPath(d, st);
                            c.DrawCircle(px, py, 4, fill);
                        });
                    }
                break;
            case 12: // scallop waves
                for (var row = 0; row < 6; row++)
                {
                    var y = row * 60f + 30;
                    var off = (row % 2) * 30f;
                    for (var col = -1; col < 7; col++)
                    {
                        var x = col * 60 + off;
                        Wrapped(x, y, (px, py) =>
                        {
                            using var st = Stroke(white, 5);
                            // Angles run clockwise from the right, so 200 plus a sweep of 140
                            // passes over 270, the top, and ends at 340: an upward bow slightly
                            // narrower than its 60-pixel cell.
                            c.DrawArc(new SKRect(px, py - 30, px + 60, py + 30), 200, 140, false, st);
                        });
                    }
                }
                break;
            default: // confetti
                var colors = new[] { Hex(0xFFFFFF, 0.45f), Hex(0xFFF3A0, 0.5f), Hex(0xA8F0FF, 0.45f), Hex(0xFFD0F0, 0.45f) };
                for (var i = 0; i < 18; i++)
                {
                    // Place, turn, shape and colour are settled before Wrapped, so the nine copies
                    // agree. The shape repeats every 3 pieces and the colour every 4, so a pairing
                    // comes back after 12: piece 5 is a wave in the second colour, and so is piece
                    // 17.
                    var x = rng.Range(0, Tile);
                    var y = rng.Range(0, Tile);
                    var rot = rng.Range(0, 180);
                    var kind = i % 3;
                    var col = colors[i % colors.Length];
                    Wrapped(x, y, (px, py) =>
                    {
                        // Pieces are drawn around the origin, so the canvas is moved and turned
                        // first. Restore must follow each copy, or the next one would start from
                        // the previous rotation.
                        c.Save();
                        c.Translate(px, py);
                        c.RotateDegrees(rot);
                        using var p = Fill(col);
                        if (kind == 0)
                            c.DrawRoundRect(-12, -5, 24, 10, 3, 3, p);
                        else if (kind == 1)
                        {
                            using var tri = Polygon(0, 0, 11, 3);
                            c.DrawPath(tri, p);
                        }
                        else
                        {
                            using var sq = Stroke(col, 5);
                            using var wv = new SKPath();
                            wv.MoveTo(-16, 0);
                            wv.QuadTo(-8, -9, 0, 0);
                            wv.QuadTo(8, 9, 16, 0);
                            c.DrawPath(wv, sq);
                        }
                        c.Restore();
                    });
                }
                break;
        }
        _ = line;
    }
}
