using SkiaSharp;
using static Vexlo.ArtGen.Draw;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>Overview pictures for a person to look at; never part of the content.</summary>
public static class ContactSheet
{
    public static void Write(ArtSet art, string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(path);
        void Save(string suffix, SKBitmap bmp)
        {
            using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(System.IO.Path.Combine(dir, $"{stem}{suffix}.png"), data.ToArray());
            bmp.Dispose();
        }
        Save("_tubes", TubeSheet(art));
        Save("_stoppers", StopperSheet(art));
    }

    static SKBitmap TubeSheet(ArtSet art)
    {
        const int cols = 10;
        var cellW = G.Width + 14;
        var cellH = new G(4).Height + Preview.Rise + 10;
        return Render(cols * cellW + 20, 2 * cellH + 20 + 300, c =>
        {
            c.Clear(Hex(0x7FB8E6));
            using (var bg = Shaded(Linear(0, 0, 0, 2 * cellH + 320, [Hex(0x8EC5FC), Hex(0xE0C3FC)])))
                c.DrawRect(0, 0, cols * cellW + 20, 2 * cellH + 320, bg);
            for (var i = 0; i < 20; i++)
            {
                var skin = i + 1;
                var layers = new List<Preview.Layer>();
                var n = i % 5;
                for (var k = 0; k < Math.Min(4, n + 1); k++)
                    layers.Add(new((i * 3 + k * 5) % 12, Hidden: k == 0 && i % 4 == 1));
                var sealedStopper = i % 3 == 2 ? (i % 20) + 1 : 0;
                if (sealedStopper > 0)
                {
                    layers.Clear();
                    for (var k = 0; k < 4; k++) layers.Add(new(i % 12));
                }
                using var t = Preview.Tube(art, skin, 4, layers, sealedStopper, patterns: i % 2 == 0, wave: i % 5 == 1);
                c.DrawBitmap(t, 10 + (i % cols) * cellW + 7, 10 + (i / cols) * cellH);
            }
            // Capacities of a few skins.
            var x = 10f;
            foreach (var skin in new[] { 1, 4, 12, 18 })
                for (var cap = 1; cap <= 3; cap++)
                {
                    var layers = Enumerable.Range(0, cap).Select(k => new Preview.Layer((skin + k) % 12)).ToList();
                    using var t = Preview.Tube(art, skin, cap, layers);
                    c.DrawBitmap(t, x, 2 * cellH + 20 + (300 - t.Height));
                    x += G.Width + 2;
                }
        });
    }

    static SKBitmap StopperSheet(ArtSet art)
    {
        const int cols = 10;
        var cw = 140;
        var ch = 130;
        return Render(cols * cw + 20, 4 * ch + 2 * 270 + 40, c =>
        {
            c.Clear(Hex(0xF4F1FA));
            using (var dark = Fill(Hex(0x2B2F45)))
                c.DrawRect(0, 2 * ch + 10, cols * cw + 20, 2 * ch + 10, dark);
            for (var i = 0; i < 20; i++)
            {
                var b = art.Get(Stoppers.Path(i + 1));
                c.DrawBitmap(b, 10 + (i % cols) * cw, 10 + (i / cols) * ch);
                c.DrawBitmap(b, 10 + (i % cols) * cw, 20 + 2 * ch + (i / cols) * ch);
            }
            var y0 = 4 * ch + 30;
            for (var i = 0; i < 20; i++)
            {
                var fx = art.Get(Stoppers.FxPath(i + 1));
                var r = new SKRect(0, 0, 135, 135);
                r.Offset(10 + (i % cols) * cw, y0 + (i / cols) * 140);
                using (var bgp = Fill(Hex(0x2B2F45)))
                    c.DrawRect(r, bgp);
                c.DrawBitmap(fx, r);
                var pt = art.Get(Stoppers.ParticlePath(i + 1));
                c.DrawBitmap(pt, r.Right - 48, r.Bottom - 48);
            }
        });
    }
}
