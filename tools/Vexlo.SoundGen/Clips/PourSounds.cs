using Vexlo.SoundGen.Dsp;
using Vexlo.SoundGen.Voices;

namespace Vexlo.SoundGen.Clips;

/// <summary>Liquid pouring from one tube into another.</summary>
internal static class PourSounds
{
    public const int MaxLayers = 5;

    public static string Name(int layers) => $"water_pour_{layers}";

    /// <summary>0.4 s for one layer, 0.3 s more for each further layer.</summary>
    public static double Length(int layers) => 0.4 + 0.3 * (layers - 1);

    /// <summary>
    /// A pour: the air column of the receiving tube sings as it fills (a resonant band of noise
    /// whose pitch climbs), air glugs back into the pouring tube in a loose rhythm, and small
    /// bubbles fizz on top. More layers run longer, climb further and sound fuller and lower.
    /// </summary>
    public static Track Pour(int layers, Rng rng)
    {
        double length = Length(layers);
        var t = new Track(length);
        double climb = 0.18 * Math.Pow(layers, 0.8);
        double release = 0.14;
        double Fill(double time) => 1 + climb * Math.Clamp(time / length, 0, 1);
        double Envelope(double time) => Env.Hold(time, 0.03, length - release - 0.01, release);

        var wobble = Liquid.Wobble(t.Length, 11, rng);
        double Uneven(double time) => 0.55 + 0.45 * wobble[Math.Min(t.Length - 1, t.Index(time))];

        double resonance = 540 - 20 * layers;
        Liquid.Stream(t, 0, length, time => resonance * Fill(time), 6, 0.20 + 0.03 * layers, time => Envelope(time) * Uneven(time), rng);
        Liquid.Stream(t, 0, length, time => resonance * 0.5 * Fill(time), 3, 0.04 * layers, time => Envelope(time) * Uneven(time), rng);
        Noise.Burst(t, 0, length, Biquad.LowPass(1800), 0.05, Envelope, rng);

        // Glugs: big bubbles of air going back into the pouring tube.
        double glugBase = 300 - 14 * layers;
        for (double at = 0.02; at < length - 0.12; at += rng.Range(0.10, 0.15))
        {
            double hz = glugBase * Math.Sqrt(Fill(at)) * rng.Range(0.9, 1.12);
            Liquid.Bubble(t, at, hz, rng.Range(0.03, 0.05), 0.2, 0.55 * rng.Range(0.8, 1.0) * Envelope(at));
            Noise.Burst(t, at, 0.03, Biquad.LowPass(500), 0.08, time => Env.Perc(time, 0.002, 0.008), rng);
        }

        // Fizz: small bubbles at random, more of them in a bigger pour.
        double rate = 30 + 6 * layers;
        for (double at = 0.03; at < length - 0.1; at += -Math.Log(1 - rng.NextDouble()) / rate)
        {
            double hz = rng.LogRange(700, 2200) * (1 + 0.3 * at / length);
            double tau = 0.006 + 0.012 * rng.NextDouble();
            Liquid.Bubble(t, at, hz, tau, rng.Range(0.1, 0.2), rng.Range(0.08, 0.25) * Envelope(at));
        }

        Reverb.Apply(t, 0.35, 0.7, 0.35, 0.15);
        t.SoftLimit(1.6);
        return t;
    }

    /// <summary>One glug with a little fizz: the short water sound of the effect list.</summary>
    public static Track SingleGlug(Rng rng)
    {
        var t = new Track(0.4);
        Liquid.Bubble(t, 0.01, 260, 0.045, 0.25, 0.6);
        Noise.Burst(t, 0.01, 0.03, Biquad.LowPass(500), 0.1, time => Env.Perc(time, 0.002, 0.008), rng);
        Liquid.Bubble(t, 0.09, 720, 0.02, 0.2, 0.25);
        Liquid.Bubble(t, 0.13, 1150, 0.012, 0.2, 0.18);
        Liquid.Stream(t, 0, 0.25, _ => 600, 5, 0.12, time => Env.Hold(time, 0.02, 0.12, 0.1), rng);
        Reverb.Apply(t, 0.35, 0.7, 0.35, 0.15);
        return t;
    }
}
