/*
 * Opens the closing dialogs of a play on a ResultScene and checks their text, their buttons and
 * the mode they leave behind. A test sets the stage and quest type through Start, opens a dialog
 * through the popup manager, lets it settle, then presses buttons by tap or by invoking OnClick.
 * Outcomes are read from the shared game data and from GameLoads, which counts loads of the game
 * scene instead of running it.
 */
using Vexlo.Engine.UI;

namespace Vexlo.Tests;

/// <summary>The game-over, retry and infinite-result screens, which end a play by loading the game scene.</summary>
public class EndOfPlayScreenTests
{
    const string GameOver = PopupGameOver.NAME;
    const string Retry = PopupRetry.NAME;
    const string Infinite = PopupInfiniteResult.NAME;

    /// <summary>
    /// The types are set after the scene is up and before a dialog opens, because the dialogs'
    /// texts and the mode they load depend on them. The caller owns the returned scene and disposes
    /// it.
    /// </summary>
    static ResultScene Start(GamePlayManager.stageType stage, GamePlayManager.QuestType quest)
    {
        var s = ResultScene.Start();
        s.Data.mStageType = stage;
        s.Data.mQuestType = quest;
        return s;
    }

    [Theory]
    [InlineData(GamePlayManager.QuestType.move, "Text_109")]
    [InlineData(GamePlayManager.QuestType.time, "Text_108")]
    public void Game_over_names_what_ran_out(GamePlayManager.QuestType quest, string key)
    {
        using var s = Start(GamePlayManager.stageType.quest, quest);
        s.Manager.Popup_GameOver();
        s.Settle();
        Assert.Equal(ResultScene.En(key), s.Host.Node(ResultScene.Path(GameOver, "content/Text_Mes")).GetComponent<Label>()!.Text);
    }

    [Theory]
    // yes plays the same kind of stage again; the other button goes back to a normal stage; a second press is ignored
    [InlineData("btn_Yes", "btn_No", GamePlayManager.stageType.quest)]
    [InlineData("btn_No", "btn_Yes", GamePlayManager.stageType.normal)]
    public void Game_over_buttons_load_the_game_once(string first, string second, GamePlayManager.stageType loaded)
    {
        using var s = Start(GamePlayManager.stageType.quest, GamePlayManager.QuestType.time);
        s.Manager.Popup_GameOver();
        s.Settle();
        s.Tap(ResultScene.Path(GameOver, "content/" + first));
        // OnClick is invoked directly, with no step after the tap, so this press arrives whether
        // or not the button could still be hit on screen. One load and the first button's stage
        // type show that it had no effect.
        s.Host.Node(ResultScene.Path(GameOver, "content/" + second)).GetComponent<Button>()!.OnClick.Invoke();
        s.Settle();
        Assert.Equal(1, s.GameLoads);
        Assert.Equal(loaded, s.Data.mStageType);
    }

    [Fact]
    public void The_back_key_does_not_close_game_over_and_asks_to_quit_instead()
    {
        using var s = Start(GamePlayManager.stageType.quest, GamePlayManager.QuestType.move);
        s.Manager.Popup_GameOver();
        s.Settle();
        // Back leaves the game-over dialog up and adds the exit dialog, so both must count as
        // shown at once.
        s.Manager.BackButtonPopupClose();
        s.Settle();
        Assert.True(s.Shown(ResultScene.Path(GameOver)));
        Assert.True(s.Shown(ResultScene.Path(PopupGameExit.NAME)));
    }

