/*
 * Draws two tutorial pictures and stores them in the given ArtSet under the paths declared here: a
 * glove with a raised finger, and a white ring with a soft halo. Generate hands Hand to Render as
 * a callback and draws the ring in a lambda. Hand places its shapes from TipX and turns the whole
 * drawing about the tip, so TipX and TipY still mark the fingertip in the finished picture.
 * Verify.Run checks the hand against HandW and HandH.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>The tutorial's pointing hand (a friendly glove, finger up) and a tap ring to pulse under it.</summary>
public static class Tutorial
{
    public const string HandPath = "Image/Tutorial/hand.png";
    public const string RingPath = "Image/Tutorial/tap_ring.png";
    public const int HandW = 160, HandH = 200;
    public const int TipX = 58, TipY = 10;

    public static void Generate(ArtSet art)
    {
        art.Png(HandPath, Render(HandW, HandH, Hand));
        art.Png(RingPath, Render(120, 120, c =>
        {
            // The wide stroke reaches 44 + 7 = 51 from the centre, leaving 9 pixels to the edge
            // for the blur to fade. It goes first so that the crisp ring lies on top.
            using (var p = Stroke(SKColors.White.A(0.5f), 14).Blurred(5))
                c.DrawCircle(60, 60, 44, p);
            using (var p = Stroke(SKColors.White, 6))
                c.DrawCircle(60, 60, 44, p);
        }));
    }

    static void Hand(SKCanvas c)
    {
        var glove = Hex(0xFFFFFF);
        var shade = Hex(0xE4E0F2);
        var line = Hex(0x4B3F7A);
        c.Save();
        // Turning about the fingertip keeps it in place while the wrist swings right. The cuff's
        // lower right corner, 60 right of the tip and 182 below it, lands near x = 154, inside the
        // 160 width.
        c.RotateDegrees(-12, TipX, TipY);
        using var finger = RoundRect(TipX - 15, TipY, TipX + 15, 118, 15);
        using var fist = RoundRect(TipX - 30, 84, TipX + 64, 168, 30);
        using var hand = finger.Op(fist, SKPathOp.Union);
        using var thumb = RoundRect(TipX - 46, 100, TipX + 6, 132, 16);
        using var thumbR = Transformed(thumb, SKMatrix.CreateRotationDegrees(28, TipX - 20, 116));
        using var all = hand.Op(thumbR, SKPathOp.Union);
        Shadow(c, all, 4, 8, 6, Hex(0x2A1F63, 0.35f));
        // Stroked before the fill, which hides the inner half and leaves 4.5 pixels outside. The
        // path is the union of finger, fist and thumb, so no line crosses their joins.
        using (var p = Stroke(line, 9))
            c.DrawPath(all, p);
        using (var p = Shaded(Linear(TipX - 40, 0, TipX + 64, 0, [glove, glove, shade], [0f, 0.55f, 1f])))
            c.DrawPath(all, p);
        // Curled fingers: three knuckle creases across the fist, and the thumb's edge.
        using (var p = Stroke(line, 4.5f))
        {
            foreach (var y in new[] { 114f, 136f })
            {
                using var crease = new SKPath();
                crease.MoveTo(TipX + 20, y);
                crease.QuadTo(TipX + 42, y + 5, TipX + 62, y - 2);
                c.DrawPath(crease, p);
            }
            using var fingerBase = new SKPath();
            fingerBase.MoveTo(TipX + 15, 92);
            fingerBase.QuadTo(TipX + 17, 104, TipX + 22, 112);
            c.DrawPath(fingerBase, p);
            using var thumbEdge = new SKPath();
            thumbEdge.MoveTo(TipX - 34, 106);
            thumbEdge.QuadTo(TipX - 8, 128, TipX + 12, 128);
            c.DrawPath(thumbEdge, p);
        }
        using (var p = Stroke(SKColors.White, 5))
            c.DrawLine(TipX - 7, TipY + 14, TipX - 7, TipY + 60, p);
        // Cuff.
        using var cuff = RoundRect(TipX - 20, 160, TipX + 60, 192, 12);
        using (var p = Stroke(line, 8))
            c.DrawPath(cuff, p);
        using (var p = Shaded(Linear(0, 160, 0, 192, [Hex(0x8FD3FF), Hex(0x4FA8F0)])))
            c.DrawPath(cuff, p);
        using (var p = Stroke(SKColors.White.A(0.7f), 3))
            c.DrawLine(TipX - 10, 168, TipX + 50, 168, p);
        c.Restore();
    }
}
