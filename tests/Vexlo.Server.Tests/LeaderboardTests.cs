/*
 * Checks the leaderboards through game clients talking to a test server: places and ties, weekly
 * rounds, display names, instances sharing a store, and the limits on requests. A test starts a
 * server on a given kind of store, logs players in, posts scores and compares the answers, which
 * Helpers.Places and Helpers.Mine turn into (place, score, name). Time passes through Advance, so
 * reach times and round changes are exact. One test goes beneath the client calls: it builds its
 * own Maintenance over a PausingStore to hold a pull from the store halfway. Code 1 is the
 * accepted answer throughout, and -9 the refusal of values out of range.
 */
using System.Reflection;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Vexlo.Server.Auth;
using Vexlo.Server.Hosting;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

public class LeaderboardTests
{
    /// <summary>
    /// The source of the store argument, so a theory that names it runs once for every kind of
    /// store listed, Redis included.
    /// </summary>
    public static TheoryData<string> Stores => StoreKinds.DataWithRedis();

    /// <summary>
    /// The clock moves five seconds between posts, because a tie is decided by the time a score was
    /// reached and equal times would leave the order open.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task Places_go_by_score_then_by_who_reached_it_first(string store)
    {
        await using var server = await StartAsync(store);
        using var early = await server.LoggedIn("gEarly000001");
        using var late = await server.LoggedIn("gLate0000001");
        using var top = await server.LoggedIn("gTop00000001");
        using var idle = await server.LoggedIn("gIdle0000001");

        Assert.Equal(1, (await early.LeaderboardSave(LbWeek, "KR_Early", 500)).Code);
        server.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, (await late.LeaderboardSave(LbWeek, "US_Late", 500)).Code);
        server.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, (await top.LeaderboardSave(LbWeek, "Top", 700)).Code);
        server.Advance(TimeSpan.FromSeconds(5));
        // Posting the same score again keeps the old reach time.
        Assert.Equal(1, (await early.LeaderboardSave(LbWeek, "", 500)).Code);

        var range = await late.LeaderboardRange(LbWeek, 1, 50);
        // KR_Early reached 500 at second 0 and posted it again at second 15, while US_Late reached
        // it at second 5. Had the repeat renewed the reach time, the two would swap. The repeat
        // was sent with an empty name, and the earlier name stays.
        Assert.Equal([(1, 700, "Top"), (2, 500, "KR_Early"), (3, 500, "US_Late")], Helpers.Places(range));
        Assert.Equal((3, 500, "US_Late"), Helpers.Mine(range));
        // A player without an entry still gets the board, but no place of their own.
        Assert.Null(Helpers.Mine(await idle.LeaderboardRange(LbWeek, 1, 50)));
        // Both ends of the range are included, and the rows keep their place on the whole board: 2
        // to 3 gives places 2 and 3, not 1 and 2.
        Assert.Equal([(2, 500, "KR_Early"), (3, 500, "US_Late")], Helpers.Places(await idle.LeaderboardRange(LbWeek, 2, 3)));
        // A range beyond the last entry is an empty answer, not an error.
        Assert.Empty(Helpers.Places(await idle.LeaderboardRange(LbWeek, 51, 100)));

        // The latest post wins, even a lower one; the tie is broken anew by the new reach time.
        Assert.Equal(1, (await top.LeaderboardSave(LbWeek, "", 400)).Code);
        // Top falls to 400 at second 15 and KR_Early at second 20, so Top stays ahead in the new
        // tie. US_Late, who posted nothing, moves up to first with 500.
        server.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, (await early.LeaderboardSave(LbWeek, "", 400)).Code);
        Assert.Equal([(1, 500, "US_Late"), (2, 400, "Top"), (3, 400, "KR_Early")],
            Helpers.Places(await idle.LeaderboardRange(LbWeek, 1, 50)));

        // Boards are separate.
        Assert.Empty(Helpers.Places(await idle.LeaderboardRange(LbInfinite, 1, 50)));
    }

    /// <summary>
    /// Follows two players over a round change, a restart and two further rounds. The clock is
    /// never set back, so each step builds on the rounds and posts before it.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task Weekly_rounds_change_on_monday_and_the_previous_round_stays_frozen(string store)
    {
        await using var server = await StartAsync(store);
        using var a = await server.LoggedIn("gPlayerA0001");
        using var b = await server.LoggedIn("gPlayerB0001");

        // Midnight UTC of the Monday on which the first round begins. The clock itself starts at
        // noon that day, which is why 6 days, 11 hours and 59 minutes lead to Sunday 23:59.
        var monday = new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        var info = (await a.LeaderboardInfo(LbWeek)).Obj("lb_data");
        Assert.Equal(1, info["round"]!.GetValue<int>());
        Assert.Equal(monday, info["start_time"]!.GetValue<long>());
        Assert.Equal(monday + 7 * 86400, info["end_time"]!.GetValue<long>());
        // The first round has no predecessor, and asking for it gives an empty list.
        Assert.Empty(Helpers.Places(await a.LeaderboardPreRange(LbWeek, 1, 3)));

        Assert.Equal(1, (await a.LeaderboardSave(LbWeek, "Ann", 30)).Code);
        Assert.Equal(1, (await b.LeaderboardSave(LbWeek, "Bob", 20)).Code);
        Assert.Equal(1, (await a.LeaderboardSave(LbAll, "Ann", 300)).Code);

        server.Advance(TimeSpan.FromDays(6) + TimeSpan.FromHours(11) + TimeSpan.FromMinutes(59)); // Sunday 23:59
        Assert.Equal(1, (await a.LeaderboardInfo(LbWeek)).Obj("lb_data")["round"]!.GetValue<int>());
        // This minute brings the clock to Monday 00:00 exactly, the end_time of round 1. That
        // second already belongs to round 2, whose start_time is the same number.
        server.Advance(TimeSpan.FromMinutes(1));
        info = (await a.LeaderboardInfo(LbWeek)).Obj("lb_data");
        Assert.Equal(2, info["round"]!.GetValue<int>());
        Assert.Equal(monday + 7 * 86400, info["start_time"]!.GetValue<long>());
        // LbInfinite changes round with the week as well, while LbAll stays in round 1.
        Assert.Equal(2, (await a.LeaderboardInfo(LbInfinite)).Obj("lb_data")["round"]!.GetValue<int>());
        Assert.Equal(1, (await a.LeaderboardInfo(LbAll)).Obj("lb_data")["round"]!.GetValue<int>());

        // New round starts empty; a post there does not touch the frozen one.
        Assert.Empty(Helpers.Places(await a.LeaderboardRange(LbWeek, 1, 50)));
        Assert.Equal(1, (await b.LeaderboardSave(LbWeek, "Bob", 99)).Code);
        // The rename reaches Bob's entry in the running round only: the frozen round checked next
        // still says Bob with 20 points, and the new one says KR_Bob with 99.
        Assert.Equal(1, (await b.LeaderboardUserData(LbWeek, "KR_Bob")).Code);
        var pre = await b.LeaderboardPreRange(LbWeek, 1, 3);
        Assert.Equal([(1, 30, "Ann"), (2, 20, "Bob")], Helpers.Places(pre));
        Assert.Equal((2, 20, "Bob"), Helpers.Mine(pre));
        Assert.Equal([(1, 99, "KR_Bob")], Helpers.Places(await a.LeaderboardRange(LbWeek, 1, 50)));
        Assert.Equal([(1, 300, "Ann")], Helpers.Places(await a.LeaderboardRange(LbAll, 1, 50)));
        // LbAll is still in its first round, so it has no previous places, even though its current
        // board holds Ann.
        Assert.Empty(Helpers.Places(await a.LeaderboardPreRange(LbAll, 1, 3)));

        // After a restart the rounds are rebuilt from the store exactly.
        await server.RestartAsync();
        using var a2 = await server.LoggedIn("gPlayerA0001");
        Assert.Equal([(1, 30, "Ann"), (2, 20, "Bob")], Helpers.Places(await a2.LeaderboardPreRange(LbWeek, 1, 3)));
        Assert.Equal([(1, 99, "KR_Bob")], Helpers.Places(await a2.LeaderboardRange(LbWeek, 1, 50)));
        Assert.Equal((1, 300, "Ann"), Helpers.Mine(await a2.LeaderboardRange(LbAll, 1, 1)));

        // Two rounds on, the round before is empty again.
        server.Advance(TimeSpan.FromDays(14));
        // The clock stood at the start of round 2, so 14 days lead to round 4. The round before is
        // then 3, in which nobody posted; the entries of rounds 1 and 2 must not show up in its
        // place.
        Assert.Equal(4, (await a2.LeaderboardInfo(LbWeek)).Obj("lb_data")["round"]!.GetValue<int>());
        Assert.Empty(Helpers.Places(await a2.LeaderboardPreRange(LbWeek, 1, 3)));
    }

    /// <summary>
    /// Covers the name from both sides: an entry that exists is renamed with its score untouched,
    /// and a post sent with an empty name takes the name already known for the player.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task The_display_name_is_set_for_later_posts_and_the_current_entry(string store)
    {
        await using var server = await StartAsync(store);
        using var me = await server.LoggedIn("gNamer000001", "Namer");
        Assert.Equal(1, (await me.LeaderboardSave(LbInfinite, "", 1200)).Code);
        // Nothing was sent as a name, so the entry carries the one given at login.
        Assert.Equal((1, 1200, "Namer"), Helpers.Mine(await me.LeaderboardRange(LbInfinite, 1, 1)));
        Assert.Equal(1, (await me.LeaderboardUserData(LbInfinite, "JP_Renamed")).Code);
        Assert.Equal((1, 1200, "JP_Renamed"), Helpers.Mine(await me.LeaderboardRange(LbInfinite, 1, 1)));
        // There is no entry on LbAll yet. The call is accepted all the same, and the post that
        // follows without a name appears as JP_Renamed.
        Assert.Equal(1, (await me.LeaderboardUserData(LbAll, "JP_Renamed")).Code);
        Assert.Equal(1, (await me.LeaderboardSave(LbAll, "", 60)).Code);
        Assert.Equal((1, 60, "JP_Renamed"), Helpers.Mine(await me.LeaderboardRange(LbAll, 1, 1)));
    }

    /// <summary>
    /// Two servers run on one store, each taking posts from its own player. With a sync interval of
    /// one second, each must come to show both scores.
    /// </summary>
    [Theory, MemberData(nameof(Stores))]
    public async Task Instances_sharing_a_store_see_each_others_scores_when_syncing(string store)
    {
        var sync = new Dictionary<string, string?> { ["Vexlo:Leaderboards:SyncFromStoreSeconds"] = "1" };
        await using var a = await StartAsync(store, sync);
        await using var b = await a.StartSiblingAsync();
        using var onA = await a.LoggedIn("gInstanceA01");
        using var onB = b.Client("gInstanceB01");
        // The sibling's client is not logged in yet. Code 2 shows that the account is created
        // through the second instance.
        Assert.Equal(2, (await onB.UserLogin()).Code);

        Assert.Equal(1, (await onA.LeaderboardSave(LbInfinite, "KR_Alpha", 900)).Code);
        Assert.Equal(1, (await onB.LeaderboardSave(LbInfinite, "US_Bravo", 950)).Code);
        // Two seconds exceed the sync interval of one. The pulls run in the background, so the
        // boards are polled until both entries are there instead of being read once.
        a.Advance(TimeSpan.FromSeconds(2));
        await Helpers.Eventually(async () => Helpers.Places(await onB.LeaderboardRange(LbInfinite, 1, 10)).Count == 2, "B to pull A's score");
        await Helpers.Eventually(async () => Helpers.Places(await onA.LeaderboardRange(LbInfinite, 1, 10)).Count == 2, "A to pull B's score");
        Assert.Equal([(1, 950, "US_Bravo"), (2, 900, "KR_Alpha")], Helpers.Places(await onA.LeaderboardRange(LbInfinite, 1, 10)));
    }

    /// <summary>what the player does while the pull has read the rows but not applied them; the board afterwards</summary>
    public static IEnumerable<object[]> DuringAPull() => StoreKinds.Cross(
    [
        ["post 950", 950],
        ["ask for deletion", 0],
    ]);

    /// <summary>
    /// Builds the race step by step: a pull reads the row with 900 and is held, the player posts
    /// 950 or asks for deletion, then the pull goes on with its outdated row. The board must show
    /// what the player was last told, not the 900.
    /// </summary>
    [Theory, MemberData(nameof(DuringAPull))]
    public async Task A_pull_from_the_store_never_undoes_what_this_instance_acknowledged_since_it_read(string store, string action, int shown)
    {
        await using var server = await StartAsync(store, new Dictionary<string, string?> { ["Vexlo:Leaderboards:SyncFromStoreSeconds"] = "1" });
        using var me = await server.LoggedIn("gPuller00001");
        Assert.Equal(1, (await me.LeaderboardSave(LbAll, "KR_Puller", 900)).Code);

        var services = server.App.Services;
        // Makes a Maintenance over the given store but with the running server's own Leaderboards
        // and other services, so its pull lands on the very board that the clients read.
        Maintenance Sync(IGameStore over) => new(over, services.GetRequiredService<Leaderboards>(), services.GetRequiredService<RateLimiter>(),
            services.GetRequiredService<Tokens>(), services.GetRequiredService<StoreFaults>(), server.Clock,
            services.GetRequiredService<IOptions<VexloOptions>>(), NullLogger<Maintenance>.Instance);
        var read = new TaskCompletionSource();
        var resume = new TaskCompletionSource();
        var pull = Sync(PausingStore.Wrap(services.GetRequiredService<IGameStore>(), read, resume.Task)).SyncAsync();
        // Waiting here guarantees that the rows were read before the player acts. Without it the
        // pull might read the new state and the test would prove nothing.
        await read.Task;
        Assert.Equal(1, (action == "post 950" ? await me.LeaderboardSave(LbAll, "KR_Puller", 950) : await me.UserOut(7)).Code);
        resume.SetResult();
        await pull;

        // Another account reads the board, so that the same check works after the player has asked
        // for deletion.
        using var watcher = await server.LoggedIn("gWatcher0001");
        // A shown value of 0 stands for a board without the player, not for a score of 0.
        List<(int, int, string)> expected = shown == 0 ? [] : [(1, shown, "KR_Puller")];
        Assert.Equal(expected, Helpers.Places(await watcher.LeaderboardRange(LbAll, 1, 10)));
        // A later pull, the account quiet, applies the store's rows again.
        await Sync(services.GetRequiredService<IGameStore>()).SyncAsync();
        Assert.Equal(expected, Helpers.Places(await watcher.LeaderboardRange(LbAll, 1, 10)));
    }

    public static TheoryData<string> PlainStores => StoreKinds.Data();

    /// <summary>The server's store, except that reading the changed scores answers only once the test lets it.</summary>
    public class PausingStore : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the object through a parameterless constructor, so the fields are
        /// filled by Wrap afterwards and are null until then.
        /// </summary>
        IGameStore _inner = null!;
        TaskCompletionSource _read = null!;
        Task _resume = null!;

        /// <summary>
        /// Create returns an object that implements IGameStore and also derives from PausingStore.
        /// The cast goes through object because the interface and the class are otherwise unrelated
        /// to the compiler. A wrapped store serves one read of changed scores, since the read
        /// signal can be set only once.
        /// </summary>
        public static IGameStore Wrap(IGameStore inner, TaskCompletionSource read, Task resume)
        {
            var proxy = Create<IGameStore, PausingStore>();
            var self = (PausingStore)(object)proxy;
            (self._inner, self._read, self._resume) = (inner, read, resume);
            return proxy;
        }

        /// <summary>
        /// Receives each call made on the proxy and hands it to the inner store. The result is
        /// returned as it is, except for the changed scores, whose task is replaced by one that
        /// waits.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            var result = method!.Invoke(_inner, args);
            return method.Name == nameof(IGameStore.EntriesUpdatedSinceAsync) ? Paused((Task<IReadOnlyList<EntryRow>>)result!) : result;
        }

        async Task<IReadOnlyList<EntryRow>> Paused(Task<IReadOnlyList<EntryRow>> rows)
        {
            // The rows are fetched in full before the signal is given, so whatever the test does
            // next cannot be in the list that is returned later.
            var list = await rows;
            _read.SetResult();
            await _resume;
            return list;
        }
    }

    /// <summary>
    /// Both ends count, so 1 to 100 is a hundred places and passes while 1 to 101 is one too many.
    /// Places start at 1, and an end before the start is refused. The board is empty here, which
    /// shows that the code depends on the numbers asked for and not on finding entries.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 1)]
    [InlineData(51, 100, 1)]
    [InlineData(7, 7, 1)]
    [InlineData(1, 101, -9)]
    [InlineData(0, 50, -9)]
    [InlineData(-5, 5, -9)]
    [InlineData(10, 9, -9)]
    public async Task A_range_request_asks_for_one_to_a_hundred_places(int start, int end, int code)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var me = await server.LoggedIn("gRanger00001");
        Assert.Equal(code, (await me.LeaderboardRange(LbWeek, start, end)).Code);
        Assert.Equal(code, (await me.LeaderboardPreRange(LbWeek, start, end)).Code);
    }

    /// <summary>
    /// Both limits belong to the permitted range: 0 and 10,000,000 are accepted, and one step
    /// beyond either is refused.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(10_000_000, 1)]
    [InlineData(10_000_001, -9)]
    [InlineData(-1, -9)]
    public async Task Scores_stay_within_bounds(int score, int code)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var me = await server.LoggedIn("gScorer00001");
        Assert.Equal(code, (await me.LeaderboardSave(LbAll, "Scorer", score)).Code);
    }
}
