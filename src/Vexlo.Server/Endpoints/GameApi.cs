using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Vexlo.Protocol;
using Vexlo.Server.Auth;
using Vexlo.Server.Hosting;
using Vexlo.Server.Protocol;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;
using Answer = Vexlo.Protocol.GameServerData.ResultCode;

namespace Vexlo.Server.Endpoints;

/// <summary>
/// The game client's paths: URL-encoded form in, JSON with "result_code" out. Every refusal is an
/// answer with a code, never an error page.
/// </summary>
public sealed partial class GameApi
{
    readonly IGameStore _store;
    readonly Challenges _challenges;
    readonly Tokens _tokens;
    readonly Leaderboards _boards;
    readonly RateLimiter _limiter;
    readonly TimeProvider _time;
    readonly VexloOptions _options;
    readonly ILogger<GameApi> _log;
    readonly HashSet<string> _gameCodes;

    public GameApi(IGameStore store, Challenges challenges, Tokens tokens, Leaderboards boards, RateLimiter limiter,
        TimeProvider time, IOptions<VexloOptions> options, ILogger<GameApi> log)
    {
        _store = store;
        _challenges = challenges;
        _tokens = tokens;
        _boards = boards;
        _limiter = limiter;
        _time = time;
        _options = options.Value;
        _log = log;
        _gameCodes = new HashSet<string>(_options.GameCodes, StringComparer.Ordinal);
    }

    static Answer Code(ResultCode code) => new() { Code = code };

    /// <summary>
    /// The outer filter of every form path: reads the bounded body as a strict form, checks the game code and
    /// the per-address limit, and turns whatever the inner steps answer or throw into the JSON answer.
    /// </summary>
    async ValueTask<object?> ReadFormAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var ctx = invocation.HttpContext;
        var endpoint = ctx.GetEndpoint()!;
        // Paths match exactly; routing alone would also take other letter cases and a trailing slash.
        if (endpoint is RouteEndpoint route && !string.Equals(route.RoutePattern.RawText, ctx.Request.Path.Value, StringComparison.Ordinal))
            return Results.NotFound();
        int limit = endpoint.Metadata.GetMetadata<LargeBody>() is null
            ? _options.MaxRequestBytes
            : Math.Max(_options.MaxStageRequestBytes, _options.MaxRequestBytes);
        try
        {
            var body = await ReadBodyAsync(ctx, limit);
            if (body is null)
                return new FormAnswer(Code(ResultCode.Failed_Param), StatusCodes.Status413PayloadTooLarge);
            return new FormAnswer(await AnswerAsync(invocation, next, body, endpoint.Metadata.GetRequiredMetadata<Limited>().Category),
                StatusCodes.Status200OK);
        }
        catch (RequestRefused refused)
        {
            return new FormAnswer(Code(refused.ResultCode), StatusCodes.Status200OK);
        }
        catch (BadHttpRequestException bad)
        {
            return new FormAnswer(Code(ResultCode.Failed_Param),
                bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? bad.StatusCode : StatusCodes.Status200OK);
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty;
        }
        catch (Exception e)
        {
            _log.LogError(e, "Request {Path} failed", ctx.Request.Path.Value);
            return new FormAnswer(Code(ResultCode.Error_Server), StatusCodes.Status200OK);
        }
    }

    async Task<Answer> AnswerAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next, byte[] body, RateCategory category)
    {
        var ctx = invocation.HttpContext;
        var contentType = ctx.Request.ContentType ?? "";
        var mediaType = contentType.Split(';', 2)[0].Trim();
        if (!mediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
            || !FormReader.TryParse(body, out var form))
            return Code(ResultCode.Failed_Param);

        var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        var rc = new RequestContext(form, _time.GetUtcNow(), address);
        rc.GameCode = rc.Text(Fields.GameCode, 128);
        if (!_gameCodes.Contains(rc.GameCode))
            return Code(ResultCode.Failed_Param);
        if (!_limiter.AllowAddress(category, address))
            return Code(ResultCode.Failed_Call);
        ctx.Features.Set(rc);
        return (Answer)(await next(invocation))!;
    }

    /// <summary>The filter of the paths that need a login: the token names the account, which has its own limit.</summary>
    async ValueTask<object?> RequireTokenAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var ctx = invocation.HttpContext;
        var rc = ctx.Features.GetRequiredFeature<RequestContext>();
        rc.Account = await _tokens.ResolveAsync(rc.OptionalText(Fields.UserToken, 128), rc.GameCode);
        if (rc.Account is null)
            return Code(ResultCode.Failed_Auth);
        if (!_limiter.AllowAccount(ctx.GetEndpoint()!.Metadata.GetRequiredMetadata<Limited>().Category, rc.Account.Id))
            return Code(ResultCode.Failed_Call);
        return await next(invocation);
    }

    /// <summary>The body, or null when it is larger than <paramref name="limit"/>.</summary>
    static async Task<byte[]?> ReadBodyAsync(HttpContext ctx, int limit)
    {
        if (ctx.Request.ContentLength > limit)
            return null;
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit + 1L;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
        {
            if (buffer.Length + read > limit)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    sealed class FormAnswer(Answer answer, int status) : IResult
    {
        public async Task ExecuteAsync(HttpContext ctx)
        {
            if (ctx.Response.HasStarted)
                return;
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(WireJson.Write(answer));
        }
    }
}
