using System.Globalization;
using System.Text.Json;
using Vexlo;
using Vexlo.Engine;
using Vexlo.Protocol;

namespace Norvale;

/// <summary>
/// The game server's client: builds each request as a URL-encoded form, posts it and classifies the answer.
/// It knows nothing of game data. Every request that is sent ends in exactly one callback, on the game's main
/// thread, one frame after the exchange finished; a refused post (not ready) calls back at once.
/// </summary>
public class NorvaleGameApi
{
    // Addresses, supplied with the build.
    public static string URI_BASE => GameConfig.Require("Strings:URI_BASE").TrimEnd('/');
    public static string MTS => GameConfig.Require("Strings:MTS");

    // Path parts
    public const string URI_USER = "/user";
    public const string URI_GAME = "/game";
    public const string URI_STAGE = "/stage";
    public const string URI_COIN = "/coin";
    public const string URI_LEADER = "/leaderboard";
    public const string URI_INFO = "/info";
    public const string URI_NICK = "/nick";
    public const string URI_AUTH = "/auth";
    public const string URI_SWITCH = "/switch";
    public const string URI_OUT = "/out";
    public const string URI_CANCEL = "/cancel";
    public const string URI_FORBID = "/forbid";
    public const string URI_SAVE = "/save";
    public const string URI_GET = "/get";
    public const string URI_SAVEDATA = "/savedata";
    public const string URI_SAVEALL = "/saveall";
    public const string URI_DATA = "/data";
    public const string URI_REWARD = "/reward";
    public const string URI_RECEIVE = "/receive";
    public const string URI_RANGE = "/range";
    public const string URI_PRE_RANGE = "/pre_range";
    public const string URI_USER_DATA = "/user_data";

    // Full paths: the protocol's, shared with the server
    public const string URI_USER_INFO = Paths.UserInfo;
    public const string URI_USER_NICK = Paths.UserNick;
    public const string URI_USER_OUT = Paths.UserOut;
    public const string URI_USER_CANCEL = Paths.UserCancel;
    public const string URI_USER_NICKNAME_CHECK = Paths.UserForbid;
    public const string URI_GAME_SAVE = Paths.GameSave;
    public const string URI_GAME_GET = Paths.GameGet;
    public const string URI_GAME_REWARD = Paths.GameReward;
    public const string URI_GAME_RECEIVE = Paths.GameReceive;
    public const string URI_STAGE_GET = Paths.StageGet;
    public const string URI_STAGE_SAVEALL = Paths.StageSaveAll;
    public const string URI_LEADER_INFO = Paths.LeaderboardInfo;
    public const string URI_LEADER_SAVE = Paths.LeaderboardSave;
    public const string URI_LEADER_RANGE = Paths.LeaderboardRange;
    public const string URI_LEADER_PRE_RANGE = Paths.LeaderboardPreRange;
    public const string URI_LEADER_USER_DATA = Paths.LeaderboardUserData;

    // Full paths the game does not call (and the server does not serve)
    public const string URI_USER_AUTH = URI_USER + URI_AUTH;
    public const string URI_USER_SWITCH = URI_USER + URI_SWITCH;
    public const string URI_GAME_DATA = URI_GAME + URI_DATA;
    public const string URI_STAGE_SAVE = URI_STAGE + URI_SAVE;
    public const string URI_STAGE_SAVEDATA = URI_STAGE + URI_SAVEDATA;
    public const string URI_COIN_SAVE = URI_COIN + URI_SAVE;
    public const string URI_COIN_GET = URI_COIN + URI_GET;
    public const string URI_LEADER_GET = URI_LEADER + URI_GET;

    // Form fields
    public const string PARAM_GAME_CODE = Fields.GameCode;
    public const string PARAM_AUTH_CODE = Fields.AuthCode;
    public const string PARAM_PLATFORM = Fields.Platform;
    public const string PARAM_USER_ID = Fields.UserId;
    public const string PARAM_USER_TOKEN = Fields.UserToken;
    public const string PARAM_NICKNAME = Fields.Nickname;
    public const string PARAM_DELAY_DAY = Fields.DelayDay;
    public const string PARAM_GAME_KEY = Fields.GameKey;
    public const string PARAM_GAME_DATA = Fields.GameData;
    public const string PARAM_GAME_MEMO = Fields.GameMemo;
    public const string PARAM_REWARD_CODE = Fields.RewardCode;
    public const string PARAM_STAGE = Fields.Stage;
    public const string PARAM_STAGE_DATA = Fields.StageData;
    public const string PARAM_LEADER_CODE = Fields.LeaderboardCode;
    public const string PARAM_USER_DATA = Fields.UserData;
    public const string PARAM_SCORE = Fields.Score;
    public const string PARAM_RANK_START = Fields.RankStart;
    public const string PARAM_RANK_END = Fields.RankEnd;

