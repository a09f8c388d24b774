using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Online.OnlineFixture;

namespace Vexlo.Server.Tests.Online;

/// <summary>Whatever the server does, the game plays on as a guest, calls the login back once and loses nothing.</summary>
public class OnlineFaultTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>A loopback port where nothing listens.</summary>
    static string ClosedPort()
    {
        // Port 0 makes the system pick a free port, which can be read only after Start. Stopping
        // the listener then leaves an address that refuses connections.
        using var socket = new TcpListener(System.Net.IPAddress.Loopback, 0);
        socket.Start();
        var port = ((System.Net.IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>
    /// A null handler means that no server is started at all; the test then uses ClosedPort
    /// instead.
    /// </summary>
    public static TheoryData<string, Func<HttpContext, Task>?> Servers => new()
    {
        { "not running", null },
        { "answers after 20 s", async ctx =>
            {
                // RequestAborted ends the wait as soon as the game drops the connection, so the
                // handler does not sleep on and write to a request that is gone. This case delays
                // /time as well, because it does not go through Answer.
                try { await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted); }
                catch (OperationCanceledException) { return; }
                await ctx.Response.WriteAsync("{\"result_code\":1}");
            } },
        { "a repeated member", ctx => Answer(ctx, "{\"result_code\":1,\"result_code\":1,\"user_data\":{\"user_token\":\"t\",\"nickname\":\"N1\"}}") },
        { "a member of the wrong type", ctx => Answer(ctx, "{\"result_code\":1,\"user_data\":\"t\"}") },
        { "a missing member", ctx => Answer(ctx, "{\"result_code\":1}") },
        { "HTML", ctx => Answer(ctx, "<html><body>502 Bad Gateway</body></html>") },
        { "an empty body", ctx => Answer(ctx, "") },
        { "no answer at all", ctx =>
            {
                // Aborting closes the connection without a status or body, so the client sees a
                // failed request and not an empty answer.
                ctx.Features.Get<IHttpRequestLifetimeFeature>()?.Abort();
                return Task.CompletedTask;
            } },
    };

    /// <summary>
    /// Only /time gets a fixed value; every other path gets the broken body, so the cases built on
    /// this differ only in what those other requests receive.
    /// </summary>
    static Task Answer(HttpContext ctx, string body) =>
        ctx.Request.Path == "/time" ? ctx.Response.WriteAsync("1766470000.9f3c51d2a07be814") : ctx.Response.WriteAsync(body);

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task AServerThatCannotBeUsedLeavesAGuestOnTheBoard(string what, Func<HttpContext, Task>? handler)
    {
        await using var standIn = handler == null ? null : await StandInServer.StartAsync(handler);
        using var device = GameDevice.At(standIn?.Address ?? ClosedPort());
        // A list and not a flag, so that a callback invoked twice shows up as a second entry.
        var outcome = new List<bool>();
        double startedAt = 0, endedAt = 0;
        await device.Run(() =>
        {
            startedAt = device.Game.Time.Time;
            LoginManager.Instance.InitLogin(ok =>
            {
                outcome.Add(ok);
                endedAt = device.Game.Time.Time;
            }, false);
        });
        await device.Until(() => outcome.Count > 0, $"the login's outcome ({what})");
        // Waiting two more time-outs after the outcome gives a watcher that is still running the
        // chance to report again; the single false expected below rules that out.
        await device.Until(() => device.Game.Time.Time > endedAt + 2 * LoginManager.TIME_OUT, "game time well past the watcher");

        Assert.Equal([false], await device.Run(() => outcome.ToList()));
        double took = endedAt - startedAt;
        // Measured in game time, with half a second of tolerance on top of the time-out.
        Assert.True(took <= LoginManager.TIME_OUT + 0.5, $"the login ended after {took:F1} s of game time ({what})");
        Assert.False(await device.Run(LoggedIn));
        Assert.Equal("GUEST", await device.Run(() => Stored.UserId.Get()));

        // The same device now boots in full against the same unusable server and must still reach
        // the board.
        await BootToBoard(device);
        Assert.False(await device.Run(LoggedIn));
    }

    public static TheoryData<string> Deployments => StoreKinds.DeploymentData();

    /// <summary>
    /// Through a server that answers every request 1.5 s late. A signed-in device with progress made offline shows
    /// its board without waiting for its upload, and the progress reaches the server behind the board. A device
    /// whose account is newer (another machine played) takes the account's data before its board: the download is
    /// two requests, and a board played on older data would later lose to it or overwrite it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ASlowServerHoldsTheBoardForNoUploadAndOnlyForTheTwoRequestsOfADownload(bool deviceNewer)
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite);
        var (folder, playerId) = Profile();
        long stamp;
        using (var first = GameDevice.For(server, folder))
        {
            await BootToBoard(first);
            Assert.True(await first.Run(LoggedIn));
            // The baseline for deciding which side is newer: the other machine's save below is
            // stamped an hour (3600) after it.
            stamp = await first.Run(GameServerManager.LocalSaveStamp);
        }
        if (!deviceNewer)
        {
            using var other = server.Client(playerId);
            Assert.True((await other.UserLogin()).Code > 0);
            Assert.Equal(1, (await other.GameDataSave("key_gold_server", "0,777#")).Code);
            Assert.Equal(1, (await other.GameDataSave("key_last_save", (stamp + 3600) + "#")).Code);
        }
        int saves = 0;
        await using var slow = await RoundRobinProxy.StartAsync(() => [server.BaseAddress], async ctx =>
        {
            await Task.Delay(1500); // every answer late, as from a far or busy server
            // Counted with Interlocked because requests can overlap on several threads.
            if (ctx.Request.Path == Vexlo.Protocol.Paths.GameSave) Interlocked.Increment(ref saves);
        });
        using var device = GameDevice.Through(server, slow.Address.ToString().TrimEnd('/'), folder, loginWatch: LoginManager.TIME_OUT, realTime: true); // it times the board on the wall clock
        if (deviceNewer)
            await device.Run(() =>
            {
                // progress made while the server was out of reach: newer than the account's
                Stored.GoldFree.Set(4321);
                GameServerManager.Instance.LastSaveTimeSave();
            });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        await device.Start();
        await device.Until(device.BoardShown, "the board", seconds: 60);
        output.WriteLine($"first board after {watch.Elapsed.TotalSeconds:0.0} s");
        // Taken the moment the board shows. The last assertion needs the count to have grown
        // since, which proves that part of the upload ran behind the board.
        int atTheBoard = Volatile.Read(ref saves);

        // Nothing is polled here: the account's 777 must already be in place when the board
        // appears.
        if (!deviceNewer)
        {
            Assert.Equal(777, await device.Run(() => (int)GameDataManager.Instance.GetGold()));
            Assert.True(await device.Run(LoggedIn));
            return;
        }
        // Held strips the trailing "#", so a stored "0,4321#" matches. A missing key compares as
        // false and the polling goes on.
        await Helpers.Eventually(async () =>
            (await Held(server, playerId, "key_gold_server")).Keys.GetValueOrDefault("key_gold_server")?.EndsWith(",4321") == true,
            () => "the offline gold on the server", seconds: 120);
        await device.Until(() => LoggedIn() && Stored.UserId.Get() == playerId, "signed in once the upload is through", seconds: 120);
        Assert.True(atTheBoard < Volatile.Read(ref saves), $"the board waited for the whole upload ({atTheBoard} saves before it)");
    }

    [Theory, MemberData(nameof(Deployments))]
    public async Task AServerKilledDuringPlayLosesNothing(string deployment)
    {
        await using var server = await TestServer.StartAsync(deployment);
        var (folder, playerId) = Profile();
        // The block disposes this device before the server restarts, so only the next device can
        // bring the progress up.
        using (var device = GameDevice.For(server, folder))
        {
            await BootToBoard(device);
            Assert.True(await device.Run(LoggedIn));
            await server.StopAsync();

            // saves fail quietly and play goes on
            await device.Run(() =>
            {
                var data = GameDataManager.Instance;
                // The 170 expected at the end is these 70 on top of 100 already held.
                data.Gold_Save(70, goldType.free, "test");
                data.SetStarScore(1, true, 3, 3);
                data.SetStarScore(2, true, 2, 2);
                GameServerManager.Instance.StageAllDataSave();
            });
            double at = await device.Run(() => (double)device.Game.Time.Time);
            await device.Until(() => device.Game.Time.Time > at + 3, "a few seconds of play");
            Assert.True(await device.Run(device.BoardShown));
            // A failed save must not raise the message popup.
            Assert.False(await device.Run(() => device.Shown(PopupBasic.NAME)));
        }

        // the next start reconciles: the device's newer side goes up
        await server.RestartAsync();
        using var again = GameDevice.For(server, folder);
        await BootToBoard(again);
        Assert.True(await again.Run(LoggedIn));
        await Helpers.Eventually(async () =>
        {
            // Both values come from one read and must hold together; "True,2,2" is the record of
            // stage 2 set above.
            var (keys, stages) = await Held(server, playerId, "key_gold_server");
            return keys.GetValueOrDefault("key_gold_server") == "0,170" && stages?.Contains("\"2\": \"True,2,2\"") == true;
        }, "the progress made while the server was down");
        // The device's own gold must survive the reconciling too, neither lost nor added twice.
        Assert.Equal(170, await again.Run(() => (int)GameDataManager.Instance.GetGold()));
    }
}
