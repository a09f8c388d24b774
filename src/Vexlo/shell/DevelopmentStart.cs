namespace Vexlo;

/// <summary>
/// The development start straight on a board (`--play stage:N`, `--play quest:KIND:N`). The board still starts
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
        if (quest is { } kind)
        {
            var data = GameDataManager.Instance;
            data.mStageType = GamePlayManager.stageType.quest;
            data.mQuestType = kind;
            data.mQuestStageNumber = stage;
            data.SetRandomColor();
        }
        else Prefs.SetInt("key_stage_number", stage);
        return SceneNames.Game;
    }
}
