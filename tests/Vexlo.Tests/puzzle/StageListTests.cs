/*
 * Drives the stage list through StageListFixture, by taps, typing and drags, and checks the star
 * total, which picks are refused, what a valid pick stores and how the buttons look. The fixture
 * counts loads of the game scene instead of building it, so GameSceneLoads tells whether a pick
 * went through. The current stage, stage type and NoHidden live in the GameDataManager singleton,
 * which the fixture fills on opening; a test that needs other values sets them after Open and
 * before the pick.
 */
namespace Vexlo.Tests.Puzzle;

public class StageListTests
{
    static string Text103 => LocalizationManager.LocalizingText("Text_103");

    /// <summary>
    /// The second case stays inside the table: stages 1 to 39 are cleared, 39 × 3 = 117, and the
    /// rows from stage 40 on add nothing.
    /// </summary>
    [Theory]
    [InlineData(120, 100, "357")]   // 100 rows of three stars, then three for each of stages 101 to 119
    [InlineData(40, 100, "117")]
    public void The_star_total_adds_three_for_each_opened_stage_past_the_table(int open, int rows, string total)
    {
        using var f = StageListFixture.Open(openStages: open, tableRows: rows);
        Assert.Equal(total, f.Host.TextOf(StageListFixture.PopupPath + "/content/StarTotal/Text_StarScore"));
        Assert.Equal(LocalizationManager.LocalizingText("Text_105"), f.Host.TextOf(StageListFixture.PopupPath + "/content/Input/Placeholder"));
    }

    [Theory]
    [InlineData("121", true)]            // locked: one above the opened stage
    [InlineData("0", true)]
    [InlineData("-5", true)]
    [InlineData("abc", true)]
    [InlineData("12a", true)]
    [InlineData("99999999999", true)]    // the field keeps nine digits, still far past the opened stage
    [InlineData("", false)]              // an empty field is no request at all
    public void The_field_refuses_numbers_that_cannot_be_played(string typed, bool message)
    {
        using var f = StageListFixture.Open(openStages: 120, current: 7);
        f.Go(typed);
        // Text_103 serves for locked, out-of-range and unreadable input alike; MessageShown is
        // null when no message popup is up.
        Assert.Equal(message ? Text103 : null, f.MessageShown);
        Assert.True(f.Shown, "the stage list closed");
        Assert.Equal(0, f.GameSceneLoads);
        Assert.Equal(7, StageListFixture.CurrentStage);

        if (!message) return;
        // Back closes only the message on top, and the list under it stays open.
        f.Back();
        Assert.Null(f.MessageShown);
        Assert.True(f.Shown);
    }

    [Theory]
    [InlineData("field")]
    [InlineData("button")]
    public void Choosing_the_current_stage_goes_back_to_the_board_without_loading(string how)
    {
        using var f = StageListFixture.Open(openStages: 120, current: 37);
        if (how == "field") f.Go("37");
        else Assert.True(f.Host.Tap(f.Button(37).Node));
        f.Settle();
        Assert.False(f.Shown);
        Assert.Empty(f.ShownPopups());
        // The board's camera is showing again although no scene was loaded.
        Assert.True(f.Host.IsShown(PopupManager.IN_GAME_CAMERA));
        Assert.Equal(0, f.GameSceneLoads);
    }

