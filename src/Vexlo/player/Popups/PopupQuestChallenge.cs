using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>
/// The challenge screen: a daily-quest page (three quest cards with play or reset, the all-clear bonus) and an
/// infinite-mode page (best and week scores, the top three, the start button), switched by two tabs.
/// </summary>
public partial class PopupQuestChallenge : Component
{
    public const string NAME = "Popup_Quest_Challenge";
    public const int QUEST_PAGE = 0, INFINITE_PAGE = 1;

    /// <summary>One quest card.</summary>
    public sealed class QuestCard
    {
        public Node? Root, PlayButton, RetryButton;
        public Label? Title, Reward;
    }

    /// <summary>One row of the top three.</summary>
    public sealed class RankRow
    {
        public Node? Root, Medal;
        public Image? MedalImage;
        public Label? Rank, Name, Score;
    }

    public int mPage;
    public bool mLoading;
    public Node? mContent, mQuestPage, mInfinitePage, mRankingBlock, mAllClearBox, mAllClearButton, mInfiniteLock;
    public Button? mAllClearBtn;
    public Image? mAllClearImage;
    public Label? mAllClearText;
    public Label? mAllClearGold, mHighScore, mWeekScore;
    public readonly Node?[] mTabs = new Node?[2];
    public readonly Image?[] mTabImages = new Image?[2];
    public readonly Label?[] mTabLabels = new Label?[2];
    public readonly Node?[] mTabRedots = new Node?[2];
    public readonly Image?[] mClearMarks = new Image?[3];
    public readonly QuestCard[] mCards = [new(), new(), new()];
    public readonly RankRow[] mRankRows = [new(), new(), new()];
    public GoldBox? mGoldBox;

    static GameDataManager Data => GameDataManager.Instance;

    static int Gold(string amount) => int.Parse(amount, CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        mLoading = false;
        int page = Stored.QuestPage.Get();
        // the infinite page only while the mode is open to the player (progress may have been reset since)
        if (page != INFINITE_PAGE || !Data.InfiniteOpen()) page = QUEST_PAGE;
        ShowPage(page);
    }

    /// <summary>Shows a page as it is stored now (the tab click stores it first).</summary>
    public void ShowPage(int page)
    {
        mPage = page;
        mQuestPage?.SetActive(page == QUEST_PAGE);
        mInfinitePage?.SetActive(page == INFINITE_PAGE);
        for (int i = 0; i < 2; i++)
        {
            bool on = i == page;
            if (mTabImages[i] != null) mTabImages[i]!.Color = on ? PopupArt.PanelFallback : QuestArt.TabOff;
            if (mTabs[i] != null) mTabs[i]!.LocalScale = on ? Vector2.One : new Vector2(0.8f, 0.8f);
            // the open page's tab is no button
            if (mTabs[i]?.GetComponent<Button>() is { } tab) tab.Enabled = !on;
        }
        bool open = Data.InfiniteOpen();
        mInfiniteLock?.SetActive(!open);
        if (mTabLabels[INFINITE_PAGE] is { } infinite) infinite.Node.AnchoredPosition = new Vector2(46, open ? 12 : -6);
        if (page == QUEST_PAGE) QuestSetting();
        else InfiniteSetting();
        SetRedots();
        mTabRedots[page]?.SetActive(false);
    }

    /// <summary>The tabs' dots: quests left to play or collect; news from the infinite ranking.</summary>
    void SetRedots()
    {
        mTabRedots[QUEST_PAGE]?.SetActive(Data.QuestRedot());
        mTabRedots[INFINITE_PAGE]?.SetActive(Stored.InfiniteRedot.Get());
    }

    public void OnClick_Tap(int page)
    {
        if (mLoading) return;
        if (page == INFINITE_PAGE && !Data.InfiniteOpen())
        {
            var format = LocalizationManager.LocalizingText("Text_148");
            PopupManager.Instance.Popup_Basic(string.Format(CultureInfo.CurrentCulture, format, Strings.INFINITE_OPEN_STAGE), btnType.one, true, null);
            return;
        }
        Stored.QuestPage.Set(page);
        ShowPage(page);
    }

