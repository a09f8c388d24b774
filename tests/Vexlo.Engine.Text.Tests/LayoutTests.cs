/*
 * Checks where the text engine breaks lines and how it places them, using the one engine shared
 * through the Fonts collection. Block builds a single-run paragraph, Width measures a sample
 * string to get a wrapping width, and Lines lays a block out and cuts its plain text at the
 * reported line ranges. Because widths come from measured samples, the expected breaks are stated
 * in characters rather than pixels. The later tests read the layout directly for alignment, line
 * pitch and baselines.
 */
using System.Globalization;
using Vexlo.Engine.Text.Skia;

namespace Vexlo.Engine.Text.Tests;

[Collection(nameof(Fonts))]
public sealed class LayoutTests(Fonts fonts)
{
    const float Size = 40;

    /// <summary>
    /// A maxWidth of 0 means no limit, even with wrap left on, so the default block breaks at line
    /// feeds only.
    /// </summary>
    static TextBlock Block(string text, float maxWidth = 0, bool wrap = true, string font = "Default", TextAlign align = TextAlign.UpperLeft, float lineSpacing = 1f) =>
        new([new TextRun(text, Size, Color.White)], font, maxWidth, wrap, align, lineSpacing);

    /// <summary>
    /// Measured without a limit, so the result is the width of the text on one line. The font must
    /// match that of the block being wrapped, or the width means nothing.
    /// </summary>
    float Width(string text, string font = "Default") => fonts.Engine.Measure(Block(text, font: font)).X;

    string[] Lines(TextBlock block)
    {
        var plain = block.PlainText;
        // End is exclusive. Spaces hanging at a line's end belong to its range, but the line feed
        // that ended it does not, so lines broken by wrapping alone join up to the full text.
        return fonts.Engine.Layout(block).Lines.Select(l => plain[l.Start..l.End]).ToArray();
    }

    /// <summary>
    /// The tests add half a pixel to the sample's width so that rounding cannot push the sample
    /// itself over the limit, while the slack is too small for another letter. A line feed at the
    /// very end still opens a last, empty line.
    /// </summary>
    [Theory]
    [InlineData("aaa aaa aaa", "aaa aaa aaa", new[] { "aaa aaa aaa" })]
    [InlineData("aaa aaa aaa", "aaa aaa", new[] { "aaa aaa ", "aaa" })]
    [InlineData("aaa aaa aaa", "aaa", new[] { "aaa ", "aaa ", "aaa" })]
    [InlineData("aaa   aaa", "aaa", new[] { "aaa   ", "aaa" })]       // spaces hang at the end of the line
    [InlineData("aaa\naaa aaa", "aaa aaa aaa", new[] { "aaa", "aaa aaa" })]
    [InlineData("aaa\n\naaa", "aaa aaa", new[] { "aaa", "", "aaa" })]
    [InlineData("aaa\n", "aaa aaa", new[] { "aaa", "" })]
    [InlineData("aaaaaaaaa", "aaa", new[] { "aaa", "aaa", "aaa" })]    // a word wider than the line is cut
    public void Wraps_latin_at_spaces(string text, string widthOf, string[] expected) =>
        Assert.Equal(expected, Lines(Block(text, Width(widthOf) + 0.5f)));

    [Fact]
    public void A_no_break_space_holds_its_neighbours_together()
    {
        // One pixel short of the whole text, so a break is forced somewhere.
        float width = Width("12 000") - 1;
        Assert.Equal(["12 ", "000"], Lines(Block("12 000", width)));
        // The escape takes exactly four hex digits, so the string is "12", the no-break space,
        // then "000". The text still has to be cut to fit, but not right after that space.
        Assert.DoesNotContain("12\u00A0", Lines(Block("12\u00A0000", width)));
    }

    [Fact]
    public void Without_wrapping_only_line_feeds_break()
    {
        // The width of "aaa" is far too small for the first line, which shows that it is ignored
        // when wrap is off.
        Assert.Equal(["aaa bbb ccc", "ddd"], Lines(Block("aaa bbb ccc\nddd", Width("aaa"), wrap: false)));
        Assert.Single(Lines(Block("aaa bbb ccc", 0)));
    }

    /// <summary>
    /// In the second case the width ends just before '！'. Since that mark may not open a line, 'ア'
    /// goes down with it. In the last case '「' would fit after "你好" but moves to the next line, and
    /// '界' then moves down to stay with its closing bracket.
    /// </summary>
    [Theory]
    [InlineData("星星星星星星星", "星星星", new[] { "星星星", "星星星", "星" })]
    [InlineData("ステージ12クリア！", "ステージ12クリア", new[] { "ステージ12クリ", "ア！" })] // '！' never starts a line
    [InlineData("「星」を集めよう", "「星」を", new[] { "「星」を", "集めよう" })]
    [InlineData("你好「世界」", "你好「", new[] { "你好", "「世", "界」" })]                 // '「' never ends a line
    public void Wraps_cjk_between_characters_keeping_punctuation_attached(string text, string widthOf, string[] expected) =>
        Assert.Equal(expected, Lines(Block(text, Width(widthOf) + 0.5f)));

