/*
 * Pins down the numbers behind drawing shapes in code: signed distances from Sdf, their conversion
 * to pixel coverage, and the blending and byte layout of PixelCanvas. Distance maps a Shape to one
 * fixed figure, so the theory rows need only a point and a result. The canvas tests then use
 * distance functions as fills and compare RGBA bytes, with y going up in the functions and rows
 * running from the top in the output.
 */
using System.Numerics;

namespace Vexlo.Engine.Tests;

public class PixelArtTests
{
    public enum Shape { Segment, Capsule, RoundRect, RoundRectMinMax, Ellipse, Polygon, Triangle }

    /// <summary>
    /// Both RoundRect forms and the Polygon describe the same 10 x 6 box around the origin, but
    /// only the polygon has sharp corners: (8, 7) is 3 and 4 away from its corner, hence 5.
    /// </summary>
    static float Distance(Shape shape, Vector2 p) => shape switch
    {
        Shape.Segment => Sdf.Segment(p, new(0, 0), new(10, 0)),
        Shape.Capsule => Sdf.Capsule(p, new(0, 0), new(10, 0), 2),
        Shape.RoundRect => Sdf.RoundRect(p, new Vector2(5, 3), 1),
        Shape.RoundRectMinMax => Sdf.RoundRect(p, new Vector2(-5, -3), new Vector2(5, 3), 1),
        Shape.Ellipse => Sdf.Ellipse(p, 4, 2),
        Shape.Polygon => Sdf.Polygon(p, [new(-5, -3), new(5, -3), new(5, 3), new(-5, 3)]),
        Shape.Triangle => Sdf.Triangle(p, new(0, 0), new(10, 0), new(0, 10)),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    // a point and its expected signed distance: negative inside, zero on the edge
    [Theory]
    [InlineData(Shape.Segment, 5, 3, 3)]
    [InlineData(Shape.Segment, -3, 4, 5)]
    [InlineData(Shape.Segment, 13, 0, 3)]
    [InlineData(Shape.Capsule, 5, 0, -2)]
    [InlineData(Shape.Capsule, 5, 2, 0)]
    [InlineData(Shape.Capsule, 14, 0, 2)]
    [InlineData(Shape.RoundRect, 0, 0, -3)]
    [InlineData(Shape.RoundRect, 7, 0, 2)]
    [InlineData(Shape.RoundRect, 0, -4, 1)]
    [InlineData(Shape.RoundRect, 5, 3, 0.41421354f)] // the corner is cut round: sqrt(2) - 1 from the box corner
    [InlineData(Shape.RoundRectMinMax, 7, 0, 2)]
    [InlineData(Shape.RoundRectMinMax, 5, 3, 0.41421354f)]
    [InlineData(Shape.Ellipse, 4, 0, 0)]
    [InlineData(Shape.Ellipse, 0, 2, 0)]
    [InlineData(Shape.Ellipse, 0, 0, -2)]
    [InlineData(Shape.Polygon, 0, 0, -3)]
    [InlineData(Shape.Polygon, 8, 0, 3)]
    [InlineData(Shape.Polygon, 8, 7, 5)]
    [InlineData(Shape.Triangle, 1, 1, -1)]
    [InlineData(Shape.Triangle, 5, -2, 2)]
    [InlineData(Shape.Triangle, 5, 5, 0)]
    public void ShapesGiveSignedDistances(Shape shape, float x, float y, float expected) =>
        Assert.Equal(expected, Distance(shape, new Vector2(x, y)), 4);

    [Fact]
    public void ARoundRectRadiusIsCappedAtTheShorterHalfSide()
    {
        // radius 9 on a 10 x 4 box rounds like radius 2: a stadium
        Assert.Equal(Sdf.Capsule(new(0, 5), new(-3, 0), new(3, 0), 2), Sdf.RoundRect(new(0, 5), new Vector2(5, 2), 9), 4);
        // Beyond the round end: the nearest centre is (3, 0), so the distance is sqrt(26) - 2,
        // about 3.1. The line above tests the flat side, where it is 3.
        Assert.Equal(Sdf.Capsule(new(8, 1), new(-3, 0), new(3, 0), 2), Sdf.RoundRect(new(8, 1), new Vector2(5, 2), 9), 4);
    }

    /// <summary>
    /// The rows fit 0.5 minus the distance, held between 0 and 1: a pixel centred on the edge is
    /// half covered, and one 0.25 outside is a quarter covered.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2, 0)]
    public void CoverageFadesOverOnePixel(float distance, float cover) => Assert.Equal(cover, Sdf.Cover(distance), 5);

    [Fact]
    public void FillsLayerOverEachOtherWithYUpAndStraightAlphaBytes()
    {
        // Pixel centres lie at 0.5 and 1.5, so an edge at 1 is half a pixel from them and gives
        // full or no coverage, with no blended edge pixels.
        var canvas = new PixelCanvas(2, 2);
        // the lower row (y < 1 going up), then half-transparent blue over the left column
        canvas.Fill(p => p.Y - 1, _ => new Color(1, 0, 0));
        canvas.Fill(p => p.X - 1, _ => new Color(0, 0, 1, 0.5f));
        var b = canvas.ToBytes();
        // Straight alpha leaves the colour undimmed: the lone blue pixel keeps 255 and only its
        // alpha becomes 128, from 0.5 x 255 rounded up.
        byte[] expected =
        [
            0, 0, 255, 128, /**/ 0, 0, 0, 0,       // top row: blue alone, then nothing
            128, 0, 128, 255, /**/ 255, 0, 0, 255, // bottom row: blue half over red, then red
        ];
        Assert.Equal(expected, b);
    }

    [Fact]
    public void AWhiteMaskHasItsFirstRowAtTheTop()
    {
        var bytes = PixelCanvas.WhiteMask(4, p => p.Y > 0.5f ? 1 : 0.2f);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, bytes[..4]);
        // The function sets only the alpha, 0.2 x 255 = 51. These last four bytes are the final
        // pixel of the bottom row, where y is small.
        Assert.Equal(new byte[] { 255, 255, 255, 51 }, bytes[^4..]);
    }

    [Fact]
    public void OverLaysStraightAlphaColours()
    {
        // The second colour lies on top. Alpha is 0.5 + 0.5 x 0.5 = 0.75; blue is 0.5 / 0.75 = 2/3
        // and red, seen through it, 0.25 / 0.75 = 1/3.
        var c = PixelCanvas.Over(new Color(1, 0, 0, 0.5f), new Color(0, 0, 1, 0.5f));
        Assert.Equal(0.75f, c.A, 5);
        Assert.Equal(1 / 3f, c.R, 5);
        Assert.Equal(2 / 3f, c.B, 5);
        // With no alpha at all that division would be 0 / 0, so the result must be plain Clear and
        // not NaN.
        Assert.Equal(Color.Clear, PixelCanvas.Over(Color.Clear, Color.Clear));
    }
}
