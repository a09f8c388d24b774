using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using static Vexlo.Engine.Sdf;

namespace Vexlo;

/// <summary>
/// Pictures of the stage list, drawn at first use into one texture: the stage button faces, the star strips for
/// 0 to 3 stars, the ring around the stage being played, the lock, the number field, the go glyph and the ten
/// digits of the stage numbers in each size the numbers are shown at. Everything a stage button shows comes
/// from that one texture, so a screen full of buttons draws in one batch and scrolling never prepares new
/// pictures. The stars and digits are drawn one pixel per canvas unit at the size they are shown: on a
/// full-size canvas they are then never shrunk, which the software rasteriser samples at a much higher cost
/// (trilinear, from a second, mipmapped copy of the texture that also splits the batch).
/// </summary>
public static class StageListArt
{
    const string Folder = "StageList/";
    const int Gutter = 8;

    public const int TileWidth = 120, TileHeight = 140, TileRadius = 38, TileLip = 10;
    /// <summary>Size of the star strip as drawn (<see cref="StripShown"/> of the shown size is the strip's
    /// design, which the picture is scaled from).</summary>
    public const int StripWidth = 156, StripHeight = 56;
    public const float StripShown = 0.82f;
    /// <summary>The strip's picture, in pixels and in canvas units on a button.</summary>
    public static readonly int ShownStripWidth = (int)MathF.Round(StripWidth * StripShown), ShownStripHeight = (int)MathF.Round(StripHeight * StripShown);
    /// <summary>Font sizes the stage numbers are shown at, largest first; a set of digits is drawn for each.</summary>
    public static readonly float[] DigitSizes = [64, 54, 45];
    public const string DigitFont = "Together";

    public static readonly Color Cream = new(1f, 0.99f, 0.97f);
    public static readonly Color CreamLow = new(0.99f, 0.95f, 0.89f);
    public static readonly Color CreamLip = new(0.93f, 0.79f, 0.62f);
    public static readonly Color Mint = new(0.88f, 0.98f, 0.76f);
    public static readonly Color MintLow = new(0.74f, 0.93f, 0.60f);
    public static readonly Color MintLip = new(0.42f, 0.72f, 0.40f);

    /// <summary>The veil over a locked stage's button (the normal face again, tinted with this), and the tint
    /// of the face under it.</summary>
    public static readonly Color LockVeil = new(0.80f, 0.77f, 0.92f, 0.6f);
    public static readonly Color LockedTint = new(0.94f, 0.93f, 0.98f, 1f);

    /// <summary>Where in the face's gradient, from its foot to its top, the stage number sits.</summary>
    const float NumberHeight = 0.58f;

    /// <summary>The stage number's colour as it shows through the veil of a locked button.</summary>
    public static Color Veiled(Color c)
    {
        var veil = Color.Lerp(CreamLow, Cream, NumberHeight) * LockVeil;
        return Color.Lerp(c, veil with { A = c.A }, LockVeil.A);
    }

    /// <summary>A stage button face: 0 normal, 1 the newest open stage, 2 a locked stage (the normal face tinted,
    /// with the veil already over it, so a screen of locked buttons draws each face once).</summary>
    public static Sprite Tile(int kind) => Get($"tile_{kind}");

    /// <summary>Three stars in a shallow arc, the first <paramref name="filled"/> of them gold.</summary>
    public static Sprite Stars(int filled) => Get($"stars_{filled}");

    /// <summary>A white rounded outline a little larger than a button (tint it).</summary>
    public static Sprite Ring() => Get("ring");

    /// <summary>A golden padlock.</summary>
    public static Sprite Lock() => Get("lock");

    /// <summary>The white field behind typed text.</summary>
    public static Sprite Field() => Get("field");

    /// <summary>A white rounded play triangle (tint it).</summary>
    public static Sprite Play() => Get("play");

    /// <summary>A white digit (tint it), one pixel per canvas unit at <see cref="DigitSizes"/>[<paramref name="set"/>].</summary>
    public static Sprite Digit(int d, int set) => Get($"digit_{set}_{d}");

    /// <summary>The digit set drawn at <paramref name="size"/>, or else the smallest one larger (shrunk to fit),
    /// or the largest.</summary>
    public static int DigitSet(float size)
    {
        int best = 0;
        for (int i = 0; i < DigitSizes.Length; i++)
            if (DigitSizes[i] >= size - 0.01f) best = i;
        return best;
    }

    static Sprite Get(string name)
    {
        var res = Game.Current.Resources;
        var hit = res.Load<Sprite>(Folder + name);
        if (hit != null) return hit;
        Build(res);
        return res.Load<Sprite>(Folder + name) ?? throw new InvalidOperationException("no stage list picture " + name);
    }