    // Form fields of requests the game does not send
    public const string PARAM_COIN_CODE = "coin_code";
    public const string PARAM_COIN_AMOUNT = "coin_amount";
    public const string PARAM_CHANGE_COIN = "change_coin";
    public const string PARAM_COIN_MEMO = "coin_memo";
    public const string PARAM_ROUND = "round";

    // Answer members
    public const string RESULT_CODE = Members.ResultCode;
    public const string USER_DATA = Members.UserData;
    public const string USER_TOKEN = Members.UserToken;
    public const string NICKNAME = Members.Nickname;
    public const string GAME_DATA = Members.GameData;
    public const string LB_DATA = Members.LbData;
    public const string ROUND = Members.Round;
    public const string RANK_DATA = Members.RankData;
    public const string RANK_INFO = Members.RankInfo;
    public const string RANK_LIST = Members.RankList;

    // Answer members the server does not send
    public const string USER_ID = "user_id";
    public const string COIN_DATA = "coin_data";

    const string NotReady = "Not Ready";
    const int TimeOutSeconds = 10;

    // One connection pool for the whole game; time-outs are per request.
    static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    // Answers are read with the options the server writes them with.
    static readonly JsonSerializerOptions RecordOptions = WireJson.Options;

    public readonly string AUTH_KEY;
    public readonly string AUTH_IV;
    public readonly string GAME_CODE;
    bool _isReady;
    public string userToken = "";
    public string userId { get; private set; } = "";
    public readonly string userPlatform;

    // Optional observers; the game sets none of them.
    public Action<ResponseData>? _onResponseResult;
    public Action<ResponseData>? _onResponseError;
    public Action<string>? _onRequestError;

    /// <summary>The object that owns this client (the game's server manager).</summary>
    public Component Host { get; }

    /// <summary>The game server's base address; the configured one unless pointed elsewhere.</summary>
    public string BaseAddress
    {
        get => _baseAddress ??= URI_BASE;
        set => _baseAddress = value;
    }

    string? _baseAddress;

    /// <summary>The time server's address; the configured one unless pointed elsewhere.</summary>
    public string TimeServer
    {
        get => _timeServer ??= MTS;
        set => _timeServer = value;
    }

    string? _timeServer;

    internal TimeSpan mRequestTimeout = TimeSpan.FromSeconds(TimeOutSeconds);

    public NorvaleGameApi(Component host, string authKey, string authIv, string gameCode)
    {
        Host = host;
        AUTH_KEY = authKey;
        AUTH_IV = authIv;
        GAME_CODE = gameCode;
        userPlatform = Strings.IsSgsEdition ? "samsung" : "google";
    }

    public void SetReady(bool isReady) => _isReady = isReady;

    public void SetUserToken(string token) => userToken = token;

    public void SetUserId(string id) => userId = id;

    // ---- requests ----

    public void UserLogin(Action<ResponseData>? onResponse) => PostWithAuthCode(URI_USER_INFO, onResponse);

    public void UserCancel(Action<ResponseData>? onResponse) => PostWithAuthCode(URI_USER_CANCEL, onResponse);

    /// <summary>Login and cancel prove the client with an auth code built from a fresh time stamp.</summary>
    void PostWithAuthCode(string uri, Action<ResponseData>? onResponse)
    {
        GetTimeStamp(stamp =>
        {
            var post = new PostData(uri);
            post.AddParam(PARAM_GAME_CODE, GAME_CODE);
            post.AddParam(PARAM_AUTH_CODE, Crypto.CreateAuthCode(stamp, AUTH_KEY, AUTH_IV));
            post.AddParam(PARAM_PLATFORM, userPlatform);
            post.AddParam(PARAM_USER_ID, userId);
            post.onResponse = onResponse;
            Post(post);
        });
    }

