namespace Vexlo.Server.Operator;

/// <summary>
/// What the play reports of a date range (UTC days, both included) add up to: the `stats` command prints it and
/// the console's journey page draws it. Events and players count every report, attribution ones included.
/// </summary>
public sealed record PlayStats(
    string Game,
    DateOnly From,
    DateOnly To,
    int Events,
    int Players,
    int Attribution,
    IReadOnlyList<StageStats> Stages,
    IReadOnlyList<QuestStats> Quests,
    IReadOnlyList<int> InfiniteRuns,
    IReadOnlyList<TipStats> Tips,
    IReadOnlyList<GoldRoute> Earned,
    IReadOnlyList<GoldRoute> Spent,
    IReadOnlyList<DayStats> Days)
{
    /// <summary>The kinds of daily quest, in the order they are shown.</summary>
    public static readonly IReadOnlyList<string> QuestKinds = ["hidden", "time", "move"];

    /// <summary>How many infinite runs reached each number of rounds, from none to the best.</summary>
    public IReadOnlyList<int> RunsByRounds
    {
        get
        {
            if (InfiniteRuns.Count == 0) return [];
            var runs = new int[Math.Max(0, InfiniteRuns.Max()) + 1];
            foreach (int rounds in InfiniteRuns)
                if (rounds >= 0) runs[rounds]++;
            return runs;
        }
    }
}

/// <summary>One stage: the players who got no further than it, its first clears and all its clears.</summary>
public readonly record struct StageStats(int Stage, int Stopped, int FirstClears, int Clears);

/// <summary>One kind of daily quest: how often it was entered and cleared.</summary>
public readonly record struct QuestStats(string Kind, int Entries, int Clears);

/// <summary>A first-time tip and how many players were shown it.</summary>
public readonly record struct TipStats(string Tip, int Players);

public readonly record struct GoldRoute(string Route, long Gold);

/// <summary>One UTC day: the players who sent a report that happened on it, and those reports.</summary>
public readonly record struct DayStats(DateOnly Day, int Players, int Reports);
