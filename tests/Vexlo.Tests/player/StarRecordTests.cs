namespace Vexlo.Tests;

public class StarRecordTests
{
    [Theory]
    [InlineData(1, 0, 3)]
    [InlineData(100, 3, 3)]
    [InlineData(100, 4, 2)]
    [InlineData(100, 5, 1)]
    [InlineData(101, 2, 3)]
    [InlineData(101, 3, 2)]
    [InlineData(700, 4, 1)]
    [InlineData(701, 1, 3)]
    [InlineData(701, 2, 2)]
    [InlineData(1000, 3, 1)]
    [InlineData(1000, 40, 1)]
    [InlineData(1001, 40, 3)] // past the table: endless stages always give three
    [InlineData(12345, 9, 3)]
    public void StarsOfAClearDependOnTheStageBandAndTheUndos(int stage, int undos, int stars)
    {
        using var host = TestGame.Bare();
        StageRows.Fill(1000);
        Assert.Equal(stars, GameDataManager.Instance.GetStarScore(stage, undos));
    }

    [Fact]
    public void WeeklyStarsComeFromTheRecordElseZeroInsideTheTableElseThePlainEntry()
    {
        using var host = TestGame.Bare();
        StageRows.Fill(10);
        var data = GameDataManager.Instance;
        host.Game.Settings.SetInt("key_weekScore_5", 2);
        host.Game.Settings.SetInt("key_weekScore_12", 2);
        host.Game.Settings.SetInt("key_weekScore_13", 1);
        data.SetStarScore(13, true, 3, 3);

        Assert.Equal(0, data.GetStarWeekScore(5));
        Assert.Equal(2, data.GetStarWeekScore(12));
        Assert.Equal(3, data.GetStarWeekScore(13));
        Assert.Equal(0, data.GetStarWeekScore(14));
    }

    [Fact]
    public void RecordsAreSetWholeButOnlyExistingOnesAreReplaced()
    {
        using var host = TestGame.Bare();
        var data = GameDataManager.Instance;
        Assert.Equal(new StageUserData(false, 0, 0), data.GetStageUserData(4));

        data.SetStageUserData(4, new StageUserData(true, 3, 3));
        Assert.False(data.mStageUserData.ContainsKey(4));

        data.SetStarScore(4, true, 3, 1);
        data.SetStarScore(4, true, 1, 1); // a worse later clear is stored as given; keeping the best is the caller's rule
        data.SetStageUserData(4, new StageUserData(true, 2, 0));
        Assert.Equal(new StageUserData(true, 2, 0), data.GetStageUserData(4));
        Assert.Equal(2, data.GetStarScore(4));
        Assert.Equal(0, data.GetStarScore(5));
    }

    [Theory]
    [InlineData(10, 0, true, 45)]
    [InlineData(33, 1, true, 100)]
    [InlineData(33, 1, false, 115)]
    [InlineData(33, 3, true, 102)] // stops at the stage that reaches 100, so it can pass it by up to two
    [InlineData(33, 3, false, 117)]
    public void StarTotalSumsTheTableAndStopsAtOneHundredForAchievements(int threeStarStages, int thenStars, bool achievement, int total)
    {
        using var host = TestGame.Bare();
        StageRows.Fill(50);
        var data = GameDataManager.Instance;
        StageRows.Clear(1, threeStarStages);
        data.SetStarScore(threeStarStages + 1, thenStars > 0, thenStars, thenStars);
        StageRows.Clear(threeStarStages + 2, threeStarStages + 6);
        data.SetStarScore(60, true, 3, 3); // past the table: not counted
        Assert.Equal(total, data.GetStarAllScore(achievement));
    }

    [Theory]
    [InlineData(4, null, 5)]
    [InlineData(4, 1, 5)]
    [InlineData(4, 10, 5)]
    [InlineData(0, 7, 1)]
    [InlineData(10, 3, 10)]   // everything cleared, nothing stored past the table
    [InlineData(4, 11, 11)]   // a stored count past the table wins
    [InlineData(10, 20005, 20005)]
    public void OpenedStageIsTheFirstUnclearedOneUntilTheStoredCountPassesTheTable(int clearedUpTo, int? stored, int open)
    {
        using var host = TestGame.Bare();
        StageRows.Fill(10);
        StageRows.Clear(1, clearedUpTo);
        StageRows.Clear(6, 7); // a later clear past a gap does not move the opened stage
        if (stored is int s) Stored.OpenStageCount.Set(s);
        Assert.Equal(open, GameDataManager.Instance.GetOpenStage());
    }
}
