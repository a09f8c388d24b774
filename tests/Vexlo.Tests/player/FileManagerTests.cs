/*
 * Checks how StageFileRead turns the stage table text into rows in GameDataManager's store. Load
 * runs the coroutine through the FileManager singleton, so a test has to create its host first and
 * then read the results from the store and the error log. The cases are the shipped table, a small
 * table with a duplicate and a malformed row, and a content folder without a table.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

public class FileManagerTests
{
    static Sequence Load() => FileManager.Instance.StartCoroutine(FileManager.Instance.StageFileRead());

    [Fact]
    public void ShippedTableLoadsIntoTheStoreInOneStep()
    {
        using var host = TestGame.Bare();
        var seq = Load();
        Assert.True(seq.IsDone);

        var data = GameDataManager.Instance;
        Assert.Equal(20000, data.GetStageCount());
        var first = data.GetStageData(1)!;
        Assert.Equal((1, 0, 2, 4, "aaababbb", 6, 35),
            (first.stageNumber, first.hiddenLevel, first.emptyCylinder, first.floor, first.colorAlphabet, first.moveModeCount, first.TimeModeSec));
        // Numbers above the 20000 rows must still find a row, so the lookup goes through
        // GetStageKey and not the raw number.
        foreach (int stage in new[] { 20000, 20001, 29999, 30000, 99999 })
            Assert.NotNull(data.GetStageData(data.GetStageKey(stage)));
        Assert.Empty(host.Game.Log.Errors);
    }

    [Fact]
    public void FirstRowOfAKeyStaysAndAMalformedLineEndsTheLoad()
    {
        using var host = TestGame.Bare();
        // Rows 1 and 2 are stored, the second row 1 is dropped and the "x" in row 3 stops the
        // reading. Row 4 is well formed but never reached, which leaves a count of 2.
        host.Game.Resources.AddText(Strings.STAGE_FILE_NAME,
            "header\r\n1,0,2,4,aaaa,6,35\r\n2,1,1,4,bbbb,7,40\n1,0,2,4,cccc,6,35\n3,0,2,x,dddd,6,35\n4,0,2,4,eeee,6,35\n");
        Load();
        var data = GameDataManager.Instance;
        Assert.Equal(2, data.GetStageCount());
        Assert.Equal("aaaa", data.GetStageData(1)!.colorAlphabet);
        Assert.Null(data.GetStageData(4));
    }

    [Fact]
    public void AMissingTableIsReportedAndTheLoadStillEnds()
    {
        var empty = Directory.CreateTempSubdirectory("vexlo-nocontent-");
        try
        {
            // The empty folder serves as the content root, so the table cannot be found there.
            using var host = HeadlessHost.Create(empty.FullName, configuration: TestGame.Configuration);
            var seq = Load();
            Assert.True(seq.IsDone);
            Assert.Equal(0, GameDataManager.Instance.GetStageCount());
            Assert.Contains(host.Game.Log.Errors, e => e.Contains(Strings.STAGE_FILE_NAME));
        }
        finally
        {
            empty.Delete(true);
        }
    }
}
