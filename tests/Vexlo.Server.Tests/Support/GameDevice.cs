using Microsoft.Extensions.Configuration;
using Vexlo.Engine;

namespace Vexlo.Server.Tests.Support;

/// <summary>
/// One player's machine: a whole headless game on a thread of its own, with a data folder of its own (the
/// settings file and the games-service profile), pointed at a game server. Tests hand work to the game's thread
/// and read its state there. The game's time runs on the host's virtual clock: as fast as the frames can be made
/// while nothing is asked of a server, and at real time while an exchange is open, so the game's waits on the
/// network (the boot's login watch, a request's time-out) mean what they mean to a player. A device made with
/// <c>realTime</c> runs every frame at real time, for the tests that are about the wall clock.
/// </summary>
public sealed class GameDevice : IDisposable
{
    readonly Thread _thread;
    readonly CancellationTokenSource _stop = new();
    HeadlessHost _host = null!;

    public string Folder { get; }

    GameDevice(string folder, string authKey, string authIv, string? baseAddress, string? timeServer, float? loginWatch = null,
        bool realTime = false)
    {
        Folder = folder;
        var config = new ConfigurationBuilder().SetBasePath(Path.Combine(AppContext.BaseDirectory, "game")).AddJsonFile("appsettings.json").Build();
        var configuration = config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);
        configuration["Strings:AUTH_KEY"] = authKey;
        configuration["Strings:AUTH_IV"] = authIv;
        if (loginWatch is { } watch) configuration[LoginManager.WatchSetting] = watch.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var started = new ManualResetEventSlim();
        Exception? failed = null;
        _thread = new Thread(() =>
        {
            try
            {
                _host = new HeadlessHost(new GameServices
                {
                    Settings = new SqliteSettings(Path.Combine(folder, "settings.db")),
                    Clock = new ManualClock(new DateTime(2026, 3, 2, 12, 0, 0)),
                    Random = new SeededRandom(7),
                    ContentRoot = ContentLocator.Find(),
                    DataDirectory = folder,
                    ErrorOutput = null,
                    Configuration = configuration,
                });
                if (baseAddress != null) OnlineEndpoint.UseServer(_host.Game, baseAddress, timeServer);
            }
            catch (Exception e)
            {
                failed = e;
                started.Set();
                return;
            }
            started.Set();
            var exchanges = OpenExchanges.Of(_host.Game);
            var real = System.Diagnostics.Stopwatch.StartNew();
            long paced = 0, ahead = 0;
            while (!_stop.IsCancellationRequested)
            {
                _host.Step();
                if (!realTime && exchanges.Count == 0)
                {
                    // nothing waits on a server: the game's time runs ahead of the wall clock, and the pace
                    // starts again from here when the next exchange opens
                    real.Restart();
                    paced = 0;
                    if (++ahead % 16 == 0) Thread.Sleep(0);
                    continue;
                }
                paced++;
                var early = TimeSpan.FromSeconds(paced * HeadlessHost.FrameLength) - real.Elapsed;
                Thread.Sleep(early > TimeSpan.Zero ? early : TimeSpan.Zero);
            }
            _host.Dispose();
        })
        { IsBackground = true, Name = "device " + Path.GetFileName(folder) };
        _thread.Start();
        if (!started.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException("the device's game did not start");
        if (failed != null) throw new InvalidOperationException("the device's game did not start", failed);
    }

    /// <summary>A device on a data folder (a fresh one unless given) that reaches this server.</summary>
    /// <param name="loginWatch">the boot's wait for the login: long by default, so that a machine loaded by the other
    /// tests does not turn a slow login into guest play; the tests of the watcher give the game's own</param>
    public static GameDevice For(TestServer server, string? folder = null, float loginWatch = 30, bool realTime = false)
        => new(folder ?? Directory.CreateTempSubdirectory("vexlo-device-").FullName, server.AuthKey, server.AuthIv,
            server.BaseAddress.ToString().TrimEnd('/'), null, loginWatch, realTime);

    /// <summary>A device of the server's game that reaches it through another address (a slow stand-in in front).</summary>
    public static GameDevice Through(TestServer server, string address, string folder, float loginWatch, bool realTime = false)
        => new(folder, server.AuthKey, server.AuthIv, address, address + "/time", loginWatch, realTime);

    /// <summary>A device whose server is at an address of the test's choosing (a stand-in, or nothing).</summary>
    public static GameDevice At(string baseAddress, string? folder = null)
        => new(folder ?? Directory.CreateTempSubdirectory("vexlo-device-").FullName,
            Convert.ToBase64String(new byte[32]), Convert.ToBase64String(new byte[16]), baseAddress, baseAddress + "/time");

    public Game Game => _host.Game;
    public HeadlessHost Host => _host;

    /// <summary>Runs on the game's thread at the start of its next frame and hands back the value.</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _host.Game.Post(() =>
        {
            try { done.TrySetResult(work()); }
            catch (Exception e) { done.TrySetException(e); }
        });
        return done.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    public Task Run(Action work) => Run(() =>
    {
        work();
        return true;
    });

    /// <summary>Waits until the condition, read on the game's thread, holds.</summary>
    public async Task Until(Func<bool> condition, string what, double seconds = 40)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!await Run(condition))
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                var errors = await Run(() => string.Join(" | ", Game.Log.Errors.TakeLast(3)));
                Assert.Fail($"still waiting for: {what}" + (errors.Length > 0 ? "; logged errors: " + errors : ""));
            }
            await Task.Delay(10);
        }
    }

    /// <summary>Starts the game from the logo. Unless told otherwise the player accepted the terms on an earlier
    /// start, so the boot goes on to the board.</summary>
    public Task Start(bool termsAccepted = true) => Run(() =>
    {
        if (termsAccepted) Stored.Agree.Set(true);
        VexloScenes.Start(Game);
        return true;
    });

    /// <summary>A board is on screen.</summary>
    public bool BoardShown() => Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 };

    /// <summary>A popup of that name is on screen.</summary>
    public bool Shown(string popup) => _host.IsShown(popup);

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(TimeSpan.FromSeconds(30));
        _stop.Dispose();
    }
}
