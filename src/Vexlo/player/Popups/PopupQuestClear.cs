/*
 * Builds the quest-clear screen and plays it through once each time it is enabled. Build makes the
 * node tree, fills the popup's fields and hangs the clip on the panel. OnEnable then dresses the
 * badge for the current quest type, sets the counter to the gold held before the reward and starts
 * the clip. One second in, the clip's event reaches CoinFly through QuestClearEvents, and the
 * counter runs up to the real balance. OnClick is the way out, guarded by mClick, and it loads the
 * normal play.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>
/// The quest-clear screen: the quest's badge, a gift box that bursts open on the quest's gold (already credited),
/// the coins flying into the counter, and a button (or the back key) back to a normal play, after which the
/// challenge screen opens again.
/// </summary>
public class PopupQuestClear : Component
{
    public const string NAME = "Popup_QuestClear";
    /// <summary>
    /// Shared by Play in OnEnable and by Clip, so the name asked for is the name that was added.
    /// </summary>
    const string ClipName = "QuestClearRewardAni";

    public Animation? mAni;
    public Label? mRewardText, mGoldText, mKindText;
    public Image? mKindIcon, mKindPlate;
    public Node? mGoldPill, mBox, mOkButton;
    public CoinShower? mCoins;
    /// <summary>
    /// Set by the first press that leaves the screen and cleared in OnEnable; while it is set,
    /// WaitingButton gives null.
    /// </summary>
    public bool mClick;

    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>
    /// The reward is held as text and parsed on each read, so the string must be a plain integer or
    /// int.Parse throws. The invariant culture keeps the result independent of the device's
    /// language.
    /// </summary>
    static int Reward => int.Parse(Strings.DAILY_QUEST_GOLD, CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        // Without this reset, a screen shown a second time would ignore its button and the back
        // key.
        mClick = false;
        var type = Data.mQuestType;
        // Any other quest type skips this block, so the badge keeps the look it already has, which
        // at first is the hidden kind set in Build.
        if (type is QuestType.hidden or QuestType.time or QuestType.move)
        {
            var (icon, tint) = QuestArt.Kind(type);
            if (mKindIcon != null)
            {
                mKindIcon.Sprite = icon;
                mKindIcon.Color = tint;
            }
            // The plate takes the icon's tint at 18% opacity, so the icon stands out on a pale
            // disc of its own colour.
            if (mKindPlate != null) mKindPlate.Color = tint with { A = 0.18f };
            // The last arm can only mean the move type, because the check above lets three types
            // in. The label needs the LocalizedLabel that Build adds; without it this line throws.
            if (mKindText != null) mKindText.GetComponent<LocalizedLabel>()!.mKey = type switch
            {
                QuestType.hidden => "Text_114",
                QuestType.time => "Text_115",
                _ => "Text_116",
            };
        }
        if (mRewardText != null) mRewardText.Text = Strings.DAILY_QUEST_GOLD;
        // The balance already includes the reward, so the counter starts lower: with 1500 held and
        // a reward of 200 it shows 1300 until the coins fly.
        if (mGoldText != null) mGoldText.Text = ResultWidgets.Digits(Data.GetGold() - Reward);
        mAni?.Play(ClipName);
        Invoke(() => SoundManager.Instance.ShowSoundPlay(SoundManager.soundType.box_open), 0.1f);
    }

    /// <summary>Called by the clip once the box is open: the coins go into the counter.</summary>
    public void CoinFly()
    {
        // With any of these parts missing no coins fly and the counter stays at the lower figure;
        // the stored balance is not touched either way.
        if (mCoins == null || mGoldPill == null || mGoldText == null || mBox == null) return;
        long after = Data.GetGold();
        // The coins aim at the coin picture inside the pill, or at the pill itself if it has no
        // such child. The last two values are the figures the counter starts from and ends on.
        mCoins.Fly(mBox.Position, mGoldPill.FindChild("Coin")?.Position ?? mGoldPill.Position, mGoldText, after - Reward, after);
    }

    protected override void Update()
    {
        // The back key runs the same exit as the button and does not wait for the clip to bring
        // the button up.
        if (Game.Input.GetKeyDown(Key.Back)) OnClick();
    }

    /// <summary>The button the player is waiting to press, once the box has opened.</summary>
    public Button? WaitingButton =>
        !mClick && PopupTransition.IsShown(Node) && mAni is { IsPlaying: false } && mOkButton is { ActiveInHierarchy: true }
            ? mOkButton.GetComponent<Button>()
            : null;

    /// <summary>Back to a normal play; the challenge screen reopens there. Only the first call counts.</summary>
    public void OnClick()
    {
        if (mClick) return;
        // Set before anything else happens, so a second press while the scene is loading cannot
        // report the quest again or start another load.
        mClick = true;
        QuestStageClearEvent(Data.mQuestType, Reward);
        // Raised before the load, so the flag is already in place when the next scene starts.
        Data.questPopup = true;
        Data.GameSceneLoad(stageType.normal);
    }

    static void QuestStageClearEvent(QuestType type, int gold) => AnalyticsGameData.Instance.QuestStageClearEvent(type, gold);

    /// <summary>The template "Popup/Popup_QuestClear".</summary>
    public static Node Build()
    {
        // A tap outside must not close the screen, because only OnClick sets questPopup and loads
        // the next scene.
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupQuestClear>();
        var content = PopupWidgets.Panel(root, new Vector2(880, 1020), -20);

        var plate = Ui.Child(content, "Kind", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(170, 170));
        popup.mKindPlate = Ui.Image(plate, QuestArt.Icon(QuestIcon.Disc), QuestArt.HiddenTint with { A = 0.18f });
        popup.mKindIcon = Ui.Image(Ui.Child(plate, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(116, 116)), QuestArt.Icon(QuestIcon.Eye), QuestArt.HiddenTint);
        var check = Ui.Child(plate, "Done", new Vector2(1, 0), new Vector2(-18, 18), new Vector2(68, 68));
        Ui.Image(check, QuestArt.Icon(QuestIcon.Disc), QuestArt.ClearGreen);
        Ui.Image(Ui.Child(check, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50)), PopupArt.Icon(IconShape.Check), Color.White);

        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -268), new Vector2(760, 90), 70, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_309";
        popup.mKindText = PopupWidgets.Text(content, "Text_Kind", new Vector2(0.5f, 1), new Vector2(0, -346), new Vector2(700, 60), 44, PopupArt.Ink with { A = 0.8f });
        popup.mKindText.Wrap = false;
        popup.mKindText.Node.AddComponent<LocalizedLabel>().mKey = "Text_114";

        // The shine, box and amount go straight under the panel, which is where the clip's paths
        // look for them.
        var stage = content;
        ResultWidgets.Shine(stage, "Shine", new Vector2(0, -30), 560, ResultArt.Warm with { A = 0.85f });
        ResultWidgets.GiftBox(stage, -30, 250, 30);
        // GiftBox makes the node under this name; CoinFly uses its position as the coins' starting
        // point.
        popup.mBox = stage.FindChild("Box");
        var amount = Ui.Child(stage, "Amount", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(300, 100));
        ResultWidgets.Card(amount);
        var coin = Ui.Child(amount, "Coin", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(104, 104));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        popup.mRewardText = ResultWidgets.ShadowedNumber(amount, "Text_Reward", new Vector2(0.5f, 0.5f), new Vector2(40, 2), new Vector2(190, 84), 66, ResultArt.GoldText);

        var ok = PopupWidgets.KitButton(content, "btn_ok", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(480, 150));
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 0);
        ok.Node.AnchoredPosition = new Vector2(0, 116);
        ok.Node.AddComponent<ButtonSound>();
        PopupWidgets.ButtonText(ok, 60).Node.AddComponent<LocalizedLabel>().mKey = "Text_25";
        ok.OnClick.AddListener(popup.OnClick);
        popup.mOkButton = ok.Node;

        (popup.mGoldPill, popup.mGoldText) = ResultWidgets.GoldPill(root, "Gold", new Vector2(1, 1), new Vector2(-190, -200));
        // The coins and the gold pill hang on the root rather than on the panel, so no path in the
        // clip moves them.
        popup.mCoins = CoinShower.Build(root);

        // The animation sits on the panel because the clip's paths, such as "Kind" and "btn_ok",
        // are names of the panel's children. Renaming one of those nodes means changing its path
        // in Clip too.
        popup.mAni = content.AddComponent<Animation>();
        popup.mAni.AddClip(Clip());
        // the clip's coin event is answered by the screen itself
        content.AddComponent<QuestClearEvents>().mPopup = popup;
        return root;
    }

    /// <summary>The badge pops in, the box drops and wobbles, bursts open at 0.8 s, the gold shows and flies into
    /// the counter, then the button comes up.</summary>
    static AnimationClip Clip()
    {
        // Makes a curve with an easing, for the tracks that need one; the others go straight to
        // clip.Curve.
        static AnimationCurve C(string path, AnimProperty p, Ease e, params Keyframe[] k) => new(path, p, k) { Ease = e };
        // The length matches the last key, where the button reaches full size; WaitingButton gives
        // nothing until the clip has stopped.
        var clip = new AnimationClip(ClipName, 1.5f);
        clip.Curve(C("Kind", AnimProperty.Scale, Ease.OutBack, new(0, 0.3f), new(0.3f, 1f)));
        clip.Curve(C("Text_Title", AnimProperty.Scale, Ease.OutBack, new(0, 0.5f), new(0.1f, 0.5f), new(0.4f, 1f)));
        clip.Curve("Box", AnimProperty.Scale, new(0, 0.2f), new(0.3f, 1.12f), new(0.4f, 1f), new(0.8f, 1f), new(0.88f, 1.2f), new(1f, 1f));
        // The wobble ends at 0 degrees at 0.8 s, so the box stands straight at the moment it
        // opens.
        clip.Curve("Box", AnimProperty.Rotation, new(0, 0), new(0.45f, 0), new(0.52f, -9), new(0.6f, 8), new(0.68f, -6), new(0.8f, 0));
        clip.Curve(C("Shine", AnimProperty.Scale, Ease.OutQuad, new(0, 0), new(0.8f, 0), new(1.1f, 1)));
        clip.Event(0.8f, nameof(GoldBoxChange.AnimationTag));
        clip.Event(0.8f, nameof(RewardBurst.Burst));
        // Two keys a millisecond apart make a switch: the amount is off up to 0.85 s and on from
        // 0.851 s.
        clip.Curve("Amount", AnimProperty.Active, new(0, 0), new(0.85f, 0), new(0.851f, 1));
        // The scale is held at 0.4 until the amount appears, so the whole growth is seen.
        clip.Curve(C("Amount", AnimProperty.Scale, Ease.OutBack, new(0, 0.4f), new(0.85f, 0.4f), new(1.1f, 1f)));
        // Comes after the burst at 0.8 s, so the coins leave a box that is already open.
        clip.Event(1.0f, nameof(QuestClearEvents.CoinFly));
        clip.Curve("btn_ok", AnimProperty.Active, new(0, 0), new(1.2f, 0), new(1.201f, 1));
        clip.Curve(C("btn_ok", AnimProperty.Scale, Ease.OutBack, new(0, 0.6f), new(1.2f, 0.6f), new(1.5f, 1f)));
        return clip;
    }
}

/// <summary>Receives the quest-clear clip's events on the panel and passes them to the screen.</summary>
public sealed class QuestClearEvents : Component
{
    public PopupQuestClear? mPopup;

    /// <summary>
    /// The clip finds this method by its name, and a missing popup simply drops the event.
    /// </summary>
    public void CoinFly() => mPopup?.CoinFly();
}
