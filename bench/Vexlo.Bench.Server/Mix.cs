/*
 * Prepares logged-in players and picks and sends the weighted requests that the load benchmarks
 * share. PrepareAsync has to finish before SendAsync is used, since all kinds but login send the
 * token it obtained. The names in Kinds are also the keys under which the callers collect their
 * samples, so Pick must return only names from that list.
 */
namespace Vexlo.Bench.Server;

/// <summary>The mixed requests of the load benchmarks: login, save, get, score post, range.</summary>
static class Mix
{
    const string LbWeek = "865688y7ga";
    const string LbAll = "510863vpg0";

    public static readonly string[] Kinds = ["login", "save", "get", "post", "range"];

    /// <summary>One client per player, logged in with a ranking nickname of its own.</summary>
    public static async Task<BenchClient[]> PrepareAsync(HttpClient http, BenchServer server, int clients)
    {
        var all = Enumerable.Range(0, clients).Select(i => new BenchClient(http, server.Key, server.Iv, $"gBench{i:0000000}")).ToArray();
        // At most 64 players log in at once, however many clients are asked for.
        using var gate = new SemaphoreSlim(64);
        await Task.WhenAll(all.Select(async (c, i) =>
        {
            await gate.WaitAsync();
            try
            {
                await c.LoginAsync();
                await c.CallAsync("/user/nick", ("nickname", Nick(i)));
            }
            finally
            {
                gate.Release();
            }
        }));
        return all;
    }

    static string Nick(int i) => $"P{i}";

    public static string Pick(Random rng)
    {
        int roll = rng.Next(100);
        // The bounds are cumulative: 5% login, 40% save, 20% get, 15% post and 20% range. A roll
        // of 44 gives save, 45 gives get.
        return roll < 5 ? "login" : roll < 45 ? "save" : roll < 65 ? "get" : roll < 80 ? "post" : "range";
    }

    public static Task<int> SendAsync(BenchClient client, string kind, Random rng, int i, int n) => kind switch
    {
        "login" => client.LoginAsync(),
        "save" => client.CallAsync("/game/save", ("game_key", "key_stage_number"), ("game_data", $"{n}#"), ("game_memo", "bench")),
        "get" => client.CallAsync("/game/get", ("game_key", "key_stage_number,key_gold_server,key_last_save")),
        "post" => client.CallAsync("/leaderboard/save", ("lb_code", rng.Next(2) == 0 ? LbWeek : LbAll),
            ("user_data", $"KR_{Nick(i)}"), ("score", BenchClient.I(rng.Next(0, 5000)))),
        _ => client.CallAsync("/leaderboard/range", ("lb_code", LbWeek), ("rank_start", "1"), ("rank_end", "50")),
    };
}
