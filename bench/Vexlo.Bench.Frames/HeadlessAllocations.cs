/*
 * Steps the game without a window and prints what a frame draws and how many bytes it allocates,
 * first for the board and then for the stage list, each on a host of its own. Both scenes are
 * waited for and given time to settle, then one frame goes through a Census and 600 go through
 * Measure. Board calls Measure a second time with queued taps that play a solution worked out
 * beforehand.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Vexlo;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Stages;

/// <summary>Bytes the headless game allocates a frame (update, the scene walk and the recorded drawing) on the
/// bench's board: at rest, then while the automatic player pours.</summary>
static class HeadlessAllocations
{
    public static int Run()
    {
        Board();
        StageList();
        return 0;
    }

    /// <summary>The stage list over the board, at rest: what a frame draws and allocates.</summary>
    static void StageList()
    {
        var content = ContentLocator.Find()!;
        using var host = HeadlessHost.Create(content, seed: 1, configuration: Configuration());
        Vexlo.Samples.SampleScenes.Install(host.Game);
        host.Game.Scenes.LoadSceneAsync(Vexlo.Samples.StageListSample.Name);
        // The load is not finished when the call above returns, so frames are run until the list's
        // scroll controller exists, with 10 as the limit.
        host.RunUntil(() => host.Game.FindObjectOfType<StageScript>()?.mScrollController != null, 10, "the stage list");
        host.StepSeconds(1);
        Console.WriteLine("headless, the stage list");
        var census = new Census();
        new Renderer(census).Render(host.Game);
        census.Print(Console.Out);
        Measure(host, "at rest", 600);
    }

    static Dictionary<string, string?> Configuration()
    {
        var config = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json").Build();
        return config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);
    }

    static void Board()
    {
        var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found (set VEXLO_CONTENT)");
        using var host = HeadlessHost.Create(content, seed: 1, configuration: Configuration());
        VexloScenes.Start(host.Game, DevelopmentStart.Prepare(GameRun.Stage, null)!);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 20, "the board");
        var gm = host.Game.FindObjectOfType<GamePlayManager>()!;
        host.Step(30);
        gm.OnClick_SlotItemAdd();
        // The click alone does not prove that the tube was added, so the run waits for the flag;
        // the three seconds after it keep the change out of the "at rest" figures.
        host.RunUntil(() => GameDataManager.Instance.SlotAdd, 5, "the extra tube");
        host.StepSeconds(3);
        Console.WriteLine($"headless, stage {GameRun.Stage} with {gm.mCylinderCount} tubes");
        var census = new Census();
        new Renderer(census).Render(host.Game);
        census.Print(Console.Out);
        Measure(host, "at rest", 600);
        // the pours are solved before measuring and tapped like the automatic player taps, so the solver's
        // own work stays out of the figures
        var keys = gm.mCylinderList.Keys.Order().ToArray();
        // Tube i of the solver's board is keys[i], and the pours below are turned back into
        // cylinders through the same array, so its order must not change in between. Each tube's
        // colours are reversed on the way into the solver's string.
        var board = new Board(keys.Select(k => new BoardTube(
            string.Concat(gm.mCylinderList[k].GetColorDataArray().Reverse().Select(l => l.color)), gm.mCylinderList[k].mFloor)), gm.mMaxFloor);
        var solution = new PourSolver().Solve(board, SolverOptions.Fast);
        if (!solution.Solved) throw new InvalidOperationException($"stage {GameRun.Stage} is not solved: {solution.Status}");
        var pours = solution.Pours.Take(16).ToArray();
        const int TapGap = 21; // frames, 0.35 s
        // Each pour takes three gaps, 63 frames: the source is tapped at frame 0, the target at
        // 21, and the next source at 63. Sixteen pours make 1008 frames.
        int frames = pours.Length * TapGap * 3;
        var taps = new Dictionary<int, Vector2>();
        for (int i = 0; i < pours.Length; i++)
        {
            // Tap points are read here, before any pour, and kept for the whole run, so a tube has
            // to be back in its place when its turn comes.
            taps[i * TapGap * 3] = gm.mCylinderList[keys[pours[i].From]].mSelectBtn!.Node.WorldBounds.Center;
            taps[i * TapGap * 3 + TapGap] = gm.mCylinderList[keys[pours[i].To]].mSelectBtn!.Node.WorldBounds.Center;
        }
        // Writes out the colours of all tubes as one text. Comparing it before and after shows
        // whether the taps had any effect; without that check, figures for an idle board could
        // pass as pouring.
        string Layers() => string.Join(' ', keys.Select(k => string.Concat(gm.mCylinderList[k].GetColorDataArray().Select(l => l.color))));
        var start = Layers();
        Measure(host, $"pouring ({pours.Length} pours)", frames, f =>
        {
            if (taps.TryGetValue(f, out var at)) host.Game.Input.QueueTap(at);
        });
        if (Layers() == start) throw new InvalidOperationException("the taps poured nothing");
    }

    /// <summary>Frames as the headless host runs them, with the bytes of the update, the drawing and the
    /// end of the frame counted apart.</summary>
    static void Measure(HeadlessHost host, string what, int frames, Action<int>? before = null)
    {
        // The warm-up is left to the caller, and frames must be above zero because the sorted
        // array is indexed below.
        var game = host.Game;
        var renderer = new Renderer(new RecordingBackend());
        // Allocated before the loop so that the array itself is not counted.
        var bytes = new long[frames];
        long update = 0, draw = 0, end = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // Runs before the first reading, so queueing a tap adds nothing to the byte counts,
            // though its time is in the ms figure.
            before?.Invoke(i);
            // The counter covers this thread only; allocations made on other threads do not show.
            // The four readings split the frame into three parts, and the total t3 - t0 is exactly
            // their sum.
            long t0 = GC.GetAllocatedBytesForCurrentThread();
            host.Clock?.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameLength));
            game.Frame(HeadlessHost.FrameLength);
            long t1 = GC.GetAllocatedBytesForCurrentThread();
            renderer.Render(game);
            long t2 = GC.GetAllocatedBytesForCurrentThread();
            game.EndFrame();
            long t3 = GC.GetAllocatedBytesForCurrentThread();
            update += t1 - t0;
            draw += t2 - t1;
            end += t3 - t2;
            bytes[i] = t3 - t0;
        }
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        // Sorting loses the frame order but gives median and max by index: for 600 frames the
        // median is bytes[300], the upper of the two middle values.
        Array.Sort(bytes);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0}: {1} frames, {2:F3} ms a frame; allocated {3:F0} B a frame on average (update {4:F0}, drawing {5:F0}, end of frame {6:F0}), median {7}, max {8}; frames with any: {9}",
            what, frames, ms, bytes.Average(), update / (double)frames, draw / (double)frames, end / (double)frames, bytes[frames / 2], bytes[^1], bytes.Count(b => b > 0)));
    }
}
