using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>Checks a stage table as the game will read it: every key present, every row winnable.</summary>
internal static class StageProof
{
    public sealed record Outcome(int Rows, IReadOnlyList<string> Faults, long StatesExplored, IReadOnlyList<CurvePoint> Curve)
    {
        public bool Ok => Faults.Count == 0;
    }

    /// <summary>
    /// Proves every row and measures its depth again; the curve of those depths must keep the rules of
    /// <see cref="CurveRules"/>. With <paramref name="statsText"/> the side file must agree row by row.
    /// </summary>
    public static Outcome Check(string tableText, int expectedRows, string? statsText = null, int threads = 4)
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
        var curve = new CurvePoint[rows.Length];
        Parallel.For(0, rows.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, () => new PourSolver(), (i, _, solver) =>
        {
            rowFaults[i] = CheckRow(rows[i], solver, out explored[i], out var depth);
            curve[i] = new CurvePoint(rows[i].stageNumber, StageMaker.GradeOf(depth), depth.Value);
            return solver;
        }, _ => { });
        faults.AddRange(rowFaults.Where(f => f is not null)!);
        if (faults.Count == 0)
            faults.AddRange(CurveRules.Faults(curve));
        if (statsText is not null)
            faults.AddRange(SideFileFaults(statsText, curve));

        // Only tube 0 can be lifted in the tutorial, so its one pour must be tube 0 into tube 1.
        if (table.TryGetValue(1, out var first)
            && (first.colorAlphabet.Length == 0 || Board.Tutorial(first).Apply(new Pour(0, 1)) is not { IsSolved: true }))
        {
            faults.Add("stage 1: the tutorial board is not won by pouring tube 0 into tube 1");
        }
        return new Outcome(table.Count, faults, explored.Sum(), curve);
    }

    /// <summary>The side file must name every row once, with the grade and depth measured again here.</summary>
    static IEnumerable<string> SideFileFaults(string statsText, IReadOnlyList<CurvePoint> curve)
    {
        var lines = statsText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length == 0 || lines[0] != StageFiles.STATS_HEADER)
        {
            yield return "side file: header is not " + StageFiles.STATS_HEADER;
            yield break;
        }
        var byStage = curve.ToDictionary(p => p.Stage);
        int rows = 0;
        foreach (string line in lines.Skip(1))
        {
            var f = line.Split(',');
            rows++;
            if (f.Length != StageFiles.STATS_HEADER.Count(c => c == ',') + 1
                || !int.TryParse(f[0], System.Globalization.CultureInfo.InvariantCulture, out int stage)
                || !byStage.TryGetValue(stage, out var p))
            {
                yield return $"side file: bad line \"{line}\"";
                continue;
            }
            string depth = p.Depth.ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
            if (f[8] != p.Grade.ToString(System.Globalization.CultureInfo.InvariantCulture) || f[^1] != depth)
                yield return $"side file: stage {stage} says grade {f[8]} depth {f[^1]}, measured {p.Grade} and {depth}";
        }
        if (rows != curve.Count)
            yield return $"side file: {rows} rows for {curve.Count} stages";
    }

    /// <summary>The fault of one row, or null when it is sound and its solution replays to a win.</summary>
    public static string? CheckRow(StageData row, PourSolver solver, out long explored) =>
        CheckRow(row, solver, out explored, out _);

    /// <summary>As <see cref="CheckRow(StageData, PourSolver, out long)"/>, measuring the depth of a sound row too.</summary>
    public static string? CheckRow(StageData row, PourSolver solver, out long explored, out Depth depth)
    {
        explored = 0;
        depth = default;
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
        depth = StageDepth.Measure(board, result.Pours, row.hiddenLevel, solver);
        return null;
    }
}

internal readonly record struct CurvePoint(int Stage, int Grade, double Depth);

/// <summary>
/// What the curve of a table must look like: every full thousand stages deeper on average than the
/// thousand before, and no stage of the first hundred more than one grade above the hardest of the
/// ten before it.
/// </summary>
internal static class CurveRules
{
    public const int BLOCK = 1000;
    public const int OPENING = 100;

    public static IEnumerable<string> Faults(IReadOnlyList<CurvePoint> curve)
    {
        var points = curve.OrderBy(p => p.Stage).ToArray();
        var means = BlockMeans(points);
        for (int b = 1; b < means.Count; b++)
        {
            if (means[b] <= means[b - 1])
                yield return $"curve: stages {b * BLOCK + 1} to {(b + 1) * BLOCK} average depth {means[b]:F2}, not above the {means[b - 1]:F2} of the thousand before";
        }
        var grade = points.ToDictionary(p => p.Stage, p => p.Grade);
        for (int n = 2; n <= OPENING; n++)
        {
            if (!grade.TryGetValue(n, out int g))
                continue;
            int before = Enumerable.Range(Math.Max(1, n - 10), n - Math.Max(1, n - 10))
                .Select(k => grade.GetValueOrDefault(k)).DefaultIfEmpty(0).Max();
            if (g > before + 1)
                yield return $"curve: stage {n} is grade {g}, more than one above the grade {before} of the ten before it";
        }
    }

    /// <summary>Mean depth of each full thousand stages, in order.</summary>
    public static List<double> BlockMeans(IReadOnlyList<CurvePoint> sorted) =>
        sorted.GroupBy(p => (p.Stage - 1) / BLOCK)
            .Where(g => g.Count() == BLOCK)
            .OrderBy(g => g.Key)
            .Select(g => g.Average(p => p.Depth))
            .ToList();

    public static List<double> BlockMedians(IReadOnlyList<CurvePoint> sorted, Func<CurvePoint, double> value) =>
        sorted.GroupBy(p => (p.Stage - 1) / BLOCK)
            .OrderBy(g => g.Key)
            .Select(g => Median(g.Select(value)))
            .ToList();

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
