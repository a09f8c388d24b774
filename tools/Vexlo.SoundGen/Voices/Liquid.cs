using Vexlo.SoundGen.Dsp;

namespace Vexlo.SoundGen.Voices;

/// <summary>Water: bubbles, glugs and the resonant hiss of a stream.</summary>
internal static class Liquid
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>
    /// A bubble: a damped sine whose pitch climbs as the bubble shrinks near the surface.
    /// <paramref name="rise"/> is the pitch gain per time constant.
    /// </summary>
    public static void Bubble(Track track, double at, double hz, double tau, double rise, double gain)
    {
        int start = track.Index(at);
        int n = track.Span(start, tau * 7);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            phase += TwoPi * hz * (1 + rise * time / tau) / Track.Rate;
            track.Data[start + i] += gain * Env.Perc(time, 0.0012, tau) * Math.Sin(phase);
        }
    }

    /// <summary>Noise through a band-pass whose centre moves over time, shaped by an envelope.</summary>
    public static void Stream(Track track, double at, double length, Func<double, double> centreHz, double q, double gain, Func<double, double> envelope, Rng rng)
    {
        int start = track.Index(at);
        int n = track.Span(start, length);
        var band = new Biquad();
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            if (i % 32 == 0)
            {
                band.SetBandPass(centreHz(time), q);
            }
            track.Data[start + i] += gain * envelope(time) * band.Process(rng.Bipolar());
        }
    }

    /// <summary>A slow random wobble in [0, 1]: low-passed noise, for the unevenness of a stream.</summary>
    public static double[] Wobble(int length, double hz, Rng rng)
    {
        var smooth = Biquad.LowPass(hz, 0.6);
        var raw = new double[length];
        double min = double.MaxValue, max = double.MinValue;
        for (int i = 0; i < length; i++)
        {
            raw[i] = smooth.Process(rng.Bipolar());
            min = Math.Min(min, raw[i]);
            max = Math.Max(max, raw[i]);
        }
        double span = Math.Max(max - min, 1e-12);
        for (int i = 0; i < length; i++)
        {
            raw[i] = (raw[i] - min) / span;
        }
        return raw;
    }
}
