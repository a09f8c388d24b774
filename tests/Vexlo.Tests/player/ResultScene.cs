using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests;

/// <summary>A scene with the board's layers and the popup layer, for the result and item screens. Loads of the
/// game scene are only counted.</summary>
sealed class ResultScene : IDisposable
{
    const string Name = "ResultTest";

    ResultScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public int GameLoads { get; private set; }
    public PopupManager Manager => PopupManager.Instance;
    public GameDataManager Data => GameDataManager.Instance;

    public static ResultScene Start()
    {
        var host = TestGame.Bare();
        host.Device!.SystemLanguage = "en-US";
        var s = new ResultScene(host);
        host.Game.Scenes.Register(Name, scene =>
        {
            Ui.Canvas(scene, PopupManager.IN_GAME_CAMERA);
            Ui.Canvas(scene, PopupManager.CANVAS_UI);
            PopupManager.Build(scene);
        });
        host.Game.Scenes.Register(SceneNames.Game, _ => s.GameLoads++);
        host.Game.Scenes.LoadSceneAsync(Name);
        host.Step();
        LocalizationManager.Instance.Intit();
        host.Step();
        return s;
    }

    public static string Path(string popup, string child = "") => "Canvas_Popup/" + popup + (child.Length > 0 ? "/" + child : "");

    public void Gold(int free) => Stored.GoldFree.Set(free);

    /// <summary>Lets the dialogs finish their ways in and out and any scene load run.</summary>
    public void Settle(float seconds = 0.6f) => Host.StepSeconds(seconds);

    public void Tap(string path)
    {
        Assert.True(Host.Tap(path), $"a tap on {path} did not land on it");
    }

    public bool Shown(string path) => Host.IsShown(path);

    /// <summary>Switched on, whether or not a dialog in front hides it.</summary>
    public bool Active(string path) => Host.Node(path).ActiveInHierarchy;

    public string Text(string path) => Host.TextOf(path);

    public static string En(string key) => LocalizationManager.LocalizingText(key);

    public void Dispose() => Host.Dispose();
}
