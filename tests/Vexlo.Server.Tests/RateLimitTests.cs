/*
 * Sets small request limits, uses them up and checks that the next request is answered with code
 * -91. The first test covers limits counted per account, on each store kind, and moves the
 * server's clock to open the next window. The second covers the login limit per address, where the
 * time request that precedes a login counts as well.
 */
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

public class RateLimitTests
{
    public static IEnumerable<object[]> Kinds() => StoreKinds.CrossWithRedis([["leaderboard"], ["save"]]);

    [Theory, MemberData(nameof(Kinds))]
    public async Task Past_the_limit_requests_answer_minus_91_and_the_next_window_is_open(string store, string kind)
    {
        var limits = new Dictionary<string, string?>
        {
            ["Vexlo:RateLimits:LeaderboardPerAccount"] = "5",
            ["Vexlo:RateLimits:SavePerAccount"] = "5",
        };
        await using var server = await StartAsync(store, limits);
        using var busy = await server.LoggedIn("gBusy0000001");
        using var calm = await server.LoggedIn("gCalm0000001");
        // Both calls answer 1 while allowed, so the same steps serve either limit.
        Func<GameClient, Task<Answer>> call = kind == "save"
            ? c => c.GameDataSave("key_stage_number", "3#")
            : c => c.LeaderboardInfo(LbWeek);

        for (int i = 0; i < 5; i++)
            Assert.Equal(1, (await call(busy)).Code);
        var refused = await call(busy);
        Assert.Equal(-91, refused.Code); // a code at all: the refusal came as an ordinary answer, not an error status
        Assert.Equal(1, (await call(calm)).Code); // per account

        // Time moves on the server's clock, so the test does not wait; 61 seconds is enough to
        // leave the used-up window.
        server.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(1, (await call(busy)).Code);
    }

    [Fact]
    public async Task Logins_from_one_address_are_limited()
    {
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?> { ["Vexlo:RateLimits:AuthPerAddress"] = "4" });
        using var client = server.Client("gFlood000001");
        // The limit of 4 is spent by two logins of two requests each. The first answers 2 because
        // it creates the account, the second 1.
        Assert.Equal(2, (await client.UserLogin()).Code);       // time + login
        Assert.Equal(1, (await client.UserLogin()).Code);       // time + login
        Assert.Null(await client.GetTimeStamp());              // the time server refuses too
        Assert.Equal(-91, (await client.UserLogin()).Code);    // so the login goes out with "null", and is refused
    }
}
