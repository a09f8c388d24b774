/*
 * Holds the three popups around ranking rewards: the round-end result with its claim, the table of
 * gold per rank band, and the notice of gold received. WeekRankingIden fills the result and works
 * out the gold through RewardGold; the button then claims it, through the server or, in the
 * Samsung edition, on the device alone. Either way a paid claim ends in RewardShown, which opens
 * the notice. The table popup stands apart from this path but reads the same gold tables, so both
 * must agree on the six bands. Each class builds its own node tree in a static Build and keeps the
 * nodes it fills later in fields.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>
/// The end of a ranking round: the round's first three and the player's place, and the gold of the player's
/// rank band, claimed once per round and account when the button is pressed.
/// </summary>
public class PopupWeekRankingIden : Component
{
    public const string NAME = "Popup_WeekRankingIden";

    public Label? Text_Title, mTextMyRank, mTextReward;
    /// <summary>
    /// Indexed by place minus one, whatever the column's position on the podium; Image_NationalFlag
    /// uses the same index.
    /// </summary>
    public readonly Label?[] Text_UserName = new Label?[3];
    public readonly Image?[] Image_NationalFlag = new Image?[3];
    /// <summary>
    /// Alternatives at the same spot: WeekRankingIden shows exactly one of them.
    /// </summary>
    public Node? mRewardRow, mNoReward;
    /// <summary>
    /// True when the player's rank is 100 or better, on either board and not just the weekly one.
    /// </summary>
    public bool mWeeklyReward;
    /// <summary>
    /// Kept as the table's text for display and parsed as an invariant integer when claimed, so the
    /// table entries must be plain whole numbers.
    /// </summary>
    public string mRewardGold = "0";
    public RankType mRankType;

    /// <summary>The gold of a rank on a board's reward table, "0" outside its bands.</summary>
    public static string RewardGold(RankType type, int rank)
    {
        // Turns the rank into an index of the gold tables. Rank 37 falls in 11 to 50 and gives
        // index 4; rank 101, or 0, gives -1 and so "0". Both tables need at least six entries in
        // this order.
        int band = rank switch
        {
            1 => 0,
            2 => 1,
            3 => 2,
            >= 4 and <= 10 => 3,
            >= 11 and <= 50 => 4,
            >= 51 and <= 100 => 5,
            _ => -1,
        };
        if (band < 0 || type == RankType.all) return "0";
        return (type == RankType.week ? Strings.WEEKLY_RANKING_REWARD_GOLD : Strings.INFINITE_RANKING_REWARD_GOLD)[band];
    }

    public void WeekRankingIden(RankType type, IReadOnlyList<GameServerData.RankInfo> rankList, GameServerData.RankInfo? myRank)
    {
        mRankType = type;
        if (Text_Title != null) Text_Title.Text = LocalizationManager.LocalizingText(type == RankType.week ? "Text_73" : "Text_149");
        // Clears all three places first, so a round with two entries does not keep an earlier name
        // or flag in the third.
        for (int i = 0; i < Text_UserName.Length; i++)
        {
            if (Text_UserName[i] != null) Text_UserName[i]!.Text = "";
            if (Image_NationalFlag[i] != null) Image_NationalFlag[i]!.Sprite = CountryCode.Flag("");
        }
        // Reset before the player's rank is looked at, so a null rank ends up with no reward.
        mWeeklyReward = false;
        mRewardGold = "0";
        if (myRank != null)
        {
            mWeeklyReward = myRank.rank <= 100;
            if (type is RankType.week or RankType.infinite) mRewardGold = RewardGold(type, myRank.rank);
        }
        // The list's order decides the podium: entry 0 goes to first place without its rank being
        // checked. Entries after the third are ignored.
        for (int i = 0; i < rankList.Count && i < Text_UserName.Length; i++)
        {
            var (code, name) = CountryCode.Split(rankList[i].user_data);
            if (Text_UserName[i] != null) Text_UserName[i]!.Text = name;
            // A code that has no flag keeps the one set in the reset above.
            if (Image_NationalFlag[i] != null && CountryCode.Flag(code) is { } flag) Image_NationalFlag[i]!.Sprite = flag;
        }
        // Both conditions matter: a rank within 100 on a board without a gold table still has "0"
        // and counts as unpaid.
        bool paid = mWeeklyReward && mRewardGold != "0";
        // Ranks up to 9999 are written out; 10000 and above, or no rank, get the other text.
        if (mTextMyRank != null)
            mTextMyRank.Text = myRank != null && myRank.rank < 10000
                ? string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_920"), myRank.rank.ToString(CultureInfo.InvariantCulture))
                : LocalizationManager.LocalizingText("Text_921");
        mRewardRow?.SetActive(paid);
        if (mTextReward != null) mTextReward.Text = mRewardGold;
        mNoReward?.SetActive(!paid);
    }

    public void OnClick()
    {
        if (Strings.IsSgsEdition) SamsungRankReward();
        else RankReward();
        // The popup hides without waiting for the claim's answer. The callback in RankReward can
        // still finish, since it uses only local values and a static method.
        PopupTransition.Hide(Node);
    }

    /// <summary>The claim: paid once the server has taken the cleared flag; a failed claim leaves it for next time.</summary>
    public void RankReward()
    {
        // Board and gold are copied to locals, so the answer reports what was claimed even if the
        // fields change in the meantime.
        var type = mRankType;
        // A player outside the paid ranks still sends a claim, with 0 gold, so that the round's
        // flag is cleared on the server as well.
        int gold = mWeeklyReward ? int.Parse(mRewardGold, CultureInfo.InvariantCulture) : 0;
        GameServerManager.Instance.ClaimRankReward(type, gold, (done, paid) =>
        {
            // Two separate results: done is false when the claim failed, and the player is told
            // so. When it is done but not paid, the callback ends without a notice.
            if (!done)
            {
                PopupManager.Instance.Popup_Basic(LocalizationManager.LocalizingText("Text_922"), btnType.one, true, null);
                return;
            }
            if (paid) RewardShown(gold);
        });
    }

    /// <summary>The Samsung-store edition keeps no cloud save: the device's flag alone decides.</summary>
    public void SamsungRankReward()
    {
        // The flag is cleared before any gold is given, and also when the player earned none, so
        // the result does not open again for this round.
        RewardIden();
        if (mWeeklyReward) RankRewardPayments();
    }

    /// <summary>
    /// Clears the stored flag of the board this result belongs to, the mark that a reward is
    /// waiting.
    /// </summary>
    public void RewardIden() => GameServerManager.RewardFlag(mRankType).Set(false);

    public void RankRewardPayments()
    {
        // Cleared before paying, so a second press of the button finds no reward left to give in
        // SamsungRankReward.
        mWeeklyReward = false;
        int gold = int.Parse(mRewardGold, CultureInfo.InvariantCulture);
        // Without gold there is neither a save nor a notice.
        if (gold <= 0) return;
        GameDataManager.Instance.Gold_Save(gold, goldType.free, mRankType == RankType.week ? "주간 rank 보상" : "무한 rank 보상");
        RewardShown(gold);
    }

    static void RewardShown(int gold) =>
        PopupManager.Instance.Popup_WeekRankingReward(gold.ToString(CultureInfo.InvariantCulture));

    /// <summary>The template "Popup/Popup_WeekRankingIden".</summary>
    public static Node Build()
    {
        // A tap outside does not close this popup, so it is left through the button, whose handler
        // makes the claim.
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupWeekRankingIden>();
        var content = PopupWidgets.Panel(root, new Vector2(900, 1300), 0);
        popup.Text_Title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(760, 110), 64, PopupArt.Accent);
        popup.Text_Title.Wrap = false;

        // the podium: second, first, third
        float[] xs = [-260, 0, 260];
        // The three arrays run from left to right and share the index k: the middle column, k = 1,
        // is first place and the tallest.
        float[] heights = [250, 320, 200];
        int[] places = [2, 1, 3];
        for (int k = 0; k < 3; k++)
        {
            // Converts the column's position to the place index used by the fields and medal
            // colours: the left column, k = 0, is place 2 and so index 1.
            int i = places[k] - 1;
            // Y is the column's centre, half its height above -600, so columns of different
            // heights stand on one line. The 320 column is centred at -440 and reaches from -280
            // down to -600, where the base line's upper edge lies.
            var column = Ui.Child(content, "Place_" + places[k], new Vector2(0.5f, 1), new Vector2(xs[k], -600 + heights[k] / 2), new Vector2(240, heights[k]));
            ResultWidgets.Card(column, RankingScript.MedalColors[i] with { A = 0.22f }, RankingScript.MedalColors[i], 0.8f);
            var medal = Ui.Child(column, "Medal", new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(100, 100));
            Ui.Image(medal, QuestArt.Icon(QuestIcon.Disc), RankingScript.MedalColors[i]);
            var num = Ui.Label(Ui.Stretched(medal, "Text_Rank", 6), ResultWidgets.Digits(places[k]), 56, Color.White, font: "Together");
            num.AutoSize = true;
            var flag = Ui.Child(column, "Image_NationalFlag", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(64, 48));
            // Starts with the flag for an empty code; WeekRankingIden replaces it when the
            // player's country has one.
            popup.Image_NationalFlag[i] = Ui.Image(flag, CountryCode.Flag(""));
            popup.Image_NationalFlag[i]!.PreserveAspect = true;
            var name = Ui.Label(Ui.Child(column, "Text_UserName", new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(220, 60)), "", 36, PopupArt.Ink);
            name.AutoSize = true;
            name.MinSize = 16;
            name.Wrap = false;
            popup.Text_UserName[i] = name;
        }
        var baseLine = Ui.Child(content, "Base", new Vector2(0.5f, 1), new Vector2(0, -604), new Vector2(800, 8));
        Ui.Image(baseLine, null, ResultWidgets.CardEdge);

        popup.mTextMyRank = PopupWidgets.Text(content, "Text_MyRank", new Vector2(0.5f, 1), new Vector2(0, -690), new Vector2(760, 90), 50, PopupArt.Ink);
        popup.mTextMyRank.Wrap = false;

        var reward = Ui.Child(content, "Reward", new Vector2(0.5f, 1), new Vector2(0, -850), new Vector2(420, 150));
        ResultWidgets.Shine(reward, "Shine", Vector2.Zero, 420, ResultArt.Warm with { A = 0.7f });
        var pill = Ui.Child(reward, "Pill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 120));
        ResultWidgets.Card(pill, new Color(1f, 0.96f, 0.82f), new Color(1f, 0.80f, 0.42f), 0.9f);
        var coin = Ui.Child(pill, "Coin", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(104, 104));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        // Shifted right of centre to clear the coin: in the 380 wide pill the coin ends at 122 and
        // the number's box begins at 125.
        popup.mTextReward = ResultWidgets.ShadowedNumber(pill, "Text_Gold", new Vector2(0.5f, 0.5f), new Vector2(50, 2), new Vector2(230, 96), 70, ResultArt.GoldText);
        popup.mRewardRow = reward;
        // Same position as the reward row, because the two are not shown together.
        var noReward = PopupWidgets.Text(content, "Text_NoReward", new Vector2(0.5f, 1), new Vector2(0, -850), new Vector2(760, 130), 42, PopupArt.Ink with { A = 0.7f });
        noReward.Node.AddComponent<LocalizedLabel>().mKey = "Text_923";
        popup.mNoReward = noReward.Node;

        var ok = PopupWidgets.KitButton(content, "btn_ok", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(440, 146));
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 0);
        ok.Node.AnchoredPosition = new Vector2(0, 130);
        ok.Node.AddComponent<ButtonSound>();
        PopupWidgets.ButtonText(ok, 56).Node.AddComponent<LocalizedLabel>().mKey = "Text_25";
        ok.OnClick.AddListener(popup.OnClick);
        return root;
    }
}

/// <summary>The reward table: the gold of each rank band, weekly stars and infinite mode side by side.</summary>
public class PopupWeekRankingInfo : Component
{
    public const string NAME = "Popup_WeekRankingInfo";
    /// <summary>
    /// Captions for the bands in RewardGold, in the same order. Changing a band's limits means
    /// changing that switch as well, or the table would promise something other than what is paid.
    /// </summary>
    static readonly string[] Bands = ["1", "2", "3", "4 - 10", "11 - 50", "51 - 100"];

    public readonly Label?[] mWeekly = new Label?[6];
    public readonly Label?[] mInfinite = new Label?[6];

    /// <summary>
    /// Copies the gold tables into the labels by index, skipping an entry that has no label. The
    /// label arrays set the count, so each table must have an entry for all six.
    /// </summary>
    protected override void Awake()
    {
        for (int i = 0; i < mWeekly.Length; i++)
            if (mWeekly[i] != null) mWeekly[i]!.Text = Strings.WEEKLY_RANKING_REWARD_GOLD[i];
        for (int i = 0; i < mInfinite.Length; i++)
            if (mInfinite[i] != null) mInfinite[i]!.Text = Strings.INFINITE_RANKING_REWARD_GOLD[i];
    }

    public void OnClick() => PopupTransition.Hide(Node);

    /// <summary>The template "Popup/Popup_WeekRankingInfo".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        var popup = root.AddComponent<PopupWeekRankingInfo>();
        var content = PopupWidgets.Panel(root, new Vector2(900, 1280), 0);
        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(640, 110), 66, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_906";
        ResultWidgets.CloseButton(content);
        var note = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(760, 110), 38, PopupArt.Ink, minSize: 20);
        note.Node.AddComponent<LocalizedLabel>().mKey = "Text_907";

        // The heading's centre and the distance between rows. Rows are 104 high, which leaves a
        // gap of 14; the first is centred at -330 - 96 = -426 and the sixth at -1016.
        const float top = -330, step = 118;
        var head = Ui.Child(content, "Head", new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(780, 80));
        // The X values are those given to GoldCell below, which keeps each heading over its
        // column; move them together.
        foreach (var (key, x) in new[] { ("Text_901", 60f), ("Text_902", 290f) })
        {
            var h = PopupWidgets.Text(head, "Text_" + key, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(220, 70), 40, PopupArt.Accent, minSize: 18);
            h.Wrap = false;
            h.Node.AddComponent<LocalizedLabel>().mKey = key;
        }
        for (int i = 0; i < Bands.Length; i++)
        {
            var row = Ui.Child(content, "Band_" + i, new Vector2(0.5f, 1), new Vector2(0, top - 96 - i * step), new Vector2(780, 104));
            // The first three rows take a pale tint of their medal's colour; the others pass null
            // and leave the colour to Card.
            ResultWidgets.Card(row, i < 3 ? RankingScript.MedalColors[i] with { A = 0.18f } : null, null, 0.7f);
            var place = Ui.Child(row, "Place", new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(220, 80));
            if (i < 3)
            {
                var medal = Ui.Child(place, "Medal", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
                Ui.Image(medal, QuestArt.Icon(QuestIcon.Disc), RankingScript.MedalColors[i]);
            }
            // The first three captions are white because they sit on a medal; the others have only
            // the card behind them and use the dark ink.
            var band = Ui.Label(Ui.Stretched(place, "Text_Band", 4), Bands[i], 44, i < 3 ? Color.White : PopupArt.Ink, font: "Together");
            band.AutoSize = true;
            band.Wrap = false;
            popup.mWeekly[i] = GoldCell(row, "Text_Weekly", 60);
            popup.mInfinite[i] = GoldCell(row, "Text_Infinite", 290);
        }
        return root;
    }

    /// <summary>
    /// Makes one cell, a coin with the amount to its right, and returns the amount's label, left
    /// empty for Awake to fill. The coin takes 0 to 60 of the cell's width and the text 60 to 200,
    /// so they do not overlap.
    /// </summary>
    static Label GoldCell(Node row, string name, float x)
    {
        var cell = Ui.Child(row, name, new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(210, 80));
        var coin = Ui.Child(cell, "Coin", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(60, 60));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        var l = Ui.Label(Ui.Child(cell, "Text", new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(140, 70)), "", 44, ResultArt.GoldInk, TextAlign.MiddleLeft, font: "Together");
        l.Wrap = false;
        return l;
    }
}

/// <summary>The ranking reward received: the gold under a burst of sparks.</summary>
public class PopWeekRankingReward : Component
{
    public const string NAME = "Popup_WeekRankingReward";

    public Label? mGoldText;
    public RewardBurst? mBurst;

    /// <summary>
    /// Shows the amount exactly as passed, without parsing it, so the caller does the formatting.
    /// The burst and the sound start with each call, so it should be called once per showing.
    /// </summary>
    public void PopupSetting(string rewardGold)
    {
        if (mGoldText != null) mGoldText.Text = rewardGold;
        mBurst?.Burst();
        SoundManager.Instance.ShowSoundPlay(SoundManager.soundType.box_open);
    }

    public void OnClick() => PopupTransition.Hide(Node);

    /// <summary>The template "Popup/Popup_WeekRankingReward".</summary>
    public static Node Build()
    {
        // A tap outside does not close the notice; the OK button does, through OnClick.
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopWeekRankingReward>();
        var content = PopupWidgets.Panel(root, new Vector2(860, 900), 20);
        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(700, 110), 64, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_908";
        ResultWidgets.Shine(content, "Shine", new Vector2(0, 110), 560, ResultArt.Warm with { A = 0.9f });
        var trophy = Ui.Child(content, "Trophy", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(250, 250));
        Ui.Image(trophy, ResultArt.Icon(ResultIcon.Crown), new Color(0.98f, 0.72f, 0.16f)).PreserveAspect = true;
        trophy.AddComponent<Breathe>().Amount = 0.05f;

        popup.mBurst = content.AddComponent<RewardBurst>();
        // The sparks start at the same point as the shine and the trophy, 110 above the centre, so
        // the three must be moved together.
        popup.mBurst.mEmitter = ResultWidgets.Sparkles(content, "Sparks", new Vector2(0, 110));

        var amount = Ui.Child(content, "Reward", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(360, 110));
        ResultWidgets.Card(amount);
        var coin = Ui.Child(amount, "Coin", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(112, 112));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        // Placed right of centre to make room for the coin, which hangs over the card's left edge.
        popup.mGoldText = ResultWidgets.ShadowedNumber(amount, "Text_Gold", new Vector2(0.5f, 0.5f), new Vector2(44, 2), new Vector2(230, 90), 70, ResultArt.GoldText);
        ResultGoldNotice.OkButton(content, popup.OnClick);
        return root;
    }
}
