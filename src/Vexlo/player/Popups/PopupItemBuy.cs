/*
 * Sells undo or tube bundles through a popup whose node tree is assembled in code. Build creates
 * the component, its labels and two cards, and each card's button hands its own name to OnClick.
 * PopupSetting has to run before a click, because mType decides the prices, pictures, stock and
 * memo used afterwards. OnClick compares the gold with the price, then either opens the gold shop
 * or lets AddItem store and charge, and invokes the callback last.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Sells undo or extra-tube items for gold, five or ten at a time. Short of gold, the shop's gold page
/// opens instead. The opener's callback runs after either, so the board refreshes its counters.</summary>
public class PopupItemBuy : Component
{
    public const string NAME = "Popup_ItemBuy";

    public itemType mType;
    public Action? mCallback;

    public Label? mTitle;
    public Label? mPrice5, mPrice10;
    public Image[] mIcons = [];
    public GoldBox? mGoldBox;
    public Sprite? mUndoSprite, mSlotSprite;

    /// <summary>
    /// The text from Strings goes onto the button as it stands and is parsed in OnClick, so the
    /// price shown and the price charged share one source.
    /// </summary>
    string Price5 => mType == itemType.undo ? Strings.UNDO_BUY_GOLD_5 : Strings.SLOT_BUY_GOLD_5;
    string Price10 => mType == itemType.undo ? Strings.UNDO_BUY_GOLD_10 : Strings.SLOT_BUY_GOLD_10;

    public void PopupSetting(itemType type, Action? callback)
    {
        mType = type;
        mCallback = callback;
        if (mTitle != null) mTitle.Text = LocalizationManager.LocalizingText(type == itemType.undo ? "Text_27" : "Text_28");
        foreach (var icon in mIcons) icon.Sprite = type == itemType.undo ? mUndoSprite : mSlotSprite;
        if (mPrice5 != null) mPrice5.Text = Price5;
        if (mPrice10 != null) mPrice10.Text = Price10;
        mGoldBox?.isGold();
    }

    public void OnClick(string buttonName)
    {
        // Only the exact name btn_buy_10 means ten; another name falls back to five, so this
        // literal and those in Card have to change together.
        int count = buttonName == "btn_buy_10" ? 10 : 5;
        // The parse allows no thousands separator: a price written as 1,000 would throw a
        // FormatException.
        int price = int.Parse(count == 10 ? Price10 : Price5, CultureInfo.InvariantCulture);
        // Gold equal to the price is enough; only a smaller amount takes the shop path, where
        // nothing is bought.
        if (GameDataManager.Instance.GetGold() < price)
        {
            PopupManager.Instance.Popup_Shop_Page(() => mGoldBox?.isGold(), ShopPage.gold);
        }
        else
        {
            AddItem(count, price);
            PopupTransition.Hide(Node);
            mGoldBox?.isGold();
        }
        // Runs on both paths, after a shortage as soon as Popup_Shop_Page returns, so the call is
        // no proof of a purchase.
        mCallback?.Invoke();
    }

    /// <summary>Sets the bought stock (the screen only opens on an empty stock) and pays for it.</summary>
    public void AddItem(int itemCount, int buyGold)
    {
        bool slot = mType == itemType.slot;
        var stock = slot ? Stored.SlotBought : Stored.UndoBought;
        string memo = slot ? "유료slot구매" : "유료undo구매";
        string text = itemCount.ToString(CultureInfo.InvariantCulture);
        // Overwrites rather than adds: with 3 left, a bundle of 5 would leave 5, hence the need
        // for an empty stock.
        stock.Set(itemCount);
        GameServerManager.Instance.ClientDataSave(stock.Key, text, true, memo);
        // A price below 1 skips the charge. For ten slot items the note reads 유료slot구매_10, the
        // memo followed by the count.
        if (buyGold >= 1)
            GameDataManager.Instance.Gold_Minus(buyGold, slot ? "cupbuy" : "backbuy", string.Format(CultureInfo.InvariantCulture, "{0}_{1}", memo, itemCount));
    }

    /// <summary>The template "Popup/Popup_ItemBuy": the title, the gold counter, and a card per bundle.</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        var popup = root.AddComponent<PopupItemBuy>();
        var res = Game.Current.Resources;
        popup.mUndoSprite = res.Load<Sprite>(ResultArt.IconUndo);
        popup.mSlotSprite = res.Load<Sprite>(ResultArt.IconSlot);
        var content = PopupWidgets.Panel(root, new Vector2(920, 880), 20);

        popup.mTitle = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(600, 100), 76, PopupArt.Accent);
        popup.mTitle.Wrap = false;
        ResultWidgets.CloseButton(content);

        var (pill, goldText) = ResultWidgets.GoldPill(content, "Gold", new Vector2(0.5f, 1), new Vector2(0, -220), 320);
        popup.mGoldBox = pill.AddComponent<GoldBox>();
        popup.mGoldBox.mGoldText = goldText;

        var icons = new List<Image>();
        (popup.mPrice5, var icon5) = Card(popup, content, "Item_5", -205, 5);
        (popup.mPrice10, var icon10) = Card(popup, content, "Item_10", 205, 10);
        icons.Add(icon5);
        icons.Add(icon10);
        popup.mIcons = icons.ToArray();
        return root;
    }

    /// <summary>A bundle: the item's picture with its count, and the price button under it.</summary>
    static (Label price, Image icon) Card(PopupItemBuy popup, Node content, string name, float x, int count)
    {
        // The cards' centres lie 205 either side of the middle and each is 380 wide, which leaves
        // a gap of 30.
        var card = Ui.Child(content, name, new Vector2(0.5f, 0), new Vector2(x, 380), new Vector2(380, 440));
        ResultWidgets.Card(card, corner: 0.9f);
        if (count == 10)
        {
            // the bigger bundle gets a glow behind its picture
            var glow = Ui.Child(card, "Glow", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(300, 300));
            Ui.Image(glow, ResultArt.Glow, ResultArt.Warm with { A = 0.9f });
        }
        var iconNode = Ui.Child(card, "Icon", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(190, 190));
        var icon = Ui.Image(iconNode, null);
        icon.PreserveAspect = true;
        var countLabel = ResultWidgets.ShadowedNumber(card, "Text_Count", new Vector2(0.5f, 0), new Vector2(0, 132), new Vector2(220, 90), 76, PopupArt.Ink);
        countLabel.Text = "×" + count.ToString(CultureInfo.InvariantCulture);
        string button = count == 10 ? "btn_buy_10" : "btn_buy_5";
        var (b, price) = ResultWidgets.PriceButton(content, button, Vector2.Zero, new Vector2(340, 136));
        // The button is a child of the panel, not of the card, so it takes a bottom-centre anchor
        // and the card's x to line up with it.
        b.Node.AnchorMin = b.Node.AnchorMax = new Vector2(0.5f, 0);
        b.Node.AnchoredPosition = new Vector2(x, 150);
        b.OnClick.AddListener(() => popup.OnClick(button));
        return (price, icon);
    }
}
