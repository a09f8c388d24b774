using Microsoft.Extensions.Options;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Hosting;

/// <summary>
/// Periodic work: purging accounts whose deletion time has come, dropping stale challenges,
/// tokens and audit lines, and picking up account changes made by operator commands or by other
/// instances (bans, cancels, purges, and in multi-instance mode, scores).
/// </summary>
public sealed class Maintenance(IGameStore store, Leaderboards boards, RateLimiter limiter, Auth.Tokens tokens, StoreFaults faults,
    TimeProvider time, IOptions<VexloOptions> options, ILogger<Maintenance> log) : BackgroundService
{
    // Changes are re-read with this overlap so that a write committed late is not missed.
    static readonly TimeSpan SyncOverlap = TimeSpan.FromSeconds(30);

    long _accountsSeenMs;
    long _entriesSeenMs;

    public async Task<int> PurgeNowAsync()
    {
        var purged = await store.PurgeDueAccountsAsync(time.GetUtcNow().ToUnixTimeSeconds());
        foreach (var id in purged)
        {
            tokens.Forget(id);
            await boards.HideAsync(id);
        }
        if (purged.Count > 0)
            log.LogInformation("Purged {Count} deleted accounts", purged.Count);
        return purged.Count;
    }

    public async Task CleanUpAsync()
    {
        var o = options.Value;
        var now = time.GetUtcNow();
        // A used challenge is remembered as long as its issue time could still pass the check.
        await store.DeleteChallengesBeforeAsync((now - TimeSpan.FromSeconds(o.ChallengeLifetimeSeconds) - Auth.Challenges.Ahead).ToUnixTimeMilliseconds());
        await store.DeleteIdleTokensAsync((now - TimeSpan.FromDays(o.TokenIdleDays)).ToUnixTimeMilliseconds());
        await store.DeleteAuditBeforeAsync((now - TimeSpan.FromDays(Math.Max(1, o.Maintenance.AuditRetentionDays))).ToUnixTimeMilliseconds());
        limiter.Prune();
        tokens.Prune();
    }

    /// <summary>Brings this instance's caches in line with an account's state in the store: its logins are read
    /// again, and its entries are shown on the boards only while it is active.</summary>
    public async Task ApplyStateAsync(long accountId, AccountState state)
    {
        tokens.Forget(accountId);
        if (state == AccountState.Active)
            await boards.RestoreAsync(accountId);
        else
            await boards.HideAsync(accountId);
    }

    public async Task SyncAsync()
    {
        var now = time.GetUtcNow();
        long since = Math.Max(0, _accountsSeenMs - (long)SyncOverlap.TotalMilliseconds);
        _accountsSeenMs = now.ToUnixTimeMilliseconds();
        foreach (var (id, state) in await store.AccountsChangedSinceAsync(since))
            await ApplyStateAsync(id, state);
        if (options.Value.Leaderboards.SyncFromStoreSeconds > 0)
        {
            long entriesSince = Math.Max(0, _entriesSeenMs - (long)SyncOverlap.TotalMilliseconds);
            _entriesSeenMs = now.ToUnixTimeMilliseconds();
            long mark = boards.BeginPull();
            boards.ApplyFromStore(await store.EntriesUpdatedSinceAsync(entriesSince), mark);
        }
    }

    /// <summary>Runs the store's consistency check; a finding makes the health answer 503 until a check passes.</summary>
    public async Task CheckIntegrityAsync()
    {
        string? problem;
        try
        {
            problem = await store.CheckIntegrityAsync();
        }
        catch (Exception e) when (faults.IsStoreFault(e))
        {
            problem = $"integrity check failed: {e.Message.Split('\n')[0].Trim()}";
        }
        if (problem != faults.IntegrityProblem)
        {
            if (problem is null)
                log.LogInformation("The store passes its integrity check again");
            else
                log.LogError("The store fails its integrity check: {Problem}", problem);
        }
        faults.IntegrityProblem = problem;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        await CheckIntegrityAsync();
        _accountsSeenMs = _entriesSeenMs = time.GetUtcNow().ToUnixTimeMilliseconds();
        var o = options.Value.Maintenance;
        var syncSeconds = options.Value.Leaderboards.SyncFromStoreSeconds > 0
            ? Math.Min(o.SyncIntervalSeconds, options.Value.Leaderboards.SyncFromStoreSeconds)
            : o.SyncIntervalSeconds;
        await Task.WhenAll(
            LoopAsync(TimeSpan.FromSeconds(Math.Max(1, o.PurgeIntervalSeconds)), async () =>
            {
                await PurgeNowAsync();
                await CleanUpAsync();
            }, stoppingToken),
            LoopAsync(TimeSpan.FromSeconds(Math.Max(1, syncSeconds)), SyncAsync, stoppingToken),
            LoopAsync(TimeSpan.FromMinutes(Math.Max(1, o.IntegrityCheckMinutes)), CheckIntegrityAsync, stoppingToken));
    }

    async Task LoopAsync(TimeSpan period, Func<Task> work, CancellationToken ct)
    {
        // One delay per pass rather than a periodic timer: a clock that jumps ahead by days
        // then costs one pass, not one per missed period.
        try
        {
            while (!ct.IsCancellationRequested)
            {
                await Task.Delay(period, time, ct);
                try
                {
                    await work();
                }
                catch (Exception e) when (faults.IsStoreFault(e))
                {
                    faults.Report(e);
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogError(e, "Maintenance step failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
