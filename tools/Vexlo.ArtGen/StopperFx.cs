/*
 * Paints the two effect pictures that go with a stopper skin, reading its number, accent colour
 * and particle kind. Burst works back to front: a soft glow, twelve jittered rays, a doubled ring,
 * eight themed sparks and ten white dots. Particle puts one unrotated spark on a faint glow. Both
 * get the spark from Shape, which turns the kind into a path around the origin and places it
 * through the canvas transform.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>
/// Seal effects: a 256x256 burst (glow, ring, rays and themed sparks) centred on the stopper, to be
/// scaled up and faded out, and a 48x48 particle of the same theme for a particle emitter.
/// </summary>
public static class StopperFx
{
    public const int BurstSize = 256;
    public const int ParticleSize = 48;

    public static SKBitmap Burst(StopperSkin s) => Render(BurstSize, BurstSize, c =>
    {
        const float cx = BurstSize / 2f, cy = BurstSize / 2f;
        var accent = s.Accent;
        using (var p = Shaded(Radial(cx, cy, 110, [SKColors.White.A(0.95f), accent.Lighten(0.3f).A(0.7f), accent.A(0.22f), accent.A(0)], [0f, 0.22f, 0.55f, 1f])))
            c.DrawCircle(cx, cy, 110, p);
        // One generator seeded from the skin's number feeds rays, sparks and dots in turn, so a
        // Range call added early changes what the later steps receive.
        var rng = new Rng((uint)(s.Number * 7919));
        for (var i = 0; i < 12; i++)
        {
            var a = (i * 30 + rng.Range(-6, 6)) * MathF.PI / 180;
            var r0 = 34f;
            // Even rays are longer and wider; their tips at 118 stay 10 pixels inside the
            // half-size of 128.
            var r1 = i % 2 == 0 ? 118f : 92f;
            var w = i % 2 == 0 ? 7f : 5f;
            using var ray = new SKPath();
            // (nx, ny) is the ray direction turned a quarter, so the base is 2w wide at r0 and
            // narrows to a point at r1.
            float dx = MathF.Cos(a), dy = MathF.Sin(a), nx = -dy, ny = dx;
            ray.MoveTo(cx + dx * r0 + nx * w, cy + dy * r0 + ny * w);
            ray.LineTo(cx + dx * r1, cy + dy * r1);
            ray.LineTo(cx + dx * r0 - nx * w, cy + dy * r0 - ny * w);
            ray.Close();
            using var p = Shaded(Linear(cx + dx * r0, cy + dy * r0, cx + dx * r1, cy + dy * r1, [SKColors.White.A(0.9f), accent.A(0)]));
            c.DrawPath(ray, p);
        }
        using (var ring = Stroke(accent.Lighten(0.4f).A(0.9f), 5f).Blurred(1.2f))
            c.DrawCircle(cx, cy, 64, ring);
        using (var ring = Stroke(SKColors.White.A(0.8f), 1.6f))
            c.DrawCircle(cx, cy, 64, ring);
        for (var i = 0; i < 8; i++)
        {
            var a = (i * 45 + 22.5f + rng.Range(-8, 8)) * MathF.PI / 180;
            var r = rng.Range(82, 104);
            Shape(c, s.Particle, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, rng.Range(7, 11), accent, rng.Range(-30, 30));
        }
        for (var i = 0; i < 10; i++)
        {
            var a = rng.Range(0, MathF.Tau);
            // At most 118 + 2.6 from the centre, so no dot is cut by the edge at 128.
            var r = rng.Range(40, 118);
            using var dot = Fill(SKColors.White.A(rng.Range(0.5f, 0.95f)));
            c.DrawCircle(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, rng.Range(1.2f, 2.6f), dot);
        }
    });

    public static SKBitmap Particle(StopperSkin s) => Render(ParticleSize, ParticleSize, c =>
    {
        using (var p = Shaded(Radial(24, 24, 24, [s.Accent.A(0.45f), s.Accent.A(0)])))
            c.DrawCircle(24, 24, 24, p);
        Shape(c, s.Particle, 24, 24, 15, s.Accent, 0);
    });

    public static void Shape(SKCanvas c, Spark kind, float x, float y, float r, SKColor accent, float rotDeg)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rotDeg);
        SKPath? path = kind switch
        {
            Spark.Sparkle => Sparkle(0, 0, r * 1.2f),
            Spark.Star => Star(0, 0, r, r * 0.45f, 5, -90, r * 0.12f),
            Spark.Heart => Heart(0, 0, r * 1.9f),
            Spark.Petal => Ellipse(0, 0, r * 0.55f, r),
            Spark.Leaf => LeafPath(r),
            Spark.Bubble => Circle(0, 0, r * 0.8f),
            Spark.Gem => Polygon(0, 0, r, 4, -90),
            Spark.Dot => Circle(0, 0, r * 0.6f),
            Spark.Moon => MoonPath(r),
            _ => null,
        };
        // Snow has no path in the switch and goes to its own helper; a kind without an arm leaves
        // path null and draws nothing.
        if (kind == Spark.Snow)
        {
            TubeSkins.Snowflake(c, 0, 0, r, 1f);
        }
        else if (path != null)
        {
            Glow(c, path, accent.A(0.8f), 2.5f);
            if (kind == Spark.Bubble)
            {
                using (var p = Fill(accent.A(0.25f)))
                    c.DrawPath(path, p);
                using (var p = Stroke(SKColors.White.A(0.95f), 1.8f))
                    c.DrawPath(path, p);
                using (var p = Fill(SKColors.White.A(0.95f)))
                    c.DrawCircle(-r * 0.3f, -r * 0.3f, r * 0.18f, p);
            }
            else
            {
                var b = path.Bounds;
                using var p = Shaded(Radial(b.MidX - b.Width * 0.2f, b.MidY - b.Height * 0.2f, Math.Max(b.Width, b.Height),
                    [SKColors.White, accent.Lighten(0.3f), accent]));
                c.DrawPath(path, p);
            }
            path.Dispose();
        }
        c.Restore();
    }

    static SKPath LeafPath(float r)
    {
        var p = new SKPath();
        p.MoveTo(0, -r);
        // The curve reaches half its control offset, so the leaf is 0.45r wide on either side.
        p.QuadTo(r * 0.9f, 0, 0, r);
        p.QuadTo(-r * 0.9f, 0, 0, -r);
        p.Close();
        return p;
    }

    static SKPath MoonPath(float r)
    {
        // Op builds a new path, so both circles can be disposed here. The bite's centre lies about
        // 0.54r up and right, which leaves a crescent 0.69r thick at the lower left.
        using var a = Circle(0, 0, r);
        using var b = Circle(r * 0.45f, -r * 0.3f, r * 0.85f);
        return a.Op(b, SKPathOp.Difference);
    }
}
