using Vexlo.SoundGen.Dsp;

namespace Vexlo.SoundGen.Clips;

/// <summary>One sound file: its resource name, what the game plays it for, what it sounds like, and how it is made.</summary>
internal sealed record Clip(string Name, string Purpose, string Sound, Func<Rng, Track> Render, double FadeOut)
{
    public string FileName => Name + ".wav";

    /// <summary>The finished samples; the noise is seeded from the name, so every run gives the same bytes.</summary>
    public short[] Samples() => Mastering.Finish(Render(Rng.ForName(Name)), FadeOut);
}
