/*
 * Makes sure that the fonts shipped with the game have a glyph for the characters its languages
 * need. The language list and the text engine come from the shared Fonts fixture, whose engine
 * ignores the machine's own fonts, so a gap can't be hidden by what is installed. The sample lines
 * and the string table are checked against each language's family, and further cases check that
 * the detection itself reports real gaps and ignores invisible characters.
 */
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Vexlo.Engine.Text.Tests;

/// <summary>
/// The collection gives these tests the same Fonts instance as the other classes in it, and xUnit
/// doesn't run classes of one collection in parallel.
/// </summary>
[Collection(nameof(Fonts))]
public sealed class CoverageTests(Fonts fonts, ITestOutputHelper output)
{
    public static TheoryData<string> LanguageNames() => new(Fonts.Languages.Select(l => l.Language));

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void Sample_line_is_covered_by_the_font_of_its_language(string language)
    {
        var samples = Fonts.Samples();
        Assert.True(samples.TryGetValue(language, out var line), $"samples.json has no line for {language}");
        Assert.False(string.IsNullOrWhiteSpace(line));
        var missing = fonts.Engine.Missing(Fonts.FamilyOf(language), line);
        Assert.True(missing.Count == 0, $"{language}: no shipped glyph for {Describe(missing)}");
        // Covers has to agree with Missing: an empty list of gaps means full coverage.
        Assert.True(fonts.Engine.Covers(Fonts.FamilyOf(language), line));
    }

    [Fact]
    public void Every_string_table_text_is_covered_by_the_font_of_its_language()
    {
        var path = Path.Combine(Fonts.ContentPath, "LanguageTable.json");
        // Without a table the test passes and leaves a note in the output, so a checkout that
        // lacks the file doesn't fail.
        if (!File.Exists(path))
        {
            output.WriteLine($"{path} does not exist yet; nothing to check");
            return;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Gaps are collected and asserted at the end, so one run lists them all. An unknown
        // language stops the test at once.
        var failures = new StringBuilder();
        int texts = 0;
        foreach (var entry in doc.RootElement.GetProperty("entries").EnumerateObject())
            foreach (var text in entry.Value.EnumerateObject())
            {
                // For an unlisted language FirstOrDefault yields a default tuple whose Family is
                // null, which the next assertion turns into a readable message. Fonts.FamilyOf
                // would throw there without naming the entry.
                var family = Fonts.Languages.FirstOrDefault(l => l.Language == text.Name).Family;
                Assert.True(family != null, $"{entry.Name}: unknown language \"{text.Name}\"");
                // A JSON null becomes an empty text.
                var missing = fonts.Engine.Missing(family, text.Value.GetString() ?? "");
                texts++;
                if (missing.Count > 0) failures.AppendLine($"{entry.Name}/{text.Name} ({family}): {Describe(missing)}");
            }
        output.WriteLine($"checked {texts} texts");
        Assert.True(failures.Length == 0, "characters without a shipped glyph (re-run tools/fonts/subset.sh?):\n" + failures);
    }

    /// <summary>
    /// The second text holds a surrogate pair, which must be reported as the single code point
    /// 0x10400 and not as two halves. The third has covered letters on both sides, so one bad
    /// character is enough to fail Covers.
    /// </summary>
    [Theory]
    [InlineData("Default", "\u16A0", 0x16A0)]                // runic
    [InlineData("Together", "Hi \U00010400", 0x10400)]       // Deseret, outside the BMP
    [InlineData("NotoSansThai-Bold", "A\u16A0B", 0x16A0)]
    public void A_character_no_shipped_font_has_is_reported(string family, string text, int expected)
    {
        Assert.False(fonts.Engine.Covers(family, text));
        Assert.Equal(expected, Assert.Single(fonts.Engine.Missing(family, text)));
    }

    /// <summary>
    /// Line ends, zero-width space and joiner, and the variation selector draw nothing, so a font
    /// without them still covers the text.
    /// </summary>
    [Theory]
    [InlineData("Default", "line one\nline two\r\n")]
    [InlineData("Together", "zero\u200Bwidth\u200Djoiner\uFE0F")]
    public void Invisible_characters_need_no_glyph(string family, string text) =>
        Assert.True(fonts.Engine.Covers(family, text));

    /// <summary>
    /// Shows the code point in hexadecimal, with at least four digits, beside the character.
    /// ConvertFromUtf32 throws for lone surrogate values, so the input must be proper code points.
    /// </summary>
    static string Describe(IEnumerable<int> cps) => string.Join(", ", cps.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'"));
}
