/*
 * Follows play reports from the client to the operator's stats command. Most tests build batches
 * by hand with Event, post them with Send, and then judge the outcome by the answer code, by the
 * text that stats prints, or by both. The last test runs the game itself on autoplay and compares
 * the event log it wrote with the server's figures. Each test starts its own server, so counts
 * begin at zero.
 */
using System.Text.Json.Nodes;
using Vexlo.Protocol;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Online.OnlineFixture;

namespace Vexlo.Server.Tests;

public class EventTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    /// <summary>
    /// Builds one analytics event as JSON text, with every parameter a string. The time is fixed at
    /// noon on 2 March 2026, so the stats queries must span that day to see it.
    /// </summary>
    static string Event(string name, params (string, string)[] ps)
    {
        var p = new JsonObject();
        foreach (var (k, v) in ps) p[k] = v;
        return new JsonObject { ["time"] = "2026-03-02T12:00:00.000Z", ["service"] = "analytics", ["name"] = name, ["params"] = p }.ToJsonString();
    }

    /// <summary>
    /// Posts the text as it stands, without parsing it, which lets malformed batches through to the
    /// server. The token is read from the client at the time of the call.
    /// </summary>
    static Task<Answer> Send(GameClient client, string events) =>
        client.Post(Paths.GameEvents, (Fields.GameCode, TestServer.GameCode), (Fields.UserToken, client.userToken), (Fields.Events, events));

    [Theory, MemberData(nameof(Stores))]
    public async Task Batches_are_kept_and_stats_shows_where_players_stop_and_what_they_earn(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var a = await server.LoggedIn("gReporter0001");
        using var b = await server.LoggedIn("gReporter0002");
        Assert.Equal(1, (await Send(a, $"[{Event("StageEnter", ("stage", "1"))},{Event("Stage", ("stage", "1"))},{Event("StageClear", ("stage", "1"), ("star", "3"), ("gold", "0"))},"
            + $"{Event("StageEnter", ("stage", "2"))},{Event("Reward", ("gold", "120"), ("place", "stargift"))},{Event("GoldSpend", ("gold", "500"), ("place", "backbuy"))},"
            + $"{Event("Tip", ("tip", "undo"))},{Event("Tip", ("tip", "time"))}]")).Code);
        // The last entry is written out by hand because Event only makes analytics events; this
        // one is an attribution with a token and no params.
        Assert.Equal(1, (await Send(b, $"[{Event("StageEnter", ("stage", "1"))},{Event("QuestEnter", ("place", "time"), ("quest", "7"))},"
            + $"{Event("QuestClear", ("place", "time"), ("quest", "7"), ("gold", "20"))},{Event("QuestClear", ("place", "infinite"), ("quest", "4"))},"
            + $"{Event("Tip", ("tip", "time"))},"
            + """{"time":"2026-03-02T12:00:01.000Z","service":"attribution","name":"DAY","token":"d4y7qk"}]""")).Code);

        // The events lie at noon on the --to day and are still counted, so the range includes its
        // last day.
        var (code, output) = await server.OperatorAsync("stats", "--from", "2026-03-01", "--to", "2026-03-02");
        Assert.Equal(0, code);
        // The first batch holds 8 events and the second 6, which makes 14 with the attribution
        // among them.
        Assert.Contains("14 event(s) from 2 player(s), 1 attribution", output);
        // The pattern spans a whole row, so the "1 / 1" row of the time quest cannot satisfy it.
        Assert.Matches(@"\n\s+time\s+2\r?\n", output);   // tips: both players were shown the time challenge's
        Assert.Matches(@"\n\s+undo\s+1\r?\n", output);
        Assert.Matches(@"\n\s+1\s+1\s+1\s+1\r?\n", output);   // stage 1: one player stopped there, one first clear, one clear
        Assert.Matches(@"\n\s+2\s+1\s+0\s+0\r?\n", output);   // stage 2: the other player got that far
        // One QuestEnter and one QuestClear for the place "time".
        Assert.Matches(@"time\s+1 / 1", output);
        Assert.Contains("infinite mode: 1 run(s), rounds: 4 in all, best 4", output);
        Assert.Matches(@"stargift\s+120", output);
        Assert.Matches(@"backbuy\s+500", output);

        var (_, before) = await server.OperatorAsync("stats", "--from", "2026-02-01", "--to", "2026-02-28");
        Assert.Contains("0 event(s) from 0 player(s)", before);
        // A date that cannot be read ends the command with exit code 2 instead of printing an
        // empty report.
        Assert.Equal(2, (await server.OperatorAsync("stats", "--from", "March")).Code);
    }

    /// <summary>
    /// Shapes the server must turn down: not an array, an empty array, an entry that is no object,
    /// an unreadable time, an unknown service, a name with a space, a parameter that is a number, a
    /// parameter given twice, and a batch of 101 entries.
    /// </summary>
    public static TheoryData<string> BadBatches => new()
    {
        "",
        "{}",
        "[]",
        "[1]",
        """[{"time":"yesterday","service":"analytics","name":"Stage","params":{}}]""",
        """[{"time":"2026-03-02T12:00:00.000Z","service":"mail","name":"Stage","params":{}}]""",
        """[{"time":"2026-03-02T12:00:00.000Z","service":"analytics","name":"Drop table","params":{}}]""",
        """[{"time":"2026-03-02T12:00:00.000Z","service":"analytics","name":"Stage","params":{"stage":3}}]""",
        """[{"time":"2026-03-02T12:00:00.000Z","service":"analytics","name":"Stage","params":{"stage":"1","stage":"2"}}]""",
        "[" + string.Join(",", Enumerable.Repeat("""{"time":"2026-03-02T12:00:00.000Z","service":"analytics","name":"Stage"}""", 101)) + "]",
        "not json",
    };

    [Theory, MemberData(nameof(BadBatches))]
    public async Task A_batch_of_the_wrong_shape_is_refused_whole_with_minus_9(string events)
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite);
        using var client = await server.LoggedIn("gBadBatch0001");
        Assert.Equal(-9, (await Send(client, events)).Code);
        // The answer code alone would not show that nothing was stored, so stats is asked as well.
        var (_, output) = await server.OperatorAsync("stats", "--from", "2026-03-01", "--to", "2026-03-02");
        Assert.Contains("0 event(s)", output);
    }

    [Fact]
    public async Task Batches_need_a_login_and_are_limited_per_minute()
    {
        // Lowers the limit to two batches a minute so that the third one reaches it.
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Vexlo:Events:BatchesPerMinute"] = "2" });
        using var client = await server.LoggedIn("gChatty000001");
        var batch = $"[{Event("ShopOpen")}]";
        var stranger = server.Client("gNobody000001");
        // This client never logged in; its refused batch leaves the other client's allowance of
        // two untouched.
        Assert.True((await Send(stranger, batch)).Code < 0);
        Assert.Equal(1, (await Send(client, batch)).Code);
        Assert.Equal(1, (await Send(client, batch)).Code);
        Assert.Equal(-91, (await Send(client, batch)).Code);
        // Moves the server's clock on rather than waiting; a minute later the same client may send
        // again.
        server.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(1, (await Send(client, batch)).Code);
    }

    [Fact]
    public async Task Ten_autoplayed_stages_reach_the_server_as_the_event_log_holds_them()
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite);
        var (folder, _) = Profile();
        using var device = GameDevice.For(server, folder);
        // Starting with the terms not yet accepted is what puts the single Check_Terms event,
        // looked for below, into the log.
        await device.Start(termsAccepted: false);
        await device.Run(() => AutoPlayer.Enable(device.Game).PlayQuests = false);
        await device.Until(() => Stored.StageNumber.Get() > 10, "ten stages won", 240);
        // The log and the server can only agree once no report is still waiting to be sent.
        await device.Until(() => PlayEvents.Of(device.Game).PendingCount == 0 && GameDataManager.Instance.LoginStatus, "the reports sent", 60);

        var log = await device.Run(() => PlayEvents.Of(device.Game).LogFile!);
        var lines = File.ReadAllLines(log).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        // Stage numbers are logged as strings, hence the conversion; events without params or
        // without a stage simply do not match.
        int Count(string name, int stage) => lines.Count(l => l["name"]!.GetValue<string>() == name && l["params"]?["stage"]?.GetValue<string>() == stage.ToString());
        Assert.Single(lines, l => l["name"]!.GetValue<string>() == "Check_Terms");
        await Helpers.Eventually(async () =>
        {
            var (_, output) = await server.OperatorAsync("stats", "--from", "2026-03-01", "--to", "2026-03-09");
            // Each row must show the log's own counts of Stage and StageClear; the column before
            // them is left open, as the log count does not give it.
            return Enumerable.Range(1, 10).All(s => System.Text.RegularExpressions.Regex.IsMatch(output,
                $@"\n\s+{s}\s+\d+\s+{Count("Stage", s)}\s+{Count("StageClear", s)}\r?\n"));
        }, "stats of the ten stages matching the event log");
        // Matching totals could still hide a clear logged twice and sent twice, so the log itself
        // must have exactly one per stage.
        Assert.All(Enumerable.Range(1, 10), s => Assert.Equal(1, Count("StageClear", s)));
    }
}
