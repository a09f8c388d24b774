using System.Numerics;

namespace Vexlo.Engine.Text;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One stretch of text with a single size and colour (the result of parsing the rich-text tags).</summary>
public readonly record struct TextRun(string Text, float Size, Color Color);

/// <summary>
/// A block of text to measure or draw: runs in order, the font family name ("Together", "NotoSansThai-Bold",
/// or "Default" for the built-in face), the width to wrap at (0 or less: no limit), and horizontal alignment
/// of the lines inside that width. <paramref name="CentreInk"/> asks the rasteriser to centre the drawn letters
/// vertically in the bitmap, for scripts whose fonts' line box leaves them off centre (Thai and Devanagari faces
/// keep much more room below the baseline than above). <paramref name="Balance"/> asks a wrapped paragraph for
/// lines of about one length, in as many lines as filling each would take, so no word is left alone on the last
/// line; breaks between words are preferred to breaks inside a word of a script written without spaces.
/// </summary>
public sealed record TextBlock(IReadOnlyList<TextRun> Runs, string Font, float MaxWidth, bool Wrap, TextAlign Align, float LineSpacing = 1f,
    bool CentreInk = false, bool Balance = false)
{
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>Straight-alpha RGBA pixels of rasterised text, row-major, 4 bytes per pixel.</summary>
public sealed record TextBitmap(int Width, int Height, byte[] Rgba);

/// <summary>Shapes, measures and rasterises text. The window host supplies a real one; the headless host an approximation.</summary>
public interface ITextEngine
{
    /// <summary>Size of the laid-out block in canvas units (width of the widest line, total height).</summary>
    Vector2 Measure(TextBlock block);

    /// <summary>Renders the block at the given pixel scale (canvas units to pixels). The bitmap is the measured
    /// size times the scale (rounded up); each line is aligned horizontally inside that width by the block's
    /// alignment. The caller places the bitmap inside the label's rectangle.</summary>
    TextBitmap Rasterize(TextBlock block, float scale);

    /// <summary>True when the font chain used for <paramref name="font"/> has a glyph for every character of the text.</summary>
    bool Covers(string font, string text);
}

/// <summary>
/// Fixed-advance approximation used when no real font engine is present (headless runs): every character is
/// half the size wide (CJK and Hangul full width) and a line is 1.2 times the size tall.
/// </summary>
public sealed class ApproximateTextEngine : ITextEngine
{
    public Vector2 Measure(TextBlock block) => TextLayoutMath.Measure(block, Advance);

    public TextBitmap Rasterize(TextBlock block, float scale)
    {
        var size = Measure(block) * scale;
        int w = Math.Max(1, (int)MathF.Ceiling(size.X)), h = Math.Max(1, (int)MathF.Ceiling(size.Y));
        return new TextBitmap(w, h, new byte[w * h * 4]);
    }

    public bool Covers(string font, string text) => true;

    static float Advance(char c, float size) => c switch
    {
        >= '\u1100' and <= '\u11FF' or >= '\u3000' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uFF00' and <= '\uFFEF' => size,
        _ => size * 0.5f,
    };
}

/// <summary>Greedy word wrapping shared by text engines that can measure one character or word at a time.</summary>
public static class TextLayoutMath
{
    public static Vector2 Measure(TextBlock block, Func<char, float, float> advance)
    {
        // lineW: committed words; pending: spaces after them (not counted if the line ends there); wordW: current word
        float maxW = 0, totalH = 0, lineW = 0, pending = 0, wordW = 0, lineH = 0;
        bool wrap = block.Wrap && block.MaxWidth > 0;
        void EndLine()
        {
            maxW = MathF.Max(maxW, lineW);
            totalH += (lineH > 0 ? lineH : DefaultSize(block)) * 1.2f * block.LineSpacing;
            lineW = 0; pending = 0; lineH = 0;
        }
        void CommitWord()
        {
            if (wordW > 0) { lineW += pending + wordW; pending = 0; wordW = 0; }
        }
        foreach (var run in block.Runs)
        {
            foreach (var c in run.Text)
            {
                if (c == '\n') { CommitWord(); EndLine(); continue; }
                var a = advance(c, run.Size);
                if (c == ' ') { CommitWord(); pending += a; continue; }
                if (wrap && lineW > 0 && lineW + pending + wordW + a > block.MaxWidth)
                {
                    var carried = wordW;
                    wordW = 0;
                    EndLine();
                    wordW = carried;
                }
                lineH = MathF.Max(lineH, run.Size);
                wordW += a;
            }
        }
        CommitWord();
        EndLine();
        return new Vector2(maxW, totalH);
    }

    static float DefaultSize(TextBlock b) => b.Runs.Count > 0 ? b.Runs[0].Size : 0;
}
