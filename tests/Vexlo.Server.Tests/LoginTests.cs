/*
 * Runs the server's login rules end to end: creating an account, one-time challenges, token life
 * and the split by platform. A client fetches a challenge from its TimeServer, sends it enciphered
 * as an auth code, and on success holds the token that its later saves and reads carry. The tests
 * tell outcomes apart by Code: 2 is a login that created the account, 1 a success on an existing
 * one, and -21 a refusal. Tests that take a store name run against each store the fixture lists,
 * the others on SQLite only. Expiry is reached by advancing the server's clock, not by waiting.
 */
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests;

public class LoginTests
{
    public static TheoryData<string> Stores => StoreKinds.Data();

    [Theory, MemberData(nameof(Stores))]
    public async Task First_login_creates_the_account_and_later_ones_return_to_it(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var phone = server.Client("g0123456789abcdef");

        var first = await phone.UserLogin();
        Assert.Equal(2, first.Code);
        Assert.Equal("", first["user_data"]!["nickname"]!.GetValue<string>());
        var firstToken = phone.userToken;
        // The token is URL-safe base64 without padding, so the two swapped characters and one "="
        // are put back before decoding. One "=" fits 32 bytes: 43 characters plus 1 makes 44, a
        // multiple of 4. A token length needing other padding would throw here rather than fail
        // the comparison.
        Assert.True(Convert.FromBase64String(firstToken.Replace('-', '+').Replace('_', '/') + "=").Length >= 32);

        Assert.Equal(1, (await phone.SetNickName("Nimbus42")).Code);
        var second = await phone.UserLogin();
        Assert.Equal(1, second.Code);
        Assert.Equal("Nimbus42", second["user_data"]!["nickname"]!.GetValue<string>());
        Assert.NotEqual(firstToken, phone.userToken);

        // The earlier device's token stays valid.
        using var tablet = server.Client("g0123456789abcdef");
        tablet.userToken = firstToken;
        Assert.Equal(1, (await tablet.GameDataSave("key_nickname", "Nimbus42#")).Code);
    }

