namespace Vexlo.SoundGen.Dsp;

/// <summary>
/// Small mono room: eight damped feedback combs in parallel, then four allpasses in series
/// (the classic Schroeder/Moorer layout). The wet signal is scaled to a level relative to
/// the dry signal's loudness, so the same setting means the same amount on any clip.
/// </summary>
internal static class Reverb
{
    private static readonly int[] sCombs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] sAllpasses = [556, 441, 341, 225];

    /// <param name="size">scales the delay lengths: 0.3 is a small box, 1 a large room</param>
    /// <param name="feedback">comb feedback, 0.6 (short tail) to 0.9 (long tail)</param>
    /// <param name="damp">high-frequency loss per pass, 0 bright to 0.6 dull</param>
    /// <param name="wet">wet loudness relative to the dry signal's</param>
    public static void Apply(Track track, double size, double feedback, double damp, double wet, double preDelay = 0.01)
    {
        double[] dry = track.Data;
        var tail = new double[dry.Length];
        int pre = (int)(preDelay * Track.Rate);

        foreach (int baseLength in sCombs)
        {
            var line = new double[Math.Max(1, (int)(baseLength * size))];
            int pos = 0;
            double store = 0;
            for (int i = 0; i < dry.Length; i++)
            {
                double input = i >= pre ? dry[i - pre] : 0;
                double output = line[pos];
                store = output * (1 - damp) + store * damp;
                line[pos] = input + store * feedback;
                tail[i] += output;
                if (++pos == line.Length)
                {
                    pos = 0;
                }
            }
        }

        foreach (int baseLength in sAllpasses)
        {
            var line = new double[Math.Max(1, (int)(baseLength * size))];
            int pos = 0;
            for (int i = 0; i < tail.Length; i++)
            {
                double delayed = line[pos];
                double input = tail[i];
                tail[i] = delayed - input;
                line[pos] = input + delayed * 0.5;
                if (++pos == line.Length)
                {
                    pos = 0;
                }
            }
        }

        double gain = wet * Rms(dry) / Math.Max(Rms(tail), 1e-12);
        for (int i = 0; i < dry.Length; i++)
        {
            dry[i] += tail[i] * gain;
        }
    }

    /// <summary>Feedback echo with a darkening low-pass in the loop.</summary>
    public static void Echo(Track track, double delay, double feedback, double mix, double lowPassHz)
    {
        double[] x = track.Data;
        int d = (int)(delay * Track.Rate);
        var loop = Biquad.LowPass(lowPassHz);
        var line = new double[d];
        int pos = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double echoed = line[pos];
            line[pos] = loop.Process(x[i] + echoed * feedback);
            x[i] += echoed * mix;
            if (++pos == d)
            {
                pos = 0;
            }
        }
    }

    private static double Rms(double[] x)
    {
        double sum = 0;
        foreach (double v in x)
        {
            sum += v * v;
        }
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }
}
