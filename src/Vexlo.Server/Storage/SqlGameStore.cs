using System.Data;
using System.Data.Common;
using System.Diagnostics;
using Vexlo.Server.Hosting;

namespace Vexlo.Server.Storage;

/// <summary>
/// The store in plain parameterised SQL that both SQLite and PostgreSQL understand; the providers
/// supply connections, the schema types and the few things that differ.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    public abstract string Kind { get; }

    /// <summary>Where the store's calls are timed, each read and each write from asking for a connection to the
    /// answer; none for an operator's command.</summary>
    public ServerMetrics? Metrics { get; set; }

    /// <summary>Times one store call until it is disposed: a timestamp now, a histogram record then.</summary>
    protected readonly struct Timed : IDisposable
    {
        readonly ServerMetrics? _metrics;
        readonly bool _write;
        readonly long _started;

        public Timed(ServerMetrics? metrics, bool write)
        {
            _metrics = metrics;
            _write = write;
            _started = metrics is null ? 0 : Stopwatch.GetTimestamp();
        }

        public void Dispose() => _metrics?.StoreCall(_write, _started);
    }

    protected Timed Time(bool write) => new(Metrics, write);

    /// <summary>Opens a ready connection; <paramref name="write"/> lets a provider serialise writers.</summary>
    protected abstract Task<Lease> OpenAsync(bool write);
    protected abstract bool IsUniqueViolation(DbException e);
    protected abstract IReadOnlyList<string> SchemaStatements(int version);
    protected abstract Task LockMigrationsAsync(DbConnection conn, DbTransaction tx);
    public abstract ValueTask DisposeAsync();

    protected const int SchemaVersion = 3;
    protected virtual IsolationLevel TransactionIsolation => IsolationLevel.Serializable;

    /// <summary>An open connection plus whatever must be released with it.</summary>
    protected sealed class Lease(DbConnection connection, Action? release) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        public async ValueTask DisposeAsync()
        {
            await Connection.DisposeAsync();
            release?.Invoke();
        }
    }

    /// <summary>A command of that text on the connection; a provider may hand out one it keeps prepared.</summary>
    protected virtual DbCommand NewCommand(DbConnection conn, string sql)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    protected DbCommand Command(DbConnection conn, DbTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = NewCommand(conn, sql);
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            if (value is null)
                p.DbType = DbType.Int64; // the only nullable parameters are times
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Runs a write. The base runs it on a pooled connection, in a transaction when asked; a
    /// provider may instead batch writes into shared transactions.
    /// </summary>
    protected virtual async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, bool transaction)
    {
        using var timed = Time(write: true);
        await using var lease = await OpenAsync(write: true);
        if (!transaction)
            return await work(lease.Connection, null);
        await using var tx = await lease.Connection.BeginTransactionAsync(TransactionIsolation);
        var result = await work(lease.Connection, tx);
        await tx.CommitAsync();
        return result;
    }

    Task<int> ExecuteAsync(string sql, params (string, object?)[] args)
        => WriteAsync(async (conn, tx) =>
        {
            await using var cmd = Command(conn, tx, sql, args);
            return await cmd.ExecuteNonQueryAsync();
        }, transaction: false);

    /// <summary>
    /// A write whose loss in a crash of the database costs next to nothing (a token's
    /// last-use time, a minute off); a provider may answer it before it is on disk. Saves, scores and anything a player was
    /// told is kept never go this way.
    /// </summary>
    protected virtual Task<int> ExecuteLazyAsync(string sql, params (string, object?)[] args) => ExecuteAsync(sql, args);

    static async Task<List<T>> ReadAllAsync<T>(DbCommand cmd, Func<DbDataReader, T> map)
    {
        await using var reader = await cmd.ExecuteReaderAsync();
        var list = new List<T>();
        while (await reader.ReadAsync())
            list.Add(map(reader));
        return list;
    }

    async Task<List<T>> QueryAsync<T>(bool write, string sql, Func<DbDataReader, T> map, params (string, object?)[] args)
    {
        if (write)
            return await WriteAsync(async (conn, tx) =>
            {
                await using var wcmd = Command(conn, tx, sql, args);
                return await ReadAllAsync(wcmd, map);
            }, transaction: false);
        using var timed = Time(write: false);
        await using var lease = await OpenAsync(write: false);
        await using var cmd = Command(lease.Connection, null, sql, args);
        return await ReadAllAsync(cmd, map);
    }

    Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
        => WriteAsync((conn, tx) => work(conn, tx!), transaction: true);

    protected virtual Task BeforeMigrateAsync() => Task.CompletedTask;

    public async Task MigrateAsync(CancellationToken ct = default)
    {
        await BeforeMigrateAsync();
        await MigrateSchemaAsync(ct);
        await MigrateEventsAsync(ct);
    }

    async Task MigrateSchemaAsync(CancellationToken ct)
    {
        await InTransactionAsync(async (conn, tx) =>
        {
            await LockMigrationsAsync(conn, tx);
            await using (var create = Command(conn, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)"))
                await create.ExecuteNonQueryAsync(ct);
            int current;
            await using (var read = Command(conn, tx, "SELECT MAX(version) FROM schema_version"))
                current = await read.ExecuteScalarAsync(ct) is { } v and not DBNull ? Convert.ToInt32(v) : 0;
            for (int version = current + 1; version <= SchemaVersion; version++)
            {
                foreach (var sql in SchemaStatements(version))
                {
                    await using var step = Command(conn, tx, sql);
                    await step.ExecuteNonQueryAsync(ct);
                }
                await using var mark = Command(conn, tx, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", version));
                await mark.ExecuteNonQueryAsync(ct);
            }
            return 0;
        });
    }

    public async Task<int> SchemaVersionAsync()
    {
        using var timed = Time(write: false);
        await using var lease = await OpenAsync(write: false);
        await using (var exists = Command(lease.Connection, null, SchemaTableExistsSql))
            if (Convert.ToInt64(await exists.ExecuteScalarAsync()) == 0)
                return 0;
        await using var read = Command(lease.Connection, null, "SELECT MAX(version) FROM schema_version");
        return await read.ExecuteScalarAsync() is { } v and not DBNull ? Convert.ToInt32(v) : 0;
    }

    /// <summary>A query counting 1 when the schema_version table exists.</summary>
    protected abstract string SchemaTableExistsSql { get; }

    public async Task<bool> PingAsync()
    {
        try
        {
            var rows = await QueryAsync(false, "SELECT 1", r => r.GetInt32(0));
            return rows.Count == 1;
        }
        catch (DbException)
        {
            return false;
        }
    }

    public Task ProbeWriteAsync()
        => ExecuteAsync("INSERT INTO meta (key, value) VALUES ('health_probe', @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@v", Guid.NewGuid().ToString("N")));

    public virtual Task<string?> CheckIntegrityAsync() => Task.FromResult<string?>(null);

    public async Task<string> GetOrAddMetaAsync(string key, string value)
    {
        await ExecuteAsync("INSERT INTO meta (key, value) VALUES (@k, @v) ON CONFLICT (key) DO NOTHING", ("@k", key), ("@v", value));
        var rows = await QueryAsync(false, "SELECT value FROM meta WHERE key = @k", r => r.GetString(0), ("@k", key));
        return rows[0];
    }

    public async Task<string?> SwapMetaAsync(string key, string expected, string value)
    {
        await ExecuteAsync("UPDATE meta SET value = @v WHERE key = @k AND value = @old", ("@k", key), ("@v", value), ("@old", expected));
        return (await QueryAsync(false, "SELECT value FROM meta WHERE key = @k", r => r.GetString(0), ("@k", key))).FirstOrDefault();
    }

    // ---- challenges

    // The table holds the challenges used (rows of an older server, challenges issued but unused, are never
    // accepted: their nonce carries no tag).
    const string UseChallengeSql = "INSERT INTO challenges (challenge, issued_ms) VALUES (@c, @t) ON CONFLICT (challenge) DO NOTHING";
    const string AddTokenSql = "INSERT INTO tokens (hash, account_id, created_ms, last_used_ms) VALUES (@h, @a, @now, @now)";

    public async Task<bool> UseChallengeAsync(string challenge, long issuedMs)
        => await ExecuteAsync(UseChallengeSql, ("@c", challenge), ("@t", issuedMs)) == 1;

    public Task<bool> UseChallengeAddTokenAsync(string challenge, long issuedMs, string hash, long accountId, long nowMs)
        => InTransactionAsync(async (conn, tx) =>
        {
            await using (var use = Command(conn, tx, UseChallengeSql, ("@c", challenge), ("@t", issuedMs)))
                if (await use.ExecuteNonQueryAsync() != 1)
                    return false;
            await using var add = Command(conn, tx, AddTokenSql, ("@h", hash), ("@a", accountId), ("@now", nowMs));
            await add.ExecuteNonQueryAsync();
            return true;
        });

    /// <remarks>Every login leaves a row, so a minute's worth can be many: they go in small deletes, none of which
    /// holds up the writes queued beside it for long.</remarks>
    public async Task<int> DeleteChallengesBeforeAsync(long ms)
    {
        const int Chunk = 2000;
        int total = 0, deleted;
        do
        {
            deleted = await ExecuteAsync("DELETE FROM challenges WHERE challenge IN " +
                "(SELECT challenge FROM challenges WHERE issued_ms < @t LIMIT @n)", ("@t", ms), ("@n", Chunk));
            total += deleted;
        }
        while (deleted == Chunk);
        return total;
    }

    // ---- accounts

    const string AccountColumns = "id, game_code, platform, user_id, nickname, state, request_time, out_time, COALESCE(rank_nick, '')";

    static AccountRow ReadAccount(DbDataReader r, int o = 0) => new(
        r.GetInt64(o), r.GetString(o + 1), r.GetString(o + 2), r.GetString(o + 3), r.GetString(o + 4),
        (AccountState)r.GetInt32(o + 5), r.GetInt64(o + 6), r.GetInt64(o + 7), r.GetString(o + 8));

    /// <summary>A statement that locks the account's row until the transaction ends, where the database needs one
    /// to keep a per-account count exact under concurrent transactions; null where writes are serial anyway.</summary>
    protected virtual string? LockAccountSql => null;

    public async Task<AccountRow?> FindAccountAsync(string gameCode, string platform, string userId)
        => (await QueryAsync(false, $"SELECT {AccountColumns} FROM accounts WHERE game_code = @g AND platform = @p AND user_id = @u",
            r => ReadAccount(r), ("@g", gameCode), ("@p", platform), ("@u", userId))).FirstOrDefault();

    public async Task<IReadOnlyList<AccountRow>> FindAccountsByUserIdAsync(string gameCode, string userId)
        => await QueryAsync(false, $"SELECT {AccountColumns} FROM accounts WHERE game_code = @g AND user_id = @u ORDER BY id",
            r => ReadAccount(r), ("@g", gameCode), ("@u", userId));

    public async Task<AccountRow?> GetAccountAsync(long id)
        => (await QueryAsync(false, $"SELECT {AccountColumns} FROM accounts WHERE id = @id", r => ReadAccount(r), ("@id", id))).FirstOrDefault();

    public async Task<(AccountRow Account, bool Created)> CreateAccountAsync(string gameCode, string platform, string userId, long nowMs)
    {
        var created = await QueryAsync(true,
            $"INSERT INTO accounts (game_code, platform, user_id, nickname, state, request_time, out_time, created_ms, state_changed_ms) " +
            $"VALUES (@g, @p, @u, '', 0, 0, 0, @now, 0) ON CONFLICT (game_code, platform, user_id) DO NOTHING RETURNING {AccountColumns}",
            r => ReadAccount(r), ("@g", gameCode), ("@p", platform), ("@u", userId), ("@now", nowMs));
        if (created.Count == 1)
            return (created[0], true);
        var existing = await FindAccountAsync(gameCode, platform, userId)
            ?? throw new InvalidOperationException("account vanished while being created");
        return (existing, false);
    }

    public Task SetStateAsync(long accountId, AccountState state, long requestTimeSeconds, long outTimeSeconds, long nowMs)
        => InTransactionAsync(async (conn, tx) =>
        {
            await using (var upd = Command(conn, tx,
                "UPDATE accounts SET state = @s, request_time = @rq, out_time = @out, state_changed_ms = @now WHERE id = @id",
                ("@s", (int)state), ("@rq", requestTimeSeconds), ("@out", outTimeSeconds), ("@now", nowMs), ("@id", accountId)))
                await upd.ExecuteNonQueryAsync();
            if (state != AccountState.Active)
            {
                await using var del = Command(conn, tx, "DELETE FROM tokens WHERE account_id = @id", ("@id", accountId));
                await del.ExecuteNonQueryAsync();
            }
            return 0;
        });

    public async Task<NicknameOutcome> SetNicknameAsync(long accountId, string nickname, long nowMs)
        => await ClaimNameAsync(accountId, nickname, "nickname = @n, nick_key = @k");

    public async Task<NicknameOutcome> SetRankNicknameAsync(long accountId, string name, long nowMs)
        => await ClaimNameAsync(accountId, name, "rank_nick = @n, rank_nick_key = @k");

    /// <summary>One name space for nicknames and ranking nicknames: a name another account holds as either is taken.
    /// The unique indexes settle two accounts claiming the same name at once.</summary>
    async Task<NicknameOutcome> ClaimNameAsync(long accountId, string name, string assignment)
    {
        try
        {
            return await InTransactionAsync(async (conn, tx) =>
            {
                var key = name.ToLowerInvariant();
                await using (var held = Command(conn, tx,
                    "SELECT COUNT(*) FROM accounts WHERE id <> @id AND (nick_key = @k OR rank_nick_key = @k) " +
                    "AND game_code = (SELECT game_code FROM accounts WHERE id = @id)", ("@id", accountId), ("@k", key)))
                    if (Convert.ToInt64(await held.ExecuteScalarAsync()) > 0)
                        return NicknameOutcome.Taken;
                await using var upd = Command(conn, tx, $"UPDATE accounts SET {assignment} WHERE id = @id", ("@n", name), ("@k", key), ("@id", accountId));
                await upd.ExecuteNonQueryAsync();
                return NicknameOutcome.Saved;
            });
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            return NicknameOutcome.Taken;
        }
    }

    // ---- tokens

    public Task AddTokenAsync(string hash, long accountId, long nowMs)
        => ExecuteAsync(AddTokenSql, ("@h", hash), ("@a", accountId), ("@now", nowMs));

    public async Task<TokenLookup?> FindTokenAsync(string hash)
        => (await QueryAsync(false,
            "SELECT t.last_used_ms, a.id, a.game_code, a.platform, a.user_id, a.nickname, a.state, a.request_time, a.out_time, COALESCE(a.rank_nick, '') " +
            "FROM tokens t JOIN accounts a ON a.id = t.account_id WHERE t.hash = @h",
            r => new TokenLookup(r.GetInt64(0), ReadAccount(r, 1)), ("@h", hash))).FirstOrDefault();

    public Task TouchTokenAsync(string hash, long nowMs)
        => ExecuteLazyAsync("UPDATE tokens SET last_used_ms = @now WHERE hash = @h AND last_used_ms < @now", ("@h", hash), ("@now", nowMs));

    public Task DeleteTokenAsync(string hash) => ExecuteAsync("DELETE FROM tokens WHERE hash = @h", ("@h", hash));

    public Task<int> DeleteIdleTokensAsync(long lastUsedBeforeMs)
        => ExecuteAsync("DELETE FROM tokens WHERE last_used_ms < @t", ("@t", lastUsedBeforeMs));

    // ---- saves

    public const int MaxKeysPerAccount = 128;

    /// <summary>
    /// Trim an account's audit only every so many saves (an eighth of the lines kept), down to that many lines
    /// fewer, so that it still never holds more than the lines kept: the trim's scan of the account's newest lines
    /// is most of a save's cost. Counted per instance; a provider shared by several instances trims on every save.
    /// </summary>
    protected virtual bool TrimsAuditInBatches => false;

    // Saves of each account since its last trim; an account not in it trims on its next save.
    readonly System.Collections.Concurrent.ConcurrentDictionary<long, int> _untrimmed = new();
    int _untrimmedCount;
    const int MaxUntrimmed = 100_000;

    public virtual async Task<bool> SaveGameDataAsync(long accountId, string key, string value, string? memo, long nowMs, int auditLines)
    {
        auditLines = Math.Max(1, auditLines);
        int every = TrimsAuditInBatches ? Math.Max(1, auditLines / 8) : 1;
        // The dictionary's own count would take all its locks on every save.
        if (Volatile.Read(ref _untrimmedCount) > MaxUntrimmed)
        {
            _untrimmed.Clear();
            Volatile.Write(ref _untrimmedCount, 0);
        }
        bool trim = _untrimmed.AddOrUpdate(accountId, _ => { Interlocked.Increment(ref _untrimmedCount); return 0; }, (_, n) => (n + 1) % every) == 0;
        try
        {
            return await SaveAsync(accountId, key, value, memo, nowMs, trim ? auditLines - every + 1 : 0);
        }
        catch
        {
            // The trim may not have happened: the account's next save trims.
            _untrimmed.TryRemove(accountId, out _);
            throw;
        }
    }

    Task<bool> SaveAsync(long accountId, string key, string value, string? memo, long nowMs, int keepAudit)
        => InTransactionAsync(async (conn, tx) =>
        {
            int updated;
            await using (var up = Command(conn, tx, "UPDATE game_data SET value = @v, updated_ms = @now WHERE account_id = @a AND key = @k",
                ("@a", accountId), ("@k", key), ("@v", value), ("@now", nowMs)))
                updated = await up.ExecuteNonQueryAsync();
            if (updated == 0)
            {
                // A new key: keep the number of keys an account can create bounded. Concurrent saves of new keys
                // must count one after the other, or each sees room for one more.
                if (LockAccountSql is { } lockSql)
                    await using (var rowLock = Command(conn, tx, lockSql, ("@a", accountId)))
                        await rowLock.ExecuteNonQueryAsync();
                await using (var count = Command(conn, tx, "SELECT COUNT(*) FROM game_data WHERE account_id = @a", ("@a", accountId)))
                    if (Convert.ToInt64(await count.ExecuteScalarAsync()) >= MaxKeysPerAccount)
                        return false;
                await using var ins = Command(conn, tx, "INSERT INTO game_data (account_id, key, value, updated_ms) VALUES (@a, @k, @v, @now) " +
                    "ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms",
                    ("@a", accountId), ("@k", key), ("@v", value), ("@now", nowMs));
                await ins.ExecuteNonQueryAsync();
            }
            await using (var audit = Command(conn, tx,
                "INSERT INTO save_audit (account_id, key, memo, value_length, at_ms) VALUES (@a, @k, @m, @len, @now)",
                ("@a", accountId), ("@k", key), ("@m", memo ?? ""), ("@len", value.Length), ("@now", nowMs)))
                await audit.ExecuteNonQueryAsync();
            // Only the account's newest lines stay: a free account saving all day costs a bounded amount.
            if (keepAudit > 0)
                await using (var trim = Command(conn, tx,
                    "DELETE FROM save_audit WHERE account_id = @a AND id <= " +
                    "(SELECT id FROM save_audit WHERE account_id = @a ORDER BY id DESC LIMIT 1 OFFSET @keep)",
                    ("@a", accountId), ("@keep", keepAudit)))
                    await trim.ExecuteNonQueryAsync();
            return true;
        });

    public async Task<IReadOnlyList<KeyValuePair<string, string>>> GetGameDataAsync(long accountId, IReadOnlyList<string> keys)
    {
        if (keys.Count == 0)
            return [];
        // Only the keys asked for: one parameter each (at most the get limit).
        var args = new (string, object?)[keys.Count + 1];
        args[0] = ("@a", accountId);
        for (int i = 0; i < keys.Count; i++)
            args[i + 1] = ($"@k{i}", keys[i]);
        var rows = await QueryAsync(false,
            $"SELECT key, value FROM game_data WHERE account_id = @a AND key IN ({string.Join(", ", keys.Select((_, i) => $"@k{i}"))})",
            r => KeyValuePair.Create(r.GetString(0), r.GetString(1)), args);
        var stored = rows.ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);
        var answer = new List<KeyValuePair<string, string>>();
        foreach (var key in keys)
            if (stored.TryGetValue(key, out var value))
                answer.Add(KeyValuePair.Create(key, value));
        return answer;
    }

    public Task<int> DeleteAuditBeforeAsync(long ms) => ExecuteAsync("DELETE FROM save_audit WHERE at_ms < @t", ("@t", ms));

    public Task SaveStageRecordAsync(long accountId, string json, long nowMs)
        => ExecuteAsync("INSERT INTO stage_records (account_id, data, updated_ms) VALUES (@a, @d, @now) " +
            "ON CONFLICT (account_id) DO UPDATE SET data = excluded.data, updated_ms = excluded.updated_ms",
            ("@a", accountId), ("@d", json), ("@now", nowMs));

    public async Task<string?> GetStageRecordAsync(long accountId)
        => (await QueryAsync(false, "SELECT data FROM stage_records WHERE account_id = @a", r => r.GetString(0), ("@a", accountId))).FirstOrDefault();
}
