/*
 * Plays the daily reward, the timed gold box and the shop from a running board, mostly by tapping
 * buttons by node path and reading back the texts, sprites and gold that result. Each test builds
 * its own board through Start before it reads the GameDataManager singleton, and disposes it at
 * the end. The gold test also relies on stepped frames moving the same clock that the cooldown is
 * counted on.
 */
using Vexlo.Engine.UI;

namespace Vexlo.Tests.puzzle;

public class BoardRewardTests
{
    const string Gold = "Canvas_Popup/" + PopupTimeGoldReward.NAME + "/content/";

    static Board Start()
    {
        var b = Board.Of(4, ["abab", "baba"], 2);
        b.Host.Step(5);
        return b;
    }

    /// <summary>
    /// Nothing is tapped here: starting the board must by itself bring the count to 1 and light all
    /// three dots.
    /// </summary>
    [Fact]
    public void A_first_start_reaches_day_1_of_the_track_and_the_board_shows_its_dots()
    {
        using var b = Start();
        var h = b.Host;
        Assert.Equal(1, GameDataManager.Instance.DailyRewardCount);
        Assert.True(h.IsShown("Canvas_UI/NormalUi/btn_daily_reward/Redot"));
        Assert.True(h.IsShown("Canvas_UI/NormalUi/btn_reward/Redot"));
        Assert.True(h.IsShown("Canvas_UI/NormalUi/btn_shop/Redot"));
    }

    [Fact]
    public void The_gold_box_pays_once_per_cooldown_and_counts_down_to_claim_again()
    {
        using var b = Start();
        var h = b.Host;
        var data = GameDataManager.Instance;
        long before = data.GetGold();
        Assert.True(h.Tap("Canvas_UI/NormalUi/btn_reward"));
        h.StepSeconds(0.5f);
        Assert.Equal(LocalizationManager.LocalizingText("Text_35"), h.TextOf(Gold + "btn_ok/Text"));
        Assert.True(h.IsShown(Gold + "RewardBox"));

        Assert.True(h.Tap(Gold + "btn_ok"));
        Assert.Equal(before + 15, data.GetGold());
        Assert.Equal("19 : 59", h.TextOf(Gold + "TimeBox/Text_Time/Text"));
        Assert.Equal(LocalizationManager.LocalizingText("Text_25"), h.TextOf(Gold + "btn_ok/Text"));
        var shown = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            h.StepSeconds(1);
            shown.Add(h.TextOf(Gold + "TimeBox/Text_Time/Text"));
        }
        Assert.Equal(["19 : 58", "19 : 57", "19 : 56"], shown);
        h.StepSeconds(0.5f);
        Assert.False(h.IsShown("Canvas_UI/NormalUi/btn_reward/Redot"));

        // the same button now only closes
        Assert.True(h.Tap(Gold + "btn_ok"));
        h.StepSeconds(0.5f);
        Assert.False(h.IsShown("Canvas_Popup/" + PopupTimeGoldReward.NAME));
        Assert.Equal(before + 15, data.GetGold());

        Assert.True(h.Tap("Canvas_UI/NormalUi/btn_reward"));
        // About 4 s have been stepped since the claim, and 19:48 more leaves roughly 8 s of the 20
        // minutes, so the twelve steps below run past zero.
        h.Clock!.Advance(TimeSpan.FromMinutes(20) - TimeSpan.FromSeconds(12));
        shown.Clear();
        for (int i = 0; i < 12; i++)
        {
            h.StepSeconds(1);
            shown.Add(h.IsShown(Gold + "TimeBox") ? h.TextOf(Gold + "TimeBox/Text_Time/Text") : h.TextOf(Gold + "btn_ok/Text"));
        }
        // one step per second down to "00 : 00", then the box can be opened
        var counts = shown.TakeWhile(t => t.Contains(':')).Select(t => int.Parse(t.Split(" : ")[1])).ToList();
        // Only the seconds part was parsed, which is enough below one minute. The range leaves
        // room for small timing differences; 8 readings, for example, must be exactly 7 down to 0,
        // none skipped or repeated.
        Assert.InRange(counts.Count, 5, 9);
        Assert.Equal(Enumerable.Range(0, counts.Count).Reverse(), counts);
        Assert.All(shown.Skip(counts.Count), t => Assert.Equal(LocalizationManager.LocalizingText("Text_35"), t));
        Assert.True(h.Tap(Gold + "btn_ok"));
        Assert.Equal(before + 30, data.GetGold());
    }

    [Fact]
    public void Wearing_a_costume_in_the_shop_changes_the_board_at_once()
    {
        using var b = Start();
        var h = b.Host;
        var data = GameDataManager.Instance;
        data.SetCostumeBuy(2, 6);
        data.SetCostumeBuy(3, 3);
        Assert.True(h.Tap("Canvas_UI/NormalUi/btn_shop"));
        h.StepSeconds(0.5f);
        var shop = h.Node("Canvas_Popup/" + PopupShop.NAME).GetComponent<PopupShop>()!;
        Assert.Equal(ShopPage.stopper, shop.mPage);
        // The shop opens on the stopper page and both pages used here share the same slot paths,
        // so the page must be switched before a slot is tapped.
        shop.OnClick_Page("cylinder");
        Assert.True(h.Tap("Canvas_Popup/Popup_Shop/content/Sheet/Costume/Scroll/Grid/Slot_6"));
        // The slot number is the costume number bought above, but sprite names differ by kind:
        // cylinder 6 shows cylinder_7_4, while background 3 shows bg_3.
        Assert.Equal("cylinder_7_4", b.Tube(0).mCylinderImage!.Sprite!.Name);
        shop.OnClick_Page("background");
        h.Step(2);
        Assert.True(h.Tap("Canvas_Popup/Popup_Shop/content/Sheet/Costume/Scroll/Grid/Slot_3"));
        Assert.Equal(3, data.GetApplyCostume(3));
        Assert.Equal("bg_3", b.Gm.Ui.Background!.Sprite!.Name);
    }
}
