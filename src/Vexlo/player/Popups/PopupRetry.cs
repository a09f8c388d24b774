using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The retry question: yes plays the same stage again from its start (the first press only); the close
/// button just closes.</summary>
public class PopupRetry : Component
{
    public const string NAME = "Popup_ReTry";

    public Label? mTextMes;
    public bool mHidden;
    public int mMoveCount;
    public Action<bool>? mCallback;
    public bool mClick;

    static GameDataManager Data => GameDataManager.Instance;

    public void PopupSetting(bool hidden, int moveCount, Action<bool>? callback)
    {
        mHidden = hidden;
        mMoveCount = moveCount;
        mCallback = callback;
        bool infinite = Data.mStageType == GamePlayManager.stageType.infinite;
        if (mTextMes != null) mTextMes.Text = LocalizationManager.LocalizingText(infinite ? "Text_140" : "Text_17");
    }

    public void OnClickRetry()
    {
        // the last pour may have sealed the board while this was open: the win stands
        if (Game.FindObjectOfType<GamePlayManager>() is { IsWon: true })
        {
            PopupTransition.Hide(Node);
            return;
        }
        if (mClick) return;
        mClick = true;
        Data.RetryStage = true;
        Data.GameSceneLoad(Data.mStageType);
    }

    /// <summary>The template "Popup/Popup_ReTry": a round arrow over the message, close and yes.</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        var popup = root.AddComponent<PopupRetry>();
        var content = PopupWidgets.Panel(root, new Vector2(880, 780), 30);
        var icon = ResultWidgets.IconPlate(content, "Sign", new Vector2(0, -170), 220, ResultArt.Icon(ResultIcon.Retry), PopupArt.Accent);
        icon.Node.AddComponent<Spin>().Speed = -40;

        popup.mTextMes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 1), new Vector2(0, -410), new Vector2(740, 190), 56, PopupArt.Ink);
        popup.mTextMes.LineSpacing = 1.1f;

        var size = new Vector2(340, 136);
        // "btn_back" is the popup's close button: the popup manager points it at the closing
        var no = PopupWidgets.KitButton(content, "btn_back", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(-195, -282), size);
        PopupWidgets.ButtonIcon(no, IconShape.Cross, 74);
        var yes = PopupWidgets.KitButton(content, "btn_Yes", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(195, -282), size);
        PopupWidgets.ButtonText(yes).Node.AddComponent<LocalizedLabel>().mKey = "Text_3";
        yes.OnClick.AddListener(popup.OnClickRetry);
        no.Node.AddComponent<ButtonSound>();
        yes.Node.AddComponent<ButtonSound>();
        return root;
    }
}
