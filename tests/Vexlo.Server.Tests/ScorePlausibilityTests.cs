using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>The boards refuse scores no honest client can post, sent by an independent client with a valid token.</summary>
public class ScorePlausibilityTests
{
    static readonly Dictionary<string, string?> Checked = new() { ["Vexlo:Leaderboards:CheckScores"] = "true" };

    static string Record(int cleared) =>
        "{" + string.Join(",", Enumerable.Range(1, cleared).Select(s => $"\"{s}\": \"True,3,3\"")) + "}";

    /// <summary>(board, stages cleared in the stored record, opened-stage count stored, score, answer).</summary>
    public static TheoryData<string, int, int, int, int> Posts => new()
    {
        { LbAll, 10, 0, 33, 1 },        // three stars a stage plus the stage whose record is still on its way
        { LbAll, 10, 0, 34, -9 },
        { LbWeek, 0, 0, 3, 1 },         // the first clear's score may come before its record
        { LbWeek, 0, 0, 4, -9 },
        { LbAll, 20, 30000, 90_003, 1 }, // past the stage table the opened-stage count counts
        { LbAll, 20, 30000, 90_006, -9 },
        { LbInfinite, 60, 0, 1250, 1 },
        { LbInfinite, 60, 0, 1260, -9 }, // no run makes points that are not a multiple of 50
        { LbInfinite, 47, 0, 1250, -9 }, // the mode is not open yet
        { LbInfinite, 48, 0, 1250, 1 },
    };

    [Theory, MemberData(nameof(Posts))]
    public async Task A_score_beyond_what_the_account_has_played_is_refused_and_changes_nothing(string board, int cleared, int opened, int score, int expected)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite, Checked);
        using var honest = await server.LoggedIn("gHonest00001");
        Assert.Equal(1, (await honest.StageSaveAll(Record(60))).Code);
        Assert.Equal(1, (await honest.LeaderboardSave(board, "KR_Honest", 50)).Code);
        using var player = await server.LoggedIn("gPlayer00001");
        if (cleared > 0) Assert.Equal(1, (await player.StageSaveAll(Record(cleared))).Code);
        if (opened > 0) Assert.Equal(1, (await player.GameDataSave("key_open_stage_count", opened + "#")).Code);
        var before = Helpers.Places(await player.LeaderboardRange(board, 1, 10));

        Assert.Equal(expected, (await player.LeaderboardSave(board, "KR_Forger", score)).Code);

        var after = Helpers.Places(await player.LeaderboardRange(board, 1, 10));
        if (expected == 1) Assert.Contains(after, p => p.Name == "KR_Forger" && p.Score == score);
        else Assert.Equal(before, after);
    }
}
