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
        public int Reached;
    }

    public static async Task<int> RunAsync(IEventStore store, string game, DateOnly from, DateOnly to, TextWriter outw)
    {
        var players = new Dictionary<long, Player>();
        var firstClears = new SortedDictionary<int, int>();
        var clears = new SortedDictionary<int, int>();
        var questEntries = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var questClears = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var infiniteRounds = new List<int>();
        var earned = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var spent = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var tips = new SortedDictionary<string, HashSet<long>>(StringComparer.Ordinal);
        int events = 0, attribution = 0;

        long fromMs = new DateTimeOffset(from.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
        long toMs = new DateTimeOffset(to.AddDays(1).ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
        await store.ReadEventsAsync(game, fromMs, toMs, e =>
        {
            events++;
            if (!players.TryGetValue(e.AccountId, out var p)) players[e.AccountId] = p = new Player();
            if (e.Service == "attribution")
            {
                attribution++;
                return;
            }
            int Number(string name) => e.Parameters.TryGetValue(name, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            string Place() => e.Parameters.TryGetValue("place", out var v) ? v : "?";
            switch (e.Name)
            {
                case "StageEnter":
                    p.Reached = Math.Max(p.Reached, Number("stage"));
                    break;
                case "Stage":
                    Count(firstClears, Number("stage"));
                    break;
                case "StageClear":
                    Count(clears, Number("stage"));
                    p.Reached = Math.Max(p.Reached, Number("stage"));
                    break;
                case "QuestEnter" when Place() != "infinite":
                    Count(questEntries, Place());
                    break;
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

        static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        outw.WriteLine($"play reports of game {game}, {Day(from)} to {Day(to)} (UTC): {events} event(s) from {players.Count} player(s), {attribution} attribution");
        if (events == 0) return 0;

        var stopped = new SortedDictionary<int, int>();
        foreach (var p in players.Values)
            if (p.Reached > 0) Count(stopped, p.Reached);
        var stages = stopped.Keys.Concat(firstClears.Keys).Concat(clears.Keys).Distinct().Order().ToList();
        outw.WriteLine();
        outw.WriteLine("stages (players: how many got no further than this stage)");
        outw.WriteLine("   stage   players   first clears   clears");
        foreach (var s in stages)
            outw.WriteLine($"  {s,6}  {stopped.GetValueOrDefault(s),8}  {firstClears.GetValueOrDefault(s),13}  {clears.GetValueOrDefault(s),7}");

        outw.WriteLine();
        outw.WriteLine("daily quests (entries / clears)");
        foreach (var kind in new[] { "hidden", "time", "move" })
            outw.WriteLine($"  {kind,-8} {questEntries.GetValueOrDefault(kind),5} / {questClears.GetValueOrDefault(kind)}");

        outw.WriteLine();
        if (infiniteRounds.Count == 0) outw.WriteLine("infinite mode: no runs");
        else
            outw.WriteLine(string.Format(CultureInfo.InvariantCulture, "infinite mode: {0} run(s), rounds: {1} in all, best {2}, average {3:0.0}",
                infiniteRounds.Count, infiniteRounds.Sum(), infiniteRounds.Max(), infiniteRounds.Average()));

        outw.WriteLine();
        outw.WriteLine("first-time tips (players who were shown each: the rules they reached)");
        if (tips.Count == 0) outw.WriteLine("  none");
        foreach (var (tip, seen) in tips) outw.WriteLine($"  {tip,-14} {seen.Count,7}");

        outw.WriteLine();
        outw.WriteLine($"gold earned: {earned.Values.Sum()}");
        foreach (var (route, gold) in earned) outw.WriteLine($"  {route,-14} {gold,9}");
        outw.WriteLine($"gold spent: {spent.Values.Sum()}");
        foreach (var (route, gold) in spent) outw.WriteLine($"  {route,-14} {gold,9}");
        return 0;
    }

    static void Count<TKey>(IDictionary<TKey, int> map, TKey key) => map[key] = map.TryGetValue(key, out var n) ? n + 1 : 1;

    static void Add(IDictionary<string, long> map, string key, long value) => map[key] = map.TryGetValue(key, out var n) ? n + value : value;
}
