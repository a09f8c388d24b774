/*
 * Checks how stage progress turns into its stored JSON text and back, through GameServerManager
 * for the text and GameDataManager for the live records. StageRows.Fill sets the size of the stage
 * table, which bounds what is written, so it comes before the records are saved or loaded. Saving
 * walks up from stage 1 and stops at the first stage not cleared; loading replaces the live
 * records.
 */
using System.Text.Json;

namespace Vexlo.Tests;

public class StageRecordTests
{
    /// <summary>
    /// Looked up on each use, so a test gets the manager of the host it has just built.
    /// </summary>
    static GameServerManager Server => GameServerManager.Instance;
    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>
    /// Each member is a stage number with "clear,star,week". The text is compared exactly, with a
    /// space after the colon and none after the comma. In the last row stage 6 has a record, but
    /// the table ends at 5.
    /// </summary>
    public static TheoryData<string, (int stage, bool clear, int star, int week)[], string> Records => new()
    {
        { "nothing cleared", [], "{}" },
        { "two stages", [(1, true, 3, 3), (2, true, 2, 0)], "{\"1\": \"True,3,3\",\"2\": \"True,2,0\"}" },
        { "stops at the first gap", [(1, true, 3, 0), (2, true, 3, 0), (3, true, 1, 1), (4, true, 2, 2), (6, true, 3, 3)],
            "{\"1\": \"True,3,0\",\"2\": \"True,3,0\",\"3\": \"True,1,1\",\"4\": \"True,2,2\"}" },
        { "an uncleared record is a gap", [(1, true, 3, 3), (2, false, 0, 0), (3, true, 3, 3)], "{\"1\": \"True,3,3\"}" },
        { "never past the table", [(1, true, 3, 3), (2, true, 3, 3), (3, true, 3, 3), (4, true, 3, 3), (5, true, 3, 3), (6, true, 3, 2)],
            "{\"1\": \"True,3,3\",\"2\": \"True,3,3\",\"3\": \"True,3,3\",\"4\": \"True,3,3\",\"5\": \"True,3,3\"}" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void RecordTextHasTheExactStoredForm(string why, (int stage, bool clear, int star, int week)[] records, string text)
    {
        using var host = TestGame.Bare();
        StageRows.Fill(5);
        foreach (var r in records) Data.SetStarScore(r.stage, r.clear, r.star, r.week);

        Server.StageAllDataSave();

        Assert.True(text == Prefs.GetString(Stored.StageUserData.Key, "<none>"), why);
        Assert.Equal(text, Server.ServerFormatData(false, 0));
    }

    [Fact]
    public void StoredRecordRebuildsExactlyTheSavedProgress()
    {
        using var host = TestGame.Bare();
        StageRows.Fill(100);
        Data.SetStarScore(1, true, 3, 3);
        Data.SetStarScore(2, true, 1, 0);
        Data.SetStarScore(3, true, 2, 2);
        // ToDictionary makes a separate dictionary, so stage 50 added below does not appear in it.
        var saved = Data.mStageUserData.ToDictionary();
        Server.StageAllDataSave();

        // One record is changed and one added: loading must restore the first and drop the second,
        // not merge.
        Data.SetStarScore(1, true, 1, 1);
        Data.SetStarScore(50, true, 3, 3);
        Server.StageStarScoreSetting();

        Assert.Equal(saved, Data.mStageUserData.ToDictionary());
    }

    [Fact]
    public void WeeklyResetGivesTheFirstStageTheResetScoreAndTheRestZero()
    {
        using var host = TestGame.Bare();
        StageRows.Fill(10);
        Data.SetStarScore(1, true, 3, 1);
        Data.SetStarScore(2, true, 2, 2);
        Data.SetStarScore(3, true, 3, 3);
        Data.SetStarScore(5, true, 3, 3); // past the gap at 4: not visited, not reset

        // True asks for the weekly reset and 3 is the week score stage 1 receives. The call
        // changes the live records too, as the checks after the text show.
        var text = Server.ServerFormatData(true, 3);

        Assert.Equal("{\"1\": \"True,3,3\",\"2\": \"True,2,0\",\"3\": \"True,3,0\"}", text);
        Assert.Equal(new StageUserData(true, 2, 0), Data.GetStageUserData(2));
        Assert.Equal(new StageUserData(true, 3, 0), Data.GetStageUserData(3));
        Assert.Equal(new StageUserData(true, 3, 3), Data.GetStageUserData(5));
    }

    [Fact]
    public void EndlessStagesBelowTheStoredOpenedStageAreFilledAsThreeStarClears()
    {
        using var host = TestGame.Bare();
        StageRows.Fill(10);
        // The table ends at 10 and the opened stage is 15, so 11 to 14 are filled. Stage 15 itself
        // is not, nor are 2 to 10, which belong to the table.
        Stored.OpenStageCount.Set(15);
        // A filled stage takes its week score from its own setting; stage 13 has none and gets 0.
        host.Game.Settings.SetInt("key_weekScore_12", 2);
        Stored.StageUserData.Set("{\"1\": \"True,3,1\"}");

        Server.StageStarScoreSetting();

        Assert.Equal(new StageUserData(true, 3, 1), Data.GetStageUserData(1));
        Assert.Equal(new[] { 1, 11, 12, 13, 14 }, Data.mStageUserData.Keys.Order());
        Assert.All(new[] { 11, 12, 13, 14 }, s => Assert.Equal((true, 3), (Data.GetStageUserData(s).clear, Data.GetStarScore(s))));
        Assert.Equal(2, Data.GetStageUserData(12).starWeekScore);
        Assert.Equal(0, Data.GetStageUserData(13).starWeekScore);
    }

    [Fact]
    public void ReadingAcceptsOtherSpacingAndSkipsMembersOfTheWrongShape()
    {
        using var host = TestGame.Bare();
        StageRows.Fill(10);
        // Stage 4 is kept as not cleared because "yes" is not true. Members x, 3, 5 and 6 are
        // skipped: no stage number, two fields, a star that is no number, and a value that is no
        // string.
        using var doc = JsonDocument.Parse("""
            { "1":"true,2,1", "2" : "False,0,0", "x": "True,3,3", "3": "True,3", "4": "yes,1,1", "5": "True,a,1", "6": 7, "7": "True, 1, 0" }
            """);

        Server.StageDataParsing(doc.RootElement);

        Assert.Equal(new Dictionary<int, StageUserData>
        {
            [1] = new(true, 2, 1),
            [2] = new(false, 0, 0),
            [4] = new(false, 1, 1),
            [7] = new(true, 1, 0),
        }, Data.mStageUserData.ToDictionary());
    }

    [Theory]
    [InlineData("{\"1\": \"True,3,3\"")]
    [InlineData("[\"True,3,3\"]")]
    [InlineData("True,3,3")]
    public void ABrokenStoredRecordLeavesEmptyProgressAndIsReported(string stored)
    {
        using var host = TestGame.Bare();
        StageRows.Fill(10);
        // Progress exists before the load, so an empty result shows it was cleared and not simply
        // never filled.
        Data.SetStarScore(1, true, 3, 3);
        Stored.StageUserData.Set(stored);

        Server.StageStarScoreSetting();

        Assert.Empty(Data.mStageUserData);
        Assert.Single(host.Game.Log.Errors);
    }
}
