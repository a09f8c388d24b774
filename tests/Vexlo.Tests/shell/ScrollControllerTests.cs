using System.Numerics;
using Vexlo.Engine;
using Vexlo.Tests.Puzzle;

namespace Vexlo.Tests.Shell;

public class ScrollControllerTests
{
    const int PerRow = StageScript.BUTTONS_PER_ROW;

    [Fact]
    public void Flinging_from_the_first_stage_to_the_last_keeps_reusing_the_same_rows()
    {
        using var f = StageListFixture.Open(openStages: 120, current: 1);
        var popup = f.Host.Node(StageListFixture.PopupPath);
        int nodes = popup.SelfAndDescendants().Count();
        var buttons = f.Buttons;
        Assert.Equal(StageScript.ROWS * PerRow, buttons.Length);

        int flings = 0, lastTop = 0;
        while (f.Scroll._index < f.Scroll._maxIndex)
        {
            Assert.True(++flings < 2000, $"stuck at row {f.Scroll._index}");
            f.Drag(1000, frames: 2);
            f.Host.Step(12);
            Assert.Equal(nodes, popup.SelfAndDescendants().Count());
            Assert.Equal(buttons, f.Buttons);
            // every row object shows the list row that follows the one above it
            for (int r = 0; r < StageScript.ROWS; r++)
                Assert.Equal((f.Scroll._index + r) * PerRow + 1, f.Scroll._indexManager[r]._buttons[0]!.mNumber);
            Assert.True(f.TopLeftStage > lastTop, "the list went back while flinging forward");
            lastTop = f.TopLeftStage;
        }
        // one more push against the end, then rest
        f.Drag(1000, frames: 2);
        f.Host.StepSeconds(4);

        // at rest at the bottom: the last row shows 99,996 to 99,999 and an empty slot
        float bottom = f.Scroll.Node.Size.Y - f.Scroll._viewPort!.Size.Y + f.Scroll._extraArea;
        Assert.Equal(bottom, f.Y, 3);
        var last = f.Scroll._indexManager[^1]._buttons;
        Assert.Equal([99996, 99997, 99998, 99999], last.Take(4).Select(b => b!.mNumber));
        Assert.False(last[4]!.Node.ActiveSelf);
        Assert.True(f.Scroll._viewPort.WorldBounds.Contains(f.Button(99999).Node.WorldBounds.Center), "stage 99,999 is out of view");
        Assert.Equal(nodes, popup.SelfAndDescendants().Count());
        Assert.All(f.Buttons.Where(b => b.Node.ActiveSelf), b => Assert.Equal(b.mNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), StageListFixture.DrawnNumber(b)));
    }

    [Theory]
    [InlineData(1, 1, 0f)]
    [InlineData(5, 1, 0f)]
    [InlineData(6, 6, 0f)]
    [InlineData(12, 11, 0f)]
    [InlineData(118, 116, 0f)]
    // near the end the list stops at its last rows instead of putting the current row on top
    [InlineData(99999, 99966, 240f)]
    public void The_list_opens_with_the_row_of_the_current_stage_at_the_top(int current, int topLeft, float y)
    {
        using var f = StageListFixture.Open(openStages: 120, current: current);
        Assert.Equal(topLeft, f.TopLeftStage);
        Assert.Equal(y, f.Y, 3);
        var ringed = f.Buttons.Where(b => b.mCurrentMark!.ActiveSelf).Select(b => b.mNumber);
        Assert.Equal(current <= 120 ? [current] : Array.Empty<int>(), ringed);
        var shown = f.Button(current).Node.WorldBounds.Center;
        Assert.True(f.Scroll._viewPort!.WorldBounds.Contains(shown), $"stage {current} is out of view");
    }

    [Fact]
    public void A_fling_keeps_the_last_drag_step_as_its_speed_and_loses_two_percent_a_frame_until_a_press_stops_it()
    {
        using var f = StageListFixture.Open(current: 1);
        f.Drag(300, frames: 3);   // three steps of 100 units; the release frame already coasts once
        var travel = new List<float> { f.Travel };
        for (int i = 0; i < 30; i++)
        {
            f.Host.Step();
            travel.Add(f.Travel);
        }
        var steps = travel.Zip(travel.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(100 * 0.98f, steps[0], 2);
        for (int i = 1; i < steps.Length; i++) Assert.Equal(0.98f, steps[i] / steps[i - 1], 3);
        Assert.True(f.Scroll._index > 0, "the fling did not get past the first row");

        // between two buttons, so the release is no tap on a stage
        f.Host.PointerDown(f.GapPoint);
        f.Host.Step();
        float held = f.Travel;
        f.Host.Step(3);
        f.Host.PointerUp(f.GapPoint);
        f.Host.Step(5);
        Assert.Equal(held, f.Travel, 3);
        Assert.Equal(0, f.Scroll._deltaValue);
    }

    [Theory]
    // pulled down past the first row; pushed up past the last one
    [InlineData(1, -300f, 0f, 50f)]
    [InlineData(99999, 300f, 260f, -50f)]
    public void Pulling_past_either_end_springs_back_at_fifty_units_a_frame_and_stops_at_the_edge(int current, float pull, float edge, float springStep)
    {
        using var f = StageListFixture.Open(current: current);
        int index = f.Scroll._index;
        f.Drag(pull, frames: 3);
        var ys = new List<float> { f.Y };
        for (int i = 0; i < 20; i++)
        {
            f.Host.Step();
            ys.Add(f.Y);
        }
        Assert.True(MathF.Abs(ys[0] - edge) > 150, $"the pull ended at {ys[0]}, hardly past the edge {edge}");
        int moving = ys.FindIndex(y => y == edge);
        Assert.True(moving > 0, $"never came back to {edge}: {string.Join(", ", ys)}");
        for (int i = 1; i < moving; i++) Assert.Equal(springStep, ys[i] - ys[i - 1], 3);
        Assert.All(ys.Skip(moving), y => Assert.Equal(edge, y));
        Assert.Equal(index, f.Scroll._index);
        Assert.Equal(0, f.Scroll._deltaValue);
        Assert.False(f.Scroll._isSpringBackZero || f.Scroll._isSpringBackMax);
    }

    [Theory]
    [InlineData(-1f, 1f / 60)]
    [InlineData(-1f, 1f / 30)]
    [InlineData(2f, 1f / 60)]
    public void A_wheel_notch_sets_the_speed_from_the_frame_time_and_the_wheel_towards_the_player_shows_later_stages(float notches, float frameTime)
    {
        using var f = StageListFixture.Open(current: 501);
        float before = f.Travel;
        var input = f.Host.Game.Input;
        input.PointerPosition = f.ListCentre;
        input.ScrollDelta = notches;
        f.Host.Game.Frame(frameTime);
        f.Host.Game.EndFrame();
        // the engine's wheel is positive away from the player; that way goes back towards stage 1
        float speed = -notches * frameTime * ScrollController.WHEEL_SPEED;
        Assert.Equal(speed, f.Travel - before, 2);
        Assert.Equal(speed * ScrollController.DECAY, f.Scroll._deltaValue, 4);
    }

    /// <summary>Turned towards the player (negative in the engine, as from the window) the wheel brings later
    /// stages into view, the other way earlier ones, whichever way the list is laid out.</summary>
    [Theory]
    [InlineData(false, -3f)]
    [InlineData(false, 3f)]
    [InlineData(true, -3f)]
    [InlineData(true, 3f)]
    public void The_wheel_turned_down_shows_later_stages_and_turned_up_earlier_ones(bool mirrored, float notches)
    {
        using var f = StageListFixture.Open(current: 501);
        f.Scroll._isReverse = mirrored;
        int top = f.TopLeftStage;
        Assert.Equal(501, top);
        f.Host.Scroll(f.ListCentre, notches);
        f.Host.StepSeconds(3);
        if (notches < 0) Assert.True(f.TopLeftStage > top, $"wheel down went from stage {top} to {f.TopLeftStage}");
        else Assert.True(f.TopLeftStage < top, $"wheel up went from stage {top} to {f.TopLeftStage}");
    }
}
