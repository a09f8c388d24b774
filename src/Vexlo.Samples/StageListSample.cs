using System.Collections;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Samples;

/// <summary>
/// Development scenes with the stage list open over a board-coloured backdrop: "StageListSample" opens it on
/// the current stage, "StageListSample.Frontier" scrolls to the newest open stage, and "StageListSample.Fling"
/// flings through all stages to the last one and back to the first, then quits (for frame-time runs), and
/// "StageListSample.Refused" types a stage that is still locked and presses go.
/// A player without progress gets a made-up one in memory (nothing is stored).
/// </summary>
public static class StageListSample
{
    public const string Name = "StageListSample";

    public enum Mode { Open, Frontier, Fling, Refused }

    public static IEnumerable<(string name, Action<Scene> build)> Scenes =>
        Enum.GetValues<Mode>().Select(m => (m == Mode.Open ? Name : $"{Name}.{m}", (Action<Scene>)(scene => Build(scene, m))));

    static void Build(Scene scene, Mode mode)
    {
        var canvas = Ui.Canvas(scene, PopupManager.IN_GAME_CAMERA);
        Ui.Image(Ui.Stretched(canvas, "Background"), null, VexloScenes.BoardBackground);
        for (int i = 0; i < 5; i++)
        {
            var tube = Ui.Child(canvas, "Tube" + i, new Vector2(0.5f, 0.45f), new Vector2((i - 2) * 190, 0), new Vector2(120, 470));
            Ui.Image(tube, null, new Color(1, 1, 1, 0.14f));
        }
        Ui.Canvas(scene, PopupManager.CANVAS_UI);
        var manager = PopupManager.Build(scene);
        manager.Node.AddComponent<StageListSampleDriver>().mMode = mode;
    }
}

/// <summary>Sets up the sample's progress, opens the list and, in the fling sample, drives it.</summary>
public sealed class StageListSampleDriver : Component
{
    /// <summary>Speed given by each fling, in units per frame (about twelve rows).</summary>
    const float FlingSpeed = 2400;
    const int FramesBetweenFlings = 45;

    public StageListSample.Mode mMode;

    protected override void Start() => StartCoroutine(Run());

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Back)) PopupManager.Instance.BackButtonPopupClose();
    }

    IEnumerator Run()
    {
        var localization = LocalizationManager.Instance;
        localization.Intit();
        yield return new WaitWhile(() => localization.isChanging);
        var data = GameDataManager.Instance;
        if (data.GetStageCount() == 0) yield return FileManager.Instance.StageFileRead();
        GameServerManager.Instance.StageStarScoreSetting();
        data.mOpenStageCount = data.GetOpenStage();
        if (data.mOpenStageCount <= 1 && data.mStageUserData.Count == 0) MakeUpProgress(data);

        PopupManager.Instance.Popup_Stage();
        yield return new WaitForSeconds(0.5f);
        var list = Game.FindObjectOfType<StageScript>();
        var scroll = list?.mScrollController;
        if (scroll == null) yield break;

        if (mMode == StageListSample.Mode.Frontier)
            scroll.ShowRow((data.mOpenStageCount - 1) / StageScript.BUTTONS_PER_ROW - 2);
        if (mMode == StageListSample.Mode.Refused && list!.mText_Input is { } field)
        {
            field.Focus();
            field.Text = (data.mOpenStageCount + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.3f);
            list.OnClick();
        }
        if (mMode != StageListSample.Mode.Fling) yield break;

        int frames = 0;
        yield return Fling(scroll, FlingSpeed, () => scroll._index == scroll._maxIndex && !scroll._isSpringBackMax && scroll._deltaValue == 0, n => frames += n);
        Game.Log.Info($"stage list fling: reached stage {BottomStage(scroll)} after {frames} frames");
        yield return new WaitForSeconds(0.5f);
        yield return Fling(scroll, -FlingSpeed, () => scroll._index == 0 && !scroll._isSpringBackZero && scroll._deltaValue == 0, n => frames += n);
        Game.Log.Info($"stage list fling: back at stage {scroll._indexManager[0]._buttons[0]?.mNumber} after {frames} frames");
        yield return new WaitForSeconds(0.5f);
        Game.Device.Quit();
    }

    /// <summary>Flings again and again in one direction until the list has come to rest at the end.</summary>
    static IEnumerator Fling(ScrollController scroll, float speed, Func<bool> arrived, Action<int> counted)
    {
        int frame = 0;
        while (!arrived())
        {
            // a release: what the last drag step leaves as the speed
            bool nearEnd = speed > 0 ? scroll._index == scroll._maxIndex : scroll._index == 0;
            if (frame % FramesBetweenFlings == 0 && !nearEnd) scroll._deltaValue = speed;
            frame++;
            counted(1);
            yield return null;
        }
    }

    static int BottomStage(ScrollController scroll) =>
        scroll._indexManager[^1]._buttons.Where(b => b is { Node.ActiveSelf: true }).Max(b => b!.mNumber);

    /// <summary>1,234 opened stages with a mix of one, two and three stars.</summary>
    static void MakeUpProgress(GameDataManager data)
    {
        const int open = 1234;
        for (int n = 1; n < open; n++)
        {
            int stars = n % 11 == 0 ? 1 : n % 7 == 0 ? 2 : 3;
            data.SetStarScore(n, true, stars, stars);
        }
        data.mOpenStageCount = open;
    }
}
