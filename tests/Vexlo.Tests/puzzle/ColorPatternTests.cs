using SkiaSharp;

namespace Vexlo.Tests.puzzle;

/// <summary>With the colour-pattern setting on, every colour letter carries a pattern that tells it apart by
/// shape alone (the patterns are white, so no hue helps): the colours players confuse keep their palette
/// colours and are told apart this way.</summary>
public class ColorPatternTests
{
    static bool[] Mask(int index)
    {
        using var bmp = SKBitmap.Decode(Path.Combine(TestGame.Content, "Image", "Cylinder", "Pattern", $"color_pattern_{index}.png"));
        var mask = new bool[bmp.Width * bmp.Height];
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                mask[y * bmp.Width + x] = bmp.GetPixel(x, y).Alpha > 127;
        return mask;
    }

    [Fact]
    public void TheTwelveLettersTakeTwelvePatternsThatDifferInShape()
    {
        using var host = TestGame.Bare();
        var letters = Strings.COLOR;
        var patterns = letters.Select(l => GameDataManager.Instance.GetColorPattern(l)).ToArray();
        Assert.Equal(12, patterns.Distinct().Count());

        var masks = patterns.Select(Mask).ToArray();
        for (int i = 0; i < masks.Length; i++)
            for (int j = i + 1; j < masks.Length; j++)
            {
                int both = 0, either = 0;
                for (int k = 0; k < masks[i].Length; k++)
                {
                    if (masks[i][k] && masks[j][k]) both++;
                    if (masks[i][k] || masks[j][k]) either++;
                }
                // the same outline would overlap wholly; a circle and a hexagon, the closest pair, overlap by about four fifths
                double overlap = both / (double)Math.Max(1, either);
                Assert.True(overlap < 0.9, $"the patterns of '{letters[i]}' and '{letters[j]}' cover nearly the same pixels ({overlap:P0})");
            }
    }
}
