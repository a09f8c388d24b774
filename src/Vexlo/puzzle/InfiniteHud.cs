using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The infinite mode's objects in the game scene.</summary>
public sealed class InfiniteSceneRefs
{
    public Label? RoundText, RoundAniText, ScoreText, HighScoreText, TimerPlusText, TimeOverText;
    /// <summary>The round intro ("InfiniteStartAni").</summary>
    public Node? StartAni;
    public Node? TimeOverPanel, RetryButton, GiveUpButton;
    /// <summary>The screen that hides the board while the window is away (timed plays).</summary>
    public Node? PauseScreen;
}

/// <summary>Builds the infinite interface (round, clock, score, best, give-up and retry), the round intro, the
/// time bonus, the time-over panel and the pause screen of timed plays.</summary>
public static class InfiniteHud
{
    /// <summary>The infinite timer's own colour, which a continue brings back after the red.</summary>
    public static readonly Color TimerColor = new(231 / 255f, 231 / 255f, 231 / 255f, 1f);
    static readonly Color PlateColor = new(0.16f, 0.12f, 0.34f, 0.78f);
    static readonly Color BonusColor = new(0.55f, 1f, 0.55f);
    const string Together = "Together";

    /// <summary>Fills the scene's infinite interface group and adds the overlays above the input blocks.</summary>
    public static void Build(Node canvas, GameSceneRefs refs, GamePlayManager gm)
    {
        var hud = gm.Hud;
        var ui = refs.InfiniteUi!;
        var res = Game.Current.Resources;

        // corners: retry on the left, giving up on the right
        var retry = Ui.Child(ui, "btn_retry", new Vector2(0, 1), new Vector2(100, -150), new Vector2(120, 120));
        Ui.Button(retry, res.Load<Sprite>("Image/UI/icon_undo"), Color.White, null, 0, gm.OnClick_Retry);
        retry.GetComponent<Image>()!.PreserveAspect = true;
        retry.FindChild("Text")?.Destroy();
        retry.LocalScale = new Vector2(-1, 1);
        retry.AddComponent<ButtonSound>();
        hud.RetryButton = retry;
        var giveUp = Ui.Child(ui, "btn_infinite_giveup", new Vector2(1, 1), new Vector2(-100, -150), new Vector2(120, 120));
        Ui.Button(giveUp, res.Load<Sprite>("Image/UI/btn_close"), Color.White, null, 0, () => gm.OnClick("btn_infinite_giveup"));
        giveUp.GetComponent<Image>()!.PreserveAspect = true;
        giveUp.AddComponent<ButtonSound>();
        hud.GiveUpButton = giveUp;

        // top centre: the round on a pill, the clock under it with the bonus beside it
        var round = Ui.Child(ui, "Round", new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(330, 84));
        Ui.Image(round, ResultArt.Plate, PlateColor).BorderScale = 0.7f;
        hud.RoundText = Number(round, "Text_Round", Vector2.Zero, new Vector2(290, 70), 52, ResultArt.Warm);

        var timer = Ui.Child(ui, "InfiniteTimer", new Vector2(0.5f, 1), new Vector2(0, -226), new Vector2(400, 128));
        Ui.Image(timer, ResultArt.Plate, PlateColor).BorderScale = 0.9f;
        var timerText = Ui.Label(Ui.Stretched(timer, "Text", 6), "", 96, TimerColor, font: Together);
        timerText.Wrap = false;
        gm.mInfiniteTimerText = timerText;
        var plus = Ui.Child(timer, "TimerPlus", new Vector2(1, 0.5f), new Vector2(120, 0), new Vector2(220, 90));
        hud.TimerPlusText = Ui.Label(plus, "", 66, BonusColor, TextAlign.MiddleLeft, font: Together);
        hud.TimerPlusText.Wrap = false;
        var plusAni = plus.AddComponent<Animation>();
        plusAni.AddClip(TimerPlusClip());
        plus.SetActive(false);

        // under the clock: the run's score and the best
        var score = ScorePill(ui, "Score", -235, "Text_402", null);
        hud.ScoreText = score;
        score.Node.Parent!.Parent!.AddComponent<Animation>().AddClip(ScoreClip());
        hud.HighScoreText = ScorePill(ui, "HighScore", 235, "Text_403", ResultArt.Icon(ResultIcon.Crown));

        hud.StartAni = StartIntro(canvas, hud);
        hud.TimeOverPanel = TimeOver(canvas, hud, gm);
        hud.PauseScreen = PauseScreen(canvas, gm);
    }

