/*
 * Plays through the shop popup inside a started result scene, then checks both what is on screen
 * and what the stored data holds. Open prepares the data, shows one page and returns the scene
 * with the popup component; the test then taps nodes or calls the popup, settles the scene and
 * reads nodes back by path. The scene belongs to the test, which disposes it through using. The
 * last two tests reach the shop from other screens instead, and so start the scene themselves.
 */
using Vexlo.Engine.UI;

namespace Vexlo.Tests;

public class ShopTests
{
    const string Shop = PopupShop.NAME;
    static string Page(string child) => ResultScene.Path(Shop, "content/Sheet/" + child);

    /// <summary>
    /// The order matters: ownership is written first, the page is then built from it, and only
    /// after settling is the popup component looked up on its node.
    /// </summary>
    static (ResultScene s, PopupShop shop) Open(ShopPage page, Action? before = null)
    {
        var s = ResultScene.Start();
        // The countdown test steps the host by one second and expects the wait to drop by one, so
        // the clock has to move with game time.
        s.Host.Clock!.FollowGameTime = true;
        // Types 1, 2 and 3 go with the stopper, cylinder and background pages. Item 0 of each is
        // owned from the start, so a draw can only win items from 1 up.
        for (int t = 1; t <= 3; t++) s.Data.SetCostumeBuy(t, 0);
        // Runs before the page is shown, so the first build of the page already sees what it
        // changed.
        before?.Invoke();
        s.Manager.Popup_Shop_Page(null, page);
        s.Settle();
        return (s, s.Host.Node(ResultScene.Path(Shop)).GetComponent<PopupShop>()!);
    }

    static string SlotSprite(ResultScene s, int n) => s.Host.Node(Page($"Costume/Scroll/Grid/Slot_{n}")).GetComponent<Image>()!.Sprite!.Name;

    /// <summary>
    /// Marks items 0 to count - 1. Item 0 is already owned after Open, so Own(s, 2, 5) leaves five
    /// owned items, not six.
    /// </summary>
    static void Own(ResultScene s, int type, int count)
    {
        for (int n = 0; n < count; n++) s.Data.SetCostumeBuy(type, n);
    }

    [Theory]
    [InlineData(ShopPage.stopper, 20)]
    [InlineData(ShopPage.cylinder, 20)]
    [InlineData(ShopPage.background, 16)]
    public void A_new_player_sees_item_0_worn_and_every_other_item_locked(ShopPage page, int items)
    {
        var (s, _) = Open(page);
        using var _s = s;
        Assert.EndsWith("slot_applied", SlotSprite(s, 0));
        for (int n = 1; n < items; n++) Assert.EndsWith("slot_locked", SlotSprite(s, n));
        // The loop above looks only at the expected slots; this count also fails when a page shows
        // a slot too many, such as a seventeenth background.
        Assert.Equal(items, s.Host.Node(Page("Costume/Scroll/Grid")).Children.Count(c => c.ActiveSelf));
        Assert.Equal(ResultScene.En("Text_155"), s.Text(Page("Costume/Bottom/btn_buy/Text")));
        Assert.True(s.Shown(ResultScene.Path(Shop, $"content/Tabs/tab_{page}/Redot")));
    }

    /// <summary>The draw takes no gold at any tier, and the page says so rather than showing the tier's price.</summary>
    [Theory]
    [InlineData(5, "800")]
    [InlineData(6, "2500")]
    [InlineData(10, "2500")]
    [InlineData(11, "4000")]
    public void The_draw_costs_nothing_whatever_the_tier(int owned, string tier)
    {
        var (s, shop) = Open(ShopPage.cylinder);
        using var _s = s;
        // The rows sit on the tier edges: 5 owned gives 800, 6 and 10 both give 2500, and 11 gives
        // 4000. Item 0 counts towards these numbers.
        Own(s, 2, owned);
        // Ownership changed after the page was built, so it is opened again to work out the tier
        // from the new count.
        s.Manager.Popup_Shop_Page(null, ShopPage.cylinder);
        s.Settle();
        // The tier price is still computed, at index 1 for costume type 2, although the label
        // reads FREE.
        Assert.Equal(tier, shop.mComstumeBuyGold[1]);
        Assert.Equal("FREE", s.Text(Page("Costume/Bottom/Price/Text_Price")));
        long gold = s.Data.GetGold();
        s.Tap(Page("Costume/Bottom/btn_buy"));
        s.Settle();
        Assert.Equal(gold, s.Data.GetGold());
    }

