using Microsoft.Extensions.Configuration;
using Vexlo.Engine;

namespace Vexlo.Server.Tests.Support;

/// <summary>
/// One headless game for the whole test run, stepping frames on a thread of its own, so the game's API client
/// runs exactly as in the game: requests start on the game's main thread and answers come back there in a
/// later frame. Tests hand work to it and await the callback.
/// </summary>
public static class GameLoop
{
    sealed class ClientOwner : Component
    {
    }

    static HeadlessHost _host = null!;
    static int _mainThread;

    /// <summary>The object the clients belong to, as the game's server manager owns its client.</summary>
    public static Component Owner { get; private set; } = null!;

    static GameLoop()
    {
        var config = new ConfigurationBuilder().SetBasePath(Path.Combine(AppContext.BaseDirectory, "game")).AddJsonFile("appsettings.json").Build();
        var configuration = config.AsEnumerable().ToDictionary(kv => kv.Key, kv => kv.Value);

        // The game thread must not touch this class's statics before this constructor has finished.
        HeadlessHost? host = null;
        Component? owner = null;
        int mainThread = 0;
        using var started = new ManualResetEventSlim();
        var thread = new Thread(() =>
        {
            host = HeadlessHost.Create(configuration: configuration);
            mainThread = Environment.CurrentManagedThreadId;
            owner = new Node("GameServerManager").AddComponent<ClientOwner>();
            started.Set();
            while (true)
            {
                host.Step();
                Thread.Sleep(1); // headless frames take no time of their own; give the network a moment
            }
        })
        { IsBackground = true, Name = "game main thread" };
        thread.Start();
        if (!started.Wait(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the game thread did not start");
        _host = host!;
        _mainThread = mainThread;
        Owner = owner!;
    }

    /// <summary>
    /// Runs <paramref name="start"/> on the game's main thread and completes with the value its callback
    /// delivers. A callback off the main thread, or in the very frame that started the work, fails the task.
    /// </summary>
    public static Task<T> Await<T>(Action<Action<T>> start)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var game = _host.Game;
        game.Post(() =>
        {
            int startFrame = game.Time.FrameCount;
            try
            {
                start(result =>
                {
                    if (Environment.CurrentManagedThreadId != _mainThread)
                        done.TrySetException(new InvalidOperationException("the callback ran off the game's main thread"));
                    else if (game.Time.FrameCount == startFrame)
                        done.TrySetException(new InvalidOperationException("the callback ran in the frame that started the request"));
                    else
                        done.TrySetResult(result);
                });
            }
            catch (Exception ex)
            {
                done.TrySetException(ex);
            }
        });
        // Only a bound against a hang; the client's own time-out is ten seconds.
        return done.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }
}
