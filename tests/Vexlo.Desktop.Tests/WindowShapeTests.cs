namespace Vexlo.Desktop.Tests;

/// <summary>All the window runs of <see cref="WindowShapeTests"/>, started together on first use (each on its own
/// Xvfb screen) so the table costs about one run rather than one run a row.</summary>
public sealed class WindowShapeRuns : IDisposable
{
    /// <summary>The first tube of stage 5's board, canvas units from the top-left.</summary>
    public const float TubeX = 270, TubeY = 960;

    public static readonly string[] Shapes =
        ["1000x800", "900x700", "700x1000", "540x600", "600x900", "800x900", "450x800", "300x533", "fullscreen"];

    readonly string _dir = Directory.CreateTempSubdirectory("vexlo-shapes-").FullName;
    readonly Lazy<Dictionary<string, Task<WindowDriver.Result>>> _runs;

    public WindowShapeRuns() => _runs = new(StartAll);

    Dictionary<string, Task<WindowDriver.Result>> StartAll()
    {
        // software GL: a few windows at once share the cores well, all of them at once starve each other
        var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 2, 6));
        Task<WindowDriver.Result> Start(string name, string size, params string[] actions) => Task.Run(async () =>
        {
            await gate.WaitAsync();
            try { return await WindowDriver.RunAsync(Path.Combine(_dir, name), size, 4, actions); }
            finally { gate.Release(); }
        });
        var tap = new[] { "tap", TubeX.ToString(), TubeY.ToString() };
        var runs = new Dictionary<string, Task<WindowDriver.Result>>
        {
            ["reference"] = Start("reference", "540x960", tap),
            ["untouched"] = Start("untouched", "540x960"),
        };
        // xdotool's click and key send press and release at once: both land between the same two frames
        runs["quick click"] = Start("quick-click", "540x960", ["click", TubeX.ToString(), TubeY.ToString()]);
        runs["quick key"] = Start("quick-key", "540x960", ["key", "F11"]);
        foreach (var shape in Shapes)
            runs[shape] = shape == "fullscreen"
                ? Start(shape, "540x960", ["fullscreen", .. tap])
                : Start(shape, shape, tap);
        return runs;
    }

    internal Task<WindowDriver.Result> Get(string name) => _runs.Value[name];

    public void Dispose()
    {
        if (_runs.IsValueCreated)
            try { Task.WaitAll(_runs.Value.Values.ToArray<Task>(), TimeSpan.FromSeconds(150)); }
            catch (AggregateException) { }
        Directory.Delete(_dir, recursive: true);
    }
}

/// <summary>The 1080x1920 canvas in windows of other shapes and in fullscreen: the whole board is shown
/// letterboxed as in a 9:16 window, and a tap at a tube's place on the screen lifts that tube.</summary>
public sealed class WindowShapeTests(WindowShapeRuns runs) : IClassFixture<WindowShapeRuns>
{
    public static TheoryData<string> Shapes => new(WindowShapeRuns.Shapes);

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public async Task TheBoardIsShownWholeAndATapLiftsTheTubeUnderThePointer(string shape)
    {
        Skip.IfNot(WindowDriver.Available(out var why), why);
        var run = await runs.Get(shape);
        var reference = await runs.Get("reference");
        var untouched = await runs.Get("untouched");
        Assert.True(run.Code == 0 && File.Exists(run.Shot), run.Describe());
        Assert.True(reference.Code == 0 && untouched.Code == 0, reference.Describe() + untouched.Describe());

        var png = Png.Read(run.Shot);
        var window = run.Output.Split('\n').First(l => l.StartsWith("window ", StringComparison.Ordinal))[7..].Trim();
        // the screenshot is the whole window (in fullscreen: the whole screen)
        Assert.Equal(window, $"{png.Width}x{png.Height}");
        if (shape == "fullscreen") Assert.Equal("1920x1080", window);

        var shot = new CanvasGrid(png);
        var lifted = new CanvasGrid(Png.Read(reference.Shot));
        var resting = new CanvasGrid(Png.Read(untouched.Shot));

        // the picture: the background's bubbles are placed at random, so a few cells may differ; a missing,
        // cut or squeezed tube, a misplaced canvas or a garbled label differ in many
        float mean = shot.MeanDifference(lifted), share = shot.ShareDiffering(lifted, 40);
        Assert.True(mean < 6 && share < 0.01f, $"{shape}: the canvas differs from the 9:16 window's (mean {mean:F1}, {share:P1} of cells)");

        // the tap: the first tube stands lifted as in the reference, not resting as in the untouched window
        const float TubeX = WindowShapeRuns.TubeX, TubeY = WindowShapeRuns.TubeY;
        float toLifted = shot.MeanDifference(lifted, TubeX - 80, TubeY - 280, TubeX + 80, TubeY + 220);
        float toResting = shot.MeanDifference(resting, TubeX - 80, TubeY - 280, TubeX + 80, TubeY + 220);
        Assert.True(toLifted * 2 < toResting,
            $"{shape}: the tapped tube is not lifted (difference to a lifted tube {toLifted:F1}, to a resting one {toResting:F1})");
    }

