using System.Numerics;
using Vexlo.Engine;
using static Vexlo.Engine.PixelCanvas;
using static Vexlo.Engine.Sdf;

namespace Vexlo;

/// <summary>
/// Pictures of the pour illustrations, drawn once per game into textures: the cup (glass body with a handle,
/// and the mask of its inside), the tumbler under it, and the falling stream. Shapes are signed distances
/// in canvas units; the bodies are white and translucent like the tubes' glass.
/// </summary>
public static class IllustrationArt
{
    /// <summary>Size of a cup's inside and where its picture lies around the inside's bottom centre.</summary>
    public readonly record struct CupShape(float Width, float Height)
    {
        public const float Wall = 8, Base = 14, Rim = 4, HandleWidth = 52;
        public RectF Box => RectF.FromMinMax(new Vector2(-Width / 2 - Wall - HandleWidth, -Base - 2), new Vector2(Width / 2 + Wall + 2, Height + Rim + 2));
        /// <summary>The pouring lip (top right of the inside) as a pivot of <see cref="Box"/>.</summary>
        public Vector2 LipPivot => new((Width / 2 - Box.X) / Box.Width, (Height - Box.Y) / Box.Height);
    }

    /// <summary>The tumbler's inside runs from <see cref="GlassBottom"/> to <see cref="GlassTop"/> around its water origin.</summary>
    public const float GlassBottom = -24, GlassTop = 40, GlassHalfBottom = 54, GlassHalfTop = 62;
    public static readonly RectF GlassBox = RectF.FromMinMax(new Vector2(-72, -38), new Vector2(72, 44));

    static readonly Color Glass = new(0.86f, 0.94f, 1f);

    public static Sprite CupBody(CupShape cup) => Cached($"Illustration/cup_{cup.Width}x{cup.Height}", cup.Box, p => CupBodyAt(cup, p));
    /// <summary>Masks reach <see cref="MaskBleed"/> beyond their picture's box so that nothing drawn at the
    /// edge of the offscreen layer escapes them.</summary>
    public const float MaskBleed = 4;

    public static Sprite CupMask(CupShape cup) => Cached($"Illustration/cup_mask_{cup.Width}x{cup.Height}", Bleed(cup.Box),
        p => Color.White.WithAlpha(Cover(MathF.Max(CupInside(cup, p), p.Y - cup.Height))));
    public static Sprite GlassBody() => Cached("Illustration/glass", GlassBox, GlassBodyAt);
    public static Sprite GlassMask() => Cached("Illustration/glass_mask", Bleed(GlassBox),
        p => Color.White.WithAlpha(Cover(MathF.Max(GlassInside(p), p.Y - GlassTop))));

    /// <summary>A soft white capsule, 9-sliced so it stretches to any length.</summary>
    public static Sprite Stream()
    {
        const string path = "Illustration/stream";
        var res = Game.Current.Resources;
        if (res.Load<Sprite>(path) is { } hit) return hit;
        var box = new RectF(-8, 0, 16, 48);
        var tex = Paint(path, box, p =>
        {
            float d = Capsule(p, new Vector2(0, 7), new Vector2(0, 41), 6.5f);
            float shade = 0.86f + 0.14f * MathF.Cos(p.X / 8f * MathF.PI / 2);
            return new Color(shade, shade, shade, Cover(d));
        });
        var sprite = new Sprite(path, tex, border: new Vector4(0, 16, 0, 16));
        res.AddSprite(path, sprite);
        return sprite;
    }

    // ---- the cup ----

    static float CupInside(CupShape cup, Vector2 p) =>
        RoundBox(p, new Vector2(0, cup.Height), new Vector2(cup.Width / 2, cup.Height), 24, 0);

    static float CupOutside(CupShape cup, Vector2 p)
    {
        float hw = cup.Width / 2 + CupShape.Wall;
        float top = cup.Height + CupShape.Rim, bottom = -CupShape.Base;
        return RoundBox(p, new Vector2(0, (top + bottom) / 2), new Vector2(hw, (top - bottom) / 2), 32, 4);
    }

    /// <summary>The handle's loop, not yet cut off at the wall.</summary>
    static float HandleLoop(CupShape cup, Vector2 p)
    {
        var c = new Vector2(-cup.Width / 2 - CupShape.Wall - 10, cup.Height * 0.55f);
        return MathF.Abs(RoundBox(p, c, new Vector2(CupShape.HandleWidth - 22, cup.Height * 0.26f), 26, 26)) - 7;
    }

    static float HandleCut(CupShape cup, Vector2 p) => p.X + cup.Width / 2 + CupShape.Wall;