    [Fact]
    public void Wrapped_thai_never_separates_a_mark_from_its_base()
    {
        const string thai = "ยินดีด้วยผ่านด่านที่สิบสอง";
        var block = Block(thai, Width("ยินดี", "NotoSansThai-Bold") + 0.5f, font: "NotoSansThai-Bold");
        var lines = Lines(block);
        // Guards the loop below: text that did not wrap would pass the mark check without testing
        // anything.
        Assert.True(lines.Length > 2, "expected the line to wrap");
        Assert.Equal(thai, string.Concat(lines));
        foreach (var line in lines)
        {
            Assert.NotEmpty(line);
            // Looking at the first char is enough, as Thai characters take one UTF-16 unit each. A
            // vowel sign or tone mark in that place would have lost the consonant it is drawn on.
            var category = CharUnicodeInfo.GetUnicodeCategory(line[0]);
            Assert.False(category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark, $"line starts with a mark: {line}");
            Assert.True(fonts.Engine.Measure(Block(line, font: "NotoSansThai-Bold")).X <= block.MaxWidth + 0.01f, $"line too wide: {line}");
        }
    }

    [Theory]
    [InlineData("ผ่านด่านที่สิบสอง", "ผ่านด่านที่", new[] { "ผ่านด่านที่", "สิบสอง" })]
    [InlineData("ได้รับดาวสามดวง", "ได้รับดา", new[] { "ได้รับ", "ดาว", "สาม", "ดวง" })]
    public void Thai_wraps_between_words(string text, string widthOf, string[] expected)
    {
        // Checked first, so that a missing word breaker is reported as such and not as a puzzling
        // difference in lines. In the second case the width ends inside "ดาว", and the whole word
        // moves down instead of being cut.
        Assert.True(fonts.Engine.ThaiWordBreaks, "ICU's word breaker was not found");
        Assert.Equal(expected, Lines(Block(text, Width(widthOf, "NotoSansThai-Bold") + 0.5f, font: "NotoSansThai-Bold")));
    }

    /// <summary>A balanced paragraph keeps the greedy line count and every line within the width, but no line is
    /// left with one word; in Japanese it breaks after a particle rather than inside "ゴールド"; Thai stays on
    /// word ends. Each text at the width its greedy wrap leaves a short last line at.</summary>
    [Theory]
    [InlineData("Clear each daily quest to earn gold.", "Default", "Clear each daily quest to earn", new[] { "Clear each daily ", "quest to earn gold." })]
    [InlineData("Schließe tägliche Quests ab, um Gold zu verdienen.", "Default", "Schließe tägliche Quests ab, um Gold zu", new[] { "Schließe tägliche Quests ", "ab, um Gold zu verdienen." })]
    [InlineData("Schaffst du alle drei, gibt es einen Bonus!", "Default", "Schaffst du alle drei, gibt es einen", new[] { "Schaffst du alle drei, ", "gibt es einen Bonus!" })]
    [InlineData("デイリークエストをクリアするとゴールドがもらえます。", "Default", "デイリークエストをクリアするとゴー", new[] { "デイリークエストをクリアすると", "ゴールドがもらえます。" })]
    [InlineData("ผ่านครบทั้งสามภารกิจรับโบนัสเพิ่ม!", "NotoSansThai-Bold", "ผ่านครบทั้งสามภารกิจรับโบนัส", null)]
    public void A_balanced_paragraph_leaves_no_word_alone(string text, string font, string greedyFirstLine, string[]? expected)
    {
        float width = Width(greedyFirstLine, font) + 0.5f;
        // The greedy result supplies the line count that balancing must keep: it may move breaks
        // but not add lines.
        var greedy = Lines(Block(text, width, font: font));
        var block = Block(text, width, font: font) with { Balance = true };
        var lines = Lines(block);
        Assert.Equal(greedy.Length, lines.Length);
        Assert.Equal(text, string.Concat(lines));
        // The Thai case passes null and so pins no exact breaks; it is held to the general rules
        // on count, content, width and evenness.
        if (expected != null) Assert.Equal(expected, lines);
        // Trailing spaces are trimmed before measuring because they may hang past the edge without
        // making a line too wide.
        foreach (var line in lines)
            Assert.True(fonts.Engine.Measure(Block(line.TrimEnd(), font: font)).X <= width + 0.01f, $"line too wide: {line}");
        // the lines are of about one length: the shortest at least half the longest
        var widths = lines.Select(l => fonts.Engine.Measure(Block(l.TrimEnd(), font: font)).X).ToList();
        Assert.True(widths.Min() >= widths.Max() / 2, "uneven lines: " + string.Join(" | ", lines));
        // a word wider than the line, and a line that fits, are as greedy wrapping has them
        Assert.Equal(Lines(Block("aaaaaaaaa", Width("aaa") + 0.5f)), Lines(Block("aaaaaaaaa", Width("aaa") + 0.5f) with { Balance = true }));
        // With room for the whole text balancing must leave it on one line, though splitting it
        // could give even lengths too.
        Assert.Equal([text], Lines(Block(text, Width(text, font) + 1, font: font) with { Balance = true }));
    }

