using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Vexlo.Server.Tests.Support;
using Vexlo.Testing;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>
/// The per-address limits behind a balancer: the address a trusted balancer forwards is the one counted and logged;
/// what a client says of its own address counts for nothing.
/// </summary>
public class ForwardedAddressTests
{
    const int Logins = 3;

    static Dictionary<string, string?> Limits(string? trusted, int forwardLimit = 1)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Vexlo:RateLimits:AuthPerAddress"] = $"{Logins}",
            ["Vexlo:Proxies:ForwardLimit"] = $"{forwardLimit}",
        };
        if (trusted is not null)
            settings["Vexlo:Proxies:Trusted:0"] = trusted;
        return settings;
    }

    /// <summary>A login attempt (it counts against the address's login limit before anything else is read); its code.</summary>
    static async Task<int> LoginAttempt(HttpClient http, string? forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Vexlo.Protocol.Paths.UserInfo)
        {
            Content = new FormUrlEncodedContent([new("game_code", GameCode)]),
        };
        if (forwardedFor is not null)
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return JsonNode.Parse(await answer.Content.ReadAsStringAsync())!["result_code"]!.GetValue<int>();
    }

    static List<string?> RefusedFrom(LogLines logs)
        => logs.All.Where(l => l.Text.StartsWith("Refused /user/info", StringComparison.Ordinal)).Select(l => l.Values["Address"]?.ToString()).ToList();

    public static TheoryData<string, string?, int, string, string> Claims() => new()
    {
        // case, trusted, forward limit, X-Forwarded-For of the i-th attempt ({i}), the address counted and logged
        { "nobody trusted (the default)", null, 1, "203.0.113.{i}", "127.0.0.1" },
        { "another network trusted", "10.0.0.0/8", 1, "203.0.113.{i}", "127.0.0.1" },
        { "a client behind the balancer claims more hops", "127.0.0.1", 1, "198.51.100.{i}, 203.0.113.7", "203.0.113.7" },
        { "two hops taken, the first not trusted", "127.0.0.1", 2, "198.51.100.{i}, 203.0.113.7", "203.0.113.7" },
        { "two trusted hops", "127.0.0.1, 203.0.113.7", 2, "198.51.100.9, 203.0.113.7", "198.51.100.9" },
        { "an address that is no address", "127.0.0.1", 1, "player-{i}", "127.0.0.1" },
    };

    [Theory, MemberData(nameof(Claims))]
    public async Task A_claimed_address_counts_only_as_far_as_trusted_peers_vouch_for_it(string name, string? trusted, int forwardLimit,
        string forwardedFor, string counted)
    {
        var logs = new LogLines();
        await using var server = await StartAsync(StoreKinds.Sqlite, Limits(trusted, forwardLimit), logs);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        for (int i = 1; i <= Logins; i++)
            Assert.NotEqual(-91, await LoginAttempt(http, forwardedFor.Replace("{i}", $"{i}")));
        Assert.True(-91 == await LoginAttempt(http, forwardedFor.Replace("{i}", $"{Logins + 1}")), $"{name}: a fresh claim escaped the limit");
        Assert.Equal([counted], RefusedFrom(logs));
    }

    public static TheoryData<string> Stores() => StoreKinds.DataWithRedis();

    [Theory, MemberData(nameof(Stores))]
    public async Task Players_behind_a_trusted_balancer_each_have_their_own_limit(string store)
    {
        var logs = new LogLines();
        await using var server = await StartAsync(store, Limits("127.0.0.1"), logs);
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        for (int i = 0; i < Logins; i++)
            Assert.NotEqual(-91, await LoginAttempt(http, "203.0.113.7"));
        Assert.Equal(-91, await LoginAttempt(http, "203.0.113.7"));
        // the challenge too is handed out per player
        using (var time = new HttpRequestMessage(HttpMethod.Get, "/time"))
        {
            time.Headers.Add("X-Forwarded-For", "203.0.113.7");
            Assert.Equal(HttpStatusCode.TooManyRequests, (await http.SendAsync(time)).StatusCode);
        }

        for (int i = 0; i < Logins; i++)
            Assert.NotEqual(-91, await LoginAttempt(http, "198.51.100.9"));
        // the balancer's own requests (no header) are neither player's
        Assert.NotEqual(-91, await LoginAttempt(http, null));
        Assert.Equal(["203.0.113.7"], RefusedFrom(logs));
    }

    /// <summary>
    /// Whether a new connection answers a request; it stays open after the answer. A refused connection may be
    /// reset before the connect itself is seen to complete on a loaded machine, which counts as not answered too.
    /// </summary>
    static async Task<bool> ConnectsAndAnswers(Socket s, TestServer server)
    {
        try
        {
            await s.ConnectAsync(IPAddress.Loopback, server.BaseAddress.Port);
            await s.SendAsync(Encoding.ASCII.GetBytes("GET /time HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n"));
            var buffer = new byte[4096];
            using var cut = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            return await s.ReceiveAsync(buffer, SocketFlags.None, cut.Token) > 0;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public static TheoryData<string?, string, int> ConnectionCaps() => new()
    {
        // trusted, ConnectionsPerProxy, connections of the five that are served (the per-address cap is 2)
        { null, "0", 2 },
        { "127.0.0.1", "0", 5 },
        { "127.0.0.1", "4", 4 },
        { "10.0.0.0/8", "4", 2 },
    };

    /// <summary>A trusted balancer carries many players over its connections: it has its own cap, not the per-address one.</summary>
    [Theory, MemberData(nameof(ConnectionCaps))]
    public async Task A_trusted_balancers_connections_are_held_to_its_own_cap(string? trusted, string perProxy, int served)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Vexlo:Limits:ConnectionsPerAddress"] = "2",
            ["Vexlo:Proxies:ConnectionsPerProxy"] = perProxy,
        };
        if (trusted is not null)
            settings["Vexlo:Proxies:Trusted:0"] = trusted;
        await using var server = await StartAsync(StoreKinds.Sqlite, settings);
        var held = new List<Socket>();
        try
        {
            var answered = new List<bool>();
            for (int i = 0; i < 5; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                held.Add(s);
                answered.Add(await ConnectsAndAnswers(s, server));
            }
            Assert.Equal(Enumerable.Range(0, 5).Select(i => i < served), answered);
        }
        finally
        {
            foreach (var s in held)
                s.Dispose();
        }
    }

    /// <summary>
    /// Through haproxy run from docs/haproxy.cfg, two players connecting from different addresses (127.0.0.2 and
    /// 127.0.0.3: all of 127/8 is loopback) each get their own limit, and a header a player sends itself is dropped
    /// by the balancer and believed by no instance.
    /// </summary>
    [SkippableFact]
    public async Task Behind_haproxy_each_player_has_its_own_limit_and_cannot_claim_another_address()
    {
        Skip.If(HaproxyServer.Unavailable() is not null, HaproxyServer.Unavailable());
        var logs = new LogLines();
        await using var server = await StartAsync(StoreKinds.Sqlite, new Dictionary<string, string?>(Limits("127.0.0.1"))
        {
            ["Kestrel:Endpoints:Http:Url"] = $"http://127.0.0.1:{RedisServer.FreePort()}",
        }, logs);
        await using var haproxy = await HaproxyServer.StartAsync([server.BaseAddress]);
        using var first = From("127.0.0.2", haproxy.Address);
        using var second = From("127.0.0.3", haproxy.Address);
        for (int i = 0; i < Logins; i++)
            Assert.NotEqual(-91, await LoginAttempt(first, $"198.51.100.{i}"));
        Assert.Equal(-91, await LoginAttempt(first, "198.51.100.99"));
        for (int i = 0; i < Logins; i++)
            Assert.NotEqual(-91, await LoginAttempt(second, null));
        Assert.Equal(-91, await LoginAttempt(second, null));
        Assert.Equal(["127.0.0.2", "127.0.0.3"], RefusedFrom(logs));
    }

    /// <summary>
    /// The shipped configuration as a balancer: round robin without stickiness (one client's requests over one
    /// connection go to every instance in turn), and an instance that stops is passed over at once and then taken out
    /// by the health check, with every request still answered. The other tests of several instances run behind it
    /// too, or behind the test-made round-robin proxy where haproxy is not installed.
    /// </summary>
    [SkippableFact]
    public async Task The_shipped_haproxy_configuration_spreads_requests_and_passes_over_a_stopped_instance()
    {
        Skip.If(HaproxyServer.Unavailable() is not null,
            HaproxyServer.Unavailable() + ": the tests of several instances run behind the test-made round-robin proxy instead");
        static Dictionary<string, string?> Port() => new() { ["Kestrel:Endpoints:Http:Url"] = $"http://127.0.0.1:{RedisServer.FreePort()}" };
        await using var a = await StartAsync(StoreKinds.Sqlite, Port());
        await using var b = await StartOnStoreAsync(a.Store, Port());
        await using var c = await StartOnStoreAsync(a.Store, Port());
        await using var haproxy = await HaproxyServer.StartAsync([a.BaseAddress, b.BaseAddress, c.BaseAddress]);
        using var http = new HttpClient { BaseAddress = haproxy.Address };
        async Task<List<HttpStatusCode>> Times(int n)
        {
            var codes = new List<HttpStatusCode>();
            for (int i = 0; i < n; i++)
                codes.Add((await http.GetAsync("/time")).StatusCode);
            return codes;
        }

        Assert.All(await Times(30), code => Assert.Equal(HttpStatusCode.OK, code));
        Assert.Equal([10L, 10L, 10L], (await haproxy.InstancesAsync()).Select(i => i.Requests));

        await b.App.StopAsync();
        Assert.All(await Times(30), code => Assert.Equal(HttpStatusCode.OK, code));
        await Helpers.Eventually(async () => (await haproxy.InstancesAsync())[1].Status.StartsWith("DOWN", StringComparison.Ordinal),
            "haproxy's health check to take the stopped instance out");
        Assert.All(await Times(30), code => Assert.Equal(HttpStatusCode.OK, code));
    }

    /// <summary>An HTTP client whose connections come from this loopback address.</summary>
    static HttpClient From(string source, Uri to)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    s.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
                    await s.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(s, ownsSocket: true);
                }
                catch
                {
                    s.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = to };
    }
}
