namespace Vexlo;

/// <summary>The board's reports: entries, play time, item uses and the achievements of a won stage.</summary>
public partial class GamePlayManager
{
    static AnalyticsGameData Reports => AnalyticsGameData.Instance;

    /// <summary>A board was set up: the counters restart and its entry is reported.</summary>
    void ReportBoardStart()
    {
        Reports.StageEventReset();
        switch (Data.mStageType)
        {
            case stageType.quest:
                Reports.QuestStageEnterEvent(Data.mQuestType);
                break;
            case stageType.infinite:
                Reports.InfiniteEnterEvent();
                break;
            default:
                Reports.StageEnterEvent();
                if (mStageNumber == 1) Reports.FirstInGameEnter();
                break;
        }
    }

    protected override void LateUpdate() => Reports.PlayTime += Game.Time.DeltaTime;

    /// <summary>An undo ("back") or an extra tube ("cup") was used.</summary>
    void AnalyticsItem(string item)
    {
        if (item == "back") Reports.ItemUndoCount++;
        else Reports.ItemSlotCount++;
        Reports.ItemUseEvent(Data.mStageType == stageType.infinite ? QuestType.infinite : Data.mQuestType, item);
    }

    /// <summary>The first clear of a normal stage, before the stage number moves on.</summary>
    void ReportFirstClear(int stage)
    {
        if (stage == 1) Reports.FirstInGameClear();
        Reports.StageEvent();
    }

    /// <summary>The test panel's won stage: the normal success sequence for the current stage.</summary>
    public void StageClearQA()
    {
        if (mSuccess || mAutoMatch) return;
        mSuccess = true;
        NormalStageSuccess();
    }
}
