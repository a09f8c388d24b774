using System.Security.Cryptography;
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests;

public partial class KillTest
{
    /// <summary>
    /// Three server processes on one PostgreSQL and one Redis, saves streaming through all of them; one is killed
    /// with SIGKILL. Its writers move on to the next instance (as a load balancer would) with the same token; every
    /// save any instance acknowledged is in the store, and the other two go on taking saves.
    /// </summary>
    [SkippableFact]
    public async Task One_of_three_instances_killed_minus_9_loses_no_acknowledged_save_and_the_others_go_on()
    {
        Skip.If(StoreKinds.PostgresConnection is null || StoreKinds.RedisConnection is null,
            "VEXLO_TEST_PG and VEXLO_TEST_REDIS are not both set: the runs of several instances are skipped (source .ci/postgres.sh and .ci/redis.sh)");
        await using var store = await TestStore.CreateAsync(StoreKinds.PostgresRedis);
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var settings = new Dictionary<string, string>
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Logging:Console:FormatterName"] = "simple",
            ["Vexlo:AuthKey"] = key,
            ["Vexlo:AuthIv"] = iv,
            ["Vexlo:RateLimits:SavePerAccount"] = "0",
            ["Vexlo:RateLimits:SavePerAddress"] = "0",
            ["Vexlo:RateLimits:AuthPerAddress"] = "0",
        };
        foreach (var (k, v) in store.Settings)
            settings[k] = v!;
        // The first one migrates the schema; the others start on it.
        var servers = new List<ChildServer> { await ChildServer.StartAsync(settings) };
        try
        {
            servers.Add(await ChildServer.StartAsync(settings));
            servers.Add(await ChildServer.StartAsync(settings));
            const int writers = 9;
            // clients[w][s]: writer w's client on server s, all with one token.
            var clients = new List<GameClient[]>();
            for (int w = 0; w < writers; w++)
            {
                var onEach = servers.Select(s => new GameClient(s.BaseAddress, TestServer.GameCode, key, iv, $"gSpreadKill{w:0}", "google")).ToArray();
                Assert.Equal(2, (await onEach[w % 3].UserLogin()).Code);
                foreach (var c in onEach)
                    c.userToken = onEach[w % 3].userToken;
                clients.Add(onEach);
            }

            var acknowledged = new int[writers];
            var afterKill = new int[writers];
            int killed = 0;
            using var stop = new CancellationTokenSource();
            var streams = Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
            {
                int on = w % 3;
                for (int n = 1; n <= 100_000 && !stop.IsCancellationRequested;)
                {
                    var answer = await clients[w][on].GameDataSave("key_counter", $"{n}#", "count");
                    if (answer.Code == 1)
                    {
                        Volatile.Write(ref acknowledged[w], n);
                        if (Volatile.Read(ref killed) == 1)
                            Interlocked.Increment(ref afterKill[w]);
                        n++;
                    }
                    else
                        on = (on + 1) % 3; // no answer: the next instance, with the same value
                }
            })).ToList();

            await Helpers.Eventually(() => Task.FromResult(Enumerable.Range(0, writers).All(w => Volatile.Read(ref acknowledged[w]) >= 20)), "every writer to have saves acknowledged");
            await servers[0].KillAsync();
            Volatile.Write(ref killed, 1);
            await Helpers.Eventually(() => Task.FromResult(Enumerable.Range(0, writers).All(w => Volatile.Read(ref afterKill[w]) >= 20)),
                "every writer, those of the killed instance too, to have saves acknowledged by the others");
            stop.Cancel();
            await Task.WhenAll(streams);

            for (int w = 0; w < writers; w++)
            {
                var stored = (await clients[w][1 + w % 2].GameDataGet("key_counter")).Obj("game_data")["key_counter"]!.GetValue<string>();
                int value = int.Parse(stored.TrimEnd('#'));
                // The last acknowledged value, or the one in flight when the stream stopped.
                Assert.InRange(value, acknowledged[w], acknowledged[w] + 1);
            }
            foreach (var c in clients.SelectMany(c => c))
                c.Dispose();
        }
        finally
        {
            foreach (var s in servers)
                await s.DisposeAsync();
        }
    }
}
