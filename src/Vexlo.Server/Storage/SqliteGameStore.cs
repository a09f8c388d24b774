using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vexlo.Server.Storage;

/// <summary>
/// SQLite in WAL mode with synchronous=FULL: a write is on disk before it is acknowledged, so an
/// answered save survives a killed process. Writes queue for one writer connection that commits
/// whatever has queued up in a single transaction (each write in its own savepoint), so many
/// concurrent saves share one sync to disk. Reads use pooled connections beside it.
/// A write of one statement needs no savepoint of its own: SQLite undoes a failed statement alone and keeps
/// the transaction; an error that ends the whole transaction fails the whole batch.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    const int MaxBatch = 1024;

    abstract class Work
    {
        /// <summary>Several statements that must take effect together or not at all.</summary>
        public bool Atomic;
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
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
            else Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        KeepToOwner(builder.DataSource);
        _connectionString = builder.ToString();
        File = builder.DataSource;
        _writer = Task.Run(WriterLoopAsync);
    }

    /// <summary>The accounts' player ids are their login secrets: a new database file is its owner's only, and an
    /// existing one (with its journal files) loses group and other access. A file of another owner is left as it is.</summary>
    static void KeepToOwner(string file)
    {
        if (OperatingSystem.IsWindows() || file.Length == 0 || file == ":memory:") return;
        const UnixFileMode shared = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        try
        {
            if (!System.IO.File.Exists(file))
                new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite }).Dispose();
            foreach (var f in new[] { file, file + "-wal", file + "-shm" })
            {
                if (!System.IO.File.Exists(f)) continue;
                var mode = System.IO.File.GetUnixFileMode(f);
                if ((mode & shared) != 0) System.IO.File.SetUnixFileMode(f, mode & ~shared);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the store's own open reports what is wrong with the file
        }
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

    /// <summary>A pooled connection for reads: they never write, so they need no sync setting, and the provider
    /// itself retries a read the writer's checkpoint briefly holds up.</summary>
    protected override async Task<Lease> OpenAsync(bool write)
    {
        if (write)
            return new(await ConnectAsync(), null);
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync();
        return new(conn, null);
    }

    /// <summary>Runs a savepoint statement through the writer's kept commands.</summary>
    async Task SavepointAsync(SqliteConnection conn, SqliteTransaction tx, string sql)
    {
        await using var cmd = NewCommand(conn, sql);
        cmd.Transaction = tx;
        await cmd.ExecuteNonQueryAsync();
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction?, Task<T>> work, bool transaction)
    {
        // from the queue to the batch's commit, which is what the caller waits for
        using var timed = Time(write: true);
        var item = new Work<T>(work) { Atomic = transaction };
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
                if (conn is null)
                {
                    conn = await ConnectAsync();
                    _writerConnection = conn;
                }
                await using var tx = (SqliteTransaction)await conn.BeginTransactionAsync();
                for (int i = 0; i < batch.Count; i++)
                {
                    var work = batch[i];
                    if (!work.Atomic)
                    {
                        try
                        {
                            await work.RunAsync(conn, tx);
                        }
                        catch (Exception) when (InTransaction(conn))
                        {
                            // The failed statement alone was undone; its caller gets the error after the commit.
                        }
                        continue;
                    }
                    // One name serves: each savepoint is released before the next is taken.
                    await SavepointAsync(conn, tx, "SAVEPOINT w");
                    try
                    {
                        await work.RunAsync(conn, tx);
                        await SavepointAsync(conn, tx, "RELEASE w");
                    }
                    catch (Exception) when (InTransaction(conn))
                    {
                        // This write alone is undone; its caller gets the error after the commit.
                        await SavepointAsync(conn, tx, "ROLLBACK TO w");
                        await SavepointAsync(conn, tx, "RELEASE w");
                    }
                }
                // An error may have ended the transaction (a full disk, an I/O error); then nothing of the batch
                // is kept and every write in it fails.
                if (!InTransaction(conn))
                    throw new SqliteException("the batch's transaction was rolled back", 1);
                await tx.CommitAsync();
                foreach (var w in batch)
                    w.Complete();
            }
            catch (Exception e)
            {
                foreach (var w in batch)
                    w.Fail(e);
                if (conn is not null)
                    await CloseWriterAsync(conn);
                conn = null;
            }
        }
        if (conn is not null)
            await CloseWriterAsync(conn);
    }

    /// <summary>
    /// A command the writer keeps prepared: the same few statements run thousands of times a second on its one
    /// connection, and preparing each anew costs more than running it. Disposing it only makes it ready again.
    /// </summary>
    sealed class KeptCommand : SqliteCommand
    {
        public bool Closing;

        protected override void Dispose(bool disposing)
        {
            if (Closing)
            {
                base.Dispose(disposing);
                return;
            }
            Parameters.Clear();
            Transaction = null;
        }
    }

    // Touched only by the writer loop.
    SqliteConnection? _writerConnection;
    readonly Dictionary<string, KeptCommand> _kept = new(StringComparer.Ordinal);
    const int MaxKept = 64;

    protected override DbCommand NewCommand(DbConnection conn, string sql)
    {
        if (!ReferenceEquals(conn, _writerConnection))
            return base.NewCommand(conn, sql);
        if (_kept.TryGetValue(sql, out var kept))
            return kept;
        var cmd = new KeptCommand { Connection = (SqliteConnection)conn, CommandText = sql };
        // Texts that vary (a list of parameters) would fill the cache; past the limit they are not kept.
        if (_kept.Count < MaxKept)
            _kept[sql] = cmd;
        else
            cmd.Closing = true;
        return cmd;
    }

    async Task CloseWriterAsync(SqliteConnection conn)
    {
        foreach (var cmd in _kept.Values)
        {
            cmd.Closing = true;
            cmd.Dispose();
        }
        _kept.Clear();
        _writerConnection = null;
        await conn.DisposeAsync();
    }

    static bool InTransaction(SqliteConnection conn)
        => conn.State == System.Data.ConnectionState.Open && SQLitePCL.raw.sqlite3_get_autocommit(conn.Handle) == 0;

    public override async Task<string?> CheckIntegrityAsync()
    {
        await using var conn = await ConnectAsync();
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(1)";
        var result = (await cmd.ExecuteScalarAsync())?.ToString();
        return result == "ok" ? null : $"integrity check: {result}";
    }

    // One server on the file (several are for tests and tools): its own count of saves since each trim holds.
    protected override bool TrimsAuditInBatches => true;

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
