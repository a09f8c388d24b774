using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Vexlo.Server.Hosting;

/// <summary>
/// The server's own instruments beside the framework's request and connection metrics. Recording on the game API's
/// path is a timestamp taken before the call and one histogram record after it: no allocation, no lock.
/// </summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Vexlo.Server";

    public const string Refusals = "vexlo.server.refusals";
    public const string StoreDuration = "vexlo.server.store.duration";
    public const string StoreFailures = "vexlo.server.store.failures";
    public const string RedisDuration = "vexlo.server.redis.duration";
    public const string BodiesInFlight = "vexlo.server.bodies.in_flight";
    public const string BodyBytes = "vexlo.server.bodies.held";

    // The store's operations: a read on a pooled connection, or a write (committed before it returns).
    public const string Read = "read";
    public const string Write = "write";

    static readonly KeyValuePair<string, object?> ReadTag = new("operation", Read);
    static readonly KeyValuePair<string, object?> WriteTag = new("operation", Write);

    // Store and Redis calls take from a tenth of a millisecond (a cached SQLite page) to seconds (a commit queued
    // behind a slow disk); the exporter's default boundaries are meant for milliseconds.
    static readonly InstrumentAdvice<double> CallBuckets = new()
    {
        HistogramBucketBoundaries = [0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10],
    };

    readonly Meter _meter = new(MeterName);
    readonly Counter<long> _refusals;
    readonly Counter<long> _storeFailures;
    readonly Histogram<double> _store;
    readonly Histogram<double> _redis;

    public ServerMetrics(BodyBudget? bodies = null)
    {
        _refusals = _meter.CreateCounter<long>(Refusals, "{request}", "requests refused, by reason");
        _storeFailures = _meter.CreateCounter<long>(StoreFailures, "{failure}", "failed calls to the store or Redis, by kind");
        _store = _meter.CreateHistogram(StoreDuration, "s", "calls to the store, by operation (read or write)", advice: CallBuckets);
        _redis = _meter.CreateHistogram(RedisDuration, "s", "round trips to Redis (rankings and rate limits)", advice: CallBuckets);
        if (bodies is not null)
        {
            _meter.CreateObservableGauge(BodiesInFlight, () => (long)bodies.Bodies, "{body}", "request bodies being read or answered");
            _meter.CreateObservableGauge(BodyBytes, () => bodies.Held, "By", "memory the request bodies in flight hold");
        }
    }

    /// <summary>Whether the instrument is one of this server's (the meter's name is shared by every server of a process).</summary>
    public bool Owns(Instrument instrument) => ReferenceEquals(instrument.Meter, _meter);

    public void Refused(string reason) => _refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));

    /// <param name="kind">as in the failure's log line: "sqlite error 5", "postgres connection", "redis", ...</param>
    public void StoreFailed(string kind) => _storeFailures.Add(1, new KeyValuePair<string, object?>("kind", kind));

    /// <summary>A store call that began at <paramref name="started"/> (<see cref="Stopwatch.GetTimestamp"/>) has ended.</summary>
    public void StoreCall(bool write, long started)
    {
        // nothing listens while the console is off
        if (_store.Enabled)
            _store.Record(Stopwatch.GetElapsedTime(started).TotalSeconds, write ? WriteTag : ReadTag);
    }

    /// <summary>A Redis round trip that began at <paramref name="started"/> has ended.</summary>
    public void RedisCall(long started)
    {
        if (_redis.Enabled)
            _redis.Record(Stopwatch.GetElapsedTime(started).TotalSeconds);
    }

    public void Dispose() => _meter.Dispose();
}
