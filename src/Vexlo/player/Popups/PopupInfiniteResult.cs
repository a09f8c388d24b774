/*
 * Shows the figures of an infinite run that GameDataManager still holds in memory, then leads back
 * to a normal play. Build assembles the node tree and hands its labels to the component's fields.
 * Each enabling copies the run's counters, sends the analytics event and calls Show, which writes
 * the figures into those labels together with the stored bests and the fetched ranking.
 * ResultSetting swaps in other figures on a screen already shown. The button's handler accepts one
 * press per showing and starts the scene switch.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The result of an infinite-mode run: rounds and sealed tubes with their scores, the total with a crown
/// when it reaches the best, the best and the week's best, and the board's top three when they are known. Its
/// button goes back to a normal stage.</summary>
public class PopupInfiniteResult : Component
{
    public const string NAME = "Popup_InfiniteResult";
    /// <summary>
    /// PanelHeight is the panel without the ranking. RanksHeight is how much the panel grows for
    /// it, not the height of the ranking block itself, which is 280.
    /// </summary>
    const float PanelHeight = 1220, RanksHeight = 270;

    /// <summary>The run shown: rounds finished, tubes sealed, score.</summary>
    public int mRound, mSuccessColor, mPlayScore;

    /// <summary>
    /// Build assigns these. Show checks each for null, so it can also run on a popup with only some
    /// of its parts.
    /// </summary>
    public Label? mRoundScoreText, mCupScoreText, mRoundText, mColorText, mScoreText;
    public Node? mBest;
    public Label? mHighScoreText, mWeekScoreText;
    /// <summary>The top-three block, and its rows: place, name, score.</summary>
    public Node? mRanks, mContent;
    /// <summary>
    /// The index is the place minus one and matches the index in GameDataManager.mRankInfo, so rows
    /// must be added in place order.
    /// </summary>
    public readonly List<(Node row, Label name, Label score)> mRankRows = new();
    /// <summary>
    /// True from the first press of the button until the popup is enabled again.
    /// </summary>
    public bool mClick;

    /// <summary>Puts another run on the screen than the one just played (samples, tests).</summary>
    public void ResultSetting(int round, int successColor, int playScore)
    {
        // Call this while the popup is active. Values set on an inactive one are overwritten when
        // OnEnable copies the run's own counters.
        mRound = round;
        mSuccessColor = successColor;
        mPlayScore = playScore;
        if (Node.ActiveSelf) Show();
    }

    protected override void OnEnable()
    {
        // Lets a popup that is shown a second time take a press again.
        mClick = false;
        var run = GameDataManager.Instance;
        mRound = run.InfiniteRound;
        mSuccessColor = run.InfiniteSuccessColor;
        mPlayScore = run.InfinitePlayScore;
        // Sent from here and not from Show, so redrawing through ResultSetting does not report
        // another finished run.
        InfiniteClearEvent();
        Show();
    }

    void Show()
    {
        var inv = CultureInfo.InvariantCulture;
        // These two labels give the points per round and per tube. The total below is the run's
        // stored score; it is not worked out from them here.
        if (mRoundScoreText != null) mRoundScoreText.Text = string.Format(inv, "X{0}", Strings.INFINITE_ROUND_SCORE);
        if (mCupScoreText != null) mCupScoreText.Text = string.Format(inv, "X{0}", Strings.INFINITE_CUP_SCORE);
        if (mRoundText != null) mRoundText.Text = mRound.ToString(inv);
        if (mColorText != null) mColorText.Text = mSuccessColor.ToString(inv);
        if (mScoreText != null) mScoreText.Text = GameDataManager.Instance.GetThousandCommaText(mPlayScore);
        // An equal score also gets the crown, so it appears even when the stored best has already
        // been raised to this run's score.
        mBest?.SetActive(mPlayScore >= Stored.InfiniteHighScore.Get());
        var data = GameDataManager.Instance;
        // A negative stored value is shown as 0.
        if (mHighScoreText != null) mHighScoreText.Text = data.GetThousandCommaText(Math.Max(0, Stored.InfiniteHighScore.Get()));
        if (mWeekScoreText != null) mWeekScoreText.Text = data.GetThousandCommaText(Math.Max(0, Stored.InfiniteWeekScore.Get()));
        // Read once per Show. A ranking that arrives while the popup is open is not drawn until
        // Show runs again.
        var places = data.mRankInfo;
        mRanks?.SetActive(places.Count > 0);
        // Set from the constants, not added to the current height, so repeated calls do not keep
        // growing the panel: 1220 without places, 1220 + 270 = 1490 with any.
        if (mContent != null) mContent.SizeDelta = mContent.SizeDelta with { Y = PanelHeight + (places.Count > 0 ? RanksHeight : 0) };
        for (int i = 0; i < mRankRows.Count; i++)
        {
            var (row, name, score) = mRankRows[i];
            row.SetActive(i < places.Count);
            // Leaves before places[i] is read past the end. With two places known, rows 0 and 1
            // are filled and row 2 is only hidden.
            if (i >= places.Count) continue;
            name.Text = places[i].user_data;
            score.Text = data.GetThousandCommaText(places[i].score);
        }
    }

    public void OnClickClose()
    {
        // A second press while the popup is hiding would otherwise start a second scene switch.
        if (mClick) return;
        mClick = true;
        PopupTransition.Hide(Node);
        // back to a normal play, where the challenge screen opens again
        GameDataManager.Instance.questPopup = true;
        // The run's counters are left as they are; InfiniteRunStart clears them when the next run
        // begins.
        GameDataManager.Instance.GameSceneLoad(GamePlayManager.stageType.normal);
    }

    static void InfiniteClearEvent() => AnalyticsGameData.Instance.InfiniteClearEvent();

    /// <summary>The template "Popup/Popup_InfiniteResult".</summary>
    public static Node Build()
    {
        // A tap outside does not close the popup, so the player leaves through the button, which
        // also loads the next scene.
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupInfiniteResult>();
        var content = PopupWidgets.Panel(root, new Vector2(880, PanelHeight), 20);
        popup.mContent = content;
        ResultWidgets.Shine(content, "Shine", new Vector2(0, 380), 460, ResultArt.Warm with { A = 0.7f });
        var sign = ResultWidgets.IconPlate(content, "Sign", new Vector2(0, -150), 210, ResultArt.Icon(ResultIcon.Infinity), PopupArt.Accent, 0.86f);
        sign.Node.AddComponent<Breathe>().Amount = 0.05f;

        (popup.mRoundText, popup.mRoundScoreText) = Row(content, "Round", -355, ResultArt.Icon(ResultIcon.Flag));
        (popup.mColorText, popup.mCupScoreText) = Row(content, "Color", -505, ResultArt.Icon(ResultIcon.Tube));

        var score = Ui.Child(content, "Score", new Vector2(0.5f, 1), new Vector2(0, -700), new Vector2(760, 170));
        ResultWidgets.Card(score, new Color(1f, 0.96f, 0.82f), new Color(1f, 0.80f, 0.42f), 0.9f);
        popup.mScoreText = ResultWidgets.ShadowedNumber(score, "Text_Score", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(620, 130), 110, ResultArt.GoldText);

        var best = Ui.Child(score, "Best", new Vector2(0, 1), new Vector2(40, -6), new Vector2(120, 120));
        best.Rotation = 18;
        Ui.Image(best, ResultArt.Icon(ResultIcon.Crown), ResultArt.GoldText);
        best.AddComponent<Breathe>().Amount = 0.08f;
        popup.mBest = best;

        // the best and the week's best, side by side
        popup.mHighScoreText = ScoreCard(content, "HighScore", -200, "Text_403", ResultArt.Icon(ResultIcon.Crown));
        popup.mWeekScoreText = ScoreCard(content, "WeekScore", 200, "Text_404", ResultArt.Icon(ResultIcon.Flag));

        // the board's top three
        var ranks = Ui.Child(content, "Ranks", new Vector2(0.5f, 1), new Vector2(0, -1110), new Vector2(760, 280));
        var heading = PopupWidgets.Text(ranks, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(700, 48), 38, PopupArt.Accent, minSize: 18);
        heading.Wrap = false;
        heading.Node.AddComponent<LocalizedLabel>().mKey = "Text_405";
        for (int i = 0; i < 3; i++) popup.mRankRows.Add(RankRow(ranks, i));
        // Hidden until Show finds at least one place.
        ranks.SetActive(false);
        popup.mRanks = ranks;

        var ok = PopupWidgets.KitButton(content, "btn_ok", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(460, 150));
        // Anchored to the panel's bottom edge, unlike the blocks above, so the button moves down
        // with the edge when the panel grows for the ranking.
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 0);
        ok.Node.AnchoredPosition = new Vector2(0, 120);
        ok.Node.AddComponent<ButtonSound>();
        PopupWidgets.ButtonText(ok, 60).Node.AddComponent<LocalizedLabel>().mKey = "Text_25";
        ok.OnClick.AddListener(popup.OnClickClose);
        return root;
    }

    /// <summary>A small card: an icon and a caption over a number.</summary>
    static Label ScoreCard(Node content, string name, float x, string captionKey, Sprite icon)
    {
        // The two cards are centred 400 apart and 370 wide, which leaves a gap of 30.
        var card = Ui.Child(content, name, new Vector2(0.5f, 1), new Vector2(x, -880), new Vector2(370, 116));
        ResultWidgets.Card(card);
        var iconNode = Ui.Child(card, "Icon", new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(70, 70));
        Ui.Image(iconNode, icon, ResultArt.GoldText);
        var caption = PopupWidgets.Text(card, "Text_Caption", new Vector2(0.5f, 1), new Vector2(38, -26), new Vector2(260, 36), 30, PopupArt.Accent with { A = 0.85f }, minSize: 16);
        caption.Wrap = false;
        caption.Node.AddComponent<LocalizedLabel>().mKey = captionKey;
        var number = Ui.Label(Ui.Child(card, "Text_Score", new Vector2(0.5f, 0), new Vector2(38, 38), new Vector2(260, 58)), "0", 50, PopupArt.Ink, font: "Together");
        number.AutoSize = true;
        number.MinSize = 22;
        number.Wrap = false;
        return number;
    }

    /// <summary>
    /// Indexed by row, gold first. Build makes three rows; a fourth would need a fourth colour here
    /// or RankRow would index past the end.
    /// </summary>
    static readonly Color[] Medal = [new(1f, 0.78f, 0.24f), new(0.74f, 0.78f, 0.86f), new(0.85f, 0.56f, 0.34f)];

    /// <summary>A place of the top three: a medal with the place, the name and the score.</summary>
    static (Node row, Label name, Label score) RankRow(Node ranks, int i)
    {
        // Rows are 82 apart and 74 high, leaving 8 between them: offsets -100, -182 and -264.
        var row = Ui.Child(ranks, "Rank_" + (i + 1), new Vector2(0.5f, 1), new Vector2(0, -100 - i * 82), new Vector2(760, 74));
        ResultWidgets.Card(row, corner: 0.5f);
        var medal = Ui.Child(row, "Medal", new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(58, 58));
        Ui.Image(medal, ResultArt.Plate, Medal[i]).BorderScale = 0.45f;
        var place = Ui.Label(Ui.Stretched(medal, "Text_Rank", 4), ResultWidgets.Digits(i + 1), 38, Color.White, font: "Together");
        place.Wrap = false;
        var name = Ui.Label(Ui.Child(row, "Text_Name", new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(440, 60)), "", 40, PopupArt.Ink, TextAlign.MiddleLeft);
        // Names vary in length, so the text may shrink from 40 to 18 to stay on one line.
        name.AutoSize = true;
        name.MinSize = 18;
        name.Wrap = false;
        var score = Ui.Label(Ui.Child(row, "Text_Score", new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 60)), "", 42, PopupArt.Accent, TextAlign.MiddleRight, font: "Together");
        score.AutoSize = true;
        score.MinSize = 18;
        score.Wrap = false;
        return (row, name, score);
    }

    /// <summary>One line of the run: an icon, the count and the points per count.</summary>
    static (Label count, Label points) Row(Node content, string name, float y, Sprite icon)
    {
        var row = Ui.Child(content, name, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(760, 124));
        ResultWidgets.Card(row);
        var iconNode = Ui.Child(row, "Icon", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(96, 96));
        Ui.Image(iconNode, icon, PopupArt.Accent);
        var count = Ui.Label(Ui.Child(row, "Text_Count", new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(300, 100)), "0", 72, PopupArt.Ink, font: "Together");
        count.AutoSize = true;
        count.MinSize = 30;
        count.Wrap = false;
        var points = Ui.Label(Ui.Child(row, "Text_Points", new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(180, 80)), "", 50, PopupArt.Accent with { A = 0.8f }, font: "Together");
        points.AutoSize = true;
        points.MinSize = 24;
        points.Wrap = false;
        // Both values are labels, so swapping their order would still compile but put the count
        // where the points belong.
        return (count, points);
    }
}
