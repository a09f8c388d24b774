using Microsoft.Extensions.Logging.Abstractions;
using StackExchange.Redis;
using Vexlo.Server.Hosting;
using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Operator;

/// <summary>With the rankings in Redis, a ban or unban reaches them at once rather than with the servers' next sync.</summary>
static class OperatorRankings
{
    public static async Task ApplyStateAsync(IConfiguration config, VexloOptions options, IGameStore store, TimeProvider time,
        long accountId, AccountState state)
    {
        var connection = config[RedisSetup.ConnectionKey];
        if (string.IsNullOrWhiteSpace(connection))
            return;
        await using var redis = await ConnectionMultiplexer.ConnectAsync(connection);
        var boards = new RedisBoards(redis, RedisSetup.PrefixOf(config), store, NullLogger<RedisBoards>.Instance);
        var now = time.GetUtcNow();
        var clock = new RoundClock(options.Leaderboards);
        clock.SetOrigin(await store.GetOrAddMetaAsync("round_origin", clock.OriginFor(now)));
        var mark = await Leaderboards.ReadMarkAsync(clock, store, now);
        var lb = options.Leaderboards;
        var rounds = new HashSet<(string, string, int)>();
        foreach (var game in options.GameCodes)
        {
            rounds.Add((game, lb.AllCode, 1));
            foreach (var code in new[] { lb.WeekCode, lb.InfiniteCode })
            {
                rounds.Add((game, code, mark.Round));
                if (mark.Round > 1)
                    rounds.Add((game, code, mark.Round - 1));
            }
        }
        if (state != AccountState.Active)
        {
            // After the post that holds the account's lock, if any: one that comes later finds the ban in the store.
            await using var held = await boards.LockAccountAsync(accountId);
            await boards.RemoveAsync(accountId, rounds);
            return;
        }
        foreach (var e in await store.GetEntriesOfAccountAsync(accountId))
            if (rounds.Contains((e.GameCode, e.LbCode, e.Round)))
                await boards.SetAsync(e);
    }
}
