/*
 * Puts a callback in front of raylib's mouse-button callback and feeds left-button changes to the
 * queue that the host drains. TryInstall finds the loaded raylib file, has ElfSymbols or
 * MachOSymbols read link-time addresses from it, and shifts these to where the library sits in
 * memory. The constructor then swaps the callback in, OnButton records and passes events on, and
 * Dispose puts the earlier callback back. The window must exist before TryInstall and still exist
 * at Dispose.
 */
using System.Runtime.InteropServices;

namespace Vexlo.Engine.Raylib;

/// <summary>
/// The button queue on Linux and macOS: raylib links GLFW in without exporting it, so glfwSetMouseButtonCallback
/// (and on macOS glfwGetCurrentContext, as raylib's window handle there is the Cocoa window, not GLFW's) is found
/// in the library's symbol table and placed by its distance from an exported function.
/// </summary>
internal sealed unsafe class GlfwButtonQueue : MouseButtonQueue
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void ButtonCallback(nint window, int button, int action, int mods);

    const int LeftButton = 0, Release = 0, Press = 1;
    /// <summary>
    /// TryInstall unpacks the results by position, so this order must match its poll, set, current
    /// pattern.
    /// </summary>
    internal static readonly string[] Needed = ["PollInputEvents", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];

    readonly ButtonCallback _callback; // held here: the native side keeps only the pointer
    readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    readonly nint _window, _previous;
    bool _installed;

    GlfwButtonQueue(nint setCallback, nint window)
    {
        _setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        _window = window;
        _callback = OnButton;
        // GLFW returns the callback it replaces, or 0 if there was none; OnButton forwards to it
        // and Dispose restores it.
        _previous = _setCallback(window, Marshal.GetFunctionPointerForDelegate(_callback));
        _installed = true;
    }

    public static new GlfwButtonQueue? TryInstall()
    {
        try
        {
            var exported = NativeLibrary.GetExport(NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null), "PollInputEvents");
            // The address of an exported function identifies the loaded file on macOS; Linux looks
            // the file up by name in the process's memory map.
            var library = OperatingSystem.IsMacOS() ? MachOSymbols.LibraryOf(exported) : LoadedLibraryPath("libraylib.so");
            if (library == null) return null;
            var symbols = OperatingSystem.IsMacOS() ? MachOSymbols.Read(library, Needed) : ElfSymbols.Read(library, Needed);
            // A symbol that was not found reads as 0, and computing an address from it would call
            // into the wrong code, so one missing name gives up the install.
            if (symbols is not [var poll, var set, var current] || poll == 0 || set == 0 || current == 0) return null;
            // File addresses and loaded addresses differ by one constant shift. With
            // PollInputEvents at 0x1000 in the file and 0x7f001000 in memory, a symbol at 0x1800
            // is at 0x7f001800.
            nint At(ulong symbol) => exported - (nint)poll + (nint)symbol;
            var window = OperatingSystem.IsMacOS()
                ? ((delegate* unmanaged[Cdecl]<nint>)At(current))()
                : (nint)Raylib_cs.Raylib.GetWindowHandle();
            return window == 0 ? null : new GlfwButtonQueue(At(set), window);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            return null;
        }
    }

    void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release) Record(action == Press);
        // Without this forwarding raylib would no longer see button changes, and its own state,
        // which the host still reads for PointerHeld, would go stale.
        if (_previous != 0)
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }

    static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int at = line.IndexOf('/');
            // The path starts at the line's first slash. Matching by prefix also accepts a
            // versioned name such as libraylib.so.5.
            if (at >= 0 && Path.GetFileName(line[at..]).StartsWith(name, StringComparison.Ordinal)) return line[at..].Trim();
        }
        return null;
    }

    public override void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        // A second call would install _previous again over whatever is set by then, hence the flag
        // above.
        _setCallback(_window, _previous);
    }
}

