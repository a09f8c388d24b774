/*
 * Feeds known recordings to a status sampler and checks what comes out, from raw buckets up to the
 * summary of the last minute. A rig owns the meters, the server metrics and the sampler; tests
 * record on its instruments, call Tick to close an interval and read the sample through
 * StatusViews. Time is passed in as a number, so no test waits, but ticks must be given in rising
 * order. The last tests exercise the bucket arithmetic without a rig.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator.Web.Status;

namespace Vexlo.Server.Tests;

/// <summary>The status page's sampler: what it makes of known recordings on the instruments it listens to.</summary>
public class StatusSamplerTests
{
    /// <summary>
    /// In milliseconds: a tick at T0 + 5_000 gives a sample of 5 seconds.
    /// </summary>
    const long T0 = 1_780_000_000_000;

    /// <summary>A game server's instruments as the framework and <see cref="ServerMetrics"/> make them, and another
    /// server's request meter of the same name beside them.</summary>
    sealed class Rig : IDisposable
    {
        readonly Meter _hosting = new(StatusSampler.HostingMeter);
        readonly Meter _kestrel = new(StatusSampler.KestrelMeter);
        /// <summary>
        /// Shares its name with _hosting, so only the object itself tells the two apart.
        /// </summary>
        readonly Meter _otherServer = new(StatusSampler.HostingMeter);
        public readonly BodyBudget Bodies = new(1 << 20);
        public readonly ServerMetrics Metrics;
        public readonly Histogram<double> Requests;
        public readonly Histogram<double> OtherServersRequests;
        public readonly UpDownCounter<long> Connections;
        public readonly StatusSampler Sampler;

        public Rig()
        {
            Metrics = new ServerMetrics(Bodies);
            Requests = _hosting.CreateHistogram<double>(StatusSampler.RequestDuration, "s");
            OtherServersRequests = _otherServer.CreateHistogram<double>(StatusSampler.RequestDuration, "s");
            Connections = _kestrel.CreateUpDownCounter<long>(StatusSampler.ActiveConnections);
            // Metrics decides for instruments under its own meter name; other meters are compared
            // by reference. A comparison by name would let the other server's requests in.
            Sampler = new StatusSampler(i => i.Meter.Name == ServerMetrics.MeterName ? Metrics.Owns(i) : i.Meter == _hosting || i.Meter == _kestrel, T0);
        }

        public void Request(string? route, double ms, int times = 1)
        {
            // The histogram is in seconds, hence the division. A null route leaves the http.route
            // tag off altogether.
            for (int i = 0; i < times; i++)
                if (route is null)
                    Requests.Record(ms / 1000, new KeyValuePair<string, object?>("http.request.method", "POST"));
                else
                    Requests.Record(ms / 1000, new KeyValuePair<string, object?>("http.request.method", "POST"),
                        new KeyValuePair<string, object?>("http.route", route));
        }

        public void Dispose()
        {
            Sampler.Dispose();
            Metrics.Dispose();
            _hosting.Dispose();
            _kestrel.Dispose();
            _otherServer.Dispose();
        }
    }

    static void Near(double expected, double? actual)
    {
        // Buckets give approximate values, so a fifth either way passes: 10 accepts 8 to 12. Null
        // fails first, with its own message.
        Assert.NotNull(actual);
        Assert.InRange(actual.Value, expected * 0.8, expected * 1.2);
    }

    [Fact]
    public void A_sample_holds_the_rates_percentiles_refusals_and_gauges_of_its_interval_alone()
    {
        using var rig = new Rig();
        // Of these 100 saves, ranks 1 to 50 take 1 ms, 51 to 99 take 10 ms and the last 200 ms. So
        // p50 is 1 and p99 is 10, with the slowest just beyond it.
        rig.Request("/game/save", 1, 50);
        rig.Request("/game/save", 10, 49);
        rig.Request("/game/save", 200);
        rig.Request("/leaderboard/range", 5, 20);
        rig.Request(null, 0.3, 5); // no route took it
        // Goes to the same route on the meter left out; if it were counted, there would be 101
        // saves below.
        rig.OtherServersRequests.Record(0.5, new KeyValuePair<string, object?>("http.route", "/game/save"));
        rig.Metrics.Refused("rate limit per address");
        rig.Metrics.Refused("rate limit per address");
        rig.Metrics.Refused("token missing, unknown or expired");
        rig.Metrics.StoreFailed("sqlite error 11");
        // Three writes (i = 0 to 2) and four reads.
        for (int i = 0; i < 7; i++)
            rig.Metrics.StoreCall(write: i < 3, Stopwatch.GetTimestamp());
        rig.Connections.Add(1);
        rig.Connections.Add(1);
        rig.Connections.Add(1);
        rig.Connections.Add(-1);
        rig.Bodies.Opened();
        rig.Bodies.Opened();
        Assert.True(rig.Bodies.TryTake(4096));

        var first = rig.Sampler.Tick(T0 + 5_000);
        var view = StatusViews.Of(first);
        Assert.Equal(5, first.Seconds);
        Assert.Equal(new long[] { 0, 100, 20, 0, 0, 5 }, view.Requests);
        Near(1, view.P50Ms[EndpointKinds.SaveLoad]);
        Near(10, view.P99Ms[EndpointKinds.SaveLoad]);
        Near(5, view.P50Ms[EndpointKinds.Leaderboard]);
        Near(5, view.P99Ms[EndpointKinds.Leaderboard]);
        // A kind without requests has a null percentile, not zero.
        Assert.Null(view.P50Ms[EndpointKinds.Login]);
        Assert.Equal(new Dictionary<string, long> { ["rate limit per address"] = 2, ["token missing, unknown or expired"] = 1 }, first.Refusals);
        Assert.Equal(new Dictionary<string, long> { ["sqlite error 11"] = 1 }, first.Failures);
        Assert.Equal(4, first.StoreReads!.Sum());
        Assert.Equal(3, first.StoreWrites!.Sum());
        Assert.Null(first.Redis);
        Assert.Equal(2, first.Connections);
        Assert.Equal(2, first.Bodies);
        Assert.Equal(4096, first.BodyBytes);

        // The next interval counts only what came after the first: the gauges stay, the counts start again.
        rig.Request("/game/save", 1, 20);
        rig.Request("/user/info", 3);
        var second = rig.Sampler.Tick(T0 + 10_000);
        // The login now fills the first place; the five unrouted requests of the first interval
        // are gone from the last.
        Assert.Equal(new long[] { 1, 20, 0, 0, 0, 0 }, StatusViews.Of(second).Requests);
        Assert.Empty(second.Refusals);
        Assert.Null(second.StoreReads);
        Assert.Equal(2, second.Connections);

        // The last minute takes both together: 120 saves in 10 s, whose p99 is the first interval's 10 ms.
        var minute = StatusViews.Summarize(rig.Sampler.Samples(T0 + 10_000), T0 + 10_000);
        Assert.Equal(10, minute.Seconds);
        // 125 requests in the first interval and 21 in the second; the rate divides by the 10
        // seconds covered, not by 60.
        Assert.Equal(146, minute.Requests);
        Assert.Equal(14.6, minute.PerSecond);
        var saves = minute.Kinds[EndpointKinds.SaveLoad];
        Assert.Equal(("save/load", 120L, 12.0), (saves.Kind, saves.Requests, saves.PerSecond));
        // 70 of the 120 saves took 1 ms and 49 took 10 ms, so rank 60 falls on 1 and rank 119
        // (118.8 rounded up) on 10.
        Near(1, saves.P50Ms);
        Near(10, saves.P99Ms);
    }

    [Fact]
    public void The_samples_cover_the_last_15_minutes_and_no_more()
    {
        using var rig = new Rig();
        long now = T0;
        for (int i = 1; i <= 200; i++)
        {
            // Interval i gets i requests, so a sample's count tells which interval it came from.
            // 200 intervals of 5 s make 1000 s, more than the 900 s window, and the first 20 must
            // drop out.
            rig.Request("/time", 1, i);
            now = T0 + i * 5_000L;
            rig.Sampler.Tick(now);
        }
        var held = rig.Sampler.Samples(now);
        Assert.Equal(StatusSampler.Slots, held.Count);
        Assert.Equal(now - 179 * 5_000L, held[0].AtMs);
        Assert.Equal(now, held[^1].AtMs);
        Assert.Equal(21, held[0].RequestsOf(EndpointKinds.Time)); // the 21st interval's, the oldest still held
        Assert.True(held.Zip(held.Skip(1)).All(p => p.First.AtMs < p.Second.AtMs));

        // Ten minutes without a tick (a paused process, a clock moved on): what is older than 15 minutes is left out.
        long later = now + 600_000;
        var last = rig.Sampler.Tick(later);
        Assert.Equal(600, last.Seconds);
        var window = rig.Sampler.Samples(later);
        // Samples from now - 295 s to now are 60, and the late one makes 61. The one at now - 300
        // s is exactly 15 minutes old and is left out.
        Assert.Equal(61, window.Count);
        Assert.All(window, s => Assert.True(s.AtMs > later - StatusSampler.WindowSeconds * 1000L));
    }

    /// <summary>
    /// Each row is the latencies in ms, the quantile and the expected ms. The quantile picks a
    /// rank, rounded up: for four values 0.5 takes the 2nd, 0.05, and 0.99 takes the 4th, 30,000.
    /// </summary>
    public static TheoryData<double[], double, double> Distributions() => new()
    {
        { [1], 0.5, 1 },
        { [1], 0.99, 1 },
        { [.. Enumerable.Repeat(1.0, 99), 1000], 0.99, 1 },
        { [.. Enumerable.Repeat(1.0, 99), 1000], 1, 1000 },
        { [.. Enumerable.Range(1, 100).Select(i => (double)i)], 0.5, 50 },
        { [.. Enumerable.Range(1, 100).Select(i => (double)i)], 0.99, 99 },
        { [.. Enumerable.Range(1, 1000).Select(i => i / 100.0)], 0.5, 5 },
        { [0.05, 0.05, 0.05, 30_000], 0.5, 0.05 },
        { [0.05, 0.05, 0.05, 30_000], 0.99, 30_000 },
    };

    [Theory, MemberData(nameof(Distributions))]
    public void A_percentile_read_from_the_buckets_is_within_a_fifth(double[] ms, double q, double expectedMs)
    {
        // The buckets work in seconds, so values are divided by 1000 going in and multiplied
        // coming out.
        var counts = new long[LatencyBuckets.Count];
        foreach (var v in ms)
            counts[LatencyBuckets.Of(v / 1000)]++;
        Near(expectedMs, LatencyBuckets.Percentile(counts, q) * 1000);
    }

    [Fact]
    public void Nothing_counted_has_no_percentile()
        => Assert.Null(LatencyBuckets.Percentile(new long[LatencyBuckets.Count], 0.5));
}
