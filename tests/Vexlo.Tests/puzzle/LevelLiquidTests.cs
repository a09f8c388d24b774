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

    /// <summary>A tube pouring one of its four layers tips far: the three that stay are shown, with their volume
    /// between their level lines, in every frame of the pour.</summary>
    [Fact]
    public void TheLayersThatStayInAPouringTubeStayVisibleInEveryFrame()
    {
        using var b = Board.Of(4, ["abbb", "baaa"], empty: 2);
        b.Settle();
        var tube = b.Tube(0);
        b.Pour(0, 2);
        float least = float.MaxValue;
        string where = "";
        int frames = 0;
        for (int i = 0; i < 240 && (b.Gm.GetAnimationPlay() || tube.mWaterMove || frames == 0); i++)
        {
            b.Host.Step();
            if (tube.mVerticalLayout is { Enabled: true }) continue; // at rest: the plain layout
            frames++;
            for (int layer = 0; layer < 3; layer++)
            {
                var slot = tube.mWaterList[layer];
                // the band's area: a tipped tube holds a layer in a thinner, wider band
                float shown = slot.Node.ActiveSelf ? slot.Node.SizeDelta.X * slot.Node.SizeDelta.Y * slot.FillAmount : 0;
                if (shown < least) { least = shown; where = $"layer {layer} in frame {frames} at {tube.mTilt!.Rotation + (tube.mCylinder?.Rotation ?? 0):0}°{(slot.Node.ActiveSelf ? "" : ", switched off")}"; }
            }
        }
        Assert.True(frames > 10, $"the pour was not seen tilting ({frames} frames)");
        float full = tube.mWaterObjSize[0] * TubeGeometry.InteriorWidth;
        Assert.True(least > full * 0.5f, $"a staying layer shrank to {least:0} of {full:0} square units: {where}");
    }
}
