/*
 * Generate runs one routine per kind of picture, each painting a fresh bitmap, and files the
 * results in an ArtSet under the path constants declared here. Preview fetches the pictures by
 * those same constants, and Readme prints the sizes. Slots and covers come in two heights from one
 * routine each. A pattern takes two steps: PatternPath picks the outline by index, and
 * PatternSymbol adds shadow, rim and fill. No state is kept between calls.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>
/// Liquid pieces shared by every skin, drawn white or grey so that a tint multiplies in the colour:
/// the layer slot, the cover of a hidden layer and its question mark, the rising wave, the falling
/// water line and the twelve colour-blind patterns.
/// </summary>
public static class Liquid
{
    // The wave scroller moves three copies left and wraps each by 920 px; 920 is 20 periods of 46 px,
    // so the wrap never shows as long as the copies stand a whole number of periods apart.
    public const int WavePeriod = 46;
    /// <summary>
    /// A whole number of periods, 8 x 46 = 368 px, so the right edge meets the left edge of the
    /// next copy at the same phase.
    /// </summary>
    public const int WaveWidth = 8 * WavePeriod;
    public const int WaveHeight = 40;
    public const int WaveSurfaceY = 10;
    public const int StreamWidth = 20;
    public const int StreamHeight = 405;
    public const int PatternSize = 40;
    public const int MarkSize = 44;

    public const string Slot = "Image/Cylinder/layer_slot.png";
    public const string SlotFive = "Image/Cylinder/layer_slot_5.png";
    public const string Cover = "Image/Cylinder/layer_cover.png";
    public const string CoverFive = "Image/Cylinder/layer_cover_5.png";
    public const string CoverMark = "Image/Cylinder/layer_cover_mark.png";
    public const string Wave = "Image/Cylinder/water_wave.png";
    public const string Stream = "Image/Cylinder/water_line.png";
    public static string Pattern(int i) => $"Image/Cylinder/Pattern/color_pattern_{i}.png";

    public static void Generate(ArtSet art)
    {
        art.Png(Slot, LayerSlot(G.LayerHeight));
        art.Png(SlotFive, LayerSlot(G.LayerHeightFive));
        art.Png(Cover, CoverBlock(G.LayerHeight));
        art.Png(CoverFive, CoverBlock(G.LayerHeightFive));
        art.Png(CoverMark, QuestionMark());
        art.Png(Wave, WaveStrip());
        art.Png(Stream, WaterLine());
        for (var i = 0; i < 12; i++)
            art.Png(Pattern(i), PatternSymbol(i));
    }

    /// <summary>Shading across the liquid column: bright just left of centre, darker at the glass.</summary>
    static SKShader ColumnShade(float width, float alpha = 1f)
    {
        // The cast drops the fraction: 0.80 gives 204 and 0.95 gives 242. As the tint multiplies,
        // 255 shows the layer's colour unchanged and 204 shows it at four fifths.
        SKColor Grey(float v) => new SKColor((byte)(v * 255), (byte)(v * 255), (byte)(v * 255)).A(alpha);
        return Linear(0, 0, width, 0, [Grey(0.80f), Grey(0.95f), Grey(1f), Grey(0.97f), Grey(0.88f), Grey(0.74f)],
            [0f, 0.12f, 0.32f, 0.55f, 0.85f, 1f]);
    }

    // Uniform along y so that stacked layers of one colour join without a seam.
    static SKBitmap LayerSlot(int height) => Render(G.InnerWidth, height, c =>
    {
        using var p = Shaded(ColumnShade(G.InnerWidth));
        c.DrawRect(0, 0, G.InnerWidth, height, p);
    });

    static SKBitmap CoverBlock(int height) => Render(G.InnerWidth, height, c =>
    {
        var w = (float)G.InnerWidth;
        using (var p = Shaded(Linear(0, 0, w, 0, [Hex(0x7D8596), Hex(0xA9B1C0), Hex(0xB9C0CD), Hex(0x9AA2B2), Hex(0x737B8C)], [0f, 0.15f, 0.35f, 0.75f, 1f])))
            c.DrawRect(0, 0, w, height, p);
        // Frosted diagonal sheen.
        c.Save();
        c.ClipRect(new SKRect(0, 0, w, height));
        // Each band is 12 px wide, leans right at 45 degrees and repeats every 26 px. Starting at
        // x = -height puts the first band's top edge at 0 to 12, so the upper left corner is
        // striped too.
        using (var p = Fill(SKColors.White.A(0.10f)))
            for (var x = -height; x < w; x += 26)
            {
                using var band = new SKPath();
                band.AddPoly([new(x, height), new(x + 12, height), new(x + 12 + height, 0), new(x + height, 0)], true);
                c.DrawPath(band, p);
            }
        c.Restore();
        using (var p = Fill(SKColors.White.A(0.35f)))
            c.DrawRect(0, 0, w, 2, p);
        using (var p = Fill(Hex(0x3C4354, 0.35f)))
            c.DrawRect(0, height - 2, w, 2, p);
    });

    static SKBitmap QuestionMark() => Render(MarkSize, MarkSize, c =>
    {
        var tf = Font("LeagueSpartan-Black.otf");
        using var font = new SKFont(tf, 38) { Subpixel = true, Edging = SKFontEdging.Antialias };
        using var path = font.GetTextPath("?", new SKPoint(0, 0));
        var b = path.Bounds;
        // The glyph was laid out on a baseline at the origin, so its bounds are used to bring the
        // ink itself to the centre, 1 px low.
        path.Transform(SKMatrix.CreateTranslation(MarkSize / 2f - b.MidX, MarkSize / 2f - b.MidY + 1));
        Shadow(c, path, 0, 2, 1.5f, Hex(0x2A3040, 0.55f));
        // The stroke straddles the outline and the white fill then hides its inner half, which
        // leaves a 2 px rim.
        using (var p = Stroke(Hex(0x4A5266, 0.85f), 4f))
            c.DrawPath(path, p);
        using (var p = Fill(SKColors.White))
            c.DrawPath(path, p);
    });

    static SKBitmap WaveStrip() => Render(WaveWidth, WaveHeight, c =>
    {
        const float amp = 3.5f;
        // The second sine has half the period of the first, so the sum still repeats every 46 px.
        // Together they stray at most 3.5 + 1.2 = 4.7 px from the mean, between y = 5.3 and 14.7.
        float Y(float x) => WaveSurfaceY + amp * MathF.Sin(x / WavePeriod * MathF.Tau)
                            + 1.2f * MathF.Sin(x / WavePeriod * 2 * MathF.Tau + 1.1f);
        // Drawn one period past both edges so the ends are cut by the picture, not by the path.
        using var surface = new SKPath();
        surface.MoveTo(-WavePeriod, Y(-WavePeriod));
        for (var x = -WavePeriod + 1; x <= WaveWidth + WavePeriod; x++)
            surface.LineTo(x, Y(x));
        // A copy, because body is closed along the bottom while surface must stay open for the
        // highlight to follow the crest alone.
        using var body = new SKPath(surface);
        body.LineTo(WaveWidth + WavePeriod, WaveHeight);
        body.LineTo(-WavePeriod, WaveHeight);
        body.Close();
        using (var p = Shaded(Linear(0, WaveSurfaceY - amp - 2, 0, WaveHeight, [Hex(0xF4F4F4), Hex(0xEAEAEA), Hex(0xF2F2F2)], [0f, 0.35f, 1f])))
            c.DrawPath(body, p);
        using (var p = Stroke(SKColors.White, 2.4f))
        {
            p.StrokeCap = SKStrokeCap.Butt;
            c.Save();
            // Half of the 2.4 px stroke is 1.2, so a shift of 1.4 keeps the highlight just inside
            // the liquid where the surface is level.
            c.Translate(0, 1.4f);
            c.DrawPath(surface, p);
            c.Restore();
        }
    });

    static SKBitmap WaterLine() => Render(StreamWidth, StreamHeight, c =>
    {
        using var path = new SKPath();
        const float top = 0, bottom = StreamHeight;
        path.MoveTo(4, top);
        path.LineTo(16, top);
        // The stream widens from 12 px at the mouth to 16 px at y = 396, and the two quads round
        // off its last 9 px. The sides mirror each other about x = 10, so edit them in pairs.
        path.CubicTo(16, 60, 18, 200, 18, bottom - 9);
        path.QuadTo(18, bottom, 10, bottom);
        path.QuadTo(2, bottom, 2, bottom - 9);
        path.CubicTo(2, 200, 4, 60, 4, top);
        path.Close();
        using (var p = Shaded(Linear(0, 0, StreamWidth, 0, [Hex(0xC8C8C8), Hex(0xF6F6F6), SKColors.White, Hex(0xDADADA), Hex(0xB4B4B4)], [0f, 0.25f, 0.45f, 0.75f, 1f])))
            c.DrawPath(path, p);
        using (var p = Stroke(SKColors.White, 1.6f))
            c.DrawLine(7.5f, 6, 8, bottom - 14, p);
    });

    /// <summary>Symbols for colour-blind players, one per colour index: white with a dark rim so they read on any liquid.</summary>
    static SKBitmap PatternSymbol(int i) => Render(PatternSize, PatternSize, c =>
    {
        const float cx = PatternSize / 2f, cy = PatternSize / 2f;
        using var path = PatternPath(i, cx, cy, 14);
        Shadow(c, path, 0, 1.2f, 1.2f, SKColors.Black.A(0.35f));
        using (var p = Stroke(Hex(0x1E2230, 0.55f), 3.2f))
            c.DrawPath(path, p);
        using (var p = Fill(SKColors.White.A(0.95f)))
            c.DrawPath(path, p);
    });

    /// <summary>
    /// The cases follow the colour index and match the order of names in Readme. The last arm takes
    /// 11 and any other number, so a bad index gives a clover and no exception. The caller disposes
    /// the returned path.
    /// </summary>
    public static SKPath PatternPath(int i, float cx, float cy, float r) => i switch
    {
        0 => Circle(cx, cy, r * 0.9f),
        1 => Heart(cx, cy + 1, r * 2.1f),
        2 => Rounded(Polygon(cx, cy + r * 0.2f, r * 1.1f, 3), 2.5f),
        3 => RoundRect(cx - r * 0.82f, cy - r * 0.82f, cx + r * 0.82f, cy + r * 0.82f, 3),
        4 => Star(cx, cy + 1, r * 1.08f, r * 0.48f, 5, -90, 1.5f),
        5 => Rounded(Polygon(cx, cy, r * 1.1f, 4), 2f),
        6 => Cross(cx, cy, r),
        7 => MoonShape(cx, cy, r),
        8 => Drop(cx, cy + r * 0.3f, r * 0.75f),
        9 => Ring(cx, cy, r),
        10 => Bolt(cx, cy, r),
        _ => Clover(cx, cy, r),
    };

    /// <summary>
    /// The bars overlap in the middle; the union turns them into one outline, so the rim stroke
    /// draws no lines across the centre. At r = 14 a bar is 28 px long and about 10 px thick.
    /// </summary>
    static SKPath Cross(float cx, float cy, float r)
    {
        var t = r * 0.36f;
        using var a = RoundRect(cx - r, cy - t, cx + r, cy + t, 2);
        using var b = RoundRect(cx - t, cy - r, cx + t, cy + r, 2);
        return a.Op(b, SKPathOp.Union);
    }

    /// <summary>A ring: at the size a layer shows it, a hexagon read as the circle, so the hole tells this one apart.</summary>
    static SKPath Ring(float cx, float cy, float r)
    {
        using var a = Circle(cx, cy, r * 0.95f);
        using var b = Circle(cx, cy, r * 0.45f);
        return a.Op(b, SKPathOp.Difference);
    }

    /// <summary>
    /// The cutting circle is shifted right and up, so the crescent opens that way. Its centre lies
    /// about 0.61 r off, and 0.61 + 0.82 exceeds 1, so it breaks through the edge instead of
    /// leaving a hole.
    /// </summary>
    static SKPath MoonShape(float cx, float cy, float r)
    {
        using var a = Circle(cx, cy, r);
        using var b = Circle(cx + r * 0.5f, cy - r * 0.35f, r * 0.82f);
        return a.Op(b, SKPathOp.Difference);
    }

    /// <summary>
    /// Points run from the top tip down the left side to the bottom tip and back up the right. The
    /// two notches overlap in height, which leaves a slanted waist joining the halves.
    /// </summary>
    static SKPath Bolt(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddPoly([
            new(cx + r * 0.25f, cy - r * 1.1f), new(cx - r * 0.65f, cy + r * 0.15f), new(cx - r * 0.05f, cy + r * 0.15f),
            new(cx - r * 0.3f, cy + r * 1.1f), new(cx + r * 0.65f, cy - r * 0.2f), new(cx + r * 0.05f, cy - r * 0.2f),
        ], true);
        return Rounded(p, 1.2f);
    }

    static SKPath Clover(float cx, float cy, float r)
    {
        var p = new SKPath();
        var lr = r * 0.46f;
        p.AddCircle(cx, cy - r * 0.48f, lr);
        p.AddCircle(cx - r * 0.5f, cy + r * 0.05f, lr);
        p.AddCircle(cx + r * 0.5f, cy + r * 0.05f, lr);
        using var stem = RoundRect(cx - 1.8f, cy, cx + 1.8f, cy + r * 1.05f, 1.5f);
        using var all = new SKPath();
        // The top leaf overlaps both side leaves, so they are merged first to remove the inner
        // arcs. The side leaves miss each other by 0.08 r, about 1.1 px at r = 14, a gap the 3.6
        // px stem bridges.
        using var u1 = p.Simplify();
        var result = u1.Op(stem, SKPathOp.Union);
        p.Dispose();
        return result;
    }
}
