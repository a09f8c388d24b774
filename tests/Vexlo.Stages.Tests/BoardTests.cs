using Vexlo.Stages;

namespace Vexlo.Stages.Tests;

public class BoardTests
{
    [Theory]
    [InlineData("aabb aab _", 4, 0, 1, "aab aabb _")]     // a run of two meets room for one: one moves
    [InlineData("aabb aab _", 4, 0, 2, "aa aab bb")]      // an empty tube takes the whole run
    [InlineData("abbb _/2", 4, 0, 1, "ab bb/2")]          // the extra tube takes what fits
    [InlineData("ab _/1 _", 2, 0, 1, "a b/1 _")]
    [InlineData("aabbb _", 5, 0, 1, "aa bbb")]
    [InlineData("aabb aaaa _", 4, 1, 2, null)]            // a complete tube is never poured
    [InlineData("aabb abab", 4, 0, 1, null)]              // full receiver
    [InlineData("aab aba _", 4, 0, 1, null)]              // colours differ
    [InlineData("aab aab", 4, 0, 0, null)]                // a tube onto itself
    [InlineData("_ ab", 4, 0, 1, null)]                   // nothing to pour
    public void A_pour_moves_the_top_run_as_far_as_the_room_allows(string start, int floor, int from, int to, string? expected)
    {
        var after = Boards.Parse(start, floor).Apply(new Pour(from, to));

        Assert.Equal(expected, after is null ? null : Boards.Format(after));
    }

    [Theory]
    [InlineData("aaaa", 4, true)]
    [InlineData("aaaaa", 5, true)]
    [InlineData("aaaa/4", 5, false)]  // four of a five-layer colour
    [InlineData("aaa/3", 4, false)]   // the extra tube below full capacity never completes
    [InlineData("baaa", 4, false)]
    [InlineData("_", 4, false)]
    public void A_tube_is_complete_when_it_holds_every_layer_of_its_top_colour(string tube, int floor, bool complete) =>
        Assert.Equal(complete, Boards.Parse(tube, floor).IsComplete(0));

    [Fact]
    public void A_stage_row_deals_its_letters_top_first_per_tube_and_drops_a_short_last_group()
    {
        var row = new StageData { floor = 4, emptyCylinder = 2, colorAlphabet = "abcadbcdxy" };

        Assert.Equal("acba dcbd _ _", Boards.Format(Board.FromStage(row)));
    }

    [Fact]
    public void The_tutorial_board_is_one_and_three_layers_of_the_first_colour()
    {
        var row = new StageData { floor = 4, emptyCylinder = 2, colorAlphabet = "dabc" };

        Assert.Equal("d ddd", Boards.Format(Board.Tutorial(row)));
    }

    [Theory]
    [InlineData("abc _", 2)]      // three layers in a two-layer tube
    [InlineData("ab _/3", 2)]     // capacity above the layers per colour
    [InlineData("ab _/0", 2)]
    public void Impossible_tubes_are_rejected(string layout, int floor) =>
        Assert.Throws<ArgumentException>(() => Boards.Parse(layout, floor));
}
