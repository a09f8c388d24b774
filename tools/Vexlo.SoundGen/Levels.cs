/*
 * Measures finished 16-bit samples in a single pass. Peak and RMS become decibels relative to
 * 32768, and DC a fraction of it. Clipped and Edge stay raw: a count of samples at either limit,
 * and the larger magnitude of the first and last sample.
 */
namespace Vexlo.SoundGen;

/// <summary>What the generator reports about each written clip.</summary>
internal readonly record struct Levels(double Seconds, double PeakDbfs, double RmsDbfs, double Dc, int Clipped, int Edge)
{
    public static Levels Of(ReadOnlySpan<short> pcm, int rate)
    {
        int peak = 0, clipped = 0;
        double sum = 0, squares = 0;
        foreach (short s in pcm)
        {
            // Widened to int first, because Math.Abs on short.MinValue throws an
            // OverflowException.
            peak = Math.Max(peak, Math.Abs((int)s));
            if (s == short.MaxValue || s == short.MinValue)
            {
                clipped++;
            }
            sum += s;
            squares += (double)s * s;
        }
        // An empty clip divides by 1, giving zero DC and negative infinity for RMS.
        int n = Math.Max(1, pcm.Length);
        int edge = pcm.Length == 0 ? 0 : Math.Max(Math.Abs((int)pcm[0]), Math.Abs((int)pcm[^1]));
        return new Levels(
            pcm.Length / (double)rate,
            Dbfs(peak),
            Dbfs(Math.Sqrt(squares / n)),
            sum / n / 32768.0,
            clipped,
            edge);
    }

    private static double Dbfs(double value) => value > 0 ? 20 * Math.Log10(value / 32768.0) : double.NegativeInfinity;
}
