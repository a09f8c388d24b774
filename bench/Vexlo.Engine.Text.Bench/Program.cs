/*
 * Times text drawing and measuring with the Skia text engine. With the sole argument "cold" it
 * times creating the engine and drawing each label once, in this process, and exits; otherwise
 * BenchmarkDotNet runs TextBench with the given arguments. Both paths share the label table,
 * ContentPath and Block.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.Text.Skia;

// dotnet run -c Release --project bench/Vexlo.Engine.Text.Bench [-- --filter '*']
// "cold" prints the one-off cost of opening the fonts and drawing the first label of each family.
if (args is ["cold"])
{
    var watch = Stopwatch.StartNew();
    using var engine = new SkiaTextEngine(TextBench.ContentPath(), systemFallback: false);
    Console.WriteLine($"engine created: {watch.Elapsed.TotalMilliseconds:F1} ms");
    foreach (var (font, text) in TextBench.Labels)
    {
        // Restarting makes each figure cover one label alone, without the engine creation or the
        // labels before it.
        watch.Restart();
        engine.Rasterize(TextBench.Block(font, text), 1);
        Console.WriteLine($"first label in {font}: {watch.Elapsed.TotalMilliseconds:F1} ms");
    }
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(TextBench).Assembly).Run(args);

[MemoryDiagnoser]
public class TextBench
{
    // Typical 20-character button labels.
    public static readonly (string Font, string Text)[] Labels =
    [
        ("Together", "Stage 12 clear! Yay!"),
        ("Together", "스테이지 12 클리어! 축하해요"),
        ("Default@ja", "ステージ12クリア！おめでとう"),
        ("NotoSansThai-Bold", "ผ่านด่านที่ 12 แล้ว ยินดี"),
        ("Default", "स्तर 12 पूरा हुआ! बधाई"),
    ];

    SkiaTextEngine _engine = null!;
    TextBlock _block = null!;

    /// <summary>
    /// Indexes into Labels, so a label added there is only benchmarked once its index is listed
    /// here.
    /// </summary>
    [Params(0, 1, 2, 3, 4)]
    public int Label { get; set; }

    [Params(1f, 2f)]
    public float Scale { get; set; }

    public static string ContentPath()
    {
        // Climbs from the program's own folder, so a deep build output folder still finds the
        // content above it; Parent is null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Fonts", "fonts.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/Fonts/fonts.json not found");
    }

    public static TextBlock Block(string font, string text) =>
        new([new TextRun(text, 48, Color.White)], font, 0, false, TextAlign.MiddleCenter);

    [GlobalSetup]
    public void Setup()
    {
        _engine = new SkiaTextEngine(ContentPath(), systemFallback: false);
        _block = Block(Labels[Label].Font, Labels[Label].Text);
        // The first draw happens here, so its one-off cost falls outside the measured calls.
        _engine.Rasterize(_block, Scale);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public TextBitmap Rasterize() => _engine.Rasterize(_block, Scale);

    [Benchmark]
    public System.Numerics.Vector2 Measure() => _engine.Measure(_block);
}
