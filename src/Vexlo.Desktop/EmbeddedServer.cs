using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Vexlo.Engine;
using Vexlo.Server.Hosting;

namespace Vexlo.Desktop;

/// <summary>
/// The game server inside the program (the embedded online mode): started off the main thread while the logo
/// plays, on a free loopback port, with its SQLite file in &lt;data-dir&gt;/server/ and the game's own auth key.
/// Once it answers /health the game's logins may use it; if it cannot start the game plays as a guest.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    readonly Task<WebApplication?> _starting;

    EmbeddedServer(Task<WebApplication?> starting) => _starting = starting;

    /// <summary>The settings of the hosted server, laid over its defaults.</summary>
    public static Dictionary<string, string?> Settings(string dataDir, IReadOnlyDictionary<string, string?> game) => new()
    {
        ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
        ["Vexlo:DataDir"] = Path.Combine(dataDir, "server"),
        ["Vexlo:GameCodes:0"] = Strings.GAME_CODE,
        ["Vexlo:AuthKey"] = game.GetValueOrDefault("Strings:AUTH_KEY"),
        ["Vexlo:AuthIv"] = game.GetValueOrDefault("Strings:AUTH_IV"),
        ["Vexlo:Leaderboards:AllCode"] = Strings.LB_CODE_ALL,
        ["Vexlo:Leaderboards:WeekCode"] = Strings.LB_CODE_WEEK,
        ["Vexlo:Leaderboards:InfiniteCode"] = Strings.LB_CODE_INFINITE,
        ["Vexlo:ForbiddenWords:0"] = "admin",
        ["Vexlo:ForbiddenWords:1"] = "moderator",
        ["Vexlo:ForbiddenWords:2"] = "operator",
        ["Logging:LogLevel:Default"] = "Warning",
        ["Logging:LogLevel:Microsoft"] = "Error",
        ["Logging:Console:FormatterName"] = "simple",
    };

    /// <summary>Starts the server in the background; the game hears of it through its endpoint.</summary>
    public static EmbeddedServer Start(Game game, string dataDir, IReadOnlyDictionary<string, string?> configuration)
    {
        var endpoint = OnlineEndpoint.Of(game);
        endpoint.Hosting();
        var settings = Settings(dataDir, configuration);
        var started = Stopwatch.StartNew();
        var task = Task.Run(async () =>
        {
            WebApplication? app = null;
            try
            {
                app = await ServerApp.StartAsync([], settings);
                var address = ServerApp.Addresses(app).First().TrimEnd('/');
                await WaitForHealthAsync(address);
                var ms = started.ElapsedMilliseconds;
                game.Post(() =>
                {
                    game.Log.Info($"embedded server ready on {address} after {ms} ms");
                    endpoint.HostedAt(address);
                });
                return app;
            }
            catch (Exception e)
            {
                var reason = e is StartupFailure f ? f.Message : e.GetType().Name + ": " + e.Message;
                game.Post(() =>
                {
                    game.Log.Error($"the embedded game server could not start ({reason}); playing as a guest");
                    endpoint.HostingFailed();
                });
                if (app != null) await app.DisposeAsync();
                return null;
            }
        });
        return new EmbeddedServer(task);
    }

    static async Task WaitForHealthAsync(string address)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var answer = await http.GetAsync(address + "/health");
                if (answer.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) when (deadline.Elapsed < TimeSpan.FromSeconds(20))
            {
            }
            catch (TaskCanceledException) when (deadline.Elapsed < TimeSpan.FromSeconds(20))
            {
            }
            if (deadline.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("/health did not answer ok within 20 s");
            await Task.Delay(50);
        }
    }

    /// <summary>Stops the server: requests in flight get a moment, then its store closes.</summary>
    public void Dispose()
    {
        try
        {
            if (!_starting.Wait(TimeSpan.FromSeconds(20))) return;
#pragma warning disable RS0030 // the task has completed: Wait above returned true
            var app = _starting.Result;
#pragma warning restore RS0030
            if (app == null) return;
            using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            if (!app.StopAsync(stopping.Token).Wait(TimeSpan.FromSeconds(10))) return;
            app.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // a server that failed while stopping leaves nothing to do
        }
    }
}
