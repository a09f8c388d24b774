using System.Collections.Concurrent;
using System.Diagnostics.Metrics;
using Vexlo.Server.Hosting;

namespace Vexlo.Server.Operator.Web.Status;

/// <summary>
/// The status page's figures of this instance: a listener on the instruments the console's exporter reads (the game
/// API's requests and connections as ASP.NET Core and Kestrel count them, and <see cref="ServerMetrics"/>), counted
/// into buckets as they come and taken out into one sample per <see cref="Tick"/>; the last
/// <see cref="Slots"/> samples (15 minutes at one every 5 s) are kept.
/// </summary>
/// <remarks>
/// A measurement costs the request that makes it a look-up of one tag and an interlocked increment: no lock and no
/// allocation. A refusal reason or failure kind seen for the first time adds its counter once.
/// </remarks>
public sealed class StatusSampler : IDisposable
{
    public const int Slots = 180;
    public const int IntervalSeconds = 5;
    public const int WindowSeconds = Slots * IntervalSeconds;

    /// <summary>The framework's meter and instrument of the requests, and Kestrel's of the open connections.</summary>
    public const string HostingMeter = "Microsoft.AspNetCore.Hosting";
    public const string RequestDuration = "http.server.request.duration";
    public const string KestrelMeter = "Microsoft.AspNetCore.Server.Kestrel";
    public const string ActiveConnections = "kestrel.active_connections";

    enum Role
    {
        Request,
        Connections,
        Refusal,
        StoreFailure,
        Store,
        Redis,
        Bodies,
        BodyBytes,
    }

    // The state handed back with each measurement, made once per instrument.
    sealed class Source(Role role)
    {
        public readonly Role Role = role;
    }

    sealed class Cell
    {
        public long Count;
    }

    const int B = LatencyBuckets.Count;

    readonly MeterListener _listener = new();
    readonly long[] _requests = new long[EndpointKinds.Count * B];
    readonly long[] _store = new long[2 * B];
    readonly long[] _redis = new long[B];
    readonly ConcurrentDictionary<string, Cell> _refusals = new(StringComparer.Ordinal);
    readonly ConcurrentDictionary<string, Cell> _failures = new(StringComparer.Ordinal);
    long _connections;
    long _bodies;
    long _bodyBytes;

    readonly Lock _gate = new();
    readonly StatusSample?[] _ring = new StatusSample?[Slots];
    int _next;
    long _lastTickMs;

    /// <param name="ours">whether an instrument is this server's: the meters' names are shared by every server of
    /// the process (the tests run many), the instruments are not</param>
    /// <param name="startedMs">when the first sample's interval begins</param>
    public StatusSampler(Func<Instrument, bool> ours, long startedMs)
    {
        _lastTickMs = startedMs;
        _listener.InstrumentPublished = (instrument, listener) =>
        {
            if (RoleOf(instrument) is { } role && ours(instrument))
                listener.EnableMeasurementEvents(instrument, new Source(role));
        };
        _listener.SetMeasurementEventCallback<double>(OnDouble);
        _listener.SetMeasurementEventCallback<long>(OnLong);
        _listener.Start();
    }

    static Role? RoleOf(Instrument i) => (i.Meter.Name, i.Name) switch
    {
        (HostingMeter, RequestDuration) => Role.Request,
        (KestrelMeter, ActiveConnections) => Role.Connections,
        (ServerMetrics.MeterName, ServerMetrics.Refusals) => Role.Refusal,
        (ServerMetrics.MeterName, ServerMetrics.StoreFailures) => Role.StoreFailure,
        (ServerMetrics.MeterName, ServerMetrics.StoreDuration) => Role.Store,
        (ServerMetrics.MeterName, ServerMetrics.RedisDuration) => Role.Redis,
        (ServerMetrics.MeterName, ServerMetrics.BodiesInFlight) => Role.Bodies,
        (ServerMetrics.MeterName, ServerMetrics.BodyBytes) => Role.BodyBytes,
        _ => null,
    };

    static string? Tag(ReadOnlySpan<KeyValuePair<string, object?>> tags, string name)
    {
        foreach (var t in tags)
            if (string.Equals(t.Key, name, StringComparison.Ordinal))
                return t.Value as string;
        return null;
    }

    void OnDouble(Instrument instrument, double seconds, ReadOnlySpan<KeyValuePair<string, object?>> tags, object? state)
    {
        int bucket = LatencyBuckets.Of(seconds);
        switch (((Source)state!).Role)
        {
            case Role.Request:
                Interlocked.Increment(ref _requests[EndpointKinds.Of(Tag(tags, "http.route")) * B + bucket]);
                break;
            case Role.Store:
                int op = Tag(tags, "operation") == ServerMetrics.Write ? 1 : 0;
                Interlocked.Increment(ref _store[op * B + bucket]);
                break;
            case Role.Redis:
                Interlocked.Increment(ref _redis[bucket]);
                break;
        }
    }

