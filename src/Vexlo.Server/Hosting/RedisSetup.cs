using Microsoft.Extensions.Options;
using StackExchange.Redis;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Hosting;

/// <summary>With <c>ConnectionStrings:Redis</c> set, the rankings and the rate limits live in Redis.</summary>
public static class RedisSetup
{
    public const string ConnectionKey = "ConnectionStrings:Redis";
    public const string PrefixKey = "Vexlo:Redis:KeyPrefix";

    /// <summary>What every key of this deployment starts with, so that several may share one Redis.</summary>
    public static string PrefixOf(IConfiguration config) => config[PrefixKey] is { Length: > 0 } p ? p : "vexlo";

    public static void AddRedisIfConfigured(IServiceCollection services, IConfiguration config)
    {
        var connection = config[ConnectionKey];
        if (string.IsNullOrWhiteSpace(connection))
            return;
        ConfigurationOptions parsed;
        try
        {
            parsed = ConfigurationOptions.Parse(connection);
        }
        catch (ArgumentException e)
        {
            throw StartupFailure.Setting($"{ConnectionKey} cannot be read: {e.Message}");
        }
        // Keep trying in the background when Redis is away; requests meanwhile are refused with a code.
        parsed.AbortOnConnectFail = false;
        var prefix = PrefixOf(config);
        services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(parsed));
        services.AddSingleton(sp => new RedisBoards(sp.GetRequiredService<IConnectionMultiplexer>(), prefix,
            sp.GetRequiredService<IGameStore>(), sp.GetRequiredService<ILogger<RedisBoards>>(), sp.GetService<ServerMetrics>()));
        services.AddSingleton(sp => new RedisRates(sp.GetRequiredService<IConnectionMultiplexer>(), prefix, sp.GetService<ServerMetrics>()));
    }
}
