/*
 * Starts one server and siblings beside it on the same store, then acts through one instance and
 * reads through another. Boards, bans, deletion requests and rate limits must agree without
 * waiting for a periodic sync. Clients of one player share a login by copying userToken from the
 * client that logged in. Time is moved through the first instance, and the siblings are expected
 * to follow it. Tests that need Redis take their stores from RedisStores and skip themselves when
 * it is not configured; the test of refused posts also runs on stores without Redis.
 */
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>Several instances on one store and one Redis: the rankings and the limits are the same on every one.</summary>
public class RedisScaleOutTests
{
    /// <summary>The stores with Redis beside them; empty (and the theories skipped) without VEXLO_TEST_REDIS.</summary>
    public static TheoryData<string> RedisStores()
    {
        var data = new TheoryData<string>();
        foreach (var kind in StoreKinds.WithRedis.Where(k => k.EndsWith(StoreKinds.RedisSuffix, StringComparison.Ordinal)))
            data.Add(kind);
        // A theory without any data row is reported as a failure, so one empty row stands in and
        // each test skips on it.
        if (data.Count == 0)
            data.Add("");
        return data;
    }

    /// <summary>
    /// The tests post many scores in a row; with the limit on, a -91 could come before the answer
    /// they look for.
    /// </summary>
    static readonly Dictionary<string, string?> NoLimits = new() { ["Vexlo:RateLimits:LeaderboardPerAccount"] = "0" };

    [SkippableTheory, MemberData(nameof(RedisStores))]
    public async Task A_score_posted_on_one_instance_is_at_its_place_on_the_others_at_once(string store)
    {
        Skip.If(store == "", "VEXLO_TEST_REDIS is not set: the Redis runs are skipped (source .ci/redis.sh to run them)");
        await using var a = await StartAsync(store, NoLimits);
        await using var b = await a.StartSiblingAsync();
        await using var c = await a.StartSiblingAsync();
        using var onA = await a.LoggedIn("gSpreadA0001", "Alpha");
        using var onB = await b.LoggedIn("gSpreadB0001", "Bravo");
        using var onC = await c.LoggedIn("gSpreadC0001", "Charlie");

        Assert.Equal(1, (await onA.LeaderboardSave(LbWeek, "Alpha", 500)).Code);
        Assert.Equal([(1, 500, "Alpha")], Helpers.Places(await onB.LeaderboardRange(LbWeek, 1, 10)));
        // The second between the posts decides the tie at 500: Alpha reached it first and must
        // stay ahead of Bravo.
        a.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(1, (await onB.LeaderboardSave(LbWeek, "Bravo", 500)).Code); // same score, reached later
        Assert.Equal(1, (await onC.LeaderboardSave(LbWeek, "Charlie", 800)).Code);
        var expected = new List<(int, int, string)> { (1, 800, "Charlie"), (2, 500, "Alpha"), (3, 500, "Bravo") };
        Assert.Equal(expected, Helpers.Places(await onA.LeaderboardRange(LbWeek, 1, 10)));
        // The caller's own place comes with the answer whatever range is asked: here rank 3 alone
        // is requested and Alpha still gets its rank 2.
        Assert.Equal((2, 500, "Alpha"), Helpers.Mine(await onA.LeaderboardRange(LbWeek, 3, 3)));
        Assert.Equal((3, 500, "Bravo"), Helpers.Mine(await onB.LeaderboardRange(LbWeek, 1, 1)));

        // A deletion request through one instance takes the player off every instance's board at once, a cancel
        // through another puts it back.
        Assert.Equal(1, (await onC.UserOut(7)).Code);
        // The players below close the gap, so Alpha and Bravo move up to 1 and 2.
        Assert.Equal([(1, 500, "Alpha"), (2, 500, "Bravo")], Helpers.Places(await onB.LeaderboardRange(LbWeek, 1, 10)));
        // The cancel goes out from a new client on B that the test has not logged in, while the
        // request to leave came through C.
        using var cOnB = b.Client("gSpreadC0001");
        Assert.Equal(1, (await cOnB.UserCancel()).Code);
        Assert.Equal(expected, Helpers.Places(await onA.LeaderboardRange(LbWeek, 1, 10)));

        // An operator's ban and unban reach every instance's board at once, not with the next sync.
        Assert.Equal(0, (await a.OperatorAsync("ban", "gSpreadA0001")).Code);
        Assert.Equal([(1, 800, "Charlie"), (2, 500, "Bravo")], Helpers.Places(await onB.LeaderboardRange(LbWeek, 1, 10)));
        Assert.Equal(0, (await a.OperatorAsync("unban", "gSpreadA0001")).Code);
        Assert.Equal(1, (await onA.UserLogin()).Code); // the ban logged it out
        Assert.Equal(expected, Helpers.Places(await onB.LeaderboardRange(LbWeek, 1, 10)));

        // The round moves on for all; the one before stays frozen as it was.
        a.Advance(TimeSpan.FromDays(7));
        // A score of 10 counts although Alpha had 500, because the new round starts with an empty
        // board.
        Assert.Equal(1, (await onA.LeaderboardSave(LbWeek, "Alpha", 10)).Code);
        Assert.Equal([(1, 10, "Alpha")], Helpers.Places(await onB.LeaderboardRange(LbWeek, 1, 10)));
        // The previous round is read through its own call and must still show the three places
        // from before the week passed.
        Assert.Equal(expected, Helpers.Places(await onA.LeaderboardPreRange(LbWeek, 1, 10)));
    }

