/*
 * Brings the program up in the order its parts need each other: switches, configuration, content
 * folder, locked data folder, window, game, scenes, and then the window's run, whose result
 * becomes the exit code. The public Run owns the error writer and calls the private one, which
 * returns early with 2 for bad switches or an unknown scene, or another nonzero code when a folder
 * cannot be used. The using declarations release in reverse, server, game, window, data folder, so
 * the folder's lock is held until the rest is gone.
 */
using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Vexlo.Engine;
using Vexlo.Engine.Raylib;

namespace Vexlo.Desktop;

/// <summary>What a program adds to the desktop start-up; the defaults are the shipping game.</summary>
public sealed record DesktopProgram
{
    /// <summary>The program's name in its usage and error lines.</summary>
    public string Name { get; init; } = "vexlo";
    /// <summary>The scenes <c>--scene</c> offers, for the usage text.</summary>
    public IReadOnlyList<string> Scenes { get; init; } = [SceneNames.Logo, SceneNames.Game];
    /// <summary>Registers scenes of the program's own after the game's.</summary>
    public Action<Game>? RegisterScenes { get; init; }
}

/// <summary>The desktop start-up shared by the game and the samples program: switches, configuration, data
/// folder, window and game services, then the first scene.</summary>
public static class DesktopStart
{
    public static int Run(string[] args, DesktopProgram program)
    {
        using var errors = new StartErrors(Console.Error);
        int exit = Run(args, program, errors);
        // By now the inner Run has disposed its window and released the data folder, so showing
        // the message holds up neither.
        if (exit != 0) errors.ShowOnWindows("Vexlo", isError: true);
        return exit;
    }

    static int Run(string[] args, DesktopProgram program, StartErrors errors)
    {
        var usage = CommandLine.Usage(program.Name, program.Scenes);
        var (cmd, error) = CommandLine.Parse(args);
        if (cmd == null)
        {
            errors.WriteLine($"{program.Name}: {error}");
            errors.WriteLine(usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(usage);
            // the Windows program has no console to print on
            if (OperatingSystem.IsWindows())
            {
                // A second writer over TextWriter.Null, so the text is not printed to the console
                // twice.
                using var help = new StartErrors(TextWriter.Null);
                help.WriteLine(usage);
                help.ShowOnWindows("Vexlo", isError: false);
            }
            return 0;
        }

        // Environment variables come after the JSON file and so win over it: VEXLO__Online__Mode
        // replaces Online:Mode.
        var config = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: false)
            .AddEnvironmentVariables("VEXLO__")
            .Build();

        var content = ContentLocator.Find();
        if (content == null)
        {
            errors.WriteLine($"{program.Name}: the content folder was not found (set VEXLO_CONTENT to its path)");
            return 1;
        }
        var dataDir = Path.GetFullPath(cmd.DataDir ?? Protocol.DataHome.Default());
        using var dataFolder = DataFolder.Open(dataDir, errors, out var dataFolderExit);
        if (dataFolder == null) return dataFolderExit;

        var textEngine = DesktopServices.CreateTextEngine(content);
        // Read only after the folder is locked; a problem is held back until the game's log
        // exists.
        var remembered = WindowMemory.Load(dataDir, out var windowProblem);
        using var window = new RaylibHost(new WindowOptions
        {
            Width = cmd.WindowWidth,
            Height = cmd.WindowHeight,
            ScreenshotFile = cmd.Screenshot,
            QuitAfter = cmd.QuitAfter,
            FrameTimesFile = cmd.FrameTimes,
            Remembered = remembered,
            IconFiles = DesktopServices.IconFiles(content),
        }, textEngine)
        {
            SystemLanguage = DesktopServices.SystemLanguage(),
        };

        var configuration = config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);
        // Indexing overwrites, so the switch wins over the configuration, while TryAdd below fills
        // in the country only when none is configured.
        if (cmd.Online != null) configuration["Online:Mode"] = cmd.Online;
        configuration.TryAdd("Device:CountryCode", DesktopServices.Country());
        var settings = dataFolder.Settings;
        using var game = new Game(new GameServices
        {
            Settings = settings,
            Clock = new SystemClock(),
            Random = new SeededRandom((ulong)Stopwatch.GetTimestamp()),
            TextEngine = textEngine,
            Audio = window.Audio,
            Device = window,
            ContentRoot = content,
            DataDirectory = dataDir,
            Configuration = configuration,
        })
        {
            CollectAfterSceneSwitch = true,
        };

        dataFolder.Announce(game);
        if (windowProblem != null) game.Log.Warning(windowProblem);
        game.Log.Info($"process started {Process.GetCurrentProcess().StartTime.ToUniversalTime():yyyy-MM-dd HH:mm:ss.fff}Z");
        var play = DevelopmentStart.Prepare(cmd.PlayStage, cmd.PlayQuest);
        // --scene wins over the scene from --play, though Prepare has run in either case.
        var first = cmd.Scene ?? play ?? SceneNames.Logo;
        VexloScenes.Install(game);
        program.RegisterScenes?.Invoke(game);
        // The name can be checked only here, after both the game's and the program's own scenes
        // are registered.
        if (!game.Scenes.IsRegistered(first))
        {
            errors.WriteLine($"{program.Name}: no scene named '{first}'");
            return 2;
        }
        game.Scenes.LoadSceneAsync(first);
        if (cmd.AutoPlay) AutoPlayer.Enable(game);
        var mode = OnlineEndpoint.Of(game).Mode;
        game.Log.Info($"online mode: {mode}");
        // Declared last, so an embedded server is disposed before the game it was given; in the
        // other modes it is null, which using accepts.
        using var server = mode == OnlineMode.embedded ? EmbeddedServer.Start(game, dataDir, configuration) : null;
        int exit = window.Run(game);
        // Runs while the window still exists and the folder is still locked, since both are
        // released only on return.
        WindowMemory.Save(dataDir, window.Placement, Console.Error);
        return exit;
    }
}
