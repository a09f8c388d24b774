using System.Diagnostics;

namespace Vexlo.Desktop.Tests;

/// <summary>Runs the real program on a private Xvfb screen with input played by xdotool (window-driver.sh).</summary>
static class WindowDriver
{
    static string Program => Path.Combine(AppContext.BaseDirectory, "Vexlo.Desktop.dll");
    static string Script => Path.Combine(AppContext.BaseDirectory, "window-driver.sh");

    public static bool Available(out string why)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':');
        foreach (var tool in new[] { "Xvfb", "xdotool", "bash" })
            if (!path.Any(d => File.Exists(Path.Combine(d, tool))))
            {
                why = $"SKIPPED window input test: {tool} is not on PATH (apt-get install xvfb xdotool)";
                return false;
            }
        why = "";
        return true;
    }

    public sealed record Result(int Code, string Output, string Errors, string Shot, string DataDir)
    {
        public string Log => Directory.Exists(Path.Combine(DataDir, "logs"))
            ? string.Concat(Directory.GetFiles(Path.Combine(DataDir, "logs")).Select(File.ReadAllText)) : "";
        public string Describe() => $"exit {Code}\n{Output}\n{Errors}\nlog:\n{Log}";
    }

    /// <summary>Starts stage 5's board in a window of <paramref name="size"/> ("WxH"), plays the actions once
    /// the board is up and returns when the program has quit (after <paramref name="quitAfter"/> s of game time).</summary>
    public static async Task<Result> RunAsync(string dir, string size, float quitAfter, params string[] actions)
    {
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "shot.png");
        var psi = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Script, Program, Path.Combine(dir, "data"), shot, size,
                     quitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture) }.Concat(actions))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(150));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the window run at {size} did not end in 150 s");
        }
        return new Result(p.ExitCode, await outTask, await errTask, shot, Path.Combine(dir, "data"));
    }
}

/// <summary>A screenshot's 1080x1920 canvas, found inside its letterbox and averaged down to a grid of cells,
/// so pictures from windows of any size compare cell by cell.</summary>
sealed class CanvasGrid
{
    public const int Cols = 54, Rows = 96; // 20 x 20 canvas units a cell
    readonly float[] _cells = new float[Cols * Rows * 3];

    public CanvasGrid(Png png)
    {
        float s = MathF.Min(png.Width / 1080f, png.Height / 1920f);
        float ox = (png.Width - 1080 * s) / 2, oy = (png.Height - 1920 * s) / 2;
        var count = new int[Cols * Rows];
        for (int y = 0; y < png.Height; y++)
        {
            int row = (int)MathF.Floor((y + 0.5f - oy) / s / 20);
            if (row < 0 || row >= Rows) continue;
            for (int x = 0; x < png.Width; x++)
            {
                int col = (int)MathF.Floor((x + 0.5f - ox) / s / 20);
                if (col < 0 || col >= Cols) continue;
                var (r, g, b) = png[x, y];
                int c = row * Cols + col;
                _cells[c * 3] += r;
                _cells[c * 3 + 1] += g;
                _cells[c * 3 + 2] += b;
                count[c]++;
            }
        }
        for (int c = 0; c < count.Length; c++)
            for (int k = 0; k < 3; k++) _cells[c * 3 + k] /= Math.Max(1, count[c]);
    }

    /// <summary>Largest channel difference of one cell.</summary>
    public float Difference(CanvasGrid other, int col, int row)
    {
        int c = (row * Cols + col) * 3;
        float d = 0;
        for (int k = 0; k < 3; k++) d = MathF.Max(d, MathF.Abs(_cells[c + k] - other._cells[c + k]));
        return d;
    }

    /// <summary>Mean cell difference over a canvas rectangle (canvas units, y from the top).</summary>
    public float MeanDifference(CanvasGrid other, float x0 = 0, float y0 = 0, float x1 = 1080, float y1 = 1920)
    {
        float sum = 0;
        int n = 0;
        for (int row = (int)(y0 / 20); row < (int)MathF.Ceiling(y1 / 20); row++)
            for (int col = (int)(x0 / 20); col < (int)MathF.Ceiling(x1 / 20); col++)
            {
                sum += Difference(other, col, row);
                n++;
            }
        return sum / Math.Max(1, n);
    }

    /// <summary>Share of cells of the whole canvas that differ by more than <paramref name="threshold"/>.</summary>
    public float ShareDiffering(CanvasGrid other, float threshold)
    {
        int n = 0;
        for (int row = 0; row < Rows; row++)
            for (int col = 0; col < Cols; col++)
                if (Difference(other, col, row) > threshold) n++;
        return n / (float)(Rows * Cols);
    }
}
