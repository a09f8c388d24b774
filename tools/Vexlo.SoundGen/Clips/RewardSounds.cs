using Vexlo.SoundGen.Dsp;
using Vexlo.SoundGen.Voices;

namespace Vexlo.SoundGen.Clips;

/// <summary>Rewards: gold, a new costume, a solved stage.</summary>
internal static class RewardSounds
{
    /// <summary>A box lid thumps open, coins spill out over a rising C-major chime.</summary>
    public static Track Coins(Rng rng)
    {
        var t = new Track(1.4);
        Tones.Glide(t, 0, 0.08, 210, 130, 0.5, time => Env.Perc(time, 0.002, 0.03));
        Noise.Burst(t, 0, 0.04, Biquad.LowPass(900), 0.25, time => Env.Perc(time, 0.001, 0.01), rng);

        for (int i = 0; i < 8; i++)
        {
            double at = 0.05 + 0.065 * i + rng.Range(-0.015, 0.015);
            double hz = rng.Range(2500, 3600);
            Tones.Struck(t, at, hz, rng.Range(0.22, 0.30) * (1 - i / 16.0), rng.Range(0.06, 0.11), Bodies.Coin, 0.0008);
            // the tiny tick of metal meeting metal
            Noise.Burst(t, at, 0.006, Biquad.HighPass(5000), 0.12, time => Env.Perc(time, 0.0002, 0.001), rng);
        }

        int[] chime = [Pitch.C6, Pitch.E6, Pitch.G6, Pitch.C7];
        for (int i = 0; i < chime.Length; i++)
        {
            Tones.Struck(t, 0.06 + 0.08 * i, Pitch.Hz(chime[i]), i == 3 ? 0.36 : 0.30, 0.36, Bodies.Bell);
        }

        Reverb.Apply(t, 0.7, 0.8, 0.25, 0.3);
        return t;
    }

    /// <summary>A harp sweeps up the C-major pentatonic and opens into a shimmering pad.</summary>
    public static Track Reveal(Rng rng)
    {
        var t = new Track(1.6);
        int[] harp = [Pitch.C5, Pitch.D5, Pitch.E5, Pitch.G5, Pitch.A5, Pitch.C6, Pitch.D6, Pitch.E6, Pitch.G6, Pitch.A6, Pitch.C7];
        for (int i = 0; i < harp.Length; i++)
        {
            Tones.Pluck(t, 0.04 * i, Pitch.Hz(harp[i]), 0.22, 0.4);
        }

        foreach (int note in (ReadOnlySpan<int>)[Pitch.C6, Pitch.E6, Pitch.G6, Pitch.D7])
        {
            Tones.Pad(t, 0.36, Pitch.Cents(Pitch.Hz(note), rng.Range(-3, 3)), 0.3, 0.11, 0.18, 0.5);
        }

        int[] glints = [Pitch.E7, Pitch.G7, Pitch.C8];
        for (int i = 0; i < 6; i++)
        {
            double at = 0.42 + 0.1 * i + rng.Range(-0.02, 0.02);
            Tones.Struck(t, at, Pitch.Hz(glints[i % glints.Length]), 0.07, 0.05, Bodies.Sine);
        }

        Reverb.Apply(t, 0.8, 0.82, 0.3, 0.4);
        return t;
    }

    /// <summary>Ta-da: three brass pick-up notes up the C-major triad into a held chord, a drum and a sparkle.</summary>
    public static Track Fanfare(Rng rng)
    {
        var t = new Track(2.0);
        Tones.Brass(t, 0.00, Pitch.Hz(Pitch.C5), 0.09, 0.42, 0.04);
        Tones.Brass(t, 0.12, Pitch.Hz(Pitch.E5), 0.09, 0.42, 0.04);
        Tones.Brass(t, 0.24, Pitch.Hz(Pitch.G5), 0.09, 0.42, 0.04);

        const double chordAt = 0.38;
        foreach (int note in (ReadOnlySpan<int>)[Pitch.C5, Pitch.E5, Pitch.G5, Pitch.C6])
        {
            Tones.Brass(t, chordAt, Pitch.Hz(note), 0.95, 0.3, 0.3);
        }

        // A soft timpani under the chord: low sine with a felt thud.
        Tones.Glide(t, chordAt, 0.7, Pitch.Hz(Pitch.C3) * 1.06, Pitch.Hz(Pitch.C3), 0.55, time => Env.Perc(time, 0.004, 0.18));
        Noise.Burst(t, chordAt, 0.05, Biquad.LowPass(400), 0.3, time => Env.Perc(time, 0.001, 0.012), rng);

        int[] sparkle = [Pitch.C7, Pitch.E7, Pitch.G7, Pitch.C8];
        for (int i = 0; i < sparkle.Length; i++)
        {
            Tones.Struck(t, chordAt + 0.06 * i, Pitch.Hz(sparkle[i]), 0.12, 0.35, Bodies.Bell);
        }

        t.Filter(Biquad.LowPass(9000));
        Reverb.Apply(t, 0.8, 0.85, 0.3, 0.28);
        return t;
    }
}
