/*
 * Looks up accounts, the rows stored under one account, and the standings of a board, without
 * changing anything. Queries run on read leases and mostly return whole lists; play reports are
 * streamed to a sink instead. The two text searches share ContainsPattern and the same reading of
 * a number. TopEntriesAsync and FindEntriesAsync must keep the same ordering, or the places found
 * would disagree with the list.
 */
using System.Globalization;

namespace Vexlo.Server.Storage;

public abstract partial class SqlGameStore : IAccountRecords
{
    /// <summary>
    /// Matches an exact account id, an exact user id, or any piece of either nickname. Blank text
    /// returns nothing, since its pattern would match every stored name.
    /// </summary>
    public async Task<IReadOnlyList<AccountRow>> SearchAccountsAsync(string gameCode, string text, int limit)
    {
        text = text.Trim();
        if (text.Length == 0) return [];
        // NumberStyles.None takes digits only, so "42" gives 42, while "-5", "4 2" or a number too
        // big for a long gives -1, which generated ids, counting up from 1, do not reach.
        long number = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        // The name keys are stored in lower case, so the pattern is lowered too: "A_b" becomes
        // "%a\_b%" and finds a real underscore, not any character.
        var pattern = ContainsPattern(text);
        return await QueryAsync(false,
            $"SELECT {AccountColumns} FROM accounts WHERE game_code = @g AND (id = @n OR user_id = @u " +
            "OR nick_key LIKE @p ESCAPE '\\' OR rank_nick_key LIKE @p ESCAPE '\\') ORDER BY id LIMIT @limit",
            r => ReadAccount(r), ("@g", gameCode), ("@n", number), ("@u", text), ("@p", pattern), ("@limit", limit));
    }

    // the text is a value, never part of the statement: LIKE's own wildcards in it are escaped
    static string ContainsPattern(string text)
        => "%" + text.ToLowerInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";

    /// <summary>
    /// state_changed_ms is 0 until the account's state is first set.
    /// </summary>
    public async Task<AccountStamps?> StampsOfAsync(long accountId)
        => (await QueryAsync(false, "SELECT created_ms, state_changed_ms FROM accounts WHERE id = @a",
            r => new AccountStamps(r.GetInt64(0), r.GetInt64(1)), ("@a", accountId))).FirstOrDefault();

    /// <summary>
    /// Only the times are read, not the token hashes. last_used_ms is written lazily, so it can
    /// trail the real last use.
    /// </summary>
    public async Task<IReadOnlyList<TokenStamp>> TokensOfAsync(long accountId)
        => await QueryAsync(false, "SELECT created_ms, last_used_ms FROM tokens WHERE account_id = @a ORDER BY created_ms",
            r => new TokenStamp(r.GetInt64(0), r.GetInt64(1)), ("@a", accountId));

    public async Task<IReadOnlyList<StoredValueRow>> StoredValuesOfAsync(long accountId)
        => await QueryAsync(false, "SELECT key, value, updated_ms FROM game_data WHERE account_id = @a ORDER BY key",
            r => new StoredValueRow(r.GetString(0), r.GetString(1), r.GetInt64(2)), ("@a", accountId));

    public async Task<(string Data, long UpdatedMs)?> StageRecordRowAsync(long accountId)
    {
        var rows = await QueryAsync(false, "SELECT data, updated_ms FROM stage_records WHERE account_id = @a",
            r => (r.GetString(0), r.GetInt64(1)), ("@a", accountId));
        // The row is a value tuple, so FirstOrDefault would give a tuple of defaults rather than
        // null; the count tells a missing record apart.
        return rows.Count == 0 ? null : rows[0];
    }

    /// <summary>
    /// Ordered by id, the order in which the lines were added. The length counts UTF-16 characters,
    /// not bytes, and a save without a memo shows an empty one.
    /// </summary>
    public async Task<IReadOnlyList<SaveAuditRow>> SaveAuditOfAsync(long accountId)
        => await QueryAsync(false, "SELECT key, memo, value_length, at_ms FROM save_audit WHERE account_id = @a ORDER BY id",
            r => new SaveAuditRow(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt64(3)), ("@a", accountId));

    public async Task<IReadOnlyList<(string LbCode, string Name)>> BoardNamesOfAsync(long accountId)
        => await QueryAsync(false, "SELECT lb_code, name FROM lb_names WHERE account_id = @a ORDER BY lb_code",
            r => (r.GetString(0), r.GetString(1)), ("@a", accountId));

