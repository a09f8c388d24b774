/*
 * Mixes filtered white noise into a track, shaped by an envelope given seconds since the burst
 * began. Burst runs a filter supplied by the caller, while Sweep retunes its own. Both draw one
 * random number per sample, so changing a length or the call order shifts the noise of later
 * voices sharing that Rng.
 */
using Vexlo.SoundGen.Dsp;

namespace Vexlo.SoundGen.Voices;

/// <summary>Filtered noise bursts: ticks, pops, swishes.</summary>
internal static class Noise
{
    public static void Burst(Track track, double at, double length, Biquad filter, double gain, Func<double, double> envelope, Rng rng)
    {
        int start = track.Index(at);
        // Cut at the track's end, so start + i cannot run past Data.
        int n = track.Span(start, length);
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            track.Data[start + i] += gain * envelope(time) * filter.Process(rng.Bipolar());
        }
    }

    /// <summary>Band-passed noise whose centre glides exponentially: a whoosh.</summary>
    public static void Sweep(Track track, double at, double length, double fromHz, double toHz, double q, double gain, Func<double, double> envelope, Rng rng)
    {
        int start = track.Index(at);
        int n = track.Span(start, length);
        var band = new Biquad();
        for (int i = 0; i < n; i++)
        {
            double time = i / (double)Track.Rate;
            // Retuned every 32 samples, about 0.7 ms, including sample 0, so the band is set
            // before first use.
            if (i % 32 == 0)
            {
                // Equal times give equal ratios: from 200 to 800 Hz, the halfway point is 400.
                band.SetBandPass(fromHz * Math.Pow(toHz / fromHz, time / length), q);
            }
            track.Data[start + i] += gain * envelope(time) * band.Process(rng.Bipolar());
        }
    }
}
