/*
 * Holds the table of twenty tube skins and the decoration routines that seventeen of them use.
 * Tubes.Generate walks the table, and for each skin and capacity Tubes.Body paints the glass,
 * calls the skin's Decor delegate and then paints the lip, so a decoration covers the glass and is
 * itself covered by the lip. The routines keep no state: they draw straight onto the canvas in
 * sprite pixels. Neck details are placed from LipBottom and foot details from the bottom of the
 * tube, so the foot follows the capacity; details at fixed depths below LiquidTop depend on a
 * capacity check or loop.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>The twenty tube skins. Skin 1 is also the extra tube, so it stays the plainest.</summary>
public static class TubeSkins
{
    /// <summary>
    /// Number becomes the folder and file name of the sprites, so it must stay unique or one skin
    /// overwrites another. The two floats after the tint are opacities for the middle and the edges
    /// of the glass, and the integer is the inner bottom radius, which has to stay within 44, half
    /// of InnerWidth, for both corners to fit. Accent defaults to a fully transparent colour, so
    /// skins with a neon or candy lip, a neon body or a metal crown must pass one. The Neon flag
    /// picks the body and LipKind.Neon the lip; neither implies the other.
    /// </summary>
    public static readonly TubeSkin[] All =
    [
        new(1, "Classic", "clear glass with a soft blue cast, round lip", Hex(0xCFE6FF), 0.10f, 0.50f, 30, LipKind.Round),
        new(2, "Frosted", "milky satin glass, flared lip, etched rings in the frosted foot", Hex(0xE4EEFF), 0.10f, 0.55f, 34, LipKind.Flared, Frosted: true),
        new(3, "Gold Ring", "warm clear glass, gold lip, thin gold rings at neck and foot", Hex(0xFFF1D6), 0.08f, 0.45f, 30, LipKind.Metal, Metal.Gold, Decor: GoldRings),
        new(4, "Neon", "smoked glass drawn by a glowing cyan neon line", Hex(0x1E4A66), 0.1f, 0.5f, 26, LipKind.Neon, Accent: Hex(0x3FF5FF), Neon: true),
        new(5, "Sunset", "coral glass blushing from pink to orange, scalloped lip", Hex(0xFFB38A), 0.10f, 0.55f, 32, LipKind.Scallop, Decor: SunsetGlow),
        new(6, "Lab", "laboratory glass with a pouring spout and white measuring marks", Hex(0xDDF3F0), 0.08f, 0.45f, 14, LipKind.Beaker, Decor: LabTicks),
        new(7, "Chrome", "clear glass held in a polished chrome foot and collar", Hex(0xD8E2EE), 0.08f, 0.45f, 28, LipKind.Metal, Metal.Silver, Decor: ChromeFoot),
        new(8, "Emerald", "green glass with a faceted lip and cut facets down the body", Hex(0x5FD08C), 0.11f, 0.6f, 22, LipKind.Facet, Decor: Facets),
        new(9, "Honey", "thick amber glass with honeycomb embossing", Hex(0xF2A93B), 0.12f, 0.65f, 36, LipKind.Round, Decor: Honeycomb),
        new(10, "Arcade", "dark glass in magenta neon with yellow pixel marks", Hex(0x3A1450), 0.1f, 0.5f, 18, LipKind.Neon, Accent: Hex(0xFF4FD8), Decor: ArcadePixels, Neon: true),
        new(11, "Woodland", "clear glass in a turned wooden collar and foot", Hex(0xF3E6D0), 0.08f, 0.45f, 30, LipKind.Wood, Decor: WoodFoot),
        new(12, "Glacier", "icy blue glass with icicles under the lip and snowflakes", Hex(0x9FE3FF), 0.11f, 0.6f, 32, LipKind.Thin, Decor: Icicles),
        new(13, "Starlight", "violet glass sprinkled with golden stars", Hex(0xB59BFF), 0.11f, 0.6f, 30, LipKind.Thin, Decor: Stars),
        new(14, "Candy", "pink glass with peppermint-striped lip and foot", Hex(0xFFC3DA), 0.10f, 0.5f, 30, LipKind.Candy, Accent: Hex(0xFF5C8A), Decor: CandyFoot),
        new(15, "Copper", "steam-age copper bands with rivets on clear glass", Hex(0xF1DCC8), 0.08f, 0.45f, 24, LipKind.Metal, Metal.Copper, Decor: CopperBands),
        new(16, "Rainbow", "clear glass with an iridescent rainbow rim", Hex(0xF2F2FF), 0.08f, 0.45f, 30, LipKind.Round, Decor: RainbowRim),
        new(17, "Crystal", "cut crystal with a pointed crown lip and prism sparkles", Hex(0xE8F4FF), 0.09f, 0.55f, 28, LipKind.Crown, Decor: Prism),
        new(18, "Royal", "royal purple glass with gold crown lip, gems and filigree", Hex(0x9B59D0), 0.12f, 0.62f, 30, LipKind.Crown, Metal.Gold, Hex(0xE8304F), Decor: Filigree),
        new(19, "Vine", "green-tinted glass with a leafy vine climbing it", Hex(0xC9F0B8), 0.09f, 0.5f, 30, LipKind.Round, Decor: Vine),
        new(20, "Sakura", "blush glass with cherry blossoms and rose-gold lip", Hex(0xFFD6E4), 0.09f, 0.5f, 30, LipKind.Metal, Metal.Rose, Decor: Blossoms),
    ];

    /// <summary>
    /// Shared top edge for foot decorations, 14 px above the interior bottom: 146 for capacity 1
    /// and 356 for capacity 4. Moving it shifts the feet and lower bands of several skins together.
    /// </summary>
    static float FootTop(G g) => g.InteriorBottom - 14;

    /// <summary>
    /// Both rings run from x 13 to 117, 2 px past the outer glass on each side, so they read as
    /// wrapped around the tube. The upper one sits at y 42 to 48, clear of the lip and above the
    /// liquid, which starts at 90.
    /// </summary>
    static void GoldRings(SKCanvas c, G g, TubeSkin s)
    {
        Metal.Gold.Band(c, 13, G.LipBottom + 12, 117, G.LipBottom + 18, 3);
        Metal.Gold.Band(c, 13, FootTop(g) - 4, 117, FootTop(g) + 2, 3);
    }

    /// <summary>
    /// Subtracting the interior from the outer shape leaves just the glass wall, so the pink to
    /// orange gradient tints the sides and bottom without colouring the area where liquid shows.
    /// </summary>
    static void SunsetGlow(SKCanvas c, G g, TubeSkin s)
    {
        using var outer = Tubes.Outer(s, g);
        using var inner = Tubes.Interior(s, g);
        using var wall = outer.Op(inner, SKPathOp.Difference);
        using var p = Shaded(Linear(0, G.LipBottom, 0, g.OuterBottom, [Hex(0xFF7EB3, 0.55f), Hex(0xFF9966, 0.5f), Hex(0xFFC857, 0.6f)]));
        c.DrawPath(wall, p);
    }

    /// <summary>
    /// Counts fifths of a layer upwards from the interior bottom, 14 px apart, with each fifth mark
    /// longer and heavier because it falls on a layer boundary. For capacity 1 the marks land at y
    /// 146, 132, 118, 104 and 90, and the one at 90 is major.
    /// </summary>
    static void LabTicks(SKCanvas c, G g, TubeSkin s)
    {
        using var major = Stroke(SKColors.White.A(0.9f), 2f);
        using var minor = Stroke(SKColors.White.A(0.7f), 1.3f);
        using var shade = Stroke(Hex(0x2E6F6A, 0.35f), 2f);
        for (var i = 0; i <= g.Capacity * 5; i++)
        {
            var y = g.InteriorBottom - i * (G.LayerHeight / 5f);
            // Drops the mark at i = 0, which would lie on the bottom itself; the next one, 14 px
            // up, passes the 12 px limit. The 1 px slack at the top keeps the mark at LiquidTop
            // even if float rounding puts it slightly above 90.
            if (y < G.LiquidTop - 1 || y > g.InteriorBottom - 12) continue;
            var isMajor = i % 5 == 0;
            var x0 = isMajor ? 86f : 95f;
            // The dark line goes first and 1 px lower, so the white mark drawn over it keeps a
            // contrasting lower edge on pale glass.
            c.DrawLine(x0, y + 1, 104, y + 1, shade);
            c.DrawLine(x0, y, 104, y, isMajor ? major : minor);
        }
    }

    /// <summary>
    /// Draws the collar band itself and leaves the cup shape, its shadow and its shine to Foot,
    /// supplying just the silver fill as the paint callback.
    /// </summary>
    static void ChromeFoot(SKCanvas c, G g, TubeSkin s)
    {
        Metal.Silver.Band(c, 12, G.LipBottom + 4, 118, G.LipBottom + 12, 3);
        Foot(c, g, s, p => Metal.Silver.Fill(c, p));
    }

    /// <summary>A cup that holds the rounded bottom, from just above the curve to below the glass.</summary>
    static void Foot(SKCanvas c, G g, TubeSkin s, Action<SKPath> paint)
    {
        // The cup stands 3 px outside the glass on the sides and bottom. Its radius is
        // BottomRadius + 9 because Tubes.Outer already uses BottomRadius + 6, and adding the same
        // 3 px keeps the two curves parallel. The path belongs to this method and is disposed on
        // return, so the callback must not keep it.
        using var cup = RoundedBottomRect(G.OuterLeft - 3, FootTop(g), G.OuterRight + 3, g.OuterBottom + 3, s.BottomRadius + 9);
        Shadow(c, cup, 0, 2, 2, SKColors.Black.A(0.3f));
        paint(cup);
        // The shine line comes after the callback, since the callback's fill would cover it.
        using var p = Stroke(SKColors.White.A(0.6f), 1.3f);
        c.DrawLine(G.OuterLeft + 2, FootTop(g) + 2, G.OuterRight - 2, FootTop(g) + 2, p);
    }

    /// <summary>
    /// Two vertical cuts at x 44 and 86, each 21 px from the centre line, split the front into
    /// three faces. A light line beside a dark one 1.5 px to its right makes each cut look like an
    /// edge.
    /// </summary>
    static void Facets(SKCanvas c, G g, TubeSkin s)
    {
        using var light = Stroke(SKColors.White.A(0.32f), 1.2f);
        using var dark = Stroke(Hex(0x0E5A33, 0.35f), 1.2f);
        // The height where the straight wall ends and the rounded bottom begins, for example 160 -
        // 22 = 138 at capacity 1. The cuts and side strips stop here because below it the glass
        // curves inwards and they would stick out.
        var bottom = g.InteriorBottom - s.BottomRadius;
        foreach (var x in new[] { 44f, 86f })
        {
            c.DrawLine(x, G.LipBottom + 2, x, bottom, light);
            c.DrawLine(x + 1.5f, G.LipBottom + 2, x + 1.5f, bottom, dark);
        }
        using var wall = Fill(Hex(0x2BAE66, 0.22f));
        c.DrawRect(G.OuterLeft + 1, G.LipBottom, 6, bottom - G.LipBottom, wall);
        c.DrawRect(G.OuterRight - 7, G.LipBottom, 6, bottom - G.LipBottom, wall);
    }

    /// <summary>
    /// Works in two steps: an amber fade inside the rounded bottom, then five hexagons on the neck,
    /// which stay above y 90 and so clear of the liquid.
    /// </summary>
    static void Honeycomb(SKCanvas c, G g, TubeSkin s)
    {
        // Heavy amber base and embossed cells on the neck.
        using var inner = Tubes.Interior(s, g);
        using (var foot = new SKPath())
        {
            // The rectangle spans the whole sprite width from the start of the curve downwards;
            // intersecting it with the interior gives it the rounded outline. The gradient starts
            // at zero opacity there, so the amber has no visible upper edge.
            foot.AddRect(new SKRect(0, g.InteriorBottom - s.BottomRadius, G.Width, g.Height));
            using var lens = foot.Op(inner, SKPathOp.Intersect);
            using var p = Shaded(Linear(0, g.InteriorBottom - s.BottomRadius, 0, g.InteriorBottom, [Hex(0xF2A93B, 0f), Hex(0xF2A93B, 0.35f)]));
            c.DrawPath(lens, p);
        }
        // Upper-row centres are 13 px apart, and the lower row is shifted by half of that, 6.5 px,
        // and dropped 11.5 px, so the cells nest like a honeycomb.
        var cells = new (float x, float y)[] { (52, 44), (65, 44), (78, 44), (58.5f, 55.5f), (71.5f, 55.5f) };
        foreach (var (x, y) in cells)
        {
            using var hex = Polygon(x, y, 6.6f, 6, 0);
            using (var p = Fill(Hex(0xFFD27A, 0.35f)))
                c.DrawPath(hex, p);
            using (var p = Stroke(Hex(0xFFF1C9, 0.85f), 1.2f))
                c.DrawPath(hex, p);
        }
    }

    /// <summary>
    /// Draws three 6 px squares on the neck at y 44, each with its blurred copy underneath, then
    /// traces the interior outline with dashes of 10 px and gaps of 8 px.
    /// </summary>
    static void ArcadePixels(SKCanvas c, G g, TubeSkin s)
    {
        using var p = Fill(Hex(0xFFE14F));
        using var glow = Fill(Hex(0xFFE14F, 0.6f)).Blurred(2.5f);
        var y = G.LipBottom + 14f;
        foreach (var x in new[] { 30f, 40f, 50f })
        {
            c.DrawRect(x, y, 6, 6, glow);
            c.DrawRect(x, y, 6, 6, p);
        }
        // A dashed inner line gives the arcade-cabinet look.
        using var dash = SKPathEffect.CreateDash([10f, 8f], 0);
        using var inner = Tubes.Interior(s, g);
        using var st = Stroke(Hex(0xFFE14F, 0.75f), 1.4f);
        st.PathEffect = dash;
        c.Save();
        // The interior path starts at y 15, behind the lip, so clipping from y 32 down removes its
        // top edge and leaves the dashes along the sides and bottom. Save and Restore keep this
        // clip from affecting the lip, which is painted next on the same canvas.
        c.ClipRect(new SKRect(0, G.LipBottom + 2, G.Width, g.Height));
        c.DrawPath(inner, st);
        c.Restore();
    }

    /// <summary>
    /// Takes just the bounds of the cup from Foot, because WoodBand builds its own rounded
    /// rectangle. For the 25 px high cup that gives corners of about 9.6 px instead of the cup's
    /// large bottom radius.
    /// </summary>
    static void WoodFoot(SKCanvas c, G g, TubeSkin s)
    {
        Foot(c, g, s, p =>
        {
            var b = p.Bounds;
            Tubes.WoodBand(c, b.Left, b.Top, b.Right, b.Bottom);
        });
    }

    /// <summary>
    /// Hangs a row of random icicles under the lip, then adds snowflakes as the capacity allows and
    /// a frosted fade at the bottom.
    /// </summary>
    static void Icicles(SKCanvas c, G g, TubeSkin s)
    {
        // The seed is a constant, and each pass draws length, width and then the step to the next
        // icicle. Adding or reordering draws changes the icicles that follow.
        var rng = new Rng(12);
        using var ice = Shaded(Linear(0, G.LipBottom - 4, 0, G.LipBottom + 16, [SKColors.White.A(0.95f), Hex(0xBFEFFF, 0.75f)]));
        using var edge = Stroke(Hex(0x5BB8E0, 0.6f), 1f);
        for (var x = 12f; x < 118; x += rng.Range(9, 14))
        {
            var len = rng.Range(6, 17);
            var w = rng.Range(5, 8);
            using var path = new SKPath();
            // The root lies at y 26, the lower edge of the thin lip that this skin uses, so the
            // icicles appear to grow from it. Both sides curve towards a tip between 6 and 17 px
            // below LipBottom.
            path.MoveTo(x - w / 2, G.LipBottom - 4);
            path.LineTo(x + w / 2, G.LipBottom - 4);
            path.QuadTo(x + w / 5, G.LipBottom + len * 0.6f, x, G.LipBottom + len);
            path.QuadTo(x - w / 5, G.LipBottom + len * 0.6f, x - w / 2, G.LipBottom - 4);
            c.DrawPath(path, ice);
            c.DrawPath(path, edge);
        }
        Snowflake(c, 98, g.InteriorBottom - 40, 7);
        // The first flake follows the bottom of the tube, while the next two sit at fixed heights
        // of 130 and 210. The checks keep them off short tubes: at capacity 1 the glass ends at
        // 168, so a flake at 210 would float below it.
        if (g.Capacity >= 2)
            Snowflake(c, 30, G.LiquidTop + 40, 5.5f);
        if (g.Capacity >= 3)
            Snowflake(c, 95, G.LiquidTop + 120, 5f);
        Frostline(c, g, s);
    }

    /// <summary>
    /// Fades from clear to 55% white over the last 30 px. The rectangle is as wide as the sprite,
    /// so the clip to the outer shape is what keeps the frost inside the rounded bottom.
    /// </summary>
    static void Frostline(SKCanvas c, G g, TubeSkin s)
    {
        using var outer = Tubes.Outer(s, g);
        c.Save();
        c.ClipPath(outer, SKClipOperation.Intersect, true);
        using var p = Shaded(Linear(0, g.OuterBottom - 30, 0, g.OuterBottom, [SKColors.White.A(0), SKColors.White.A(0.55f)]));
        c.DrawRect(0, g.OuterBottom - 30, G.Width, 30, p);
        c.Restore();
    }

    /// <summary>
    /// Six arms at 60 degree steps, each with two barbs that leave it at 55% of its length and turn
    /// about 40 degrees to either side. The alpha argument applies to the white pass and not to the
    /// blue outline.
    /// </summary>
    public static void Snowflake(SKCanvas c, float x, float y, float r, float alpha = 0.9f)
    {
        // Line width grows with the radius but never falls below 1.2 px: a radius of 7 gives about
        // 1.56, while a radius of 5 would give 1.11 and is raised to 1.2.
        using var p = Stroke(SKColors.White.A(alpha), Math.Max(1.2f, r / 4.5f));
        using var sh = Stroke(Hex(0x3A8FBF, 0.35f), Math.Max(1.2f, r / 4.5f) + 1.2f);
        // The wider blue outline is finished for the entire flake before the white pass begins;
        // drawing both per arm would lay blue over white near the centre.
        foreach (var paint in new[] { sh, p })
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3;
                float dx = MathF.Cos(a), dy = MathF.Sin(a);
                c.DrawLine(x, y, x + dx * r, y + dy * r, paint);
                var bx = x + dx * r * 0.55f;
                var by = y + dy * r * 0.55f;
                var a1 = a + 0.7f;
                var a2 = a - 0.7f;
                c.DrawLine(bx, by, bx + MathF.Cos(a1) * r * 0.35f, by + MathF.Sin(a1) * r * 0.35f, paint);
                c.DrawLine(bx, by, bx + MathF.Cos(a2) * r * 0.35f, by + MathF.Sin(a2) * r * 0.35f, paint);
            }
    }

    /// <summary>
    /// Three stars go on the neck and two into each layer. The larger one is on the right in even
    /// layers and on the left in odd ones, with the small one opposite, which makes a zigzag up the
    /// tube.
    /// </summary>
    static void Stars(SKCanvas c, G g, TubeSkin s)
    {
        var spots = new List<(float x, float y, float r)> { (96, G.LipBottom + 16, 7), (30, G.LipBottom + 28, 4.5f), (104, G.LipBottom + 40, 3.5f) };
        for (var i = 0; i < g.Capacity; i++)
        {
            var y = G.LiquidTop + i * G.LayerHeight;
            spots.Add((i % 2 == 0 ? 102 : 27, y + 30, i % 2 == 0 ? 5 : 4));
            spots.Add((i % 2 == 0 ? 26 : 103, y + 58, 3));
        }
        foreach (var (x, y, r) in spots)
        {
            // Limits stars to 12 px above the interior bottom. The lowest small star sits exactly
            // there, at 90 + 58 = 148 for capacity 1, and is kept because the comparison is
            // strict.
            if (y > g.InteriorBottom - 12) continue;
            using var star = Star(x, y, r, r * 0.45f, 5, -90, 0.6f);
            Glow(c, star, Hex(0xFFE58A, 0.8f), 2.5f);
            using (var p = Shaded(Radial(x, y - r * 0.3f, r * 1.2f, [Hex(0xFFFBE0), Hex(0xFFD54A), Hex(0xE89B12)])))
                c.DrawPath(star, p);
        }
    }

    /// <summary>
    /// Reuses the stripe painter and accent of the candy lip, so foot, neck and lip match.
    /// CandyStripes leaves the paths to its caller, hence the using declarations here.
    /// </summary>
    static void CandyFoot(SKCanvas c, G g, TubeSkin s)
    {
        using var band = RoundRect(12, FootTop(g) - 2, 118, FootTop(g) + 10, 5);
        Tubes.CandyStripes(c, band, s.Accent);
        using var neck = RoundRect(12, G.LipBottom + 8, 118, G.LipBottom + 15, 3.5f);
        Tubes.CandyStripes(c, neck, s.Accent);
    }

    /// <summary>
    /// Two identical riveted bands, 10 px high, joined by a strap on the right. The rivets sit on
    /// the middle line of each band and are drawn after it.
    /// </summary>
    static void CopperBands(SKCanvas c, G g, TubeSkin s)
    {
        void BandWithRivets(float y, float h)
        {
            Metal.Copper.Band(c, 11, y, 119, y + h, 2.5f);
            foreach (var x in new[] { 20f, 45f, 65f, 85f, 110f })
                Metal.Copper.Rivet(c, x, y + h / 2, 2.2f);
        }
        BandWithRivets(G.LipBottom + 6, 10);
        BandWithRivets(FootTop(g) - 2, 10);
        // Side strap joining the bands.
        using var strap = RoundRect(G.OuterRight - 6, G.LipBottom + 14, G.OuterRight + 1, FootTop(g), 2);
        // The strap overlaps each band by 2 px so that no gap shows at the joints. It still clears
        // the rivets at x 110: the upper ones end near y 43 and the strap begins at 44.
        Metal.Copper.Fill(c, strap, 0.8f);
    }

    /// <summary>
    /// Strokes the outer outline three times, from wide to narrow: a blurred 6 px halo, the 3 px
    /// colour line and a 1 px white core. Reversing the order would bury the narrow lines.
    /// </summary>
    static void RainbowRim(SKCanvas c, G g, TubeSkin s)
    {
        using var outer = Tubes.Outer(s, g);
        var colors = new[] { Hex(0xFF5E7E), Hex(0xFFB457), Hex(0xFFF06A), Hex(0x6BE38A), Hex(0x58C8FF), Hex(0xA37BFF), Hex(0xFF5E7E) };
        // The gradient runs 20 px past the glass, so the closing pink, which repeats the first
        // colour, is approached but not fully reached at the bottom edge. Both coloured strokes
        // share this shader, so it has to outlive their paints.
        using var shader = Linear(0, G.LipBottom, 0, g.OuterBottom + 20, colors);
        using (var p = Stroke(SKColors.White, 6f).Blurred(3f))
        {
            p.Shader = shader;
            // With a shader set, the paint's colour contributes just its opacity, so this line
            // dims the halo to 80% and does not whiten it.
            p.Color = SKColors.White.A(0.8f);
            c.DrawPath(outer, p);
        }
        using (var p = Stroke(SKColors.White, 3f))
        {
            p.Shader = shader;
            c.DrawPath(outer, p);
        }
        using (var p = Stroke(SKColors.White.A(0.8f), 1f))
            c.DrawPath(outer, p);
    }

    /// <summary>
    /// Tints a 7 px strip along each side with rainbow hues, marks the inner edges of the strips
    /// with thin lines and then adds sparkles. The left strip ends on the hue with which the right
    /// one begins.
    /// </summary>
    static void Prism(SKCanvas c, G g, TubeSkin s)
    {
        using var outer = Tubes.Outer(s, g);
        c.Save();
        // The strips are plain rectangles reaching down to OuterBottom, so without this clip their
        // lower corners would show outside the rounded bottom.
        c.ClipPath(outer, SKClipOperation.Intersect, true);
        var hues = new[] { Hex(0xFF8FB1, 0.5f), Hex(0xFFE27A, 0.5f), Hex(0x8AF0C8, 0.5f), Hex(0x8FC8FF, 0.5f), Hex(0xC9A2FF, 0.5f) };
        using (var p = Shaded(Linear(G.OuterLeft, 0, G.OuterLeft + 8, 0, [hues[0], hues[1], hues[2]])))
            c.DrawRect(G.OuterLeft, G.LipBottom, 7, g.OuterBottom - G.LipBottom, p);
        using (var p = Shaded(Linear(G.OuterRight - 8, 0, G.OuterRight, 0, [hues[2], hues[3], hues[4]])))
            c.DrawRect(G.OuterRight - 7, G.LipBottom, 7, g.OuterBottom - G.LipBottom, p);
        c.Restore();
        using (var st = Stroke(SKColors.White.A(0.3f), 1f))
        {
            c.DrawLine(G.OuterLeft + 7, G.LipBottom, G.OuterLeft + 7, g.InteriorBottom - s.BottomRadius, st);
            c.DrawLine(G.OuterRight - 7, G.LipBottom, G.OuterRight - 7, g.InteriorBottom - s.BottomRadius, st);
        }
        var glints = new List<(float x, float y, float r)> { (100, G.LipBottom + 10, 8), (31, g.InteriorBottom - 30, 6) };
        // This glint has a fixed height of 200, which is below the glass of a capacity 1 tube,
        // ending at 168, so it waits for at least three layers.
        if (g.Capacity >= 3) glints.Add((99, G.LiquidTop + 110, 5));
        foreach (var (x, y, r) in glints)
        {
            using var sp = Sparkle(x, y, r, 0.18f);
            Glow(c, sp, SKColors.White.A(0.8f), 2f);
            using var p = Fill(SKColors.White);
            c.DrawPath(sp, p);
        }
    }

    /// <summary>
    /// Paints the gold bands first, then the curls that hang from the upper band, and the gems last
    /// so that they lie on top of the gold.
    /// </summary>
    static void Filigree(SKCanvas c, G g, TubeSkin s)
    {
        Metal.Gold.Band(c, 12, FootTop(g) - 1, 118, FootTop(g) + 6, 3);
        Metal.Gold.Band(c, 12, G.LipBottom + 2, 118, G.LipBottom + 8, 3);
        using var scroll = new SKPath();
        // Two mirrored curls hanging from the collar.
        foreach (var dir in new[] { -1f, 1f })
        {
            // Multiplying each horizontal offset by dir mirrors one set of curves around the
            // centre line. The start, y 38, is the lower edge of the collar band, and the curls
            // reach 46 px to either side, still within the outer glass.
            var x0 = G.CenterX;
            var y0 = G.LipBottom + 8f;
            scroll.MoveTo(x0, y0);
            scroll.CubicTo(x0 + dir * 8, y0 + 14, x0 + dir * 26, y0 + 16, x0 + dir * 32, y0 + 6);
            scroll.CubicTo(x0 + dir * 36, y0 - 1, x0 + dir * 28, y0 - 2, x0 + dir * 26, y0 + 4);
            // The first curl ends at its inner hook, so the pen is lifted back to the outermost
            // joint to start the second, smaller curl as a separate contour.
            scroll.MoveTo(x0 + dir * 32, y0 + 6);
            scroll.CubicTo(x0 + dir * 38, y0 + 14, x0 + dir * 44, y0 + 12, x0 + dir * 46, y0 + 4);
        }
        // A 3.6 px dark stroke under a 2 px bright one leaves a rim of 0.8 px on each side, which
        // sets the scroll off from the purple glass.
        using (var p = Stroke(Metal.Gold.Edge.A(0.6f), 3.6f))
            c.DrawPath(scroll, p);
        using (var p = Stroke(Hex(0xFFD86B), 2f))
            c.DrawPath(scroll, p);
        Tubes.GemDot(c, G.CenterX, G.LipBottom + 14, 4, s.Accent);
        foreach (var x in new[] { 30f, 65f, 100f })
            Tubes.GemDot(c, x, FootTop(g) + 2.5f, 2.4f, Hex(0x3FA9F5));
    }

    /// <summary>
    /// Builds the stem from bottom to top along the left wall, carries it across the neck, and then
    /// puts leaves on the sampled points.
    /// </summary>
    static void Vine(SKCanvas c, G g, TubeSkin s)
    {
        var top = G.LipBottom + 2f;
        var bottom = (float)g.OuterBottom - 6;
        using var stem = new SKPath();
        var pts = new List<SKPoint>();
        for (var y = bottom; y >= top; y -= 4)
        {
            // Dividing by 70 gives one full wave per 70 px, the height of a layer, so x swings
            // between 14 and 24. Samples are 4 px apart; capacity 1 yields 33 of them, starting at
            // y 162.
            var t = (bottom - y) / 70f;
            pts.Add(new SKPoint(19 + 5 * MathF.Sin(t * MathF.PI * 2), y));
        }
        stem.MoveTo(pts[0]);
        for (var i = 1; i < pts.Count; i++) stem.LineTo(pts[i]);
        // The vine crosses the neck to the right side.
        stem.CubicTo(30, top - 2, 60, top + 14, 84, top + 8);
        using (var p = Stroke(Hex(0x2F7D32), 3.2f))
            c.DrawPath(stem, p);
        using (var p = Stroke(Hex(0x7CCB5A), 1.2f))
            c.DrawPath(stem, p);
        var rng = new Rng(19);
        // Takes each fifth sample, so leaves are 20 px apart. The integer division i / 5 goes 0,
        // 1, 2 and so on, which alternates the sides.
        for (var i = 2; i < pts.Count; i += 5)
        {
            var side = (i / 5) % 2 == 0 ? 1 : -1;
            // Angles turn clockwise because y points down. Thus -40 to -10 aims right and upwards,
            // and 190 to 220 aims left and upwards.
            Leaf(c, pts[i].X, pts[i].Y, side > 0 ? rng.Range(-40, -10) : rng.Range(190, 220), 11);
        }
        Leaf(c, 50, top + 10, -20, 10);
        // Sits at the exact end point of the stem's last curve, which covers the cut end of the
        // line.
        Leaf(c, 84, top + 8, 10, 12);
    }

    /// <summary>
    /// Draws the leaf along the x axis with its base at the origin, after moving and rotating the
    /// canvas, so x and y mark where it joins the stem. The shading turns with the leaf, and
    /// Restore undoes the transform for whatever is drawn next.
    /// </summary>
    public static void Leaf(SKCanvas c, float x, float y, float angleDeg, float len)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        using var leaf = new SKPath();
        leaf.MoveTo(0, 0);
        leaf.QuadTo(len * 0.5f, -len * 0.45f, len, 0);
        leaf.QuadTo(len * 0.5f, len * 0.45f, 0, 0);
        leaf.Close();
        using (var p = Shaded(Linear(0, -len * 0.4f, 0, len * 0.4f, [Hex(0x9BE36A), Hex(0x3E9B3A)])))
            c.DrawPath(leaf, p);
        using (var p = Stroke(Hex(0x1F5E22, 0.8f), 0.8f))
        {
            c.DrawPath(leaf, p);
            c.DrawLine(1, 0, len * 0.8f, 0, p);
        }
        c.Restore();
    }

    /// <summary>
    /// The lower left blossom follows the bottom of the tube, while those added by the checks have
    /// fixed heights of 152, 190 and 270. Without the checks the last would fall below a capacity 2
    /// glass, which ends at 238.
    /// </summary>
    static void Blossoms(SKCanvas c, G g, TubeSkin s)
    {
        var spots = new List<(float x, float y, float r)> { (100, G.LipBottom + 14, 9), (84, G.LipBottom + 8, 5.5f), (28, g.InteriorBottom - 24, 8) };
        if (g.Capacity >= 2) spots.Add((102, G.LiquidTop + 62, 6.5f));
        if (g.Capacity >= 3) spots.Add((27, G.LiquidTop + 100, 5.5f));
        if (g.Capacity >= 4) spots.Add((101, G.LiquidTop + 180, 7));
        foreach (var (x, y, r) in spots)
            Blossom(c, x, y, r);
    }

    /// <summary>
    /// Places five overlapping circles at 72 degree steps, the first pointing straight up. With r =
    /// 9 their centres are 4.95 px out and their radius is 4.32, so the flower reaches about 9.3
    /// px.
    /// </summary>
    public static void Blossom(SKCanvas c, float x, float y, float r)
    {
        using var petals = new SKPath();
        for (var i = 0; i < 5; i++)
        {
            var a = (-90 + i * 72) * MathF.PI / 180;
            var px = x + MathF.Cos(a) * r * 0.55f;
            var py = y + MathF.Sin(a) * r * 0.55f;
            petals.AddCircle(px, py, r * 0.48f);
        }
        Shadow(c, petals, 0, 1, 1.2f, Hex(0xA0305A, 0.3f));
        // All petals are in one path, so a single gradient centred on the flower shades them
        // together, white in the middle and pink at the tips.
        using (var p = Shaded(Radial(x, y, r, [Hex(0xFFFFFF), Hex(0xFFC2D6), Hex(0xFF8FB4)], [0f, 0.55f, 1f])))
            c.DrawPath(petals, p);
        using (var p = Stroke(Hex(0xE0648E, 0.6f), 0.8f))
            c.DrawPath(petals, p);
        using (var p = Fill(Hex(0xFFD24A)))
            c.DrawCircle(x, y, r * 0.22f, p);
    }
}
