using System.Data;
using System.Data.Common;
using Npgsql;

namespace Vexlo.Server.Storage;

/// <summary>
/// PostgreSQL through Npgsql; several server instances may share one database. Reads, writes and lazy
/// writes take connections from three pools that share the configured size (a quarter for reads, a sixteenth
/// for lazy writes, which are only a token's last-use time once a minute): a write holds its connection while
/// its commit reaches the disk, and reads should not queue behind those. The writes' share bounds how many
/// commits wait for one flush together.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore, IGameStore
{
    readonly NpgsqlDataSource _writes;
    readonly NpgsqlDataSource _reads;
    readonly NpgsqlDataSource _lazyWrites;

    public PostgresGameStore(string connectionString)
    {
        var builder = WithDefaults(connectionString);
        int total = Math.Max(2, builder.MaxPoolSize);
        int reads = Math.Max(1, total / 4), lazy = Math.Max(1, total / 16);
        int minimum = builder.MinPoolSize;
        NpgsqlDataSource Pool(int size, string? options = null)
        {
            builder.MaxPoolSize = size;
            builder.MinPoolSize = Math.Min(minimum, size);
            if (options is not null)
                builder.Options = string.IsNullOrEmpty(builder.Options) ? options : builder.Options + " " + options;
            return NpgsqlDataSource.Create(builder.ToString());
        }
        _writes = Pool(Math.Max(1, total - reads - lazy));
        _reads = Pool(reads);
        // Lazy writes return once PostgreSQL has them, without waiting for their flush to disk.
        _lazyWrites = Pool(lazy, "-c synchronous_commit=off");
    }

    /// <summary>
    /// Npgsql's default pool of 100 equals PostgreSQL's default connection limit; a server whose
    /// pool can take every slot starves itself and its siblings. Keep a smaller default.
    /// </summary>
    /// <remarks>
    /// The store's statements are few and fixed, so they are prepared on each pooled connection after their
    /// second use, and a connection going back to the pool is not reset (the store keeps no session state),
    /// which saves PostgreSQL a parse and plan per request.
    /// </remarks>
    static NpgsqlConnectionStringBuilder WithDefaults(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        bool Given(params string[] names) => names.Any(n => connectionString.Contains(n, StringComparison.OrdinalIgnoreCase));
        if (!Given("Maximum Pool Size", "MaxPoolSize", "Max Pool Size"))
            builder.MaxPoolSize = 32;
        if (!Given("Max Auto Prepare", "MaxAutoPrepare"))
            builder.MaxAutoPrepare = 64;
        if (!Given("Auto Prepare Min Usages", "AutoPrepareMinUsages"))
            builder.AutoPrepareMinUsages = 2;
        if (!Given("No Reset On Close", "NoResetOnClose"))
            builder.NoResetOnClose = true;
        return builder;
    }

    // A save in one round trip and one commit: a batch outside an explicit transaction runs as one implicit
    // transaction. The account's row is locked first, so the next statement's snapshot (taken after the lock)
    // counts every key a concurrent save of the same account may have added; the value is written only for a
    // key already held or while the account holds fewer than the most keys allowed, and its audit line only
    // when it was written. Then the audit keeps only the account's newest lines.
    const string SaveLockSql = "SELECT id FROM accounts WHERE id = $1 FOR UPDATE";

    const string SaveSql =
        "WITH saved AS (" +
        "INSERT INTO game_data (account_id, key, value, updated_ms) SELECT $1, $2, $3, $4 " +
        "WHERE EXISTS (SELECT 1 FROM game_data WHERE account_id = $1 AND key = $2) " +
        "OR (SELECT COUNT(*) FROM game_data WHERE account_id = $1) < $7 " +
        "ON CONFLICT (account_id, key) DO UPDATE SET value = excluded.value, updated_ms = excluded.updated_ms RETURNING 1) " +
        "INSERT INTO save_audit (account_id, key, memo, value_length, at_ms) SELECT $1, $2, $5, $6, $4 FROM saved";

    const string TrimAuditSql =
        "DELETE FROM save_audit WHERE account_id = $1 AND id <= " +
        "(SELECT id FROM save_audit WHERE account_id = $1 ORDER BY id DESC LIMIT 1 OFFSET $2)";

    public override async Task<bool> SaveGameDataAsync(long accountId, string key, string value, string? memo, long nowMs, int auditLines)
    {
        using var timed = Time(write: true);
        await using var conn = await _writes.OpenConnectionAsync();
        await using var batch = new NpgsqlBatch(conn)
        {
            BatchCommands =
            {
                new(SaveLockSql) { Parameters = { new() { Value = accountId } } },
                new(SaveSql)
                {
                    Parameters =
                    {
                        new() { Value = accountId }, new() { Value = key }, new() { Value = value }, new() { Value = nowMs },
                        new() { Value = memo ?? "" }, new() { Value = value.Length }, new() { Value = (long)MaxKeysPerAccount },
                    },
                },
                new(TrimAuditSql) { Parameters = { new() { Value = accountId }, new() { Value = (long)Math.Max(1, auditLines) } } },
            },
        };
        await batch.ExecuteNonQueryAsync();
        return batch.BatchCommands[1].RecordsAffected == 1;
    }

    public override string Kind => "postgres";

    protected override IsolationLevel TransactionIsolation => IsolationLevel.ReadCommitted;

    protected override async Task<Lease> OpenAsync(bool write)
        => new(await (write ? _writes : _reads).OpenConnectionAsync(), null);

    protected override async Task<int> ExecuteLazyAsync(string sql, params (string, object?)[] args)
    {
        using var timed = Time(write: true);
        await using var conn = await _lazyWrites.OpenConnectionAsync();
        await using var cmd = Command(conn, null, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    protected override string SchemaTableExistsSql => "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'schema_version'";

    protected override string? LockAccountSql => "SELECT id FROM accounts WHERE id = @a FOR UPDATE";

    protected override bool IsUniqueViolation(DbException e)
        => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override IReadOnlyList<string> SchemaStatements(int version)
        => PortableSchema(version, "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY", "BIGINT");

    protected override async Task LockMigrationsAsync(DbConnection conn, DbTransaction tx)
    {
        // Instances starting together migrate one after the other.
        await using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT pg_advisory_xact_lock(746100)";
        await cmd.ExecuteNonQueryAsync();
    }

    public void DropIdleConnections()
    {
        _writes.Clear();
        _reads.Clear();
        _lazyWrites.Clear();
    }

    public override async ValueTask DisposeAsync()
    {
        await _writes.DisposeAsync();
        await _reads.DisposeAsync();
        await _lazyWrites.DisposeAsync();
    }
}
