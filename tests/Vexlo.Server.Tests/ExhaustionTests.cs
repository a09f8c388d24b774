/*
 * Fills a server's shared resources over raw sockets opened from several loopback addresses, then
 * checks what is refused and what other clients still get. The open-file test runs the server as a
 * child process, because that limit belongs to a process; the body tests start it through
 * StartAsync with small limits and read BodyBudget or ConnectionLimits from its services. Sent
 * bytes are not yet read bytes, so a test waits with Helpers.Eventually for the server's counters
 * before its next step. Where connections or bodies are parked, they are closed before the test
 * checks that their share came back.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Vexlo.Server.Hosting;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>What many clients together, each under its own caps, can take of the server: handles, body memory and
/// large-body slots.</summary>
public partial class ExhaustionTests
{
    /// <summary>Every 127.x.x.x is this machine on Linux: each is an address of its own to the server.</summary>
    static IPAddress From(int host) => new([127, 0, (byte)(host / 250), (byte)(host % 250 + 1)]);

    static Task<Socket> ConnectAsync(int port, int fromHost = 0) => RawHttp.ConnectAsync(port, From(fromHost));

    /// <summary>
    /// The fields are sent along with the head as the start of the body, so they count toward
    /// contentLength. A test that later sends the rest must skip them, or the body would be longer
    /// than announced.
    /// </summary>
    static byte[] Head(string path, int contentLength, string fields) => RawHttp.Head(path, contentLength, fields);

    static Task<string?> ReadToCloseAsync(Socket s) => RawHttp.ReadToCloseAsync(s, 30);

    static async Task<bool> HealthyAsync(int port)
    {
        try
        {
            using var s = await ConnectAsync(port);
            await s.SendAsync(Encoding.ASCII.GetBytes("GET /health HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
            return (await ReadToCloseAsync(s))?.StartsWith("HTTP/1.1 200", StringComparison.Ordinal) == true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Connections the server has not closed: no end of stream or reset waits to be read.</summary>
    static int StillOpen(IEnumerable<Socket> sockets)
    {
        int open = 0;
        foreach (var s in sockets)
        {
            try
            {
                // Poll with SelectRead is true for waiting data as well as for a close, so this
                // count holds only for sockets the server has sent nothing to. A socket with an
                // unread answer would be taken for closed.
                if (!s.Poll(0, SelectMode.SelectRead))
                    open++;
            }
            catch (SocketException)
            {
            }
        }
        // Sockets whose poll threw were reset and are left out of the count, the same as those
        // closed in order.
        return open;
    }

    /// <summary>
    /// Checks the arithmetic alone, with no server: limits far above, equal to and far below the
    /// configured cap. The result must stay between 1 and the configured number, so even a tiny
    /// limit leaves room for a connection.
    /// </summary>
    [Theory]
    [InlineData(20_000, 20_000)]
    [InlineData(20_000, 1_048_576)]
    [InlineData(20_000, 1024)]
    [InlineData(20_000, 700)]
    [InlineData(20_000, 300)]
    [InlineData(100, 4096)]
    public void The_connection_cap_leaves_the_reserve_of_the_open_file_limit_free(int configured, long limit)
    {
        int cap = OpenFiles.CapFor(configured, limit);
        Assert.InRange(cap, 1, configured);
        // The reserve is kept whenever the limit has room for it and a few connections.
        long reserve = Math.Max(OpenFiles.Reserve, limit / 10);
        // Where the limit is too small for the reserve, the cap may take at most a quarter of it:
        // 75 connections under a limit of 300.
        Assert.True(cap + reserve <= limit || cap <= limit / 4, $"cap {cap} under a limit of {limit}");
        // The configured number is lowered exactly when it does not fit beside the reserve. With
        // 20,000 configured and a limit of 20,000 the reserve is at least 2,000, so the cap must
        // come out lower.
        Assert.Equal(cap == configured, configured + reserve <= limit);
    }

    /// <summary>
    /// Group 1 is the whole URL. The server is started on port 0, so this log line is where the
    /// test learns which port the system picked.
    /// </summary>
    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    /// <summary>
    /// Group 1 is the cap the server chose and group 2 the open-file limit it saw. The 20000 is
    /// part of the pattern: a different configured connection limit would leave the line unmatched
    /// and the wait for it unfinished.
    /// </summary>
    [GeneratedRegex(@"Connections capped at (\d+): Limits:Connections 20000, open-file limit (\d+)")]
    private static partial Regex CappedAt();

    /// <summary>
    /// Starts the real server under a low open-file limit, opens more idle connections than that
    /// limit, and checks that the cap holds, the process survives and a new client is served once
    /// the idle ones are gone. Without Linux or prlimit it returns early and counts as passed.
    /// </summary>
    [Fact]
    public async Task Idle_connections_past_the_open_file_limit_are_refused_and_the_server_stays_up()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/prlimit"))
            return;
        const int limit = 700;
        // Spread over 14 addresses, 800 connections make 57 or 58 per address, so the per-address
        // cap never steps in and the total cap is what gets tested.
        const int idle = 800; // more than the process could hold at all, from 14 addresses each under its cap of 64
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-server-tests", "handles-" + Guid.NewGuid().ToString("N"));
        // prlimit sets the limits and then becomes the command it is given, so this process handle
        // is the server's own and Kill reaches it.
        var info = new ProcessStartInfo("/usr/bin/prlimit")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The soft limit below the hard one, as a login shell often leaves it; the server takes the hard one.
        foreach (var a in new[]
                 {
                     $"--nofile={limit / 2}:{limit}", "dotnet", Path.Combine(AppContext.BaseDirectory, "Vexlo.Server.dll"),
                     "--Kestrel:Endpoints:Http:Url=http://127.0.0.1:0", "--Logging:Console:FormatterName=simple", $"--Vexlo:DataDir={folder}",
                     $"--Vexlo:AuthKey={Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))}",
                     $"--Vexlo:AuthIv={Convert.ToBase64String(RandomNumberGenerator.GetBytes(16))}",
                     // idle connections are held for as long as the test needs them
                     "--Vexlo:Limits:KeepAliveSeconds=600",
                 })
            info.ArgumentList.Add(a);
        // Continuations run asynchronously so that the rest of the test does not run on the thread
        // that delivers the server's output lines.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var capped = new TaskCompletionSource<(int Cap, int Limit)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var process = Process.Start(info)!;
        // The handlers are attached before reading begins, so the start-up lines with the port and
        // the cap cannot be missed. Both streams are read to the end, since a full pipe would
        // block the server. The output is kept for the failure messages and the last check.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            output.Enqueue(line);
            if (Listening().Match(line) is { Success: true } m)
                listening.TrySetResult(new Uri(m.Groups[1].Value));
            if (CappedAt().Match(line) is { Success: true } c)
                capped.TrySetResult((int.Parse(c.Groups[1].Value), int.Parse(c.Groups[2].Value)));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
                output.Enqueue(line);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var sockets = new List<Socket>();
        try
        {
            // Three things can end the wait: the listening line, the process exiting, or 60
            // seconds passing. Comparing the winner with listening.Task turns the other two into a
            // failure that shows the server's output.
            var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(started == listening.Task, "the server did not start: " + string.Join('\n', output));
            int port = (await listening.Task).Port;
            var (cap, seen) = await capped.Task;
            // The process started with a soft limit of 350 and a hard one of 700. Seeing 700 here
            // shows that it raised its soft limit before working out the cap.
            Assert.Equal(limit, seen);
            Assert.Equal(OpenFiles.CapFor(20_000, limit), cap);

            for (int i = 0; i < idle; i++)
            {
                try
                {
                    sockets.Add(await ConnectAsync(port, 1 + i % 14)); // 127.0.0.2 to 127.0.0.15
                }
                catch (SocketException)
                {
                    // refused at once: just as good
                }
            }
            // Full: a new client is turned away, the connections held stay held, and the rest were closed.
            Assert.False(await HealthyAsync(port));
            // A connect can succeed before the server has accepted and closed the connection, so
            // the count starts too high and is polled until it falls to the cap. Equality matters:
            // fewer would mean that held connections were dropped too.
            await Helpers.Eventually(() => Task.FromResult(StillOpen(sockets) == cap), () => $"{cap} held, not {StillOpen(sockets)}");
            Assert.False(process.HasExited, "the server ended: " + string.Join('\n', output.TakeLast(20)));

            foreach (var s in sockets)
                s.Dispose();
            sockets.Clear();
            await Helpers.Eventually(() => HealthyAsync(port), "a fresh client to be answered once the idle ones closed");
            Assert.False(process.HasExited);
            // A process can survive an error that it logs, so the collected output is searched as
            // well as the exit state.
            Assert.DoesNotContain(output, l => l.Contains("Out of memory", StringComparison.Ordinal) || l.Contains("Unhandled exception", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var s in sockets)
                s.Dispose();
            if (!process.HasExited)
                process.Kill();
            // The exit is awaited before the folder is deleted, because the server may still be
            // writing its data there until it ends.
            await process.WaitForExitAsync();
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Sends one byte about every 200 ms, some 5 bytes a second against a minimum of 1,000, until
    /// the server cuts the body off. Meanwhile another player's saves must succeed. Afterwards the
    /// address that dripped is held to a smaller connection cap than the rest.
    /// </summary>
    [Fact]
    public async Task A_body_slower_than_the_minimum_rate_is_cut_off_while_others_are_answered()
    {
        var logs = new LogLines();
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["Vexlo:Limits:MinBodyBytesPerSecond"] = "1000",
            ["Vexlo:Limits:MinBodyRateGraceSeconds"] = "2",
            ["Vexlo:Limits:ConnectionsPerSlowAddress"] = "2",
        }, logs);
        using var slow = await server.LoggedIn("gTrickler001", "Trickler");
        using var honest = await server.LoggedIn("gHonest00001", "Honest");
        using var s = await ConnectAsync(server.BaseAddress.Port, 7);
        await s.SendAsync(Head("/game/save", 65_000, $"game_code={GameCode}&user_token={slow.userToken}&game_key=key_gold&game_data="));
        // A byte now and then: never a stall, but far below the rate. (The stall and body times run on the test's
        // clock, which stands still here; only the rate can cut it off.)
        using var stop = new CancellationTokenSource();
        // Runs beside the reading below, since the server closes the connection while bytes are
        // still being sent. A send that fails after the close, or the cancelled delay, ends the
        // loop quietly; either is an expected finish.
        var trickle = Task.Run(async () =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    await s.SendAsync("7"u8.ToArray());
                    await Task.Delay(200, stop.Token);
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
            }
        });
        var closed = ReadToCloseAsync(s);
        // The other player saves at least every round for as long as the slow body lives, with a
        // pause of up to 100 ms that ends early when the connection closes.
        while (!closed.IsCompleted)
        {
            Assert.Equal(1, (await honest.GameDataSave("key_gold", "5#")).Code);
            await Task.WhenAny(closed, Task.Delay(100));
        }
        await stop.CancelAsync();
        await trickle;
        // The close may come with an answer or without one, where the read gives null. Either will
        // do, as long as the cut body was not reported as saved.
        Assert.DoesNotContain("\"result_code\":1", await closed ?? "");
        Assert.Contains(logs.All, l => l.Text.Contains("Refused /game/save from 127.0.0.8: body below the minimum rate (-9)", StringComparison.Ordinal));
        Assert.Equal(1, (await honest.GameDataSave("key_gold", "6#")).Code);
        Assert.Equal("6#", (await honest.GameDataGet("key_gold")).Obj("game_data")["key_gold"]!.GetValue<string>());

        // the dripping address may now hold only two connections; another address still holds what it opens
        var dripper = new List<Socket>();
        var other = new List<Socket>();
        try
        {
            for (int i = 0; i < 5; i++)
            {
                try
                {
                    dripper.Add(await ConnectAsync(server.BaseAddress.Port, 7));
                }
                catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
                {
                    // refused so soon that the connect itself was reset: not held either
                }
                other.Add(await ConnectAsync(server.BaseAddress.Port, 9));
            }
            await Helpers.Eventually(() => Task.FromResult(StillOpen(dripper) == 2), () => $"{StillOpen(dripper)} of the dripping address's connections held");
            Assert.Equal(5, StillOpen(other));
            Assert.Contains(logs.All, l => l.Text.Contains("Refused a connection from 127.0.0.8: connections per address that sent a body too slowly", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var c in dripper.Concat(other)) c.Dispose();
        }
    }

    /// <summary>
    /// Parks a body that takes most of the budget and then sends others. The budget is 70,000 bytes
    /// and the parked body holds at least 65,536, which leaves at most 4,464: room for a tiny save,
    /// but not for one with a value of 8,001 characters. The minimum rate is 0 so that the parked
    /// body is not cut off for being slow.
    /// </summary>
    [Fact]
    public async Task Bodies_in_flight_share_one_memory_budget_and_a_body_past_it_is_refused()
    {
        var logs = new LogLines();
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["Vexlo:MaxStageRequestBytes"] = "65536",
            ["Vexlo:Limits:BodyBufferBytes"] = "70000",
            ["Vexlo:Limits:MinBodyBytesPerSecond"] = "0",
        }, logs);
        using var parker = await server.LoggedIn("gParker00001", "Parker");
        using var honest = await server.LoggedIn("gHonest00002", "Honest");
        var budget = server.App.Services.GetRequiredService<BodyBudget>();
        // Not a using declaration, because the socket has to be closed in the middle of the test
        // to give its buffer back.
        var parked = await ConnectAsync(server.BaseAddress.Port, 3);
        await parked.SendAsync(Head("/game/save", 65_536, $"game_code={GameCode}&user_token={parker.userToken}&game_key=key_gold&game_data="));
        await parked.SendAsync(Enumerable.Repeat((byte)'7', 40_000).ToArray());
        // Its buffer has grown to the whole body it announced.
        await Helpers.Eventually(() => Task.FromResult(budget.Held >= 65_536), () => $"the parked body to hold its buffer, not {budget.Held}");

        Assert.Equal(1, (await honest.GameDataSave("key_gold", "5#")).Code); // a small body still fits
        var big = new string('8', 8000) + "#";
        Assert.Equal(-91, (await honest.GameDataSave("key_big", big)).Code);
        Assert.Contains(logs.All, l => l.Text.Contains("bodies in flight over the memory budget (-91)", StringComparison.Ordinal));

        parked.Dispose();
        await Helpers.Eventually(() => Task.FromResult(budget.Held == 0), () => $"the parked body's buffer to be given back, not {budget.Held}");
        // The same save that was refused now passes, which shows that the refusal came from the
        // budget and not from the size of the body.
        Assert.Equal(1, (await honest.GameDataSave("key_big", big)).Code);
        Assert.Equal(big, (await honest.GameDataGet("key_big")).Obj("game_data")["key_big"]!.GetValue<string>());
        Assert.Equal(0, budget.Held);
    }

    /// <summary>Thousands of bodies that have sent a few bytes each (waiting out the minimum rate's grace) must pin
    /// little each; a body that then keeps coming grows past its first buffer and is saved whole.</summary>
    [Fact]
    public async Task A_body_that_has_sent_little_holds_little_and_grows_when_the_rest_comes()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["Vexlo:Limits:MinBodyBytesPerSecond"] = "0",
        });
        using var player = await server.LoggedIn("gGrower00001", "Grower");
        var budget = server.App.Services.GetRequiredService<BodyBudget>();
        var value = new string('7', 12_000) + "#";
        var fields = $"game_code={GameCode}&user_token={player.userToken}&game_key=key_gold&game_data=";
        var body = Encoding.ASCII.GetBytes(fields + value + "&game_memo=");
        using var s = await ConnectAsync(server.BaseAddress.Port, 11);
        await s.SendAsync(Head("/game/save", body.Length, fields));
        await Helpers.Eventually(() => Task.FromResult(budget.Bodies == 1), () => "the body to be read");
        // The body announces over 12,000 bytes but has sent just its leading fields. Holding at
        // most 1,024 shows that the buffer follows what has arrived, not the announced length.
        Assert.InRange(budget.Held, 1, 1024);

        // The fields went out with the head, so sending resumes right after them and the total
        // matches the announced length.
        await s.SendAsync(body.AsMemory(fields.Length));
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // The connection may stay open after the answer, so reading stops at the result code and
        // not at a close. A receive of 0 bytes means that the server closed without answering, and
        // fails the test.
        while (!answer.ToString().Contains("\"result_code\"", StringComparison.Ordinal))
        {
            int n = await s.ReceiveAsync(buffer, SocketFlags.None, cut.Token);
            Assert.NotEqual(0, n);
            answer.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        Assert.Contains("\"result_code\":1", answer.ToString());
        Assert.Equal(value, (await player.GameDataGet("key_gold")).Obj("game_data")["key_gold"]!.GetValue<string>());
        await Helpers.Eventually(() => Task.FromResult(budget.Held == 0), () => $"the body's buffer to be given back, not {budget.Held}");
    }

    /// <summary>
    /// 4,000 stages make 74,894 characters even before form encoding, enough for the server to
    /// count the body as a large one that needs a slot.
    /// </summary>
    static string BigRecord() => "{" + string.Join(",", Enumerable.Range(1, 4000).Select(i => $"\"{i}\": \"True,3,3\"")) + "}";

    /// <summary>One account sends large bodies from three addresses (each under its own cap of two) into a server
    /// that reads three at once; another player's large body comes after.</summary>
    [Theory]
    [InlineData("0", 3, -91)] // no cap per account: the one account holds every slot
    [InlineData("2", 2, 1)]
    public async Task One_account_from_many_addresses_cannot_hold_every_large_body_slot(string perAccount, int held, int otherAnswer)
    {
        var logs = new LogLines();
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>
        {
            ["Vexlo:Limits:LargeBodies"] = "3",
            ["Vexlo:Limits:LargeBodiesPerAddress"] = "2",
            ["Vexlo:Limits:LargeBodiesPerAccount"] = perAccount,
            ["Vexlo:Limits:MinBodyBytesPerSecond"] = "0",
        }, logs);
        using var hog = await server.LoggedIn("gHogger00001", "Hogger");
        using var other = await server.LoggedIn("gOther000001", "Other");
        // Slots per account are counted by the numeric account id and not by the user id, so it is
        // looked up in the store.
        long hogId = await server.Store.ScalarAsync("SELECT id FROM accounts WHERE user_id = 'gHogger00001'");
        var limits = server.App.Services.GetRequiredService<ConnectionLimits>();
        var sockets = new List<Socket>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                var s = await ConnectAsync(server.BaseAddress.Port, 10 + i);
                sockets.Add(s);
                await s.SendAsync(Head(Vexlo.Protocol.Paths.StageSaveAll, 1_000_000, $"game_code={GameCode}&user_token={hog.userToken}&stage_data="));
                await s.SendAsync(Enumerable.Repeat((byte)'7', 80 * 1024).ToArray());
                // Each body that should get a slot is seen to hold it before the next is sent.
                // Without this wait the three would race, and the refused one might not be the
                // last, whose answer is read below.
                if (i < held)
                    await Helpers.Eventually(() => Task.FromResult(limits.LargeBodiesOf(From(10 + i)) == 1), "the parked body to hold its slot");
            }
            if (held < 3)
            {
                Assert.Contains("\"result_code\":-91", await ReadToCloseAsync(sockets[2]));
                Assert.Contains(logs.All, l => l.Text.Contains("large bodies per account (-91)", StringComparison.Ordinal));
                Assert.Equal(held, limits.LargeBodiesOfAccount(hogId));
            }
            // With no cap per account the three slots are taken and the other player gets -91.
            // With a cap of two, one slot stays free and the save succeeds.
            Assert.Equal(otherAnswer, (await other.StageSaveAll(BigRecord())).Code);
        }
        finally
        {
            foreach (var s in sockets)
                s.Dispose();
        }
        await Helpers.Eventually(() => Task.FromResult(Enumerable.Range(10, 3).All(h => limits.LargeBodiesOf(From(h)) == 0)),
            "the parked bodies' slots to be given back");
        Assert.Equal(0, limits.LargeBodiesOfAccount(hogId));
        // The account's own large save passes again, so neither the refusal nor the dropped bodies
        // left anything counted against it.
        Assert.Equal(1, (await hog.StageSaveAll(BigRecord())).Code);
    }
}
