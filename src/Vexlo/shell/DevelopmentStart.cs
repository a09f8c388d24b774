namespace Vexlo;

/// <summary>
/// The development start straight on a board (`--play stage:N`, `--play quest:KIND:N`, `--play infinite`). The board still starts
/// from the stored progress (the game scene reads it when the boot did not) and in the player's language.
/// </summary>
public static class DevelopmentStart
{
    /// <summary>Sets up the play; returns the scene to start in, or null when no play was asked for.</summary>
    public static string? Prepare(int stage, GamePlayManager.QuestType? quest)
    {
        if (stage <= 0) return null;
        // the boot's language step, which this start skips
        LocalizationManager.Instance.Intit();
        var data = GameDataManager.Instance;
        if (quest == GamePlayManager.QuestType.infinite)
        {
            // the run entry's steps, with the scene started by the caller instead of loaded
            Stored.InfiniteRedot.Set(false);
            data.InfiniteDataReset();
            data.SetRandomColor();
            data.mQuestType = GamePlayManager.QuestType.time;
            data.InfinitePlayTime = Strings.INFINITE_PLAY_TIME;
            data.mStageType = GamePlayManager.stageType.infinite;
        }
        else if (quest is { } kind)
        {
            data.mStageType = GamePlayManager.stageType.quest;
            data.mQuestType = kind;
            data.mQuestStageNumber = stage;
            data.SetRandomColor();
        }
        else Stored.StageNumber.Set(stage);
        return SceneNames.Game;
    }
}
