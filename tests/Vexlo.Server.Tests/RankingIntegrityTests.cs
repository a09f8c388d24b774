using Vexlo.Server.Ranking;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

public class BoardNameTests
{
    /// <summary>name posted by the player "Comet" while "Meteor" exists; expected code</summary>
    public static IEnumerable<object[]> Names() => StoreKinds.CrossWithRedis(
    [
        ["Comet", 1],
        ["KR_Comet", 1],
        ["us_Comet", 1],
        ["KR_Meteor", -2],          // another player's nickname
        ["meteor", -2],             // in another letter case
        ["KOR_Comet", -9],          // a country code is two letters
        ["K1_Comet", -9],
        ["_Comet", -9],
        ["KR_Co_met", -9],
        ["ADMIN_ab", -9],
        ["ZZ_Comet", -2],           // the forbidden list sees the whole name, country code included
        ["KR_Cometadmin", -2],
    ]);

    [Theory, MemberData(nameof(Names))]
    public async Task A_board_name_is_a_country_code_and_the_accounts_own_name(string store, string name, int code)
    {
        await using var server = await StartAsync(store, new Dictionary<string, string?> { ["Vexlo:ForbiddenWords:0"] = "admin", ["Vexlo:ForbiddenWords:1"] = "zz" });
        using var other = await server.LoggedIn("gMeteor00001", "Meteor");
        using var me = await server.LoggedIn("gComet000001", "Comet");
        Assert.Equal(code, (await me.LeaderboardSave(LbAll, name, 10)).Code);
        Assert.Equal(code, (await me.LeaderboardUserData(LbWeek, name)).Code);
        var places = Helpers.Places(await other.LeaderboardRange(LbAll, 1, 10));
        Assert.Equal(code == 1 ? [(1, 10, name)] : [], places);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_ranking_nickname_belongs_to_the_first_account_that_shows_it(string store)
    {
        await using var server = await StartAsync(store);
        using var first = await server.LoggedIn("gFirst000001", "uuid0001");
        using var second = await server.LoggedIn("gSecond00001", "uuid0002");
        // The game checks a new ranking nickname, then shows it on the boards.
        Assert.Equal(1, (await first.NickNameCheck("Blaze")).Code);
        Assert.Equal(1, (await first.LeaderboardUserData(LbAll, "KR_Blaze")).Code);
        Assert.Equal(1, (await first.LeaderboardSave(LbAll, "KR_Blaze", 40)).Code);
        Assert.Equal(-2, (await second.LeaderboardSave(LbAll, "US_blaze", 50)).Code);
        Assert.Equal(-2, (await second.SetNickName("BLAZE")).Code);
        Assert.Equal(1, (await second.LeaderboardSave(LbAll, "US_uuid0002", 50)).Code);
        // A new ranking nickname frees the old one; the account nickname stays the account's.
        Assert.Equal(1, (await first.LeaderboardUserData(LbAll, "KR_Ember")).Code);
        Assert.Equal(1, (await second.LeaderboardUserData(LbAll, "US_Blaze")).Code);
        Assert.Equal(-2, (await second.LeaderboardSave(LbAll, "uuid0001", 60)).Code);
        Assert.Equal([(1, 50, "US_Blaze"), (2, 40, "KR_Ember")], Helpers.Places(await first.LeaderboardRange(LbAll, 1, 10)));
    }

    public static TheoryData<string> Stores => StoreKinds.DataWithRedis();
}

public class RankingAgreementTests
{
    public static TheoryData<string> Stores => StoreKinds.DataWithRedis();

    [Theory, MemberData(nameof(Stores))]
    public async Task After_concurrent_posts_the_board_shows_what_the_store_holds(string store)
    {
        await using var server = await StartAsync(store, new Dictionary<string, string?>
        {
            ["Vexlo:RateLimits:LeaderboardPerAccount"] = "0",
            ["Vexlo:Limits:ConnectionsPerAddress"] = "0", // all players share the loopback address
        });
        var players = new List<GameClient>();
        for (int i = 0; i < 20; i++)
            players.Add(await server.LoggedIn($"gRacer{i:000000}", $"Racer{i}"));
        // Each account posts many scores at once; whichever the store keeps last must be the one on the board.
        var answers = await Task.WhenAll(players.SelectMany((p, i) => Enumerable.Range(0, 8).Select(n => p.LeaderboardSave(LbAll, $"Racer{i}", 100 * i + n))));
        Assert.All(answers, a => Assert.Equal(1, a.Code));
        var live = Helpers.Places(await players[0].LeaderboardRange(LbAll, 1, 50)).Select(p => (p.Score, p.Name)).OrderBy(p => p.Name).ToList();
        var stored = new List<(int, string)>();
        for (int i = 0; i < players.Count; i++)
            stored.Add(((int)await server.Store.ScalarAsync(
                $"SELECT e.score FROM lb_entries e JOIN accounts a ON a.id = e.account_id WHERE a.user_id = 'gRacer{i:000000}' AND e.lb_code = '{LbAll}'"), $"Racer{i}"));
        Assert.Equal(stored.OrderBy(p => p.Item2).ToList(), live);
        // A restart reads the board from the store: nothing moves.
        await server.RestartAsync();
        using var viewer = await server.LoggedIn("gViewer00001");
        Assert.Equal(live, Helpers.Places(await viewer.LeaderboardRange(LbAll, 1, 50)).Select(p => (p.Score, p.Name)).OrderBy(p => p.Name).ToList());
        foreach (var p in players)
            p.Dispose();
    }
}

public class RoundNumberTests
{
    public static TheoryData<string> Stores => StoreKinds.DataWithRedis();

