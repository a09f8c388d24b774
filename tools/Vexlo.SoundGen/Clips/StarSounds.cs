using Vexlo.SoundGen.Dsp;
using Vexlo.SoundGen.Voices;

namespace Vexlo.SoundGen.Clips;

/// <summary>The stars of the stage-clear screen.</summary>
internal static class StarSounds
{
    /// <summary>Star n rings the n-th note of the rising C-major triad.</summary>
    public static readonly int[] Notes = [Pitch.C6, Pitch.E6, Pitch.G6];

    /// <summary>
    /// A bell on the star's note with a soft pad of the triad so far under it and two quick glints an
    /// octave and a twelfth above; the third star also rings the top C and sounds the whole chord.
    /// </summary>
    public static Track Star(int star, Rng rng)
    {
        var t = new Track(star == 3 ? 1.4 : 1.0);
        double hz = Pitch.Hz(Notes[star - 1]);
        Tones.Struck(t, 0, hz, 0.55, star == 3 ? 0.42 : 0.32, Bodies.Bell, 0.001);
        Noise.Burst(t, 0, 0.005, Biquad.HighPass(6000), 0.12, time => Env.Perc(time, 0.0002, 0.001), rng);

        for (int i = 0; i < star; i++)
        {
            Tones.Pad(t, 0.01, Pitch.Hz(Notes[i] - 12), 0.25, 0.05, 0.05, 0.4);
        }

        Tones.Struck(t, 0.05, hz * 2, 0.10, 0.10, Bodies.Sine);
        Tones.Struck(t, 0.09, hz * 3, 0.07, 0.08, Bodies.Sine);

        if (star == 3)
        {
            Tones.Struck(t, 0.08, Pitch.Hz(Pitch.C7), 0.35, 0.38, Bodies.Bell, 0.001);
            int[] glints = [Pitch.C8, Pitch.G7, Pitch.E7];
            for (int i = 0; i < 5; i++)
            {
                double at = 0.16 + 0.07 * i + rng.Range(-0.015, 0.015);
                Tones.Struck(t, at, Pitch.Hz(glints[i % glints.Length]), 0.05, 0.05, Bodies.Sine);
            }
        }

        Reverb.Echo(t, 0.11, 0.25, 0.18, 3500);
        Reverb.Apply(t, 0.7, 0.84, 0.25, 0.3);
        return t;
    }

    /// <summary>One small star twinkle: a high bell and a glint above it.</summary>
    public static Track Twinkle(Rng rng)
    {
        var t = new Track(0.8);
        Tones.Struck(t, 0, Pitch.Hz(Pitch.A6), 0.5, 0.22, Bodies.Bell, 0.001);
        Tones.Struck(t, 0.06, Pitch.Hz(Pitch.E7), 0.25, 0.15, Bodies.Bell, 0.001);
        Tones.Struck(t, 0.11, Pitch.Hz(Pitch.A7), 0.08, 0.06, Bodies.Sine);
        Noise.Burst(t, 0, 0.005, Biquad.HighPass(6000), 0.1, time => Env.Perc(time, 0.0002, 0.001), rng);
        Reverb.Apply(t, 0.6, 0.8, 0.25, 0.3);
        return t;
    }
}
