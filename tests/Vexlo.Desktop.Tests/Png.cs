/*
 * Turns a PNG file into plain RGB bytes so that tests can measure screenshots. Read walks the
 * chunks, joins the compressed data, inflates it and undoes the row filters, using Paeth for one
 * of them. The indexer then serves single pixels, and DistinctColours uses it to tell a drawn
 * picture from a blank one.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vexlo.Desktop.Tests;

/// <summary>An 8-bit RGB(A) PNG decoded here without a library: size and RGB bytes, row-major from the top.</summary>
sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    public byte[] Rgb { get; private init; } = [];

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    /// <summary>
    /// Looks at every third column and stops at the limit, so the result is a lower bound on the
    /// picture's colours.
    /// </summary>
    public int DistinctColours(int limit = 1000)
    {
        var colors = new HashSet<int>();
        for (int y = 0; y < Height && colors.Count < limit; y++)
            for (int x = 0; x < Width && colors.Count < limit; x += 3)
            {
                var (r, g, b) = this[x, y];
                colors.Add(r << 16 | g << 8 | b);
            }
        return colors.Count;
    }

    public static Png Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // The first chunk follows the 8-byte PNG signature.
        int pos = 8, w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            // A chunk is its data plus 12 bytes: length, type and a checksum, which is not
            // verified here.
            pos += 12 + len;
        }
        // Colour type 6 has an alpha byte, which is dropped below; other types are read as three
        // bytes a pixel.
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var px = raw.ToArray();
        int stride = w * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            // Each row is stored as one filter byte followed by stride bytes, hence the stride +
            // 1.
            int f = px[y * (stride + 1)];
            Array.Copy(px, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel to the left, above and above left, already
                // unfiltered, and count as 0 outside the picture.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The sum wraps at 256, as the filters require: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++)
            {
                rgb[(y * w + x) * 3] = cur[x * bpp];
                rgb[(y * w + x) * 3 + 1] = cur[x * bpp + 1];
                rgb[(y * w + x) * 3 + 2] = cur[x * bpp + 2];
            }
            (prev, cur) = (cur, prev);
        }
        return new Png { Width = w, Height = h, Rgb = rgb };
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 12 the estimate is 18, so b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
