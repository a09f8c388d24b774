/*
 * Keeps leaderboard entries and board names, gifts, and the purge of accounts whose deletion is
 * due. Plain reads take a read lease, and changes go through the shared write path, which a
 * provider may serialise or batch. Posts and renames test the account's state inside their own
 * statement, and the loads that join accounts drop inactive ones, so an entry can stay in the
 * table while its account is out of play. Entry rows are mapped by ReadEntry, whose column order
 * each entry query has to follow.
 */
using System.Data.Common;

namespace Vexlo.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>
    /// ReadEntry reads by position, so this order and its ordinals change together; the joined
    /// queries spell out the same seven columns with the e prefix.
    /// </summary>
    const string EntryColumns = "game_code, lb_code, round, account_id, score, reached_ms, name";

    static EntryRow ReadEntry(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3), r.GetInt32(4), r.GetInt64(5), r.GetString(6));

    // A post or rename lands only while the account is active in the store, so a ban or deletion request made
    // through any instance stops it at once, whatever this instance's token cache still says.
    const string WhileActive = "EXISTS (SELECT 1 FROM accounts WHERE id = @a AND state = 0)";

    /// <summary>
    /// Writes the posted score whether it is higher or lower than the stored one. reached_ms moves
    /// only when the score changes: 500 reached at 1000 and posted again at 2000 keeps 1000, while
    /// 600 or 400 posted at 2000 takes 2000, so repeating a score does not lose a tie. For an
    /// inactive account the SELECT gives no row, nothing is inserted or updated, and the answer is
    /// null.
    /// </summary>
    public async Task<EntryRow?> UpsertEntryAsync(string gameCode, string lbCode, int round, long accountId, int score, string name, long nowMs)
    {
        var rows = await QueryAsync(true,
            "INSERT INTO lb_entries (game_code, lb_code, round, account_id, score, reached_ms, name, updated_ms) " +
            $"SELECT @g, @l, @r, @a, @s, @now, @n, @now WHERE {WhileActive} " +
            "ON CONFLICT (game_code, lb_code, round, account_id) DO UPDATE SET " +
            "reached_ms = CASE WHEN lb_entries.score = excluded.score THEN lb_entries.reached_ms ELSE excluded.reached_ms END, " +
            "score = excluded.score, name = excluded.name, updated_ms = excluded.updated_ms " +
            $"RETURNING {EntryColumns}",
            ReadEntry, ("@g", gameCode), ("@l", lbCode), ("@r", round), ("@a", accountId), ("@s", score), ("@n", name), ("@now", nowMs));
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>
    /// Leaves score and reached_ms alone, so the entry keeps its place, but moves updated_ms so
    /// that EntriesUpdatedSinceAsync reports the new name. No row changes when the entry is missing
    /// or the account is inactive.
    /// </summary>
    public async Task<EntryRow?> RenameEntryAsync(string gameCode, string lbCode, int round, long accountId, string name, long nowMs)
        => (await QueryAsync(true,
            "UPDATE lb_entries SET name = @n, updated_ms = @now WHERE game_code = @g AND lb_code = @l AND round = @r AND account_id = @a " +
            $"AND {WhileActive} " +
            $"RETURNING {EntryColumns}",
            ReadEntry, ("@g", gameCode), ("@l", lbCode), ("@r", round), ("@a", accountId), ("@n", name), ("@now", nowMs))).FirstOrDefault();

    /// <summary>
    /// One name per account and board code, whatever the round. Entries carry their own copy of a
    /// name, which this does not touch; RenameEntryAsync changes that copy.
    /// </summary>
    public Task SetBoardNameAsync(string gameCode, string lbCode, long accountId, string name)
        => ExecuteAsync("INSERT INTO lb_names (account_id, lb_code, name) VALUES (@a, @l, @n) " +
            "ON CONFLICT (account_id, lb_code) DO UPDATE SET name = excluded.name",
            ("@a", accountId), ("@l", lbCode), ("@n", name));

    public async Task<string?> GetBoardNameAsync(string gameCode, string lbCode, long accountId)
        => (await QueryAsync(false, "SELECT name FROM lb_names WHERE account_id = @a AND lb_code = @l",
            r => r.GetString(0), ("@a", accountId), ("@l", lbCode))).FirstOrDefault();

    /// <summary>
    /// Hands each row to the sink as it is read instead of building a list, so a large board is not
    /// held twice. The read connection stays taken, and the call stays timed, until the last sink
    /// call returns. Rows come in no set order.
    /// </summary>
    public async Task LoadEntriesAsync(string gameCode, string lbCode, int round, Action<EntryRow> sink)
    {
        using var timed = Time(write: false);
        await using var lease = await OpenAsync(write: false);
        await using var cmd = Command(lease.Connection, null,
            "SELECT e.game_code, e.lb_code, e.round, e.account_id, e.score, e.reached_ms, e.name FROM lb_entries e " +
            "JOIN accounts a ON a.id = e.account_id WHERE e.game_code = @g AND e.lb_code = @l AND e.round = @r AND a.state = 0",
            ("@g", gameCode), ("@l", lbCode), ("@r", round));
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            sink(ReadEntry(reader));
    }

    public async Task<IReadOnlyList<EntryRow>> GetEntriesOfAccountAsync(long accountId)
        => await QueryAsync(false, $"SELECT {EntryColumns} FROM lb_entries WHERE account_id = @a", ReadEntry, ("@a", accountId));

    /// <summary>
    /// The bound is inclusive: an entry updated exactly at ms is returned, so a caller passing its
    /// last time again may see a row twice but does not skip one. A change of account state does
    /// not move updated_ms; AccountsChangedSinceAsync reports those.
    /// </summary>
    public async Task<IReadOnlyList<EntryRow>> EntriesUpdatedSinceAsync(long ms)
        => await QueryAsync(false,
            "SELECT e.game_code, e.lb_code, e.round, e.account_id, e.score, e.reached_ms, e.name FROM lb_entries e " +
            "JOIN accounts a ON a.id = e.account_id WHERE e.updated_ms >= @t AND a.state = 0",
            ReadEntry, ("@t", ms));

    /// <summary>
    /// A new account has state_changed_ms 0, so it appears for a positive ms only after
    /// SetStateAsync has run on it. A purged account has no row left to report.
    /// </summary>
    public async Task<IReadOnlyList<(long Id, AccountState State)>> AccountsChangedSinceAsync(long ms)
        => await QueryAsync(false, "SELECT id, state FROM accounts WHERE state_changed_ms >= @t",
            r => (r.GetInt64(0), (AccountState)r.GetInt32(1)), ("@t", ms));

    // ---- gifts

    public Task AddGiftAsync(long accountId, string code, int gold, long? expiresMs, long nowMs)
        => ExecuteAsync("INSERT INTO gifts (account_id, code, gold, created_ms, expires_ms) VALUES (@a, @c, @gold, @now, @exp)",
            ("@a", accountId), ("@c", code), ("@gold", gold), ("@now", nowMs), ("@exp", expiresMs));

    /// <summary>
    /// A single INSERT from SELECT gives one gift to each matching account present when it runs and
    /// returns how many rows were added; accounts created later get none.
    /// </summary>
    public Task<int> AddGiftToAllAsync(string gameCode, string code, int gold, long? expiresMs, long nowMs)
        => ExecuteAsync("INSERT INTO gifts (account_id, code, gold, created_ms, expires_ms) " +
            "SELECT id, @c, @gold, @now, @exp FROM accounts WHERE game_code = @g AND state <> 1",
            ("@g", gameCode), ("@c", code), ("@gold", gold), ("@now", nowMs), ("@exp", expiresMs));

    /// <summary>
    /// Oldest gifts first, with the code settling equal times so the limit cuts at a stable point.
    /// A gift with expires_ms 1000 is still listed at 999 and gone at 1000; a null expiry does not
    /// run out.
    /// </summary>
    public async Task<IReadOnlyList<GiftRow>> ListGiftsAsync(long accountId, long nowMs, int limit)
        => await QueryAsync(false,
            "SELECT code, gold, expires_ms FROM gifts WHERE account_id = @a AND claimed_ms IS NULL " +
            "AND (expires_ms IS NULL OR expires_ms > @now) ORDER BY created_ms, code LIMIT @lim",
            r => new GiftRow(r.GetString(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetInt64(2)),
            ("@a", accountId), ("@now", nowMs), ("@lim", limit));

    /// <summary>
    /// The test and the mark are one UPDATE, so when two claims of a gift race, the second finds
    /// claimed_ms set and gets no row. Splitting it into a read and a write could pay the gold
    /// twice. The expiry rule matches ListGiftsAsync.
    /// </summary>
    public async Task<GiftRow?> ClaimGiftAsync(long accountId, string code, long nowMs)
        => (await QueryAsync(true,
            "UPDATE gifts SET claimed_ms = @now WHERE account_id = @a AND code = @c AND claimed_ms IS NULL " +
            "AND (expires_ms IS NULL OR expires_ms > @now) RETURNING code, gold, expires_ms",
            r => new GiftRow(r.GetString(0), r.GetInt32(1), r.IsDBNull(2) ? null : r.GetInt64(2)),
            ("@a", accountId), ("@c", code), ("@now", nowMs))).FirstOrDefault();

    // ---- deletion

    static readonly string[] PurgeStatements =
    [
        "DELETE FROM tokens WHERE account_id = @id",
        "DELETE FROM game_data WHERE account_id = @id",
        "DELETE FROM save_audit WHERE account_id = @id",
        "DELETE FROM stage_records WHERE account_id = @id",
        "DELETE FROM lb_entries WHERE account_id = @id",
        "DELETE FROM lb_names WHERE account_id = @id",
        "DELETE FROM gifts WHERE account_id = @id",
        "DELETE FROM play_events WHERE account_id = @id",
        "DELETE FROM accounts WHERE id = @id",
    ];

    /// <summary>
    /// Times here are in seconds, unlike the _ms columns. An out_time of 0, as new accounts have,
    /// means no deletion is set; an out_time of 1000 is due from 1000 on, not at 999.
    /// </summary>
    const string DeletionDue = "state IN (1, 2) AND out_time > 0 AND out_time <= @now";

    public async Task<IReadOnlyList<long>> PurgeDueAccountsAsync(long nowSeconds)
    {
        // A banned account keeps the deletion it asked for before the ban.
        var due = await QueryAsync(false, $"SELECT id FROM accounts WHERE {DeletionDue}",
            r => r.GetInt64(0), ("@now", nowSeconds));
        var purged = new List<long>();
        foreach (var id in due)
        {
            // Each account has its own transaction: a failure rolls back that account alone and
            // ends the run, while accounts purged before it stay purged.
            bool done = await InTransactionAsync(async (conn, tx) =>
            {
                // Re-check inside the transaction: a cancel may have landed in between.
                await using (var check = Command(conn, tx, $"SELECT COUNT(*) FROM accounts WHERE id = @id AND {DeletionDue}",
                    ("@id", id), ("@now", nowSeconds)))
                    if (Convert.ToInt64(await check.ExecuteScalarAsync()) == 0)
                        return false;
                // The account's row goes last, after the rows that refer to it by id.
                foreach (var sql in PurgeStatements)
                {
                    await using var cmd = Command(conn, tx, sql, ("@id", id));
                    await cmd.ExecuteNonQueryAsync();
                }
                return true;
            });
            // An account that was no longer due at the re-check is left out of the answer.
            if (done)
                purged.Add(id);
        }
        return purged;
    }
}
