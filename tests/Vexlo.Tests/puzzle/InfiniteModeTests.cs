/*
 * Drives the infinite mode from its scene start to its result popup, by taps, pours and stepped
 * time on a headless game. A run test sets the carried state in GameDataManager before the scene
 * loads, then acts on the round's GamePlayManager and checks both, along with the nodes on screen.
 * A new round, or a retry, brings a new GamePlayManager while the data lives on, so a test keeps
 * the old manager to wait for its successor and gives the new one its own ScriptedBoard. The
 * stage-pool tests call GameDataManager alone, without a scene.
 */
using Vexlo.Engine;
using Vexlo.Protocol;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

public class InfiniteModeTests
{
    /// <summary>
    /// Looked up at each use, so no test keeps an instance from before its own host was made.
    /// </summary>
    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>
    /// The root of the question's nodes; its buttons, text and dim are all reached by paths below
    /// it.
    /// </summary>
    const string Question = $"{PopupManager.CANVAS_POPUP}/{PopupBasic.NAME}";

    /// <summary>The board's X, and "yes" to its question.</summary>
    static void GiveUp(InfiniteRun run)
    {
        // This tap only opens the question; the run ends with the tap on yes.
        Assert.True(run.Host.Tap(run.Gm.Hud.GiveUpButton!), "the give-up button takes the tap");
        Assert.False(run.Gm.mInfiniteEnded); // not before the answer
        // The path names just the popup, so the message is compared too, to be sure that it is the
        // give-up question that is open.
        Assert.Equal(LocalizationManager.LocalizingText("Text_408"), run.Host.TextOf($"{Question}/content/Text_Mes"));
        Assert.True(run.Host.Tap($"{Question}/content/btn_Yes"), "the question's yes takes the tap");
    }

    /// <summary>The ways back from the X's question, as a player takes them.</summary>
    public static TheoryData<string> WaysBack => new() { "no", "Escape", "dim" };

    /// <summary>
    /// Takes one of the WaysBack values. Any other string would do nothing, and the caller's check
    /// that the question is gone would then fail.
    /// </summary>
    static void Decline(InfiniteRun run, string way)
    {
        var host = run.Host;
        switch (way)
        {
            case "no":
                Assert.True(host.Tap($"{Question}/content/btn_No"));
                break;
            case "Escape":
                host.PressBack();
                break;
            case "dim":
                var dim = host.Node($"{Question}/Dim");
                // A point 30 units inside two edges of the canvas, away from the popup's content.
                // The hit check below proves that the dim is what gets the tap.
                var corner = new System.Numerics.Vector2(host.Game.CanvasRect.X + 30, host.Game.CanvasRect.YMax - 30);
                Assert.True(host.IsHitAt(dim, corner), "the dim lies over the board's corner");
                host.TapPoint(corner);
                break;
        }
    }