    public void OnClick_Info() =>
        PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText(mPage == QUEST_PAGE ? "Text_112" : "Text_145"), btnType.one, true, null);

    /// <summary>Plays today's quest of that kind (0 hidden, 1 time, 2 move).</summary>
    public void OnClick(int index)
    {
        if (mLoading || index is < 0 or > 2) return;
        mLoading = true;
        Data.QuestPlay((QuestType)index);
    }

    /// <summary>Opens a cleared quest again, with a new stage.</summary>
    public void OnClick_Retry(int index)
    {
        if (mLoading || index is < 0 or > 2) return;
        Data.DailyQuestClearReset((QuestType)index);
        QuestSetting();
        SetRedots();
        mTabRedots[mPage]?.SetActive(false);
    }

    public void OnClick_AllClearReward()
    {
        if (mLoading || Data.QuestAllClearRewarded() || !Data.QuestAllCleared()) return;
        int gold = Gold(Strings.DAILY_QUEST_ALL_CLEAR_GOLD);
        Stored.QuestAllClearReward.Set(true);
        Data.Gold_Save(gold, goldType.free, "일퀘 AllClear 보상");
        GameServerManager.Instance.ClientDataSave(Stored.QuestAllClearReward.Key, "true", false, "일퀘 AllClear 수령");
        PopupManager.Instance.Popup_GoldReward(Strings.DAILY_QUEST_ALL_CLEAR_GOLD);
        QuestSetting();
        SetRedots();
        mTabRedots[mPage]?.SetActive(false);
        mGoldBox?.isGold();
        FreeGoldPlusEvent(gold, "dailyallclear");
    }

    public void OnClick_infinite()
    {
        if (mLoading) return;
        mLoading = true;
        Data.InfiniteRunStart();
    }

    /// <summary>The quest page, after the daily reset.</summary>
    public void QuestSetting()
    {
        Data.DailyQuestNewDay();
        bool collected = Data.QuestAllClearRewarded();
        bool allCleared = Data.QuestAllCleared();
        mAllClearBox?.SetActive(collected);
        mAllClearButton?.SetActive(!collected);
        if (mAllClearBtn != null) mAllClearBtn.Interactable = allCleared;
        if (mAllClearImage != null)
        {
            // the kit's button while the bonus can be collected, a plain grey plate until then
            var active = PopupArt.Load(PopupArt.ButtonPrimary);
            mAllClearImage.Sprite = allCleared && active != null ? active : ResultArt.Plate;
            mAllClearImage.BorderScale = allCleared ? 1 : 0.8f;
            mAllClearImage.Color = allCleared ? Color.White : new Color(0.80f, 0.78f, 0.86f);
        }
        // a word still to be earned: grey on the pale plate, white once the button is the kit's
        if (mAllClearText != null) mAllClearText.Color = allCleared ? Color.White : new Color(0.36f, 0.34f, 0.44f);
        var parts = Data.QuestAllClearParts();
        for (int i = 0; i < 3; i++)
        {
            if (mClearMarks[i] is { } mark)
            {
                bool on = parts[i] == "true";
                mark.Sprite = QuestArt.Icon(on ? QuestIcon.Disc : QuestIcon.Ring);
                mark.Color = on ? QuestArt.ClearGreen : QuestArt.MarkOff;
                mark.Node.FindChild("Check")?.SetActive(on);
            }
            var card = mCards[i];
            bool cleared = Data.QuestCleared((QuestType)i);
            card.PlayButton?.SetActive(!cleared);
            card.RetryButton?.SetActive(cleared);
            card.Root?.FindChild("Done")?.SetActive(cleared);
            if (card.Reward != null) card.Reward.Text = Strings.DAILY_QUEST_GOLD;
        }
        if (mAllClearGold != null) mAllClearGold.Text = Strings.DAILY_QUEST_ALL_CLEAR_GOLD;
        SetPanelHeight(QuestPanelHeight);
    }

    /// <summary>The infinite page: the two scores and, once a ranking has been fetched, the top three.</summary>
    public void InfiniteSetting()
    {
        if (mHighScore != null) mHighScore.Text = Data.GetThousandCommaText(Stored.InfiniteHighScore.Get());
        if (mWeekScore != null) mWeekScore.Text = Data.GetThousandCommaText(Stored.InfiniteWeekScore.Get());
        var ranks = Data.mRankInfo;
        bool any = ranks.Count > 0;
        mRankingBlock?.SetActive(any);
        SetPanelHeight(any ? InfiniteRankedHeight : InfinitePanelHeight);
        for (int i = 0; i < mRankRows.Length; i++) RankSetting(mRankRows[i], i < ranks.Count ? ranks[i] : null);
    }

    void SetPanelHeight(float height)
    {
        if (mContent != null) mContent.SizeDelta = new Vector2(PanelWidth, height);
    }

    /// <summary>A ranking row: place, name and score of a record, or an empty row.</summary>
    static void RankSetting(RankRow row, Protocol.GameServerData.RankInfo? info)
    {
        if (info == null)
        {
            if (row.Rank != null) row.Rank.Text = "---";
            if (row.Name != null) row.Name.Text = "";
            if (row.Score != null) row.Score.Text = "0";
            row.Medal?.SetActive(false);
            return;
        }
        if (row.Rank != null) row.Rank.Text = info.rank < 10000 ? info.rank.ToString(CultureInfo.InvariantCulture) : "---";
        if (row.Score != null) row.Score.Text = info.score.ToString(CultureInfo.InvariantCulture);
        // the display name is "country_nickname", or the nickname alone
        var name = info.user_data ?? "";
        int cut = name.IndexOf('_');
        if (row.Name != null) row.Name.Text = cut >= 0 ? name[(cut + 1)..] : name;
        bool medal = info.rank is >= 1 and <= 3;
        row.Medal?.SetActive(medal);
        if (medal && row.MedalImage != null) row.MedalImage.Color = MedalColors[info.rank - 1];
    }

    /// <summary>The button the player would press next on the quest page: the first quest still to play, else
    /// the all-clear bonus once it can be collected. None while the screen is leaving.</summary>
    public Button? NextQuestButton
    {
        get
        {
            if (mLoading || !PopupTransition.IsShown(Node) || mQuestPage is not { ActiveInHierarchy: true }) return null;
            foreach (var card in mCards)
                if (card.PlayButton is { ActiveInHierarchy: true }) return card.PlayButton.GetComponent<Button>();
            if (mAllClearButton is { ActiveInHierarchy: true } && mAllClearBtn is { IsInteractable: true }) return mAllClearBtn;
            return null;
        }
    }

    static void FreeGoldPlusEvent(int gold, string route) => AnalyticsGameData.Instance.FreeGoldPlusEvent(gold, route);
}
