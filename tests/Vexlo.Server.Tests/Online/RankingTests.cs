/*
 * Plays whole games against a real server to check the weekly ranking list, the gold paid when a
 * round ends, and gifts. Each test starts its own server with the Checked settings and boots
 * devices against it, while scores are posted straight to the boards by Seed and PostFor. A week
 * passes by advancing the server's clock, and a device learns of it only by asking again or
 * logging in again. The claiming tests therefore keep one order: post, advance, fetch, wait for
 * the reward mark, open the popup, tap its button.
 */
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Online.OnlineFixture;
using static Vexlo.Server.Tests.Online.RankingFixture;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests.Online;

/// <summary>Whole games against the real server: the ranking popup, round ends and their rewards, gifts.</summary>
public class RankingTests
{
    const string Popup = "Canvas_Popup/" + PopupRanking.NAME;

    /// <summary>
    /// Works only once the popup is in the scene; before that the null-forgiven lookups throw. Call
    /// it inside device.Run or Until, so that the current game is the device's own.
    /// </summary>
    static PopupRanking Ranking() => Engine.Game.Current.FindPath(Popup)!.GetComponent<PopupRanking>()!;

    /// <summary>
    /// Inactive rows are left out, so the count is the number of places shown and not of row
    /// objects.
    /// </summary>
    static List<string> ShownNames() =>
        Ranking().mContent.Where(r => r.Node.ActiveSelf).Select(r => r.mName!.Text).ToList();

    static void ScrollToEnd(GameDevice device) =>
        device.Host.Scroll(Ranking().mScrllView!.Node.WorldBounds.Center, -200);

    public static TheoryData<string> Deployments => StoreKinds.DeploymentData();

    /// <summary>
    /// With the device's own player, 2 others make 3 places, less than one page, and 120 make 121,
    /// more than the list will show.
    /// </summary>
    public static IEnumerable<object[]> Others() => StoreKinds.CrossDeployments([[2], [120]]);

    [Theory, MemberData(nameof(Others))]
    public async Task The_list_shows_fifty_places_and_loads_up_to_a_hundred_once_on_scrolling(string deployment, int others)
    {
        await using var server = await StartAsync(deployment, Checked);
        // ties keep the order they were reached in: Player2 and Player3 have the same score
        await Seed(server, LbWeek, Enumerable.Range(1, others).Select(i => ("Player" + i, i is 2 or 3 ? 9998 : 10_000 - i)));
        var (folder, playerId) = Profile();
        using var device = GameDevice.For(server, folder);
        await BootToBoard(device);
        // Posted after the boot, because PostFor needs the account that the login creates. A score
        // of 1 is below every seeded one (the lowest is 9,880), so the device's place is others +
        // 1.
        await PostFor(server, playerId, LbWeek, 1, "KR_Me");

        await device.Run(() => PopupManager.Instance.Popup_Rangking());
        await device.Until(() => Ranking().isInit && Ranking().mRankList.ContainsKey(RankType.week), "the first page of the weekly board");
        var first = await device.Run(ShownNames);
        Assert.Equal(Math.Min(others + 1, 50), first.Count);
        Assert.Equal(new[] { "Player1", "Player2", "Player3" }.Take(Math.Min(3, others)), first.Take(Math.Min(3, others)));
        // The player's own row gives the true place even outside the list: 121 with 120 others.
        Assert.Equal((others + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), await device.Run(() => Ranking().mMyRanking!.mRank!.Text));
        Assert.Equal("Me", await device.Run(() => Ranking().mMyRanking!.mName!.Text));

        // One scroll is enough to load the second page; the other two would expose a repeated
        // request or a third page.
        for (int i = 0; i < 3; i++)
        {
            await device.Run(() => ScrollToEnd(device));
            await device.Until(() => Ranking().isInit && Ranking().mScrollAdd, "the list after the scroll");
        }
        // Expected for the short list too: 3 places still lead to one request for the second page,
        // and to no more.
        Assert.Equal(["week:0", "week:1"], await device.Run(() => Ranking().mRequested.ToList()));
        var all = await device.Run(ShownNames);
        // 121 places are cut to 100, so the last row is Player100 and the player's own place stays
        // out of the list.
        Assert.Equal(Math.Min(others + 1, 100), all.Count);
        if (others == 120) Assert.Equal("Player100", all[^1]);
    }

    /// <summary>Places of the round that ended and the gold the round-end popup pays for them.</summary>
    public static TheoryData<int, int> Payouts => new() { { 1, 1000 }, { 4, 300 }, { 10, 300 }, { 11, 200 }, { 100, 100 }, { 101, 0 } };

