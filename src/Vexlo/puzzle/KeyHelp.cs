using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The small list of the board's keys, shown over everything by F1 or "?"; a click anywhere, the same
/// keys again or Escape close it.</summary>
public sealed class KeyHelp : Component
{
    public const string RootName = "Canvas_Keys";

    /// <summary>Each row: the keys as printed on them, and the string-table key of what they do; a Mac's
    /// keyboard shows its own shortcuts for undo and fullscreen.</summary>
    static (string keys, string text)[] Rows(Protocol.HostOs os) =>
    [
        (os == Protocol.HostOs.MacOS ? "Cmd+Z   U" : "Ctrl+Z   U", "Text_801"),
        ("T", "Text_802"),
        ("R", "Text_803"),
        ("L", "Text_804"),
        ("H", "Text_810"),
        ("1 2 … 9 0", "Text_805"),
        ("Shift + Q W … P", "Text_806"),
        ("Esc", "Text_807"),
        (os == Protocol.HostOs.MacOS ? "Ctrl+Cmd+F   F11" : "F11", "Text_808"),
        ("F1   ?", "Text_809"),
    ];

    Node? _panel;

    public bool IsOpen => _panel is { ActiveSelf: true };

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open() => _panel?.SetActive(true);

    public void Close() => _panel?.SetActive(false);

    /// <summary>Builds the overlay, hidden, as the scene's topmost layer.</summary>
    public static KeyHelp Build(Scene scene, Protocol.HostOs os)
    {
        var rows = Rows(os);
        var root = Ui.Canvas(scene, RootName);
        var help = root.AddComponent<KeyHelp>();
        var panel = Ui.Stretched(root, "KeyHelp");
        help._panel = panel;
        Ui.Blocker(panel, "Backdrop", new Color(0.02f, 0.03f, 0.08f, 0.55f)).Node.AddComponent<Button>().OnClick.AddListener(help.Close);

        float rowHeight = 84, top = 150;
        var size = new Vector2(960, top + rows.Length * rowHeight + 50);
        var card = Ui.Child(panel, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // the card takes its own clicks, so only the backdrop closes
        Ui.Image(card, Game.Current.Resources.Load<Sprite>("Image/UI/panel_inner"), new Color(0.11f, 0.13f, 0.25f, 0.97f), raycast: true).Type = ImageType.Sliced;
        var title = Ui.Label(Ui.Child(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(860, 100)), "", 60, Color.White);
        Localized(title, "Text_800");
        for (int i = 0; i < rows.Length; i++)
        {
            float y = -top - rowHeight * (i + 0.5f);
            var keys = Ui.Label(Ui.Child(card, "Keys" + i, new Vector2(0, 1), new Vector2(40 + 150, y), new Vector2(300, rowHeight)),
                rows[i].keys, 40, KeyColour, TextAlign.MiddleRight, "Together");
            keys.AutoSize = true;
            keys.MinSize = 20;
            var what = Ui.Label(Ui.Child(card, "Text" + i, new Vector2(0, 1), new Vector2(370 + 280, y), new Vector2(560, rowHeight)),
                "", 40, Color.White, TextAlign.MiddleLeft);
            Localized(what, rows[i].text);
        }
        panel.SetActive(false);
        return help;
    }

    /// <summary>The gold of the key names, readable on the card.</summary>
    public static readonly Color KeyColour = new(1f, 0.84f, 0.38f);

    static void Localized(Label label, string key)
    {
        label.Wrap = false;
        label.AutoSize = true;
        label.MinSize = 18;
        label.MaxSize = label.FontSize;
        label.Node.AddComponent<LanguageFontChange>();
        label.Node.AddComponent<LocalizedLabel>().mKey = key;
    }
}
