using System.Globalization;
using System.Numerics;
using HarfBuzzSharp;
using SkiaSharp;

namespace Vexlo.Engine.Text.Skia;

/// <summary>Splits a block into paragraphs, itemises each into runs of one style, face and script, shapes them,
/// wraps greedily at allowed breaks (or between clusters when one word is wider than the line) and positions
/// the lines. All in canvas units; shaping results are reused across sizes.</summary>
internal sealed class Layouter
{
    readonly Shaper _shaper;
    readonly ThaiWords _thai;
    readonly UnicodeFunctions _unicode = UnicodeFunctions.Default;

    public Layouter(Shaper shaper, ThaiWords thai)
    {
        _shaper = shaper;
        _thai = thai;
    }

    sealed class Item
    {
        /// <summary>
        /// Start and End (exclusive) are offsets in the whole text; Style is an index into the
        /// block's runs.
        /// </summary>
        public int Start, End, Style;
        public required FontFace Face;
        public Script Script;
        /// <summary>
        /// Null until LayoutParagraph shapes the item, which happens before any line refers to it.
        /// </summary>
        public ShapedRun? Shape;
    }

    /// <summary>
    /// Start, End and VisibleEnd are paragraph offsets; add ParaStart for text offsets. End takes
    /// in trailing spaces, VisibleEnd and Width leave them out. X is one array shared by the
    /// paragraph's lines, so it must not change once lines exist.
    /// </summary>
    readonly record struct LineSpan(int Start, int End, int VisibleEnd, float Width, float Ascent, float Descent, float Gap, List<Item> Items, int ParaStart, float[] X);