    [Fact]
    public async Task The_time_server_answers_a_fresh_challenge_each_time()
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite);
        using var client = server.Client("g0123456789abcdef");
        var a = await client.GetTimeStamp();
        var b = await client.GetTimeStamp();
        // A stamp is the time in Unix seconds, a dot and a nonce of at least 16 lowercase hex
        // digits. Both stamps are taken at the same server time, so it is the nonce that has to
        // make them differ.
        Assert.Matches(@"^\d+\.[0-9a-f]{16,}$", a);
        Assert.NotEqual(a, b);
        Assert.Equal(TestServer.Start.ToUnixTimeSeconds().ToString(), a!.Split('.')[0]);
    }

    /// <summary>Stamps the game's client is handed, or a key it was built with, that must not get it in.</summary>
    public enum BadStamp { Replayed, ReplayedPadded, Missing, NeverIssued, Expired, WrongKey, Retimed }

    /// <summary>
    /// Pairs each store with each kind of bad stamp, so a new enum value is run everywhere but also
    /// needs its own case in the switch below.
    /// </summary>
    public static IEnumerable<object[]> BadStamps()
        => StoreKinds.Cross(Enum.GetValues<BadStamp>().Select(c => new object[] { c }));

    [Theory, MemberData(nameof(BadStamps))]
    public async Task Login_and_cancel_refuse_every_stamp_but_a_live_unused_challenge(string store, BadStamp kind)
    {
        await using var server = await TestServer.StartAsync(store);
        await using var stamps = await StampServer.StartAsync();
        using var client = kind == BadStamp.WrongKey
            ? new GameClient(server.BaseAddress, TestServer.GameCode, Convert.ToBase64String(new byte[32]), server.AuthIv, "g0123456789abcdef", "google")
            : server.Client("g0123456789abcdef");
        // The real challenge must be fetched before TimeServer is redirected; from then on the
        // client is handed whatever stamps.Stamp holds.
        var issued = await client.GetTimeStamp();
        client.TimeServer = stamps.Address;
        switch (kind)
        {
            case BadStamp.Replayed:
                stamps.Stamp = issued;
                // This login spends the challenge and creates the account, so the refusals after
                // the switch can only come from its reuse.
                Assert.Equal(2, (await client.UserLogin()).Code);
                break;
            case BadStamp.ReplayedPadded: // the same challenge written with leading zeros is the same challenge
                stamps.Stamp = issued;
                Assert.Equal(2, (await client.UserLogin()).Code);
                stamps.Stamp = "00" + issued;
                Assert.Equal(-21, (await client.UserLogin()).Code);
                // Leaves a third spelling for the final checks, one that a record of used stamps
                // kept as plain text would not recognise.
                stamps.Stamp = "0" + issued;
                break;
            case BadStamp.Missing:
                stamps.Stamp = null; // the time server fails, so the client sends "null"
                break;
            case BadStamp.NeverIssued:
                // Carries the server's current time, so it cannot be refused for its age, only for
                // a nonce the server never gave out.
                stamps.Stamp = $"{server.Clock.GetUtcNow().ToUnixTimeSeconds()}.9f3c51d2a07be8149f3c51d2a07be814";
                break;
            case BadStamp.Expired:
                stamps.Stamp = issued;
                server.Advance(TimeSpan.FromSeconds(301));
                break;
            case BadStamp.WrongKey:
                stamps.Stamp = issued;
                break;
            case BadStamp.Retimed: // an issued nonce under a later time, to stretch its life
                // Issued at T, the stamp claims T+200; once the clock reads T+301 it looks only
                // 101 seconds old, so judging age by the written time alone would let it in.
                stamps.Stamp = $"{long.Parse(issued!.Split('.')[0]) + 200}.{issued.Split('.')[1]}";
                server.Advance(TimeSpan.FromSeconds(301));
                break;
        }
        // Read after the switch because the replay cases have already fetched stamps. The two
        // calls below must add exactly two, which shows that the client really asked for a stamp
        // each time.
        int asked = stamps.Asked;
        Assert.Equal(-21, (await client.UserLogin()).Code);
        Assert.Equal(-21, (await client.UserCancel()).Code);
        Assert.Equal(asked + 2, stamps.Asked); // each went out with whatever stamp it was handed
    }

    /// <summary>
    /// The inputs break at different steps: the first is not base64, the second decodes and
    /// deciphers to nonsense, and the third decodes to only 3 bytes. Each must end in the ordinary
    /// refusal, for login and cancel alike.
    /// </summary>
    [Theory]
    [InlineData("not*base64!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")] // deciphers to no challenge
    [InlineData("AAAA")] // not a whole cipher block
    public async Task Codes_the_client_cannot_make_are_refused(string code)
    {
        await using var server = await TestServer.StartAsync(StoreKinds.Sqlite);
        using var client = server.Client("g0123456789abcdef");
        Assert.Equal(-21, (await client.RawLogin(code)).Code);
        Assert.Equal(-21, (await client.RawCancel(code)).Code);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_challenge_is_good_once_across_instances_even_when_raced(string store)
    {
        await using var a = await TestServer.StartAsync(store);
        await using var b = await a.StartSiblingAsync();
        await using var c = await a.StartSiblingAsync();
        using var onA = a.Client("g0123456789abcdef");
        using var onB = b.Client("g0123456789abcdef");
        using var onC = c.Client("g0123456789abcdef");

        // A stamp fetched from one instance gets the client into the other.
        onB.TimeServer = onA.TimeServer;
        Assert.Equal(2, (await onB.UserLogin()).Code);

        // Accepted by one instance, then by none of the three.
        var code = await onA.FreshAuthCode();
        // The answer is 1, not 2, because the login above already created this account.
        Assert.Equal(1, (await onB.RawLogin(code)).Code);
        Assert.Equal(-21, (await onA.RawLogin(code)).Code);
        Assert.Equal(-21, (await onC.RawLogin(code)).Code);
        Assert.Equal(-21, (await onB.RawLogin(code)).Code);

        // Many devices racing with one code through three instances: exactly one gets in.
        var raced = await onA.FreshAuthCode();
        var instances = new[] { onA, onB, onC };
        // Twelve posts go round-robin, four to each instance, with identical fields, so the losers
        // can differ from the winner only in arriving after the code was spent. Checking and
        // spending a code must therefore be one atomic step in the shared store.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => instances[i % 3].Post("/user/info",
            ("game_code", TestServer.GameCode), ("auth_code", raced), ("platform", "google"), ("user_id", "g0123456789abcdef"))));
        Assert.Single(answers, x => x.Code == 1);
        Assert.All(answers.Where(x => x.Code != 1), x => Assert.Equal(-21, x.Code));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task A_token_expires_after_thirty_days_without_use(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var client = await server.LoggedIn("g0123456789abcdef");

        server.Advance(TimeSpan.FromDays(29));
        // The second read comes 58 days after login but only 29 after this one, so it passes only
        // if use renews the token.
        Assert.Equal(1, (await client.GameDataGet("key_gold_server")).Code); // use resets the idle time
        server.Advance(TimeSpan.FromDays(29));
        Assert.Equal(1, (await client.GameDataGet("key_gold_server")).Code);
        server.Advance(TimeSpan.FromDays(30) + TimeSpan.FromMinutes(1));
        Assert.Equal(-21, (await client.GameDataGet("key_gold_server")).Code);
        // Code 1 shows that the account outlives its expired token.
        Assert.Equal(1, (await client.UserLogin()).Code);
        Assert.Equal(1, (await client.GameDataGet("key_gold_server")).Code);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task Accounts_are_kept_apart_by_platform(string store)
    {
        await using var server = await TestServer.StartAsync(store);
        using var google = await server.LoggedIn("A1B2C3D4E5F6");
        Assert.Equal(1, (await google.GameDataSave("key_gold_server", "500,0#")).Code);
        // Same user id on another platform: Code 2 means a new account, and the empty read shows
        // that the first one's gold does not leak into it.
        using var samsung = server.Client("A1B2C3D4E5F6", "samsung");
        Assert.Equal(2, (await samsung.UserLogin()).Code);
        Assert.Empty((await samsung.GameDataGet("key_gold_server")).Obj("game_data"));
    }
}
