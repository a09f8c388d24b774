/*
 * Drives the screen that sells undos and extra slots in bundles of 5 and 10. Open sets the
 * balance, shows the screen and returns a list that grows with each refresh callback; the tests
 * then tap a buy button and compare stock, gold and visibility. Stock and gold are read from the
 * settings, so a purchase has to be stored to count.
 */
namespace Vexlo.Tests;

public class ItemBuyTests
{
    const string Item = PopupItemBuy.NAME;

    /// <summary>Opens the screen with a balance; the list collects the board's refreshes.</summary>
    static List<int> Open(ResultScene s, itemType type, int gold)
    {
        // The balance is set before the screen opens, because the counter takes its number as it
        // is shown.
        s.Gold(gold);
        var refreshes = new List<int>();
        s.Manager.Popup_ItemBuy(type, () => refreshes.Add(1));
        s.Settle();
        return refreshes;
    }

    /// <summary>
    /// The key names are spelled out here, so renaming a stored key fails the test, as it would
    /// lose the players' stock.
    /// </summary>
    static string StockKey(itemType type) => type == itemType.undo ? "key_undobuycount" : "key_slotbuycount";

    [Theory]
    [InlineData(itemType.undo, "Text_27", "500", "700")]
    [InlineData(itemType.slot, "Text_28", "1000", "1500")]
    public void The_screen_shows_the_title_and_the_two_prices_of_its_item(itemType type, string title, string price5, string price10)
    {
        using var s = ResultScene.Start();
        Open(s, type, 0);
        Assert.Equal(ResultScene.En(title), s.Text(ResultScene.Path(Item, "content/Text_Title")));
        Assert.Equal(price5, s.Text(ResultScene.Path(Item, "content/btn_buy_5/Text_Price")));
        Assert.Equal(price10, s.Text(ResultScene.Path(Item, "content/btn_buy_10/Text_Price")));
        Assert.Equal("0", s.Text(ResultScene.Path(Item, "content/Gold/Text_Gold")));
    }

    /// <summary>
    /// A balance equal to the price is enough (1500 for ten slots leaves 0), while one short is
    /// refused (999 against 1000). With 600 gold, five undos at 500 leave 100, but ten at 700 are
    /// out of reach.
    /// </summary>
    [Theory]
    // enough gold: the stock becomes the bundle and the price is spent
    [InlineData(itemType.undo, 600, "btn_buy_5", 5, 100)]
    [InlineData(itemType.slot, 1500, "btn_buy_10", 10, 0)]
    // short of gold: nothing changes and the screen stays (the shop would open)
    [InlineData(itemType.undo, 600, "btn_buy_10", 0, 600)]
    [InlineData(itemType.slot, 999, "btn_buy_5", 0, 999)]
    public void Buying_takes_the_gold_when_there_is_enough_and_refuses_otherwise(itemType type, int gold, string button, int stockAfter, int goldAfter)
    {
        using var s = ResultScene.Start();
        var refreshes = Open(s, type, gold);
        s.Tap(ResultScene.Path(Item, "content/" + button));
        s.Settle();

        bool bought = stockAfter > 0;
        Assert.Equal(stockAfter, Prefs.GetInt(StockKey(type), 0));
        Assert.Equal(goldAfter, s.Data.GetGold());
        Assert.Equal(gold - goldAfter, Stored.GoldSum.Get());
        // A purchase closes the screen and a refusal keeps it open. The counter's text below is
        // checked in both cases, even when the screen is gone.
        Assert.Equal(!bought, s.Shown(ResultScene.Path(Item)));
        Assert.Equal(goldAfter.ToString(), s.Text(ResultScene.Path(Item, "content/Gold/Text_Gold")));
        Assert.Single(refreshes); // the board refreshes its counters either way
    }

    [Fact]
    public void Buying_sets_the_stock_to_the_bundle_and_leaves_the_other_item_alone()
    {
        using var s = ResultScene.Start();
        Open(s, itemType.slot, 5000);
        Stored.UndoBought.Set(3);
        Stored.SlotBought.Set(2); // left over from elsewhere: the bundle replaces it
        s.Tap(ResultScene.Path(Item, "content/btn_buy_5"));
        s.Settle();
        // The bundle replaces the stock: 5, not 2 + 5 = 7. The price of 1000 leaves 4000 of the
        // 5000 gold.
        Assert.Equal(5, Stored.SlotBought.Get());
        Assert.Equal(3, Stored.UndoBought.Get());
        Assert.Equal(4000, s.Data.GetGold());
        Assert.Equal("0,4000", Stored.GoldServer.Get());
    }
}