    [SkippableTheory, MemberData(nameof(RedisStores))]
    public async Task A_board_lost_by_Redis_is_filled_again_from_the_store(string store)
    {
        Skip.If(store == "", "VEXLO_TEST_REDIS is not set: the Redis runs are skipped (source .ci/redis.sh to run them)");
        await using var a = await StartAsync(store, NoLimits);
        await using var b = await a.StartSiblingAsync();
        var players = new List<GameClient>();
        for (int i = 0; i < 12; i++)
        {
            // Even players post through A and odd ones through B, so the board is built by both
            // instances.
            players.Add(await (i % 2 == 0 ? a : b).LoggedIn($"gRefill{i:00000}", $"Refill{i}"));
            // The scores run 0, 100, 200, 300, 400 and repeat, which makes ties; the second added
            // after each post settles their order.
            Assert.Equal(1, (await players[i].LeaderboardSave(LbAll, $"Refill{i}", 100 * (i % 5))).Code);
            a.Advance(TimeSpan.FromSeconds(1));
        }
        var before = Helpers.Places(await players[0].LeaderboardRange(LbAll, 1, 20));
        Assert.Equal(12, before.Count);

        // A count above zero shows that Redis did hold data, so the refill below is really put to
        // the test.
        Assert.True(await a.Store.FlushRedisAsync() > 0);
        // A post that lands before anyone reads the empty board is not lost by the refill.
        Assert.Equal(1, (await players[3].LeaderboardSave(LbAll, "Refill3", 450)).Code);
        var after = Helpers.Places(await players[5].LeaderboardRange(LbAll, 1, 20));
        // Ranks are left out because Refill3 rises from 300 to 450, past the best score of 400,
        // and shifts others down. The sort is stable, so tied players keep the order they had
        // before the flush.
        var want = before.Where(p => p.Name != "Refill3").Select(p => (p.Score, p.Name)).Append((450, "Refill3"))
            .OrderByDescending(p => p.Item1).ToList();
        Assert.Equal(want, after.Select(p => (p.Score, p.Name)).ToList());
        // Player 5 read through B and player 4 reads through A; both must see the same refilled
        // board.
        Assert.Equal(after, Helpers.Places(await players[4].LeaderboardRange(LbAll, 1, 20)));
        Assert.Equal(after.Single(p => p.Name == "Refill7"), Helpers.Mine(await players[7].LeaderboardRange(LbAll, 1, 1)));
        foreach (var p in players)
            p.Dispose();
    }

    [SkippableTheory, MemberData(nameof(RedisStores))]
    public async Task A_client_calling_every_instance_is_held_to_one_limit(string store)
    {
        Skip.If(store == "", "VEXLO_TEST_REDIS is not set: the Redis runs are skipped (source .ci/redis.sh to run them)");
        // The login limit is off, so only the leaderboard limit of 6 can refuse a request.
        var limits = new Dictionary<string, string?> { ["Vexlo:RateLimits:LeaderboardPerAccount"] = "6", ["Vexlo:RateLimits:AuthPerAddress"] = "0" };
        await using var a = await StartAsync(store, limits);
        await using var b = await a.StartSiblingAsync();
        await using var c = await a.StartSiblingAsync();
        using var onA = await a.LoggedIn("gShared00001");
        using var onB = b.Client("gShared00001");
        using var onC = c.Client("gShared00001");
        // One login on A gives the token for all three clients, so their calls count for one
        // account.
        onB.userToken = onC.userToken = onA.userToken;

        var clients = new[] { onA, onB, onC };
        // Six calls, two through each instance, use up the limit. If each instance counted alone,
        // it would have four left and the next calls would answer 1.
        for (int i = 0; i < 6; i++)
            Assert.Equal(1, (await clients[i % 3].LeaderboardInfo(LbWeek)).Code);
        foreach (var client in clients)
            Assert.Equal(-91, (await client.LeaderboardInfo(LbWeek)).Code);
        a.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(1, (await onC.LeaderboardInfo(LbWeek)).Code);
    }
    public static IEnumerable<object[]> StopsOnEveryStore() => StoreKinds.CrossWithRedis([["ban"], ["leave"]]);

    /// <summary>Bans the player by operator command or asks for its deletion through instance A.</summary>
    static async Task StopAsync(TestServer a, GameClient onA, string how)
    {
        // An operator command answers 0 on success, a client request 1.
        if (how == "ban")
            Assert.Equal(0, (await a.OperatorAsync("ban", onA.UserId)).Code);
        else
            Assert.Equal(1, (await onA.UserOut(7)).Code);
    }

