/*
 * Runs three hosts in turn over one settings file. The first seeds progress and saves it, the
 * second starts a play on the given stage and either wins it or stops once the board is up, and
 * the third reads the progress back and compares it with the seed. The file links the three, so
 * one host is disposed before the next opens it.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

/// <summary>A play started straight on a board reads the stored progress and never writes less of it back.</summary>
public class DevelopmentStartTests
{
    const int Cleared = 6, Open = 7, Stars = 15;

    /// <summary>
    /// Advances the table reader by hand, one MoveNext per check of the condition, and loads the
    /// stored progress after the table is complete.
    /// </summary>
    static void Progress(HeadlessHost host, out int stars, out int open)
    {
        var data = GameDataManager.Instance;
        var read = FileManager.Instance.StageFileRead();
        host.RunUntil(() => !read.MoveNext(), 10, "the stage table");
        data.LoadStoredProgress();
        stars = data.GetStarAllScore(false);
        open = data.mOpenStageCount;
    }

    [Theory]
    [InlineData(Open, false)]
    [InlineData(Open, true)]       // the current stage
    [InlineData(4, false)]
    [InlineData(4, true)]          // a cleared stage below the opened one
    [InlineData(9, false)]
    [InlineData(9, true)]          // a stage past the opened one
    public void APlayStartedOnABoardKeepsTheStoredProgress(int stage, bool win)
    {
        var dir = Directory.CreateTempSubdirectory("vexlo-devstart-");
        var file = Path.Combine(dir.FullName, "settings.db");
        try
        {
            using (var host = TestGame.Bare(new SqliteSettings(file)))
            {
                Progress(host, out _, out _);
                // These add up to the expected total: 3+3+3+2+2+2 = 15.
                int[] stars = [3, 3, 3, 2, 2, 2];
                for (int n = 1; n <= Cleared; n++) GameDataManager.Instance.SetStarScore(n, true, stars[n - 1], stars[n - 1]);
                Stored.OpenStageCount.Set(Open);
                GameServerManager.Instance.StageAllDataSave();
                Progress(host, out int s, out int o);
                Assert.Equal((Stars, Open), (s, o));
            }

            using (var host = TestGame.Bare(new SqliteSettings(file)))
            {
                // Progress is not called in this host, so the play has to find the stored progress
                // by way of Prepare and Start.
                var first = DevelopmentStart.Prepare(stage, null)!;
                VexloScenes.Start(host.Game, first);
                if (win)
                {
                    AutoPlayer.Enable(host.Game);
                    host.RunUntil(() => host.Game.FindObjectOfType<PopupStageClear>() != null, 240, "the stage-clear screen");
                }
                else host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 10);
                host.Step(30);
            }

            using (var host = TestGame.Bare(new SqliteSettings(file)))
            {
                Progress(host, out int stars, out int open);
                Assert.True(stars >= Stars, $"stars {stars} went below {Stars}");
                Assert.True(open >= Open, $"opened stage {open} went below {Open}");
                // Winning stage 7 while 7 is the opened one must move it to 8. Wins on 4 or 9 are
                // held to the lower bounds above.
                if (win && stage == Open) Assert.Equal(Open + 1, open);
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