    static Label Number(Node parent, string name, Vector2 pos, Vector2 size, float fontSize, Color color)
    {
        var l = Ui.Label(Ui.Child(parent, name, new Vector2(0.5f, 0.5f), pos, size), "", fontSize, color, font: Together);
        l.AutoSize = true;
        l.MinSize = 20;
        l.MaxSize = fontSize;
        l.Wrap = false;
        return l;
    }

    static Label Caption(Node parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, Color color, string key)
    {
        var l = PopupWidgets.Text(parent, name, anchor, pos, size, fontSize, color, minSize: 16);
        l.Wrap = false;
        l.Node.AddComponent<LocalizedLabel>().mKey = key;
        return l;
    }

    /// <summary>A dark pill with a caption above its number; the crown marks the best.</summary>
    static Label ScorePill(Node ui, string name, float x, string captionKey, Sprite? icon)
    {
        var pill = Ui.Child(ui, name, new Vector2(0.5f, 1), new Vector2(x, -362), new Vector2(400, 104));
        Ui.Image(pill, ResultArt.Plate, PlateColor).BorderScale = 0.8f;
        var body = Ui.Stretched(pill, "Body");
        Caption(body, "Text_Caption", new Vector2(0.5f, 1), new Vector2(icon == null ? 0 : 26, -22), new Vector2(300, 34), 28, ResultArt.Warm with { A = 0.85f }, captionKey);
        if (icon != null)
        {
            var crown = Ui.Child(body, "Crown", new Vector2(0, 1), new Vector2(76, -22), new Vector2(48, 48));
            Ui.Image(crown, icon, ResultArt.GoldText);
        }
        return Number(body, "Text_Score", new Vector2(0, -14), new Vector2(360, 60), 54, Color.White);
    }

