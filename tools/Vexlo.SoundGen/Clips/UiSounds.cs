using Vexlo.SoundGen.Dsp;
using Vexlo.SoundGen.Voices;

namespace Vexlo.SoundGen.Clips;

/// <summary>Small interface sounds: clicks and item uses.</summary>
internal static class UiSounds
{
    /// <summary>A soft rounded tick: a falling sine blip on a short woody body, a breath of noise for the edge.</summary>
    public static Track ButtonClick(Rng rng)
    {
        var t = new Track(0.09);
        Tones.Glide(t, 0, 0.05, 1500, 950, 0.60, time => Env.Perc(time, 0.0008, 0.009));
        Tones.Glide(t, 0, 0.08, 640, 560, 0.45, time => Env.Perc(time, 0.0015, 0.020));
        Noise.Burst(t, 0, 0.012, Biquad.BandPass(3200, 1.2), 0.30, time => Env.Perc(time, 0.0004, 0.0025), rng);
        t.Filter(Biquad.LowPass(6000));
        Reverb.Apply(t, 0.3, 0.6, 0.4, 0.12, 0.004);
        return t;
    }

    /// <summary>A lighter, upward tap, so the spare place in the list is still a pleasant sound.</summary>
    public static Track SpareTap(Rng rng)
    {
        var t = new Track(0.1);
        Tones.Glide(t, 0, 0.07, 880, 1250, 0.6, time => Env.Perc(time, 0.001, 0.016));
        Noise.Burst(t, 0, 0.01, Biquad.BandPass(4200, 1.5), 0.15, time => Env.Perc(time, 0.0004, 0.002), rng);
        t.Filter(Biquad.LowPass(7000));
        Reverb.Apply(t, 0.3, 0.6, 0.4, 0.1, 0.004);
        return t;
    }

    /// <summary>Rewind: a backwards swish into two falling wooden notes.</summary>
    public static Track Undo(Rng rng)
    {
        var t = new Track(0.55);
        // Swells and then cuts, like a sound played backwards.
        Noise.Sweep(t, 0, 0.16, 2800, 700, 1.4, 0.35, time => Math.Pow(Math.Min(1, time / 0.13), 2) * Env.Hold(time, 0, 0.13, 0.03), rng);
        Tones.Struck(t, 0.10, Pitch.Hz(Pitch.B5), 0.45, 0.08, Bodies.Wood, 0.002);
        Tones.Struck(t, 0.19, Pitch.Hz(Pitch.Fs5), 0.50, 0.09, Bodies.Wood, 0.002);
        Reverb.Apply(t, 0.45, 0.72, 0.35, 0.2);
        return t;
    }

    /// <summary>A new tube pops into place: a rising bubble and two glass clinks.</summary>
    public static Track SlotAdd(Rng rng)
    {
        var t = new Track(0.7);
        Tones.Glide(t, 0, 0.16, 260, 820, 0.55, time => Env.Hold(time, 0.012, 0.08, 0.07));
        Noise.Burst(t, 0, 0.03, Biquad.LowPass(900), 0.2, time => Env.Perc(time, 0.002, 0.008), rng);
        Tones.Struck(t, 0.12, Pitch.Hz(Pitch.A6), 0.42, 0.15, Bodies.Glass);
        Tones.Struck(t, 0.19, Pitch.Hz(Pitch.E7), 0.24, 0.12, Bodies.Glass);
        Reverb.Apply(t, 0.55, 0.78, 0.3, 0.25);
        return t;
    }
}
