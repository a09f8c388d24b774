using Vexlo.SoundGen.Dsp;
using Vexlo.SoundGen.Voices;

namespace Vexlo.SoundGen.Clips;

/// <summary>The sound of a tube being corked once it holds a single colour.</summary>
internal static class SealSounds
{
    /// <summary>Cork pop, then a glassy E-major shimmer with a few high sparkles in a bright room.</summary>
    public static Track Seal(Rng rng)
    {
        var t = new Track(1.15);

        // The pop: a dry snap and the hollow "thoonk" of the neck, falling in pitch.
        Noise.Burst(t, 0, 0.008, Biquad.HighPass(1400), 0.55, time => Env.Perc(time, 0.0003, 0.0015), rng);
        Tones.Glide(t, 0, 0.07, 880, 470, 0.75, time => Env.Perc(time, 0.0008, 0.016));

        int[] chord = [Pitch.E6, Pitch.Gs6, Pitch.B6, Pitch.E7];
        for (int i = 0; i < chord.Length; i++)
        {
            // Each note twice, a few cents apart: the slow beating is the shimmer.
            double hz = Pitch.Hz(chord[i]);
            double at = 0.05 + 0.04 * i;
            double gain = 0.17 - 0.015 * i;
            double decay = 0.28 - 0.03 * i;
            Tones.Struck(t, at, Pitch.Cents(hz, -4), gain, decay, Bodies.Glass);
            Tones.Struck(t, at, Pitch.Cents(hz, 4), gain, decay, Bodies.Glass);
        }

        // Sparkles: pure pings from the E-major pentatonic, an octave above the chord.
        int[] sparkle = [100, 102, 104, 107, 109];
        for (int i = 0; i < 9; i++)
        {
            double at = 0.12 + 0.05 * i + rng.Range(-0.015, 0.015);
            int note = sparkle[(int)(rng.NextDouble() * sparkle.Length)];
            Tones.Struck(t, at, Pitch.Hz(note), rng.Range(0.04, 0.08) * (1 - i / 12.0), rng.Range(0.03, 0.05), Bodies.Sine);
        }

        Reverb.Apply(t, 0.65, 0.82, 0.2, 0.35);
        return t;
    }
}
