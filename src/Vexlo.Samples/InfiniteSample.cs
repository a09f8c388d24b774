using Vexlo.Engine;
using Vexlo.Protocol;

namespace Vexlo.Samples;

/// <summary>
/// The infinite mode's screens on a real board, each reached without playing up to it: "InfiniteSample" (the
/// round intro of round 1), ".Bonus" (round 3 starting with 23 carried seconds and its time bonus), ".TimeOver"
/// (the clock runs out in round 3 with one continue used), ".Result" (the run ends, with a known top three) and
/// ".Pause" (the pause screen of a window that is away). They set up the run's state; ".Result" also stores
/// the run's best as any run's end does.
/// </summary>
public static class InfiniteSample
{
    public const string Name = "InfiniteSample";

    public static IReadOnlyList<(string name, Action<Scene> build)> Scenes =>
    [
        (Name, s => Build(s, 0, 0, 0, null)),
        (Name + ".Bonus", s => Build(s, 2, 23, 1400, null)),
        (Name + ".TimeOver", s => Build(s, 2, 23, 1400, gm => gm.Timer = 0.2f, continues: 1)),
        (Name + ".Result", s => Build(s, 6, 40, 5250, gm => gm.InfiniteResult(), ranks: true)),
        (Name + ".Pause", s => Build(s, 1, 35, 550, gm =>
        {
            gm.Hud.PauseScreen?.SetActive(true);
            gm.Hud.PauseScreen?.SetAsLastSibling();
        })),
    ];

    static void Build(Scene scene, int round, float carried, int score, Action<GamePlayManager>? then, int continues = 0, bool ranks = false)
    {
        var data = GameDataManager.Instance;
        LocalizationManager.Instance.Intit();
        data.InfiniteDataReset();
        data.SetRandomColor();
        data.mQuestType = GamePlayManager.QuestType.time;
        data.mStageType = GamePlayManager.stageType.infinite;
        data.InfiniteRound = round;
        data.InfinitePlayTime = round == 0 ? Strings.INFINITE_PLAY_TIME : carried;
        data.InfinitePlayScore = score;
        data.InfiniteSuccessColor = score / 200;
        data.InfiniteAdCount = continues;
        data.InfiniteRankingList(ranks
            ? [Place(1, 18250, "KR Miro"), Place(2, 15100, "DE lena_k"), Place(3, 9800, "BR Tatá")]
            : null);
        GameScene.Build(scene);
        if (then == null) return;
        scene.CreateRoot("InfiniteSampleDriver").AddComponent<Driver>().Then = then;
    }

    static GameServerData.RankInfo Place(int rank, int score, string name) => new() { rank = rank, score = score, user_data = name };

    /// <summary>Waits for the round's clock to start, then applies the sample's step.</summary>
    sealed class Driver : Component
    {
        public Action<GamePlayManager>? Then;

        protected override void Start() => StartCoroutine(Run());

        System.Collections.IEnumerator Run()
        {
            GamePlayManager? gm = null;
            yield return new WaitUntil(() => (gm = Game.FindObjectOfType<GamePlayManager>()) is { mTimeModeStart: true });
            Then?.Invoke(gm!);
        }
    }
}
