using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>Checks a stage table as the game will read it: every key present, every row winnable.</summary>
internal static class StageProof
{
    public sealed record Outcome(int Rows, IReadOnlyList<string> Faults, long StatesExplored)
    {
        public bool Ok => Faults.Count == 0;
    }

    public static Outcome Check(string tableText, int expectedRows)
    {
        var table = StageTable.Parse(tableText);
        var faults = new List<string>();
        if (table.Count != expectedRows)
            faults.Add($"{table.Count} rows read, {expectedRows} expected");
        for (int key = 1; key <= expectedRows; key++)
        {
            if (!table.ContainsKey(key))
                faults.Add($"key {key} missing");
        }
        // Stage numbers past the table land on keys 10000 to 19999: all of them must be rows.
        if (expectedRows >= 19_999)
        {
            for (int key = 10_000; key < 20_000; key++)
            {
                if (!table.ContainsKey(StageTable.StageKey(key + 10_000, table.Count)))
                    faults.Add($"endless key {key} missing");
            }
        }

        var rows = table.Values.OrderBy(r => r.stageNumber).ToArray();
        var rowFaults = new string?[rows.Length];
        var explored = new long[rows.Length];
        Parallel.For(0, rows.Length, () => new PourSolver(), (i, _, solver) =>
        {
            rowFaults[i] = CheckRow(rows[i], solver, out explored[i]);
            return solver;
        }, _ => { });
        faults.AddRange(rowFaults.Where(f => f is not null)!);

        // Only tube 0 can be lifted in the tutorial, so its one pour must be tube 0 into tube 1.
        if (table.TryGetValue(1, out var first)
            && (first.colorAlphabet.Length == 0 || Board.Tutorial(first).Apply(new Pour(0, 1)) is not { IsSolved: true }))
        {
            faults.Add("stage 1: the tutorial board is not won by pouring tube 0 into tube 1");
        }
        return new Outcome(table.Count, faults, explored.Sum());
    }

    /// <summary>The fault of one row, or null when it is sound and its solution replays to a win.</summary>
    public static string? CheckRow(StageData row, PourSolver solver, out long explored)
    {
        explored = 0;
        int f = row.floor;
        string where = $"stage {row.stageNumber}";
        if (f is not (4 or 5))
            return $"{where}: floor {f}";
        string a = row.colorAlphabet;
        if (a.Length == 0 || a.Length % f != 0)
            return $"{where}: {a.Length} letters for floor {f}";
        var counts = a.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        if (counts.Keys.Any(c => !StageMaker.COLOUR_LETTERS.Contains(c)))
            return $"{where}: letter outside a to l";
        if (counts.Values.Any(n => n != f))
            return $"{where}: a colour does not fill exactly one tube";
        int tubes = a.Length / f + row.emptyCylinder;
        if (row.emptyCylinder < 1 || tubes > StageCurve.MAX_BOARD_TUBES)
            return $"{where}: {tubes} tubes with {row.emptyCylinder} empty";
        if (row.hiddenLevel < 0 || row.hiddenLevel >= f)
            return $"{where}: hiddenLevel {row.hiddenLevel}";
        var board = Board.FromStage(row);
        for (int t = 0; t < board.Tubes.Count; t++)
        {
            if (board.IsComplete(t))
                return $"{where}: tube {t} starts complete";
        }

        var result = solver.Solve(board, StageMaker.SearchOptions);
        if (result.Status == SolveStatus.Unknown)
            result = solver.Solve(board, StageMaker.FallbackOptions);
        explored = result.StatesExplored;
        if (!result.Solved)
            return $"{where}: {result.Status}";
        if (board.Play(result.Pours) is not { IsSolved: true })
            return $"{where}: the solver's pours do not replay to a win";
        if (row.moveModeCount < result.Pours.Count)
            return $"{where}: move limit {row.moveModeCount} below the {result.Pours.Count} pours needed";
        if (row.TimeModeSec <= 0)
            return $"{where}: no time limit";
        return null;
    }
}
