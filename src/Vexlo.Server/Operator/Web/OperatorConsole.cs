using System.Diagnostics.Metrics;
using System.Net;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using OpenTelemetry.Metrics;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator.Web.Status;

namespace Vexlo.Server.Operator.Web;

/// <summary>
/// The operator's address beside the game API (`Vexlo:Console:Url`), opened only while an operator key is set. It
/// serves the console's pages to an operator signed in with that key, and the metrics for Prometheus at `/metrics`
/// without a sign-in: the address is the protection, as scrapers expect, so plain HTTP is taken on loopback only.
/// The pages read and change the game server's own services; nothing of the game API's path waits on them.
/// </summary>
public sealed class OperatorConsole(ConsoleOptions options, IServiceProvider game) : IHostedService, IAsyncDisposable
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

    /// <summary>What the status page's script polls (signed in, as the pages are).</summary>
    public const string StatusDataPath = "/status/data";

    /// <summary>The name of the signed-in operator's cookie.</summary>
    public const string CookieName = "vexlo_console";

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = [],
            // the pages are compiled into this assembly, whichever program hosts the server
            ApplicationName = typeof(OperatorConsole).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // its own address and nothing else of the game API's configuration
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            // a page of another site that resolves its name to this machine is not served
            ["AllowedHosts"] = "localhost;127.0.0.1;[::1]",
        });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Url);

        var side = new GameSide(game, options);
        builder.Services.AddSingleton(side);
        builder.Services.AddSingleton<SignInGate>();
        // The status page's own reading of the instruments the exporter reads, those of this game server only.
        var metrics = game.GetRequiredService<ServerMetrics>();
        var meters = game.GetService<IMeterFactory>();
        builder.Services.AddSingleton(_ => new StatusSampler(
            i => i.Meter.Name == ServerMetrics.MeterName ? metrics.Owns(i) : meters is not null && ReferenceEquals(i.Meter.Scope, meters),
            side.Clock.GetUtcNow().ToUnixTimeMilliseconds()));
        builder.Services.AddSingleton<StatusBoard>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<StatusBoard>());
        // Sessions live as long as the process: nothing of the console is written to disk.
        builder.Services.AddDataProtection().UseEphemeralDataProtectionProvider();
        builder.Services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(c =>
        {
            c.Cookie.Name = CookieName;
            c.Cookie.SameSite = SameSiteMode.Strict;
            c.Cookie.HttpOnly = true;
            c.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            c.ExpireTimeSpan = TimeSpan.FromHours(8);
            c.SlidingExpiration = true;
            c.LoginPath = "/signin";
            c.LogoutPath = "/signout";
            c.AccessDeniedPath = "/signin";
            c.ReturnUrlParameter = "back";
            // the status page's script asks for its data; it is told to sign in again rather than sent a page
            c.Events.OnRedirectToLogin = ctx =>
            {
                if (ctx.Request.Path.StartsWithSegments(StatusDataPath))
                    ctx.Response.StatusCode = StatusCodes.Status401Unauthorized;
                else
                    ctx.Response.Redirect(ctx.RedirectUri);
                return Task.CompletedTask;
            };
        });
        builder.Services.AddAuthorization();
        builder.Services.AddAntiforgery(a =>
        {
            a.Cookie.Name = CookieName + "_form";
            a.Cookie.SameSite = SameSiteMode.Strict;
            a.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
        });
        builder.Services.AddRazorPages(p =>
        {
            p.RootDirectory = "/Operator/Web/Pages";
            p.Conventions.AuthorizeFolder("/");
            p.Conventions.AllowAnonymousToPage("/SignIn");
        });
        builder.Services.AddOpenTelemetry().WithMetrics(m => m
            .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel")
            .AddPrometheusExporter());

        _app = builder.Build();
        _app.Use(async (ctx, next) =>
        {
            var h = ctx.Response.Headers;
            h.ContentSecurityPolicy = "default-src 'self'; img-src 'self' data:; frame-ancestors 'none'; form-action 'self'; base-uri 'none'";
            h.XContentTypeOptions = "nosniff";
            h["Referrer-Policy"] = "no-referrer";
            h.CacheControl = "no-store";
            await next();
        });
        _app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = Directory.Exists(AssetsFolder)
                ? new Microsoft.Extensions.FileProviders.PhysicalFileProvider(AssetsFolder)
                : new Microsoft.Extensions.FileProviders.NullFileProvider(),
            RequestPath = "/assets",
        });
        _app.UseAuthentication();
        _app.UseAuthorization();
        _app.MapPrometheusScrapingEndpoint("/metrics");
        _app.MapRazorPages();
        _app.MapPlayerExport();
        _app.MapGet(StatusDataPath, async (StatusBoard board) => Results.Json(await board.ReadAsync(), board.Json)).RequireAuthorization();
        await _app.StartAsync(cancellationToken);
        Address = _app.Urls.FirstOrDefault();
        game.GetRequiredService<ILoggerFactory>().CreateLogger("Vexlo.Server").LogInformation(
            "Operator console and metrics on {ConsoleAddress} (sign in with Vexlo:Console:OperatorKey)", Address);
    }

    /// <summary>The console's scripts and styles, copied beside the program by the build.</summary>
    static string AssetsFolder => Path.Combine(AppContext.BaseDirectory, "console");

    public Task StopAsync(CancellationToken cancellationToken) => _app?.StopAsync(cancellationToken) ?? Task.CompletedTask;

    public async ValueTask DisposeAsync()
    {
        if (_app != null) await _app.DisposeAsync();
    }
}
