using System.Diagnostics.Metrics;

namespace Vexlo.Server.Hosting;

/// <summary>The server's own counters beside the framework's request and connection metrics.</summary>
public sealed class ServerMetrics : IDisposable
{
    public const string MeterName = "Vexlo.Server";

    readonly Meter _meter = new(MeterName);
    readonly Counter<long> _refusals;

    public ServerMetrics() =>
        _refusals = _meter.CreateCounter<long>("vexlo.server.refusals", "{request}", "requests refused, by reason");

    public void Refused(string reason) => _refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));

    public void Dispose() => _meter.Dispose();
}

