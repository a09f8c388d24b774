using System.Globalization;
using System.Threading.Channels;
using StackExchange.Redis;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Ranking;

/// <summary>
/// The rounds of every board as Redis sorted sets, shared by every instance. The store stays the record: a round
/// that Redis does not hold (first use, or Redis restarted empty) is filled from the store before it is read.
/// </summary>
/// <remarks>
/// One round is three keys under one hash tag: the sorted set, a hash of each account's member and name, and a
/// mark that the round is complete. A member is the reach time and the account id, fixed width, with the
/// score negated as the set's score: ascending order is then higher score first, then earlier reach, then lower
/// account id, the order of <see cref="RankTree"/>.
/// Writes always go to the live set, also while a round is being filled; the fill only adds accounts the set does
/// not hold yet, so a post that lands during the fill is never overwritten by the older row the fill read.
/// </remarks>
public sealed class RedisBoards(IConnectionMultiplexer redis, string prefix, IGameStore store, ILogger<RedisBoards> log,
    ServerMetrics? metrics = null)
{
    // The entries hash holds each account's member followed by its name.
    const string SetScript = """
        local n = 0
        for i = 2, #ARGV, 4 do
          local old = redis.call('HGET', KEYS[2], ARGV[i])
          if not old or ARGV[1] == '0' then
            if old then
              old = string.sub(old, 1, 34)
              if old ~= ARGV[i + 2] then redis.call('ZREM', KEYS[1], old) end
            end
            redis.call('ZADD', KEYS[1], ARGV[i + 1], ARGV[i + 2])
            redis.call('HSET', KEYS[2], ARGV[i], ARGV[i + 2] .. ARGV[i + 3])
            n = n + 1
          end
        end
        return n
        """;

    const string RemoveScript = """
        local old = redis.call('HGET', KEYS[2], ARGV[1])
        if not old then return 0 end
        redis.call('ZREM', KEYS[1], string.sub(old, 1, 34))
        redis.call('HDEL', KEYS[2], ARGV[1])
        return 1
        """;

    // The caller's own place and a range in one round trip; nil when the round is not complete in Redis.
    const string RangeScript = """
        if redis.call('EXISTS', KEYS[3]) == 0 then return false end
        local out = {-1, '', '', ''}
        local entry = redis.call('HGET', KEYS[2], ARGV[3])
        if entry then
          local mine = string.sub(entry, 1, 34)
          out[1] = redis.call('ZRANK', KEYS[1], mine)
          out[2] = redis.call('ZSCORE', KEYS[1], mine)
          out[3] = mine
          out[4] = string.sub(entry, 35)
        end
        if tonumber(ARGV[2]) >= tonumber(ARGV[1]) then
          local items = redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[2], 'WITHSCORES')
          for i = 1, #items, 2 do
            local m = items[i]
            out[#out + 1] = m
            out[#out + 1] = items[i + 1]
            out[#out + 1] = string.sub(redis.call('HGET', KEYS[2], string.sub(m, 16)) or '', 35)
          end
        end
        return out
        """;

    const int ReachDigits = 15;
    const int MemberLength = ReachDigits + 19;
    const int FillBatch = 500;
    const int FillBatchesInFlight = 8;
    static readonly TimeSpan FillLease = TimeSpan.FromSeconds(60);
    static readonly TimeSpan FillWait = TimeSpan.FromSeconds(20);

    IDatabase Db => redis.GetDatabase();

    readonly record struct Keys(RedisKey Set, RedisKey Entries, RedisKey Ready, RedisKey Fill);

    Keys KeysOf(string game, string code, int round)
    {
        var tag = $"{prefix}:{{{game}:{code}:{round.ToString(CultureInfo.InvariantCulture)}}}";
        return new Keys(tag + ":z", tag + ":e", tag + ":ready", tag + ":fill");
    }

    static string Field(long accountId) => accountId.ToString("D19", CultureInfo.InvariantCulture);

    static string Member(long accountId, long reachedMs)
        => reachedMs.ToString("D" + ReachDigits, CultureInfo.InvariantCulture) + Field(accountId);

    static RankEntry Parse(long rank, RedisResult member, RedisResult score, RedisResult name)
    {
        var m = (string)member!;
        return new RankEntry((int)rank, long.Parse(m.AsSpan(ReachDigits), CultureInfo.InvariantCulture),
            -(int)(double)score, long.Parse(m.AsSpan(0, ReachDigits), CultureInfo.InvariantCulture), (string?)name ?? "");
    }

    /// <summary>Places or moves the account's entry of the row's round.</summary>
    public Task SetAsync(EntryRow row)
        => Run(() => Db.ScriptEvaluateAsync(SetScript, Set(KeysOf(row.GameCode, row.LbCode, row.Round)),
            ["0", Field(row.AccountId), -row.Score, Member(row.AccountId, row.ReachedMs), row.Name]));

    static RedisKey[] Set(Keys k) => [k.Set, k.Entries];

    /// <summary>Takes the account out of the given rounds, in one batch.</summary>
    public Task RemoveAsync(long accountId, IEnumerable<(string Game, string Code, int Round)> rounds)
        => Run(async () =>
        {
            var db = Db;
            var field = Field(accountId);
            await Task.WhenAll(rounds.Select(r => db.ScriptEvaluateAsync(RemoveScript, Set(KeysOf(r.Game, r.Code, r.Round)), [field])));
            return RedisResult.Create(1);
        });

    /// <summary>The name on the account's entry of the round, or null.</summary>
    public async Task<string?> NameAsync(string game, string code, int round, long accountId)
    {
        RedisValue v = default;
        await Run(async () =>
        {
            v = await Db.HashGetAsync(KeysOf(game, code, round).Entries, Field(accountId));
            return RedisResult.Create(1);
        });
        return v.IsNull ? null : ((string)v!)[MemberLength..];
    }

    /// <summary>Places start to end (1-based) and the account's own place, filling the round from the store first
    /// when Redis does not hold it.</summary>
    public async Task<(List<RankEntry> Places, RankEntry? Mine)> RangeAsync(string game, string code, int round, int start, int end, long accountId)
    {
        var keys = KeysOf(game, code, round);
        for (int attempt = 0; ; attempt++)
        {
            var result = await Run(() => Db.ScriptEvaluateAsync(RangeScript, [keys.Set, keys.Entries, keys.Ready],
                [start - 1, end - 1, Field(accountId)]));
            if (!result.IsNull)
            {
                var items = (RedisResult[])result!;
                RankEntry? mine = (long)items[0] >= 0 ? Parse((long)items[0] + 1, items[2], items[1], items[3]) : null;
                var places = new List<RankEntry>((items.Length - 4) / 3);
                for (int i = 4, rank = start; i + 2 < items.Length; i += 3, rank++)
                    places.Add(Parse(rank, items[i], items[i + 1], items[i + 2]));
                return (places, mine);
            }
            if (attempt > 0)
                throw new IOException($"the ranking {code} round {round} is being filled from the store");
            await EnsureFilledAsync(game, code, round);
        }
    }

    /// <summary>Holds the account's board writes on every instance while one writes the store and then Redis, so
    /// that two posts through two instances cannot reach the store in one order and Redis in the other.</summary>
    public async Task<IAsyncDisposable> LockAccountAsync(long accountId)
    {
        var db = Db;
        RedisKey key = $"{prefix}:lock:{Field(accountId)}";
        var lease = Guid.NewGuid().ToString("N");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!await Run(() => db.LockTakeAsync(key, lease, LockLease)))
        {
            if (waited.Elapsed > LockWait)
                throw new IOException($"the board writes of account {accountId} are held by another instance");
            await Task.Delay(2);
        }
        return new Held(db, key, lease);
    }

    static readonly TimeSpan LockLease = TimeSpan.FromSeconds(10);
    static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);

    sealed class Held(IDatabase db, RedisKey key, string lease) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            try
            {
                await db.LockReleaseAsync(key, lease);
            }
            catch (RedisException)
            {
                // The lease runs out by itself.
            }
        }
    }

    /// <summary>Entries of the round held in Redis.</summary>
    public long Count(string game, string code, int round) => Db.SortedSetLength(KeysOf(game, code, round).Set);

    /// <summary>Fills the round from the store unless Redis holds it complete; one instance fills, the others wait for it.</summary>
    public async Task EnsureFilledAsync(string game, string code, int round)
    {
        var keys = KeysOf(game, code, round);
        var db = Db;
        // Waits on the wall clock, not the server's rule clock: this is how long another instance's fill may take.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!await Run(() => db.KeyExistsAsync(keys.Ready)))
        {
            var lease = Guid.NewGuid().ToString("N");
            if (await Run(() => db.StringSetAsync(keys.Fill, lease, FillLease, When.NotExists)))
            {
                try
                {
                    await FillAsync(game, code, round, keys);
                }
                finally
                {
                    await db.LockReleaseAsync(keys.Fill, lease);
                }
                return;
            }
            if (waited.Elapsed > FillWait)
                throw new IOException($"the ranking {code} round {round} is being filled by another instance");
            await Task.Delay(50);
        }
    }

    async Task FillAsync(string game, string code, int round, Keys keys)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var db = Db;
        // The store is read faster than Redis takes the batches; they wait here rather than in the connection's
        // queue, where a large board would run past the command time-out.
        var batches = Channel.CreateUnbounded<RedisValue[]>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = true });
        var sending = SendAsync(db, keys, batches.Reader);
        var args = new List<RedisValue> { "1" };
        int count = 0;
        void Flush()
        {
            if (args.Count <= 1)
                return;
            batches.Writer.TryWrite([.. args]);
            args = ["1"];
        }
        try
        {
            await store.LoadEntriesAsync(game, code, round, e =>
            {
                args.Add(Field(e.AccountId));
                args.Add(-e.Score);
                args.Add(Member(e.AccountId, e.ReachedMs));
                args.Add(e.Name);
                count++;
                if (args.Count > FillBatch * 4)
                    Flush();
            });
            Flush();
        }
        finally
        {
            batches.Writer.TryComplete();
        }
        await Run(async () =>
        {
            await sending;
            await db.StringSetAsync(keys.Ready, "1");
            return RedisResult.Create(1);
        });
        log.LogInformation("Filled ranking {Game}/{Code} round {Round} in Redis from the store: {Count} entries in {Ms} ms",
            game, code, round, count, started.ElapsedMilliseconds);
    }

    /// <summary>A real write to Redis, for the health answer: a Redis that answers reads but refuses writes (out of
    /// memory under noeviction, a replica, a failing disk) cannot hold the rankings.</summary>
    public Task ProbeWriteAsync()
        => Run(async () =>
        {
            await Db.StringSetAsync($"{prefix}:health", Environment.MachineName, TimeSpan.FromMinutes(1));
            return RedisResult.Create(1);
        });

    static async Task SendAsync(IDatabase db, Keys keys, ChannelReader<RedisValue[]> batches)
    {
        var inFlight = new Queue<Task>();
        await foreach (var batch in batches.ReadAllAsync())
        {
            if (inFlight.Count >= FillBatchesInFlight)
                await inFlight.Dequeue();
            inFlight.Enqueue(db.ScriptEvaluateAsync(SetScript, Set(keys), batch));
        }
        while (inFlight.Count > 0)
            await inFlight.Dequeue();
    }

    /// <summary>Lets the keys of a round no instance reads any more expire.</summary>
    public Task RetireAsync(string game, string code, int round, TimeSpan after)
    {
        var k = KeysOf(game, code, round);
        var db = Db;
        return Run(async () =>
        {
            await Task.WhenAll(new[] { k.Set, k.Entries, k.Ready }.Select(key => db.KeyExpireAsync(key, after)));
            return RedisResult.Create(1);
        });
    }

    // Redis out of reach is a fault of the store kind: the request is refused with a code, never answered wrongly.
    // Each call is one round trip (a script, or commands sent together), timed for the metrics.
    async Task<T> Run<T>(Func<Task<T>> call)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return await call();
        }
        catch (Exception e) when (e is RedisException or RedisTimeoutException)
        {
            throw new RedisUnavailableException(e);
        }
        finally
        {
            metrics?.RedisCall(started);
        }
    }
}

/// <summary>Redis did not answer; a fault of the store kind (the request is refused with a code).</summary>
public sealed class RedisUnavailableException(Exception inner)
    : IOException($"redis: {inner.Message.Split(" - ")[0].Trim()}", inner);
