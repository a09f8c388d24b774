/*
 * Sends malformed or hostile requests to a test server and checks both the answer and that stored
 * data stays as it was. Cases pairs a name with a path, a function that builds the body from a
 * login token, and the expected code and HTTP status. CaseNames feeds the names to the main test,
 * which looks the case up again, seeds one account, sends the request from another and then reads
 * both back. Two smaller tests cover unknown routes and a user id that looks like SQL.
 */
using System.Net.Http.Headers;
using System.Text;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>Requests a careless or cheating client might send: each gets its code and touches nothing.</summary>
public class BadRequestTests
{
    const string G = "game_code";
    const string T = "user_token";

    /// <summary>
    /// FormUrlEncodedContent escapes the values, so quotes, semicolons and line breaks reach the
    /// server as field content and test its validation, not its form parser.
    /// </summary>
    static HttpContent Form(params (string, string)[] fields) => new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));

    /// <summary>
    /// Sends the body bytes exactly as written. Broken escapes, repeated fields and a field without
    /// "=" need this, because Form could not produce some of them and would escape the rest.
    /// </summary>
    static HttpContent Raw(string body, string type = "application/x-www-form-urlencoded")
    {
        var c = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        c.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return c;
    }

    /// <summary>name, path, form given the attacker's token, expected code, expected HTTP status.</summary>
    static readonly (string Name, string Path, Func<string, HttpContent> Content, int Code, int Status)[] Cases =
    [
        ("missing game_key", "/game/save", t => Form((G, GameCode), (T, t), ("game_data", "1#")), -9, 200),
        ("missing game_data", "/game/save", t => Form((G, GameCode), (T, t), ("game_key", "key_gold_server")), -9, 200),
        ("missing game_code", "/game/get", t => Form((T, t), ("game_key", "key_gold_server")), -9, 200),
        ("unknown game_code", "/game/get", t => Form((G, "com.other.game"), (T, t), ("game_key", "key_gold_server")), -9, 200),
        ("missing token", "/game/get", _ => Form((G, GameCode), ("game_key", "key_gold_server")), -21, 200),
        ("empty token", "/game/get", _ => Form((G, GameCode), (T, ""), ("game_key", "key_gold_server")), -21, 200),
        ("made-up token", "/game/save", _ => Form((G, GameCode), (T, "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"), ("game_key", "key_gold_server"), ("game_data", "0,0#")), -21, 200),
        ("token with SQL", "/game/save", _ => Form((G, GameCode), (T, "' OR 1=1 --"), ("game_key", "key_gold_server"), ("game_data", "0,0#")), -21, 200),
        ("key with SQL", "/game/save", t => Form((G, GameCode), (T, t), ("game_key", "key_x'); DROP TABLE game_data; --"), ("game_data", "1#")), -9, 200),
        ("key outside the pattern", "/game/save", t => Form((G, GameCode), (T, t), ("game_key", "gold")), -9, 200),
        ("get with SQL key", "/game/get", t => Form((G, GameCode), (T, t), ("game_key", "key_gold_server' OR '1'='1")), -9, 200),
        ("value over 16 KiB", "/game/save", t => Form((G, GameCode), (T, t), ("game_key", "key_big"), ("game_data", new string('x', 16 * 1024 + 1))), -9, 200),
        ("memo over its limit", "/game/save", t => Form((G, GameCode), (T, t), ("game_key", "key_big"), ("game_data", "1#"), ("game_memo", new string('m', 300))), -9, 200),
        ("body over 64 KiB", "/game/save", t => Form((G, GameCode), (T, t), ("game_key", "key_big"), ("game_data", new string('x', 70_000))), -9, 413),
        ("score not a number", "/leaderboard/save", t => Form((G, GameCode), (T, t), ("lb_code", LbAll), ("score", "12abc")), -9, 200),
        ("score with exponent", "/leaderboard/save", t => Form((G, GameCode), (T, t), ("lb_code", LbAll), ("score", "1e3")), -9, 200),
        ("score beyond 32 bits", "/leaderboard/save", t => Form((G, GameCode), (T, t), ("lb_code", LbAll), ("score", "99999999999")), -9, 200),
        ("score with plus sign", "/leaderboard/save", t => Form((G, GameCode), (T, t), ("lb_code", LbAll), ("score", "+5")), -9, 200),
        ("unknown board", "/leaderboard/save", t => Form((G, GameCode), (T, t), ("lb_code", "nope"), ("score", "5")), -9, 200),
        ("display name with SQL", "/leaderboard/save", t => Form((G, GameCode), (T, t), ("lb_code", LbAll), ("user_data", "x'; DELETE FROM lb_entries; --"), ("score", "5")), -9, 200),
        ("display name refused word", "/leaderboard/user_data", t => Form((G, GameCode), (T, t), ("lb_code", LbAll), ("user_data", "KR_shitlord")), -2, 200),
        ("rank_start not a number", "/leaderboard/range", t => Form((G, GameCode), (T, t), ("lb_code", LbAll), ("rank_start", "one"), ("rank_end", "50")), -9, 200),
        ("delay_day not a number", "/user/out", t => Form((G, GameCode), (T, t), ("delay_day", "30days")), -9, 200),
        ("delay_day zero", "/user/out", t => Form((G, GameCode), (T, t), ("delay_day", "0")), -9, 200),
        ("stage neither all nor a number", "/stage/get", t => Form((G, GameCode), (T, t), ("stage", "1 OR 1=1")), -9, 200),
        ("stage record not JSON", "/stage/saveall", t => Form((G, GameCode), (T, t), ("stage_data", "{\"1\": \"True,3,3\"")), -9, 200),
        ("gift code of nobody", "/game/receive", t => Form((G, GameCode), (T, t), ("reward_code", "' OR claimed_ms IS NULL --")), -2, 200),
        ("JSON body", "/game/get", t => Raw($"{{\"game_code\":\"{GameCode}\",\"user_token\":\"{t}\"}}", "application/json"), -9, 200),
        ("broken percent escape", "/game/get", t => Raw($"game_code={GameCode}&user_token={t}&game_key=key_%zz"), -9, 200),
        ("invalid UTF-8", "/game/get", t => Raw($"game_code={GameCode}&user_token={t}&game_key=key_%C3%28"), -9, 200),
        ("field given twice", "/game/get", t => Raw($"game_code={GameCode}&user_token={t}&game_key=key_a&game_key=key_b"), -9, 200),
        ("field without value sign", "/game/get", t => Raw($"game_code={GameCode}&user_token={t}&game_key"), -9, 200),
        ("user id too short", "/user/info", _ => Form((G, GameCode), ("auth_code", "null"), ("platform", "google"), ("user_id", "short")), -9, 200),
        ("user id with control character", "/user/info", _ => Form((G, GameCode), ("auth_code", "null"), ("platform", "google"), ("user_id", "abcdefghij\n")), -9, 200),
        ("unknown platform", "/user/info", _ => Form((G, GameCode), ("auth_code", "null"), ("platform", "ios"), ("user_id", "abcdefghijk")), -9, 200),
    ];

    /// <summary>
    /// Passes names instead of whole cases, since the body builders are delegates and a test runner
    /// cannot serialize or display those usefully. Cross adds the store kind in front of each name.
    /// </summary>
    public static IEnumerable<object[]> CaseNames() => StoreKinds.Cross(Cases.Select(c => new object[] { c.Name }));

    [Theory, MemberData(nameof(CaseNames))]
    public async Task Is_answered_with_its_code_and_touches_nothing(string store, string caseName)
    {
        // Names must be unique, because Single throws on a duplicate as well as on a missing case.
        var c = Cases.Single(x => x.Name == caseName);
        await using var server = await StartAsync(store);
        // Seeds one saved value, one stage record and one score before the bad request is sent, so
        // that the checks at the end can detect a change in any of the three.
        using var victim = await server.LoggedIn("gVictim00001", "Victim");
        Assert.Equal(1, (await victim.GameDataSave("key_gold_server", "5000,0#")).Code);
        Assert.Equal(1, (await victim.StageSaveAll("{\"1\": \"True,3,3\"}")).Code);
        Assert.Equal(1, (await victim.LeaderboardSave(LbAll, "KR_Victim", 77)).Code);
        using var attacker = await server.LoggedIn("gAttacker001", "Attacker");

        // The builder receives a valid token, so a refusal is due to the field under test. Cases
        // about the token itself ignore this argument and send none, an empty one or an invented
        // one.
        var answer = await attacker.Send(c.Path, c.Content(attacker.userToken));
        // Refusals normally travel in the body with HTTP 200. The exception is the
        // 70,000-character value, which exceeds the 65,536-byte body limit and gets 413, still
        // with code -9. A value of 16,385 characters is one over its own limit but fits the body,
        // so it stays at 200.
        Assert.Equal(c.Status, answer.Status);
        // Here -9 stands for a malformed or missing field, -21 for a token that is not accepted,
        // and -2 for a refused name or gift code.
        Assert.Equal(c.Code, answer.Code);

        // Several cases try to write "0,0#" or SQL under this same key, so the old value must come
        // back unchanged.
        Assert.Equal("5000,0#", (await victim.GameDataGet("key_gold_server")).Obj("game_data")["key_gold_server"]!.GetValue<string>());
        Assert.Equal("True,3,3", (await victim.StageGet("1")).Obj("stage_data")["1"]!.GetValue<string>());
        // Comparing the whole list also proves that the sender's refused scores created no entry
        // of their own.
        Assert.Equal([(1, 77, "KR_Victim")], Helpers.Places(await victim.LeaderboardRange(LbAll, 1, 10)));
        // Both keys are read because the save cases use one or the other; an empty object shows
        // that nothing was stored, not even a shortened value.
        Assert.Empty((await attacker.GameDataGet("key_gold_server,key_big")).Obj("game_data"));
        Assert.Equal(1, (await attacker.LeaderboardInfo(LbAll)).Code); // the attacker's own session is fine
    }

    /// <summary>
    /// A known path with the wrong method gives 405, while paths without a route give 404 whichever
    /// method is used.
    /// </summary>
    [Theory]
    [InlineData("GET", "/game/save", 405)]
    [InlineData("POST", "/user/auth", 404)]
    [InlineData("POST", "/coin/save", 404)]
    [InlineData("POST", "/../etc/passwd", 404)]
    [InlineData("GET", "/index.html", 404)]
    public async Task Other_paths_and_methods_get_no_page(string method, string path, int status)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        // A plain client is used to reach arbitrary methods and paths. It resolves
        // "/../etc/passwd" against the base address first, so the request goes out as
        // "/etc/passwd".
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // The form is attached to POST requests alone, and GET goes out without a body.
        using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = method == "POST" ? Form((G, GameCode)) : null });
        Assert.Equal(status, (int)response.StatusCode);
        // An answer without "<" cannot be an HTML error page.
        Assert.DoesNotContain("<", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Sql_looking_user_ids_are_just_names()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var victim = await server.LoggedIn("gVictim00001");
        Assert.Equal(1, (await victim.GameDataSave("key_gold_server", "5000,0#")).Code);
        // The id holds quotes and an OR condition that would match other rows if it were pasted
        // into a query.
        using var odd = server.Client("x' OR '1'='1' --");
        // Code 2 means a new account was created, so the id did not match the existing player, and
        // the empty game data below confirms it.
        Assert.Equal(2, (await odd.UserLogin()).Code);
        Assert.Empty((await odd.GameDataGet("key_gold_server")).Obj("game_data"));
        // The second login finds the account just made and returns 1, which shows that the odd id
        // was stored and compared as plain text.
        Assert.Equal(1, (await odd.UserLogin()).Code);
    }
}
