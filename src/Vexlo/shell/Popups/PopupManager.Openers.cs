using Vexlo.Engine;

namespace Vexlo;

public enum ShopPage
{
    gold = 0,
    stopper = 1,
    cylinder = 2,
    background = 3,
}

public enum itemType
{
    undo = 0,
    slot = 1,
}

public enum RankType
{
    all = 0,
    week = 1,
    infinite = 2,
}

/// <summary>The openers: the one way to open each dialog of the game.</summary>
public partial class PopupManager
{
    /// <summary>The usual opening: create, show, put on top, register. Set-up runs after showing, or before it
    /// when <paramref name="setupFirst"/> is set. Nothing happens when the popup has no template yet.</summary>
    Node? Open(string name, Action<Node>? setup = null, bool setupFirst = false, bool register = true, Node? active = null, Action? callback = null)
    {
        if (!HasPopup(name)) return null;
        var popup = PopupCreate(name);
        if (popup == null) return null;
        if (setupFirst) setup?.Invoke(popup);
        PopupTransition.Show(popup);
        popup.SetAsLastSibling();
        if (!setupFirst) setup?.Invoke(popup);
        if (register) PopupClose(popup, active, callback);
        return popup;
    }

    static void Hide(Node? node)
    {
        if (node != null) PopupTransition.Hide(node);
    }

    /// <summary>The message box. While one is shown a second is dropped, callback and all. A question may let a
    /// tap on the dim round it answer "no".</summary>
    public void Popup_Basic(string message, btnType type, bool backClose, Action<bool>? callback, bool dimAnswersNo = false)
    {
        var popup = PopupCreate(PopupBasic.NAME);
        if (popup == null || IsShown(popup)) return;
        PopupTransition.Show(popup);
        popup.GetComponent<PopupBasic>()?.Popup(message, type, callback, dimAnswersNo);
        popup.SetAsLastSibling();
        if (backClose) PopupClose(popup);
    }

    public void Popup_GameExit() => Open(PopupGameExit.NAME);

    /// <summary>A first-time tip, pointing at <paramref name="target"/> when there is one. False when it could not open.</summary>
    public bool Popup_Tip(FirstTips.Tip tip, Node? target) =>
        Open(PopupTip.NAME, p => p.GetComponent<PopupTip>()?.Setting(tip, target)) != null;

    /// <summary>The game menu, which is part of the scene: the board and its interface go while it is open.</summary>
    public void Popup_Menu()
    {
        FindLayers();
        if (PopupMunu == null) return;
        InGameCamera?.SetActive(false);
        Canvas_UI?.SetActive(false);
        PopupTransition.Show(PopupMunu);
        PopupMunu.SetAsLastSibling();
        PopupClose(PopupMunu, InGameCamera);
    }

    /// <summary>Opens a popup from the menu: the menu hides and comes back when the popup closes.</summary>
    Node? OpenFromMenu(string name, Action<Node>? setup = null)
    {
        if (!HasPopup(name)) return null;
        Hide(PopupMunu);
        return Open(name, setup, active: PopupMunu);
    }

    /// <summary>The stage list: from the menu it closes back to the menu; from the board (its stage number, the L
    /// key) back to the board.</summary>
    public void Popup_Stage()
    {
        FindLayers();
        if (IsShown(PopupMunu)) OpenFromMenu("Popup_Stage");
        else Open("Popup_Stage");
    }

    /// <summary>Leaves the stage list for the board without touching the back stack.</summary>
    public void Popup_StageClose()
    {
        FindLayers();
        Hide(PopupMunu);
        Hide(Canvas_Popup?.FindChild("Popup_Stage"));
        InGameCamera?.SetActive(true);
        Canvas_UI?.SetActive(true);
    }

    /// <summary>The shop from the menu, on the reward track page, over the board without dimming.</summary>
    public void Popup_Shop() => OpenFromMenu(PopupShop.NAME, p => p.GetComponent<PopupShop>()?.PopupSetting(ShopPage.gold, false));

    /// <summary>The shop on a page, dimmed behind; the callback runs when it closes.</summary>
    public void Popup_Shop_Page(Action? callback, ShopPage page) =>
        Open(PopupShop.NAME, p => p.GetComponent<PopupShop>()?.PopupSetting(page, true), callback: callback);

    public void Popup_Language() => OpenFromMenu(PopupLanguage.NAME);

    public void Popup_UserInfo() => OpenFromMenu("Popup_UserInfo");

    public void Popup_Rangking()
    {
        const string name = "Popup_Ranking";
        if (!HasPopup(name)) return;
        InGameCamera?.SetActive(false);
        Canvas_UI?.SetActive(false);
        Open(name, active: InGameCamera);
    }

