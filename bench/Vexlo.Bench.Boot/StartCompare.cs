/*
 * Times two ways of starting the program, from launch until a log file in its data folder contains
 * "board ready", and prints median, min and max for each. Run checks that both can be started,
 * then calls Once for every run of one command before going on to the next. Once gives the process
 * an empty data folder of its own and polls the logs through Read until the process ends.
 */
using System.Diagnostics;
using System.Globalization;

/// <summary>What the player waits for: from giving the command to the first board on screen (the logo clip
/// included), for `dotnet run` in the source tree and for the installed, self-contained program.</summary>
static class StartCompare
{
    /// <summary>
    /// Returns 2 when the source tree or the installed program is missing. It needs at least one
    /// run, since the sorted list is indexed without a check; for an even count the median is the
    /// upper middle value, times[2] of 4.
    /// </summary>
    public static int Run(int runs, string published)
    {
        var repo = FindRepo(AppContext.BaseDirectory);
        var program = Path.Combine(published, "Vexlo.Desktop");
        if (repo == null || !File.Exists(program))
        {
            Console.Error.WriteLine($"needs the source tree above the bench and {program} (tools/install/install.sh DIR)");
            return 2;
        }
        // The project path is relative, so the first command only works from the repo folder. Its
        // "--" ends the options of dotnet run, so the switches Once appends reach the program.
        var commands = new (string name, string file, string[] args, string workDir)[]
        {
            ("dotnet run", "dotnet", ["run", "--project", "src/Vexlo.Desktop", "--"], repo),
            ("installed", program, [], published),
        };
        foreach (var (name, file, prefix, workDir) in commands)
        {
            var times = new List<double>();
            for (int i = 0; i < runs; i++) times.Add(Once(file, prefix, workDir));
            times.Sort();
            Console.WriteLine($"{name}: command to first board median {times[times.Count / 2]:F0} ms, min {times[0]:F0} ms, max {times[^1]:F0} ms over {runs} runs");
        }
        return 0;
    }

    static double Once(string file, string[] prefix, string workDir)
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-start-").FullName;
        bool display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        var psi = new ProcessStartInfo(display ? file : "xvfb-run") { UseShellExecute = false, WorkingDirectory = workDir, RedirectStandardError = true, RedirectStandardOutput = true };
        if (!display) { psi.ArgumentList.Add("-a"); psi.ArgumentList.Add(file); }
        foreach (var a in prefix.Concat(["--data-dir", dir, "--window", "540x960", "--quit-after", "3.5"])) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        double? ready = null;
        using (var p = Process.Start(psi)!)
        {
            // Both pipes are drained in the background: a full pipe would block the child, and a
            // blocking read here would hold up the polling.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            var logs = Path.Combine(dir, "logs");
            // Polling goes on after the mark is found, because the program is left to quit by
            // itself. The 5 ms sleep and the log reads limit how finely the time is measured.
            while (!p.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2))
            {
                if (ready == null && Directory.Exists(logs) &&
                    Directory.GetFiles(logs).Any(f => Read(f).Contains("board ready", StringComparison.Ordinal)))
                    ready = clock.Elapsed.TotalMilliseconds;
                Thread.Sleep(5);
            }
            // The whole tree is killed because the started process may be only a wrapper, such as
            // xvfb-run, around the program.
            if (!p.WaitForExit(TimeSpan.FromMinutes(1))) p.Kill(entireProcessTree: true);
        }
        Directory.Delete(dir, true);
        return ready ?? throw new InvalidOperationException($"{file} never showed a board");
    }

    /// <summary>
    /// The sharing flags let the log be read while its writer still has it open. A failed read
    /// gives an empty text, which counts as "not ready yet" and is tried again at the next poll.
    /// </summary>
    static string Read(string file)
    {
        try
        {
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    /// <summary>
    /// Walks up from the start folder to the root and gives null when no parent holds the solution
    /// file.
    /// </summary>
    static string? FindRepo(string start)
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vexlo.slnx"))) return d.FullName;
        return null;
    }
}
