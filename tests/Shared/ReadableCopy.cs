using System.Runtime.Versioning;

namespace Vexlo.Testing;

/// <summary>
/// A copy of a test's program folder that any user can read and run. Tests that start the program as an
/// unprivileged user need it: the checkout may sit in a folder only its owner can enter (a home folder of mode
/// 0700, a folder made by mktemp -d), and then the other user cannot even find the program.
/// </summary>
static class ReadableCopy
{
    static readonly object Gate = new();

    /// <summary>The copy of <paramref name="folder"/> for this test process, made on first use, with the native
    /// libraries of this system only, and with a copy of <paramref name="content"/> beside the program where the
    /// game looks for it.</summary>
    [UnsupportedOSPlatform("windows")]
    public static string Of(string folder, string? content = null)
    {
        var target = Path.Combine(Path.GetTempPath(), $"vexlo-program-{Environment.ProcessId}");
        var done = Path.Combine(target, ".copied");
        lock (Gate)
        {
            if (File.Exists(done)) return target;
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            const UnixFileMode open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
            Directory.CreateDirectory(target, open);
            File.SetUnixFileMode(target, open); // past the umask
            CopyTree(Path.GetFullPath(folder), target, open);
            if (content != null) CopyTree(Path.GetFullPath(content), Path.Combine(target, "content"), open);
            File.WriteAllText(done, "");
            return target;
        }
    }

    [UnsupportedOSPlatform("windows")]
    static void CopyTree(string source, string target, UnixFileMode mode)
    {
        source = source.TrimEnd(Path.DirectorySeparatorChar);
        string other = OperatingSystem.IsMacOS() ? "linux" : "osx";
        bool Wanted(string path)
        {
            var parts = Path.GetRelativePath(source, path).Split(Path.DirectorySeparatorChar);
            return !(parts.Length >= 2 && parts[0] == "runtimes" && (parts[1].StartsWith("win", StringComparison.Ordinal) || parts[1].StartsWith(other, StringComparison.Ordinal)));
        }
        Directory.CreateDirectory(target);
        File.SetUnixFileMode(target, mode);
        foreach (var dir in Directory.EnumerateDirectories(source, "*", SearchOption.AllDirectories).Where(Wanted))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, dir));
            Directory.CreateDirectory(copy);
            File.SetUnixFileMode(copy, mode);
        }
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories).Where(Wanted))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            File.Copy(file, copy, overwrite: true);
            File.SetUnixFileMode(copy, mode);
        }
    }
}
