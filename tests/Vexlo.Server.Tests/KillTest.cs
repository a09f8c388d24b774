/*
 * Runs the real server program as a child process, lets eight clients save without pause, kills it
 * in the middle and checks what a second process finds in the same data folder. ChildServer starts
 * the program, learns its address from the log line that Listening matches, and ends it without a
 * shutdown. The test keeps two arrays of the last acknowledged saves, filled by the writer tasks
 * and read once those tasks have ended. Both processes get the same settings dictionary, so the
 * second one opens the first one's data with the same key and IV.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Vexlo.Server.Tests.Support;
using Vexlo.Testing;

namespace Vexlo.Server.Tests;

/// <summary>The server as its own process, killed with SIGKILL while saves stream in.</summary>
public partial class KillTest
{
    /// <summary>
    /// Owns one server process. Instances come from StartAsync, so a ChildServer exists only once
    /// its address is known.
    /// </summary>
    sealed class ChildServer : IAsyncDisposable
    {
        readonly Process _process;
        public Uri BaseAddress { get; }

        ChildServer(Process process, Uri baseAddress)
        {
            _process = process;
            BaseAddress = baseAddress;
        }

        /// <summary>
        /// Passes the settings as --key=value switches and waits for the first of three things: the
        /// listening line, the process ending, or 60 seconds passing. The last two kill the process
        /// and fail the test.
        /// </summary>
        public static async Task<ChildServer> StartAsync(IReadOnlyDictionary<string, string> settings)
        {
            // The result is set from the callback that receives output lines, so continuations run
            // asynchronously rather than on the thread delivering that output.
            var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            var process = ServerProgram.Start(settings.Select(kv => $"--{kv.Key}={kv.Value}"), line =>
            {
                // Port 0 in the settings lets the system pick a free port, so the real one is
                // known only from this line. TrySetResult tolerates a second matching line, where
                // SetResult would throw.
                if (Listening().Match(line) is { Success: true } m)
                    listening.TrySetResult(new Uri(m.Groups[1].Value));
            });
            var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
            if (started != listening.Task)
            {
                process.Kill();
                Assert.Fail("the server process did not start listening");
            }
            return new ChildServer(process, await listening.Task);
        }

        /// <summary>
        /// Waits for the exit as well, so that the data folder is no longer held when a second
        /// process opens it.
        /// </summary>
        public async Task KillAsync()
        {
            _process.Kill(); // SIGKILL on Linux: no shutdown code runs
            await _process.WaitForExitAsync();
        }

        /// <summary>
        /// Does nothing more than release the handle if the process has already ended; otherwise it
        /// kills the process first, since disposing a Process does not stop it.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            if (!_process.HasExited)
                await KillAsync();
            _process.Dispose();
        }
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    [Fact]
    public async Task Every_acknowledged_save_survives_a_kill_minus_9()
    {
        // The random name keeps runs apart; the folder has to outlive the first process, so it is
        // removed only in the finally block.
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-server-tests", "kill-" + Guid.NewGuid().ToString("N"));
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        var iv = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var settings = new Dictionary<string, string>
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Logging:Console:FormatterName"] = "simple",
            ["Vexlo:DataDir"] = folder,
            ["Vexlo:AuthKey"] = key,
            ["Vexlo:AuthIv"] = iv,
            ["Vexlo:RateLimits:SavePerAccount"] = "0",
            ["Vexlo:RateLimits:SavePerAddress"] = "0",
        };
        try
        {
            var server = await ChildServer.StartAsync(settings);
            const int writers = 8;
            var clients = new List<GameClient>();
            for (int w = 0; w < writers; w++)
            {
                var c = new GameClient(server.BaseAddress, TestServer.GameCode, key, iv, $"gKillWriter{w:000}", "google");
                // Code 2 means the login created the account. After the restart the same login
                // must give 1, which shows that the account itself survived too.
                Assert.Equal(2, (await c.UserLogin()).Code);
                clients.Add(c);
            }

            // Each writer counts up on its own key and its own stage record; what was acknowledged is remembered.
            var acknowledged = new int[writers];
            var acknowledgedStages = new int[writers];
            using var stop = new CancellationTokenSource();
            var streams = Enumerable.Range(0, writers).Select(w => Task.Run(async () =>
            {
                for (int n = 1; n <= 100_000 && !stop.IsCancellationRequested; n++)
                {
                    // Once the server is gone the answers are -9999 until the stream is stopped.
                    if ((await clients[w].GameDataSave("key_counter", $"{n}#", "count")).Code == 1)
                        Volatile.Write(ref acknowledged[w], n);
                    // The stage count follows from n: n = 1 gives 2 stages, n = 49 gives 50, and n
                    // = 50 wraps round to 1. The number of stages stored is therefore enough to
                    // tell which save was the last.
                    var record = "{" + string.Join(",", Enumerable.Range(1, n % 50 + 1).Select(i => $"\"{i}\": \"True,3,0\"")) + "}";
                    if ((await clients[w].StageSaveAll(record)).Code == 1)
                        Volatile.Write(ref acknowledgedStages[w], n % 50 + 1);
                }
            })).ToList();

            // Twenty acknowledged counter saves per writer make sure that the kill lands in a
            // running stream and not in the first requests.
            await Helpers.Eventually(() => Task.FromResult(acknowledged.All(a => a >= 20)), "every writer to have saves acknowledged");
            // The kill comes before the stop, so that saves are still on their way when the server
            // dies. Stopping first would let them finish and leave nothing to test.
            await server.KillAsync();
            stop.Cancel();
            await Task.WhenAll(streams);
            // Copied after the writers have ended, so no acknowledgement can arrive behind the
            // numbers compared below.
            var lastAcked = acknowledged.ToArray();
            var lastStages = acknowledgedStages.ToArray();

            // Disposed when the try block is left, before the finally block runs, so the process
            // is gone by the time the folder is deleted.
            await using var restarted = await ChildServer.StartAsync(settings);
            for (int w = 0; w < writers; w++)
            {
                var c = new GameClient(restarted.BaseAddress, TestServer.GameCode, key, iv, $"gKillWriter{w:000}", "google");
                Assert.Equal(1, (await c.UserLogin()).Code);
                var stored = (await c.GameDataGet("key_counter")).Obj("game_data")["key_counter"]!.GetValue<string>();
                // A writer awaits each answer before its next save, so at most one counter save
                // can be stored but unanswered. With 57 acknowledged, the store may hold 57 or 58.
                int value = int.Parse(stored.TrimEnd('#'));
                // The stored value is the last acknowledged one or the one in flight when the server died.
                Assert.InRange(value, lastAcked[w], lastAcked[w] + 1);
                int stages = (await c.StageGet("all")).Obj("stage_data").Count;
                // The same allowance for stages, with the wrap: after 7 acknowledged the store may
                // hold 7 or 8, after 50 it may hold 50 or 1.
                Assert.True(stages == lastStages[w] || stages == lastStages[w] % 50 + 1,
                    $"writer {w}: {stages} stages stored, {lastStages[w]} acknowledged");
                c.Dispose();
            }
            foreach (var c in clients)
                c.Dispose();
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which is dropped so
            // that cleaning up does not hide the test's own result.
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