    [Fact]
    public void Korean_wraps_at_spaces_not_inside_words()
    {
        // Hangul differs from the other CJK text here: a break falls only at a space. The space
        // after the second word hangs, so it needs no room in the width.
        var lines = Lines(Block("스테이지 클리어 축하해요", Width("스테이지 클리어") + 0.5f, font: "Together"));
        Assert.Equal(["스테이지 클리어 ", "축하해요"], lines);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft)]
    [InlineData(TextAlign.MiddleCenter)]
    [InlineData(TextAlign.LowerRight)]
    public void Lines_align_within_the_widest_line(TextAlign align)
    {
        // No maximum width is given, so the widest line sets the box that the other line is
        // aligned in.
        var layout = fonts.Engine.Layout(Block("a\nwide line", align: align));
        var (narrow, wide) = (layout.Lines[0], layout.Lines[1]);
        Assert.Equal(layout.Size.X, wide.Width, 3);
        Assert.Equal(0f, wide.X, 3);
        // The narrow line's offset is the unused width: half of it when centred, all of it when
        // right aligned, none when left aligned.
        float expected = align switch
        {
            TextAlign.MiddleCenter => (wide.Width - narrow.Width) / 2,
            TextAlign.LowerRight => wide.Width - narrow.Width,
            _ => 0,
        };
        Assert.Equal(expected, narrow.X, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Line_spacing_spreads_lines_and_height_covers_the_last_line(float spacing)
    {
        var one = fonts.Engine.Layout(Block("Ag", lineSpacing: spacing));
        var three = fonts.Engine.Layout(Block("Ag\nAg\nAg", lineSpacing: spacing));
        float pitch = three.Lines[1].Top - three.Lines[0].Top;
        Assert.Equal(three.Lines[2].Top - three.Lines[1].Top, pitch, 3);
        // Spacing scales the distance from one line top to the next; at 1.5 the pitch is at least
        // one and a half line heights.
        Assert.True(pitch >= one.Size.Y * spacing - 0.01f);
        // The last line adds its plain height, not a spaced one, so no extra gap is left below the
        // text.
        Assert.Equal(three.Lines[2].Top + one.Size.Y, three.Size.Y, 3);
    }

    [Fact]
    public void Runs_of_different_sizes_share_one_baseline_and_the_tallest_sets_the_line()
    {
        var block = new TextBlock([new("Big ", 80, Color.White), new("small", 20, Color.White)], "Default", 0, false, TextAlign.UpperLeft);
        var mixed = fonts.Engine.Layout(block);
        var big = fonts.Engine.Layout(new TextBlock([new("Big", 80, Color.White)], "Default", 0, false, TextAlign.UpperLeft));
        Assert.Single(mixed.Lines);
        // The large run laid out alone is the reference: adding text of size 20 must neither lower
        // the baseline nor change the height set by size 80.
        Assert.Equal(big.Lines[0].Baseline, mixed.Lines[0].Baseline, 3);
        Assert.Equal(big.Size.Y, mixed.Size.Y, 3);
    }

    [Fact]
    public void Wrapping_with_mixed_sizes_measures_each_run_at_its_own_size()
    {
        // The small run fits after the big one only because it is small.
        var block = new TextBlock([new("AAAA ", Size, Color.White), new("AAAA", Size / 4, Color.White)], "Default", Width("AAAA A") + 0.5f, true, TextAlign.UpperLeft);
        Assert.Single(fonts.Engine.Layout(block).Lines);
        var larger = block with { Runs = [new("AAAA ", Size, Color.White), new("AAAA", Size / 2, Color.White)] };
        Assert.Equal(2, fonts.Engine.Layout(larger).Lines.Count);
    }

    [Fact]
    public void Empty_text_is_one_line_tall_and_no_width()
    {
        var size = fonts.Engine.Measure(Block(""));
        Assert.Equal(0f, size.X);
        // An empty block keeps a line's height, so a label does not collapse when its text is
        // cleared. Its bitmap is still one pixel wide, although the measured width is 0.
        Assert.True(size.Y > Size);
        var bitmap = fonts.Engine.Rasterize(Block(""), 2);
        Assert.Equal(1, bitmap.Width);
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Rgba.Length);
    }
}
