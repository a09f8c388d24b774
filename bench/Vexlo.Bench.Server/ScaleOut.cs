using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Npgsql;
using Vexlo.Testing;

namespace Vexlo.Bench.Server;

/// <summary>
/// Several server processes on one machine, one PostgreSQL and one Redis (each run in a fresh schema and under a key
/// prefix of its own): the open loop of <see cref="OpenLoop"/> spread over them through haproxy run from
/// docs/haproxy.cfg (where haproxy is not installed, each client sends its requests to the instances in turn); and
/// the same with Redis killed and started again empty in the middle of the run, reported second by second.
/// </summary>
static partial class ScaleOut
{
    /// <summary>One server program as a child process.</summary>
    sealed class Instance : IAsyncDisposable
    {
        public required Process Process { get; init; }
        public required Uri BaseAddress { get; init; }

        public async ValueTask DisposeAsync()
        {
            if (!Process.HasExited)
            {
                // Kill only asks for the end of the process; the wait ensures that it can write
                // nothing more once the deployment goes on to drop its keys and schema.
                Process.Kill(); // SIGKILL: the instances hold nothing worth a graceful stop here
                await Process.WaitForExitAsync();
            }
            Process.Dispose();
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    static async Task<Instance> StartInstanceAsync(IReadOnlyDictionary<string, string> settings)
    {
        // Asynchronous continuations keep the code awaiting the address from running inside the
        // callback that reads the process output.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = ServerProgram.Start(settings.Select(kv => $"--{kv.Key}={kv.Value}"), line =>
        {
            // Another matching line is ignored, since TrySetResult returns false on a completed
            // source where SetResult would throw.
            if (Listening().Match(line) is { Success: true } m)
                listening.TrySetResult(new Uri(m.Groups[1].Value));
        }, onError: line => Console.Error.WriteLine("instance: " + line));
        // Whichever comes first decides: the address was printed, the process ended by itself, or
        // 60 seconds passed. The last two both lead to the exception below, and a process still
        // running is killed before it.
        var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (started != listening.Task)
        {
            if (!process.HasExited)
                process.Kill();
            throw new InvalidOperationException("a server instance did not start listening");
        }
        return new Instance { Process = process, BaseAddress = await listening.Task };
    }

    /// <summary>Drops the run's keys from a Redis that outlives it (a million entries take about 250 MiB).</summary>
    public static async Task DropKeysAsync(string redis, string prefix)
    {
        await using var mux = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis);
        var db = mux.GetDatabase();
        foreach (var server in mux.GetServers())
            await foreach (var key in server.KeysAsync(pattern: prefix + ":*", pageSize: 1000))
                await db.KeyDeleteAsync(key, StackExchange.Redis.CommandFlags.FireAndForget);
        // The deletes are sent without waiting for their answers. The ping is queued behind them
        // on the same connection, so its answer shows that they went out before the multiplexer is
        // disposed.
        await db.PingAsync();
    }

    /// <summary>The machine's load average as `uptime` shows it (the machine may be shared).</summary>
    public static string Load()
    {
        try
        {
            // A line such as "0.52 0.58 0.59 1/389 1234" gives "load average 0.52, 0.58, 0.59". On
            // a system without this path the read throws a kind of IOException, and the caller
            // gets the "unknown" text.
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {parts[0]}, {parts[1]}, {parts[2]}";
        }
        catch (IOException)
        {
            return "load average unknown";
        }
    }

    /// <summary>
    /// Owns the processes, the schema and the Redis keys of one run, and holds what clients need to
    /// talk to the instances.
    /// </summary>
    sealed class Deployment : IAsyncDisposable
    {
        public required List<Instance> Instances { get; init; }
        public required string Key { get; init; }
        public required string Iv { get; init; }
        public required string Postgres { get; init; }
        public required string Schema { get; init; }
        /// <summary>
        /// The connection string as the caller gave it, without the run's schema as search path; it
        /// is used to drop that schema from outside.
        /// </summary>
        public required string AdminPostgres { get; init; }
        public required string Redis { get; init; }
        public required string Prefix { get; init; }

        public async ValueTask DisposeAsync()
        {
            // The processes end first: a live one could write new keys after the cleanup, or hold
            // table locks that DROP SCHEMA would wait for.
            foreach (var i in Instances)
                await i.DisposeAsync();
            try
            {
                await DropKeysAsync(Redis, Prefix);
            }
            catch (StackExchange.Redis.RedisException)
            {
                // A Redis of the bench's own is gone with it.
            }
            NpgsqlConnection.ClearAllPools();
            await using var conn = new NpgsqlConnection(AdminPostgres);
            await conn.OpenAsync();
            // A schema name cannot be passed as a parameter. This one is built in DeployAsync from
            // a fixed prefix and 32 hex digits, so it needs no quoting.
            await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {Schema} CASCADE", conn);
            await drop.ExecuteNonQueryAsync();
        }
    }

