using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Auth;

/// <summary>Login tokens: 256 random bits handed to the client once, kept only as a SHA-256 hash.</summary>
public sealed class Tokens(IGameStore store, TimeProvider time, IOptions<VexloOptions> options)
{
    // Refreshing the last-use time on every request would turn each read into a write.
    static readonly TimeSpan TouchEvery = TimeSpan.FromMinutes(1);

    TimeSpan IdleLimit => TimeSpan.FromDays(options.Value.TokenIdleDays);

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public async Task<string> IssueAsync(long accountId)
    {
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await store.AddTokenAsync(Hash(token), accountId, time.GetUtcNow().ToUnixTimeMilliseconds());
        return token;
    }

    /// <summary>The active account behind a token, or null for a missing, unknown or expired one.</summary>
    public async Task<AccountRow?> ResolveAsync(string? token, string gameCode)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 128)
            return null;
        var hash = Hash(token);
        var found = await store.FindTokenAsync(hash);
        if (found is null || found.Account.GameCode != gameCode || found.Account.State != AccountState.Active)
            return null;
        var nowMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        if (nowMs - found.LastUsedMs > (long)IdleLimit.TotalMilliseconds)
        {
            await store.DeleteTokenAsync(hash);
            return null;
        }
        if (nowMs - found.LastUsedMs > (long)TouchEvery.TotalMilliseconds)
            await store.TouchTokenAsync(hash, nowMs);
        return found.Account;
    }
}
