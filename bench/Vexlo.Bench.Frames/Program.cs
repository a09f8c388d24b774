using System.Globalization;

// The game's frame cost beside a bare raylib program drawing a comparable canvas, in one window size after
// the other, under Xvfb (started with xvfb-run when there is no display).
//   (no arguments) [--runs N] [--sizes 540x960,1080x1920] [--seconds S] [--only board,bare,fling]
//        for each size and run: the board with fifteen tubes poured by the automatic player, the bare program,
//        the stage list flung from the first stage to the last and back; medians over the runs
//   --headless   bytes allocated a frame by the headless game: the board at rest and while pouring
//   --child board|fling|bare WxH FILE [SECONDS]
//        one window run, its frame times to FILE (the board and the list also their allocations to FILE.alloc)
//   --shot board|fling|bare WxH FILE [SECONDS]
//        one window run that saves a screenshot to FILE when it ends
var inv = CultureInfo.InvariantCulture;
if (args.Length >= 4 && (args[0] == "--child" || args[0] == "--shot"))
{
    float seconds = args.Length > 4 ? float.Parse(args[4], inv) : 25;
    bool shot = args[0] == "--shot";
    return args[1] switch
    {
        "bare" => BareProgram.Run(args[2], shot ? null : args[3], shot ? args[3] : null, seconds),
        "board" or "fling" => GameRun.Run(args[1], args[2], shot ? null : args[3], shot ? args[3] : null, seconds),
        _ => Usage(),
    };
}
if (args.Length >= 1 && args[0] == "--headless") return HeadlessAllocations.Run();

int runs = 3;
float secondsPerRun = 25;
string[] sizes = ["540x960", "1080x1920"];
string[] what = ["board", "bare", "fling"];
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], inv); break;
        case "--sizes" when i + 1 < args.Length: sizes = args[++i].Split(','); break;
        case "--seconds" when i + 1 < args.Length: secondsPerRun = float.Parse(args[++i], inv); break;
        case "--only" when i + 1 < args.Length: what = args[++i].Split(','); break;
        default: return Usage();
    }
}
return Comparison.Run(sizes, what, runs, secondsPerRun);

static int Usage()
{
    Console.Error.WriteLine("usage: Vexlo.Bench.Frames [--runs N] [--sizes 540x960,1080x1920] [--seconds S] [--only board,bare,fling] | --headless | --child|--shot board|fling|bare WxH FILE [SECONDS]");
    return 2;
}
