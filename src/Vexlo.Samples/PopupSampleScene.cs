using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Samples;

/// <summary>
/// Development scenes that open one dialog over a board-coloured backdrop, in the device's language:
/// "PopupSample" (message box, two buttons), "PopupSample.One" (one button), "PopupSample.Exit",
/// "PopupSample.Language", "PopupSample.Loading" and the online dialogs ".LoginProgress", ".DataSave" (with a made-up
/// date of the account's last save), ".LeaveCancel" and ".SignIn". Escape goes through the back key handling.
/// </summary>
public static class PopupSampleScene
{
    public const string Name = "PopupSample";

    public static IEnumerable<(string name, Action<Scene> build)> Scenes =>
        Samples.Select(s => (Name + s.suffix, (Action<Scene>)(scene => Build(scene, s.open))));

    static readonly (string suffix, Action<PopupManager> open)[] Samples =
    [
        ("", m => m.Popup_Basic(LocalizationManager.LocalizingText("Text_17"), btnType.two, true, null)),
        (".One", m => m.Popup_Basic(LocalizationManager.LocalizingText("Text_15"), btnType.one, true, null)),
        (".Exit", m => m.Popup_GameExit()),
        (".Language", m => m.Popup_Language()),
        (".Loading", m => m.LodingBar(true)),
        (".LoginProgress", m => m.Popup_LoginProgress(null)),
        (".DataSave", m =>
        {
            m.Popup_DataLoadSave(null);
            m.Canvas_Popup?.FindChild(PopupDataSave.NAME)?.GetComponent<PopupDataSave>()?.ShowLastSave(1772452800);
        }),
        (".LeaveCancel", m => m.Popup_UserLeaveCancel(1772452800, 1775044800)),
        (".UserInfo", m => m.Popup_UserInfo()),
        (".UserLeave", m => m.Popup_UserLeave()),
        (".SignIn", _ => GamesSignInPanel.Ask(_ => { })),
    ];

    static void Build(Scene scene, Action<PopupManager> open)
    {
        var canvas = Ui.Canvas(scene, "InGameCamera");
        Ui.Image(Ui.Stretched(canvas, "Background"), null, VexloScenes.BoardBackground);
        // a row of empty tubes so the dim over the board reads as such
        for (int i = 0; i < 5; i++)
        {
            var tube = Ui.Child(canvas, "Tube" + i, new Vector2(0.5f, 0.45f), new Vector2((i - 2) * 190, 0), new Vector2(120, 470));
            Ui.Image(tube, null, new Color(1, 1, 1, 0.14f));
            var liquid = new Node("Liquid").Place(new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(100, 120 + i * 50), new Vector2(0.5f, 0));
            liquid.SetParent(tube);
            Ui.Image(liquid, null, i % 2 == 0 ? new Color(0.98f, 0.45f, 0.55f) : new Color(0.38f, 0.78f, 0.98f));
        }
        var ui = Ui.Canvas(scene, "Canvas_UI");
        var title = Ui.Child(ui, "Title", new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(900, 140));
        var label = Ui.Label(title, "", 96, Color.White, font: "Together");
        label.Node.AddComponent<LocalizedLabel>().mKey = "Text_1";
        var manager = PopupManager.Build(scene);
        manager.Node.AddComponent<PopupSampleDriver>().Open = open;
    }
}

/// <summary>Picks the language, opens the sample's dialog and passes Escape to the back key handling.</summary>
public sealed class PopupSampleDriver : Component
{
    public Action<PopupManager>? Open;

    protected override void Start() => StartCoroutine(Run());

    System.Collections.IEnumerator Run()
    {
        var localization = LocalizationManager.Instance;
        localization.Intit();
        yield return new WaitWhile(() => localization.isChanging);
        Open?.Invoke(PopupManager.Instance);
    }

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Back)) PopupManager.Instance.BackButtonPopupClose();
    }
}
