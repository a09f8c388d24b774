using System.Runtime.InteropServices;

namespace Vexlo.Engine.Text.Skia;

/// <summary>Thai is written without spaces between words. When the ICU library that .NET itself uses on this
/// machine is found, its dictionary word breaker says where Thai words end; otherwise every cluster boundary
/// is a possible break.</summary>
internal sealed unsafe class ThaiWords : IDisposable
{
    const int WordBreaks = 1; // UBRK_WORD
    const int Done = -1;      // UBRK_DONE

    static readonly Api? Icu = Api.Load();
    readonly IntPtr _iterator;

    public ThaiWords()
    {
        if (Icu == null) return;
        int status = 0;
        var locale = "th\0"u8;
        fixed (byte* loc = locale)
            _iterator = Icu.Open(WordBreaks, loc, null, 0, &status);
        if (status > 0) _iterator = IntPtr.Zero;
    }

    public bool HasDictionary => _iterator != IntPtr.Zero;

    /// <summary>Marks the word starts inside text (index 1 .. length-1) in <paramref name="starts"/> at offset.</summary>
    public void MarkWordStarts(ReadOnlySpan<char> text, bool[] starts, int offset)
    {
        if (_iterator == IntPtr.Zero || text.Length == 0) return;
        int status = 0;
        fixed (char* p = text)
        {
            Icu!.SetText(_iterator, p, text.Length, &status);
            if (status > 0) return;
            for (int b = Icu.First(_iterator); b != Done; b = Icu.Next(_iterator))
                if (b > 0 && b < text.Length) starts[offset + b] = true;
            // The iterator must not keep pointing at memory that is unpinned from here on.
            Icu.SetText(_iterator, null, 0, &status);
        }
    }

    public void Dispose()
    {
        if (_iterator != IntPtr.Zero) Icu!.Close(_iterator);
    }

    sealed class Api
    {
        public required delegate* unmanaged<int, byte*, char*, int, int*, IntPtr> Open;
        public required delegate* unmanaged<IntPtr, char*, int, int*, void> SetText;
        public required delegate* unmanaged<IntPtr, int> First;
        public required delegate* unmanaged<IntPtr, int> Next;
        public required delegate* unmanaged<IntPtr, void> Close;

        public static Api? Load()
        {
            try
            {
                foreach (var (name, suffix) in Candidates())
                {
                    if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                    if (!NativeLibrary.TryGetExport(lib, "ubrk_open" + suffix, out var open)) continue;
                    return new Api
                    {
                        Open = (delegate* unmanaged<int, byte*, char*, int, int*, IntPtr>)open,
                        SetText = (delegate* unmanaged<IntPtr, char*, int, int*, void>)NativeLibrary.GetExport(lib, "ubrk_setText" + suffix),
                        First = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "ubrk_first" + suffix),
                        Next = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(lib, "ubrk_next" + suffix),
                        Close = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "ubrk_close" + suffix),
                    };
                }
            }
            catch (EntryPointNotFoundException)
            {
            }
            return null;
        }

        // Linux builds of ICU version their file and symbol names alike; Windows and macOS ship unversioned ones.
        static IEnumerable<(string Library, string Suffix)> Candidates()
        {
            if (OperatingSystem.IsWindows())
            {
                yield return ("icu.dll", "");
                yield return ("icuuc.dll", "");
                yield break;
            }
            if (OperatingSystem.IsMacOS())
            {
                yield return ("libicucore.dylib", "");
                yield break;
            }
            for (int v = 90; v >= 50; v--) yield return ($"libicuuc.so.{v}", $"_{v}");
        }
    }
}
