/*
 * Exercises the generator from its random numbers up to the finished table: Pcg32, the colours and
 * shapes of StageCurve, the rows of StageMaker, the verdict of StageProof on one row, and the
 * StageFiles text read back through StageTable. A row has to follow from its stage number and seed
 * alone, which lets tests compare whole tables as text. The tests on table text share SampleStages
 * instead of making all 20000 rows.
 */
using Vexlo.StageGen;
using Vexlo.Stages;

namespace Vexlo.Stages.Tests;

public class StageGenTests
{
    [Fact]
    public void Pcg32_gives_the_published_reference_numbers()
    {
        // pcg32 seeded with 42 on stream 54, the reference demo of the algorithm.
        var rng = new Pcg32(42, 54);

        // Generated boards draw on this sequence, so a change in seeding, stream or output step
        // would change the deals as well as fail here.
        uint[] first = [.. Enumerable.Range(0, 6).Select(_ => rng.NextUInt())];

        Assert.Equal([0xa15c02b7u, 0x7b47f409u, 0xba1d3330u, 0x83d2f293u, 0xbfa4784bu, 0xcbed606eu], first);
    }

    /// <summary>
    /// Must stay ascending and free of duplicates: the tests compare it, and tables written in its
    /// order, with rows sorted by stage number.
    /// </summary>
    static readonly int[] SampleStages = [1, 2, 10, 20, 57, 300, 1234, 9999, 20000];

    [Fact]
    public void A_row_depends_only_on_the_seed_and_its_stage()
    {
        var solver = new PourSolver();
        string Rows(ulong seed) => StageFiles.Table(SampleStages.Select(n => StageMaker.Make(n, seed, solver).Row));

        // Made in reverse order with another solver: no state may leak from row to row.
        var other = new PourSolver();
        // Sorting after the rows are made restores the table order, so the texts can differ only
        // in what the rows hold.
        string reversed = StageFiles.Table(SampleStages.Reverse().Select(n => StageMaker.Make(n, 7, other).Row)
            .OrderBy(r => r.stageNumber));

        Assert.Equal(Rows(7), reversed);
        Assert.NotEqual(Rows(7), Rows(8));
    }

    [Fact]
    public void Stage_one_is_the_tutorial_won_by_pouring_tube_zero_into_tube_one()
    {
        var row = StageMaker.Make(1, 99, new PourSolver()).Row;

        Assert.Equal(4, row.floor);
        Assert.True(Board.Tutorial(row).Apply(new Pour(0, 1)) is { IsSolved: true });
        // CheckRow returns null when it finds no fault.
        Assert.Null(StageProof.CheckRow(row, new PourSolver(), out _));
    }

    [Fact]
    public void The_curve_rises_in_ten_stage_teeth_up_to_twelve_colours()
    {
        // Colour counts at the last stage of each tooth. With a cycle of 10, tooth 0 is stages 1
        // to 10 and the last one checked is 1991 to 2000.
        var tops = Enumerable.Range(1, 2000).Where(n => n % StageCurve.CYCLE == 0).Select(StageCurve.Colours).ToList();
        for (int tooth = 0; tooth * StageCurve.CYCLE + 1 <= 2000; tooth++)
        {
            int first = tooth * StageCurve.CYCLE + 1;
            Assert.True(StageCurve.Colours(first) <= StageCurve.Colours(first + StageCurve.CYCLE - 1), $"tooth from {first}");
        }
        // Equality with its own sorted copy means the list never falls; equal neighbours are
        // allowed.
        Assert.Equal(tops.Order(), tops);
        Assert.Equal(2, StageCurve.Colours(2));
        Assert.Equal(StageCurve.MAX_COLOURS, tops[^1]);
    }

    [Fact]
    public void Shapes_stay_inside_the_board_limits_over_the_whole_table()
    {
        // Starts at 2 because stage 1 is the tutorial.
        for (int n = 2; n <= 20000; n++)
        {
            var s = StageCurve.Shape(n, Pcg32.ForRow(5, n));
            string at = $"stage {n}: {s}";
            Assert.True(s.Tubes <= StageCurve.MAX_BOARD_TUBES && s.Empty is 1 or 2 && s.Colours is >= 2 and <= 12, at);
            Assert.True(s.Floor == 4 || (s.Floor == 5 && n >= StageCurve.FIRST_FIVE_LAYERS), at);
            Assert.True(s.HiddenLevel == 0 || (n >= StageCurve.FIRST_HIDDEN && s.HiddenLevel < s.Floor), at);
        }
    }

    /// <summary>
    /// Each row breaks a different rule and expects words from that fault. For the move limit, abab
    /// abab has 8 runs of 2 colours; a pour joins at most one pair of runs, so at least 8 - 2 = 6
    /// pours are needed and a limit of 2 cannot do.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 4, "aaaabbbb", 20, 60, "starts complete")]
    [InlineData(0, 2, 4, "abababa", 20, 60, "letters for floor")]
    [InlineData(0, 2, 4, "ababababc", 20, 60, "letters for floor")]
    [InlineData(0, 2, 4, "abababaa", 20, 60, "exactly one tube")]
    [InlineData(0, 2, 4, "abmbabam", 20, 60, "outside a to l")]
    [InlineData(0, 0, 4, "abababab", 20, 60, "tubes")]
    [InlineData(4, 2, 4, "abababab", 20, 60, "hiddenLevel")]
    [InlineData(0, 1, 4, "aabcbbbcaacc", 20, 60, "Unsolvable")]
    [InlineData(0, 2, 4, "abababab", 2, 60, "move limit")]
    [InlineData(0, 2, 6, "aaaaaabbbbbb", 20, 60, "floor 6")]
    public void The_proof_rejects_broken_rows(int hidden, int empty, int floor, string alphabet, int moves, int seconds, string fault)
    {
        var row = new StageData
        {
            stageNumber = 5, hiddenLevel = hidden, emptyCylinder = empty, floor = floor,
            colorAlphabet = alphabet, moveModeCount = moves, TimeModeSec = seconds,
        };

        string? found = StageProof.CheckRow(row, new PourSolver(), out _);

        // A null result is replaced by text, so that a wrongly accepted row fails with a readable
        // message.
        Assert.Contains(fault, found ?? "(no fault)");
    }

    [Fact]
    public void Written_rows_read_back_unchanged_with_line_feeds_only()
    {
        var solver = new PourSolver();
        var rows = SampleStages.Select(n => StageMaker.Make(n, 3, solver).Row).ToList();

        string text = StageFiles.Table(rows);
        var back = StageTable.Parse(text);

        Assert.DoesNotContain('\r', text);
        // Writing, parsing and writing again must give the same text; the parsed rows are sorted
        // first so that the test does not lean on the table's own order.
        Assert.Equal(text, StageFiles.Table(back.Values.OrderBy(r => r.stageNumber)));
        Assert.Equal(SampleStages, back.Keys.Order());
    }
}