    /// <summary>Start day, then the day it is changed to on the Wednesday of round 4.</summary>
    public static IEnumerable<object[]> Changes() => StoreKinds.CrossWithRedis(
    [
        [DayOfWeek.Sunday],     // earlier in the week: the old code went back to round 3
        [DayOfWeek.Tuesday],    // a day already passed this week
        [DayOfWeek.Friday],     // a day still to come
    ]);

    [Theory, MemberData(nameof(Changes))]
    public async Task A_changed_start_day_moves_the_boundary_but_never_takes_a_round_number_back(string store, DayOfWeek newDay)
    {
        await using var server = await StartAsync(store, new Dictionary<string, string?> { ["Vexlo:RateLimits:LeaderboardPerAccount"] = "0" });
        using var before = await server.LoggedIn("gWeekly00001", "Weekly");
        server.Advance(TimeSpan.FromDays(23)); // Wednesday of round 4
        Assert.Equal(1, (await before.LeaderboardSave(LbWeek, "Weekly", 77)).Code);
        Assert.Equal(4, Round(await before.LeaderboardInfo(LbWeek)));

        await server.RestartAsync(new Dictionary<string, string?> { ["Vexlo:Leaderboards:RoundStartDay"] = newDay.ToString() });
        var me = await server.LoggedIn("gWeekly00001");
        var seen = new List<int>();
        for (int hour = 0; hour <= 24 * 8; hour += 6)
        {
            seen.Add(Round(await me.LeaderboardInfo(LbWeek)));
            if (hour == 0)
                Assert.Equal([(1, 77, "Weekly")], Helpers.Places(await me.LeaderboardRange(LbWeek, 1, 10)));
            server.Advance(TimeSpan.FromHours(6));
        }
        Assert.Equal(4, seen[0]);
        Assert.Equal(seen.Order().ToList(), seen);       // never back
        Assert.Contains(5, seen);                       // each number once, none skipped
        Assert.InRange(seen.Max(), 5, 6);
        // A restart, now with the original start day again, keeps the number reached.
        await server.RestartAsync(new Dictionary<string, string?> { ["Vexlo:Leaderboards:RoundStartDay"] = "Monday" });
        me.Dispose();
        me = await server.LoggedIn("gWeekly00001");
        Assert.Equal(seen[^1], Round(await me.LeaderboardInfo(LbWeek)));
        me.Dispose();
    }

    static int Round(Answer a)
    {
        Assert.True(a.Code == 1, $"round info answered {a.Code}");
        return a.Obj("lb_data")["round"]!.GetValue<int>();
    }

    [Theory]
    // Round 4 began Monday 2026-03-23 and was given its end, Monday 30th, before the start day moved.
    [InlineData(DayOfWeek.Sunday, "2026-03-29T00:00:00Z", 4, "2026-03-30T00:00:00Z")]
    [InlineData(DayOfWeek.Sunday, "2026-03-30T00:00:00Z", 5, "2026-04-05T00:00:00Z")]
    [InlineData(DayOfWeek.Tuesday, "2026-03-30T23:00:00Z", 5, "2026-03-31T00:00:00Z")]
    [InlineData(DayOfWeek.Friday, "2026-03-27T00:00:00Z", 4, "2026-03-30T00:00:00Z")]
    [InlineData(DayOfWeek.Friday, "2026-04-03T00:00:00Z", 6, "2026-04-10T00:00:00Z")]
    [InlineData(DayOfWeek.Monday, "2026-04-20T00:00:00Z", 8, "2026-04-27T00:00:00Z")]
    public void A_mark_counts_on_one_round_per_boundary_of_the_settings_in_force(DayOfWeek day, string now, int round, string end)
    {
        var clock = new RoundClock(new Hosting.LeaderboardOptions { RoundStartDay = day });
        var mark = clock.Mark(4, Seconds("2026-03-23T00:00:00Z"), Seconds("2026-03-16T00:00:00Z"), Seconds("2026-03-30T00:00:00Z"));
        var at = clock.Advance(mark, DateTimeOffset.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(round, at.Round);
        Assert.Equal(Seconds(end), at.EndSeconds);
        Assert.Equal(4, clock.Advance(mark, DateTimeOffset.Parse("2026-03-01T00:00:00Z", System.Globalization.CultureInfo.InvariantCulture)).Round);
    }

    static long Seconds(string iso) => DateTimeOffset.Parse(iso, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeSeconds();
}
