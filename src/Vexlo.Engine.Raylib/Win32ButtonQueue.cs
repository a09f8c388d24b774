using System.Runtime.InteropServices;

namespace Vexlo.Engine.Raylib;

/// <summary>
/// The button queue on Windows: raylib's library there has no symbol table to find GLFW's callback setter in, so a
/// window procedure of ours goes in front of GLFW's on raylib's window (whose handle raylib gives as the HWND) and
/// passes every message on.
/// </summary>
internal sealed partial class Win32ButtonQueue : MouseButtonQueue
{
    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    delegate nint WindowProc(nint window, uint message, nint wParam, nint lParam);

    const int GwlpWndProc = -4;
    const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;

    readonly WindowProc _proc; // held here: the window keeps only the pointer
    readonly nint _window, _ours, _previous;
    bool _installed;

    Win32ButtonQueue(nint window)
    {
        _window = window;
        _proc = OnMessage;
        _ours = Marshal.GetFunctionPointerForDelegate(_proc);
        _previous = SetWindowLongPtrW(window, GwlpWndProc, _ours);
        _installed = _previous != 0;
    }

    public static new Win32ButtonQueue? TryInstall()
    {
        try
        {
            unsafe
            {
                var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
                if (window == 0) return null;
                var queue = new Win32ButtonQueue(window);
                return queue._installed ? queue : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (message is LeftButtonDown or LeftButtonUp) Record(message == LeftButtonDown);
        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    public override void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        // put GLFW's procedure back only if nothing has replaced ours since
        if (GetWindowLongPtrW(_window, GwlpWndProc) == _ours) SetWindowLongPtrW(_window, GwlpWndProc, _previous);
    }

    [LibraryImport("user32.dll")]
    private static partial nint SetWindowLongPtrW(nint window, int index, nint value);

    [LibraryImport("user32.dll")]
    private static partial nint GetWindowLongPtrW(nint window, int index);

    [LibraryImport("user32.dll")]
    private static partial nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
