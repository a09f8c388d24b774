using System.Collections;
using System.Globalization;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>What a won play leaves behind: stars, week scores, the reward gauge, the next stage, the result screens.</summary>
public partial class GamePlayManager
{
    /// <summary>The result handed to the stage-clear screen by this play, once won.</summary>
    public ClearResultData? mClearResult;

    /// <summary>Marks the play as won and shows the board solved.</summary>
    void Won()
    {
        mStageWon = true;
        Ui.ShowSolved();
        StageWon?.Invoke();
    }

    public void NormalStageSuccess() => StartCoroutine(NormalStageSuccessSequence());

    public void QuestStageSuccess() => StartCoroutine(QuestStageSuccessSequence());

    IEnumerator NormalStageSuccessSequence()
    {
        Won();
        yield return new WaitForSeconds(0.5f);
        BoardEffects.Current.PlayEffect?.Invoke(SoundManager.soundType.clear);
        Data.NoHidden = false;
        ShowStageClear(RecordStageClear());
    }

    /// <summary>Stores what the won stage earned and returns it for the clear screen.</summary>
    ClearResultData RecordStageClear()
    {
        int stage = mStageNumber;
        int star = Data.GetStarScore(stage, mUndoUseCount);
        var old = Data.GetStageUserData(stage);
        if (Data.mStageType != stageType.quest)
        {
            // Best and week scores are separate: a replay after the weekly reset can raise the week score
            // without touching the best. A player who is not logged in posts nothing.
            bool best = star > old.starScore, week = star > old.starWeekScore;
            if (best) Data.SetStarScore(stage, true, star, old.starWeekScore);
            if (week)
            {
                if (stage > Data.GetStageCount())
                    Stored.WeekStars[stage].Set(star);
                Data.SetStarScore(stage, true, Math.Max(star, Data.GetStarScore(stage)), star);
            }
            AdmobManagerSingle.Instance.StarAchievementCheck();
            var server = GameServerManager.Instance;
            server.StageAllDataSave();
            if (best) server.SaveRankScore(RankType.all, null);
            if (week) PostWeekStars(server, star);
        }

        float percent = 0, gauge = 0;
        int gold = 0;
        if (!old.clear)
        {
            Data.OpenStageCountUp();
            (percent, gauge, gold) = Data.StageClearGaugeAdd(stage);
            ReportFirstClear(stage);
        }

        bool next = Strings.END_STAGE >= stage + 1;
        if (next) Data.mStageNumber = stage + 1;
        return new ClearResultData(!old.clear, star, percent, gauge, next, gold);
    }

    /// <summary>The weekly board first learns whether a new week began (then the week starts with these stars);
    /// the total goes up unless the round could not be asked for and the device's round is not the server's.</summary>
    static void PostWeekStars(GameServerManager server, int star) =>
        server.WeekLeaderBoardInfo(star, ok =>
        {
            if (ok || Stored.WeekRankRound.Get() == Data.serverWeekRankRound) server.SaveRankScore(RankType.week, null);
        });

    void ShowStageClear(ClearResultData result)
    {
        mClearResult = result;
        Ui.Solved?.SetActive(false); // the clear screen shows the stars now
        PopupManager.Instance.Popup_StageClear(result);
    }

    IEnumerator QuestStageSuccessSequence()
    {
        mTimeModeStart = false;
        Won();
        yield return new WaitForSeconds(0.5f);
        Data.DailyQuestClearSave(Data.mQuestType);
        Data.Gold_Save(int.Parse(Strings.DAILY_QUEST_GOLD, CultureInfo.InvariantCulture), goldType.free, "일일퀘 보상");
        AdmobManagerSingle.Instance.DailyQuestAchievementCheck();
        PopupManager.Instance.AllPopupClose();
        PopupManager.Instance.Popup_QuestStageClear();
    }
}
