/*
 * Exercises the account rules on a running test server: which nicknames are accepted, how a
 * requested deletion and a ban shut a player out and take them off the boards, and how operator
 * commands report their result. The account tests start a server for each case, drive it through
 * logged-in game clients and compare numeric result codes. Time is the server's own clock, moved
 * with Advance, so a wait of weeks is one call. What the server then does in the background is
 * awaited with Helpers.Eventually. Two smaller classes check the printed leaderboard rounds and
 * the addresses on which plain HTTP is refused.
 */
using Microsoft.Extensions.DependencyInjection;
using Vexlo.Protocol;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

public class AccountTests
{
    public static TheoryData<string> Stores => StoreKinds.DataWithRedis();

    /// <summary>
    /// Cross puts a store kind in front of each row, which makes up the test's four arguments.
    /// Names of 2 and 20 letters are just inside the accepted length, 1 and 21 just outside.
    /// TheAdminGuy has a fitting length and only letters, yet is refused, so a forbidden word also
    /// counts inside a longer name.
    /// </summary>
    public static IEnumerable<object[]> Names() => StoreKinds.Cross(
    [
        // name, "/user/nick", "/user/forbid"
        ["Ab", 1, 1],
        ["Player2026", 1, 1],
        ["ABCDEFGHIJKLMNOPQRST", 1, 1],
        ["A", -2, -3],
        ["ABCDEFGHIJKLMNOPQRSTU", -2, -3],
        ["has_underscore", -2, -3],
        ["with space", -2, -3],
        ["Jérôme", -2, -3],
        ["x' OR '1'='1", -2, -3],
        ["TheAdminGuy", -2, -3],
        ["", -2, -3],
    ]);

