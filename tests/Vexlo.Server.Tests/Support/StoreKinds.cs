using Npgsql;

namespace Vexlo.Server.Tests.Support;

/// <summary>The stores every end-to-end test runs over; PostgreSQL only when VEXLO_TEST_PG names one.</summary>
public static class StoreKinds
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable("VEXLO_TEST_PG") is { Length: > 0 } s ? s : null;

    public static IEnumerable<string> All => PostgresConnection is null ? [Sqlite] : [Sqlite, Postgres];

    /// <summary>A store with the rankings and rate limits in Redis beside it.</summary>
    public const string RedisSuffix = "+redis";
    public const string SqliteRedis = Sqlite + RedisSuffix;
    public const string PostgresRedis = Postgres + RedisSuffix;

    public static string? RedisConnection => Environment.GetEnvironmentVariable("VEXLO_TEST_REDIS") is { Length: > 0 } s ? s : null;

    /// <summary>Every store, and each again with Redis when VEXLO_TEST_REDIS names one.</summary>
    public static IEnumerable<string> WithRedis => RedisConnection is null ? All : [.. All, .. All.Select(k => k + RedisSuffix)];

    public static TheoryData<string> DataWithRedis()
    {
        var data = new TheoryData<string>();
        foreach (var kind in WithRedis)
            data.Add(kind);
        return data;
    }

    /// <summary>Every case of <paramref name="cases"/> once per store, with and without Redis.</summary>
    public static IEnumerable<object[]> CrossWithRedis(IEnumerable<object[]> cases)
    {
        var list = cases.ToList();
        foreach (var kind in WithRedis)
            foreach (var c in list)
                yield return [kind, .. c];
    }

    /// <summary>A store kind followed by this and a count is that many instances on the store behind a round-robin
    /// balancer (see <see cref="TestServer.StartAsync"/>).</summary>
    public const string Instances = "*";
    public const string ThreePostgresRedis = PostgresRedis + Instances + "3";

    public static (string Kind, int Instances) Deployment(string kind)
        => kind.IndexOf(Instances, StringComparison.Ordinal) is var at and >= 0
            ? (kind[..at], int.Parse(kind[(at + 1)..], System.Globalization.CultureInfo.InvariantCulture))
            : (kind, 1);

    /// <summary>What the whole games run against: one instance on SQLite, and three instances on one PostgreSQL and one
    /// Redis when VEXLO_TEST_PG and VEXLO_TEST_REDIS are both set.</summary>
    public static IEnumerable<string> Deployments
        => PostgresConnection is not null && RedisConnection is not null ? [Sqlite, ThreePostgresRedis] : [Sqlite];

    public static TheoryData<string> DeploymentData()
    {
        var data = new TheoryData<string>();
        foreach (var kind in Deployments)
            data.Add(kind);
        return data;
    }

    /// <summary>Every case of <paramref name="cases"/> once per deployment.</summary>
    public static IEnumerable<object[]> CrossDeployments(IEnumerable<object[]> cases)
    {
        var list = cases.ToList();
        foreach (var kind in Deployments)
            foreach (var c in list)
                yield return [kind, .. c];
    }

    public static TheoryData<string> Data()
    {
        var data = new TheoryData<string>();
        foreach (var kind in All)
            data.Add(kind);
        return data;
    }

    /// <summary>Every case of <paramref name="cases"/> once per store.</summary>
    public static IEnumerable<object[]> Cross(IEnumerable<object[]> cases)
    {
        var list = cases.ToList();
        foreach (var kind in All)
            foreach (var c in list)
                yield return [kind, .. c];
    }
}

/// <summary>A store of its own for one test: an SQLite file in a temp folder, or a fresh PostgreSQL schema.</summary>
public sealed class TestStore : IAsyncDisposable
{
    public string Kind { get; }
    public string Folder { get; }
    public Dictionary<string, string?> Settings { get; } = [];
    readonly string? _schema;

    TestStore(string kind, string folder, string? schema)
    {
        Kind = kind;
        Folder = folder;
        _schema = schema;
    }

