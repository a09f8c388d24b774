using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Npgsql;
using Vexlo.Testing;

namespace Vexlo.Bench.Server;

/// <summary>
/// A long open loop against the server program as an operator runs it: its own process, the shipped appsettings.json
/// with its default logging, standard output and error appended to a file. Reports each kind's p50/p99/max per
/// minute and for the run after its first minute, and per minute the server's resident memory, the log written and
/// (on SQLite) the size of the write-ahead log, so one can see whether anything piles up.
/// </summary>
static class Soak
{
    /// <summary>The bench's clients all come from 127.0.0.1, so the limits per address and per account are raised far
    /// above what they send, but left on: the counters and their tables run as in production.</summary>
    static readonly string[] RaisedLimits =
    [
        "Vexlo:RateLimits:AuthPerAddress", "Vexlo:RateLimits:SavePerAddress", "Vexlo:RateLimits:LeaderboardPerAddress",
        "Vexlo:RateLimits:SavePerAccount", "Vexlo:RateLimits:LeaderboardPerAccount", "Vexlo:RateLimits:NewAccountsPerAddress",
        "Vexlo:Limits:ConnectionsPerAddress",
    ];

    sealed class Minute
    {
        public readonly List<double>[] ByKind = Mix.Kinds.Select(_ => new List<double>()).ToArray();
        public int Failed, Refused, Other, Late;
    }

