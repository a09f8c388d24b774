/*
 * Checks the pixels the text engine draws, using the engine shared through the Fonts collection.
 * Each test rasterizes a block into a TextBitmap, whose Rgba array holds four bytes per pixel, row
 * by row from the top, with alpha last. The private helpers reduce that array to what the
 * assertions compare: empty margins, alpha values, the most opaque pixel in a range of columns and
 * the lowest inked row. Sizes and column splits are checked against or taken from Measure, so
 * drawing and measuring must agree.
 */
namespace Vexlo.Engine.Text.Tests;

[Collection(nameof(Fonts))]
public sealed class RasterTests(Fonts fonts)
{
    public static TheoryData<string, string, float, float> Blocks() => new()
    {
        { "Default", "Stage 12 clear!", 0, 1f },
        { "Default", "Stage 12 clear!", 0, 1.37f },
        { "Together", "스테이지 12 클리어! 별 3개를 획득했어요.", 300, 2f },
        { "NotoSansThai-Bold", "ยินดีด้วย! ผ่านด่านที่ 12 แล้ว", 250, 0.75f },
        { "Default", "स्तर 12 पूरा हुआ!\nआपने 3 सितारे जीते।", 0, 1.5f },
        { "Default@ja", "ステージ12クリア！星を3つ獲得しました。", 200, 3f },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Bitmap_is_the_measured_size_at_the_scale(string font, string text, float maxWidth, float scale)
    {
        var block = new TextBlock([new TextRun(text, 36, Color.White)], font, maxWidth, true, TextAlign.MiddleCenter);
        var size = fonts.Engine.Measure(block);
        var bitmap = fonts.Engine.Rasterize(block, scale);
        // The bitmap is the scaled size rounded up to whole pixels: a width of 100.4 at scale 1.37
        // is 137.548 and gives 138, a difference of 0.452. A negative difference would mean that
        // text is cut off.
        Assert.InRange(bitmap.Width - size.X * scale, 0f, 1f);
        Assert.InRange(bitmap.Height - size.Y * scale, 0f, 1f);
        Assert.Equal(bitmap.Width * bitmap.Height * 4, bitmap.Rgba.Length);
        // A blank bitmap of the right size would pass the checks above, so at least one pixel has
        // to be fully opaque.
        Assert.Contains(Alphas(bitmap), a => a == 255);
    }

    /// <summary>Rows of empty space above and below the letters.</summary>
    static (int above, int below) Margins(TextBitmap b)
    {
        // Top is set once, by the first row with ink, while bottom is overwritten by each later
        // one. Ink in rows 5 to 20 of 30 gives (5, 9); with no ink at all the result is (-1,
        // Height).
        int top = -1, bottom = -1;
        for (int y = 0; y < b.Height; y++)
            for (int x = 0; x < b.Width; x++)
                if (b.Rgba[(y * b.Width + x) * 4 + 3] > 0)
                {
                    if (top < 0) top = y;
                    bottom = y;
                    break;
                }
        return (top, b.Height - 1 - bottom);
    }

    /// <summary>A button's word in Thai and Devanagari sits in the middle of its line; Latin and Hangul words, whose
    /// fonts' line boxes already hold them where their designers meant, are left as they are (a descender or a tilde
    /// must not move a word).</summary>
    [Theory]
    [InlineData("NotoSansThai-Bold", "ไทย", true)]
    [InlineData("Default@hi", "हिन्दी", true)]
    [InlineData("Default", "Español", false)]
    [InlineData("Together", "한국어", false)]
    public void A_word_drawn_with_its_ink_centred_sits_in_the_middle_of_its_line(string font, string word, bool moved)
    {
        var block = new TextBlock([new TextRun(word, 46, Color.White)], font, 0, false, TextAlign.MiddleCenter, CentreInk: true);
        var plain = fonts.Engine.Rasterize(block with { CentreInk = false }, 1);
        var centred = fonts.Engine.Rasterize(block, 1);
        // Centring moves ink inside the line box and must not resize it, or layout done with the
        // measured size would no longer match.
        Assert.Equal((plain.Width, plain.Height), (centred.Width, centred.Height));
        var (above, below) = Margins(centred);
        var (plainAbove, plainBelow) = Margins(plain);
        if (!moved)
        {
            // Compared byte for byte, so a shift of even a single row fails.
            Assert.Equal(plain.Rgba, centred.Rgba);
            return;
        }
        // Makes sure the plain drawing is visibly too low in the first place; otherwise the
        // centred check could pass without anything having moved.
        Assert.True(plainBelow - plainAbove >= 4, $"the plain line box leaves {plainAbove} rows above and {plainBelow} below");
        // An odd number of empty rows cannot be split evenly, so a difference of one row is
        // allowed.
        Assert.InRange(above - below, -1, 1);
        Assert.Equal(plainAbove + plainBelow, above + below); // the same letters, only moved
    }

    [Fact]
    public void Pixels_are_straight_alpha_and_antialiased()
    {
        var bitmap = fonts.Engine.Rasterize(new TextBlock([new TextRun("Round edges", 30, Color.White)], "Together", 0, false, TextAlign.UpperLeft), 1);
        var alphas = Alphas(bitmap).ToArray();
        Assert.Contains(alphas, a => a is > 20 and < 235); // soft edges
        // With straight alpha a half-covered white pixel stays near 255 in its colour bytes;
        // premultiplied it would be near 128. Pixels with an alpha of 20 or less are not judged.
        for (int i = 0; i < alphas.Length; i++)
            if (alphas[i] > 20)
                Assert.True(bitmap.Rgba[i * 4] >= 250 && bitmap.Rgba[i * 4 + 1] >= 250 && bitmap.Rgba[i * 4 + 2] >= 250,
                    $"pixel {i} is premultiplied or tinted: {bitmap.Rgba[i * 4]},{bitmap.Rgba[i * 4 + 1]},{bitmap.Rgba[i * 4 + 2]},{alphas[i]}");
    }

    [Fact]
    public void Each_run_is_drawn_in_its_own_colour()
    {
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1, 0.5f);
        var block = new TextBlock([new("HHHH", 40, red), new("HHHH", 40, blue)], "Default", 0, false, TextAlign.UpperLeft);
        var bitmap = fonts.Engine.Rasterize(block, 1);
        // Both runs hold the same letters at the same size, so the middle column separates the two
        // colours.
        var (left, right) = (Strongest(bitmap, 0, bitmap.Width / 2), Strongest(bitmap, bitmap.Width / 2, bitmap.Width));
        Assert.Equal((255, 0, 0, 255), left);
        Assert.Equal(0, right.R);
        Assert.Equal(255, right.B);
        // An alpha of 0.5 is about 128 of 255. The range leaves room for rounding, and the full
        // blue value beside it shows that colour is not scaled by alpha.
        Assert.InRange(right.A, 120, 135);
    }

