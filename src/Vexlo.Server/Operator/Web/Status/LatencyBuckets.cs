namespace Vexlo.Server.Operator.Web.Status;

/// <summary>
/// Durations counted in buckets four to a doubling, from 10 µs up to about two minutes: a percentile read back from
/// them is within a fifth of the true value, and a bucket is one counter to increment.
/// </summary>
public static class LatencyBuckets
{
    public const int Count = 96;
    const double Smallest = 1e-5;
    const double PerDoubling = 4;

    /// <summary>The bucket of a duration in seconds: bucket i holds (Upper(i - 1), Upper(i)], the last one all above.</summary>
    public static int Of(double seconds)
    {
        if (!(seconds > Smallest))
            return 0;
        double i = Math.Ceiling(Math.Log2(seconds / Smallest) * PerDoubling);
        return i >= Count - 1 ? Count - 1 : (int)i;
    }

    /// <summary>The upper bound of bucket <paramref name="i"/>, in seconds.</summary>
    public static double Upper(int i) => Smallest * Math.Pow(2, i / PerDoubling);

    /// <summary>The duration below which the fraction <paramref name="q"/> of the counted ones lie, in seconds, taken
    /// linearly within its bucket; null when nothing was counted.</summary>
    public static double? Percentile(ReadOnlySpan<long> counts, double q)
    {
        long total = 0;
        foreach (var c in counts)
            total += c;
        if (total == 0)
            return null;
        long rank = Math.Clamp((long)Math.Ceiling(q * total), 1, total);
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 0)
                continue;
            if (seen + counts[i] >= rank)
            {
                double lower = i == 0 ? 0 : Upper(i - 1);
                return lower + (Upper(i) - lower) * (rank - seen) / counts[i];
            }
            seen += counts[i];
        }
        return Upper(counts.Length - 1);
    }

    /// <summary>Adds <paramref name="from"/> into <paramref name="into"/>, bucket by bucket.</summary>
    public static void Add(long[] into, ReadOnlySpan<long> from)
    {
        for (int i = 0; i < from.Length; i++)
            into[i] += from[i];
    }
}
