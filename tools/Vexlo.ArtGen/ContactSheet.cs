/*
 * Composes PNG sheets from pictures already held by an ArtSet, so the art must be generated before
 * Write runs. Write builds one sheet at a time, and its local Save encodes, stores and disposes it
 * before the next begins. Tubes made by Preview.Tube are disposed once drawn, while bitmaps taken
 * from the ArtSet are shared between sheets and must not be. For the board sheet, Screen paints a
 * background and calls Board as its overlay, and Board asks Layout for the tube centres.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>Overview pictures for a person to look at; never part of the content.</summary>
public static class ContactSheet
{
    public static void Write(ArtSet art, string path)
    {
        // GetFullPath gives a bare file name a folder, which Combine needs below. The extension of
        // path is dropped: out/sheet.png leads to out/sheet_tubes.png and so on. The folder has to
        // exist already, since WriteAllBytes does not create it.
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
        Save("_backgrounds", BackgroundSheet(art));
        Save("_boards", BoardSheet(art));
        Save("_logo", LogoSheet(art));
        Save("_detail", DetailSheet(art));
        Save("_picks", Flow(art, 1000, k => k is Tutorial.HandPath or "Image/UI/icon_undo.png" || k.StartsWith("Image/Costume/2/costume_2_1")
                                           || k.StartsWith("VFX/1/") || k.StartsWith("VFX/7/"), Hex(0xA9C8F0)));
        Save("_ui", Flow(art, 1400, k => k.StartsWith("Image/UI/") || k.StartsWith("Image/Tutorial/"), Hex(0xA9C8F0)));
        Save("_shop", Flow(art, 1400, k => k.StartsWith("Image/Costume/"), Hex(0xEDE6FF)));
        Save("_liquid", Flow(art, 900, k => k.StartsWith("Image/Cylinder/") && !k.StartsWith("Image/Cylinder/1") && !k.StartsWith("Image/Cylinder/2")
                                         && !char.IsDigit(k["Image/Cylinder/".Length]), Hex(0x6F7FA8)));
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
                // Tubes hold 1, 2, 3, 4 and 4 layers in turn. Colours inside one tube step by 5
                // modulo 12, so its layers do not share a colour: tube 3 gets 9, 2, 7 and 0.
                var layers = new List<Preview.Layer>();
                var n = i % 5;
                for (var k = 0; k < Math.Min(4, n + 1); k++)
                    layers.Add(new((i * 3 + k * 5) % 12, Hidden: k == 0 && i % 4 == 1));
                // Each third tube from i = 2 on is shown closed with stopper i + 1, zero meaning
                // none. Its mixed layers are then replaced by four of one colour, so tube 2 has
                // stopper 3 over colour 2.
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

    /// <summary>
    /// Returns a new bitmap that the caller disposes. The tile repeats from the top left corner,
    /// without drift, and overlay draws last, in screen pixels.
    /// </summary>
    public static SKBitmap Screen(ArtSet art, int bg, Action<SKCanvas>? overlay = null) => Render(Backgrounds.W, Backgrounds.H, c =>
    {
        c.DrawBitmap(art.Get(Backgrounds.MainPath(bg)), 0, 0);
        if (Backgrounds.HasPattern(bg))
        {
            var tile = art.Get(Backgrounds.PatternPath(bg));
            using var shader = SKShader.CreateBitmap(tile, SKShaderTileMode.Repeat, SKShaderTileMode.Repeat);
            using var p = new SKPaint { Shader = shader };
            c.DrawRect(0, 0, Backgrounds.W, Backgrounds.H, p);
        }
        overlay?.Invoke(c);
    });

    static SKBitmap BackgroundSheet(ArtSet art)
    {
        const float s = 0.2f;
        var w = (int)(Backgrounds.W * s);
        var h = (int)(Backgrounds.H * s);
        return Render(8 * (w + 8) + 8, 2 * (h + 8) + 8, c =>
        {
            c.Clear(SKColors.White);
            for (var k = 0; k < Backgrounds.Count; k++)
            {
                using var screen = Screen(art, k);
                c.DrawBitmap(screen, new SKRect(0, 0, w, h).WithOffset(8 + (k % 8) * (w + 8), 8 + (k / 8) * (h + 8)));
            }
        });
    }

    /// <summary>Tube positions of the board layout: rows of up to seven, centred, as the board code places them.</summary>
    public static List<SKPoint> Layout(int count, float w, float h)
    {
        // gaps[n - 1] is the space between tubes in a row of n: 90 for two, 10 for seven. The
        // count must be from 1 to 16, since the longer row may not exceed the 8 entries.
        float[] gaps = [0, 90, 80, 50, 40, 30, 10, 1];
        var list = new List<SKPoint>();
        void Row(int n, float y, float g)
        {
            // Centre of the leftmost tube, chosen so that the row is symmetric around zero. An odd
            // row puts its middle tube at 0: n = 3 starts at -(w + g). An even row has a gap
            // there: n = 4 starts at -1.5 (w + g).
            var x0 = n % 2 == 1 ? -(w + g) * (n / 2) : -(w / 2 + g / 2 + (w + g) * (n / 2 - 1));
            for (var i = 0; i < n; i++)
                list.Add(new SKPoint(x0 + i * (w + g), y));
        }
        if (count <= 6)
            Row(count, 35, gaps[count - 1]);
        else
        {
            // An odd count puts the extra tube in the first, upper row: 13 splits into 7 and 6.
            // Both rows use the first row's gap to keep one spacing. Here y points upwards, and 70
            // pixels stay free between the rows.
            var first = count - count / 2;
            Row(first, h / 2 + 35, gaps[first - 1]);
            Row(count / 2, -(h / 2 + 35), gaps[first - 1]);
        }
        return list;
    }

    /// <summary>
    /// Fills tubes by position: the first sealedCount are full of one colour, the last is empty,
    /// the one before it holds a single layer, and those between get random colours. With 14 tubes
    /// and 2 sealed that makes 10 mixed ones. The seed depends on skin and tubes, so changing
    /// either deals other colours. The sealed test comes first and wins if the groups overlap.
    /// </summary>
    public static void Board(SKCanvas c, ArtSet art, int skin, int stopper, int tubes, int colors, int sealedCount, bool hidden = false, bool patterns = false, float centerY = 1010)
    {
        var g = new G(4);
        var pos = Layout(tubes, G.Width, g.Height);
        var rng = new Rng((uint)(skin * 31 + tubes));
        for (var i = 0; i < tubes; i++)
        {
            var layers = new List<Preview.Layer>();
            if (i < sealedCount)
                for (var k = 0; k < 4; k++) layers.Add(new((i + skin) % colors));
            else if (i < tubes - 2)
                for (var k = 0; k < 4; k++) layers.Add(new((int)(rng.NextUInt() % (uint)colors), hidden && k < 2));
            else if (i == tubes - 2)
                layers.Add(new(3));
            using var t = Preview.Tube(art, skin, 4, layers, i < sealedCount ? stopper : 0, patterns);
            var x = Backgrounds.W / 2f + pos[i].X - G.Width / 2f;
            // Layout counts y upwards and the canvas downwards, hence the minus. The bitmap has
            // Preview.Rise extra above the tube body, so it is moved up by that much to keep the
            // body centred.
            var y = centerY - pos[i].Y - g.Height / 2f - Preview.Rise;
            c.DrawBitmap(t, x, y);
        }
    }

    static SKBitmap BoardSheet(ArtSet art)
    {
        const float s = 0.42f;
        var w = (int)(Backgrounds.W * s);
        var h = (int)(Backgrounds.H * s);
        var setups = new (int bg, int skin, int stopper, int tubes, bool hidden, bool patterns)[]
        {
            (0, 1, 1, 14, false, false), (4, 4, 11, 12, true, false), (7, 18, 3, 14, false, true), (11, 20, 6, 6, false, false),
        };
        return Render(setups.Length * (w + 8) + 8, h + 16, c =>
        {
            c.Clear(SKColors.White);
            for (var i = 0; i < setups.Length; i++)
            {
                var st = setups[i];
                using var screen = Screen(art, st.bg, sc => Board(sc, art, st.skin, st.stopper, st.tubes, 12, 2, st.hidden, st.patterns));
                c.DrawBitmap(screen, new SKRect(0, 0, w, h).WithOffset(8 + i * (w + 8), 8));
            }
        });
    }

    static SKBitmap LogoSheet(ArtSet art) => Render(540, 960, c =>
    {
        c.DrawBitmap(art.Get(Logo.SplashPath), new SKRect(0, 0, 540, 960));
        var l = art.Get(Logo.LogoPath);
        c.DrawBitmap(l, new SKRect(30, 410 - 105, 510, 410 + 105));
    });

    /// <summary>Every picture whose path matches, laid out left to right in rows, on a flat colour.</summary>
    static SKBitmap Flow(ArtSet art, int width, Func<string, bool> filter, SKColor bg)
    {
        // Ordinal order does not depend on the machine's language and compares digits as text, so
        // 10 comes before 2.
        var items = art.Bitmaps.Where(kv => filter(kv.Key)).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value).ToList();
        var placed = new List<(SKBitmap b, float x, float y)>();
        float x = 10, y = 10, rowH = 0;
        foreach (var b in items)
        {
            // Shrinks a picture that is too wide until it fills a row by itself, and never
            // enlarges. The drawing loop repeats this formula, and the two must stay equal or
            // pictures would overlap.
            var scale = b.Width > width - 20 ? (width - 20f) / b.Width : 1f;
            var w = b.Width * scale;
            if (x + w > width - 10) { x = 10; y += rowH + 10; rowH = 0; }
            placed.Add((b, x, y));
            x += w + 10;
            rowH = Math.Max(rowH, b.Height * scale);
        }
        // With no match rowH stays 0 and the result is an empty strip 20 pixels high.
        return Render(width, (int)(y + rowH + 10), c =>
        {
            c.Clear(bg);
            foreach (var (b, px, py) in placed)
            {
                var scale = b.Width > width - 20 ? (width - 20f) / b.Width : 1f;
                c.DrawBitmap(b, SKRect.Create(px, py, b.Width * scale, b.Height * scale));
            }
        });
    }

    /// <summary>A few tubes at 2x on a real background, to judge the glass up close.</summary>
    static SKBitmap DetailSheet(ArtSet art)
    {
        var skins = new[] { 1, 6, 12, 13, 16, 17 };
        var g = new G(4);
        var w = skins.Length * (G.Width + 10) + 10;
        var h = g.Height + Preview.Rise + 20;
        using var small = Render(w, h, c =>
        {
            using var bg = art.Get(Backgrounds.MainPath(0)).Copy();
            c.DrawBitmap(bg, SKRect.Create(0, 0, w, h * 1920f / 1080f * 0 + h));
            for (var i = 0; i < skins.Length; i++)
            {
                var layers = new List<Preview.Layer> { new(2), new(7), new(0, Hidden: i == 2) };
                using var t = Preview.Tube(art, skins[i], 4, layers, i == 5 ? 19 : 0, patterns: i == 1, wave: i == 3, fill: i == 3 ? 0.6f : 1f);
                c.DrawBitmap(t, 10 + i * (G.Width + 10), 10);
            }
        });
        return Render(w * 2, h * 2, c =>
        {
            using var img = SKImage.FromBitmap(small);
            // Nearest sampling turns each pixel into a 2x2 block, so the enlargement adds no
            // smoothing of its own.
            c.DrawImage(img, SKRect.Create(0, 0, w * 2, h * 2), new SKSamplingOptions(SKFilterMode.Nearest), null);
        });
    }
}
