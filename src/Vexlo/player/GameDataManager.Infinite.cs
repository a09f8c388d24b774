using Vexlo.Engine;
using Vexlo.Protocol;

namespace Vexlo;

/// <summary>The state of an infinite-mode run: it lives in memory from the run's entry to its result and
/// carries over the scene reloads between rounds.</summary>
public partial class GameDataManager
{
    int _infiniteRound;
    int _infiniteSuccessColor;
    int _infinitePlayScore;
    float _infinitePlayTime;
    int _infiniteAdCount;
    readonly List<int> _infiniteStageList = new();

    /// <summary>Rounds cleared so far (0 in the first round).</summary>
    public int InfiniteRound { get => _infiniteRound; set => _infiniteRound = value; }
    /// <summary>Complete tubes counted over the run.</summary>
    public int InfiniteSuccessColor { get => _infiniteSuccessColor; set => _infiniteSuccessColor = value; }
    public int InfinitePlayScore { get => _infinitePlayScore; set => _infinitePlayScore = value; }
    /// <summary>Seconds carried into the next round or a retry.</summary>
    public float InfinitePlayTime { get => _infinitePlayTime; set => _infinitePlayTime = value; }
    /// <summary>Continues used after a time-out.</summary>
    public int InfiniteAdCount { get => _infiniteAdCount; set => _infiniteAdCount = value; }
    /// <summary>Stage rows not yet drawn from the current pool.</summary>
    public List<int> InfiniteStageList => _infiniteStageList;

    /// <summary>The first three places of the infinite ranking, as last fetched.</summary>
    public readonly List<GameServerData.RankInfo> mRankInfo = new();

    /// <summary>Set while a better week score of the infinite board has not yet been posted successfully; the
    /// next run's end posts it again.</summary>

    public void InfiniteDataReset()
    {
        InfiniteRound = 0;
        InfiniteStageNumber = 0;
        InfiniteSuccessColor = 0;
        InfinitePlayScore = 0;
        InfinitePlayTime = 0;
        InfiniteAdCount = 0;
        _infiniteStageList.Clear();
    }

    /// <summary>The stage of the next round: a uniformly random entry taken out of the pool, refilled when empty.</summary>
    public int InfiniteStage()
    {
        if (_infiniteStageList.Count == 0) InfiniteStageCreat();
        int i = Game.Current.Random.Range(0, _infiniteStageList.Count);
        int stage = _infiniteStageList[i];
        _infiniteStageList.RemoveAt(i);
        return stage;
    }

    /// <summary>Fills an empty pool for the round reached: two easy rows for the first two rounds, four middle
    /// ones for the next four, then every row from 101 to 500.</summary>
    public void InfiniteStageCreat()
    {
        if (_infiniteStageList.Count > 0) return;
        int r = InfiniteRound;
        if (r <= 1) RandomRound(2, 10, 31);
        else if (r <= 3) RandomRound(4, 31, 101);
        // all of them: drawing 400 distinct numbers would only be slower, and drawn through an exclusive end it
        // would never finish
        else for (int n = 101; n <= 500; n++) _infiniteStageList.Add(n);
    }

    /// <summary>Adds <paramref name="count"/> distinct numbers from ranStart inclusive to ranEnd exclusive to the pool,
    /// drawing again on a number already in it (never more than the range holds).</summary>
    public void RandomRound(int count, int ranStart, int ranEnd)
    {
        int room = Math.Max(0, ranEnd - ranStart - _infiniteStageList.Count(n => n >= ranStart && n < ranEnd));
        count = Math.Min(count, room);
        var random = Game.Current.Random;
        while (count > 0)
        {
            int n = random.Range(ranStart, ranEnd);
            if (_infiniteStageList.Contains(n)) continue;
            _infiniteStageList.Add(n);
            count--;
        }
    }

    /// <summary>Keeps the first three places of a fetched infinite ranking (the old ones go first).</summary>
    public void InfiniteRankingList(IReadOnlyList<GameServerData.RankInfo>? rankInfoList)
    {
        mRankInfo.Clear();
        if (rankInfoList == null) return;
        mRankInfo.AddRange(rankInfoList.Take(3));
    }
}
