/*
 * Extension and helper methods that log a test player in, unpack leaderboard answers into tuples
 * and poll for a condition. Unexpected answers and expired waits surface as assertion failures or
 * exceptions at the call.
 */
using System.Text.Json.Nodes;

namespace Vexlo.Server.Tests.Support;

public static class Helpers
{
    /// <summary>
    /// Any positive login code passes. A null nickname skips the naming step. The returned client
    /// is the caller's to dispose.
    /// </summary>
    public static async Task<GameClient> LoggedIn(this TestServer server, string userId, string? nickname = null)
    {
        var client = server.Client(userId);
        var login = await client.UserLogin();
        Assert.True(login.Code > 0, $"login of {userId} answered {login.Code}");
        if (nickname is not null)
            Assert.Equal(1, (await client.SetNickName(nickname)).Code);
        return client;
    }

    public static List<(int Rank, int Score, string Name)> Places(Answer answer)
        => answer["rank_data"]!["rank_list"]!.AsArray()
            .Select(p => (p!["rank"]!.GetValue<int>(), p["score"]!.GetValue<int>(), p["user_data"]!.GetValue<string>()))
            .ToList();

    /// <summary>
    /// Null when the server sent an empty rank_info object, so a player without a place is told
    /// apart from a malformed answer, which throws.
    /// </summary>
    public static (int Rank, int Score, string Name)? Mine(Answer answer)
    {
        var info = answer["rank_data"]!["rank_info"]!.AsObject();
        if (info.Count == 0)
            return null;
        return (info["rank"]!.GetValue<int>(), info["score"]!.GetValue<int>(), info["user_data"]!.GetValue<string>());
    }

    /// <summary>Polls until the condition holds; gives up after a generous bound and says what was awaited.</summary>
    public static Task Eventually(Func<Task<bool>> condition, string what) => Eventually(condition, () => what);

    /// <summary>The same, with what was awaited worked out at the end (what is still missing).</summary>
    public static async Task Eventually(Func<Task<bool>> condition, Func<string> what, double seconds = 20)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock, so it runs at least once, and a slow call is
        // not interrupted: the bound is checked between calls.
        while (!await condition())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(seconds))
                Assert.Fail($"still waiting for: {what()}");
            await Task.Delay(25);
        }
    }

    public static JsonObject Obj(this Answer a, string member) => a[member]!.AsObject();
}
