using System.Diagnostics;
using System.Security.Cryptography;
using Vexlo.Server.Hosting;

namespace Vexlo.Bench.Server;

/// <summary>
/// Hundreds of concurrent clients on loopback, each logging in and then sending a mix of saves,
/// reads, score posts and range queries for a fixed time.
/// </summary>
static class LoadTest
{
    const string LbWeek = "865688y7ga";
    const string LbAll = "510863vpg0";

    public static async Task RunAsync(int clients, int seconds, string? postgres)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-bench-" + Guid.NewGuid().ToString("N"));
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
            ["Vexlo:RateLimits:AuthPerAddress"] = "0",
            ["Vexlo:RateLimits:SavePerAddress"] = "0",
            ["Vexlo:RateLimits:LeaderboardPerAddress"] = "0",
            ["Vexlo:RateLimits:SavePerAccount"] = "0",
            ["Vexlo:RateLimits:LeaderboardPerAccount"] = "0",
        };
        if (postgres is not null)
            settings["ConnectionStrings:Postgres"] = postgres;
        var app = await ServerApp.StartAsync([], settings);
        var baseAddress = new Uri(ServerApp.Addresses(app).First());
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients };
        using var http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };

        var ops = new[] { "login", "save", "get", "post", "range" };
        var samples = ops.ToDictionary(o => o, _ => new List<double>());
        long errors = 0, total = 0;
        Console.WriteLine($"load: {clients} clients for {seconds} s on {baseAddress} ({(postgres is null ? "sqlite" : "postgres")}, {Environment.ProcessorCount} cores)");

        var deadline = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            var rng = new Random(i);
            var client = new BenchClient(http, key, iv, $"gBench{i:0000000}");
            var local = ops.ToDictionary(o => o, _ => new List<double>());
            await client.LoginAsync();
            int n = 0;
            while (deadline.Elapsed.TotalSeconds < seconds)
            {
                int roll = rng.Next(100);
                string op = roll < 5 ? "login" : roll < 45 ? "save" : roll < 65 ? "get" : roll < 80 ? "post" : "range";
                var sw = Stopwatch.StartNew();
                int code = op switch
                {
                    "login" => await client.LoginAsync(),
                    "save" => await client.CallAsync("/game/save", ("game_key", "key_stage_number"), ("game_data", $"{n++}#"), ("game_memo", "bench")),
                    "get" => await client.CallAsync("/game/get", ("game_key", "key_stage_number,key_gold_server,key_last_save")),
                    "post" => await client.CallAsync("/leaderboard/save", ("lb_code", rng.Next(2) == 0 ? LbWeek : LbAll),
                        ("user_data", $"KR_P{i}"), ("score", BenchClient.I(rng.Next(0, 5000)))),
                    _ => await client.CallAsync("/leaderboard/range", ("lb_code", LbWeek), ("rank_start", "1"), ("rank_end", "50")),
                };
                local[op].Add(sw.Elapsed.TotalMilliseconds);
                Interlocked.Increment(ref total);
                if (code <= 0)
                    Interlocked.Increment(ref errors);
            }
            lock (samples)
                foreach (var (op, list) in local)
                    samples[op].AddRange(list);
        })).ToArray();
        await Task.WhenAll(tasks);
        double elapsed = deadline.Elapsed.TotalSeconds;

        Console.WriteLine($"requests: {total} in {elapsed:F1} s = {total / elapsed:F0} requests/s, refused answers: {errors}");
        foreach (var op in ops)
            Console.WriteLine(Stats.Line(op, samples[op]));
        Console.WriteLine(Stats.Line("all", samples.Values.SelectMany(v => v).ToList()));
        await app.StopAsync();
        await app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
