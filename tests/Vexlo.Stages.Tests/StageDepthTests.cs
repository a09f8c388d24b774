/*
 * Compares the choices and traps counted by StageDepth.Measure with a brute-force count, feeds
 * made-up curves to CurveRules and an altered table to StageProof, and runs WeakPlayer on
 * hand-written and generated boards. Winnable is the independent judge of the trap test: it
 * searches every position reachable from a board. Both the search and the walk identify positions
 * by StageDepth.Key, so two boards with one key count as one. The seeds are fixed, which makes
 * each run see the same boards.
 */
using Vexlo.StageGen;
using Vexlo.Stages;

namespace Vexlo.Stages.Tests;

public class StageDepthTests
{
    /// <summary>Breadth-first over the plain rules: can any position reached from here be won?</summary>
    static bool Winnable(Board start)
    {
        // Positions are marked when queued, not when taken out, so one reached by several orders
        // of pours enters the queue once and the search ends.
        var seen = new HashSet<string> { StageDepth.Key(start) };
        var todo = new Queue<Board>([start]);
        while (todo.Count > 0)
        {
            var b = todo.Dequeue();
            if (b.IsSolved)
                return true;
            for (int i = 0; i < b.Tubes.Count; i++)
            {
                for (int j = 0; j < b.Tubes.Count; j++)
                {
                    // Apply gives null for a pour it refuses, and Add is false for a known key;
                    // Add runs only on a real position.
                    if (b.Apply(new Pour(i, j)) is { } next && seen.Add(StageDepth.Key(next)))
                        todo.Enqueue(next);
                }
            }
        }
        return false;
    }

    [Fact]
    public void Traps_are_the_pours_off_the_solution_that_plain_search_proves_dead()
    {
        var rng = new Pcg32(17);
        var solver = new PourSolver();
        int trapsSeen = 0;
        for (int k = 0; k < 40; k++)
        {
            // Three or four colours, one or two empty tubes, four layers and nothing hidden. The
            // board below must use the same floor of 4, and its size keeps a full search of every
            // child affordable.
            var shape = new StageShape(3 + rng.Next(2), 1 + rng.Next(2), 4, 0);
            string deal = StageMaker.DealFor(shape, rng);
            var board = Board.FromStage(new StageData { floor = 4, emptyCylinder = shape.Empty, colorAlphabet = deal });
            var result = solver.Solve(board, SolverOptions.Shortest);
            // A deal without a solution has no path to walk, so it adds nothing to the sample.
            if (!result.Solved)
                continue;

            var depth = StageDepth.Measure(board, result.Pours, 0, solver);

            // the same walk, judged by plain search
            var path = new HashSet<string> { StageDepth.Key(board) };
            var b = board;
            int dead = 0, choices = 0;
            foreach (var p in result.Pours)
            {
                var next = b.Apply(p)!;
                path.Add(StageDepth.Key(next));
                var children = new Dictionary<string, Board>();
                for (int i = 0; i < b.Tubes.Count; i++)
                {
                    for (int j = 0; j < b.Tubes.Count; j++)
                    {
                        // Pouring a tube of a single run into an empty tube only swaps the two, as
                        // all tubes here hold four layers, so it is no choice. TryAdd then keeps
                        // one child per key: two pours that lead to the same key count once.
                        if (b.Apply(new Pour(i, j)) is { } c && !(b.Tubes[j].IsEmpty && b.Tubes[i].TopRun == b.Tubes[i].Count))
                            children.TryAdd(StageDepth.Key(c), c);
                    }
                }
                foreach (var (key, c) in children)
                {
                    // The path holds the positions walked so far and the solution's next one, so
                    // neither a step back nor the solving pour counts as a choice. A position the
                    // solution reaches only later still does.
                    if (path.Contains(key))
                        continue;
                    choices++;
                    if (!Winnable(c))
                        dead++;
                }
                b = next;
            }
            Assert.Equal((choices, dead), (depth.Choices, depth.Traps));
            trapsSeen += dead;
        }
        // Without this floor the comparison could pass on boards that have hardly any traps.
        Assert.True(trapsSeen > 10, $"only {trapsSeen} traps in the sample: it tests too little");
    }

