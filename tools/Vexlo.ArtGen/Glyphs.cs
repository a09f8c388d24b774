/*
 * Builds button symbols as vector shapes and paints them in white with a soft shadow onto the
 * caller's canvas. Each public method lays out its shape in fractions of r around (cx, cy) and
 * hands it to Paint, directly or through Lines, which first turns an open path into an outline.
 * Parts are mostly merged or cut with path operations before painting, so that a symbol casts one
 * shadow and its holes show whatever is already on the canvas. The button face therefore has to be
 * drawn first. Intermediate paths are disposed where they are made.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>White symbols for the round buttons, drawn into a circle of radius r around (cx, cy).</summary>
public static class Glyphs
{
    static void Paint(SKCanvas c, SKPath fill)
    {
        // The offset and blur are in canvas units, not fractions of r, so small symbols get a
        // relatively heavier shadow. A second Paint call also casts its shadow onto whatever the
        // first one drew, which is why overlapping parts are better joined beforehand.
        Shadow(c, fill, 0, 3, 1.5f, SKColors.Black.A(0.28f));
        using var p = Fill(SKColors.White);
        c.DrawPath(fill, p);
    }

    static void Lines(SKCanvas c, SKPath path, float width)
    {
        using var f = StrokeToPath(path, width);
        Paint(c, f);
    }

    public static void Close(SKCanvas c, float cx, float cy, float r)
    {
        using var x = new SKPath();
        // The arms end 0.62 r away on both axes, about 0.88 r from the centre, and the round caps
        // add 0.18 r, so the cross reaches just past r.
        var d = r * 0.62f;
        x.MoveTo(cx - d, cy - d); x.LineTo(cx + d, cy + d);
        x.MoveTo(cx + d, cy - d); x.LineTo(cx - d, cy + d);
        Lines(c, x, r * 0.36f);
    }

    public static void Back(SKCanvas c, float cx, float cy, float r)
    {
        using var a = new SKPath();
        a.MoveTo(cx + r * 0.7f, cy);
        // The shaft stops 0.1 r short of the tip at -0.65 r, so that its round cap stays inside
        // the arrow head instead of blunting the point.
        a.LineTo(cx - r * 0.55f, cy);
        a.MoveTo(cx - r * 0.05f, cy - r * 0.6f);
        a.LineTo(cx - r * 0.65f, cy);
        a.LineTo(cx - r * 0.05f, cy + r * 0.6f);
        Lines(c, a, r * 0.32f);
    }

    public static void Gear(SKCanvas c, float cx, float cy, float r)
    {
        using var teeth = new SKPath();
        const int n = 8;
        for (var i = 0; i < n; i++)
        {
            c.Save();
            var a = i * 360f / n;
            // Each tooth starts upright and is then turned about the centre in 45 degree steps. It
            // reaches inwards to 0.5 r, well inside the 0.72 r ring, so the union leaves no gap at
            // its foot.
            using var tooth = RoundRect(cx - r * 0.2f, cy - r * 0.98f, cx + r * 0.2f, cy - r * 0.5f, r * 0.08f);
            using var rot = Transformed(tooth, SKMatrix.CreateRotationDegrees(a, cx, cy));
            teeth.AddPath(rot);
            c.Restore();
        }
        using var ring = Circle(cx, cy, r * 0.72f);
        using var body = teeth.Op(ring, SKPathOp.Union);
        using var hole = Circle(cx, cy, r * 0.3f);
        // The hole is cut last, after teeth and ring have become one shape, and lets the button
        // show through.
        using var gear = body.Op(hole, SKPathOp.Difference);
        Paint(c, gear);
    }

    public static void Undo(SKCanvas c, float cx, float cy, float r)
    {
        // Three quarters of a circle, open at the upper left, with the arrow head at that end pointing back.
        var rr = r * 0.62f;
        var oy = cy + r * 0.08f;
        using var arc = new SKPath();
        // Starts at 215 degrees, the upper left, and sweeps 250 clockwise to 465, the same as 105,
        // just left of the bottom. The 110 degrees in between stay open. The butt cap ends the
        // line flat, so nothing bulges out around the arrow head.
        arc.AddArc(new SKRect(cx - rr, oy - rr, cx + rr, oy + rr), 215, 250);
        using var stroke = StrokeToPath(arc, r * 0.28f, SKStrokeCap.Butt);
        // The arc's start point, where the head sits. The cosine is about -0.82 and the sine
        // -0.57, so it lies left of and above the centre, and the reversed tangent (-0.57, 0.82)
        // points down and to the left.
        var a = 215f * MathF.PI / 180;
        var hx = cx + rr * MathF.Cos(a);
        var hy = oy + rr * MathF.Sin(a);
        // Tangent at the start of the arc points against the drawing direction.
        var tx = MathF.Sin(a);
        var ty = -MathF.Cos(a);
        // Outward direction at the same point, at right angles to the tangent; the head's base is
        // laid out along it, 0.4 r to each side.
        var nx = MathF.Cos(a);
        var ny = MathF.Sin(a);
        var len = r * 0.56f;
        var half = r * 0.4f;
        var head = new SKPath();
        // The tip lies 0.56 r ahead of the arc, and the base is set back 2 canvas units into it,
        // so that the two shapes overlap and the union joins them without a seam.
        head.AddPoly([
            new(hx + tx * len, hy + ty * len),
            new(hx + nx * half - tx * 2, hy + ny * half - ty * 2),
            new(hx - nx * half - tx * 2, hy - ny * half - ty * 2),
        ], true);
        // Rounded disposes head, which is why head itself has no using.
        using var headR = Rounded(head, r * 0.06f);
        using var all = stroke.Op(headR, SKPathOp.Union);
        Paint(c, all);
    }

    /// <summary>A light bulb: round glass over a narrow neck and a ribbed base.</summary>
    public static void Bulb(SKCanvas c, float cx, float cy, float r)
    {
        // The glass sits above the middle to balance the base: the bulb runs from 0.74 r above cy
        // to 0.86 r below. The neck starts inside the glass, so both merge, while gaps of 0.06 r
        // before each rib let the button show as dark lines.
        var gy = cy - r * 0.22f;
        using var glass = Circle(cx, gy, r * 0.52f);
        using var neck = RoundRect(cx - r * 0.26f, gy + r * 0.2f, cx + r * 0.26f, cy + r * 0.5f, r * 0.08f);
        using var top = glass.Op(neck, SKPathOp.Union);
        using var base1 = RoundRect(cx - r * 0.25f, cy + r * 0.56f, cx + r * 0.25f, cy + r * 0.68f, r * 0.06f);
        using var base2 = RoundRect(cx - r * 0.17f, cy + r * 0.74f, cx + r * 0.17f, cy + r * 0.86f, r * 0.06f);
        using var ribs = base1.Op(base2, SKPathOp.Union);
        using var all = top.Op(ribs, SKPathOp.Union);
        Paint(c, all);
    }

    public static void AddTube(SKCanvas c, float cx, float cy, float r)
    {
        // Moves the tube left to make room for the plus badge on the right, which is drawn last
        // and slightly covers the tube's edge.
        var tx = cx - r * 0.2f;
        using var tube = RoundedBottomRect(tx - r * 0.32f, cy - r * 0.85f, tx + r * 0.32f, cy + r * 0.9f, r * 0.32f);
        using var lip = RoundRect(tx - r * 0.46f, cy - r * 0.98f, tx + r * 0.46f, cy - r * 0.72f, r * 0.1f);
        using var body = tube.Op(lip, SKPathOp.Union);
        Paint(c, body);
        // Painted on top of the white body rather than cut out of it. It is 0.12 r narrower on
        // each side and ends 0.14 r higher, and that margin is what reads as the glass wall.
        using var liquid = RoundedBottomRect(tx - r * 0.2f, cy + r * 0.05f, tx + r * 0.2f, cy + r * 0.76f, r * 0.2f);
        using (var p = Fill(Hex(0x2FA84F)))
            c.DrawPath(liquid, p);
        var px = cx + r * 0.52f;
        var py = cy + r * 0.42f;
        using var plusBg = Circle(px, py, r * 0.42f);
        using (var p = Fill(Hex(0xFFC21F)))
            c.DrawPath(plusBg, p);
        using (var p = Stroke(SKColors.White, r * 0.1f))
            c.DrawPath(plusBg, p);
        using var plus = new SKPath();
        plus.MoveTo(px - r * 0.2f, py); plus.LineTo(px + r * 0.2f, py);
        plus.MoveTo(px, py - r * 0.2f); plus.LineTo(px, py + r * 0.2f);
        using (var p = Stroke(SKColors.White, r * 0.12f))
            c.DrawPath(plus, p);
    }

    static SKPath Speaker(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddPoly([
            new(cx - r * 0.85f, cy - r * 0.3f), new(cx - r * 0.45f, cy - r * 0.3f), new(cx + r * 0.05f, cy - r * 0.75f),
            new(cx + r * 0.05f, cy + r * 0.75f), new(cx - r * 0.45f, cy + r * 0.3f), new(cx - r * 0.85f, cy + r * 0.3f),
        ], true);
        // Rounded takes over the polygon and disposes it; the caller owns what comes back.
        return Rounded(p, r * 0.1f);
    }

    public static void SoundOn(SKCanvas c, float cx, float cy, float r)
    {
        using var sp = Speaker(cx - r * 0.1f, cy, r);
        Paint(c, sp);
        using var waves = new SKPath();
        // Both arcs run from -50 to 50 degrees, so they open around the right-hand side. AddArc
        // begins a new contour each time, which keeps the waves from being joined by a line.
        waves.AddArc(new SKRect(cx - r * 0.25f, cy - r * 0.4f, cx + r * 0.55f, cy + r * 0.4f), -50, 100);
        waves.AddArc(new SKRect(cx - r * 0.35f, cy - r * 0.8f, cx + r * 0.95f, cy + r * 0.8f), -50, 100);
        Lines(c, waves, r * 0.16f);
    }

    public static void SoundOff(SKCanvas c, float cx, float cy, float r)
    {
        using var sp = Speaker(cx - r * 0.2f, cy, r);
        Paint(c, sp);
        using var x = new SKPath();
        // The cross spans 0.27 r to 0.83 r right of the centre. The speaker is moved 0.2 r to the
        // left, twice as far as in SoundOn, so its cone ends at -0.15 r and the two stay apart.
        var ox = cx + r * 0.55f;
        var d = r * 0.28f;
        x.MoveTo(ox - d, cy - d); x.LineTo(ox + d, cy + d);
        x.MoveTo(ox + d, cy - d); x.LineTo(ox - d, cy + d);
        Lines(c, x, r * 0.17f);
    }

    static SKPath Phone(float cx, float cy, float r)
    {
        using var body = RoundRect(cx - r * 0.36f, cy - r * 0.72f, cx + r * 0.36f, cy + r * 0.72f, r * 0.14f);
        using var screen = RoundRect(cx - r * 0.24f, cy - r * 0.52f, cx + r * 0.24f, cy + r * 0.4f, r * 0.05f);
        // The screen is a real hole, so the button shows through it. It leaves a 0.2 r border
        // above and 0.32 r below, which gives the phone its chin.
        return body.Op(screen, SKPathOp.Difference);
    }

    public static void VibrationOn(SKCanvas c, float cx, float cy, float r)
    {
        using var ph = Phone(cx, cy, r);
        Paint(c, ph);
        using var lines = new SKPath();
        // One zigzag per side, mirrored by the sign of dir. It starts 0.58 r out, clear of the
        // phone's edge at 0.36 r, and moves down 0.24 r per step while swinging 0.16 r outwards
        // and back.
        foreach (var dir in new[] { -1f, 1f })
        {
            var x0 = cx + dir * r * 0.58f;
            lines.MoveTo(x0, cy - r * 0.42f);
            lines.LineTo(x0 + dir * r * 0.16f, cy - r * 0.18f);
            lines.LineTo(x0, cy + r * 0.06f);
            lines.LineTo(x0 + dir * r * 0.16f, cy + r * 0.3f);
        }
        Lines(c, lines, r * 0.12f);
    }

    public static void VibrationOff(SKCanvas c, float cx, float cy, float r)
    {
        using var ph = Phone(cx, cy, r);
        Paint(c, ph);
        using var slash = new SKPath();
        slash.MoveTo(cx - r * 0.75f, cy - r * 0.75f);
        slash.LineTo(cx + r * 0.75f, cy + r * 0.75f);
        // A wider grey stroke goes down first, and the white slash over it leaves 0.08 r of grey
        // on each side. That separates the slash from the white phone. The grey is painted, not
        // cut out, so it keeps this colour on any button.
        using (var p = Stroke(Hex(0x8C93A3), r * 0.3f))
            c.DrawPath(slash, p);
        Lines(c, slash, r * 0.14f);
    }

    /// <summary>A shopping bag with two handles.</summary>
    public static void Bag(SKCanvas c, float cx, float cy, float r)
    {
        using var bag = RoundRect(cx - r * 0.62f, cy - r * 0.28f, cx + r * 0.62f, cy + r * 0.7f, r * 0.16f);
        using var handle = new SKPath();
        // Sweeping 180 degrees from 180 draws only the upper half of the oval, one arch whose ends
        // point down towards the bag.
        handle.AddArc(new SKRect(cx - r * 0.36f, cy - r * 0.78f, cx + r * 0.36f, cy - r * 0.02f), 180, 180);
        using var stroke = StrokeToPath(handle, r * 0.16f, SKStrokeCap.Round);
        using var body = bag.Op(stroke, SKPathOp.Union);
        using var dotL = Circle(cx - r * 0.3f, cy - r * 0.06f, r * 0.08f);
        using var dotR = Circle(cx + r * 0.3f, cy - r * 0.06f, r * 0.08f);
        // The dots are cut out as holes near the top of the bag. Each operation returns a new
        // path, so every stage has its own variable to be disposed.
        using var a = body.Op(dotL, SKPathOp.Difference);
        using var shape = a.Op(dotR, SKPathOp.Difference);
        Paint(c, shape);
    }

    /// <summary>A calendar page with two rings and a tick for a collected day.</summary>
    public static void Calendar(SKCanvas c, float cx, float cy, float r)
    {
        using var page = RoundRect(cx - r * 0.66f, cy - r * 0.52f, cx + r * 0.66f, cy + r * 0.66f, r * 0.16f);
        using var tick = new SKPath();
        tick.MoveTo(cx - r * 0.3f, cy + r * 0.12f);
        tick.LineTo(cx - r * 0.06f, cy + r * 0.36f);
        tick.LineTo(cx + r * 0.34f, cy - r * 0.1f);
        using var tickPath = StrokeToPath(tick, r * 0.15f);
        using var band = RoundRect(cx - r * 0.66f, cy - r * 0.52f, cx + r * 0.66f, cy - r * 0.26f, 0);
        // Tick and gap are cut while the shape is still just the page, so the rings joined on
        // afterwards stay whole. The gap, 0.08 r high, splits the header strip from the sheet
        // below.
        using var cut = page.Op(tickPath, SKPathOp.Difference);
        using var gap = new SKPath();
        gap.AddRect(new SKRect(cx - r * 0.66f, cy - r * 0.26f, cx + r * 0.66f, cy - r * 0.18f));
        using var sheet = cut.Op(gap, SKPathOp.Difference);
        // Each ring starts 0.2 r above the page and ends inside the header strip. The union
        // swallows the lower part, so only the tabs sticking out at the top can be seen.
        using var ringL = RoundRect(cx - r * 0.4f, cy - r * 0.72f, cx - r * 0.24f, cy - r * 0.36f, r * 0.08f);
        using var ringR = RoundRect(cx + r * 0.24f, cy - r * 0.72f, cx + r * 0.4f, cy - r * 0.36f, r * 0.08f);
        using var withL = sheet.Op(ringL, SKPathOp.Union);
        using var shape = withL.Op(ringR, SKPathOp.Union);
        Paint(c, shape);
    }
}
