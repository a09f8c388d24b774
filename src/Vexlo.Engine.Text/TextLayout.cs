using System.Numerics;
using SkiaSharp;

namespace Vexlo.Engine.Text.Skia;

/// <summary>One laid-out line, in canvas units from the block's top left. Start and End are char indices into
/// the block's plain text (End excludes the line feed that ended it; trailing spaces belong to the line but are
/// not counted in Width).</summary>
public readonly record struct TextLine(int Start, int End, float X, float Top, float Baseline, float Width, float Height);

/// <summary>The result of laying out a block: what Measure reports and Rasterize draws.</summary>
public sealed class TextLayout
{
    internal TextLayout(Vector2 size, IReadOnlyList<TextLine> lines, IReadOnlyList<GlyphSegment> segments)
    {
        Size = size;
        Lines = lines;
        Segments = segments;
    }

    /// <summary>Width of the widest line and total height, canvas units.</summary>
    public Vector2 Size { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Positioned glyphs, one segment per face and style within a line (empty when laid out for measuring).</summary>
    internal IReadOnlyList<GlyphSegment> Segments { get; }
}

/// <summary>Glyphs drawn with one face, size and colour; positions are pen positions on the baseline, canvas units.</summary>
internal sealed record GlyphSegment(FontFace Face, float Size, Color Color, ushort[] Glyphs, SKPoint[] Positions, int[] Clusters);
