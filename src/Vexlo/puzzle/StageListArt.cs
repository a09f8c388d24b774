using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>Pictures of the stage list, drawn into textures at first use: the stage button faces, the star
/// strips for 0 to 3 stars, the ring around the stage being played, the number field and the go glyph.</summary>
public static class StageListArt
{
    const string Folder = "StageList/";

    public const int TileWidth = 120, TileHeight = 140, TileRadius = 38, TileLip = 10;
    public const int StripWidth = 156, StripHeight = 56;

    public static readonly Color Cream = new(1f, 0.99f, 0.97f);
    public static readonly Color CreamLow = new(0.99f, 0.95f, 0.89f);
    public static readonly Color CreamLip = new(0.93f, 0.79f, 0.62f);
    public static readonly Color Mint = new(0.88f, 0.98f, 0.76f);
    public static readonly Color MintLow = new(0.74f, 0.93f, 0.60f);
    public static readonly Color MintLip = new(0.42f, 0.72f, 0.40f);

    /// <summary>A stage button face: 0 normal, 1 the newest open stage.</summary>
    public static Sprite Tile(int kind) => Cached($"tile_{kind}", () => kind == 1
        ? DrawTile(Mint, MintLow, MintLip)
        : DrawTile(Cream, CreamLow, CreamLip));

    /// <summary>Three stars in a shallow arc, the first <paramref name="filled"/> of them gold.</summary>
    public static Sprite Stars(int filled) => Cached($"stars_{filled}", () => DrawStars(filled));

    /// <summary>A white rounded outline a little larger than a button (tint it).</summary>
    public static Sprite Ring() => Cached("ring", DrawRing);

    /// <summary>The white field behind typed text.</summary>
    public static Sprite Field() => Cached("field", DrawField);

    /// <summary>A white rounded play triangle (tint it).</summary>
    public static Sprite Play() => Cached("play", DrawPlay);

    static Sprite Cached(string name, Func<Sprite> draw)
    {
        var res = Game.Current.Resources;
        var hit = res.Load<Sprite>(Folder + name);
        if (hit != null) return hit;
        var sprite = draw();
        res.AddSprite(Folder + name, sprite);
        return sprite;
    }

    static Sprite DrawTile(Color top, Color low, Color lip)
    {
        var px = new Pixels(TileWidth, TileHeight);
        var min = Vector2.Zero;
        var max = new Vector2(TileWidth, TileHeight);
        px.Fill(p => RoundRect(p, min, max - new Vector2(0, TileLip), TileRadius), _ => lip);
        px.Fill(p => RoundRect(p, min + new Vector2(0, TileLip), max, TileRadius),
            p => Color.Lerp(low, top, Math.Clamp((p.Y - TileLip) / (TileHeight - TileLip), 0, 1)));
        // a thin gloss along the upper inside edge
        px.Fill(p => MathF.Abs(RoundRect(p, min + new Vector2(4, TileLip + 4), max - new Vector2(4, 4), TileRadius - 4)) - 1.3f,
            p => new Color(1, 1, 1, 0.9f * Math.Clamp((p.Y - TileHeight * 0.55f) / (TileHeight * 0.3f), 0, 1)));
        int b = TileRadius + 4;
        return px.ToSprite("tile", new Vector4(b, b + TileLip, b, b));
    }

    static Sprite DrawStars(int filled)
    {
        var px = new Pixels(StripWidth, StripHeight);
        var centres = new[] { new Vector2(28, 24), new Vector2(78, 30), new Vector2(128, 24) };
        var radii = new[] { 23f, 26f, 23f };
        for (int i = 0; i < 3; i++)
        {
            var c = centres[i];
            float r = radii[i];
            bool on = i < filled;
            Color rim = on ? new Color(0.84f, 0.47f, 0.06f) : new Color(0.66f, 0.62f, 0.80f);
            Color hi = on ? new Color(1f, 0.91f, 0.42f) : new Color(0.90f, 0.88f, 0.96f);
            Color lo = on ? new Color(0.99f, 0.67f, 0.12f) : new Color(0.80f, 0.77f, 0.89f);
            px.Fill(p => Star(p - c, r), _ => rim);
            px.Fill(p => Star(p - c, r - 3.2f), p => Color.Lerp(lo, hi, Math.Clamp((p.Y - c.Y + r) / (2 * r), 0, 1)));
            if (on)
                px.Fill(p => Vector2.Distance(p, c + new Vector2(-r * 0.22f, r * 0.18f)) - r * 0.17f, _ => new Color(1, 1, 0.92f, 0.75f));
        }
        return px.ToSprite("stars", Vector4.Zero);
    }