    [Fact]
    public void A_draw_wins_one_missing_item_and_the_next_waits_three_minutes()
    {
        var (s, shop) = Open(ShopPage.stopper);
        using var _s = s;
        s.Tap(Page("Costume/Bottom/btn_buy"));
        s.Settle();
        Assert.True(s.Shown(ResultScene.Path(PopCostumeBuyResult.NAME)));
        int won = shop.mBuyCostumeNum;
        // Item 0 is owned before the draw, which leaves 1 to 19 as the possible wins.
        Assert.InRange(won, 1, 19);
        Assert.True(s.Data.GetCostumeBuyCheck(1, won));
        Assert.Single(Enumerable.Range(1, 19), n => s.Data.GetCostumeBuyCheck(1, n));
        // The stored list must equal the text built from current ownership, which shows that the
        // draw was saved and not just kept in memory.
        Assert.Equal(GameServerManager.CostumeText(), Stored.CostumeList.Get());
        Assert.Contains($"key_costumeBuy_1_{won}@True", GameServerManager.CostumeText());
        // Settling lets game time pass, so the three-minute wait has already dropped to 2:59 here.
        Assert.Equal("Free draw in 2:59", s.Text(Page("Costume/Bottom/btn_buy/Text")));
        Assert.False(s.Shown(ResultScene.Path(Shop, "content/Tabs/tab_stopper/Redot")));

        // during the wait a second press does nothing
        shop.OnClick_CostumeBuy();
        Assert.Single(Enumerable.Range(1, 19), n => s.Data.GetCostumeBuyCheck(1, n));
        s.Host.StepSeconds(1);
        Assert.Equal("Free draw in 2:58", s.Text(Page("Costume/Bottom/btn_buy/Text")));
    }

    [Fact]
    public void Drawing_item_7_scrolls_the_grid_two_rows_and_opens_its_slot()
    {
        var (s, shop) = Open(ShopPage.stopper, () =>
        {
            // Leaves 7 as the only missing item, which makes the random draw certain. The
            // singleton is used because the scene variable is not assigned until Open returns.
            for (int n = 0; n < 20; n++)
                if (n != 7) GameDataManager.Instance.SetCostumeBuy(1, n);
        });
        using var _s = s;
        shop.OnClick_CostumeBuy();
        s.Settle();
        Assert.Equal(7, shop.mBuyCostumeNum);
        s.Tap(ResultScene.Path(PopCostumeBuyResult.NAME, "content/btn_ok"));
        s.Settle(0.2f);
        Assert.Equal(2 * shop.mCostumeHeight, shop.mScroll!.Offset, 0.01f);
        // With a row height of zero, the offset check above would pass without any scrolling.
        Assert.True(shop.mCostumeHeight > 200);
        s.Settle(0.3f);
        Assert.True(s.Shown(Page("Costume/Scroll/Grid/Slot_7/Effect")));
        // every item is owned now: no draw, no dot, and a draw from the empty list starts no wait
        Assert.False(s.Shown(Page("Costume/Bottom/btn_buy")));
        Assert.True(s.Shown(Page("Costume/Bottom/Text_Complete")));
        // Puts the last draw far in the past so the wait is over. The missing stopper dot then
        // comes from owning everything, and the cylinder dot shows that a draw is available.
        Stored.TimeCostumeDate.Set(GameDataManager.DEFAULT_STAMP);
        shop.CostumeBuyCheck();
        shop.CostumeCoolTimeText();
        Assert.False(s.Shown(ResultScene.Path(Shop, "content/Tabs/tab_stopper/Redot")));
        Assert.True(s.Shown(ResultScene.Path(Shop, "content/Tabs/tab_cylinder/Redot")));
        shop.OnClick_CostumeBuy();
        Assert.True(s.Data.CoolTimeCheck(CoolTimeType.costumeGacha));
    }

    [Fact]
    public void Wearing_an_owned_item_moves_the_worn_background_to_it()
    {
        var (s, _) = Open(ShopPage.background, () => GameDataManager.Instance.SetCostumeBuy(3, 4));
        using var _s = s;
        Assert.EndsWith("slot_owned", SlotSprite(s, 4));
        Assert.True(s.Shown(Page("Costume/Scroll/Grid/Slot_4/Text_possession")));
        s.Tap(Page("Costume/Scroll/Grid/Slot_4"));
        s.Settle();
        Assert.Equal(4, s.Data.GetApplyCostume(3));
        Assert.EndsWith("slot_applied", SlotSprite(s, 4));
        // One background is worn at a time, so item 0 falls back to owned when item 4 is put on.
        Assert.EndsWith("slot_owned", SlotSprite(s, 0));
        Assert.False(s.Shown(Page("Costume/Scroll/Grid/Slot_4/Text_possession")));
    }

