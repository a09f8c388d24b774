using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The interface objects the board controller works with.</summary>
public sealed class GameSceneRefs
{
    /// <summary>
    /// Nullable because Build and its helpers fill them step by step; nothing here may be read
    /// before the step that sets it.
    /// </summary>
    public Node? GameField, ButtonsBar, StageTitle, TutorialPanel, TutorialHand, ClickPrevent, ClickBlock, NormalUi, InfiniteUi,
        UndoButton, UndoBuyButton, SlotButton, SlotBuyButton, FreeSlotIcon, TestButton, Solved, RetryButton, QuestGiveUpButton;
    public Node? QuestButton, QuestRedot;
    public Node? RewardButton, DailyRewardButton, DailyRewardRedot, ShopButton;
    public Image? Background;
    public Label? StageNumberText, QuestText, TimerText, UndoBadge, SlotBadge, TutorialText1, TutorialText2;

    /// <summary>Shows the board as solved: a soft glow behind the tubes and a star badge; the item bar and the
    /// lesson's text go.</summary>
    public void ShowSolved()
    {
        if (Solved == null) return;
        Solved.SetActive(true);
        Solved.LocalScale = new Vector2(0.6f, 0.6f);
        Solved.DOScale(1f, 0.35f).SetEase(Ease.OutBack);
        ButtonsBar?.SetActive(false);
        TutorialPanel?.SetActive(false);
    }
}

/// <summary>Builds "GameScene": background, game field, the stage title, the item buttons and the tutorial.</summary>
public static partial class GameScene
{
    static readonly Color Gold = new(1f, 0.84f, 0.38f);
    const float PatternTile = 360;
    /// <summary>The lesson's plate: narrower than the gap between the corner columns (x 160 to 920), three lines tall.</summary>
    static readonly Vector2 TutorialPlate = new(720, 176);

    public static void Build(Scene scene)
    {
        var res = Game.Current.Resources;
        TubeTemplate.Register(res);
        foreach (var b in new[] { "btn_primary", "btn_secondary", "btn_danger", "btn_primary_pressed", "btn_secondary_pressed", "btn_danger_pressed" })
            res.SetSpriteBorder("Image/UI/" + b, new Vector4(56, 56, 56, 40));
        res.SetSpriteBorder("Image/UI/panel", new Vector4(64, 64, 64, 64));
        res.SetSpriteBorder("Image/UI/panel_inner", new Vector4(32, 32, 32, 32));

        // the board (drawn by the "camera") and, above it, the on-board interface
        var board = Ui.Canvas(scene, PopupManager.IN_GAME_CAMERA);
        var canvas = Ui.Canvas(scene, PopupManager.CANVAS_UI);
        var refs = new GameSceneRefs();

        var bgNode = Ui.Stretched(board, "Background");
        refs.Background = Ui.Image(bgNode, null, Color.White);
        // the pattern: 360-unit tiles over the background, drifting diagonally
        refs.Background.Pattern = new TiledPattern { Tile = new Vector2(PatternTile, PatternTile) };
        var drift = bgNode.AddComponent<BackgroundAni>();
        drift.mPattern = refs.Background.Pattern;
        drift.speed = 12;

        refs.GameField = Ui.Child(board, "GameField", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1080, 1100));

