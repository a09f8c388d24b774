/*
 * Plays through three stage clears in one host, saves, and checks what a second host reads from
 * the same settings file. Boot has to run in both before progress is used, and StageAllDataSave
 * has to run before the first host ends, since the stage records reach the second host through the
 * file. Gold, gauge, stars, opened stage and item counts are then compared with values worked out
 * by hand.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

public class ProgressPersistenceTests
{
    /// <summary>What the boot does before the first board: stage table, stage records, opened stage.</summary>
    static void Boot()
    {
        FileManager.Instance.StartCoroutine(FileManager.Instance.StageFileRead());
        GameServerManager.Instance.StageStarScoreSetting();
        // The opened stage is copied into the field by hand; without this the second run could not
        // report the stored stage 4 there.
        GameDataManager.Instance.mOpenStageCount = GameDataManager.Instance.GetOpenStage();
    }

    [Fact]
    public void ProgressWrittenInOneRunIsReadBackByTheNextOverTheSameFile()
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-progress-");
        var file = Path.Combine(dir.FullName, "settings.db");
        try
        {
            using (var host = TestGame.Bare(new SqliteSettings(file)))
            {
                Boot();
                var data = GameDataManager.Instance;
                data.Gold_Save(100, goldType.free, "최초 접속 골드");
                data.Gold_Minus(30, "backbuy", "유료undo구매_5");
                // The undos used decide the stars: 0 and 1 give 3 stars, 4 give 2. That makes the
                // total of 8 checked in the second run.
                foreach (var (stage, undos) in new[] { (1, 0), (2, 4), (3, 1) })
                {
                    data.SetStarScore(stage, true, data.GetStarScore(stage, undos), data.GetStarScore(stage, undos));
                    data.OpenStageCountUp();
                    data.StageClearGaugeAdd(stage);
                }
                GameServerManager.Instance.StageAllDataSave();
                Stored.UndoBought.Set(5);
                Stored.SlotBought.Set(2);
                Stored.UndoBase.Set(GameDataManager.UndoBaseCount);
                Stored.SlotBase.Set(data.SlotBaseCount);
            }

            using (var host = TestGame.Bare(new SqliteSettings(file)))
            {
                var data = GameDataManager.Instance;
                Assert.Empty(data.mStageUserData); // a fresh store, not the last run's
                Boot();

                Assert.Equal("{\"1\": \"True,3,3\",\"2\": \"True,2,2\",\"3\": \"True,3,3\"}", Stored.StageUserData.Get());
                Assert.Equal(new StageUserData(true, 2, 2), data.GetStageUserData(2));
                Assert.Equal(8, data.GetStarAllScore(false));
                Assert.Equal(4, data.mOpenStageCount);
                Assert.Equal(4, Prefs.GetInt(Stored.OpenStageCount.Key, 0));
                // three first clears of 35% each fill the gauge once: one box, 5% left
                Assert.Equal(5f, Prefs.GetFloat(Stored.StageClearGauge.Key, -1), 3);
                // The account holds 100 - 30 = 70 before any box, so what lies above 70 is the
                // box's random gold, between 30 and 299.
                long boxGold = data.GetGold() - 70;
                Assert.InRange(boxGold, 30, 299);
                Assert.Equal($"0,{data.GetGold()}", Stored.GoldServer.Get());
                Assert.Equal(30, Stored.GoldSum.Get());
                // The sums are base plus bought: 7 + 5 = 12 undos and 1 + 2 = 3 slots.
                Assert.Equal((7, 1, 5, 2, 12, 3),
                    (data.GetUndoBaseCount, data.GetSlotBaseCount, data.GetUndoBuyCount, data.GetSlotBuyCount, data.UndoSumCount, data.SlotSumCount));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
