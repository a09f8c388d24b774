using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;

// Each case starts the real program on one display with software GL; side by side they only starve each other.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Vexlo.Desktop.Tests;

/// <summary>Starts the real programs: the game and the samples program. Window runs need Xvfb (xvfb-run) or a
/// display; without either they are skipped and say so.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vexlo-smoke-").FullName;
    const string Game = "Vexlo.Desktop", Samples = "Vexlo.Samples";

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    static async Task<(int code, string stdout, string stderr)> Run(string program, bool window, params string[] args)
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
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not quit in 120 s");
        }
        // The pipes close with the program; the bound only keeps a child that still holds them from hanging the run.
        var output = await Task.WhenAll(outTask, errTask).WaitAsync(TimeSpan.FromSeconds(30));
        return (p.ExitCode, output[0], output[1]);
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
    [InlineData(Game, "LogoScene", 540, 960)]
    [InlineData(Samples, "LanguageSample", 360, 640)]
    public async Task TheWindowOpensDrawsAndQuitsCleanly(string program, string scene, int w, int h)
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var shot = Path.Combine(_dir, scene + ".png");
        var (code, _, err) = await Run(program, true, "--data-dir", Path.Combine(_dir, "data"), "--window", $"{w}x{h}", "--scene", scene,
            "--quit-after", "1.5", "--screenshot", shot);
        Assert.True(code == 0, $"exit {code}: {err}");
        var (pw, ph, distinct) = ReadPng(shot);
        Assert.Equal((w, h), (pw, ph));
        Assert.True(distinct > 20, $"the picture looks blank ({distinct} distinct colours)");
        Assert.True(File.Exists(Path.Combine(_dir, "data", "settings.db")));
    }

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
        var (code, usage, _) = await Run(program, false, "--help");
        Assert.Equal(0, code);
        Assert.All(offered, name => Assert.Contains(name, usage));
        Assert.All(notOffered, name => Assert.DoesNotContain(name, usage));
    }

    [SkippableFact]
    public async Task TheGameRefusesASampleScene()
    {
        Skip.IfNot(CanOpenWindows(out var why), why);
        var (code, _, err) = await Run(Game, true, "--data-dir", Path.Combine(_dir, "data"), "--window", "360x640", "--scene", "LanguageSample",
            "--quit-after", "1");
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'LanguageSample'", err);
    }

    /// <summary>Size and a count of distinct colours of an 8-bit RGB(A) PNG, decoded here without a library.</summary>
    static (int w, int h, int distinct) ReadPng(string file)
    {
        var bytes = File.ReadAllBytes(file);
        int pos = 8, w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                colorType = data[9];
            }
            else if (type == "IDAT") idat.Write(data);
            pos += 12 + len;
        }
        int bpp = colorType == 6 ? 4 : 3;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var px = raw.ToArray();
        int stride = w * bpp;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var colors = new HashSet<int>();
        for (int y = 0; y < h; y++)
        {
            int f = px[y * (stride + 1)];
            Array.Copy(px, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int add = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w && colors.Count < 1000; x += 3)
                colors.Add(cur[x * bpp] << 16 | cur[x * bpp + 1] << 8 | cur[x * bpp + 2]);
            (prev, cur) = (cur, prev);
        }
        return (w, h, colors.Count);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
