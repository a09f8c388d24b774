/*
 * Builds the gold box, shop and daily reward buttons and opens their popups. Clicks go to the
 * controller by node name, and one SceneButton handler turns the name back into a popup. The gold
 * box and shop dots are run by PreRedot components, while the daily dot is refreshed through a
 * callback given to the shop popup.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The board's reward buttons: the timed gold box (lower left), the shop (lower right) and the daily
/// reward track (under the retry button), each with its red dot.</summary>
public static partial class GameScene
{
    static void RewardButtons(GameSceneRefs refs, GamePlayManager gm)
    {
        var res = Game.Current.Resources;
        var ui = refs.NormalUi!;

        var reward = RoundButton(ui, "btn_reward", new Vector2(0, 0), new Vector2(115, 175), 150, res.Load<Sprite>("Image/UI/gift_closed"));
        reward.AddComponent<Breathe>().Amount = 0.035f;
        var rewardRedot = ShopArt.Redot(reward, new Vector2(1, 1), new Vector2(-22, -22), 48);
        reward.SetActive(false);
        var rewardDot = reward.AddComponent<PreRedot>();
        rewardDot.mType = CoolTimeType.goldReward;
        rewardDot.mRedot = rewardRedot;
        reward.SetActive(true);
        refs.RewardButton = reward;

        var shop = RoundButton(ui, "btn_shop", new Vector2(1, 0), new Vector2(-115, 175), 130, res.Load<Sprite>("Image/UI/icon_shop"));
        var shopRedot = ShopArt.Redot(shop, new Vector2(1, 1), new Vector2(-16, -16), 48);
        // the dot's checks start when the widget wakes, so it takes its dot and type first
        shop.SetActive(false);
        var shopDot = shop.AddComponent<PreRedot>();
        shopDot.mType = CoolTimeType.costumeGacha;
        shopDot.mRedot = shopRedot;
        shop.SetActive(true);
        refs.ShopButton = shop;

        var daily = RoundButton(ui, "btn_daily_reward", new Vector2(0, 1), new Vector2(100, -290), 120, res.Load<Sprite>("Image/UI/icon_calendar"));
        refs.DailyRewardRedot = ShopArt.Redot(daily, new Vector2(1, 1), new Vector2(-14, -14), 44);
        // Starts hidden; the node is kept in refs so that it can be shown later.
        daily.SetActive(false);
        refs.DailyRewardButton = daily;

        foreach (var b in new[] { reward, shop, daily })
        {
            // The node's name doubles as the click's name, so it has to match a case in the switch
            // below.
            var name = b.Name;
            b.GetComponent<Button>()!.OnClick.AddListener(() => gm.OnClick(name));
        }
        // Reads the dot from refs at the time of the call and serves both ways into the shop
        // popup.
        void RefreshTrackDot() => GameDataManager.Instance.DailyRewardRedot(refs.DailyRewardRedot);
        gm.SceneButton += name =>
        {
            // Other handlers listen to the same event, so names not listed here are passed over.
            switch (name)
            {
                case "btn_reward":
                    PopupManager.Instance.Popup_TimeGoldReward();
                    break;
                case "btn_shop":
                    PopupManager.Instance.Popup_Shop_Page(RefreshTrackDot, ShopPage.stopper);
                    break;
                case "btn_daily_reward":
                    PopupManager.Instance.Popup_Shop_Page(RefreshTrackDot, ShopPage.gold);
                    break;
            }
        };
    }

    /// <summary>
    /// Makes a square picture button without a caption; the name given here becomes the node's
    /// name. A null sprite is accepted, as for the test button.
    /// </summary>
    static Node RoundButton(Node parent, string name, Vector2 anchor, Vector2 pos, float size, Sprite? sprite)
    {
        var b = Ui.Child(parent, name, anchor, pos, new Vector2(size, size));
        Ui.Button(b, sprite, Color.White, null, 0, null);
        b.GetComponent<Image>()!.PreserveAspect = true;
        // Clears a caption child if there is one, so a caller can add its own "Text" node.
        b.FindChild("Text")?.Destroy();
        b.AddComponent<ButtonSound>();
        return b;
    }
}
