using Vexlo.Engine;
using Vexlo.Protocol;
using Vexlo.Stages;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

/// <summary>An infinite run over a stage table whose 500 rows are all the same small board, so every draw of
/// the run lands on a board the test knows.</summary>
sealed class InfiniteRun : IDisposable
{
    public const int RowSeconds = 40;
    public readonly HeadlessHost Host;
    public GamePlayManager Gm => Host.Game.FindObjectOfType<GamePlayManager>()!;
    public static GameDataManager Data => GameDataManager.Instance;

    InfiniteRun(HeadlessHost host) => Host = host;

    /// <summary>A run whose state is set by <paramref name="state"/> (round, carried time...) before the round
    /// loads; the board's tubes are given top first. Returns once the round's clock runs, unless told not to wait.</summary>
    public static InfiniteRun Start(string[] tubes, int empty = 1, Action<GameDataManager>? state = null, bool waitForClock = true)
    {
        var host = TestGame.Bare();
        var data = Data;
        for (int n = 1; n <= 500; n++)
            data.SetStageData(n, new StageData
            {
                stageNumber = n, floor = 4, emptyCylinder = empty, colorAlphabet = string.Concat(tubes),
                moveModeCount = 99, TimeModeSec = RowSeconds,
            });
        data.mOpenStageCount = 60;
        Assert.Equal(SceneNames.Game, DevelopmentStart.Prepare(1, QuestType.infinite));
        state?.Invoke(data);
        VexloScenes.Start(host.Game, SceneNames.Game);
        var run = new InfiniteRun(host);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 3);
        if (waitForClock) run.WaitForClock();
        return run;
    }

    /// <summary>Two colours, won by pours 0→2, 1→0, 1→2.</summary>
    public static readonly string[] TwoColours = ["aaab", "bbba"];

    public void WaitForClock() => Host.RunUntil(() => Gm is { mTimeModeStart: true }, 5, "the round's clock");

    /// <summary>Waits for the next round's scene, whose clock is not running yet (its intro plays).</summary>
    public GamePlayManager WaitForNextRound(GamePlayManager before)
    {
        Host.RunUntil(() => Host.Game.FindObjectOfType<GamePlayManager>() is { } g && g != before && g.mCylinderCount > 0, 5, "the next round");
        Host.Step();
        return Gm;
    }

    public void Tap(int tube) => Host.TapPoint(Gm.mCylinderList[tube].mSelectBtn!.Node.WorldBounds.Center);

    public void Pour(int from, int to)
    {
        Tap(from);
        Tap(to);
        Host.RunUntil(() => !Gm.GetAnimationPlay() && Gm.mCylinderList.Values.All(t => t.mStatus is not (status.Receive or status.Move)), 10);
    }

    public void WinTwoColours()
    {
        Pour(0, 2);
        Pour(1, 0);
        Pour(1, 2);
        Host.RunUntil(() => Gm.mSuccess, 5, "the round won");
    }

    public bool Shown(string name) => Host.IsShown(name);

    public void Dispose() => Host.Dispose();
}

/// <summary>Leaderboard answers under the test's control, counting what was asked.</summary>
sealed class ScriptedBoard : IInfiniteLeaderboard
{
    /// <summary>What the round question answers; none never answers.</summary>
    public bool? InfoAnswer = false;
    /// <summary>What a post answers; none never answers (nothing was sent).</summary>
    public bool? PostAnswer;
    public List<GameServerData.RankInfo>? Places;
    public int Infos, Posts, Lists;
    public readonly List<int> PostedWeekScores = new();

    public void Info(Action<bool> answer)
    {
        Infos++;
        if (InfoAnswer is bool b) answer(b);
    }

    public void PostScore(Action<bool> answer)
    {
        Posts++;
        PostedWeekScores.Add(Stored.InfiniteWeekScore.Get());
        if (PostAnswer is bool b) answer(b);
    }

    public void TopPlaces(Action<IReadOnlyList<GameServerData.RankInfo>?> answer)
    {
        Lists++;
        answer(Places);
    }
}
