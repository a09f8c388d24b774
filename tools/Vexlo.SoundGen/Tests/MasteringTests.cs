/*
 * Feeds synthetic tracks through Mastering.Finish and checks the resulting samples. The cases
 * cover level and offset correction, silence, and loud noise at the clip's ends. Levels.Of does
 * the measuring for the first.
 */
using Vexlo.SoundGen.Dsp;

namespace Vexlo.SoundGen.Tests;

public class MasteringTests
{
    // A sine riding on an offset, at levels from very quiet to far beyond full scale.
    [Theory]
    [InlineData(0.001, 0.0)]
    [InlineData(0.5, 0.3)]
    [InlineData(8.0, -2.0)]
    public void NormalisesToMinusThreeDbfsAndRemovesTheOffset(double amplitude, double offset)
    {
        var t = new Track(0.5);
        for (int i = 0; i < t.Length; i++)
        {
            // Half a second holds 220 whole cycles of 440 Hz, so the sine averages to zero and the
            // mean is the offset alone.
            t.Data[i] = offset + amplitude * Math.Sin(2 * Math.PI * 440 * i / Track.Rate);
        }
        var levels = Levels.Of(Mastering.Finish(t, 0.05), Wav.Rate);
        Assert.InRange(levels.PeakDbfs, -3.05, -2.95);
        Assert.InRange(levels.Dc, -1e-4, 1e-4);
        Assert.Equal(0, levels.Clipped);
    }

    [Fact]
    public void SilenceStaysSilence()
    {
        // With a zero peak, Finish picks a scale of 0 instead of dividing by it.
        Assert.All(Mastering.Finish(new Track(0.1), 0.02), s => Assert.Equal(0, s));
    }

    [Fact]
    public void FullScaleNoiseIsFadedToZeroAtBothEnds()
    {
        var t = new Track(0.2);
        // A fixed seed repeats the same noise on each run.
        var rng = new Rng(7);
        for (int i = 0; i < t.Length; i++)
        {
            t.Data[i] = rng.Bipolar();
        }
        short[] pcm = Mastering.Finish(t, 0.03);
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
    }
}
