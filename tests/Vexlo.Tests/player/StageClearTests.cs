/*
 * Checks the stage clear screen in its two layouts: the reward layout with a gauge and gift box
 * for a first clear, and the short one for a replay. FirstClear and Replay build the result data,
 * and Open stores the stage and gold before showing the popup, since the screen reads them. Tests
 * then step single frames to follow the gauge, or settle for a time to let animations end, before
 * they press a button. Leaving the screen is measured by how many game loads the scene counted.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

public class StageClearTests
{
    const string Reward = PopupStageClear.NAME_REWARD;
    const string Nomal = PopupStageClear.NAME_NOMAL;
    static string GaugeText => ResultScene.Path(Reward, "content/Gauge/Text_Gauge/Text");
    static string GoldText => ResultScene.Path(Reward, "Gold/Text_Gold");

    /// <summary>
    /// Takes the saved gauge before the gained one, while the result data wants the gained one
    /// first; swapping them would start the gauge at the wrong value.
    /// </summary>
    static GamePlayManager.ClearResultData FirstClear(float save, float clear, int gold, int stars = 3) => new(true, stars, clear, save, true, gold);
    /// <summary>
    /// The first argument, false, marks a stage cleared before, which selects the short layout;
    /// gauge and gold stay zero.
    /// </summary>
    static GamePlayManager.ClearResultData Replay(int stars = 2) => new(false, stars, 0, 0, true, 0);

    /// <summary>Opens the screen the way the stage success does, with the current stage already advanced.</summary>
    static ResultScene Open(GamePlayManager.ClearResultData data, int currentStage = 13, int openStages = 12, int gold = 0)
    {
        var s = ResultScene.Start();
        s.Gold(gold);
        // The stored stage is the one to play next, so the default 13 means stage 12 was just
        // cleared, and the screen shows 12.
        Stored.StageNumber.Set(currentStage);
        s.Data.mOpenStageCount = openStages;
        s.Manager.Popup_StageClear(data);
        return s;
    }

    /// <summary>The gauge label after each frame until the fill stops.</summary>
    static List<string> FillFrames(ResultScene s)
    {
        var screen = s.Host.Node(ResultScene.Path(Reward)).GetComponent<PopupStageClear>()!;
        var frames = new List<string>();
        // The limit of 200 frames ends the loop if the fill never stops. The remaining gauge is
        // tested before each step, so the frame that brings it to zero is recorded too.
        for (int i = 0; i < 200 && screen.mTotalGauge > 0; i++)
        {
            s.Host.Step();
            frames.Add(s.Text(GaugeText));
        }
        return frames;
    }

    [Theory]
    // counts from 90 past 100, wraps to 0 and ends at 14
    [InlineData(90f, 24f, 150, new[] { 91, 99 }, new[] { 0, 14 })]
    // counts to 45 and stops
    [InlineData(10f, 35f, 0, new[] { 11, 45 }, new int[0])]
    public void Gauge_fills_one_point_per_frame_and_wraps_past_one_hundred(float save, float clear, int gold, int[] before, int[] wrapped)
    {
        using var s = Open(FirstClear(save, clear, gold));
        Assert.Equal($"{(int)save}%", s.Text(GaugeText));

        // Range takes a count, not an end, hence the + 1: 99 - 91 + 1 = 9 labels.
        var expected = Enumerable.Range(before[0], before[1] - before[0] + 1)
            .Concat(wrapped.Length == 0 ? [] : Enumerable.Range(wrapped[0], wrapped[1] - wrapped[0] + 1))
            .Select(v => $"{v}%");
        var frames = FillFrames(s);
        // the frame that stops the fill shows nothing new
        Assert.Equal(expected.Append(expected.Last()), frames);
        float end = wrapped.Length == 0 ? before[1] : wrapped[1];
        // The slider runs from 0 to 1, so an end label of 14% means 0.14, compared to three
        // decimals.
        Assert.Equal(end / 100f, s.Host.Node(ResultScene.Path(Reward, "content/Gauge")).GetComponent<Vexlo.Engine.UI.Slider>()!.Value, 3);
    }

    [Fact]
    public void A_full_gauge_opens_the_box_after_the_fill_and_the_gold_label_holds_the_box_gold_back_until_it_is_collected()
    {
        const int old = 400, box = 150;
        // the success flow has already paid the box
        using var s = Open(FirstClear(90, 24, box), gold: old + box);
        // The balance is already 550, but the label shows 550 - 150 until the box is collected.
        Assert.Equal("400", s.Text(GoldText));
        Assert.False(s.Shown(ResultScene.Path(Reward, "content/btn_next")));

        var screen = s.Host.Node(ResultScene.Path(Reward)).GetComponent<PopupStageClear>()!;
        FillFrames(s);
        // Between the end of the fill and the opening of the box no button waits for a press, so
        // the player cannot leave before the gold is shown.
        Assert.Null(screen.WaitingButton);
        Assert.False(s.Shown(ResultScene.Path(Reward, "content/RewardGroup")));
        Assert.True(s.Shown(ResultScene.Path(Reward, "content/Gauge")));
        Assert.True(s.Shown(ResultScene.Path(Reward, "content/Gift")));
        s.Settle(0.25f);
        Assert.True(s.Shown(ResultScene.Path(Reward, "content/RewardGroup")));
        // the open box hides the gauge and the closed box behind its plate, and gives them back once collected
        Assert.False(s.Shown(ResultScene.Path(Reward, "content/Gauge")));
        Assert.False(s.Shown(ResultScene.Path(Reward, "content/Gift")));
        s.Settle(1.5f);
        Assert.Equal("150", s.Text(ResultScene.Path(Reward, "content/RewardGroup/Reward/Text_Reward")));
        Assert.Equal("400", s.Text(GoldText));
        Assert.False(s.Shown(ResultScene.Path(Reward, "content/btn_next")));
        // While the box is open its own button is the one waiting; btn_next takes over only after
        // collecting.
        Assert.Equal("btn_ok", screen.WaitingButton?.Name);

        s.Tap(ResultScene.Path(Reward, "content/RewardGroup/btn_ok"));
        s.Settle(2f);
        Assert.Equal("550", s.Text(GoldText));
        Assert.False(s.Shown(ResultScene.Path(Reward, "content/RewardGroup")));
        Assert.True(s.Shown(ResultScene.Path(Reward, "content/btn_next")));
        Assert.True(s.Shown(ResultScene.Path(Reward, "content/Gauge")));
        Assert.True(s.Shown(ResultScene.Path(Reward, "content/Gift")));
        Assert.Equal("btn_next", screen.WaitingButton?.Name);
        // Collecting the box closes it but must not leave the screen.
        Assert.Equal(0, s.GameLoads);
    }

    [Fact]
    public void Without_a_box_the_next_button_comes_up_with_the_screen()
    {
        using var s = Open(FirstClear(10, 35, 0));
        s.Settle(2.5f);
        Assert.True(s.Shown(ResultScene.Path(Reward, "content/btn_next")));
        Assert.False(s.Shown(ResultScene.Path(Reward, "content/RewardGroup")));
        Assert.Equal("45%", s.Text(GaugeText));
    }

    [Fact]
    public void A_replay_opens_the_short_layout_with_stars_and_no_gauge()
    {
        using var s = Open(Replay(stars: 2), gold: 777);
        s.Settle(2.5f);
        Assert.False(s.Shown(ResultScene.Path(Reward)));
        Assert.True(s.Shown(ResultScene.Path(Nomal, "content/btn_next")));
        // The short layout has no gauge node at all, so the path itself must find nothing.
        Assert.Null(s.Host.Game.FindPath(ResultScene.Path(Nomal, "content/Gauge")));
        Assert.Equal([true, true, false], Enumerable.Range(1, 3).Select(i => s.Shown(ResultScene.Path(Nomal, $"content/Stars/star_{i}"))));
        Assert.Equal("777", s.Text(ResultScene.Path(Nomal, "Gold/Text_Gold")));
        Assert.Equal("12", s.Text(ResultScene.Path(Nomal, "content/Stage/Text_Stage")));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void The_shop_button_and_the_raised_board_come_with_the_fourth_opened_stage(int openStages, bool shop)
    {
        using var s = Open(Replay(), openStages: openStages);
        s.Settle();
        Assert.Equal(shop, s.Shown(ResultScene.Path(Nomal, "btn_Shop")));
        var board = s.Host.Node(ResultScene.Path(Nomal, "content"));
        var home = s.Host.Node(ResultScene.Path(Nomal)).GetComponent<PopupStageClear>()!.mBoardHome;
        // The raise is measured from the board's remembered home position, so three opened stages
        // leave it exactly there and four move it up by SHOP_RAISE.
        Assert.Equal(home.Y + (shop ? PopupStageClear.SHOP_RAISE : 0), board.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(13, 20, "Text_63")]
    [InlineData(20, 20, "Text_62")]
    public void The_next_button_names_the_last_stage_of_the_table(int currentStage, int tableRows, string key)
    {
        using var s = ResultScene.Start();
        // The table must be filled after the scene starts and before the popup opens, because the
        // button text is set on opening. Open leaves no room for that, so the steps are written
        // out.
        StageRows.Fill(tableRows);
        Stored.StageNumber.Set(currentStage);
        s.Manager.Popup_StageClear(Replay());
        Assert.Equal(ResultScene.En(key), s.Text(ResultScene.Path(Nomal, "content/btn_next/Text")));
    }

    public enum Press { Next, Back }

    [Theory]
    [InlineData(Press.Next, Press.Next)]
    [InlineData(Press.Back, Press.Next)]
    [InlineData(Press.Next, Press.Back)]
    public void Leaving_twice_loads_the_next_stage_once(Press first, Press second)
    {
        using var s = Open(Replay());
        s.Settle(2.5f);
        var next = s.Host.Node(ResultScene.Path(Nomal, "content/btn_next"));
        // No frame runs between the two presses, so the second arrives before the first has had
        // time to load anything. The click is invoked on the button directly, without going
        // through a tap.
        foreach (var press in new[] { first, second })
        {
            if (press == Press.Next) next.GetComponent<Vexlo.Engine.UI.Button>()!.OnClick.Invoke();
            else s.Host.PressBack();
        }
        s.Settle();
        Assert.Equal(1, s.GameLoads);
        Assert.Equal(GamePlayManager.stageType.normal, s.Data.mStageType);
    }

    /// <summary>
    /// Stage 11 is tried with and without an earlier answer; 10 and 12 are its neighbours and must
    /// load the next stage straight away.
    /// </summary>
    [Theory]
    [InlineData(11, false, true)]
    [InlineData(11, true, false)]
    [InlineData(10, false, false)]
    [InlineData(12, false, false)]
    public void The_review_question_comes_only_at_stage_eleven_and_only_once(int currentStage, bool alreadyAsked, bool asks)
    {
        using var s = Open(Replay(), currentStage);
        // Written after the screen is open, so the row with true passes only if the flag is read
        // later than on opening.
        Stored.Review.Set(alreadyAsked);
        s.Settle(2.5f);
        s.Tap(ResultScene.Path(Nomal, "content/btn_next"));
        s.Settle();
        Assert.Equal(asks, s.Shown(ResultScene.Path(PopupBasic.NAME)));
        // The question holds the load back until it is answered; without a question the press
        // loads at once.
        Assert.Equal(asks ? 0 : 1, s.GameLoads);
        if (!asks) return;
        Assert.Equal(ResultScene.En("Text_34"), s.Host.Node(ResultScene.Path(PopupBasic.NAME, "content/Text_Mes")).GetComponent<Vexlo.Engine.UI.Label>()!.Text);
    }

    [Theory]
    [InlineData("btn_Yes", true)]
    [InlineData("btn_No", false)]
    public void Either_answer_to_the_review_question_is_final_and_only_yes_opens_the_store(string answer, bool opensStore)
    {
        using var s = Open(Replay(), currentStage: PopupStageClear.REVIEW_STAGE);
        s.Settle(2.5f);
        s.Tap(ResultScene.Path(Nomal, "content/btn_next"));
        s.Settle();
        s.Tap(ResultScene.Path(PopupBasic.NAME, "content/" + answer));
        s.Settle();
        Assert.Equal(opensStore ? [Strings.MARKEY_URL] : [], s.Host.Device!.OpenedUrls);
        // Both answers set the flag, so a No is not asked again, and both go on to load the next
        // stage.
        Assert.True(Stored.Review.Get());
        Assert.Equal(1, s.GameLoads);
    }

    [Fact]
    public void The_back_key_at_stage_eleven_leaves_without_asking()
    {
        using var s = Open(Replay(), currentStage: PopupStageClear.REVIEW_STAGE);
        s.Settle(2.5f);
        s.Host.PressBack();
        s.Settle();
        Assert.Equal(1, s.GameLoads);
        // The flag stays unset because the question was never put.
        Assert.False(Stored.Review.Get());
        Assert.Empty(s.Host.Device!.OpenedUrls);
    }
}
