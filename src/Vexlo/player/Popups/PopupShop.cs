/*
 * Runs the shop popup: PopupSetting opens it on a page, OnClick_Page changes the page, and OnPage
 * redraws whatever page mPage names. CostumeBuyCheck gathers the items not owned yet into
 * mNoBuyCostume, which the draw, the price box and the tab dots read, so it must run before them
 * and again after each draw. A coroutine updates the free draw's countdown once a second and stops
 * when the draw is ready; a draw starts it again. Page values above gold double as costume type
 * numbers from 1, while lists kept per type are indexed from 0.
 */
using System.Collections;
using System.Globalization;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// The shop: the seven-day reward track on its first page, and a page per costume type (stoppers, tube bodies,
/// backgrounds) where a free draw every three minutes wins an item not owned yet and a tap on an owned item
/// wears it. The board takes the worn items at once.
/// </summary>
public partial class PopupShop : Component
{
    public const string NAME = "Popup_Shop";
    public const float SCROLL_DELAY = 0.3f;

    public ShopPage mPage;
    /// <summary>
    /// The number of costume types. Loops run from 1 to this value and write to index t - 1, so
    /// mComstumeBuyGold must be at least this long.
    /// </summary>
    public int mCostumType = 3;
    public int mCostumCount;
    /// <summary>
    /// Items not owned yet, keyed by type - 1. Filled by CostumeBuyCheck and stale after an item is
    /// won until that runs again.
    /// </summary>
    public readonly Dictionary<int, List<ComstumeData>> mNoBuyCostume = new();
    /// <summary>
    /// Owned counts at which the price tier rises; see CostumeBuyCheck.
    /// </summary>
    public int[] mBuyPriceCount = [0, 6, 11];
    public string[] mComstumeBuyGold = new string[3];
    /// <summary>
    /// True while the free draw is ready. CostumeCoolTimeText sets it, and CostumeRedotCheck needs
    /// it to light the costume tabs.
    /// </summary>
    public bool mCostumeGacha;
    public bool mCoolTimeLoop;
    /// <summary>
    /// The item won last, kept so that CostumeBuyCallBack can find its row and slot after the
    /// result popup.
    /// </summary>
    public int mBuyCostumeNum;
    public float mCostumeHeight;

    // the parts, set by the template
    public Image? mDim;
    public Label? mTitle;
    public GoldBox? mGoldBox;
    public readonly Dictionary<ShopPage, ShopTab> mTabs = new();
    public Node? mCostumePage, mDailyPage;
    public Node? mGrid;
    public ShopScroll? mScroll;
    public Func<Node, int, Node>? mSlotTemplate;
    /// <summary>
    /// A pool shared by the costume pages: it grows to the largest item count shown so far, and
    /// slots beyond the current page's count stay switched off.
    /// </summary>
    public readonly List<Node> mSlots = new();
    public Label? mPriceText;
    public Node? mPriceBox;
    public Node? mBuyButton, mBuyRedot, mComplete;
    public Label? mBuyText;
    public LocalizedLabel? mBuyKey;
    public Node? mProbabilityButton;
    public ShopDay[] mDays = [];
    public Node? mCollectButton, mCollectRedot, mComeBack;

    Sequence? _coolTimeLoop;

    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>The one-line names of the pages, as titles.</summary>
    static readonly Dictionary<ShopPage, string> TitleKeys = new()
    {
        [ShopPage.gold] = "Text_501",
        [ShopPage.stopper] = "Text_511",
        [ShopPage.cylinder] = "Text_512",
        [ShopPage.background] = "Text_513",
    };

    /// <summary>
    /// CostumeBuyCheck comes before OnPage because the draw button's visibility depends on the
    /// lists it fills. With bgAlpha the dim is black at 200 / 255, about 78 percent; without it the
    /// dim is fully clear.
    /// </summary>
    public void PopupSetting(ShopPage page, bool bgAlpha)
    {
        mPage = page;
        CostumeBuyCheck();
        OnPage();
        if (mDim != null) mDim.Color = bgAlpha ? new Color(0, 0, 0, 200f / 255f) : Color.Clear;
        mGoldBox?.isGold();
    }

    protected override void OnEnable() => StartCoolTimeLoop();

    void StartCoolTimeLoop()
    {
        // Stopping the earlier coroutine keeps a single countdown running when the popup is
        // enabled again or a draw restarts it. The flag has to be true before the start, since the
        // loop tests it on entry.
        StopCoroutine(_coolTimeLoop);
        mCoolTimeLoop = true;
        _coolTimeLoop = StartCoroutine(CoolTimeLoop());
    }

