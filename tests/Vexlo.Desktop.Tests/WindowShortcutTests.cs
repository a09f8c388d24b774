using Raylib_cs;
using Vexlo.Engine.Raylib;

namespace Vexlo.Desktop.Tests;

/// <summary>The window's own keys: F11 everywhere, a Mac's Ctrl+Cmd+F and Cmd+Q there only, so the Super key
/// on Linux and Windows keeps doing what the desktop makes it do and reaches no quit.</summary>
public sealed class WindowShortcutTests
{
    [Theory]
    [InlineData(KeyboardKey.F11, false, false, false, WindowShortcut.Fullscreen)]
    [InlineData(KeyboardKey.F11, false, false, true, WindowShortcut.Fullscreen)]
    [InlineData(KeyboardKey.F, true, true, true, WindowShortcut.Fullscreen)]
    [InlineData(KeyboardKey.F, false, true, true, WindowShortcut.None)] // Cmd+F alone is a search elsewhere
    [InlineData(KeyboardKey.F, true, false, true, WindowShortcut.None)]
    [InlineData(KeyboardKey.F, true, true, false, WindowShortcut.None)]
    [InlineData(KeyboardKey.Q, false, true, true, WindowShortcut.Quit)]
    [InlineData(KeyboardKey.Q, true, true, true, WindowShortcut.None)] // Ctrl+Cmd+Q locks a Mac's screen
    [InlineData(KeyboardKey.Q, false, true, false, WindowShortcut.None)]
    [InlineData(KeyboardKey.Q, true, false, false, WindowShortcut.None)]
    [InlineData(KeyboardKey.Q, false, false, true, WindowShortcut.None)] // plain Q picks a tube with Shift
    [InlineData(KeyboardKey.Z, false, true, true, WindowShortcut.None)] // Cmd+Z is the board's undo
    public void The_window_takes_its_own_keys_on_each_system(KeyboardKey key, bool control, bool command, bool mac, WindowShortcut expected)
    {
        Assert.Equal(expected, WindowShortcuts.Of(key, control, command, mac));
    }
}
