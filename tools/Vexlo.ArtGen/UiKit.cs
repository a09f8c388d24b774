/*
 * Draws interface sprites with Skia and stores them as PNGs in an ArtSet. Generate is the entry
 * point: it takes a bitmap from a builder such as Panel or Button, or wraps a canvas painter such
 * as Coin or Gift in Render, and passes the result to art.Png with its path. The painters work
 * from back to front, with shadow and lower lip first and rims and highlights later, so the order
 * of the draw calls decides what stays visible. Nothing mutable is shared between them; they have
 * only the size constants and the Buttons palette in common. Coordinates are sprite pixels with y
 * growing downwards.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>
/// Interface pieces for the screens: rounded panels and candy buttons (9-slice), round icon buttons,
/// coins, stars, the gauge, gift boxes and small icons. All share one look: soft gradients, a white
/// rim, a darker lower lip for depth and a gloss on top.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Ends with a slash because file names are appended to it directly.
    /// </summary>
    public const string Dir = "Image/UI/";
    /// <summary>
    /// A 9-slice with these borders leaves a 64 px centre (192 - 2 * 64). The body's side margin of
    /// 14 plus its corner radius of 44 ends at 58, inside the 64 px border, so the rounding at the
    /// sides isn't stretched.
    /// </summary>
    public const int PanelSize = 192, PanelBorder = 64;
    /// <summary>
    /// The well's margin of 4 plus its radius of 24 is 28, which fits inside the 32 px border. A
    /// larger radius in PanelInner needs a larger border here.
    /// </summary>
    public const int InnerSize = 96, InnerBorder = 32;
    public const int ButtonW = 300, ButtonH = 130;
    /// <summary>
    /// Across the width, the 10 px margin and 40 px corner take 50 of the 56 px border, leaving 188
    /// px to stretch. Between top and bottom borders 34 px remain (130 - 40 - 56).
    /// </summary>
    public const int ButtonBorderX = 56, ButtonBorderTop = 40, ButtonBorderBottom = 56;
    public const int Round = 112;
    /// <summary>
    /// The border is half the height because both pills in the gauge end their round caps at x =
    /// 28: the frame is 2 + 26, the track 8 + 20. Changing GaugeH means changing GaugeBorder too.
    /// </summary>
    public const int GaugeW = 600, GaugeH = 56, GaugeBorder = 28;

    /// <param name="Gloss">How strong the shine over the face's upper half starts.</param>
    public sealed record ButtonColors(SKColor Top, SKColor Bottom, SKColor Lip, float Gloss = 0.55f);

    // the faces are deep and their shine soft, so a white word on them reads at 4.5:1
    public static readonly (string Name, ButtonColors Colors)[] Buttons =
    [
        ("primary", new(Hex(0x2E9446), Hex(0x1C7A34), Hex(0x135A25), 0.22f)),
        ("secondary", new(Hex(0x2F7FC4), Hex(0x1C63AE), Hex(0x134784), 0.22f)),
        ("danger", new(Hex(0xCC3646), Hex(0xB42535), Hex(0x861C2C), 0.22f)),
    ];

    /// <summary>
    /// The file names are the contract with whatever loads the sprites, so renaming one here
    /// changes the path it is stored under.
    /// </summary>
    public static void Generate(ArtSet art)
    {
        art.Png(Dir + "panel.png", Panel());
        art.Png(Dir + "panel_inner.png", PanelInner());
        // Each palette entry yields two files, for example btn_primary.png and
        // btn_primary_pressed.png, so adding an entry to Buttons is enough to get both states.
        foreach (var (name, colors) in Buttons)
        {
            art.Png(Dir + $"btn_{name}.png", Button(colors, false));
            art.Png(Dir + $"btn_{name}_pressed.png", Button(colors, true));
        }
        art.Png(Dir + "btn_close.png", RoundButton(Hex(0xFF6B7A), Hex(0xD9304A), Glyphs.Close));
        art.Png(Dir + "btn_back.png", RoundButton(Hex(0x7FC8FF), Hex(0x3A86E0), Glyphs.Back));
        art.Png(Dir + "icon_settings.png", RoundButton(Hex(0xB79CFF), Hex(0x7A58E0), Glyphs.Gear));
        art.Png(Dir + "icon_undo.png", RoundButton(Hex(0xFFC15E), Hex(0xF08A24), Glyphs.Undo));
        art.Png(Dir + "icon_add_tube.png", RoundButton(Hex(0x7CE38A), Hex(0x2FA84F), Glyphs.AddTube));
        art.Png(Dir + "icon_hint.png", RoundButton(Hex(0x8FD3FF), Hex(0x3A8FE0), Glyphs.Bulb));
        art.Png(Dir + "icon_sound_on.png", RoundButton(Hex(0x6FE3D6), Hex(0x1FA6A0), Glyphs.SoundOn));
        art.Png(Dir + "icon_sound_off.png", RoundButton(Hex(0xC9CED8), Hex(0x8C93A3), Glyphs.SoundOff));
        art.Png(Dir + "icon_vibration_on.png", RoundButton(Hex(0x6FE3D6), Hex(0x1FA6A0), Glyphs.VibrationOn));
        art.Png(Dir + "icon_vibration_off.png", RoundButton(Hex(0xC9CED8), Hex(0x8C93A3), Glyphs.VibrationOff));
        art.Png(Dir + "icon_shop.png", RoundButton(Hex(0xFF9BD0), Hex(0xE0479A), Glyphs.Bag));
        art.Png(Dir + "icon_calendar.png", RoundButton(Hex(0x8FB8FF), Hex(0x4E6FE8), Glyphs.Calendar));
        // Coin scales its measurements by the radius, so the big coin is the same drawing at
        // exactly twice the size: 36 and 32 become 72 and 64.
        art.Png(Dir + "icon_coin.png", Render(72, 72, c => Coin(c, 36, 36, 32)));
        art.Png(Dir + "icon_coin_big.png", Render(144, 144, c => Coin(c, 72, 72, 64)));
        art.Png(Dir + "star_filled.png", Render(96, 96, c => StarIcon(c, 48, 50, 44, true)));
        art.Png(Dir + "star_empty.png", Render(96, 96, c => StarIcon(c, 48, 50, 44, false)));
        art.Png(Dir + "star_big_filled.png", Render(256, 256, c => StarIcon(c, 128, 134, 118, true)));
        art.Png(Dir + "star_big_empty.png", Render(256, 256, c => StarIcon(c, 128, 134, 118, false)));
        art.Png(Dir + "gauge_frame.png", GaugeFrame());
        art.Png(Dir + "gauge_fill.png", GaugeFill());
        art.Png(Dir + "gift_closed.png", Render(200, 200, c => Gift(c, false)));
        art.Png(Dir + "gift_open.png", Render(200, 200, c => Gift(c, true)));
        art.Png(Dir + "icon_lock.png", Render(80, 80, Lock));
        // The dot's radius of 14 plus half of the 3 px rim reaches 15.5 from the centre at 18,
        // which leaves 2.5 px at the canvas edge for the soft shadow.
        art.Png(Dir + "red_dot.png", Render(36, 36, c =>
        {
            using var dot = Circle(18, 18, 14);
            Shadow(c, dot, 0, 1.5f, 1.5f, SKColors.Black.A(0.3f));
            // deep enough at its lightest for the white count on it (4.5:1)
            using (var p = Shaded(Radial(14, 13, 18, [Hex(0xD32A3A), Hex(0xB51828)])))
                c.DrawPath(dot, p);
            using (var p = Stroke(SKColors.White, 3))
                c.DrawPath(dot, p);
        }));
    }

    /// <summary>
    /// Body and face share their top edge at y = 10, but the body ends at 176 and the face at 168.
    /// The 8 px of body left uncovered form the panel's lower lip.
    /// </summary>
    static SKBitmap Panel() => Render(PanelSize, PanelSize, c =>
    {
        const float m = 14;
        using var body = RoundRect(m, m - 4, PanelSize - m, PanelSize - m - 2, 44);
        Shadow(c, body, 0, 6, 7, Hex(0x3A2A6E, 0.35f));
        using (var p = Fill(Hex(0xD9CCF5)))
            c.DrawPath(body, p);
        using var face = RoundRect(m, m - 4, PanelSize - m, PanelSize - m - 10, 44);
        using (var p = Shaded(Linear(0, m, 0, PanelSize - m, [Hex(0xFFFFFF), Hex(0xFBF8FF), Hex(0xF3EEFF)], [0f, 0.5f, 1f])))
            c.DrawPath(face, p);
        using (var p = Stroke(Hex(0xE6DDFA), 3))
        {
            // Lies 8 px inside the face on all four sides, and its radius is 8 less as well (44 -
            // 8 = 36), so the line runs parallel to the face's edge round the corners.
            using var inset = RoundRect(m + 8, m + 4, PanelSize - m - 8, PanelSize - m - 18, 36);
            c.DrawPath(inset, p);
        }
        using (var p = Stroke(Hex(0xB7A6E6), 2.5f))
            c.DrawPath(body, p);
    });

    static SKBitmap PanelInner() => Render(InnerSize, InnerSize, c =>
    {
        using var r = RoundRect(4, 4, InnerSize - 4, InnerSize - 4, 24);
        using (var p = Fill(Hex(0xEEE7FF)))
            c.DrawPath(r, p);
        // Makes an inner shadow: a blurred outline is drawn while clipped to the shape, so only
        // its inward half shows. The clip is set before the shift of 3 px, so it stays in place
        // while the stroke moves down and the shade gathers under the top edge.
        c.Save();
        c.ClipPath(r, SKClipOperation.Intersect, true);
        using (var p = Stroke(Hex(0x8E78D6, 0.35f), 8).Blurred(4))
        {
            c.Translate(0, 3);
            c.DrawPath(r, p);
        }
        // Drops both clip and shift; without it the rim below would lose its outer half and sit 3
        // px too low.
        c.Restore();
        using (var p = Stroke(Hex(0xD3C6F5), 2))
            c.DrawPath(r, p);
    });

    /// <summary>
    /// Both states fill the same canvas and keep the lip's bottom at y = 120, so swapping one
    /// sprite for the other doesn't move the button's base.
    /// </summary>
    static SKBitmap Button(ButtonColors col, bool pressed) => Render(ButtonW, ButtonH, c =>
    {
        const float m = 10;
        // Pressing lowers the top by 8 and cuts the visible lip by the same 8, from 12 to 4. The
        // face therefore slides from 10..108 to 18..116 and stays 98 px high; change one number
        // and the other must follow.
        var depth = pressed ? 4f : 12f;
        var top = m + (pressed ? 8 : 0);
        var bottom = ButtonH - m;
        using var lip = RoundRect(m, top + 6, ButtonW - m, bottom, 40);
        Shadow(c, lip, 0, pressed ? 2 : 5, pressed ? 3 : 5, SKColors.Black.A(0.3f));
        using (var p = Fill(col.Lip))
            c.DrawPath(lip, p);
        using var face = RoundRect(m, top, ButtonW - m, bottom - depth, 40);
        var tint = pressed ? 0.1f : 0f;
        using (var p = Shaded(Linear(0, top, 0, bottom - depth, [col.Top.Darken(tint), col.Bottom.Darken(tint)])))
            c.DrawPath(face, p);
        // The shine covers the upper 48% of the face. Pressing takes 0.20 off its starting alpha,
        // so the palette's 0.22 drops to 0.02; a Gloss under 0.20 would turn negative here.
        using (var gloss = RoundRect(m + 18, top + 6, ButtonW - m - 18, top + (bottom - depth - top) * 0.48f, 22))
        using (var p = Shaded(Linear(0, top + 6, 0, top + (bottom - depth - top) * 0.48f, [SKColors.White.A(pressed ? col.Gloss - 0.20f : col.Gloss), SKColors.White.A(0.08f)])))
            c.DrawPath(gloss, p);
        using (var p = Stroke(SKColors.White.A(0.9f), 4))
            c.DrawPath(face, p);
        using (var p = Stroke(col.Lip.Darken(0.25f), 2))
            c.DrawPath(lip, p);
    });

    /// <summary>
    /// The glyph callback receives the canvas, the centre and a size, here 0.58 of the radius
    /// (about 26.7 px), and is drawn last so that the gloss and rim can't cover it.
    /// </summary>
    public static SKBitmap RoundButton(SKColor top, SKColor bottom, Action<SKCanvas, float, float, float> glyph) => Render(Round, Round, c =>
    {
        // The centre is raised by 3 to balance the lip, which hangs 6 px below the face. The face
        // starts at y = 7 and the lip ends at 105, leaving 7 px above and below on the 112 px
        // canvas.
        const float cx = Round / 2f, cy = Round / 2f - 3, r = 46;
        using var lip = Circle(cx, cy + 6, r);
        Shadow(c, lip, 0, 4, 4, SKColors.Black.A(0.3f));
        using (var p = Fill(bottom.Darken(0.25f)))
            c.DrawPath(lip, p);
        using var face = Circle(cx, cy, r);
        using (var p = Shaded(Linear(0, cy - r, 0, cy + r, [top, bottom])))
            c.DrawPath(face, p);
        using (var gloss = Ellipse(cx, cy - r * 0.5f, r * 0.68f, r * 0.36f))
        using (var p = Shaded(Linear(0, cy - r * 0.86f, 0, cy - r * 0.14f, [SKColors.White.A(0.6f), SKColors.White.A(0.05f)])))
            c.DrawPath(gloss, p);
        using (var p = Stroke(SKColors.White, 5))
            c.DrawPath(face, p);
        glyph(c, cx, cy + 1, r * 0.58f);
    });

    /// <summary>
    /// Paints at any centre and size, since offsets and stroke widths are fractions of r. The
    /// caller must leave room beyond r: the edge reaches 1.06 r below the centre, and its shadow
    /// further still.
    /// </summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        using var edge = Circle(cx, cy + r * 0.06f, r);
        Shadow(c, edge, 0, r * 0.06f, r * 0.06f, SKColors.Black.A(0.3f));
        using (var p = Fill(Hex(0xC9821E)))
            c.DrawPath(edge, p);
        // The face is 0.94 r and the edge sits 0.06 r lower, so their tops meet and the edge shows
        // only towards the bottom, 0.12 r thick there, or about 3.8 px at r = 32.
        using var face = Circle(cx, cy, r * 0.94f);
        using (var p = Shaded(Radial(cx - r * 0.3f, cy - r * 0.35f, r * 1.5f, [Hex(0xFFF3B0), Hex(0xFFCF3F), Hex(0xF0A21F)], [0f, 0.5f, 1f])))
            c.DrawPath(face, p);
        using (var p = Stroke(Hex(0xE8951C), r * 0.07f))
            c.DrawCircle(cx, cy, r * 0.74f, p);
        // Embossed drop, the game's mark.
        using var drop = Drop(cx, cy + r * 0.12f, r * 0.3f);
        using (var p = Fill(Hex(0xD9861A)))
        {
            // Only the dark copy of the drop is shifted down. The restore puts the bright drop
            // back in its own place, leaving a thin dark line beneath it that makes it look
            // raised.
            c.Save();
            c.Translate(0, r * 0.04f);
            c.DrawPath(drop, p);
            c.Restore();
        }
        using (var p = Shaded(Linear(0, cy - r * 0.4f, 0, cy + r * 0.45f, [Hex(0xFFFBE0), Hex(0xFFD85A)])))
            c.DrawPath(drop, p);
        // Angles run clockwise from the right, so 200 plus a sweep of 70 ends at 270, the top: the
        // glint lies on the upper left, on the same side as the centre of the face's gradient.
        using (var p = Stroke(Hex(0xFFF8D6), r * 0.06f))
            c.DrawArc(new SKRect(cx - r * 0.86f, cy - r * 0.86f, cx + r * 0.86f, cy + r * 0.86f), 200, 70, false, p);
        using (var p = Stroke(Hex(0xA8650F), r * 0.045f))
            c.DrawPath(edge, p);
    }

    public static void StarIcon(SKCanvas c, float cx, float cy, float r, bool filled)
    {
        using var star = Star(cx, cy, r, r * 0.5f, 5, -90, r * 0.16f);
        Shadow(c, star, 0, r * 0.07f, r * 0.06f, SKColors.Black.A(0.3f));
        // The outline is stroked before the fill, which then hides its inner half. About 0.08 r
        // stays visible around the star, half the stroke width.
        using (var p = Stroke(filled ? Hex(0xD98A0C) : Hex(0x8D8FA8), r * 0.16f))
            c.DrawPath(star, p);
        if (filled)
        {
            using (var p = Shaded(Linear(0, cy - r, 0, cy + r, [Hex(0xFFF07A), Hex(0xFFC21F), Hex(0xF59B0C)], [0f, 0.55f, 1f])))
                c.DrawPath(star, p);
            using var inner = Star(cx, cy + r * 0.04f, r * 0.6f, r * 0.3f, 5, -90, r * 0.08f);
            using (var p = Fill(Hex(0xFFE55A, 0.8f)))
                c.DrawPath(inner, p);
            Sheen(c, star, 0.7f, 0.42f);
        }
        else
        {
            using (var p = Shaded(Linear(0, cy - r, 0, cy + r, [Hex(0xD9DCE8), Hex(0xB4B8CC)])))
                c.DrawPath(star, p);
            // The empty star looks hollow through the same clipped inner shadow as PanelInner,
            // scaled by r. The clip must come before the translation, or it would move along with
            // the stroke.
            c.Save();
            c.ClipPath(star, SKClipOperation.Intersect, true);
            using (var p = Stroke(Hex(0x6E7290, 0.45f), r * 0.18f).Blurred(r * 0.07f))
            {
                c.Translate(0, r * 0.06f);
                c.DrawPath(star, p);
            }
            c.Restore();
        }
        using (var p = Stroke(SKColors.White.A(0.9f), r * 0.05f))
            c.DrawPath(star, p);
    }

    static SKBitmap GaugeFrame() => Render(GaugeW, GaugeH, c =>
    {
        // The radius is half of the pill's own height (52 / 2 = 26), which makes the ends full
        // half circles; the track below does the same with 40 / 2 = 20.
        using var outer = RoundRect(2, 2, GaugeW - 2, GaugeH - 2, (GaugeH - 4) / 2f);
        Shadow(c, outer, 0, 2, 2, SKColors.Black.A(0.25f));
        using (var p = Fill(SKColors.White))
            c.DrawPath(outer, p);
        using var track = RoundRect(8, 8, GaugeW - 8, GaugeH - 8, (GaugeH - 16) / 2f);
        using (var p = Fill(Hex(0x4A3F7A)))
            c.DrawPath(track, p);
        c.Save();
        c.ClipPath(track, SKClipOperation.Intersect, true);
        using (var p = Stroke(SKColors.Black.A(0.45f), 8).Blurred(3))
        {
            c.Translate(0, 3);
            c.DrawPath(track, p);
        }
        c.Restore();
        using (var p = Stroke(Hex(0xB7A6E6), 2))
            c.DrawPath(outer, p);
    });

    static SKBitmap GaugeFill() => Render(GaugeW, GaugeH, c =>
    {
        // Has the same bounds and radius as the track in GaugeFrame, so the fill covers the track
        // exactly when both sprites are laid over each other at the same size. Change the two
        // together.
        using var bar = RoundRect(8, 8, GaugeW - 8, GaugeH - 8, (GaugeH - 16) / 2f);
        using (var p = Shaded(Linear(0, 8, 0, GaugeH - 8, [Hex(0xFFE066), Hex(0xFFB020), Hex(0xF08A10)], [0f, 0.55f, 1f])))
            c.DrawPath(bar, p);
        c.Save();
        c.ClipPath(bar, SKClipOperation.Intersect, true);
        // Stripes start at x = -40 because they lean: that one begins left of the canvas at the
        // bottom but reaches x = 16..32 at the top. Starting at 0 would leave a gap in the upper
        // left.
        using (var p = Fill(SKColors.White.A(0.18f)))
            for (var x = -40f; x < GaugeW + 40; x += 36)
            {
                using var st = new SKPath();
                // A parallelogram 16 px wide whose top is shifted right by the full height, which
                // gives a 45 degree slant. With a step of 36 the gaps are 20 px, and the clip
                // trims the ends to the bar.
                st.AddPoly([new(x, GaugeH), new(x + 16, GaugeH), new(x + 16 + GaugeH, 0), new(x + GaugeH, 0)], true);
                c.DrawPath(st, p);
            }
        using (var gloss = RoundRect(18, 11, GaugeW - 18, 22, 6))
        using (var p = Fill(SKColors.White.A(0.55f)))
            c.DrawPath(gloss, p);
        c.Restore();
        using (var p = Stroke(Hex(0xC9700A), 1.5f))
            c.DrawPath(bar, p);
    });

    /// <summary>
    /// Open and closed share the box, lid and bow drawing. Opening adds the glow and rays behind
    /// them and moves the lid; the closed gift gets a highlight on the box instead.
    /// </summary>
    static void Gift(SKCanvas c, bool open)
    {
        var red = Hex(0xFF5C7A);
        var redDark = Hex(0xD6304F);
        const float cx = 100;
        if (open)
        {
            // The last colour stop has zero alpha at the circle's own radius, so the glow fades
            // out without a visible edge.
            using (var p = Shaded(Radial(cx, 86, 96, [Hex(0xFFF6B0, 0.95f), Hex(0xFFE066, 0.45f), Hex(0xFFE066, 0)], [0f, 0.45f, 1f])))
                c.DrawCircle(cx, 86, 96, p);
            for (var i = 0; i < 9; i++)
            {
                // Nine rays fan from -160 to -20 degrees, with i = 4 at -90, straight up because y
                // grows downwards. They start 40 px from the middle of the box's top edge and are
                // drawn before the lid and bow, which cover parts of them.
                var a = (-160 + i * 17.5f) * MathF.PI / 180;
                using var ray = Stroke(Hex(0xFFF3A0, 0.75f), 5);
                c.DrawLine(cx + MathF.Cos(a) * 40, 96 + MathF.Sin(a) * 40, cx + MathF.Cos(a) * 92, 96 + MathF.Sin(a) * 92, ray);
            }
        }
        using var box = RoundRect(30, 96, 170, 186, 12);
        Shadow(c, box, 0, 5, 5, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(30, 0, 170, 0, [redDark, red, redDark.Lighten(0.1f)], [0f, 0.45f, 1f])))
            c.DrawPath(box, p);
        using (var p = Shaded(Linear(0, 96, 0, 120, [SKColors.Black.A(0.25f), SKColors.Black.A(0)])))
            c.DrawRect(30, 96, 140, 24, p);
        using (var rib = RoundRect(cx - 13, 96, cx + 13, 186, 3))
            Metal.Gold.Fill(c, rib, 1.2f);
        using (var p = Stroke(redDark.Darken(0.3f), 2.5f))
            c.DrawPath(box, p);
        // Saved in both cases so that the single Restore after the bow always has a match.
        c.Save();
        if (open)
        {
            // Skia applies the later call to the points first: the lid turns 16 degrees
            // counter-clockwise about (100, 84), close to its middle, and is then moved left and
            // up. Swapping the calls would shift it along tilted axes.
            c.Translate(-12, -44);
            c.RotateDegrees(-16, cx, 84);
        }
        // Closed, the lid reaches y = 100 and so overlaps the box by 4 px, which hides the box's
        // top edge.
        using var lid = RoundRect(20, 70, 180, 100, 10);
        Shadow(c, lid, 0, 4, 4, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(0, 70, 0, 100, [red.Lighten(0.2f), red])))
            c.DrawPath(lid, p);
        using (var rib = RoundRect(cx - 15, 70, cx + 15, 100, 3))
            Metal.Gold.Fill(c, rib, 1.2f);
        using (var p = Stroke(redDark.Darken(0.3f), 2.5f))
            c.DrawPath(lid, p);
        // Bow on the lid.
        foreach (var dir in new[] { -1f, 1f })
        {
            // The sign of dir mirrors the loop about cx. Both loops start and end at (100, 70), a
            // joint that the knot drawn afterwards covers.
            using var loop = new SKPath();
            loop.MoveTo(cx, 70);
            loop.CubicTo(cx + dir * 12, 34, cx + dir * 52, 32, cx + dir * 46, 56);
            loop.CubicTo(cx + dir * 42, 72, cx + dir * 16, 74, cx, 70);
            loop.Close();
            Metal.Gold.Fill(c, loop, 1.6f);
        }
        using (var knot = Circle(cx, 66, 10))
            Metal.Gold.Fill(c, knot, 1.4f);
        c.Restore();
        if (!open)
            using (var p = Stroke(SKColors.White.A(0.6f), 3))
                c.DrawLine(40, 106, 40, 150, p);
    }

    /// <summary>The arch of a padlock 80 wide; its body is <see cref="LockBody"/>.</summary>
    internal static SKPath LockShackle()
    {
        // An open path, meant to be stroked rather than filled; the caller disposes it. Its legs
        // end at y = 40, 4 px below the top of LockBody, so the body has to be drawn after it to
        // hide the ends.
        var shackle = new SKPath();
        shackle.MoveTo(24, 40);
        shackle.LineTo(24, 28);
        // The upper half of a circle of radius 16 around (40, 26), from the left over the top to
        // the right. Passing false joins it to the left leg with a line instead of starting a new
        // contour.
        shackle.ArcTo(new SKRect(24, 10, 56, 42), 180, 180, false);
        shackle.LineTo(56, 40);
        return shackle;
    }

    internal static SKPath LockBody() => RoundRect(12, 36, 68, 74, 10);

    static void Lock(SKCanvas c)
    {
        using var shackle = LockShackle();
        // The same path is stroked twice, 10 px dark and then 5 px light, which leaves a dark
        // outline of 2.5 px on either side of the bar.
        using (var p = Stroke(Hex(0x7A8294), 10))
            c.DrawPath(shackle, p);
        using (var p = Stroke(Hex(0xD8DDE6), 5))
            c.DrawPath(shackle, p);
        using var body = LockBody();
        Shadow(c, body, 0, 3, 3, SKColors.Black.A(0.3f));
        Metal.Gold.Fill(c, body, 2);
        Sheen(c, body, 0.5f, 0.45f);
        using var hole = Circle(40, 52, 6);
        using (var p = Fill(Hex(0x6B4410)))
        {
            c.DrawPath(hole, p);
            // The slot overlaps the circle, which ends at y = 58, so the two read as one keyhole;
            // 37.5 centres its 5 px width on x = 40.
            c.DrawRect(37.5f, 54, 5, 10, p);
        }
    }
}
