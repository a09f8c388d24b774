using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The result of an infinite-mode run: rounds and sealed tubes with their scores, the total, and a crown
/// when the total reaches the best. Its button goes back to a normal stage.</summary>
public class PopupInfiniteResult : Component
{
    public const string NAME = "Popup_InfiniteResult";
    const string KeyHighScore = "key_infinite_high_score";

    /// <summary>The run shown: rounds finished, tubes sealed, score.</summary>
    public int mRound, mSuccessColor, mPlayScore;

    public Label? mRoundScoreText, mCupScoreText, mRoundText, mColorText, mScoreText;
    public Node? mBest;
    public bool mClick;

    /// <summary>Puts a run on the screen (the infinite mode calls this before opening it).</summary>
    public void ResultSetting(int round, int successColor, int playScore)
    {
        mRound = round;
        mSuccessColor = successColor;
        mPlayScore = playScore;
        if (Node.ActiveSelf) Show();
    }

    protected override void OnEnable()
    {
        mClick = false;
        InfiniteClearEvent();
        Show();
    }

    void Show()
    {
        var inv = CultureInfo.InvariantCulture;
        if (mRoundScoreText != null) mRoundScoreText.Text = string.Format(inv, "X{0}", Strings.INFINITE_ROUND_SCORE);
        if (mCupScoreText != null) mCupScoreText.Text = string.Format(inv, "X{0}", Strings.INFINITE_CUP_SCORE);
        if (mRoundText != null) mRoundText.Text = mRound.ToString(inv);
        if (mColorText != null) mColorText.Text = mSuccessColor.ToString(inv);
        if (mScoreText != null) mScoreText.Text = GameDataManager.Instance.GetThousandCommaText(mPlayScore);
        mBest?.SetActive(mPlayScore >= Prefs.GetInt(KeyHighScore, -1));
    }

    public void OnClickClose()
    {
        if (mClick) return;
        mClick = true;
        PopupTransition.Hide(Node);
        // the challenge screen asks to reopen here once the daily quests exist
        GameDataManager.Instance.GameSceneLoad(GamePlayManager.stageType.normal);
    }

    // Report for analytics; the game has no analytics service yet, so nothing is sent.
    static void InfiniteClearEvent() { }

    /// <summary>The template "Popup/Popup_InfiniteResult".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupInfiniteResult>();
        var content = PopupWidgets.Panel(root, new Vector2(880, 1060), 20);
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

        var ok = PopupWidgets.KitButton(content, "btn_ok", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(460, 150));
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 0);
        ok.Node.AnchoredPosition = new Vector2(0, 120);
        ok.Node.AddComponent<ButtonSound>();
        PopupWidgets.ButtonText(ok, 60).Node.AddComponent<LocalizedLabel>().mKey = "Text_25";
        ok.OnClick.AddListener(popup.OnClickClose);
        return root;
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
        return (count, points);
    }
}
