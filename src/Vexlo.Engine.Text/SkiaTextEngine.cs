using System.Numerics;
using SkiaSharp;

namespace Vexlo.Engine.Text.Skia;

/// <summary>
/// Text shaped with HarfBuzz and drawn with Skia from the fonts listed in content/Fonts/fonts.json.
/// A family name may carry a language after '@' ("Default@ja", "Default@zhHant") to pick regional glyph forms;
/// without one, kana in the text means Japanese and Hangul Korean. Unknown names use "Default".
/// Calls may come from any thread; they are serialised.
/// </summary>
public sealed class SkiaTextEngine : ITextEngine, IDisposable
{
    static readonly Dictionary<string, string> LanguageAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["kr"] = "ko", ["jp"] = "ja", ["zhHans"] = "zh-Hans", ["zhHant"] = "zh-Hant", ["ptBr"] = "pt-BR",
    };

    readonly object _gate = new();
    readonly FontManifest _manifest;
    readonly bool _systemFallback;
    readonly Dictionary<string, FontFace> _files = new(StringComparer.Ordinal);
    readonly Dictionary<string, FontFace> _system = new(StringComparer.Ordinal);
    readonly Dictionary<string, FontChain> _chains = new(StringComparer.Ordinal);
    readonly Dictionary<string, (FontChain Chain, string? Language)> _names = new(StringComparer.Ordinal);
    readonly Shaper _shaper = new();
    readonly ThaiWords _thai = new();
    readonly Layouter _layouter;
    int _nextFaceId;
    bool _disposed;

    /// <param name="contentPath">The content folder (the one holding Fonts/fonts.json).</param>
    /// <param name="systemFallback">Overrides the manifest's "systemFallback": whether system fonts are asked for
    /// characters no shipped font has.</param>
    public SkiaTextEngine(string contentPath, bool? systemFallback = null)
    {
        _manifest = FontManifest.Load(contentPath);
        _systemFallback = systemFallback ?? _manifest.SystemFallback;
        _layouter = new Layouter(_shaper, _thai);
    }

    public IEnumerable<string> Families => _manifest.Families.Keys;

    /// <summary>True when Thai wraps between words (ICU's dictionary was found) rather than between any clusters.</summary>
    public bool ThaiWordBreaks => _thai.HasDictionary;

    public Vector2 Measure(TextBlock block) => Layout(block).Size;

    /// <summary>Lines and size of the block, exactly as Rasterize lays it out.</summary>
    public TextLayout Layout(TextBlock block)
    {
        lock (_gate)
        {
            var (chain, language) = Resolve(block.Font);
            return _layouter.Layout(block, chain, language, withGlyphs: false);
        }
    }

    /// <summary>Straight-alpha RGBA of the block at <paramref name="scale"/> pixels per canvas unit: the bitmap is
    /// the measured size times the scale, rounded up, at least 1 x 1. Lines are aligned within the widest line;
    /// the caller places the bitmap in its rectangle.</summary>
    public TextBitmap Rasterize(TextBlock block, float scale)
    {
        if (!(scale > 0)) throw new ArgumentOutOfRangeException(nameof(scale), scale, "scale must be positive");
        lock (_gate)
        {
            var (chain, language) = Resolve(block.Font);
            var layout = _layouter.Layout(block, chain, language, withGlyphs: true);
            var bitmap = Draw(layout, scale);
            if (block.CentreInk && HasStackingScript(block.PlainText)) CentreRows(bitmap);
            return bitmap;
        }
    }

    /// <summary>True when the shipped fonts of the family have a glyph for every character of the text (controls
    /// and other invisible characters need none; system fonts do not count).</summary>
    public bool Covers(string font, string text) => Missing(font, text).Count == 0;

    /// <summary>The characters of the text that no shipped font of the family has.</summary>
    public IReadOnlyList<int> Missing(string font, string text)
    {
        lock (_gate)
        {
            var chain = Resolve(font).Chain;
            var missing = new List<int>();
            for (int i = 0; i < text.Length;)
            {
                int cp = TextChars.CodepointAt(text, i, out int len);
                i += len;
                if (!TextChars.IsIgnorable(cp) && !chain.ShippedHas(cp) && !missing.Contains(cp)) missing.Add(cp);
            }
            return missing;
        }
    }

    /// <summary>The glyphs of one line of text in shaping order, for checking shaping: glyph id, the char index of
    /// its cluster, advance and vertical offset (em), and the file name of the face.</summary>
    internal IReadOnlyList<(ushort Glyph, int Cluster, float Advance, float OffsetY, string Face)> ShapeLine(string font, string text)
    {
        lock (_gate)
        {
            var (chain, language) = Resolve(font);
            var result = new List<(ushort, int, float, float, string)>();
            foreach (var (face, start, shape) in _layouter.ShapeParagraph(text, chain, language))
                for (int g = 0; g < shape.Glyphs.Length; g++)
                    result.Add((shape.Glyphs[g], start + shape.Clusters[g], shape.Advances[g], shape.OffsetsY[g], face.Name));
            return result;
        }
    }

    (FontChain Chain, string? Language) Resolve(string font)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_names.TryGetValue(font, out var known)) return known;
        var name = font;
        string? language = null;
        int at = name.IndexOf('@');
        if (at >= 0)
        {
            language = name[(at + 1)..];
            if (LanguageAliases.TryGetValue(language, out var tag)) language = tag;
            if (language.Length == 0) language = null;
            name = name[..at];
        }
        int slash = name.LastIndexOf('/');
        if (slash >= 0) name = name[(slash + 1)..];
        if (!_manifest.Families.ContainsKey(name)) name = FontManifest.DefaultFamily;
        if (!_chains.TryGetValue(name, out var chain))
        {
            var faces = _manifest.Families[name].Select(OpenFile).ToArray();
            chain = new FontChain(name, faces, _systemFallback ? SystemFace : null);
            _chains[name] = chain;
        }
        return _names[font] = (chain, language);
    }

    FontFace OpenFile(string file)
    {
        if (!_files.TryGetValue(file, out var face))
            _files[file] = face = FontFace.FromFile(Path.Combine(_manifest.FontsFolder, file), _nextFaceId++);
        return face;
    }

    FontFace? SystemFace(int codepoint)
    {
        var typeface = SKFontManager.Default.MatchCharacter(null, SKFontStyleWeight.Bold, SKFontStyleWidth.Normal, SKFontStyleSlant.Upright, null, codepoint);
        if (typeface == null) return null;
        var key = typeface.FamilyName + "/" + typeface.FontStyle.Weight + "/" + typeface.FontStyle.Slant;
        if (_system.TryGetValue(key, out var known))
        {
            typeface.Dispose();
            return known;
        }
        var face = FontFace.FromSystemTypeface(typeface, _nextFaceId++);
        if (face == null || !face.HasGlyph(codepoint))
        {
            face?.Dispose();
            return null;
        }
        return _system[key] = face;
    }

    /// <summary>Thai and Devanagari faces keep room in their line box for marks stacked above and below, far more below
    /// than above, so their letters sit high in it; Latin, CJK and Hangul letters sit as their designers meant.</summary>
    static bool HasStackingScript(string text)
    {
        foreach (var c in text)
            if (c is >= '\u0E00' and <= '\u0E7F' or >= '\u0900' and <= '\u097F') return true;
        return false;
    }

    /// <summary>Moves the drawn rows so that the ink's top and bottom are equally far from the bitmap's edges.</summary>
    static void CentreRows(TextBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height, stride = w * 4;
        var px = bitmap.Rgba;
        int top = -1, bottom = -1;
        for (int y = 0; y < h; y++)
        {
            for (int i = y * stride + 3; i < (y + 1) * stride; i += 4)
            {
                if (px[i] == 0) continue;
                if (top < 0) top = y;
                bottom = y;
                break;
            }
        }
        if (top < 0) return;
        int shift = (h - 1 - bottom - top) / 2;
        if (shift == 0) return;
        var moved = new byte[px.Length];
        int first = Math.Max(0, -shift), last = Math.Min(h, h - shift);
        Buffer.BlockCopy(px, first * stride, moved, (first + shift) * stride, (last - first) * stride);
        Buffer.BlockCopy(moved, 0, px, 0, px.Length);
    }

    static unsafe TextBitmap Draw(TextLayout layout, float scale)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(layout.Size.X * scale - 0.001f));
        int h = Math.Max(1, (int)MathF.Ceiling(layout.Size.Y * scale - 0.001f));
        var pixels = new byte[w * h * 4];
        if (layout.Segments.Count == 0) return new TextBitmap(w, h, pixels);

        // Skia draws premultiplied straight into the (zeroed) result; unpremultiplying by hand afterwards is several
        // times faster than letting Skia convert on a pixel read.
        fixed (byte* p = pixels)
        {
            using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul), (IntPtr)p, w * 4)
                ?? throw new InvalidOperationException($"Skia cannot make a {w} x {h} surface");
            var canvas = surface.Canvas;
            canvas.Scale(scale);
            using var paint = new SKPaint { IsAntialias = true };
            foreach (var seg in layout.Segments)
            {
                using var font = new SKFont(seg.Face.Typeface, seg.Size)
                {
                    Edging = SKFontEdging.Antialias,
                    Subpixel = true,
                    Hinting = SKFontHinting.Slight,
                };
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(seg.Glyphs, font, seg.Positions);
                using var blob = builder.Build();
                if (blob == null) continue;
                paint.Color = ToSk(seg.Color);
                canvas.DrawText(blob, 0, 0, paint);
            }
            canvas.Flush();
        }
        Unpremultiply(pixels);
        return new TextBitmap(w, h, pixels);
    }

    static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            int half = a / 2;
            rgba[i] = (byte)Math.Min(255, (rgba[i] * 255 + half) / a);
            rgba[i + 1] = (byte)Math.Min(255, (rgba[i + 1] * 255 + half) / a);
            rgba[i + 2] = (byte)Math.Min(255, (rgba[i + 2] * 255 + half) / a);
        }
    }

    static SKColor ToSk(Color c)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return new SKColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var f in _files.Values) f.Dispose();
            foreach (var f in _system.Values) f.Dispose();
            _shaper.Dispose();
            _thai.Dispose();
        }
    }
}