    public static async Task RunAsync(int clients, int rate, int minutes, string? postgres, string? logPath)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-soak-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        logPath ??= Path.Combine(folder, "server.log");
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        int port = RedisServer.FreePort();
        var settings = new Dictionary<string, string>
        {
            ["Kestrel:Endpoints:Http:Url"] = $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}",
            ["Vexlo:DataDir"] = folder,
            ["Vexlo:AuthKey"] = key,
            ["Vexlo:AuthIv"] = iv,
            // The bench's players have no stage record; without this every score post would be refused unwritten.
            ["Vexlo:Leaderboards:CheckScores"] = "false",
        };
        foreach (var limit in RaisedLimits)
            settings[limit] = "100000000";
        string? schema = null;
        if (postgres is not null)
        {
            schema = "soak_" + Guid.NewGuid().ToString("N");
            await using var conn = new NpgsqlConnection(postgres);
            await conn.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await create.ExecuteNonQueryAsync();
            settings["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ToString();
        }

        using var server = StartServer(settings.Select(kv => $"--{kv.Key}={kv.Value}"), logPath);
        try
        {
            var baseAddress = new Uri($"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}");
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
            using var http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
            await WaitHealthyAsync(http, server);
            Console.WriteLine($"soak: {clients} clients offering {rate} requests/s for {minutes} min ({(postgres is null ? "sqlite" : "postgres")}, " +
                $"server process {server.Id}, shipped appsettings.json and logging, output appended to {logPath}; " +
                $"{Environment.ProcessorCount} cores, {ScaleOut.Load()})");
            var players = await PrepareAsync(http, key, iv, clients);
            Console.WriteLine($"{clients} players logged in; server memory {RssMiB(server.Id):F0} MiB");
            var perMinute = await DriveAsync(clients, rate, minutes, players, server.Id, folder, logPath);
            Report(perMinute);
        }
        finally
        {
            if (!server.HasExited)
            {
                server.Kill();
                await server.WaitForExitAsync();
            }
            if (schema is not null)
            {
                NpgsqlConnection.ClearAllPools();
                await using var conn = new NpgsqlConnection(postgres);
                await conn.OpenAsync();
                await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", conn);
                await drop.ExecuteNonQueryAsync();
            }
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>The server program with its output going straight to a file, as `vexlo-server &gt;&gt; file 2&gt;&amp;1`: nothing
    /// of this process reads it, so a slow reader cannot hold the server up and the file shows what was written.</summary>
    static Process StartServer(IEnumerable<string> args, string logPath)
    {
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("exec dotnet \"$@\" >>\"$LOG\" 2>&1");
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vexlo.Server.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["LOG"] = logPath;
        return Process.Start(info)!;
    }

    static async Task WaitHealthyAsync(HttpClient http, Process server)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (server.HasExited)
                throw new InvalidOperationException($"the server ended with exit code {server.ExitCode} before it was healthy");
            try
            {
                using var r = await http.GetAsync("/health");
                if (r.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new InvalidOperationException("the server was not healthy within 60 s");
            await Task.Delay(100);
        }
    }

    static async Task<BenchClient[]> PrepareAsync(HttpClient http, string key, string iv, int clients)
    {
        var all = Enumerable.Range(0, clients).Select(i => new BenchClient(http, key, iv, $"gBench{i:0000000}")).ToArray();
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(all.Select(async (c, i) =>
        {
            await gate.WaitAsync();
            try
            {
                await c.LoginAsync();
                await c.CallAsync("/user/nick", ("nickname", $"P{i}"));
            }
            finally
            {
                gate.Release();
            }
        }));
        return all;
    }

    static async Task<Minute[]> DriveAsync(int clients, int rate, int minutes, BenchClient[] players, int pid, string folder, string logPath)
    {
        var perMinute = Enumerable.Range(0, minutes).Select(_ => new Minute()).ToArray();
        double interval = clients / (double)rate;
        var clock = Stopwatch.StartNew();
        var end = TimeSpan.FromMinutes(minutes);
        using var stop = new CancellationTokenSource();
        var monitor = MonitorAsync(perMinute, pid, folder, logPath, clock, stop.Token);
        await OpenLoop.Schedule(clients, rate, end, clock, (i, kind, rng, n) => Mix.SendAsync(players[i], kind, rng, i, n),
            (_, kind, due, latency, code) =>
            {
                var m = perMinute[Math.Min(minutes - 1, (int)due.TotalMinutes)];
                lock (m)
                {
                    m.ByKind[Array.IndexOf(Mix.Kinds, kind)].Add(latency.TotalMilliseconds);
                    if (code == -99) m.Refused++;
                    else if (code == OpenLoop.NoAnswer) m.Failed++;
                    else if (code <= 0) m.Other++;
                    if (latency > TimeSpan.FromSeconds(interval)) m.Late++;
                }
            });
        await stop.CancelAsync();
        await monitor;
        return perMinute;
    }

    /// <summary>At the end of each minute: the server's memory, the log and WAL sizes, the load; two seconds later the
    /// minute's latencies (most of its answers are in by then; the final table counts them all).</summary>
    static async Task MonitorAsync(Minute[] perMinute, int pid, string folder, string logPath, Stopwatch clock, CancellationToken ct)
    {
        Console.WriteLine("minute   server RSS MiB   log lines   log KiB   WAL KiB   load");
        long lastLines = 0;
        for (int m = 0; m < perMinute.Length; m++)
        {
            try
            {
                await Task.Delay(TimeSpan.FromMinutes(m + 1) - clock.Elapsed, ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            long lines = CountLines(logPath);
            var wal = Path.Combine(folder, "vexlo-server.db-wal");
            long walKiB = File.Exists(wal) ? new FileInfo(wal).Length / 1024 : 0;
            Console.WriteLine($"{m + 1,6} {RssMiB(pid),16:F0} {lines - lastLines,11} {new FileInfo(logPath).Length / 1024,9} {walKiB,9}   {ScaleOut.Load()}");
            lastLines = lines;
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(2), ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var minute = perMinute[m];
            lock (minute)
                Console.WriteLine($"       minute {m + 1}: " + string.Join("  ", Mix.Kinds.Select((k, i) => $"{k} {Brief(minute.ByKind[i])}")));
        }
    }

    static long CountLines(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[1 << 16];
            long lines = 0;
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
                lines += buffer.AsSpan(0, read).Count((byte)'\n');
            return lines;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>The process's resident set (VmRSS), in MiB.</summary>
    static double RssMiB(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
        }
        return double.NaN;
    }

    static string Brief(List<double> ms)
    {
        if (ms.Count == 0)
            return "-";
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        return $"{P(sorted, 0.5):F1}/{P(sorted, 0.99):F1}/{sorted[^1]:F0}";
    }

    static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    static void Report(Minute[] perMinute)
    {
        Console.WriteLine();
        Console.WriteLine("per minute, p50 / p99 / max ms of each kind, then refused (-99), other failing answers, failed requests, answered after the next was due:");
        for (int m = 0; m < perMinute.Length; m++)
        {
            var x = perMinute[m];
            Console.WriteLine($"{m + 1,3}  " + string.Join("  ", Mix.Kinds.Select((k, i) => $"{k} {Brief(x.ByKind[i])}")) +
                $"  | {x.Refused} {x.Other} {x.Failed} {x.Late}");
        }
        Console.WriteLine();
        Console.WriteLine(perMinute.Length > 1 ? $"after the first minute (minutes 2 to {perMinute.Length}):" : "the whole run:");
        var rest = perMinute.Length > 1 ? perMinute[1..] : perMinute;
        for (int i = 0; i < Mix.Kinds.Length; i++)
            Console.WriteLine(Stats.Line(Mix.Kinds[i], rest.SelectMany(x => x.ByKind[i]).ToList()));
        Console.WriteLine(Stats.Line("all", rest.SelectMany(x => x.ByKind.SelectMany(l => l)).ToList()));
        Console.WriteLine($"refused: {rest.Sum(x => x.Refused)}, other failing answers: {rest.Sum(x => x.Other)}, " +
            $"failed requests: {rest.Sum(x => x.Failed)}, answered after the next was due: {rest.Sum(x => x.Late)}");
    }
}
