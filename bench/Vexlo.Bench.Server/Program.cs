using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Vexlo.Bench.Server;

// dotnet run -c Release --project bench/Vexlo.Bench.Server -- load [clients] [seconds]
//                                                         -- open [clients] [requests/s] [seconds]
//                                                         -- soak [clients] [requests/s] [minutes] [log file]
//                                                         -- parked [connections] [seconds]
//                                                         -- slow [connections] [addresses] [seconds] [s per byte] [--Vexlo:...]
//                                                         -- rank-http [entries] [requests]
//                                                         -- ranks   (BenchmarkDotNet, rank index alone)
//                                                         -- spread [instances,...] [clients] [requests/s] [seconds]
//                                                         -- spread-redis-restart [clients] [requests/s] [seconds]
//                                                         -- startup [entries per board]
// VEXLO_BENCH_PG=<connection string> runs load, open and soak on PostgreSQL; spread and spread-redis-restart need it (and
// spread VEXLO_BENCH_REDIS=host:port as well); startup also measures PostgreSQL with it and Redis with VEXLO_BENCH_REDIS.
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
    case "soak":
        await Soak.RunAsync(Arg(1, 1000), Arg(2, 5000), Arg(3, 10), pg, args.Length > 4 ? args[4] : null);
        return 0;
    case "parked":
        await ParkedBodies.RunAsync(Arg(1, 1500), Arg(2, 30));
        return 0;
    case "slow":
        await SlowBodies.RunAsync(Arg(1, 5845), Arg(2, 100), Arg(3, 40), Arg(4, 4), args.Skip(1).Where(a => a.StartsWith("--", StringComparison.Ordinal)));
        return 0;
    case "rank-http":
        await RankOverHttp.RunAsync(Arg(1, 1_000_000), Arg(2, 2000));
        return 0;
    case "spread":
        await ScaleOut.RunAsync(args.Length > 1 ? args[1].Split(',').Select(int.Parse).ToArray() : [1, 2, 3], Arg(2, 300), Arg(3, 3000), Arg(4, 15),
            pg, Environment.GetEnvironmentVariable("VEXLO_BENCH_REDIS") is { Length: > 0 } sr ? sr : null);
        return 0;
    case "spread-redis-restart":
        await ScaleOut.RunRedisRestartAsync(Arg(1, 300), Arg(2, 3000), Arg(3, 20), pg);
        return 0;
    case "startup":
        await StartupBoards.RunAsync(Arg(1, 1_000_000), pg, Environment.GetEnvironmentVariable("VEXLO_BENCH_REDIS") is { Length: > 0 } ur ? ur : null);
        return 0;
    case "ranks":
        // In process: the benchmark measures the index, and the build output stays where it is.
        BenchmarkRunner.Run<RankTreeBench>(DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance)));
        return 0;
    default:
        Console.Error.WriteLine("usage: load [clients] [seconds] | open [clients] [requests/s] [seconds] | soak [clients] [requests/s] [minutes] [log file] | parked [connections] [seconds] | slow [connections] [addresses] [seconds] [s per byte] [--Vexlo:...] | rank-http [entries] [requests] | ranks | spread [instances,...] [clients] [requests/s] [seconds] | spread-redis-restart [clients] [requests/s] [seconds] | startup [entries]");
        return 2;
}