    /// <summary>
    /// Six devices take the places in Payouts, which lie on both sides of the band edges 10/11 and
    /// 100/101, and each claims its own reward.
    /// </summary>
    [Theory, MemberData(nameof(Deployments))]
    public async Task The_round_end_popup_pays_the_gold_of_the_rank_band_once(string deployment)
    {
        await using var server = await StartAsync(deployment, Checked);
        var ranks = Payouts.Select(row => (int)row[0]).ToArray();
        var gold = Payouts.Select(row => (int)row[1]).ToArray();
        // Declared outside the try, so the finally block disposes the devices already made if a
        // later step throws.
        var devices = new List<(GameDevice Device, string Player)>();
        try
        {
            foreach (var _ in ranks)
            {
                var (folder, playerId) = Profile();
                devices.Add((GameDevice.For(server, folder), playerId));
            }
            // All devices must have signed in before the scores are posted, since PostFor looks up
            // their accounts.
            await Task.WhenAll(devices.Select(d => BootToBoard(d.Device)));
            // the devices hold the given ranks; seeded players fill every other place up to 110
            var placed = ranks.Select((rank, i) => (rank, i)).ToDictionary(p => p.rank, p => p.i);
            for (int rank = 1; rank <= 110; rank++)
            {
                // Each place gets its own score, from 99,990 at rank 1 down to 98,900 at rank 110,
                // so no tie can shift a rank.
                int score = 100_000 - rank * 10;
                if (placed.TryGetValue(rank, out int i)) await PostFor(server, devices[i].Player, LbWeek, score, "KR_Dev" + rank);
                else await Seed(server, LbWeek, [("Filler" + rank, score)]);
            }
            server.Advance(TimeSpan.FromDays(7));

            // Read before any claim, so that the difference later is the payout alone.
            var before = await Task.WhenAll(devices.Select(d => d.Device.Run(() => (int)GameDataManager.Instance.GetGold())));
            for (int i = 0; i < devices.Count; i++)
            {
                var device = devices[i].Device;
                await device.Run(() => GameServerManager.Instance.WeekLeaderBoardInfo(0, null));
                // The mark must be both set and confirmed before the ranking popup is opened, as
                // that is what brings up the round-end popup.
                await device.Until(() => Stored.WeekRankReward.Get() && !GameServerManager.Instance.RewardUnconfirmed(RankType.week), "the new round's reward mark");
                await device.Run(() => PopupManager.Instance.Popup_Rangking());
                await device.Until(() => device.Shown(PopupWeekRankingIden.NAME), $"the round-end popup at rank {ranks[i]}");
                await device.Run(() => device.Host.Tap("Canvas_Popup/Popup_WeekRankingIden/content/btn_ok"));
                // The cleared mark signals the end of the claim. Gold could not, because rank 101
                // is paid 0.
                await device.Until(() => !Stored.WeekRankReward.Get(), "the claimed reward");
                Assert.Equal(gold[i], await device.Run(() => (int)GameDataManager.Instance.GetGold()) - before[i]);
                Assert.Equal(gold[i] > 0, await device.Run(() => device.Shown(PopWeekRankingReward.NAME)));
                // the popup does not come back for a claimed round
                await device.Run(() => Ranking().OnClickTap("btn_WeeklyRanking"));
                // A second of game time gives a repeated popup the chance to appear before its
                // absence is checked.
                await device.Run(() => device.Host.StepSeconds(1));
                Assert.False(await device.Run(() => device.Shown(PopupWeekRankingIden.NAME)));
            }
        }
        finally
        {
            foreach (var (device, _) in devices) device.Dispose();
        }
    }

    [Theory, MemberData(nameof(Deployments))]
    public async Task Two_machines_of_one_account_claiming_the_same_round_are_paid_once(string deployment)
    {
        await using var server = await StartAsync(deployment, Checked);
        var (folder, playerId) = Profile();
        using var first = GameDevice.For(server, folder);
        await BootToBoard(first);
        // SameAccount copies only the profile file, so the second machine shares the player id but
        // none of the first one's local data.
        using var second = GameDevice.For(server, SameAccount(folder));
        await BootToBoard(second);
        // The only score on the board, hence rank 1 and a payout of 1000.
        await PostFor(server, playerId, LbWeek, 30, "KR_Twin");
        server.Advance(TimeSpan.FromDays(7));

        var golds = new List<int>();
        // Both devices get their mark before either claims. In a single loop the second would ask
        // only after the first had claimed, and two open claims would never meet.
        foreach (var device in new[] { first, second })
        {
            await device.Run(() => GameServerManager.Instance.WeekLeaderBoardInfo(0, null));
            await device.Until(() => Stored.WeekRankReward.Get() && !GameServerManager.Instance.RewardUnconfirmed(RankType.week), "the new round's reward mark");
        }
        foreach (var device in new[] { first, second })
        {
            int before = await device.Run(() => (int)GameDataManager.Instance.GetGold());
            await device.Run(() => PopupManager.Instance.Popup_Rangking());
            await device.Until(() => device.Shown(PopupWeekRankingIden.NAME), "the round-end popup");
            await device.Run(() => device.Host.Tap("Canvas_Popup/Popup_WeekRankingIden/content/btn_ok"));
            // The mark clears on the second device as well, although it is paid nothing.
            await device.Until(() => !Stored.WeekRankReward.Get(), "the claim's end");
            golds.Add(await device.Run(() => (int)GameDataManager.Instance.GetGold()) - before);
        }
        Assert.Equal([1000, 0], golds);
    }

