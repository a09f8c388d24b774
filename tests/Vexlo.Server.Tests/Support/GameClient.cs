using System.Text.Json.Nodes;
using Norvale;
using Vexlo.Protocol;

namespace Vexlo.Server.Tests.Support;

/// <summary>
/// One answer: the code and the parsed body. Status is the HTTP status of a request sent by hand; answers that
/// come through the game's client have none (an error status reaches the game as -9999 with no body).
/// </summary>
public sealed record Answer(int Code, JsonObject? Body, int? Status)
{
    public JsonNode? this[string member] => Body?[member];

    public static Answer From(ResponseData response)
    {
        JsonObject? body = null;
        if (response.result != ResultCode.Error_NotPost && response.data is { } data)
            body = JsonNode.Parse(data) as JsonObject;
        return new Answer((int)response.result, body, null);
    }
}

/// <summary>
/// A player's device: the game's own API client (<see cref="NorvaleGameApi"/>) driven from the shared headless
/// game, plus a few hand-made requests for what that client never sends (codes it cannot produce, malformed
/// forms). Like the game's server manager, the login keeps the token of a successful answer.
/// </summary>
public sealed class GameClient : IDisposable
{
    static readonly SocketsHttpHandler Handler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(1) };
    readonly HttpClient _http;
    readonly string _gameCode;
    readonly string _platform;

    public NorvaleGameApi Api { get; }
    public string UserId { get; }

    public string userToken
    {
        get => Api.userToken;
        set => Api.SetUserToken(value);
    }

    public GameClient(Uri baseAddress, string gameCode, string authKey, string authIv, string userId, string platform)
    {
        _http = new HttpClient(Handler, disposeHandler: false) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(10) };
        _gameCode = gameCode;
        _platform = platform;
        UserId = userId;
        var address = baseAddress.ToString().TrimEnd('/');
        Api = new NorvaleGameApi(GameLoop.Owner, authKey, authIv, gameCode) { BaseAddress = address, TimeServer = address + "/time" };
        Api.SetUserId(userId);
        Api.SetReady(true);
    }

    /// <summary>Where the client fetches the stamps it enciphers.</summary>
    public string TimeServer
    {
        get => Api.TimeServer;
        set => Api.TimeServer = value;
    }

    async Task<Answer> Call(Action<NorvaleGameApi, Action<ResponseData>> request)
        => Answer.From(await GameLoop.Await<ResponseData>(done => request(Api, done)).ConfigureAwait(false));

    public Task<string?> GetTimeStamp() => GameLoop.Await<string?>(Api.GetTimeStamp);

    /// <summary>"/user/info"; a successful answer's token is kept, on the game's main thread as the game does.</summary>
    public Task<Answer> UserLogin()
    {
        // This build is the Google-store edition; the Samsung edition's login carries the same fields.
        if (_platform != Api.userPlatform)
            return LoginByHand();
        return Call((api, done) => api.UserLogin(response =>
        {
            if (response.isSuccess && api.GetData<GameServerData.UserInfo>(response.data!) is { } info)
                api.SetUserToken(info.user_data.user_token);
            done(response);
        }));
    }

    public async Task<Answer> UserCancel()
        => _platform != Api.userPlatform
            ? await RawCancel(await FreshAuthCode().ConfigureAwait(false)).ConfigureAwait(false)
            : await Call((api, done) => api.UserCancel(done)).ConfigureAwait(false);

    public Task<Answer> SetNickName(string nickName) => Call((api, done) => api.SetNickName(nickName, done));
    public Task<Answer> NickNameCheck(string nickName) => Call((api, done) => api.NickNameCheck(nickName, done));
    public Task<Answer> UserOut(int delayDay) => Call((api, done) => api.UserOut(delayDay, done));
    public Task<Answer> GameDataSave(string gameKey, string gameData, string gameMemo = "") => Call((api, done) => api.GameDataSave(gameKey, gameData, gameMemo, done));
    public Task<Answer> GameDataGet(string gameKey) => Call((api, done) => api.GameDataGet(gameKey, done));
    public Task<Answer> GameReward() => Call((api, done) => api.GameReward(done));
    public Task<Answer> GameReceive(string rewardCode) => Call((api, done) => api.GameReceive(rewardCode, done));
    public Task<Answer> StageGet(string stage) => Call((api, done) => api.StageGet(stage, done));
    public Task<Answer> StageSaveAll(string stageAllData) => Call((api, done) => api.StageSaveAll(stageAllData, done));
    public Task<Answer> LeaderboardInfo(string lbCode) => Call((api, done) => api.LeaderboardInfo(lbCode, done));
    public Task<Answer> LeaderboardSave(string lbCode, string userData, int score) => Call((api, done) => api.LeaderboardSave(lbCode, userData, score, done));
    public Task<Answer> LeaderboardRange(string lbCode, int start, int end) => Call((api, done) => api.LeaderboardRange(lbCode, start, end, done));
    public Task<Answer> LeaderboardPreRange(string lbCode, int start, int end) => Call((api, done) => api.LeaderboardPreRange(lbCode, start, end, done));
    public Task<Answer> LeaderboardUserData(string lbCode, string userData) => Call((api, done) => api.LeaderboardUserData(lbCode, userData, done));

    // ---- by hand ----

    /// <summary>An auth code made from a fresh stamp with the client's own cipher, for sending by hand.</summary>
    public async Task<string> FreshAuthCode() => Crypto.CreateAuthCode(await GetTimeStamp(), Api.AUTH_KEY, Api.AUTH_IV);

    public Task<Answer> RawLogin(string authCode)
        => Post("/user/info", ("game_code", _gameCode), ("auth_code", authCode), ("platform", _platform), ("user_id", UserId));

    public Task<Answer> RawCancel(string authCode)
        => Post("/user/cancel", ("game_code", _gameCode), ("auth_code", authCode), ("platform", _platform), ("user_id", UserId));

    async Task<Answer> LoginByHand()
    {
        var answer = await RawLogin(await FreshAuthCode());
        if (answer.Code > 0)
            userToken = answer["user_data"]!["user_token"]!.GetValue<string>();
        return answer;
    }

    /// <summary>Sends a form exactly as given, in order.</summary>
    public async Task<Answer> Post(string uri, params (string Key, string Value)[] fields)
    {
        var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));
        return await Send(uri, content);
    }

    public async Task<Answer> Send(string uri, HttpContent content)
    {
        using var response = await _http.PostAsync(uri, content);
        var text = await response.Content.ReadAsStringAsync();
        JsonObject? body = null;
        int code = -9999;
        if (text.Length > 0 && !text.Contains('<'))
        {
            body = JsonNode.Parse(text)?.AsObject();
            code = body?["result_code"]?.GetValue<int>() ?? 0;
        }
        return new Answer(code, body, (int)response.StatusCode);
    }

    public void Dispose() => _http.Dispose();
}
