/*
 * Command-line entry point that generates a stage table, checks one, previews a curve or gathers
 * weak-player evidence. The options are parsed first, and --preview does its work inside that loop
 * and exits there. After that --weak-player prints its result and exits, while --out writes its
 * files and then falls through into the same proof that --check runs. The plot comes last and only
 * after a proof without faults. The exit code is 0 on success, 1 for a failed proof and 2 for bad
 * usage.
 */
using System.Diagnostics;
using System.Globalization;
using Vexlo.StageGen;
using Vexlo.Stages;

// Writes the stage table and its side file, then reads the table back with the game's loader,
// proves every row and checks the curve. Same seed, same bytes, however many threads run it.

const string Usage = "usage: Vexlo.StageGen --seed N --out content/stage_map.csv [--rows 20000] [--threads 4] [--plot docs/stage-curve.png] [--before OLD.stats.csv]\n"
    + "       Vexlo.StageGen --check content/stage_map.csv [--rows 20000] [--threads 4]\n"
    + "       Vexlo.StageGen --weak-player content/stage_map.csv [--sample 400] [--threads 4]";
var clock = Stopwatch.StartNew();
ulong seed = 1;
string? outPath = null, checkPath = null, plotPath = null, beforePath = null, weakPath = null;
int rows = 20_000, threads = 4, sample = 400;
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own index on to the value, so the next pass starts at the following option.
    // A missing value throws before the index moves, so the message names the option.
    string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    int Number() => int.Parse(Value(), CultureInfo.InvariantCulture);
    switch (args[i])
    {
        case "--seed":
            seed = ulong.Parse(Value(), CultureInfo.InvariantCulture);
            break;
        case "--out":
            outPath = Value();
            break;
        case "--rows":
            rows = Number();
            break;
        case "--threads":
            threads = Number();
            break;
        case "--plot":
            plotPath = Value();
            break;
        case "--before":
            beforePath = Value();
            break;
        case "--check":
            checkPath = Value();
            break;
        case "--weak-player":
            weakPath = Value();
            break;
        // Runs as soon as it is met, so --rows, --seed and --threads count only when they stand
        // before it.
        case "--preview":
            {
                // every Nth row only, for trying out a curve: mean depth by thousand, no files
                int every = Number();
                // 20,000 rows with every = 50 give 400 stages: 50, 100 and so on up to 20,000.
                var picks = Enumerable.Range(1, rows / every).Select(k => k * every).ToArray();
                var made = new MadeRow[picks.Length];
                // Each worker has its own solver and each k writes only its own slot, so the array
                // needs no lock and its order does not depend on the threads.
                Parallel.For(0, picks.Length, new ParallelOptions { MaxDegreeOfParallelism = threads }, () => new PourSolver(), (k, _, s) =>
                {
                    made[k] = StageMaker.Make(picks[k], seed, s);
                    return s;
                }, _ => { });
                foreach (var g in made.GroupBy(m => (m.Row.stageNumber - 1) / CurveRules.BLOCK))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{g.Key * CurveRules.BLOCK + 1,6}: depth {g.Average(m => m.Stats.Depth.Value),6:F1} target {g.Average(m => StageCurve.Target(m.Row.stageNumber)),6:F1} grade {g.Average(m => m.Stats.Grade):F2}"));
                Console.WriteLine($"{clock.Elapsed.TotalSeconds:F1} s");
                return 0;
            }
        case "--sample":
            sample = Number();
            break;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
// --out excludes --check and --weak-player, and one of the three must be given. If the last two
// are both present, --weak-player wins because it returns first.
if (rows < 1 || threads < 1 || (outPath is null) == (checkPath is null && weakPath is null))
{
    Console.Error.WriteLine(Usage);
    return 2;
}

if (weakPath is not null)
{
    var evidence = WeakPlayer.Evidence(File.ReadAllText(weakPath, StageFiles.Utf8), sample, threads);
    Console.Write(evidence);
    return 0;
}

clock.Restart();
if (outPath is not null)
{
    var made = StageGenerator.Make(rows, seed, threads);
    string tableText = StageFiles.Table(made.Select(m => m.Row));
    string sidePath = StageFiles.StatsPathFor(outPath);
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(outPath))!);
    File.WriteAllText(outPath, tableText, StageFiles.Utf8);
    File.WriteAllText(sidePath, StageFiles.Stats(made.Select(m => m.Stats)), StageFiles.Utf8);
    Console.WriteLine($"wrote {rows} rows to {outPath} and {sidePath} in {clock.Elapsed.TotalSeconds:F1} s (seed {seed}, {threads} threads)");
    // Sends the new table through the proof below, which reads it from disk and not from the rows
    // still in memory.
    checkPath = outPath;
}

clock.Restart();
string statsPath = StageFiles.StatsPathFor(checkPath!);
// The side file is optional: if it does not exist, the proof gets null in place of its text.
var proof = StageProof.Check(File.ReadAllText(checkPath!, StageFiles.Utf8), rows,
    File.Exists(statsPath) ? File.ReadAllText(statsPath, StageFiles.Utf8) : null, threads);
var proofTime = clock.Elapsed;
// Prints at most 20 faults; the full count follows in the failure message.
foreach (string fault in proof.Faults.Take(20))
    Console.Error.WriteLine(fault);

// CurvePlot.Write takes the last entry as the highest stage, so the points must be in stage order.
var sorted = proof.Curve.OrderBy(p => p.Stage).ToList();
var depthMedians = CurveRules.BlockMedians(sorted, p => p.Depth);
var gradeMedians = CurveRules.BlockMedians(sorted, p => p.Grade);
var means = CurveRules.BlockMeans(sorted);
Console.WriteLine("thousand  depth median  depth mean  grade median");
// The list of means can be shorter than that of the medians; a block without a mean prints NaN.
// This summary comes before the verdict, so a failed proof shows it too.
for (int b = 0; b < depthMedians.Count; b++)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{b * CurveRules.BLOCK + 1,5}-{Math.Min(rows, (b + 1) * CurveRules.BLOCK),-6} {depthMedians[b],8:F1} {(b < means.Count ? means[b] : double.NaN),11:F2} {gradeMedians[b],10:F1}"));
var grades = sorted.GroupBy(p => p.Grade).OrderBy(g => g.Key).Select(g => $"{g.Key}:{g.Count()}");
Console.WriteLine($"grades {string.Join(" ", grades)}");
if (!proof.Ok)
{
    Console.Error.WriteLine($"proof FAILED: {proof.Faults.Count} faults ({proofTime.TotalSeconds:F1} s)");
    return 1;
}
Console.WriteLine($"proof: read {proof.Rows} rows back with the stage loader, keys 1 to {rows}, every row solved, replayed and measured, the curve keeps its rules; {proof.StatesExplored} states explored in {proofTime.TotalSeconds:F1} s");

if (plotPath is not null)
{
    // --before is read only together with --plot.
    IReadOnlyList<OldPoint>? before = beforePath is null ? null : CurvePlot.ReadOldSideFile(File.ReadAllText(beforePath, StageFiles.Utf8));
    CurvePlot.Write(plotPath, sorted, before);
    Console.WriteLine($"plot: {plotPath}");
}
return 0;
