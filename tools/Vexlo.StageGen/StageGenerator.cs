using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>Makes the rows of a table: the opening hundred in order, the rest on a few threads.</summary>
internal static class StageGenerator
{
    public static MadeRow[] Make(int rows, ulong seed, int threads)
    {
        var made = new MadeRow[rows];
        // The opening rows are small and each one's grade limit comes from the ten before it.
        var solver = new PourSolver();
        int opening = Math.Min(rows, CurveRules.OPENING);
        for (int i = 0; i < opening; i++)
        {
            int stage = i + 1;
            int limit = stage == 1 ? 10 : Enumerable.Range(Math.Max(0, i - 10), i - Math.Max(0, i - 10)).Max(k => made[k].Stats.Grade) + 1;
            made[i] = StageMaker.Make(stage, seed, solver, limit);
        }
        Parallel.For(opening, rows, new ParallelOptions { MaxDegreeOfParallelism = threads }, () => new PourSolver(), (i, _, s) =>
        {
            made[i] = StageMaker.Make(i + 1, seed, s);
            return s;
        }, _ => { });
        return made;
    }
}
