using Vexlo.Engine;
using Vexlo.Stages;

namespace Vexlo.Samples;

/// <summary>
/// "PourSample.Shared": a board of our own where two tubes pour into one empty tube at once; the two pours
/// are held mid-way (their clips stopped) so the picture shows both sources and both streams.
/// </summary>
public static class PourSample
{
    public const string Name = "PourSample";

    public static IReadOnlyList<(string name, Action<Scene> build)> Scenes => [(Name + ".Shared", Build)];

    static void Build(Scene scene)
    {
        var data = GameDataManager.Instance;
        LocalizationManager.Instance.Intit();
        data.SetStageData(1, Row(1, "aaaa", 0));
        data.SetStageData(2, Row(2, "abcdabdccdabdcba", 1));
        data.mStageType = GamePlayManager.stageType.normal;
        data.mQuestType = GamePlayManager.QuestType.normal;
        Prefs.SetInt("key_stage_number", 2);
        GameScene.Build(scene);
        scene.CreateRoot("PourSampleDriver").AddComponent<Driver>();
    }

    static StageData Row(int n, string letters, int empty) => new()
    {
        stageNumber = n, emptyCylinder = empty, floor = 4, colorAlphabet = letters, moveModeCount = 99, TimeModeSec = 60,
    };

    sealed class Driver : Component
    {
        protected override void Start() => StartCoroutine(Run());

        System.Collections.IEnumerator Run()
        {
            GamePlayManager? gm = null;
            yield return new WaitUntil(() => (gm = Game.FindObjectOfType<GamePlayManager>()) is { mCylinderCount: > 0 });
            yield return new WaitForSeconds(0.8f);
            gm!.OnClick_Cylinder(0);
            gm.OnClick_Cylinder(4);
            yield return new WaitForSeconds(0.1f);
            gm.OnClick_Cylinder(1);
            gm.OnClick_Cylinder(4);
            yield return new WaitForSeconds(0.3f);
            foreach (var i in new[] { 0, 1 })
                if (gm.mCylinderList[i].mAnimator is { } a) a.Speed = 0;
        }
    }
}
