using Microsoft.Extensions.DependencyInjection;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator.Web;
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests;

/// <summary>The operator's address: shut while no operator key is set; with one, Prometheus's metrics of the game API.</summary>
public class ConsoleMetricsTests
{
    /// <summary>SQLite, and SQLite with the rankings and limits in Redis when VEXLO_TEST_REDIS names one.</summary>
    public static TheoryData<string> Stores()
    {
        var data = new TheoryData<string> { StoreKinds.Sqlite };
        if (StoreKinds.RedisConnection is not null)
            data.Add(StoreKinds.SqliteRedis);
        return data;
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task With_an_operator_key_the_metrics_list_requests_by_route_and_refusals_by_reason(string store)
    {
        await using var server = await TestServer.StartAsync(store, new Dictionary<string, string?>
        {
            ["Vexlo:Console:OperatorKey"] = "a key of the operator's",
            ["Vexlo:Console:Url"] = "http://127.0.0.1:0",
        });
        using var player = await server.LoggedIn("gMetrics00001");
        Assert.Equal(1, (await player.GameDataSave("key_nickname", "Nimbus#")).Code);
        Assert.Equal(1, (await player.GameDataGet("key_nickname")).Code);
        // the saves' table damaged underneath the server: the next save fails in the store
        await server.Store.BreakTableAsync("game_data");
        Assert.Equal(-99, (await player.GameDataSave("key_nickname", "Nimbus#")).Code);
        player.userToken = "not a token";
        Assert.Equal(-21, (await player.GameDataSave("key_nickname", "Nimbus#")).Code);

        var console = server.App.Services.GetRequiredService<OperatorConsole>();
        Assert.NotNull(console.Address);
        Assert.NotEqual(server.BaseAddress.Port, new Uri(console.Address!).Port);
        using var http = new HttpClient();
        string text = "";
        await Helpers.Eventually(async () =>
        {
            text = await http.GetStringAsync(console.Address + "/metrics");
            return text.Contains("vexlo_server_refusals", StringComparison.Ordinal);
        }, () => "the refusal in the metrics:\n" + text);
        Assert.Matches("http_server_request_duration_seconds_count\\{[^}]*http_route=\"/game/save\"", text);
        // the meter is counted by name, so other servers in this test process add to it too
        Assert.Matches("vexlo_server_refusals_total\\{[^}]*reason=\"token missing, unknown or expired\"[^}]*\\} [1-9]", text);
        Assert.Contains("kestrel_active_connections", text, StringComparison.Ordinal);
        // the store's calls by operation, its failures by kind, the bodies in flight and the memory they hold
        Assert.Matches("vexlo_server_store_duration_seconds_count\\{[^}]*operation=\"read\"[^}]*\\} [1-9]", text);
        Assert.Matches("vexlo_server_store_duration_seconds_count\\{[^}]*operation=\"write\"[^}]*\\} [1-9]", text);
        Assert.Matches("vexlo_server_store_failures_total\\{[^}]*kind=\"sqlite error 11\"[^}]*\\} [1-9]", text);
        Assert.Matches("vexlo_server_bodies_in_flight\\{[^}]*\\} \\d", text);
        Assert.Matches("vexlo_server_bodies_held_bytes\\{[^}]*\\} \\d", text);
        // Redis's round trips: the limits of every request above went to it
        if (store == StoreKinds.SqliteRedis)
            Assert.Matches("vexlo_server_redis_duration_seconds_count\\{[^}]*\\} [1-9]", text);
        // the game API's own address has no metrics
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(server.BaseAddress, "/metrics"))).StatusCode);
    }

    [Fact]
    public async Task Without_an_operator_key_nothing_is_opened()
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite);
        Assert.Null(server.App.Services.GetService<OperatorConsole>());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5081", true)]
    [InlineData("http://[::1]:5081", true)]
    [InlineData("http://localhost:5081", true)]
    [InlineData("http://0.0.0.0:5081", false)]
    [InlineData("http://10.0.0.5:5081", false)]
    [InlineData("https://127.0.0.1:5081", false)]
    [InlineData("not an address", false)]
    public void The_console_takes_plain_HTTP_on_this_machine_only(string url, bool usable)
    {
        Assert.Equal(usable, OperatorConsole.Problem(new ConsoleOptions { Url = url, OperatorKey = "k" }) is null);
        Assert.Null(OperatorConsole.Problem(new ConsoleOptions { Url = url, OperatorKey = "" }));
    }
}
