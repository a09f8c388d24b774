using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vexlo.Server.Storage;

/// <summary>
/// SQLite in WAL mode with synchronous=FULL: a write is on disk before it is acknowledged, so an
/// answered save survives a killed process. Writes queue for one writer connection that commits
/// whatever has queued up in a single transaction (each write in its own savepoint), so many
/// concurrent saves share one sync to disk. Reads use pooled connections beside it.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    const int MaxBatch = 256;

    abstract class Work
    {
        public abstract Task RunAsync(DbConnection conn, DbTransaction tx);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    sealed class Work<T>(Func<DbConnection, DbTransaction?, Task<T>> body) : Work
    {
        readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T _result = default!;
        Exception? _error;
        public Task<T> Task => _done.Task;

        public override async Task RunAsync(DbConnection conn, DbTransaction tx)
        {
            try
            {
                _result = await body(conn, tx);
            }
            catch (Exception e)
            {
                _error = e;
                throw;
            }
        }

        // Answers go out only after the batch is committed.
        public override void Complete()
        {
            if (_error is null)
                _done.TrySetResult(_result);
            else
                _done.TrySetException(_error);
        }

        public override void Fail(Exception e) => _done.TrySetException(_error ?? e);
    }

    readonly string _connectionString;
    readonly Channel<Work> _queue = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    readonly Task _writer;

    public SqliteGameStore(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        if (Path.GetDirectoryName(Path.GetFullPath(builder.DataSource)) is { Length: > 0 } dir)
            Directory.CreateDirectory(dir);
        _connectionString = builder.ToString();
        File = builder.DataSource;
        _writer = Task.Run(WriterLoopAsync);
    }

    public static SqliteGameStore ForFile(string path) => new(new SqliteConnectionStringBuilder { DataSource = path }.ToString());

    public override string Kind => "sqlite";

    /// <summary>The database file (its data source).</summary>
    public string File { get; }

    async Task<SqliteConnection> ConnectAsync()
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
        await cmd.ExecuteNonQueryAsync();
        return conn;
    }

    protected override async Task<Lease> OpenAsync(bool write) => new(await ConnectAsync(), null);

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, bool transaction)
    {
        var item = new Work<T>(work);
        if (!_queue.Writer.TryWrite(item))
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        return await item.Task;
    }

    async Task WriterLoopAsync()
    {
        var batch = new List<Work>(MaxBatch);
        SqliteConnection? conn = null;
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var w))
                batch.Add(w);
            try
            {
                conn ??= await ConnectAsync();
                await using var tx = (SqliteTransaction)await conn.BeginTransactionAsync();
                for (int i = 0; i < batch.Count; i++)
                {
                    var savepoint = "w" + i;
                    await tx.SaveAsync(savepoint);
                    try
                    {
                        await batch[i].RunAsync(conn, tx);
                        await tx.ReleaseAsync(savepoint);
                    }
                    catch (Exception) when (conn.State == System.Data.ConnectionState.Open)
                    {
                        // This write alone is undone; its caller gets the error after the commit.
                        await tx.RollbackAsync(savepoint);
                        await tx.ReleaseAsync(savepoint);
                    }
                }
                await tx.CommitAsync();
                foreach (var w in batch)
                    w.Complete();
            }
            catch (Exception e)
            {
                foreach (var w in batch)
                    w.Fail(e);
                if (conn is not null)
                    await conn.DisposeAsync();
                conn = null;
            }
        }
        if (conn is not null)
            await conn.DisposeAsync();
    }

    public override async Task<string?> CheckIntegrityAsync()
    {
        await using var conn = await ConnectAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(1)";
        var result = (await cmd.ExecuteScalarAsync())?.ToString();
        return result == "ok" ? null : $"integrity check: {result}";
    }

    protected override string SchemaTableExistsSql => "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";

    protected override bool IsUniqueViolation(DbException e)
        => e is SqliteException { SqliteErrorCode: 19 };

    protected override IReadOnlyList<string> SchemaStatements(int version)
        => PortableSchema(version, "INTEGER PRIMARY KEY", "INTEGER");

    // The migration runs inside a writer batch, which already holds the write lock.
    protected override Task LockMigrationsAsync(DbConnection conn, DbTransaction tx) => Task.CompletedTask;

    protected override async Task BeforeMigrateAsync()
    {
        // WAL is a property of the file and cannot be switched inside a transaction.
        await using var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        await cmd.ExecuteScalarAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;
        SqliteConnection.ClearAllPools();
    }
}
