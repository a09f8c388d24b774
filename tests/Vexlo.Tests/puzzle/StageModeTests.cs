/*
 * Checks how the quest modes of the play screen differ from normal play: the countdown of a time
 * quest, the pour limit of a move quest, the covered layers of a hidden quest, and giving up.
 * Quest builds a small board, the tests pour and step the host's clock by hand, then read the play
 * manager, the UI texts and the stored data. Tests that run a quest to its loss first call
 * EnsureGameOverScreen, so that the popup has a template to open. The game data is a singleton,
 * reached through Data.
 */
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

public class StageModeTests
{
    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>A bare game-over screen for as long as the real one is not in the game.</summary>
    static void EnsureGameOverScreen()
    {
        var res = Game.Current.Resources;
        const string path = PopupManager.POPUP_FOLDER + "Popup_GameOver";
        if (!res.Exists(path)) res.RegisterTemplate(path, () => new Node("Popup_GameOver"));
    }

    /// <summary>
    /// The board has the given tubes of four layers plus one empty tube, so with two tubes index 2
    /// is the empty one. A tube's text starts at its top layer: "aabb" pours its two a first.
    /// </summary>
    static Board Quest(QuestType quest, string[] tubes, int moves = 99) =>
        Board.Of(4, tubes, empty: 1, moves: moves, type: stageType.quest, quest: quest);

    static int Covered(Board b) => b.Gm.mCylinderList.Values.Sum(t => t.GetColorDataArray().Count(l => l.hidden));

    /// <summary>
    /// Hundredths are cut into their own small part and minutes vanish below 60: 59.99 gives 59 and
    /// .99, with no "0:" in front. Seconds keep two digits, so 9.5 reads 09 and .50.
    /// </summary>
    [Theory]
    [InlineData(75f, "1:15<size=33>.00</size>")]
    [InlineData(74.98f, "1:14<size=33>.98</size>")]
    [InlineData(60f, "1:00<size=33>.00</size>")]
    [InlineData(59.99f, "59<size=33>.99</size>")]
    [InlineData(9.5f, "09<size=33>.50</size>")]
    [InlineData(0.05f, "00<size=33>.05</size>")]
    [InlineData(725.25f, "12:05<size=33>.25</size>")]
    public void TheTimerShowsMinutesOnlyFromAMinuteUpAndTheHundredthsSmall(float seconds, string text) =>
        Assert.Equal(text, TimerText(seconds));

    [Fact]
    public void ATimeQuestCountsDownTurnsRedBelowTenSecondsAndEndsOnTheGameOverScreen()
    {
        using var b = Quest(QuestType.time, ["aabb", "bbaa"]);
        EnsureGameOverScreen();
        var gm = b.Gm;
        var timer = gm.Ui.TimerText!;
        bool over = false;
        gm.GameOver += () => over = true;
        Assert.True(b.Host.IsShown("Timer"));
        Assert.False(b.Host.IsShown("StageTitle"));
        Assert.InRange(gm.Timer, 59.5f, 60f); // the row's 60 seconds, running

        // The timer is set by hand to skip the wait. One step takes it just under 75, which
        // already shows as 1:14.
        gm.Timer = 75;
        b.Host.Step();
        Assert.Equal("1:14<size=33>.98</size>", timer.Text);
        // The first step leaves the timer at ten seconds or a little more, still white; the second
        // takes it below ten and turns it red.
        gm.Timer = 10.02f;
        b.Host.Step();
        Assert.Equal(Color.White, timer.Color);
        b.Host.Step();
        Assert.Equal("09<size=33>.98</size>", timer.Text);
        Assert.Equal(LackOfTimeColor, timer.Color);

        // Under ten seconds are left, so this runs the clock out. The text then becomes a plain 0,
        // without the small hundredths.
        b.Host.StepSeconds(10);
        Assert.Equal("0", timer.Text);
        Assert.True(b.Host.IsShown("ClickPrevent"));
        // The board is blocked first and the game-over event follows, so the test waits for the
        // event before it looks for the popup.
        b.Host.RunUntil(() => over, 2, "the game-over check");
        Assert.True(b.Host.IsShown("Popup_GameOver"));
    }

    [Fact]
    public void TheCountdownHoldsWhileAPopupIsOpen()
    {
        using var b = Quest(QuestType.time, ["aabb", "bbaa"]);
        var gm = b.Gm;
        b.Host.PressBack(); // nothing else open: the exit question
        Assert.True(PopupManager.Instance.PopupActiveSelf());
        // Read after the popup has opened, so three seconds of stepping must leave exactly this
        // value.
        float held = gm.Timer;
        b.Host.StepSeconds(3);
        Assert.Equal(held, gm.Timer);

        b.Host.PressBack(); // closes it
        b.Host.StepSeconds(1);
        Assert.InRange(gm.Timer, held - 1.1f, held - 0.9f);
    }

