using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>One place of a ranking: the place (a medal for the first three), the flag and name, and the score
/// with a star for the star boards.</summary>
public class RankingScript : Component
{
    public const float Width = 800, Height = 112;
    public static readonly Color[] MedalColors = [new(1f, 0.78f, 0.22f), new(0.75f, 0.78f, 0.86f), new(0.85f, 0.56f, 0.32f)];

    public Label? mRank, mName, mScore;
    public Image? mFlag, mMedalImage;
    public Node? mStar, mMedal;
    /// <summary>The medal pictures of places 1, 2 and 3 (tints of one disc here).</summary>
    public readonly Color[] Sp_Rank = MedalColors;

    public void RankSetting(RankType type, GameServerData.RankInfo? rank_info)
    {
        mStar?.SetActive(type != RankType.infinite);
        if (mFlag != null)
        {
            mFlag.Sprite = CountryCode.Flag("");
            mFlag.Node.SetActive(rank_info != null); // an empty row has no one to carry a flag
        }
        if (rank_info == null)
        {
            if (mRank != null) mRank.Text = "---";
            if (mName != null) mName.Text = "";
            if (mScore != null) mScore.Text = "0";
            mMedal?.SetActive(false);
            return;
        }
        if (mRank != null) mRank.Text = rank_info.rank < 10000 ? rank_info.rank.ToString(CultureInfo.InvariantCulture) : "---";
        if (mScore != null) mScore.Text = rank_info.score.ToString(CultureInfo.InvariantCulture);
        var (code, name) = CountryCode.Split(rank_info.user_data);
        if (mName != null) mName.Text = name;
        if (mFlag != null && CountryCode.Flag(code) is { } flag) mFlag.Sprite = flag;
        bool medal = rank_info.rank is >= 1 and <= 3;
        mMedal?.SetActive(medal);
        if (medal && mMedalImage != null) mMedalImage.Color = Sp_Rank[rank_info.rank - 1];
    }

    /// <summary>A row card of the list (or the player's own row, highlighted).</summary>
    public static RankingScript Build(Node parent, string name, bool own = false)
    {
        var row = Ui.Child(parent, name, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, Height));
        row.Pivot = new Vector2(0.5f, 1);
        if (own) ResultWidgets.Card(row, new Color(1f, 0.96f, 0.82f), new Color(1f, 0.80f, 0.42f), 0.7f);
        else ResultWidgets.Card(row, corner: 0.7f);
        var script = row.AddComponent<RankingScript>();

        var medal = Ui.Child(row, "Medal", new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(84, 84));
        script.mMedalImage = Ui.Image(medal, QuestArt.Icon(QuestIcon.Disc), MedalColors[0]);
        medal.SetActive(false);
        script.mMedal = medal;
        var rank = Ui.Label(Ui.Child(row, "Text_Rank", new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(120, 70)), "---", 44, PopupArt.Ink, font: "Together");
        rank.AutoSize = true;
        rank.MinSize = 18;
        rank.Wrap = false;
        script.mRank = rank;

        var flag = Ui.Child(row, "Image_NationalFlag", new Vector2(0, 0.5f), new Vector2(182, 0), new Vector2(64, 48));
        script.mFlag = Ui.Image(flag, CountryCode.Flag(""));
        script.mFlag.PreserveAspect = true;
        var nameLabel = Ui.Label(Ui.Child(row, "Text_Name", new Vector2(0, 0.5f), new Vector2(390, 0), new Vector2(330, 70)), "", 40, PopupArt.Ink, TextAlign.MiddleLeft);
        nameLabel.AutoSize = true;
        nameLabel.MinSize = 18;
        nameLabel.Wrap = false;
        script.mName = nameLabel;

        var star = Ui.Child(row, "Star", new Vector2(1, 0.5f), new Vector2(-56, 2), new Vector2(52, 52));
        Ui.Image(star, PopupArt.Load(ResultArt.StarFilled)).PreserveAspect = true;
        script.mStar = star;
        var score = Ui.Label(Ui.Child(row, "Text_Score", new Vector2(1, 0.5f), new Vector2(-190, 0), new Vector2(200, 70)), "0", 46, PopupArt.Accent, TextAlign.MiddleRight, font: "Together");
        score.AutoSize = true;
        score.MinSize = 18;
        score.Wrap = false;
        script.mScore = score;
        return script;
    }
}

/// <summary>
/// A vertical list inside a clipping viewport: dragging or the wheel moves its content, which stops at both
/// ends. The position is 1 at the top and 0 at the end (a list shorter than the viewport is always at its end);
/// every move reports it.
/// </summary>
public class RankScroll : Component, IDragHandler, IScrollHandler
{
    public Node? Content;
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    float ViewHeight => Node.Size.Y;
    float Room => Math.Max(0, (Content?.Size.Y ?? 0) - ViewHeight);

    public float VerticalNormalizedPosition
    {
        get
        {
            float room = Room;
            return room <= 0 || Content == null ? 0 : 1 - Math.Clamp(Content.AnchoredPosition.Y / room, 0, 1);
        }
    }

    public void OnDrag(PointerEventData e) => MoveBy(e.Delta.Y);

    public void OnScroll(PointerEventData e) => MoveBy(-e.ScrollDelta * 90);

    void MoveBy(float dy)
    {
        if (Content == null) return;
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = Math.Clamp(Content.AnchoredPosition.Y + dy, 0, Room) };
        OnValueChanged.Invoke(new Vector2(0, VerticalNormalizedPosition));
    }

    public void ScrollToTop()
    {
        if (Content != null) Content.AnchoredPosition = Content.AnchoredPosition with { Y = 0 };
    }

    /// <summary>A clipping viewport under <paramref name="parent"/> with its content, rows stacking down from the top.</summary>
    public static RankScroll Build(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var view = Ui.Child(parent, name, new Vector2(0.5f, 1), pos, size);
        view.Pivot = new Vector2(0.5f, 1);
        Ui.Image(view, null, Color.Clear, raycast: true);
        view.AddComponent<RectMask>();
        var content = Ui.Child(view, "Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size.X, 0));
        content.Pivot = new Vector2(0.5f, 1);
        var scroll = view.AddComponent<RankScroll>();
        scroll.Content = content;
        return scroll;
    }
}
