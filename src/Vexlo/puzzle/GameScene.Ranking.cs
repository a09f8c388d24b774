/*
 * Puts a ranking button on the board and decides when it shows and what it opens. A tap goes to
 * the board controller by name, and a SceneButton handler passes that name on to
 * BoardRankingButton, which picks the popup.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The board's ranking button in the right-hand column under the menu button, with its red dot for a
/// round-end reward.</summary>
public static partial class GameScene
{
    static void RankingButton(GameSceneRefs refs, GamePlayManager gm)
    {
        var b = Ui.Child(refs.NormalUi!, "btn_ranking", new Vector2(1, 1), new Vector2(-100, -430), new Vector2(120, 120));
        Ui.Button(b, QuestArt.Icon(QuestIcon.Disc), new Color(1, 1, 1, 0.92f), null, 0, null);
        Ui.Image(Ui.Child(b, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(86, 86)), ResultArt.Icon(ResultIcon.Crown), new Color(0.95f, 0.66f, 0.12f));
        b.AddComponent<ButtonSound>();
        var dot = ShopArt.Redot(b, new Vector2(1, 1), new Vector2(-14, -14), 44);
        // Inactive while the component is added, so mRedot is set before the button goes live.
        b.SetActive(false);
        b.AddComponent<BoardRankingButton>().mRedot = dot;
        b.SetActive(true);
        b.GetComponent<Button>()!.OnClick.AddListener(() => gm.OnClick("btn_ranking"));
        gm.SceneButton += name =>
        {
            if (name == "btn_ranking") b.GetComponent<BoardRankingButton>()?.OnClick();
        };
    }
}

/// <summary>The ranking button: not offered on stage 1; its dot says a round-end reward waits.</summary>
public class BoardRankingButton : Component
{
    public Node? mRedot;

    protected override void Start()
    {
        // Tests the stored number alone, so the stage type makes no difference.
        if (Stored.StageNumber.Get() == 1)
        {
            Node.SetActive(false);
            return;
        }
        // Either stored flag is enough to light the dot.
        mRedot?.SetActive(Stored.WeekRankReward.Get() || Stored.InfiniteRankReward.Get());
    }

    public void OnClick()
    {
        // Hides the dot whichever popup follows; the stored flags stay as they are.
        mRedot?.SetActive(false);
        var data = GameDataManager.Instance;
        var popups = PopupManager.Instance;
        // A restricted nickname is checked first, even when logged in; without a login, the
        // message's callback opens the account popup.
        if (data.RestrictedNicName.Length > 0) popups.Popup_Restricted();
        else if (data.LoginStatus) popups.Popup_Rangking();
        else popups.Popup_Basic(LocalizationManager.LocalizingText("Text_15"), btnType.one, true, _ => PopupManager.Instance.Popup_Account());
    }
}