        // top: stage title, quest text and timer
        refs.NormalUi = Ui.Stretched(canvas, "NormalUi");
        var title = Ui.Child(refs.NormalUi, "StageTitle", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(520, 120));
        Ui.Image(title, res.Load<Sprite>("Image/UI/panel_inner"), new Color(1, 1, 1, 0.9f)).Type = ImageType.Sliced;
        var num = Ui.Child(title, "StageNumber", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(480, 100));
        refs.StageNumberText = Ui.Label(num, "1", 72, new Color(0.2f, 0.24f, 0.4f), font: "Together");
        refs.StageNumberText.AutoSize = true;
        refs.StageTitle = title;
        // tapping the stage number opens the stage list (until the menu carries its own button for it)
        title.GetComponent<Image>()!.RaycastTarget = true;
        title.AddComponent<Button>().PressScale = 0.97f;
        title.AddComponent<ButtonSound>();
        // the text keeps inside its plate
        var quest = Ui.Child(refs.NormalUi, "QuestText", new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(480, 80));
        refs.QuestText = Ui.Label(quest, "", 56, Gold, font: "Together");
        refs.QuestText.AutoSize = true;
        quest.SetActive(false);
        LabelPlate.Behind(quest, new Vector2(520, 96));
        // top corners: retry on the left; giving up a challenge on the right (challenge plays only)
        var retry = Ui.Child(refs.NormalUi, "btn_retry", new Vector2(0, 1), new Vector2(100, -150), new Vector2(120, 120));
        Ui.Button(retry, res.Load<Sprite>("Image/UI/icon_undo"), Color.White, null, 0, null);
        retry.GetComponent<Image>()!.PreserveAspect = true;
        retry.FindChild("Text")?.Destroy();
        retry.LocalScale = new Vector2(-1, 1); // the undo arrow turned round reads as "again"
        retry.AddComponent<ButtonSound>();
        refs.RetryButton = retry;
        var giveUp = Ui.Child(refs.NormalUi, "btn_quest_giveup", new Vector2(1, 1), new Vector2(-100, -150), new Vector2(120, 120));
        Ui.Button(giveUp, res.Load<Sprite>("Image/UI/btn_close"), Color.White, null, 0, null);
        giveUp.GetComponent<Image>()!.PreserveAspect = true;
        giveUp.AddComponent<ButtonSound>();
        giveUp.SetActive(false);
        refs.QuestGiveUpButton = giveUp;
        (refs.QuestButton, refs.QuestRedot) = QuestButton(refs.NormalUi);
        var timer = Ui.Child(refs.NormalUi, "Timer", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(520, 110));
        refs.TimerText = Ui.Label(timer, "", 80, Color.White, font: "Together");
        timer.SetActive(false);
        LabelPlate.Behind(timer, new Vector2(420, 116));
        refs.InfiniteUi = Ui.Stretched(canvas, "InfiniteUi");
        refs.InfiniteUi.SetActive(false);

        // bottom: undo and extra tube, each with a count badge and a buy button
        var bar = Ui.Child(canvas, "ButtonsBar", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(760, 190));
        refs.ButtonsBar = bar;
        (refs.UndoButton, refs.UndoBadge, refs.UndoBuyButton) = ItemButton(bar, "btn_undo", new Vector2(-170, 0), res.Load<Sprite>("Image/UI/icon_undo"));
        (refs.SlotButton, refs.SlotBadge, refs.SlotBuyButton) = ItemButton(bar, "btn_slot", new Vector2(170, 0), res.Load<Sprite>("Image/UI/icon_add_tube"));
        // wide and tall enough that the word stays readable in every language (Thai needs the height)
        var free = Ui.Child(refs.SlotButton, "free", new Vector2(0.5f, 0), new Vector2(0, -10), new Vector2(180, 54));
        // the button green darkened, so the white tag text keeps 4.5:1
        Ui.Image(free, res.Load<Sprite>("Image/UI/btn_primary"), new Color(0.55f, 0.55f, 0.55f)).Type = ImageType.Sliced;
        Localized(Ui.Label(Ui.Stretched(free, "Text", 5), "", 30, Color.White, font: "Together"), "Text_159", wrap: false);
        free.SetActive(false);
        refs.FreeSlotIcon = free;