    public void SetNickName(string nickName, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_USER_NICK, onResponse);
        post.AddParam(PARAM_NICKNAME, nickName);
        Post(post);
    }

    public void NickNameCheck(string nickName, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_USER_NICKNAME_CHECK, onResponse);
        post.AddParam(PARAM_NICKNAME, nickName);
        Post(post);
    }

    public void UserOut(int delayDay, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_USER_OUT, onResponse);
        post.AddParam(PARAM_DELAY_DAY, delayDay);
        Post(post);
    }

    public void GameDataSave(string gameKey, string gameData, string gameMemo, Action<ResponseData>? onResponse)
        => InOrder("key:" + gameKey, onResponse, answered =>
        {
            var post = WithToken(URI_GAME_SAVE, answered);
            post.AddParam(PARAM_GAME_KEY, gameKey);
            post.AddParam(PARAM_GAME_DATA, gameData);
            if (!string.IsNullOrEmpty(gameMemo)) post.AddParam(PARAM_GAME_MEMO, gameMemo);
            return post;
        });

    // The saves of one key (and the stage records) go out one after another, each once the one before it has been
    // answered: sent together, through several server instances, an older value could land after a newer one and
    // stay on the server.
    readonly Dictionary<string, Queue<Action>> _waitingSaves = new(StringComparer.Ordinal);

    void InOrder(string lane, Action<ResponseData>? onResponse, Func<Action<ResponseData>, PostData> make)
    {
        void Send() => Post(make(response =>
        {
            try { onResponse?.Invoke(response); }
            finally { SendNext(lane); }
        }));
        if (_waitingSaves.TryGetValue(lane, out var waiting))
        {
            waiting.Enqueue(Send);
            return;
        }
        _waitingSaves[lane] = new Queue<Action>();
        Send();
    }

    void SendNext(string lane)
    {
        if (!_waitingSaves.TryGetValue(lane, out var waiting)) return;
        if (waiting.Count == 0) _waitingSaves.Remove(lane);
        else waiting.Dequeue()();
    }

    public void GameDataGet(string gameKey, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_GAME_GET, onResponse);
        post.AddParam(PARAM_GAME_KEY, gameKey);
        Post(post);
    }

    public void GameReward(Action<ResponseData>? onResponse) => Post(WithToken(URI_GAME_REWARD, onResponse));

    public void GameReceive(string rewardCode, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_GAME_RECEIVE, onResponse);
        post.AddParam(PARAM_REWARD_CODE, rewardCode);
        Post(post);
    }

    /// <summary>A batch of play reports (a JSON array), for the server's statistics.</summary>
    public void GameEvents(string events, Action<ResponseData>? onResponse)
    {
        var post = WithToken(Paths.GameEvents, onResponse);
        post.AddParam(Fields.Events, events);
        Post(post);
    }

    public void StageGet(string stage, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_STAGE_GET, onResponse);
        post.AddParam(PARAM_STAGE, stage);
        Post(post);
    }

    public void StageSaveAll(string stageAllData, Action<ResponseData>? onResponse)
        => InOrder("stages", onResponse, answered =>
        {
            var post = WithToken(URI_STAGE_SAVEALL, answered);
            post.AddParam(PARAM_STAGE_DATA, stageAllData);
            return post;
        });

    public void LeaderboardInfo(string lbCode, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_LEADER_INFO, onResponse);
        post.AddParam(PARAM_LEADER_CODE, lbCode);
        Post(post);
    }

    public void LeaderboardSave(string lbCode, string userData, int score, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_LEADER_SAVE, onResponse);
        post.AddParam(PARAM_LEADER_CODE, lbCode);
        if (!string.IsNullOrEmpty(userData)) post.AddParam(PARAM_USER_DATA, userData);
        post.AddParam(PARAM_SCORE, score);
        Post(post);
    }

    public void LeaderboardRange(string lbCode, int start, int end, Action<ResponseData>? onResponse)
        => Post(RangeRequest(URI_LEADER_RANGE, lbCode, start, end, onResponse));

    public void LeaderboardPreRange(string lbCode, int start, int end, Action<ResponseData>? onResponse)
        => Post(RangeRequest(URI_LEADER_PRE_RANGE, lbCode, start, end, onResponse));

    PostData RangeRequest(string uri, string lbCode, int start, int end, Action<ResponseData>? onResponse)
    {
        var post = WithToken(uri, onResponse);
        post.AddParam(PARAM_LEADER_CODE, lbCode);
        post.AddParam(PARAM_RANK_START, start);
        post.AddParam(PARAM_RANK_END, end);
        return post;
    }

    public void LeaderboardUserData(string lbCode, string userData, Action<ResponseData>? onResponse)
    {
        var post = WithToken(URI_LEADER_USER_DATA, onResponse);
        post.AddParam(PARAM_LEADER_CODE, lbCode);
        if (!string.IsNullOrEmpty(userData)) post.AddParam(PARAM_USER_DATA, userData);
        Post(post);
    }

    PostData WithToken(string uri, Action<ResponseData>? onResponse)
    {
        var post = new PostData(uri) { onResponse = onResponse };
        post.AddParam(PARAM_GAME_CODE, GAME_CODE);
        post.AddParam(PARAM_USER_TOKEN, userToken);
        return post;
    }

    // ---- sending ----

    /// <summary>
    /// Sends a prepared request. Not ready: nothing is sent and the callback runs at once with no answer.
    /// Otherwise the exchange runs in the background; its end is observed on the main thread, and the callback
    /// follows one frame later.
    /// </summary>
    public void Post(PostData postData)
    {
        if (!_isReady)
        {
            postData.result = NotReady;
            _onRequestError?.Invoke(NotReady);
            postData.onResponse?.Invoke(new ResponseData(null));
            return;
        }
        var game = Game.Current;
        var url = BaseAddress + postData.GetUri();
        var fields = postData.GetParameters() ?? new OrderedDictionary<string, object>();
        var form = new FormUrlEncodedContent(fields.Select(p => KeyValuePair.Create(p.Key, TextOf(p.Value))).ToList());
        OpenExchanges.Of(game).Begin();
        _ = SendAsync(postData, game, url, form, mRequestTimeout);
    }

    async Task SendAsync(PostData postData, Game game, string url, HttpContent form, TimeSpan timeout)
    {
        var (ok, text) = await ExchangeAsync(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = form }, timeout).ConfigureAwait(false);
        game.Post(() =>
        {
            OpenExchanges.Of(game).End();
            Finish(postData, ok, text, game);
        });
    }

    void Finish(PostData postData, bool ok, string text, Game game)
    {
        postData.result = text;
        var response = new ResponseData(ok ? text : null);
        // The callback is queued before the observers run, so a failing observer cannot swallow it.
        var onResponse = postData.onResponse;
        if (onResponse != null) game.Post(() => onResponse(response));
        if (ok) OnResponse(response);
        else OnRequestError(ref postData);
    }

    /// <summary>Calls back with the time server's answer text, or with null when the request failed.</summary>
    public void GetTimeStamp(Action<string?> callback)
    {
        var game = Game.Current;
        OpenExchanges.Of(game).Begin();
        _ = FetchStampAsync(game, TimeServer, mRequestTimeout, callback);
    }

    // The stamp request is bounded by the request time-out too, so a time server that never answers still
    // lets the login go out (with "null") instead of leaving it pending for good.
    static async Task FetchStampAsync(Game game, string url, TimeSpan timeout, Action<string?> callback)
    {
        var (ok, text) = await ExchangeAsync(() => new HttpRequestMessage(HttpMethod.Get, url), timeout).ConfigureAwait(false);
        game.Post(() =>
        {
            OpenExchanges.Of(game).End();
            callback(ok ? text : null);
        });
    }

    /// <summary>One exchange; never throws. Success is a 2xx answer; otherwise the text says what went wrong.</summary>
    static async Task<(bool Ok, string Text)> ExchangeAsync(Func<HttpRequestMessage> request, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var message = request();
            using var response = await Http.SendAsync(message, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return (false, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}");
            return (true, await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false));
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return (false, "Request timeout");
        }
        catch (Exception ex)
        {
            return (false, ex.Message);
        }
    }

    static string TextOf(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    // ---- answers ----

    /// <summary>The answer body decoded into a record, members matched by name; null when it is no such JSON.</summary>
    public T? GetData<T>(string jsonData)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(jsonData, RecordOptions);
        }
        catch (JsonException)
        {
            return default;
        }
    }

    public void OnResponse(ResponseData response)
    {
        if (response.isSuccess) OnResponseResult(response);
        else OnResponseError(response);
    }

    public void OnResponseResult(ResponseData response) => _onResponseResult?.Invoke(response);

    public void OnResponseError(ResponseData response) => _onResponseError?.Invoke(response);

    public void OnRequestError(ref PostData postData)
    {
        postData.resultCode = ResultCode.Error_RequestFailed;
        _onRequestError?.Invoke(postData.result);
    }
}
