/*
 * Two notices that tell the player how much gold they got, one with a plain message and one with a
 * gift box. For each, Build makes the node tree and fills the fields, then the caller passes the
 * amount to the setting method, and the button hides the popup. In PopupGoldReward the setting
 * method also starts the opening clip and its sound, so it has to be called for each showing. Both
 * take their button from ResultGoldNotice, whose node name the gift-box clip relies on.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>A gold notice: a shining coin and "You got {0} gold!". Closes on its button.</summary>
public class PopupReward : Component
{
    public const string NAME = "Popup_Reward";

    public Label? mTextMes;

    /// <summary>
    /// Puts the amount into the localized sentence, whose text must hold a {0} for the number to
    /// appear.
    /// </summary>
    public void RewardPopupSetting(int gold)
    {
        if (mTextMes != null)
            mTextMes.Text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_32"), gold);
    }

    public void OnClick() => PopupTransition.Hide(Node);

    /// <summary>The template "Popup/Popup_Reward".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupReward>();
        var content = PopupWidgets.Panel(root, new Vector2(860, 820), 20);
        ResultWidgets.Shine(content, "Shine", new Vector2(0, 170), 600, ResultArt.Warm with { A = 0.9f });
        var coin = Ui.Child(content, "Coin", new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(230, 230));
        // If the big coin picture cannot be loaded, the image is tinted gold instead of white, so
        // the spot still reads as gold.
        Ui.Image(coin, PopupArt.Load(ResultArt.CoinBig), PopupArt.Load(ResultArt.CoinBig) == null ? ResultArt.GoldText : Color.White).PreserveAspect = true;
        coin.AddComponent<Breathe>().Amount = 0.05f;
        popup.mTextMes = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(740, 150), 60, PopupArt.Ink);
        ResultGoldNotice.OkButton(content, popup.OnClick);
        return root;
    }
}

/// <summary>A gold notice with a gift box that bursts open to show the amount. Closes on its button.</summary>
public class PopupGoldReward : Component
{
    public const string NAME = "Popup_GoldReward";

    public Label? mGoldText;
    public Animation? mAni;

    /// <summary>
    /// Takes the amount as finished text and shows it unchanged, so any formatting is up to the
    /// caller.
    /// </summary>
    public void PopupSetting(string rewardGold)
    {
        // The name has to equal the one given in Clip; the two are separate literals, and changing
        // one alone would leave the box without its animation.
        mAni?.Play("GoldReward");
        if (mGoldText != null) mGoldText.Text = rewardGold;
        SoundManager.Instance.ShowSoundPlay(SoundManager.soundType.box_open);
    }

    public void OnClick() => PopupTransition.Hide(Node);

    /// <summary>The template "Popup/Popup_GoldReward".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupGoldReward>();
        var content = PopupWidgets.Panel(root, new Vector2(860, 880), 20);
        // Shine, Box, Reward and btn_ok are all made directly under the panel, because the clip's
        // paths start there.
        ResultWidgets.Shine(content, "Shine", new Vector2(0, 170), 640, ResultArt.Warm with { A = 0.9f });
        var change = ResultWidgets.GiftBox(content, 170, 290, 30);

        var amount = Ui.Child(content, "Reward", new Vector2(0.5f, 0.5f), new Vector2(0, -85), new Vector2(340, 110));
        ResultWidgets.Card(amount);
        var coin = Ui.Child(amount, "Coin", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(112, 112));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        popup.mGoldText = ResultWidgets.ShadowedNumber(amount, "Text_Gold", new Vector2(0.5f, 0.5f), new Vector2(44, 2), new Vector2(210, 90), 70, ResultArt.GoldText);

        ResultGoldNotice.OkButton(content, popup.OnClick);
        // Added to the panel and not the root, so that the clip's paths match the panel's children
        // by name.
        popup.mAni = content.AddComponent<Animation>();
        popup.mAni.AddClip(Clip());
        return root;
    }

    /// <summary>The box drops in, wobbles, bursts open at 0.35 s and shows the gold, then the button.</summary>
    static AnimationClip Clip()
    {
        // Makes a curve with an easing; the box's own two tracks do without one.
        static AnimationCurve C(string path, AnimProperty p, Ease e, params Keyframe[] k) => new(path, p, k) { Ease = e };
        var clip = new AnimationClip("GoldReward", 1.0f);
        // The box overshoots to 1.1, rests at 1 from 0.26 s, then swells to 1.18 just after the
        // burst and settles by 0.55 s.
        clip.Curve("Box", AnimProperty.Scale, new(0, 0.3f), new(0.18f, 1.1f), new(0.26f, 1f), new(0.35f, 1f), new(0.42f, 1.18f), new(0.55f, 1f));
        clip.Curve("Box", AnimProperty.Rotation, new(0, 0), new(0.2f, 0), new(0.25f, -8), new(0.3f, 7), new(0.35f, 0));
        clip.Curve(C("Shine", AnimProperty.Scale, Ease.OutQuad, new(0, 0), new(0.35f, 0), new(0.7f, 1)));
        // Both events fire at 0.35 s, when the box is back at scale 1 and rotation 0. They are
        // sent by method name, and nameof makes a rename of either method carry over here.
        clip.Event(0.35f, nameof(GoldBoxChange.AnimationTag));
        clip.Event(0.35f, nameof(RewardBurst.Burst));
        // The amount is hidden by zero size until 0.4 s, shortly after the burst, and is full size
        // at 0.65 s.
        clip.Curve(C("Reward", AnimProperty.Scale, Ease.OutBack, new(0, 0), new(0.4f, 0), new(0.65f, 1)));
        // The button stays at zero size until 0.6 s, so it comes up after the amount has begun to
        // show.
        clip.Curve(C("btn_ok", AnimProperty.Scale, Ease.OutBack, new(0, 0), new(0.6f, 0), new(0.9f, 1)));
        return clip;
    }
}

/// <summary>Parts shared by the two gold notices.</summary>
static class ResultGoldNotice
{
    /// <summary>The confirming button at the bottom of a notice.</summary>
    public static Button OkButton(Node content, Action onClick)
    {
        // The name "btn_ok" is also a path in the gift-box clip; under another name the button
        // would be there from the start.
        var ok = PopupWidgets.KitButton(content, "btn_ok", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(440, 146));
        // Anchoring both corners to the bottom middle makes the offset below count from the
        // panel's lower edge, so the button keeps its place on panels of different heights.
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 0);
        ok.Node.AnchoredPosition = new Vector2(0, 120);
        ok.Node.AddComponent<ButtonSound>();
        PopupWidgets.ButtonText(ok, 60).Node.AddComponent<LocalizedLabel>().mKey = "Text_25";
        ok.OnClick.AddListener(onClick);
        return ok;
    }
}