        // tutorial: a pointing hand over the first tube
        var tut = Ui.Stretched(canvas, "Tutorial");
        tut.SetActive(false);
        refs.TutorialPanel = tut;
        // a dark plate keeps the white text readable (4.5:1) over the lightest background; it sits between the
        // two columns of corner buttons and takes no taps, so they stay free
        var plate = Ui.Child(tut, "Plate", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(TutorialPlate.X, TutorialPlate.Y));
        var plateImage = Ui.Image(plate, res.Load<Sprite>("Image/UI/panel_inner"), new Color(0.12f, 0.14f, 0.32f, 0.8f));
        plateImage.Type = ImageType.Sliced;
        plateImage.RaycastTarget = false;
        var textBox = TutorialPlate - new Vector2(40, 24);
        refs.TutorialText1 = Localized(Ui.Label(Ui.Child(tut, "Text1", new Vector2(0.5f, 1), new Vector2(0, -330), textBox), "", 44, Color.White, font: "Together"), "Text_157");
        refs.TutorialText2 = Localized(Ui.Label(Ui.Child(tut, "Text2", new Vector2(0.5f, 1), new Vector2(0, -330), textBox), "", 44, Color.White, font: "Together"), "Text_158");
        var hand = Ui.Child(refs.GameField, "TutorialHand", new Vector2(0.5f, 0.5f), new Vector2(-140, -250), new Vector2(150, 150));
        Ui.Image(hand, res.Load<Sprite>("Image/Tutorial/hand")).PreserveAspect = true;
        hand.AddComponent<HandBob>();
        hand.SetActive(false);
        refs.TutorialHand = hand;

        // solved: a star badge over the board
        var solved = Ui.Child(canvas, "Solved", new Vector2(0.5f, 1), new Vector2(0, -330), new Vector2(220, 220));
        Ui.Image(solved, res.Load<Sprite>("Image/UI/star_big_filled")).PreserveAspect = true;
        solved.SetActive(false);
        refs.Solved = solved;

        refs.ClickPrevent = Ui.Blocker(canvas, "ClickPrevent").Node;
        refs.ClickPrevent.SetActive(false);
        refs.ClickBlock = Ui.Blocker(canvas, "ClickBlock").Node;
        refs.ClickBlock.SetActive(false);

