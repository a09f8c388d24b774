/*
 * Tests the client that talks to the game's server: what each call posts, how answers and failures
 * are classed, and when callbacks run. A network test makes a headless host, then a FakeServer,
 * then an api from Client pointed at it. StepUntil steps frames until the callback has run, after
 * which the test reads the requests the server recorded. Server handlers can run off the test
 * thread, so what they share with it needs a lock or a concurrent collection. Other tests hand
 * fixed text straight to ResponseData, Crypto or GetData.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Norvale;
using Vexlo.Engine;
using Vexlo.Protocol;

namespace Vexlo.Tests;

public class ApiClientTests
{
    const string Lb = "865688y7ga";
    const string Stamp = "1766470000.9f3c51d2a07be814";

    // AES-256-CBC, PKCS#7, of the stamp above under the shipped key and IV, computed with Python's cryptography.
    const string StampCode = "gnGyStyOMp779J4pXSAS5IhJiOmuS3YRx5XS8Op76mM=";

    /// <summary>
    /// The api's constructor takes a component as its owner; an empty one on a bare node is enough
    /// for these tests.
    /// </summary>
    sealed class ApiOwner : Component
    {
    }

    /// <summary>
    /// Call it after the host is made, since the owner node is created here. Id and token are fixed
    /// so that the expected form fields can be written out literally: user_id on login and cancel,
    /// user_token on the other requests in the table.
    /// </summary>
    static NorvaleGameApi Client(FakeServer server, bool ready = true)
    {
        var owner = new Node("GameServerManager").AddComponent<ApiOwner>();
        // The time service shares the fake server under /time, so a handler can tell the stamp
        // request from the posts by its path alone.
        var api = new NorvaleGameApi(owner, Strings.AUTH_KEY, Strings.AUTH_IV, Strings.GAME_CODE)
        {
            BaseAddress = server.Address,
            TimeServer = server.Address + "/time",
        };
        api.SetUserId("g0123456789abcdef");
        api.SetUserToken("tok");
        api.SetReady(ready);
        return api;
    }

    /// <summary>
    /// Turns a callback request into a returned answer: the lambda keeps what the callback is
    /// given, and frames are stepped until it is set. A second callback in a later frame would go
    /// unnoticed, so tests that count callbacks collect them in a list instead.
    /// </summary>
    static ResponseData Await(HeadlessHost host, Action<Action<ResponseData>> request)
    {
        ResponseData? got = null;
        request(r => got = r);
        StepUntil(host, () => got != null);
        return got!;
    }

    /// <summary>
    /// Steps frames until the condition holds. Headless frames take no real time, so each waits a moment for
    /// the network; the bound only keeps a broken client from hanging the run.
    /// </summary>
    static void StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the first step, so one that already holds costs no frame.
        while (!condition())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("no answer reached the game");
            Thread.Sleep(1);
            host.Step();
        }
    }

    /// <summary>
    /// Each row holds a label for the failure message, the call, the expected path and the expected
    /// fields, decoded and in sending order. The paired rows with and without a memo, name or
    /// display name show that an empty string drops its field altogether instead of sending it
    /// blank. Negative numbers such as -7, -5 and -1 go out unchanged.
    /// </summary>
    public static TheoryData<string, Action<NorvaleGameApi, Action<ResponseData>>, string, string> Requests => new()
    {
        { "login", (a, cb) => a.UserLogin(cb), "/user/info",
            $"game_code=com.norvale.quillor&auth_code={StampCode}&platform=google&user_id=g0123456789abcdef" },
        { "cancel", (a, cb) => a.UserCancel(cb), "/user/cancel",
            $"game_code=com.norvale.quillor&auth_code={StampCode}&platform=google&user_id=g0123456789abcdef" },
        { "nickname", (a, cb) => a.SetNickName("Nimbus 42", cb), "/user/nick", "game_code=com.norvale.quillor&user_token=tok&nickname=Nimbus 42" },
        { "nickname check", (a, cb) => a.NickNameCheck("Comet", cb), "/user/forbid", "game_code=com.norvale.quillor&user_token=tok&nickname=Comet" },
        { "leave", (a, cb) => a.UserOut(-7, cb), "/user/out", "game_code=com.norvale.quillor&user_token=tok&delay_day=-7" },
        { "save with memo", (a, cb) => a.GameDataSave("key_gold_server", "350,20#", "골드 저장", cb), "/game/save",
            "game_code=com.norvale.quillor&user_token=tok&game_key=key_gold_server&game_data=350,20#&game_memo=골드 저장" },
        { "save without memo", (a, cb) => a.GameDataSave("key_nickname", "Nimbus#", "", cb), "/game/save",
            "game_code=com.norvale.quillor&user_token=tok&game_key=key_nickname&game_data=Nimbus#" },
        { "get", (a, cb) => a.GameDataGet("key_a,key_b", cb), "/game/get", "game_code=com.norvale.quillor&user_token=tok&game_key=key_a,key_b" },
        { "gifts", (a, cb) => a.GameReward(cb), "/game/reward", "game_code=com.norvale.quillor&user_token=tok" },
        { "claim", (a, cb) => a.GameReceive("r-17", cb), "/game/receive", "game_code=com.norvale.quillor&user_token=tok&reward_code=r-17" },
        { "stage get", (a, cb) => a.StageGet("all", cb), "/stage/get", "game_code=com.norvale.quillor&user_token=tok&stage=all" },
        { "stage save", (a, cb) => a.StageSaveAll("{\"1\": \"True,3,3\"}", cb), "/stage/saveall",
            "game_code=com.norvale.quillor&user_token=tok&stage_data={\"1\": \"True,3,3\"}" },
        { "round", (a, cb) => a.LeaderboardInfo(Lb, cb), "/leaderboard/info", $"game_code=com.norvale.quillor&user_token=tok&lb_code={Lb}" },
        { "score with name", (a, cb) => a.LeaderboardSave(Lb, "KR_Ann", 1200, cb), "/leaderboard/save",
            $"game_code=com.norvale.quillor&user_token=tok&lb_code={Lb}&user_data=KR_Ann&score=1200" },
        { "score without name", (a, cb) => a.LeaderboardSave(Lb, "", -5, cb), "/leaderboard/save",
            $"game_code=com.norvale.quillor&user_token=tok&lb_code={Lb}&score=-5" },
        { "range", (a, cb) => a.LeaderboardRange(Lb, 1, 50, cb), "/leaderboard/range",
            $"game_code=com.norvale.quillor&user_token=tok&lb_code={Lb}&rank_start=1&rank_end=50" },
        { "previous range", (a, cb) => a.LeaderboardPreRange(Lb, -1, 2147483647, cb), "/leaderboard/pre_range",
            $"game_code=com.norvale.quillor&user_token=tok&lb_code={Lb}&rank_start=-1&rank_end=2147483647" },
        { "display name", (a, cb) => a.LeaderboardUserData(Lb, "JP_Ann", cb), "/leaderboard/user_data",
            $"game_code=com.norvale.quillor&user_token=tok&lb_code={Lb}&user_data=JP_Ann" },
        { "no display name", (a, cb) => a.LeaderboardUserData(Lb, "", cb), "/leaderboard/user_data",
            $"game_code=com.norvale.quillor&user_token=tok&lb_code={Lb}" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void EachRequestPostsItsFormFieldsInOrder(string what, Action<NorvaleGameApi, Action<ResponseData>> request, string path, string fields)
    {
        using var host = TestGame.Bare();
        // Login and cancel carry an auth_code made from the stamp, so /time has to hand out Stamp
        // for StampCode to match.
        using var server = new FakeServer((_, p) => p == "/time" ? (200, Stamp) : (200, "{\"result_code\": 1}"));
        var api = Client(server);

        var answer = Await(host, cb => request(api, cb));

        Assert.True(answer.isSuccess, what);
        // The server records stamp requests too, so only posts are counted; Single also catches a
        // request that is sent twice.
        var post = Assert.Single(server.Requests, r => r.Method == "POST");
        Assert.Equal(path, post.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType);
        // Comparing the whole decoded string checks names, values and order at once.
        Assert.Equal(fields, FakeServer.DecodedFields(post.Body));
    }

    /// <summary>
    /// A save waits for the answer to the earlier save of the same key, be it good or bad, while a
    /// save of another key goes out at once.
    /// </summary>
    [Fact]
    public void SavesOfOneKeyGoOutOneAfterAnotherAndOtherKeysDoNotWait()
    {
        using var host = TestGame.Bare();
        // every save is answered a while after it arrives, as a busy server would
        int inFlight = 0, most = 0;
        using var server = new FakeServer((_, _) =>
        {
            // Counts the requests being answered at one moment, and most keeps the highest count.
            // Handlers can overlap on different threads, hence the interlocked counter and the
            // lock, for which host is merely an object at hand.
            int now = Interlocked.Increment(ref inFlight);
            lock (host) most = Math.Max(most, now);
            Thread.Sleep(200);
            // The count drops before the reply is written, so a save sent as soon as this one is
            // answered cannot be counted together with it.
            Interlocked.Decrement(ref inFlight);
            return (200, "{\"result_code\": 1}");
        });
        var api = Client(server);
        var answered = new List<string>();
        foreach (var value in new[] { "0,100", "0,350", "0,360" })
            api.GameDataSave("key_gold_server", value, "", _ => answered.Add(value));
        StepUntil(host, () => answered.Count == 3);
        // Sent side by side, the three saves could bring most up to 3; one at a time they leave it
        // at 1 and take about 600 ms.
        Assert.Equal(1, most);
        Assert.Equal(["0,100", "0,350", "0,360"], server.Requests.Select(r => Field(r, "game_data")).ToArray());
        Assert.Equal(["0,100", "0,350", "0,360"], answered);

        // another key goes out beside them
        answered.Clear();
        api.GameDataSave("key_gold_server", "0,370", "", _ => answered.Add("0,370"));
        api.GameDataSave("key_gold_server", "0,380", "", _ => answered.Add("0,380"));
        api.GameDataSave("key_costumeBuy", "x", "", _ => answered.Add("x"));
        StepUntil(host, () => answered.Count == 3);
        // The save of 0,380 waits for 0,370 and is answered after about 400 ms, while x needs
        // about 200 ms. The order of x and 0,370 is left open because those two run side by side.
        Assert.True(answered.IndexOf("x") < answered.IndexOf("0,380"), string.Join(", ", answered));

        // a failed save does not hold back the next one
        using var refusing = new FakeServer((_, _) => (500, "busy"));
        var api2 = Client(refusing);
        int calls = 0;
        api2.GameDataSave("key_gold_server", "1", "", _ => calls++);
        api2.GameDataSave("key_gold_server", "2", "", _ => calls++);
        StepUntil(host, () => calls == 2);
        Assert.Equal(2, refusing.Requests.Count);
    }

    [Fact]
    public void AFirstNicknameRefusedEveryTimeIsTriedFourTimesAndTheDeviceTurnsGuest()
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, _) => (500, "busy"));
        // The game's managers send through this field, so setting it routes their calls to the
        // fake server.
        GameServerManager.Instance.mNorvaleGameApi = Client(server);
        GameDataManager.Instance.LoginStatus = true;
        // An id other than GUEST_LOGIN is stored first, so that the change to it can mark the end
        // of the retries.
        Stored.UserId.Set("g0123456789abcdef");
        LoginManager.Instance.SetFirstNickName(false, false);
        StepUntil(host, () => Stored.UserId.Get() == Strings.GUEST_LOGIN);
        host.StepSeconds(1); // nothing more goes out
        var names = server.Requests.Where(r => r.Path == Paths.UserNick).ToList();
        Assert.Equal(4, names.Count);
        // a fresh generated name each time, never the player id
        Assert.Equal(4, names.Select(r => Field(r, Fields.Nickname)).Distinct().Count());
    }

    /// <summary>Last week's best must not hold back this week's posts on the infinite board.</summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(6, 4200)] // the same round: the week's best stays
    public void ANewInfiniteRoundStartsTheWeeksBestAtZero(int serverRound, int weekBest)
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, _) => (200, "{\"result_code\": 1, \"lb_data\": {\"round\": " + serverRound + "}}"));
        GameServerManager.Instance.mNorvaleGameApi = Client(server);
        GameDataManager.Instance.LoginStatus = true;
        // The device remembers round 6 with a best of 4200. An answer with round 7 sets the best
        // to 0 and stores 7; an answer with round 6 leaves both as they were.
        Stored.InfiniteRankRound.Set(6);
        Stored.InfiniteWeekScore.Set(4200);
        bool? answered = null;
        GameServerManager.Instance.InfiniteLeaderBoardInfo(ok => answered = ok);
        StepUntil(host, () => answered != null);
        Assert.True(answered);
        // The default of -1 tells a stored 0 from a missing key, so the new-round row passes only
        // if the zero was really written.
        Assert.Equal(weekBest, Prefs.GetInt(Stored.InfiniteWeekScore.Key, -1));
        Assert.Equal(serverRound, Prefs.GetInt(Stored.InfiniteRankRound.Key, 0));
    }

    [Fact]
    public void TheGaugeGoesToTheServerWithAPointWhateverTheMachinesCulture()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German formatting would write 12.5 as 12,5, which the pattern below rejects. The culture
        // belongs to the thread, so it is put back in the finally block even when an assertion
        // fails; otherwise later tests on this thread would inherit it.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            using var host = TestGame.Bare();
            using var server = new FakeServer((_, _) => (200, "{\"result_code\": 1}"));
            GameServerManager.Instance.mNorvaleGameApi = Client(server);
            GameDataManager.Instance.LoginStatus = true;
            Stored.StageClearGauge.Set(12.5f);
            GameDataManager.Instance.StageClearGaugeAdd(3);
            StepUntil(host, () => server.Requests.Any(r => r.Method == "POST"));
            var sent = Field(server.Requests.First(r => r.Method == "POST"), "game_data");
            // The pattern leaves the whole part open and pins only what matters here: the point,
            // the .5 kept from the starting 12.5, and the closing #.
            Assert.Matches(@"^\d+\.5#$", sent);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Splits the decoded form at each &amp; and every pair at its first =, so a value may contain
    /// = but not &amp;. A field that was not sent makes First throw instead of passing as empty
    /// text.
    /// </summary>
    static string Field(FakeServer.Request r, string name) =>
        FakeServer.DecodedFields(r.Body).Split('&').Select(f => f.Split('=', 2)).First(f => f[0] == name)[1];

    /// <summary>
    /// Three ways to end up without a stamp: an error status whose body is a good stamp, a good
    /// status with an empty body, and a refused connection. In each the login is still posted, with
    /// the word null as its code, and the server's -21 reaches the caller.
    /// </summary>
    [Theory]
    [InlineData(500, Stamp)]
    [InlineData(200, "")]
    [InlineData(0, null)] // nothing listens
    public void WithoutAStampTheLoginStillGoesOutWithANullCode(int status, string? body)
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, p) => p == "/time" ? (status, body) : (200, "{\"result_code\": -21}"));
        var api = Client(server);
        // Status 0 only marks this row: the time request goes to a dead address while the login
        // still goes to the fake server.
        if (status == 0) api.TimeServer = "http://127.0.0.1:1/time";

        var answer = Await(host, api.UserLogin);

        Assert.Equal(-21, (int)answer.result);
        var post = Assert.Single(server.Requests, r => r.Method == "POST");
        Assert.Contains("&auth_code=null&", FakeServer.DecodedFields(post.Body));
    }

    /// <summary>
    /// A result_code may be a number or a string holding a whole number; a missing or null one
    /// gives 0. Text that is no JSON object, a cut-off body, a repeated member, 1.5 or a word gives
    /// -9999. So does a tag inside otherwise good JSON, as in the nickname row, although its code
    /// is 1.
    /// </summary>
    [Theory]
    [InlineData(null, -9999)]
    [InlineData("", -9999)]
    [InlineData("<html><body>502 Bad Gateway</body></html>", -9999)]
    [InlineData("{\"result_code\": 1, \"nickname\": \"<b>\"}", -9999)]
    [InlineData("{\"result_code\": null}", 0)]
    [InlineData("{\"user_data\": {}}", 0)]
    [InlineData("{\"result_code\": \"2\"}", 2)]
    [InlineData("{\"result_code\": 2}", 2)]
    [InlineData("{\"result_code\": -3}", -3)]
    [InlineData("{\"result_code\": \"-24\"}", -24)]
    [InlineData("{\"result_code\": 1.5}", -9999)]
    [InlineData("{\"result_code\": \"one\"}", -9999)]
    [InlineData("Service Unavailable", -9999)]
    [InlineData("[1]", -9999)]
    [InlineData("{\"result_code\": 1", -9999)]
    [InlineData("{\"result_code\":1,\"a\":1,\"a\":2}", -9999)]
    [InlineData("{\"result_code\":1,\"result_code\":2}", -9999)]
    public void AnswersAreClassifiedByTheirBody(string? body, int code)
    {
        var answer = new ResponseData(body);
        Assert.Equal(code, (int)answer.result);
        // Success means a code above zero: 2 succeeds, while 0 and -3 do not.
        Assert.Equal(code > 0, answer.isSuccess);
        Assert.Equal(body, answer.data);
    }

    [Fact]
    public void AnHtmlPageFromTheServerIsNoAnswerButKeepsItsBody()
    {
        using var host = TestGame.Bare();
        // The text between the tags would be a success by itself; the markup around it makes the
        // answer an error.
        const string page = "<html>{\"result_code\": 1}</html>";
        using var server = new FakeServer((_, _) => (200, page));
        var api = Client(server);
        ResponseData? seenAsError = null;
        api._onResponseError = r => seenAsError = r;

        var answer = Await(host, cb => api.GameReward(cb));

        Assert.Equal(ResultCode.Error_NotPost, answer.result);
        Assert.Equal(page, answer.data);
        // The error observer gets the very object the callback gets, not a second reading of the
        // body.
        Assert.Same(answer, seenAsError);
    }

    /// <summary>
    /// An error status counts as a transport failure: the body claims success but is withheld, one
    /// message containing the status goes to _onRequestError, and both response observers stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void AnErrorStatusReachesTheCallerWithoutItsBody(int status)
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, _) => (status, "{\"result_code\": 1}"));
        var api = Client(server);
        var transportErrors = new List<string>();
        api._onRequestError = transportErrors.Add;
        int answersSeen = 0;
        api._onResponseResult = _ => answersSeen++;
        api._onResponseError = _ => answersSeen++;

        var answer = Await(host, cb => api.GameDataGet("key_gold_server", cb));

        Assert.Equal(ResultCode.Error_NotPost, answer.result);
        Assert.Null(answer.data);
        Assert.Contains(status.ToString(), Assert.Single(transportErrors));
        Assert.Equal(0, answersSeen); // an error status is no answer
    }

    [Fact]
    public void BeforeItIsReadyNothingIsSentAndTheCallbackRunsAtOnce()
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, _) => (200, "{\"result_code\": 1}"));
        var api = Client(server, ready: false);
        var transportErrors = new List<string>();
        api._onRequestError = transportErrors.Add;
        var answers = new List<ResponseData>();

        api.GameDataSave("key_gold_server", "1#", "", answers.Add);

        // Checked before any frame is stepped, so the callback must have run inside the
        // GameDataSave call itself.
        var answer = Assert.Single(answers);
        Assert.Equal(ResultCode.Error_NotPost, answer.result);
        Assert.Null(answer.data);
        Assert.Equal(["Not Ready"], transportErrors);
        // Further frames show that the refused save is neither called back again nor sent later.
        host.Step(5);
        Assert.Single(answers);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void AnswersArriveOnTheMainThreadOneFrameAfterTheObserversSawThem()
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, _) => (200, "{\"result_code\": 1}"));
        var api = Client(server);
        int observedFrame = -1;
        // The observer notes the frame in which it sees the answer, and the caller's callback must
        // come in the next: observed in frame 12, called back in frame 13.
        api._onResponseResult = _ => observedFrame = host.Game.Time.FrameCount;
        // The test thread makes the host and steps it, so its id is that of the game's main
        // thread.
        int mainThread = Environment.CurrentManagedThreadId;
        var calls = new List<(int Frame, int Thread)>();

        api.LeaderboardInfo(Lb, _ => calls.Add((host.Game.Time.FrameCount, Environment.CurrentManagedThreadId)));
        Assert.Empty(calls); // never in the frame that sent it
        StepUntil(host, () => calls.Count > 0);
        // Extra frames give a repeated callback the chance to show up before Single counts.
        host.Step(5);

        var (frame, thread) = Assert.Single(calls);
        Assert.Equal(observedFrame + 1, frame);
        Assert.Equal(mainThread, thread);
    }

    /// <summary>
    /// The table above gives this body -9999. Through the client it has to end like any other
    /// refused answer, with one callback and nothing in the game's error log.
    /// </summary>
    [Fact]
    public void AnAnswerThatRepeatsAMemberStillEndsInExactlyOneCallback()
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, _) => (200, "{\"result_code\":1,\"a\":1,\"a\":2}"));
        var api = Client(server);
        var answers = new List<ResponseData>();

        api.LeaderboardInfo(Lb, answers.Add);
        StepUntil(host, () => answers.Count > 0);
        host.Step(10);

        Assert.Equal(ResultCode.Error_NotPost, Assert.Single(answers).result);
        Assert.Empty(host.Game.Log.Errors);
    }

    [Fact]
    public void ARequestThatTimesOutCallsBackOnceWithNoAnswer()
    {
        using var host = TestGame.Bare();
        using var server = new FakeServer((_, _) => null); // reads the request, never answers
        var api = Client(server);
        // The server never answers, so only this limit can end the two requests; 200 ms keeps the
        // test quick.
        api.mRequestTimeout = TimeSpan.FromMilliseconds(200);
        var transportErrors = new List<string>();
        api._onRequestError = transportErrors.Add;
        var answers = new List<ResponseData>();

        // Two different calls wait at the same time, and each must bring its own callback and its
        // own transport error.
        api.StageSaveAll("{}", answers.Add);
        api.StageGet("all", answers.Add);
        StepUntil(host, () => answers.Count == 2);
        host.Step(30);

        Assert.Equal(2, answers.Count);
        Assert.All(answers, a => Assert.Equal(ResultCode.Error_NotPost, a.result));
        Assert.All(answers, a => Assert.Null(a.data));
        Assert.Equal(2, transportErrors.Count);
    }

    /// <summary>
    /// The code is Base64 over whole 16-byte blocks. The 16-byte stamp grows to 32 bytes, or 44
    /// characters. The one ending in é is 11 + 2 = 13 bytes and fits one block, 24 characters; a
    /// 3-byte mark in front would fill that block and force a second. No stamp gives the word null,
    /// the same text the login posts.
    /// </summary>
    [Theory]
    [InlineData(Stamp, StampCode)]
    [InlineData("0123456789abcdef", "8MbR+4luW0uCNKnErJVC4LJ3IiKzRz1WsUAeydqHQ+U=")] // a whole block gets a whole block of padding
    [InlineData("1766470000.é", "2gyE9wlP1zS9rY3nx/z/Qw==")] // UTF-8, no byte-order mark
    [InlineData(null, "null")]
    [InlineData("", "null")]
    public void TheAuthCodeIsTheStampEncipheredUnderTheSharedKey(string? stamp, string code)
    {
        using var host = TestGame.Bare();
        Assert.Equal(code, Crypto.CreateAuthCode(stamp, Strings.AUTH_KEY, Strings.AUTH_IV));
    }

    /// <summary>
    /// Each row leaves just one input empty, so the reported name must be that input's, in whatever
    /// order they are checked. ThrowsAny also accepts subclasses such as ArgumentNullException.
    /// </summary>
    [Theory]
    [InlineData("", 32, 16, "plainText")]
    [InlineData("x", 0, 16, "Key")]
    [InlineData("x", 32, 0, "IV")]
    public void EncipheringRefusesEmptyInputsByName(string plain, int keyBytes, int ivBytes, string name)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => Crypto.EncryptStringToBytes_Aes(plain, new byte[keyBytes], new byte[ivBytes]));
        Assert.Equal(name, error.ParamName);
    }

    [Fact]
    public void AnswersDecodeIntoTheirRecordsByMemberName()
    {
        using var host = TestGame.Bare();
        // The server is here only to give Client an address; the texts below go to GetData
        // directly.
        using var server = new FakeServer((_, _) => (200, "{}"));
        var api = Client(server);
        // Read below as two types, the ranking list and the player's own place. The second score
        // arrives as a string and must still become the number 500, and the empty rank_info must
        // leave rank at 0.
        const string range = "{\"result_code\": 1, \"rank_data\": {\"rank_list\": [{\"rank\": 1, \"score\": 700, \"user_data\": \"KR_Top\"},"
            + " {\"rank\": 2, \"score\": \"500\", \"user_data\": \"Ann\"}], \"rank_info\": {}}}";

        var list = api.GetData<GameServerData.RangkingList>(range)!;
        Assert.Equal([(1, 700, "KR_Top"), (2, 500, "Ann")], list.rank_data.rank_list.Select(p => (p.rank, p.score, p.user_data)));
        Assert.Equal(0, api.GetData<GameServerData.MyRangking>(range)!.rank_data.rank_info.rank); // unranked

        var login = api.GetData<GameServerData.UserInfo>("{\"result_code\": 2, \"user_data\": {\"user_token\": \"t0k\", \"nickname\": \"\"}}")!;
        // An empty nickname stays an empty string and does not turn into null.
        Assert.Equal(("t0k", ""), (login.user_data.user_token, login.user_data.nickname));

        var gifts = api.GetData<GameServerData.EntireRewardData>(
            "{\"result_code\": 1, \"reward_data\": [{\"reward_code\": \"g1\", \"reward_data\": [{\"reward_code\": \"gold\", \"reward_amount\": \"250\"}]}]}")!;
        var gift = Assert.Single(gifts.reward_data);
        // Unlike the scores, reward_amount stays text, so 250 is compared as a string.
        Assert.Equal(("g1", "gold", "250"), (gift.reward_code, gift.reward_data[0].reward_code, gift.reward_data[0].reward_amount));

        var round = api.GetData<GameServerData.RangkingRound>("{\"lb_data\": {\"round\": 3, \"start_time\": 1772409600, \"end_time\": 1773014400}}")!;
        Assert.Equal((3, 1772409600, 1773014400), (round.lb_data.round, round.lb_data.start_time, round.lb_data.end_time));

        // Text that is no JSON gives null rather than an exception, so a caller has to check for
        // it.
        Assert.Null(api.GetData<GameServerData.UserInfo>("<html>"));
    }

    /// <summary>
    /// A loopback HTTP/1.1 responder: records every request and answers with the status and body the test
    /// chooses, or holds the connection open without answering when the choice is null.
    /// </summary>
    sealed class FakeServer : IDisposable
    {
        /// <summary>
        /// Path is the raw target from the request line, so a query would be part of it; Body stays
        /// form-encoded until DecodedFields is applied.
        /// </summary>
        public sealed record Request(string Method, string Path, string ContentType, string Body);

        /// <summary>
        /// Port 0 lets the system pick a free port, so servers of tests running in parallel do not
        /// collide.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new();
        /// <summary>
        /// Maps method and path to a reply. Null holds the connection open unanswered; a reply
        /// whose body is null closes it without a response.
        /// </summary>
        readonly Func<string, string, (int Status, string? Body)?> _answer;

        public ConcurrentQueue<Request> Requests { get; } = new();
        public string Address { get; }

        public FakeServer(Func<string, string, (int Status, string? Body)?> answer)
        {
            _answer = answer;
            _listener.Start();
            // The real port is known only once Start has bound the listener.
            Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
            // Not awaited, so AcceptLoop has to catch the exceptions of a shutdown itself.
            _ = AcceptLoop();
        }

        /// <summary>The form's fields decoded, as "k=v&amp;k=v" in the order sent.</summary>
        public static string DecodedFields(string body) =>
            string.Join("&", body.Split('&').Select(f => f.Split('=')).Select(kv => WebUtility.UrlDecode(kv[0]) + "=" + WebUtility.UrlDecode(kv[1])));

        /// <summary>
        /// Starts a task for each connection without awaiting its end, so that several requests can
        /// be in hand at once; the save test above counts on that.
        /// </summary>
        async Task AcceptLoop()
        {
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptTcpClientAsync(_stop.Token);
                    _ = Serve(socket);
                }
            }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
        }

        async Task Serve(TcpClient socket)
        {
            // Here _ is a real variable, not a discard: it closes the socket on each way out of
            // the method.
            using var _ = socket;
            try
            {
                var stream = socket.GetStream();
                var buffer = new MemoryStream();
                var chunk = new byte[8192];
                int headerEnd;
                // A request may arrive in pieces, so reading goes on until the blank line after
                // the headers is in the buffer. A read of 0 bytes means the client closed the
                // connection, and nothing is recorded.
                while ((headerEnd = IndexOf(buffer, "\r\n\r\n"u8)) < 0)
                {
                    int n = await stream.ReadAsync(chunk, _stop.Token);
                    if (n == 0) return;
                    buffer.Write(chunk, 0, n);
                }
                var head = Encoding.ASCII.GetString(buffer.GetBuffer(), 0, headerEnd).Split("\r\n");
                var parts = head[0].Split(' ');
                // Matches the name in any letter case and splits at the first colon only, so a
                // value may contain colons; a missing header gives an empty string.
                string Header(string name) => head.Skip(1).Select(h => h.Split(':', 2))
                    .FirstOrDefault(h => h[0].Equals(name, StringComparison.OrdinalIgnoreCase))?[1].Trim() ?? "";
                int length = int.TryParse(Header("Content-Length"), out var l) ? l : 0;
                // The 4 is the length of the blank line's \r\n\r\n. With headerEnd at 180 and a
                // length of 50 the buffer must reach 234 bytes, some of which may have come along
                // with the headers.
                while (buffer.Length < headerEnd + 4 + length)
                {
                    int n = await stream.ReadAsync(chunk, _stop.Token);
                    if (n == 0) return;
                    buffer.Write(chunk, 0, n);
                }
                var body = Encoding.UTF8.GetString(buffer.GetBuffer(), headerEnd + 4, length);
                // Recorded before the reply goes out, so a test that has seen the answer also
                // finds the request; held and dropped connections are recorded too.
                Requests.Enqueue(new Request(parts[0], parts[1], Header("Content-Type"), body));

                if (_answer(parts[0], parts[1]) is not { } reply)
                {
                    // Dispose ends this wait by cancelling it, and the exception is caught below.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                if (reply.Body is null) return; // drop the connection
                var payload = Encoding.UTF8.GetBytes(reply.Body);
                // Content-Length counts the encoded bytes, not the characters. A socket serves one
                // request here, so Connection: close tells the client not to reuse it.
                var header = $"HTTP/1.1 {reply.Status} {(reply.Status < 400 ? "OK" : "Error")}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                             $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(payload, _stop.Token);
            }
            catch (OperationCanceledException) { }
            catch (IOException) { }
        }

        /// <summary>
        /// GetBuffer returns the whole backing array, which can be longer than what was written, so
        /// the search stops at Length. The result is -1 while the needle has not arrived.
        /// </summary>
        static int IndexOf(MemoryStream buffer, ReadOnlySpan<byte> needle) =>
            buffer.GetBuffer().AsSpan(0, (int)buffer.Length).IndexOf(needle);

        /// <summary>
        /// Cancelling ends pending accepts, reads and held connections; stopping the listener then
        /// gives up the port.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }
}
