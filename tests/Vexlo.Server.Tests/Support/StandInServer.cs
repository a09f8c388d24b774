/*
 * Hosts one request handler, supplied by the test, for every path and method on a loopback port.
 * The instance is handed out only once the host is listening, so its address can be read at once.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Vexlo.Server.Tests.Support;

/// <summary>A server on loopback that answers every request with whatever the test's handler does.</summary>
public sealed class StandInServer : IAsyncDisposable
{
    readonly WebApplication _app;

    StandInServer(WebApplication app) => _app = app;

    public string Address => _app.Urls.First().TrimEnd('/');

    public static async Task<StandInServer> StartAsync(Func<HttpContext, Task> handler)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so servers started side by side don't collide.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.Run(new RequestDelegate(handler));
        await app.StartAsync();
        return new StandInServer(app);
    }

    public async ValueTask DisposeAsync()
    {
        // A handler still running would hold up the graceful stop; the token ends that wait after
        // five seconds.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
    }
}
