using Vexlo.Testing;

namespace Vexlo.Server.Tests.Support;

/// <summary>A redis-server of the test's own on a loopback port, which the test may stop, restart empty or reconfigure
/// without touching the Redis other tests share.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    readonly RedisServer _server = new();

    public int Port => _server.Port;

    /// <summary>The connection string, with short time-outs so that a Redis away is refused soon.</summary>
    public string Connection => $"127.0.0.1:{Port},connectTimeout=1000,syncTimeout=2000,asyncTimeout=2000";

    RedisProcess() { }

    /// <summary>Null when no redis-server can be run here.</summary>
    public static string? Unavailable()
    {
        if (StoreKinds.RedisConnection is null)
            return "VEXLO_TEST_REDIS is not set: the Redis runs are skipped (source .ci/redis.sh to run them)";
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(':').Any(d => File.Exists(Path.Combine(d, "redis-server"))) ? null : "redis-server is not on PATH";
    }

    public static async Task<RedisProcess> StartAsync()
    {
        var redis = new RedisProcess();
        await redis.RestartAsync();
        return redis;
    }

    /// <summary>Kills the server (SIGKILL: what it held is gone) and starts it again, empty, on the same port.</summary>
    public Task RestartAsync() => _server.RestartAsync();

    /// <summary>Kills the server; nothing listens on its port until it is restarted.</summary>
    public Task StopAsync() => _server.StopAsync();

    /// <summary>Runs one command on it (CONFIG SET, FLUSHALL, ...).</summary>
    public async Task<string> CommandAsync(string command, params object[] args)
    {
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{Port},allowAdmin=true");
        return (await redis.GetDatabase().ExecuteAsync(command, args)).ToString();
    }

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
