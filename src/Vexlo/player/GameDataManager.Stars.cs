using System.Globalization;
namespace Vexlo;

/// <summary>Progress of one stage: cleared at least once, best stars, stars of the current ranking week.</summary>
public struct StageUserData
{
    public bool clear;
    public int starScore;
    public int starWeekScore;

    public StageUserData(bool clear, int starScore, int starWeekScore)
    {
        this.clear = clear;
        this.starScore = starScore;
        this.starWeekScore = starWeekScore;
    }

    public override readonly string ToString() => $"{clear},{starScore},{starWeekScore}";
}

/// <summary>Per-stage star records and the opened-stage rule.</summary>
public partial class GameDataManager
{
    /// <summary>Per-stage progress by stage number; saved as a whole as the stage record.</summary>
    public readonly Dictionary<int, StageUserData> mStageUserData = new();

    int _openStageCount = 1;

    /// <summary>The highest opened stage, in memory.</summary>
    public int mOpenStageCount { get => _openStageCount; set => _openStageCount = value; }

    /// <summary>Whether this game's in-memory progress has been built from the stored stage record.</summary>
    public bool mProgressLoaded;

    /// <summary>The boot's step: the progress in memory becomes the stored record's, and the opened stage follows.</summary>
    public void LoadStoredProgress()
    {
        GameServerManager.Instance.StageStarScoreSetting();
        mOpenStageCount = GetOpenStage();
        mProgressLoaded = true;
    }

    /// <summary>
    /// For a play that did not come through the boot (a development start, a test): the stored progress is read
    /// once, and whatever memory already holds is kept where it is further along, so a later save cannot write a
    /// smaller record over the stored one. Needs the stage table.
    /// </summary>
    public void EnsureStoredProgress()
    {
        if (mProgressLoaded || GetStageCount() == 0) return;
        var inMemory = mStageUserData.ToArray();
        int open = mOpenStageCount;
        LoadStoredProgress();
        foreach (var (stage, mem) in inMemory)
        {
            var stored = GetStageUserData(stage);
            mStageUserData[stage] = new StageUserData(stored.clear || mem.clear,
                Math.Max(stored.starScore, mem.starScore), Math.Max(stored.starWeekScore, mem.starWeekScore));
        }
        mOpenStageCount = Math.Max(open, mOpenStageCount);
    }

    /// <summary>The stage's record; not cleared and no stars when it has none.</summary>
    public StageUserData GetStageUserData(int stageNumber) => mStageUserData.GetValueOrDefault(stageNumber);

    public void SetStarScore(int stageNumber, bool clear, int starScore, int weekScore) =>
        mStageUserData[stageNumber] = new StageUserData(clear, starScore, weekScore);

    /// <summary>Replaces an existing record; a stage without one is left alone.</summary>
    public void SetStageUserData(int stageNumber, StageUserData data)
    {
        if (mStageUserData.ContainsKey(stageNumber)) mStageUserData[stageNumber] = data;
    }

    public int GetStarScore(int stageNumber) => GetStageUserData(stageNumber).starScore;

    /// <summary>Stars of a clear with the given number of undos: later stages forgive fewer undos, and the
    /// endless stages past the table always give three.</summary>
    public int GetStarScore(int stageNumber, int undoUseCount)
    {
        if (stageNumber > GetStageCount()) return 3;
        int threeStarUndos = stageNumber <= 100 ? 3 : stageNumber <= 700 ? 2 : 1;
        if (undoUseCount <= threeStarUndos) return 3;
        return undoUseCount == threeStarUndos + 1 ? 2 : 1;
    }

    /// <summary>Weekly stars: the record's; else 0 inside the table; else the plain entry kept for endless stages.</summary>
    public int GetStarWeekScore(int stageNumber)
    {
        if (mStageUserData.TryGetValue(stageNumber, out var data)) return data.starWeekScore;
        if (stageNumber <= GetStageCount()) return 0;
        return Stored.WeekStars[stageNumber].Get();
    }

    /// <summary>Stars over the whole table; for achievements the sum stops once it reaches 100.</summary>
    public int GetStarAllScore(bool Achievement)
    {
        int sum = 0;
        int count = GetStageCount();
        for (int n = 1; n <= count; n++)
        {
            sum += GetStarScore(n);
            if (Achievement && sum >= 100) break;
        }
        return sum;
    }

    /// <summary>The opened stage: the stored count once it is past the table, else the first stage not yet cleared.</summary>
    public int GetOpenStage()
    {
        int n = GetStageCount();
        int s = Stored.OpenStageCount.Get();
        if (s > n) return s;
        for (int stage = 1; stage <= n; stage++)
            if (!GetStageUserData(stage).clear) return stage;
        return n;
    }

    /// <summary>After a first clear: one more stage opens, is stored and mirrored to the server.</summary>
    public void OpenStageCountUp()
    {
        mOpenStageCount++;
        Stored.OpenStageCount.Set(mOpenStageCount);
        GameServerManager.Instance.ClientDataSave(Stored.OpenStageCount.Key, mOpenStageCount.ToString(System.Globalization.CultureInfo.InvariantCulture), false, "open stage");
    }
}
