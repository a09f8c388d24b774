using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server.Features;
using StackExchange.Redis;
using Vexlo.Server.Hosting;

namespace Vexlo.Server.Operator.Web.Status;

/// <summary>
/// Every 5 s (on the game's clock): takes this instance's sample, pings the store and Redis, and with Redis writes
/// the instance's status under a key of its own that expires unless it is written again, so that the status page of
/// any instance lists every instance that is running. Without Redis the page lists this instance alone.
/// </summary>
public sealed class StatusBoard : BackgroundService
{
    /// <summary>An instance that has not written its status for this long is gone from the page.</summary>
    public static readonly TimeSpan Expiry = TimeSpan.FromSeconds(4 * StatusSampler.IntervalSeconds);

    static readonly TimeSpan PingTimeout = TimeSpan.FromSeconds(2);

    readonly StatusSampler _sampler;
    readonly GameSide _game;
    readonly IConnectionMultiplexer? _redis;
    readonly string _prefix;
    readonly ILogger<StatusBoard> _log;
    readonly JsonSerializerOptions _json = new(JsonSerializerDefaults.Web);
    string? _name;
    Health _store;
    Health? _redisHealth;

    public StatusBoard(StatusSampler sampler, GameSide game)
    {
        _sampler = sampler;
        _game = game;
        _redis = game.Services.GetService<IConnectionMultiplexer>();
        _prefix = RedisSetup.PrefixOf(game.Services.GetRequiredService<IConfiguration>());
        _log = game.Services.GetRequiredService<ILogger<StatusBoard>>();
        _store = new Health(game.Store.Kind, null);
        _redisHealth = _redis is null ? null : new Health("redis", null);
    }

    /// <summary>How the data is written for the page and for the other instances.</summary>
    public JsonSerializerOptions Json => _json;

    long NowMs => _game.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>This instance: its machine, process and the game API's port.</summary>
    public string Name => _name ?? NameNow();

    string NameNow()
    {
        var address = _game.Services.GetService<Microsoft.AspNetCore.Hosting.Server.IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
        int? port = address is not null && Uri.TryCreate(address.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0"), UriKind.Absolute, out var uri)
            ? uri.Port : null;
        var name = FormattableString.Invariant($"{Environment.MachineName}:{Environment.ProcessId}:{port?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}");
        // the game API's addresses are known once it listens
        if (port is not null)
            _name = name;
        return name;
    }

    // One hash tag for all of them: the page reads every instance's key in one command, also on a Redis cluster.
    string RegistryKey => $"{_prefix}:{{status}}:instances";

    string InstanceKey(string name) => $"{_prefix}:{{status}}:i:{name}";

    /// <summary>This instance's status now, from its own samples.</summary>
    public InstanceView Current(long nowMs)
    {
        var samples = _sampler.Samples(nowMs);
        return new InstanceView(Name, nowMs, _store, _redisHealth, StatusViews.Summarize(samples, nowMs),
            samples.Select(StatusViews.Of).ToList()) { Self = true };
    }

    /// <summary>Every instance found: this one first, then the others that wrote their status to Redis, by name.</summary>
    public async Task<StatusData> ReadAsync()
    {
        long now = NowMs;
        var self = Current(now);
        var others = new List<InstanceView>();
        string? problem = null;
        if (_redis is not null)
        {
            try
            {
                var db = _redis.GetDatabase();
                var names = (await db.SetMembersAsync(RegistryKey).WaitAsync(PingTimeout, _game.Clock))
                    .Select(n => (string)n!).Where(n => n != self.Name).ToArray();
                if (names.Length > 0)
                {
                    var values = await db.StringGetAsync([.. names.Select(n => (RedisKey)InstanceKey(n))]).WaitAsync(PingTimeout, _game.Clock);
                    var gone = new List<RedisValue>();
                    for (int i = 0; i < names.Length; i++)
                    {
                        if (values[i].IsNull)
                            gone.Add(names[i]);
                        else if (JsonSerializer.Deserialize<InstanceView>((string)values[i]!, _json) is { } view)
                            others.Add(view with { Self = false });
                    }
                    if (gone.Count > 0)
                        await db.SetRemoveAsync(RegistryKey, [.. gone]);
                }
            }
            catch (Exception e) when (e is RedisException or TimeoutException or JsonException)
            {
                problem = $"The other instances cannot be read from Redis: {e.Message.Split('\n')[0].Trim()}";
            }
        }
        others.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        var kinds = Enumerable.Range(0, EndpointKinds.Count).Select(EndpointKinds.Name).ToList();
        return new StatusData(now, StatusSampler.IntervalSeconds, StatusSampler.WindowSeconds, kinds, _game.Game, _redis is not null,
            problem, [self, .. others]);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await CheckHealthAsync(stoppingToken);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(StatusSampler.IntervalSeconds), _game.Clock, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            long now = NowMs;
            _sampler.Tick(now);
            try
            {
                await CheckHealthAsync(stoppingToken);
                await PublishAsync(now);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log.LogWarning("The status page's sample could not be shared: {Message}", e.Message);
            }
        }
    }

    async Task CheckHealthAsync(CancellationToken ct)
    {
        bool store;
        try
        {
            store = await _game.Store.PingAsync().WaitAsync(PingTimeout, _game.Clock, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            store = false;
        }
        _store = new Health(_game.Store.Kind, store);
        if (_redis is null)
            return;
        bool redis;
        try
        {
            await _redis.GetDatabase().PingAsync().WaitAsync(PingTimeout, _game.Clock, ct);
            redis = true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            redis = false;
        }
        _redisHealth = new Health("redis", redis);
    }

    async Task PublishAsync(long nowMs)
    {
        if (_redis is null || _redisHealth?.Answering != true)
            return;
        var json = JsonSerializer.Serialize(Current(nowMs) with { Self = false }, _json);
        var db = _redis.GetDatabase();
        var batch = db.CreateBatch();
        var set = batch.StringSetAsync(InstanceKey(Name), json, Expiry);
        var add = batch.SetAddAsync(RegistryKey, Name);
        // the list itself goes once every instance has stopped
        var keep = batch.KeyExpireAsync(RegistryKey, TimeSpan.FromHours(1));
        batch.Execute();
        await Task.WhenAll(set, add, keep).WaitAsync(PingTimeout, _game.Clock);
    }
}
