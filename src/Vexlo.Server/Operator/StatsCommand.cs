/*
 * Adds up a game's event reports over a range of UTC days, for the command's text and for the
 * console's journey page. RunAsync passes the result of ComputeAsync to Print, while the page
 * calls ComputeAsync itself and serializes what it returns. ComputeAsync hands the store a
 * callback that fills local tallies event by event, so the summary must be built after that read
 * has been awaited. Print reads nothing from the store; it formats the finished PlayStats.
 */
using System.Globalization;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator;

/// <summary>
/// `stats`: what the play reports of a date range say. Players by the highest stage they entered (where they
/// stop), stage clears, quest clears per kind, infinite runs and their rounds, the first-time tips players reached,
/// and gold earned and spent by route.
/// </summary>
public static class StatsCommand
{
    sealed class Player
    {
        /// <summary>
        /// Stays 0 until a stage number above 0 is reported; players still at 0 are left out of the
        /// stopped counts.
        /// </summary>
        public int Reached;
    }

    public static async Task<int> RunAsync(IEventStore store, string game, DateOnly from, DateOnly to, TextWriter outw)
    {
        Print(await ComputeAsync(store, game, from, to), outw);
        return 0;
    }

    /// <summary>Reads the reports that happened from the start of <paramref name="from"/> to the end of
    /// <paramref name="to"/> (UTC) and adds them up.</summary>
    public static async Task<PlayStats> ComputeAsync(IEventStore store, string game, DateOnly from, DateOnly to)
    {
        var players = new Dictionary<long, Player>();
        var firstClears = new SortedDictionary<int, int>();
        var clears = new SortedDictionary<int, int>();
        var questEntries = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var questClears = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var infiniteRounds = new List<int>();
        var earned = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var spent = new SortedDictionary<string, long>(StringComparer.Ordinal);
        // Holds sets of accounts rather than counts, so a tip reported twice by one player counts
        // once.
        var tips = new SortedDictionary<string, HashSet<long>>(StringComparer.Ordinal);
        int events = 0, attribution = 0;

        long fromMs = new DateTimeOffset(from.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
        // The midnight after the last day, so that day is covered in full: 1 May to 1 May spans
        // 86,400,000 ms.
        long toMs = new DateTimeOffset(to.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
        int dayCount = to.DayNumber - from.DayNumber + 1;
        // A reversed range gives a count of zero or less, and Math.Max keeps the array size from
        // going negative: 3 May to 1 May gives -1, hence no days.
        var dayReports = new int[Math.Max(0, dayCount)];
        var dayPlayers = new HashSet<long>?[dayReports.Length];
        await store.ReadEventsAsync(game, fromMs, toMs, e =>
        {
            events++;
            // An event 90,000,000 ms after the start gets index 1, the second day. An index
            // outside the array adds to the totals but to no day.
            long day = (e.AtMs - fromMs) / 86_400_000L;
            if (day >= 0 && day < dayReports.Length)
            {
                dayReports[day]++;
                (dayPlayers[day] ??= []).Add(e.AccountId);
            }
            if (!players.TryGetValue(e.AccountId, out var p)) players[e.AccountId] = p = new Player();
            // By now an attribution report has counted as an event, for its day and for its
            // player; the return ends this callback only, so its name is not matched below.
            if (e.Service == "attribution")
            {
                attribution++;
                return;
            }
            // Missing, malformed or overflowing numbers become 0, so a clear without a readable
            // stage is tallied under stage 0.
            int Number(string name) => e.Parameters.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            string Place() => e.Parameters.TryGetValue("place", out var v) ? v : "?";
            switch (e.Name)
            {
                case "StageEnter":
                    // Taking the maximum makes the result independent of the order in which events
                    // arrive.
                    p.Reached = Math.Max(p.Reached, Number("stage"));
                    break;
                case "Stage":
                    Count(firstClears, Number("stage"));
                    break;
                case "StageClear":
                    Count(clears, Number("stage"));
                    p.Reached = Math.Max(p.Reached, Number("stage"));
                    break;
                // Entries to infinite mode match no case and are not counted; its runs are counted
                // from the clears.
                case "QuestEnter" when Place() != "infinite":
                    Count(questEntries, Place());
                    break;
                // Must stand before the plain QuestClear case, which would take these too; here
                // the quest parameter is recorded as the run's rounds.
                case "QuestClear" when Place() == "infinite":
                    infiniteRounds.Add(Number("quest"));
                    break;
                case "QuestClear":
                    Count(questClears, Place());
                    break;
                case "Reward":
                    Add(earned, Place(), Number("gold"));
                    break;
                case "GoldSpend":
                    Add(spent, Place(), Number("gold"));
                    break;
                case "Tip" when e.Parameters.TryGetValue("tip", out var tip):
                    if (!tips.TryGetValue(tip, out var seen)) tips[tip] = seen = new HashSet<long>();
                    seen.Add(e.AccountId);
                    break;
            }
        });

        var stopped = new SortedDictionary<int, int>();
        foreach (var p in players.Values)
            if (p.Reached > 0) Count(stopped, p.Reached);
        // A stage gets a row if at least one tally has it: players stopped at 3 and first clears
        // of 1 and 2 give rows 1, 2 and 3, with 0 where a tally lacks the stage.
        var stages = stopped.Keys.Concat(firstClears.Keys).Concat(clears.Keys).Distinct().Order()
            .Select(s => new StageStats(s, stopped.GetValueOrDefault(s), firstClears.GetValueOrDefault(s), clears.GetValueOrDefault(s)))
            .ToList();
        // Quest rows follow QuestKinds, so a kind with no reports still shows zeros and a place
        // outside that list is dropped.
        return new PlayStats(game, from, to, events, players.Count, attribution, stages,
            [.. PlayStats.QuestKinds.Select(k => new QuestStats(k, questEntries.GetValueOrDefault(k), questClears.GetValueOrDefault(k)))],
            infiniteRounds,
            [.. tips.Select(t => new TipStats(t.Key, t.Value.Count))],
            [.. earned.Select(g => new GoldRoute(g.Key, g.Value))],
            [.. spent.Select(g => new GoldRoute(g.Key, g.Value))],
            [.. Enumerable.Range(0, dayReports.Length).Select(d => new DayStats(from.AddDays(d), dayPlayers[d]?.Count ?? 0, dayReports[d]))]);
    }

    /// <summary>The command's text; scripts read it, so it stays as it is.</summary>
    public static void Print(PlayStats stats, TextWriter outw)
    {
        static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        outw.WriteLine($"play reports of game {stats.Game}, {Day(stats.From)} to {Day(stats.To)} (UTC): {stats.Events} event(s) from {stats.Players} player(s), {stats.Attribution} attribution");
        if (stats.Events == 0) return;

        outw.WriteLine();
        outw.WriteLine("stages (players: how many got no further than this stage)");
        outw.WriteLine("   stage   players   first clears   clears");
        foreach (var s in stats.Stages)
            outw.WriteLine($"  {s.Stage,6}  {s.Stopped,8}  {s.FirstClears,13}  {s.Clears,7}");

        outw.WriteLine();
        outw.WriteLine("daily quests (entries / clears)");
        foreach (var q in stats.Quests)
            outw.WriteLine($"  {q.Kind,-8} {q.Entries,5} / {q.Clears}");

        outw.WriteLine();
        var runs = stats.InfiniteRuns;
        // Max and Average throw on an empty list, so having no runs needs its own line.
        if (runs.Count == 0) outw.WriteLine("infinite mode: no runs");
        else
            outw.WriteLine(string.Format(CultureInfo.InvariantCulture, "infinite mode: {0} run(s), rounds: {1} in all, best {2}, average {3:0.0}",
                runs.Count, runs.Sum(), runs.Max(), runs.Average()));

        outw.WriteLine();
        outw.WriteLine("first-time tips (players who were shown each: the rules they reached)");
        if (stats.Tips.Count == 0) outw.WriteLine("  none");
        foreach (var t in stats.Tips) outw.WriteLine($"  {t.Tip,-14} {t.Players,7}");

        outw.WriteLine();
        outw.WriteLine($"gold earned: {stats.Earned.Sum(g => g.Gold)}");
        foreach (var g in stats.Earned) outw.WriteLine($"  {g.Route,-14} {g.Gold,9}");
        outw.WriteLine($"gold spent: {stats.Spent.Sum(g => g.Gold)}");
        foreach (var g in stats.Spent) outw.WriteLine($"  {g.Route,-14} {g.Gold,9}");
    }

    /// <summary>
    /// A key not seen before starts at 1, so callers need not prepare the map.
    /// </summary>
    static void Count<TKey>(IDictionary<TKey, int> map, TKey key) => map[key] = map.TryGetValue(key, out var n) ? n + 1 : 1;

    static void Add(IDictionary<string, long> map, string key, long value) => map[key] = map.TryGetValue(key, out var n) ? n + value : value;
}