    IEnumerator CoolTimeLoop()
    {
        while (mCoolTimeLoop)
        {
            CostumeCoolTimeText();
            // CostumeCoolTimeText clears the flag once the wait is over, so the loop ends at once
            // and doesn't sleep another second.
            if (!mCoolTimeLoop) yield break;
            yield return new WaitForSeconds(1);
        }
    }

    /// <summary>Not-owned lists and tier prices of every type, then the price, the draw button and the tab dots.</summary>
    public void CostumeBuyCheck()
    {
        for (int t = 1; t <= mCostumType; t++)
        {
            var notOwned = Data.NotOwnedCostumes(t);
            int owned = GameDataManager.CostumeItemCount(t) - notOwned.Count;
            // The tier follows from the number owned: 0 to 5 give tier 0, 6 to 10 tier 1, and 11
            // or more tier 2.
            int tier = owned < mBuyPriceCount[1] ? 0 : owned < mBuyPriceCount[2] ? 1 : 2;
            mComstumeBuyGold[t - 1] = Strings.COSTUME_BUY_GOLD[tier];
            mNoBuyCostume[t - 1] = notOwned;
        }
        CostumeBuyGold();
        CostumeRedotCheck();
    }

    bool OnCostumePage => mPage != ShopPage.gold;

    /// <summary>
    /// False on the gold page, when the type is complete, and also before CostumeBuyCheck has run
    /// for the first time.
    /// </summary>
    bool PageHasDraw => OnCostumePage && mNoBuyCostume.TryGetValue((int)mPage - 1, out var l) && l.Count > 0;

    /// <summary>The page's price, and the draw button only while something is left to draw.</summary>
    public void CostumeBuyGold()
    {
        if (!OnCostumePage) return;
        bool draw = PageHasDraw;
        mBuyButton?.SetActive(draw);
        mPriceBox?.SetActive(draw);
        mComplete?.SetActive(!draw);
    }

    /// <summary>
    /// A costume tab is lit only when the draw is ready and that type still has something to win;
    /// the gold tab follows the pending daily reward.
    /// </summary>
    public void CostumeRedotCheck()
    {
        for (int t = 1; t <= mCostumType; t++)
            if (mTabs.TryGetValue((ShopPage)t, out var tab))
                tab.Redot?.SetActive(mCostumeGacha && mNoBuyCostume.TryGetValue(t - 1, out var l) && l.Count > 0);
        if (mTabs.TryGetValue(ShopPage.gold, out var gold)) gold.Redot?.SetActive(Data.DailyRewardPending());
    }

    /// <summary>
    /// A null from SecondsShownLeft means that the wait is over. Then the draw is opened, the loop
    /// is told to stop and the tab dots are refreshed; otherwise the button is locked and shows the
    /// time left.
    /// </summary>
    public void CostumeCoolTimeText()
    {
        var left = Data.SecondsShownLeft(CoolTimeType.costumeGacha);
        if (left is not { } seconds)
        {
            mCoolTimeLoop = false;
            mCostumeGacha = true;
            if (mBuyKey != null) mBuyKey.mKey = "Text_155";
            mBuyRedot?.SetActive(true);
            SetBuyInteractable(true);
            CostumeRedotCheck();
        }
        else
        {
            mCostumeGacha = false;
            mBuyRedot?.SetActive(false);
            SetBuyInteractable(false);
            if (mBuyKey != null) mBuyKey.mKey = "";
            if (mBuyText != null)
                mBuyText.Text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_1122"),
                    string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", seconds / 60, seconds % 60));
        }
    }

    // the button dims while the wait runs; the draw itself checks the cooldown again
    void SetBuyInteractable(bool on)
    {
        if (mBuyButton?.GetComponent<Button>() is { } b) b.Interactable = on;
    }

    /// <summary>
    /// Redraws everything that depends on mPage, so set mPage first. The item count is read before
    /// CostumeSetting, which loops up to it. The title lookup throws for a page without an entry in
    /// TitleKeys, so a new page needs one.
    /// </summary>
    public void OnPage()
    {
        mProbabilityButton?.SetActive(OnCostumePage);
        if (OnCostumePage) mCostumCount = GameDataManager.CostumeItemCount((int)mPage);
        foreach (var (page, tab) in mTabs) tab.Show(page == mPage);
        if (mTitle != null) mTitle.Node.GetComponent<LocalizedLabel>()!.mKey = TitleKeys[mPage];
        if (OnCostumePage)
        {
            mDailyPage?.SetActive(false);
            mCostumePage?.SetActive(true);
            CostumeSetting();
            // The tip points at the draw button, so it is offered only once the costume page is
            // switched on and the button can really be seen.
            if (mBuyButton is { ActiveInHierarchy: true }) FirstTips.Of(Game).Offer(FirstTips.FreeDraw, mBuyButton);
        }
        else
        {
            mCostumePage?.SetActive(false);
            DailyRewardCheck();
            mDailyPage?.SetActive(true);
        }
        CostumeBuyGold();
    }

