using Vexlo.Server.Ranking;
using Vexlo.Server.Storage;
using Vexlo.Server.Tests.Support;

namespace Vexlo.Server.Tests.Online;

/// <summary>Other players on the server's boards, written straight into the store and the boards.</summary>
static class RankingFixture
{
    public static readonly Dictionary<string, string?> Checked = new() { ["Vexlo:Leaderboards:CheckScores"] = "true", ["Vexlo:RateLimits:AuthPerAddress"] = "0" };

    static IGameStore Store(TestServer server) => (IGameStore)server.App.Services.GetService(typeof(IGameStore))!;

    public static Leaderboards Boards(TestServer server) => (Leaderboards)server.App.Services.GetService(typeof(Leaderboards))!;

    /// <summary>Accounts "Player{first}" on, each posting its score to the board in the given order, one second
    /// apart (so equal scores keep that order).</summary>
    public static async Task Seed(TestServer server, string board, IEnumerable<(string Name, int Score)> players)
    {
        var store = Store(server);
        foreach (var (name, score) in players)
        {
            var now = server.Clock.GetUtcNow();
            var (account, _) = await store.CreateAccountAsync(TestServer.GameCode, "google", "gSeed" + name.PadLeft(12, '0'), now.ToUnixTimeMilliseconds());
            await Boards(server).PostAsync(account, board, score, "KR_" + name, now);
            server.Advance(TimeSpan.FromSeconds(1));
        }
    }

    /// <summary>Posts a score for the device's own account, as if it had come from another of its machines.</summary>
    public static async Task PostFor(TestServer server, string playerId, string board, int score, string name)
    {
        var account = await Store(server).FindAccountAsync(TestServer.GameCode, "google", playerId);
        await Boards(server).PostAsync(account!, board, score, name, server.Clock.GetUtcNow());
    }
}