    public static async Task<TestStore> CreateAsync(string kind)
    {
        if (kind.EndsWith(StoreKinds.RedisSuffix, StringComparison.Ordinal))
        {
            var inner = await CreateAsync(kind[..^StoreKinds.RedisSuffix.Length]);
            inner.RedisPrefix = "t" + Guid.NewGuid().ToString("N");
            inner.Settings["ConnectionStrings:Redis"] = StoreKinds.RedisConnection ?? throw new InvalidOperationException("VEXLO_TEST_REDIS is not set");
            inner.Settings["Vexlo:Redis:KeyPrefix"] = inner.RedisPrefix;
            return inner;
        }
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (kind == StoreKinds.Sqlite)
        {
            var store = new TestStore(kind, folder, null);
            store.Settings["Vexlo:DataDir"] = folder;
            return store;
        }
        var baseConn = StoreKinds.PostgresConnection ?? throw new InvalidOperationException("VEXLO_TEST_PG is not set");
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var conn = new NpgsqlConnection(baseConn))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        var pg = new TestStore(kind, folder, schema);
        pg.Settings["Vexlo:DataDir"] = folder;
        // Many test servers run at once on one database; a small pool each keeps them all within its connection slots.
        pg.Settings["ConnectionStrings:Postgres"] = new NpgsqlConnectionStringBuilder(baseConn) { SearchPath = schema, MaxPoolSize = 8 }.ToString();
        return pg;
    }

    /// <summary>Runs one SQL statement on the store beside the server (to look at rows or break them) and returns
    /// the first column of the first row.</summary>
    public async Task<long> ScalarAsync(string sql)
    {
        if (_schema is null)
        {
            await using var lite = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(Folder, "vexlo-server.db")}");
            await lite.OpenAsync();
            await using var cmd = lite.CreateCommand();
            cmd.CommandText = sql;
            return await cmd.ExecuteScalarAsync() is { } v and not DBNull ? Convert.ToInt64(v) : 0;
        }
        await using var conn = new NpgsqlConnection(Settings["ConnectionStrings:Postgres"]);
        await conn.OpenAsync();
        await using var pg = new NpgsqlCommand(sql, conn);
        return await pg.ExecuteScalarAsync() is { } p and not DBNull ? Convert.ToInt64(p) : 0;
    }

    /// <summary>
    /// Overwrites the first page of an SQLite table or index with noise, underneath the running server. Everything is
    /// checkpointed into the main file first, so no newer copy of the page waits in the write-ahead log, and the
    /// checkpoint makes every connection of the server read the file again.
    /// </summary>
    public async Task BreakTableAsync(string table)
    {
        long root = await ScalarAsync($"SELECT rootpage FROM sqlite_master WHERE name = '{table}'");
        long pageSize = await ScalarAsync("PRAGMA page_size");
        await ScalarAsync("PRAGMA wal_checkpoint(TRUNCATE)");
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        await using var file = new FileStream(Path.Combine(Folder, "vexlo-server.db"), FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        file.Position = (root - 1) * pageSize;
        await file.WriteAsync(Enumerable.Repeat((byte)0xA5, (int)pageSize).ToArray());
        await file.FlushAsync();
    }

    /// <summary>The prefix of this store's keys in Redis, or null without Redis.</summary>
    public string? RedisPrefix { get; private set; }

    /// <summary>Drops every Redis key of this store, as a Redis restarted empty would have lost them.</summary>
    public async Task<int> FlushRedisAsync()
    {
        if (RedisPrefix is null)
            return 0;
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(StoreKinds.RedisConnection!);
        var server = redis.GetServers()[0];
        var keys = new List<StackExchange.Redis.RedisKey>();
        await foreach (var key in server.KeysAsync(pattern: RedisPrefix + ":*", pageSize: 1000))
            keys.Add(key);
        if (keys.Count > 0)
            await redis.GetDatabase().KeyDeleteAsync([.. keys]);
        return keys.Count;
    }

    /// <summary>The PostgreSQL schema of this store, or null for SQLite.</summary>
    public string? Schema => _schema;

    public async ValueTask DisposeAsync()
    {
        await FlushRedisAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_schema is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var conn = new NpgsqlConnection(StoreKinds.PostgresConnection);
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", conn);
            await cmd.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Says plainly when the PostgreSQL runs are left out.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (StoreKinds.PostgresConnection is null)
            Skip = "VEXLO_TEST_PG is not set: every PostgreSQL run of the server tests is skipped (source .ci/postgres.sh to run them)";
    }
}

/// <summary>Says plainly when the Redis runs are left out.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (StoreKinds.RedisConnection is null)
            Skip = "VEXLO_TEST_REDIS is not set: every Redis run of the server tests is skipped (source .ci/redis.sh to run them)";
    }
}
