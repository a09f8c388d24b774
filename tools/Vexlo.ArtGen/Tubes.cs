/*
 * Renders the body and mask sprites of each tube skin at each capacity, and writes the geometry
 * file that describes their layout. Generate drives the work: Body layers ground shadow, glass or
 * neon body, the skin's decoration and the lip, while Mask fills the interior shape alone.
 * Interior and Outer are the shared outlines, so body, mask and decorations line up on canvases of
 * equal size. The remaining helpers paint single materials; GemDot, WoodBand and CandyStripes are
 * also called from the decorations in TubeSkins. Paths are native resources, and a path handed to
 * GlassLip is disposed there, whereas the other painters here leave it to the caller.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>
/// Each value has its own case in DrawLip, which has no default branch, so a value added here
/// without a case there yields a tube with no lip.
/// </summary>
public enum LipKind { Round, Flared, Thin, Beaker, Metal, Scallop, Facet, Crown, Wood, Candy, Neon }

/// <summary>One tube skin: glass tint and clarity, lip shape, bottom roundness and its decoration.</summary>
public sealed record TubeSkin(
    int Number, string Name, string Look, SKColor Tint, float Clear, float Edge, int BottomRadius,
    LipKind Lip, Metal? LipMetal = null, SKColor Accent = default, Action<SKCanvas, G, TubeSkin>? Decor = null,
    bool Neon = false, bool Frosted = false);

/// <summary>Tube bodies and masks: "Image/Cylinder/{n}/cylinder_{n}_{cap}" and "cylinder_mask_{n}_{cap}".</summary>
public static class Tubes
{
    /// <summary>
    /// Skin 3 with capacity 2 gives Image/Cylinder/3/cylinder_3_2.png, and MaskPath puts the
    /// matching mask in the same folder.
    /// </summary>
    public static string BodyPath(int skin, int cap) => $"Image/Cylinder/{skin}/cylinder_{skin}_{cap}.png";
    public static string MaskPath(int skin, int cap) => $"Image/Cylinder/{skin}/cylinder_mask_{skin}_{cap}.png";

    /// <summary>
    /// Writes a body and a mask for each of the twenty skins at four capacities, 80 of each, and
    /// then one geometry file, since the measurements do not depend on the skin.
    /// </summary>
    public static void Generate(ArtSet art)
    {
        foreach (var skin in TubeSkins.All)
            foreach (var g in G.All)
            {
                art.Png(BodyPath(skin.Number, g.Capacity), Body(skin, g));
                art.Png(MaskPath(skin.Number, g.Capacity), Mask(skin, g));
            }
        art.Text("Image/Cylinder/geometry.json", G.Json());
    }

    /// <summary>
    /// Builds a new path on each call, which the caller must dispose. It starts at y 15, behind the
    /// lip, so the interior has no visible upper edge once the lip is painted.
    /// </summary>
    public static SKPath Interior(TubeSkin s, G g) =>
        RoundedBottomRect(G.InnerLeft, G.MouthY + 3, G.InnerRight, g.InteriorBottom, s.BottomRadius);

    /// <summary>
    /// Starts at y 26, 4 px above LipBottom, so most lips overlap it and hide the joint. The radius
    /// is 6 px larger than the interior's, equal to the side wall thickness of 21 - 15, which keeps
    /// the two curves roughly parallel. The caller disposes the path.
    /// </summary>
    public static SKPath Outer(TubeSkin s, G g) =>
        RoundedBottomRect(G.OuterLeft, G.LipBottom - 4, G.OuterRight, g.OuterBottom, s.BottomRadius + 6);

    /// <summary>
    /// Uses the same canvas size and the same interior path as Body, so a mask pixel corresponds to
    /// the body pixel at the same position.
    /// </summary>
    public static SKBitmap Mask(TubeSkin s, G g) => Render(G.Width, g.Height, c =>
    {
        using var path = Interior(s, g);
        using var p = Fill(SKColors.White);
        c.DrawPath(path, p);
    });

    /// <summary>
    /// The order of the steps matters: the shadow lies under the glass, the decoration on the
    /// glass, and the lip over everything, hiding the upper ends of body and decoration.
    /// </summary>
    public static SKBitmap Body(TubeSkin s, G g) => Render(G.Width, g.Height, c =>
    {
        GroundShadow(c, g);
        if (s.Neon)
            NeonBody(c, s, g);
        else
            GlassBody(c, s, g);
        s.Decor?.Invoke(c, g, s);
        DrawLip(c, s);
    });

    /// <summary>
    /// The ellipse reaches 12 px below the glass. ShadowRoom reserves 22 px there, which leaves 10
    /// px for the blur before the sprite ends.
    /// </summary>
    static void GroundShadow(SKCanvas c, G g)
    {
        using var e = Ellipse(G.CenterX, g.OuterBottom + 5, 47, 7);
        using var p = Fill(SKColors.Black.A(0.30f)).Blurred(4.5f);
        c.DrawPath(e, p);
    }

    /// <summary>
    /// Builds the glass from translucent layers: a fill over the entire outer shape, a second one
    /// on the wall alone, optional frost, the outlines, and the highlights on top. The opacities
    /// add up where layers overlap, so changing one shifts the look of the others.
    /// </summary>
    static void GlassBody(SKCanvas c, TubeSkin s, G g)
    {
        using var outer = Outer(s, g);
        using var inner = Interior(s, g);
        // Clear and Edge scale the opacity of this tint across the width. For Classic, with 0.10
        // and 0.50, the fill runs 0.50, 0.18, 0.10, 0.07, 0.18, 0.45 from left to right.
        var t = s.Tint;
        // Body: clear in the middle, denser towards the edges where light travels through more glass.
        FillH(c, outer,
            [t.A(s.Edge), t.A(s.Clear * 1.8f), t.A(s.Clear), t.A(s.Clear * 0.7f), t.A(s.Clear * 1.8f), t.A(s.Edge * 0.9f)],
            [0f, 0.12f, 0.35f, 0.62f, 0.9f, 1f]);
        // The wall itself.
        using (var wall = outer.Op(inner, SKPathOp.Difference))
        {
            // Lightened on the left and darkened on the right, so the wall looks lit from the
            // left. For Classic the opacities are 0.55, 0.375 and 0.525, on top of the fill
            // already there.
            using var p = Shaded(Linear(G.OuterLeft, 0, G.OuterRight, 0,
                [t.Lighten(0.35f).A(s.Edge * 1.1f), t.A(s.Edge * 0.75f), t.Darken(0.15f).A(s.Edge * 1.05f)], [0f, 0.5f, 1f]));
            c.DrawPath(wall, p);
        }
        if (s.Frosted)
            Frost(c, g, outer);
        using (var p = Stroke(SKColors.White.A(0.45f), 1.2f))
            c.DrawPath(inner, p);
        using (var p = Stroke(t.Darken(0.45f).A(0.55f), 2.2f))
            c.DrawPath(outer, p);
        // Adds a thin light line along the outline. Translate runs before ClipPath, so the clip
        // moves by the same 1.2 px as the path and cuts away the outer half of the stroke, leaving
        // about half a pixel.
        using (var p = Stroke(SKColors.White.A(0.35f), 1f))
        {
            c.Save();
            c.Translate(1.2f, 0);
            c.ClipPath(outer, SKClipOperation.Intersect, true);
            c.DrawPath(outer, p);
            c.Restore();
        }
        Highlights(c, s, g);
    }

    /// <summary>
    /// Whitens the glass with a vertical gradient and adds two rings, all clipped to the outer
    /// shape. The outer path is borrowed from GlassBody, which disposes it.
    /// </summary>
    static void Frost(SKCanvas c, G g, SKPath outer)
    {
        // Milky satin finish: dense at the foot and below the lip, nearly clear across the liquid.
        c.Save();
        c.ClipPath(outer, SKClipOperation.Intersect, true);
        var top = G.LipBottom - 4f;
        var bottom = (float)g.OuterBottom;
        // Stops are fractions of the height from top to bottom, so pixel positions are converted:
        // the second stop falls at LiquidTop and the fourth 40 px above the base. At capacity 1
        // these are 64 / 142, about 0.45, and 1 - 40 / 142, about 0.72, which keeps the stops in
        // ascending order around 0.5.
        using var p = Shaded(Linear(0, top, 0, bottom,
            [SKColors.White.A(0.55f), SKColors.White.A(0.12f), SKColors.White.A(0.06f), SKColors.White.A(0.12f), SKColors.White.A(0.6f)],
            [0f, (G.LiquidTop - top) / (bottom - top), 0.5f, 1f - 40f / (bottom - top), 1f]));
        c.DrawRect(G.OuterLeft, top, G.OuterRight - G.OuterLeft, bottom - top, p);
        // Etched rings in the frosted foot.
        using var ring = Stroke(SKColors.White.A(0.7f), 1.4f);
        for (var i = 0; i < 2; i++)
        {
            var y = g.InteriorBottom - 30 + i * 7;
            c.DrawLine(G.OuterLeft + 3, y, G.OuterRight - 3, y, ring);
        }
        c.Restore();
    }

    /// <summary>
    /// Paints two streaks on the left, one on the right and a curved glint at the bottom. Both body
    /// styles call it last, so the reflections lie over the outlines.
    /// </summary>
    static void Highlights(SKCanvas c, TubeSkin s, G g)
    {
        var top = G.LiquidTop - 46f;
        // Stops the streaks before the bottom curve, earlier for rounder tubes. For Classic at
        // capacity 1 this is 160 - 16.5 - 6 = 137.5, and the short second streak, ending 40 px
        // higher at 97.5, still has room below its start at 54.
        var bottom = g.InteriorBottom - s.BottomRadius * 0.55f - 6f;
        using (var streak = RoundRect(26, top, 34, bottom, 4))
        using (var p = Shaded(Linear(0, top, 0, bottom,
                   [SKColors.White.A(0), SKColors.White.A(0.75f), SKColors.White.A(0.55f), SKColors.White.A(0)], [0f, 0.12f, 0.8f, 1f])).Blurred(0.7f))
            c.DrawPath(streak, p);
        // Its gradient spans the full range from top to bottom and not the streak's own length, so
        // this shorter streak shows just a part of the fade. The same holds for the right one.
        using (var streak = RoundRect(38, top + 10, 40.5f, bottom - 40, 1.2f))
        using (var p = Shaded(Linear(0, top, 0, bottom,
                   [SKColors.White.A(0), SKColors.White.A(0.35f), SKColors.White.A(0)], [0f, 0.3f, 1f])))
            c.DrawPath(streak, p);
        using (var streak = RoundRect(101, top + 16, 104, bottom - 12, 1.5f))
        using (var p = Shaded(Linear(0, top, 0, bottom,
                   [SKColors.White.A(0), SKColors.White.A(0.4f), SKColors.White.A(0.15f), SKColors.White.A(0)], [0f, 0.2f, 0.85f, 1f])))
            c.DrawPath(streak, p);
        // Glint where the bottom curves.
        var r = s.BottomRadius;
        using var arc = new SKPath();
        // Angles run clockwise from the right, so 120 to 165 degrees is the lower left part of the
        // oval, following the interior corner 3 px inside it.
        arc.AddArc(new SKRect(G.InnerLeft + 3, g.InteriorBottom - 2 * r + 3, G.InnerLeft + 3 + 2 * r, g.InteriorBottom - 3), 120, 45);
        using (var p = Stroke(SKColors.White.A(0.65f), 2.6f))
            c.DrawPath(arc, p);
    }

    /// <summary>
    /// The tint is darkened into smoked glass, and the accent draws the tube. Glow, 3 px line and
    /// pale 1.2 px core are stacked from wide to narrow on the same outline, which makes it look
    /// like a lit neon tube; the interior gets just a faint line.
    /// </summary>
    static void NeonBody(SKCanvas c, TubeSkin s, G g)
    {
        using var outer = Outer(s, g);
        using var inner = Interior(s, g);
        var t = s.Tint;
        FillH(c, outer, [t.Darken(0.5f).A(0.55f), t.Darken(0.7f).A(0.16f), t.Darken(0.7f).A(0.12f), t.Darken(0.5f).A(0.5f)], [0f, 0.2f, 0.8f, 1f]);
        var accent = s.Accent;
        Glow(c, outer, accent.A(0.85f), 5f, 6f);
        using (var p = Stroke(accent, 3f))
            c.DrawPath(outer, p);
        using (var p = Stroke(accent.Lighten(0.75f), 1.2f))
            c.DrawPath(outer, p);
        using (var p = Stroke(accent.A(0.35f), 1.2f))
            c.DrawPath(inner, p);
        Highlights(c, s, g);
    }

    /// <summary>
    /// Needs no geometry object because the lip has the same place and size at each capacity. Cases
    /// that end in GlassLip must not dispose their path themselves, while those that paint with
    /// other helpers hold it in a using declaration.
    /// </summary>
    static void DrawLip(SKCanvas c, TubeSkin s)
    {
        var t = s.Tint;
        switch (s.Lip)
        {
            case LipKind.Round:
                GlassLip(c, s, RoundRect(7, G.MouthY, 123, G.LipBottom, 9));
                break;
            case LipKind.Thin:
                GlassLip(c, s, RoundRect(10, G.MouthY + 2, 120, G.LipBottom - 4, 6));
                break;
            case LipKind.Flared:
            {
                // A trapezoid 124 px wide at the mouth and 104 px at the bottom, where it still
                // covers the 100 px wide body by 2 px on each side.
                var p = new SKPath();
                p.MoveTo(3, G.MouthY);
                p.LineTo(127, G.MouthY);
                p.LineTo(117, G.LipBottom);
                p.LineTo(13, G.LipBottom);
                p.Close();
                GlassLip(c, s, Rounded(p, 5));
                break;
            }
            case LipKind.Beaker:
            {
                var p = new SKPath();
                // The spout is the point at the upper left, 4 px above MouthY, reached by one
                // curve along the top edge and left by another that runs back into the lip.
                p.MoveTo(1, G.MouthY - 4);
                p.QuadTo(8, G.MouthY - 1, 14, G.MouthY);
                p.LineTo(121, G.MouthY);
                p.LineTo(121, G.LipBottom - 3);
                p.LineTo(13, G.LipBottom - 3);
                p.QuadTo(11, G.MouthY + 4, 1, G.MouthY - 4);
                p.Close();
                GlassLip(c, s, Rounded(p, 3));
                break;
            }
            // A metal lip without a LipMetal falls back to gold, both for the band and for the
            // edge colour of the opening.
            case LipKind.Metal:
                (s.LipMetal ?? Metal.Gold).Band(c, 6, G.MouthY - 1, 124, G.LipBottom + 1, 8);
                Opening(c, (s.LipMetal ?? Metal.Gold).Edge);
                break;
            case LipKind.Scallop:
            {
                var p = new SKPath();
                const int n = 6;
                const float l = 6, r = 124;
                // Six arcs share 118 px, about 19.7 px each. A quadratic curve rises half way to
                // its control point, so with ends at y 18 and the control at y 6 each scallop
                // peaks at y 12, exactly MouthY.
                var w = (r - l) / n;
                p.MoveTo(l, G.MouthY + 6);
                for (var i = 0; i < n; i++)
                    p.QuadTo(l + w * (i + 0.5f), G.MouthY - 6, l + w * (i + 1), G.MouthY + 6);
                p.LineTo(r, G.LipBottom - 4);
                p.QuadTo(r, G.LipBottom, r - 4, G.LipBottom);
                p.LineTo(l + 4, G.LipBottom);
                p.QuadTo(l, G.LipBottom, l, G.LipBottom - 4);
                p.Close();
                GlassLip(c, s, p);
                break;
            }
            case LipKind.Facet:
            {
                var p = new SKPath();
                // The side points at y 21 lie midway between MouthY and LipBottom, which gives a
                // flat hexagon. The facet lines join its corners and come after GlassLip, whose
                // fill would hide them.
                p.MoveTo(4, 21);
                p.LineTo(14, G.MouthY - 1);
                p.LineTo(116, G.MouthY - 1);
                p.LineTo(126, 21);
                p.LineTo(116, G.LipBottom + 1);
                p.LineTo(14, G.LipBottom + 1);
                p.Close();
                GlassLip(c, s, Rounded(p, 2));
                using var facet = Stroke(SKColors.White.A(0.55f), 1f);
                c.DrawLine(14, G.MouthY, 14, G.LipBottom, facet);
                c.DrawLine(116, G.MouthY, 116, G.LipBottom, facet);
                c.DrawLine(4, 21, 126, 21, facet);
                break;
            }
            case LipKind.Crown:
            {
                var p = new SKPath();
                p.MoveTo(7, G.LipBottom);
                p.LineTo(7, G.MouthY + 4);
                const int n = 5;
                // Five points share 116 px, 23.2 px each, so the first tip is at x 18.6. Tips
                // reach y 3, still inside the sprite, and the valleys lie at y 16.
                var w = (123f - 7f) / n;
                for (var i = 0; i < n; i++)
                {
                    p.LineTo(7 + w * (i + 0.5f), G.MouthY - 9);
                    p.LineTo(7 + w * (i + 1), G.MouthY + 4);
                }
                p.LineTo(123, G.LipBottom);
                p.Close();
                // A crown with a metal is filled with it and gets a gem in the accent colour 4 px
                // below each tip; one without is painted as glass. The metal branch disposes its
                // rounded path itself, and the glass branch leaves that to GlassLip.
                var m = s.LipMetal;
                if (m != null)
                {
                    using var rp = Rounded(p, 2);
                    Shadow(c, rp, 0, 1.5f, 1.5f, SKColors.Black.A(0.3f));
                    m.Fill(c, rp);
                    for (var i = 0; i < n; i++)
                        GemDot(c, 7 + w * (i + 0.5f), G.MouthY - 5, 2.6f, s.Accent);
                    Opening(c, m.Edge);
                }
                else
                {
                    GlassLip(c, s, Rounded(p, 2));
                }
                break;
            }
            case LipKind.Wood:
                WoodBand(c, 6, G.MouthY - 1, 124, G.LipBottom + 1);
                Opening(c, Hex(0x5A3414));
                break;
            case LipKind.Candy:
            {
                using var p = RoundRect(6, G.MouthY - 1, 124, G.LipBottom + 1, 9);
                CandyStripes(c, p, s.Accent);
                Opening(c, s.Accent.Darken(0.4f));
                break;
            }
            case LipKind.Neon:
            {
                // Repeats the stacking of NeonBody, glow, accent line and pale core, over a dark
                // fill. It draws no Opening, so the mouth stays a plain dark shape.
                using var p = RoundRect(8, G.MouthY, 122, G.LipBottom, 9);
                using (var f = Fill(t.Darken(0.6f).A(0.6f)))
                    c.DrawPath(p, f);
                Glow(c, p, s.Accent.A(0.9f), 4f, 5f);
                using (var st = Stroke(s.Accent, 2.6f))
                    c.DrawPath(p, st);
                using (var st = Stroke(s.Accent.Lighten(0.8f), 1f))
                    c.DrawPath(p, st);
                break;
            }
        }
    }

    /// <summary>A glass lip: thick, bright at the top edge, with the dark opening seen from slightly above.</summary>
    static void GlassLip(SKCanvas c, TubeSkin s, SKPath lip)
    {
        var t = s.Tint;
        var b = lip.Bounds;
        Shadow(c, lip, 0, 1.5f, 1.5f, t.Darken(0.6f).A(0.25f));
        using (var p = Shaded(Linear(0, b.Top, 0, b.Bottom,
                   [SKColors.White.A(0.92f), t.Lighten(0.5f).A(0.75f), t.A(0.55f), t.Darken(0.2f).A(0.8f)], [0f, 0.3f, 0.7f, 1f])))
            c.DrawPath(lip, p);
        // Frosted skins get an extra white veil here, after the glass gradient and before the
        // outline, so the edge stays crisp.
        if (s.Frosted)
            using (var p = Fill(SKColors.White.A(0.35f)))
                c.DrawPath(lip, p);
        using (var p = Stroke(t.Darken(0.45f).A(0.7f), 1.4f))
            c.DrawPath(lip, p);
        Opening(c, t.Darken(0.5f));
        using (var p = Stroke(SKColors.White.A(0.9f), 1.6f))
            c.DrawLine(b.Left + 10, b.Bottom - 4, b.Left + 26, b.Bottom - 4, p);
        // Ends the ownership taken from the caller, who must not use the path after this call.
        lip.Dispose();
    }

    /// <summary>
    /// Draws the mouth as a flat ellipse at a fixed height, so it suits each lip shape that calls
    /// it. It has to come after the lip fill, which would otherwise cover it.
    /// </summary>
    static void Opening(SKCanvas c, SKColor dark)
    {
        using var e = Ellipse(G.CenterX, G.MouthY + 4.5f, 46, 3.2f);
        using (var p = Fill(dark.A(0.45f)))
            c.DrawPath(e, p);
        using (var p = Stroke(SKColors.White.A(0.7f), 1f))
        {
            using var arc = new SKPath();
            // The box matches the ellipse, and 20 to 160 degrees covers its lower side, so the
            // light line marks the front rim and fades out of view before the corners.
            arc.AddArc(new SKRect(G.CenterX - 46, G.MouthY + 1.3f, G.CenterX + 46, G.MouthY + 7.7f), 20, 140);
            c.DrawPath(arc, p);
        }
    }

    /// <summary>
    /// The gradient centre and the white dot are both shifted up and left by about a third of the
    /// radius, so the light seems to come from the upper left, whatever the gem's size.
    /// </summary>
    internal static void GemDot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var path = Circle(x, y, r);
        using (var p = Shaded(Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, [color.Lighten(0.7f), color, color.Darken(0.4f)])))
            c.DrawPath(path, p);
        using (var p = Fill(SKColors.White.A(0.9f)))
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.3f, p);
    }

    /// <summary>
    /// Serves both the lip and the wooden foot. The corner radius follows the height: 20 px gives
    /// about 7.7 and 25 px about 9.6.
    /// </summary>
    internal static void WoodBand(SKCanvas c, float l, float t, float r, float b)
    {
        using var path = RoundRect(l, t, r, b, (b - t) / 2.6f);
        Shadow(c, path, 0, 1.5f, 1.5f, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(0, t, 0, b, [Hex(0xE0A86A), Hex(0xB87333), Hex(0x8A5220), Hex(0x6B3D16)], [0f, 0.35f, 0.75f, 1f])))
            c.DrawPath(path, p);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The seed depends on the top edge, so bands at different heights get different grain. The
        // cast to uint needs a t that is not negative; the callers pass 11 or more.
        var rng = new Rng(0x400D + (uint)(t * 7));
        using var grain = Stroke(Hex(0x5A3012).A(0.45f), 1f);
        for (var i = 0; i < 5; i++)
        {
            var y = t + (b - t) * (0.2f + 0.15f * i);
            using var line = new SKPath();
            line.MoveTo(l, y);
            // Segments are 14 px long and the last may overshoot the right end: from 6 to 124 it
            // stops at 132. The clip set above trims the excess.
            for (var x = l; x <= r; x += 14)
                line.QuadTo(x + 7, y + rng.Range(-1.6f, 1.6f), x + 14, y + rng.Range(-0.6f, 0.6f));
            c.DrawPath(line, grain);
        }
        c.Restore();
        using (var p = Stroke(Hex(0x4A2A0E).A(0.9f), 1.2f))
            c.DrawPath(path, p);
        using (var p = Stroke(Hex(0xFFE2B8).A(0.7f), 1.2f))
            c.DrawLine(l + 8, t + 2, r - 8, t + 2, p);
    }

    /// <summary>
    /// Paints a pale base, slanted stripes, a gloss gradient and an outline. Stripes and gloss are
    /// clipped to the path, and the outline follows after Restore so that its outer half is not cut
    /// off.
    /// </summary>
    internal static void CandyStripes(SKCanvas c, SKPath path, SKColor color)
    {
        var b = path.Bounds;
        Shadow(c, path, 0, 1.5f, 1.5f, SKColors.Black.A(0.25f));
        using (var p = Fill(Hex(0xFFF7FA)))
            c.DrawPath(path, p);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var p = Fill(color))
            for (var x = b.Left - b.Height; x < b.Right + b.Height; x += 16)
            {
                using var st = new SKPath();
                st.MoveTo(x, b.Bottom);
                st.LineTo(x + 7, b.Bottom);
                st.LineTo(x + 7 + b.Height, b.Top);
                st.LineTo(x + b.Height, b.Top);
                st.Close();
                c.DrawPath(st, p);
            }
        using (var p = Shaded(Linear(0, b.Top, 0, b.Bottom, [SKColors.White.A(0.6f), SKColors.White.A(0), SKColors.Black.A(0.18f)], [0f, 0.5f, 1f])))
            c.DrawRect(b, p);
        c.Restore();
        using (var p = Stroke(color.Darken(0.35f), 1.3f))
            c.DrawPath(path, p);
    }
}
