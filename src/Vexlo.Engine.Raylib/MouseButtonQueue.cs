using System.Numerics;

namespace Vexlo.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order, with the mouse position of each. raylib keeps only
/// each button's state, so a press and release that arrive within one frame (a touchpad tap, a quick click) cancel
/// out and are never seen. On Linux and macOS a callback of ours goes in front of raylib's own GLFW mouse-button
/// callback; on Windows, where raylib's library carries no symbols, a window procedure of ours goes in front of
/// GLFW's. Null from <see cref="TryInstall"/> when that is not possible (a stripped library, another system); the
/// host then falls back to raylib's per-frame state.
/// </summary>
internal abstract class MouseButtonQueue : IDisposable
{
    readonly List<(bool Down, Vector2 Position)> _events = new();

    /// <summary>Installs the queue on raylib's window (after InitWindow); null when it cannot.</summary>
    public static MouseButtonQueue? TryInstall()
    {
        if (OperatingSystem.IsWindows()) return Win32ButtonQueue.TryInstall();
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) return GlfwButtonQueue.TryInstall();
        return null;
    }

    /// <summary>Hands over the presses and releases since the last call, oldest first (window units).</summary>
    public void Drain(List<(bool Down, Vector2 Position)> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    // called on the main thread, inside raylib's event polling, before raylib sees the event
    protected void Record(bool down) => _events.Add((down, Raylib_cs.Raylib.GetMousePosition()));

    public abstract void Dispose();
}
