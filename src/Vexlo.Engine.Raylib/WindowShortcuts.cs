using Raylib_cs;

namespace Vexlo.Engine.Raylib;

/// <summary>What the window itself does with a key, before the game sees it.</summary>
public enum WindowShortcut { None, Fullscreen, Quit }

/// <summary>The window's own keys: F11 toggles fullscreen everywhere; a Mac adds its own Ctrl+Cmd+F for
/// fullscreen and Cmd+Q to quit.</summary>
public static class WindowShortcuts
{
    public static WindowShortcut Of(KeyboardKey key, bool control, bool command, bool mac) => key switch
    {
        KeyboardKey.F11 => WindowShortcut.Fullscreen,
        KeyboardKey.F when mac && control && command => WindowShortcut.Fullscreen,
        KeyboardKey.Q when mac && command && !control => WindowShortcut.Quit,
        _ => WindowShortcut.None,
    };
}
