/*
 * Each request runs through one terminal handler, which picks a backend, re-sends the request over
 * a shared HttpClient and streams the answer back. StartAsync returns only once the app is
 * listening, which Address depends on. The backend list comes from a delegate called per request,
 * so a test can change it while the proxy runs. Concurrent requests share the turn counter and the
 * per-backend counts, both changed through Interlocked.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vexlo.Server.Tests.Support;

/// <summary>
/// A load balancer on loopback in front of several instances: each request goes to the next instance in turn, so a
/// client's login, saves and board calls are spread over all of them. An instance that does not answer gets a 502,
/// as from a real balancer.
/// </summary>
public sealed class RoundRobinProxy : IAsyncDisposable
{
    /// <summary>
    /// Headers not copied in either direction: most describe a single connection, and HttpClient
    /// sets Host from the target address instead.
    /// </summary>
    static readonly HashSet<string> HopByHop = new(StringComparer.OrdinalIgnoreCase)
    {
        "Connection", "Keep-Alive", "Transfer-Encoding", "Upgrade", "Host", "Proxy-Connection", "TE", "Trailer",
    };

    readonly WebApplication _app;
    /// <summary>
    /// Without a cookie jar, one client's cookies cannot reach another's requests; redirects go
    /// back to the client unfollowed.
    /// </summary>
    readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    readonly Func<IReadOnlyList<Uri>> _backends;
    readonly Func<HttpContext, Task>? _before;
    /// <summary>
    /// Starts at -1 so that the first increment yields index 0.
    /// </summary>
    int _next = -1;
    /// <summary>
    /// Indexed by backend position, so the list may hold at most 16 entries.
    /// </summary>
    readonly int[] _forwarded = new int[16];

    /// <summary>How many requests each instance was handed, in the order of the backends.</summary>
    public IReadOnlyList<int> Forwarded => _forwarded.Take(_backends().Count).Select(n => Volatile.Read(ref n)).ToList();

    public Uri Address => new(_app.Urls.First());

    RoundRobinProxy(Func<IReadOnlyList<Uri>> backends, Func<HttpContext, Task>? before)
    {
        _backends = backends;
        _before = before;
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Services.Configure<KestrelServerOptions>(k => k.Limits.MaxRequestBodySize = null);
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.Run(ForwardAsync);
    }

    /// <param name="before">Runs on each request before it is passed on (to hold it back, as a slow network would).</param>
    public static async Task<RoundRobinProxy> StartAsync(Func<IReadOnlyList<Uri>> backends, Func<HttpContext, Task>? before = null)
    {
        var proxy = new RoundRobinProxy(backends, before);
        await proxy._app.StartAsync();
        return proxy;
    }

    async Task ForwardAsync(HttpContext ctx)
    {
        // Runs before the turn is taken, so a held request gets its backend on release.
        if (_before != null) await _before(ctx);
        var backends = _backends();
        // The cast keeps the index non-negative when the counter overflows: with three backends,
        // int.MaxValue gives 1 and the wrapped int.MinValue gives 2.
        int index = (int)((uint)Interlocked.Increment(ref _next) % (uint)backends.Count);
        // Counted before sending, so a request that ends in a 502 counts too.
        Interlocked.Increment(ref _forwarded[index]);
        var target = backends[index];
        using var request = new HttpRequestMessage(new HttpMethod(ctx.Request.Method),
            new Uri(target, ctx.Request.Path.Value + ctx.Request.QueryString.Value));
        // A request without a body gets no content.
        if (ctx.Request.ContentLength > 0 || ctx.Request.Headers.TransferEncoding.Count > 0)
            request.Content = new StreamContent(ctx.Request.Body);
        foreach (var (name, values) in ctx.Request.Headers)
        {
            if (HopByHop.Contains(name))
                continue;
            // Content headers such as Content-Type are refused here and go on the content, if
            // there is one.
            if (!request.Headers.TryAddWithoutValidation(name, (IEnumerable<string?>)values))
                request.Content?.Headers.TryAddWithoutValidation(name, (IEnumerable<string?>)values);
        }
        HttpResponseMessage response;
        try
        {
            // Returns at the headers, so the body is streamed rather than buffered.
            response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ctx.RequestAborted);
        }
        catch (HttpRequestException)
        {
            ctx.Response.StatusCode = StatusCodes.Status502BadGateway;
            ctx.Response.ContentType = "text/html";
            await ctx.Response.WriteAsync("<html><body>502 Bad Gateway</body></html>");
            return;
        }
        using (response)
        {
            ctx.Response.StatusCode = (int)response.StatusCode;
            foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
                if (!HopByHop.Contains(name))
                    ctx.Response.Headers[name] = values.ToArray();
            await using var body = await response.Content.ReadAsStreamAsync(ctx.RequestAborted);
            await body.CopyToAsync(ctx.Response.Body, ctx.RequestAborted);
        }
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(stop.Token);
        await _app.DisposeAsync();
        // Disposed last, since running handlers still use it.
        _http.Dispose();
    }
}
