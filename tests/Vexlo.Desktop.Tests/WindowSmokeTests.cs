/*
 * Runs the game and the samples program as child processes and judges them by exit code, output,
 * screenshots and the files they leave. The tests go through Run, which has Start build the
 * command line, collects both output streams and limits the wait; the test with two copies calls
 * Start itself, because the first copy must keep running. Tests that open a window first ask
 * CanOpenWindows and are skipped without a display. Files go under one temporary folder, which
 * Dispose removes, so a child has to be gone before its test ends.
 */
using System.Diagnostics;

// Each case starts the real program on one display with software GL; side by side they only starve each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vexlo.Desktop.Tests;

/// <summary>Starts the real programs: the game and the samples program. Window runs need Xvfb (xvfb-run) or a
/// display; without either they are skipped and say so.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test case, so each case gets its own empty
    /// folder and can reuse names such as "data".
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("vexlo-smoke-").FullName;
    /// <summary>
    /// These are also the assembly names: Start appends ".dll" to find the program.
    /// </summary>
    const string Game = "Vexlo.Desktop", Samples = "Vexlo.Samples";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The common form, which keeps the rights the tests themselves have.
    /// </summary>
    static Task<(int code, string stdout, string stderr)> Run(string program, bool window, params string[] args)
        => Run(program, window, false, args);

    /// <param name="unprivileged">run as an ordinary user even when the tests run as root, so permissions count</param>
    static async Task<(int code, string stdout, string stderr)> Run(string program, bool window, bool unprivileged, params string[] args)
    {
        using var p = Start(program, window, unprivileged, args);
        // Both reads start before the wait: a child that fills a pipe nobody drains would block on
        // its write and never exit.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The started process may be only a wrapper such as xvfb-run, so killing it alone
            // would leave the program running beneath it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not quit in 120 s");
        }
        // The pipes close with the program; the bound only keeps a child that still holds them from hanging the run.
        var output = await Task.WhenAll(outTask, errTask).WaitAsync(TimeSpan.FromSeconds(30));
        // WhenAll keeps the order of its arguments, so index 0 is standard output and 1 is
        // standard error.
        return (p.ExitCode, output[0], output[1]);
    }

    /// <summary>
    /// Builds the command from the outside in: first what drops rights, then what supplies a
    /// screen, then dotnet with the program and its switches. A window run of the game without
    /// DISPLAY becomes xvfb-run, its options, dotnet, Vexlo.Desktop.dll and the arguments. The
    /// caller owns the returned process and has to drain both redirected streams.
    /// </summary>
    static Process Start(string program, bool window, bool unprivileged, string[] args)
    {
        var command = new List<string>();
        var folder = AppContext.BaseDirectory;
        if (unprivileged && Environment.IsPrivilegedProcess && !OperatingSystem.IsWindows())
        {
            // It has to lead the command so that everything started after it, xvfb-run included,
            // runs under the lowered rights.
            command.AddRange(["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"]);
            // the checkout may lie where that user cannot go
            folder = Testing.ReadableCopy.Of(folder, Engine.ContentLocator.Find());
        }
        // The pattern covers both null and the empty string before && applies, so an empty DISPLAY
        // counts as no display, as it does in CanOpenWindows.
        if (window && Environment.GetEnvironmentVariable("DISPLAY") is null or "")
            command.AddRange(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"]);
        command.AddRange(["dotnet", Path.Combine(folder, program + ".dll"), .. args]);
        var psi = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The first element is already the file to run. Adding the others one by one keeps an
        // argument with spaces, such as the -screen option, in one piece without shell quoting.
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>
    /// Has to accept the same two situations Start can handle: a DISPLAY that is set, or xvfb-run
    /// to wrap the program in. The text in why is used only when the result is false.
    /// </summary>
    static bool CanOpenWindows(out string why)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) { why = ""; return true; }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) { why = ""; return true; }
        why = "SKIPPED window smoke test: no DISPLAY and no xvfb-run on PATH (apt-get install xvfb)";
        return false;
    }

    [SkippableTheory]
    [InlineData(Game, "LogoScene", 540, 960)]
    [InlineData(Samples, "LanguageSample", 360, 640)]
    public async Task TheWindowOpensDrawsAndQuitsCleanly(string program, string scene, int w, int h)
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var shot = Path.Combine(_dir, scene + ".png");
        var times = Path.Combine(_dir, scene + ".times");
        // The short --quit-after makes the program end by itself, so the 120 s limit in Run is
        // only a backstop.
        var (code, _, err) = await Run(program, true, "--data-dir", Path.Combine(_dir, "data"), "--window", $"{w}x{h}", "--scene", scene,
            "--quit-after", "1.5", "--screenshot", shot, "--frame-times", times);
        Assert.True(code == 0, $"exit {code}: {err}");
        var png = Png.Read(shot);
        int distinct = png.DistinctColours();
        Assert.Equal((w, h), (png.Width, png.Height));
        // A window that opened but drew nothing would still give a picture of the right size, so
        // the size check alone is not enough.
        Assert.True(distinct > 20, $"the picture looks blank ({distinct} distinct colours)");
        Assert.True(File.Exists(Path.Combine(_dir, "data", "settings.db")));

        // a line a frame (90 of game time and the closing one that is only drawn): total, update and drawing
        // milliseconds; the parts fit in the total
        var frames = File.ReadAllLines(times).Select(l => l.Split(' ').Select(x => double.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        // 1.5 s of game time at 60 frames a second is 90 lines, plus the closing frame. The count
        // is exact because it follows game time rather than the machine's speed.
        Assert.Equal(91, frames.Length);
        Assert.All(frames, f =>
        {
            Assert.Equal(3, f.Length);
            // The update time may be zero, as the closing frame has none, but every frame must
            // have spent time drawing.
            Assert.True(f[1] >= 0 && f[2] > 0 && f[1] + f[2] <= f[0], string.Join(" ", f));
        });
        // Leaves room for just one of the 91 frames, the closing one, to have no update time.
        Assert.True(frames.Count(f => f[1] > 0) >= 90);
    }

    /// <summary>A background with its pattern drawn onto the window (left column) against the same drawn in an
    /// offscreen layer (right column), magnified at fractional offsets and shrunk, at sizes where both columns land
    /// on whole pixels (so the layer is not resampled); and one unit to a pixel, a pattern at a fractional offset
    /// against the whole offset it rounds to.</summary>
    [SkippableTheory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(864, 1536)]
    public async Task APatternOnTheWindowMatchesItsDrawingInALayerAndSitsOnWholePixels(int w, int h)
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var shot = Path.Combine(_dir, $"pattern-{w}x{h}.png");
        var (code, _, err) = await Run(Samples, true, "--data-dir", Path.Combine(_dir, "data"), "--window", $"{w}x{h}",
            "--scene", Vexlo.Samples.PatternSample.Name, "--quit-after", "0.3", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {err}");
        var png = Png.Read(shot);
        // The usual letterbox arithmetic. The three sizes give scales of 1, 0.5 and 0.8, and since
        // all are 9:16 both offsets come out as 0.
        float k = MathF.Min(w / 1080f, h / 1920f);
        float ox = (w - 1080 * k) / 2, oy = (h - 1920 * k) / 2;
        var size = Vexlo.Samples.PatternSample.PanelSize;
        // Row 1 is compared only in the 1080-wide window, where a canvas unit is exactly one
        // pixel; row -1 is compared at each size.
        foreach (int row in w == 1080 ? new[] { 1, -1 } : [-1])
        {
            // the left panel, two pixels in from its edges, and the right one a column further on
            float cx = 540 - Vexlo.Samples.PatternSample.ColumnX, cy = 960 - row * Vexlo.Samples.PatternSample.RowY;
            // The edges are rounded to pixels before the inset is applied, and x1 and y1 are
            // exclusive in the loops below.
            int x0 = (int)MathF.Round(ox + (cx - size.X / 2) * k) + 2, x1 = (int)MathF.Round(ox + (cx + size.X / 2) * k) - 2;
            int y0 = (int)MathF.Round(oy + (cy - size.Y / 2) * k) + 2, y1 = (int)MathF.Round(oy + (cy + size.Y / 2) * k) - 2;
            // The panels' centres lie ColumnX to either side of x 540, so a left pixel's
            // counterpart is twice that further right, scaled to the window.
            int dx = (int)MathF.Round(2 * Vexlo.Samples.PatternSample.ColumnX * k);
            var diffs = new List<int>();
            var pattern = new HashSet<int>();
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var (r, g, b) = png[x, y];
                    var (r2, g2, b2) = png[x + dx, y];
                    // A pixel counts by its worst channel, so a shift in one colour is not
                    // averaged away by the other two.
                    diffs.Add(Math.Max(Math.Abs(r - r2), Math.Max(Math.Abs(g - g2), Math.Abs(b - b2))));
                    // Packs the three channels into one int so that the set counts distinct
                    // colours of the left panel.
                    pattern.Add(r << 16 | g << 8 | b);
                }
            // The percentile and the maximum below are read by position, so the list has to be in
            // order first.
            diffs.Sort();
            double mean = diffs.Average();
            // For 10,000 pixels this reads index 9990, leaving nine larger or equal values above
            // it.
            int p999 = diffs[(int)(diffs.Count * 0.999)], max = diffs[^1];
            // Two blank panels would match perfectly, so the comparison means something only once
            // the panel is known to hold a pattern.
            Assert.True(pattern.Count > 200, $"row {row}: the panel looks blank ({pattern.Count} colours)");
            // Three bounds together: the mean catches a slight overall shift, the percentile a
            // thin band of wrong pixels, and the maximum a single stray one.
            Assert.True(mean < 0.25 && p999 <= 2 && max <= 4, $"row {row} at {w}x{h}: difference mean {mean:F3}, 99.9th percentile {p999}, most {max}");
        }
    }

    /// <summary>
    /// The child gets no virtual screen, so the refusal has to work without a display. The rows
    /// cover an unknown switch, a malformed value, a negative time and a switch whose value is
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(Game, "usage: vexlo [options]", "--bogus")]
    [InlineData(Game, "usage: vexlo [options]", "--window", "big")]
    [InlineData(Game, "usage: vexlo [options]", "--quit-after", "-1")]
    [InlineData(Game, "usage: vexlo [options]", "--data-dir")]
    [InlineData(Samples, "usage: vexlo-samples [options]", "--bogus")]
    [InlineData(Samples, "usage: vexlo-samples [options]", "--quit-after", "-1")]
    public async Task BadSwitchesPrintTheUsageAndExit2(string program, string usage, params string[] args)
    {
        var (code, _, err) = await Run(program, false, args);
        Assert.Equal(2, code);
        Assert.Contains(usage, err);
    }

    [Theory]
    [InlineData(Game, new[] { "LogoScene", "GameScene" }, new[] { "Sample" })]
    [InlineData(Samples, new[] { "LogoScene", "GameScene", "LanguageSample", "PopupSample.Exit", "StageListSample.Fling" }, new string[0])]
    public async Task TheUsageNamesTheScenesOfThatProgram(string program, string[] offered, string[] notOffered)
    {
        // Help that was asked for is read from standard output and exits 0, while the usage after
        // a bad switch is looked for on standard error with exit 2.
        var (code, usage, _) = await Run(program, false, "--help");
        Assert.Equal(0, code);
        Assert.All(offered, name => Assert.Contains(name, usage));
        // The game's row forbids the bare word "Sample", which rules out any scene name containing
        // it.
        Assert.All(notOffered, name => Assert.DoesNotContain(name, usage));
    }

    [SkippableFact]
    public async Task TheGameRefusesASampleScene()
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var (code, _, err) = await Run(Game, true, "--data-dir", Path.Combine(_dir, "data"), "--window", "360x640", "--scene", "LanguageSample",
            "--quit-after", "1");
        // An unknown scene shares exit code 2 with the malformed switches.
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'LanguageSample'", err);
    }

    public static TheoryData<string> UnusableFolders() => new() { "a file", "under a file", "read-only", "no permission to create" };

    [SkippableTheory]
    [MemberData(nameof(UnusableFolders))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task AnUnusableDataFolderIsOneLineOnStandardErrorAndExit1(string kind)
    {
        bool permissions = kind is "read-only" or "no permission to create";
        // Root can write regardless of the mode bits, so the two permission cases prove nothing
        // unless setpriv can lower the child's rights. The two cases that put a file in the way
        // run for any user.
        Skip.If(permissions && Environment.IsPrivilegedProcess && !OnPath("setpriv"),
            "SKIPPED: permissions do not bind root and setpriv is not on PATH to drop them");
        // Read as octal, 755 lets other users enter and list the folder but not write in it.
        File.SetUnixFileMode(_dir, (UnixFileMode)Convert.ToInt32("755", 8)); // an unprivileged child must reach it
        // Pairs each kind with the folder handed to the game and the reason it must print. For
        // "under a file" and "no permission to create" the folder is one level below "data", so
        // the obstacle is the parent and not the folder itself.
        var (folder, reason) = kind switch
        {
            "a file" => (Path.Combine(_dir, "data"), "it is a file"),
            "under a file" => (Path.Combine(_dir, "data", "vexlo"), $"{Path.Combine(_dir, "data")} is a file"),
            "read-only" => (Path.Combine(_dir, "data"), "no permission to write in it"),
            _ => (Path.Combine(_dir, "data", "vexlo"), "no permission to create it"),
        };
        // Sets the obstacle up at "data": a plain file for the first two kinds, otherwise a folder
        // with mode 555, which may be entered and read but not written.
        if (kind is "a file" or "under a file") File.WriteAllText(Path.Combine(_dir, "data"), "x");
        else Directory.CreateDirectory(Path.Combine(_dir, "data"), (UnixFileMode)Convert.ToInt32("555", 8));

        var (code, _, err) = await Run(Game, false, permissions, "--data-dir", folder, "--quit-after", "0.1");

        Assert.Equal(1, code);
        // Compares the whole of standard error, so a stack trace or a second line would fail the
        // test as well as a wrong reason.
        Assert.Equal($"vexlo: cannot use the data folder {folder}: {reason}", err.TrimEnd('\n'));
    }

    [SkippableFact]
    public async Task ADamagedSettingsFileIsKeptWithItsWalAndTheGameStartsFresh()
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        // The fixed seed gives the same 20,000 bytes on each run, drawn from just four values, so
        // they do not form a database.
        File.WriteAllBytes(Path.Combine(data, "settings.db"), new Random(5).GetItems(new byte[] { 0, 7, 0x53, 0xff }, 20000));
        File.WriteAllText(Path.Combine(data, "settings.db-wal"), "frames");

        var (code, _, err) = await Run(Game, true, "--data-dir", data, "--window", "360x640", "--quit-after", "1");

        Assert.True(code == 0, $"exit {code}: {err}");
        // The search pattern also matches the -wal and -shm companions, whose names only add a
        // suffix, so these are filtered out before exactly one file is required.
        var kept = Assert.Single(Directory.GetFiles(data, "settings.db.damaged-*-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Matches(@"settings\.db\.damaged-\d{8}-\d{6}$", kept);
        Assert.Equal(20000, new FileInfo(kept).Length);
        // The log has to move under the same new name, since SQLite finds a database's WAL by
        // adding -wal to the file name.
        Assert.Equal("frames", File.ReadAllText(kept + "-wal"));
        Assert.Contains($"kept as {Path.GetFileName(kept)} and the game starts fresh", err);
        Assert.DoesNotContain("Unhandled", err);
        // A SQLite database begins with this text, so a new one has taken the place of the damaged
        // file.
        Assert.StartsWith("SQLite format 3", File.ReadAllText(Path.Combine(data, "settings.db")));
    }

    [SkippableFact]
    public async Task ASecondCopyOnTheSameDataFolderSaysSoAndExits3WhileTheFirstRuns()
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var data = Path.Combine(_dir, "data");
        // Start is used because Run would wait for the exit. The long --quit-after keeps this copy
        // alive while the second one is tried, yet ends it if the test run is cut short.
        using var first = Start(Game, true, false, ["--data-dir", data, "--window", "360x640", "--quit-after", "120"]);
        try
        {
            // Nobody looks at this output, but it has to be drained so that the first copy cannot
            // stall on a full pipe.
            _ = first.StandardError.ReadToEndAsync();
            _ = first.StandardOutput.ReadToEndAsync();
            // the log folder is made once the first copy holds the data folder
            var waited = Stopwatch.StartNew();
            while (!Directory.Exists(Path.Combine(data, "logs")))
            {
                // The message is built even when the assertion holds, and ExitCode throws while
                // the process runs, hence the second HasExited check inside it.
                Assert.False(first.HasExited, $"the first copy ended with {(first.HasExited ? first.ExitCode : 0)}");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(100), "the first copy never took the data folder");
                Thread.Sleep(100);
            }

            // Starting it before the logs folder appears could let this copy take the data folder
            // first. It needs no screen, as the refusal comes without a window.
            var (code, _, err) = await Run(Game, false, "--data-dir", data, "--quit-after", "0.1");

            Assert.Equal(3, code);
            Assert.Equal($"vexlo: the data folder {data} is in use by another copy of the game", err.TrimEnd('\n'));
            // Shows that the folder was still held when the second copy was refused, and that the
            // refusal did not disturb the first.
            Assert.False(first.HasExited);
        }
        finally
        {
            if (!first.HasExited) first.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, and Dispose deletes the folder next, so
            // the exit is awaited here for at most 30 s.
            first.WaitForExit(30_000);
        }
    }
}
