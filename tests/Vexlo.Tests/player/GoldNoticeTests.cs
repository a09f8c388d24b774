/*
 * Opens the gold dialogs on a ResultScene and reads their texts and pictures as shown. The two
 * notices are opened with an amount and closed by their button, while the counter is checked
 * inside the item screen, where it shows paid and free gold as one sum.
 */
namespace Vexlo.Tests;

/// <summary>The two gold notices and the gold counter.</summary>
public class GoldNoticeTests
{
    [Fact]
    public void The_reward_notice_puts_the_amount_into_its_text_and_closes_on_its_button()
    {
        using var s = ResultScene.Start();
        s.Manager.Popup_GoldReward(2500);
        s.Settle();
        const string popup = PopupReward.NAME;
        Assert.Equal(string.Format(ResultScene.En("Text_32"), 2500), s.Text(ResultScene.Path(popup, "content/Text_Mes")));
        s.Tap(ResultScene.Path(popup, "content/btn_ok"));
        s.Settle();
        Assert.False(s.Shown(ResultScene.Path(popup)));
    }

    [Fact]
    public void The_gold_reward_shows_the_given_amount_in_a_box_that_opens()
    {
        using var s = ResultScene.Start();
        const string popup = PopupGoldReward.NAME;
        s.Manager.Popup_GoldReward("50");
        var box = s.Host.Node(ResultScene.Path(popup, "content/Box")).GetComponent<Vexlo.Engine.UI.Image>()!;
        // One step brings the box up while it is still closed. The longer wait of 1.2 seconds
        // below covers its opening, so the two checks must stay in this order.
        s.Host.Step();
        Assert.Equal(s.Host.Game.Resources.Load<Vexlo.Engine.Sprite>(ResultArt.GiftClosed), box.Sprite);
        s.Settle(1.2f);
        Assert.Equal(s.Host.Game.Resources.Load<Vexlo.Engine.Sprite>(ResultArt.GiftOpen), box.Sprite);
        Assert.Equal("50", s.Text(ResultScene.Path(popup, "content/Reward/Text_Gold/Text")));
        s.Tap(ResultScene.Path(popup, "content/btn_ok"));
        s.Settle();
        Assert.False(s.Shown(ResultScene.Path(popup)));
    }

    [Fact]
    public void The_gold_counter_shows_the_balance_when_shown_and_when_asked()
    {
        using var s = ResultScene.Start();
        // The Gold helper sets free gold alone, so these 20 paid stay in both sums: 20 + 1000 =
        // 1020 and later 20 + 12345 = 12365.
        Stored.GoldPaid.Set(20);
        s.Gold(1000);
        s.Manager.Popup_ItemBuy(itemType.undo, null);
        s.Settle();
        var path = ResultScene.Path(PopupItemBuy.NAME, "content/Gold");
        Assert.Equal("1020", s.Text(path + "/Text_Gold"));
        s.Gold(12345);
        // No step follows, so isGold has to update the text within the call.
        s.Host.Node(path).GetComponent<GoldBox>()!.isGold();
        Assert.Equal("12365", s.Text(path + "/Text_Gold"));
    }
}
