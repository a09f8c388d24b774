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
    readonly ConnectionLimits _connections;
    readonly StoreFaults _faults;
    readonly BodyBudget _bodyBudget;

    public GameApi(IGameStore store, Challenges challenges, Tokens tokens, Leaderboards boards, RateLimiter limiter,
        ConnectionLimits connections, StoreFaults faults, BodyBudget bodyBudget, TimeProvider time, IOptions<VexloOptions> options,
        ILogger<GameApi> log)
    {
        _bodyBudget = bodyBudget;
        _connections = connections;
        _faults = faults;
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
        bool large = endpoint.Metadata.GetMetadata<LargeBody>() is not null;
        int limit = large ? Math.Max(_options.MaxStageRequestBytes, _options.MaxRequestBytes) : _options.MaxRequestBytes;
        var category = endpoint.Metadata.GetRequiredMetadata<Limited>().Category;
        IDisposable? slot = null;
        try
        {
            if (ctx.Request.ContentLength > limit)
                return Close(ctx, Refuse(ctx, ResultCode.Failed_Param, "body over the size limit", StatusCodes.Status413PayloadTooLarge));
            if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
                size.MaxRequestBodySize = limit + 1L;
            using var reader = new BodyReader(ctx, _time, _options.Limits, _bodyBudget);
            var body = await reader.ReadAsync(_options.MaxRequestBytes);
            if (body.Complete is null && large)
            {
                // A large body is read only for a known game and a live token, sent before it as the game does,
                // and only so many at a time per address: an anonymous client pins no more than the usual limit.
                var (refusal, account) = await CheckBeforeLargeBodyAsync(ctx, body.Head);
                if (refusal is { } code)
                    return Close(ctx, new FormAnswer(Code(code), StatusCodes.Status200OK));
                slot = _connections.TakeLargeBody(ctx.Connection.RemoteIpAddress, account!.Id, out var full);
                if (slot is null)
                    return Close(ctx, Refuse(ctx, ResultCode.Failed_Call, full, StatusCodes.Status200OK));
                body = await reader.ReadAsync(limit);
            }
            if (body.Complete is null)
                return Close(ctx, Refuse(ctx, ResultCode.Failed_Param, "body over the size limit", StatusCodes.Status413PayloadTooLarge));
            return new FormAnswer(await AnswerAsync(invocation, next, body.Complete, category), StatusCodes.Status200OK);
        }
        catch (RequestRefused refused)
        {
            return new FormAnswer(Code(refused.ResultCode), StatusCodes.Status200OK);
        }
        catch (BadHttpRequestException bad)
        {
            if (bad.StatusCode == StatusCodes.Status413PayloadTooLarge)
                return Close(ctx, Refuse(ctx, ResultCode.Failed_Param, "body over the size limit", bad.StatusCode));
            // Kestrel's minimum body rate (Limits:MinBodyBytesPerSecond); it closes the connection itself.
            if (bad.StatusCode == StatusCodes.Status408RequestTimeout)
            {
                // behind a trusted balancer this is the player's address, which opens no connection of its own, so
                // the balancer's connections are never held short for it
                _connections.SentTooSlowly(ctx.Connection.RemoteIpAddress);
                return Close(ctx, Refuse(ctx, ResultCode.Failed_Param, "body below the minimum rate", bad.StatusCode));
            }
            return new FormAnswer(Code(ResultCode.Failed_Param), StatusCodes.Status200OK);
        }
        catch (BodyBudgetExhaustedException full)
        {
            return Close(ctx, Refuse(ctx, ResultCode.Failed_Call, full.Message, StatusCodes.Status200OK));
        }
        catch (BodyStalledException stalled)
        {
            LogRefusal(ctx, stalled.Message, ResultCode.Failed_Param);
            // Free the slot before dropping, so that the address may send again once it sees the close.
            slot?.Dispose();
            ctx.Abort();
            return Results.Empty;
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty;
        }
        catch (Exception e) when (_faults.IsStoreFault(e))
        {
            _faults.Report(e);
            return new FormAnswer(Code(ResultCode.Error_Server), StatusCodes.Status200OK);
        }
        catch (Exception e)
        {
            _log.LogError(e, "Request {Path} failed", ctx.Request.Path.Value);
            return new FormAnswer(Code(ResultCode.Error_Server), StatusCodes.Status200OK);
        }
        finally
        {
            slot?.Dispose();
        }
    }

    /// <summary>The game code and token from the fields complete in a large body's first part: the token's account
    /// when they allow reading the rest, else the code to answer.</summary>
    async Task<(ResultCode? Refusal, AccountRow? Account)> CheckBeforeLargeBodyAsync(HttpContext ctx, ReadOnlyMemory<byte> head)
    {
        int lastAmp = head.Span.LastIndexOf((byte)'&');
        if (lastAmp < 0 || !FormReader.TryParse(head.Span[..lastAmp], out var fields)
            || !fields.TryGetValue(Fields.GameCode, out var game) || !_gameCodes.Contains(game))
        {
            LogRefusal(ctx, "large body without a known game code first", ResultCode.Failed_Param);
            return (ResultCode.Failed_Param, null);
        }
        if (!fields.TryGetValue(Fields.UserToken, out var token) || await _tokens.ResolveAsync(token, game) is not { } account)
        {
            LogRefusal(ctx, "large body without a live token first", ResultCode.Failed_Auth);
            return (ResultCode.Failed_Auth, null);
        }
        return (null, account);
    }

    /// <summary>Answers and closes the connection, so that the rest of a refused body is never read.</summary>
    static IResult Close(HttpContext ctx, IResult answer)
    {
        ctx.Response.Headers.Connection = "close";
        return answer;
    }

    FormAnswer Refuse(HttpContext ctx, ResultCode code, string reason, int status)
    {
        LogRefusal(ctx, reason, code);
        return new FormAnswer(Code(code), status);
    }

    /// <summary>One line for each refused request: where from, which path, why; never a token, code or body.</summary>
    void LogRefusal(HttpContext ctx, string reason, ResultCode code)
    {
        Metrics?.Refused(reason);
        _log.LogWarning("Refused {Path} from {Address}: {Reason} ({ResultCode})",
            ctx.Request.Path.Value, ctx.Connection.RemoteIpAddress?.ToString() ?? "", reason, (int)code);
    }

    /// <summary>The server's counters, set at start.</summary>
    public ServerMetrics? Metrics { get; set; }

    /// <summary>A refusal to throw from a handler, logged.</summary>
    RequestRefused Refused(RequestContext rc, ResultCode code, string reason)
    {
        Metrics?.Refused(reason);
        _log.LogWarning("Refused {Path} from {Address}: {Reason} ({ResultCode})", rc.Path, rc.Address, reason, (int)code);
        return new RequestRefused(code);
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
        var rc = new RequestContext(form, _time.GetUtcNow(), address) { Path = ctx.Request.Path.Value ?? "" };
        rc.GameCode = rc.Text(Fields.GameCode, 128);
        if (!_gameCodes.Contains(rc.GameCode))
            return Code(ResultCode.Failed_Param);
        if (!await _limiter.AllowAddressAsync(category, address))
            throw Refused(rc, ResultCode.Failed_Call, "rate limit per address");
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
            throw Refused(rc, ResultCode.Failed_Auth, "token missing, unknown or expired");
        if (!await _limiter.AllowAccountAsync(ctx.GetEndpoint()!.Metadata.GetRequiredMetadata<Limited>().Category, rc.Account.Id))
            throw Refused(rc, ResultCode.Failed_Call, "rate limit per account");
        return await next(invocation);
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
