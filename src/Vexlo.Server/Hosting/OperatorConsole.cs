using System.Diagnostics.Metrics;
using System.Net;
using OpenTelemetry.Metrics;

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

/// <summary>
/// The operator's address beside the game API (`Vexlo:Console:Url`), opened only while an operator key is set. It
/// serves the metrics for Prometheus at `/metrics`: the request counts and latencies per route and the connections,
/// as ASP.NET Core and Kestrel count them anyway, and the refusals by reason. The address is the protection, as
/// scrapers expect, so plain HTTP is taken on loopback only.
/// </summary>
public sealed class OperatorConsole(ConsoleOptions options) : IHostedService, IAsyncDisposable
{
    WebApplication? _app;

    /// <summary>Where it listens once started.</summary>
    public string? Address { get; private set; }

    /// <summary>Why the console's address cannot be used, or null.</summary>
    public static string? Problem(ConsoleOptions options)
    {
        if (string.IsNullOrEmpty(options.OperatorKey)) return null;
        if (!Uri.TryCreate(options.Url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            || !(uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))))
            return $"Vexlo:Console:Url must be a plain http:// address on this machine (loopback), not '{options.Url}'";
        return null;
    }

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        // its own address and nothing else of the game API's configuration
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Url);
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            .AddPrometheusExporter());
        _app = builder.Build();
        _app.MapPrometheusScrapingEndpoint("/metrics");
        await _app.StartAsync(cancellationToken);
        Address = _app.Urls.FirstOrDefault();
    }

    public Task StopAsync(CancellationToken cancellationToken) => _app?.StopAsync(cancellationToken) ?? Task.CompletedTask;

    public async ValueTask DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }
}
