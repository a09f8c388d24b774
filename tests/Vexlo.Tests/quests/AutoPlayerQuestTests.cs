namespace Vexlo.Tests.Quests;

/// <summary>The automatic player left alone on the shipped stages goes through a day's quests and on.</summary>
public class AutoPlayerQuestTests
{
    [Fact]
    public void AfterAWonStageTheAutomaticPlayerClearsTheDaysQuestsCollectsTheBonusAndPlaysOn()
    {
        using var host = TestGame.Bare(seed: 5);
        Stored.StageNumber.Set(3);
        VexloScenes.Start(host.Game, SceneNames.Game);
        var player = AutoPlayer.Enable(host.Game);
        var data = GameDataManager.Instance;

        host.RunUntil(() => data.QuestAllClearRewarded(), 900, "the day's quests and their bonus");
        Assert.Equal(3, player.QuestsCleared);
        Assert.Equal(3, Stored.QuestCount.Get());
        Assert.False(data.QuestRedot());

        // with nothing left today it closes the screen and goes back to the normal stages
        int stage = data.mStageNumber;
        host.RunUntil(() => data.mStageNumber > stage, 300, "the next normal stage won");
        Assert.Equal(3, player.QuestsCleared);
        Assert.Null(player.LastProblem);
    }
}
