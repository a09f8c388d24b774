using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vexlo.Server.Storage;

/// <summary>
/// SQLite in WAL mode with synchronous=FULL: a write is on disk when its statement returns, so an
/// answered save survives a killed process. Writers of this process queue on one lock; other
/// processes on the same file wait through the busy timeout.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    readonly string _connectionString;
    readonly SemaphoreSlim _writeLock = new(1, 1);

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
    }

    public static SqliteGameStore ForFile(string path) => new(new SqliteConnectionStringBuilder { DataSource = path }.ToString());

    public override string Kind => "sqlite";

    protected override async Task<Lease> OpenAsync(bool write)
    {
        if (write)
            await _writeLock.WaitAsync();
        try
        {
            var conn = new SqliteConnection(_connectionString);
            await conn.OpenAsync();
            await using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 10000;";
                await cmd.ExecuteNonQueryAsync();
            }
            return new Lease(conn, write ? () => _writeLock.Release() : null);
        }
        catch
        {
            if (write)
                _writeLock.Release();
            throw;
        }
    }

    protected override bool IsUniqueViolation(DbException e)
        => e is SqliteException { SqliteErrorCode: 19 };

    protected override IReadOnlyList<string> SchemaStatements(int version)
        => PortableSchema(version, "INTEGER PRIMARY KEY", "INTEGER");

    // BEGIN IMMEDIATE of the migration transaction already holds the write lock.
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

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        _writeLock.Dispose();
        return ValueTask.CompletedTask;
    }
}
