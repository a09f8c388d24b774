using System.Numerics;

namespace Vexlo.Engine;

/// <summary>
/// Signed distances of the shapes that pictures drawn in code are made of: negative inside, zero on the edge,
/// in the units of the point given. <see cref="Cover"/> turns one into a pixel's coverage.
/// </summary>
public static class Sdf
{
    /// <summary>Coverage of a pixel by a shape at signed distance <paramref name="d"/> pixels (one pixel of soft edge).</summary>
    public static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>Distance to the line segment from <paramref name="a"/> to <paramref name="b"/> (never negative).</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A segment thickened to radius <paramref name="r"/>, with round ends.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r) => Segment(p, a, b) - r;

    /// <summary>Rounded rectangle around the origin with half size <paramref name="half"/> and corner radius
    /// <paramref name="r"/> (at most the shorter half side).</summary>
    public static float RoundRect(Vector2 p, Vector2 half, float r)
    {
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        var q = Vector2.Abs(p) - half + new Vector2(r, r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>Rounded rectangle from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float RoundRect(Vector2 p, Vector2 min, Vector2 max, float r) => RoundRect(p - (min + max) / 2, (max - min) / 2, r);

    /// <summary>Approximate distance to the outline of an axis-aligned ellipse around the origin.</summary>
    public static float Ellipse(Vector2 p, float rx, float ry)
    {
        float k = MathF.Sqrt(p.X * p.X / (rx * rx) + p.Y * p.Y / (ry * ry));
        if (k < 1e-5f) return -MathF.Min(rx, ry);
        var grad = new Vector2(p.X / (rx * rx), p.Y / (ry * ry)).Length();
        return (k * k - 1) / (2 * grad);
    }

    /// <summary>A closed polygon through <paramref name="v"/>, either winding.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A triangle, either winding.</summary>
    public static float Triangle(Vector2 p, Vector2 p0, Vector2 p1, Vector2 p2)
    {
        Vector2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
        Vector2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
        var pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0, 1);
        var pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0, 1);
        var pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0, 1);
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        float d = MathF.Min(MathF.Min(pq0.LengthSquared(), pq1.LengthSquared()), pq2.LengthSquared());
        float side = MathF.Min(MathF.Min(s * (v0.X * e0.Y - v0.Y * e0.X), s * (v1.X * e1.Y - v1.Y * e1.X)), s * (v2.X * e2.Y - v2.Y * e2.X));
        return -MathF.Sqrt(d) * MathF.Sign(side);
    }
}