    [Theory, MemberData(nameof(StopsOnEveryStore))]
    public async Task A_post_through_another_instance_after_a_ban_or_leave_is_refused_at_once(string store, string how)
    {
        // This test runs without Redis too, so the refusal has to come from the state in the
        // shared store.
        await using var a = await StartAsync(store, NoLimits);
        await using var b = await a.StartSiblingAsync();
        using var onA = await a.LoggedIn("gStopped0001", "Stopped");
        using var onB = b.Client("gStopped0001");
        onB.userToken = onA.userToken;
        using var reader = await b.LoggedIn("gStopReader1");
        Assert.Equal(1, (await onB.LeaderboardSave(LbWeek, "Stopped", 100)).Code); // B now holds the account as active

        await StopAsync(a, onA, how);
        // No time passes, so no account sync runs: B still holds the token, but the post finds the store's state.
        Assert.Equal(-21, (await onB.LeaderboardSave(LbWeek, "Stopped", 900)).Code);
        Assert.Equal(-21, (await onB.LeaderboardUserData(LbWeek, "Renamed")).Code);
        Assert.Equal(-21, (await onB.LeaderboardRange(LbWeek, 1, 10)).Code); // its tokens are dropped on B as well
        // The first score of 100 may still have its row; a row with any other score means that a
        // refused post was written.
        Assert.Equal(0, await a.Store.ScalarAsync("SELECT COUNT(*) FROM lb_entries WHERE score <> 100"));
        // Only the refused values are ruled out here, since without Redis B may still show the old
        // 100 on its own board. With Redis the entry must be gone at once, as checked next.
        Assert.DoesNotContain(Helpers.Places(await reader.LeaderboardRange(LbWeek, 1, 10)), p => p.Score == 900 || p.Name == "Renamed");
        if (store.EndsWith(StoreKinds.RedisSuffix, StringComparison.Ordinal))
            Assert.Empty(Helpers.Places(await reader.LeaderboardRange(LbWeek, 1, 10)));
    }

    /// <summary>
    /// Without Redis this gives the empty store once with each way of stopping, and the test skips
    /// both rows.
    /// </summary>
    public static IEnumerable<object[]> Stops()
    {
        foreach (string store in RedisStores())
            foreach (var how in new[] { "ban", "leave" })
                yield return [store, how];
    }

    [SkippableTheory, MemberData(nameof(Stops))]
    public async Task Posts_racing_a_ban_or_leave_through_three_instances_leave_no_entry_behind(string store, string how)
    {
        Skip.If(store == "", "VEXLO_TEST_REDIS is not set: the Redis runs are skipped (source .ci/redis.sh to run them)");
        await using var a = await StartAsync(store, NoLimits);
        await using var b = await a.StartSiblingAsync();
        await using var c = await a.StartSiblingAsync();
        using var reader = await a.LoggedIn("gRaceReader1");
        for (int round = 0; round < 4; round++)
        {
            var id = $"gRacing{round:00000}";
            using var onA = await a.LoggedIn(id, $"Racing{round}");
            // Two clients on B and two on C post for the same account, while the stop goes through
            // A, which has no poster of its own.
            var posters = new[] { b.Client(id), c.Client(id), b.Client(id), c.Client(id) };
            foreach (var p in posters)
            {
                p.userToken = onA.userToken;
                Assert.Equal(1, (await p.LeaderboardSave(LbWeek, $"Racing{round}", 1)).Code); // every instance holds the token
            }
            // Each poster keeps posting until it is refused; the stop lands somewhere among the posts.
            var racing = posters.Select((p, i) => Task.Run(async () =>
            {
                // The score n * 4 + i differs for every post: poster 0 sends 8, 12, 16 and poster
                // 1 sends 9, 13, 17. It also rises for each poster. The upper bound ends the loop
                // even if no refusal comes.
                for (int n = 2; n < 400; n++)
                    if ((await p.LeaderboardSave(LbWeek, $"Racing{round}", n * 4 + i)).Code != 1)
                        return;
            })).ToList();
            // The wait of 0, 5, 10 and 15 ms puts the stop at a different point among the posts in
            // each pass.
            await Task.Delay(5 * round);
            await StopAsync(a, onA, how);
            // The boards are read only after the last poster has finished, so a late post cannot
            // add an entry after the check.
            await Task.WhenAll(racing);
            foreach (var server in new[] { a, b, c })
            {
                using var look = server.Client("gRaceReader1");
                look.userToken = reader.userToken;
                // The name is looked for through all three instances, because an entry left on one
                // board could be missing from another.
                Assert.DoesNotContain(Helpers.Places(await look.LeaderboardRange(LbWeek, 1, 50)), p => p.Name == $"Racing{round}");
            }
            foreach (var p in posters)
                p.Dispose();
        }
    }
}
