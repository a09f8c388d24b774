/*
 * Measures frame times of sample scenes in one of two ways, chosen by the arguments. Headless.Run
 * steps a host without a window, flings the stage list itself and times each step. Window.Run
 * opens a real window, lets it run the scene to its end and reads the recorded times afterwards;
 * with a screenshot file instead of a times file it prints no statistics. Both install the sample
 * scenes and pass their times to FrameStats.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.Configuration;
using Vexlo;
using Vexlo.Engine;
using Vexlo.Engine.Raylib;
using Vexlo.Engine.Text.Skia;
using Vexlo.Samples;

// Frame times of the stage list while it is flung from stage 1 to 99,999 and back to 1.
//   (no arguments)                       headless host, flings by pointer drags; a cold and a warm pass
//   --window FILE [WIDTHxHEIGHT] [SCENE SECONDS]
//                                        the real window running "StageListSample.Fling" (or SCENE for SECONDS,
//                                        to compare with a list at rest); every frame's time (update and draw,
//                                        uncapped) goes to FILE
//   --shot SCENE FILE [SECONDS] [WxH]    a screenshot of a sample scene after SECONDS of game time
var config = new ConfigurationBuilder().SetBasePath(AppContext.BaseDirectory).AddJsonFile("appsettings.json").Build();
// Flattens nested sections into keys joined by colons, such as "Section:Name"; a section itself
// appears with a null value, hence the nullable values.
var configuration = config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);
var content = ContentLocator.Find() ?? throw new InvalidOperationException("content folder not found (set VEXLO_CONTENT)");

// Arguments go by position, so a scene can be given only after a size, and seconds only after a
// scene.
if (args.Length >= 2 && args[0] == "--window")
    return Window.Run(content, configuration, args.Length > 3 ? args[3] : StageListSample.Name + ".Fling", frameTimes: args[1], shot: null,
        quitAfter: args.Length > 4 ? float.Parse(args[4], CultureInfo.InvariantCulture) : 0, size: args.Length > 2 ? args[2] : "540x960");
// Here the seconds come before the size, the other way round from --window.
if (args.Length >= 3 && args[0] == "--shot")
    return Window.Run(content, configuration, args[1], frameTimes: null, shot: args[2],
        quitAfter: args.Length > 3 ? float.Parse(args[3], CultureInfo.InvariantCulture) : 2, size: args.Length > 4 ? args[4] : "1080x1920");
// Arguments that match neither form, such as --shot without a file, also end up here.
return Headless.Run(content, configuration);

static class Headless
{
    /// <summary>Drag speed of each fling in units per frame (two rows), the way a quick flick of a finger goes.</summary>
    const float DragStep = 400;
    /// <summary>
    /// Frames stepped after each release, so that the list can run on before the next press.
    /// </summary>
    const int CoastFrames = 30;

    public static int Run(string content, IReadOnlyDictionary<string, string?> configuration)
    {
        using var host = HeadlessHost.Create(content, seed: 1, configuration: configuration);
        SampleScenes.Install(host.Game);
        host.Game.Scenes.LoadSceneAsync(StageListSample.Name);
        // The load is not awaited: stepping the host carries it forward, and the controller's
        // presence tells that the list has been built.
        host.RunUntil(() => host.Game.FindObjectOfType<StageScript>()?.mScrollController != null, 10, "the stage list");
        host.StepSeconds(0.6f);
        var scroll = host.Game.FindObjectOfType<StageScript>()!.mScrollController!;
        var centre = scroll._viewPort!.WorldBounds.Center;
        {
            // The 600 frames are timed as one block and divided, which gives a mean only. The
            // allocation counter covers this thread alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(600);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "headless at rest: {0:F3} ms and {1:F1} KB allocated a frame",
                sw.Elapsed.TotalMilliseconds / 600, (GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0 / 600));
        }
        // Both passes use the same host and scene, so the second finds what the first has already
        // loaded and built.
        for (int pass = 1; pass <= 2; pass++)
        {
            var times = new List<double>();
            var sw = new Stopwatch();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            void Frame()
            {
                // Restarted for each frame, so the pointer calls and the bookkeeping between steps
                // stay out of the times.
                sw.Restart();
                host.Step();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            // With dir 1 the press lands 400 units below the centre's Y value, and two moves carry
            // it to the centre and then 400 beyond. The release is at that last point, so the drag
            // covers 800 units in two frames. One fling takes 34 frames: four for the pointer and
            // 30 of coasting. With dir -1 the path is mirrored.
            void Fling(float dir)
            {
                var from = centre - new Vector2(0, DragStep * dir);
                host.PointerDown(from);
                Frame();
                for (int k = 1; k <= 2; k++)
                {
                    host.PointerMove(from + new Vector2(0, DragStep * dir * k));
                    Frame();
                }
                host.PointerUp(from + new Vector2(0, DragStep * dir * 2));
                Frame();
                for (int i = 0; i < CoastFrames; i++) Frame();
            }
            int flings = 0;
            while (scroll._index < scroll._maxIndex) { Fling(1); flings++; }
            // One more fling after the last index is reached; it is timed but left out of the
            // printed count.
            Fling(1);
            int lastStage = scroll._indexManager[^1]._buttons.Where(b => b is { Node.ActiveSelf: true }).Max(b => b!.mNumber);
            // Index 0 alone does not mean the top, as the list may still be displaced within it,
            // so the position is checked as well.
            while (scroll._index > 0 || scroll.Node.AnchoredPosition.Y > 0) { Fling(-1); flings++; }
            // These frames let the list settle before its first button is read, and they are part
            // of the statistics too.
            for (int i = 0; i < 120; i++) Frame();
            Console.WriteLine($"headless pass {pass} ({(pass == 1 ? "cold" : "warm")}): {flings} flings, to stage {lastStage} and back to {scroll._indexManager[0]._buttons[0]!.mNumber}");
            Console.WriteLine("  " + FrameStats.Of(times));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  allocated {0:F1} KB a frame, {1} gen-0 collections",
                (GC.GetAllocatedBytesForCurrentThread() - allocated) / 1024.0 / times.Count, GC.CollectionCount(0) - collections));
        }
        return 0;
    }
}

static class Window
{
    public static int Run(string content, IReadOnlyDictionary<string, string?> configuration, string scene, string? frameTimes, string? shot, float quitAfter, string size)
    {
        var parts = size.Split('x');
        int w = int.Parse(parts[0], CultureInfo.InvariantCulture), h = int.Parse(parts[1], CultureInfo.InvariantCulture);
        // A new folder for each run keeps settings and logs of earlier runs from influencing this
        // one.
        var data = Directory.CreateTempSubdirectory("vexlo-stagelist-").FullName;
        var text = new SkiaTextEngine(content);
        IReadOnlyList<double> times;
        IReadOnlyList<FrameTime> split;
        // The block disposes the game, then the settings, then the window. All three must be gone
        // before the logs are read and the folder is deleted below.
        using (var window = new RaylibHost(new WindowOptions { Width = w, Height = h, FrameTimesFile = frameTimes, ScreenshotFile = shot, QuitAfter = quitAfter }, text))
        {
            using var settings = new SqliteSettings(Path.Combine(data, "settings.db"));
            using var game = new Game(new GameServices
            {
                Settings = settings,
                Random = new SeededRandom(1),
                TextEngine = text,
                Audio = window.Audio,
                Device = window,
                ContentRoot = content,
                DataDirectory = data,
                Configuration = configuration,
            });
            VexloScenes.Install(game);
            SampleScenes.Install(game);
            game.Scenes.LoadSceneAsync(scene);
            window.Run(game);
            // Copied while the window still exists, since the statistics are computed after it has
            // been disposed.
            times = window.FrameTimes.ToArray();
            split = window.FrameParts.ToArray();
        }
        // The log lines about the stage list are printed now because the next step deletes them
        // with the folder.
        var logs = Path.Combine(data, "logs");
        if (Directory.Exists(logs))
            foreach (var line in Directory.GetFiles(logs).SelectMany(File.ReadAllLines).Where(l => l.Contains("stage list", StringComparison.Ordinal)))
                Console.WriteLine(line);
        Directory.Delete(data, true);
        // The later lines skip 60 frames by count, so the run must last longer than that:
        // FrameStats.Of throws on an empty list, as an average of nothing does.
        if (frameTimes != null)
        {
            Console.WriteLine($"window {size}, all frames: " + FrameStats.Of(times));
            // the first frames build the scene and load pictures and fonts; the flinging starts after them
            Console.WriteLine($"window {size}, after the first second: " + FrameStats.Of(times.Skip(60).ToArray()));
            // the game's own share of those frames; the rest is the GL driver (a software rasteriser under Xvfb)
            Console.WriteLine($"window {size}, update after the first second: " + FrameStats.Of(split.Skip(60).Select(f => f.Update).ToArray()));
            Console.WriteLine($"window {size}, drawing commands after the first second: " + FrameStats.Of(split.Skip(60).Select(f => f.Draw).ToArray()));
        }
        return 0;
    }
}
