/*
 * Times a server start over a large, already filled leaderboard and then range requests from both
 * ends of it. RunAsync writes the database before the server exists, starts the server on that
 * folder, optionally restarts it against Redis, and then measures as the first and the last
 * player. Requests go out one at a time, so the times show single-request latency and not
 * throughput under load.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Bench.Server;

/// <summary>
/// A million entries on the all-time board in SQLite: the start-up rebuild time, then
/// "/leaderboard/range" over HTTP for the players in first and in last place.
/// </summary>
static class RankOverHttp
{
    const string GameCode = "com.norvale.quillor";
    const string LbAll = "510863vpg0";

    public static async Task RunAsync(int entries, int requests)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "vexlo-server.db");
        var fill = Stopwatch.StartNew();
        // With 1,000,000 entries account 1 scores 999,999 and the last account 0, so account
        // number and rank agree and no scores tie.
        await BoardFill.SqliteAsync(file, GameCode, [LbAll], entries, (i, _) => entries - i); // account 1 is first, the last account last
        Console.WriteLine($"rank-http: {entries} entries written to SQLite in {fill.Elapsed.TotalSeconds:F1} s");

        // Made once and used for both starts and for the clients, whose auth codes must be
        // encrypted with the key and IV the server holds.
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var settings = new Dictionary<string, string?>
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:Console:FormatterName"] = "simple",
            ["Vexlo:DataDir"] = folder,
            ["Vexlo:AuthKey"] = key,
            ["Vexlo:AuthIv"] = iv,
            ["Vexlo:RateLimits:LeaderboardPerAccount"] = "0",
            ["Vexlo:RateLimits:LeaderboardPerAddress"] = "0",
        };
        // VEXLO_BENCH_REDIS=host:port: the boards in Redis; a first start fills Redis, a second finds it full.
        var redis = Environment.GetEnvironmentVariable("VEXLO_BENCH_REDIS") is { Length: > 0 } r ? r : null;
        // The new prefix gives this run an empty key space even on a Redis in use. Both starts
        // share the settings, so the second finds what the first wrote.
        if (redis is not null)
        {
            settings["ConnectionStrings:Redis"] = redis;
            settings["Vexlo:Redis:KeyPrefix"] = "bench" + Guid.NewGuid().ToString("N");
        }
        var boot = Stopwatch.StartNew();
        var app = await ServerApp.StartAsync([], settings);
        // Passing true makes the runtime collect first, so the figure is closer to live memory
        // than to garbage left by the start. The boot time is formatted before that and doesn't
        // include it.
        Console.WriteLine($"server start with the board {(redis is null ? "rebuilt from the store" : "filled into empty Redis")}: {boot.Elapsed.TotalSeconds:F1} s, " +
            $"managed heap {GC.GetTotalMemory(true) / (1024 * 1024)} MiB");
        if (redis is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
            boot.Restart();
            app = await ServerApp.StartAsync([], settings);
            Console.WriteLine($"server start with the board already in Redis: {boot.Elapsed.TotalSeconds:F1} s, " +
                $"managed heap {GC.GetTotalMemory(true) / (1024 * 1024)} MiB");
        }
        // Created only now because a restart can change the port.
        using var http = new HttpClient { BaseAddress = new Uri(ServerApp.Addresses(app).First()) };

        foreach (var (label, index) in new[] { ("first place", 1), ("last place", entries) })
        {
            // The user id must have the same form as the ids BoardFill writes, seven digits after
            // the prefix, so that the login reaches the filled account instead of a new one.
            var client = new BenchClient(http, key, iv, $"gRank{index:0000000}");
            await client.LoginAsync();
            var own = new List<double>();
            for (int n = 0; n < requests; n++)
            {
                var sw = Stopwatch.StartNew();
                await client.CallAsync("/leaderboard/range", ("lb_code", LbAll), ("rank_start", "1"), ("rank_end", "50"));
                own.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine(Stats.Line($"range 1-50, {label}", own));
            var deep = new List<double>();
            for (int n = 0; n < requests; n++)
            {
                var sw = Stopwatch.StartNew();
                // For 1,000,000 entries this asks for ranks 999,901 to 1,000,000, the far end of
                // the board, to compare with the top 50 above.
                await client.CallAsync("/leaderboard/range", ("lb_code", LbAll), ("rank_start", BenchClient.I(entries - 99)), ("rank_end", BenchClient.I(entries)));
                deep.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine(Stats.Line($"range last 100, {label}", deep));
        }
        await app.StopAsync();
        await app.DisposeAsync();
        // Releases the pooled handles on the database file, from the fill as well as the server,
        // before the folder is deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
