namespace Vexlo.Server.Operator.Web.Status;

/// <summary>One sample as the page charts it: arrays by endpoint kind, durations in milliseconds.</summary>
public sealed record SampleView(long T, double Seconds, long[] Requests, double?[] P50Ms, double?[] P99Ms,
    IReadOnlyDictionary<string, long> Refusals, IReadOnlyDictionary<string, long> Failures, long Connections, long Bodies,
    long BodyBytes);

public sealed record KindFigures(string Kind, long Requests, double PerSecond, double? P50Ms, double? P99Ms);

/// <summary>The figures of the last minute, for the page's tiles.</summary>
public sealed record Summary(double Seconds, long Requests, double PerSecond, double? P50Ms, double? P99Ms,
    IReadOnlyList<KindFigures> Kinds, double? StoreReadP99Ms, double? StoreWriteP99Ms, double? RedisP99Ms);

/// <summary>Whether a store or Redis answered its last ping; null before the first one.</summary>
public sealed record Health(string Kind, bool? Answering);

/// <summary>One instance's status: its health, its last minute and its samples of the last 15 minutes.</summary>
public sealed record InstanceView(string Name, long AtMs, Health Store, Health? Redis, Summary LastMinute,
    IReadOnlyList<SampleView> Samples)
{
    /// <summary>The instance that answers the page.</summary>
    public bool Self { get; init; }
}

/// <summary>What the status page polls: every instance found, this one first.</summary>
public sealed record StatusData(long AtMs, int IntervalSeconds, int WindowSeconds, IReadOnlyList<string> Kinds, string Game,
    bool Redis, string? RedisProblem, IReadOnlyList<InstanceView> Instances);

public static class StatusViews
{
    public const int SummarySeconds = 60;

    static double? Ms(double? seconds) => seconds is { } s ? Math.Round(s * 1000, 3) : null;

    static double? P(long[]? buckets, double q) => buckets is null ? null : Ms(LatencyBuckets.Percentile(buckets, q));

    public static SampleView Of(StatusSample s)
    {
        var n = new long[EndpointKinds.Count];
        var p50 = new double?[EndpointKinds.Count];
        var p99 = new double?[EndpointKinds.Count];
        for (int k = 0; k < n.Length; k++)
        {
            n[k] = s.RequestsOf(k);
            p50[k] = P(s.Requests[k], 0.5);
            p99[k] = P(s.Requests[k], 0.99);
        }
        return new SampleView(s.AtMs, s.Seconds, n, p50, p99, s.Refusals, s.Failures, s.Connections, s.Bodies, s.BodyBytes);
    }

    /// <summary>The samples of the last minute up to <paramref name="nowMs"/> taken together.</summary>
    public static Summary Summarize(IReadOnlyList<StatusSample> samples, long nowMs)
    {
        long since = nowMs - SummarySeconds * 1000L;
        var recent = samples.Where(s => s.AtMs > since && s.AtMs <= nowMs).ToList();
        double seconds = recent.Sum(s => s.Seconds);
        long[]? Merge(Func<StatusSample, long[]?> of)
        {
            long[]? all = null;
            foreach (var s in recent)
                if (of(s) is { } b)
                    LatencyBuckets.Add(all ??= new long[LatencyBuckets.Count], b);
            return all;
        }
        double Rate(long n) => seconds > 0 ? Math.Round(n / seconds, 3) : 0;
        var kinds = new List<KindFigures>(EndpointKinds.Count);
        long[]? every = null;
        for (int k = 0; k < EndpointKinds.Count; k++)
        {
            var b = Merge(s => s.Requests[k]);
            long n = b?.Sum() ?? 0;
            if (b is not null)
                LatencyBuckets.Add(every ??= new long[LatencyBuckets.Count], b);
            kinds.Add(new KindFigures(EndpointKinds.Name(k), n, Rate(n), P(b, 0.5), P(b, 0.99)));
        }
        long total = kinds.Sum(k => k.Requests);
        return new Summary(Math.Round(seconds, 3), total, Rate(total), P(every, 0.5), P(every, 0.99), kinds,
            P(Merge(s => s.StoreReads), 0.99), P(Merge(s => s.StoreWrites), 0.99), P(Merge(s => s.Redis), 0.99));
    }
}