    void OnLong(Instrument instrument, long value, ReadOnlySpan<KeyValuePair<string, object?>> tags, object? state)
    {
        switch (((Source)state!).Role)
        {
            case Role.Connections:
                Interlocked.Add(ref _connections, value);
                break;
            case Role.Refusal:
                Add(_refusals, Tag(tags, "reason"), value);
                break;
            case Role.StoreFailure:
                Add(_failures, Tag(tags, "kind"), value);
                break;
            case Role.Bodies:
                Volatile.Write(ref _bodies, value);
                break;
            case Role.BodyBytes:
                Volatile.Write(ref _bodyBytes, value);
                break;
        }
    }

    static void Add(ConcurrentDictionary<string, Cell> cells, string? key, long value)
    {
        key ??= "unknown";
        if (!cells.TryGetValue(key, out var cell))
            cell = cells.GetOrAdd(key, static _ => new Cell());
        Interlocked.Add(ref cell.Count, value);
    }

    /// <summary>Takes what was counted since the last tick into a new sample ending at <paramref name="nowMs"/>.</summary>
    public StatusSample Tick(long nowMs)
    {
        // the gauges read BodyBudget now
        _listener.RecordObservableInstruments();
        var requests = new long[]?[EndpointKinds.Count];
        for (int k = 0; k < requests.Length; k++)
            requests[k] = Take(_requests, k * B);
        lock (_gate)
        {
            var sample = new StatusSample
            {
                AtMs = nowMs,
                Seconds = Math.Max(0.001, (nowMs - _lastTickMs) / 1000.0),
                Requests = requests,
                StoreReads = Take(_store, 0),
                StoreWrites = Take(_store, B),
                Redis = Take(_redis, 0),
                Refusals = Take(_refusals),
                Failures = Take(_failures),
                Connections = Math.Max(0, Interlocked.Read(ref _connections)),
                Bodies = Volatile.Read(ref _bodies),
                BodyBytes = Volatile.Read(ref _bodyBytes),
            };
            _lastTickMs = nowMs;
            _ring[_next] = sample;
            _next = (_next + 1) % Slots;
            return sample;
        }
    }

    /// <summary>The buckets of one histogram, emptied; null when nothing was counted. A measurement that lands while
    /// they are taken counts in this sample or the next, never in both.</summary>
    static long[]? Take(long[] cells, int from)
    {
        long[]? taken = null;
        for (int i = 0; i < B; i++)
        {
            long n = Interlocked.Exchange(ref cells[from + i], 0);
            if (n == 0)
                continue;
            taken ??= new long[B];
            taken[i] = n;
        }
        return taken;
    }

    static Dictionary<string, long> Take(ConcurrentDictionary<string, Cell> cells)
    {
        var taken = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var (key, cell) in cells)
            if (Interlocked.Exchange(ref cell.Count, 0) is var n and not 0)
                taken[key] = n;
        return taken;
    }

    /// <summary>The samples of the 15 minutes up to <paramref name="nowMs"/>, oldest first.</summary>
    public List<StatusSample> Samples(long nowMs)
    {
        long since = nowMs - WindowSeconds * 1000L;
        var list = new List<StatusSample>(Slots);
        lock (_gate)
        {
            for (int i = 0; i < Slots; i++)
                if (_ring[(_next + i) % Slots] is { } s && s.AtMs > since && s.AtMs <= nowMs)
                    list.Add(s);
        }
        return list;
    }

    public void Dispose() => _listener.Dispose();
}

/// <summary>What one instance counted in one interval, ending at <see cref="AtMs"/>.</summary>
public sealed class StatusSample
{
    public required long AtMs { get; init; }
    public required double Seconds { get; init; }
    /// <summary>The requests' durations by endpoint kind (<see cref="EndpointKinds"/>), in
    /// <see cref="LatencyBuckets"/>; null for a kind without requests.</summary>
    public required long[]?[] Requests { get; init; }
    public required long[]? StoreReads { get; init; }
    public required long[]? StoreWrites { get; init; }
    public required long[]? Redis { get; init; }
    public required IReadOnlyDictionary<string, long> Refusals { get; init; }
    public required IReadOnlyDictionary<string, long> Failures { get; init; }
    /// <summary>Open connections of the game API at the end of the interval.</summary>
    public required long Connections { get; init; }
    public required long Bodies { get; init; }
    public required long BodyBytes { get; init; }

    public long RequestsOf(int kind) => Requests[kind] is { } b ? b.Sum() : 0;
}
