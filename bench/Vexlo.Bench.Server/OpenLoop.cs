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
        var samples = Mix.Kinds.ToDictionary(o => o, _ => new List<double>());
        long errors = 0, total = 0, late = 0;
        double interval = clients / (double)rate; // seconds between one client's requests
        var clock = Stopwatch.StartNew();
        var warmUp = TimeSpan.FromSeconds(Math.Min(3, seconds / 4.0));
        var end = warmUp + TimeSpan.FromSeconds(seconds);
        var tasks = bench.Select((client, i) => Task.Run(async () =>
        {
            var rng = new Random(1000 + i);
            var local = Mix.Kinds.ToDictionary(o => o, _ => new List<double>());
            // Spread the clients' first requests over one interval.
            var due = TimeSpan.FromSeconds(interval * rng.NextDouble());
            int n = 0;
            while (due < end)
            {
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                    await Task.Delay(wait);
                var kind = Mix.Pick(rng);
                int code = await Mix.SendAsync(client, kind, rng, i, n++);
                var latency = clock.Elapsed - due;
                if (due >= warmUp)
                {
                    local[kind].Add(latency.TotalMilliseconds);
                    Interlocked.Increment(ref total);
                    if (code <= 0)
                        Interlocked.Increment(ref errors);
                    if (clock.Elapsed - due > TimeSpan.FromSeconds(interval))
                        Interlocked.Increment(ref late);
                }
                due += TimeSpan.FromSeconds(interval);
            }
            lock (samples)
                foreach (var (kind, list) in local)
                    samples[kind].AddRange(list);
        })).ToArray();
        await Task.WhenAll(tasks);

        Console.WriteLine($"answered: {total} in {seconds} s = {total / (double)seconds:F0} requests/s (offered {rate}), " +
            $"refused answers: {errors}, answered after the next was due: {late}");
        foreach (var kind in Mix.Kinds)
            Console.WriteLine(Stats.Line(kind, samples[kind]));
        Console.WriteLine(Stats.Line("all", samples.Values.SelectMany(v => v).ToList()));
    }
}