    [Theory]
    // a spike in the opening: stage 15 two grades above stages 5 to 14
    [InlineData("spike", "stage 15 is grade 5")]
    // a thousand no deeper than the one before
    [InlineData("flat", "stages 2001 to 3000")]
    [InlineData("good", null)]
    public void The_curve_rules_refuse_spikes_and_flat_thousands(string curve, string? fault)
    {
        // Integer division gives grade 1 for stages 1 to 19, 2 for 20 to 39 and so on up to 6 from
        // stage 100. Depth climbs by 0.01 a stage, from 10.01 to 40.
        var points = Enumerable.Range(1, 3000).Select(n => new CurvePoint(n, n <= 100 ? 1 + n / 20 : 6, 10 + n / 100.0)).ToList();
        // Index 14 is stage 15, whose grade goes from 1 + 15 / 20 = 1 to 5 while its neighbours
        // stay at 1.
        if (curve == "spike")
            points[14] = points[14] with { Grade = 5 };
        if (curve == "flat")
        {
            // Stages 1001 to 2000 run from depth 20.01 to 30, so a constant 20 lies below all of
            // them.
            for (int n = 2001; n <= 3000; n++)
                points[n - 1] = points[n - 1] with { Depth = 20 };
        }

        var faults = CurveRules.Faults(points).ToList();

        if (fault is null)
            Assert.Empty(faults);
        else
            Assert.Contains(faults, f => f.Contains(fault));
    }

    [Fact]
    public void The_proof_refuses_a_table_with_a_spike_and_a_side_file_that_disagrees()
    {
        var solver = new PourSolver();
        var made = Enumerable.Range(1, 30).Select(n => StageMaker.Make(n, 1, solver)).ToList();
        string good = StageFiles.Table(made.Select(m => m.Row));
        string stats = StageFiles.Stats(made.Select(m => m.Stats));
        // The untouched table must pass first, so that the faults found later come from the
        // swapped row alone.
        Assert.True(StageProof.Check(good, 30, stats).Ok);

        // stage 12 takes the layers of a late, hard board
        var hard = StageMaker.Make(3000, 1, solver).Row;
        var spiked = made.Select(m => m.Row).ToList();
        // Index 11 is stage 12. A new row is built because the hard one carries stage number 3000,
        // and the key has to stay 12 for the swap to go unnoticed as a missing stage.
        spiked[11] = new StageData
        {
            stageNumber = 12, hiddenLevel = hard.hiddenLevel, emptyCylinder = hard.emptyCylinder, floor = hard.floor,
            colorAlphabet = hard.colorAlphabet, moveModeCount = hard.moveModeCount, TimeModeSec = hard.TimeModeSec,
        };
        // The side file still describes the old stage 12, so one swap has to raise both a curve
        // fault and a mismatch.
        var outcome = StageProof.Check(StageFiles.Table(spiked), 30, stats);

        Assert.Contains(outcome.Faults, f => f.StartsWith("curve: stage 12 is grade", StringComparison.Ordinal));
        Assert.Contains(outcome.Faults, f => f.StartsWith("side file: stage 12 says", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ab ba _ _", 2)]
    [InlineData("aabc bbac ccab _ _", 4)]
    [InlineData("abca bcab cabc _ _", 4)]
    [InlineData("aabbb bbaaa _", 5)]
    public void The_weak_player_wins_winnable_boards_with_legal_pours(string layout, int floor)
    {
        var board = Boards.Parse(layout, floor);

        var play = WeakPlayer.Solve(board, 3);

        Assert.True(play.Won);
        // None of these boards starts won, so a win takes at least one pour.
        Assert.True(play.Pours >= 1 && play.Undos <= play.Pours);
    }

    [Fact]
    public void The_weak_player_needs_more_undos_on_deep_stages_than_on_shallow_ones()
    {
        var solver = new PourSolver();
        // Stages 200, 237, 274 and so on up to 1051 give 24 rows.
        var rows = Enumerable.Range(0, 24).Select(k => StageMaker.Make(200 + 37 * k, 1, solver)).ToList();
        var byDepth = rows.OrderBy(r => r.Stats.Depth.Value).ToList();
        double Undos(IEnumerable<MadeRow> part) => part.Average(r => WeakPlayer.Solve(Board.FromStage(r.Row), (ulong)r.Row.stageNumber).Undos);

        // Compares the averages of the 8 shallowest and 8 deepest rows and leaves out the middle
        // 8, since single boards vary too much to be ranked one by one.
        double shallow = Undos(byDepth.Take(8)), deep = Undos(byDepth.TakeLast(8));

        Assert.True(deep > shallow, $"{deep:F1} undos on the deepest third, {shallow:F1} on the shallowest");
    }
}
