using Vexlo.Stages;

namespace Vexlo.StageGen;

/// <summary>What the solver found for a row, kept in the side file.</summary>
internal readonly record struct RowStats(int Stage, int Colours, int Tubes, int Floor, int HiddenLevel,
    int Empty, int SolutionLength, int StatesExplored, int Grade);

internal readonly record struct MadeRow(StageData Row, RowStats Stats);

/// <summary>Deals, solves and picks the layers of one stage row.</summary>
internal static class StageMaker
{
    public const string COLOUR_LETTERS = "abcdefghijkl";

    /// <summary>Deals tried per row; the sawtooth picks among the solvable ones by how hard they solve.</summary>
    public const int CANDIDATES = 6;

    public const int MAX_DEALS = 20_000;

    /// <summary>Stage 1 is the tutorial: the game shows one and three layers of the first letter.</summary>
    public const string TUTORIAL_ALPHABET = "aaababbb";

    public static readonly SolverOptions SearchOptions = new() { ShortestSolution = true, MaxStates = 400_000 };
    public static readonly SolverOptions FallbackOptions = new() { HeuristicWeight = 2, MaxStates = 2_000_000 };

    public static MadeRow Make(int stage, ulong masterSeed, PourSolver solver)
    {
        var rng = Pcg32.ForRow(masterSeed, stage);
        if (stage == 1)
            return Finish(stage, new StageShape(2, 2, 4, 0), TUTORIAL_ALPHABET, Solve(solver, TUTORIAL_ALPHABET, new StageShape(2, 2, 4, 0)));

        var shape = StageCurve.Shape(stage, rng);
        var candidates = new List<(string Alphabet, SolveResult Result, double Hardness)>(CANDIDATES);
        for (int deal = 0; candidates.Count < CANDIDATES; deal++)
        {
            if (deal == MAX_DEALS)
                throw new InvalidOperationException($"stage {stage}: no solvable deal for {shape} in {MAX_DEALS} tries");
            string alphabet = Deal(shape, rng);
            if (IsTrivial(alphabet, shape.Floor))
                continue;
            var result = Solve(solver, alphabet, shape);
            if (!result.Solved || result.Pours.Count < MinimumPours(shape.Colours))
                continue;
            candidates.Add((alphabet, result, Hardness(result)));
        }

        // Low on the tooth takes the easiest deal, high on the tooth the hardest.
        var ordered = candidates.OrderBy(c => c.Hardness).ThenBy(c => c.Alphabet, StringComparer.Ordinal).ToList();
        var pick = ordered[(int)Math.Round(StageCurve.Saw(stage) * (ordered.Count - 1))];
        return Finish(stage, shape, pick.Alphabet, pick.Result);
    }

    public static SolveResult Solve(PourSolver solver, string alphabet, StageShape shape)
    {
        var board = Board.FromStage(new StageData { floor = shape.Floor, emptyCylinder = shape.Empty, colorAlphabet = alphabet });
        var result = solver.Solve(board, SearchOptions);
        return result.Status == SolveStatus.Unknown ? solver.Solve(board, FallbackOptions) : result;
    }

    /// <summary>A random pick of the colour letters, each dealt `floor` times.</summary>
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

    static double Hardness(SolveResult r) => r.Pours.Count + 3 * Math.Log2(1 + r.StatesExplored);

    static MadeRow Finish(int stage, StageShape shape, string alphabet, SolveResult result)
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
            length, result.StatesExplored, Grade(shape, length, result.StatesExplored));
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

    /// <summary>
    /// Grade 1 to 10 from the pours needed, how much searching the deal took, the covered share of
    /// the layers and a single spare tube.
    /// </summary>
    public static int Grade(StageShape shape, int solutionLength, int statesExplored)
    {
        double covered = shape.HiddenLevel > 0 ? (shape.Floor - shape.HiddenLevel) / (double)shape.Floor : 0;
        double raw = solutionLength * (1 + 0.6 * covered) + 3 * Math.Log2(1 + statesExplored)
            + (shape.Empty == 1 ? 12 : 0);
        return Math.Clamp((int)Math.Ceiling(raw / 10), 1, 10);
    }
}
