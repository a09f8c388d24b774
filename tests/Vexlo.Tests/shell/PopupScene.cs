using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.Shell;

/// <summary>A small game scene: the board camera, the board's interface, the game menu and the popup layer,
/// with a plain closable popup template registered under whatever names a test asks for.</summary>
sealed class PopupScene : IDisposable
{
    public const string Name = "PopupTest";

    PopupScene(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public PopupManager Manager => PopupManager.Instance;
    public Node Layer => Host.Node(PopupManager.CANVAS_POPUP);

    public static PopupScene Start(string language = "en-US", params string[] plainPopups)
    {
        var host = TestGame.Bare();
        host.Device!.SystemLanguage = language;
        foreach (var name in plainPopups)
            host.Game.Resources.RegisterTemplate(PopupManager.POPUP_FOLDER + name, () => PlainPopup(name));
        host.Game.Scenes.Register(Name, Build);
        host.Game.Scenes.LoadSceneAsync(Name);
        host.Step();
        LocalizationManager.Instance.Intit();
        host.Step();
        return new PopupScene(host);
    }

    static void Build(Scene scene)
    {
        var camera = Ui.Canvas(scene, PopupManager.IN_GAME_CAMERA);
        Ui.Image(Ui.Stretched(camera, "Board"), null, Color.Black);
        var ui = Ui.Canvas(scene, PopupManager.CANVAS_UI);
        Ui.Child(ui, "btn_menu", new Vector2(0, 1), new Vector2(80, -80), new Vector2(100, 100));
        PopupManager.Build(scene);
        var menu = Ui.Stretched(scene.Find(PopupManager.CANVAS_POPUP)!, PopupManager.POPUP_MENU);
        menu.SetActive(false);
    }

    /// <summary>A popup with the dimmed "bg" button and a "content/btn_back" button.</summary>
    static Node PlainPopup(string name)
    {
        var root = PopupWidgets.Root(name, tapOutsideCloses: true);
        var content = PopupWidgets.Panel(root, new Vector2(600, 400));
        var back = Ui.Child(content, "btn_back", new Vector2(1, 1), new Vector2(-60, -60), new Vector2(100, 100));
        Ui.Button(back, null, Color.White, null, 0, null);
        return root;
    }

    /// <summary>Opens a popup the way the default openers do: create, show, put on top, register.</summary>
    public Node Open(string name, bool register = true)
    {
        var popup = Manager.PopupCreate(name)!;
        PopupTransition.Show(popup);
        popup.SetAsLastSibling();
        if (register) Manager.PopupClose(popup);
        Settle();
        return popup;
    }

    /// <summary>Lets every dialog finish its way in or out.</summary>
    public void Settle() => Host.StepSeconds(0.5f);

    public void Back()
    {
        Manager.BackButtonPopupClose();
        Settle();
    }

    public void Tap(string path)
    {
        Assert.True(Host.Tap(path), $"a tap on {path} did not land on it");
        Settle();
    }

    public bool Shown(string name) => PopupManager.IsShown(Layer.FindChild(name));

    public string[] ShownPopups() => Layer.Children.Where(PopupManager.IsShown).Select(c => c.Name).ToArray();

    public int Records => Manager.PopupQueue.Count;

    public void Dispose() => Host.Dispose();
}
