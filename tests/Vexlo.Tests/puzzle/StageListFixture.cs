using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using Vexlo.Tests.Shell;

namespace Vexlo.Tests.Puzzle;

/// <summary>The stage list opened from the game menu of a small game scene, over a stage table whose opened
/// stages all have three stars. Loads of the game scene are counted instead of built.</summary>
sealed class StageListFixture : IDisposable
{
    public const string PopupPath = "Canvas_Popup/" + StageScript.NAME;

    readonly PopupScene _scene;

    StageListFixture(PopupScene scene) => _scene = scene;

    public HeadlessHost Host => _scene.Host;
    public PopupManager Manager => _scene.Manager;
    public int GameSceneLoads { get; private set; }

    public static StageListFixture Open(int openStages = 120, int current = 1, int tableRows = 100)
    {
        var scene = PopupScene.Start();
        var f = new StageListFixture(scene);
        var host = scene.Host;
        host.Game.Scenes.Register(SceneNames.Game, _ => f.GameSceneLoads++);
        StageRows.Fill(tableRows);
        StageRows.Clear(1, openStages - 1);
        GameDataManager.Instance.mOpenStageCount = openStages;
        GameDataManager.Instance.mStageNumber = current;
        f.Manager.Popup_Stage();
        scene.Settle();
        return f;
    }

    public StageScript List => Host.Node(PopupPath).GetComponent<StageScript>()!;
    public ScrollController Scroll => List.mScrollController!;
    public bool Shown => _scene.Shown(StageScript.NAME);
    public string[] ShownPopups() => _scene.ShownPopups();
    public void Settle() => _scene.Settle();
    public void Back() => _scene.Back();

    /// <summary>The content's vertical position.</summary>
    public float Y => Scroll.Node.AnchoredPosition.Y;

    /// <summary>How far the view has travelled from the top of the list, in units; unaffected by recycling.</summary>
    public float Travel => Scroll._index * Scroll._height + Y;

    public ButtonManager[] Buttons => Scroll.Node.GetComponentsInChildren<ButtonManager>(includeInactive: true).ToArray();

    public ButtonManager Button(int stage) => Buttons.Single(b => b.Node.ActiveSelf && b.mNumber == stage);

    /// <summary>The number a button draws: its digit pictures from left to right, each checked to carry the
    /// label's colour.</summary>
    public static string DrawnNumber(ButtonManager b)
    {
        var label = b.mText_stageNum!;
        var digits = label.Node.Children.Where(n => n.ActiveSelf).OrderBy(n => n.AnchoredPosition.X)
            .Select(n => n.GetComponent<Image>()!).ToArray();
        Assert.All(digits, d => Assert.Equal(label.Color, d.Color));
        // from the digits drawn at the label's size
        var set = $"digit_{StageListArt.DigitSet(label.FontSize)}_";
        Assert.All(digits, d => Assert.StartsWith(set, d.Sprite!.Name, StringComparison.Ordinal));
        return string.Concat(digits.Select(d => d.Sprite!.Name[set.Length..]));
    }

    public int TopLeftStage => Scroll._indexManager[0]._buttons[0]!.mNumber;

    public Vector2 ListCentre => Scroll._viewPort!.WorldBounds.Center;

    /// <summary>A point of the list between the third and fourth button of a row.</summary>
    public Vector2 GapPoint => ListCentre + new Vector2(84, 0);

    /// <summary>Presses the middle of the list, moves the pointer by dy over the given frames and lets go.</summary>
    public void Drag(float dy, int frames)
    {
        var from = ListCentre - new Vector2(0, dy / 2);
        Host.Drag(from, from + new Vector2(0, dy), frames);
    }

    /// <summary>Focuses the number field, types the text and presses the go button.</summary>
    public void Go(string text)
    {
        Assert.True(Host.Tap(PopupPath + "/content/Input"), "the number field took no tap");
        if (text.Length > 0) Host.Type(text);
        Assert.True(Host.Tap(PopupPath + "/content/btn_go"), "the go button took no tap");
        Settle();
    }

    public string? MessageShown =>
        _scene.Shown(PopupBasic.NAME) ? Host.TextOf("Canvas_Popup/" + PopupBasic.NAME + "/content/Text_Mes") : null;

    public static int CurrentStage => GameDataManager.Instance.mStageNumber;

    public void Dispose() => _scene.Dispose();
}
