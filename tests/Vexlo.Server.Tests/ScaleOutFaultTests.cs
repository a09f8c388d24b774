using System.Net;
using Npgsql;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>Redis or PostgreSQL going away under running instances: refusals with a code, never a wrong answer,
/// and the instances back to work by themselves.</summary>
public class ScaleOutFaultTests
{
    static Dictionary<string, string?> OwnRedis(RedisProcess redis) => new()
    {
        ["ConnectionStrings:Redis"] = redis.Connection,
        ["Vexlo:Redis:KeyPrefix"] = "own",
        ["Vexlo:RateLimits:LeaderboardPerAccount"] = "0",
    };

    static async Task<(HttpStatusCode Status, string Body)> Health(HttpClient http)
    {
        using var answer = await http.GetAsync("/health");
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Health_follows_a_Redis_that_refuses_writes_goes_away_and_comes_back()
    {
        Skip.If(RedisProcess.Unavailable() is not null, RedisProcess.Unavailable());
        await using var redis = await RedisProcess.StartAsync();
        await using var server = await StartAsync(StoreKinds.Sqlite, OwnRedis(redis));
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        Assert.Equal((HttpStatusCode.OK, "{\"status\":\"ok\",\"store\":\"sqlite\",\"redis\":\"ok\"}"), await Health(http));

        // Out of memory under noeviction: Redis still answers reads, but a round could not be filled or posted to.
        await redis.CommandAsync("CONFIG", "SET", "maxmemory", "1");
        var full = await Health(http);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, full.Status);
        Assert.Contains("redis does not take writes", full.Body);
        await redis.CommandAsync("CONFIG", "SET", "maxmemory", "0");
        Assert.Equal(HttpStatusCode.OK, (await Health(http)).Status);

        await redis.StopAsync();
        var away = await Health(http);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, away.Status);
        Assert.Contains("\"redis\":\"unavailable\"", away.Body);
        await redis.RestartAsync();
        await Helpers.Eventually(async () => (await Health(http)).Status == HttpStatusCode.OK, "health after Redis came back");
    }

    public static TheoryData<string> Stores() => StoreKinds.Data();

    /// <summary>
    /// Three instances under readers and writers while their Redis is killed and started again empty. Thirty
    /// players hold fixed scores far above three writers, whose scores only grow. A range answered with code 1 must
    /// then show all 33 players, the fixed ones in their order, and each writer at least at its last acknowledged
    /// score: a partial board, a lost post or a stale rank fails.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Stores))]
    public async Task Redis_restarted_empty_under_load_answers_the_full_board_or_a_refusal(string store)
    {
        Skip.If(RedisProcess.Unavailable() is not null, RedisProcess.Unavailable());
        await using var redis = await RedisProcess.StartAsync();
        await using var a = await StartAsync(store, OwnRedis(redis));
        await using var b = await a.StartSiblingAsync();
        await using var c = await a.StartSiblingAsync();
        var servers = new[] { a, b, c };
        for (int i = 0; i < 30; i++)
        {
            using var fixedPlayer = await servers[i % 3].LoggedIn($"gFixed{i:000000}", $"Fixed{i}");
            Assert.Equal(1, (await fixedPlayer.LeaderboardSave(LbAll, $"Fixed{i}", 10_000 - i * 100)).Code);
        }
        var fixedOrder = Enumerable.Range(0, 30).Select(i => (i + 1, 10_000 - i * 100, $"Fixed{i}")).ToList();
        var writers = new List<GameClient>();
        var acknowledged = new int[3];
        for (int w = 0; w < 3; w++)
        {
            writers.Add(await servers[w].LoggedIn($"gGrowing{w:00000}", $"Growing{w}"));
            Assert.Equal(1, (await writers[w].LeaderboardSave(LbAll, $"Growing{w}", 1)).Code);
            acknowledged[w] = 1;
        }
        var readers = new List<GameClient>();
        for (int r = 0; r < 3; r++)
            readers.Add(await servers[r].LoggedIn($"gWatcher{r:00000}"));

        bool restarted = false;
        int answeredAfter = 0, refused = 0;
        var wrong = new List<string>();
        using var stop = new CancellationTokenSource();
        var writing = Enumerable.Range(0, 3).Select(w => Task.Run(async () =>
        {
            for (int score = 2; score < 5000 && !stop.IsCancellationRequested; score++)
            {
                var code = (await writers[w].LeaderboardSave(LbAll, $"Growing{w}", score)).Code;
                if (code == 1)
                    Volatile.Write(ref acknowledged[w], score);
                else if (code != -99)
                    lock (wrong) wrong.Add($"post answered {code}");
            }
        })).ToList();
        var reading = readers.Select(reader => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var floor = Enumerable.Range(0, 3).Select(w => Volatile.Read(ref acknowledged[w])).ToArray();
                bool after = Volatile.Read(ref restarted);
                var answer = await reader.LeaderboardRange(LbAll, 1, 50);
                if (answer.Code == -99)
                {
                    Interlocked.Increment(ref refused);
                    continue;
                }
                if (answer.Code != 1)
                {
                    lock (wrong) wrong.Add($"range answered {answer.Code}");
                    continue;
                }
                var places = Helpers.Places(answer);
                var growing = places.Skip(30).ToList();
                bool right = places.Count == 33 && places.Take(30).SequenceEqual(fixedOrder)
                    && growing.Select(p => p.Rank).SequenceEqual([31, 32, 33])
                    && growing.Select(p => p.Score).SequenceEqual(growing.Select(p => p.Score).OrderDescending())
                    && Enumerable.Range(0, 3).All(w => growing.Any(p => p.Name == $"Growing{w}" && p.Score >= floor[w]));
                if (!right)
                    lock (wrong) wrong.Add(string.Join(" ", places.Skip(28)));
                else if (after)
                    Interlocked.Increment(ref answeredAfter);
            }
        })).ToList();

        await Helpers.Eventually(() => Task.FromResult(Enumerable.Range(0, 3).All(w => Volatile.Read(ref acknowledged[w]) >= 20)), "posts before the restart");
        await redis.RestartAsync();
        Volatile.Write(ref restarted, true);
        await Helpers.Eventually(() =>
        {
            lock (wrong)
                return Task.FromResult(Volatile.Read(ref answeredAfter) >= 30 || wrong.Count > 0);
        }, "full boards after the restart");
        stop.Cancel();
        await Task.WhenAll(writing.Concat(reading));

        Assert.Empty(wrong);
        // After the dust settles every instance shows each writer's stored score.
        for (int w = 0; w < 3; w++)
        {
            long stored = await a.Store.ScalarAsync($"SELECT score FROM lb_entries e JOIN accounts x ON x.id = e.account_id WHERE x.user_id = 'gGrowing{w:00000}'");
            Assert.True(stored >= acknowledged[w], $"writer {w}: {stored} stored, {acknowledged[w]} acknowledged");
            foreach (var reader in readers)
                Assert.Contains(Helpers.Places(await reader.LeaderboardRange(LbAll, 31, 33)), p => p.Name == $"Growing{w}" && p.Score == stored);
        }
        foreach (var client in writers.Concat(readers))
            client.Dispose();
    }

    public static IEnumerable<object[]> PostgresFaults()
    {
        var stores = StoreKinds.WithRedis.Where(k => k.StartsWith(StoreKinds.Postgres, StringComparison.Ordinal)).ToList();
        if (stores.Count == 0)
            stores.Add("");
        foreach (var store in stores)
            foreach (var how in new[] { "network cut", "backends terminated" })
                yield return [store, how];
    }

    /// <summary>
    /// The database goes away under a running server, through a forwarder the test cuts and restores, or by
    /// terminating the server's backends. Requests that need it answer -99 (HTTP 200), never a 5xx; afterwards the
    /// server serves again by itself, and a fresh login (a read, a lazy write, a write, each from its own pool) works at
    /// once: the dead pooled connections were dropped at the first failure, not found one request at a time.
    /// </summary>
    [SkippableTheory, MemberData(nameof(PostgresFaults))]
    public async Task PostgreSQL_out_of_reach_gives_refusal_codes_and_the_server_recovers_by_itself(string store, string how)
    {
        Skip.If(store == "", "VEXLO_TEST_PG is not set: every PostgreSQL run of the server tests is skipped (source .ci/postgres.sh to run them)");
        var direct = new NpgsqlConnectionStringBuilder(StoreKinds.PostgresConnection);
        await using var cut = TcpForwarder.Start(direct.Host!, direct.Port);
        await using var testStore = await TestStore.CreateAsync(store);
        var application = "vexlo-" + Guid.NewGuid().ToString("N")[..12];
        var through = new NpgsqlConnectionStringBuilder(testStore.Settings["ConnectionStrings:Postgres"])
        {
            Host = "127.0.0.1",
            Port = cut.Port,
            Timeout = 3,
            ApplicationName = application,
        };
        await using var server = await StartOnStoreAsync(testStore, new Dictionary<string, string?>
        {
            ["ConnectionStrings:Postgres"] = through.ToString(),
            ["Vexlo:RateLimits:LeaderboardPerAccount"] = "0",
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        using var me = await server.LoggedIn("gCutOff00001", "CutOff");
        Assert.Equal(1, (await me.GameDataSave("key_gold_server", "10,0#", "before")).Code);
        Assert.Equal(1, (await me.LeaderboardSave(LbAll, "CutOff", 40)).Code);

        if (how == "network cut")
        {
            await cut.CutAsync();
            // Through the game's own client an error status would read -9999: -99 means an answer with its code.
            Assert.Equal(-99, (await me.GameDataSave("key_gold_server", "20,0#", "during")).Code);
            Assert.Equal(-99, (await me.GameDataGet("key_gold_server")).Code);
            Assert.Equal(-99, (await me.StageSaveAll("{\"1\": \"True,3,0\"}")).Code);
            Assert.Equal(-99, (await me.LeaderboardSave(LbAll, "CutOff", 80)).Code);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Health(http)).Status);
            cut.Restore();
        }
        else
        {
            Assert.True(await testStore.ScalarAsync(
                $"SELECT COUNT(pg_terminate_backend(pid)) FROM pg_stat_activity WHERE application_name = '{application}'") > 0);
            // The first request on a dead connection is refused with its code; it drops the others.
            Assert.Contains((await me.GameDataSave("key_gold_server", "20,0#", "during")).Code, new[] { 1, -99 });
        }

        await Helpers.Eventually(async () => (await me.GameDataSave("key_gold_server", "30,0#", "after")).Code == 1, "a save after the database came back");
        using var fresh = server.Client("gCutOff00002");
        Assert.Equal(2, (await fresh.UserLogin()).Code);
        Assert.Equal(HttpStatusCode.OK, (await Health(http)).Status);
        Assert.Equal("30,0#", (await me.GameDataGet("key_gold_server")).Obj("game_data")["key_gold_server"]!.GetValue<string>());
        Assert.Equal(1, (await me.LeaderboardSave(LbAll, "CutOff", 120)).Code);
        Assert.Equal([(1, 120, "CutOff")], Helpers.Places(await me.LeaderboardRange(LbAll, 1, 10)));
    }
}
