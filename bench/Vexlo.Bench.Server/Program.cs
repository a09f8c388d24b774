using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Vexlo.Bench.Server;

// dotnet run -c Release --project bench/Vexlo.Bench.Server -- load [clients] [seconds]
//                                                         -- rank-http [entries] [requests]
//                                                         -- ranks   (BenchmarkDotNet, rank index alone)
var mode = args.Length > 0 ? args[0] : "load";
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
switch (mode)
{
    case "load":
        var pg = Environment.GetEnvironmentVariable("VEXLO_BENCH_PG");
        await LoadTest.RunAsync(Arg(1, 300), Arg(2, 20), string.IsNullOrEmpty(pg) ? null : pg);
        return 0;
    case "rank-http":
        await RankOverHttp.RunAsync(Arg(1, 1_000_000), Arg(2, 2000));
        return 0;
    case "ranks":
        // In process: the benchmark measures the index, and the build output stays where it is.
        BenchmarkRunner.Run<RankTreeBench>(DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance)));
        return 0;
    default:
        Console.Error.WriteLine("usage: load [clients] [seconds] | rank-http [entries] [requests] | ranks");
        return 2;
}