    static Sprite DrawRing()
    {
        const int w = 140, h = 160, r = 44;
        var px = new Pixels(w, h);
        px.Fill(p => MathF.Abs(RoundRect(p, new Vector2(4.5f, 4.5f), new Vector2(w - 4.5f, h - 4.5f), r)) - 3.5f, _ => Color.White);
        return px.ToSprite("ring", new Vector4(r + 8, r + 8, r + 8, r + 8));
    }

    static Sprite DrawField()
    {
        const int s = 96, r = 30;
        var px = new Pixels(s, s);
        var rim = new Color(0.78f, 0.73f, 0.93f);
        px.Fill(p => RoundRect(p, Vector2.Zero, new Vector2(s, s), r), _ => rim);
        px.Fill(p => RoundRect(p, new Vector2(4, 4), new Vector2(s - 4, s - 4), r - 4),
            p => Color.Lerp(Color.White, new Color(0.95f, 0.94f, 1f), Math.Clamp((p.Y - 4) / 24, 0, 1)));
        return px.ToSprite("field", new Vector4(r + 6, r + 6, r + 6, r + 6));
    }

    static Sprite DrawPlay()
    {
        const int s = 96;
        var px = new Pixels(s, s);
        var a = new Vector2(30, 20);
        var b = new Vector2(30, 76);
        var c = new Vector2(78, 48);
        px.Fill(p => Triangle(p, a, b, c) - 6, _ => Color.White);
        return px.ToSprite("play", Vector4.Zero);
    }

    /// <summary>Signed distance to a rounded rectangle; negative inside.</summary>
    static float RoundRect(Vector2 p, Vector2 min, Vector2 max, float r)
    {
        var c = (min + max) / 2;
        var q = Vector2.Abs(p - c) - ((max - min) / 2 - new Vector2(r, r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>Signed distance to a five-pointed star with softly rounded points, pointing up.</summary>
    static float Star(Vector2 p, float r)
    {
        const float round = 3f;
        r -= round;
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        const float inner = 0.48f;
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        float h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
        return (p - ba * h).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y) - round;
    }

    static float Triangle(Vector2 p, Vector2 p0, Vector2 p1, Vector2 p2)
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

    /// <summary>A small RGBA canvas, y up, that shapes are painted onto with smooth edges.</summary>
    sealed class Pixels(int width, int height)
    {
        // premultiplied
        readonly Vector4[] _px = new Vector4[width * height];

        /// <summary>Paints where the distance is negative, blending one pixel of edge.</summary>
        public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var p = new Vector2(x + 0.5f, height - (y + 0.5f));
                    float cover = Math.Clamp(0.5f - distance(p), 0, 1);
                    if (cover <= 0) continue;
                    var c = color(p);
                    float a = c.A * cover;
                    if (a <= 0) continue;
                    var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
                    int i = y * width + x;
                    _px[i] = src + _px[i] * (1 - a);
                }
        }

        public Sprite ToSprite(string name, Vector4 border)
        {
            var bytes = new byte[width * height * 4];
            for (int i = 0; i < _px.Length; i++)
            {
                var v = _px[i];
                float a = v.W;
                if (a <= 0) continue;
                bytes[i * 4] = ToByte(v.X / a);
                bytes[i * 4 + 1] = ToByte(v.Y / a);
                bytes[i * 4 + 2] = ToByte(v.Z / a);
                bytes[i * 4 + 3] = ToByte(a);
            }
            var tex = new Texture(Folder + name, width, height, null) { Pixels = bytes };
            return new Sprite(name, tex, null, border);
        }

        static byte ToByte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);
    }
}
