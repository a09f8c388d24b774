using System.Numerics;
using Vexlo.Engine;
using Vexlo.Stages;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.puzzle;

/// <summary>A game scene over a stage table of our own: row 1 is a dummy so stage 2 is no tutorial.</summary>
sealed class Board : IDisposable
{
    public readonly HeadlessHost Host;
    public GamePlayManager Gm => Host.Game.FindObjectOfType<GamePlayManager>()!;

    Board(HeadlessHost host) => Host = host;

    /// <summary>Tubes given top first, e.g. "abab"; "" is an empty tube (emptyCylinder counts them at the end).</summary>
    public static Board Of(int floor, string[] filled, int empty, int hiddenLevel = 0, int moves = 99, int stage = 2,
        stageType type = stageType.normal, QuestType quest = QuestType.normal, int openStage = 1, int background = 0)
    {
        var host = TestGame.Bare();
        Stored.CostumeWorn[3].Set(background);
        var data = GameDataManager.Instance;
        data.SetStageData(1, Row(1, floor, ["a"], 0, 0, 99));
        data.SetStageData(2, Row(2, floor, filled, empty, hiddenLevel, moves));
        data.mStageType = type;
        data.mQuestType = quest;
        data.mQuestStageNumber = stage;
        Stored.StageNumber.Set(stage);
        data.mOpenStageCount = openStage;
        VexloScenes.Start(host.Game, SceneNames.Game);
        var b = new Board(host);
        host.RunUntil(() => host.Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 }, 2);
        host.Step(2);
        return b;
    }

    static StageData Row(int n, int floor, string[] tubes, int empty, int hidden, int moves) => new()
    {
        stageNumber = n, hiddenLevel = hidden, emptyCylinder = empty, floor = floor,
        colorAlphabet = string.Concat(tubes), moveModeCount = moves, TimeModeSec = 60,
    };

    public CylinderScript Tube(int i) => Gm.mCylinderList[i];

    /// <summary>Layers of a tube top first, e.g. "aab".</summary>
    public string Layers(int i) => string.Concat(Tube(i).GetColorDataArray().Select(l => l.color));

    /// <summary>Taps a tube the way a player does: the pointer on the tube's button.</summary>
    public void Tap(int i)
    {
        var btn = Tube(i).mSelectBtn!.Node;
        Host.TapPoint(btn.WorldBounds.Center);
    }

    public void Pour(int from, int to)
    {
        Tap(from);
        Tap(to);
    }

    public bool Idle => !Gm.GetAnimationPlay() && Gm.mCylinderList.Values.All(t => t.mStatus is not (status.Receive or status.Move));

    public void Settle(float timeout = 10) => Host.RunUntil(() => Idle, timeout);

    public void Dispose() => Host.Dispose();
}
