namespace Vexlo.SoundGen.Tests;

public class PitchTests
{
    // The three stars must climb a major triad: root, major third, fifth.
    [Theory]
    [InlineData("star_score_1", 1.0)]
    [InlineData("star_score_2", 1.2599)]
    [InlineData("star_score_3", 1.4983)]
    public void StarsRingTheNotesOfARisingMajorTriad(string name, double ratioToFirst)
    {
        double first = StrongestHz(Rendered.Samples("star_score_1"));
        double hz = StrongestHz(Rendered.Samples(name));
        Assert.InRange(hz / first, ratioToFirst * 0.99, ratioToFirst * 1.01);
        Assert.InRange(first, 1000, 1100); // C6 is 1046.5 Hz
    }

    /// <summary>The frequency of the strongest spectral line in the first 8192 samples (Hann window, direct DFT).</summary>
    private static double StrongestHz(short[] pcm)
    {
        const int n = 8192;
        double bin = Wav.Rate / (double)n;
        double bestHz = 0, bestPower = -1;
        for (int k = (int)(200 / bin); k < (int)(5000 / bin); k++)
        {
            double re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                double x = pcm[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n));
                double a = 2 * Math.PI * k * i / n;
                re += x * Math.Cos(a);
                im -= x * Math.Sin(a);
            }
            double power = re * re + im * im;
            if (power > bestPower)
            {
                bestPower = power;
                bestHz = k * bin;
            }
        }
        return bestHz;
    }
}
