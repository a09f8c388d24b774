/*
 * Follows gifts from the operator's command to the player: the gift command creates them,
 * GameReward lists what an account can still claim, and GameReceive claims one by its code. The
 * tests check that a gift pays out once, only to its owner, and not after it expires.
 */
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

public class GiftTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    [Theory, MemberData(nameof(Stores))]
    public async Task A_gift_is_listed_in_the_client_shape_and_claimed_once_under_racing_devices(string store)
    {
        await using var server = await StartAsync(store);
        using var phone = await server.LoggedIn("gGifted00001");
        using var tablet = await server.LoggedIn("gGifted00001");
        using var stranger = await server.LoggedIn("gStranger001");

        var (code, output) = await server.OperatorAsync("gift", "--gold", "250", "--user", "gGifted00001");
        Assert.Equal(0, code);

        var list = (await phone.GameReward())["reward_data"]!.AsArray();
        var gift = Assert.Single(list)!;
        var rewardCode = gift["reward_code"]!.GetValue<string>();
        Assert.Contains(rewardCode, output);
        var item = Assert.Single(gift["reward_data"]!.AsArray())!;
        Assert.Equal("gold", item["reward_code"]!.GetValue<string>());
        Assert.Equal("250", item["reward_amount"]!.GetValue<string>());

        // Tried while the gift is still unclaimed, so -2 here means the wrong account, and the
        // success below shows that this attempt did not use the gift up.
        Assert.Equal(-2, (await stranger.GameReceive(rewardCode)).Code);
        // Two sessions of one account send eight claims each at the same time. Claiming must be
        // atomic in the store: a separate read and write could let two of them succeed.
        var claims = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => (i % 2 == 0 ? phone : tablet).GameReceive(rewardCode)));
        Assert.Single(claims, c => c.Code == 1);
        Assert.All(claims.Where(c => c.Code != 1), c => Assert.Equal(-2, c.Code));
        Assert.Empty((await tablet.GameReward())["reward_data"]!.AsArray());
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_gift_for_all_reaches_every_account_and_expires(string store)
    {
        await using var server = await StartAsync(store);
        using var a = await server.LoggedIn("gEveryone001");
        using var b = await server.LoggedIn("gEveryone002");
        var (code, output) = await server.OperatorAsync("gift", "--gold", "100", "--all", "--expires-days", "2");
        Assert.Equal(0, code);
        Assert.Contains("to 2 account(s)", output);
        var codeA = (await a.GameReward())["reward_data"]![0]!["reward_code"]!.GetValue<string>();
        Assert.Equal(1, (await a.GameReceive(codeA)).Code);

        // One second past the two days. Player b never claimed, so the empty list is due to expiry
        // alone.
        server.Advance(TimeSpan.FromDays(2) + TimeSpan.FromSeconds(1));
        Assert.Empty((await b.GameReward())["reward_data"]!.AsArray());
        Assert.Equal(-2, (await b.GameReceive(codeA)).Code);
    }
}