    [Theory, MemberData(nameof(Deployments))]
    public async Task A_new_weekly_round_seen_at_login_resets_the_weekly_stars_and_marks_the_reward(string deployment)
    {
        await using var server = await StartAsync(deployment, Checked);
        var (folder, _) = Profile();
        using (var device = GameDevice.For(server, folder))
        {
            await BootToBoard(device);
            await device.Run(() =>
            {
                var data = GameDataManager.Instance;
                // Four stages with 3 and 2 stars give 4 x 2 = 8 for the week and 4 x 3 = 12
                // overall. The different numbers let the checks tell the two totals apart.
                for (int stage = 1; stage <= 4; stage++) data.SetStarScore(stage, true, 3, 2);
                GameServerManager.Instance.StageAllDataSave();
                Stored.StageNumber.Set(5);
            });
            Assert.Equal(8, await device.Run(() => GameServerManager.RankScore(RankType.week)));
            Assert.Equal(1, await device.Run(() => Stored.WeekRankRound.Get()));
        }
        // The clock moves while no device is open, so the new round can be noticed only by the
        // next login.
        server.Advance(TimeSpan.FromDays(7));

        using var again = GameDevice.For(server, folder);
        await BootToBoard(again);
        // The stored round is waited for first; the checks after it read the state once and do not
        // poll.
        await again.Until(() => Stored.WeekRankRound.Get() == 2, "the new round stored");
        Assert.True(await again.Run(() => Stored.WeekRankReward.Get()));
        Assert.Equal(0, await again.Run(() => GameServerManager.RankScore(RankType.week)));
        Assert.Equal(12, await again.Run(() => GameServerManager.RankScore(RankType.all)));
        Assert.True(await again.Run(() => again.Host.IsShown("Canvas_UI/NormalUi/btn_ranking/Redot")));
        // Held strips the "#", leaving the plain text "true". The upload may end after the boot,
        // hence the polling.
        await Helpers.Eventually(async () => (await Held(server, await again.Run(() => Stored.UserId.Get()), "key_week_rank_reward")).Keys.GetValueOrDefault("key_week_rank_reward") == "true",
            "the reward mark on the server");
    }

    [Theory, MemberData(nameof(Deployments))]
    public async Task Two_gifts_are_claimed_in_order_and_a_failed_request_says_so_with_its_code(string deployment)
    {
        await using var server = await StartAsync(deployment, Checked);
        var (folder, playerId) = Profile();
        using var device = GameDevice.For(server, folder);
        await BootToBoard(device);
        // Two separate gifts of 100 must come back as two callbacks of 100, not as one of 200.
        Assert.Equal(0, (await server.OperatorAsync("gift", "--gold", "100", "--user", playerId)).Code);
        Assert.Equal(0, (await server.OperatorAsync("gift", "--gold", "100", "--user", playerId)).Code);

        var received = new List<int>();
        await device.Run(() => GameServerManager.Instance.GameReward(received.Add));
        // Also waits for rewardDelay to clear, so that the next request does not overlap this one.
        await device.Until(() => received.Count == 2 && !GameServerManager.Instance.rewardDelay, "both gifts");
        Assert.Equal([100, 100], await device.Run(() => received.ToList()));
        await device.Run(() => GameServerManager.Instance.GameReward(received.Add));
        await device.Until(() => received.Count == 3, "the empty gift box");
        // An empty gift box still calls back, with 0, which makes the third entry.
        Assert.Equal(0, received[2]);

        // With the server stopped the claim cannot be answered, which leads to the failure
        // message.
        await server.StopAsync();
        await device.Run(() => GameServerManager.Instance.ClaimGifts());
        await device.Until(() => device.Shown(PopupBasic.NAME), "the gift failure");
        var text = await device.Run(() => device.Host.TextOf("Canvas_Popup/Popup_Basic/content/Text_Mes"));
        // The message must open with Text_911, end with the code and not contain Text_31. The
        // texts are looked up on the device, so the check holds in whichever language it runs.
        Assert.StartsWith(await device.Run(() => LocalizationManager.LocalizingText("Text_911")), text);
        Assert.EndsWith("ErrorCode : -9999", text);
        Assert.DoesNotContain(await device.Run(() => LocalizationManager.LocalizingText("Text_31")), text);
    }
}
