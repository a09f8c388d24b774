using System.Globalization;
using System.Text;
using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>
/// A player with a short look-ahead, to check the depth measure against play. It looks two pours
/// ahead, takes the pour that leaves the fewest loose runs, never returns to a position it has seen,
/// and when no new pour is left it takes back its last pour (an undo) and tries the next best one.
/// Ties are broken by a seeded generator, so a stage is always played the same way.
/// </summary>
internal static class WeakPlayer
{
    public const int LOOK_AHEAD = 2;

    /// <summary>Pours (forward and back) after which the player gives up; its undos then count as they stand.</summary>
    public const int MAX_POURS = 4000;

    public readonly record struct Play(bool Won, int Pours, int Undos);

    public static Play Solve(Board start, ulong seed)
    {
        var rng = new Pcg32(seed);
        var seen = new HashSet<string>(StringComparer.Ordinal) { StageDepth.Key(start) };
        // each level: the position and the pours still to try from it, best first
        var stack = new List<(Board Board, Queue<Board> Next)> { (start, Ranked(start, seen, rng)) };
        int pours = 0, undos = 0;
        while (pours < MAX_POURS)
        {
            var (board, next) = stack[^1];
            if (board.IsSolved)
                return new Play(true, pours, undos);
            Board? child = null;
            while (next.Count > 0)
            {
                var c = next.Dequeue();
                if (seen.Add(StageDepth.Key(c)))
                {
                    child = c;
                    break;
                }
            }
            if (child is null)
            {
                if (stack.Count == 1)
                    return new Play(false, pours, undos);
                stack.RemoveAt(stack.Count - 1);
                undos++;
                pours++;
                continue;
            }
            stack.Add((child, Ranked(child, seen, rng)));
            pours++;
        }
        return new Play(false, pours, undos);
    }

    /// <summary>The unseen positions one pour away, best first by what the look-ahead shows.</summary>
    static Queue<Board> Ranked(Board board, HashSet<string> seen, Pcg32 rng)
    {
        var scored = new List<(double Score, uint Tie, Board Child)>();
        foreach (var child in Moves(board))
        {
            if (seen.Contains(StageDepth.Key(child)))
                continue;
            scored.Add((Best(child, LOOK_AHEAD - 1), rng.NextUInt(), child));
        }
        return new Queue<Board>(scored.OrderBy(s => s.Score).ThenBy(s => s.Tie).Select(s => s.Child));
    }

    static double Best(Board board, int depth)
    {
        if (board.IsSolved)
            return double.NegativeInfinity;
        double best = Loose(board);
        if (depth == 0)
            return best;
        foreach (var child in Moves(board))
            best = Math.Min(best, Best(child, depth - 1));
        return best;
    }

    static IEnumerable<Board> Moves(Board board)
    {
        for (int i = 0; i < board.Tubes.Count; i++)
        {
            bool whole = board.Tubes[i].TopRun == board.Tubes[i].Count;
            bool triedEmpty = false;
            for (int j = 0; j < board.Tubes.Count; j++)
            {
                if (!board.CanPour(i, j))
                    continue;
                if (board.Tubes[j].IsEmpty)
                {
                    if (whole || triedEmpty)
                        continue;
                    triedEmpty = true;
                }
                yield return board.Apply(new Pour(i, j))!;
            }
        }
    }

    /// <summary>Runs of colour beyond one per filled tube, plus one for every tube that holds two colours.</summary>
    static int Loose(Board board)
    {
        int loose = 0;
        foreach (var t in board.Tubes)
        {
            if (t.IsEmpty)
                continue;
            int runs = 1;
            for (int k = 1; k < t.Count; k++)
            {
                if (t.Layers[k] != t.Layers[k - 1])
                    runs++;
            }
            loose += runs - 1 + (runs > 1 ? 1 : 0);
        }
        return loose;
    }

    /// <summary>
    /// Plays a spread sample of the table's stages and reports, by depth fifth, how many undos the
    /// player needed, with the rank correlation of undos against depth and against solution length.
    /// </summary>
    public static string Evidence(string tableText, int sample, int threads)
    {
        var table = StageTable.Parse(tableText);
        int count = table.Count;
        var stages = Enumerable.Range(0, Math.Min(sample, count - 1)).Select(k => 2 + (int)((long)k * (count - 2) / Math.Max(1, sample - 1))).Distinct().ToArray();
        var results = new (int Stage, double Depth, int Length, Play Play)[stages.Length];
        Parallel.For(0, stages.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, () => new PourSolver(), (i, _, solver) =>
        {
            var row = table[stages[i]];
            var board = Board.FromStage(row);
            var r = solver.Solve(board, StageMaker.SearchOptions);
            if (r.Status == SolveStatus.Unknown)
                r = solver.Solve(board, StageMaker.FallbackOptions);
            var depth = StageDepth.Measure(board, r.Pours, row.hiddenLevel, solver);
            results[i] = (stages[i], depth.Value, r.Pours.Count, Solve(board, (ulong)stages[i]));
            return solver;
        }, _ => { });

        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"{results.Length} stages, every {Math.Max(1, (count - 2) / Math.Max(1, sample - 1))}th; look-ahead {LOOK_AHEAD} pours; give-up after {MAX_POURS} pours\n\n");
        sb.Append("| depth fifth | depth range | stages | mean undos | median undos | gave up |\n|---|---|---|---|---|---|\n");
        var ordered = results.OrderBy(r => r.Depth).ToArray();
        for (int q = 0; q < 5; q++)
        {
            var part = ordered.Skip(q * ordered.Length / 5).Take((q + 1) * ordered.Length / 5 - q * ordered.Length / 5).ToArray();
            if (part.Length == 0)
                continue;
            sb.Append(inv, $"| {q + 1} | {part[0].Depth:F1} to {part[^1].Depth:F1} | {part.Length} | {part.Average(p => p.Play.Undos):F1} | {CurveRules.Median(part.Select(p => (double)p.Play.Undos)):F0} | {part.Count(p => !p.Play.Won)} |\n");
        }
        double byDepth = Spearman(results.Select(r => r.Depth).ToArray(), results.Select(r => (double)r.Play.Undos).ToArray());
        double byLength = Spearman(results.Select(r => (double)r.Length).ToArray(), results.Select(r => (double)r.Play.Undos).ToArray());
        sb.Append(inv, $"\nrank correlation of undos with depth {byDepth:F2}, with solution length {byLength:F2}\n");
        return sb.ToString();
    }

    static double Spearman(double[] a, double[] b)
    {
        double[] ra = Ranks(a), rb = Ranks(b);
        double ma = ra.Average(), mb = rb.Average();
        double cov = 0, va = 0, vb = 0;
        for (int i = 0; i < ra.Length; i++)
        {
            cov += (ra[i] - ma) * (rb[i] - mb);
            va += (ra[i] - ma) * (ra[i] - ma);
            vb += (rb[i] - mb) * (rb[i] - mb);
        }
        return va == 0 || vb == 0 ? 0 : cov / Math.Sqrt(va * vb);
    }

    /// <summary>Ranks from 1, ties sharing their mean rank.</summary>
    static double[] Ranks(double[] v)
    {
        var order = Enumerable.Range(0, v.Length).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Length];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]])
                j++;
            for (int k = i; k <= j; k++)
                ranks[order[k]] = (i + j) / 2.0 + 1;
            i = j + 1;
        }
        return ranks;
    }
}
