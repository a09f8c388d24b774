using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

public class StageSuccessTests
{
    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>Stage 2 of a three-row table, stage 1 cleared: two pours leave one tube for auto-match, which wins.</summary>
    static Board WinnableStage()
    {
        var b = Board.Of(4, ["aaab", "bbba"], empty: 1, stage: 2, openStage: 2);
        Data.SetStageData(3, Data.GetStageData(2)!);
        Data.SetStarScore(1, true, 3, 3);
        return b;
    }

    /// <summary>Wins the stage and returns what the clear screen was handed.</summary>
    static ClearResultData Win(Board b, int undos = 0)
    {
        b.Gm.mUndoUseCount = undos;
        b.Pour(0, 2); b.Settle();
        b.Pour(1, 0);
        b.Host.RunUntil(() => b.Gm.mClearResult != null, 10, "the stage-clear result");
        return b.Gm.mClearResult!.Value;
    }

    [Theory]
    // record before the play (cleared, best, week), undos in the play, record after (best, week)
    [InlineData(false, 0, 0, 0, 3, 3)]  // first clear
    [InlineData(true, 3, 0, 4, 3, 2)]   // fewer stars after the weekly reset: the week rises, the best stays
    [InlineData(true, 1, 1, 0, 3, 3)]   // a better replay raises both
    [InlineData(true, 3, 3, 5, 3, 3)]   // a worse replay in the same week changes nothing
    [InlineData(true, 2, 0, 4, 2, 2)]   // as good as the best: only the week changes
    public void AWinKeepsTheBestStarsAndTheWeeksStarsApart(bool cleared, int best, int week, int undos, int bestAfter, int weekAfter)
    {
        using var b = WinnableStage();
        if (cleared) Data.SetStarScore(2, true, best, week);
        var r = Win(b, undos);

        Assert.Equal(undos switch { <= 3 => 3, 4 => 2, _ => 1 }, r.starScore);
        Assert.Equal(!cleared, r.firstClear);
        Assert.Equal(new StageUserData(true, bestAfter, weekAfter), Data.GetStageUserData(2));
        // the whole stage record is saved
        Assert.Contains($"\"2\": \"True,{bestAfter},{weekAfter}\"", Stored.StageUserData.Get());
    }

    [Fact]
    public void AStagePastTheTableGivesThreeStarsAndKeepsItsWeekInThePlainEntry()
    {
        using var b = WinnableStage();
        Data.mStageData.Remove(1); // one row left: stage 2 lies past the table
        Data.mStageData.Remove(3);
        Assert.Equal(3, Win(b, undos: 6).starScore);
        Assert.Equal(new StageUserData(true, 3, 3), Data.GetStageUserData(2));
        Assert.Equal(3, b.Host.Game.Settings.GetInt("key_weekScore_2", 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFirstClearAt80PercentPaysTheBoxKeeps15AndHands35And80ToTheScreen(bool firstClear)
    {
        using var b = WinnableStage();
        if (!firstClear) Data.SetStarScore(2, true, 3, 3);
        Stored.StageClearGauge.Set(80);
        long goldBefore = Data.GetGold();
        var r = Win(b);
        long paid = Data.GetGold() - goldBefore;
        Assert.True(b.Host.IsShown(firstClear ? PopupStageClear.NAME_REWARD : PopupStageClear.NAME_NOMAL));
        if (firstClear)
        {
            Assert.Equal((35f, 80f), (r.clearGauge, r.saveGauge));
            Assert.InRange(r.rewardGold, 30, 299);
            Assert.Equal(r.rewardGold, paid);
            Assert.Equal(15f, Prefs.GetFloat(Stored.StageClearGauge.Key, -1), 3);
            Assert.Equal(3, Data.mOpenStageCount);
            Assert.Equal(3, Prefs.GetInt(Stored.OpenStageCount.Key, 0));
        }
        else
        {
            Assert.Equal((0f, 0f, 0), (r.clearGauge, r.saveGauge, r.rewardGold));
            Assert.Equal(0, paid);
            Assert.Equal(80f, Prefs.GetFloat(Stored.StageClearGauge.Key, -1), 3);
            Assert.Equal(2, Data.mOpenStageCount);
        }
        Assert.True(r.nextStage); // a replay moves the current stage on too
        Assert.Equal(3, Data.mStageNumber);
    }

    [Theory]
    [InlineData(2, 3, true)]
    [InlineData(99998, 99999, true)]
    [InlineData(99999, 99999, false)]
    public void TheCurrentStageMovesOnUpToTheLastStage(int played, int currentAfter, bool nextStage)
    {
        using var b = WinnableStage();
        b.Gm.mStageNumber = played;
        Data.mStageNumber = played;
        Assert.Equal(nextStage, Win(b).nextStage);
        Assert.Equal(currentAfter, Prefs.GetInt(Stored.StageNumber.Key, 0));
    }

    [Fact]
    public void NextOnTheClearScreenOpensTheFollowingStageOnce()
    {
        using var b = WinnableStage();
        Data.SetStarScore(2, true, 3, 3); // a replay: the short layout, next shown at once
        Win(b);
        var next = b.Host.Node($"{PopupManager.CANVAS_POPUP}/{PopupStageClear.NAME_NOMAL}/content/btn_next");
        b.Host.RunUntil(() => next.ActiveInHierarchy, 5, "the next button");
        int loads = 0;
        b.Host.Game.Scenes.Register(SceneNames.Game, scene => { loads++; GameScene.Build(scene); });

        next.GetComponent<Vexlo.Engine.UI.Button>()!.OnClick.Invoke();
        next.GetComponent<Vexlo.Engine.UI.Button>()!.OnClick.Invoke();
        b.Host.RunUntil(() => b.Gm.mCylinderCount > 0 && b.Gm.mClearResult == null, 5, "the next play");
        b.Host.StepSeconds(1);
        Assert.Equal(1, loads);
        Assert.Equal(3, b.Gm.mStageNumber);
        Assert.Equal(stageType.normal, Data.mStageType);
    }
}
