/*
 * Checks the approximate text engine's measurements, which at size 20 come to 10 units per
 * character and 24 per line.
 */
using Vexlo.Engine;
using Vexlo.Engine.Text;

namespace Vexlo.Engine.Tests;

public class TextLayoutTests
{
    /// <summary>
    /// "ab cd" would be 50 wide, so it wraps at 30 into two lines of width 20; the space at the
    /// break isn't counted. A line feed breaks even with wrapping off.
    /// </summary>
    [Theory]
    [InlineData("abcd", 0f, false, 40f, 24f)]
    [InlineData("ab cd", 30f, true, 20f, 48f)]
    [InlineData("ab\ncd", 0f, false, 20f, 48f)]
    public void ApproximateMeasureWrapsOnWords(string text, float maxWidth, bool wrap, float w, float h)
    {
        var block = new TextBlock([new TextRun(text, 20, Color.White)], "Default", maxWidth, wrap, TextAlign.UpperLeft);
        var size = new ApproximateTextEngine().Measure(block);
        Assert.Equal(w, size.X, 3);
        Assert.Equal(h, size.Y, 3);
    }
}
