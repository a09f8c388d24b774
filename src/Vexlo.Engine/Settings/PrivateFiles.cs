namespace Vexlo.Engine;

/// <summary>
/// Files and folders that hold the player's login secret (the settings, the server's database) are for their
/// owner only on systems with POSIX modes: new ones are made so, and an existing one open to others is narrowed.
/// Best effort: a file of another owner, or a system without modes, is left as it is.
/// </summary>
public static class PrivateFiles
{
    const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder (and missing parents) for its owner only; an existing one keeps its mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>Makes a missing file empty and for its owner only, and takes group and other access away from an
    /// existing one and its SQLite companions ("-wal", "-shm"), which SQLite creates with the main file's mode.</summary>
    public static void Prepare(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!File.Exists(file))
            {
                using var _ = new FileStream(file, new FileStreamOptions
                {
                    Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode,
                });
            }
            foreach (var f in new[] { file, file + "-wal", file + "-shm" })
                if (File.Exists(f) && (File.GetUnixFileMode(f) & Others) != 0) File.SetUnixFileMode(f, File.GetUnixFileMode(f) & ~Others);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // left to the store's own open, which reports what is wrong with the file
        }
    }
}