    public TextLayout Layout(TextBlock block, FontChain chain, string? language, bool withGlyphs)
    {
        var runs = block.Runs;
        var text = string.Concat(runs.Select(r => r.Text));
        var runEnds = new int[runs.Count];
        for (int r = 0, at = 0; r < runs.Count; r++) runEnds[r] = at += runs[r].Text.Length;
        var lang = language ?? InferLanguage(text) ?? "und";
        float maxWidth = block.Wrap && block.MaxWidth > 0 ? block.MaxWidth : float.PositiveInfinity;

        var lines = new List<LineSpan>();
        for (int ps = 0; ; )
        {
            int nl = text.IndexOf('\n', ps);
            int pe = nl < 0 ? text.Length : nl;
            LayoutParagraph(text, ps, pe, runs, runEnds, chain, lang, maxWidth, block.Balance, lines);
            if (nl < 0) break;
            ps = nl + 1;
        }

        float width = 0;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        var result = new List<TextLine>(lines.Count);
        var segments = new List<GlyphSegment>();
        float top = 0, height = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float lineHeight = l.Ascent + l.Descent;
            float x = Horizontal(block.Align) switch { 1 => (width - l.Width) / 2, 2 => width - l.Width, _ => 0 };
            float baseline = top + l.Ascent;
            result.Add(new TextLine(l.ParaStart + l.Start, l.ParaStart + l.End, x, top, baseline, l.Width, lineHeight));
            if (withGlyphs) Position(l, runs, x, baseline, segments);
            height = top + lineHeight;
            top += (lineHeight + l.Gap) * block.LineSpacing;
        }
        return new TextLayout(new Vector2(width, height), result, segments);
    }

    /// <summary>Itemises and shapes one paragraph as layout would, without wrapping (for checking shaping).</summary>
    public List<(FontFace Face, int Start, ShapedRun Shape)> ShapeParagraph(string text, FontChain chain, string? language)
    {
        var lang = language ?? InferLanguage(text) ?? "und";
        // A single run end makes the whole text one style; '\n' is not split here.
        var items = Itemise(text, 0, text.Length, [text.Length], chain, new bool[text.Length + 1]);
        return items.Select(i => (i.Face, i.Start, _shaper.Shape(i.Face, i.Script, lang, text.AsSpan(i.Start, i.End - i.Start)))).ToList();
    }

    void LayoutParagraph(string text, int ps, int pe, IReadOnlyList<TextRun> runs, int[] runEnds, FontChain chain, string lang,
        float maxWidth, bool balance, List<LineSpan> lines)
    {
        int n = pe - ps;
        var para = text.AsSpan(ps, n);
        var graphemeStart = new bool[n + 1];
        var items = Itemise(text, ps, pe, runEnds, chain, graphemeStart);

        // Advance of each shaping cluster, attributed to its first char; X[k] = pen position before char k.
        var advance = new float[n + 1];
        var clusterStart = new bool[n + 1];
        foreach (var item in items)
        {
            item.Shape = _shaper.Shape(item.Face, item.Script, lang, text.AsSpan(item.Start, item.End - item.Start));
            float size = runs[item.Style].Size;
            clusterStart[item.Start - ps] = true;
            var s = item.Shape;
            for (int g = 0; g < s.Glyphs.Length; g++)
            {
                int k = item.Start - ps + s.Clusters[g];
                advance[k] += s.Advances[g] * size;
                clusterStart[k] = true;
            }
        }
        var x = new float[n + 1];
        for (int k = 0; k < n; k++) x[k + 1] = x[k] + advance[k];
        var boundary = new bool[n + 1];
        for (int k = 0; k <= n; k++) boundary[k] = k == n || (clusterStart[k] && graphemeStart[k]);

        var breaks = LineBreaks.Opportunities(para, boundary, _thai);
        breaks.Add(n);

        if (balance && !float.IsPositiveInfinity(maxWidth) && Balanced(para, x, breaks, maxWidth) is { } ends)
        {
            for (int i = 0, from = 0; i < ends.Count; from = ends[i], i++)
                lines.Add(Measure(items, runs, chain, ps, from, ends[i], TrimEnd(para, from, ends[i]), x, StyleAt(runEnds, ps + from)));
            return;
        }

        int start = 0, next = 0;
        do
        {
            int end;
            if (float.IsPositiveInfinity(maxWidth)) end = n;
            else
            {
                end = -1;
                while (next < breaks.Count && breaks[next] <= start) next++;
                for (int b = next; b < breaks.Count; b++)
                {
                    if (x[TrimEnd(para, start, breaks[b])] - x[start] > maxWidth + 0.01f) break;
                    end = breaks[b];
                }
                if (end < 0) end = CutWord(x, boundary, start, n, maxWidth);
            }
            int visible = TrimEnd(para, start, end);
            lines.Add(Measure(items, runs, chain, ps, start, end, visible, x, StyleAt(runEnds, ps + start)));
            start = end;
        } while (start < n);
    }

    /// <summary>
    /// Also fills graphemeStart, indexed from ps, which LayoutParagraph needs for its boundaries.
    /// </summary>
    List<Item> Itemise(string text, int ps, int pe, int[] runEnds, FontChain chain, bool[] graphemeStart)
    {
        var items = new List<Item>();
        Item? current = null;
        FontFace? previous = null;
        for (int r = 0, runStart = 0; r < runEnds.Length; runStart = runEnds[r], r++)
        {
            // Clips the run to the paragraph; an empty run or one outside it leaves nothing to
            // walk.
            int i = Math.Max(ps, runStart), segEnd = Math.Min(pe, runEnds[r]);
            while (i < segEnd)
            {
                // The span stops at the run's end, so a style change starts a new element even
                // between a letter and its mark.
                int len = StringInfo.GetNextTextElementLength(text.AsSpan(i, segEnd - i));
                var cluster = text.AsSpan(i, len);
                graphemeStart[i - ps] = true;
                // Spaces and stray marks stay in the face before them, so a line of one script stays one run.
                var face = previous != null && (TextChars.IsWhiteSpaceCluster(cluster) || TextChars.IsCombiningOnly(cluster)) && FontChain.HasAll(previous, cluster)
                    ? previous
                    : chain.FaceFor(cluster);
                var script = ScriptOf(cluster);
                bool real = IsReal(script);
                // A script change splits only between two real scripts; spaces and punctuation
                // join either side.
                if (current != null && (current.Style != r || current.Face != face || (real && IsReal(current.Script) && current.Script != script)))
                {
                    items.Add(current);
                    current = null;
                }
                if (current == null) current = new Item { Start = i, End = i + len, Style = r, Face = face, Script = script };
                else
                {
                    current.End = i + len;
                    // An item opened by neutral text takes the first real script that joins it:
                    // "(abc" in one face starts as Common and is shaped as Latin.
                    if (real && !IsReal(current.Script)) current.Script = script;
                }
                // Kept when an item closes, so a space opening a new style can still use the face
                // before it.
                previous = face;
                i += len;
            }
        }
        if (current != null) items.Add(current);
        graphemeStart[pe - ps] = true;
        return items;
    }

    LineSpan Measure(List<Item> items, IReadOnlyList<TextRun> runs, FontChain chain, int ps, int start, int end, int visible, float[] x, int styleHere)
    {
        var inLine = new List<Item>();
        float ascent = 0, descent = 0, gap = 0;
        // Trailing spaces do not affect line height, but a line of nothing but spaces is measured
        // over all of them.
        int from = ps + start, to = ps + (visible > start ? visible : end);
        foreach (var item in items)
        {
            if (item.End <= from || item.Start >= to) continue;
            inLine.Add(item);
            float size = runs[item.Style].Size;
            ascent = MathF.Max(ascent, item.Face.Ascender * size);
            descent = MathF.Max(descent, item.Face.Descender * size);
            gap = MathF.Max(gap, item.Face.LineGap * size);
        }
        if (inLine.Count == 0)
        {
            // An empty line is as tall as the family's first face at the size in force there.
            float size = runs.Count == 0 ? 0 : runs[styleHere].Size;
            ascent = chain.Primary.Ascender * size;
            descent = chain.Primary.Descender * size;
            gap = chain.Primary.LineGap * size;
        }
        return new LineSpan(start, end, visible, x[visible] - x[start], ascent, descent, gap, inLine, ps, x);
    }

    static int StyleAt(int[] runEnds, int at)
    {
        for (int r = 0; r < runEnds.Length; r++)
            if (at < runEnds[r]) return r;
        // Reached at the end of the text, where the last run's size applies; with no runs it gives
        // 0, which Measure does not use as an index.
        return Math.Max(0, runEnds.Length - 1);
    }

    static void Position(LineSpan line, IReadOnlyList<TextRun> runs, float lineX, float baseline, List<GlyphSegment> segments)
    {
        int from = line.ParaStart + line.Start, to = line.ParaStart + line.VisibleEnd;
        foreach (var item in line.Items)
        {
            var s = item.Shape!;
            var run = runs[item.Style];
            float size = run.Size;
            // An item may span several wrapped lines, so the pen starts at the item's own start,
            // perhaps before this line, and walks all its glyphs.
            float pen = line.X[item.Start - line.ParaStart];
            var glyphs = new List<ushort>();
            var points = new List<SKPoint>();
            var clusters = new List<int>();
            for (int g = 0; g < s.Glyphs.Length; g++)
            {
                int abs = item.Start + s.Clusters[g];
                if (abs >= from && abs < to && s.Glyphs[g] != ShapedRun.Skip)
                {
                    glyphs.Add(s.Glyphs[g]);
                    // Subtracting the pen position at the line's start moves the line to lineX.
                    // The y offset is subtracted because font offsets grow upwards and the canvas
                    // downwards.
                    points.Add(new SKPoint(lineX + pen - line.X[line.Start] + s.OffsetsX[g] * size, baseline - s.OffsetsY[g] * size));
                    clusters.Add(abs);
                }
                // Moves past glyphs left out as well, which keeps the later ones in place.
                pen += s.Advances[g] * size;
            }
            if (glyphs.Count > 0) segments.Add(new GlyphSegment(item.Face, size, run.Color, glyphs.ToArray(), points.ToArray(), clusters.ToArray()));
        }
    }

    /// <summary>The line ends of a balanced paragraph: as many lines as greedy filling takes, chosen among the
    /// break opportunities to make the lines' lengths even (the least sum of squared room left on each), with a
    /// break inside a word of a spaceless script costing as much as a quarter line of room. Null when the
    /// paragraph fits one line or a word alone is wider than the line (greedy cutting handles that).</summary>
    static List<int>? Balanced(ReadOnlySpan<char> para, float[] x, List<int> breaks, float maxWidth)
    {
        var at = new List<int>(breaks.Count + 1) { 0 };
        at.AddRange(breaks);
        int m = at.Count;
        var trimmed = new int[m];
        for (int j = 0; j < m; j++) trimmed[j] = TrimEnd(para, 0, at[j]);
        float Width(int i, int j) => x[Math.Max(at[i], trimmed[j])] - x[at[i]];
        // the greedy line count
        int count = 0;
        for (int i = 0; i < m - 1; count++)
        {
            int j = i + 1;
            if (Width(i, j) > maxWidth + 0.01f) return null;
            while (j + 1 < m && Width(i, j + 1) <= maxWidth + 0.01f) j++;
            i = j;
        }
        if (count < 2) return null;
        float penalty = maxWidth * maxWidth / 16;
        // cost[l, j]: the best way to end line l at opportunity j
        var cost = new float[count + 1, m];
        var from = new int[count + 1, m];
        for (int l = 0; l <= count; l++)
            for (int j = 0; j < m; j++) cost[l, j] = float.PositiveInfinity;
        cost[0, 0] = 0;
        for (int l = 1; l <= count; l++)
            for (int j = 1; j < m; j++)
                for (int i = j - 1; i >= 0; i--)
                {
                    float w = Width(i, j);
                    if (w > maxWidth + 0.01f) break;
                    if (float.IsPositiveInfinity(cost[l - 1, i])) continue;
                    float room = maxWidth - w;
                    float c = cost[l - 1, i] + room * room + (j < m - 1 && InsideWord(para, at[j]) ? penalty : 0);
                    if (c < cost[l, j]) (cost[l, j], from[l, j]) = (c, i);
                }
        if (float.IsPositiveInfinity(cost[count, m - 1])) return null;
        var ends = new List<int>(count);
        for (int l = count, j = m - 1; l > 0; j = from[l, j], l--) ends.Add(at[j]);
        ends.Reverse();
        return ends;
    }

    /// <summary>A break between two letters of one word of a script written without spaces: inside a run of
    /// Han, or of katakana, or of hiragana, or from a kanji or katakana stem into the kana after it. After kana
    /// going into another kind of letter (a particle before the next word) or at a punctuation mark it is a
    /// break between words.</summary>
    static bool InsideWord(ReadOnlySpan<char> para, int k)
    {
        if (k <= 0 || k >= para.Length) return false;
        char a = para[k - 1], b = para[k];
        if (TextChars.IsBreakingSpace(a)) return false;
        static int Kind(char c) => c switch
        {
            >= '\u3041' and <= '\u309F' => 1,                                   // hiragana
            >= '\u30A0' and <= '\u30FF' or >= '\uFF66' and <= '\uFF9F' => 2,    // katakana, the long mark
            >= '\u4E00' and <= '\u9FFF' or >= '\u3400' and <= '\u4DBF' or '\u3005' => 3, // Han
            _ => 0,
        };
        int ka = Kind(a), kb = Kind(b);
        if (ka == 0 || kb == 0) return false;
        return ka == kb || kb == 1;
    }

    /// <summary>Longest run of whole clusters from start that fits; at least one cluster so the line advances.</summary>
    static int CutWord(float[] x, bool[] boundary, int start, int n, float maxWidth)
    {
        int best = -1;
        for (int k = start + 1; k <= n; k++)
        {
            if (!boundary[k]) continue;
            // At a limit of 50, boundaries at 30 and 60 cut at 30; a first cluster of width 70 is
            // taken whole.
            if (best >= 0 && x[k] - x[start] > maxWidth + 0.01f) break;
            best = k;
            if (x[k] - x[start] > maxWidth + 0.01f) break;
        }
        // With an empty paragraph the loop has nothing to try, and n, which is 0, comes back.
        return best < 0 ? n : best;
    }

    /// <summary>
    /// Never goes below start, so a line of spaces alone gets width 0.
    /// </summary>
    static int TrimEnd(ReadOnlySpan<char> para, int start, int end)
    {
        while (end > start && TextChars.IsBreakingSpace(para[end - 1])) end--;
        return end;
    }

    static int Horizontal(TextAlign align) => align switch
    {
        TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => 1,
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => 2,
        _ => 0,
    };

    Script ScriptOf(ReadOnlySpan<char> cluster)
    {
        for (int i = 0; i < cluster.Length;)
        {
            // The first real script decides; a cluster of digits or punctuation stays Common.
            var script = _unicode.GetScript(TextChars.CodepointAt(cluster, i, out int len));
            i += len;
            if (IsReal(script)) return script;
        }
        return Script.Common;
    }

    static bool IsReal(Script s) => s != Script.Common && s != Script.Inherited && s != Script.Unknown;

    /// <summary>Regional glyph forms when the family names no language: kana means Japanese, Hangul Korean.</summary>
    static string? InferLanguage(string text)
    {
        // Hangul is only noted, since kana further on still wins. Han alone gives null, which
        // callers turn into "und".
        bool hangul = false;
        foreach (var c in text)
        {
            if (c is >= '\u3040' and <= '\u30FF' or >= '\u31F0' and <= '\u31FF' or >= '\uFF66' and <= '\uFF9F') return "ja";
            if (c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F') hangul = true;
        }
        return hangul ? "ko" : null;
    }
}
