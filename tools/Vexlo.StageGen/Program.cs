using System.Diagnostics;
using System.Globalization;
using Vexlo.StageGen;
using Vexlo.Stages;

// Writes the stage table and its side file, then reads the table back with the game's loader and
// proves every row. Same seed, same bytes, however many cores run it.

ulong seed = 1;
string? outPath = null;
int rows = 20_000;
for (int i = 0; i < args.Length; i++)
{
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--seed":
            seed = ulong.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        case "--out":
            outPath = Value();
            break;
        case "--rows":
            rows = int.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("usage: Vexlo.StageGen --seed N --out content/stage_map.csv [--rows 20000]");
            return 2;
    }
}
if (outPath is null || rows < 1)
{
    Console.Error.WriteLine("usage: Vexlo.StageGen --seed N --out content/stage_map.csv [--rows 20000]");
    return 2;
}

var clock = Stopwatch.StartNew();
var made = new MadeRow[rows];
Parallel.For(0, rows, () => new PourSolver(), (i, _, solver) =>
{
    made[i] = StageMaker.Make(i + 1, seed, solver);
    return solver;
}, _ => { });
string tableText = StageFiles.Table(made.Select(m => m.Row));
string statsPath = StageFiles.StatsPathFor(outPath);
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
File.WriteAllText(outPath, tableText, StageFiles.Utf8);
File.WriteAllText(statsPath, StageFiles.Stats(made.Select(m => m.Stats)), StageFiles.Utf8);
var generation = clock.Elapsed;
Console.WriteLine($"wrote {rows} rows to {outPath} and {statsPath} in {generation.TotalSeconds:F1} s (seed {seed}, {Environment.ProcessorCount} cores)");

clock.Restart();
var proof = StageProof.Check(File.ReadAllText(outPath, StageFiles.Utf8), rows);
var proofTime = clock.Elapsed;
foreach (string fault in proof.Faults.Take(20))
    Console.Error.WriteLine(fault);
if (!proof.Ok)
{
    Console.Error.WriteLine($"proof FAILED: {proof.Faults.Count} faults ({proofTime.TotalSeconds:F1} s)");
    return 1;
}
Console.WriteLine($"proof: read {proof.Rows} rows back with the stage loader, keys 1 to {rows}, every row solved and replayed; {proof.StatesExplored} states explored in {proofTime.TotalSeconds:F1} s");

var grades = made.GroupBy(m => m.Stats.Grade).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}");
Console.WriteLine($"grades {string.Join(" ", grades)}; longest solution {made.Max(m => m.Stats.SolutionLength)} pours");
return 0;