/// <summary>Values of named symbols from an ELF64 little-endian file's .symtab (0 when absent).</summary>
internal static class ElfSymbols
{
    public static ulong[]? Read(string file, params string[] names)
    {
        var b = File.ReadAllBytes(file);
        // Byte 4 being 2 means 64-bit and byte 5 being 1 means little-endian; the fixed offsets
        // below hold for that layout.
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
            // The symbol section's link field is the index of the section holding its names; this
            // reads that section's file offset.
            long strOff = (long)BitConverter.ToUInt64(b, (int)((long)shoff + link * shentsize + 0x18));
            // Each entry takes 24 bytes, with the name's offset in the first four and the value at
            // byte 8.
            for (long s = off; s + 24 <= off + size; s += 24)
            {
                long nameAt = strOff + BitConverter.ToUInt32(b, (int)s);
                int end = Array.IndexOf(b, (byte)0, (int)nameAt);
                if (end < 0) break;
                var name = System.Text.Encoding.ASCII.GetString(b, (int)nameAt, end - (int)nameAt);
                int k = Array.IndexOf(names, name);
                // If a name occurs more than once, the last entry read wins.
                if (k >= 0) result[k] = BitConverter.ToUInt64(b, (int)s + 8);
            }
        }
        return result;
    }
}

/// <summary>Values of named symbols from a 64-bit little-endian Mach-O file's symbol table (0 when absent); the
/// table's names carry a leading underscore, the names asked for do not.</summary>
internal static partial class MachOSymbols
{
    public static ulong[]? Read(string file, params string[] names)
    {
        var b = File.ReadAllBytes(file);
        if (b.Length < 32 || BitConverter.ToUInt32(b, 0) != 0xFEEDFACF) return null; // MH_MAGIC_64, one architecture
        int ncmds = (int)BitConverter.ToUInt32(b, 16);
        var result = new ulong[names.Length];
        // Load commands follow the 32-byte header, each starting with its kind and its size.
        long cmd = 32;
        for (int i = 0; i < ncmds && cmd + 8 <= b.Length; i++)
        {
            uint kind = BitConverter.ToUInt32(b, (int)cmd), size = BitConverter.ToUInt32(b, (int)cmd + 4);
            if (kind == 2) // LC_SYMTAB
            {
                long symoff = BitConverter.ToUInt32(b, (int)cmd + 8), nsyms = BitConverter.ToUInt32(b, (int)cmd + 12);
                long stroff = BitConverter.ToUInt32(b, (int)cmd + 16);
                // Entries here take 16 bytes: name offset first, type at byte 4, value at byte 8.
                for (long s = symoff; s < symoff + nsyms * 16 && s + 16 <= b.Length; s += 16)
                {
                    if ((b[s + 4] & 0xE0) != 0) continue; // a debugging entry
                    long nameAt = stroff + BitConverter.ToUInt32(b, (int)s);
                    if (nameAt >= b.Length || b[nameAt] != (byte)'_') continue;
                    int end = Array.IndexOf(b, (byte)0, (int)nameAt);
                    if (end < 0) break;
                    // Skips the underscore, so "_PollInputEvents" in the table matches
                    // "PollInputEvents" in names.
                    var name = System.Text.Encoding.ASCII.GetString(b, (int)nameAt + 1, end - (int)nameAt - 1);
                    int k = Array.IndexOf(names, name);
                    if (k >= 0) result[k] = BitConverter.ToUInt64(b, (int)s + 8);
                }
            }
            // A zero size would not advance, and the same command would be read again until the
            // count ran out.
            if (size == 0) break;
            cmd += size;
        }
        return result;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        /// <summary>
        /// The order and pointer size of these fields mirror the structure dladdr fills in, so they
        /// must stay even though FileName alone is read.
        /// </summary>
        public nint FileName, Base, SymbolName, SymbolAddress;
    }

    [LibraryImport("/usr/lib/libSystem.B.dylib", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);

    /// <summary>The file of the loaded library that holds the address.</summary>
    public static string? LibraryOf(nint address) =>
        DlAddr(address, out var info) != 0 && info.FileName != 0 ? Marshal.PtrToStringUTF8(info.FileName) : null;
}
