using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>What the solver and the depth measure found for a row, kept in the side file.</summary>
internal readonly record struct RowStats(int Stage, int Colours, int Tubes, int Floor, int HiddenLevel,
    int Empty, int SolutionLength, int StatesExplored, int Grade, Depth Depth);

internal readonly record struct MadeRow(StageData Row, RowStats Stats);

/// <summary>Deals, solves, measures and picks the layers of one stage row.</summary>
internal static class StageMaker
{
    public const string COLOUR_LETTERS = "abcdefghijkl";

    /// <summary>Solvable deals tried per row at most; dealing stops early once one lands near the target.</summary>
    public const int CANDIDATES = 8;

    public const int MAX_DEALS = 20_000;

    /// <summary>Stage 1 is the tutorial: the game shows one and three layers of the first letter.</summary>
    public const string TUTORIAL_ALPHABET = "aaababbb";

    public static readonly SolverOptions SearchOptions = new() { ShortestSolution = true, MaxStates = 400_000 };
    public static readonly SolverOptions FallbackOptions = new() { HeuristicWeight = 2, MaxStates = 2_000_000 };

    /// <summary>
    /// One row. The deal whose depth lies nearest the curve's target wins; <paramref name="gradeLimit"/>
    /// refuses deals graded above it (the opening stages are made in order and pass the grade their ten
    /// predecessors allow).
    /// </summary>
    public static MadeRow Make(int stage, ulong masterSeed, PourSolver solver, int gradeLimit = 10)
    {
        var rng = Pcg32.ForRow(masterSeed, stage);
        if (stage == 1)
        {
            var tutorial = new StageShape(2, 2, 4, 0);
            var r = Solve(solver, TUTORIAL_ALPHABET, tutorial);
            return Finish(stage, tutorial, TUTORIAL_ALPHABET, r, Measure(solver, TUTORIAL_ALPHABET, tutorial, r));
        }

        var shape = StageCurve.Shape(stage, rng);
        double target = StageCurve.Target(stage);
        double tolerance = Math.Max(1, 0.05 * target);
        (string Alphabet, SolveResult Result, Depth Depth)? best = null;
        int found = 0;
        for (int deal = 0; found < CANDIDATES; deal++)
        {
            if (deal == MAX_DEALS / 2 && best is null && shape.Empty == 1)
                shape = shape with { Empty = 2 };   // a single spare tube that deals no fitting board
            if (deal == MAX_DEALS)
            {
                if (best is not null)
                    break;
                throw new InvalidOperationException($"stage {stage}: no solvable deal for {shape} in {MAX_DEALS} tries");
            }
            string alphabet = Deal(shape, rng);
            if (IsTrivial(alphabet, shape.Floor))
                continue;
            var result = Solve(solver, alphabet, shape);
            if (!result.Solved || result.Pours.Count < MinimumPours(shape.Colours))
                continue;
            var depth = Measure(solver, alphabet, shape, result);
            if (GradeOf(depth) > gradeLimit)
                continue;
            found++;
            if (best is null || Math.Abs(depth.Value - target) < Math.Abs(best.Value.Depth.Value - target))
                best = (alphabet, result, depth);
            if (Math.Abs(depth.Value - target) <= tolerance)
                break;
        }
        return Finish(stage, shape, best!.Value.Alphabet, best.Value.Result, best.Value.Depth);
    }

    static Depth Measure(PourSolver solver, string alphabet, StageShape shape, SolveResult result) =>
        StageDepth.Measure(BoardOf(alphabet, shape), result.Pours, shape.HiddenLevel, solver);

    static Board BoardOf(string alphabet, StageShape shape) =>
        Board.FromStage(new StageData { floor = shape.Floor, emptyCylinder = shape.Empty, colorAlphabet = alphabet });

    public static SolveResult Solve(PourSolver solver, string alphabet, StageShape shape)
    {
        var board = BoardOf(alphabet, shape);
        var result = solver.Solve(board, SearchOptions);
        return result.Status == SolveStatus.Unknown ? solver.Solve(board, FallbackOptions) : result;
    }

    /// <summary>A random pick of the colour letters, each dealt `floor` times.</summary>
    public static string DealFor(StageShape shape, Pcg32 rng) => Deal(shape, rng);

    static string Deal(StageShape shape, Pcg32 rng)
    {
        var letters = COLOUR_LETTERS.ToList();
        rng.Shuffle(letters);
        var layers = new List<char>(shape.Colours * shape.Floor);
        for (int c = 0; c < shape.Colours; c++)
        {
            for (int i = 0; i < shape.Floor; i++)
                layers.Add(letters[c]);
        }
        rng.Shuffle(layers);
        return new string(layers.ToArray());
    }

    /// <summary>
    /// A dealt tube that is complete is not allowed, and one with a run a layer short of complete
    /// gives the board away; both are dealt again.
    /// </summary>
    public static bool IsTrivial(string alphabet, int floor)
    {
        for (int k = 0; k + floor <= alphabet.Length; k += floor)
        {
            int run = 1;
            for (int i = k + 1; i < k + floor; i++)
            {
                run = alphabet[i] == alphabet[i - 1] ? run + 1 : 1;
                if (run >= floor - 1)
                    return true;
            }
        }
        return false;
    }

    static int MinimumPours(int colours) => (3 * colours + 1) / 2;

    static MadeRow Finish(int stage, StageShape shape, string alphabet, SolveResult result, Depth depth)
    {
        if (!result.Solved)
            throw new InvalidOperationException($"stage {stage}: the chosen deal is not solved");
        int length = result.Pours.Count;
        var row = new StageData
        {
            stageNumber = stage,
            hiddenLevel = shape.HiddenLevel,
            emptyCylinder = shape.Empty,
            floor = shape.Floor,
            colorAlphabet = alphabet,
            moveModeCount = MoveLimit(length),
            TimeModeSec = TimeLimit(shape),
        };
        var stats = new RowStats(stage, shape.Colours, shape.Tubes, shape.Floor, shape.HiddenLevel, shape.Empty,
            length, result.StatesExplored, GradeOf(depth), depth);
        return new MadeRow(row, stats);
    }

    /// <summary>The solver's pours plus a quarter (at least three) for a player who is not perfect.</summary>
    public static int MoveLimit(int solutionLength) => solutionLength + Math.Max(3, (solutionLength + 3) / 4);

    /// <summary>About two seconds per layer and per tube, rounded up to five seconds.</summary>
    public static int TimeLimit(StageShape shape)
    {
        int seconds = 10 + 2 * shape.Colours * shape.Floor + 2 * shape.Tubes;
        return (seconds + 4) / 5 * 5;
    }

    /// <summary>Grade 1 to 10 from the depth: its square root, so the grades spread over the whole curve.</summary>
    public static int GradeOf(Depth depth) => Math.Clamp((int)Math.Ceiling(0.7 * Math.Sqrt(depth.Value)), 1, 10);
}
