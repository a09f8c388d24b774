/*
 * Times the start of a server inside this process over stores filled beforehand. RunAsync fills a
 * SQLite file and, given a connection string, a fresh PostgreSQL schema with scores from the same
 * formula, and passes the settings for each store to MeasureAsync. That method completes the
 * settings and calls StartOnceAsync once without Redis and, if one is given, twice with it. The
 * order of those two counts, since the first leaves in Redis the boards that the second is to
 * find. Folder, schema and keys are removed in finally blocks.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Bench.Server;

/// <summary>
/// Start-up of an instance over a store holding three boards (all-time, weekly, infinite) of the given number of
/// entries each: with the boards rebuilt in memory, with an empty Redis filled from the store, and with Redis already
/// holding them. On SQLite, and on PostgreSQL as well when VEXLO_BENCH_PG is set.
/// </summary>
static class StartupBoards
{
    const string GameCode = "com.norvale.quillor";
    /// <summary>
    /// A board's position in this array is also added to its scores, so the same account has a
    /// slightly different score on each board.
    /// </summary>
    static readonly string[] Boards = ["510863vpg0", "865688y7ga", "966387upes"];

    public static async Task RunAsync(int entries, string? postgres, string? redis)
    {
        Console.WriteLine($"startup: three boards of {entries} entries, {Environment.ProcessorCount} cores; {ScaleOut.Load()}");
        var folder = Path.Combine(Path.GetTempPath(), "vexlo-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var fill = Stopwatch.StartNew();
            // The formula is repeated in FillPostgresAsync; change both together, or the two
            // stores no longer hold comparable boards.
            await BoardFill.SqliteAsync(Path.Combine(folder, "vexlo-server.db"), GameCode, Boards, entries, (i, b) => (entries - i) * 50 + b);
            Console.WriteLine($"SQLite filled in {fill.Elapsed.TotalSeconds:F1} s");
            await MeasureAsync("sqlite", new() { ["Vexlo:DataDir"] = folder }, redis);
            if (postgres is not null)
            {
                var schema = "bench_" + Guid.NewGuid().ToString("N");
                var connection = new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema, MaxPoolSize = 16 }.ToString();
                await ExecAsync(postgres, $"CREATE SCHEMA {schema}");
                try
                {
                    fill.Restart();
                    await FillPostgresAsync(connection, entries);
                    Console.WriteLine($"PostgreSQL filled in {fill.Elapsed.TotalSeconds:F1} s");
                    await MeasureAsync("postgres", new() { ["Vexlo:DataDir"] = folder, ["ConnectionStrings:Postgres"] = connection }, redis);
                }
                finally
                {
                    // The servers ran in this process, so their connections may still sit idle in
                    // its pools; they are closed before the schema is dropped.
                    NpgsqlConnection.ClearAllPools();
                    await ExecAsync(postgres, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
                }
            }
        }
        finally
        {
            // Pooled SQLite connections keep the database file open, which can block the deletion
            // on some systems. A folder that still cannot be deleted is left behind without
            // failing the run.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes into the caller's dictionary. The Redis settings are added only after the in-memory
    /// start, because their presence is what sets the later starts apart.
    /// </summary>
    static async Task MeasureAsync(string store, Dictionary<string, string?> settings, string? redis)
    {
        settings["Kestrel:Endpoints:Http:Url"] = "http://127.0.0.1:0";
        settings["Logging:LogLevel:Default"] = "Warning";
        settings["Logging:Console:FormatterName"] = "simple";
        settings["Vexlo:AuthKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        settings["Vexlo:AuthIv"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        await StartOnceAsync($"{store}, boards rebuilt in memory", settings);
        if (redis is null)
            return;
        var prefix = "bench" + Guid.NewGuid().ToString("N");
        settings["ConnectionStrings:Redis"] = redis;
        settings["Vexlo:Redis:KeyPrefix"] = prefix;
        try
        {
            await StartOnceAsync($"{store}, empty Redis filled from the store", settings);
            // Must follow the start above under the same prefix: that one filled the keys which
            // this one finds.
            await StartOnceAsync($"{store}, Redis already holding the boards", settings);
        }
        finally
        {
            // Runs after a failed start too, so that the boards do not stay behind in a Redis that
            // outlives the bench.
            await ScaleOut.DropKeysAsync(redis, prefix);
            settings.Remove("ConnectionStrings:Redis");
        }
    }

    static async Task StartOnceAsync(string label, Dictionary<string, string?> settings)
    {
        // Garbage from the fill or an earlier start is collected before the clock runs, so that it
        // weighs less on this start.
        GC.Collect();
        var boot = Stopwatch.StartNew();
        var app = await ServerApp.StartAsync([], settings);
        // Read before the line is printed, because GetTotalMemory(true) forces collections that
        // would otherwise count as start-up time.
        var took = boot.Elapsed;
        Console.WriteLine($"start, {label}: {took.TotalSeconds:F1} s, managed heap {GC.GetTotalMemory(true) / (1024 * 1024)} MiB; {ScaleOut.Load()}");
        // The server is stopped and disposed before returning, so the next start does not share
        // the machine with it.
        await app.StopAsync();
        await app.DisposeAsync();
    }

    static async Task FillPostgresAsync(string connection, int entries)
    {
        // The migration creates the tables that the COPY commands below write to, so it has to
        // finish first.
        await using (var store = new PostgresGameStore(connection))
            await store.MigrateAsync();
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using (var accounts = await conn.BeginBinaryImportAsync(
            "COPY accounts (id, game_code, platform, user_id, nickname, state, request_time, out_time, created_ms, state_changed_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 1; i <= entries; i++)
            {
                await accounts.StartRowAsync();
                // Binary COPY converts nothing: each value must have the exact type of its column
                // and come in the order of the column list. That is why the int is cast to long
                // for a bigint column.
                await accounts.WriteAsync((long)i, NpgsqlDbType.Bigint);
                await accounts.WriteAsync(GameCode);
                await accounts.WriteAsync("google");
                await accounts.WriteAsync($"gRank{i:0000000}");
                await accounts.WriteAsync("");
                await accounts.WriteAsync(0, NpgsqlDbType.Integer);
                await accounts.WriteAsync(0L, NpgsqlDbType.Bigint);
                await accounts.WriteAsync(0L, NpgsqlDbType.Bigint);
                await accounts.WriteAsync(0L, NpgsqlDbType.Bigint);
                await accounts.WriteAsync(0L, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the importer cancels the import and no row is kept.
            await accounts.CompleteAsync();
        }
        await using (var rows = await conn.BeginBinaryImportAsync(
            "COPY lb_entries (game_code, lb_code, round, account_id, score, reached_ms, name, updated_ms) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 1; i <= entries; i++)
                for (int b = 0; b < Boards.Length; b++)
                {
                    await rows.StartRowAsync();
                    await rows.WriteAsync(GameCode);
                    await rows.WriteAsync(Boards[b]);
                    await rows.WriteAsync(1, NpgsqlDbType.Integer);
                    await rows.WriteAsync((long)i, NpgsqlDbType.Bigint);
                    // Lower account numbers score higher: with 1,000 entries, account 1 gets
                    // 49,950, 49,951 and 49,952 on the three boards and account 1,000 gets 0, 1
                    // and 2. The product is an int, which limits the entries to about 42.9
                    // million.
                    await rows.WriteAsync((entries - i) * 50 + b, NpgsqlDbType.Integer);
                    await rows.WriteAsync((long)i, NpgsqlDbType.Bigint);
                    await rows.WriteAsync("KR_Player");
                    await rows.WriteAsync(0L, NpgsqlDbType.Bigint);
                }
            await rows.CompleteAsync();
        }
        // Gives the planner statistics on the new rows at once, so the measured start does not
        // depend on whether autovacuum has come by.
        await using var analyze = new NpgsqlCommand("ANALYZE", conn);
        await analyze.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Opens a connection for one statement. RunAsync passes the caller's own string here, as the
    /// schema is created and dropped from outside it.
    /// </summary>
    static async Task ExecAsync(string connection, string sql)
    {
        await using var conn = new NpgsqlConnection(connection);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }
}
