namespace Vexlo.SoundGen.Dsp;

/// <summary>SplitMix64: tiny, fast and the same sequence on every machine and runtime.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong mState = seed;

    /// <summary>A seed derived from a clip name (FNV-1a), so each clip has its own stable noise.</summary>
    public static Rng ForName(string name)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 0x100000001B3UL;
        }
        return new Rng(h);
    }

    public ulong NextULong()
    {
        ulong z = mState += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * NextDouble();

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Bipolar() => NextDouble() * 2.0 - 1.0;

    /// <summary>Log-uniform between lo and hi: even spread over pitch rather than over hertz.</summary>
    public double LogRange(double lo, double hi) => lo * Math.Pow(hi / lo, NextDouble());
}
