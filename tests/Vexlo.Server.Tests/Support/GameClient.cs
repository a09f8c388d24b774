using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Vexlo.Server.Tests.Support;

/// <summary>One answer: the code and the parsed body.</summary>
public sealed record Answer(int Code, JsonObject? Body, int Status)
{
    public JsonNode? this[string member] => Body?[member];
}

/// <summary>
/// The test's own stand-in for the game client: the same request operations, the same form fields
/// in the same order, optional fields left out when empty, and the auth code built from the time
/// server's answer with AES-256-CBC and PKCS#7 in Base64.
/// </summary>
public sealed class GameClient(Uri baseAddress, string gameCode, string authKey, string authIv, string userId, string platform) : IDisposable
{
    static readonly SocketsHttpHandler Handler = new() { PooledConnectionLifetime = TimeSpan.FromMinutes(1) };
    readonly HttpClient _http = new(Handler, disposeHandler: false) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(10) };

    public string UserId { get; } = userId;
    public string userToken { get; set; } = "";

    public static string CreateAuthCode(string? timeStemp, string authKey, string authIv)
    {
        if (timeStemp is null)
            return "null";
        return Convert.ToBase64String(EncryptStringToBytes_Aes(timeStemp, Convert.FromBase64String(authKey), Convert.FromBase64String(authIv)));
    }

    public static byte[] EncryptStringToBytes_Aes(string plainText, byte[] Key, byte[] IV)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        return aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), IV, PaddingMode.PKCS7);
    }

    public async Task<string?> GetTimeStamp()
    {
        var response = await _http.GetAsync("/time");
        return response.IsSuccessStatusCode ? await response.Content.ReadAsStringAsync() : null;
    }

    public async Task<string> FreshAuthCode() => CreateAuthCode(await GetTimeStamp(), authKey, authIv);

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

    (string, string) Game => ("game_code", gameCode);
    (string, string) Token => ("user_token", userToken);

    static string I(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"/user/info"; keeps the token of a successful answer.</summary>
    public async Task<Answer> UserLogin(string? authCode = null)
    {
        var answer = await Post("/user/info", Game, ("auth_code", authCode ?? await FreshAuthCode()), ("platform", platform), ("user_id", UserId));
        if (answer.Code > 0)
            userToken = answer["user_data"]!["user_token"]!.GetValue<string>();
        return answer;
    }

    public async Task<Answer> UserCancel(string? authCode = null)
        => await Post("/user/cancel", Game, ("auth_code", authCode ?? await FreshAuthCode()), ("platform", platform), ("user_id", UserId));

    public Task<Answer> SetNickName(string nickName) => Post("/user/nick", Game, Token, ("nickname", nickName));
    public Task<Answer> NickNameCheck(string nickName) => Post("/user/forbid", Game, Token, ("nickname", nickName));
    public Task<Answer> UserOut(int delayDay) => Post("/user/out", Game, Token, ("delay_day", I(delayDay)));

    public Task<Answer> GameDataSave(string gameKey, string gameData, string gameMemo = "")
        => gameMemo.Length == 0
            ? Post("/game/save", Game, Token, ("game_key", gameKey), ("game_data", gameData))
            : Post("/game/save", Game, Token, ("game_key", gameKey), ("game_data", gameData), ("game_memo", gameMemo));

    public Task<Answer> GameDataGet(string gameKey) => Post("/game/get", Game, Token, ("game_key", gameKey));
    public Task<Answer> GameReward() => Post("/game/reward", Game, Token);
    public Task<Answer> GameReceive(string rewardCode) => Post("/game/receive", Game, Token, ("reward_code", rewardCode));
    public Task<Answer> StageGet(string stage) => Post("/stage/get", Game, Token, ("stage", stage));
    public Task<Answer> StageSaveAll(string stageAllData) => Post("/stage/saveall", Game, Token, ("stage_data", stageAllData));
    public Task<Answer> LeaderboardInfo(string lbCode) => Post("/leaderboard/info", Game, Token, ("lb_code", lbCode));

    public Task<Answer> LeaderboardSave(string lbCode, string userData, int score)
        => userData.Length == 0
            ? Post("/leaderboard/save", Game, Token, ("lb_code", lbCode), ("score", I(score)))
            : Post("/leaderboard/save", Game, Token, ("lb_code", lbCode), ("user_data", userData), ("score", I(score)));

    public Task<Answer> LeaderboardRange(string lbCode, int start, int end)
        => Post("/leaderboard/range", Game, Token, ("lb_code", lbCode), ("rank_start", I(start)), ("rank_end", I(end)));

    public Task<Answer> LeaderboardPreRange(string lbCode, int start, int end)
        => Post("/leaderboard/pre_range", Game, Token, ("lb_code", lbCode), ("rank_start", I(start)), ("rank_end", I(end)));

    public Task<Answer> LeaderboardUserData(string lbCode, string userData)
        => userData.Length == 0
            ? Post("/leaderboard/user_data", Game, Token, ("lb_code", lbCode))
            : Post("/leaderboard/user_data", Game, Token, ("lb_code", lbCode), ("user_data", userData));

    public void Dispose() => _http.Dispose();
}
