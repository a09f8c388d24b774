namespace Vexlo;

public partial class GameDataManager
{
    /// <summary>Starts an infinite-mode run from round 1: a fresh run state, one shuffled palette for the
    /// whole run, the first round's clock, and the game scene in the infinite mode.</summary>
    public void InfiniteRunStart()
    {
        Stored.InfiniteRedot.Set(false);
        InfiniteDataReset();
        SetRandomColor();
        mQuestType = GamePlayManager.QuestType.time;
        InfinitePlayTime = Strings.INFINITE_PLAY_TIME;
        GameSceneLoad(GamePlayManager.stageType.infinite);
    }
}
