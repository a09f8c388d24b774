namespace Vexlo.SoundGen.Tests;

public class ClipQualityTests
{
    public static TheoryData<string> Names => Rendered.AllNames();

    [Theory]
    [MemberData(nameof(Names))]
    public void PeaksAtMinusThreeDbfsWithoutClipping(string name)
    {
        var levels = Levels.Of(Rendered.Samples(name), Wav.Rate);
        Assert.InRange(levels.PeakDbfs, -3.05, -2.95);
        Assert.Equal(0, levels.Clipped);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void HasNoDcOffset(string name)
    {
        var levels = Levels.Of(Rendered.Samples(name), Wav.Rate);
        Assert.InRange(levels.Dc, -1e-4, 1e-4);
    }

    // A jump from or to silence is heard as a click when the clip starts or stops.
    [Theory]
    [MemberData(nameof(Names))]
    public void StartsAndEndsInSilenceWithoutAJump(string name)
    {
        short[] pcm = Rendered.Samples(name);
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
        // The attack may be quick, but not instant; the release is long and should be near silent at the end.
        Assert.All(pcm[..(Wav.Rate / 4000)], s => Assert.InRange(Math.Abs((int)s), 0, 2000));
        Assert.All(pcm[^(Wav.Rate / 1000)..], s => Assert.InRange(Math.Abs((int)s), 0, 300));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void IsShortAndSmall(string name)
    {
        short[] pcm = Rendered.Samples(name);
        Assert.InRange(pcm.Length / (double)Wav.Rate, 0.05, 2.0);
        Assert.InRange(Wav.Encode(pcm).Length, 1, 200_000);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void RendersTheSameSamplesEveryTime(string name)
    {
        Assert.Equal(Rendered.Samples(name), Rendered.Clip(name).Samples());
    }
}
