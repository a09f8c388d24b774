using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>
/// How hard a deal is for a person, measured along its shortest solution. At every position on the
/// way the distinct legal pours are the choices; a choice from which no win is left (without undo or
/// the extra tube) is a trap. Besides the traps: where the first one lies, how much room a trap leaves
/// to wander before it shows, and how many colours lie spread over two or more tubes at once.
/// </summary>
internal readonly record struct Depth(int Choices, int Traps, int FirstTrap, int TrapRoom, int Juggle, int Score)
{
    /// <summary>The score in tenths, as the side file keeps it.</summary>
    public double Value => Score / 10.0;
}

internal static class StageDepth
{
    /// <summary>
    /// Positions a dead-end proof may visit. A trap whose dead region is larger than this is not
    /// proven and not counted, so the measure never overstates the traps.
    /// </summary>
    public const int TRAP_BUDGET = 6_000;

    static readonly SolverOptions TrapOptions = new() { HeuristicWeight = 3, MaxStates = TRAP_BUDGET };

    public static Depth Measure(Board start, IReadOnlyList<Pour> solution, int hiddenLevel, PourSolver solver)
    {
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        int choices = 0, traps = 0, firstTrap = 0, room = 0, juggle = 0;
        double trapWeight = 0;
        var board = start;
        var path = new HashSet<string>(StringComparer.Ordinal) { Key(start) };
        for (int step = 0; step < solution.Count; step++)
        {
            juggle = Math.Max(juggle, Spread(board));
            var next = board.Apply(solution[step])!;
            path.Add(Key(next));
            int here = 0;
            foreach (var child in Children(board))
            {
                string key = Key(child);
                if (path.Contains(key))
                    continue;
                choices++;
                if (!seen.TryGetValue(key, out int dead))
                {
                    var r = solver.Solve(child, TrapOptions);
                    dead = r.Status == SolveStatus.Unsolvable ? Math.Max(1, r.StatesExplored) : 0;
                    seen[key] = dead;
                }
                if (dead == 0)
                    continue;
                traps++;
                here++;
                room = Math.Max(room, dead);
                // A trap that takes a while to show weighs more than one that stops the board at once.
                trapWeight += 1 + 0.35 * Math.Log2(dead);
            }
            if (here > 0 && firstTrap == 0)
                firstTrap = step + 1;
            board = next;
        }

        int colours = start.Colours().Count;
        int layers = colours * start.LayersPerColour;
        double covered = hiddenLevel > 0 ? (start.LayersPerColour - hiddenLevel) * (layers / start.LayersPerColour) / (double)layers : 0;
        int spares = start.Tubes.Count(t => t.IsEmpty);
        // Pours needed, traps met on the way, colours juggled and the covered share; an early trap
        // catches a player who has not yet seen the board.
        double score = 0.45 * solution.Count
            + 1.6 * trapWeight
            + 1.2 * juggle
            + 18 * covered
            + (spares == 1 ? 6 : 0)
            + (firstTrap is > 0 and <= 3 ? 2 : 0);
        return new Depth(choices, traps, firstTrap, room, juggle, (int)Math.Round(score * 10));
    }

    /// <summary>Distinct positions one legal pour away (pours into equal empty tubes are one choice).</summary>
    static IEnumerable<Board> Children(Board board)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < board.Tubes.Count; i++)
        {
            for (int j = 0; j < board.Tubes.Count; j++)
            {
                if (!board.CanPour(i, j))
                    continue;
                // a one-colour tube moved whole into an empty one changes nothing
                if (board.Tubes[j].IsEmpty && board.Tubes[i].TopRun == board.Tubes[i].Count)
                    continue;
                var child = board.Apply(new Pour(i, j))!;
                if (keys.Add(Key(child)))
                    yield return child;
            }
        }
    }

    /// <summary>Colours whose layers lie in two or more tubes.</summary>
    public static int Spread(Board board)
    {
        var tubesOf = new Dictionary<char, int>();
        foreach (var t in board.Tubes)
        {
            foreach (char c in t.Layers.Distinct())
                tubesOf[c] = tubesOf.GetValueOrDefault(c) + 1;
        }
        return tubesOf.Values.Count(n => n > 1);
    }

    /// <summary>Tube order does not matter to the rules: the sorted tube contents name a position.</summary>
    public static string Key(Board board) =>
        string.Join('|', board.Tubes.Select(t => t.Layers).Order(StringComparer.Ordinal));
}