    [SkippableFact]
    public async Task AClickAndAKeyPressedAndReleasedBetweenTwoFramesCount()
    {
        Skip.IfNot(WindowDriver.Available(out var why), why);
        var click = await runs.Get("quick click");
        var key = await runs.Get("quick key");
        var reference = await runs.Get("reference");
        var untouched = await runs.Get("untouched");
        Assert.True(click.Code == 0 && key.Code == 0, click.Describe() + key.Describe());

        const float TubeX = WindowShapeRuns.TubeX, TubeY = WindowShapeRuns.TubeY;
        var shot = new CanvasGrid(Png.Read(click.Shot));
        float toLifted = shot.MeanDifference(new CanvasGrid(Png.Read(reference.Shot)), TubeX - 80, TubeY - 280, TubeX + 80, TubeY + 220);
        float toResting = shot.MeanDifference(new CanvasGrid(Png.Read(untouched.Shot)), TubeX - 80, TubeY - 280, TubeX + 80, TubeY + 220);
        Assert.True(toLifted * 2 < toResting, $"the quick click did not lift the tube (difference to a lifted tube {toLifted:F1}, to a resting one {toResting:F1})");

        // F11 pressed and released at once still toggles fullscreen
        var png = Png.Read(key.Shot);
        Assert.Equal((1920, 1080), (png.Width, png.Height));
    }

    /// <summary>The label under the extra-tube button: its letters' strokes are one or two pixels at small
    /// scales, too fine for the canvas grid, so this counts the label's near-white pixels at full resolution.</summary>
    [SkippableTheory]
    [InlineData("450x800")]
    [InlineData("300x533")]
    [InlineData("1000x800")]
    public async Task TheFreeLabelKeepsItsStrokesAtSmallScales(string shape)
    {
        Skip.IfNot(WindowDriver.Available(out var why), why);
        var run = await runs.Get(shape);
        var reference = await runs.Get("reference");
        Assert.True(run.Code == 0 && reference.Code == 0, run.Describe() + reference.Describe());
        // crisp, the letters are near-white (a small window keeps about two thirds of the full-size area, its
        // strokes being fewer pixels wide); resampled off the pixel grid, the thin bars of F, R and E fade into
        // the green button (the label read "FRLL") and the near-white area drops to about a third
        float white = WhiteInLabel(Png.Read(run.Shot)), expected = WhiteInLabel(Png.Read(reference.Shot));
        Assert.True(white >= 0.55f * expected, $"{shape}: the label's letters are faded ({white:F0} near-white canvas units², the 9:16 window {expected:F0})");
    }

    /// <summary>Near-white area of the "FREE" label's box (108 x 32 around (710, 1841) from the canvas's top-left)
    /// in canvas units².</summary>
    static float WhiteInLabel(Png png)
    {
        float s = MathF.Min(png.Width / 1080f, png.Height / 1920f);
        float ox = (png.Width - 1080 * s) / 2, oy = (png.Height - 1920 * s) / 2;
        int x0 = (int)(ox + 656 * s), x1 = (int)(ox + 764 * s), y0 = (int)(oy + 1825 * s), y1 = (int)(oy + 1857 * s);
        int white = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var (r, _, b) = png[x, y];
                if (Math.Min(r, b) > 200) white++;
            }
        return white / (s * s);
    }
}
