using System.Runtime.InteropServices;
using System.Text;

namespace Vexlo.Desktop;

/// <summary>
/// Where the start-up's error lines go: standard error, and on Windows also a message box when the program ends
/// with one of them. The Windows program has no console, so a player who starts it from the Start menu would
/// otherwise see nothing at all; when standard error goes to a file or a pipe (a script, a test) the lines go only
/// there and no box waits for a click.
/// </summary>
public sealed partial class StartErrors : TextWriter
{
    readonly TextWriter _error;
    readonly StringBuilder _lines = new();

    public StartErrors(TextWriter error) => _error = error;

    public override Encoding Encoding => _error.Encoding;

    public override void Write(char value)
    {
        _error.Write(value);
        _lines.Append(value);
    }

    public override void Write(string? value)
    {
        _error.Write(value);
        _lines.Append(value);
    }

    /// <summary>Everything written so far.</summary>
    public string Text => _lines.ToString();

    /// <summary>Shows what was written in a message box, on Windows when its stream (standard error for an
    /// error, else standard output) is seen by no one.</summary>
    public void ShowOnWindows(string title, bool isError)
    {
        _error.Flush();
        if (!OperatingSystem.IsWindows() || _lines.Length == 0 || IsKept(isError ? StdError : StdOutput)) return;
        _ = MessageBoxW(0, Text.TrimEnd(), title, isError ? IconError : IconInformation);
    }

    const uint IconError = 0x10, IconInformation = 0x40;
    const int StdOutput = -11, StdError = -12;
    const uint FileTypeDisk = 1, FileTypePipe = 3;

    static bool IsKept(int stream) => GetFileType(GetStdHandle(stream)) is FileTypeDisk or FileTypePipe;

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint file);
}