        // the keys read the back key before the board controller does, so Escape can close their list first
        var keys = new Node("BoardKeys");
        keys.SetParent(canvas);
        var boardKeys = keys.AddComponent<BoardKeys>();
        var manager = new Node("ScriptMnager");
        manager.SetParent(canvas);
        var gm = manager.AddComponent<GamePlayManager>();
        gm.Ui = refs;
        RewardButtons(refs, gm);
        RankingButton(refs, gm);
        refs.UndoButton.GetComponent<Button>()!.OnClick.AddListener(gm.OnClick_Undo);
        refs.SlotButton.GetComponent<Button>()!.OnClick.AddListener(gm.OnClick_SlotItemAdd);
        refs.UndoBuyButton.GetComponent<Button>()!.OnClick.AddListener(gm.OnClick_Undo);
        refs.SlotBuyButton.GetComponent<Button>()!.OnClick.AddListener(gm.OnClick_SlotItemAdd);
        retry.GetComponent<Button>()!.OnClick.AddListener(gm.OnClick_Retry);
        BoardHintUi.Build(canvas, bar, refs.GameField, gm);
        title.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            if (!gm.mSuccess && !gm.mAutoMatch && !gm.mTutorial && GameDataManager.Instance.mStageType != GamePlayManager.stageType.quest)
                PopupManager.Instance.Popup_Stage();
        });
        gm.ItemPopupRequested += (kind, refresh) => PopupManager.Instance.Popup_ItemBuy(kind == "slot" ? itemType.slot : itemType.undo, refresh);
        giveUp.GetComponent<Button>()!.OnClick.AddListener(() => gm.OnClick("btn_quest_giveup"));
        InfiniteHud.Build(canvas, refs, gm);
        refs.QuestButton.GetComponent<Button>()!.OnClick.AddListener(() => gm.OnClick("btn_quest"));

        SoundManager.Build(canvas);
        PopupManager.Build(scene);
        BoardMenu(scene, refs, gm);
        boardKeys.Help = KeyHelp.Build(scene, boardKeys.Os);
        var effects = BoardEffects.Current;
        effects.PlayEffect = t => SoundManager.Instance.ShowSoundPlay(t);
        effects.WaterMoveSound = (tube, layers) => SoundManager.Instance.WaterMoveSound(tube, layers - 1);
        effects.WaterMoveSoundStop = tube => SoundManager.Instance.WaterMoveSoundStop(tube);
        effects.Vibrate = Vibration.Vibrate;
    }

    /// <summary>The challenge button at the top right (where a challenge play has its give-up button), with its dot.</summary>
    static (Node button, Node redot) QuestButton(Node parent)
    {
        var b = Ui.Child(parent, "btn_quest", new Vector2(1, 1), new Vector2(-100, -150), new Vector2(124, 124));
        Ui.Button(b, QuestArt.Icon(QuestIcon.Disc), new Color(1, 1, 1, 0.92f), null, 0, null);
        Ui.Image(Ui.Child(b, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 92)), QuestArt.Icon(QuestIcon.Quests), PopupArt.Accent);
        b.AddComponent<ButtonSound>();
        var dot = Ui.Child(b, "Redot", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(44, 44));
        Ui.Image(dot, Game.Current.Resources.Load<Sprite>("Image/UI/red_dot"), Color.White);
        // Hidden at first; the caller keeps the returned dot in refs so that it can be lit later.
        dot.SetActive(false);
        return (b, dot);
    }

    /// <summary>Binds a label to a string-table key and lets it take the language's font when shown.</summary>
    static Label Localized(Label label, string key, bool wrap = true)
    {
        label.Wrap = wrap;
        label.AutoSize = true;
        label.MinSize = 16;
        // The label's own font size is the ceiling, so text only ever shrinks: a 44 label stays
        // between 16 and 44. The size therefore has to be set before this call.
        label.MaxSize = label.FontSize;
        label.Node.AddComponent<LanguageFontChange>();
        label.Node.AddComponent<LocalizedLabel>().mKey = key;
        return label;
    }

    /// <summary>
    /// Makes an item button with its count badge and its buy button. Both are children of the item,
    /// so they move and hide with it.
    /// </summary>
    static (Node button, Label badge, Node buy) ItemButton(Node bar, string name, Vector2 pos, Sprite? icon)
    {
        var b = Ui.Child(bar, name, new Vector2(0.5f, 0.5f), pos, new Vector2(170, 170));
        Ui.Button(b, icon, Color.White, null, 0, null);
        b.GetComponent<Image>()!.PreserveAspect = true;
        b.AddComponent<ButtonSound>();
        var badgeNode = Ui.Child(b, "badge", new Vector2(1, 1), new Vector2(-18, -18), new Vector2(64, 64));
        Ui.Image(badgeNode, Game.Current.Resources.Load<Sprite>("Image/UI/red_dot"), Color.White);
        var badge = Ui.Label(Ui.Stretched(badgeNode, "count", 4), "0", 34, Color.White, font: "Together");
        badge.AutoSize = true;
        var buy = Ui.Child(b, "buy", new Vector2(1, 1), new Vector2(-18, -18), new Vector2(64, 64));
        Ui.Button(buy, Game.Current.Resources.Load<Sprite>("Image/UI/icon_coin"), Color.White, null, 0, null);
        // The buy button covers the same corner and size as the badge, so it starts hidden and
        // leaves the count in view.
        buy.SetActive(false);
        return (b, badge, buy);
    }

    /// <summary>The tutorial hand bobs gently towards the tube it points at.</summary>
    sealed class HandBob : Component
    {
        float _t;
        protected override void Update()
        {
            _t += Game.Time.DeltaTime;
            var off = MathF.Sin(_t * 5) * 12;
            // The sine gives -12 to 12, so the scale runs from 0.96 to 1.04, about once every 1.26
            // seconds. It is the size that moves, not the position, and a scale set elsewhere is
            // overwritten each frame.
            Node.LocalScale = new Vector2(1 + off / 300, 1 + off / 300);
        }
    }
}
