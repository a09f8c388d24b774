namespace Vexlo.SoundGen.Dsp;

/// <summary>Envelope shapes as functions of time in seconds since the voice started.</summary>
internal static class Env
{
    /// <summary>Raised-cosine rise from 0 to 1 over <paramref name="attack"/>: no corner, no click.</summary>
    public static double Rise(double time, double attack)
    {
        if (time <= 0)
        {
            return 0;
        }
        return time >= attack ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * time / attack);
    }

    /// <summary>Percussive: quick rise, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double time, double attack, double decay) => Rise(time, attack) * Math.Exp(-Math.Max(0, time - attack) / decay);

    /// <summary>Rise, hold until <paramref name="length"/>, then a raised-cosine release to silence.</summary>
    public static double Hold(double time, double attack, double length, double release)
    {
        double r = time <= length ? 1 : time >= length + release ? 0 : 0.5 + 0.5 * Math.Cos(Math.PI * (time - length) / release);
        return Rise(time, attack) * r;
    }
}