    [Fact]
    public void The_track_page_collects_every_reached_day_at_once()
    {
        // A count of 3 means days 0, 1 and 2 are reached; Day_3 is the first one still disabled.
        var (s, _) = Open(ShopPage.gold, () => Stored.DailyRewardCount.Set(3));
        using var _s = s;
        Assert.True(s.Shown(Page("DailyReward/btn_collect")));
        Assert.True(s.Shown(ResultScene.Path(Shop, "content/Tabs/tab_gold/Redot")));
        Assert.False(s.Shown(Page("DailyReward/Day_2/disable")));
        Assert.True(s.Shown(Page("DailyReward/Day_3/disable")));
        Assert.Equal("2500", s.Text(Page("DailyReward/Day_6/Text_gold/Text")));
        s.Tap(Page("DailyReward/btn_collect"));
        s.Settle();
        Assert.Equal(1500, s.Data.GetGold());
        Assert.True(s.Shown(ResultScene.Path(PopupReward.NAME)));
        // the page behind the reward is brought up to date while the reward hides it
        Assert.False(s.Active(Page("DailyReward/btn_collect")));
        Assert.True(s.Active(Page("DailyReward/Day_0/icon_received")));
        Assert.False(s.Active(Page("DailyReward/Day_3/icon_received")));
        Assert.False(s.Active(ResultScene.Path(Shop, "content/Tabs/tab_gold/Redot")));
        Assert.Equal("1500", s.Text(ResultScene.Path(Shop, "content/Gold/Text_Gold")));
    }

    [Fact]
    public void The_probability_button_shows_on_costume_pages_and_opens_the_notice_page()
    {
        var (s, _) = Open(ShopPage.gold);
        using var _s = s;
        Assert.False(s.Shown(Page("Costume/Bottom/btn_probability")));
        s.Tap(ResultScene.Path(Shop, "content/Tabs/tab_cylinder"));
        s.Settle();
        s.Tap(Page("Costume/Bottom/btn_probability"));
        Assert.Equal([Strings.PROBABILITY_URL], s.Host.Device!.OpenedUrls);
    }

    [Fact]
    public void The_item_screen_short_of_gold_opens_the_shop_on_its_gold_page()
    {
        using var s = ResultScene.Start();
        s.Gold(600);
        s.Manager.Popup_ItemBuy(itemType.undo, null);
        s.Settle();
        s.Tap(ResultScene.Path(PopupItemBuy.NAME, "content/btn_buy_10"));
        s.Settle();
        Assert.True(s.Shown(ResultScene.Path(Shop)));
        Assert.Equal(ShopPage.gold, s.Host.Node(ResultScene.Path(Shop)).GetComponent<PopupShop>()!.mPage);
        Assert.Equal(600, s.Data.GetGold());
    }

    [Fact]
    public void The_stage_clear_shop_button_opens_the_shop_on_its_stopper_page_and_back_shows_the_gold_again()
    {
        using var s = ResultScene.Start();
        s.Gold(250);
        s.Data.mOpenStageCount = 8;
        s.Manager.Popup_StageClear(new GamePlayManager.ClearResultData(false, 3, 0, 0, true, 0));
        s.Settle(1.5f);
        s.Tap(ResultScene.Path(PopupStageClear.NAME_NOMAL, "btn_Shop"));
        s.Settle();
        Assert.True(s.Shown(ResultScene.Path(Shop)));
        Assert.Equal(ShopPage.stopper, s.Host.Node(ResultScene.Path(Shop)).GetComponent<PopupShop>()!.mPage);
        // Changes the gold while the shop is open, so the label can only read 400 if the screen
        // below refreshes on return.
        Stored.GoldFree.Set(400);
        s.Tap(ResultScene.Path(Shop, "content/btn_back"));
        s.Settle();
        Assert.False(s.Shown(ResultScene.Path(Shop)));
        Assert.Equal("400", s.Text(ResultScene.Path(PopupStageClear.NAME_NOMAL, "Gold/Text_Gold")));
    }
}