    /// <summary>Instances of the server on a fresh schema of the database and a fresh key prefix in Redis.</summary>
    static async Task<Deployment> DeployAsync(int instances, string postgres, string redis, int poolPerInstance)
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await using (var conn = new NpgsqlConnection(postgres))
        {
            await conn.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await create.ExecuteNonQueryAsync();
        }
        var connection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = poolPerInstance }.ToString();
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var prefix = "bench" + Guid.NewGuid().ToString("N");
        var settings = new Dictionary<string, string>
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
            ["Logging:Console:FormatterName"] = "simple",
            ["ConnectionStrings:Postgres"] = connection,
            ["ConnectionStrings:Redis"] = redis,
            ["Vexlo:Redis:KeyPrefix"] = prefix,
            ["Vexlo:AuthKey"] = key,
            ["Vexlo:AuthIv"] = iv,
            ["Vexlo:Leaderboards:CheckScores"] = "false",
            // haproxy's connections come from loopback, and the instances believe the address it forwards
            ["Vexlo:Proxies:Trusted:0"] = "127.0.0.1",
        };
        foreach (var limit in BenchServer.LoosenedLimits)
            settings[limit] = "0";
        // The first migrates the schema; the others start on it.
        var list = new List<Instance> { await StartInstanceAsync(settings) };
        for (int i = 1; i < instances; i++)
            list.Add(await StartInstanceAsync(settings));
        return new Deployment
        {
            Instances = list, Key = key, Iv = iv, Postgres = connection, Schema = schema, AdminPostgres = postgres, Redis = redis, Prefix = prefix,
        };
    }

    /// <summary>One player: a client per instance (or one, through haproxy), all with the player's token, used in turn.</summary>
    sealed class Spread(BenchClient[] onEach)
    {
        int _next;

        /// <summary>
        /// With three instances the calls go to clients 0, 1, 2, 0 and so on; each player has a
        /// counter of its own.
        /// </summary>
        public BenchClient Next()
        {
            var c = onEach[_next++ % onEach.Length];
            return c;
        }

        /// <summary>
        /// Logs in at the one instance whose turn it is and copies the token to the player's other
        /// clients, so that the following requests can go to any instance.
        /// </summary>
        public async Task<int> LoginAsync()
        {
            var c = Next();
            int code = await c.LoginAsync();
            foreach (var other in onEach)
                other.Token = c.Token;
            return code;
        }
    }

    static async Task<Spread[]> PrepareAsync(Deployment d, HttpClient[] http, int clients)
    {
        var all = Enumerable.Range(0, clients)
            .Select(i => new Spread(http.Select(h => new BenchClient(h, d.Key, d.Iv, $"gBench{i:0000000}")).ToArray())).ToArray();
        // At most 64 players are being set up at a time. The release stands in a finally block, so
        // a failed login does not keep the waiting ones from their turn.
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(all.Select(async (c, i) =>
        {
            await gate.WaitAsync();
            try
            {
                // The login comes first because it supplies the token for the nickname call. Each
                // takes a turn: with three instances the login goes to 0, the nickname to 1, and
                // the player's first measured request to 2.
                await c.LoginAsync();
                await c.Next().CallAsync("/user/nick", ("nickname", $"P{i}"));
            }
            finally
            {
                gate.Release();
            }
        }));
        return all;
    }

    /// <summary>
    /// A login must go through the player so that the new token reaches all its clients; other
    /// kinds need just the client whose turn it is.
    /// </summary>
    static Task<int> SendAsync(Spread player, string kind, Random rng, int i, int n)
        => kind == "login" ? player.LoginAsync() : Mix.SendAsync(player.Next(), kind, rng, i, n);

    /// <summary>The open loop against 1, 2 and 3 instances in turn, the same rate offered to each.</summary>
    public static async Task RunAsync(int[] counts, int clients, int rate, int seconds, string? postgres, string? redis)
    {
        if (postgres is null || redis is null)
        {
            Console.Error.WriteLine("spread needs VEXLO_BENCH_PG (a PostgreSQL connection string) and VEXLO_BENCH_REDIS (host:port)");
            return;
        }
        foreach (int count in counts)
        {
            // Declared inside the loop, the deployment is torn down before the next count begins,
            // so each count starts on an empty schema and prefix.
            await using var d = await DeployAsync(count, postgres, redis, poolPerInstance: 20);
            Console.WriteLine($"spread: {count} instance(s), {clients} clients offering {rate} requests/s for {seconds} s " +
                $"(postgres + redis, {Environment.ProcessorCount} cores); before: {Load()}");
            var result = await OpenLoopAsync(d, clients, rate, seconds, during: null);
            Console.WriteLine($"after: {Load()}");
            OpenLoop.Report(result, seconds, rate);
        }
    }

    /// <summary>Three instances under the open loop while the bench's own Redis is killed and started again empty
    /// half-way through; answers, refusals and latency per second of the run.</summary>
    public static async Task RunRedisRestartAsync(int clients, int rate, int seconds, string? postgres)
    {
        if (postgres is null)
        {
            Console.Error.WriteLine("spread-redis-restart needs VEXLO_BENCH_PG (a PostgreSQL connection string) and redis-server on PATH");
            return;
        }
        // Disposal runs in reverse order of declaration: the deployment goes first, while this
        // Redis is still there to have its keys dropped.
        await using var redis = new RedisServer();
        await redis.RestartAsync();
        await using var d = await DeployAsync(3, postgres, $"127.0.0.1:{redis.Port},connectTimeout=1000,syncTimeout=2000,asyncTimeout=2000",
            poolPerInstance: 20);
        Console.WriteLine($"spread-redis-restart: 3 instances, {clients} clients offering {rate} requests/s for {seconds} s, " +
            $"Redis killed and started empty at {seconds / 2} s; before: {Load()}");
        var result = await OpenLoopAsync(d, clients, rate, seconds, during: async (warmUpEnd, clock) =>
        {
            // The restart is timed from the end of the warm-up: with 30 seconds and a warm-up
            // ending at 5 s on the clock, it falls at 20 s. Subtracting the clock's reading turns
            // that moment into a delay.
            var at = warmUpEnd + TimeSpan.FromSeconds(seconds / 2.0);
            await Task.Delay(at - clock.Elapsed);
            var restart = Stopwatch.StartNew();
            await redis.RestartAsync();
            Console.WriteLine($"Redis killed and listening again after {restart.Elapsed.TotalMilliseconds:F0} ms " +
                $"(at {(clock.Elapsed - warmUpEnd).TotalSeconds:F1} s)");
        });
        Console.WriteLine($"after: {Load()}");
        OpenLoop.Report(result, seconds, rate);
        Console.WriteLine("second   answered   refused(-99)   other codes   failed   p50 ms   p99 ms");
        foreach (var (second, bucket) in result.PerSecond.OrderBy(kv => kv.Key))
        {
            bucket.Latencies.Sort();
            // Needs the sorted list. With 150 latencies p50 reads index 75 and p99 index 148; the
            // Min keeps the index inside the list, and a second without latencies shows 0.
            double P(double q) => bucket.Latencies.Count == 0 ? 0 : bucket.Latencies[Math.Min(bucket.Latencies.Count - 1, (int)(q * bucket.Latencies.Count))];
            Console.WriteLine($"{second,6} {bucket.Ok,10} {bucket.Refused,14} {bucket.Other,13} {bucket.Failed,8} {P(0.5),8:F1} {P(0.99),8:F1}");
        }
    }

    static async Task<OpenLoop.Result> OpenLoopAsync(Deployment d, int clients, int rate, int seconds, Func<TimeSpan, Stopwatch, Task>? during)
    {
        HaproxyServer? haproxy = null;
        if (HaproxyServer.Unavailable() is { } why)
            Console.WriteLine($"{why}: each client sends its requests to the instances in turn, without a balancer");
        else
        {
            haproxy = await HaproxyServer.StartAsync([.. d.Instances.Select(i => i.BaseAddress)]);
            Console.WriteLine($"through haproxy (docs/haproxy.cfg) at {haproxy.Address}");
        }
        Uri[] targets = haproxy is null ? [.. d.Instances.Select(i => i.BaseAddress)] : [haproxy.Address];
        var http = targets.Select(t => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = t,
            Timeout = TimeSpan.FromSeconds(30),
        }).ToArray();
        try
        {
            var players = await PrepareAsync(d, http, clients);
            var result = await OpenLoop.DriveAsync(clients, rate, seconds, (i, kind, rng, n) => SendAsync(players[i], kind, rng, i, n), during);
            if (haproxy is not null)
            {
                Console.WriteLine("haproxy handed the instances " + string.Join(", ", (await haproxy.InstancesAsync()).Select(i => $"{i.Name} {i.Requests} ({i.Status})")));
                if (haproxy.Output.Contains(" is DOWN", StringComparison.Ordinal))
                    Console.WriteLine("haproxy took instances out during the run:\n" + haproxy.Output);
            }
            return result;
        }
        finally
        {
            foreach (var h in http)
                h.Dispose();
            if (haproxy is not null)
                await haproxy.DisposeAsync();
        }
    }
}
