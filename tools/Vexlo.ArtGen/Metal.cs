/*
 * Spreads five colours over fixed stops that run from light to dark twice, which gives a shape the
 * look of polished metal. Band and Fill ask Shader for a gradient over the shape's own top and
 * bottom, while Rivet builds a radial one from the same ramp. Edge colours the outlines.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>Metallic finishes as vertical gradient ramps.</summary>
public sealed record Metal(SKColor[] Ramp, SKColor Edge)
{
    public static readonly Metal Gold = new([Hex(0xFFF6C8), Hex(0xF6CD5C), Hex(0xC48A2A), Hex(0xF2D27C), Hex(0x9A661C)], Hex(0x7A4E12));
    public static readonly Metal Silver = new([Hex(0xFFFFFF), Hex(0xDDE3EA), Hex(0x8E99A8), Hex(0xEEF1F5), Hex(0x6A7482)], Hex(0x4E5663));
    public static readonly Metal Copper = new([Hex(0xFFD9BC), Hex(0xE7925C), Hex(0x9E4E22), Hex(0xEBA574), Hex(0x6C3215)], Hex(0x55260F));
    public static readonly Metal Rose = new([Hex(0xFFE7EC), Hex(0xF2B3C0), Hex(0xC07282), Hex(0xF5C6D0), Hex(0x8E4A59)], Hex(0x70343F));

    /// <summary>
    /// One stop per colour, so a ramp must hold exactly five; Rivet also reads Ramp[4].
    /// </summary>
    static readonly float[] Stops = [0f, 0.28f, 0.55f, 0.78f, 1f];

    public SKShader Shader(float top, float bottom) => Linear(0, top, 0, bottom, Ramp, Stops);

    /// <summary>A horizontal band with rounded ends, a bright top edge and a crisp outline.</summary>
    public void Band(SKCanvas c, float l, float t, float r, float b, float radius = -1)
    {
        // A negative radius means a third of the height, 4 px for a 12 px band; 0 is kept as
        // given.
        if (radius < 0) radius = (b - t) / 3;
        using var path = RoundRect(l, t, r, b, radius);
        Shadow(c, path, 0, 1.5f, 1.5f, SKColors.Black.A(0.25f));
        using (var p = Shaded(Shader(t, b)))
            c.DrawPath(path, p);
        using (var p = Stroke(Edge.A(0.85f), 1.2f))
            c.DrawPath(path, p);
        using (var p = Stroke(SKColors.White.A(0.75f), 1.2f))
            c.DrawLine(l + radius + 2, t + 1.6f, r - radius - 2, t + 1.6f, p);
    }

    /// <summary>
    /// Inside this record the name hides Draw's Fill paint helper, so the methods here paint with
    /// Shaded and Stroke. An outline of 0 or less draws none.
    /// </summary>
    public void Fill(SKCanvas c, SKPath path, float outline = 1.2f)
    {
        var bb = path.Bounds;
        using (var p = Shaded(Shader(bb.Top, bb.Bottom)))
            c.DrawPath(path, p);
        if (outline > 0)
            using (var p = Stroke(Edge.A(0.85f), outline))
                c.DrawPath(path, p);
    }

    public void Rivet(SKCanvas c, float x, float y, float r)
    {
        using var path = Circle(x, y, r);
        // The centre sits up and to the left, so the opposite edge is about 1.49 r away, past the
        // gradient's 1.4 r, and takes the darkest colour.
        using (var p = Shaded(Radial(x - r * 0.35f, y - r * 0.35f, r * 1.4f, [Ramp[0], Ramp[1], Ramp[4]])))
            c.DrawPath(path, p);
        using (var p = Stroke(Edge.A(0.8f), 0.8f))
            c.DrawPath(path, p);
    }
}
