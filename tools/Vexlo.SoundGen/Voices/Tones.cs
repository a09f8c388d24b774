using Vexlo.SoundGen.Dsp;

namespace Vexlo.SoundGen.Voices;

/// <summary>Pitched voices, each adding itself into a track at a start time.</summary>
internal static class Tones
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>Modes above this are left out: they only add hiss-like glare on small speakers.</summary>
    public const double TopHz = 12000;

    /// <summary>A struck body: every partial a decaying sine (additive synthesis).</summary>
    public static void Struck(Track track, double at, double hz, double gain, double decay, ReadOnlySpan<Partial> body, double attack = 0.0015)
    {
        int start = track.Index(at);
        foreach (var p in body)
        {
            double f = hz * p.Ratio;
            if (f >= TopHz)
            {
                continue;
            }
            double tau = decay * p.Decay;
            int n = track.Span(start, tau * 7 + attack);
            double w = TwoPi * f / Track.Rate;
            double level = gain * p.Level;
            for (int i = 0; i < n; i++)
            {
                double time = i / (double)Track.Rate;
                track.Data[start + i] += level * Env.Perc(time, attack, tau) * Math.Sin(w * i);
            }
        }
    }

    /// <summary>A sine gliding exponentially from one pitch to another, shaped by an envelope.</summary>
    public static void Glide(Track track, double at, double length, double fromHz, double toHz, double gain, Func<double, double> envelope)
    {
        int start = track.Index(at);
        int n = track.Span(start, length);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            double f = fromHz * Math.Pow(toHz / fromHz, Math.Min(1, time / length));
            phase += TwoPi * f / Track.Rate;
            track.Data[start + i] += gain * envelope(time) * Math.Sin(phase);
        }
    }

    /// <summary>A plucked string: harmonics falling off with order, the high ones fading first.</summary>
    public static void Pluck(Track track, double at, double hz, double gain, double decay)
    {
        int start = track.Index(at);
        for (int k = 1; k <= 8 && hz * k < TopHz; k++)
        {
            double level = gain / Math.Pow(k, 1.4);
            double tau = decay / (1 + 0.45 * (k - 1));
            int n = track.Span(start, tau * 7);
            double w = TwoPi * hz * k / Track.Rate;
            for (int i = 0; i < n; i++)
            {
                double time = i / (double)Track.Rate;
                track.Data[start + i] += level * Env.Perc(time, 0.002, tau) * Math.Sin(w * i);
            }
        }
    }

    /// <summary>
    /// A brass-like note: harmonic series whose upper harmonics swell with the attack and
    /// mellow over the sustain, a late gentle vibrato, and two voices a few cents apart.
    /// </summary>
    public static void Brass(Track track, double at, double hz, double length, double gain, double release = 0.18)
    {
        int start = track.Index(at);
        int n = track.Span(start, length + release);
        foreach (double cents in (ReadOnlySpan<double>)[-4.0, 4.0])
        {
            double f0 = Pitch.Cents(hz, cents);
            double phase = cents > 0 ? 1.3 : 0; // start the voices apart so their first cycles do not stack
            for (int i = 0; i < n; i++)
            {
                double time = i / (double)Track.Rate;
                double vibrato = 1 + 0.004 * Env.Rise(time - 0.22, 0.25) * Math.Sin(TwoPi * 5.2 * time);
                phase += TwoPi * f0 * vibrato / Track.Rate;
                double bloom = Math.Exp(-time / 0.09);
                double bright = 0.34 + 0.30 * Env.Rise(time, 0.03) * (0.5 + 0.5 * bloom);
                double env = Env.Hold(time, 0.028, length, release) * (0.82 + 0.18 * bloom);
                double sum = 0;
                double level = 1;
                for (int k = 1; k <= 12 && f0 * k < 9000; k++)
                {
                    sum += level / k * Math.Sin(phase * k);
                    level *= bright;
                }
                track.Data[start + i] += 0.5 * gain * env * sum;
            }
        }
    }

    /// <summary>A soft sustained sine with a slow tremolo, for pads under chimes.</summary>
    public static void Pad(Track track, double at, double hz, double length, double gain, double attack, double release)
    {
        int start = track.Index(at);
        int n = track.Span(start, length + release);
        double w = TwoPi * hz / Track.Rate;
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            double tremolo = 0.85 + 0.15 * Math.Sin(TwoPi * 5.5 * time);
            track.Data[start + i] += gain * tremolo * Env.Hold(time, attack, length, release) * Math.Sin(w * i);
        }
    }
}
