using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>What a key does on the board.</summary>
public enum BoardKey { None, Undo, ExtraTube, Restart, StageList, Tube, Help, Hint }

/// <summary>
/// The board's keyboard: each key taps the button a player would click for it (undo, extra tube, restart, stage
/// title, a tube by its place in board order), through the ordinary pointer path, and only when that button is
/// what a click at its centre would hit, so a popup or an input block stops a key just as it stops the mouse.
/// F1 and "?" show the list of keys when nothing is in front of the board; Escape stays the back key.
/// </summary>
public sealed class BoardKeys : Component
{
    /// <summary>The overlay that lists the keys (built over every other layer of the scene).</summary>
    public KeyHelp? Help;

    /// <summary>The system whose shortcuts the keys follow: on a Mac, Command does what Control does.</summary>
    public Protocol.HostOs Os = Protocol.DataHome.CurrentOs;

    /// <summary>The action of a key with the modifiers held, and for a tube its index in board order. Command
    /// counts only on a Mac; elsewhere the Super key belongs to the desktop.</summary>
    public static (BoardKey action, int tube) ActionOf(Key key, bool control, bool shift, bool command, Protocol.HostOs os)
    {
        if (key is Key.F1 or Key.Question) return (BoardKey.Help, -1);
        if (key >= Key.Digit0 && key <= Key.Digit9)
        {
            int digit = key - Key.Digit0;
            return (BoardKey.Tube, digit == 0 ? 9 : digit - 1);
        }
        if (control || (command && os == Protocol.HostOs.MacOS)) return key == Key.Z ? (BoardKey.Undo, -1) : (BoardKey.None, -1);
        // with Shift the letter row under the digits goes on where the digits stop: Q is tube 11
        if (shift)
        {
            int at = Array.IndexOf(RowBelowDigits, key);
            return at >= 0 ? (BoardKey.Tube, 10 + at) : (BoardKey.None, -1);
        }
        return key switch
        {
            Key.U => (BoardKey.Undo, -1),
            Key.T => (BoardKey.ExtraTube, -1),
            Key.R => (BoardKey.Restart, -1),
            Key.L => (BoardKey.StageList, -1),
            Key.H => (BoardKey.Hint, -1),
            _ => (BoardKey.None, -1),
        };
    }

    static readonly Key[] RowBelowDigits = [Key.Q, Key.W, Key.E, Key.R, Key.T, Key.Y, Key.U, Key.I, Key.O, Key.P];

    protected override void Update()
    {
        var input = Game.Input;
        if (Help is { IsOpen: true } && input.ConsumeKeyDown(Key.Back))
        {
            Help.Close();
            return;
        }
        bool control = input.GetKey(Key.Control), shift = input.GetKey(Key.Shift), command = input.GetKey(Key.Command);
        foreach (var key in input.KeyPresses)
        {
            var (action, tube) = ActionOf(key, control, shift, command, Os);
            if (action == BoardKey.Help)
            {
                if (Help is { IsOpen: true }) Help.Close();
                else if (BoardOnTop()) Help?.Open();
                continue;
            }
            if (action == BoardKey.None || Help is { IsOpen: true }) continue;
            if (Target(action, tube) is { } target) TapIfHit(target);
        }
    }

    /// <summary>No dialog in front of the board: no popup, time-over panel or pause screen. The key list is the
    /// board's, and over a dialog it would hide the question being asked.</summary>
    static bool BoardOnTop()
    {
        var game = Game.Current;
        if (game.FindObjectOfType<GamePlayManager>() is not { } gm) return false;
        if (gm.Hud.TimeOverPanel is { ActiveSelf: true } || gm.Hud.PauseScreen is { ActiveSelf: true }) return false;
        return game.FindObjectOfType<PopupManager>()?.PopupActiveSelf() != true;
    }

    static Node? Target(BoardKey action, int tube)
    {
        var gm = Game.Current.FindObjectOfType<GamePlayManager>();
        if (gm == null) return null;
        return action switch
        {
            BoardKey.Undo => gm.Ui.UndoButton,
            BoardKey.ExtraTube => gm.Ui.SlotButton,
            BoardKey.Restart => gm.Ui.RetryButton,
            BoardKey.StageList => gm.Ui.StageTitle,
            BoardKey.Hint => gm.HintUi.HintButton,
            BoardKey.Tube => gm.mCylinderList.TryGetValue(tube, out var t) ? t.mSelectBtn?.Node : null,
            _ => null,
        };
    }

    /// <summary>Taps the node's centre when a click there would land on it.</summary>
    static void TapIfHit(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var game = Game.Current;
        Vector2 p = node.WorldBounds.Center;
        var top = game.Events.Raycast(game, p);
        if (top == null || (top != node && !top.IsDescendantOf(node))) return;
        game.Input.QueueTap(p);
    }
}