    static Color CupBodyAt(CupShape cup, Vector2 p)
    {
        float inside = MathF.Max(CupInside(cup, p), p.Y - cup.Height);
        float outer = CupOutside(cup, p);
        // the inside runs on up through the mouth, so the walls stay open at the top
        float wall = MathF.Max(outer, -CupInside(cup, p));
        float loop = HandleLoop(cup, p);
        float handle = MathF.Max(loop, HandleCut(cup, p) - 2);
        var c = Color.Clear;
        // faint glass over the inside, brighter walls, a crisp outline and a rim
        c = Over(c, Glass.WithAlpha(0.10f * Cover(inside)));
        c = Over(c, Glass.WithAlpha(0.50f * Cover(wall)));
        c = Over(c, Glass.WithAlpha(0.55f * Cover(handle)));
        // the outline stops at the mouth
        c = Over(c, Color.White.WithAlpha(0.85f * Cover(MathF.Max(MathF.Abs(outer) - 1.1f, -CupInside(cup, p)))));
        c = Over(c, Color.White.WithAlpha(0.85f * Cover(MathF.Max(MathF.Abs(loop) - 1.1f, HandleCut(cup, p)))));
        c = Over(c, Color.White.WithAlpha(0.9f * Cover(MathF.Max(wall, cup.Height - 2 - p.Y))));
        // two highlights down the left of the inside and one on the right wall
        float x0 = -cup.Width / 2;
        c = Over(c, Color.White.WithAlpha(0.30f * Cover(Capsule(p, new Vector2(x0 + 16, 26), new Vector2(x0 + 16, cup.Height - 22), 5))));
        c = Over(c, Color.White.WithAlpha(0.18f * Cover(Capsule(p, new Vector2(x0 + 30, 40), new Vector2(x0 + 30, cup.Height * 0.45f), 2.5f))));
        c = Over(c, Color.White.WithAlpha(0.35f * Cover(Capsule(p, new Vector2(cup.Width / 2 + 4, 30), new Vector2(cup.Width / 2 + 4, cup.Height * 0.6f), 1.6f))));
        return c;
    }

    // ---- the tumbler ----

    static float GlassHalf(float y) => GlassHalfBottom + (GlassHalfTop - GlassHalfBottom) * Math.Clamp((y - GlassBottom) / (GlassTop - GlassBottom), 0, 1);

    // the tapered sides are squeezed into a straight box, which is close enough for these slopes
    static float GlassInside(Vector2 p)
    {
        float k = GlassHalfBottom / GlassHalf(p.Y);
        return RoundBox(new Vector2(p.X * k, p.Y), new Vector2(0, GlassTop), new Vector2(GlassHalfBottom, GlassTop - GlassBottom), 14, 0) / MathF.Max(k, 1);
    }

    static float GlassOutside(Vector2 p)
    {
        float k = GlassHalfBottom / GlassHalf(p.Y);
        var q = new Vector2(p.X * k, p.Y);
        float bottom = GlassBottom - 12;
        return RoundBox(q, new Vector2(0, (GlassTop + 2 + bottom) / 2), new Vector2(GlassHalfBottom + 6, (GlassTop + 2 - bottom) / 2), 16, 3);
    }

    static Color GlassBodyAt(Vector2 p)
    {
        float inside = MathF.Max(GlassInside(p), p.Y - GlassTop);
        float outer = GlassOutside(p);
        float wall = MathF.Max(outer, -GlassInside(p));
        var c = Color.Clear;
        c = Over(c, Glass.WithAlpha(0.10f * Cover(inside)));
        c = Over(c, Glass.WithAlpha(0.50f * Cover(wall)));
        c = Over(c, Color.White.WithAlpha(0.85f * Cover(MathF.Max(MathF.Abs(outer) - 1.1f, -GlassInside(p)))));
        c = Over(c, Color.White.WithAlpha(0.9f * Cover(MathF.Max(wall, GlassTop - p.Y))));
        c = Over(c, Color.White.WithAlpha(0.30f * Cover(Capsule(p, new Vector2(-GlassHalf(0) + 12, GlassBottom + 14), new Vector2(-GlassHalf(30) + 12, GlassTop - 10), 4))));
        return c;
    }

    // ---- painting ----

    static RectF Bleed(RectF box) => new(box.X - MaskBleed, box.Y - MaskBleed, box.Width + 2 * MaskBleed, box.Height + 2 * MaskBleed);

    static Sprite Cached(string path, RectF box, Func<Vector2, Color> shade)
    {
        var res = Game.Current.Resources;
        if (res.Load<Sprite>(path) is { } hit) return hit;
        var sprite = new Sprite(path, Paint(path, box, shade));
        res.AddSprite(path, sprite);
        return sprite;
    }

    /// <summary>One pixel per canvas unit over the box; shade gets pixel centres with y up.</summary>
    static Texture Paint(string path, RectF box, Func<Vector2, Color> shade)
    {
        int w = (int)MathF.Ceiling(box.Width), h = (int)MathF.Ceiling(box.Height);
        var pixels = PixelCanvas.Paint(w, h, (x, y) => shade(new Vector2(box.X + x + 0.5f, box.YMax - y - 0.5f)));
        return new Texture(path, w, h, null) { Pixels = pixels };
    }

    /// <summary>Box with rounded corners, rBottom below the centre and rTop above it.</summary>
    static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float rBottom, float rTop)
    {
        var q = p - centre;
        return RoundRect(q, half, q.Y < 0 ? rBottom : rTop);
    }
}
