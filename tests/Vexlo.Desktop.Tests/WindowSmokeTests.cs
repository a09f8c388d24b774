using System.Diagnostics;

// Each case starts the real program on one display with software GL; side by side they only starve each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vexlo.Desktop.Tests;

/// <summary>Starts the real program. Window runs need Xvfb (xvfb-run) or a display; without either they are
/// skipped and say so.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vexlo-smoke-").FullName;
    static string Program => Path.Combine(AppContext.BaseDirectory, "Vexlo.Desktop.dll");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static (int code, string stdout, string stderr) Run(bool window, params string[] args)
    {
        var psi = new ProcessStartInfo(window && Environment.GetEnvironmentVariable("DISPLAY") is null or "" ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (psi.FileName == "xvfb-run")
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1920x1080x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not quit in 120 s");
        }
        return (p.ExitCode, outTask.GetAwaiter().GetResult(), errTask.GetAwaiter().GetResult());
    }

    static bool CanOpenWindows(out string why)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) { why = ""; return true; }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) { why = ""; return true; }
        why = "SKIPPED window smoke test: no DISPLAY and no xvfb-run on PATH (apt-get install xvfb)";
        return false;
    }

    [SkippableTheory]
    [InlineData("LogoScene", 540, 960)]
    [InlineData("LanguageSample", 360, 640)]
    public void TheWindowOpensDrawsAndQuitsCleanly(string scene, int w, int h)
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var shot = Path.Combine(_dir, scene + ".png");
        var times = Path.Combine(_dir, scene + ".times");
        var (code, _, err) = Run(true, "--data-dir", Path.Combine(_dir, "data"), "--window", $"{w}x{h}", "--scene", scene,
            "--quit-after", "1.5", "--screenshot", shot, "--frame-times", times);
        Assert.True(code == 0, $"exit {code}: {err}");
        var png = Png.Read(shot);
        int distinct = png.DistinctColours();
        Assert.Equal((w, h), (png.Width, png.Height));
        Assert.True(distinct > 20, $"the picture looks blank ({distinct} distinct colours)");
        Assert.True(File.Exists(Path.Combine(_dir, "data", "settings.db")));

        // a line a frame (90 of game time and the closing one that is only drawn): total, update and drawing
        // milliseconds; the parts fit in the total
        var frames = File.ReadAllLines(times).Select(l => l.Split(' ').Select(x => double.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray()).ToArray();
        Assert.Equal(91, frames.Length);
        Assert.All(frames, f =>
        {
            Assert.Equal(3, f.Length);
            Assert.True(f[1] >= 0 && f[2] > 0 && f[1] + f[2] <= f[0], string.Join(" ", f));
        });
        Assert.True(frames.Count(f => f[1] > 0) >= 90);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "big")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--data-dir")]
    public void BadSwitchesPrintTheUsageAndExit2(params string[] args)
    {
        var (code, _, err) = Run(false, args);
        Assert.Equal(2, code);
        Assert.Contains("usage: vexlo", err);
    }
}