    [Fact]
    public void WinningATimeQuestStopsTheClockPaysTheQuestGoldAndLeavesTheStageRecordAlone()
    {
        // Three pours solve it: aaa goes to tube 2, bbb joins the b in tube 0, and the last a
        // completes tube 2.
        using var b = Quest(QuestType.time, ["aaab", "bbba"]);
        long gold = Data.GetGold();
        b.Pour(0, 2); b.Settle();
        b.Pour(1, 0); b.Settle();
        b.Pour(1, 2);  // no auto-match in a quest
        b.Host.RunUntil(() => b.Gm.mStageWon, 10);
        // Read once the win is flagged; a second of further stepping shows whether the clock still
        // runs.
        float stopped = b.Gm.Timer;
        b.Host.StepSeconds(1);

        Assert.Equal(stopped, b.Gm.Timer);
        Assert.Equal(gold + 20, Data.GetGold());
        // A quest win hands over no stage-clear result, leaves stage 2 uncleared and keeps the
        // stored stage number at 2.
        Assert.Null(b.Gm.mClearResult);
        Assert.False(Data.GetStageUserData(2).clear);
        Assert.Equal(2, Prefs.GetInt(Stored.StageNumber.Key, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMoveQuestsLastAllowedPourBlocksTheBoardAndOpensTheGameOverScreenUnlessItWon(bool lastPourWins)
    {
        // With three pours allowed, the third one solves the board. With two, the limit is reached
        // while the four a are still split between tubes 1 and 2.
        int limit = lastPourWins ? 3 : 2;
        using var b = Quest(QuestType.move, lastPourWins ? ["aaab", "bbba"] : ["aabb", "bbaa"], moves: limit);
        EnsureGameOverScreen();
        var count = b.Gm.Ui.QuestText!;
        Assert.Equal($"0 / {limit}", count.Text);
        b.Pour(0, 2); b.Settle();
        Assert.Equal($"1 / {limit}", count.Text);
        // An undo gives the move back, so the same pour can be made again within the limit.
        b.Gm.OnClick_Undo(); b.Settle();
        Assert.Equal($"0 / {limit}", count.Text);
        b.Pour(0, 2); b.Settle();

        if (lastPourWins)
        {
            b.Pour(1, 0); b.Settle();
            b.Pour(1, 2);
        }
        else b.Pour(1, 0);
        // The last pour is not settled yet: the move counts when the pour starts, not when it
        // ends.
        Assert.Equal($"{limit} / {limit}", count.Text);
        Assert.True(b.Host.IsShown("ClickPrevent"));    // blocked at once
        Assert.False(b.Host.IsShown("Popup_GameOver")); // the verdict waits for the pour
        b.Host.StepSeconds(4);
        Assert.Equal(!lastPourWins, b.Host.IsShown("Popup_GameOver"));
        Assert.Equal(lastPourWins, b.Gm.mSuccess);
    }

    [Fact]
    public void AHiddenQuestCoversOneMoreLayerAfterEveryPourButNeverInTheExtraTube()
    {
        using var b = Quest(QuestType.hidden, ["aabb", "bbaa"]);
        Assert.Equal("HIDDEN", b.Gm.Ui.QuestText!.Text);
        Assert.Equal(0, Covered(b));
        // The slot item adds a fourth tube, index 3, which takes a single layer.
        b.Gm.OnClick_SlotItemAdd();
        b.Host.StepSeconds(0.4f);
        Assert.True(b.Tube(3).SlotItem);

        b.Pour(0, 3); b.Settle();   // one a into the extra tube
        Assert.Equal(1, Covered(b));
        b.Pour(1, 2); b.Settle();   // b b into the empty tube
        Assert.Equal(2, Covered(b));
        // The a poured into the extra tube stays visible although two layers elsewhere are covered
        // by now.
        Assert.False(b.Tube(3).GetColorDataArray()[0].hidden);
    }

    [Fact]
    public void AHiddenQuestWithEveryLayerCoveredCoversNothingMore()
    {
        using var b = Quest(QuestType.hidden, ["aabb", "bbaa"]);
        // The layer array runs from the top down, so it is pushed back from its last entry to keep
        // the order while the hidden flag is set.
        foreach (var t in b.Gm.mCylinderList.Values)
        {
            var layers = t.GetColorDataArray();
            t.mColorStack.Clear();
            for (int i = layers.Length - 1; i >= 0; i--) t.mColorStack.Push(layers[i] with { hidden = true });
        }
        b.Pour(0, 2); b.Settle();
        // Two tubes of four layers make eight. The two poured layers stay covered on their way,
        // and the cover does not stop them from being poured.
        Assert.Equal(8, Covered(b));
        Assert.Equal("aa", string.Concat(b.Tube(2).GetColorDataArray().Select(l => l.color)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void GivingUpAsksFirstAndOnYesGoesBackToANormalPlay(bool yes)
    {
        using var b = Quest(QuestType.move, ["aabb", "bbaa"]);
        var quest = b.Gm;
        quest.OnClick("btn_quest_giveup");
        b.Host.StepSeconds(0.5f);
        Assert.Contains(LocalizationManager.LocalizingText("Text_16"), b.Host.ShownTexts());

        b.Host.Tap($"{PopupManager.CANVAS_POPUP}/{PopupBasic.NAME}/content/{(yes ? "btn_Yes" : "btn_No")}");
        b.Host.StepSeconds(1);
        // Yes builds a new play with another manager; No leaves the same manager and the quest's
        // types in place.
        Assert.Equal(yes, b.Gm != quest);
        Assert.Equal(yes ? stageType.normal : stageType.quest, Data.mStageType);
        Assert.Equal(yes ? QuestType.normal : QuestType.move, Data.mQuestType);
    }
}