    static void Build(ResourceLoader res)
    {
        var parts = new List<(string name, int w, int h, byte[] rgba, Vector4 border)>
        {
            Part("tile_0", DrawTile(Cream, CreamLow, CreamLip)),
            Part("tile_1", DrawTile(Mint, MintLow, MintLip)),
            Locked(Part("tile_2", DrawTile(Cream, CreamLow, CreamLip))),
            Part("ring", DrawRing()),
            Part("lock", DrawLock()),
            Part("field", DrawField()),
            Part("play", DrawPlay()),
        };
        for (int i = 0; i <= 3; i++) parts.Add(Part($"stars_{i}", DrawStars(i)));
        var engine = Game.Current.TextEngine;
        for (int set = 0; set < DigitSizes.Length; set++)
            for (int d = 0; d <= 9; d++)
            {
                var block = new TextBlock([new TextRun(((char)('0' + d)).ToString(), DigitSizes[set], Color.White)], DigitFont, 10000, false, TextAlign.MiddleCenter);
                var bmp = engine.Rasterize(block, 1);
                // white throughout, the shape in the alpha alone: shrunk through the mipmaps, the edges would
                // otherwise take in the black of the clear texels and show a dark rim in a light tint
                var rgba = bmp.Rgba;
                for (int i = 0; i < rgba.Length; i += 4) rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                parts.Add(($"digit_{set}_{d}", bmp.Width, bmp.Height, rgba, Vector4.Zero));
            }

        // shelves of parts, tallest first, each with a clear gutter so smaller mip levels do not bleed
        const int width = 1024;
        var placed = new (int x, int y)[parts.Count];
        var order = Enumerable.Range(0, parts.Count).OrderByDescending(i => parts[i].h).ToArray();
        int cx = Gutter, cy = Gutter, shelf = 0;
        foreach (int i in order)
        {
            var p = parts[i];
            if (cx + p.w + Gutter > width)
            {
                cx = Gutter;
                cy += shelf + Gutter;
                shelf = 0;
            }
            placed[i] = (cx, cy);
            cx += p.w + Gutter;
            shelf = Math.Max(shelf, p.h);
        }
        int height = 1;
        while (height < cy + shelf + Gutter) height *= 2;
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var (x0, y0) = placed[i];
            for (int y = 0; y < p.h; y++)
                Array.Copy(p.rgba, y * p.w * 4, pixels, ((y0 + y) * width + x0) * 4, p.w * 4);
        }
        var texture = new Texture(Folder + "atlas", width, height, null) { Pixels = pixels };
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            res.AddSprite(Folder + p.name, new Sprite(p.name, texture, new RectF(placed[i].x, placed[i].y, p.w, p.h), p.border));
        }
    }

    static (string, int, int, byte[], Vector4) Part(string name, (PixelCanvas px, Vector4 border) drawn) =>
        (name, drawn.px.Width, drawn.px.Height, drawn.px.ToBytes(), drawn.border);

    /// <summary>The face tinted with <see cref="LockedTint"/> and the veil (the face tinted with
    /// <see cref="LockVeil"/>) laid over it, as if the veil were drawn on top.</summary>
    static (string, int, int, byte[], Vector4) Locked((string name, int w, int h, byte[] rgba, Vector4 border) face)
    {
        var px = face.rgba;
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3] / 255f;
            if (a <= 0) continue;
            float va = LockVeil.A * a;
            float outA = va + a * (1 - va);
            float Channel(byte c, float tint, float veil) => c / 255f * (veil * va + tint * a * (1 - va)) / outA;
            px[i] = ToByte(Channel(px[i], LockedTint.R, LockVeil.R));
            px[i + 1] = ToByte(Channel(px[i + 1], LockedTint.G, LockVeil.G));
            px[i + 2] = ToByte(Channel(px[i + 2], LockedTint.B, LockVeil.B));
            px[i + 3] = ToByte(outA);
        }
        return face;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0, 255);

    static (PixelCanvas, Vector4) DrawTile(Color top, Color low, Color lip)
    {
        var px = new PixelCanvas(TileWidth, TileHeight);
        var min = Vector2.Zero;
        var max = new Vector2(TileWidth, TileHeight);
        px.Fill(p => RoundRect(p, min, max - new Vector2(0, TileLip), TileRadius), _ => lip);
        px.Fill(p => RoundRect(p, min + new Vector2(0, TileLip), max, TileRadius),
            p => Color.Lerp(low, top, Math.Clamp((p.Y - TileLip) / (TileHeight - TileLip), 0, 1)));
        // a thin gloss along the upper inside edge
        px.Fill(p => MathF.Abs(RoundRect(p, min + new Vector2(4, TileLip + 4), max - new Vector2(4, 4), TileRadius - 4)) - 1.3f,
            p => new Color(1, 1, 1, 0.9f * Math.Clamp((p.Y - TileHeight * 0.55f) / (TileHeight * 0.3f), 0, 1)));
        int b = TileRadius + 4;
        return (px, new Vector4(b, b + TileLip, b, b));
    }

    static (PixelCanvas, Vector4) DrawStars(int filled)
    {
        // designed on the full strip, painted at the size it is shown: p / k is the design point of pixel p,
        // and a design distance times k is in pixels again
        float kx = ShownStripWidth / (float)StripWidth, ky = ShownStripHeight / (float)StripHeight, k = (kx + ky) / 2;
        var px = new PixelCanvas(ShownStripWidth, ShownStripHeight);
        var centres = new[] { new Vector2(28, 24), new Vector2(78, 30), new Vector2(128, 24) };
        var radii = new[] { 23f, 26f, 23f };
        Vector2 Design(Vector2 p) => new(p.X / kx, p.Y / ky);
        for (int i = 0; i < 3; i++)
        {
            var c = centres[i];
            float r = radii[i];
            bool on = i < filled;
            Color rim = on ? new Color(0.84f, 0.47f, 0.06f) : new Color(0.66f, 0.62f, 0.80f);
            Color hi = on ? new Color(1f, 0.91f, 0.42f) : new Color(0.90f, 0.88f, 0.96f);
            Color lo = on ? new Color(0.99f, 0.67f, 0.12f) : new Color(0.80f, 0.77f, 0.89f);
            px.Fill(p => Star(Design(p) - c, r) * k, _ => rim);
            px.Fill(p => Star(Design(p) - c, r - 3.2f) * k, p => Color.Lerp(lo, hi, Math.Clamp((Design(p).Y - c.Y + r) / (2 * r), 0, 1)));
            if (on)
                px.Fill(p => (Vector2.Distance(Design(p), c + new Vector2(-r * 0.22f, r * 0.18f)) - r * 0.17f) * k, _ => new Color(1, 1, 0.92f, 0.75f));
        }
        return (px, Vector4.Zero);
    }

    static (PixelCanvas, Vector4) DrawRing()
    {
        const int w = 140, h = 160, r = 44;
        var px = new PixelCanvas(w, h);
        px.Fill(p => MathF.Abs(RoundRect(p, new Vector2(4.5f, 4.5f), new Vector2(w - 4.5f, h - 4.5f), r)) - 3.5f, _ => Color.White);
        return (px, new Vector4(r + 8, r + 8, r + 8, r + 8));
    }

    static (PixelCanvas, Vector4) DrawLock()
    {
        const int s = 64;
        var px = new PixelCanvas(s, s);
        var c = new Vector2(32, 37);
        float Shackle(Vector2 p, float grow)
        {
            float arch = p.Y >= c.Y ? MathF.Abs(Vector2.Distance(p, c) - 13) : float.MaxValue;
            float legs = MathF.Min(Segment(p, new Vector2(19, c.Y), new Vector2(19, 28)), Segment(p, new Vector2(45, c.Y), new Vector2(45, 28)));
            return MathF.Min(arch, legs) - grow;
        }
        px.Fill(p => Shackle(p, 4.2f), _ => new Color(0.52f, 0.54f, 0.64f));
        px.Fill(p => Shackle(p, 2.6f), p => Color.Lerp(new Color(0.74f, 0.76f, 0.84f), new Color(0.95f, 0.96f, 1f), Math.Clamp((p.Y - 28) / 22, 0, 1)));
        var bodyMin = new Vector2(9, 4);
        var bodyMax = new Vector2(55, 35);
        px.Fill(p => RoundRect(p, bodyMin, bodyMax, 9), _ => new Color(0.78f, 0.46f, 0.07f));
        px.Fill(p => RoundRect(p, bodyMin + new Vector2(2.4f, 2.4f), bodyMax - new Vector2(2.4f, 2.4f), 7),
            p => Color.Lerp(new Color(0.96f, 0.64f, 0.13f), new Color(1f, 0.86f, 0.38f), Math.Clamp((p.Y - 6) / 27, 0, 1)));
        px.Fill(p => MathF.Abs(RoundRect(p, bodyMin + new Vector2(5, 5), bodyMax - new Vector2(5, 4.5f), 5)) - 0.9f,
            p => new Color(1, 0.97f, 0.8f, 0.8f * Math.Clamp((p.Y - 24) / 6, 0, 1)));
        var hole = new Color(0.42f, 0.22f, 0.04f);
        px.Fill(p => Vector2.Distance(p, new Vector2(32, 22)) - 4.6f, _ => hole);
        px.Fill(p => Segment(p, new Vector2(32, 20), new Vector2(32, 12)) - 2f, _ => hole);
        return (px, Vector4.Zero);
    }

    static (PixelCanvas, Vector4) DrawField()
    {
        const int s = 96, r = 30;
        var px = new PixelCanvas(s, s);
        var rim = new Color(0.78f, 0.73f, 0.93f);
        px.Fill(p => RoundRect(p, Vector2.Zero, new Vector2(s, s), r), _ => rim);
        px.Fill(p => RoundRect(p, new Vector2(4, 4), new Vector2(s - 4, s - 4), r - 4),
            p => Color.Lerp(Color.White, new Color(0.95f, 0.94f, 1f), Math.Clamp((p.Y - 4) / 24, 0, 1)));
        return (px, new Vector4(r + 6, r + 6, r + 6, r + 6));
    }

    static (PixelCanvas, Vector4) DrawPlay()
    {
        const int s = 96;
        var px = new PixelCanvas(s, s);
        var a = new Vector2(30, 20);
        var b = new Vector2(30, 76);
        var c = new Vector2(78, 48);
        px.Fill(p => Triangle(p, a, b, c) - 6, _ => Color.White);
        return (px, Vector4.Zero);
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
}
