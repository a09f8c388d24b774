/*
 * Stateless tests on UTF-16 text: one reads a whole code point at an index, the others classify a
 * code point, a single char or a cluster of chars.
 */
using System.Globalization;

namespace Vexlo.Engine.Text.Skia;

internal static class TextChars
{
    public static int CodepointAt(ReadOnlySpan<char> s, int i, out int length)
    {
        // A high surrogate without a low one after it, also at the end of the span, is returned as
        // itself with length 1, so a caller stepping by length still moves forward.
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        length = 1;
        return s[i];
    }

    /// <summary>Characters that draw nothing and need no glyph: controls, joiners, variation selectors, BOM.</summary>
    public static bool IsIgnorable(int cp) => cp < 0x20 || cp is >= 0x7F and < 0xA0
        || cp is 0xAD or 0x34F or 0x61C or 0x180E or 0xFEFF
        || cp is >= 0x200B and <= 0x200F || cp is >= 0x202A and <= 0x202E || cp is >= 0x2060 and <= 0x206F
        || cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF;

    /// <summary>Spaces that may hang at the end of a wrapped line.</summary>
    public static bool IsBreakingSpace(char c) => c is ' ' or '\t' or '\u1680' or >= '\u2000' and <= '\u2006' or >= '\u2008' and <= '\u200A' or '\u205F' or '\u3000';

    public static bool IsWhiteSpaceCluster(ReadOnlySpan<char> cluster)
    {
        foreach (var c in cluster)
            if (!char.IsWhiteSpace(c)) return false;
        return true;
    }

    /// <summary>
    /// Each char must be a mark or a format character; the first other one decides the answer. An
    /// empty cluster gives true.
    /// </summary>
    public static bool IsCombiningOnly(ReadOnlySpan<char> cluster)
    {
        foreach (var c in cluster)
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(c);
            if (cat is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format))
                return false;
        }
        return true;
    }
}
