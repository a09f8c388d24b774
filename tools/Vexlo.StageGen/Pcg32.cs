namespace Vexlo.StageGen;

/// <summary>
/// PCG32 (XSH RR): a small generator with a fixed, published algorithm, so a seed gives the same
/// numbers on every runtime.
/// </summary>
internal sealed class Pcg32
{
    const ulong Multiplier = 6364136223846793005UL;

    ulong mState;
    readonly ulong mIncrement;

    public Pcg32(ulong seed, ulong stream = 0)
    {
        mIncrement = (stream << 1) | 1UL;
        NextUInt();
        mState += seed;
        NextUInt();
    }

    /// <summary>A generator for one stage row: the row's numbers do not depend on any other row.</summary>
    public static Pcg32 ForRow(ulong masterSeed, int row) =>
        new(SplitMix(masterSeed ^ SplitMix((ulong)row)), (ulong)row);

    public uint NextUInt()
    {
        ulong old = mState;
        mState = unchecked(old * Multiplier + mIncrement);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>Uniform in [0, bound), without modulo bias.</summary>
    public int Next(int bound)
    {
        if (bound <= 0)
            throw new ArgumentOutOfRangeException(nameof(bound));
        uint b = (uint)bound;
        uint threshold = unchecked(0u - b) % b;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold)
                return (int)(r % b);
        }
    }

    /// <summary>Uniform in [0, 1) with 32 bits of resolution.</summary>
    public double NextDouble() => NextUInt() / 4294967296.0;

    public void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            int j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    static ulong SplitMix(ulong x)
    {
        x = unchecked(x + 0x9E3779B97F4A7C15UL);
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        return x ^ (x >> 31);
    }
}
