using Vexlo.Server.Hosting;
using Vexlo.Server.Operator.Web;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>The console's boards: a player's place found in the store in the boards' own order.</summary>
public class ConsoleBoardsTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    static GameSide Side(TestServer server) => new(server.App.Services, new ConsoleOptions { OperatorKey = "k" });

    static async Task<long> AccountOf(GameSide side, string userId)
        => Assert.Single(await side.Records.SearchAccountsAsync(GameCode, userId, 2)).Id;

    [Theory, MemberData(nameof(Stores))]
    public async Task A_place_found_in_the_store_is_the_place_the_board_gives_ties_and_bans_included(string store)
    {
        await using var server = await StartAsync(store);
        var side = Side(server);
        // Ann and Bob tie on score and time (the lower account first), Cy ties on score but later, Dee is banned.
        var posts = new[] { ("gPlace000001", "Ann", 50), ("gPlace000002", "Bob", 50), ("gPlace000003", "Dee", 90) };
        foreach (var (user, name, score) in posts)
        {
            using var c = await server.LoggedIn(user, name);
            Assert.Equal(1, (await c.LeaderboardSave(LbAll, name, score)).Code);
        }
        server.Advance(TimeSpan.FromSeconds(3));
        using (var cy = await server.LoggedIn("gPlace000004", "Cynthia"))
            Assert.Equal(1, (await cy.LeaderboardSave(LbAll, "Cynthia", 50)).Code);
        using (var eve = await server.LoggedIn("gPlace000005", "Eve"))
        {
            Assert.Equal(1, (await eve.LeaderboardSave(LbAll, "Eve", 70)).Code);
            Assert.Equal(1, (await eve.LeaderboardSave(LbWeek, "Eve", 99)).Code);
        }
        var dee = (await side.AccountAsync(await AccountOf(side, "gPlace000003")))!;
        await side.SetBannedAsync(dee, true);

        var records = side.Records;
        var top = await records.TopEntriesAsync(GameCode, LbAll, 1, 10);
        Assert.Equal(["Eve", "Ann", "Bob", "Cynthia"], top.Select(e => e.Name));
        foreach (var (entry, index) in top.Select((e, i) => (e, i)))
        {
            var (place, found) = Assert.Single(await records.FindEntriesAsync(GameCode, LbAll, 1, entry.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), 10));
            Assert.Equal(index + 1, place);
            Assert.Equal(entry, found);
            var (_, mine) = await side.Boards.RangeAsync(GameCode, LbAll, previous: false, 1, 0, entry.AccountId, server.Clock.GetUtcNow());
            Assert.Equal(index + 1, mine?.Rank);
        }

        async Task<string[]> Find(string text, int limit = 10)
            => [.. (await records.FindEntriesAsync(GameCode, LbAll, 1, text, limit)).Select(m => $"{m.Place} {m.Entry.Name}")];
        Assert.Equal(["2 Ann", "4 Cynthia"], await Find(" N "));       // part of a name, any letter case, best first
        Assert.Equal(["1 Eve"], await Find("eve"));                   // the weekly entry is another board's
        Assert.Empty(await Find("Dee"));                              // banned: off the board and not counted ahead
        Assert.Equal(["2 Ann"], await Find("n", 1));
        Assert.Empty(await Find("%"));                                // LIKE's wildcards are letters here
        Assert.Empty(await Find("_"));
        Assert.Empty(await Find(""));
        Assert.Empty(await records.FindEntriesAsync(GameCode, LbAll, 2, "Eve", 10));
        Assert.Equal(["1 Eve"], (await records.FindEntriesAsync(GameCode, LbWeek, 1, "e", 10)).Select(m => $"{m.Place} {m.Entry.Name}"));
    }
}
