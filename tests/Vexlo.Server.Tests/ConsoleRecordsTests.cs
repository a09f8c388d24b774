/*
 * Exercises the console's reading side against a real test server: the account search, the JSON
 * export of one player, and the summary of a stage record. The two store tests run once per store
 * kind; they log players in and save through the game API, then read back through a GameSide built
 * from the same server's services, so no console sign-in is involved. The export test first
 * searches for the account, because the export takes the account found rather than a player id.
 * The summary test needs no server.
 */
using System.Text.Json;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator.Web;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>What the operator's console reads of the store: the player search and everything exported on a player.</summary>
public class ConsoleRecordsTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    static GameSide Side(TestServer server) => new(server.App.Services, new ConsoleOptions { OperatorKey = "k" });

    [Theory, MemberData(nameof(Stores))]
    public async Task The_search_matches_a_part_of_a_name_or_a_whole_number_or_id_and_takes_its_text_literally(string store)
    {
        await using var server = await StartAsync(store);
        using var nimbus = await server.LoggedIn("gSearch000001", "Nimbus");
        using var cirrus = await server.LoggedIn("gSearch000002", "Cirrus");
        // Gives the second account a ranking nickname that differs from its account nickname, so
        // that a later match on "cumul" can only come from the ranking name.
        Assert.Equal(1, (await cirrus.NickNameCheck("Altocumulus")).Code);
        Assert.Equal(1, (await cirrus.LeaderboardUserData(LbAll, "KR_Altocumulus")).Code);
        var records = Side(server).Records;
        // The account number is assigned by the server, so it is read back here through the full
        // player id.
        var ids = (await records.SearchAccountsAsync(GameCode, "gSearch000001", 10)).Select(a => a.Id).ToList();
        long nimbusId = Assert.Single(ids);

        // Returns account nicknames in the order the search gives them, and the comparisons below
        // are sensitive to that order.
        async Task<string[]> Find(string text) => [.. (await records.SearchAccountsAsync(GameCode, text, 10)).Select(a => a.Nickname)];
        Assert.Equal(["Nimbus"], await Find("IMB"));
        Assert.Equal(["Cirrus"], await Find("cumul"));          // the ranking nickname
        Assert.Equal(["Nimbus"], await Find($" {nimbusId} "));
        // "us" occurs in Nimbus, Cirrus and Altocumulus, yet the second account is listed once
        // although both its names match.
        Assert.Equal(["Nimbus", "Cirrus"], await Find("us"));
        // a player id is a login secret: found whole only
        Assert.Empty(await Find("gSearch00000"));
        // LIKE's wildcards are letters here, not patterns
        Assert.Empty(await Find("%"));
        Assert.Empty(await Find("_"));
        // Blank text finds nobody rather than everybody.
        Assert.Empty(await Find("   "));
        // Two accounts match "us", so a single result shows that the limit cuts the list.
        Assert.Single(await records.SearchAccountsAsync(GameCode, "us", 1));
        Assert.Empty(await records.SearchAccountsAsync("another.game", "Nimbus", 10));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task An_export_holds_everything_kept_on_the_player_and_nothing_of_another_or_of_the_login_secret(string store)
    {
        await using var server = await StartAsync(store);
        using var player = await server.LoggedIn("gExport000001", "Stratus");
        using var other = await server.LoggedIn("gExport000002", "Cumulus");
        Assert.Equal(1, (await player.GameDataSave("key_gold_server", "120,35", "after the shop")).Code);
        // A value unlike any of the exported player's, so that its absence from the export can be
        // checked at the end.
        Assert.Equal(1, (await other.GameDataSave("key_gold_server", "999,999")).Code);
        Assert.Equal(1, (await player.StageSaveAll("""{"1": "True,3,3","2": "True,2,0"}""")).Code);
        Assert.Equal(1, (await player.LeaderboardSave(LbAll, "Stratus", 70)).Code);
        Assert.Equal(0, (await server.OperatorAsync("gift", "--gold", "40", "--user", "gExport000001")).Code);
        Assert.Equal(1, (await player.Post(Vexlo.Protocol.Paths.GameEvents, (Vexlo.Protocol.Fields.GameCode, GameCode),
            (Vexlo.Protocol.Fields.UserToken, player.userToken),
            (Vexlo.Protocol.Fields.Events, """[{"time":"2026-03-02T12:00:00.000Z","service":"analytics","name":"StageClear","params":{"stage":"2"}}]"""))).Code);

        var side = Side(server);
        var account = Assert.Single(await side.Records.SearchAccountsAsync(GameCode, "gExport000001", 10));
        var bytes = await PlayerExport.ExportAsync(side, account);
        // The same bytes are used twice: parsed to check single fields, and as plain text to check
        // what must appear nowhere.
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        Assert.Equal(account.Id, root.GetProperty("account").GetProperty("account_number").GetInt64());
        Assert.Equal("Stratus", root.GetProperty("account").GetProperty("nickname").GetString());
        var gold = Assert.Single(root.GetProperty("stored_values").EnumerateArray(), v => v.GetProperty("key").GetString() == "key_gold_server");
        Assert.Equal("120,35", gold.GetProperty("value").GetString());
        Assert.Contains(root.GetProperty("save_audit").EnumerateArray(), a => a.GetProperty("memo").GetString() == "after the shop");
        // Compared as a string, so the stage record has to come out exactly as it was sent,
        // spacing included.
        Assert.Equal("""{"1": "True,3,3","2": "True,2,0"}""", root.GetProperty("stage_record").GetProperty("data").GetString());
        Assert.Equal(70, Assert.Single(root.GetProperty("board_entries").EnumerateArray()).GetProperty("score").GetInt32());
        Assert.Equal(40, Assert.Single(root.GetProperty("gifts").EnumerateArray()).GetProperty("gold").GetInt32());
        var report = Assert.Single(root.GetProperty("play_reports").EnumerateArray());
        Assert.Equal("2", report.GetProperty("parameters").GetProperty("stage").GetString());
        Assert.NotEmpty(root.GetProperty("logins").EnumerateArray());
        // Searching the whole text covers every section at any depth, which checks on named
        // properties would not.
        Assert.DoesNotContain(player.userToken, text, StringComparison.Ordinal);
        Assert.DoesNotContain("999,999", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Cumulus", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_stage_summary_counts_clears_and_stars_and_survives_a_damaged_record()
    {
        // Three stages, two of them True; 7 is the highest True stage, as 8 is False; 5 is 3+2+0
        // from the second field and 3 is 3+0+0 from the third.
        Assert.Equal(new StageSummary(3, 2, 7, 5, 3), StageSummary.Of("""{"1": "True,3,3","7": "True,2,0","8": "False,0,0"}"""));
        Assert.Equal(new StageSummary(0, 0, 0, 0, 0), StageSummary.Of("{}"));
        // A value that is not a string still counts as a stage but adds nothing else.
        Assert.Equal(new StageSummary(1, 0, 0, 0, 0), StageSummary.Of("""{"1": 5}"""));
        // Text that is not JSON, or not an object, gives null, which keeps it apart from the
        // all-zero summary of an empty record.
        Assert.Null(StageSummary.Of("{not json"));
        Assert.Null(StageSummary.Of("[1]"));
    }
}
