using Vexlo.StageGen;
using Vexlo.Stages;

namespace Vexlo.Stages.Tests;

public class SolverTests
{
    // Shortest lengths proven by hand: a pour joins at most one pair of runs, so a board needs at
    // least (runs - colours) pours, and one more for each pour that can only go into an empty tube.
    [Theory]
    [InlineData("aaaa _", 4, 0)]                 // already won
    [InlineData("a aaa", 4, 1)]                  // the tutorial
    [InlineData("ab ba _", 2, 3)]                // 4 runs, 2 colours, the first pour joins nothing
    [InlineData("aabb bbaa _", 4, 3)]
    [InlineData("aabbb bbaaa _", 5, 3)]
    [InlineData("baaa bbba _ _", 4, 3)]          // no tube has a at the bottom: 2 joins + 1 into an empty tube
    [InlineData("ab ba _/1", 2, 3)]              // the spare room is a one-layer extra tube
    [InlineData("_ ba ab", 2, 3)]                // empty tube first: indices must still name the input's tubes
    public void Shortest_mode_finds_the_proven_shortest_solution(string layout, int floor, int length)
    {
        var board = Boards.Parse(layout, floor);

        var result = PourSolver.SolveBoard(board, SolverOptions.Shortest);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(length, result.Pours.Count);
        AssertWins(board, result.Pours);
    }

    [Theory]
    [InlineData("ab ba", 2)]                     // two full tubes and no room
    [InlineData("cbaa cbbb ccaa _", 4)]          // five reachable positions, none won
    [InlineData("ab a _", 2)]                    // one b cannot fill a two-layer tube
    public void Known_dead_deals_are_unsolvable(string layout, int floor)
    {
        foreach (var options in new[] { SolverOptions.Fast, SolverOptions.Shortest })
            Assert.Equal(SolveStatus.Unsolvable, PourSolver.SolveBoard(Boards.Parse(layout, floor), options).Status);
    }

    [Fact]
    public void Agrees_with_a_plain_breadth_first_search_on_small_boards()
    {
        var rng = new Pcg32(2024);
        var solver = new PourSolver(); // one instance throughout: buffers are reused between boards
        int solvable = 0, dead = 0;
        for (int k = 0; k < 200; k++)
        {
            var board = SmallBoard(rng);
            int expected = ReferenceShortest(board);

            var shortest = solver.Solve(board, SolverOptions.Shortest);
            var fast = solver.Solve(board, SolverOptions.Fast);

            string at = $"board {k}: {Boards.Format(board)}";
            if (expected < 0)
            {
                Assert.True(shortest.Status == SolveStatus.Unsolvable, at);
                Assert.True(fast.Status == SolveStatus.Unsolvable, at);
                dead++;
                continue;
            }
            solvable++;
            Assert.True(shortest.Pours.Count == expected, $"{at}: {shortest.Pours.Count} pours, {expected} expected");
            AssertWins(board, shortest.Pours);
            AssertWins(board, fast.Pours);
        }
        Assert.True(solvable >= 40 && dead >= 15, $"{solvable} solvable and {dead} dead boards: the sample needs both");
    }

    // A twelve-colour, five-layer board of the late stages.
    const string LargeDeal = "lbeelecifhfdakikekhlcaggjfchglddjfbjbekchbgkjibdfaligdcahjai";

    [Fact]
    public void Fast_mode_wins_a_full_size_board_and_shortest_mode_is_no_longer()
    {
        var board = Board.FromStage(new StageData { floor = 5, emptyCylinder = 2, colorAlphabet = LargeDeal });

        var fast = PourSolver.SolveBoard(board, SolverOptions.Fast);
        var shortest = PourSolver.SolveBoard(board, SolverOptions.Shortest);

        AssertWins(board, fast.Pours);
        AssertWins(board, shortest.Pours);
        Assert.True(shortest.Pours.Count <= fast.Pours.Count);
    }

    [Fact]
    public void A_spent_budget_answers_unknown()
    {
        var board = Board.FromStage(new StageData { floor = 5, emptyCylinder = 2, colorAlphabet = LargeDeal });

        var result = PourSolver.SolveBoard(board, new SolverOptions { MaxStates = 20, ShortestSolution = true });

        Assert.Equal(SolveStatus.Unknown, result.Status);
        Assert.Empty(result.Pours);
    }

    static void AssertWins(Board board, IReadOnlyList<Pour> pours)
    {
        var end = board.Play(pours);
        Assert.True(end is { IsSolved: true }, $"{string.Join(" ", pours)} does not win {Boards.Format(board)}");
    }

    /// <summary>
    /// Either three or four colours dealt like a stage row with a single empty tube (often dead), or
    /// two or three colours scattered over partly filled tubes; sometimes a small extra tube somewhere.
    /// </summary>
    static Board SmallBoard(Pcg32 rng)
    {
        bool dealt = rng.Next(2) == 0;
        int colours = dealt ? 3 + rng.Next(2) : 2 + rng.Next(2);
        int floor = dealt ? 3 + rng.Next(2) : 2 + rng.Next(3);
        var layers = new List<char>();
        for (int c = 0; c < colours; c++)
            layers.AddRange(Enumerable.Repeat((char)('a' + c), floor));
        rng.Shuffle(layers);
        List<BoardTube> list;
        if (dealt)
        {
            list = layers.Chunk(floor).Select(t => new BoardTube(new string(t), floor)).ToList();
            list.Add(new BoardTube("", floor));
        }
        else
        {
            int tubes = colours + 1 + rng.Next(2);
            var contents = Enumerable.Range(0, tubes).Select(_ => new List<char>()).ToList();
            foreach (char layer in layers)
            {
                int t;
                do
                    t = rng.Next(tubes);
                while (contents[t].Count == floor);
                contents[t].Add(layer);
            }
            list = contents.Select(c => new BoardTube(new string(c.ToArray()), floor)).ToList();
        }
        if (rng.Next(3) == 0)
            list.Insert(rng.Next(list.Count + 1), new BoardTube("", 1 + rng.Next(floor)));
        return new Board(list, floor);
    }

    /// <summary>Breadth-first over the plain rules; -1 when no position wins.</summary>
    static int ReferenceShortest(Board start)
    {
        static string Key(Board b) => string.Join("|", b.Tubes.Select(t => $"{t.Layers}/{t.Capacity}").Order());
        if (start.IsSolved)
            return 0;
        var seen = new HashSet<string> { Key(start) };
        var frontier = new List<Board> { start };
        for (int depth = 1; frontier.Count > 0; depth++)
        {
            var next = new List<Board>();
            foreach (var b in frontier)
            {
                for (int i = 0; i < b.Tubes.Count; i++)
                {
                    for (int j = 0; j < b.Tubes.Count; j++)
                    {
                        var nb = b.Apply(new Pour(i, j));
                        if (nb is null || !seen.Add(Key(nb)))
                            continue;
                        if (nb.IsSolved)
                            return depth;
                        next.Add(nb);
                    }
                }
            }
            frontier = next;
        }
        return -1;
    }
}