    /// <summary>
    /// After the pour 0→2 the tubes hold b, bbba and aaa, so none is sealed and the score must
    /// still be the 250 it started with. The lifted tube 1 is part of the state that has to survive
    /// the question.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysBack))]
    public void TheXAsksBeforeItEndsTheRun_WhileItAsksTheClockHolds_AndNoReturnsToTheRunAsItWas(string way)
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours, state: d => d.InfinitePlayScore = 250);
        var gm = run.Gm;
        gm.InfiniteBoard = new ScriptedBoard();
        run.Pour(0, 2);
        run.Tap(1); // a tube lifted when the X is clicked stays lifted
        string[] board = [.. gm.mCylinderList.Values.Select(t => string.Concat(t.GetColorDataArray().Select(l => l.color)))];

        Assert.True(run.Host.Tap(gm.Hud.GiveUpButton!));
        run.Host.StepSeconds(0.5f);
        Assert.True(run.Shown(Question));
        // Read only once the question is up, because the clock may run until then. The five
        // seconds after it must take off nothing at all.
        float held = gm.Timer;
        run.Host.StepSeconds(5);
        Assert.Equal(held, gm.Timer);

        Decline(run, way);
        run.Host.StepSeconds(1);
        Assert.False(run.Shown(Question));
        Assert.False(gm.mInfiniteEnded);
        Assert.False(run.Shown(PopupInfiniteResult.NAME));
        Assert.Same(gm, run.Gm);
        Assert.Equal(board, gm.mCylinderList.Values.Select(t => string.Concat(t.GetColorDataArray().Select(l => l.color))));
        Assert.Equal(1, gm.mSelectCylinder);
        Assert.Equal((250, 0), (Data.InfinitePlayScore, Data.InfiniteRound));
        // One second was stepped since the answer, so about one second is gone; the 0.1 either way
        // allows for frame steps.
        Assert.InRange(gm.Timer, held - 1.1f, held - 0.9f); // running again

        // the run goes on from there: the lifted tube pours
        run.Tap(0);
        // Pour would tap tube 1 a second time although it is already lifted, so only the target is
        // tapped and the wait for the pour is written out here. Tube 0 then holds bbbb and is
        // sealed.
        run.Host.RunUntil(() => !gm.GetAnimationPlay() && gm.mCylinderList[0].mStatus == status.Success, 5, "the pour of the lifted tube");
        run.Pour(1, 2);
        run.Host.RunUntil(() => gm.mSuccess, 5, "the round won");
    }

    [Fact]
    public void TheTimeOverPanelsGiveUpIsAlreadyTheAnswer_ItEndsTheRunWithoutAsking()
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours);
        var gm = run.Gm;
        gm.InfiniteBoard = new ScriptedBoard();
        // Leaves less than the tenth of a second that one frame may take, so the round times out
        // almost at once instead of after its 60 seconds.
        gm.Timer = 0.05f;
        run.Host.RunUntil(() => run.Shown("TimeOver"), 3, "the time-over panel");
        Assert.True(run.Host.Tap(run.Host.Node("btn_timeover_giveup")));
        Assert.True(gm.mInfiniteEnded);
        Assert.False(run.Shown(Question));
        run.Host.RunUntil(() => run.Shown(PopupInfiniteResult.NAME), 3, "the result");
    }

    /// <summary>
    /// The clock is not waited for at first, because the intro and the untouched 60 seconds can
    /// only be seen before it runs.
    /// </summary>
    [Fact]
    public void TheFirstRoundHasSixtySecondsAndNoBonus_TheTimeLeftAtItsClearCarriesIntoRoundTwoWithTheRowsBonus()
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours, waitForClock: false);
        var first = run.Gm;
        Assert.True(run.Shown("InfiniteStart"));
        Assert.Equal("Round 1", first.Hud.RoundAniText!.Text);
        Assert.Equal(60f, first.Timer);
        run.WaitForClock();
        Assert.False(run.Shown("InfiniteStart"));
        Assert.False(run.Shown("TimerPlus"));

        run.WinTwoColours();
        float left = first.Timer;
        run.Host.StepSeconds(0.5f);
        Assert.Equal(left, first.Timer); // the clock stopped with the clear
        Assert.Equal(left, Data.InfinitePlayTime);
        // InfiniteRound counts from zero, so 1 is the round shown as "Round 2". The score fits 150
        // for each sealed tube and 100 for the clear: 2 × 150 + 100 = 400.
        Assert.Equal((1, 2, 400), (Data.InfiniteRound, Data.InfiniteSuccessColor, Data.InfinitePlayScore));

        var second = run.WaitForNextRound(first);
        // Can be compared exactly, because the clock stands still while the new round's intro
        // plays.
        Assert.Equal(left + InfiniteRun.RowSeconds, second.Timer);
        Assert.Equal("Round 2", second.Hud.RoundText!.Text);
        run.WaitForClock();
        Assert.True(run.Shown("TimerPlus"));
        Assert.Equal($"+{InfiniteRun.RowSeconds}", second.Hud.TimerPlusText!.Text);
        Assert.Equal("400", second.Hud.ScoreText!.Text);
    }

    [Theory]
    [InlineData(0, 0f, false, 60f, false)]      // the first round
    [InlineData(0, 12.5f, true, 60f, false)]    // a retry of the first round has its 60 seconds again
    [InlineData(1, 23f, false, 63f, true)]      // round 2 cleared with 23 seconds left: 23 + the row's 40
    [InlineData(2, 12.5f, true, 12.5f, false)]  // a retry in round 3 keeps its 12.5 seconds, with no bonus
    public void ARoundStartsWithTheCarriedTimeAndABonusOnlyWhenItIsANewLaterRound(int round, float carried, bool retry, float timer, bool bonus)
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours, state: d =>
        {
            d.InfiniteRound = round;
            d.InfinitePlayTime = carried;
            d.RetryStage = retry;
            // A marker for the stage choice. A retry must play the stored stage 77; the cases that
            // are no retry are rounds 0 and 1, whose rows come from 10 to 30, so a fresh draw
            // can't give 77 by chance.
            d.InfiniteStageNumber = 77;
        }, waitForClock: false);
        var gm = run.Gm;
        Assert.Equal(timer, gm.Timer);
        if (retry) Assert.Equal(77, gm.mStageNumber);
        else Assert.NotEqual(77, Data.InfiniteStageNumber);
        Assert.Equal($"Round {round + 1}", gm.Hud.RoundText!.Text);
        run.WaitForClock();
        Assert.Equal(bonus, run.Shown("TimerPlus"));
    }

    [Fact]
    public void ARetryInRoundThreeRestartsTheSameStageFromItsStartWithTheTimeItHad()
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours, state: d =>
        {
            d.InfiniteRound = 2;
            // With the bonus this round starts at 50 + 40 = 90 seconds. The 12.5 set later differs
            // from both 50 and 90, so finding it after the retry proves that the time at the retry
            // was carried.
            d.InfinitePlayTime = 50;
        });
        var gm = run.Gm;
        int stage = gm.mStageNumber;
        run.Pour(0, 2);
        gm.Timer = 12.5f;
        gm.OnClick_Retry();
        run.Host.StepSeconds(0.5f);
        Assert.Equal(12.5f, gm.Timer); // held while the question is open
        Assert.True(run.Host.Tap($"{PopupManager.CANVAS_POPUP}/{PopupRetry.NAME}/content/btn_Yes"));

        var again = run.WaitForNextRound(gm);
        Assert.Equal(stage, again.mStageNumber);
        Assert.Equal(12.5f, again.Timer);
        // The pour had left only b in tube 0, so the full aaab shows that the board was dealt
        // again.
        Assert.Equal("aaab", string.Concat(again.mCylinderList[0].GetColorDataArray().Select(l => l.color)));
        run.WaitForClock();
        Assert.False(run.Shown("TimerPlus"));
        Assert.Equal(2, Data.InfiniteRound);
    }

    /// <summary>
    /// The pours 0→5 and 1→0 seal the b tube, which gives 1000 + 150 = 1150 before the round is
    /// won. The other four tubes add 600 and the clear 100, which makes 1850.
    /// </summary>
    [Fact]
    public void ClearingAFiveColourRoundAdds850AndShowsEachSealedTubesPointsAsItSeals()
    {
        using var run = InfiniteRun.Start(["aaab", "bbbc", "cccd", "ddde", "eeea"], state: d => d.InfinitePlayScore = 1000);
        var gm = run.Gm;
        run.Pour(0, 5);
        run.Pour(1, 0);
        run.Host.RunUntil(() => gm.mCylinderList[0].mStatus == status.Success, 5);
        Assert.Equal("1,150", gm.Hud.ScoreText!.Text);
        run.Pour(2, 1);
        run.Pour(3, 2);
        run.Pour(4, 3);
        run.Pour(4, 5);
        run.Host.RunUntil(() => gm.mSuccess, 5);
        Assert.Equal(1850, Data.InfinitePlayScore);
        Assert.Equal(5, Data.InfiniteSuccessColor);
    }

    [Fact]
    public void EachTimeOutOffersAContinueWithItsCount_TheFourthEndsTheRunWithoutThePanel()
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours);
        var gm = run.Gm;
        var board = new ScriptedBoard();
        gm.InfiniteBoard = board;
        int panels = 0;
        // Counts the GameOver events. There must be three of them for four time-outs, since the
        // last goes straight to the result.
        gm.GameOver += () => panels++;
        run.Pour(0, 2);
        for (int used = 0; used < 3; used++)
        {
            gm.Timer = 0.05f;
            run.Host.RunUntil(() => run.Shown("TimeOver"), 3, "the time-over panel");
            Assert.Equal($"{LocalizationManager.LocalizingText("Text_156")} ({used}/3)", gm.Hud.TimeOverText!.Text);
            Assert.True(run.Shown("ClickPrevent"));
            Assert.True(run.Host.Tap(run.Host.Node("btn_infinite_ad")));
            Assert.False(run.Shown("TimeOver"));
            Assert.False(run.Shown("ClickPrevent"));
            // The continue sets the clock to 100 seconds; the range leaves room for one frame of
            // at most 0.1 seconds.
            Assert.InRange(gm.Timer, 99.9f, 100f);
            Assert.Equal("+100", gm.Hud.TimerPlusText!.Text);
            Assert.Equal(InfiniteHud.TimerColor, gm.mInfiniteTimerText!.Color);
        }
        Assert.Equal("aaa", string.Concat(gm.mCylinderList[2].GetColorDataArray().Select(l => l.color))); // the board kept

        gm.Timer = 0.05f;
        run.Host.RunUntil(() => run.Shown(PopupInfiniteResult.NAME), 3, "the result");
        Assert.Equal(3, panels);
        Assert.False(run.Shown("TimeOver"));
        Assert.Equal(3, Data.InfiniteAdCount);
        Assert.Equal(1, board.Infos);
    }

    [Theory]
    [InlineData(1000, 1000, 1000, false)] // equal: neither stored nor saved
    [InlineData(1000, 1001, 1001, true)]
    [InlineData(1000, 999, 1000, false)]
    [InlineData(0, 0, 0, false)]
    public void TheRunsScoreBecomesTheHighScoreOnlyAboveIt_StoredBeforeTheLeaderboardIsAsked(int stored, int score, int after, bool saved)
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours, state: d =>
        {
            // Set in the state callback, so that the old high score is in the new host's store
            // before the round loads.
            Stored.InfiniteHighScore.Set(stored);
            d.InfinitePlayScore = score;
        });
        var gm = run.Gm;
        gm.InfiniteBoard = new ScriptedBoard { InfoAnswer = null }; // the leaderboard never answers
        int stamp = Prefs.GetInt(Stored.LastSave.Key, -1);
        // Moves the clock on, so that a save made at the end of the run would write a stamp
        // different from the one just read. Without this, a save could go unnoticed.
        run.Host.Clock!.Advance(TimeSpan.FromHours(1));
        GiveUp(run);
        Assert.True(gm.mInfiniteEnded);
        Assert.Equal(after, Prefs.GetInt(Stored.InfiniteHighScore.Key, -1));
        Assert.Equal(saved, Prefs.GetInt(Stored.LastSave.Key, -1) != stamp);
        // The result is still waiting for the leaderboard, so the high score checked above was
        // written before any answer came.
        Assert.False(run.Shown(PopupInfiniteResult.NAME));
    }

    /// <summary>
    /// One tube is sealed before the end, which makes 200 + 150 = 350, and one pour is left to win.
    /// If the late win counted, it would add 250 more and raise the round.
    /// </summary>
    [Fact]
    public void OnlyTheFirstEndOfARunCounts_ALaterGiveUpTimeOutOrRoundClearedDuringTheWaitAddsNothing()
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours, state: d => d.InfinitePlayScore = 200);
        var gm = run.Gm;
        var board = new ScriptedBoard { InfoAnswer = null };
        gm.InfiniteBoard = board;
        run.Pour(0, 2);
        run.Pour(1, 0);
        run.Host.RunUntil(() => gm.mCylinderList[0].mStatus == status.Success, 5);

        // Called directly to end the run without the question; the calls below then try to end it
        // again in other ways.
        gm.InfiniteResult();
        Assert.Equal((350, 1), (Data.InfinitePlayScore, Data.InfiniteSuccessColor));
        Assert.True(run.Shown("ClickPrevent"));
        float stopped = gm.Timer;
        gm.OnClick("btn_infinite_giveup");
        gm.InfiniteResult();
        gm.InfiniteTimeOver();
        // the last pour, by the board's own handlers (the blocked board takes no tap): the round is won meanwhile
        gm.OnClick_Cylinder(1);
        gm.OnClick_Cylinder(2);
        run.Host.RunUntil(() => gm.mSuccess, 5);
        // Long enough for a next round or a time-over panel to appear, if the late win or time-out
        // had started one.
        run.Host.StepSeconds(3);
        Assert.Same(gm, run.Gm); // no next round
        Assert.Equal(stopped, gm.Timer);
        Assert.Equal((350, 1, 0), (Data.InfinitePlayScore, Data.InfiniteSuccessColor, Data.InfiniteRound));
        Assert.False(run.Shown("TimeOver"));

        // no answer within the wait: the result opens anyway, once
        run.Host.RunUntil(() => run.Shown(PopupInfiniteResult.NAME), LeaderboardWait + 1, "the result without an answer");
        Assert.False(run.Shown(LodingBarSpinner.NAME));
        // The score is posted once even though the round question was never answered.
        Assert.Equal((1, 1), (board.Infos, board.Posts));
        Assert.Equal("350", run.Host.TextOf($"{PopupManager.CANVAS_POPUP}/{PopupInfiniteResult.NAME}/content/Score/Text_Score/Text"));
    }

    [Fact]
    public void AWeekBestWhosePostGotNoAnswerIsPostedAgainAtTheNextRunsEndUntilAPostSucceeds()
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours, state: d => d.InfinitePlayScore = 500);
        var unanswered = new ScriptedBoard { PostAnswer = null };
        run.Gm.InfiniteBoard = unanswered;
        GiveUp(run);
        run.Host.RunUntil(() => run.Shown(PopupInfiniteResult.NAME), 3);
        Assert.Equal(500, Stored.InfiniteWeekScore.Get());
        Assert.True(Stored.InfiniteWeekPostPending.Get());
        Assert.Equal(1, unanswered.Posts);

        // back to a normal play, and a second, worse run from the entry
        var ended = run.Gm;
        Assert.True(run.Host.Tap($"{PopupManager.CANVAS_POPUP}/{PopupInfiniteResult.NAME}/content/btn_ok"));
        run.WaitForNextRound(ended);
        Assert.Equal(stageType.normal, Data.mStageType);
        Data.InfiniteRunStart();
        // No frame has been stepped since the run was started, so run.Gm is still the normal
        // play's manager, the one to be replaced.
        run.WaitForNextRound(run.Gm);
        run.WaitForClock();
        // The clock is already running, so any value above 59 is taken as 60; a lower one is
        // compared as it is and shows in the failure.
        Assert.Equal((0, 0, 60f), (Data.InfiniteRound, Data.InfinitePlayScore, run.Gm.Timer > 59 ? 60f : run.Gm.Timer));
        var places = Enumerable.Range(1, 5).Select(i => new GameServerData.RankInfo { rank = i, score = 10000 - i, user_data = "P" + i }).ToList();
        var answered = new ScriptedBoard { PostAnswer = true, Places = places };
        run.Gm.InfiniteBoard = answered;
        // Below the week's best of 500, so this run gives no reason of its own to post. The post
        // that follows comes from the pending flag and carries 500, not 300.
        Data.InfinitePlayScore = 300;
        GiveUp(run);
        run.Host.RunUntil(() => run.Shown(PopupInfiniteResult.NAME), 3);
        Assert.Equal([500], answered.PostedWeekScores);
        // The default is true, so this passes only if false was really stored, not if the key is
        // missing.
        Assert.False(Prefs.GetBool(Stored.InfiniteWeekPostPending.Key, true));
        // Five places were answered, and only the first three are kept.
        Assert.Equal(["P1", "P2", "P3"], Data.mRankInfo.Select(p => p.user_data));
        Assert.Equal(500, Stored.InfiniteWeekScore.Get());

        // nothing owed any more: a third, worse run posts nothing
        ended = run.Gm;
        Assert.True(run.Host.Tap($"{PopupManager.CANVAS_POPUP}/{PopupInfiniteResult.NAME}/content/btn_ok"));
        run.WaitForNextRound(ended);
        Data.InfiniteRunStart();
        run.WaitForNextRound(run.Gm);
        run.WaitForClock();
        var idle = new ScriptedBoard { PostAnswer = true };
        run.Gm.InfiniteBoard = idle;
        GiveUp(run);
        run.Host.RunUntil(() => run.Shown(PopupInfiniteResult.NAME), 3);
        Assert.Equal(0, idle.Posts);
    }

    /// <summary>
    /// Both ends of the range count: 2 rows from 10 to 30 for rounds 0 and 1, 4 from 31 to 100 for
    /// rounds 2 and 3, and from round 4 on all 400 rows from 101 to 500.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 10, 30)]
    [InlineData(1, 2, 10, 30)]
    [InlineData(2, 4, 31, 100)]
    [InlineData(3, 4, 31, 100)]
    [InlineData(4, 400, 101, 500)]
    [InlineData(250, 400, 101, 500)]
    public void AnEmptyPoolIsFilledWithDistinctRowsOfTheRoundsRange(int round, int count, int from, int to)
    {
        // The draw is random, so several seeds are tried to give a repeated or out-of-range row
        // more chances to show.
        for (ulong seed = 1; seed <= 5; seed++)
        {
            using var host = TestGame.Bare(seed: seed);
            var data = Data;
            data.InfiniteDataReset();
            data.InfiniteRound = round;
            data.InfiniteStageCreat();
            var pool = data.InfiniteStageList;
            Assert.Equal(count, pool.Count);
            Assert.Equal(count, pool.Distinct().Count());
            Assert.All(pool, n => Assert.InRange(n, from, to));
            data.InfiniteStageCreat(); // only an empty pool is filled
            Assert.Equal(count, pool.Count);
        }
    }

    /// <summary>
    /// Here the end is exclusive, unlike the inclusive ranges in the pool test: 101 to 500 holds
    /// 399 numbers, 10 to 11 only the 10, and 10 to 13 the three numbers 10, 11 and 12.
    /// </summary>
    [Theory]
    [InlineData(400, 101, 500, 399)] // asking for more than the range holds ends with all of it
    [InlineData(2, 10, 11, 1)]
    [InlineData(3, 10, 13, 3)]
    public void RandomRoundNeverAsksForMoreThanItsRangeHolds(int count, int start, int end, int drawn)
    {
        using var host = TestGame.Bare();
        Data.InfiniteDataReset();
        Data.RandomRound(count, start, end);
        Assert.Equal(drawn, Data.InfiniteStageList.Distinct().Count());
        Assert.All(Data.InfiniteStageList, n => Assert.InRange(n, start, end - 1));
    }

    [Fact]
    public void ARunPlaysTheEasyPairThenTheMiddleFourThenEveryRowFrom101To500OnceBeforeAnyComesAgain()
    {
        using var host = TestGame.Bare(seed: 7);
        var data = Data;
        data.InfiniteDataReset();
        var drawn = new List<int>();
        // 2 easy draws, 4 middle ones and 400 from the last range use up the three pools; draw 407
        // is the first that needs a refill.
        for (int r = 0; r < 407; r++)
        {
            // No round is played here, so the round that selects the pool is set by hand before
            // each draw.
            data.InfiniteRound = r;
            drawn.Add(data.InfiniteStage());
        }
        Assert.All(drawn[..2], n => Assert.InRange(n, 10, 30));
        Assert.All(drawn[2..6], n => Assert.InRange(n, 31, 100));
        Assert.Equal(6, drawn[..6].Distinct().Count());
        // Sorted, the 400 draws must equal 101 to 500 exactly, which rules out both a repeat and a
        // gap.
        Assert.Equal(Enumerable.Range(101, 400), drawn[6..406].Order());
        Assert.InRange(drawn[406], 101, 500);
    }

    [Fact]
    public void AwayFromTheWindowTheClockHoldsBehindAScreenThatHidesTheBoard_BackAtItATapBringsTheBoardBack()
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours);
        var gm = run.Gm;
        var device = run.Host.Device!;
        device.IsFocused = false;
        // One frame lets the game notice the lost focus; the held time is read only after it.
        run.Host.Step();
        float held = gm.Timer;
        run.Host.StepSeconds(5);
        Assert.Equal(held, gm.Timer);
        Assert.True(run.Shown("PauseScreen"));
        var screen = run.Host.Node("PauseScreen");
        var tube = gm.mCylinderList[0].mSelectBtn!.Node.WorldBounds.Center;
        Assert.True(run.Host.IsHitAt(screen, tube)); // the board is under it
        run.Tap(0);
        Assert.True(run.Shown("PauseScreen")); // still away: a tap changes nothing

        device.IsFocused = true;
        run.Host.StepSeconds(1);
        // Focus alone doesn't restart the clock; that takes a tap on the pause screen.
        Assert.Equal(held, gm.Timer); // back, it waits for the player
        run.Tap(0);
        Assert.False(run.Shown("PauseScreen"));
        // -1 means that no tube is selected.
        Assert.Equal(-1, gm.mSelectCylinder); // the tap went to the screen, not to the tube under it
        run.Host.StepSeconds(1);
        Assert.InRange(gm.Timer, held - 1.1f, held - 0.9f);
    }

    /// <summary>
    /// The clock loses the frame's length, but no more than 0.1 seconds: frames of 3 and 0.25
    /// seconds both cost 0.1, while one of 0.05 costs its full 0.05. A long stall therefore can't
    /// eat up the round's time.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.1f)]
    [InlineData(0.25f, 0.1f)]
    [InlineData(0.05f, 0.05f)]
    public void OneFrameTakesAtMostATenthOfASecondOffTheClock(float frame, float taken)
    {
        using var run = InfiniteRun.Start(InfiniteRun.TwoColours);
        var gm = run.Gm;
        float before = gm.Timer;
        // Runs a single frame of a chosen length, which the host's own stepping helpers are not
        // used for here.
        run.Host.Game.Frame(frame);
        run.Host.Game.EndFrame();
        Assert.Equal(before - taken, gm.Timer, 4);
    }
}
