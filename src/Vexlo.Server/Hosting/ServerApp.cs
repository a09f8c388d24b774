using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Vexlo.Server.Auth;
using Vexlo.Server.Endpoints;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Hosting;

/// <summary>Builds the game server: the same for `dotnet run`, the tests and the benchmarks.</summary>
public static class ServerApp
{
    /// <param name="overrides">configuration values laid over appsettings.json, environment and command line</param>
    /// <param name="time">the clock of every rule (token expiry, rounds, deletion); the system clock when null</param>
    /// <param name="logging">more places for the log lines (the tests read them)</param>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? overrides = null, TimeProvider? time = null,
        Action<ILoggingBuilder>? logging = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        AddConfiguration(builder.Configuration, args, overrides);
        logging?.Invoke(builder.Logging);

        var options = VexloOptions.Load(builder.Configuration);
        var openFiles = OpenFiles.Prepare(options.Limits.Connections);
        // The host's own switch believes X-Forwarded-For from any peer, past the list of trusted balancers.
        if (string.Equals(builder.Configuration["ForwardedHeaders_Enabled"], "true", StringComparison.OrdinalIgnoreCase))
            throw StartupFailure.Setting("ASPNETCORE_FORWARDEDHEADERS_ENABLED would believe X-Forwarded-For from anyone; name the balancers in Vexlo:Proxies:Trusted instead");
        var proxies = new TrustedProxies(options.Proxies);
        builder.Services.AddSingleton(proxies);
        builder.Services.Configure<VexloOptions>(builder.Configuration.GetSection(VexloOptions.Section));
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton(sp =>
        {
            var store = StoreFactory.Create(builder.Configuration, options);
            if (store is SqlGameStore sql)
                sql.Metrics = sp.GetRequiredService<ServerMetrics>();
            return store;
        });
        builder.Services.AddSingleton(sp => new RoundClock(sp.GetRequiredService<IOptions<VexloOptions>>().Value.Leaderboards));
        builder.Services.AddSingleton<Leaderboards>();
        RedisSetup.AddRedisIfConfigured(builder.Services, builder.Configuration);
        builder.Services.AddSingleton<Challenges>();
        builder.Services.AddSingleton<Tokens>();
        builder.Services.AddSingleton<RateLimiter>();
        builder.Services.AddSingleton<ConnectionLimits>();
        builder.Services.AddSingleton(new BodyBudget(options.Limits.BodyBufferBytes));
        builder.Services.AddSingleton<StoreFaults>();
        builder.Services.AddSingleton<GameApi>();
        builder.Services.AddSingleton<ServerMetrics>();
        if (!string.IsNullOrEmpty(options.Console.OperatorKey))
        {
            builder.Services.AddSingleton(sp => new Operator.Web.OperatorConsole(options.Console, sp));
            builder.Services.AddHostedService(sp => sp.GetRequiredService<Operator.Web.OperatorConsole>());
        }
        builder.Services.AddSingleton<Maintenance>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Maintenance>());
        builder.Services.AddSingleton(EventOptions.Load(builder.Configuration));
        builder.Services.AddHostedService<EventRetention>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));

        if (!NamesItsAddresses(builder.Configuration)) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = Math.Max(options.MaxRequestBytes, options.MaxStageRequestBytes) + 1L;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            // What a connection may hold unread is bounded, so silent clients pin little memory each; the caps on
            // connections bound how many there are.
            k.Limits.MaxRequestBufferSize = 64 * 1024;
            // Below the open-file limit: past the cap a connection is closed as soon as it is taken, while past the
            // limit nothing could be opened at all.
            k.Limits.MaxConcurrentConnections = openFiles.Connections;
            k.Limits.MaxConcurrentUpgradedConnections = 0;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(options.Limits.HeadersSeconds);
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.Limits.KeepAliveSeconds);
            k.Limits.MinRequestBodyDataRate = options.Limits.MinBodyBytesPerSecond > 0
                ? new MinDataRate(options.Limits.MinBodyBytesPerSecond, TimeSpan.FromSeconds(options.Limits.MinBodyRateGraceSeconds))
                : null;
            k.Limits.Http2.MaxStreamsPerConnection = 16;
            k.Limits.Http2.InitialConnectionWindowSize = 128 * 1024;
            k.Limits.Http2.InitialStreamWindowSize = 64 * 1024;
            var limits = k.ApplicationServices.GetRequiredService<ConnectionLimits>();
            k.ConfigureEndpointDefaults(listen => listen.Use(next => connection => limits.OnConnectionAsync(connection, next)));
        });

        var app = builder.Build();
        LogConnectionCap(app, options.Limits.Connections, openFiles);
        var api = app.Services.GetRequiredService<GameApi>();
        api.EventOptions = app.Services.GetRequiredService<EventOptions>();
        api.Metrics = app.Services.GetRequiredService<ServerMetrics>();
        var store = app.Services.GetRequiredService<IGameStore>();
        var challenges = app.Services.GetRequiredService<Challenges>();
        var limiter = app.Services.GetRequiredService<RateLimiter>();
        var faults = app.Services.GetRequiredService<StoreFaults>();
        var clock = app.Services.GetRequiredService<TimeProvider>();

        app.Lifetime.ApplicationStarted.Register(() => RefusePlainHttpBeyondLoopback(app));

        // First, so that every limit and refusal line after it sees the player's address when a trusted balancer
        // gave it, and the peer's own otherwise.
        if (proxies.Any)
            app.UseForwardedHeaders(proxies.HeaderOptions());

        app.Use(async (ctx, next) =>
        {
            // Plain HTTP only between processes of this machine.
            if (!ctx.Request.IsHttps && ctx.Connection.LocalIpAddress is { } local && !IPAddress.IsLoopback(local))
            {
                ctx.Response.StatusCode = StatusCodes.Status403Forbidden;
                return;
            }
            await next();
        });

        app.MapGet("/time", async (HttpContext ctx) =>
        {
            try
            {
                if (!await limiter.AllowAddressAsync(RateCategory.Auth, ctx.Connection.RemoteIpAddress?.ToString() ?? ""))
                    return Results.StatusCode(StatusCodes.Status429TooManyRequests);
                return Results.Text(await challenges.IssueAsync(), "text/plain; charset=utf-8");
            }
            catch (Exception e) when (faults.IsStoreFault(e))
            {
                faults.Report(e);
                return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            }
        });
        // Healthy means the store takes a write now (a real commit, not a read that a full disk or a read-only
        // file would still answer) and passed its last integrity check.
        app.MapMethods("/health", [HttpMethods.Get, HttpMethods.Head], async () =>
        {
            string? problem = faults.IntegrityProblem;
            if (problem is null)
            {
                try
                {
                    await store.ProbeWriteAsync().WaitAsync(TimeSpan.FromSeconds(5), clock);
                }
                catch (Exception e) when (faults.IsStoreFault(e) || e is TimeoutException)
                {
                    faults.Report(e);
                    problem = "the store does not take writes";
                }
            }
            if (problem is null && app.Services.GetService<RedisBoards>() is { } redis)
            {
                try
                {
                    await redis.ProbeWriteAsync().WaitAsync(TimeSpan.FromSeconds(5), clock);
                }
                catch (Exception e) when (faults.IsStoreFault(e))
                {
                    faults.Report(e);
                    problem = "redis does not take writes";
                }
                return problem is null
                    ? Results.Json(new { status = "ok", store = store.Kind, redis = "ok" })
                    : Results.Json(new { status = "unavailable", store = store.Kind, redis = "unavailable", problem },
                        statusCode: StatusCodes.Status503ServiceUnavailable);
            }
            return problem is null
                ? Results.Json(new { status = "ok", store = store.Kind })
                : Results.Json(new { status = "unavailable", store = store.Kind, problem }, statusCode: StatusCodes.Status503ServiceUnavailable);
        });
        api.Map(app);
        return app;
    }

    static void LogConnectionCap(WebApplication app, int configured, OpenFiles.Budget openFiles)
    {
        if (openFiles.Limit is not { } limit)
            app.Logger.LogInformation("Connections capped at {Connections} (Limits:Connections)", openFiles.Connections);
        else
            app.Logger.LogInformation(
                "Connections capped at {Connections}: Limits:Connections {Configured}, open-file limit {OpenFiles}{Raised}",
                openFiles.Connections, configured, limit, openFiles.RaisedFrom is { } from ? $" (raised from {from})" : "");
    }

    public static void AddConfiguration(IConfigurationBuilder config, string[] args, IDictionary<string, string?>? overrides)
    {
        // The prefix is stripped from the variable's name, so VEXLO__ConnectionStrings__Redis sets
        // ConnectionStrings:Redis.
        config.AddEnvironmentVariables("VEXLO__");
        // Later sources win, so the command line is added again to stay above the prefixed
        // variables, and the overrides come last to beat both.
        config.AddCommandLine(args);
        if (overrides is not null)
            config.AddInMemoryCollection(overrides);
    }

    /// <summary>Migrates the store and loads the boards; run before the server takes requests.</summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        var store = app.Services.GetRequiredService<IGameStore>();
        await StartupFailure.GuardStoreAsync(store, async () =>
        {
            // Migration must finish before the boards load, and the guard covers failures in both.
            await store.MigrateAsync();
            await app.Services.GetRequiredService<Leaderboards>().InitializeAsync();
        });
    }

    public static async Task<WebApplication> StartAsync(string[] args, IDictionary<string, string?>? overrides = null, TimeProvider? time = null,
        Action<ILoggingBuilder>? logging = null)
    {
        var app = Build(args, overrides, time, logging);
        // Must precede StartAsync, which launches the hosted services: EventRetention deletes and
        // Maintenance checks integrity right away, and both need a migrated store.
        await PrepareAsync(app);
        await app.StartAsync();
        return app;
    }

    /// <summary>Where the server listens unless told otherwise.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>Whether the configuration names the addresses: `--urls`, ASPNETCORE_URLS or Kestrel endpoints.</summary>
    public static bool NamesItsAddresses(IConfiguration config)
        => !string.IsNullOrWhiteSpace(config["urls"]) || config.GetSection("Kestrel:Endpoints").GetChildren().Any();

    /// <summary>The addresses the server listens on.</summary>
    public static IReadOnlyCollection<string> Addresses(WebApplication app)
        => app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    /// <summary>Set when the server stopped itself because plain HTTP was bound beyond loopback.</summary>
    public static bool RefusedToServe { get; private set; }

    /// <summary>The addresses that would serve plain HTTP to other machines.</summary>
    public static List<string> PlainHttpBeyondLoopback(IEnumerable<string> addresses)
    {
        var refused = new List<string>();
        foreach (var address in addresses)
        {
            var uri = new Uri(address.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0"));
            if (uri.Scheme != Uri.UriSchemeHttp)
                continue;
            // IsLoopback accepts names such as localhost; the second test parses a literal IP,
            // with the brackets of an IPv6 host trimmed because they are not part of the address.
            bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
            if (!loopback)
                refused.Add(address);
        }
        return refused;
    }

    static void RefusePlainHttpBeyondLoopback(WebApplication app)
    {
        // Goes through the whole list so that each refused address is logged; asking again for the
        // stop has no further effect.
        foreach (var address in PlainHttpBeyondLoopback(Addresses(app)))
        {
            app.Logger.LogCritical("Plain HTTP on {Address} is refused: serve other addresses over HTTPS with a certificate", address);
            // Set before the stop is requested, so code that resumes after shutdown can tell a
            // refusal from a normal exit. It is static and never cleared, so it outlives this
            // application within the process.
            RefusedToServe = true;
            app.Lifetime.StopApplication();
        }
    }
}
