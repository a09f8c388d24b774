using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Auth;

/// <summary>
/// Login tokens: 256 random bits handed to the client once, kept only as a SHA-256 hash. Every request of a
/// logged-in player needs its token's account, so found tokens are kept in memory: for at most the sync interval
/// (a ban or deletion made by an operator command or another instance is seen within it), and dropped at once when
/// this server changes the account (deletion request, nickname) or the periodic sync reports a change.
/// </summary>
public sealed class Tokens(IGameStore store, TimeProvider time, IOptions<VexloOptions> options)
{
    // Refreshing the last-use time on every request would turn each read into a write.
    static readonly TimeSpan TouchEvery = TimeSpan.FromMinutes(1);

    sealed record Cached(AccountRow Account, long LastUsedMs, long LoadedMs);

    readonly ConcurrentDictionary<string, Cached> _cache = new(StringComparer.Ordinal);

    TimeSpan IdleLimit => TimeSpan.FromDays(options.Value.TokenIdleDays);

    long FreshMs => Math.Max(1, options.Value.Maintenance.SyncIntervalSeconds) * 1000L;

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public async Task<string> IssueAsync(long accountId)
    {
        var token = NewToken();
        await store.AddTokenAsync(Hash(token), accountId, time.GetUtcNow().ToUnixTimeMilliseconds());
        return token;
    }

    /// <summary>Uses up the login's challenge and issues a token in one write; null when the challenge was used first.</summary>
    public async Task<string?> IssueAsync(long accountId, Challenges.Ticket ticket)
    {
        var token = NewToken();
        return await store.UseChallengeAddTokenAsync(ticket.Challenge, ticket.IssuedMs, Hash(token), accountId,
            time.GetUtcNow().ToUnixTimeMilliseconds()) ? token : null;
    }

    /// <summary>The active account behind a token, or null for a missing, unknown or expired one.</summary>
    public async Task<AccountRow?> ResolveAsync(string? token, string gameCode)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
            return null;
        var hash = Hash(token);
        var nowMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (!_cache.TryGetValue(hash, out var found) || nowMs - found.LoadedMs >= FreshMs || nowMs < found.LoadedMs)
            found = await LoadAsync(hash, nowMs);
        if (found is null || found.Account.GameCode != gameCode || found.Account.State != AccountState.Active)
            return null;
        if (nowMs - found.LastUsedMs > (long)IdleLimit.TotalMilliseconds)
        {
            // Another instance may have used it since this one loaded it.
            found = found.LoadedMs == nowMs ? found : await LoadAsync(hash, nowMs);
            if (found is null)
                return null;
            if (nowMs - found.LastUsedMs > (long)IdleLimit.TotalMilliseconds)
            {
                _cache.TryRemove(hash, out _);
                await store.DeleteTokenAsync(hash);
                return null;
            }
        }
        if (nowMs - found.LastUsedMs > (long)TouchEvery.TotalMilliseconds)
        {
            await store.TouchTokenAsync(hash, nowMs);
            _cache[hash] = found with { LastUsedMs = nowMs };
        }
        return found.Account;
    }

    async Task<Cached?> LoadAsync(string hash, long nowMs)
    {
        var row = await store.FindTokenAsync(hash);
        if (row is null)
        {
            _cache.TryRemove(hash, out _);
            return null;
        }
        var cached = new Cached(row.Account, row.LastUsedMs, nowMs);
        _cache[hash] = cached;
        return cached;
    }

    /// <summary>Drops what is kept of the account's tokens; the next request reads them from the store again.</summary>
    public void Forget(long accountId)
    {
        foreach (var (hash, cached) in _cache)
            if (cached.Account.Id == accountId)
                _cache.TryRemove(hash, out _);
    }

    /// <summary>Drops entries older than the sync interval, so tokens no longer used cost no memory.</summary>
    public void Prune()
    {
        long nowMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var (hash, cached) in _cache)
            if (nowMs - cached.LoadedMs >= FreshMs)
                _cache.TryRemove(hash, out _);
    }
}
