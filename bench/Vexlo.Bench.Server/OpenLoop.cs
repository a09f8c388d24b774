using System.Diagnostics;

namespace Vexlo.Bench.Server;

/// <summary>
/// Open loop: a fixed number of clients together offer a fixed rate of the mixed requests, each client on its own
/// schedule, whatever the answers take. A request's latency counts from when it was due, so a slow server is not
/// excused by the clients waiting for it (no coordinated omission). Reports each kind's percentiles.
/// </summary>
static class OpenLoop
{
    public static async Task RunAsync(int clients, int rate, int seconds, string? postgres)
    {
        await using var server = await BenchServer.StartAsync(postgres, loosen: true);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Console.WriteLine($"open loop: {clients} clients offering {rate} requests/s for {seconds} s ({server.StoreKind}, {Environment.ProcessorCount} cores)");

        var bench = await Mix.PrepareAsync(http, server, clients);
        var result = await DriveAsync(clients, rate, seconds, (i, kind, rng, n) => Mix.SendAsync(bench[i], kind, rng, i, n));
        Report(result, seconds, rate);
    }

    /// <summary>Answers in one second of the run, by when they were due.</summary>
    public sealed class Bucket
    {
        public int Ok, Refused, Other, Failed;
        public readonly List<double> Latencies = [];
    }

    public sealed record Result(Dictionary<string, List<double>> Samples, long Total, long Refusals, long Others, long Failures, long Late,
        SortedDictionary<int, Bucket> PerSecond);

    /// <summary>The answer code of one failed request (no answer, a time-out, an unreadable body).</summary>
    public const int NoAnswer = int.MinValue;

    /// <summary>Runs the clients' schedules: <paramref name="send"/> makes client i's n-th request of a kind and gives
    /// its answer code (-99 refused). <paramref name="during"/> runs beside them, given the end of the warm-up and the
    /// run's clock (to inject a fault).</summary>
    public static async Task<Result> DriveAsync(int clients, int rate, int seconds, Func<int, string, Random, int, Task<int>> send,
        Func<TimeSpan, Stopwatch, Task>? during = null)
    {
        var samples = Mix.Kinds.ToDictionary(o => o, _ => new List<double>());
        var perSecond = new SortedDictionary<int, Bucket>();
        long refusals = 0, others = 0, failures = 0, total = 0, late = 0;
        double interval = clients / (double)rate; // seconds between one client's requests
        var clock = Stopwatch.StartNew();
        var warmUp = TimeSpan.FromSeconds(Math.Min(3, seconds / 4.0));
        var end = warmUp + TimeSpan.FromSeconds(seconds);
        var fault = during is null ? Task.CompletedTask : Task.Run(() => during(warmUp, clock));
        var local = Enumerable.Range(0, clients).Select(_ => Mix.Kinds.ToDictionary(o => o, _ => new List<double>())).ToArray();
        await Schedule(clients, rate, end, clock, send, (i, kind, due, latency, code) =>
        {
            if (due < warmUp) return;
            local[i][kind].Add(latency.TotalMilliseconds);
            Interlocked.Increment(ref total);
            if (code == -99)
                Interlocked.Increment(ref refusals);
            else if (code == NoAnswer)
                Interlocked.Increment(ref failures);
            else if (code <= 0)
                Interlocked.Increment(ref others);
            if (latency > TimeSpan.FromSeconds(interval))
                Interlocked.Increment(ref late);
            int second = (int)(due - warmUp).TotalSeconds;
            lock (perSecond)
            {
                if (!perSecond.TryGetValue(second, out var b))
                    perSecond[second] = b = new Bucket();
                if (code > 0) b.Ok++;
                else if (code == -99) b.Refused++;
                else if (code == NoAnswer) b.Failed++;
                else b.Other++;
                b.Latencies.Add(latency.TotalMilliseconds);
            }
        });
        foreach (var client in local)
            foreach (var (kind, list) in client)
                samples[kind].AddRange(list);
        await fault;
        return new Result(samples, total, refusals, others, failures, late, perSecond);
    }

    /// <summary>The open loop itself: each client sends at its own fixed times, one interval apart (the first spread
    /// over one interval), until <paramref name="end"/> on <paramref name="clock"/>, whether or not its last answer
    /// has come. <paramref name="answered"/> hears each request's client, kind, due time, latency from its due time,
    /// and answer code (<see cref="NoAnswer"/> for none); one client's calls come one after another.</summary>
    public static Task Schedule(int clients, int rate, TimeSpan end, Stopwatch clock, Func<int, string, Random, int, Task<int>> send,
        Action<int, string, TimeSpan, TimeSpan, int> answered)
    {
        double interval = clients / (double)rate;
        return Task.WhenAll(Enumerable.Range(0, clients).Select(i => Task.Run(async () =>
        {
            var rng = new Random(1000 + i);
            var due = TimeSpan.FromSeconds(interval * rng.NextDouble());
            int n = 0;
            while (due < end)
            {
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait);
                var kind = Mix.Pick(rng);
                int code;
                try
                {
                    code = await send(i, kind, rng, n++);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
                {
                    code = NoAnswer;
                }
                answered(i, kind, due, clock.Elapsed - due, code);
                due += TimeSpan.FromSeconds(interval);
            }
        })));
    }

    public static void Report(Result r, int seconds, int rate)
    {
        Console.WriteLine($"answered: {r.Total} in {seconds} s = {r.Total / (double)seconds:F0} requests/s (offered {rate}), " +
            $"refused answers: {r.Refusals}, other failing answers: {r.Others}, failed requests: {r.Failures}, answered after the next was due: {r.Late}");
        foreach (var kind in Mix.Kinds)
            Console.WriteLine(Stats.Line(kind, r.Samples[kind]));
        Console.WriteLine(Stats.Line("all", r.Samples.Values.SelectMany(v => v).ToList()));
    }
}
