/*
 * Checks that the store and the live board agree on who stands where, and that the console's page
 * shows the same. The first test compares the store's ranking queries with the board's own range,
 * entry by entry, and then probes the text search. The second signs in to the console, reads
 * /boards as HTML through Rows and FoundRows, and moves the clock a week so that round 1 becomes
 * an earlier round. Both fill the boards through game clients and step the server's clock by hand.
 */
using System.Net;
using System.Text.RegularExpressions;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator.Web;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>The console's boards: a player's place found in the store in the boards' own order, and the page that
/// lists a round's best places.</summary>
public partial class ConsoleBoardsTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();
    public static TheoryData<string> StoresWithRedis => StoreKinds.DataWithRedis();

    /// <summary>
    /// Builds the console's game side straight on the running server's services, so a test can call
    /// Records and Boards without signing in or reading HTML.
    /// </summary>
    static GameSide Side(TestServer server) => new(server.App.Services, new ConsoleOptions { OperatorKey = "k" });

    /// <summary>
    /// The board queries work with account numbers, the game clients with user ids. Up to two
    /// matches are requested so that Assert.Single fails on an ambiguous id.
    /// </summary>
    static async Task<long> AccountOf(GameSide side, string userId)
        => Assert.Single(await side.Records.SearchAccountsAsync(GameCode, userId, 2)).Id;

    [Theory, MemberData(nameof(Stores))]
    public async Task A_place_found_in_the_store_is_the_place_the_board_gives_ties_and_bans_included(string store)
    {
        await using var server = await StartAsync(store);
        var side = Side(server);
        // Ann and Bob tie on score and time (the lower account first), Cy ties on score but later, Dee is banned.
        var posts = new[] { ("gPlace000001", "Ann", 50), ("gPlace000002", "Bob", 50), ("gPlace000003", "Dee", 90) };
        // Accounts are created in this order with the clock standing still, so Ann's number is
        // lower than Bob's and settles their tie.
        foreach (var (user, name, score) in posts)
        {
            using var c = await server.LoggedIn(user, name);
            Assert.Equal(1, (await c.LeaderboardSave(LbAll, name, score)).Code);
        }
        // Three seconds later the same 50 points rank behind Ann and Bob. Eve is later still but
        // has 70, and score counts before time.
        server.Advance(TimeSpan.FromSeconds(3));
        using (var cy = await server.LoggedIn("gPlace000004", "Cynthia"))
            Assert.Equal(1, (await cy.LeaderboardSave(LbAll, "Cynthia", 50)).Code);
        using (var eve = await server.LoggedIn("gPlace000005", "Eve"))
        {
            Assert.Equal(1, (await eve.LeaderboardSave(LbAll, "Eve", 70)).Code);
            Assert.Equal(1, (await eve.LeaderboardSave(LbWeek, "Eve", 99)).Code);
        }
        var dee = (await side.AccountAsync(await AccountOf(side, "gPlace000003")))!;
        // The ban comes after the score of 90, the highest on the board. If it still counted,
        // every place below would be one too low.
        await side.SetBannedAsync(dee, true);

        var records = side.Records;
        var top = await records.TopEntriesAsync(GameCode, LbAll, 1, 10);
        Assert.Equal(["Eve", "Ann", "Bob", "Cynthia"], top.Select(e => e.Name));
        foreach (var (entry, index) in top.Select((e, i) => (e, i)))
        {
            // Digits are also matched against the account number, so each entry can be looked up
            // by its own. The invariant culture keeps the text to plain digits. Bob, at index 2,
            // must come back alone and with place 3.
            var (place, found) = Assert.Single(await records.FindEntriesAsync(GameCode, LbAll, 1, entry.AccountId.ToString(System.Globalization.CultureInfo.InvariantCulture), 10));
            Assert.Equal(index + 1, place);
            Assert.Equal(entry, found);
            // The range from 1 to 0 asks for no listed places; the account's own line comes back
            // separately. A missing line gives a null rank, which fails the comparison.
            var (_, mine) = await side.Boards.RangeAsync(GameCode, LbAll, previous: false, 1, 0, entry.AccountId, server.Clock.GetUtcNow());
            Assert.Equal(index + 1, mine?.Rank);
        }

        // Writes a match as "2 Ann", so that one comparison covers place, name and order.
        async Task<string[]> Find(string text, int limit = 10)
            => [.. (await records.FindEntriesAsync(GameCode, LbAll, 1, text, limit)).Select(m => $"{m.Place} {m.Entry.Name}")];
        // The text is trimmed before it is matched, as neither name contains a space. Cynthia
        // keeps place 4: places are those of the whole board and are not renumbered among the
        // matches.
        Assert.Equal(["2 Ann", "4 Cynthia"], await Find(" N "));       // part of a name, any letter case, best first
        Assert.Equal(["1 Eve"], await Find("eve"));                   // the weekly entry is another board's
        Assert.Empty(await Find("Dee"));                              // banned: off the board and not counted ahead
        // The limit is applied after sorting, so the best placed match is the one that stays.
        Assert.Equal(["2 Ann"], await Find("n", 1));
        Assert.Empty(await Find("%"));                                // LIKE's wildcards are letters here
        Assert.Empty(await Find("_"));
        Assert.Empty(await Find(""));
        // Eve's entry belongs to round 1, so the same name finds nothing in round 2.
        Assert.Empty(await records.FindEntriesAsync(GameCode, LbAll, 2, "Eve", 10));
        Assert.Equal(["1 Eve"], (await records.FindEntriesAsync(GameCode, LbWeek, 1, "e", 10)).Select(m => $"{m.Place} {m.Entry.Name}"));
    }

    /// <summary>
    /// The groups are the mark of the found player's row, place, name, score and account number;
    /// the cell between score and link is matched but not captured. A change to the page's markup
    /// makes rows vanish from the result instead of raising an error, so adjust this pattern along
    /// with the page.
    /// </summary>
    [GeneratedRegex("<tr( class=\"mine\")?>\\s*<td class=\"n place\">([0-9,]+)</td>\\s*<td>([^<]*)</td>\\s*<td class=\"n\">([0-9,]+)</td>\\s*<td>[^<]*</td>\\s*<td><a href=\"/players/([0-9]+)\">")]
    private static partial Regex PlaceRow();

    /// <summary>The rows of the page's top places (and then of the found ones, which come first on the page).</summary>
    static List<string> Rows(string html, string table)
    {
        // Cuts out one table, up to the first closing tag after its start, so rows of other tables
        // are not read. A page without the table gives an empty list.
        int at = html.IndexOf($"<table class=\"{table}\">", StringComparison.Ordinal);
        if (at < 0) return [];
        var part = html[at..html.IndexOf("</table>", at, StringComparison.Ordinal)];
        // A row reads like "*2 Nimbus 300 /players/7", with the star only where the page marked
        // the row.
        return [.. PlaceRow().Matches(part).Select(m => $"{(m.Groups[1].Success ? "*" : "")}{m.Groups[2].Value} {m.Groups[3].Value} {m.Groups[4].Value} /players/{m.Groups[5].Value}")];
    }

    static List<string> FoundRows(string html)
    {
        // The found block comes before the table of places, so ending at the first closing table
        // tag keeps that table's rows out.
        int at = html.IndexOf("<div class=\"found\"", StringComparison.Ordinal);
        if (at < 0) return [];
        var part = html[at..html.IndexOf("</table>", at, StringComparison.Ordinal)];
        return [.. PlaceRow().Matches(part).Select(m => $"{m.Groups[2].Value} {m.Groups[3].Value} {m.Groups[4].Value}")];
    }

    [Theory, MemberData(nameof(StoresWithRedis))]
    public async Task The_boards_page_lists_a_round_finds_a_player_and_keeps_the_earlier_rounds(string store)
    {
        await using var server = await StartAsync(store, ConsoleSession.Settings);
        var side = Side(server);
        var ids = new Dictionary<string, long>();
        foreach (var (user, name, score) in new[] { ("gBoard000001", "Nimbus", 300), ("gBoard000002", "Cirrus", 1500), ("gBoard000003", "Stratus", 100) })
        {
            using var c = await server.LoggedIn(user, name);
            Assert.Equal(1, (await c.LeaderboardSave(LbWeek, name, score)).Code);
            // The store hands out the account numbers, so the expected links are built from the
            // ones looked up here.
            ids[name] = await AccountOf(side, user);
            server.Advance(TimeSpan.FromSeconds(1));
        }
        using var console = await ConsoleSession.SignInAsync(server);

        var (status, html) = await console.GetAsync($"/boards?board={LbWeek}");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("Weekly · round 1", html, StringComparison.Ordinal);
        Assert.Contains("2026-03-02 00:00:00 UTC", html, StringComparison.Ordinal);   // the round began on Monday
        // The page orders by score, not by time of posting, and groups thousands: 1500 is shown as
        // 1,500.
        Assert.Equal([$"1 Cirrus 1,500 /players/{ids["Cirrus"]}", $"2 Nimbus 300 /players/{ids["Nimbus"]}", $"3 Stratus 100 /players/{ids["Stratus"]}"],
            Rows(html, "places"));

        // by a part of the name, then by the account number: the place, and the row marked in the table
        (_, html) = await console.GetAsync($"/boards?board={LbWeek}&find=imbu");
        Assert.Equal(["2 Nimbus 300"], FoundRows(html));
        // Cutting each row at its link leaves the star, place, name and score to compare.
        Assert.Equal(["1 Cirrus 1,500", "*2 Nimbus 300", "3 Stratus 100"], Rows(html, "places").Select(r => r[..r.IndexOf(" /", StringComparison.Ordinal)]));
        (_, html) = await console.GetAsync($"/boards?board={LbWeek}&find={ids["Stratus"]}");
        Assert.Equal(["3 Stratus 100"], FoundRows(html));
        (_, html) = await console.GetAsync($"/boards?board={LbWeek}&find=Cumulus");
        Assert.Contains("No entry of round 1 matches “Cumulus”", html, StringComparison.Ordinal);

        // a week on, round 1 is read from the store and the round in force from the boards
        server.Advance(TimeSpan.FromDays(7));
        // Stratus has 100 points in round 1, yet the lower 40 is listed in round 2, because each
        // round keeps its own scores.
        using (var stratus = await server.LoggedIn("gBoard000003"))
            Assert.Equal(1, (await stratus.LeaderboardSave(LbWeek, "Stratus", 40)).Code);
        (_, html) = await console.GetAsync($"/boards?board={LbWeek}");
        Assert.Contains("Weekly · round 2", html, StringComparison.Ordinal);
        Assert.Equal([$"1 Stratus 40 /players/{ids["Stratus"]}"], Rows(html, "places"));
        // The link is matched as it stands in the HTML source, where the ampersand is written as
        // an entity; the question mark is escaped for the pattern.
        Assert.Matches($"href=\"/boards\\?board={LbWeek}&amp;round=1\">Round 1</a>\\s*<span class=\"muted\">3 entries", html);
        (status, html) = await console.GetAsync($"/boards?board={LbWeek}&round=1&find=CIRR");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("round 1", html, StringComparison.Ordinal);
        Assert.Equal(["1 Cirrus 1,500"], FoundRows(html));
        Assert.Equal(["*1 Cirrus 1,500", "2 Nimbus 300", "3 Stratus 100"], Rows(html, "places").Select(r => r[..r.IndexOf(" /", StringComparison.Ordinal)]));

        // the other boards, and what is not there
        (_, html) = await console.GetAsync($"/boards?board={LbAll}");
        // No score was posted to this board, which makes it the case of an empty round. With a
        // single round for all time it must not offer a list of earlier ones either.
        Assert.Contains("never: one round for all time", html, StringComparison.Ordinal);
        Assert.Contains("No entries in round 1 yet.", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<section class=\"rounds\">", html, StringComparison.Ordinal);
        // Round 2 is in force, so 3 is the first round that does not exist.
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync($"/boards?board={LbWeek}&round=3")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync("/boards?board=nothing")).Status);
    }
}
