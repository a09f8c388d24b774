using System.Net;
using System.Text.RegularExpressions;
using Vexlo.Server.Operator.Web;
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests;

/// <summary>What stands between the console and anyone but its operator: the key, the form tokens, the host.</summary>
public class ConsoleGuardTests
{
    [Fact]
    public async Task Wrong_keys_are_refused_alike_and_after_ten_in_a_minute_even_the_right_one_waits()
    {
        var logs = new LogLines();
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite, ConsoleSession.Settings, logs);
        using var http = ConsoleSession.Client(server);

        // a key that is short, one that is long, one that differs in its last letter: one answer for all
        string[] wrong = ["", "x", ConsoleSession.Key + "!", ConsoleSession.Key[..^1] + "?", new string('k', 4000)];
        var refusals = new List<string>();
        for (int i = 0; i < SignInGate.FailuresPerMinute; i++)
        {
            using var answer = await ConsoleSession.PostSignInAsync(http, wrong[i % wrong.Length]);
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
            refusals.Add(Regex.Match(await answer.Content.ReadAsStringAsync(), "role=\"alert\">([^<]*)<").Groups[1].Value);
        }
        Assert.Equal(["Sign-in refused: that is not this server&#x27;s operator key."], refusals.Distinct());

        using (var throttled = await ConsoleSession.PostSignInAsync(http, ConsoleSession.Key))
        {
            Assert.Equal(HttpStatusCode.Unauthorized, throttled.StatusCode);
            Assert.Contains("Too many wrong keys", await throttled.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        using (var still = await http.GetAsync("/players"))
            Assert.Equal("/signin", still.RequestMessage!.RequestUri!.AbsolutePath);
        Assert.Equal(SignInGate.FailuresPerMinute, logs.All.Count(l => l.Text.Contains("Operator sign-in: refused, wrong key (source console)", StringComparison.Ordinal)));
        // the key itself is never written
        Assert.DoesNotContain(logs.All, l => l.Text.Contains(ConsoleSession.Key[..10], StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_form_without_its_token_and_a_page_asked_for_by_another_host_are_refused()
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite, ConsoleSession.Settings);
        using var player = await server.LoggedIn("gGuarded0001", "Bramble");
        long id = await server.Store.ScalarAsync("SELECT id FROM accounts WHERE user_id = 'gGuarded0001'");
        using var session = await ConsoleSession.SignInAsync(server);

        // signed in, but a post that did not come from the console's own form changes nothing
        using (var forged = await session.Http.PostAsync($"/players/{id}?handler=Ban", new FormUrlEncodedContent([])))
            Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Equal(1, (await player.GameDataSave("key_gold_server", "10,0#")).Code);

        // a page of another site that resolves its own name to this machine
        using var rebound = new HttpRequestMessage(HttpMethod.Get, "/signin");
        rebound.Headers.Host = "vexlo.example.com";
        using (var answer = await session.Http.SendAsync(rebound))
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        using var metrics = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        metrics.Headers.Host = "vexlo.example.com";
        using (var answer = await session.Http.SendAsync(metrics))
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
    }
}