    [Fact]
    public void Small_and_large_runs_sit_on_the_same_baseline_in_the_picture()
    {
        var block = new TextBlock([new("HH", 90, Color.White), new("HH", 24, Color.White)], "Default", 0, false, TextAlign.UpperLeft);
        var bitmap = fonts.Engine.Rasterize(block, 1);
        // The first run measured alone gives the column where the second begins. H has no part
        // below the baseline, so its lowest ink marks the baseline in each half.
        int split = (int)fonts.Engine.Measure(block with { Runs = [block.Runs[0]] }).X;
        Assert.InRange(LowestInk(bitmap, 0, split) - LowestInk(bitmap, split, bitmap.Width), -1, 1);
    }

    [Fact]
    public void Concurrent_calls_give_the_same_pixels_as_one_at_a_time()
    {
        var blocks = Enumerable.Range(0, 24).Select(i => new TextBlock(
            [new TextRun($"Stage {i} 스테이지 ステージ ด่าน स्तर", 20 + i, Color.White)], i % 2 == 0 ? "Default" : "Together", 200, true, TextAlign.MiddleCenter)).ToArray();
        var sequential = blocks.Select(b => fonts.Engine.Rasterize(b, 1.25f)).ToArray();
        var parallel = new TextBitmap[blocks.Length];
        // Each call writes its own slot of the array, so no lock is needed here, and Parallel.For
        // returns only when all calls are done. The blocks mix scripts, sizes and families, so
        // different fonts are in use at the same time.
        Parallel.For(0, blocks.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => parallel[i] = fonts.Engine.Rasterize(blocks[i], 1.25f));
        for (int i = 0; i < blocks.Length; i++) Assert.Equal(sequential[i].Rgba, parallel[i].Rgba);
    }

    static IEnumerable<byte> Alphas(TextBitmap b)
    {
        // Yields one value per pixel in row order, so index i here matches the colour bytes from i
        // * 4 on.
        for (int i = 3; i < b.Rgba.Length; i += 4) yield return b.Rgba[i];
    }

    static (int R, int G, int B, int A) Strongest(TextBitmap b, int x0, int x1)
    {
        // Holds a byte offset, with -1 meaning none yet. On equal alpha the earlier pixel stays.
        // The columns run from x0 up to but not including x1 and must cover at least one pixel.
        int best = -1;
        for (int y = 0; y < b.Height; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * b.Width + x) * 4;
                if (best < 0 || b.Rgba[i + 3] > b.Rgba[best + 3]) best = i;
            }
        return (b.Rgba[best], b.Rgba[best + 1], b.Rgba[best + 2], b.Rgba[best + 3]);
    }

    static int LowestInk(TextBitmap b, int x0, int x1)
    {
        for (int y = b.Height - 1; y >= 0; y--)
            for (int x = x0; x < x1; x++)
                if (b.Rgba[(y * b.Width + x) * 4 + 3] > 128) return y;
        return -1;
    }
}
