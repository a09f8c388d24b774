using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vexlo.Server.Tests.Support;

/// <summary>
/// A stand-in time server on loopback that answers whatever stamp the test sets (503 while none is set), so the
/// game's client can be made to encipher a replayed, stale or never-issued stamp.
/// </summary>
public sealed class StampServer : IAsyncDisposable
{
    readonly WebApplication _app;
    volatile string? _stamp;
    int _asked;

    StampServer(WebApplication app) => _app = app;

    public string Address => _app.Urls.First().TrimEnd('/') + "/time";

    public string? Stamp
    {
        get => _stamp;
        set => _stamp = value;
    }

    /// <summary>How many stamps were asked for.</summary>
    public int Asked => Volatile.Read(ref _asked);

    public static async Task<StampServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var server = new StampServer(app);
        app.MapGet("/time", () =>
        {
            Interlocked.Increment(ref server._asked);
            return server._stamp is { } s ? Results.Text(s) : Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        });
        await app.StartAsync();
        return server;
    }

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();
}
