using System.Numerics;

namespace Vexlo.Engine;

/// <summary>
/// A small RGBA picture painted in memory, for textures the game draws at first use. Shapes are filled in
/// layers with smooth edges (<see cref="Fill"/>, pixel centres in pixels, y up); <see cref="Paint"/> and
/// <see cref="WhiteMask"/> shade every pixel at once instead. All give straight-alpha RGBA bytes, the layout of
/// <see cref="Texture.Pixels"/>.
/// </summary>
public sealed class PixelCanvas(int width, int height)
{
    public int Width => width;
    public int Height => height;

    // premultiplied
    readonly Vector4[] _px = new Vector4[width * height];

    /// <summary>Paints <paramref name="color"/> over what is there where the distance is negative, blending one pixel of edge.</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, height - (y + 0.5f));
                float cover = Sdf.Cover(distance(p));
                if (cover <= 0) continue;
                var c = color(p);
                float a = c.A * cover;
                if (a <= 0) continue;
                var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
                int i = y * width + x;
                _px[i] = src + _px[i] * (1 - a);
            }
    }

    public byte[] ToBytes()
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
        return bytes;
    }

    /// <summary>RGBA of a picture whose pixel (x, y), counted from the top-left, is <paramref name="shade"/>(x, y).</summary>
    public static byte[] Paint(int width, int height, Func<int, int, Color> shade)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = shade(x, y);
                int i = (y * width + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        return pixels;
    }

    /// <summary>RGBA of a white square picture (to be tinted) whose alpha at each pixel centre is
    /// <paramref name="alpha"/>(p), with p from 0 to 1 across and y up.</summary>
    public static byte[] WhiteMask(int size, Func<Vector2, float> alpha) =>
        Paint(size, size, (x, y) => Color.White.WithAlpha(alpha(new Vector2((x + 0.5f) / size, 1 - (y + 0.5f) / size))));

    /// <summary>Straight-alpha "over": <paramref name="src"/> laid on <paramref name="dst"/>.</summary>
    public static Color Over(Color dst, Color src)
    {
        float a = src.A + dst.A * (1 - src.A);
        if (a <= 0) return Color.Clear;
        return new Color(
            (src.R * src.A + dst.R * dst.A * (1 - src.A)) / a,
            (src.G * src.A + dst.G * dst.A * (1 - src.A)) / a,
            (src.B * src.A + dst.B * dst.A * (1 - src.A)) / a,
            a);
    }

    static byte ToByte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);
}