    /// <summary>"+N" beside the clock: it pops in, rises and fades.</summary>
    static AnimationClip TimerPlusClip() =>
        new AnimationClip("InfiniteTimerPlusAni", 1.4f)
            .Curve("", AnimProperty.Active, new Keyframe(0, 1), new Keyframe(1.4f, 0))
            .Curve("", AnimProperty.Scale, new Keyframe(0, 0.4f), new Keyframe(0.18f, 1.25f), new Keyframe(0.32f, 1f), new Keyframe(1.4f, 1f))
            .Curve("", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.12f, 1), new Keyframe(1.0f, 1), new Keyframe(1.4f, 0))
            .Curve("", AnimProperty.AnchoredY, new Keyframe(0, 0), new Keyframe(0.32f, 0), new Keyframe(1.4f, 46));

    /// <summary>The score pill pulses when a tube seals.</summary>
    static AnimationClip ScoreClip() =>
        new AnimationClip("InfiniteScoreAni", 0.35f)
            .Curve("", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(0.12f, 1.12f), new Keyframe(0.35f, 1));

    /// <summary>The round intro: a band sweeps across the middle with "Round N", holds, and leaves. It swallows
    /// taps while it plays, so no pour starts before the clock.</summary>
    static Node StartIntro(Node canvas, InfiniteSceneRefs hud)
    {
        var root = Ui.Stretched(canvas, "InfiniteStart");
        Ui.Image(root, null, new Color(0.04f, 0.03f, 0.10f, 0.35f), raycast: true);
        var band = Ui.Child(root, "Band", new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1080, 300));
        Ui.Image(band, ResultArt.Plate, new Color(0.18f, 0.12f, 0.42f, 0.92f)).BorderScale = 0.01f;
        var sign = Ui.Child(band, "Sign", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(900, 300));
        var glow = Ui.Child(sign, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(560, 560));
        Ui.Image(glow, ResultArt.Glow, ResultArt.Warm with { A = 0.45f });
        var icon = Ui.Child(sign, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 96), new Vector2(120, 120));
        Ui.Image(icon, ResultArt.Icon(ResultIcon.Infinity), ResultArt.Warm);
        var text = ResultWidgets.ShadowedNumber(sign, "Text_Round", new Vector2(0.5f, 0.5f), new Vector2(0, -28), new Vector2(820, 170), 140, ResultArt.GoldText);
        hud.RoundAniText = text;
        var ani = root.AddComponent<Animation>();
        ani.AddClip(new AnimationClip("InfiniteStartAni", 2f)
            .Curve("Band", AnimProperty.ScaleY, new Keyframe(0, 0), new Keyframe(0.22f, 1.08f), new Keyframe(0.32f, 1), new Keyframe(1.7f, 1), new Keyframe(1.95f, 0))
            .Curve("Band/Sign", AnimProperty.AnchoredX, new Keyframe(0, 1100), new Keyframe(0.2f, 1100), new Keyframe(0.5f, -30), new Keyframe(0.62f, 0), new Keyframe(1.45f, 0), new Keyframe(1.75f, -1100))
            .Curve("Band/Sign", AnimProperty.Scale, new Keyframe(0, 1), new Keyframe(0.62f, 1), new Keyframe(0.8f, 1.08f), new Keyframe(1.0f, 1))
            .Curve("", AnimProperty.Alpha, new Keyframe(0, 0.35f), new Keyframe(1.7f, 0.35f), new Keyframe(2f, 0)));
        root.SetActive(false);
        return root;
    }

    /// <summary>The time-over panel: the continue question with its count, continue and give up.</summary>
    static Node TimeOver(Node canvas, InfiniteSceneRefs hud, GamePlayManager gm)
    {
        var root = Ui.Stretched(canvas, "TimeOver");
        Ui.Image(root, null, PopupArt.Dim, raycast: true);
        var content = PopupWidgets.Panel(root, new Vector2(860, 700), 40);
        ResultWidgets.Shine(content, "Shine", new Vector2(0, 250), 400, new Color(1f, 0.62f, 0.55f, 0.55f));
        var sign = ResultWidgets.IconPlate(content, "Sign", new Vector2(0, -140), 200, ResultArt.Icon(ResultIcon.Clock), PopupArt.DangerFallback, 0.84f);
        sign.Node.AddComponent<Breathe>().Amount = 0.06f;
        hud.TimeOverText = PopupWidgets.Text(content, "Text_Mes", new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(740, 150), 58, PopupArt.Ink);
        hud.TimeOverText.LineSpacing = 1.1f;

        var size = new Vector2(360, 140);
        var giveUp = PopupWidgets.KitButton(content, "btn_timeover_giveup", PopupArt.ButtonDanger, PopupArt.DangerFallback, new Vector2(-200, -232), size);
        PopupWidgets.ButtonText(giveUp, 48).Node.AddComponent<LocalizedLabel>().mKey = "Text_401";
        giveUp.OnClick.AddListener(() => gm.OnClick("btn_timeover_giveup"));
        giveUp.Node.AddComponent<ButtonSound>();
        var go = PopupWidgets.KitButton(content, "btn_infinite_ad", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(200, -232), size);
        PopupWidgets.ButtonText(go, 48).Node.AddComponent<LocalizedLabel>().mKey = "Text_400";
        go.OnClick.AddListener(gm.OnClick_InfiniteAd);
        go.Node.AddComponent<ButtonSound>();
        // what a continue gives, on a tag over the button's corner
        var tag = Ui.Child(go.Node, "Bonus", new Vector2(1, 1), new Vector2(-20, 4), new Vector2(150, 64));
        tag.Rotation = -8;
        Ui.Image(tag, ResultArt.Plate, PlateColor).BorderScale = 0.5f;
        var tagText = Number(tag, "Text", Vector2.Zero, new Vector2(130, 52), 40, BonusColor);
        tagText.Text = "+" + ResultWidgets.Digits((long)Strings.INFINITE_AD_TIME);
        root.SetActive(false);
        return root;
    }

    /// <summary>The pause screen of timed plays: it hides the board while the window is away and takes a tap
    /// once the player is back.</summary>
    static Node PauseScreen(Node canvas, GamePlayManager gm)
    {
        var root = Ui.Stretched(canvas, "PauseScreen");
        Ui.Image(root, null, new Color(0.09f, 0.07f, 0.20f, 1f), raycast: true);
        var b = root.AddComponent<Button>();
        b.PressScale = 1;
        b.PressedColor = Color.White;
        b.OnClick.AddListener(gm.ResumeFromPause);
        var sign = Ui.Child(root, "Sign", new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(260, 260));
        Ui.Image(sign, ResultArt.Glow, ResultArt.Warm with { A = 0.35f });
        foreach (var x in new[] { -42f, 42f })
        {
            var bar = Ui.Child(sign, "Bar", new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(52, 150));
            Ui.Image(bar, ResultArt.Plate, Color.White).BorderScale = 0.4f;
        }
        Caption(root, "Text_Paused", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 120), 96, Color.White, "Text_406");
        var hint = Caption(root, "Text_Hint", new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(900, 70), 48, ResultArt.Warm, "Text_407");
        hint.Node.AddComponent<Breathe>().Amount = 0.04f;
        root.SetActive(false);
        return root;
    }
}
