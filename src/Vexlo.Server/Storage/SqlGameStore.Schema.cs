/*
 * Holds the table and index definitions as numbered steps that each database store turns into its
 * own SQL by passing its id and big-integer column types. Steps build on one another and must run
 * in ascending order: 2 adds columns to the accounts table of 1, and 3 drops an index from 1 that
 * the one added in 2 replaces. Columns naming an account carry no foreign key, so removing an
 * account's rows is left to the store's own delete statements.
 */
namespace Vexlo.Server.Storage;

public abstract partial class SqlGameStore
{
    /// <summary>Schema steps by version, written once for both databases; {ID} and {BIG} are the provider's types.</summary>
    protected static IReadOnlyList<string> PortableSchema(int version, string idColumn, string bigint)
    {
        // The statements have no IF NOT EXISTS, so running a step twice on one database fails. An
        // unknown version throws instead of returning an empty list. nick_key and rank_nick_key
        // may be null, and a unique index admits many nulls, so accounts without a name do not
        // collide within a game.
        string[] steps = version switch
        {
        1 =>
        [
            "CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
            "CREATE TABLE challenges (challenge TEXT PRIMARY KEY, issued_ms {BIG} NOT NULL)",
            "CREATE INDEX challenges_issued ON challenges (issued_ms)",
            "CREATE TABLE accounts (id {ID}, game_code TEXT NOT NULL, platform TEXT NOT NULL, user_id TEXT NOT NULL, " +
                "nickname TEXT NOT NULL, nick_key TEXT NULL, state INTEGER NOT NULL, request_time {BIG} NOT NULL, " +
                "out_time {BIG} NOT NULL, created_ms {BIG} NOT NULL, state_changed_ms {BIG} NOT NULL, " +
                "UNIQUE (game_code, platform, user_id))",
            "CREATE UNIQUE INDEX accounts_nick ON accounts (game_code, nick_key)",
            "CREATE INDEX accounts_state_changed ON accounts (state_changed_ms)",
            "CREATE INDEX accounts_out ON accounts (state, out_time)",
            "CREATE TABLE tokens (hash TEXT PRIMARY KEY, account_id {BIG} NOT NULL, created_ms {BIG} NOT NULL, last_used_ms {BIG} NOT NULL)",
            "CREATE INDEX tokens_account ON tokens (account_id)",
            "CREATE INDEX tokens_last_used ON tokens (last_used_ms)",
            "CREATE TABLE game_data (account_id {BIG} NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL, updated_ms {BIG} NOT NULL, " +
                "PRIMARY KEY (account_id, key))",
            "CREATE TABLE save_audit (id {ID}, account_id {BIG} NOT NULL, key TEXT NOT NULL, memo TEXT NOT NULL, " +
                "value_length INTEGER NOT NULL, at_ms {BIG} NOT NULL)",
            "CREATE INDEX save_audit_account ON save_audit (account_id)",
            "CREATE INDEX save_audit_at ON save_audit (at_ms)",
            "CREATE TABLE stage_records (account_id {BIG} PRIMARY KEY, data TEXT NOT NULL, updated_ms {BIG} NOT NULL)",
            "CREATE TABLE lb_entries (game_code TEXT NOT NULL, lb_code TEXT NOT NULL, round INTEGER NOT NULL, account_id {BIG} NOT NULL, " +
                "score INTEGER NOT NULL, reached_ms {BIG} NOT NULL, name TEXT NOT NULL, updated_ms {BIG} NOT NULL, " +
                "PRIMARY KEY (game_code, lb_code, round, account_id))",
            "CREATE INDEX lb_entries_account ON lb_entries (account_id)",
            "CREATE INDEX lb_entries_updated ON lb_entries (updated_ms)",
            "CREATE TABLE lb_names (account_id {BIG} NOT NULL, lb_code TEXT NOT NULL, name TEXT NOT NULL, PRIMARY KEY (account_id, lb_code))",
            "CREATE TABLE gifts (account_id {BIG} NOT NULL, code TEXT NOT NULL, gold INTEGER NOT NULL, created_ms {BIG} NOT NULL, " +
                "expires_ms {BIG} NULL, claimed_ms {BIG} NULL, PRIMARY KEY (account_id, code))",
        ],
        2 =>
        [
            // The ranking nickname an account claimed through the name check; boards accept only it or the nickname.
            "ALTER TABLE accounts ADD COLUMN rank_nick TEXT NULL",
            "ALTER TABLE accounts ADD COLUMN rank_nick_key TEXT NULL",
            "CREATE UNIQUE INDEX accounts_rank_nick ON accounts (game_code, rank_nick_key)",
            // The newest audit lines of one account, for keeping only so many of them.
            "CREATE INDEX save_audit_account_id ON save_audit (account_id, id)",
        ],
        3 =>
        [
            // (account_id, id) serves every lookup by account; one index less to keep on each save.
            "DROP INDEX save_audit_account",
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(version)),
        };
        // The steps are plain strings, not interpolated ones, so the braces survive until here:
        // "issued_ms {BIG} NOT NULL" becomes "issued_ms BIGINT NOT NULL" for PostgreSQL. The id
        // text brings its own PRIMARY KEY, which is why accounts and save_audit declare none.
        return steps.Select(s => s.Replace("{ID}", idColumn).Replace("{BIG}", bigint)).ToList();
    }
}
