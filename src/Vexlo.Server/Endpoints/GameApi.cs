using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Vexlo.Server.Auth;
using Vexlo.Server.Hosting;
using Vexlo.Server.Protocol;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Endpoints;

/// <summary>
/// The game client's paths: URL-encoded form in, JSON with "result_code" out. Every refusal is an
/// answer with a code, never an error page.
/// </summary>
public sealed partial class GameApi
{
    delegate Task<JsonObject> Handler(RequestContext rc);

    sealed record Route(RateCategory Category, bool NeedsToken, bool LargeBody, Handler Handler);

    readonly IGameStore _store;
    readonly Challenges _challenges;
    readonly Tokens _tokens;
    readonly Leaderboards _boards;
    readonly RateLimiter _limiter;
    readonly TimeProvider _time;
    readonly VexloOptions _options;
    readonly ILogger<GameApi> _log;
    readonly Dictionary<string, Route> _routes;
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
        _routes = new Dictionary<string, Route>(StringComparer.Ordinal)
        {
            ["/user/info"] = new(RateCategory.Auth, false, false, UserLogin),
            ["/user/cancel"] = new(RateCategory.Auth, false, false, UserCancel),
            ["/user/nick"] = new(RateCategory.Save, true, false, SetNickName),
            ["/user/forbid"] = new(RateCategory.Save, true, false, NickNameCheck),
            ["/user/out"] = new(RateCategory.Save, true, false, UserOut),
            ["/game/save"] = new(RateCategory.Save, true, false, GameDataSave),
            ["/game/get"] = new(RateCategory.Save, true, false, GameDataGet),
            ["/game/reward"] = new(RateCategory.Save, true, false, GameReward),
            ["/game/receive"] = new(RateCategory.Save, true, false, GameReceive),
            ["/stage/get"] = new(RateCategory.Save, true, false, StageGet),
            ["/stage/saveall"] = new(RateCategory.Save, true, true, StageSaveAll),
            ["/leaderboard/info"] = new(RateCategory.Leaderboard, true, false, LeaderboardInfo),
            ["/leaderboard/save"] = new(RateCategory.Leaderboard, true, false, LeaderboardSave),
            ["/leaderboard/range"] = new(RateCategory.Leaderboard, true, false, LeaderboardRange),
            ["/leaderboard/pre_range"] = new(RateCategory.Leaderboard, true, false, LeaderboardPreRange),
            ["/leaderboard/user_data"] = new(RateCategory.Leaderboard, true, false, LeaderboardUserData),
        };
    }

    public bool IsApiPath(string path) => _routes.ContainsKey(path);

    static JsonObject Code(int code) => new() { ["result_code"] = code };

    public async Task HandleAsync(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value ?? "";
        if (!_routes.TryGetValue(path, out var route))
        {
            ctx.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (!HttpMethods.IsPost(ctx.Request.Method))
        {
            ctx.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            ctx.Response.Headers.Allow = "POST";
            return;
        }
        int limit = route.LargeBody ? Math.Max(_options.MaxStageRequestBytes, _options.MaxRequestBytes) : _options.MaxRequestBytes;
        JsonObject answer;
        try
        {
            var body = await ReadBodyAsync(ctx, limit);
            if (body is null)
            {
                await WriteAsync(ctx, Code(ResultCodes.Failed_Param), StatusCodes.Status413PayloadTooLarge);
                return;
            }
            answer = await AnswerAsync(ctx, route, body);
        }
        catch (RequestRefused refused)
        {
            answer = Code(refused.ResultCode);
        }
        catch (BadHttpRequestException bad)
        {
            await WriteAsync(ctx, Code(ResultCodes.Failed_Param),
                bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? bad.StatusCode : StatusCodes.Status200OK);
            return;
        }
        catch (OperationCanceledException) when (ctx.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (Exception e)
        {
            _log.LogError(e, "Request {Path} failed", path);
            answer = Code(ResultCodes.Error_Server);
        }
        await WriteAsync(ctx, answer, StatusCodes.Status200OK);
    }

    async Task<JsonObject> AnswerAsync(HttpContext ctx, Route route, byte[] body)
    {
        var contentType = ctx.Request.ContentType ?? "";
        var mediaType = contentType.Split(';', 2)[0].Trim();
        if (!mediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase)
            || !FormReader.TryParse(body, out var form))
            return Code(ResultCodes.Failed_Param);

        var address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
        var rc = new RequestContext(form, _time.GetUtcNow(), address);
        rc.GameCode = rc.Text("game_code", 128);
        if (!_gameCodes.Contains(rc.GameCode))
            return Code(ResultCodes.Failed_Param);
        if (!_limiter.AllowAddress(route.Category, address))
            return Code(ResultCodes.Failed_Call);
        if (route.NeedsToken)
        {
            rc.Account = await _tokens.ResolveAsync(rc.OptionalText("user_token", 128), rc.GameCode);
            if (rc.Account is null)
                return Code(ResultCodes.Failed_Auth);
            if (!_limiter.AllowAccount(route.Category, rc.Account.Id))
                return Code(ResultCodes.Failed_Call);
        }
        return await route.Handler(rc);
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

    static async Task WriteAsync(HttpContext ctx, JsonObject answer, int status)
    {
        if (ctx.Response.HasStarted)
            return;
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(answer.ToJsonString());
    }
}