    [Theory, MemberData(nameof(Names))]
    public async Task Nicknames_follow_the_pattern_and_the_forbidden_list(string store, string name, int nick, int forbid)
    {
        await using var server = await StartAsync(store);
        using var client = await server.LoggedIn("g0123456789abcdef");
        // The check comes first, while the account has no nickname. It reserves nothing, and it
        // answers a refusal with -3 where setting the same name answers -2.
        Assert.Equal(forbid, (await client.NickNameCheck(name)).Code);
        Assert.Equal(nick, (await client.SetNickName(name)).Code);
        // A refused name must leave the account unchanged, and an account without a nickname
        // reports an empty string, not null.
        var expected = nick == 1 ? name : "";
        Assert.Equal(expected, (await client.UserLogin())["user_data"]!["nickname"]!.GetValue<string>());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_nickname_held_by_another_account_is_refused_in_any_case(string store)
    {
        await using var server = await StartAsync(store);
        using var first = await server.LoggedIn("g1111111111", "Comet");
        using var second = await server.LoggedIn("g2222222222");
        // Both spellings collide with the name held by the first account, so uniqueness ignores
        // letter case. The code is the same -2 that a malformed name gets.
        Assert.Equal(-2, (await second.SetNickName("Comet")).Code);
        Assert.Equal(-2, (await second.SetNickName("cOMET")).Code);
        Assert.Equal(1, (await second.NickNameCheck("Comet")).Code); // the check is about the word only
        Assert.Equal(1, (await first.SetNickName("Comet")).Code);   // own name again
        Assert.Equal(1, (await first.SetNickName("Meteor")).Code);
        Assert.Equal(1, (await second.SetNickName("Comet")).Code);  // freed by the rename
    }

    /// <summary>
    /// Takes one account through request, cancel, second request and purge. The cancel comes first
    /// to show that the data outlives the wait; the second request is left to run out.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task Deletion_waits_hides_the_player_can_be_cancelled_and_is_purged_by_the_server(string store)
    {
        await using var server = await StartAsync(store);
        using var leaver = await server.LoggedIn("gLeaver00001", "Leaver");
        using var other = await server.LoggedIn("gOther000001", "Other");
        Assert.Equal(1, (await leaver.GameDataSave("key_gold_server", "900,0#")).Code);
        Assert.Equal(1, (await leaver.LeaderboardSave(LbAll, "KR_Leaver", 50)).Code);
        Assert.Equal(1, (await other.LeaderboardSave(LbAll, "KR_Other", 10)).Code);

        // Compared for equality with request_time below, so the test relies on the clock standing
        // still between calls to Advance.
        long requested = server.Clock.GetUtcNow().ToUnixTimeSeconds();
        Assert.Equal(1, (await leaver.UserOut(30)).Code);
        // The token in hand stops working at once with -21, while a new login below gets -19
        // together with the dates.
        Assert.Equal(-21, (await leaver.GameDataGet("key_gold_server")).Code);
        // The leaver's 50 points stood ahead of this 10. The entry moves up to place 1, so a
        // hidden player is not counted either.
        Assert.Equal([(1, 10, "KR_Other")], Helpers.Places(await other.LeaderboardRange(LbAll, 1, 50)));

        var pending = await leaver.UserLogin();
        Assert.Equal(-19, pending.Code);
        Assert.Equal(requested, pending["request_time"]!.GetValue<long>());
        // The argument of UserOut is in days: 30 * 86400 is 2,592,000 seconds after the request.
        Assert.Equal(requested + 30 * 86400, pending["out_time"]!.GetValue<long>());

        // Ten days is well inside the thirty, so there is still an account to restore.
        server.Advance(TimeSpan.FromDays(10));
        Assert.Equal(1, (await leaver.UserCancel()).Code);
        Assert.Equal(1, (await leaver.UserLogin()).Code);
        Assert.Equal("900,0#", (await leaver.GameDataGet("key_gold_server")).Obj("game_data")["key_gold_server"]!.GetValue<string>());
        Assert.Equal([(1, 50, "KR_Leaver"), (2, 10, "KR_Other")], Helpers.Places(await other.LeaderboardRange(LbAll, 1, 50)));

        // Gives the purge a play report to remove; without it the empty list at the end would
        // prove nothing.
        Assert.Equal(1, (await leaver.Post(Paths.GameEvents, (Fields.GameCode, GameCode), (Fields.UserToken, leaver.userToken),
            (Fields.Events, """[{"time":"2026-03-12T12:00:00.000Z","service":"analytics","name":"StageEnter","params":{"stage":"3"}}]"""))).Code);
        var records = (IAccountRecords)server.App.Services.GetRequiredService<IGameStore>();
        // Allowing two results lets Assert.Single notice a second match. The number has to be read
        // before the purge, because afterwards the user id no longer leads to this account.
        long leaverId = Assert.Single(await records.SearchAccountsAsync(GameCode, "gLeaver00001", 2)).Id;
        Assert.Equal(1, (await leaver.UserOut(30)).Code);
        // The two extra minutes put the clock past the due moment, not right on it.
        server.Advance(TimeSpan.FromDays(30) + TimeSpan.FromMinutes(2));
        // The server purges on its own schedule; a newcomer can then take the freed nickname.
        using var newcomer = await server.LoggedIn("gNewcomer001");
        // Setting the nickname serves as the probe: it is refused while the old account holds the
        // name, so the first 1 shows that the purge is done.
        await Helpers.Eventually(async () => (await newcomer.SetNickName("Leaver")).Code == 1, "the purge to free the nickname");

        Assert.Equal(1, (await other.UserLogin()).Code); // its token went idle meanwhile
        var again = await leaver.UserLogin();
        // A 2 instead of 1 marks a login that created an account. The user id is the same, but
        // nickname, stored values and board entry are gone.
        Assert.Equal(2, again.Code);
        Assert.Equal("", again["user_data"]!["nickname"]!.GetValue<string>());
        Assert.Empty((await leaver.GameDataGet("key_gold_server")).Obj("game_data"));
        Assert.Equal([(1, 10, "KR_Other")], Helpers.Places(await other.LeaderboardRange(LbAll, 1, 50)));
        // nothing of the old account is left, its play reports neither
        var reports = new List<PlayReportRow>();
        // Searches by the old account number, since the login above has tied the user id to a new
        // account.
        await records.ReadPlayReportsOfAsync(leaverId, reports.Add);
        Assert.Empty(reports);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_ban_locks_the_account_out_and_hides_it_until_unbanned(string store)
    {
        await using var server = await StartAsync(store);
        using var cheat = await server.LoggedIn("gCheater0001", "Cheater");
        using var honest = await server.LoggedIn("gHonest00001", "Honest");
        Assert.Equal(1, (await cheat.LeaderboardSave(LbAll, "Cheater", 9_999_999)).Code);
        Assert.Equal(1, (await honest.LeaderboardSave(LbAll, "Honest", 120)).Code);

        var (code, output) = await server.OperatorAsync("ban", "gCheater0001");
        Assert.Equal(0, code);
        Assert.Matches(@"^account \d+ \(google\): banned\s*$", output);
        Assert.DoesNotContain("gCheater0001", output); // the player id is the login secret
        // A login sees the ban without any move of the clock; the token and the ranking need the
        // sync further down.
        var login = await cheat.UserLogin();
        Assert.Equal(-11, login.Code);
        Assert.Equal("Cheater", login["nickname"]!.GetValue<string>());
        // The server keeps found tokens for up to the sync interval; the ban from another process reaches them with the sync.
        server.Advance(TimeSpan.FromSeconds(6));
        await Helpers.Eventually(async () => (await cheat.LeaderboardInfo(LbAll)).Code == -21, "the ban to reach the login token");
        await Helpers.Eventually(async () => Helpers.Places(await honest.LeaderboardRange(LbAll, 1, 10)).Count == 1, "the ban to reach the ranking");
        Assert.Equal((1, 120, "Honest"), Helpers.Places(await honest.LeaderboardRange(LbAll, 1, 10))[0]);

        Assert.Equal(0, (await server.OperatorAsync("unban", "gCheater0001")).Code);
        Assert.Equal(1, (await cheat.UserLogin()).Code);
        server.Advance(TimeSpan.FromSeconds(6));
        // Two entries again without a new score being posted: the ban hid the cheater's entry and
        // did not delete it.
        await Helpers.Eventually(async () => Helpers.Places(await honest.LeaderboardRange(LbAll, 1, 10)).Count == 2, "the unban to reach the ranking");
    }

    /// <summary>
    /// Exit code 2 covers malformed arguments and an unknown account alike. The third case combines
    /// an unknown user with a wrong platform and expects the platform message, so options are
    /// checked before the account is looked up.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ban" }, "expected a user id")]
    [InlineData(new[] { "ban", "gNobody000001" }, "no account")]
    [InlineData(new[] { "ban", "gNobody000001", "--platform", "ios" }, "--platform must be google or samsung")]
    [InlineData(new[] { "gift", "--all" }, "--gold is required")]
    [InlineData(new[] { "gift", "--gold", "ten", "--all" }, "--gold must be a whole number")]
    [InlineData(new[] { "gift", "--gold", "10" }, "exactly one of --user")]
    [InlineData(new[] { "gift", "--gold", "10", "--all", "--expires-days", "-3" }, "--expires-days must be a whole number")]
    [InlineData(new[] { "rounds", "--colour", "red" }, "unknown option '--colour'")]
    [InlineData(new[] { "purge", "now" }, "unexpected argument 'now'")]
    public async Task Operator_commands_explain_bad_arguments(string[] args, string message)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        var (code, output) = await server.OperatorAsync(args);
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }
}

public class OperatorRoundsTests
{
    [Fact]
    public async Task Rounds_shows_the_current_and_previous_weekly_round()
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite);
        var (code, output) = await server.OperatorAsync("rounds");
        Assert.Equal(0, code);
        Assert.Contains("865688y7ga (weekly): round 1, 2026-03-02 00:00 UTC to 2026-03-09 00:00 UTC", output);
        Assert.DoesNotContain("previous round", output);
        // Seven days cross exactly one weekly boundary, wherever in the week the clock starts.
        server.Advance(TimeSpan.FromDays(7));
        (code, output) = await server.OperatorAsync("rounds");
        // The board labelled infinite also moves to round 2 on that Monday, and its earlier round
        // is then listed.
        Assert.Contains("966387upes (infinite): round 2, 2026-03-09 00:00 UTC", output);
        Assert.Contains("previous round 1, 2026-03-02 00:00 UTC", output);
    }
}

public class ListenAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", false)]
    [InlineData("http://127.8.0.1:5080", false)]
    [InlineData("http://[::1]:5080", false)]
    [InlineData("http://localhost:5080", false)]
    [InlineData("https://0.0.0.0:443", false)]
    [InlineData("http://0.0.0.0:5080", true)]
    [InlineData("http://[::]:80", true)]
    [InlineData("http://*:80", true)]
    [InlineData("http://+:80", true)]
    [InlineData("http://192.168.1.5:80", true)]
    public void Plain_http_is_for_loopback_only(string address, bool refused)
        => Assert.Equal(refused, Vexlo.Server.Hosting.ServerApp.PlainHttpBeyondLoopback([address]).Count == 1);
}
