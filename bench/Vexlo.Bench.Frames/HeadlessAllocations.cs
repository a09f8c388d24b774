using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Vexlo;
using Vexlo.Engine;

/// <summary>Bytes the headless game allocates a frame (update, the scene walk and the recorded drawing) on the
/// bench's board: at rest, then while the automatic player pours.</summary>
static class HeadlessAllocations
{
    public static int Run()
    {
        var config = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json").Build();
        var configuration = config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found (set VEXLO_CONTENT)");
        using var host = HeadlessHost.Create(content, seed: 1, configuration: configuration);
        VexloScenes.Start(host.Game, DevelopmentStart.Prepare(GameRun.Stage, null)!);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 20, "the board");
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        host.Step(30);
        gm.OnClick_SlotItemAdd();
        host.RunUntil(() => GameDataManager.Instance.SlotAdd, 5, "the extra tube");
        host.StepSeconds(3);
        Console.WriteLine($"headless, stage {GameRun.Stage} with {gm.mCylinderCount} tubes");
        Measure(host, "at rest", 600);
        var player = AutoPlayer.Enable(host.Game);
        host.Step(60);
        int pours = player.PoursMade;
        Measure(host, "pouring", 1500);
        Console.WriteLine($"  ({player.PoursMade - pours} pours while measured)");
        return 0;
    }

    static void Measure(HeadlessHost host, string what, int frames)
    {
        var bytes = new long[frames];
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        Array.Sort(bytes);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0}: {1} frames, {2:F3} ms a frame; allocated {3:F0} B a frame on average, median {4}, max {5}; frames with any: {6}",
            what, frames, ms, bytes.Average(), bytes[frames / 2], bytes[^1], bytes.Count(b => b > 0)));
    }
}
