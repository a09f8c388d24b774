/*
 * Checks the totals made from play reports at two levels: the stats command run directly on an
 * in-memory store, and the console's journey page served by a running test server. The command
 * tests share one fixed set of reports, so its rows, the printed texts and the expected result
 * records have to change together. The page tests post their own reports through game clients,
 * sign in to the console, then read the numbers back out of the JSON embedded in the HTML. Dates
 * given to either are whole days with both ends included, while the store is asked for a range
 * whose end is excluded.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Vexlo.Protocol;
using Vexlo.Server.Operator;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests;

/// <summary>What the play reports of a date range add up to, for the `stats` command and the console's journey page.</summary>
public partial class PlayStatsTests
{
    /// <summary>Play reports held in memory, read as the store reads them: the game's, in [from, to), oldest first.</summary>
    sealed class Reports(params EventRow[] rows) : IEventStore
    {
        /// <summary>
        /// Does nothing because the rows are already in memory. The writing members below throw
        /// instead, so a statistics run that tried to add or delete reports would fail its test.
        /// </summary>
        public Task MigrateEventsAsync(CancellationToken ct = default) => Task.CompletedTask;
        public Task AddEventsAsync(long accountId, IReadOnlyList<EventRow> events, long receivedMs) => throw new NotSupportedException();
        public Task<int> DeleteEventsBeforeAsync(long receivedMs) => throw new NotSupportedException();

        /// <summary>
        /// Calls the sink for each row before it returns, so the task is already complete. The game
        /// code is ignored, as the rows belong to one game. Because the end is excluded, the caller
        /// must pass the midnight after its last day: for a range ending 2026-03-03 the report at
        /// 23:00 that day counts, and the one at 2026-03-04T00:00:00Z does not.
        /// </summary>
        public Task ReadEventsAsync(string gameCode, long fromMs, long toMs, Action<EventRow> sink)
        {
            // OrderBy is stable, so the two rows of player 2 that share 23:59:59 keep the order in
            // which they are listed.
            foreach (var e in rows.Where(e => e.AtMs >= fromMs && e.AtMs < toMs).OrderBy(e => e.AtMs))
                sink(e);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Builds one stored row from readable values. The name DAY alone selects the attribution
    /// service; other names become analytics. Parameter names must differ within a row, since
    /// ToDictionary throws on a duplicate.
    /// </summary>
    static EventRow At(long account, string when, string name, params (string, string)[] ps)
        => new(account, DateTimeOffset.Parse(when, CultureInfo.InvariantCulture).ToUnixTimeMilliseconds(),
            name == "DAY" ? "attribution" : "analytics", name, ps.ToDictionary(p => p.Item1, p => p.Item2));

    // Three players over three days, the second day without a report; one more report falls after the range.
    static readonly Reports Fixture = new(
        At(1, "2026-03-01T09:00:00Z", "StageEnter", ("stage", "1")),
        At(1, "2026-03-01T09:01:00Z", "Stage", ("stage", "1")),
        At(1, "2026-03-01T09:02:00Z", "StageClear", ("stage", "1")),
        At(1, "2026-03-01T09:03:00Z", "StageClear", ("stage", "2")),
        At(1, "2026-03-01T09:04:00Z", "Tip", ("tip", "undo")),
        At(1, "2026-03-01T09:05:00Z", "Reward", ("gold", "120"), ("place", "stargift")),
        At(2, "2026-03-01T23:59:59Z", "StageEnter", ("stage", "1")),
        At(2, "2026-03-01T23:59:59Z", "DAY"),
        At(1, "2026-03-03T00:00:00Z", "StageEnter", ("stage", "3")),
        At(1, "2026-03-03T08:00:00Z", "QuestEnter", ("place", "hidden"), ("quest", "3")),
        At(1, "2026-03-03T08:01:00Z", "QuestClear", ("place", "hidden"), ("quest", "3")),
        At(1, "2026-03-03T08:02:00Z", "QuestClear", ("place", "infinite"), ("quest", "4")),
        At(2, "2026-03-03T10:00:00Z", "QuestEnter", ("place", "time"), ("quest", "9")),
        At(2, "2026-03-03T10:01:00Z", "QuestClear", ("place", "time"), ("quest", "9")),
        At(2, "2026-03-03T10:02:00Z", "QuestClear", ("place", "infinite"), ("quest", "7")),
        At(2, "2026-03-03T10:03:00Z", "QuestClear", ("place", "infinite"), ("quest", "4")),
        At(2, "2026-03-03T10:04:00Z", "Tip", ("tip", "undo")),
        At(2, "2026-03-03T10:05:00Z", "Tip", ("tip", "time")),
        At(2, "2026-03-03T10:06:00Z", "Tip", ("tip", "time")),
        At(2, "2026-03-03T10:07:00Z", "GoldSpend", ("gold", "500"), ("place", "backbuy")),
        At(2, "2026-03-03T10:08:00Z", "Reward", ("gold", "20"), ("place", "quest")),
        At(3, "2026-03-03T23:00:00Z", "DAY"),
        At(3, "2026-03-04T00:00:00Z", "StageEnter", ("stage", "9")));

    // The command's text as scripts have read it, byte for byte.
    public static TheoryData<string, string, string> Printed => new()
    {
        { "2026-03-01", "2026-03-03", """
            play reports of game com.example.game, 2026-03-01 to 2026-03-03 (UTC): 22 event(s) from 3 player(s), 2 attribution

            stages (players: how many got no further than this stage)
               stage   players   first clears   clears
                   1         1              1        1
                   2         0              0        1
                   3         1              0        0

            daily quests (entries / clears)
              hidden       1 / 1
              time         1 / 1
              move         0 / 0

            infinite mode: 3 run(s), rounds: 15 in all, best 7, average 5.0

            first-time tips (players who were shown each: the rules they reached)
              time                 1
              undo                 2

            gold earned: 140
              quest                 20
              stargift             120
            gold spent: 500
              backbuy              500

            """ },
        { "2026-03-04", "2026-03-04", """
            play reports of game com.example.game, 2026-03-04 to 2026-03-04 (UTC): 1 event(s) from 1 player(s), 0 attribution

            stages (players: how many got no further than this stage)
               stage   players   first clears   clears
                   9         1              0        0

            daily quests (entries / clears)
              hidden       0 / 0
              time         0 / 0
              move         0 / 0

            infinite mode: no runs

            first-time tips (players who were shown each: the rules they reached)
              none

            gold earned: 0
            gold spent: 0

            """ },
        { "2026-02-01", "2026-02-28", """
            play reports of game com.example.game, 2026-02-01 to 2026-02-28 (UTC): 0 event(s) from 0 player(s), 0 attribution

            """ },
    };

    /// <summary>
    /// Runs the command once per printed text and compares the whole output, so a changed space,
    /// column width or blank line fails. A range without reports ends after its header line, while
    /// a range with some prints every section, even those with nothing to count.
    /// </summary>
    [Theory, MemberData(nameof(Printed))]
    public async Task The_command_prints_a_range_as_it_always_has(string from, string to, string printed)
    {
        // Fixes the line end so that the output does not vary with the platform. The expected raw
        // strings take their line ends from this source file, which therefore has to be saved with
        // \n.
        var output = new StringWriter { NewLine = "\n" };
        // Zero is expected for the range without reports too: finding nothing is not an error.
        Assert.Equal(0, await StatsCommand.RunAsync(Fixture, "com.example.game", Day(from), Day(to), output));
        Assert.Equal(printed, output.ToString());
    }

    [Fact]
    public async Task The_result_holds_each_day_of_the_range_and_what_the_text_is_made_of()
    {
        var stats = await StatsCommand.ComputeAsync(Fixture, "com.example.game", Day("2026-03-01"), Day("2026-03-03"));
        // a player counts once a day however much they report; a day without reports is there with none
        Assert.Equal([new DayStats(Day("2026-03-01"), 2, 8), new DayStats(Day("2026-03-02"), 0, 0), new DayStats(Day("2026-03-03"), 3, 14)],
            stats.Days);
        // 22 is the 8 reports of the first day plus the 14 of the third. The attribution reports
        // are part of that count, and player 3 is counted although a DAY report is all that player
        // has in the range.
        Assert.Equal((22, 3, 2), (stats.Events, stats.Players, stats.Attribution));
        // Each player stops at the highest stage reached: player 1 at 3, player 2 at 1. Stage 2
        // has a row with no players because it was cleared. First clears come from Stage reports,
        // clears from StageClear.
        Assert.Equal([new StageStats(1, 1, 1, 1), new StageStats(2, 0, 0, 1), new StageStats(3, 1, 0, 0)], stats.Stages);
        // A daily quest nobody touched keeps its row with zeros, and clears at the place
        // "infinite" are left out here.
        Assert.Equal([new QuestStats("hidden", 1, 1), new QuestStats("time", 1, 1), new QuestStats("move", 0, 0)], stats.Quests);
        // One entry per run in the order of time, with repeats kept: 4 by player 1, then 7 and 4
        // by player 2.
        Assert.Equal([4, 7, 4], stats.InfiniteRuns);
        // The index is the number of rounds and the value the number of runs, so the list is one
        // longer than the best run: two runs at index 4, one at index 7.
        Assert.Equal([0, 0, 0, 0, 2, 0, 0, 1], stats.RunsByRounds);
        // Players are counted, not showings: player 2 was shown "time" twice and adds one.
        Assert.Equal([new TipStats("time", 1), new TipStats("undo", 2)], stats.Tips);
        Assert.Equal([new GoldRoute("quest", 20), new GoldRoute("stargift", 120)], stats.Earned);
        Assert.Equal([new GoldRoute("backbuy", 500)], stats.Spent);

        var one = await StatsCommand.ComputeAsync(Fixture, "com.example.game", Day("2026-03-04"), Day("2026-03-04"));
        Assert.Equal([new DayStats(Day("2026-03-04"), 1, 1)], one.Days);
        // Without a run the list is empty rather than a single zero.
        Assert.Empty(one.RunsByRounds);
        var none = await StatsCommand.ComputeAsync(Fixture, "com.example.game", Day("2026-02-01"), Day("2026-02-28"));
        Assert.Equal(28, none.Days.Count);
        // Days are filled in from the range itself, so all 28 days of February are present
        // although the store returned no rows.
        Assert.All(none.Days, d => Assert.Equal((0, 0), (d.Players, d.Reports)));
    }

    /// <summary>
    /// Writes one report as the JSON text a client posts. Parameter values, numbers included, go in
    /// as strings.
    /// </summary>
    static string Report(string when, string name, params (string, string)[] ps)
    {
        var p = new JsonObject();
        foreach (var (k, v) in ps) p[k] = v;
        return new JsonObject { ["time"] = when, ["service"] = "analytics", ["name"] = name, ["params"] = p }.ToJsonString();
    }

    /// <summary>
    /// Posts the reports as one JSON array. The answer is 1 for two reports and for four, so it
    /// signals acceptance and is not a count. Asserting it here makes a refused post fail at once
    /// instead of showing up later as wrong totals.
    /// </summary>
    static async Task Send(GameClient client, params string[] reports)
        => Assert.Equal(1, (await client.Post(Paths.GameEvents, (Fields.GameCode, TestServer.GameCode), (Fields.UserToken, client.userToken),
            (Fields.Events, "[" + string.Join(",", reports) + "]"))).Code);

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy group stops at the first closing tag.
    /// </summary>
    [GeneratedRegex("<script type=\"application/json\" id=\"journey-data\">(.*?)</script>", RegexOptions.Singleline)]
    private static partial Regex DataBlock();

    [Fact]
    public async Task The_journey_page_carries_the_numbers_its_charts_draw_and_says_what_it_has_none_of()
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite, ConsoleSession.Settings);
        using var a = await server.LoggedIn("gJourney00001");
        using var b = await server.LoggedIn("gJourney00002");
        await Send(a, Report("2026-02-27T10:00:00.000Z", "StageEnter", ("stage", "1")), Report("2026-02-27T10:01:00.000Z", "StageClear", ("stage", "1")),
            Report("2026-03-01T09:00:00.000Z", "StageEnter", ("stage", "2")), Report("2026-03-01T09:01:00.000Z", "Tip", ("tip", "<undo>")));
        await Send(b, Report("2026-03-01T11:00:00.000Z", "StageEnter", ("stage", "1")),
            Report("2026-03-01T11:05:00.000Z", "QuestClear", ("place", "infinite"), ("quest", "3")));
        using var console = await ConsoleSession.SignInAsync(server);

        // the last 30 days by the game's clock unless told
        var (status, html) = await console.GetAsync("/journey");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("value=\"2026-02-01\"", html, StringComparison.Ordinal);
        Assert.Contains("value=\"2026-03-02\"", html, StringComparison.Ordinal);
        var data = JsonNode.Parse(DataBlock().Match(html).Groups[1].Value)!;
        // Both ends count: 28 days of February and 2 of March.
        Assert.Equal(30, data["days"]!.AsArray().Count);

        (status, html) = await console.GetAsync("/journey?from=2026-02-27&to=2026-03-01");
        Assert.Equal(HttpStatusCode.OK, status);
        var block = DataBlock().Match(html).Groups[1].Value;
        Assert.DoesNotContain("<undo>", block, StringComparison.Ordinal);   // a reported text cannot close the block
        data = JsonNode.Parse(block)!;
        Assert.Equal(6, data["events"]!.GetValue<int>());
        Assert.Equal("""[{"day":"2026-02-27","players":1,"reports":2},{"day":"2026-02-28","players":0,"reports":0},{"day":"2026-03-01","players":2,"reports":4}]""",
            data["days"]!.ToJsonString());
        // Player b stopped at stage 1 and player a at stage 2. The clear of stage 1 is no first
        // clear, because no Stage report was sent.
        Assert.Equal("""[{"stage":1,"stopped":1,"firstClears":0,"clears":1},{"stage":2,"stopped":1,"firstClears":0,"clears":0}]""",
            data["stages"]!.ToJsonString());
        var tip = Assert.Single(data["tips"]!.AsArray())!;
        // The parsed text equals the reported one, so the markup characters were escaped in the
        // block and not dropped.
        Assert.Equal(("<undo>", 1), (tip["tip"]!.GetValue<string>(), tip["players"]!.GetValue<int>()));
        Assert.Equal("[0,0,0,1]", data["runsByRounds"]!.ToJsonString());
        foreach (var chart in new[] { "days", "stopped", "clears", "infinite", "tips" })
            Assert.Contains($"data-chart=\"{chart}\"", html, StringComparison.Ordinal);
        // The clear sent by player b was at "infinite", which is no daily quest, so this sentence
        // must still appear.
        Assert.Contains("No daily quest was entered or cleared from 2026-02-27 to 2026-03-01.", html, StringComparison.Ordinal);
        Assert.Contains("No gold was earned or spent from 2026-02-27 to 2026-03-01.", html, StringComparison.Ordinal);
        Assert.Contains("<script src=\"/assets/journey.js\"></script>", html, StringComparison.Ordinal);

        (_, html) = await console.GetAsync("/journey?from=2026-01-01&to=2026-01-31");
        Assert.Contains("No play reports from 2026-01-01 to 2026-01-31 (UTC).", html, StringComparison.Ordinal);
        Assert.DoesNotContain("data-chart=", html, StringComparison.Ordinal);
    }

    /// <summary>
    /// Query and the message it must produce. The third leaves out the first date, and its bad last
    /// date is still named. In the fourth, 365 days of 2025 plus 31, 28 and 1 of 2026 make 425,
    /// counting both ends.
    /// </summary>
    public static TheoryData<string, string> BadRanges => new()
    {
        { "from=2026-03-02&to=2026-03-01", "The range starts on 2026-03-02, after its last day 2026-03-01" },
        { "from=March&to=2026-03-01", "The first date must be a date as YYYY-MM-DD, not “March”." },
        { "to=2026-13-01", "The last date must be a date as YYYY-MM-DD, not “2026-13-01”." },
        { "from=2025-01-01&to=2026-03-01", "The range 2025-01-01 to 2026-03-01 is 425 days; at most 366 days are shown at once." },
    };

    [Theory, MemberData(nameof(BadRanges))]
    public async Task The_journey_page_refuses_a_range_it_cannot_show_and_says_why(string query, string message)
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite, ConsoleSession.Settings);
        using var console = await ConsoleSession.SignInAsync(server);
        var (status, html) = await console.GetAsync("/journey?" + query);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The message is encoded before the search because the default encoder turns the curly
        // quotes into character references, and the page must hold it in that form.
        Assert.Contains(System.Text.Encodings.Web.HtmlEncoder.Default.Encode(message), html, StringComparison.Ordinal);
        Assert.DoesNotContain("journey-data", html, StringComparison.Ordinal);
    }

    /// <summary>
    /// Accepts exactly yyyy-MM-dd and throws on other text, so a mistyped date in a test fails
    /// there.
    /// </summary>
    static DateOnly Day(string text) => DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
}
