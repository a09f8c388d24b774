/*
 * Measures two things with BenchmarkDotNet: preference reads and writes over an SQLite file, and
 * one step of a headless game whose scene holds a grid of labels and buttons. Each class builds
 * its host in GlobalSetup and releases it in GlobalCleanup, so neither is part of the figures. The
 * command line is passed to the switcher, which picks the benchmarks to run.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Microsoft.Extensions.Configuration;
using Vexlo;
using Vexlo.Engine;
using Vexlo.Engine.UI;

BenchmarkSwitcher.FromAssembly(typeof(PrefsBench).Assembly).Run(args);

static class Setup
{
    /// <summary>
    /// Flattens the JSON into colon-separated keys; a section that only holds other keys appears
    /// with a null value, hence the nullable strings.
    /// </summary>
    public static Dictionary<string, string?> Config()
    {
        var config = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json").Build();
        return config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);
    }
}

/// <summary>Prefs reads and writes over the real SQLite settings file.</summary>
[MemoryDiagnoser]
public class PrefsBench
{
    HeadlessHost? _host;
    string _dir = "";
    int _i;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("vexlo-bench-").FullName;
        // The global:: prefix is needed because inside this class the plain name Setup means the
        // method.
        _host = HeadlessHost.Create(settings: new SqliteSettings(Path.Combine(_dir, "settings.db")), configuration: global::Setup.Config());
        Prefs.SetInt("key_gold_free", 1234);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, as its settings file lies in the folder deleted next.
        _host?.Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public int GetInt() => Prefs.GetInt("key_gold_free", 0);

    /// <summary>
    /// The counter makes each call write a different value from the one before.
    /// </summary>
    [Benchmark]
    public void SetInt() => Prefs.SetInt("key_gold_free", _i++);
}

/// <summary>One headless frame (update, tweens, layout and drawing) with a few hundred nodes.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    HeadlessHost? _host;

    [Params(300)]
    public int Nodes;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        _host.Game.Scenes.Register("Bench", scene =>
        {
            var canvas = Ui.Canvas(scene);
            var grid = Ui.Stretched(canvas, "grid");
            var g = grid.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(60, 60);
            g.ColumnCount = 15;
            for (int i = 0; i < Nodes; i++)
            {
                var n = new Node("n" + i);
                n.SetParent(grid);
                // With 300 nodes this gives 100 labels and 200 buttons, and the tween below goes
                // to 30 of them (0, 10, up to 290).
                if (i % 3 == 0) Ui.Label(n, "L" + i, 24);
                else Ui.Button(n, null, Color.White, null, 20, () => { });
                if (i % 10 == 0) n.DOScale(1.2f, 1000f);
            }
        });
        _host.Game.Scenes.LoadSceneAsync("Bench");
        // These steps run before measuring, so their cost stays out of OneFrame.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void OneFrame() => _host!.Step();
}
