/*
 * Plays the daily quests from the challenge screen to the quest-clear screen and back, and checks
 * the gold, the stored records and what the screen shows. A test starts on a normal board, opens
 * the screen with OpenFromTheBoard and may then call PlayQuest several times, since it ends with
 * the challenge screen open again. Each change between normal play and quest replaces the play
 * manager, so the helpers keep the previous one to recognise the new board. Further tests cover
 * the infinite tab, its stored page, its ranking and the info notices.
 */
using Vexlo.Engine;
using Vexlo.Tests.puzzle;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.Quests;

/// <summary>The challenge screen and the quest-clear screen, played through taps on a small board: stage 2 of the
/// fixture's table is also every quest's stage (the table is too short for a draw).</summary>
public class ChallengeScreenTests
{
    static GameDataManager Data => GameDataManager.Instance;
    const string Screen = PopupQuestChallenge.NAME;

    /// <summary>A normal board that three pours solve: 0 to 2, 1 to 0, 1 to 2.</summary>
    static Board NormalBoard(int openStage = 1) => Board.Of(4, ["aabb", "bbaa"], empty: 1, openStage: openStage);

    /// <summary>Waits for the next board (a new scene) of that type to stand.</summary>
    static void WaitForBoard(Board b, stageType type, GamePlayManager previous) =>
        b.Host.RunUntil(() => b.Host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0, mSuccess: false } gm
            && gm != previous && Data.mStageType == type, 5, $"a {type} board");

    /// <summary>
    /// On "aabb" and "bbaa" the pours gather aa in tube 2, bbbb in tube 0 and then aaaa in tube 2.
    /// Settling after a pour lets the next one start from tubes at rest.
    /// </summary>
    static void Solve(Board b)
    {
        foreach (var (from, to) in new[] { (0, 2), (1, 0), (1, 2) })
        {
            b.Pour(from, to);
            b.Settle();
        }
    }

    /// <summary>
    /// Needs a normal board, because the quest button is hidden during a quest. The half second
    /// after the screen appears comes before any tap on it.
    /// </summary>
    static void OpenFromTheBoard(Board b)
    {
        Assert.True(b.Host.IsShown("btn_quest"));
        Assert.True(b.Host.Tap("btn_quest"));
        b.Host.RunUntil(() => b.Host.IsShown(Screen), 2, "the challenge screen");
        b.Host.StepSeconds(0.5f);
    }

    /// <summary>Plays one quest from the open challenge screen to its clear screen and back.</summary>
    static void PlayQuest(Board b, QuestType kind)
    {
        // Kept so that WaitForBoard does not take the old board, which may still be standing, for
        // the new one.
        var normal = b.Gm;
        // The buttons carry the number of the quest type: move is 2, so its button is btn_play_2.
        Assert.True(b.Host.Tap("btn_play_" + (int)kind));
        WaitForBoard(b, stageType.quest, normal);
        Assert.Equal(kind, Data.mQuestType);
        Assert.False(b.Host.IsShown("btn_quest"));
        Solve(b);
        var clear = default(PopupQuestClear);
        // The clear screen can exist before it takes a tap; WaitingButton stays null until then.
        b.Host.RunUntil(() => (clear = b.Host.Game.FindObjectOfType<PopupQuestClear>())?.WaitingButton != null, 5, "the quest-clear screen");
        var quest = b.Gm;
        Assert.True(b.Host.Tap(clear!.WaitingButton!.Node));
        WaitForBoard(b, stageType.normal, quest);
        // The challenge screen comes back by itself on the normal board, so another quest can be
        // started without opening it again.
        b.Host.RunUntil(() => b.Host.IsShown(Screen), 3, "the challenge screen again");
        b.Host.StepSeconds(0.5f);
    }

    static long Gold => Data.GetGold();

    /// <summary>Between the last seal and the recording of the clear, neither a retry nor a give-up may throw the
    /// win away: the quest pays, is stored as cleared and its clear screen opens.</summary>
    [Theory]
    [InlineData("btn_retry", PopupRetry.NAME)]
    [InlineData("btn_quest_giveup", PopupBasic.NAME)]
    public void AWonQuestIsRecordedWhateverIsPressedBeforeItsClearScreen(string button, string popup)
    {
        using var b = NormalBoard();
        OpenFromTheBoard(b);
        long gold = Gold;
        var normal = b.Gm;
        Assert.True(b.Host.Tap("btn_play_" + (int)QuestType.move));
        WaitForBoard(b, stageType.quest, normal);
        // The first two pours are settled, but the third is not, so that the button is pressed
        // while the win is still being played out.
        b.Pour(0, 2); b.Settle();
        b.Pour(1, 0); b.Settle();
        var quest = b.Gm;
        // the last pour; its seal is being played when the player asks to start again
        b.Pour(1, 2);
        Assert.True(b.Host.Tap("Canvas_UI/NormalUi/" + button));
        b.Host.RunUntil(() => quest.mSuccess, 5, "the last seal");
        // The question may or may not have opened. If it did, Yes is pressed, which is the
        // strongest try at leaving the won quest.
        if (b.Host.IsShown("Canvas_Popup/" + popup)) b.Host.Tap("Canvas_Popup/" + popup + "/content/btn_Yes");
        b.Host.RunUntil(() => b.Host.Game.FindObjectOfType<PopupQuestClear>() is { WaitingButton: not null }, 5, "the quest-clear screen");
        // The same manager means that no new board replaced the won one.
        Assert.Same(quest, b.Gm);
        Assert.Equal(gold + 20, Gold);
        // The three entries stand in the order of the quest type numbers, so move, number 2, is
        // the last.
        Assert.Equal("false,false,true", Prefs.GetString(Stored.QuestAllClear.Key, ""));
    }

    static bool Dot(Board b, string button) => b.Host.Node(button).FindChild("Redot")!.ActiveInHierarchy;

    /// <summary>
    /// The gold above the start runs 20 after one quest, 60 after three, 110 with the bonus of 50,
    /// 130 after the repeated quest and 240 after the next day.
    /// </summary>
    [Fact]
    public void EveryQuestPaysOnItsClearAResetQuestPaysAgainAndTheBonusPaysOnceADay()
    {
        using var b = NormalBoard();
        Assert.True(Dot(b, "btn_quest"));
        OpenFromTheBoard(b);
        long gold = Gold;

        PlayQuest(b, QuestType.move);
        Assert.Equal(gold + 20, Gold);
        Assert.Equal("false,false,true", Prefs.GetString(Stored.QuestAllClear.Key, ""));
        // A cleared quest shows its retry button in place of the play button, and the bonus button
        // does not react until all three are cleared.
        Assert.True(b.Host.IsShown("btn_retry_2"));
        Assert.False(b.Host.IsShown("btn_play_2"));
        Assert.False(b.Host.Node("btn_allclear").GetComponent<Engine.UI.Button>()!.IsInteractable);

        PlayQuest(b, QuestType.hidden);
        PlayQuest(b, QuestType.time);
        Assert.Equal(gold + 60, Gold);
        Assert.Equal(3, Stored.QuestCount.Get());

        Assert.True(b.Host.Tap("btn_allclear"));
        Assert.Equal(gold + 110, Gold);
        b.Host.RunUntil(() => b.Host.IsShown(PopupGoldReward.NAME), 2, "the gold notice");
        b.Host.StepSeconds(1.2f);
        Assert.True(b.Host.Tap(PopupManager.CANVAS_POPUP + "/" + PopupGoldReward.NAME + "/content/btn_ok"));
        b.Host.StepSeconds(0.5f);
        // Once collected, the bonus button gives way to the box and the red dot on the quest tab
        // goes out.
        Assert.True(b.Host.IsShown("AllClearBox"));
        Assert.False(b.Host.IsShown("btn_allclear"));
        Assert.False(Dot(b, "btn_tap_0"));

        // a cleared quest reset and cleared again pays again; the bonus stays collected
        Assert.True(b.Host.Tap("btn_retry_1"));
        Assert.True(b.Host.IsShown("btn_play_1"));
        PlayQuest(b, QuestType.time);
        Assert.Equal(gold + 130, Gold);
        Assert.Equal(4, Stored.QuestCount.Get());
        // The bonus button is hidden by now, so the handler is called directly to show that a
        // second call pays nothing.
        b.Host.Game.FindObjectOfType<PopupQuestChallenge>()!.OnClick_AllClearReward();
        Assert.Equal(gold + 130, Gold);

        // the next day everything is open again, and the bonus with it once all three are cleared
        b.Host.Clock!.Advance(TimeSpan.FromDays(1));
        // The screen is closed and opened again after the date has moved on, and the reopened
        // screen shows the new day.
        b.Host.PressBack();
        b.Host.StepSeconds(0.5f);
        OpenFromTheBoard(b);
        Assert.True(b.Host.IsShown("btn_play_1"));
        Assert.True(b.Host.IsShown("btn_tap_0") && !b.Host.IsShown("AllClearBox"));
        foreach (var kind in GameDataManager.QuestKinds) PlayQuest(b, kind);
        Assert.True(b.Host.Tap("btn_allclear"));
        // On top of the 130 come three quests at 20 and the bonus of 50.
        Assert.Equal(gold + 130 + 60 + 50, Gold);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: 49 opened stages keep the mode closed, 50 open
    /// it.
    /// </summary>
    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void TheInfiniteTabOpensFromStageFifty(int opened, bool opens)
    {
        using var b = NormalBoard(openStage: opened);
        OpenFromTheBoard(b);
        Assert.True(b.Host.IsShown("QuestPage"));

        Assert.True(b.Host.Tap("btn_tap_1"));
        b.Host.StepSeconds(0.5f);

        // the page switched to (the notice that the mode is closed hides the screen behind it)
        Assert.Equal(opens, b.Host.Node("InfinitePage").ActiveInHierarchy);
        Assert.Equal(!opens, b.Host.Node("QuestPage").ActiveInHierarchy);
        // A refused switch leaves the stored page at 0, and the notice names the stage that opens
        // the mode.
        Assert.Equal(opens ? 1 : 0, Stored.QuestPage.Get());
        Assert.Equal(!opens, b.Host.IsShown(PopupBasic.NAME));
        if (!opens) Assert.Contains("50", b.Host.TextOf(PopupManager.CANVAS_POPUP + "/" + PopupBasic.NAME + "/content/Text_Mes"));
    }

    [Fact]
    public void TheStoredInfinitePageIsShownOnlyWhileTheModeIsOpen()
    {
        using var b = NormalBoard(openStage: 30);
        Stored.QuestPage.Set(1);
        OpenFromTheBoard(b);
        Assert.True(b.Host.IsShown("QuestPage"));
        Assert.False(b.Host.IsShown("InfinitePage"));

        b.Host.PressBack();
        b.Host.StepSeconds(0.5f);
        // Only the number of opened stages changes here. The infinite page now appearing shows
        // that the stored choice survived while the mode was closed.
        Data.mOpenStageCount = 50;
        OpenFromTheBoard(b);
        Assert.True(b.Host.IsShown("InfinitePage"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void TheInfinitePageShowsTheScoresAndUpToThreeRanks(int ranks)
    {
        using var b = NormalBoard(openStage: 60);
        Stored.InfiniteHighScore.Set(12345);
        Stored.InfiniteWeekScore.Set(0);
        // Rank 1 scores 4999, rank 2 scores 4998 and so on. The name is stored behind a country
        // prefix, so "KR_player1" must appear as "player1".
        for (int i = 1; i <= ranks; i++)
            Data.mRankInfo.Add(new Protocol.GameServerData.RankInfo { rank = i, score = 5000 - i, user_data = "KR_player" + i });
        Stored.QuestPage.Set(1);
        OpenFromTheBoard(b);
        var screen = b.Host.Game.FindObjectOfType<PopupQuestChallenge>()!;

        Assert.Equal(Data.GetThousandCommaText(12345), screen.mHighScore!.Text);
        Assert.Equal("0", screen.mWeekScore!.Text);
        Assert.Equal(ranks > 0, b.Host.IsShown("Ranking"));
        // The content is taller when the ranking is shown and shrinks when there are no ranks.
        Assert.Equal(ranks > 0 ? 1330 : 880, screen.mContent!.SizeDelta.Y);
        for (int i = 0; i < 3; i++)
        {
            // Row i holds rank i + 1, hence the score 4999 - i. Rows without a rank show an empty
            // name, a 0 and no medal; with five ranks the last two are left out.
            var row = screen.mRankRows[i];
            bool filled = i < ranks;
            Assert.Equal(filled ? "player" + (i + 1) : "", row.Name!.Text);
            Assert.Equal(filled ? (4999 - i).ToString() : "0", row.Score!.Text);
            Assert.Equal(filled, row.Medal!.ActiveSelf);
        }
    }

    [Fact]
    public void TheInfoButtonExplainsThePageShown()
    {
        using var b = NormalBoard(openStage: 50);
        OpenFromTheBoard(b);
        Assert.True(b.Host.Tap("btn_info"));
        b.Host.StepSeconds(0.4f);
        // The same notice object is read again after the tab changes, so the test relies on the
        // popup being reused.
        var notice = b.Host.Game.FindObjectOfType<PopupBasic>()!;
        Assert.Equal(LocalizationManager.LocalizingText("Text_112"), notice.mTextMes!.Text);
        notice.OnClick("btn_Yes");
        b.Host.StepSeconds(0.4f);

        Assert.True(b.Host.Tap("btn_tap_1"));
        Assert.True(b.Host.Tap("btn_info"));
        b.Host.StepSeconds(0.4f);
        Assert.Equal(LocalizationManager.LocalizingText("Text_145"), notice.mTextMes!.Text);
    }
}
