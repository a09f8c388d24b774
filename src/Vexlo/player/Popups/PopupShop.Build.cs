/*
 * Builds the shop popup's node tree in code and wires it to PopupShop, along with the small
 * components that tree needs. Build makes the frame, title, gold display and tabs, then
 * BuildCostumePage and BuildDailyPage hang their pages on the same sheet and store the parts in
 * the shop's fields. Slot is handed over as a factory, so a slot is made only when CostumeSetting
 * needs one more. Whatever depends on player data starts blank or off and is filled in by the
 * popup's own refresh methods. ShopScroll moves the slot grid, and Costume plays the sparkle after
 * a draw.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Resource paths of the shop's pictures.</summary>
public static class ShopArt
{
    public const string SlotLocked = "Image/Costume/slot_locked";
    public const string SlotOwned = "Image/Costume/slot_owned";
    public const string SlotApplied = "Image/Costume/slot_applied";
    public const string TabOn = "Image/Costume/tab_on";
    public const string TabOff = "Image/Costume/tab_off";
    public const string DayOpen = "Image/Costume/daily_open";
    public const string DayDone = "Image/Costume/daily_done";
    public const string DayReceived = "Image/Costume/daily_received";
    public const string RedDot = "Image/UI/red_dot";
    public const string Lock = "Image/UI/icon_lock";
    /// <summary>The "worn" word on the applied slot's green: a deep green that reads on it.</summary>
    public static readonly Color WornInk = new(0.1f, 0.4f, 0.2f);

    /// <summary>
    /// The page part must be one of the TabNames entries, since it goes into the path unchanged:
    /// "gold" with on set gives "Image/Costume/tab_icon_gold_on".
    /// </summary>
    public static string TabIcon(string page, bool on) => $"Image/Costume/tab_icon_{page}_{(on ? "on" : "off")}";

    /// <summary>
    /// Build calls this before it makes the day cards, whose images are sliced and need the
    /// borders. Both sprites get the same 52 on each side because DailyRewardCheck swaps one for
    /// the other on the same card.
    /// </summary>
    public static void DeclareBorders(ResourceLoader res)
    {
        res.SetSpriteBorder(DayOpen, new Vector4(52, 52, 52, 52));
        res.SetSpriteBorder(DayDone, new Vector4(52, 52, 52, 52));
    }

    /// <summary>A notice dot at a corner of a button.</summary>
    public static Node Redot(Node parent, Vector2 anchor, Vector2 pos, float size = 44)
    {
        var dot = Ui.Child(parent, "Redot", anchor, pos, new Vector2(size, size));
        Ui.Image(dot, Game.Current.Resources.Load<Sprite>(RedDot));
        dot.SetActive(false);
        return dot;
    }
}

public partial class PopupShop
{
    /// <summary>
    /// Drives the grid layout and also the row arithmetic in CostumeSetting and CostumeBuyCallBack,
    /// so the number of rows and the scroll target follow when it changes.
    /// </summary>
    public const int COLUMNS = 3;
    public static readonly Vector2 SlotSize = new(220, 240);
    public static readonly Vector2 SlotSpacing = new(56, 34);
    /// <summary>
    /// The order matters: Build casts the index in this array to ShopPage, so each name must stand
    /// at the numeric value of its page. The names also go into the tab icon paths and into the
    /// switch in OnClick_Page, so a renamed tab needs all three to agree.
    /// </summary>
    static readonly string[] TabNames = ["gold", "stopper", "cylinder", "background"];

    /// <summary>The template "Popup/Popup_Shop".</summary>
    public static Node Build()
    {
        var res = Game.Current.Resources;
        ShopArt.DeclareBorders(res);
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var shop = root.AddComponent<PopupShop>();
        shop.mDim = root.FindChild("Dim")!.GetComponent<Image>();
        var content = PopupWidgets.Panel(root, new Vector2(1010, 1720), -20);

        shop.mTitle = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(60, -98), new Vector2(500, 96), 66, PopupArt.Accent);
        shop.mTitle.Wrap = false;
        // No key is given here because the title changes with the page; OnPage fetches this
        // component from the title's node and sets the key, so it must be present.
        shop.mTitle.Node.AddComponent<LocalizedLabel>();
        ResultWidgets.CloseButton(content);
        var (pill, goldText) = ResultWidgets.GoldPill(content, "Gold", new Vector2(0, 1), new Vector2(170, -98), 250);
        shop.mGoldBox = pill.AddComponent<GoldBox>();
        shop.mGoldBox.mGoldText = goldText;

        // the sheet the pages sit on, with the tabs standing on its top edge
        var sheet = Ui.Child(content, "Sheet", new Vector2(0.5f, 0.5f), new Vector2(0, -95), new Vector2(930, 1420));
        Ui.Image(sheet, res.Load<Sprite>(PopupArt.PanelInner)).BorderScale = 1.4f;
        var tabs = Ui.Child(content, "Tabs", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(760, 80));
        for (int i = 0; i < TabNames.Length; i++)
        {
            var name = TabNames[i];
            var t = new Node("tab_" + name) { AnchorMin = new Vector2(0.5f, 0), AnchorMax = new Vector2(0.5f, 0), Pivot = new Vector2(0.5f, 0) };
            t.SetParent(tabs);
            // Tabs stand 172 apart, centred on the strip: the four land at x = -258, -86, 86 and
            // 258. A fifth tab would need a new start value to stay centred.
            t.AnchoredPosition = new Vector2(-258 + i * 172, -26);
            var picture = Ui.Image(t, res.Load<Sprite>(ShopArt.TabOff), raycast: true);
            picture.SetNativeSize();
            var icon = Ui.Child(t, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(60, 60));
            // The icon has no sprite yet; ShopTab.Show loads it, using Name to build the path,
            // once OnPage runs.
            var tab = new ShopTab { Name = name, Picture = picture, Icon = Ui.Image(icon, null) };
            tab.Redot = ShopArt.Redot(t, new Vector2(1, 1), new Vector2(-10, -8), 34);
            var b = t.AddComponent<Button>();
            b.PressScale = 0.96f;
            // The name is declared inside the loop body, so each listener captures its own tab's
            // name and not the last one.
            b.OnClick.AddListener(() => shop.OnClick_Page(name));
            tab.Button = b;
            t.AddComponent<ButtonSound>();
            shop.mTabs[(ShopPage)i] = tab;
        }

        BuildCostumePage(shop, sheet);
        BuildDailyPage(shop, sheet);

        // The odds button lives in the costume page's bottom strip, so this has to come after
        // BuildCostumePage, which sets mCostumePage and creates the "Bottom" child looked up here.
        var odds = PopupWidgets.KitButton(shop.mCostumePage!.FindChild("Bottom")!, "btn_probability", PopupArt.ButtonSecondary, PopupArt.SecondaryFallback, Vector2.Zero, new Vector2(290, 90));
        // The button was made with its default anchors, so it is pinned to the strip's top right
        // corner afterwards and then placed from there. The buy and collect buttons are moved to
        // their bottom edge in the same way.
        odds.Node.AnchorMin = odds.Node.AnchorMax = new Vector2(1, 1);
        odds.Node.AnchoredPosition = new Vector2(-152, -40);
        odds.Node.AddComponent<ButtonSound>();
        var oddsText = PopupWidgets.ButtonText(odds, 36);
        oddsText.Node.AddComponent<LocalizedLabel>().mKey = "Text_510";
        odds.OnClick.AddListener(shop.OnClick_ProbabilityInfo);
        shop.mProbabilityButton = odds.Node;
        return root;
    }

    /// <summary>
    /// One page serves all the costume types. Only the frame is made here, and CostumeSetting
    /// refills the grid each time another type is opened.
    /// </summary>
    static void BuildCostumePage(PopupShop shop, Node sheet)
    {
        var page = Ui.Stretched(sheet, "Costume");
        shop.mCostumePage = page;
        // The distance from the top of one row to the top of the next, 240 + 34 = 274, and not the
        // height of the page. Scroll targets and content height are multiples of it.
        shop.mCostumeHeight = SlotSize.Y + SlotSpacing.Y;

        var view = Ui.Child(page, "Scroll", new Vector2(0.5f, 1), new Vector2(0, -570), new Vector2(900, 1100));
        // The image is invisible but takes raycasts, so a drag or wheel turn over a gap between
        // slots still lands on the viewport.
        Ui.Image(view, null, Color.Clear, raycast: true);
        view.AddComponent<RectMask>();
        // Anchor and pivot are both at the top centre, so the grid's Y position is directly the
        // scroll offset: 0 shows the first row and larger values move the content up. ShopScroll
        // relies on this.
        var grid = new Node("Grid") { AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1) };
        grid.SetParent(view);
        // Three columns and the two gaps between them: 3 * 220 + 2 * 56 = 772 wide. The height of
        // 100 only holds until CostumeSetting passes the real one to SetContentHeight.
        grid.SizeDelta = new Vector2(COLUMNS * SlotSize.X + (COLUMNS - 1) * SlotSpacing.X, 100);
        grid.AnchoredPosition = Vector2.Zero;
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = SlotSize;
        layout.CellSpacing = SlotSpacing;
        layout.ColumnCount = COLUMNS;
        shop.mGrid = grid;
        shop.mScroll = view.AddComponent<ShopScroll>();
        shop.mScroll.mContent = grid;
        // One row gap of extra scroll room below the last row, which makes up for the gap
        // CostumeSetting subtracts from the height it passes.
        shop.mScroll.mPadding = SlotSpacing.Y;
        shop.mSlotTemplate = Slot;

        // the bottom strip: what a draw costs (nothing), the free draw and its countdown
        var strip = Ui.Child(page, "Bottom", new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(880, 240));
        var hint = PopupWidgets.Text(strip, "Text_Hint", new Vector2(0, 1), new Vector2(290, -40), new Vector2(560, 70), 34, PopupArt.Ink with { A = 0.75f }, minSize: 20);
        hint.Node.AddComponent<LocalizedLabel>().mKey = "Text_509";

        var price = Ui.Child(strip, "Price", new Vector2(0.5f, 0), new Vector2(-250, 80), new Vector2(250, 90));
        ResultWidgets.Card(price);
        var coin = Ui.Child(price, "Coin", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(74, 74));
        Ui.Image(coin, PopupArt.Load(ResultArt.Coin)).PreserveAspect = true;
        var priceNode = Ui.Child(price, "Text_Price", new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(150, 70));
        shop.mPriceText = Ui.Label(priceNode, "", 46, PopupArt.Ink);
        shop.mPriceText.AutoSize = true;
        shop.mPriceText.MinSize = 22;
        shop.mPriceText.Wrap = false;
        priceNode.AddComponent<LanguageFontChange>();
        priceNode.AddComponent<LocalizedLabel>().mKey = "Text_159";
        shop.mPriceBox = price;

        var buy = PopupWidgets.KitButton(strip, "btn_buy", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(440, 140));
        buy.Node.AnchorMin = buy.Node.AnchorMax = new Vector2(0.5f, 0);
        buy.Node.AnchoredPosition = new Vector2(140, 80);
        buy.Node.AddComponent<ButtonSound>();
        shop.mBuyText = PopupWidgets.ButtonText(buy, 56);
        // The key stays unset because the button's text alternates between the draw label and the
        // countdown; CostumeCoolTimeText writes both.
        shop.mBuyKey = shop.mBuyText.Node.AddComponent<LocalizedLabel>();
        buy.OnClick.AddListener(shop.OnClick_CostumeBuy);
        shop.mBuyRedot = ShopArt.Redot(buy.Node, new Vector2(1, 1), new Vector2(-14, -12));
        shop.mBuyButton = buy.Node;

        // Takes the place of the price and the buy button when nothing is left to draw on the
        // page. CostumeBuyGold shows either this or those two.
        var done = PopupWidgets.Text(strip, "Text_Complete", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(800, 90), 52, PopupArt.Accent);
        done.Node.AddComponent<LocalizedLabel>().mKey = "Text_514";
        shop.mComplete = done.Node;
        done.Node.SetActive(false);
    }

    /// <summary>A costume slot: its background, the item's picture, the "owned" label and the opening sparkle.</summary>
    static Node Slot(Node grid, int index)
    {
        var res = Game.Current.Resources;
        var slot = new Node("Slot_" + index.ToString(CultureInfo.InvariantCulture)) { SizeDelta = SlotSize };
        slot.SetParent(grid);
        Ui.Image(slot, res.Load<Sprite>(ShopArt.SlotLocked), raycast: true);
        var b = slot.AddComponent<Button>();
        b.PressScale = 0.95f;
        // The worn slot is made non-interactable, and a white disabled colour keeps its picture
        // from being tinted for it.
        b.DisabledColor = Color.White;
        var picture = Ui.Child(slot, "image_Costume", new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(180, 180));
        Ui.Image(picture, null);
        var owned = PopupWidgets.Text(slot, "Text_possession", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(180, 44), 32, PopupArt.Accent, minSize: 18);
        owned.Wrap = false;
        owned.Node.AddComponent<LocalizedLabel>().mKey = "Text_33";
        // Sits at the same spot as the "owned" label; CostumeSetting turns on one of the two at
        // most.
        var worn = PopupWidgets.Text(slot, "Text_worn", new Vector2(0.5f, 0), new Vector2(0, 38), new Vector2(180, 44), 32, ShopArt.WornInk, minSize: 18);
        worn.Wrap = false;
        worn.Node.AddComponent<LocalizedLabel>().mKey = "Text_1123";

        var emitter = ResultWidgets.Sparkles(slot, "Effect", new Vector2(0, 20), speed: new Vector2(180, 420),
            gravity: new Vector2(0, -300), lifetime: new Vector2(0.45f, 0.8f), startSize: new Vector2(24, 48));
        var effect = emitter.Node;
        // Off until CostumeOpen, so a slot that is merely shown doesn't sparkle.
        effect.SetActive(false);
        var costume = slot.AddComponent<Costume>();
        costume.mEffect = effect;
        costume.mEmitter = emitter;
        return slot;
    }

    /// <summary>
    /// Lays out one card per reward day plus the collect button. The cards carry only their fixed
    /// parts; gold amounts, ticks and locks are set by DailyRewardCheck through mDays.
    /// </summary>
    static void BuildDailyPage(PopupShop shop, Node sheet)
    {
        var res = Game.Current.Resources;
        var page = Ui.Stretched(sheet, "DailyReward");
        var sub = PopupWidgets.Text(page, "Text_Sub", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(860, 110), 40, PopupArt.Ink);
        sub.Node.AddComponent<LocalizedLabel>().mKey = "Text_504";

        var days = new List<ShopDay>();
        for (int d = 0; d < GameDataManager.DAILY_REWARD_DAYS; d++)
        {
            bool last = d == GameDataManager.DAILY_REWARD_DAYS - 1;
            var size = last ? new Vector2(820, 230) : new Vector2(250, 300);
            // Days before the last fill rows of three, and the last one gets a wide card below
            // them. For d = 4, d % 3 is 1 and d / 3 is 1, which gives x = -285 + 285 = 0 and y =
            // -365 - 330 = -695. The last card's y is fixed, so more days would need it moved
            // down.
            var pos = last ? new Vector2(0, -965) : new Vector2(-285 + d % 3 * 285, -365 - d / 3 * 330);
            var card = Ui.Child(page, "Day_" + d.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1), pos, size);
            var bar = Ui.Image(card, res.Load<Sprite>(ShopArt.DayOpen));
            bar.Type = ImageType.Sliced;
            var day = PopupWidgets.Text(card, "Text_day", new Vector2(0.5f, 1), new Vector2(0, -42), new Vector2(size.X - 30, 54), 40, PopupArt.Ink, minSize: 20);
            day.Wrap = false;
            var dayText = day.Node.AddComponent<LocalizedLabel>();
            // The index counts from zero and the day shown to the player from one.
            dayText.mArgument = d + 1;
            dayText.mKey = "Text_502";
            var coinSize = last ? 130f : 110f;
            var coin = Ui.Child(card, "Coin", new Vector2(0.5f, 0.5f), last ? new Vector2(-150, -14) : new Vector2(0, 0), new Vector2(coinSize, coinSize));
            Ui.Image(coin, PopupArt.Load(last ? ResultArt.CoinBig : ResultArt.Coin)).PreserveAspect = true;
            var gold = ResultWidgets.ShadowedNumber(card, "Text_gold", new Vector2(0.5f, 0), last ? new Vector2(70, 90) : new Vector2(0, 52),
                new Vector2(last ? 300 : 210, 70), last ? 72 : 52, ResultArt.GoldText);
            // the tick of a collected day and the lock of a later one sit on the coin, clear of the day's name
            var badge = new Vector2(coin.AnchoredPosition.X + coinSize * 0.42f, coin.AnchoredPosition.Y - coinSize * 0.34f);
            var received = Ui.Child(card, "icon_received", new Vector2(0.5f, 0.5f), badge, new Vector2(64, 64));
            Ui.Image(received, res.Load<Sprite>(ShopArt.DayReceived));
            var disable = Ui.Stretched(card, "disable", 6);
            Ui.Image(disable, ResultArt.Plate, new Color(0.96f, 0.95f, 1f, 0.45f)).BorderScale = 0.8f;
            var lockNode = Ui.Child(disable, "Lock", new Vector2(0.5f, 0.5f), badge, new Vector2(54, 54));
            Ui.Image(lockNode, res.Load<Sprite>(ShopArt.Lock)).PreserveAspect = true;
            days.Add(new ShopDay { Bar = bar, Gold = gold, Received = received, Disable = disable });
        }
        // The position in this array is the day's index, which DailyRewardCheck also uses for the
        // gold amounts and the collected state.
        shop.mDays = days.ToArray();

        var collect = PopupWidgets.KitButton(page, "btn_collect", PopupArt.ButtonPrimary, PopupArt.PrimaryFallback, Vector2.Zero, new Vector2(480, 146));
        collect.Node.AnchorMin = collect.Node.AnchorMax = new Vector2(0.5f, 0);
        collect.Node.AnchoredPosition = new Vector2(0, 160);
        collect.Node.AddComponent<ButtonSound>();
        PopupWidgets.ButtonText(collect, 60).Node.AddComponent<LocalizedLabel>().mKey = "Text_35";
        collect.OnClick.AddListener(shop.OnClick_DailyReward);
        shop.mCollectRedot = ShopArt.Redot(collect.Node, new Vector2(1, 1), new Vector2(-14, -12));
        shop.mCollectButton = collect.Node;

        // Shares its place with the collect button, and DailyRewardCheck shows exactly one of
        // them.
        var back = PopupWidgets.Text(page, "Text_ComeBack", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(820, 100), 42, PopupArt.Accent);
        back.Node.AddComponent<LocalizedLabel>().mKey = "Text_503";
        shop.mComeBack = back.Node;
        shop.mDailyPage = page;
    }
}


/// <summary>The opening sparkle of a costume slot; switched off with its slot.</summary>
public class Costume : Component
{
    public Node? mEffect;
    public ParticleEmitter? mEmitter;

    /// <summary>
    /// The effect node is switched on before the burst because the emitter sits on it. The slot
    /// then jumps to 1.18 times its size and settles back in 0.35 seconds; killing the running
    /// tweens first keeps an earlier one from pulling the scale at the same time. Without an effect
    /// node nothing happens, the scaling included.
    /// </summary>
    public void CostumeOpen()
    {
        if (mEffect == null) return;
        mEffect.SetActive(true);
        mEmitter?.Burst(40);
        Node.DOKill();
        Node.LocalScale = new Vector2(1.18f, 1.18f);
        Node.DOScale(1, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// CostumeSetting switches each slot off before it refills it, so a sparkle still running ends
    /// here and isn't carried over to another item.
    /// </summary>
    protected override void OnDisable() => mEffect?.SetActive(false);
}

/// <summary>Scrolls one content node up and down inside its viewport by drag and wheel, kept within the ends.</summary>
public class ShopScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public const float WHEEL_STEP = 120;
    public Node? mContent;
    public float mPadding;
    float _contentHeight;

    public float Offset => mContent?.AnchoredPosition.Y ?? 0;

    /// <summary>
    /// How far the content can move up. Five rows give 5 * 274 - 34 = 1336, plus 34 padding 1370,
    /// less the 1100 viewport leaves 270. Content shorter than the viewport gives 0 and can't be
    /// scrolled.
    /// </summary>
    public float MaxOffset => Math.Max(0, _contentHeight - Node.Size.Y);

    /// <summary>
    /// The padding counts towards the scroll range but not towards the node's own height. Scrolling
    /// to the current offset afterwards clamps it again, so shorter content doesn't leave the view
    /// beyond its end.
    /// </summary>
    public void SetContentHeight(float height)
    {
        _contentHeight = height + mPadding;
        if (mContent != null) mContent.SizeDelta = mContent.SizeDelta with { Y = height };
        ScrollTo(Offset);
    }

    /// <summary>
    /// Dragging, the wheel, page changes and the jump to a drawn item all come through here, so the
    /// range 0 to MaxOffset is kept in one place. Tweens on the content are stopped first, or they
    /// would go on moving it away from the position set here.
    /// </summary>
    public void ScrollTo(float offset)
    {
        if (mContent == null) return;
        mContent.DOKill();
        mContent.AnchoredPosition = new Vector2(0, Math.Clamp(offset, 0, MaxOffset));
    }

    /// <summary>
    /// Nothing to prepare: OnDrag adds each event's movement to the current offset, so no starting
    /// point is stored.
    /// </summary>
    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e) => ScrollTo(Offset + e.Delta.Y);

    public void OnEndDrag(PointerEventData e) { }

    // the wheel turned towards the player brings later rows into view, as the stage list does
    public void OnScroll(PointerEventData e) => ScrollTo(Offset - e.ScrollDelta * WHEEL_STEP);
}
