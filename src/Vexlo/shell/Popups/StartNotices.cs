using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Messages the program's start-up leaves for the player (the settings file could not be read and was set
/// aside). The popup layer of the first screen shows them, one at a time in the message box, once the language
/// is chosen; the logo scene holds its boot until the player has closed them.
/// </summary>
public sealed class StartNotices
{
    /// <summary>The settings file could not be read; the game starts fresh and the old file is kept.</summary>
    public const string SettingsSetAside = "Text_161";

    readonly Queue<string> _pending = new();
    Node? _shown;

    public static StartNotices Of(Game game) => game.State(_ => new StartNotices());

    /// <summary>Queues the text of that string-table key.</summary>
    public void Add(string textKey) => _pending.Enqueue(textKey);

    /// <summary>True while a notice waits to be shown or is on screen.</summary>
    public bool Waiting => _pending.Count > 0 || (_shown is { IsAlive: true } && PopupManager.IsShown(_shown));

    /// <summary>Called every frame by the popup layer: shows the next notice when none is on screen.</summary>
    internal void ShowNext(PopupManager popups)
    {
        if (_pending.Count == 0 || (_shown is { IsAlive: true } && PopupManager.IsShown(_shown))) return;
        if (LocalizationManager.HasInstance && LocalizationManager.Instance.isChanging) return; // the language first
        var box = popups.PopupCreate(PopupBasic.NAME);
        if (box == null || PopupManager.IsShown(box)) return;
        var text = LocalizationManager.LocalizingText(_pending.Dequeue()).Replace("<br>", "\n", StringComparison.Ordinal);
        popups.Popup_Basic(text, btnType.one, true, null);
        _shown = box;
    }
}
