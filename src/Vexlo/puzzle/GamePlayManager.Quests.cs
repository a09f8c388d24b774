namespace Vexlo;

/// <summary>The board's way into the challenge screen: its button with the red dot, and the reopening after a
/// quest or an infinite run.</summary>
public partial class GamePlayManager
{
    /// <summary>At the start of every play: the day's reset when a new day has begun, the challenge button and its
    /// dot, and on a normal play the challenge screen again when the last screen asked for it.</summary>
    public void DailyQuestCheck()
    {
        SceneButton -= QuestButton;
        SceneButton += QuestButton;
        // the reset runs here too, so the dot of a new day is right before the screen was ever opened
        Data.DailyQuestNewDay();
        bool quest = Data.mStageType == stageType.quest;
        Ui.QuestButton?.SetActive(!quest);
        Ui.QuestRedot?.SetActive(Data.QuestButtonRedot());
        Ui.QuestGiveUpButton?.SetActive(quest);
        if (quest || Data.mStageType == stageType.infinite || !Data.questPopup) return;
        Data.questPopup = false;
        Ui.QuestRedot?.SetActive(false);
        PopupManager.Instance.Popup_QustChallenge();
    }

    void QuestButton(string name)
    {
        if (name != "btn_quest") return;
        Ui.QuestRedot?.SetActive(false);
        PopupManager.Instance.Popup_QustChallenge();
    }
}
