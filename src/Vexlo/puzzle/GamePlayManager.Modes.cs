using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>What the stage modes change: the hidden, time and move challenges, retry and giving up.</summary>
public partial class GamePlayManager
{
    /// <summary>Set-up of the play's challenge, run once the board stands.</summary>
    void QuestSetup()
    {
        SceneButton -= ModeButton;
        SceneButton += ModeButton;
        if (Data.mStageType == stageType.infinite) StartCoroutine(TimeModeStart(Data.RetryStage));
        if (Data.mStageType != stageType.quest) return;
        switch (Data.mQuestType)
        {
            case QuestType.hidden:
                if (Ui.QuestText != null)
                {
                    Ui.QuestText.Text = LocalizationManager.LocalizingText("Text_160");
                    Ui.QuestText.Font = LocalizationManager.LabelFont(LocalizationManager.CurrentLanguage);
                }
                break;
            case QuestType.move:
                if (Ui.QuestText != null) Ui.QuestText.MaxSize = 45;
                TextMoveCount();
                break;
            case QuestType.time:
                Ui.StageTitle?.SetActive(false);
                Ui.QuestText?.Node.SetActive(false);
                Ui.TimerText?.Node.SetActive(true);
                Timer = mStageData?.TimeModeSec ?? 0;
                mTimeModeStart = true;
                SetTimerTexts(TimerText(Timer));
                break;
        }
    }

    void ModeButton(string name)
    {
        if (name == "btn_quest_giveup") GameGiveUp();
        else if (Data.mStageType != stageType.infinite || mInfiniteEnded) return;
        // the board's X asks first: a run is minutes of play; the time-over panel's give-up is already an answer
        else if (name == "btn_infinite_giveup") GameGiveUp();
        else if (name == "btn_timeover_giveup") InfiniteResult();
    }

    /// <summary>The move count of a move challenge; the board is blocked once the budget is spent.</summary>
    public void TextMoveCount()
    {
        if (mStageData == null) return;
        if (mMoveCount >= mStageData.moveModeCount) Ui.ClickPrevent?.SetActive(true);
        if (Ui.QuestText != null) Ui.QuestText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} / {1}", mMoveCount, mStageData.moveModeCount);
    }

    void ShowMoveCount() => TextMoveCount();

    /// <summary>The hidden challenge, at the end of every pour: one more open layer somewhere gets covered.</summary>
    public void DailyQuestHidden()
    {
        if (Data.mStageType != stageType.quest || Data.mQuestType != QuestType.hidden) return;
        int count = Data.SlotAdd ? mCylinderCount - 1 : mCylinderCount; // never the extra tube
        var candidates = new List<CylinderScript>();
        for (int k = 0; k < count; k++)
            if (mCylinderList.TryGetValue(k, out var t) && t.HiddenCheck()) candidates.Add(t);
        if (candidates.Count == 0) return;
        candidates[Game.Random.Range(0, candidates.Count)].QuestHidden();
    }

    /// <summary>Offers to start the play again; the retry screen may ask to uncover every layer.</summary>
    /// <summary>Once the board is won nothing may start it again before the win is recorded.</summary>
    public bool IsWon => mSuccess || mStageWon;

    public void OnClick_Retry()
    {
        if (mAutoMatch || IsWon) return;
        Data.InfinitePlayTime = Timer; // an infinite round restarts with the time it had
        PopupManager.Instance.Popup_Retry(mHidden, mMoveCount, reveal =>
        {
            if (!reveal) return;
            foreach (var t in mCylinderList.Values) t.HiddenDeleteAll();
        });
    }

    /// <summary>Asks before leaving a challenge for a normal play, or before ending an infinite run. The clock
    /// holds while the question is open; no, Escape or a tap beside the box leave the play as it was.</summary>
    public void GameGiveUp()
    {
        bool infinite = Data.mStageType == stageType.infinite;
        PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText(infinite ? "Text_408" : "Text_16"), btnType.two, true, yes =>
        {
            if (!yes || IsWon) return;
            if (infinite) InfiniteResult();
            else Data.GameSceneLoad(stageType.normal);
        }, dimAnswersNo: true);
    }

    /// <summary>The move or time budget is spent without a win: the board is blocked and the game-over screen opens.</summary>
    void OpenGameOver()
    {
        if (mGameOverShown) return;
        mGameOverShown = true;
        Ui.ClickPrevent?.SetActive(true);
        if (Data.mStageType != stageType.infinite) PopupManager.Instance.Popup_GameOver();
        GameOver?.Invoke();
    }
}
