using Vexlo.Engine;

namespace Vexlo.Desktop;

/// <summary>
/// The player's data folder, held by this process for its lifetime: an exclusive lock on "vexlo.lock" keeps a
/// second copy of the game off the same settings file (the system drops the lock when the process ends, however
/// it ends), and the settings file is opened, a damaged one set aside for a fresh one.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "vexlo.lock";
    public const string SettingsFileName = "settings.db";

    /// <summary>Exit code when the folder cannot be used (a file, read-only, no permission).</summary>
    public const int Unusable = 1;
    /// <summary>Exit code when another copy of the game holds the folder.</summary>
    public const int InUse = 3;

    readonly FileStream _lock;

    DataFolder(string path, FileStream lockFile, SqliteSettings settings, string? setAside)
    {
        Path = path;
        _lock = lockFile;
        Settings = settings;
        SetAsideFile = setAside;
    }

    public string Path { get; }
    public SqliteSettings Settings { get; }
    /// <summary>Where a damaged settings file was kept at this start, if one was.</summary>
    public string? SetAsideFile { get; }

    /// <summary>Takes the folder, creating it when missing. On failure writes one line to <paramref name="error"/>
    /// and answers null with the exit code.</summary>
    public static DataFolder? Open(string path, TextWriter error, out int exitCode, DateTime? now = null)
    {
        path = System.IO.Path.GetFullPath(path);
        exitCode = Unusable;
        if (Problem(path) is { } problem)
        {
            error.WriteLine($"vexlo: cannot use the data folder {path}: {problem}");
            return null;
        }
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(System.IO.Path.Combine(path, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException)
        {
            error.WriteLine($"vexlo: cannot use the data folder {path}: no permission to write in it");
            return null;
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            exitCode = InUse;
            error.WriteLine($"vexlo: the data folder {path} is in use by another copy of the game");
            return null;
        }
        catch (IOException e)
        {
            error.WriteLine($"vexlo: cannot use the data folder {path}: {Reason(e)}");
            return null;
        }
        try
        {
            // SQLite needs to create its -wal and -shm files beside the settings file
            using (new FileStream(System.IO.Path.Combine(path, $".write-test-{Environment.ProcessId}"), FileMode.Create,
                       FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            var file = System.IO.Path.Combine(path, SettingsFileName);
            var settings = SqliteSettings.OpenOrSetAside(file, now ?? new SystemClock().Now, out var setAside);
            if (setAside != null)
                error.WriteLine($"vexlo: {file} could not be read; it is kept as {System.IO.Path.GetFileName(setAside)} and the game starts fresh");
            exitCode = 0;
            return new DataFolder(path, lockFile, settings, setAside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            lockFile.Dispose();
            error.WriteLine($"vexlo: cannot use the data folder {path}: {Reason(e)}");
            return null;
        }
    }

    /// <summary>The lock is taken: EWOULDBLOCK from flock on Linux (11) and macOS (35), a sharing violation on Windows.</summary>
    static bool HeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020);

    /// <summary>What stops the path from being a folder we can use, or null once it exists as one.</summary>
    static string? Problem(string path)
    {
        if (File.Exists(path)) return "it is a file";
        for (var up = System.IO.Path.GetDirectoryName(path); up != null; up = System.IO.Path.GetDirectoryName(up))
            if (File.Exists(up)) return $"{up} is a file";
        try
        {
            // the folder holds the player id, the login secret: for its owner only
            Engine.PrivateFiles.CreateFolder(path);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "no permission to create it";
        }
        catch (IOException e)
        {
            return Reason(e);
        }
    }

    static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission to write in it",
        Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 8 } => "it is read-only",
        Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 13 } => "the disk is full",
        Microsoft.Data.Sqlite.SqliteException s => $"the settings file cannot be opened ({s.Message.TrimEnd('.')})",
        // the system's words without the path, which the line already names
        _ => e.Message.Split(" : '")[0].TrimEnd('.').ToLowerInvariant(),
    };

    /// <summary>Tells the player, on the first screen, that a damaged settings file was set aside.</summary>
    public void Announce(Game game)
    {
        if (SetAsideFile == null) return;
        game.Log.Info($"the settings file could not be read and was kept as {SetAsideFile}");
        StartNotices.Of(game).Add(StartNotices.SettingsSetAside);
    }

    public void Dispose()
    {
        Settings.Dispose();
        _lock.Dispose();
    }
}
