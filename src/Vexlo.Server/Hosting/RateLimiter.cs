using System.Collections.Concurrent;
using Microsoft.Extensions.Options;

namespace Vexlo.Server.Hosting;

public enum RateCategory
{
    Auth,
    Save,
    Leaderboard,
    /// <summary>New accounts made from one address, over their own longer window.</summary>
    NewAccount,
}

/// <summary>Fixed-window request counters per account and per address, in this process, or in Redis when it is
/// configured (<see cref="RedisRates"/>), so that several instances share one limit.</summary>
/// <remarks>
/// Not the framework's rate limiter: its windows run on the stopwatch rather than the server's clock, and its
/// middleware runs before the token filter has found the account a per-account window belongs to. Here a window
/// follows the same clock as every other rule, and only requests of this game (and, per account, with a valid
/// token) are counted.
/// </remarks>
public sealed class RateLimiter(IOptions<VexloOptions> options, TimeProvider time, RedisRates? shared = null)
{
    sealed class Window
    {
        public long Start;
        public int Count;
    }

    readonly ConcurrentDictionary<(RateCategory, bool, string), Window> _windows = new();

    RateLimitOptions Limits => options.Value.RateLimits;

    long WindowMs => Math.Max(1, Limits.WindowSeconds) * 1000L;

    long WindowOf(RateCategory category)
        => category == RateCategory.NewAccount ? Math.Max(1, Limits.NewAccountWindowSeconds) * 1000L : WindowMs;

    public bool AllowNewAccount(string address) => Take((RateCategory.NewAccount, false, address), Limits.NewAccountsPerAddress);

    public bool AllowAddress(RateCategory category, string address)
        => Take((category, false, address), category switch
        {
            RateCategory.Auth => Limits.AuthPerAddress,
            RateCategory.Save => Limits.SavePerAddress,
            _ => Limits.LeaderboardPerAddress,
        });

    public bool AllowAccount(RateCategory category, long accountId)
        => category == RateCategory.Auth || Take((category, true, accountId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            category == RateCategory.Save ? Limits.SavePerAccount : Limits.LeaderboardPerAccount);

    public ValueTask<bool> AllowNewAccountAsync(string address) => TakeAsync((RateCategory.NewAccount, false, address), Limits.NewAccountsPerAddress);

    public ValueTask<bool> AllowAddressAsync(RateCategory category, string address)
        => TakeAsync((category, false, address), category switch
        {
            RateCategory.Auth => Limits.AuthPerAddress,
            RateCategory.Save => Limits.SavePerAddress,
            _ => Limits.LeaderboardPerAddress,
        });

    public ValueTask<bool> AllowAccountAsync(RateCategory category, long accountId)
        => category == RateCategory.Auth ? ValueTask.FromResult(true) : TakeAsync((category, true, accountId.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            category == RateCategory.Save ? Limits.SavePerAccount : Limits.LeaderboardPerAccount);

    ValueTask<bool> TakeAsync((RateCategory, bool, string) key, int limit)
    {
        if (shared is null || limit <= 0)
            return ValueTask.FromResult(Take(key, limit));
        return shared.TakeAsync($"{key.Item1}:{(key.Item2 ? "a" : "ip")}:{key.Item3}", time.GetUtcNow().ToUnixTimeMilliseconds(), WindowOf(key.Item1), limit);
    }

    bool Take((RateCategory, bool, string) key, int limit)
    {
        if (limit <= 0)
            return true;
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var w = _windows.GetOrAdd(key, _ => new Window { Start = now });
        lock (w)
        {
            if (now - w.Start >= WindowOf(key.Item1))
            {
                w.Start = now;
                w.Count = 0;
            }
            if (w.Count >= limit)
                return false;
            w.Count++;
            return true;
        }
    }

    /// <summary>Forgets windows that have ended, so idle clients cost no memory.</summary>
    public void Prune()
    {
        long now = time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (key, w) in _windows)
            if (now - Volatile.Read(ref w.Start) >= WindowOf(key.Item1))
                _windows.TryRemove(key, out _);
    }
}
