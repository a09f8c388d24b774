/*
 * Checks which glyphs, faces and clusters ShapeLine returns for scripts where characters do not
 * map one to one to glyphs. ShapingTests uses the engine shared through the Fonts fixture and
 * compares glyph ids, mostly between two shaped strings, so no id is written into the tests. The
 * part of a family name after "@" selects the language. SystemFallbackTests builds its own engine
 * because it needs system fallback switched on.
 */
namespace Vexlo.Engine.Text.Tests;

[Collection(nameof(Fonts))]
public sealed class ShapingTests(Fonts fonts)
{
    [Theory]
    [InlineData("क्ष")]   // ka + virama + ssa: one ligature
    [InlineData("स्त")]   // half sa + ta
    [InlineData("त्र")]
    [InlineData("स्तर")]
    [InlineData("हिन्दी")]
    public void Devanagari_conjuncts_take_fewer_glyphs_than_code_points(string text)
    {
        var glyphs = fonts.Engine.ShapeLine("Default", text);
        Assert.All(glyphs, g => Assert.Equal("NotoSansDevanagari-Bold.ttf", g.Face));
        // Length counts UTF-16 units, which equal code points for these Devanagari characters. The
        // first sample has three, so at most two glyphs pass.
        Assert.True(glyphs.Count < text.Length, $"{text}: {glyphs.Count} glyphs for {text.Length} code points");
        // Glyph 0 is the font's missing-glyph box, which would also keep the count low.
        Assert.DoesNotContain(glyphs, g => g.Glyph == 0);
    }

    [Fact]
    public void Devanagari_i_sign_is_drawn_before_its_consonant_in_one_cluster()
    {
        // Shaping the consonant alone yields its glyph id. The text stores consonant before sign,
        // so finding that id in second place proves the reordering.
        var ka = Assert.Single(fonts.Engine.ShapeLine("Default", "क"));
        var ki = fonts.Engine.ShapeLine("Default", "कि");
        Assert.Equal(2, ki.Count);
        Assert.NotEqual(ka.Glyph, ki[0].Glyph); // the sign comes first
        Assert.Equal(ka.Glyph, ki[1].Glyph);
        Assert.All(ki, g => Assert.Equal(0, g.Cluster));
    }

    [Theory]
    [InlineData("ท่", "ที่")]  // tone mark alone vs stacked above an upper vowel
    [InlineData("ท่", "ป่")]   // tone mark on a plain consonant vs one with a tall ascender
    public void Thai_tone_mark_changes_with_what_is_under_it(string plain, string context)
    {
        // The tone mark is the last character in all these strings and is expected as the last
        // glyph, hence the [^1] lookups below.
        var a = fonts.Engine.ShapeLine("NotoSansThai-Bold", plain);
        var b = fonts.Engine.ShapeLine("NotoSansThai-Bold", context);
        var markA = a[^1];
        var markB = b[^1];
        Assert.Equal(0f, markA.Advance);
        Assert.Equal(0f, markB.Advance);
        // A font can adapt the mark with an alternate glyph or with a vertical offset, so either
        // difference passes.
        Assert.True(markA.Glyph != markB.Glyph || markA.OffsetY != markB.OffsetY, "the tone mark was not repositioned");
        Assert.All(a.Concat(b), g => Assert.Equal(0, g.Cluster)); // base and marks form one cluster
    }

