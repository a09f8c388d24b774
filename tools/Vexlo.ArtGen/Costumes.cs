/*
 * Draws the costume shop's pictures with SkiaSharp and stores them in an ArtSet under fixed paths.
 * Generate drives everything: each private method builds one SKBitmap through Render, and art.Png
 * receives it with its path. Item pictures reuse art from elsewhere, namely bitmaps fetched with
 * art.Get, tubes from Preview.Tube and a screen from ContactSheet.Screen, so the ArtSet must be
 * able to supply what those need when Generate runs. Slots, day cards, tabs and icons are drawn
 * from scratch in pixel coordinates, so changing a picture size means moving the numbers inside
 * its drawing too.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>
/// Shop pictures: one per costume item ("Image/Costume/{type}/costume_{type}_{item}", type 1 stopper,
/// 2 tube, 3 background, item from 0), the three slot backgrounds, and the page tabs with their icons.
/// </summary>
public static class Costumes
{
    public const int ItemSize = 180;
    public const int SlotW = 220, SlotH = 240;
    /// <summary>
    /// The item number counts from 0 for each type, while stoppers and tube skins are numbered from
    /// 1 when drawn. Generate bridges the two, so stopper 1 ends up in costume_1_0.png; backgrounds
    /// use the same number on both sides.
    /// </summary>
    public static string ItemPath(int type, int item) => $"Image/Costume/{type}/costume_{type}_{item}.png";

    public static void Generate(ArtSet art)
    {
        for (var i = 0; i < Stoppers.All.Length; i++)
            art.Png(ItemPath(1, i), StopperItem(art, i + 1));
        for (var i = 0; i < TubeSkins.All.Length; i++)
            art.Png(ItemPath(2, i), TubeItem(art, i + 1));
        for (var k = 0; k < Backgrounds.Count; k++)
            art.Png(ItemPath(3, k), BackgroundItem(art, k));
        art.Png("Image/Costume/slot_locked.png", Slot(Hex(0xD9D6E6), Hex(0xBDB8D0), Hex(0x9A94B3), locked: true));
        art.Png("Image/Costume/slot_owned.png", Slot(Hex(0xFFFFFF), Hex(0xF1EBFF), Hex(0xB7A6E6), locked: false));
        art.Png("Image/Costume/slot_applied.png", Slot(Hex(0xE9FFE6), Hex(0xC8F5C6), Hex(0x3FBF5A), locked: false, applied: true));
        art.Png("Image/Costume/daily_open.png", DayCard(Hex(0xFFF6D8), Hex(0xFFE08A), Hex(0xE8A93A)));
        art.Png("Image/Costume/daily_done.png", DayCard(Hex(0xEFFBEF), Hex(0xCDEFD0), Hex(0x5DBE6E)));
        art.Png("Image/Costume/daily_received.png", Render(72, 72, Received));
        art.Png("Image/Costume/tab_on.png", Tab(true));
        art.Png("Image/Costume/tab_off.png", Tab(false));
        foreach (var (name, draw) in new (string, Action<SKCanvas, SKColor>)[]
                 {
                     ("gold", (c, col) => UiKit.Coin(c, 30, 30, 24)),
                     ("stopper", StopperIcon), ("cylinder", TubeIcon), ("background", PictureIcon),
                 })
        {
            art.Png($"Image/Costume/tab_icon_{name}_on.png", Render(60, 60, c => draw(c, Hex(0x7A58E0))));
            // The off icon is drawn afresh rather than taken from the on icon, because Greyed
            // disposes the bitmap it is given and the on icon has already been handed to the
            // ArtSet.
            art.Png($"Image/Costume/tab_icon_{name}_off.png", Greyed(Render(60, 60, c => draw(c, Hex(0x7A58E0)))));
        }
    }

    static SKBitmap StopperItem(ArtSet art, int n) => Render(ItemSize, ItemSize, c =>
    {
        // The stopper sitting in the mouth of a plain tube, cropped to the neck.
        var body = art.Get(Tubes.BodyPath(1, 4));
        var stopper = art.Get(Stoppers.Path(n));
        // From here to the outer Restore, one unit is 1.25 pixels and x = 0 is the middle of the
        // picture, so the 180 pixel height is 144 units.
        const float s = 1.25f;
        c.Save();
        c.Translate(ItemSize / 2f, 0);
        c.Scale(s);
        // Solves for the mouth height that puts the lower edge of the stopper bitmap at 160 / 1.25
        // - 34 = 94 units, or 117.5 pixels, whatever the stopper's height and anchor are. That
        // leaves the rest of the picture for the neck below it.
        var mouthY = (ItemSize - 20) / s - (Stoppers.Height - Stoppers.AnchorY) - 34;
        using (var clip = RoundRect(-G.Width / 2f, 0, G.Width / 2f, (ItemSize - 6) / s, 0))
        {
            // The clip cuts the tube body at its sides and at pixel 174. It has its own Save and
            // Restore so that it is gone before the stopper is drawn, which may then be wider than
            // the tube.
            c.Save();
            c.ClipPath(clip);
            using var fade = new SKPaint();
            c.DrawBitmap(body, -G.CenterX, mouthY - G.MouthY, fade);
            c.Restore();
        }
        // Body and stopper are both shifted by their own anchor, so the tube's mouth point and the
        // stopper's anchor land on the same spot, (0, mouthY).
        c.DrawBitmap(stopper, -Stoppers.AnchorX, mouthY - Stoppers.AnchorY);
        c.Restore();
        // Fade the cut-off neck out towards the bottom.
        using var p = Shaded(Linear(0, ItemSize - 40, 0, ItemSize, [SKColors.White.A(0), SKColors.White]));
        // DstOut multiplies what is already there by one minus the gradient's alpha, so only alpha
        // counts and the white is never seen. At y = 140 everything stays, at 160 half, at 180
        // nothing. It runs after Restore because its rectangle is in pixels.
        p.BlendMode = SKBlendMode.DstOut;
        c.DrawRect(0, ItemSize - 40, ItemSize, 40, p);
    });

    static SKBitmap TubeItem(ArtSet art, int skin) => Render(ItemSize, ItemSize, c =>
    {
        // Two tubes of the skin, one nearly full and one half full, slightly overlapping.
        var a = (skin * 5) % 12;
        var b = (skin * 5 + 3) % 12;
        using var left = Preview.Tube(art, skin, 4, [new(a), new(b), new(a)]);
        using var right = Preview.Tube(art, skin, 4, [new(b), new(b)]);
        // Fits the bitmap without its top Preview.Rise rows into 172 pixels. Drawing at y = 4 -
        // Rise * scale then pushes those rows above the 4 pixel margin, and the bottom edge lands
        // at 176.
        var scale = (ItemSize - 8f) / (left.Height - Preview.Rise);
        var w = left.Width * scale;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        using var p = new SKPaint { IsAntialias = true };
        // The right tube goes first so that the left one lies over it. The right starts 0.06 w
        // before the middle and the left ends 0.06 w after it, an overlap of 0.12 w.
        using (var img = SKImage.FromBitmap(right))
            c.DrawImage(img, SKRect.Create(ItemSize / 2f - w * 0.06f, 4 - Preview.Rise * scale, w, right.Height * scale), sampling, p);
        using (var img = SKImage.FromBitmap(left))
            c.DrawImage(img, SKRect.Create(ItemSize / 2f - w * 0.94f, 4 - Preview.Rise * scale, w, left.Height * scale), sampling, p);
    });

    static SKBitmap BackgroundItem(ArtSet art, int k) => Render(ItemSize, ItemSize, c =>
    {
        // The screen is stretched to exactly this size, so a screen with proportions other than
        // 104 to 170 would look squeezed. Centred, the frame spans 38 to 142 across and 5 to 175
        // down.
        const float w = 104, h = 170;
        var r = SKRect.Create((ItemSize - w) / 2f, (ItemSize - h) / 2f, w, h);
        using var frame = RoundRect(r.Left, r.Top, r.Right, r.Bottom, 14);
        Shadow(c, frame, 0, 3, 3, SKColors.Black.A(0.3f));
        using var screen = ContactSheet.Screen(art, k);
        c.Save();
        c.ClipPath(frame, SKClipOperation.Intersect, true);
        using (var img = SKImage.FromBitmap(screen))
        using (var p = new SKPaint { IsAntialias = true })
            c.DrawImage(img, r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), p);
        c.Restore();
        // The border is stroked only after the clip is lifted; otherwise the outer half of its 5
        // pixels would be cut away.
        using (var p = Stroke(SKColors.White, 5))
            c.DrawPath(frame, p);
    });

    static SKBitmap Slot(SKColor top, SKColor bottom, SKColor edge, bool locked, bool applied = false) => Render(SlotW, SlotH, c =>
    {
        // The raised look comes from two stacked shapes: the lip in the edge colour ends at 234
        // and the face drawn over it at 226, so 8 pixels of edge show below.
        using var lip = RoundRect(8, 12, SlotW - 8, SlotH - 6, 30);
        Shadow(c, lip, 0, 3, 4, SKColors.Black.A(0.25f));
        using (var p = Fill(edge))
            c.DrawPath(lip, p);
        using var face = RoundRect(8, 6, SlotW - 8, SlotH - 14, 30);
        using (var p = Shaded(Linear(0, 6, 0, SlotH - 14, [top, bottom])))
            c.DrawPath(face, p);
        using (var p = Stroke(SKColors.White, 4))
            c.DrawPath(face, p);
        if (applied)
        {
            using var badge = Circle(SlotW - 34, 32, 20);
            using (var p = Fill(Hex(0x3FBF5A)))
                c.DrawPath(badge, p);
            using (var p = Stroke(SKColors.White, 4))
            {
                c.DrawPath(badge, p);
                using var tick = new SKPath();
                tick.MoveTo(SlotW - 44, 32);
                tick.LineTo(SlotW - 37, 40);
                tick.LineTo(SlotW - 24, 24);
                p.StrokeWidth = 5;
                c.DrawPath(tick, p);
            }
        }
        // The lock shares the upper right corner with the applied badge and would be drawn over
        // it. Generate never asks for both at once.
        if (locked)
        {
            c.Save();
            c.Translate(SlotW - 62, 10);
            // LockSmall draws in the coordinates of the UiKit lock, so it is moved and shrunk
            // here. Its keyhole at (40, 54) lands at 158 + 24 = 182 across and 10 + 32.4 = 42.4
            // down.
            c.Scale(0.6f);
            LockSmall(c);
            c.Restore();
        }
    });

    /// <summary>
    /// The border has to cover the rounded corners, or stretching would distort them. The deepest
    /// is the lower corner of the face, whose curve starts 12 + 36 = 48 pixels from the bottom, so
    /// 52 clears it and leaves a 56 pixel middle to stretch.
    /// </summary>
    public const int DaySize = 160, DayBorder = 52;

    /// <summary>A day card of the reward track, stretchable (9-slice, <see cref="DayBorder"/> each side).</summary>
    static SKBitmap DayCard(SKColor top, SKColor bottom, SKColor edge) => Render(DaySize, DaySize, c =>
    {
        using var lip = RoundRect(6, 10, DaySize - 6, DaySize - 4, 36);
        Shadow(c, lip, 0, 3, 4, SKColors.Black.A(0.22f));
        using (var p = Fill(edge))
            c.DrawPath(lip, p);
        using var face = RoundRect(6, 4, DaySize - 6, DaySize - 12, 36);
        using (var p = Shaded(Linear(0, 4, 0, DaySize - 12, [top, bottom])))
            c.DrawPath(face, p);
        using (var p = Stroke(SKColors.White, 4))
            c.DrawPath(face, p);
    });

    /// <summary>The green tick badge on a collected day.</summary>
    static void Received(SKCanvas c)
    {
        // With half of the 4 pixel rim the badge reaches from 5 - 2 = 3 down to 65 + 2 = 67 of 72
        // pixels, which leaves space below for the shadow.
        using var badge = Circle(36, 35, 30);
        Shadow(c, badge, 0, 2, 2, SKColors.Black.A(0.3f));
        using (var p = Shaded(Linear(0, 5, 0, 65, [Hex(0x7CE38A), Hex(0x2FA84F)])))
            c.DrawPath(badge, p);
        using (var p = Stroke(SKColors.White, 4))
            c.DrawPath(badge, p);
        using var tick = new SKPath();
        tick.MoveTo(22, 36);
        tick.LineTo(32, 46);
        tick.LineTo(51, 25);
        using (var p = Stroke(SKColors.White, 7))
        {
            p.StrokeCap = SKStrokeCap.Round;
            p.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(tick, p);
        }
    }

    static void LockSmall(SKCanvas c)
    {
        using var shackle = UiKit.LockShackle();
        using (var p = Stroke(Hex(0x6E6888), 10))
            c.DrawPath(shackle, p);
        using var body = UiKit.LockBody();
        using (var p = Fill(Hex(0x8C86A6)))
            c.DrawPath(body, p);
        using (var p = Fill(Hex(0x5A5474)))
            c.DrawCircle(40, 54, 6, p);
    }

    /// <summary>
    /// Both shapes run down to the last pixel row, so a tab ends flush with its picture and the
    /// lower half of its bottom outline falls outside. The selected tab is larger, and its shadow
    /// is shifted up, towards the edge that stays visible.
    /// </summary>
    static SKBitmap Tab(bool on) => on
        ? Render(150, 80, c =>
        {
            using var r = RoundedTop(4, 4, 146, 80, 24);
            Shadow(c, r, 0, -1, 3, SKColors.Black.A(0.2f));
            using (var p = Shaded(Linear(0, 4, 0, 80, [SKColors.White, Hex(0xF5F0FF)])))
                c.DrawPath(r, p);
            using (var p = Stroke(Hex(0xB7A6E6), 2.5f))
                c.DrawPath(r, p);
        })
        : Render(135, 71, c =>
        {
            using var r = RoundedTop(4, 6, 131, 71, 20);
            using (var p = Shaded(Linear(0, 6, 0, 71, [Hex(0xC9BDF0), Hex(0xAE9FE0)])))
                c.DrawPath(r, p);
            using (var p = Stroke(Hex(0x9483CC), 2))
                c.DrawPath(r, p);
        });

    /// <summary>
    /// Runs clockwise from the lower left corner, each arc continuing the same contour. Unlike
    /// RoundedBottomRect it doesn't limit the radius, so the caller must keep it within half the
    /// width and the full height. The caller disposes the path.
    /// </summary>
    static SKPath RoundedTop(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.MoveTo(l, b);
        p.LineTo(l, t + radius);
        p.ArcTo(new SKRect(l, t, l + 2 * radius, t + 2 * radius), 180, 90, false);
        p.LineTo(r - radius, t);
        p.ArcTo(new SKRect(r - 2 * radius, t, r, t + 2 * radius), 270, 90, false);
        p.LineTo(r, b);
        p.Close();
        return p;
    }

    static void StopperIcon(SKCanvas c, SKColor col)
    {
        using var cap = new SKPath();
        cap.MoveTo(12, 46);
        cap.LineTo(12, 32);
        // The control points lie at y = 10, but the curve itself only rises to (32 + 30 + 30 + 32)
        // / 8 = 15.5.
        cap.CubicTo(12, 10, 48, 10, 48, 32);
        cap.LineTo(48, 46);
        cap.Close();
        using (var p = Shaded(Linear(0, 12, 0, 46, [Hex(0xFF8A8E), Hex(0xE8343C)])))
            c.DrawPath(cap, p);
        using (var p = Stroke(Hex(0x8E1318), 2.5f))
            c.DrawPath(cap, p);
        using (var p = Fill(SKColors.White.A(0.6f)))
            c.DrawOval(24, 24, 6, 4, p);
        // Drawn last so that it hides the outline along the cap's flat lower edge at y = 46.
        using var band = RoundRect(8, 44, 52, 52, 3);
        using (var p = Fill(Hex(0xB91F28)))
            c.DrawPath(band, p);
    }

    static void TubeIcon(SKCanvas c, SKColor col)
    {
        using var tube = RoundedBottomRect(20, 10, 40, 54, 10);
        using (var p = Fill(Hex(0xDFF0FF)))
            c.DrawPath(tube, p);
        // Liquid and glass share sides, bottom and radius, so their curves coincide; the glass
        // outline is drawn afterwards to cover the liquid's edge. Changing one shape means
        // changing the other.
        using var liquid = RoundedBottomRect(20, 28, 40, 54, 10);
        using (var p = Shaded(Linear(0, 28, 0, 54, [Hex(0x31BEDC), Hex(0x4358A4)])))
            c.DrawPath(liquid, p);
        using (var p = Stroke(Hex(0x4B5A8A), 2.5f))
            c.DrawPath(tube, p);
        using var lip = RoundRect(15, 6, 45, 12, 3);
        using (var p = Fill(Hex(0xB9DDF5)))
            c.DrawPath(lip, p);
        using (var p = Stroke(Hex(0x4B5A8A), 2.5f))
            c.DrawPath(lip, p);
    }

    static void PictureIcon(SKCanvas c, SKColor col)
    {
        using var frame = RoundRect(8, 12, 52, 50, 7);
        using (var p = Shaded(Linear(0, 12, 0, 50, [Hex(0x8FD3FF), Hex(0xE3C9FF)])))
            c.DrawPath(frame, p);
        c.Save();
        // Keeps the square-cornered hill inside the rounded frame. The outline waits until after
        // Restore so that its full width is kept.
        c.ClipPath(frame, SKClipOperation.Intersect, true);
        using (var p = Fill(Hex(0x6CC067)))
        {
            using var hill = new SKPath();
            hill.MoveTo(8, 50);
            hill.QuadTo(22, 28, 36, 42);
            hill.QuadTo(46, 34, 52, 40);
            hill.LineTo(52, 50);
            hill.Close();
            c.DrawPath(hill, p);
        }
        using (var p = Fill(Hex(0xFFE066)))
            c.DrawCircle(40, 24, 5, p);
        c.Restore();
        using (var p = Stroke(Hex(0x4B5A8A), 2.5f))
            c.DrawPath(frame, p);
    }

    /// <summary>
    /// Takes over src and disposes it, so callers must pass a bitmap nobody else needs. The result
    /// is a new bitmap of the same size.
    /// </summary>
    static SKBitmap Greyed(SKBitmap src)
    {
        var dst = NewBitmap(src.Width, src.Height);
        using var c = new SKCanvas(dst);
        // Each row gives one output channel from red, green, blue, alpha and an offset. All three
        // colour rows use the same weights, which removes the hue; the larger blue offset tints
        // the grey, so black becomes (20, 20, 36). Opacity drops to 85 percent, and transparent
        // pixels stay transparent.
        float[] m =
        [
            0.25f, 0.55f, 0.12f, 0, 20,
            0.25f, 0.55f, 0.12f, 0, 20,
            0.25f, 0.55f, 0.12f, 0, 36,
            0, 0, 0, 0.85f, 0,
        ];
        // The offsets are written on a 0 to 255 scale, but the filter works with 0 to 1. Only
        // entries 4, 9 and 14 need converting, as the alpha row has no offset.
        for (var i = 0; i < 3; i++) m[i * 5 + 4] /= 255f;
        using var p = new SKPaint { ColorFilter = SKColorFilter.CreateColorMatrix(m) };
        c.DrawBitmap(src, 0, 0, p);
        src.Dispose();
        return dst;
    }
}
