/*
 * Measures how many mixed requests per second the server completes when each client sends its next
 * request as soon as the last is answered. RunAsync starts a loosened server, lets Mix log the
 * players in, runs one task per client until the time is up and prints the totals and percentiles.
 * Client and server share this process, so they also share its cores.
 */
using System.Diagnostics;

namespace Vexlo.Bench.Server;

/// <summary>
/// Closed loop: hundreds of concurrent clients on loopback, each logging in and then sending the mixed requests
/// back to back for a fixed time; the throughput is the server's saturation point for that many clients.
/// </summary>
static class LoadTest
{
    public static async Task RunAsync(int clients, int seconds, string? postgres)
    {
        await using var server = await BenchServer.StartAsync(postgres, loosen: true);
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

        var samples = Mix.Kinds.ToDictionary(o => o, _ => new List<double>());
        long errors = 0, total = 0;
        Console.WriteLine($"load: {clients} clients for {seconds} s on {server.BaseAddress} ({server.StoreKind}, {Environment.ProcessorCount} cores)");
        var bench = await Mix.PrepareAsync(http, server, clients);

        // Started after the logins, so preparing the players doesn't count towards the throughput.
        var deadline = Stopwatch.StartNew();
        var tasks = bench.Select((client, i) => Task.Run(async () =>
        {
            // Seeded by the client's number, so each client draws the same sequence of requests in
            // every run.
            var rng = new Random(i);
            var local = Mix.Kinds.ToDictionary(o => o, _ => new List<double>());
            int n = 0;
            // Checked only between requests: one begun just before the end still finishes and
            // counts, which is why the rate divides by the measured time and not by seconds.
            while (deadline.Elapsed.TotalSeconds < seconds)
            {
                var kind = Mix.Pick(rng);
                var sw = Stopwatch.StartNew();
                int code = await Mix.SendAsync(client, kind, rng, i, n++);
                local[kind].Add(sw.Elapsed.TotalMilliseconds);
                Interlocked.Increment(ref total);
                if (code <= 0)
                    Interlocked.Increment(ref errors);
            }
            // Each task fills its own lists and merges them once here, so the lock isn't contended
            // during the measurement.
            lock (samples)
                foreach (var (kind, list) in local)
                    samples[kind].AddRange(list);
        })).ToArray();
        await Task.WhenAll(tasks);
        double elapsed = deadline.Elapsed.TotalSeconds;

        Console.WriteLine($"requests: {total} in {elapsed:F1} s = {total / elapsed:F0} requests/s, refused answers: {errors}");
        foreach (var kind in Mix.Kinds)
            Console.WriteLine(Stats.Line(kind, samples[kind]));
        Console.WriteLine(Stats.Line("all", samples.Values.SelectMany(v => v).ToList()));
    }
}
