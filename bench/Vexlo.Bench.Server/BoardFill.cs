using Microsoft.Data.Sqlite;
using Vexlo.Server.Storage;

namespace Vexlo.Bench.Server;

/// <summary>Writes many accounts and their board entries straight into a fresh SQLite store, much faster than
/// posting them through the server.</summary>
static class BoardFill
{
    /// <summary>Accounts 1 to <paramref name="entries"/>, each with an entry in round 1 of every board, scored by
    /// <paramref name="score"/>(account, board index); the reach time is the account's number, so ties keep its order.
    /// Round 1 of the weekly boards is the week of the store's first start.</summary>
    public static async Task SqliteAsync(string file, string gameCode, string[] boards, int entries, Func<int, int, long> score)
    {
        await using (var store = SqliteGameStore.ForFile(file))
            await store.MigrateAsync();
        using var conn = new SqliteConnection($"Data Source={file}");
        conn.Open();
        using var tx = conn.BeginTransaction();
        using var acc = conn.CreateCommand();
        acc.CommandText = "INSERT INTO accounts (id, game_code, platform, user_id, nickname, state, request_time, out_time, created_ms, state_changed_ms) " +
            "VALUES ($id, $g, 'google', $u, '', 0, 0, 0, 0, 0)";
        var pid = acc.Parameters.Add("$id", SqliteType.Integer);
        acc.Parameters.AddWithValue("$g", gameCode);
        var puser = acc.Parameters.Add("$u", SqliteType.Text);
        using var entry = conn.CreateCommand();
        entry.CommandText = "INSERT INTO lb_entries (game_code, lb_code, round, account_id, score, reached_ms, name, updated_ms) " +
            "VALUES ($g, $l, 1, $a, $s, $r, 'KR_Player', 0)";
        entry.Parameters.AddWithValue("$g", gameCode);
        var pl = entry.Parameters.Add("$l", SqliteType.Text);
        var pa = entry.Parameters.Add("$a", SqliteType.Integer);
        var ps = entry.Parameters.Add("$s", SqliteType.Integer);
        var pr = entry.Parameters.Add("$r", SqliteType.Integer);
        for (int i = 1; i <= entries; i++)
        {
            pid.Value = i;
            puser.Value = $"gRank{i:0000000}";
            acc.ExecuteNonQuery();
            pa.Value = i;
            pr.Value = i;
            for (int b = 0; b < boards.Length; b++)
            {
                pl.Value = boards[b];
                ps.Value = score(i, b);
                entry.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }
}