    /// <summary>One slot per item of the page: locked, owned (tap to wear) or worn.</summary>
    public void CostumeSetting()
    {
        // Slots are reused between pages. Switching them all off first hides the surplus when the
        // new page has fewer items and ends any sparkle still running.
        foreach (var s in mSlots) s.SetActive(false);
        if (mGrid == null || mSlotTemplate == null) return;
        int type = (int)mPage;
        int applied = Data.GetApplyCostume(type);
        var res = Game.Resources;
        for (int n = 0; n < mCostumCount; n++)
        {
            if (n >= mSlots.Count) mSlots.Add(mSlotTemplate(mGrid, n));
            var slot = mSlots[n];
            // A slot may have been left enlarged by an opening animation that was cut short.
            slot.LocalScale = System.Numerics.Vector2.One;
            slot.SetActive(true);
            var button = slot.GetComponent<Button>()!;
            // The slot may still carry the listener of the item it showed before, and without this
            // a tap would act on both.
            button.OnClick.RemoveAllListeners();
            // A copy for the listener: the loop variable is shared by all iterations, so capturing
            // n would send every slot to the value it has after the loop.
            int item = n;
            button.OnClick.AddListener(() => OnClick_Costume(type, item));
            var picture = slot.FindChild("image_Costume")?.GetComponent<Image>();
            if (picture != null)
            {
                picture.Sprite = res.Load<Sprite>(CostumePicture(type, n));
                picture.SetNativeSize();
            }
            bool owned = Data.GetCostumeBuyCheck(type, n);
            var state = !owned ? ShopArt.SlotLocked : n == applied ? ShopArt.SlotApplied : ShopArt.SlotOwned;
            slot.GetComponent<Image>()!.Sprite = res.Load<Sprite>(state);
            slot.FindChild("Text_possession")?.SetActive(owned && n != applied);
            slot.FindChild("Text_worn")?.SetActive(owned && n == applied);
            if (picture != null) picture.Color = owned ? Color.White : new Color(0.62f, 0.6f, 0.72f, 0.85f);
            // a locked item answers a tap with how it is won; the worn one has nothing left to do
            button.Interactable = n != applied || !owned;
        }
        // Rounds up to full rows and drops the gap after the last one: 13 items give (13 + 2) / 3
        // = 5 rows and 274 * 5 - 34 = 1336.
        mScroll?.SetContentHeight(mCostumeHeight * ((mCostumCount + COLUMNS - 1) / COLUMNS) - SlotSpacing.Y);
    }

    /// <summary>
    /// Type 2 and item 7 give "Image/Costume/2/costume_2_7".
    /// </summary>
    public static string CostumePicture(int type, int item) =>
        string.Format(CultureInfo.InvariantCulture, "Image/Costume/{0}/costume_{0}_{1}", type, item);

    public void OnClick_Costume(int type, int number)
    {
        if (!Data.GetCostumeBuyCheck(type, number))
        {
            Toast.Show(LocalizationManager.LocalizingText("Text_1124"));
            return;
        }
        Data.SetApplyCostume(type, number);
        CostumeSetting();
        // The lookup ends quietly when no such object or component is found, so wearing an item
        // also works where there is no board to repaint.
        Game.Current.Find("ScriptMnager")?.GetComponent<GamePlayManager>()?.CostumeChange();
        SoundManager.Instance.ShowSoundPlay(SoundManager.soundType.button_click);
    }

    public void OnClick_Page(string name)
    {
        mPage = name switch
        {
            "gold" => ShopPage.gold,
            "stopper" => ShopPage.stopper,
            "cylinder" => ShopPage.cylinder,
            "background" => ShopPage.background,
            _ => mPage,
        };
        // The grid is shared, so the old page's offset would carry over: OnPage only clamps it and
        // doesn't reset it. An unknown name keeps the current page but still scrolls to the top.
        mScroll?.ScrollTo(0);
        OnPage();
    }

