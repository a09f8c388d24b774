using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Vexlo.Testing;

namespace Vexlo.Bench.Server;

/// <summary>
/// The slow-bodies attack: many connections from many addresses (each under the per-address caps) each start a
/// "/game/save" of 64 KiB and send one byte of it every few seconds; a connection the server closes is opened again at
/// once. Meanwhile one honest player saves ten times a second. The server is its own process with its default limits
/// (plus any --Vexlo:... settings given), so its memory is its own: reports its resident memory (and the peak), the
/// connections it holds, and the honest player's answers. Then measures how long connections that send nothing are
/// held.
/// </summary>
static partial class SlowBodies
{
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    public static async Task RunAsync(int connections, int addresses, int seconds, int byteEverySeconds, IEnumerable<string> serverSettings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-bench-" + Guid.NewGuid().ToString("N"));
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var args = new List<string>
        {
            "--Kestrel:Endpoints:Http:Url=http://127.0.0.1:0", "--Logging:Console:FormatterName=simple",
            "--Logging:LogLevel:Default=Information", "--Logging:LogLevel:Vexlo.Server.Endpoints=Error",
            $"--Vexlo:DataDir={folder}", $"--Vexlo:AuthKey={key}", $"--Vexlo:AuthIv={iv}",
        };
        args.AddRange(serverSettings);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var process = ServerProgram.Start(args, line =>
        {
            if (Listening().Match(line) is { Success: true } m)
                listening.TrySetResult(new Uri(m.Groups[1].Value));
            if (line.Contains("capped at", StringComparison.Ordinal))
                Console.WriteLine("server: " + line.Trim());
        }, onError: line => Console.Error.WriteLine("server: " + line));
        try
        {
            var url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            int port = url.Port;
            using var http = new HttpClient { BaseAddress = url };
            var honest = new BenchClient(http, key, iv, "gHonestBench01");
            if (await honest.LoginAsync() <= 0)
                throw new InvalidOperationException("the honest player could not log in");
            Console.WriteLine($"slow bodies: {connections} connections from {addresses} addresses, /game/save of 64 KiB, a byte every " +
                $"{byteEverySeconds} s, for {seconds} s ({Environment.ProcessorCount} cores); extra settings: {string.Join(' ', serverSettings)}");
            Console.WriteLine($"before:  {Memory(process.Id)}");

            var head = Encoding.ASCII.GetBytes(
                "POST /game/save HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 65536\r\n\r\n");
            using var stop = new CancellationTokenSource();
            int open = 0;
            long cut = 0;
            async Task Attacker(int i)
            {
                var from = new IPAddress([127, 0, (byte)(1 + i % addresses / 250), (byte)(2 + i % addresses % 250)]);
                while (!stop.IsCancellationRequested)
                {
                    using var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                    bool counted = false;
                    try
                    {
                        s.Bind(new IPEndPoint(from, 0));
                        await s.ConnectAsync(IPAddress.Loopback, port, stop.Token);
                        await s.SendAsync(head, SocketFlags.None, stop.Token);
                        Interlocked.Increment(ref open);
                        counted = true;
                        var closed = s.ReceiveAsync(new byte[512], SocketFlags.None, stop.Token).AsTask();
                        while (!closed.IsCompleted)
                        {
                            await s.SendAsync("7"u8.ToArray(), SocketFlags.None, stop.Token);
                            await Task.WhenAny(closed, Task.Delay(TimeSpan.FromSeconds(byteEverySeconds), stop.Token));
                        }
                        Interlocked.Increment(ref cut);
                    }
                    catch (Exception e) when (e is SocketException or OperationCanceledException)
                    {
                        if (!stop.IsCancellationRequested)
                        {
                            Interlocked.Increment(ref cut);
                            await Task.Delay(100);
                        }
                    }
                    finally
                    {
                        if (counted)
                            Interlocked.Decrement(ref open);
                    }
                }
            }
            var attack = Enumerable.Range(0, connections).Select(i => Task.Run(() => Attacker(i))).ToArray();

            var latencies = new List<double>();
            var answers = new Dictionary<int, int>();
            var player = Task.Run(async () =>
            {
                int n = 0;
                while (!stop.IsCancellationRequested)
                {
                    var clock = Stopwatch.StartNew();
                    int code;
                    try
                    {
                        code = await honest.CallAsync("/game/save", ("game_key", "key_gold"), ("game_data", BenchClient.I(n++) + "#"), ("game_memo", ""));
                    }
                    catch (HttpRequestException)
                    {
                        code = 0;
                    }
                    lock (latencies)
                    {
                        latencies.Add(clock.Elapsed.TotalMilliseconds);
                        answers[code] = answers.GetValueOrDefault(code) + 1;
                    }
                    await Task.Delay(100);
                }
            });

            for (int t = 0; t < seconds; t += 5)
            {
                await Task.Delay(TimeSpan.FromSeconds(Math.Min(5, seconds - t)));
                string honestNow;
                lock (latencies)
                    honestNow = string.Join(", ", answers.OrderBy(a => a.Key).Select(a => $"{a.Value} answered {a.Key}"));
                Console.WriteLine($"after {t + 5,3} s: {Memory(process.Id)}, attack connections open {Volatile.Read(ref open)}, " +
                    $"cut so far {Interlocked.Read(ref cut)}; honest saves: {honestNow}");
            }
            await stop.CancelAsync();
            await Task.WhenAll(attack.Append(player));
            Console.WriteLine($"peak:    {Peak(process.Id)}");
            lock (latencies)
                Console.WriteLine(Stats.Line("honest save", latencies));

            // Connections that send nothing at all: how long until the server closes them.
            var idle = new List<(Socket Socket, Task<int> Closed)>();
            var held = Stopwatch.StartNew();
            for (int i = 0; i < 50; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Bind(new IPEndPoint(new IPAddress([127, 0, 2, (byte)(2 + i)]), 0));
                await s.ConnectAsync(IPAddress.Loopback, port);
                idle.Add((s, s.ReceiveAsync(new byte[16], SocketFlags.None)));
            }
            var all = Task.WhenAll(idle.Select(c => c.Closed.ContinueWith(_ => { }, TaskScheduler.Default)));
            bool done = await Task.WhenAny(all, Task.Delay(TimeSpan.FromSeconds(200))) == all;
            Console.WriteLine(done
                ? $"idle:    50 connections that send nothing, all closed by the server after {held.Elapsed.TotalSeconds:F1} s"
                : "idle:    50 connections that send nothing, still held after 200 s");
            foreach (var (s, _) in idle)
                s.Dispose();
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
            await process.WaitForExitAsync();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static string Status(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return (long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024).ToString(CultureInfo.InvariantCulture);
        return "?";
    }

    static string Memory(int pid) => $"server resident {Status(pid, "VmRSS")} MiB";

    static string Peak(int pid) => $"server resident at most {Status(pid, "VmHWM")} MiB";
}
