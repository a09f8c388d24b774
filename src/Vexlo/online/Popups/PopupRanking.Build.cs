/*
 * Builds the node tree of the ranking popup in code and wires it to the component that runs it.
 * Build creates the root and panel, has BuildTabs add the three tabs, then adds the scroll list,
 * the empty-list text, the player's own row and the nickname button. The nodes that the popup's
 * logic later shows, hides or fills are stored in the component's fields on the way. No ranking
 * data is read here: fixed texts get localisation keys, and clicks and scrolling go to the
 * component's handlers.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The ranking's template.</summary>
public partial class PopupRanking
{
    const float PanelWidth = 900, PanelHeight = 1310, PanelY = -40;
    /// <summary>
    /// Measured down from the panel's top edge, hence the negative Y: the list runs from -48 to
    /// -1058.
    /// </summary>
    const float ListTop = -48, ListHeight = 1010;
    /// <summary>
    /// Row height plus a gap of 10. LayOut uses it both to place the rows and to size the scroll
    /// content, so the two stay in step.
    /// </summary>
    public const float RowStep = RankingScript.Height + 10;
    /// <summary>
    /// Shares its index with TabNames and the icons in BuildTabs. ButtonStatus compares that index
    /// with the numeric RankType, so reordering one means reordering them all.
    /// </summary>
    static readonly string[] TabKeys = ["Text_900", "Text_901", "Text_902"];

    /// <summary>The template "Popup/Popup_Ranking".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        var popup = root.AddComponent<PopupRanking>();
        var content = PopupWidgets.Panel(root, new Vector2(PanelWidth, PanelHeight), PanelY);
        BuildTabs(popup, content);

        var info = Ui.Child(content, "btn_info", new Vector2(0, 1), new Vector2(-6, 40), new Vector2(100, 100));
        Ui.Button(info, QuestArt.Icon(QuestIcon.Disc), PopupArt.SecondaryFallback, null, 0, null);
        Ui.Image(Ui.Child(info, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64)), PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        info.AddComponent<ButtonSound>();
        info.GetComponent<Button>()!.OnClick.AddListener(popup.OnClick);
        var close = ResultWidgets.CloseButton(content);
        close.Node.AnchoredPosition = new Vector2(6, 40);

        popup.mScrllView = RankScroll.Build(content, "Scroll View", new Vector2(0, ListTop), new Vector2(PanelWidth - 60, ListHeight));
        // Scrolling drives the paging: SetDrag asks for the next page when the list nears its end.
        popup.mScrllView.OnValueChanged.AddListener(popup.SetDrag);
        var none = PopupWidgets.Text(content, "Text_NoRanking", new Vector2(0.5f, 1), new Vector2(0, ListTop - ListHeight / 2), new Vector2(700, 200), 46, PopupArt.Ink with { A = 0.6f });
        none.Node.AddComponent<LocalizedLabel>().mKey = "Text_905";
        popup.mText_NoRanking = none.Node;

        // the player's own place under the list, its caption on the panel's lavender edge line
        float ownTop = ListTop - ListHeight - 22;
        // ownTop is -48 - 1010 - 22 = -1080. The divider, caption, own row and nickname button are
        // placed from it, so they follow a change of ListTop or ListHeight.
        var divider = Ui.Child(content, "Divider", new Vector2(0.5f, 1), new Vector2(0, ownTop), new Vector2(PanelWidth - 100, 4));
        Ui.Image(divider, null, ResultWidgets.CardEdge);
        var caption = PopupWidgets.Text(content, "Text_MyRank", new Vector2(0.5f, 1), new Vector2(-230, ownTop - 42), new Vector2(360, 56), 38, PopupArt.Accent, Engine.Text.TextAlign.MiddleLeft, 20);
        caption.Wrap = false;
        caption.Node.AddComponent<LocalizedLabel>().mKey = "Text_904";
        var own = RankingScript.Build(content, "MyRanking", own: true);
        own.Node.AnchoredPosition = new Vector2(0, ownTop - 76);
        popup.mMyRanking = own;

        // wide enough that "Change Nickname" stays readable in every language
        var nick = PopupWidgets.KitButton(content, "btn_NickNameChange", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, Vector2.Zero, new Vector2(380, 96));
        nick.Node.AnchorMin = nick.Node.AnchorMax = new Vector2(0.5f, 1);
        nick.Node.AnchoredPosition = new Vector2(230, ownTop - 40);
        nick.Node.AddComponent<ButtonSound>();
        var nickText = PopupWidgets.ButtonText(nick, 36);
        nickText.Node.AddComponent<LocalizedLabel>().mKey = "Text_903";
        nick.OnClick.AddListener(popup.OnClick_NickName);
        // Hidden until the player's place is known; RankingListSetting and the answer in
        // GetRankingList switch it on only for a player who has one.
        nick.Node.SetActive(false);
        popup.btn_NickNameChange = nick;
        // the hint: the hand pointing at the button until it is first pressed
        var finger = Ui.Child(nick.Node, "TutorialFinger", new Vector2(0, 0.5f), new Vector2(-60, -20), new Vector2(110, 110));
        Ui.Image(finger, PopupArt.Load(ResultArt.Hand)).PreserveAspect = true;
        // The negative X scale mirrors the hand.
        finger.LocalScale = new Vector2(-1, 1);
        finger.AddComponent<Breathe>().Amount = 0.08f;
        popup.mTutorialFinger = finger;
        return root;
    }

    /// <summary>Three folder tabs on the panel's top edge, in ranking-type order; the infinite one has its dot.</summary>
    static void BuildTabs(PopupRanking popup, Node content)
    {
        Sprite[] icons = [PopupArt.Load(ResultArt.StarFilled)!, ResultArt.Icon(ResultIcon.Flag), ResultArt.Icon(ResultIcon.Infinity)];
        // the tabs' names shrink together, so a long one does not leave its row in mixed sizes
        var tabNames = new TextSizeGroup();
        for (int i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each click handler captures its own name; a handler
            // using i would see the loop's final value, 3.
            var name = TabNames[i];
            var tab = Ui.Child(content, name, new Vector2(0.5f, 1), new Vector2((i - 1) * 250, -18), new Vector2(244, 128));
            // With the pivot at the bottom centre and Y at -18, the tab's foot sits 18 below the
            // panel's top edge and the tab rises from there. Tabs are 244 wide at a spacing of
            // 250, centred on -250, 0 and 250.
            tab.Pivot = new Vector2(0.5f, 0);
            var img = Ui.Image(tab, ResultArt.Plate, QuestArt.TabOff, raycast: true);
            img.BorderScale = 0.7f;
            var b = tab.AddComponent<Button>();
            b.PressScale = 0.97f;
            tab.AddComponent<ButtonSound>();
            b.OnClick.AddListener(() => popup.OnClickTap(name));
            var icon = Ui.Child(tab, "Icon", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(54, 54));
            var iconImage = Ui.Image(icon, icons[i], i == 0 ? Color.White : PopupArt.Accent);
            iconImage.PreserveAspect = true;
            var label = PopupWidgets.Text(tab, "Text", new Vector2(0.5f, 0), new Vector2(0, 42), new Vector2(220, 56), 44, PopupArt.Ink, minSize: 18);
            label.Wrap = false;
            label.SizeGroup = tabNames;
            label.Node.AddComponent<LocalizedLabel>().mKey = TabKeys[i];
            popup.btn_RankingTap[i] = b;
            popup.spOnOFF[i] = img;
            popup.Text_Ranking[i] = label;
        }
        // Index 2 is the infinite tab. This must follow the loop, which fills btn_RankingTap.
        var dot = Ui.Child(popup.btn_RankingTap[2]!.Node, "Redot", new Vector2(1, 1), new Vector2(-16, -16), new Vector2(44, 44));
        Ui.Image(dot, PopupArt.Load("Image/UI/red_dot"), Color.White);
        dot.SetActive(false);
        popup.InfiniteRewardRedot = dot;
    }
}
