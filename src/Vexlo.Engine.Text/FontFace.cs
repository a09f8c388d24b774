using HarfBuzzSharp;
using SkiaSharp;
using HbFont = HarfBuzzSharp.Font;

namespace Vexlo.Engine.Text.Skia;

/// <summary>One font file (or system typeface), opened once for both HarfBuzz (cmap, shaping) and Skia (drawing)
/// so glyph ids agree. Metrics are per em, descender positive.</summary>
internal sealed class FontFace : IDisposable
{
    readonly Blob _blob;
    readonly Face _face;

    public string Name { get; }
    public int Id { get; }
    public HbFont HbFont { get; }
    public SKTypeface Typeface { get; }
    public int UnitsPerEm { get; }
    public float Ascender { get; }
    public float Descender { get; }
    public float LineGap { get; }

    FontFace(string name, int id, Blob blob, int index, SKTypeface typeface)
    {
        Name = name;
        Id = id;
        _blob = blob;
        _blob.MakeImmutable();
        _face = new Face(_blob, index);
        _face.MakeImmutable();
        UnitsPerEm = _face.UnitsPerEm;
        HbFont = new HbFont(_face);
        HbFont.SetFunctionsOpenType();
        // Shaping in font units: results scale linearly to any size, so one shaping serves every size.
        HbFont.SetScale(UnitsPerEm, UnitsPerEm);
        Typeface = typeface;
        if (HbFont.TryGetHorizontalFontExtents(out var ext))
        {
            Ascender = ext.Ascender / (float)UnitsPerEm;
            Descender = -ext.Descender / (float)UnitsPerEm;
            LineGap = ext.LineGap / (float)UnitsPerEm;
        }
        else
        {
            Ascender = 0.8f;
            Descender = 0.2f;
        }
    }

    public static FontFace FromFile(string path, int id)
    {
        var typeface = SKTypeface.FromFile(path) ?? throw new InvalidDataException($"Skia cannot read the font {path}");
        return new FontFace(Path.GetFileName(path), id, Blob.FromFile(path), 0, typeface);
    }

    public static FontFace? FromSystemTypeface(SKTypeface typeface, int id)
    {
        // The blob takes over the stream and releases it with itself.
        var stream = typeface.OpenStream(out int index);
        if (stream == null) return null;
        var blob = SkiaSharp.HarfBuzz.BlobExtensions.ToHarfBuzzBlob(stream);
        return new FontFace("system:" + typeface.FamilyName, id, blob, index, typeface);
    }

    public bool HasGlyph(int codepoint) => HbFont.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;

    public void Dispose()
    {
        HbFont.Dispose();
        _face.Dispose();
        _blob.Dispose();
        Typeface.Dispose();
    }
}
