/*
 * Builds the node trees of the two stage-clear cards in code and defines the animation clips they
 * play. One builder makes both cards and leaves the gauge and reward box out of the replay. As it
 * goes, it stores nodes, labels and animations in the popup's fields, which the setting methods,
 * Update and the click handlers later use to drive the screen. Clips reach nodes by path and
 * handlers by method name, so node names, clip strings and event names have to agree. The two
 * small components at the end answer clip events with sparkles.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The two stage-clear templates and their clips.</summary>
public partial class PopupStageClear
{
    // both cards end at the same bottom edge, low enough to cover a one-row board's tubes even when the shop
    // button raises them; the replay card is shorter only at the top, where the reward card holds its gauge
    const float RewardHeight = 800, NomalHeight = 705;
    /// <summary>
    /// Centre heights that put both bottom edges at -430: -30 - 800/2 and -77.5 - 705/2. If a
    /// height changes, its home has to move by half the difference.
    /// </summary>
    static readonly Vector2 RewardHome = new(0, -30), NomalHome = new(0, -77.5f);
    /// <summary>
    /// The index runs left to right and is also the order of earning: ShowStars turns on the
    /// indexes below the score, so two stars fill the left and middle slots.
    /// </summary>
    static readonly Vector2[] StarPos = [new(-250, -40), new(0, 20), new(250, -40)];
    static readonly float[] StarSize = [210, 270, 210];
    static readonly float[] StarTilt = [14, 0, -14];

    /// <summary>The template "Popup/Popup_StageClear_Reward": stars, gauge with its box, the box's opening.</summary>
    public static Node BuildReward() => Build(reward: true);

    /// <summary>The template "Popup/Popup_StageClear_Nomal": stars and the next button.</summary>
    public static Node BuildNomal() => Build(reward: false);

    static Node Build(bool reward)
    {
        // A tap outside does not close the card, so the player leaves through the next button or
        // the back key, both of which end in NextScene.
        var root = PopupWidgets.Root(reward ? NAME_REWARD : NAME_NOMAL, tapOutsideCloses: false);
        var popup = root.AddComponent<PopupStageClear>();
        // This animation sits on the root, so the intro clips' paths begin with "content/" and
        // depend on the panel node having that name.
        popup.mAni = root.AddComponent<Animation>();
        float height = reward ? RewardHeight : NomalHeight;
        popup.mBoardHome = reward ? RewardHome : NomalHome;
        // The emitters sit 60 above the card's top edge: 430 for the reward card, 335 for the
        // replay.
        popup.mConfetti = Confetti(root, popup.mBoardHome.Y + height / 2 + 60);
        var content = PopupWidgets.Panel(root, new Vector2(900, height), popup.mBoardHome.Y);
        popup.mBoard = content;

        var stage = Ui.Child(content, "Stage", new Vector2(0.5f, 1), new Vector2(0, -232), new Vector2(300, 112));
        ResultWidgets.Card(stage, corner: 0.8f);
        var check = Ui.Child(stage, "Check", new Vector2(0, 0.5f), new Vector2(58, 2), new Vector2(64, 64));
        Ui.Image(check, PopupArt.Icon(IconShape.Check), PopupArt.PrimaryFallback);
        // Stays empty until ShowStars writes the cleared stage number; auto-sizing lets a long
        // number shrink from 80 down to 30.
        popup.mStageText = Ui.Label(Ui.Child(stage, "Text_Stage", new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(200, 90)), "", 80, PopupArt.Accent, font: "Together");
        popup.mStageText.AutoSize = true;
        popup.mStageText.MinSize = 30;

        // On a replay the gauge fields stay null. The popup null-checks them, and
        // PopupNomalSetting sets the total to 0 so that Update never advances a gauge.
        if (reward) BuildGauge(popup, content);

        var next = PopupWidgets.KitButton(content, "btn_next", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(580, 150));
        // Anchored to the bottom edge, so the offset of 118 gives the same place on both card
        // heights.
        next.Node.AnchorMin = next.Node.AnchorMax = new Vector2(0.5f, 0);
        next.Node.AnchoredPosition = new Vector2(0, 118);
        next.Node.AddComponent<ButtonSound>();
        popup.mNextText = PopupWidgets.ButtonText(next, 60);
        popup.mNextButton = next.Node;
        next.OnClick.AddListener(popup.OnClickNext);

        if (reward) BuildRewardGroup(popup, content);
        BuildStars(popup, content);

        (popup.mGoldPill, popup.mGoldText) = ResultWidgets.GoldPill(root, "Gold", new Vector2(1, 1), new Vector2(-190, -290));
        // the replay has no box to hold back, so its counter is the ordinary one
        if (!reward) popup.mGoldPill.AddComponent<GoldBox>().mGoldText = popup.mGoldText;

        // The y comes to -409 on both cards. A board raised by SHOP_RAISE ends at -294, and the
        // button's top is at -409 + 68 = -341, which leaves a gap of 47.
        var shop = PopupWidgets.KitButton(root, "btn_Shop", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback,
            new Vector2(0, popup.mBoardHome.Y + SHOP_RAISE - height / 2 - 115), new Vector2(300, 136));
        // the bag and the word, so the button says where it goes
        var bag = Ui.Child(shop.Node, "Icon", new Vector2(0, 0.5f), new Vector2(72, 8), new Vector2(84, 84));
        Ui.Image(bag, ResultArt.Icon(ResultIcon.Bag), Color.White);
        var word = PopupWidgets.ButtonText(shop, 46);
        word.Node.Stretch(118, 22, 24, 10);
        word.Node.AddComponent<LocalizedLabel>().mKey = "Text_1005";
        shop.Node.AddComponent<ButtonSound>();
        shop.OnClick.AddListener(() => popup.OnClick("btn_Shop"));
        popup.mShopButton = shop.Node;
        // Hidden until OnEnable decides: it shows the button and raises the board together, once
        // four stages are open.
        shop.Node.SetActive(false);

        popup.mCoins = CoinShower.Build(root);

        // Both clips are added to either card. A replay, or a first clear without box gold, plays
        // the one with the next button; with box gold the button stays hidden until the reward is
        // collected and ShowNext brings it up.
        popup.mAni.AddClip(IntroClip("StageClearAni", withNext: true));
        popup.mAni.AddClip(IntroClip("StageClearNoNextAni", withNext: false));
        return root;
    }

    static void BuildGauge(PopupStageClear popup, Node content)
    {
        var gauge = Ui.Child(content, "Gauge", new Vector2(0.5f, 1), new Vector2(-50, -392), new Vector2(620, 64));
        var frame = PopupArt.Load(ResultArt.GaugeFrame);
        // White goes with a loaded sprite; when the sprite is null a plain colour keeps the gauge
        // visible. The fill and the stars follow the same pattern.
        Ui.Image(gauge, frame, frame == null ? PopupArt.Ink : Color.White);
        var area = Ui.Stretched(gauge, "Fill Area");
        var fill = new Node("Fill").Stretch();
        fill.SetParent(area);
        var fillSprite = PopupArt.Load(ResultArt.GaugeFill);
        Ui.Image(fill, fillSprite, fillSprite == null ? ResultArt.GoldText : Color.White);
        var slider = gauge.AddComponent<Slider>();
        // Display only: ShowGauge writes the value as a fraction, so 130 points wrap to 30 and set
        // 0.3.
        slider.Interactable = false;
        slider.FillRect = fill;
        popup.mGauge = slider;
        popup.mGaugeText = ResultWidgets.ShadowedNumber(gauge, "Text_Gauge", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(300, 54), 44, Color.White);

        var gift = Ui.Child(content, "Gift", new Vector2(0.5f, 1), new Vector2(318, -384), new Vector2(150, 150));
        Ui.Image(gift, PopupArt.Load(ResultArt.GiftClosed)).PreserveAspect = true;
        gift.AddComponent<Breathe>().Amount = 0.05f;
        // Kept so that GaugeShown can hide the closed box together with the gauge while the opened
        // one is on screen.
        popup.mGaugeGift = gift;
    }

    static void BuildRewardGroup(PopupStageClear popup, Node content)
    {
        var group = Ui.Stretched(content, "RewardGroup", 16);
        // The reward clip fades this group in and CollectReward fades it out. Its Interactable
        // flag also makes the claim count once: a second press during the fade finds it false and
        // returns.
        group.AddComponent<CanvasGroup>();
        Ui.Image(group, ResultArt.Plate, new Color(0.17f, 0.12f, 0.33f, 0.95f), raycast: true).BorderScale = 0.9f;
        ResultWidgets.Shine(group, "Shine", new Vector2(0, 70), 640, ResultArt.Warm with { A = 0.85f });

        var change = ResultWidgets.GiftBox(group, 70, 270, 40);

        var amount = Ui.Child(group, "Reward", new Vector2(0.5f, 0.5f), new Vector2(0, -128), new Vector2(300, 96));
        Ui.Image(amount, ResultArt.Plate, new Color(1, 1, 1, 0.12f)).BorderScale = 1f;
        var coin = Ui.Child(amount, "Coin", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(100, 100));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        // The "0" is replaced by PopupRewardSetting before the box can open. Without wrapping, a
        // large amount shrinks to stay on one line.
        popup.mRewardText = Ui.Label(Ui.Child(amount, "Text_Reward", new Vector2(0.5f, 0.5f), new Vector2(38, 0), new Vector2(190, 80)), "0", 60, ResultArt.GoldText, font: "Together");
        popup.mRewardText.AutoSize = true;
        popup.mRewardText.Wrap = false;

        var ok = PopupWidgets.KitButton(group, "btn_ok", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(480, 150));
        ok.Node.AnchorMin = ok.Node.AnchorMax = new Vector2(0.5f, 0);
        ok.Node.AnchoredPosition = new Vector2(0, 102);
        ok.Node.AddComponent<ButtonSound>();
        PopupWidgets.ButtonText(ok, 60).Node.AddComponent<LocalizedLabel>().mKey = "Text_35";
        // The name routes the click to CollectReward; OnClick treats a name it doesn't know as the
        // next button, so a typo here would leave the screen without the claim step.
        ok.OnClick.AddListener(() => popup.OnClick("btn_ok"));

        // The animation is on the group itself, so RewardClip's paths are relative to it and an
        // empty path means the group.
        popup.mRewardAni = group.AddComponent<Animation>();
        popup.mRewardAni.AddClip(RewardClip());
        popup.mRewardGroup = group;
        // Starts inactive; ClearReward activates it first and then plays the clip.
        group.SetActive(false);
    }

    static void BuildStars(PopupStageClear popup, Node content)
    {
        var stars = Ui.Child(content, "Stars", new Vector2(0.5f, 1), new Vector2(0, 18), new Vector2(780, 320));
        var empty = PopupArt.Load(ResultArt.StarEmpty);
        var filled = PopupArt.Load(ResultArt.StarFilled);
        var list = new Node[3];
        // All empty slots are created before the filled stars, so the stars come later in the
        // child order. That matters during the bounce: at 1.28 the middle star reaches about 173
        // from its centre, past the side slots' inner edge at 145.
        for (int i = 0; i < 3; i++)
        {
            var slot = Ui.Child(stars, "slot_" + (i + 1), new Vector2(0.5f, 0.5f), StarPos[i], new Vector2(StarSize[i], StarSize[i]));
            Ui.Image(slot, empty, empty == null ? new Color(0.8f, 0.8f, 0.88f) : Color.White).PreserveAspect = true;
            slot.Rotation = StarTilt[i];
        }
        for (int i = 0; i < 3; i++)
        {
            // The names count from 1 and are the paths StarClip animates, while the array and the
            // burst events count from 0.
            var star = Ui.Child(stars, "star_" + (i + 1), new Vector2(0.5f, 0.5f), StarPos[i], new Vector2(StarSize[i], StarSize[i]));
            Ui.Image(star, filled, filled == null ? ResultArt.GoldText : Color.White).PreserveAspect = true;
            star.Rotation = StarTilt[i];
            list[i] = star;
        }
        var emitter = ResultWidgets.Sparkles(stars, "Sparks", Vector2.Zero, new Color(1f, 0.95f, 0.7f), new Vector2(180, 420),
            new Vector2(0, -300), new Vector2(0.35f, 0.7f), new Vector2(24, 50), 0.1f);
        var burst = stars.AddComponent<StarBurst>();
        burst.mEmitter = emitter;
        // The popup and the burst component share this one array, so a star that ShowStars turned
        // off is also skipped by Burst.
        burst.mStars = list;
        popup.mStars = list;
        popup.mStarAni = stars.AddComponent<Animation>();
        popup.mStarAni.AddClip(StarClip());
    }

    /// <summary>Confetti thrown up from behind the stars each time the screen opens, falling past the board.</summary>
    static ParticleEmitter[] Confetti(Node root, float y)
    {
        Color[] colors = [new(1f, 0.45f, 0.58f), new(1f, 0.82f, 0.3f), new(0.35f, 0.72f, 1f), new(0.45f, 0.86f, 0.5f)];
        var list = new List<ParticleEmitter>();
        for (int i = 0; i < colors.Length; i++)
        {
            bool left = i % 2 == 0;
            // Gives x = -200, 200, -70, 70 for the four colours: an outer pair and an inner pair,
            // with directions mirrored 22 degrees either side of 90.
            float x = (i < 2 ? 200 : 70) * (left ? -1 : 1);
            var n = Ui.Child(root, "Confetti" + i, new Vector2(0.5f, 0.5f), new Vector2(x, y), Vector2.Zero);
            var e = n.AddComponent<ParticleEmitter>();
            e.Sprite = ResultArt.Confetti;
            e.Color = colors[i];
            e.Direction = left ? 112 : 68;
            e.Spread = 70;
            e.Speed = new Vector2(900, 1500);
            e.Gravity = new Vector2(0, -1300);
            e.Lifetime = new Vector2(1.8f, 2.6f);
            e.StartSize = new Vector2(26, 42);
            e.EndScale = 0.85f;
            // Same colour with zero alpha, so a piece fades out over its life without shifting
            // hue.
            e.EndColor = colors[i] with { A = 0 };
            e.Rate = 90;
            e.Duration = 0.25f;
            list.Add(e);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Wraps a curve with a chosen ease; the clip calls that skip this helper keep the default
    /// ease.
    /// </summary>
    static AnimationCurve Curve(string path, AnimProperty p, Ease ease, params Keyframe[] keys) => new(path, p, keys) { Ease = ease };

    /// <summary>Each earned star drops in with a bounce and a sparkle, 0.8 s, 1.3 s and 1.8 s in, with its sound.</summary>
    static AnimationClip StarClip()
    {
        // The last star starts at 1.8 s and settles at 2.1 s, so 2.2 s covers it. Adding a star or
        // spacing them wider needs a longer clip.
        var clip = new AnimationClip("StarAni", 2.2f);
        for (int i = 0; i < 3; i++)
        {
            // StarSound waits the same 0.8 s and then 0.5 s steps, so these timings have to change
            // together.
            float t = 0.8f + 0.5f * i;
            string path = "star_" + (i + 1);
            // The repeated zero key holds the star invisible until its turn; it then overshoots to
            // 1.28 and settles at 1 after 0.3 s.
            clip.Curve(Curve(path, AnimProperty.Scale, Ease.OutQuad, new(0, 0), new(t, 0), new(t + 0.14f, 1.28f), new(t + 0.3f, 1f)));
            clip.Curve(Curve(path, AnimProperty.Rotation, Ease.OutQuad, new(0, StarTilt[i] - 50), new(t, StarTilt[i] - 50), new(t + 0.3f, StarTilt[i])));
            // Fires for all three stars whatever the score; Burst drops the unearned ones. The
            // index travels as text, hence the invariant formatting here and parsing there.
            clip.Event(t + 0.1f, nameof(StarBurst.Burst), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return clip;
    }

    /// <summary>The stage number springs up; with <paramref name="withNext"/> the next button follows.</summary>
    static AnimationClip IntroClip(string name, bool withNext)
    {
        var clip = new AnimationClip(name, withNext ? 1.25f : 0.5f);
        clip.Curve(Curve("content/Stage", AnimProperty.Scale, Ease.OutBack, new(0, 0.3f), new(0.2f, 0.3f), new(0.5f, 1f)));
        if (withNext)
        {
            // Two keys 1 ms apart make the value act as a switch: off through 0.95 s, on from
            // 0.951 s. The scale curve below waits at 0.6 until the same moment. WaitingButton
            // offers the button once the clip has ended.
            clip.Curve("content/btn_next", AnimProperty.Active, new(0, 0), new(0.95f, 0), new(0.951f, 1));
            clip.Curve(Curve("content/btn_next", AnimProperty.Scale, Ease.OutBack, new(0, 0.6f), new(0.95f, 0.6f), new(1.25f, 1f)));
        }
        return clip;
    }

    /// <summary>The box drops into the middle, shakes, bursts open at 0.7 s and shows its gold and the claim button.</summary>
    static AnimationClip RewardClip()
    {
        var clip = new AnimationClip("StageClearRewardAni", 1.3f);
        clip.Curve("", AnimProperty.Alpha, new(0, 0), new(0.2f, 1));
        clip.Curve(Curve("Shine", AnimProperty.Scale, Ease.OutQuad, new(0, 0), new(0.6f, 0), new(0.9f, 1)));
        // Grows to 1.12 and settles by 0.35 s, holds still in size while the shake runs, then
        // swells to 1.2 just after the burst.
        clip.Curve("Box", AnimProperty.Scale, new(0, 0.2f), new(0.25f, 1.12f), new(0.35f, 1f), new(0.7f, 1f), new(0.78f, 1.2f), new(0.92f, 1f));
        // The swings shrink from -9 to 8 to -6 and are back at 0 by 0.7 s, so the box is upright
        // when it opens.
        clip.Curve("Box", AnimProperty.Rotation, new(0, 0), new(0.38f, 0), new(0.45f, -9), new(0.53f, 8), new(0.61f, -6), new(0.7f, 0));
        // ClearReward delays the box sound by the same 0.7 s; moving these events means moving
        // that delay too.
        clip.Event(0.7f, nameof(GoldBoxChange.AnimationTag));
        clip.Event(0.7f, nameof(RewardBurst.Burst));
        clip.Curve("Reward", AnimProperty.Active, new(0, 0), new(0.75f, 0), new(0.751f, 1));
        clip.Curve(Curve("Reward", AnimProperty.Scale, Ease.OutBack, new(0, 0.4f), new(0.75f, 0.4f), new(1f, 1f)));
        // The claim button comes last, once the amount has finished growing at 1 s. WaitingButton
        // reports it after the clip stops at 1.3 s.
        clip.Curve("btn_ok", AnimProperty.Active, new(0, 0), new(1f, 0), new(1.001f, 1));
        clip.Curve(Curve("btn_ok", AnimProperty.Scale, Ease.OutBack, new(0, 0.6f), new(1f, 0.6f), new(1.3f, 1f)));
        return clip;
    }
}

/// <summary>Sparkles where an earned star lands (called by the star clip).</summary>
public sealed class StarBurst : Component
{
    public ParticleEmitter? mEmitter;
    public Node[] mStars = [];

    public void Burst(string index)
    {
        // Text that isn't a number is ignored, as is a call with no emitter set.
        if (mEmitter == null || !int.TryParse(index, System.Globalization.CultureInfo.InvariantCulture, out int i)) return;
        // With two stars earned, the event for index 2 finds its star inactive and no sparkle
        // appears over the empty slot.
        if (i < 0 || i >= mStars.Length || !mStars[i].ActiveSelf) return;
        // One emitter serves all three stars, so it is moved before it bursts. It shares a parent
        // with them, which lets the position be copied directly.
        mEmitter.Node.AnchoredPosition = mStars[i].AnchoredPosition;
        mEmitter.Burst(16);
    }
}

/// <summary>Sparkles when the reward box bursts open (called by the box clip).</summary>
public sealed class RewardBurst : Component
{
    public ParticleEmitter? mEmitter;

    /// <summary>
    /// Does nothing while no emitter is set.
    /// </summary>
    public void Burst() => mEmitter?.Burst(36);
}
