using Vexlo.Protocol;

namespace Vexlo;

/// <summary>The entry into an infinite run from the challenge screen, with the run state it starts from.</summary>
public partial class GameDataManager
{
    int _infiniteRound;
    int _infiniteSuccessColor;
    int _infinitePlayScore;
    float _infinitePlayTime;
    int _infiniteAdCount;
    readonly List<int> _infiniteStageList = new();
    readonly List<GameServerData.RankInfo> _rankInfo = new();

    public int InfiniteRound { get => _infiniteRound; set => _infiniteRound = value; }
    public int InfiniteSuccessColor { get => _infiniteSuccessColor; set => _infiniteSuccessColor = value; }
    public int InfinitePlayScore { get => _infinitePlayScore; set => _infinitePlayScore = value; }
    public float InfinitePlayTime { get => _infinitePlayTime; set => _infinitePlayTime = value; }
    public int InfiniteAdCount { get => _infiniteAdCount; set => _infiniteAdCount = value; }
    public List<int> InfiniteStageList => _infiniteStageList;

    /// <summary>The first three places of the infinite ranking, as last fetched.</summary>
    public List<GameServerData.RankInfo> mRankInfo => _rankInfo;

    /// <summary>A run starts from nothing: no rounds, score, time or continues, and an empty stage pool.</summary>
    public void InfiniteDataReset()
    {
        InfiniteRound = 0;
        InfiniteStageNumber = 0;
        InfiniteSuccessColor = 0;
        InfinitePlayScore = 0;
        InfinitePlayTime = 0;
        InfiniteAdCount = 0;
        InfiniteStageList.Clear();
    }

    /// <summary>Starts a new infinite run on its first round.</summary>
    public void InfiniteRunStart()
    {
        Prefs.SetBool(KeyInfiniteRedot, false);
        InfiniteDataReset();
        SetRandomColor();
        mQuestType = GamePlayManager.QuestType.time;
        InfinitePlayTime = Strings.INFINITE_PLAY_TIME;
        GameSceneLoad(GamePlayManager.stageType.infinite);
    }
}