    /// <summary>The scene's test panel: only shown, never registered.</summary>
    public void Popup_QA()
    {
        FindLayers();
        var qa = Canvas_Popup?.FindChild("Popup_QA") ?? FindInScenes("Popup_QA");
        if (qa != null) PopupTransition.Show(qa);
    }

    public void Popup_Account() => Open("Popup_Account");

    public void Popup_UserLeave() => Open("Popup_UserLeave");

    public void Popup_UserLeaveCancel(long requestTime, long leaveTime) =>
        Open(PopupLeaveCancel.NAME, p => p.GetComponent<PopupLeaveCancel>()?.PopupSetting(requestTime, leaveTime));

    public void Popup_Restricted() => Open("Popup_Restricted");

    /// <summary>Not registered: its one button answers for it.</summary>
    public Node? Popup_LoginProgress(Action? callback) =>
        Open(PopupLoginProgress.NAME, p => p.GetComponent<PopupLoginProgress>()?.PopupSetting(callback), register: false);

    public void Popup_DataLoadSave(Action<string>? callback) =>
        Open(PopupDataSave.NAME, p =>
        {
            var popup = p.GetComponent<PopupDataSave>();
            if (popup != null) popup.mCallback = callback;
        }, setupFirst: true);

    public void Popup_WeekRankingInfo() => Open("Popup_WeekRankingInfo");

    /// <summary>The round-end result of a board; while it is shown a second opening is dropped.</summary>
    public void Popup_WeekRankingIden(RankType type, IReadOnlyList<Protocol.GameServerData.RankInfo> rankList, Protocol.GameServerData.RankInfo? myRank)
    {
        if (IsShown(Canvas_Popup?.FindChild(PopupWeekRankingIden.NAME))) return;
        Open(PopupWeekRankingIden.NAME, p => p.GetComponent<PopupWeekRankingIden>()?.WeekRankingIden(type, rankList, myRank), setupFirst: true, register: false);
    }

    public void Popup_WeekRankingReward(string rewardGold) =>
        Open(PopWeekRankingReward.NAME, p => p.GetComponent<PopWeekRankingReward>()?.PopupSetting(rewardGold));

    /// <summary>The nickname change, set up with the player's own place of the ranking tab shown.</summary>
    public void Popup_NickName(Protocol.GameServerData.RankInfo? rankInfo, Action<bool>? callback) =>
        Open(PopupNickName.NAME, p => p.GetComponent<PopupNickName>()?.UserInfo(rankInfo, callback));

    public void Popup_QustChallenge() => Open(PopupQuestChallenge.NAME);

    public void Popup_TimeGoldReward() => Open(PopupTimeGoldReward.NAME);

    public void Popup_QuestStageClear()
    {
        const string name = PopupQuestClear.NAME;
        if (!HasPopup(name)) return;
        AllPopupClose();
        Open(name, register: false);
    }

    public void Popup_GoldReward(string rewardGold) =>
        Open(PopupGoldReward.NAME, p => p.GetComponent<PopupGoldReward>()?.PopupSetting(rewardGold), setupFirst: true);

    public void Popup_GoldReward(int gold) => Open(PopupReward.NAME, p => p.GetComponent<PopupReward>()?.RewardPopupSetting(gold));

    public void Popup_CostumeBuyResult(Sprite? picture, Action? callback) =>
        Open(PopCostumeBuyResult.NAME, p => p.GetComponent<PopCostumeBuyResult>()?.PopupSetting(picture, callback));

    public void Popup_ItemBuy(itemType type, Action? callback) =>
        Open(PopupItemBuy.NAME, p => p.GetComponent<PopupItemBuy>()?.PopupSetting(type, callback));

    public void Popup_Retry(bool hidden, int moveCount, Action<bool>? callback) =>
        Open(PopupRetry.NAME, p => p.GetComponent<PopupRetry>()?.PopupSetting(hidden, moveCount, callback));

    /// <summary>A no-close popup: the back key answers it with the exit confirmation.</summary>
    public void Popup_GameOver() => Open(PopupGameOver.NAME);

    public void Popup_InfiniteResult() => Open(PopupInfiniteResult.NAME);

    /// <summary>The stage-clear screen over everything else: the reward layout for a first clear, else the
    /// replay layout. Not registered: the screen answers the back key itself.</summary>
    public void Popup_StageClear(GamePlayManager.ClearResultData data)
    {
        string name = data.firstClear ? PopupStageClear.NAME_REWARD : PopupStageClear.NAME_NOMAL;
        if (!HasPopup(name)) return;
        AllPopupClose();
        Open(name, p =>
        {
            var screen = p.GetComponent<PopupStageClear>();
            if (data.firstClear) screen?.PopupRewardSetting(data);
            else screen?.PopupNomalSetting(data);
        }, setupFirst: true, register: false);
    }
}