    [Theory]
    [InlineData(GamePlayManager.stageType.normal, "Text_17")]
    [InlineData(GamePlayManager.stageType.quest, "Text_17")]
    [InlineData(GamePlayManager.stageType.infinite, "Text_140")]
    public void Retry_asks_with_the_text_of_its_mode(GamePlayManager.stageType stage, string key)
    {
        // The quest type stays normal in these cases, so the stage type alone selects the text:
        // normal and quest share one, infinite has its own.
        using var s = Start(stage, GamePlayManager.QuestType.normal);
        s.Manager.Popup_Retry(false, 0, null);
        s.Settle();
        Assert.Equal(ResultScene.En(key), s.Host.Node(ResultScene.Path(Retry, "content/Text_Mes")).GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Retry_yes_replays_the_same_stage_once_and_close_only_closes()
    {
        using var s = Start(GamePlayManager.stageType.hidden, GamePlayManager.QuestType.normal);
        s.Manager.Popup_Retry(true, 0, null);
        s.Settle();
        s.Tap(ResultScene.Path(Retry, "content/btn_back"));
        s.Settle();
        Assert.False(s.Shown(ResultScene.Path(Retry)));
        // Closing must leave no trace: no retry flag, no load and an empty popup queue. The second
        // half opens the same dialog in the same scene and relies on that clean state.
        Assert.False(s.Data.RetryStage);
        Assert.Equal(0, s.GameLoads);
        Assert.Empty(s.Manager.PopupQueue);

        s.Manager.Popup_Retry(true, 0, null);
        s.Settle();
        var yes = s.Host.Node(ResultScene.Path(Retry, "content/btn_Yes")).GetComponent<Button>()!;
        // Both presses come before another frame runs, so the single load cannot depend on a frame
        // or a closing animation between them.
        yes.OnClick.Invoke();
        yes.OnClick.Invoke();
        s.Settle();
        Assert.True(s.Data.RetryStage);
        Assert.Equal(1, s.GameLoads);
        Assert.Equal(GamePlayManager.stageType.hidden, s.Data.mStageType);
    }

    /// <summary>
    /// A score equal to the stored one counts as best, one point less does not, and a score of 0
    /// counts when no high score was stored.
    /// </summary>
    [Theory]
    [InlineData(3000, 3000, true)]
    [InlineData(2999, 3000, false)]
    [InlineData(0, null, true)]
    public void The_best_marker_shows_from_the_stored_high_score_on(int score, int? highScore, bool best)
    {
        using var s = Start(GamePlayManager.stageType.infinite, GamePlayManager.QuestType.time);
        // A null case leaves the setting unwritten, which is different from storing 0.
        if (highScore is int h) Stored.InfiniteHighScore.Set(h);
        s.Manager.Popup_InfiniteResult();
        // Round count, color count and score are handed over separately. The score is not worked
        // out from the counts: 4 x 100 + 9 x 150 would be 1750, which is none of the cases.
        s.Host.Node(ResultScene.Path(Infinite)).GetComponent<PopupInfiniteResult>()!.ResultSetting(4, 9, score);
        s.Settle();
        Assert.Equal(best, s.Shown(ResultScene.Path(Infinite, "content/Score/Best")));
        Assert.Equal(["4", "X100", "9", "X150"],
            new[] { "Round/Text_Count", "Round/Text_Points", "Color/Text_Count", "Color/Text_Points" }.Select(p => s.Text(ResultScene.Path(Infinite, "content/" + p))));
        Assert.Equal(s.Data.GetThousandCommaText(score), s.Text(ResultScene.Path(Infinite, "content/Score/Text_Score/Text")));
    }

    [Fact]
    public void The_infinite_result_goes_back_to_a_normal_stage_once()
    {
        using var s = Start(GamePlayManager.stageType.infinite, GamePlayManager.QuestType.time);
        s.Manager.Popup_InfiniteResult();
        s.Settle();
        var ok = s.Host.Node(ResultScene.Path(Infinite, "content/btn_ok")).GetComponent<Button>()!;
        // Two presses without a step between them must still give one load, and the mode must have
        // changed from infinite to normal.
        ok.OnClick.Invoke();
        ok.OnClick.Invoke();
        s.Settle();
        Assert.Equal(1, s.GameLoads);
        Assert.Equal(GamePlayManager.stageType.normal, s.Data.mStageType);
    }
}
