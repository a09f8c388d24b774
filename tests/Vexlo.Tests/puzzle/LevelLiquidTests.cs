/*
 * Checks the geometry that keeps liquid level in a tilted tube. LiquidLevel.Levels turns layer
 * volumes into boundary lines along the up direction, and AreaBelow measures the room under a
 * line, so the tests can work back from lines to volumes.
 */
using System.Numerics;

namespace Vexlo.Tests.puzzle;

public class LevelLiquidTests
{
    const float Width = 88, Bottom = -140, Mouth = 218;

    [Theory]
    [InlineData(0f)]
    [InlineData(-30f)]
    [InlineData(-72f)]
    [InlineData(-60f)]
    [InlineData(40f)]    // a mirrored tube turns the other way
    public void EveryLayerKeepsItsVolumeBetweenLevelLines(float angle)
    {
        var up = LiquidLevel.UpIn(angle);
        float[] volumes = [Width * 70, Width * 70, Width * 35];

        // Returns one more line than there are volumes: layer i lies between lines i and i + 1.
        var levels = LiquidLevel.Levels(Width, Bottom, Mouth, up, volumes);

        for (int i = 0; i < volumes.Length; i++)
        {
            float held = LiquidLevel.AreaBelow(Width, Bottom, Mouth, up, levels[i + 1]) - LiquidLevel.AreaBelow(Width, Bottom, Mouth, up, levels[i]);
            Assert.Equal(volumes[i], held, volumes[i] * 0.002f);
            Assert.True(levels[i + 1] >= levels[i]);
        }
    }

    [Fact]
    public void UpstandingLiquidFillsFromTheBottomAndATippedTubeSpillsAtTheMouth()
    {
        var levels = LiquidLevel.Levels(Width, Bottom, Mouth, LiquidLevel.UpIn(0), [Width * 70, Width * 70]);
        Assert.Equal([Bottom, Bottom + 70, Bottom + 140], levels, new Tolerance(0.05f));

        // on its side the room holds far less below the lip: the rest has left the tube
        var up = LiquidLevel.UpIn(-90);
        var tipped = LiquidLevel.Levels(Width, Bottom, Mouth, up, [Width * 70, Width * 70, Width * 70, Width * 70]);
        // Liquid can stand no higher than the lower of the two mouth corners, measured along up.
        float lip = MathF.Min(Vector2.Dot(new Vector2(-Width / 2, Mouth), up), Vector2.Dot(new Vector2(Width / 2, Mouth), up));
        Assert.Equal(lip, tipped[^1], 0.05f);
    }

    sealed class Tolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
