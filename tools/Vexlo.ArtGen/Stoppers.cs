/*
 * Draws the twenty stopper sprites and drives the output of all stopper art. Generate walks the
 * All table; for each skin it renders the Draw callback on a fresh 130x120 canvas, asks StopperFx
 * for the burst and the particle, and hands the three bitmaps to the ArtSet under paths built from
 * the skin's number. The drawing methods share no mutable state, so they can run in any order, but
 * inside each one the order of calls is the stacking order, back to front. Collar, MetalCollar,
 * Ball and Glossy hold the looks that several stoppers have in common.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>
/// StopperFx.Shape has a path for each value except Snow, which it hands to a snowflake helper. A
/// value added here without a matching arm there would leave the burst without sparks and the
/// particle with only its glow.
/// </summary>
public enum Spark { Sparkle, Star, Heart, Petal, Snow, Leaf, Bubble, Gem, Dot, Moon }

/// <summary>
/// Number picks the output paths and seeds the burst, Accent and Particle theme the effects, and
/// Draw paints the sprite on a canvas of Width by Height.
/// </summary>
public sealed record StopperSkin(int Number, string Name, string Look, SKColor Accent, Spark Particle, Action<SKCanvas> Draw);

/// <summary>
/// Stoppers "Image/Cylinder/{n}/cylinder_stopper{n}" and their effect pictures "VFX/{n}/FX_Stopper_{n}".
/// A stopper sprite is 130x120; its anchor (65, 88) goes on the tube's mouth point, so the base
/// covers the lip and the knob rises above it.
/// </summary>
public static class Stoppers
{
    public const int Width = 130;
    public const int Height = 120;
    /// <summary>
    /// Half of Width. The drawing methods write the centre as a literal 65, so changing this
    /// constant alone does not move the art.
    /// </summary>
    public const int AnchorX = 65;
    public const int AnchorY = 88;
    /// <summary>
    /// The collar band is 28 pixels tall, contains the anchor height of 88 and ends 10 pixels above
    /// the bottom edge, which leaves room for its shadow.
    /// </summary>
    const float BaseTop = 82, BaseBottom = 110;

    /// <summary>
    /// Inside this class the plain name Path means this method, so System.IO.Path would need its
    /// full name here.
    /// </summary>
    public static string Path(int n) => $"Image/Cylinder/{n}/cylinder_stopper{n}.png";
    public static string FxPath(int n) => $"VFX/{n}/FX_Stopper_{n}.png";
    public static string ParticlePath(int n) => $"VFX/{n}/FX_Stopper_{n}_particle.png";

    /// <summary>
    /// The table order is the order of generation, while the number is written out in each row and
    /// not taken from the index. Numbers must be unique: two rows with the same one would produce
    /// the same three paths.
    /// </summary>
    public static readonly StopperSkin[] All =
    [
        new(1, "Cork", "tapered natural cork", Hex(0xF2C27B), Spark.Sparkle, Cork),
        new(2, "Rubber Cap", "glossy red rubber dome cap with grip ridges", Hex(0xFF5A5F), Spark.Dot, RubberCap),
        new(3, "Crown", "golden crown with jewels and pearl tips", Hex(0xFFD54A), Spark.Star, Crown),
        new(4, "Sapphire", "faceted blue gem on a silver collar", Hex(0x4FA8FF), Spark.Gem, Sapphire),
        new(5, "Wood Knob", "turned wooden ball on a wooden collar", Hex(0xE0A86A), Spark.Sparkle, WoodKnob),
        new(6, "Heart", "glossy pink heart", Hex(0xFF7EB6), Spark.Heart, HeartKnob),
        new(7, "Acorn", "scaly acorn cap with stalk and leaf", Hex(0x9BD86B), Spark.Leaf, Acorn),
        new(8, "Screw Cap", "ridged silver screw cap", Hex(0xCFE3FF), Spark.Sparkle, ScrewCap),
        new(9, "Star", "chunky yellow star", Hex(0xFFE14F), Spark.Star, StarKnob),
        new(10, "Mushroom", "red spotted mushroom cap", Hex(0xFF6B6B), Spark.Dot, Mushroom),
        new(11, "Ice Crystal", "cluster of ice crystals", Hex(0x8FE8FF), Spark.Snow, IceCrystal),
        new(12, "Cherry", "twin cherries on a red cap", Hex(0xFF4D6D), Spark.Heart, Cherry),
        new(13, "Daisy", "white daisy on a green cap", Hex(0xFFF3A0), Spark.Petal, Daisy),
        new(14, "Wax Seal", "dripping red sealing wax with a star emblem", Hex(0xE0344A), Spark.Star, WaxSeal),
        new(15, "Kitty", "ginger cat face with ears and whiskers", Hex(0xFFB35C), Spark.Heart, Kitty),
        new(16, "Bow", "teal ribbon bow", Hex(0x3FD6C6), Spark.Sparkle, Bow),
        new(17, "Pearl", "white pearl in a golden cup", Hex(0xFFE9F2), Spark.Bubble, Pearl),
        new(18, "Moon", "golden crescent moon on a starry navy cap", Hex(0xFFD86B), Spark.Moon, Moon),
        new(19, "Glass Drop", "clear apothecary glass stopper", Hex(0xBFE8FF), Spark.Bubble, GlassDrop),
        new(20, "Lollipop", "rainbow swirl lollipop", Hex(0xFF8AD8), Spark.Star, Lollipop),
    ];

    /// <summary>
    /// Each skin gives three pictures, so the table of twenty yields sixty. The effects come from
    /// the skin's data alone and do not depend on the sprite rendered just before them.
    /// </summary>
    public static void Generate(ArtSet art)
    {
        foreach (var s in All)
        {
            art.Png(Path(s.Number), Render(Width, Height, s.Draw));
            art.Png(FxPath(s.Number), StopperFx.Burst(s));
            art.Png(ParticlePath(s.Number), StopperFx.Particle(s));
        }
    }

    // --- shared parts ---

    static void Collar(SKCanvas c, SKColor color, float l = 4, float r = 126, float t = BaseTop, float b = BaseBottom)
    {
        // Two gradients are laid over one shape: the first runs left to right and makes the band
        // look round, with its brightest point 30% across (x = 40.6 for the default width); the
        // second lightens the top and darkens the bottom. The outline goes last so that neither
        // fill covers its inner half.
        using var path = RoundRect(l, t, r, b, 10);
        Shadow(c, path, 0, 2.5f, 2.5f, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(l, 0, r, 0, [color.Darken(0.25f), color.Lighten(0.25f), color, color.Darken(0.35f)], [0f, 0.3f, 0.65f, 1f])))
            c.DrawPath(path, p);
        using (var p = Shaded(Linear(0, t, 0, b, [SKColors.White.A(0.45f), SKColors.White.A(0), SKColors.Black.A(0.2f)], [0f, 0.45f, 1f])))
            c.DrawPath(path, p);
        using (var p = Stroke(color.Darken(0.5f), 1.6f))
            c.DrawPath(path, p);
    }

    /// <summary>
    /// Starts two pixels below BaseTop, at y 84. The highlight is inset 10 pixels at each end,
    /// which keeps it clear of the corners of radius 8.
    /// </summary>
    static void MetalCollar(SKCanvas c, Metal m, float l = 6, float r = 124)
    {
        using var path = RoundRect(l, BaseTop + 2, r, BaseBottom, 8);
        Shadow(c, path, 0, 2.5f, 2.5f, SKColors.Black.A(0.3f));
        m.Fill(c, path, 1.4f);
        using var p = Stroke(SKColors.White.A(0.8f), 1.4f);
        c.DrawLine(l + 10, BaseTop + 5, r - 10, BaseTop + 5, p);
    }

    /// <summary>
    /// The gradient centre is shifted up and left, which puts the far rim about 1.53r away from it.
    /// The gradient radius of 1.6r therefore covers the whole ball, and the lower right edge ends
    /// up almost at the darkest colour. The sheen value is only the opacity of the small highlight,
    /// whose blur grows with the radius.
    /// </summary>
    static void Ball(SKCanvas c, float x, float y, float r, SKColor color, float sheen = 0.8f)
    {
        using var path = Circle(x, y, r);
        Shadow(c, path, 0, 2, 2, SKColors.Black.A(0.25f));
        using (var p = Shaded(Radial(x - r * 0.35f, y - r * 0.4f, r * 1.6f, [color.Lighten(0.6f), color, color.Darken(0.45f)], [0f, 0.45f, 1f])))
            c.DrawPath(path, p);
        using (var p = Stroke(color.Darken(0.55f).A(0.8f), 1.4f))
            c.DrawPath(path, p);
        using (var hl = Ellipse(x - r * 0.35f, y - r * 0.5f, r * 0.38f, r * 0.22f))
        using (var p = Fill(SKColors.White.A(sheen)).Blurred(r * 0.05f))
            c.DrawPath(hl, p);
    }

    /// <summary>
    /// Shades any outline by its bounding box, so a path with two separate contours gets one
    /// highlight spread across both. The caller keeps ownership of the path. Each call casts its
    /// shadow on what is already painted, and an outline of zero or less leaves the rim out.
    /// </summary>
    static void Glossy(SKCanvas c, SKPath path, SKColor color, float outline = 1.6f)
    {
        Shadow(c, path, 0, 2.5f, 2.5f, SKColors.Black.A(0.28f));
        var b = path.Bounds;
        using (var p = Shaded(Radial(b.MidX - b.Width * 0.18f, b.MidY - b.Height * 0.25f, Math.Max(b.Width, b.Height) * 0.8f,
                   [color.Lighten(0.45f), color, color.Darken(0.4f)], [0f, 0.5f, 1f])))
            c.DrawPath(path, p);
        Sheen(c, path, 0.55f, 0.45f);
        if (outline > 0)
            using (var p = Stroke(color.Darken(0.5f), outline))
                c.DrawPath(path, p);
    }

    // --- the twenty stoppers ---

    static void Cork(SKCanvas c)
    {
        // The side wall is a tapering shape, 56 pixels to either side of the centre at y 44 and 49
        // at y 112. The pore placement below repeats this taper in a formula, so the two must
        // change together.
        using var body = new SKPath();
        body.MoveTo(9, 44);
        body.LineTo(121, 44);
        body.LineTo(114, 112);
        body.QuadTo(113, 116, 108, 116);
        body.LineTo(22, 116);
        body.QuadTo(17, 116, 16, 112);
        body.Close();
        Shadow(c, body, 0, 3, 3, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(9, 0, 121, 0, [Hex(0xA9733A), Hex(0xE9C088), Hex(0xDDAA6C), Hex(0x9C6530)], [0f, 0.3f, 0.65f, 1f])))
            c.DrawPath(body, p);
        // The fixed seed keeps the pores the same from run to run.
        var rng = new Rng(1);
        using (var pore = Fill(Hex(0x7A4A1E, 0.45f)))
            for (var i = 0; i < 70; i++)
            {
                var y = rng.Range(52, 112);
                // Half the width of the cork at height y: 56 at 44, 52.5 at 78 and 49 at 112. The
                // 4 pixel margin used for x is larger than the widest pore radius of 2.6, so pores
                // stay inside the outline.
                var half = 56 - (y - 44) / 68f * 7;
                var x = rng.Range(65 - half + 4, 65 + half - 4);
                c.DrawOval(x, y, rng.Range(1f, 2.6f), rng.Range(0.8f, 1.6f), pore);
            }
        using (var p = Stroke(Hex(0x6E4219), 1.6f))
            c.DrawPath(body, p);
        // Painted after the pores because the ellipse reaches down to y 54 while pores start at
        // 52; it also hides the straight upper edge of the side wall.
        using var top = Ellipse(65, 44, 56, 10);
        using (var p = Shaded(Radial(58, 41, 60, [Hex(0xF7D9AA), Hex(0xE2B57A), Hex(0xC28D4F)])))
            c.DrawPath(top, p);
        using (var ring = Stroke(Hex(0xB07A40, 0.6f), 1.2f))
            c.DrawOval(65, 44, 40, 6.5f, ring);
        using (var p = Stroke(Hex(0x6E4219), 1.6f))
            c.DrawPath(top, p);
    }

    static void RubberCap(SKCanvas c)
    {
        using var cap = new SKPath();
        cap.MoveTo(4, 108);
        cap.LineTo(4, 74);
        // A curve like this rises three quarters of the way to its control points: 0.25 * 74 +
        // 0.75 * 40 puts the top of the dome at y 48.5, not at 40.
        cap.CubicTo(4, 40, 126, 40, 126, 74);
        cap.LineTo(126, 108);
        cap.QuadTo(126, 114, 120, 114);
        cap.LineTo(10, 114);
        cap.QuadTo(4, 114, 4, 108);
        cap.Close();
        Glossy(c, cap, Hex(0xE8343C));
        using var ridge = Stroke(Hex(0x8E1318, 0.5f), 2f);
        using var ridgeHi = Stroke(Hex(0xFF8A8E, 0.5f), 1.2f);
        // Gives twelve grooves, at x 14 to 113. The lighter line two pixels to the right of each
        // makes it read as a raised ridge.
        for (var x = 14f; x < 120; x += 9)
        {
            c.DrawLine(x, 86, x, 110, ridge);
            c.DrawLine(x + 2, 86, x + 2, 110, ridgeHi);
        }
        using var band = Stroke(Hex(0x8E1318, 0.6f), 1.5f);
        c.DrawLine(6, 82, 124, 82, band);
    }

    static void Crown(SKCanvas c)
    {
        // Painted first so that the velvet shows only in the gaps between the points of the crown.
        using var velvet = Ellipse(65, 60, 46, 30);
        using (var p = Shaded(Radial(55, 50, 50, [Hex(0xE8456A), Hex(0xA3122F)])))
            c.DrawPath(velvet, p);
        var crown = new SKPath();
        crown.MoveTo(10, 88);
        crown.LineTo(4, 30);
        crown.LineTo(33, 58);
        crown.LineTo(48, 18);
        crown.LineTo(65, 52);
        crown.LineTo(82, 18);
        crown.LineTo(97, 58);
        crown.LineTo(126, 30);
        crown.LineTo(120, 88);
        crown.Close();
        using var rounded = Rounded(crown, 4);
        Shadow(c, rounded, 0, 2.5f, 2.5f, SKColors.Black.A(0.3f));
        Metal.Gold.Fill(c, rounded, 1.6f);
        Sheen(c, rounded, 0.35f, 0.5f);
        // Pearls have a radius of 6, so centres at x 4 and 126 would cross the sides of the
        // bitmap. Clamping moves them to 7 and 123, which leaves one pixel free.
        foreach (var (x, y) in new[] { (4f, 28f), (48f, 16f), (82f, 16f), (126f, 28f) })
            Ball(c, Math.Clamp(x, 7, 123), y, 6, Hex(0xFFF4E8), 0.9f);
        // Drawn over the crown to hide its lower edge at y 88. The gems follow because three of
        // them sit on this collar; the fourth, at y 70, sits on the crown itself.
        MetalCollar(c, Metal.Gold, 4, 126);
        Tubes.GemDot(c, 65, 96, 7, Hex(0xE8304F));
        Tubes.GemDot(c, 36, 96, 5, Hex(0x3FA9F5));
        Tubes.GemDot(c, 94, 96, 5, Hex(0x3FCB74));
        Tubes.GemDot(c, 65, 70, 5, Hex(0x3FA9F5));
    }

    static void Sapphire(SKCanvas c)
    {
        MetalCollar(c, Metal.Silver);
        // The neck goes under the gem: it starts at y 66 and the gem's tip comes down to 72, so
        // the stone appears to sit in the setting.
        using (var neck = RoundRect(48, 66, 82, 86, 4))
            Metal.Silver.Fill(c, neck);
        // Brilliant cut seen from the side: a crown of facets over a pointed pavilion.
        var cx = 65f;
        var top = 14f;
        var girdle = 44f;
        var tip = 72f;
        using var gem = new SKPath();
        gem.MoveTo(cx - 22, top);
        gem.LineTo(cx + 22, top);
        gem.LineTo(cx + 40, girdle);
        gem.LineTo(cx, tip);
        gem.LineTo(cx - 40, girdle);
        gem.Close();
        Shadow(c, gem, 0, 3, 3, SKColors.Black.A(0.3f));
        // The facets below share edges and together cover the whole outline. The solid blue
        // beneath them means that a thin seam between two facets shows blue and not the silver
        // neck.
        var blue = Hex(0x2F7BEA);
        using (var p = Fill(blue))
            c.DrawPath(gem, p);
        // Fills one closed polygon without an outline. Neighbouring facets must use the same
        // corner points, such as (55, 30) and (75, 30) under the table, or gaps appear between
        // them.
        void Facet(SKColor col, params SKPoint[] pts)
        {
            using var f = new SKPath();
            f.AddPoly(pts, true);
            using var p = Fill(col);
            c.DrawPath(f, p);
        }
        Facet(Hex(0x9BD0FF), new(cx - 22, top), new(cx + 22, top), new(cx + 10, girdle - 14), new(cx - 10, girdle - 14));
        // Facets on the left are lighter than their mirror images on the right, which places the
        // light at the upper left, as in the shared shading helpers.
        Facet(Hex(0x5DA8FF), new(cx - 22, top), new(cx - 10, girdle - 14), new(cx - 40, girdle));
        Facet(Hex(0x1F5FC9), new(cx + 22, top), new(cx + 40, girdle), new(cx + 10, girdle - 14));
        Facet(Hex(0x4A94F5), new(cx - 10, girdle - 14), new(cx + 10, girdle - 14), new(cx + 40, girdle), new(cx - 40, girdle));
        Facet(Hex(0x3B86F0), new(cx - 40, girdle), new(cx - 12, girdle), new(cx, tip));
        Facet(Hex(0x1A4FB0), new(cx + 40, girdle), new(cx + 12, girdle), new(cx, tip));
        Facet(Hex(0x2A6BD8), new(cx - 12, girdle), new(cx + 12, girdle), new(cx, tip));
        // Must follow the facets, since they run right up to the outline and would cover its inner
        // half.
        using (var p = Stroke(Hex(0x0E2F73), 1.6f))
            c.DrawPath(gem, p);
        using (var p = Stroke(SKColors.White.A(0.55f), 1f))
            c.DrawLine(cx - 40, girdle, cx + 40, girdle, p);
        using var sp = Sparkle(cx - 12, top + 8, 8);
        using (var p = Fill(SKColors.White))
            c.DrawPath(sp, p);
    }

    static void WoodKnob(SKCanvas c)
    {
        using var collar = RoundRect(4, BaseTop, 126, BaseBottom, 10);
        Tubes.WoodBand(c, 4, BaseTop, 126, BaseBottom);
        using (var neck = RoundRect(46, 64, 84, 86, 6))
            Tubes.WoodBand(c, 46, 64, 84, 86);
        Ball(c, 65, 42, 30, Hex(0xC8864A), 0.55f);
        using var grain = Stroke(Hex(0x6B3D16, 0.4f), 1.3f);
        // Same circle as the ball above; keep the two in step. The grain ovals grow from 8 to 36
        // in half-width while their centres drift right, so the last spans x 36 to 108 and would
        // spill past the ball's edge at 95 without this clip.
        using var clip = Circle(65, 42, 30);
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        for (var i = 0; i < 5; i++)
            c.DrawOval(60 + i * 3, 42, 8 + i * 7, 30, grain);
        // Ends the clip, which would otherwise stay in force for anything drawn later on this
        // canvas.
        c.Restore();
    }

    static void HeartKnob(SKCanvas c)
    {
        Collar(c, Hex(0xFF8CC0));
        // Painted over the collar, so the lower point of the heart is never hidden by it. The
        // small white heart that follows is a flat highlight on the upper right.
        using var heart = Heart(65, 44, 96);
        Glossy(c, heart, Hex(0xFF5FA2));
        using var small = Heart(90, 30, 16);
        using (var p = Fill(SKColors.White.A(0.85f)))
            c.DrawPath(small, p);
    }

    static void Acorn(SKCanvas c)
    {
        using var cap = new SKPath();
        cap.MoveTo(3, 104);
        // The top of this dome lies at 0.25 * 104 + 0.75 * 50 = 63.5, which is why the rows of
        // scales can begin at y 60 and still cover it all.
        cap.CubicTo(0, 50, 130, 50, 127, 104);
        cap.QuadTo(127, 113, 116, 113);
        cap.LineTo(14, 113);
        cap.QuadTo(3, 113, 3, 104);
        cap.Close();
        Shadow(c, cap, 0, 3, 3, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(0, 50, 0, 113, [Hex(0xB7824C), Hex(0x8A5A2B), Hex(0x5E3A18)])))
            c.DrawPath(cap, p);
        c.Save();
        c.ClipPath(cap, SKClipOperation.Intersect, true);
        using var scale = Stroke(Hex(0x3E240E, 0.55f), 1.6f);
        using var hi = Stroke(Hex(0xE0B07A, 0.5f), 1.2f);
        // Odd rows move right by half a scale, so the scales interlock like bricks. Counting from
        // -1 starts each row left of the cap and fills the gap that the shift would leave; the
        // clip trims the surplus on both sides. Rows are 8 apart but arcs 10 tall, so they
        // overlap.
        for (var row = 0; row < 7; row++)
            for (var i = -1; i < 12; i++)
            {
                var x = i * 12 + (row % 2) * 6f;
                var y = 60 + row * 8f;
                c.DrawArc(new SKRect(x, y, x + 12, y + 10), 20, 140, false, scale);
                c.DrawArc(new SKRect(x + 1, y - 1, x + 11, y + 8), 200, 100, false, hi);
            }
        c.Restore();
        // Drawn after Restore, because the clip would cut away the outer half of the line.
        using (var p = Stroke(Hex(0x3E240E), 1.6f))
            c.DrawPath(cap, p);
        using var stalk = new SKPath();
        stalk.MoveTo(63, 62);
        stalk.CubicTo(62, 44, 66, 34, 76, 24);
        // The same curve is stroked twice, 9 wide in dark and then 5 wide in brown, which leaves a
        // dark edge of 2 pixels along each side.
        using (var p = Stroke(Hex(0x3E240E), 9f))
            c.DrawPath(stalk, p);
        using (var p = Stroke(Hex(0x8A5A2B), 5f))
            c.DrawPath(stalk, p);
        TubeSkins.Leaf(c, 74, 28, -25, 34);
    }

    static void ScrewCap(SKCanvas c)
    {
        using var cap = RoundRect(4, 52, 126, 114, 8);
        Shadow(c, cap, 0, 3, 3, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(4, 0, 126, 0,
                   [Hex(0x6A7482), Hex(0xEEF1F5), Hex(0xB9C2CE), Hex(0xFFFFFF), Hex(0x8E99A8), Hex(0x5A6270)], [0f, 0.2f, 0.45f, 0.6f, 0.85f, 1f])))
            c.DrawPath(cap, p);
        using var ridge = Stroke(Hex(0x4E5663, 0.55f), 1.4f);
        using var ridgeHi = Stroke(SKColors.White.A(0.6f), 1f);
        for (var x = 10f; x < 122; x += 6)
        {
            c.DrawLine(x, 64, x, 110, ridge);
            c.DrawLine(x + 1.8f, 64, x + 1.8f, 110, ridgeHi);
        }
        using var topFace = RoundRect(4, 52, 126, 64, 6);
        using (var p = Shaded(Linear(0, 52, 0, 64, [SKColors.White, Hex(0xC9D1DC)])))
            c.DrawPath(topFace, p);
        // One paint draws both the outline and the seam under the top face. It comes last so that
        // the gradient of the top face does not cover it.
        using (var p = Stroke(Hex(0x4E5663), 1.6f))
        {
            c.DrawPath(cap, p);
            c.DrawLine(6, 64, 124, 64, p);
        }
    }

    static void StarKnob(SKCanvas c)
    {
        Collar(c, Hex(0xFFC83D));
        using var star = Star(65, 46, 44, 21, 5, -90, 7);
        Glossy(c, star, Hex(0xFFD23F));
        // Only an outline, with nearly the same ratio of radii as the big star (12 to 26 against
        // 21 to 44), so it reads as a bevel that follows the edge.
        using var inner = Star(65, 48, 26, 12, 5, -90, 4);
        using (var p = Stroke(Hex(0xFFF3B0, 0.8f), 2f))
            c.DrawPath(inner, p);
    }

    static void Mushroom(SKCanvas c)
    {
        // The collar is narrowed to 14..116 so that the cap, 2..128, overhangs it by 12 pixels on
        // each side.
        Collar(c, Hex(0xF7E7CE), 14, 116);
        using var cap = new SKPath();
        cap.MoveTo(2, 80);
        cap.CubicTo(0, 10, 130, 10, 128, 80);
        // The underside sags to y 86, halfway to its control point, and so covers the upper 4
        // pixels of the collar.
        cap.QuadTo(65, 92, 2, 80);
        cap.Close();
        Glossy(c, cap, Hex(0xE8383F));
        using var dot = Fill(Hex(0xFFF8EE));
        using var dotEdge = Stroke(Hex(0xB52A30, 0.4f), 1f);
        foreach (var (x, y, r) in new[] { (40f, 44f, 9f), (78f, 34f, 11f), (104f, 58f, 7f), (22f, 66f, 6f), (64f, 64f, 7f) })
        {
            c.DrawCircle(x, y, r, dot);
            c.DrawCircle(x, y, r, dotEdge);
        }
    }

    static void IceCrystal(SKCanvas c)
    {
        MetalCollar(c, Metal.Silver);
        // Draws a crystal standing on the local origin and then leans it about its foot. The
        // shoulders sit 0.8w below the tip, so h has to be greater than that. For the middle one,
        // h 78 and w 26 with its foot at y 88 give a tip at y 10 and shoulders at 30.8.
        void Shard(float x, float baseY, float h, float w, float angle)
        {
            c.Save();
            c.Translate(x, baseY);
            c.RotateDegrees(angle);
            using var p = new SKPath();
            p.MoveTo(-w / 2, 0);
            p.LineTo(-w / 2, -h + w * 0.8f);
            p.LineTo(0, -h);
            p.LineTo(w / 2, -h + w * 0.8f);
            p.LineTo(w / 2, 0);
            p.Close();
            Shadow(c, p, 0, 2, 2, Hex(0x1B6A8F, 0.3f));
            using (var f = Shaded(Linear(-w / 2, 0, w / 2, 0, [Hex(0xE8FBFF, 0.95f), Hex(0x9FE3FF, 0.85f), Hex(0x4FB6E8, 0.9f)])))
                c.DrawPath(p, f);
            using (var f = Stroke(SKColors.White.A(0.9f), 1.2f))
                c.DrawLine(0, -h, 0, -2, f);
            using (var f = Stroke(Hex(0x2C86B8), 1.4f))
                c.DrawPath(p, f);
            c.Restore();
        }
        // Negative angles lean left and positive ones right. The tall upright crystal comes last
        // so that it stands in front of the other two; all three feet lie below the collar's upper
        // edge at 84.
        Shard(40, 86, 50, 20, -24);
        Shard(92, 86, 46, 18, 26);
        Shard(65, 88, 78, 26, 0);
        TubeSkins.Snowflake(c, 98, 30, 8);
    }

    static void Cherry(SKCanvas c)
    {
        Collar(c, Hex(0xE8344C));
        using var stems = new SKPath();
        // Both stems form one path, joined at (74, 10), and are stroked together. Their lower ends
        // fall inside the cherries, which are painted afterwards and cover them.
        stems.MoveTo(42, 52);
        stems.QuadTo(50, 22, 74, 10);
        stems.MoveTo(88, 56);
        stems.QuadTo(84, 30, 74, 10);
        using (var p = Stroke(Hex(0x4E7A2A), 4f))
            c.DrawPath(stems, p);
        TubeSkins.Leaf(c, 74, 11, -10, 30);
        Ball(c, 42, 62, 21, Hex(0xD81B3C));
        Ball(c, 88, 64, 21, Hex(0xE02447));
    }

    static void Daisy(SKCanvas c)
    {
        Collar(c, Hex(0x6CC24A));
        var cx = 65f;
        var cy = 46f;
        // Petals are about 25.7 degrees apart and wider than that spacing, so each one overlaps
        // the petal before it. Save and Restore inside the loop keep the rotations from adding up.
        for (var i = 0; i < 14; i++)
        {
            c.Save();
            c.Translate(cx, cy);
            c.RotateDegrees(i * 360f / 14);
            // In the turned frame the petal runs from 42 to 6 pixels out from the centre. Its
            // inner end disappears under the yellow ball of radius 13 drawn after the loop.
            using var petal = Ellipse(0, -24, 8, 18);
            Shadow(c, petal, 0, 1.5f, 1.5f, SKColors.Black.A(0.15f));
            using (var p = Shaded(Linear(0, -42, 0, -6, [SKColors.White, Hex(0xF1F1FA)])))
                c.DrawPath(petal, p);
            using (var p = Stroke(Hex(0xC9C9DA), 1f))
                c.DrawPath(petal, p);
            c.Restore();
        }
        Ball(c, cx, cy, 13, Hex(0xFFC21F), 0.6f);
    }

    static void WaxSeal(SKCanvas c)
    {
        var wax = Hex(0xC2182F);
        using var blob = new SKPath();
        blob.MoveTo(8, 70);
        blob.CubicTo(10, 44, 120, 44, 122, 70);
        blob.LineTo(124, 100);
        // Drips over the lip.
        blob.QuadTo(124, 118, 117, 118);
        // Each drip is a pair of curves, one down to its lowest point and one back up to about y
        // 106. The shallow curves between drips have their control at y 110 and so sag only to
        // 108. The drips end at different depths, 118, 117 and 114, to look uneven.
        blob.QuadTo(110, 118, 110, 106);
        blob.QuadTo(100, 110, 88, 106);
        blob.QuadTo(84, 118, 77, 117);
        blob.QuadTo(71, 116, 71, 106);
        blob.QuadTo(55, 110, 40, 106);
        blob.QuadTo(36, 114, 30, 114);
        blob.QuadTo(23, 114, 22, 105);
        blob.QuadTo(12, 108, 7, 102);
        blob.Close();
        Glossy(c, blob, wax);
        using var disc = Circle(65, 66, 26);
        // Dark in the middle and lighter at the rim, the reverse of Glossy, which makes the disc
        // look pressed into the wax.
        using (var p = Shaded(Radial(65, 70, 30, [wax.Darken(0.3f), wax.Lighten(0.15f)])))
            c.DrawPath(disc, p);
        using (var p = Stroke(wax.Darken(0.5f), 2f))
            c.DrawPath(disc, p);
        // Sweeps from 200 to 320 degrees, over the top of the disc. The radius of 25 keeps it one
        // pixel inside the disc's edge at 26.
        using (var p = Stroke(wax.Lighten(0.4f).A(0.8f), 1.2f))
            c.DrawArc(new SKRect(40, 41, 90, 91), 200, 120, false, p);
        using var star = Star(65, 67, 15, 6.5f, 5, -90, 1.5f);
        using (var p = Fill(wax.Darken(0.45f)))
            c.DrawPath(star, p);
        using (var p = Stroke(wax.Lighten(0.35f).A(0.8f), 1f))
            c.DrawPath(star, p);
    }

    static void Kitty(SKCanvas c)
    {
        var fur = Hex(0xF59A3C);
        // The head takes the place of a collar: it runs from the ear tips at y 22 down to 115, so
        // the face itself covers the lip of the tube.
        var head = new SKPath();
        head.MoveTo(4, 110);
        head.LineTo(4, 80);
        head.LineTo(10, 22);
        head.LineTo(40, 44);
        head.CubicTo(56, 38, 74, 38, 90, 44);
        head.LineTo(120, 22);
        head.LineTo(126, 80);
        head.LineTo(126, 110);
        head.QuadTo(126, 115, 120, 115);
        head.LineTo(10, 115);
        head.QuadTo(4, 115, 4, 110);
        head.Close();
        using var rounded = Rounded(head, 8);
        Glossy(c, rounded, fur);
        using (var ear = Fill(Hex(0xFFC4C9)))
        {
            using var l = new SKPath();
            // The inner ears mirror each other about x 65, so matching x values add up to 130, as
            // in 33 and 97.
            l.AddPoly([new(15, 34), new(33, 48), new(17, 58)], true);
            using var r = new SKPath();
            r.AddPoly([new(115, 34), new(97, 48), new(113, 58)], true);
            c.DrawPath(l, ear);
            c.DrawPath(r, ear);
        }
        using (var stripe = Stroke(Hex(0xC0641D, 0.8f), 4f))
        {
            c.DrawLine(58, 48, 60, 60, stripe);
            c.DrawLine(72, 48, 70, 60, stripe);
            c.DrawLine(65, 46, 65, 58, stripe);
        }
        using (var eye = Fill(Hex(0x3A2A22)))
        {
            c.DrawOval(44, 76, 6, 8, eye);
            c.DrawOval(86, 76, 6, 8, eye);
        }
        using (var p = Fill(SKColors.White))
        {
            // Both glints sit 2 right and 3 up from the middle of their eye. They are shifted the
            // same way and not mirrored, so the light seems to come from one side.
            c.DrawCircle(46, 73, 2.2f, p);
            c.DrawCircle(88, 73, 2.2f, p);
        }
        using (var p = Fill(Hex(0xFF8FA0)))
            c.DrawOval(65, 88, 5, 3.5f, p);
        using (var p = Stroke(Hex(0x3A2A22), 2f))
        {
            // Two lower arcs meet side by side at x 65, just under the nose, to form the mouth.
            c.DrawArc(new SKRect(57, 86, 65, 96), 20, 140, false, p);
            c.DrawArc(new SKRect(65, 86, 73, 96), 20, 140, false, p);
        }
        using (var p = Stroke(Hex(0xFFF3E6, 0.9f), 1.6f))
        {
            c.DrawLine(30, 88, 8, 84, p);
            c.DrawLine(30, 93, 8, 96, p);
            c.DrawLine(100, 88, 122, 84, p);
            c.DrawLine(100, 93, 122, 96, p);
        }
        using (var p = Fill(Hex(0xFF9AB0, 0.5f)))
        {
            c.DrawOval(33, 92, 7, 4, p);
            c.DrawOval(97, 92, 7, 4, p);
        }
    }

    static void Bow(SKCanvas c)
    {
        var ribbon = Hex(0x22B8AA);
        Collar(c, ribbon);
        using var tails = new SKPath();
        tails.MoveTo(58, 56);
        tails.LineTo(34, 96);
        tails.LineTo(44, 92);
        tails.LineTo(50, 102);
        tails.LineTo(64, 60);
        tails.MoveTo(72, 56);
        tails.LineTo(96, 96);
        tails.LineTo(86, 92);
        tails.LineTo(80, 102);
        tails.LineTo(66, 60);
        Glossy(c, tails, ribbon.Darken(0.1f), 1.4f);
        // Draws the left loop and then the right one; multiplying each horizontal offset by dir
        // mirrors the curve about x 65.
        foreach (var dir in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(65, 52);
            loop.CubicTo(65 + dir * 20, 20, 65 + dir * 62, 14, 65 + dir * 58, 46);
            loop.CubicTo(65 + dir * 56, 72, 65 + dir * 22, 66, 65, 52);
            loop.Close();
            Glossy(c, loop, ribbon, 1.6f);
            using var fold = Stroke(ribbon.Darken(0.45f).A(0.7f), 1.6f);
            // Mirroring turns an angle a into 180 - a, so the left fold from 200 to 290 degrees
            // becomes 250 to 340 on the right. That is why the start angle changes with the side
            // while the sweep stays at 90.
            c.DrawArc(new SKRect(dir < 0 ? 20 : 74, 32, dir < 0 ? 56 : 110, 60), dir < 0 ? 200 : 250, 90, false, fold);
        }
        // Comes last to hide the point at (65, 52) where the loops meet and the upper ends of the
        // tails.
        using var knot = RoundRect(55, 40, 75, 64, 7);
        Glossy(c, knot, ribbon.Lighten(0.1f), 1.6f);
    }

    static void Pearl(SKCanvas c)
    {
        MetalCollar(c, Metal.Gold);
        using var cup = new SKPath();
        cup.MoveTo(30, 58);
        // The rim of the cup dips to y 77, halfway to its control point, so the pearl, whose
        // lowest point is at 74, appears to rest in it.
        cup.QuadTo(65, 96, 100, 58);
        cup.LineTo(92, 84);
        cup.LineTo(38, 84);
        cup.Close();
        Metal.Gold.Fill(c, cup);
        using var pearl = Circle(65, 44, 30);
        Shadow(c, pearl, 0, 3, 3, SKColors.Black.A(0.25f));
        using (var p = Shaded(Radial(56, 34, 44, [SKColors.White, Hex(0xF6EEF2), Hex(0xE3D3DE), Hex(0xC7B3C6)], [0f, 0.4f, 0.75f, 1f])))
            c.DrawPath(pearl, p);
        // A thin tint over the base shading. The first and last colours are equal so that no seam
        // shows where the sweep closes on itself.
        using (var p = Shaded(Sweep(65, 44, [Hex(0xFFD6E8, 0.35f), Hex(0xD6F0FF, 0.35f), Hex(0xFFF2C9, 0.35f), Hex(0xFFD6E8, 0.35f)])))
            c.DrawPath(pearl, p);
        using (var p = Stroke(Hex(0xA8909F), 1.3f))
            c.DrawPath(pearl, p);
        using (var hl = Ellipse(55, 31, 10, 6))
        using (var p = Fill(SKColors.White.A(0.95f)).Blurred(1.2f))
            c.DrawPath(hl, p);
        // Small gold beads cover the pointed ends of the cup's rim.
        foreach (var x in new[] { 34f, 96f })
            Ball(c, x, 60, 4.5f, Hex(0xFFD54A), 0.8f);
    }

    static void Moon(SKCanvas c)
    {
        var navy = Hex(0x283C8C);
        Collar(c, navy);
        using (var cap = RoundRect(22, 66, 108, 86, 8))
            Glossy(c, cap, navy.Lighten(0.1f), 1.4f);
        foreach (var (x, y, r) in new[] { (20f, 96f, 4f), (44f, 92f, 3f), (86f, 99f, 3.5f), (110f, 93f, 3f), (65f, 100f, 2.5f) })
        {
            using var st = Star(x, y, r, r * 0.45f, 5);
            using var p = Fill(Hex(0xFFE58A));
            c.DrawPath(st, p);
        }
        // The crescent is the first circle minus the second. Their centres are about 18.9 apart,
        // so the thickest part, at the lower left, is 32 - (27 - 18.9), about 24 pixels. The two
        // craters below are placed in that part and are not clipped, so they must move with it.
        using var outer = Circle(62, 38, 32);
        using var bite = Circle(78, 28, 27);
        using var moon = outer.Op(bite, SKPathOp.Difference);
        Glow(c, moon, Hex(0xFFE58A, 0.7f), 5);
        Glossy(c, moon, Hex(0xFFCF3F));
        using (var p = Fill(Hex(0xE8A820, 0.45f)))
        {
            c.DrawCircle(44, 46, 4, p);
            c.DrawCircle(52, 58, 2.5f, p);
        }
        using var sp = Sparkle(104, 20, 9);
        using (var p = Fill(Hex(0xFFF4C2)))
            c.DrawPath(sp, p);
    }

    static void GlassDrop(SKCanvas c)
    {
        // The glass is built from translucent layers, so whatever lies beneath shows through,
        // shadows included, and each overlap is visible. This is why it paints its own band and
        // does not use the opaque Collar.
        var tint = Hex(0xBFE8FF);
        using var collar = RoundRect(6, BaseTop, 124, BaseBottom, 10);
        Shadow(c, collar, 0, 2, 2, Hex(0x1C4A66, 0.25f));
        using (var p = Shaded(Linear(6, 0, 124, 0, [tint.A(0.85f), SKColors.White.A(0.55f), tint.A(0.4f), tint.Darken(0.2f).A(0.8f)], [0f, 0.3f, 0.6f, 1f])))
            c.DrawPath(collar, p);
        using (var p = Stroke(Hex(0x4E8FB5, 0.8f), 1.4f))
            c.DrawPath(collar, p);
        using (var neck = RoundRect(50, 62, 80, 84, 5))
        {
            using (var p = Fill(tint.A(0.7f)))
                c.DrawPath(neck, p);
            using (var p = Stroke(Hex(0x4E8FB5, 0.8f), 1.2f))
                c.DrawPath(neck, p);
        }
        using var drop = Drop(65, 40, 28);
        Shadow(c, drop, 0, 2, 3, Hex(0x1C4A66, 0.25f));
        using (var p = Shaded(Radial(56, 42, 40, [SKColors.White.A(0.5f), tint.A(0.45f), tint.Darken(0.25f).A(0.85f)], [0f, 0.6f, 1f])))
            c.DrawPath(drop, p);
        using (var p = Stroke(Hex(0x4E8FB5), 1.6f))
            c.DrawPath(drop, p);
        using (var hl = Ellipse(54, 40, 6, 13))
        using (var p = Fill(SKColors.White.A(0.85f)).Blurred(1))
            c.DrawPath(hl, p);
        // A rim light from 20 to 80 degrees, at the lower right, opposite the blurred highlight on
        // the left of the drop.
        using (var p = Stroke(SKColors.White.A(0.7f), 2f))
            c.DrawArc(new SKRect(42, 18, 88, 68), 20, 60, false, p);
        using (var p = Stroke(SKColors.White.A(0.85f), 1.6f))
            c.DrawLine(16, BaseTop + 5, 60, BaseTop + 5, p);
    }

    static void Lollipop(SKCanvas c)
    {
        Collar(c, Hex(0xFFF4FA));
        // Painted before the disc, which reaches down to y 76 and hides the upper 16 pixels of the
        // stick.
        using (var stick = RoundRect(60, 60, 70, 86, 3))
        using (var p = Fill(Hex(0xF4F0E8)))
            c.DrawPath(stick, p);
        var cx = 65f;
        var cy = 40f;
        var r = 36f;
        using var disc = Circle(cx, cy, r);
        Shadow(c, disc, 0, 3, 3, SKColors.Black.A(0.25f));
        using (var p = Fill(SKColors.White))
            c.DrawPath(disc, p);
        c.Save();
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        var colors = new[] { Hex(0xFF5E7E), Hex(0xFFB457), Hex(0xFFE45C), Hex(0x6BE38A), Hex(0x58C8FF), Hex(0xA37BFF) };
        // Each arm runs from the centre out along a spiral and comes back along the same spiral
        // turned by 0.55 radians. Arms are about 1.05 radians apart, so roughly half of the white
        // disc stays visible between them. They reach 6 pixels past the rim and the clip trims
        // them, which leaves no gap at the edge.
        for (var k = 0; k < 6; k++)
        {
            using var arm = new SKPath();
            var a0 = k * MathF.PI / 3;
            arm.MoveTo(cx, cy);
            // Repeated steps of 0.05 pick up rounding error; the extra 0.001 makes sure that the
            // point at t = 1 is still reached. The return loop allows the same margin below zero,
            // so it ends back at the centre.
            for (var t = 0f; t <= 1.001f; t += 0.05f)
            {
                var rr = t * (r + 6);
                var a = a0 + t * 3.2f;
                arm.LineTo(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            }
            for (var t = 1f; t >= -0.001f; t -= 0.05f)
            {
                var rr = t * (r + 6);
                var a = a0 + 0.55f + t * 3.2f;
                arm.LineTo(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            }
            arm.Close();
            using var p = Fill(colors[k]);
            c.DrawPath(arm, p);
        }
        c.Restore();
        // Sheen and outline follow Restore, so the rim keeps its full width and lies over the cut
        // ends of the arms.
        Sheen(c, disc, 0.6f, 0.45f);
        using (var p = Stroke(Hex(0xC2457A), 1.6f))
            c.DrawPath(disc, p);
    }
}
