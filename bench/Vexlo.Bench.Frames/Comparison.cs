using System.Diagnostics;
using System.Globalization;

/// <summary>Runs the board, the bare program and the flung list as child processes of this program (a fresh
/// window and GL context each), size after size, run after run, and prints each run and the medians.</summary>
static class Comparison
{
    /// <summary>Frames left out of every figure: building the scene, loading pictures and fonts.</summary>
    const int Warmup = 120;
    const string XvfbScreen = "-screen 0 1920x2160x24";

    public static int Run(string[] sizes, string[] kinds, int runs, float seconds)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // no display: the same run again under a virtual one (Mesa's software GL draws it)
            var xvfb = Start("xvfb-run", ["-a", "-s", XvfbScreen, .. Self(), .. Environment.GetCommandLineArgs().Skip(1)]);
            if (xvfb == null) { Console.Error.WriteLine("no DISPLAY and no xvfb-run"); return 1; }
            return Finish(xvfb, TimeSpan.FromHours(4)) ? xvfb.ExitCode : 1;
        }
        var dir = Directory.CreateTempSubdirectory("vexlo-frames-bench-").FullName;
        Console.WriteLine($"{Environment.ProcessorCount} processors, load average {LoadAverage()}; {runs} runs of {seconds} s of game time; first {Warmup} frames of each left out");
        var results = new Dictionary<(string Size, string What), List<RunFigures>>();
        for (int run = 1; run <= runs; run++)
            foreach (var size in sizes)
                foreach (var what in kinds)
                {
                    var file = Path.Combine(dir, $"{what}-{size}-{run}.txt");
                    var child = Start(Self()[0], [.. Self().Skip(1), "--child", what, size, file, seconds.ToString(CultureInfo.InvariantCulture)], quiet: true);
                    if (child == null) return 1;
                    if (!Finish(child, TimeSpan.FromSeconds(seconds * 10 + 120)) || child.ExitCode != 0 || !File.Exists(file))
                    {
                        Console.Error.WriteLine($"{what} {size}: exit code {child.ExitCode}");
                        return 1;
                    }
                    var figures = RunFigures.Read(file, Warmup);
                    if (!results.TryGetValue((size, what), out var list)) results[(size, what)] = list = new();
                    list.Add(figures);
                    Console.WriteLine($"run {run} {size,-9} {what,-5} {figures} (load {LoadAverage()})");
                }
        Console.WriteLine();
        Console.WriteLine($"medians over {runs} runs:");
        foreach (var size in sizes)
        {
            foreach (var what in kinds) Console.WriteLine($"{size,-9} {what,-5} {RunFigures.Median(results[(size, what)])}");
            if (!results.TryGetValue((size, "board"), out var board) || !results.TryGetValue((size, "bare"), out var bare)) continue;
            var ratios = board.Zip(bare, (a, b) => a.Mean / b.Mean).ToArray();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-9} board / bare: {1:F2} (ratio of the median means; per run: {2})", size,
                RunFigures.Median(board).Mean / RunFigures.Median(bare).Mean, string.Join(", ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture)))));
        }
        Directory.Delete(dir, true);
        return 0;
    }

    /// <summary>This program as a command line: the apphost, or dotnet and the assembly.</summary>
    static string[] Self()
    {
        var process = Environment.ProcessPath!;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, typeof(Comparison).Assembly.Location] : [process];
    }

    static Process? Start(string file, IEnumerable<string> args, bool quiet = false)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = quiet, RedirectStandardOutput = quiet };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            var p = Process.Start(psi);
            if (p != null && quiet)
            {
                // the children's raylib and audio chatter is not part of the report
                p.OutputDataReceived += (_, _) => { };
                p.ErrorDataReceived += (_, _) => { };
                p.BeginOutputReadLine();
                p.BeginErrorReadLine();
            }
            return p;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    /// <summary>Waits for the process; kills it after <paramref name="limit"/>.</summary>
    static bool Finish(Process p, TimeSpan limit)
    {
        if (p.WaitForExit(limit)) return true;
        p.Kill(entireProcessTree: true);
        Console.Error.WriteLine($"killed {p.StartInfo.FileName} after {limit}");
        return false;
    }

    static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "?"; }
    }
}

/// <summary>One run's frame figures: the frame times, the mean split into the game's update, its drawing
/// commands and the rest (the GL driver rasterising, then the swap), and the bytes allocated a frame.</summary>
readonly record struct RunFigures(FrameStats Total, double Update, double Draw, double Gpu, double AllocBytes, int AllocFrames)
{
    public double Mean => Total.Mean;

    public static RunFigures Read(string file, int warmup)
    {
        var frames = File.ReadAllLines(file).Skip(warmup).Select(FrameTimeLine.Parse).ToArray();
        var alloc = File.Exists(file + ".alloc") ? File.ReadAllLines(file + ".alloc").Skip(warmup).Select(long.Parse).ToArray() : [];
        return new RunFigures(FrameStats.Of(frames.Select(f => f.Total).ToArray()),
            frames.Average(f => f.Update), frames.Average(f => f.Draw), frames.Average(f => f.Total - f.Update - f.Draw),
            alloc.Length > 0 ? alloc.Average() : double.NaN, alloc.Count(b => b > 0));
    }

    /// <summary>Each figure's median over the runs (the machine is shared, so single runs are noisy).</summary>
    public static RunFigures Median(IReadOnlyList<RunFigures> runs)
    {
        double M(Func<RunFigures, double> f)
        {
            var v = runs.Select(f).OrderBy(x => x).ToArray();
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        var t = new FrameStats(runs[0].Total.Frames, M(r => r.Total.Mean), M(r => r.Total.P50), M(r => r.Total.P95), M(r => r.Total.P99),
            M(r => r.Total.Max), (int)M(r => r.Total.OverBudget));
        return new RunFigures(t, M(r => r.Update), M(r => r.Draw), M(r => r.Gpu), M(r => r.AllocBytes), (int)M(r => r.AllocFrames));
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "mean {0:F2} ms, p99 {1:F2}, max {2:F2}, over 16.7 ms {3} of {4}; split update {5:F2} + drawing {6:F2} + GPU and swap {7:F2}{8}",
        Total.Mean, Total.P99, Total.Max, Total.OverBudget, Total.Frames, Update, Draw, Gpu,
        double.IsNaN(AllocBytes) ? "" : string.Format(CultureInfo.InvariantCulture, "; allocated {0:F0} B a frame, in {1} frames", AllocBytes, AllocFrames));
}
