using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Vexlo.Server.Operator.Web;
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests;

/// <summary>The console's status page and the data its script polls, of one instance and of several on one Redis.</summary>
public class ConsoleStatusTests
{
    static JsonArray Instances(JsonObject data) => data["instances"]!.AsArray();

    static JsonArray Samples(JsonNode instance) => instance["samples"]!.AsArray();

    /// <summary>The requests of one endpoint kind over every sample of the instance.</summary>
    static long Requests(JsonNode instance, string kind, JsonObject data)
    {
        int k = data["kinds"]!.AsArray().Select(n => n!.GetValue<string>()).ToList().IndexOf(kind);
        Assert.True(k >= 0, $"no endpoint kind {kind}");
        return Samples(instance).Sum(s => s!["requests"]![k]!.GetValue<long>());
    }

    /// <summary>Moves the shared clock on by one interval and waits for the console's next sample.</summary>
    static async Task<JsonObject> NextSampleAsync(TestServer clock, ConsoleSession console)
    {
        int before = Samples(Instances(await console.StatusAsync())[0]!).Count;
        clock.Advance(TimeSpan.FromSeconds(5));
        JsonObject data = null!;
        await Helpers.Eventually(async () =>
        {
            data = await console.StatusAsync();
            return Samples(Instances(data)[0]!).Count > before;
        }, "the console's next sample");
        return data;
    }

    [Fact]
    public async Task The_status_data_needs_a_sign_in_and_then_counts_this_instances_requests_by_kind()
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite, ConsoleSession.Settings);
        // the script is told to sign in again, not sent the sign-in page
        using (var anonymous = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }))
        using (var refused = await anonymous.GetAsync(server.App.Services.GetRequiredService<OperatorConsole>().Address + OperatorConsole.StatusDataPath))
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);

        using var console = await ConsoleSession.SignInAsync(server);
        var (status, html) = await console.GetAsync("/");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("<script src=\"/assets/status.js\"></script>", html, StringComparison.Ordinal);
        Assert.Contains("data-src=\"/status/data\"", html, StringComparison.Ordinal);

        // before the first sample: this instance alone, its store answering, nothing counted yet
        var data = await console.StatusAsync();
        var self = Assert.Single(Instances(data))!;
        Assert.True(self["self"]!.GetValue<bool>());
        Assert.EndsWith($":{server.BaseAddress.Port}", self["name"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal("sqlite", self["store"]!["kind"]!.GetValue<string>());
        Assert.Null(self["redis"]);
        Assert.False(data["redis"]!.GetValue<bool>());

        using var player = await server.LoggedIn("gStatus000001"); // /time, then /user/info
        Assert.Equal(1, (await player.GameDataSave("key_gold", "5#")).Code);
        Assert.Equal(1, (await player.GameDataGet("key_gold")).Code);
        Assert.Equal(1, (await player.LeaderboardRange(TestServer.LbWeek, 1, 10)).Code);
        player.userToken = "not a token";
        Assert.Equal(-21, (await player.GameDataSave("key_gold", "6#")).Code);
        // another server of this process: its requests are its own console's, not this one's
        await using var other = await TestServer.StartAsync(StoreKinds.Sqlite, ConsoleSession.Settings);
        using var elsewhere = await other.LoggedIn("gStatus000002");

        data = await NextSampleAsync(server, console);
        // a request is counted when its answer is done, which may be just after the client has it
        if (Requests(Instances(data)[0]!, "save/load", data) < 3)
            data = await NextSampleAsync(server, console);
        self = Instances(data)[0]!;
        Assert.Equal(
            [("login", 1L), ("save/load", 3L), ("leaderboard", 1L), ("events", 0L), ("time", 1L), ("other", 0L)],
            data["kinds"]!.AsArray().Select(k => (k!.GetValue<string>(), Requests(self, k.GetValue<string>(), data))).ToList());
        Assert.Equal(1, Samples(self).Sum(s => s!["refusals"]!["token missing, unknown or expired"]?.GetValue<long>() ?? 0));
        Assert.True(self["store"]!["answering"]!.GetValue<bool>());
        var minute = self["lastMinute"]!;
        Assert.Equal(6, minute["requests"]!.GetValue<long>());
        Assert.True(minute["p99Ms"]!.GetValue<double>() > 0);
        Assert.True(minute["storeWriteP99Ms"]!.GetValue<double>() > 0);
    }

    [RedisFact]
    public async Task Two_instances_on_one_Redis_are_both_on_either_console()
    {
        await using var a = await TestServer.StartAsync(StoreKinds.SqliteRedis, ConsoleSession.Settings);
        await using var b = await a.StartSiblingAsync();
        using var onA = await ConsoleSession.SignInAsync(a);
        using var onB = await ConsoleSession.SignInAsync(b);
        using var alpha = await a.LoggedIn("gStatusA00001");
        using var bravo = await b.LoggedIn("gStatusB00001");
        Assert.Equal(1, (await bravo.GameDataSave("key_gold", "5#")).Code);

        // one clock for both: each takes its sample and writes it to Redis
        a.Advance(TimeSpan.FromSeconds(5));
        string nameOfA = $":{a.BaseAddress.Port}", nameOfB = $":{b.BaseAddress.Port}";
        foreach (var (console, self, peer) in new[] { (onA, nameOfA, nameOfB), (onB, nameOfB, nameOfA) })
        {
            JsonObject data = null!;
            await Helpers.Eventually(async () =>
            {
                data = await console.StatusAsync();
                return Instances(data).Count == 2 && Instances(data).All(i => Samples(i!).Count > 0);
            }, () => "both instances with a sample on one console: " + data?.ToJsonString());
            Assert.True(data["redis"]!.GetValue<bool>());
            Assert.Null(data["redisProblem"]);
            var (first, second) = (Instances(data)[0]!, Instances(data)[1]!);
            Assert.True(first["self"]!.GetValue<bool>());
            Assert.False(second["self"]!.GetValue<bool>());
            Assert.EndsWith(self, first["name"]!.GetValue<string>(), StringComparison.Ordinal);
            Assert.EndsWith(peer, second["name"]!.GetValue<string>(), StringComparison.Ordinal);
            Assert.All(Instances(data), i => Assert.True(i!["redis"]!["answering"]!.GetValue<bool>()));
        }
        // each instance's own figures: the save went through b only
        long SavesOf(JsonObject data, string port)
            => Requests(Instances(data).Single(i => i!["name"]!.GetValue<string>().EndsWith(port, StringComparison.Ordinal))!, "save/load", data);
        var seen = await onA.StatusAsync();
        if (SavesOf(seen, nameOfB) == 0)
        {
            // counted just after its answer, so in b's next sample
            a.Advance(TimeSpan.FromSeconds(5));
            await Helpers.Eventually(async () => SavesOf(seen = await onA.StatusAsync(), nameOfB) > 0, "b's save in b's figures on a's console");
        }
        Assert.Equal(1, SavesOf(seen, nameOfB));
        Assert.Equal(0, SavesOf(seen, nameOfA));
    }
}
