/*
 * Sends names, keys, stage numbers and stage values with a line break added at one end, and
 * expects a refusal code for each. One account first stores good values, then tries the altered
 * ones, and the closing reads show that the good values are all that is there. Breaks() supplies
 * six cases, three kinds of break at two ends, and With() builds each altered value.
 */
using Vexlo.Server.Tests.Support;
using static Vexlo.Server.Tests.Support.TestServer;

namespace Vexlo.Server.Tests;

/// <summary>Values that differ from a good one only by a line break at either end: each is refused and stores nothing.</summary>
public class ShapeTests
{
    /// <summary>
    /// Held by the owner account, so a break let through would give a second account a name that
    /// looks the same.
    /// </summary>
    const string Good = "Champ80255";

    public static IEnumerable<object[]> Breaks() => new[] { "\n", "\r\n", "\r" }
        .SelectMany(b => new object[][] { ["trailing", b], ["leading", b] });

    static string With(string value, string where, string lineBreak) => where == "trailing" ? value + lineBreak : lineBreak + value;

    [Theory, MemberData(nameof(Breaks))]
    public async Task A_line_break_at_either_end_makes_no_second_name_key_or_stage(string where, string lineBreak)
    {
        await using var server = await StartAsync(StoreKinds.Sqlite);
        using var owner = await server.LoggedIn("gOwner000001", Good);
        using var me = await server.LoggedIn("gShaper00001", "Shaper");
        Assert.Equal(1, (await me.GameDataSave("key_gold", "5#")).Code);
        Assert.Equal(1, (await me.StageSaveAll("{\"1\": \"True,3,3\"}")).Code);
        Assert.Equal(1, (await me.LeaderboardSave(LbAll, "KR_Shaper", 10)).Code);

        // nickname
        Assert.Equal(-2, (await me.SetNickName(With(Good, where, lineBreak))).Code);
        // No account here holds Fresh1, so this refusal cannot come from the name being taken.
        Assert.Equal(-3, (await me.NickNameCheck(With("Fresh1", where, lineBreak))).Code);
        // board name, with and without a country code
        Assert.Equal(-9, (await me.LeaderboardSave(LbAll, With("KR_Shaper", where, lineBreak), 20)).Code);
        Assert.Equal(-9, (await me.LeaderboardUserData(LbAll, With("Shaper", where, lineBreak))).Code);
        // game key, on save and on get
        Assert.Equal(-9, (await me.GameDataSave(With("key_gold", where, lineBreak), "9#")).Code);
        Assert.Equal(-9, (await me.GameDataGet(With("key_gold", where, lineBreak))).Code);
        // stage number, in a request and in a record; stage value
        Assert.Equal(-9, (await me.StageGet(With("1", where, lineBreak))).Code);
        // The break goes in as a JSON escape, because a raw one inside a string is invalid JSON
        // and would be refused before the stage number was looked at.
        Assert.Equal(-9, (await me.StageSaveAll($"{{\"{With("2", where, lineBreak).Replace("\r", "\\r").Replace("\n", "\\n")}\": \"True,3,3\"}}")).Code);
        Assert.Equal(-9, (await me.StageSaveAll($"{{\"1\": \"{With("False,0,0", where, lineBreak).Replace("\r", "\\r").Replace("\n", "\\n")}\"}}")).Code);

        // Nothing changed.
        Assert.Equal("5#", (await me.GameDataGet("key_gold")).Obj("game_data")["key_gold"]!.GetValue<string>());
        var stages = (await me.StageGet("all")).Obj("stage_data");
        Assert.Equal(["1"], stages.Select(p => p.Key));
        Assert.Equal("True,3,3", stages["1"]!.GetValue<string>());
        // The refused post carried 20, so a score of 20 or a second row would show that it got in.
        Assert.Equal([(1, 10, "KR_Shaper")], Helpers.Places(await me.LeaderboardRange(LbAll, 1, 10)));
        Assert.Equal(1, await server.Store.ScalarAsync($"SELECT COUNT(*) FROM accounts WHERE nick_key = '{Good.ToLowerInvariant()}'"));
    }
}
