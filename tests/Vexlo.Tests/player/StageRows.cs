/*
 * Fills the GameDataManager singleton with identical made-up stages, or marks a run of them
 * cleared.
 */
using Vexlo.Stages;

namespace Vexlo.Tests;

/// <summary>Small synthetic stage tables and star records for store-level tests.</summary>
static class StageRows
{
    public static void Fill(int count)
    {
        var data = GameDataManager.Instance;
        for (int n = 1; n <= count; n++)
            data.SetStageData(n, new StageData { stageNumber = n, emptyCylinder = 2, floor = 4, colorAlphabet = "aaaabbbb" });
    }

    /// <summary>
    /// Both ends are included, so Clear(1, 0) clears nothing and Clear(6, 7) clears two stages.
    /// </summary>
    public static void Clear(int from, int to, int stars = 3, int week = 3)
    {
        for (int n = from; n <= to; n++) GameDataManager.Instance.SetStarScore(n, true, stars, week);
    }
}
