using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Vexlo.Bench.Server;

// dotnet run -c Release --project bench/Vexlo.Bench.Server -- load [clients] [seconds]
//                                                         -- open [clients] [requests/s] [seconds]
//                                                         -- parked [connections] [seconds]
//                                                         -- rank-http [entries] [requests]
//                                                         -- ranks   (BenchmarkDotNet, rank index alone)
// VEXLO_BENCH_PG=<connection string> runs load and open on PostgreSQL.
var mode = args.Length > 0 ? args[0] : "load";
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
var pg = Environment.GetEnvironmentVariable("VEXLO_BENCH_PG") is { Length: > 0 } p ? p : null;
switch (mode)
{
    case "load":
        await LoadTest.RunAsync(Arg(1, 300), Arg(2, 20), pg);
        return 0;
    case "open":
        await OpenLoop.RunAsync(Arg(1, 1000), Arg(2, 5000), Arg(3, 20), pg);
        return 0;
    case "parked":
        await ParkedBodies.RunAsync(Arg(1, 1500), Arg(2, 30));
        return 0;
    case "rank-http":
        await RankOverHttp.RunAsync(Arg(1, 1_000_000), Arg(2, 2000));
        return 0;
    case "ranks":
        // In process: the benchmark measures the index, and the build output stays where it is.
        BenchmarkRunner.Run<RankTreeBench>(DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance)));
        return 0;
    default:
        Console.Error.WriteLine("usage: load [clients] [seconds] | open [clients] [requests/s] [seconds] | parked [connections] [seconds] | rank-http [entries] [requests] | ranks");
        return 2;
}
