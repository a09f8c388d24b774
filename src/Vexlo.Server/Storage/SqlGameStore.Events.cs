/*
 * Stores play events and reads them back by game and time span. MigrateAsync calls
 * MigrateEventsAsync after the versioned schema, and the table must exist before events are added,
 * read or purged. Each row has two times: at_ms, carried by the event and used for reading, and
 * received_ms, given by the caller for a whole batch and used for expiry.
 */
using System.Text.Json;

namespace Vexlo.Server.Storage;

/// <summary>The reports table: one row per event, its parameters as a JSON object. It has its own
/// create-if-missing step beside the versioned schema.</summary>
public abstract partial class SqlGameStore : IEventStore
{
    /// <summary>
    /// Millisecond times need 64 bits: 1,700,000,000,000 is far above the 2,147,483,647 a
    /// PostgreSQL INTEGER holds, while SQLite's INTEGER stores up to 64 bits.
    /// </summary>
    string BigInt => Kind == "postgres" ? "BIGINT" : "INTEGER";

    /// <summary>
    /// Repeating this is harmless, but IF NOT EXISTS also means that a column added to the CREATE
    /// text does not reach a table that already exists.
    /// </summary>
    public async Task MigrateEventsAsync(CancellationToken ct = default)
    {
        string[] steps =
        [
            $"CREATE TABLE IF NOT EXISTS play_events (account_id {BigInt} NOT NULL, at_ms {BigInt} NOT NULL, " +
                $"received_ms {BigInt} NOT NULL, service TEXT NOT NULL, name TEXT NOT NULL, params TEXT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS play_events_at ON play_events (at_ms)",
            "CREATE INDEX IF NOT EXISTS play_events_received ON play_events (received_ms)",
            // an account's reports go with it when it is purged, and the console exports them
            "CREATE INDEX IF NOT EXISTS play_events_account ON play_events (account_id)",
        ];
        await InTransactionAsync(async (conn, tx) =>
        {
            foreach (var sql in steps)
            {
                await using var cmd = Command(conn, tx, sql);
                await cmd.ExecuteNonQueryAsync(ct);
            }
            return 0;
        });
    }

    /// <summary>
    /// The batch is stored whole or not at all, as one failed insert rolls back the others.
    /// </summary>
    public Task AddEventsAsync(long accountId, IReadOnlyList<EventRow> events, long receivedMs)
        => InTransactionAsync(async (conn, tx) =>
        {
            foreach (var e in events)
            {
                await using var cmd = Command(conn, tx,
                    "INSERT INTO play_events (account_id, at_ms, received_ms, service, name, params) VALUES (@a, @t, @r, @s, @n, @p)",
                    ("@a", accountId), ("@t", e.AtMs), ("@r", receivedMs), ("@s", e.Service), ("@n", e.Name),
                    ("@p", JsonSerializer.Serialize(e.Parameters)));
                await cmd.ExecuteNonQueryAsync();
            }
            return 0;
        });

    /// <summary>
    /// The span includes fromMs and excludes toMs, so reading 0 to 1000 and then 1000 to 2000 gives
    /// an event at 1000 once. The connection stays open while the sink runs.
    /// </summary>
    public async Task ReadEventsAsync(string gameCode, long fromMs, long toMs, Action<EventRow> sink)
    {
        using var timed = Time(write: false);
        await using var lease = await OpenAsync(write: false);
        await using var cmd = Command(lease.Connection, null,
            "SELECT e.account_id, e.at_ms, e.service, e.name, e.params FROM play_events e JOIN accounts a ON a.id = e.account_id " +
            "WHERE a.game_code = @g AND e.at_ms >= @f AND e.at_ms < @t ORDER BY e.at_ms",
            ("@g", gameCode), ("@f", fromMs), ("@t", toMs));
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            sink(new EventRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3),
                JsonSerializer.Deserialize<Dictionary<string, string>>(reader.GetString(4)) ?? []));
    }

    /// <summary>
    /// Goes by arrival, so an event that arrives late with an old at_ms is still kept its full
    /// time.
    /// </summary>
    public Task<int> DeleteEventsBeforeAsync(long receivedMs)
        => ExecuteAsync("DELETE FROM play_events WHERE received_ms < @t", ("@t", receivedMs));
}
