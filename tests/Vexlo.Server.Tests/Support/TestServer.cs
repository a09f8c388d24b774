using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Vexlo.Server.Hosting;
using Vexlo.Server.Operator;

namespace Vexlo.Server.Tests.Support;

/// <summary>The real server on a loopback port with a clock the test moves.</summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>A Monday noon, so a weekly round has begun and has days left.</summary>
    public static readonly DateTimeOffset Start = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    public const string GameCode = "com.norvale.quillor";
    public const string LbAll = "510863vpg0";
    public const string LbWeek = "865688y7ga";
    public const string LbInfinite = "966387upes";

    public FakeTimeProvider Clock { get; }
    public TestStore Store { get; }
    public string AuthKey { get; }
    public string AuthIv { get; }
    /// <summary>Where clients reach the server: the balancer in front of the instances when there are several.</summary>
    public Uri BaseAddress => _haproxy?.Address ?? _proxy?.Address ?? _own;
    Uri _own = null!;
    readonly List<TestServer> _siblings = [];
    RoundRobinProxy? _proxy;
    Vexlo.Testing.HaproxyServer? _haproxy;

    /// <summary>How many requests the balancer handed each instance; one instance without a balancer.</summary>
    public async Task<IReadOnlyList<int>?> ForwardedPerInstanceAsync()
        => _haproxy is { } h ? [.. (await h.InstancesAsync()).Select(i => (int)i.Requests)] : _proxy?.Forwarded;
    public WebApplication App { get; private set; } = null!;
    readonly Dictionary<string, string?> _settings;
    readonly bool _ownsStore;
    LogLines? _logs;

    TestServer(TestStore store, FakeTimeProvider clock, Dictionary<string, string?> settings, bool ownsStore)
    {
        Store = store;
        Clock = clock;
        _settings = settings;
        _ownsStore = ownsStore;
        AuthKey = settings["Vexlo:AuthKey"]!;
        AuthIv = settings["Vexlo:AuthIv"]!;
    }

    /// <param name="logs">also receives the server's log lines</param>
    /// <param name="storeKind">a store kind, or one with <see cref="StoreKinds.Instances"/> for several instances behind a
    /// round-robin balancer: haproxy from docs/haproxy.cfg, or <see cref="RoundRobinProxy"/> where haproxy is missing</param>
    public static async Task<TestServer> StartAsync(string storeKind, IDictionary<string, string?>? extra = null, LogLines? logs = null)
    {
        var (kind, instances) = StoreKinds.Deployment(storeKind);
        var store = await TestStore.CreateAsync(kind);
        if (instances > 1 && store.Settings.TryGetValue("ConnectionStrings:Postgres", out var pg))
        {
            // The whole games' logins give up after five seconds of game time (300 frames, a second or two of real
            // time); on a database shared with the rest of the run a commit waiting for its flush can take longer.
            // These runs are about the instances working together; the durability of commits has tests of its own.
            var b = new Npgsql.NpgsqlConnectionStringBuilder(pg);
            b.Options = string.IsNullOrEmpty(b.Options) ? "-c synchronous_commit=off" : b.Options + " -c synchronous_commit=off";
            store.Settings["ConnectionStrings:Postgres"] = b.ToString();
        }
        bool haproxy = instances > 1 && Vexlo.Testing.HaproxyServer.Unavailable() is null;
        var server = haproxy
            ? await StartBehindHaproxyAsync(store, new FakeTimeProvider(Start), extra, ownsStore: true, logs)
            : await StartOnAsync(store, new FakeTimeProvider(Start), extra, ownsStore: true, logs);
        if (instances > 1)
        {
            for (int i = 1; i < instances; i++)
                server._siblings.Add(haproxy
                    ? await StartBehindHaproxyAsync(store, server.Clock, server._settings, ownsStore: false, logs)
                    : await StartOnAsync(store, server.Clock, server._settings, ownsStore: false, logs));
            var all = server._siblings.Prepend(server).ToList();
            if (haproxy)
                server._haproxy = await Vexlo.Testing.HaproxyServer.StartAsync([.. all.Select(s => s._own)]);
            else
                server._proxy = await RoundRobinProxy.StartAsync(() => [.. all.Select(s => s._own)]);
        }
        return server;
    }

    /// <summary>An instance behind haproxy keeps its port over restarts (haproxy's configuration names it) and believes
    /// haproxy's X-Forwarded-For, as in a deployment.</summary>
    static Dictionary<string, string?> BehindHaproxy(IDictionary<string, string?>? settings)
        => new(settings ?? new Dictionary<string, string?>())
        {
            ["Kestrel:Endpoints:Http:Url"] = $"http://127.0.0.1:{Vexlo.Testing.RedisServer.FreePort()}",
            ["Vexlo:Proxies:Trusted:0"] = "127.0.0.1",
        };

    /// <summary>An instance on a port of its own for haproxy's configuration. The port was free when it was picked;
    /// a test running beside this one may take it first, and then another is picked.</summary>
    static async Task<TestServer> StartBehindHaproxyAsync(TestStore store, FakeTimeProvider clock, IDictionary<string, string?>? settings,
        bool ownsStore, LogLines? logs)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnAsync(store, clock, BehindHaproxy(settings), ownsStore, logs);
            }
            catch (IOException e) when (attempt < 5 && e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
            }
        }
    }

    /// <summary>A server over a store the test made and disposes itself.</summary>
    public static Task<TestServer> StartOnStoreAsync(TestStore store, IDictionary<string, string?>? extra = null)
        => StartOnAsync(store, new FakeTimeProvider(Start), extra, ownsStore: false);

    /// <summary>Another server over the same store and clock, as a second instance would be.</summary>
    public Task<TestServer> StartSiblingAsync()
        => StartOnAsync(Store, Clock, new Dictionary<string, string?>(_settings) { ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0" },
            ownsStore: false, _logs);

    static async Task<TestServer> StartOnAsync(TestStore store, FakeTimeProvider clock, IDictionary<string, string?>? extra, bool ownsStore,
        LogLines? logs = null)
    {
        var settings = new Dictionary<string, string?>(store.Settings)
        {
            ["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
            ["Logging:Console:FormatterName"] = "simple",
            ["Vexlo:AuthKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Vexlo:AuthIv"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)),
            // Every test player comes from the loopback address; the tests of these caps set their own.
            ["Vexlo:Limits:ConnectionsPerAddress"] = "0",
            ["Vexlo:RateLimits:NewAccountsPerAddress"] = "0",
            // the protocol tests post bare scores of accounts without progress; the plausibility tests turn it on
            ["Vexlo:Leaderboards:CheckScores"] = "false",
        };
        if (extra is not null)
            foreach (var (k, v) in extra)
                settings[k] = v;
        var server = new TestServer(store, clock, settings, ownsStore) { _logs = logs };
        await server.BootAsync();
        return server;
    }

    async Task BootAsync()
    {
        App = await ServerApp.StartAsync([], _settings, Clock, _logs is { } logs ? b => b.AddProvider(logs) : null);
        _own = new Uri(ServerApp.Addresses(App).First());
    }

    /// <summary>Stops the server and starts a new one on the same store and clock, with some settings changed.</summary>
    public async Task RestartAsync(IDictionary<string, string?> changes)
    {
        foreach (var (k, v) in changes)
            _settings[k] = v;
        await RestartAsync();
    }

    /// <summary>The settings the server runs with (store, keys, and the test's own).</summary>
    public IReadOnlyDictionary<string, string?> Settings => _settings;

    /// <summary>Stops the server (every instance) and starts a new one on the same store and clock.</summary>
    public async Task RestartAsync()
    {
        foreach (var server in _siblings.Prepend(this))
        {
            await server.App.StopAsync();
            await server.App.DisposeAsync();
            await server.BootAsync();
        }
        if (_haproxy is not null)
            await _haproxy.WaitAllUpAsync();
    }

    /// <summary>Stops every instance, as a server gone down; the balancer, if any, answers 502 meanwhile.</summary>
    public async Task StopAsync()
    {
        foreach (var server in _siblings.Prepend(this))
            await server.App.StopAsync();
    }

    public GameClient Client(string userId, string platform = "google")
        => new(BaseAddress, GameCode, AuthKey, AuthIv, userId, platform);

    /// <summary>Runs an operator command against this server's store; returns exit code and output.</summary>
    public async Task<(int Code, string Output)> OperatorAsync(params string[] args)
    {
        var output = new StringWriter();
        int code = await OperatorCommands.RunAsync(args, output, Clock, _settings, _logging);
        return (code, output.ToString());
    }

    /// <summary>Where operator commands log; the console (as from the shell) when null.</summary>
    public ILoggerFactory? OperatorLogging { get => _logging; set => _logging = value; }
    ILoggerFactory? _logging = NullLoggerFactory.Instance;

    /// <summary>Moves the clock and lets the server's periodic work run.</summary>
    public void Advance(TimeSpan by) => Clock.Advance(by);

    public async ValueTask DisposeAsync()
    {
        if (_proxy is not null)
            await _proxy.DisposeAsync();
        if (_haproxy is not null)
            await _haproxy.DisposeAsync();
        foreach (var sibling in _siblings)
            await sibling.DisposeAsync();
        await App.StopAsync();
        await App.DisposeAsync();
        if (_ownsStore)
            await Store.DisposeAsync();
    }
}
