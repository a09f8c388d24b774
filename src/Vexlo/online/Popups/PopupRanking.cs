/*
 * Runs the ranking popup: it picks a board, shows it from its caches or asks the server, and fills
 * a pool of reusable rows. OnEnable and the tab clicks go through RankingListSetting, which first
 * resets the display and then draws the cached list or calls GetRankingList, whose callback fills
 * the caches and rows. SetDrag reuses that request for the second page. Two flags guard the flow:
 * isInit blocks tab changes while a board's first answer is awaited, and mScrollAdd blocks a
 * further page request while one is pending. A nickname change empties the caches and starts again
 * from page 0.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>
/// The ranking: three tabs (all-time stars, this week's stars, this week's infinite mode), a list of up to
/// 100 places fetched 50 at a time as the list nears its end, the player's own place, and the nickname button.
/// A pending round-end reward opens its result when its tab is shown.
/// </summary>
public partial class PopupRanking : Component
{
    public const string NAME = "Popup_Ranking";
    /// <summary>
    /// The names are also the case labels in OnClickTap, so a renamed tab must be changed in both
    /// places.
    /// </summary>
    static readonly string[] TabNames = ["btn_StarRanking", "btn_WeeklyRanking", "btn_InfiniteRanking"];

    public readonly Button?[] btn_RankingTap = new Button?[3];
    public readonly Label?[] Text_Ranking = new Label?[3];
    public readonly Image?[] spOnOFF = new Image?[3];
    public Button? btn_NickNameChange;
    public RankingScript? mMyRanking;
    public Node? InfiniteRewardRedot, mTutorialFinger, mText_NoRanking;
    public RankScroll? mScrllView;
    /// <summary>
    /// Row pool shared by the three boards. It only grows; rows not needed by the current board are
    /// deactivated and used again later.
    /// </summary>
    public readonly List<RankingScript> mContent = new();

    public bool isInit;
    /// <summary>
    /// A missing key means the board has not been loaded and must be requested; an empty list means
    /// it was loaded and has no places.
    /// </summary>
    public readonly Dictionary<RankType, List<GameServerData.RankInfo>> mRankList = new();
    /// <summary>
    /// A null value is an answer too: the server was asked and the player has no place. A missing
    /// key means no answer yet.
    /// </summary>
    public readonly Dictionary<RankType, GameServerData.RankInfo?> mMyRank = new();
    public RankType mType = RankType.week;
    /// <summary>
    /// Zero-based page last asked for on each board.
    /// </summary>
    public readonly Dictionary<RankType, int> mScrollPage = new() { [RankType.all] = 0, [RankType.week] = 0, [RankType.infinite] = 0 };
    /// <summary>
    /// Last page index that may be requested: pages 0 and 1, thus two pages at most.
    /// </summary>
    public int mMaxPage = 1;
    public bool mScrollAdd = true;
    /// <summary>Pages asked for, in order ("type:page"); what the list has requested of the server.</summary>
    public readonly List<string> mRequested = new();

    static GameServerManager Server => GameServerManager.Instance;

    protected override void OnEnable()
    {
        isInit = false;
        // The dot follows the stored flag of an unclaimed infinite-mode reward each time the popup
        // is enabled.
        InfiniteRewardRedot?.SetActive(Stored.InfiniteRankReward.Get());
        mTutorialFinger?.SetActive(Stored.TutorialFinger.Get());
        RankingListSetting(mType);
    }

    public void RankingListSetting(RankType type)
    {
        ButtonStatus(type);
        RankingRewardCheck(type);
        // Both flags stay off until data is there: at once for a cached board, otherwise when the
        // server's answer arrives.
        isInit = false;
        mScrollAdd = false;
        mScrllView?.ScrollToTop();
        mText_NoRanking?.SetActive(true);
        btn_NickNameChange?.Node.SetActive(false);
        if (mTutorialFinger != null) mTutorialFinger.Rotation = 0;
        mMyRanking?.RankSetting(type, null);
        // Hides the previous board's rows first, so none of them remain if the new board is
        // shorter or still loading.
        foreach (var row in mContent) row.Node.SetActive(false);

        if (mMyRank.TryGetValue(type, out var mine))
        {
            btn_NickNameChange?.Node.SetActive(mine != null);
            mMyRanking?.RankSetting(type, mine);
        }
        if (!mRankList.TryGetValue(type, out var list))
        {
            GetRankingList(mScrollPage[type], type);
            return;
        }
        isInit = true;
        mScrollAdd = true;
        // Rows beyond the list stay hidden from the reset above: with 30 places and 50 pooled
        // rows, rows 0 to 29 are shown.
        for (int i = 0; i < list.Count && i < mContent.Count; i++)
        {
            mContent[i].Node.SetActive(true);
            mContent[i].RankSetting(type, list[i]);
        }
        if (list.Count > 0) mText_NoRanking?.SetActive(false);
        LayOut(Math.Min(list.Count, mContent.Count));
    }

    public void ButtonStatus(RankType type)
    {
        // The tab index is taken as the numeric RankType, so the enum's values must match the tab
        // order.
        for (int i = 0; i < 3; i++)
        {
            bool on = i == (int)type;
            if (spOnOFF[i] != null) spOnOFF[i]!.Color = on ? PopupArt.PanelFallback : QuestArt.TabOff;
            if (btn_RankingTap[i] != null) btn_RankingTap[i]!.Node.LocalScale = on ? Vector2.One : new Vector2(0.86f, 0.86f);
            // MaxSize is set along with FontSize so that the automatic shrinking starts from the
            // new size, 44 for the chosen tab and 38 for the others.
            if (Text_Ranking[i] is { } l) l.FontSize = l.MaxSize = on ? 44 : 38;
        }
    }

    public void GetRankingList(int page, RankType type)
    {
        mRequested.Add(type + ":" + page);
        Server.RankingList(type, page, (list, mine) =>
        {
            // The answer can arrive after the popup is gone, when its nodes must not be touched.
            if (IsDestroyed) return;
            isInit = true;
            mScrollAdd = true;
            // The player's place is taken from the first answer for a board and kept; a later page
            // does not replace it. It is stored before the tab check below, so it is kept even
            // when another tab is showing.
            if (!mMyRank.TryGetValue(type, out var own))
            {
                // A rank of 0 or less counts as having no place and is stored as null.
                own = mine?.rank_data.rank_info is { rank: > 0 } m ? m : null;
                mMyRank[type] = own;
            }
            // another tab may be showing by now: its rows stay as they are
            if (type != mType) return;
            btn_NickNameChange?.Node.SetActive(own != null);
            mMyRanking?.RankSetting(type, own);
            var places = list?.rank_data.rank_list;
            // Without a list nothing is cached, so after a failed first page the next showing of
            // the tab asks again.
            if (places == null) return;
            // A further page is appended to the cached list. With 50 places held and 30 arriving,
            // rows 0 to 49 are refilled and rows 50 to 79 are taken from the pool or created.
            var all = mRankList.TryGetValue(type, out var old) ? old : new List<GameServerData.RankInfo>();
            all.AddRange(places);
            mRankList[type] = all;
            for (int i = 0; i < all.Count; i++)
            {
                var row = i < mContent.Count ? mContent[i] : NewRow();
                row.Node.SetActive(true);
                row.RankSetting(type, all[i]);
            }
            mText_NoRanking?.SetActive(all.Count == 0);
            LayOut(all.Count);
            if (type == RankType.infinite && page == 0) GameDataManager.Instance.InfiniteRankingList(places);
        });
    }

    RankingScript NewRow()
    {
        // Needs the scroll view and its content to exist. The count is read before the row is
        // added, so the first row is Rank_0 and the name matches the row's index.
        var row = RankingScript.Build(mScrllView!.Content!, "Rank_" + mContent.Count);
        row.Node.LocalScale = Vector2.One;
        mContent.Add(row);
        return row;
    }

    /// <summary>Stacks the shown rows down from the top and makes the content as tall as they are.</summary>
    void LayOut(int shown)
    {
        if (mScrllView?.Content is not { } content) return;
        // Hidden rows are placed as well, so a row is already in position when it is activated;
        // only the shown ones count towards the height.
        for (int i = 0; i < mContent.Count; i++) mContent[i].Node.AnchoredPosition = new Vector2(0, -i * RowStep);
        content.SizeDelta = new Vector2(content.SizeDelta.X, shown * RowStep + 8);
    }

    public void OnClickTap(string btnName)
    {
        // Ignores taps while a board is loading.
        if (!isInit) return;
        switch (btnName)
        {
            case "btn_StarRanking":
                mType = RankType.all;
                break;
            case "btn_WeeklyRanking":
                mType = RankType.week;
                break;
            case "btn_InfiniteRanking":
                mType = RankType.infinite;
                // Only the dot is hidden here. The stored flag stays set, so the dot returns at
                // the next OnEnable if the reward is still unclaimed.
                InfiniteRewardRedot?.SetActive(false);
                break;
            default:
                return;
        }
        RankingListSetting(mType);
    }

    /// <summary>The list's scroll: near its end, the next page once (at most places 51 to 100).</summary>
    public void SetDrag(Vector2 position)
    {
        if (!mRankList.TryGetValue(mType, out var list)) return;
        // Y falls towards 0 at the list's end. With page 0 loaded and Y at 0.05, page 1 is
        // requested; after that the page is no longer below mMaxPage, so further scrolling asks
        // for nothing.
        if (position.Y < 0.1f && mScrollPage[mType] < mMaxPage && list.Count <= GameServerManager.RankPageSize && mScrollAdd)
        {
            // Cleared before the request, because scroll events keep coming while the answer is
            // awaited.
            mScrollAdd = false;
            mScrollPage[mType]++;
            GetRankingList(mScrollPage[mType], mType);
        }
    }

    /// <summary>The reward table.</summary>
    public void OnClick() => PopupManager.Instance.Popup_WeekRankingInfo();

    public void OnClick_NickName()
    {
        mTutorialFinger?.SetActive(false);
        // Stored, so the hint stays off when the popup is next enabled, even if the nickname is
        // not changed.
        Stored.TutorialFinger.Set(false);
        mMyRank.TryGetValue(mType, out var mine);
        PopupManager.Instance.Popup_NickName(mine, changed =>
        {
            if (!changed || IsDestroyed) return;
            // The cached lists hold data from before the change, so they are dropped and fetched
            // again. The pages must go back to 0 with them, or RankingListSetting would begin with
            // page 1.
            mRankList.Clear();
            mMyRank.Clear();
            // ToList copies the keys, so the loop does not enumerate the dictionary it writes to.
            foreach (var type in mScrollPage.Keys.ToList()) mScrollPage[type] = 0;
            RankingListSetting(mType);
            PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText("Text_136"), btnType.one, true, null);
        });
    }

    public void RankingRewardCheck(RankType type)
    {
        // The all-time board has no branch, as it has no round-end reward.
        if (type == RankType.week && Stored.WeekRankReward.Get()) RewardRanking(type);
        else if (type == RankType.infinite && Stored.InfiniteRankReward.Get()) RewardRanking(type);
    }

    /// <summary>The round-end result, unless its claim is already running.</summary>
    public void RewardRanking(RankType type)
    {
        if (Server.RankRewardClaiming(type)) return;
        Server.PreRankingList(type, (list, mine) =>
        {
            // Checked a second time because a claim can start while this request is under way. A
            // null list shows nothing and leaves the stored flag set, so the next showing of the
            // tab tries again.
            if (list == null || IsDestroyed || Server.RankRewardClaiming(type)) return;
            var own = mine?.rank_data.rank_info is { rank: > 0 } m ? m : null;
            PopupManager.Instance.Popup_WeekRankingIden(type, list.rank_data.rank_list, own);
        });
    }
}
