/*
 * Assembles the challenge screen's node tree and stores in the component's fields the nodes that
 * change later. Build creates the panel, then the tabs, the quest page and the infinite page, each
 * through its own helper. Fixed words come from LocalizedLabel keys, while amounts and scores
 * start as placeholders that QuestSetting and InfiniteSetting overwrite when ShowPage runs.
 * Indexes carry meaning throughout: tabs follow QUEST_PAGE and INFINITE_PAGE, and cards and clear
 * marks follow QuestType.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>The challenge screen's template.</summary>
public partial class PopupQuestChallenge
{
    const float PanelWidth = 840;
    /// <summary>
    /// Heights given to SetPanelHeight when a page is shown. They depend on the layout below: the
    /// ranking block ends 1110 under the panel's top, and at 1330 the start button's top edge lies
    /// at 1137, so the two clear each other by 27. Moving a row or the button means checking these
    /// again.
    /// </summary>
    const float QuestPanelHeight = 1190, InfinitePanelHeight = 880, InfiniteRankedHeight = 1330;
    const float PanelY = -70;
    // both tabs' names in one size; the open tab stands out by its scale and plate
    const float TabFont = 46;
    /// <summary>
    /// A step of 222 for a height of 200 leaves 22 between cards. FirstCardY is the centre of the
    /// first card, so its top edge is 132 below the panel's top.
    /// </summary>
    const float CardWidth = 760, CardHeight = 200, CardStep = 222, FirstCardY = -232;
    /// <summary>
    /// Ordered by place: RankSetting reads entry rank - 1, so the length must cover ranks 1 to 3.
    /// </summary>
    static readonly Color[] MedalColors = [new(1f, 0.78f, 0.22f), new(0.75f, 0.78f, 0.86f), new(0.85f, 0.56f, 0.32f)];
    /// <summary>
    /// Indexed by the number of the QuestType, so the order must follow that enum.
    /// </summary>
    static readonly string[] QuestTitles = ["Text_114", "Text_115", "Text_116"];

    /// <summary>Registers the challenge screen and the quest-clear screen.</summary>
    public static void RegisterTemplates(ResourceLoader res)
    {
        // Passes the method itself rather than a finished tree; the key is the popup folder
        // followed by the name.
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + NAME, Build);
        res.RegisterTemplate(PopupManager.POPUP_FOLDER + PopupQuestClear.NAME, PopupQuestClear.Build);
    }

    /// <summary>The template "Popup/Popup_Quest_Challenge".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        var popup = root.AddComponent<PopupQuestChallenge>();
        var content = PopupWidgets.Panel(root, new Vector2(PanelWidth, QuestPanelHeight), PanelY);
        // Kept because SetPanelHeight resizes this node for each page. Its children are anchored
        // to an edge or stretched, so they follow the new height.
        popup.mContent = content;

        BuildTabs(popup, content);
        var info = Ui.Child(content, "btn_info", new Vector2(0, 1), new Vector2(58, -58), new Vector2(100, 100));
        Ui.Button(info, QuestArt.Icon(QuestIcon.Disc), PopupArt.SecondaryFallback, null, 0, null);
        Ui.Image(Ui.Child(info, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70)), QuestArt.Icon(QuestIcon.Info), Color.White);
        info.AddComponent<ButtonSound>();
        // The null-forgiving lookup relies on Ui.Button having put a Button on this node above.
        info.GetComponent<Button>()!.OnClick.AddListener(popup.OnClick_Info);
        ResultWidgets.CloseButton(content);

        popup.mQuestPage = Ui.Stretched(content, "QuestPage");
        BuildQuestPage(popup, popup.mQuestPage);
        popup.mInfinitePage = Ui.Stretched(content, "InfinitePage");
        BuildInfinitePage(popup, popup.mInfinitePage);
        // Starts hidden so that the two overlapping pages are not both visible before ShowPage
        // picks one.
        popup.mInfinitePage.SetActive(false);

        // Hangs on the root instead of the panel, so changing the panel's height does not move it.
        var (pill, gold) = ResultWidgets.GoldPill(root, "Gold", new Vector2(1, 1), new Vector2(-190, -96));
        popup.mGoldBox = pill.AddComponent<GoldBox>();
        popup.mGoldBox.mGoldText = gold;
        return root;
    }

    /// <summary>Two folder tabs standing on the panel's top edge, each with its icon, name and dot.</summary>
    static void BuildTabs(PopupQuestChallenge popup, Node content)
    {
        // the two names shrink together, so a long one does not leave the pair in mixed sizes
        var names = new TextSizeGroup();
        (string key, Sprite icon)[] tabs = [("Text_300", QuestArt.Icon(QuestIcon.Quests)), ("Text_301", ResultArt.Icon(ResultIcon.Infinity))];
        for (int i = 0; i < 2; i++)
        {
            // The click handler needs its own copy. A for loop has one shared variable, so
            // capturing i would make both tabs send 2, its value after the loop.
            int page = i;
            var tab = Ui.Child(content, "btn_tap_" + i, new Vector2(0.5f, 1), new Vector2(i == 0 ? -205 : 205, -18), new Vector2(400, 130));
            // With the pivot on the bottom edge, ShowPage's scaling leaves the tab's foot in
            // place: at 0.8 the 130 high tab shrinks to 104 from the top down and still meets the
            // panel.
            tab.Pivot = new Vector2(0.5f, 0);
            var img = Ui.Image(tab, ResultArt.Plate, QuestArt.TabOff, raycast: true);
            img.BorderScale = 0.7f;
            var b = tab.AddComponent<Button>();
            b.PressScale = 0.97f;
            tab.AddComponent<ButtonSound>();
            b.OnClick.AddListener(() => popup.OnClick_Tap(page));
            var icon = Ui.Child(tab, "Icon", new Vector2(0, 0.5f), new Vector2(54, 12), new Vector2(72, 72));
            Ui.Image(icon, tabs[i].icon, PopupArt.Accent);
            var label = PopupWidgets.Text(tab, "Text", new Vector2(0.5f, 0.5f), new Vector2(46, 12), new Vector2(270, 84), TabFont, PopupArt.Ink, minSize: 22);
            label.Wrap = false;
            label.SizeGroup = names;
            label.Node.AddComponent<LocalizedLabel>().mKey = tabs[i].key;
            var dot = Ui.Child(tab, "Redot", new Vector2(1, 1), new Vector2(-16, -16), new Vector2(44, 44));
            Ui.Image(dot, PopupArt.Load("Image/UI/red_dot"), Color.White);
            dot.SetActive(false);
            // The arrays are filled by page number, and the lock note after the loop hangs on the
            // infinite tab, so it can only be made once this has run.
            popup.mTabs[i] = tab;
            popup.mTabImages[i] = img;
            popup.mTabLabels[i] = label;
            popup.mTabRedots[i] = dot;
        }
        // until the infinite mode opens its tab says when it will
        var locked = PopupWidgets.Text(popup.mTabs[INFINITE_PAGE]!, "Text_Lock", new Vector2(0.5f, 1), new Vector2(46, -30), new Vector2(300, 40), 28, PopupArt.Ink, minSize: 22);
        locked.Wrap = false;
        var note = locked.Node.AddComponent<LocalizedLabel>();
        // OnClick_Tap formats this same string into its message, so the tab and the popup name the
        // same stage.
        note.mArgument = Strings.INFINITE_OPEN_STAGE;
        note.mKey = "Text_1125";
        // ShowPage shows this note while the mode is closed and lowers the tab's name from 12 to
        // -6 to make room for it.
        popup.mInfiniteLock = locked.Node;
    }

    /// <summary>
    /// Lays the page out from the top down: three cards, then the all-clear box. It only creates
    /// and hides nodes; which buttons, marks and amounts appear is settled by QuestSetting.
    /// </summary>
    static void BuildQuestPage(PopupQuestChallenge popup, Node page)
    {
        // the cards' names, and their buttons' words, each shrink together down the column
        var titles = new TextSizeGroup();
        var buttons = new TextSizeGroup();
        for (int i = 0; i < 3; i++) popup.mCards[i] = BuildCard(popup, page, i, titles, buttons);

        // the all-clear bonus: three marks of today's clears, the gift and its button
        float top = FirstCardY - 2 * CardStep - CardHeight / 2 - 26;
        // The top comes to -232 - 444 - 100 - 26 = -802, that is 26 under the last card. The box's
        // centre is then -967 and its foot -1132, which leaves 58 above the bottom of the 1190
        // high panel.
        const float boxHeight = 330;
        var box = Ui.Child(page, "AllClear", new Vector2(0.5f, 1), new Vector2(0, top - boxHeight / 2), new Vector2(CardWidth, boxHeight));
        ResultWidgets.Card(box, new Color(1f, 0.96f, 0.82f), new Color(1f, 0.80f, 0.42f), 0.9f);
        // Created before the gift at the same point, so the gift is drawn over it.
        ResultWidgets.Shine(box, "Shine", new Vector2(-250, -20), 300, ResultArt.Warm with { A = 0.8f });
        var gift = Ui.Child(box, "Gift", new Vector2(0.5f, 0.5f), new Vector2(-250, -20), new Vector2(190, 190));
        Ui.Image(gift, PopupArt.Load(ResultArt.GiftClosed)).PreserveAspect = true;
        gift.AddComponent<Breathe>().Amount = 0.05f;
        var title = PopupWidgets.Text(box, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(680, 70), 50, PopupArt.Ink);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_117";

        // Mark i stands for QuestType i and is coloured from entry i of QuestAllClearParts. The
        // centres fall at -110, -14 and 82.
        for (int i = 0; i < 3; i++)
        {
            var markNode = Ui.Child(box, "Mark_" + i, new Vector2(0.5f, 0.5f), new Vector2(-110 + i * 96, 30), new Vector2(82, 82));
            var mark = Ui.Image(markNode, QuestArt.Icon(QuestIcon.Ring), QuestArt.MarkOff);
            var (kindIcon, _) = QuestArt.Kind((QuestType)i);
            var inner = Ui.Child(markNode, "Kind", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
            Ui.Image(inner, kindIcon, PopupArt.Ink with { A = 0.55f });
            // QuestSetting finds this node by the name Check under the mark, so renaming it here
            // alone would break the tick.
            var check = Ui.Child(markNode, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
            Ui.Image(check, PopupArt.Icon(IconShape.Check), Color.White);
            check.SetActive(false);
            popup.mClearMarks[i] = mark;
        }
        var coinRow = Ui.Child(box, "Reward", new Vector2(0.5f, 0.5f), new Vector2(250, 30), new Vector2(180, 80));
        var coin = Ui.Child(coinRow, "Coin", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(74, 74));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        // Left empty here; QuestSetting writes the amount, from the same string that
        // OnClick_AllClearReward parses for the payout.
        popup.mAllClearGold = Ui.Label(Ui.Child(coinRow, "Text_Gold", new Vector2(0, 0.5f), new Vector2(124, 0), new Vector2(100, 70)), "", 52, ResultArt.GoldInk, TextAlign.MiddleLeft, font: "Together");
        popup.mAllClearGold.Wrap = false;

        // Shares its place with the AllClearBox below. QuestSetting shows the button until the
        // bonus is collected and the box from then on, so one of the two is visible.
        var claim = PopupWidgets.KitButton(box, "btn_allclear", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(110, -90), new Vector2(440, 124));
        claim.DisabledColor = Color.White; // the greyed picture says it instead
        claim.Node.AddComponent<ButtonSound>();
        var claimText = PopupWidgets.ButtonText(claim, 52);
        claimText.Node.AddComponent<LocalizedLabel>().mKey = "Text_35";
        popup.mAllClearText = claimText;
        claim.OnClick.AddListener(popup.OnClick_AllClearReward);
        // One button is kept in three fields because QuestSetting changes it in three ways: the
        // Button for whether it can be pressed, the Image for its plate, and the Node for showing
        // or hiding it.
        popup.mAllClearBtn = claim;
        popup.mAllClearImage = claim.Node.GetComponent<Image>();
        popup.mAllClearButton = claim.Node;

        var done = Ui.Child(box, "AllClearBox", new Vector2(0.5f, 0.5f), new Vector2(110, -90), new Vector2(440, 110));
        Ui.Image(done, ResultArt.Plate, QuestArt.ClearGreen with { A = 0.16f }).BorderScale = 0.8f;
        var doneCheck = Ui.Child(done, "Check", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(76, 76));
        Ui.Image(doneCheck, QuestArt.Icon(QuestIcon.Disc), QuestArt.ClearGreen);
        Ui.Image(Ui.Child(doneCheck, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 54)), PopupArt.Icon(IconShape.Check), Color.White);
        // Replacing R, G and B keeps only the alpha of ClearGreen, which gives a darker green for
        // the text.
        var doneText = PopupWidgets.Text(done, "Text", new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(320, 80), 46, QuestArt.ClearGreen with { R = 0.10f, G = 0.45f, B = 0.20f });
        doneText.Wrap = false;
        doneText.Node.AddComponent<LocalizedLabel>().mKey = "Text_304";
        popup.mAllClearBox = done;
        done.SetActive(false);
    }

    /// <summary>
    /// Builds the card for one quest and returns the references QuestSetting needs. The index must
    /// be 0 to 2: it is cast to QuestType, picks the title key, sets the position and is what the
    /// click handlers send. The shared size groups come from the caller so that all three cards
    /// join them.
    /// </summary>
    static QuestCard BuildCard(PopupQuestChallenge popup, Node page, int index, TextSizeGroup titles, TextSizeGroup buttons)
    {
        var type = (QuestType)index;
        var (icon, tint) = QuestArt.Kind(type);
        // The centres come out at -232, -454 and -676 for indexes 0, 1 and 2.
        var card = Ui.Child(page, "Quest_" + index, new Vector2(0.5f, 1), new Vector2(0, FirstCardY - index * CardStep), new Vector2(CardWidth, CardHeight));
        ResultWidgets.Card(card);

        var plate = Ui.Child(card, "Kind", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(150, 150));
        Ui.Image(plate, QuestArt.Icon(QuestIcon.Disc), tint with { A = 0.18f });
        Ui.Image(Ui.Child(plate, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104)), icon, tint);
        // Not part of the returned QuestCard: QuestSetting looks it up from the card by the name
        // Done, so the name has to stay as it is.
        var done = Ui.Child(plate, "Done", new Vector2(1, 0), new Vector2(-16, 16), new Vector2(60, 60));
        Ui.Image(done, QuestArt.Icon(QuestIcon.Disc), QuestArt.ClearGreen);
        Ui.Image(Ui.Child(done, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44)), PopupArt.Icon(IconShape.Check), Color.White);
        done.SetActive(false);

        var title = PopupWidgets.Text(card, "Text_Title", new Vector2(0, 0.5f), new Vector2(340, 34), new Vector2(300, 70), 46, PopupArt.Ink, TextAlign.MiddleLeft, 24);
        title.Wrap = false;
        title.SizeGroup = titles;
        title.Node.AddComponent<LocalizedLabel>().mKey = QuestTitles[index];
        var coin = Ui.Child(card, "Coin", new Vector2(0, 0.5f), new Vector2(218, -40), new Vector2(64, 64));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        var reward = Ui.Label(Ui.Child(card, "Text_Reward", new Vector2(0, 0.5f), new Vector2(310, -40), new Vector2(120, 60)), "", 46, ResultArt.GoldInk, TextAlign.MiddleLeft, font: "Together");
        reward.Wrap = false;

        // The x is 760 / 2 - 130 = 250, so a 220 wide button ends at 360, 20 inside the card's
        // right edge. The retry button takes the same spot, and QuestSetting shows one or the
        // other by whether the quest is cleared.
        var play = PopupWidgets.KitButton(card, "btn_play_" + index, PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, new Vector2(CardWidth / 2 - 130, 4), new Vector2(220, 120));
        play.Node.AddComponent<ButtonSound>();
        var playText = PopupWidgets.ButtonText(play, 46);
        playText.SizeGroup = buttons;
        playText.Node.AddComponent<LocalizedLabel>().mKey = "Text_302";
        // Capturing index directly works because a parameter is a fresh variable in each call,
        // unlike the loop counter in BuildTabs.
        play.OnClick.AddListener(() => popup.OnClick(index));

        var retry = PopupWidgets.KitButton(card, "btn_retry_" + index, PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, new Vector2(CardWidth / 2 - 130, 4), new Vector2(220, 120));
        retry.Node.AddComponent<ButtonSound>();
        var retryText = PopupWidgets.ButtonText(retry, 46);
        retryText.SizeGroup = buttons;
        retryText.Node.AddComponent<LocalizedLabel>().mKey = "Text_303";
        retry.OnClick.AddListener(() => popup.OnClick_Retry(index));
        retry.Node.SetActive(false);

        return new QuestCard { Root = card, PlayButton = play.Node, RetryButton = retry.Node, Title = title, Reward = reward };
    }

    /// <summary>
    /// Places the sign, the title and both scores from the top, and the start button from the
    /// bottom. The ranking block fits between them only at the taller panel height, which
    /// InfiniteSetting sets when it shows the block.
    /// </summary>
    static void BuildInfinitePage(PopupQuestChallenge popup, Node page)
    {
        var sign = ResultWidgets.IconPlate(page, "Sign", new Vector2(0, -150), 190, ResultArt.Icon(ResultIcon.Infinity), PopupArt.Accent, 0.86f);
        sign.Node.AddComponent<Breathe>().Amount = 0.05f;
        var title = PopupWidgets.Text(page, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(680, 80), 56, PopupArt.Ink);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_310";

        // ScoreRow returns just the number's label, the one piece of the row that InfiniteSetting
        // rewrites.
        popup.mHighScore = ScoreRow(page, "HighScore", -420, ResultArt.Icon(ResultIcon.Crown), "Text_305", highlight: true);
        popup.mWeekScore = ScoreRow(page, "WeekScore", -556, ResultArt.Icon(ResultIcon.Flag), "Text_306", highlight: false);

        var block = Ui.Child(page, "Ranking", new Vector2(0.5f, 1), new Vector2(0, -640), new Vector2(CardWidth, 470));
        // With the pivot on the top edge, -640 is where the block begins rather than its centre;
        // 470 further down it ends at -1110.
        block.Pivot = new Vector2(0.5f, 1);
        var head = PopupWidgets.Text(block, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(680, 64), 44, PopupArt.Accent);
        head.Wrap = false;
        head.Node.AddComponent<LocalizedLabel>().mKey = "Text_307";
        // The row centres are -136, -254 and -372. Rows are 104 high, so 14 separates them and the
        // last ends at -424, inside the block's 470.
        for (int i = 0; i < 3; i++) popup.mRankRows[i] = BuildRankRow(block, i, -136 - i * 118);
        popup.mRankingBlock = block;
        // Stays hidden until InfiniteSetting finds at least one record in mRankInfo.
        block.SetActive(false);

        var start = PopupWidgets.KitButton(page, "btn_infinite", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(520, 150));
        // Anchored to the bottom before the position is set, so 118 is measured from the panel's
        // lower edge and the button keeps that distance at either height.
        start.Node.AnchorMin = start.Node.AnchorMax = new Vector2(0.5f, 0);
        start.Node.AnchoredPosition = new Vector2(0, 118);
        start.Node.AddComponent<ButtonSound>();
        var play = Ui.Child(start.Node, "Icon", new Vector2(0, 0.5f), new Vector2(80, 8), new Vector2(64, 64));
        Ui.Image(play, QuestArt.Icon(QuestIcon.Play), Color.White);
        var startText = new Node("Text").Stretch(110, 22, 40, 10);
        startText.SetParent(start.Node);
        var l = Ui.Label(startText, "", 60, Color.White);
        // Lets a long translation shrink, down to size 22, instead of wrapping onto a second line.
        l.AutoSize = true;
        l.MinSize = 22;
        l.Wrap = false;
        startText.AddComponent<LanguageFontChange>();
        startText.AddComponent<LocalizedLabel>().mKey = "Text_308";
        start.OnClick.AddListener(popup.OnClick_infinite);
    }

    /// <summary>A score card: icon, name on the left, the number on the right.</summary>
    static Label ScoreRow(Node page, string name, float y, Sprite icon, string key, bool highlight)
    {
        var row = Ui.Child(page, name, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(CardWidth, 120));
        if (highlight) ResultWidgets.Card(row, new Color(1f, 0.96f, 0.82f), new Color(1f, 0.80f, 0.42f), 0.8f);
        else ResultWidgets.Card(row, corner: 0.8f);
        Ui.Image(Ui.Child(row, "Icon", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(80, 80)), icon, highlight ? new Color(0.95f, 0.66f, 0.12f) : PopupArt.Accent);
        var label = PopupWidgets.Text(row, "Text_Name", new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(300, 70), 42, PopupArt.Ink, TextAlign.MiddleLeft, 22);
        label.Wrap = false;
        label.Node.AddComponent<LocalizedLabel>().mKey = key;
        // Anchored and aligned to the right, so longer numbers grow towards the name. The 0 shows
        // until InfiniteSetting writes the stored score.
        var value = Ui.Label(Ui.Child(row, "Text_Score", new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(300, 84)), "0", 62,
            highlight ? ResultArt.GoldInk : PopupArt.Accent, TextAlign.MiddleRight, font: "Together");
        value.AutoSize = true;
        value.MinSize = 26;
        value.Wrap = false;
        return value;
    }

    /// <summary>
    /// Builds one row in the same state that RankSetting gives a missing record: dashes for the
    /// place, no name, a score of 0 and no medal.
    /// </summary>
    static RankRow BuildRankRow(Node block, int index, float y)
    {
        var row = Ui.Child(block, "Rank_" + index, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(CardWidth, 104));
        ResultWidgets.Card(row, corner: 0.7f);
        // Made before the medal yet centred on the same point, so it has to be moved to the end of
        // the siblings below or the medal would cover it.
        var rank = Ui.Label(Ui.Child(row, "Text_Rank", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(90, 70)), "---", 44, PopupArt.Ink, font: "Together");
        rank.AutoSize = true;
        rank.MinSize = 20;
        rank.Wrap = false;
        var medal = Ui.Child(row, "Medal", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        // This colour goes by the row, but RankSetting replaces it by the rank: a second row that
        // also holds rank 1 turns to the first colour.
        var medalImage = Ui.Image(medal, QuestArt.Icon(QuestIcon.Disc), MedalColors[index]);
        // the place sits on its medal
        rank.Node.SetAsLastSibling();
        medal.SetActive(false);
        // RankSetting fills this with what follows the first underscore of the stored name, or
        // with the whole name if there is none.
        var name = Ui.Label(Ui.Child(row, "Text_Name", new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(340, 70)), "", 40, PopupArt.Ink, TextAlign.MiddleLeft);
        name.AutoSize = true;
        name.MinSize = 20;
        name.Wrap = false;
        var score = Ui.Label(Ui.Child(row, "Text_Score", new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(220, 70)), "0", 46, PopupArt.Accent, TextAlign.MiddleRight, font: "Together");
        score.AutoSize = true;
        score.MinSize = 20;
        score.Wrap = false;
        return new RankRow { Root = row, Medal = medal, MedalImage = medalImage, Rank = rank, Name = name, Score = score };
    }
}
