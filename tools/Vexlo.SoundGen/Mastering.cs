using Vexlo.SoundGen.Dsp;

namespace Vexlo.SoundGen;

/// <summary>Turns a rendered mix into the 16-bit samples that are written out.</summary>
internal static class Mastering
{
    public const double PeakDbfs = -3.0;
    public const double FadeIn = 0.0015;

    public static short[] Finish(Track track, double fadeOut)
    {
        double[] x = (double[])track.Data.Clone();
        int n = x.Length;

        // Sub-sonic rumble from envelopes and the reverb's combs.
        var block = Biquad.HighPass(20);
        for (int i = 0; i < n; i++)
        {
            x[i] = block.Process(x[i]);
        }

        // Fades at both ends, so the first and last samples are exactly zero.
        var window = new double[n];
        for (int i = 0; i < n; i++)
        {
            double fromStart = i / (double)Track.Rate;
            double toEnd = (n - 1 - i) / (double)Track.Rate;
            window[i] = Env.Rise(fromStart, FadeIn) * Env.Rise(toEnd, fadeOut);
        }

        // Whatever offset is left is taken out under the same window, which keeps the ends at zero.
        double sum = 0, weight = 0;
        for (int i = 0; i < n; i++)
        {
            x[i] *= window[i];
            sum += x[i];
            weight += window[i];
        }
        double offset = weight > 0 ? sum / weight : 0;

        double peak = 0;
        for (int i = 0; i < n; i++)
        {
            x[i] -= offset * window[i];
            peak = Math.Max(peak, Math.Abs(x[i]));
        }

        double scale = peak > 0 ? Math.Pow(10, PeakDbfs / 20) * short.MaxValue / peak : 0;
        var pcm = new short[n];
        for (int i = 0; i < n; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(x[i] * scale), short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}
