using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The game-over screen of a time or move challenge: yes plays the same kind of stage again, the
/// other button goes back to a normal stage. Only the first press counts.</summary>
public class PopupGameOver : Component
{
    public const string NAME = "Popup_GameOver";

    public Label? mTextMes;
    public Image? mIcon;
    public Sprite? mTimeIcon, mMoveIcon;
    public bool mClick;

    static GameDataManager Data => GameDataManager.Instance;

    protected override void OnEnable()
    {
        bool move = Data.mQuestType == GamePlayManager.QuestType.move;
        if (mTextMes != null) mTextMes.Text = LocalizationManager.LocalizingText(move ? "Text_109" : "Text_108");
        if (mIcon != null)
        {
            mIcon.Sprite = move ? mMoveIcon : mTimeIcon;
            // the line icon takes the warning colour; the hand picture keeps its own
            mIcon.Color = mIcon.Sprite == mTimeIcon ? PopupArt.DangerFallback : Color.White;
        }
    }

    public void OnClick(string buttonName)
    {
        if (mClick) return;
        mClick = true;
        Data.GameSceneLoad(buttonName == "btn_Yes" ? Data.mStageType : GamePlayManager.stageType.normal);
    }

    /// <summary>The template "Popup/Popup_GameOver": a clock or a hand over the message, no and yes.</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupGameOver>();
        var content = PopupWidgets.Panel(root, new Vector2(880, 800), 30);
        popup.mTimeIcon = ResultArt.Icon(ResultIcon.Clock);
        popup.mMoveIcon = PopupArt.Load(ResultArt.Hand) ?? ResultArt.Icon(ResultIcon.Tube);
        popup.mIcon = ResultWidgets.IconPlate(content, "Sign", new Vector2(0, -175), 230, popup.mTimeIcon, PopupArt.DangerFallback);
        popup.mIcon.Node.AddComponent<Breathe>().Amount = 0.05f;

        popup.mTextMes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 1), new Vector2(0, -420), new Vector2(740, 190), 56, PopupArt.Ink);
        popup.mTextMes.LineSpacing = 1.1f;

        var size = new Vector2(340, 136);
        var no = PopupWidgets.KitButton(content, "btn_No", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(-195, -292), size);
        PopupWidgets.ButtonIcon(no, IconShape.Cross, 74);
        var yes = PopupWidgets.KitButton(content, "btn_Yes", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(195, -292), size);
        PopupWidgets.ButtonText(yes).Node.AddComponent<LocalizedLabel>().mKey = "Text_3";
        foreach (var b in new[] { no, yes })
        {
            var name = b.Node.Name;
            b.Node.AddComponent<ButtonSound>();
            b.OnClick.AddListener(() => popup.OnClick(name));
        }
        return root;
    }
}