    /// <summary>The free draw: a uniformly random item of the page's type not owned yet.</summary>
    public void OnClick_CostumeBuy()
    {
        if (!OnCostumePage || !Data.CoolTimeCheck(CoolTimeType.costumeGacha)) return;
        int type = (int)mPage;
        if (!mNoBuyCostume.TryGetValue(type - 1, out var list) || list.Count == 0) return;
        var pick = list[Game.Random.Range(0, list.Count)];
        mBuyCostumeNum = pick.costumeNumber;
        Data.SetCostumeBuy(type, pick.costumeNumber);
        GameServerManager.Instance.CostumeSave();
        Data.CoolTimeSave(CoolTimeType.costumeGacha);
        StartCoolTimeLoop();
        CostumeBuyCheck();
        CostumeSetting();
        PopupManager.Instance.Popup_CostumeBuyResult(Game.Resources.Load<Sprite>(CostumePicture(type, pick.costumeNumber)), CostumeBuyCallBack);
    }

    /// <summary>After the result: the drawn item's row scrolls to the top and its slot opens.</summary>
    public void CostumeBuyCallBack()
    {
        OnPage();
        // Integer division gives the row: item 7 is in row 7 / 3 = 2, so the target is 274 * 2 =
        // 548, which ScrollTo cuts to the end of the content. It comes after OnPage, which sets
        // the content height that limit depends on.
        mScroll?.ScrollTo(mCostumeHeight * (mBuyCostumeNum / COLUMNS));
        // The number is copied so that the delayed call opens this item even if the field changes
        // in the meantime.
        int n = mBuyCostumeNum;
        Invoke(() =>
        {
            if (n < mSlots.Count) mSlots[n].GetComponent<Costume>()?.CostumeOpen();
        }, SCROLL_DELAY);
    }

    public void OnClick_ProbabilityInfo() => Game.Current.Device.OpenUrl(Strings.PROBABILITY_URL);

    /// <summary>The track page: each day's gold, which days are reached and collected, and the collect button.</summary>
    public void DailyRewardCheck()
    {
        int c = Data.DailyRewardCount;
        var res = Game.Resources;
        for (int d = 0; d < mDays.Length; d++)
        {
            var day = mDays[d];
            if (day.Gold != null) day.Gold.Text = Strings.DAILY_REWARD_GOLD[d];
            bool reached = d < c;
            bool collected = reached && Data.DailyRewardCollected(d);
            if (day.Bar != null)
            {
                day.Bar.Sprite = res.Load<Sprite>(collected ? ShopArt.DayDone : ShopArt.DayOpen);
                // a day still ahead is drawn muted under its lock
                day.Bar.Color = reached ? Color.White : new Color(0.8f, 0.78f, 0.9f);
            }
            day.Received?.SetActive(collected);
            day.Disable?.SetActive(!reached);
        }
        bool pending = Data.DailyRewardPending();
        mCollectButton?.SetActive(pending);
        mCollectRedot?.SetActive(pending);
        mComeBack?.SetActive(!pending);
        if (mTabs.TryGetValue(ShopPage.gold, out var gold)) gold.Redot?.SetActive(pending);
    }

    /// <summary>
    /// Collects whatever is pending in one go and shows the sum. A sum of zero or less ends it
    /// without a popup; otherwise the board, the track and the gold display are refreshed after the
    /// collecting, so that they show the new state.
    /// </summary>
    public void OnClick_DailyReward()
    {
        if (Data.DailyRewardCount <= 0) return;
        int sum = Data.DailyRewardCollect();
        if (sum <= 0) return;
        PopupManager.Instance.Popup_GoldReward(sum);
        Game.Current.Find("ScriptMnager")?.GetComponent<GamePlayManager>()?.DailyRewardBoardCheck();
        DailyRewardCheck();
        mGoldBox?.isGold();
    }
}

/// <summary>A page tab: its picture and icon for on and off, and its red dot. The open page's tab takes no tap.</summary>
public sealed class ShopTab
{
    public Image? Picture, Icon;
    public Button? Button;
    public Node? Redot;
    public string Name = "";

    /// <summary>
    /// OnPage calls this on every tab, with true for the open one only. The native size is taken
    /// again after each change because the on and off pictures may differ in size.
    /// </summary>
    public void Show(bool on)
    {
        if (Button != null) Button.Enabled = !on;
        var res = Game.Current.Resources;
        if (Picture != null)
        {
            Picture.Sprite = res.Load<Sprite>(on ? ShopArt.TabOn : ShopArt.TabOff);
            Picture.SetNativeSize();
        }
        if (Icon != null)
        {
            Icon.Sprite = res.Load<Sprite>(ShopArt.TabIcon(Name, on));
            Icon.SetNativeSize();
        }
    }
}

/// <summary>One day of the reward track.</summary>
public sealed class ShopDay
{
    /// <summary>
    /// Parts of one card, set by BuildDailyPage. DailyRewardCheck shows Received on a collected day
    /// and Disable on one not reached yet, so the two are never on together.
    /// </summary>
    public Image? Bar;
    public Label? Gold;
    public Node? Received, Disable;
}
