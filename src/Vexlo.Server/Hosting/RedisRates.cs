using StackExchange.Redis;

namespace Vexlo.Server.Hosting;

/// <summary>The rate-limit windows in Redis, so that every instance counts against one limit.</summary>
/// <remarks>A window starts at its first request by the server's clock, as the in-process windows do; the key
/// expires a while after the window would have ended, so idle clients cost Redis nothing.</remarks>
public sealed class RedisRates(IConnectionMultiplexer redis, string prefix, ServerMetrics? metrics = null)
{
    // ARGV: now ms, window ms, limit. 1 when the request is taken.
    const string TakeScript = """
        local now = tonumber(ARGV[1])
        local start = tonumber(redis.call('HGET', KEYS[1], 's') or '-1')
        if start < 0 or now - start >= tonumber(ARGV[2]) or now < start - tonumber(ARGV[2]) then
          redis.call('HSET', KEYS[1], 's', ARGV[1], 'c', 1)
          redis.call('PEXPIRE', KEYS[1], tonumber(ARGV[2]) * 2)
          return 1
        end
        local c = tonumber(redis.call('HGET', KEYS[1], 'c') or '0')
        if c >= tonumber(ARGV[3]) then return 0 end
        redis.call('HINCRBY', KEYS[1], 'c', 1)
        return 1
        """;

    public async ValueTask<bool> TakeAsync(string key, long nowMs, long windowMs, int limit)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            var r = await redis.GetDatabase().ScriptEvaluateAsync(TakeScript, [(RedisKey)$"{prefix}:rate:{key}"], [nowMs, windowMs, limit]);
            return (long)r == 1;
        }
        catch (Exception e) when (e is RedisException or RedisTimeoutException)
        {
            throw new Ranking.RedisUnavailableException(e);
        }
        finally
        {
            metrics?.RedisCall(started);
        }
    }
}
