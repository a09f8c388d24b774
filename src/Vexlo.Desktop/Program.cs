/*
 * Runs the game on the desktop as one sequence: switches, configuration, data folder, window, game
 * services, scenes, then the window's loop, whose result is the exit code. Each step that can fail
 * returns early with its own code, and whatever was opened by then is disposed in reverse order.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Vexlo;
using Vexlo.Desktop;
using Vexlo.Engine;
using Vexlo.Engine.Raylib;

var (cmd, error) = CommandLine.Parse(args);
if (cmd == null)
{
    Console.Error.WriteLine($"vexlo: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (cmd.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var config = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: false)
    .AddEnvironmentVariables("VEXLO__")
    .Build();

var content = ContentLocator.Find();
if (content == null)
{
    Console.Error.WriteLine("vexlo: the content folder was not found (set VEXLO_CONTENT to its path)");
    return 1;
}
var dataDir = Path.GetFullPath(cmd.DataDir ?? ContentLocator.DefaultDataDirectory());
// Taken before the window opens, so a folder held by another copy ends the start without showing
// one.
using var dataFolder = DataFolder.Open(dataDir, Console.Error, out var dataFolderExit);
if (dataFolder == null) return dataFolderExit;

var textEngine = DesktopServices.CreateTextEngine(content);
using var window = new RaylibHost(new WindowOptions
{
    Width = cmd.WindowWidth,
    Height = cmd.WindowHeight,
    ScreenshotFile = cmd.Screenshot,
    QuitAfter = cmd.QuitAfter,
    FrameTimesFile = cmd.FrameTimes,
}, textEngine)
{
    SystemLanguage = DesktopServices.SystemLanguage(),
};

var settings = dataFolder.Settings;
// The window serves as both the device and the source of audio, so it has to exist before the
// game.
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
    Configuration = config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value),
});

dataFolder.Announce(game);
game.Log.Info($"process started {Process.GetCurrentProcess().StartTime.ToUniversalTime():yyyy-MM-dd HH:mm:ss.fff}Z");
var play = DevelopmentStart.Prepare(cmd.PlayStage, cmd.PlayQuest);
// The order of preference is --scene, then the scene prepared for --play, then the logo.
var first = cmd.Scene ?? play ?? SceneNames.Logo;
VexloScenes.Install(game);
// Checked after Install, since before it the game's scenes are not yet registered.
if (!game.Scenes.IsRegistered(first))
{
    Console.Error.WriteLine($"vexlo: no scene named '{first}'");
    return 2;
}
game.Scenes.LoadSceneAsync(first);
if (cmd.AutoPlay) AutoPlayer.Enable(game);
return window.Run(game);