    [Theory]
    // only a pick from the list puts the covers of a hidden stage back
    [InlineData("button", false)]
    [InlineData("field", true)]
    [InlineData("enter", true)]
    public void Choosing_an_opened_stage_stores_it_and_loads_a_normal_play_once(string how, bool noHiddenAfter)
    {
        using var f = StageListFixture.Open(openStages: 120, current: 118);
        var data = GameDataManager.Instance;
        // Both values start opposite to what a pick from the list must leave, so the checks at the
        // end cannot pass on untouched data.
        data.NoHidden = true;
        data.mStageType = GamePlayManager.stageType.quest;
        // a second pick of another stage before the scene has switched is ignored
        switch (how)
        {
            case "button":
                Assert.True(f.Host.Tap(f.Button(116).Node));
                // Calls the handler directly for the second pick. Were it accepted, the stored
                // stage would be 117 or the load count 2.
                f.Button(117).OnClick();
                break;
            case "field":
                f.Host.Tap(StageListFixture.PopupPath + "/content/Input");
                f.Host.Type("116");
                Assert.True(f.Host.Tap(StageListFixture.PopupPath + "/content/btn_go"));
                f.List.mText_Input!.Text = "117";
                f.List.OnClick();
                break;
            default:
                f.Host.Tap(StageListFixture.PopupPath + "/content/Input");
                f.Host.Type("116");
                f.Host.PressKey(Engine.Key.Enter);
                f.List.mText_Input!.Text = "117";
                f.List.OnClick();
                break;
        }
        // Ten frames give a late second load time to show up in the count.
        f.Host.Step(10);
        Assert.Equal(1, f.GameSceneLoads);
        Assert.Equal(116, StageListFixture.CurrentStage);
        Assert.Equal(GamePlayManager.stageType.normal, data.mStageType);
        Assert.Equal(noHiddenAfter, data.NoHidden);
    }

    [Theory]
    // stage, newest open picture, number colour is the newest one's, locked (its own face and veiled number)
    [InlineData(119, false, false)]
    [InlineData(120, true, false)]
    [InlineData(121, false, true)]
    [InlineData(145, false, true)]
    public void Buttons_show_the_newest_open_stage_and_lock_the_later_ones(int stage, bool newest, bool locked)
    {
        using var f = StageListFixture.Open(openStages: 120, current: 111);
        var b = f.Button(stage);
        // Picture 2 is the locked face, 1 the newest open stage and 0 any other open stage, so
        // stage 119 expects 0 and stage 120 expects 1.
        Assert.Same(b.sp_btnImage[locked ? 2 : newest ? 1 : 0], b.mBtnImage!.Sprite);
        Assert.Equal(locked ? ButtonManager.LockedNumberColor : newest ? ButtonManager.NewestNumberColor : ButtonManager.NumberColor, b.mText_stageNum!.Color);
        Assert.Equal(stage.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.TextOf(b.mText_stageNum.Node.Path));
        // The label's text and the digit pictures drawn for it are checked apart, as one could be
        // right while the other is stale.
        Assert.Equal(stage.ToString(System.Globalization.CultureInfo.InvariantCulture), StageListFixture.DrawnNumber(b));
        Assert.Equal(locked, b.mStageLock!.ActiveInHierarchy);
        Assert.Equal(!locked, b.mBtnStage!.Interactable);
        // Stage 120 is open but not yet cleared, so it shows picture 0 like the locked ones;
        // stages below it have three stars.
        Assert.Same(b.sp_starImage[stage < 120 ? 3 : 0], b.mStarImage!.Sprite);

        f.Host.Tap(b.Node);
        f.Settle();
        // The current stage is 111, so tapping 119 or 120 is a real change and loads once.
        Assert.Equal(locked ? 0 : 1, f.GameSceneLoads);
    }

    [Fact]
    public void Each_showing_renumbers_around_the_current_stage_and_empties_the_field()
    {
        using var f = StageListFixture.Open(openStages: 120, current: 3);
        f.Host.Tap(StageListFixture.PopupPath + "/content/Input");
        f.Host.Type("55");
        f.Drag(600, frames: 3);
        f.Host.StepSeconds(2);
        // Proves the drag moved the list; otherwise the check after reopening would say nothing
        // about a reset scroll.
        Assert.NotEqual(1, f.TopLeftStage);

        f.Back();
        Assert.False(f.Shown);
        GameDataManager.Instance.mStageNumber = 64;
        f.Manager.Popup_Stage();
        f.Settle();
        // 61 starts the row that holds stage 64.
        Assert.Equal(61, f.TopLeftStage);
        Assert.Equal(0, f.Y);
        Assert.Equal("", f.List.mText_Input!.Text);
        Assert.True(f.Host.IsShown(StageListFixture.PopupPath + "/content/Input/Placeholder"));
    }
}