    /// <summary>
    /// Columns are the requested family, the text and the face expected for its glyphs. The digits
    /// under the Thai family show that a named face can still hand over to another. The last three
    /// rows cover name lookup: a "Fonts/" prefix still finds Together, while an unknown family and
    /// the literal word "null" end at NotoSans-Bold, the face that Default also uses for
    /// Latin-script text.
    /// </summary>
    [Theory]
    [InlineData("Together", "스테이지", "NanumSquareRoundB.ttf")]
    [InlineData("Together", "Stage", "NanumSquareRoundB.ttf")]
    [InlineData("Together", "ệ", "Quicksand-Bold.ttf")]
    [InlineData("Together", "éàü", "Quicksand-Bold.ttf")]
    [InlineData("Together", "ไทย", "NotoSansThai-Bold.ttf")]
    [InlineData("Together", "漢字", "NotoSansCJK-Bold-Subset.otf")]
    [InlineData("Default", "ệ", "NotoSans-Bold.ttf")]
    [InlineData("Default", "Уровень", "NotoSans-Bold.ttf")]
    [InlineData("Default", "ไทย", "NotoSansThai-Bold.ttf")]
    [InlineData("Default", "हिन्दी", "NotoSansDevanagari-Bold.ttf")]
    [InlineData("Default", "ステージ", "NotoSansCJK-Bold-Subset.otf")]
    [InlineData("Default", "스테이지", "NotoSansCJK-Bold-Subset.otf")]
    [InlineData("NotoSansThai-Bold", "12", "NotoSans-Bold.ttf")]
    [InlineData("Fonts/Together", "A", "NanumSquareRoundB.ttf")]
    [InlineData("no such family", "A", "NotoSans-Bold.ttf")]
    [InlineData("null", "A", "NotoSans-Bold.ttf")]
    public void Each_character_comes_from_the_first_face_of_the_chain_that_has_it(string family, string text, string face)
    {
        var glyphs = fonts.Engine.ShapeLine(family, text);
        Assert.NotEmpty(glyphs);
        Assert.All(glyphs, g => Assert.Equal(face, g.Face));
        Assert.DoesNotContain(glyphs, g => g.Glyph == 0);
    }

    /// <summary>
    /// Unicode gives these characters one code point for several regional shapes, so the language
    /// tag alone must change the glyph. The rows spell the Chinese tags both with and without a
    /// hyphen.
    /// </summary>
    [Theory]
    [InlineData("直", "Default@ja", "Default@zhHans")]
    [InlineData("誤", "Default@zh-Hant", "Default@zh-Hans")]
    [InlineData("誤", "Default@ja", "Default@zhHant")]
    [InlineData("今", "Default@jp", "Default@zhHant")]
    public void Han_characters_take_the_regional_form_of_the_language(string text, string one, string other)
    {
        var a = Assert.Single(fonts.Engine.ShapeLine(one, text));
        var b = Assert.Single(fonts.Engine.ShapeLine(other, text));
        Assert.NotEqual(a.Glyph, b.Glyph);
    }

    [Fact]
    public void Kana_in_the_text_picks_Japanese_forms_when_no_language_is_named()
    {
        // The kana after the Han character is the hint under test. Only glyph 0, the Han
        // character, is compared, and the Chinese shaping proves that its regional forms really
        // differ.
        var inferred = fonts.Engine.ShapeLine("Default", "直す");
        var japanese = fonts.Engine.ShapeLine("Default@ja", "直す");
        var chinese = fonts.Engine.ShapeLine("Default@zh-Hans", "直す");
        Assert.Equal(japanese[0].Glyph, inferred[0].Glyph);
        Assert.NotEqual(chinese[0].Glyph, inferred[0].Glyph);
    }

    [Fact]
    public void Spaces_stay_in_the_face_of_the_text_around_them()
    {
        var glyphs = fonts.Engine.ShapeLine("Default", "ผ่าน ด่าน");
        // The space has a glyph of its own in this list, so taking it from another face would fail
        // here.
        Assert.All(glyphs, g => Assert.Equal("NotoSansThai-Bold.ttf", g.Face));
    }
}

public sealed class SystemFallbackTests
{
    [Fact]
    public void A_character_no_shipped_font_has_is_drawn_from_a_system_font_when_allowed()
    {
        const string braille = "⠃⠗⠁";
        using var engine = new Vexlo.Engine.Text.Skia.SkiaTextEngine(Fonts.ContentPath, systemFallback: true);
        // Covers answers false even though this engine may fall back, which confirms that the
        // sample really needs a system font.
        Assert.False(engine.Covers("Default", braille)); // shipped fonts only
        // Installed fonts differ between machines, so the test asks Skia whether any has the first
        // character and chooses its expectation from the answer. With no match, the box from the
        // first face is the correct result.
        using var system = SkiaSharp.SKFontManager.Default.MatchCharacter(braille[0]);
        var glyphs = engine.ShapeLine("Default", braille);
        if (system == null)
            Assert.All(glyphs, g => Assert.Equal("NotoSans-Bold.ttf", g.Face)); // nothing better: the first face's box
        else
            Assert.All(glyphs, g => { Assert.StartsWith("system:", g.Face); Assert.NotEqual(0, g.Glyph); });
    }
}
