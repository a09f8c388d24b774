namespace Vexlo.Engine.Text.Skia;

/// <summary>Where a line may wrap: after spaces, and between clusters of scripts written without spaces (Han,
/// kana, Thai), keeping closing marks off a line's start and opening marks off its end.</summary>
internal static class LineBreaks
{
    // Not at the start of a line.
    const string NoBreakBefore = ")]}»›’”%‰°℃¢,.:;!?‼⁇⁈⁉…‥‐–—" +
        "、。，．・：；？！）］｝〕〉》」』】〙〗〟｠ー〜～゛゜ゝゞヽヾ々〻" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "％，．：；？！）］｝｠｣";
    // Not at the end of a line.
    const string NoBreakAfter = "([{«‹‘“¿¡$£¥€#" + "（［｛〔〈《「『【〘〖〝｟｢＄￡￥＃";

    enum Kind { Other, Cjk, Thai }

    /// <summary>Soft-break positions of a paragraph (ascending, without 0 and the end): allowed by the rules
    /// above, at a cluster boundary, and inside Thai only where a word ends (when a dictionary is at hand).</summary>
    public static List<int> Opportunities(ReadOnlySpan<char> para, bool[] boundary, ThaiWords thai)
    {
        bool[]? thaiWordStart = null;
        if (thai.HasDictionary)
        {
            for (int i = 0; i < para.Length;)
            {
                if (KindOf(para[i]) != Kind.Thai) { i++; continue; }
                int end = i;
                while (end < para.Length && KindOf(para[end]) == Kind.Thai) end++;
                thaiWordStart ??= new bool[para.Length + 1];
                thai.MarkWordStarts(para[i..end], thaiWordStart, i);
                i = end;
            }
        }
        var result = new List<int>();
        for (int k = 1; k < para.Length; k++)
        {
            if (!boundary[k] || !AllowedBetween(para, k)) continue;
            if (thaiWordStart != null && KindOf(para[k - 1]) == Kind.Thai && KindOf(para[k]) == Kind.Thai && !thaiWordStart[k]) continue;
            result.Add(k);
        }
        return result;
    }

    /// <summary>Whether a soft break is allowed between text[p-1] and text[p] (both inside one paragraph).
    /// Cluster boundaries are checked by the caller.</summary>
    public static bool AllowedBetween(ReadOnlySpan<char> text, int p)
    {
        char before = text[p - 1], after = text[p];
        if (TextChars.IsBreakingSpace(after)) return false; // spaces stay with the line they end
        if (TextChars.IsBreakingSpace(before)) return true;
        if (before == '\u00A0' || after == '\u00A0' || before == '\u202F' || after == '\u202F' || before == '\u2060' || after == '\u2060') return false;
        int a = CodepointBefore(text, p), b = TextChars.CodepointAt(text, p, out _);
        var ka = KindOf(a);
        var kb = KindOf(b);
        if (ka == Kind.Other && kb == Kind.Other) return false;
        if (Contains(NoBreakBefore, b) || Contains(NoBreakAfter, a)) return false;
        return true;
    }

    static int CodepointBefore(ReadOnlySpan<char> text, int p) =>
        p >= 2 && char.IsLowSurrogate(text[p - 1]) && char.IsHighSurrogate(text[p - 2])
            ? char.ConvertToUtf32(text[p - 2], text[p - 1])
            : text[p - 1];

    static bool Contains(string set, int cp) => cp <= 0xFFFF && set.Contains((char)cp);

    static Kind KindOf(int cp) => cp switch
    {
        >= 0x0E00 and <= 0x0E7F => Kind.Thai,
        >= 0x2E80 and <= 0x2FDF => Kind.Cjk,  // radicals
        >= 0x3000 and <= 0x30FF => Kind.Cjk,  // CJK punctuation, kana
        >= 0x3100 and <= 0x312F => Kind.Cjk,  // bopomofo
        >= 0x31C0 and <= 0x31FF => Kind.Cjk,
        >= 0x3200 and <= 0x4DBF => Kind.Cjk,  // enclosed, compatibility, extension A
        >= 0x4E00 and <= 0x9FFF => Kind.Cjk,
        >= 0xF900 and <= 0xFAFF => Kind.Cjk,
        >= 0xFE30 and <= 0xFE4F => Kind.Cjk,
        >= 0xFF00 and <= 0xFF60 => Kind.Cjk,  // full-width forms
        >= 0xFF61 and <= 0xFF9F => Kind.Cjk,  // half-width kana
        >= 0x20000 and <= 0x3FFFF => Kind.Cjk,
        _ => Kind.Other,
    };
}
