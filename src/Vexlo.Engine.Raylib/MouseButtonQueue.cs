using System.Numerics;
using System.Runtime.InteropServices;

namespace Vexlo.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button, in order, with the mouse position of each. raylib keeps only
/// each button's state, so a press and release that arrive within one frame (a touchpad tap, a quick click) cancel
/// out and are never seen. This chains a callback of ours in front of raylib's own GLFW mouse-button callback.
/// raylib links GLFW in without exporting it, so glfwSetMouseButtonCallback is found in the library's symbol table.
/// Null from <see cref="TryInstall"/> when that is not possible (another platform, a stripped library); the host
/// then falls back to raylib's per-frame state.
/// </summary>
internal sealed unsafe class MouseButtonQueue : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ButtonCallback(nint window, int button, int action, int mods);

    const int LeftButton = 0, Release = 0, Press = 1;

    readonly ButtonCallback _callback; // held here: the native side keeps only the pointer
    readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    readonly nint _window, _previous;
    readonly List<(bool Down, Vector2 Position)> _events = new();
    bool _installed;

    MouseButtonQueue(nint setCallback, nint window)
    {
        _setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        _window = window;
        _callback = OnButton;
        _previous = _setCallback(window, Marshal.GetFunctionPointerForDelegate(_callback));
        _installed = true;
    }

    /// <summary>Installs the queue on raylib's window (after InitWindow); null when it cannot.</summary>
    public static MouseButtonQueue? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (window == 0) return null;
            var library = LoadedLibraryPath("libraylib.so");
            if (library == null) return null;
            var symbols = ElfSymbols.Read(library, "PollInputEvents", "glfwSetMouseButtonCallback");
            if (symbols is not [var poll, var set] || poll == 0 || set == 0) return null;
            var exported = NativeLibrary.GetExport(NativeLibrary.Load(library), "PollInputEvents");
            return new MouseButtonQueue(exported - (nint)poll + (nint)set, window);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>Hands over the presses and releases since the last call, oldest first (window units).</summary>
    public void Drain(List<(bool Down, Vector2 Position)> into)
    {
        into.AddRange(_events);
        _events.Clear();
    }

    // GLFW calls this on the main thread, inside raylib's event polling
    void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
            _events.Add((action == Press, Raylib_cs.Raylib.GetMousePosition()));
        if (_previous != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }

    static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/');
            if (at >= 0 && Path.GetFileName(line[at..]).StartsWith(name, StringComparison.Ordinal)) return line[at..].Trim();
        }
        return null;
    }

    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        _setCallback(_window, _previous);
    }

    /// <summary>Values of named symbols from an ELF64 little-endian file's .symtab (0 when absent).</summary>
    static class ElfSymbols
    {
        public static ulong[]? Read(string file, params string[] names)
        {
            var b = File.ReadAllBytes(file);
            if (b.Length < 64 || b[0] != 0x7f || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1)
                return null;
            ulong shoff = BitConverter.ToUInt64(b, 0x28);
            int shentsize = BitConverter.ToUInt16(b, 0x3A), shnum = BitConverter.ToUInt16(b, 0x3C);
            var result = new ulong[names.Length];
            for (int i = 0; i < shnum; i++)
            {
                long sh = (long)shoff + i * shentsize;
                if (BitConverter.ToUInt32(b, (int)sh + 4) != 2) continue; // SHT_SYMTAB
                long off = (long)BitConverter.ToUInt64(b, (int)sh + 0x18), size = (long)BitConverter.ToUInt64(b, (int)sh + 0x20);
                int link = (int)BitConverter.ToUInt32(b, (int)sh + 0x28);
                long strOff = (long)BitConverter.ToUInt64(b, (int)((long)shoff + link * shentsize + 0x18));
                for (long s = off; s + 24 <= off + size; s += 24)
                {
                    long nameAt = strOff + BitConverter.ToUInt32(b, (int)s);
                    int end = Array.IndexOf(b, (byte)0, (int)nameAt);
                    if (end < 0) break;
                    var name = System.Text.Encoding.ASCII.GetString(b, (int)nameAt, end - (int)nameAt);
                    int k = Array.IndexOf(names, name);
                    if (k >= 0) result[k] = BitConverter.ToUInt64(b, (int)s + 8);
                }
            }
            return result;
        }
    }
}