    /// <summary>
    /// Includes claimed and expired gifts, which ListGiftsAsync leaves out.
    /// </summary>
    public async Task<IReadOnlyList<GiftRecord>> GiftsOfAsync(long accountId)
        => await QueryAsync(false, "SELECT code, gold, created_ms, expires_ms, claimed_ms FROM gifts WHERE account_id = @a ORDER BY created_ms",
            r => new GiftRecord(r.GetString(0), r.GetInt32(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3),
                r.IsDBNull(4) ? null : r.GetInt64(4)), ("@a", accountId));

    /// <summary>
    /// Streams because an account's reports are not capped here; params is passed on as the stored
    /// JSON text, without parsing.
    /// </summary>
    public async Task ReadPlayReportsOfAsync(long accountId, Action<PlayReportRow> sink)
    {
        using var timed = Time(write: false);
        await using var lease = await OpenAsync(write: false);
        await using var cmd = Command(lease.Connection, null,
            "SELECT at_ms, received_ms, service, name, params FROM play_events WHERE account_id = @a ORDER BY at_ms", ("@a", accountId));
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync())
            sink(new PlayReportRow(reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3), reader.GetString(4)));
    }

    /// <summary>
    /// Of two entries with 900, the one reached at 5 comes before the one reached at 10; the
    /// account id settles equal times.
    /// </summary>
    public async Task<IReadOnlyList<EntryRow>> TopEntriesAsync(string gameCode, string lbCode, int round, int limit)
        => await QueryAsync(false,
            "SELECT e.game_code, e.lb_code, e.round, e.account_id, e.score, e.reached_ms, e.name FROM lb_entries e " +
            "JOIN accounts a ON a.id = e.account_id WHERE e.game_code = @g AND e.lb_code = @l AND e.round = @r AND a.state = 0 " +
            "ORDER BY e.score DESC, e.reached_ms, e.account_id LIMIT @limit",
            ReadEntry, ("@g", gameCode), ("@l", lbCode), ("@r", round), ("@limit", limit));

    /// <summary>
    /// Counts entries of inactive accounts too, so a round can show more than TopEntriesAsync
    /// returns for it. Convert accepts whichever integer type the provider gives for COUNT.
    /// </summary>
    public async Task<IReadOnlyList<(int Round, int Entries)>> RoundsOfAsync(string gameCode, string lbCode)
        => await QueryAsync(false,
            "SELECT round, COUNT(*) FROM lb_entries WHERE game_code = @g AND lb_code = @l GROUP BY round ORDER BY round DESC",
            r => (r.GetInt32(0), Convert.ToInt32(r.GetValue(1), CultureInfo.InvariantCulture)), ("@g", gameCode), ("@l", lbCode));

    /// <summary>
    /// Each place is counted over the round's active entries, not just the matches, so a search may
    /// return places 3 and 17. With A at 900 reached at 5, B at 900 reached at 10 and C at 800, B
    /// has one entry ahead and is second, and C has two and is third. The count is column 7, after
    /// the seven columns ReadEntry takes, so it has to stay last.
    /// </summary>
    public async Task<IReadOnlyList<(int Place, EntryRow Entry)>> FindEntriesAsync(string gameCode, string lbCode, int round, string text, int limit)
    {
        text = text.Trim();
        if (text.Length == 0) return [];
        // As in SearchAccountsAsync, text that is not a plain number becomes -1 and can match by
        // name only.
        long number = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
        // A place is one more than the active entries ahead: a higher score, or the same reached earlier (then the
        // lower account number), as the boards order them. Names are ASCII letters and digits, so LOWER does for both stores.
        return await QueryAsync(false,
            "SELECT e.game_code, e.lb_code, e.round, e.account_id, e.score, e.reached_ms, e.name, " +
            "(SELECT COUNT(*) FROM lb_entries o JOIN accounts oa ON oa.id = o.account_id " +
            "WHERE o.game_code = e.game_code AND o.lb_code = e.lb_code AND o.round = e.round AND oa.state = 0 AND (o.score > e.score " +
            "OR (o.score = e.score AND (o.reached_ms < e.reached_ms OR (o.reached_ms = e.reached_ms AND o.account_id < e.account_id))))) " +
            "FROM lb_entries e JOIN accounts a ON a.id = e.account_id " +
            "WHERE e.game_code = @g AND e.lb_code = @l AND e.round = @r AND a.state = 0 " +
            "AND (e.account_id = @n OR LOWER(e.name) LIKE @p ESCAPE '\\') " +
            "ORDER BY e.score DESC, e.reached_ms, e.account_id LIMIT @limit",
            r => (Convert.ToInt32(r.GetValue(7), CultureInfo.InvariantCulture) + 1, ReadEntry(r)),
            ("@g", gameCode), ("@l", lbCode), ("@r", round), ("@n", number), ("@p", ContainsPattern(text)), ("@limit", limit));
    }
}
