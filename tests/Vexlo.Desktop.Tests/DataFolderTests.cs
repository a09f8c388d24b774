/*
 * Opens real data folders through DataFolder.Open and checks the returned folder or null, the exit
 * code, the text sent to the error writer and the files left on disk. xUnit makes a new instance
 * of the class for every test case, so each works in its own temporary directory, which Dispose
 * deletes afterwards. A folder that opened is disposed within its test, before that deletion.
 */
using Microsoft.Data.Sqlite;
using Vexlo.Desktop;

namespace Vexlo.Desktop.Tests;

/// <summary>Taking the data folder in-process: the lock, the folder checks and the damaged settings file.</summary>
public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vexlo-folder-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open after they are closed, and
        // Windows refuses to delete an open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The settings hold the player id, the login secret: a new folder and its file are the owner's only, and
    /// a file an earlier version left readable to all is narrowed.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_and_the_settings_file_are_for_their_owner_only(bool leftOpen)
    {
        var data = Path.Combine(_dir, "data");
        if (leftOpen)
        {
            Directory.CreateDirectory(data);
            // SQLite accepts a zero-byte file as an empty database, so this one counts as existing
            // settings, not damaged ones.
            File.WriteAllBytes(Path.Combine(data, "settings.db"), []);
            File.SetUnixFileMode(Path.Combine(data, "settings.db"), (UnixFileMode)Convert.ToInt32("644", 8));
        }
        using (var folder = DataFolder.Open(data, TextWriter.Null, out _))
        {
            Assert.NotNull(folder);
            folder.Settings.SetString("key_userID", "g0123");
        }
        // Any bit left under this mask fails the check: 0644 leaves 044, while 0600 leaves 0.
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // With leftOpen the test made the folder itself, so only the file modes are checked then.
        if (!leftOpen) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        // The pattern also catches files SQLite may leave beside the database, such as a journal.
        foreach (var f in Directory.GetFiles(data, "settings.db*"))
            Assert.True((File.GetUnixFileMode(f) & others) == 0, $"{f}: {File.GetUnixFileMode(f)}");
    }

    [Fact]
    public void A_second_open_of_a_held_folder_is_refused_until_the_first_lets_go()
    {
        var data = Path.Combine(_dir, "data");
        var first = DataFolder.Open(data, TextWriter.Null, out var code);
        Assert.NotNull(first);
        Assert.Equal(0, code);
        first.Settings.SetInt("gold", 9);

        var err = new StringWriter();
        Assert.Null(DataFolder.Open(data, err, out code));
        Assert.Equal(DataFolder.InUse, code);
        Assert.Equal($"vexlo: the data folder {data} is in use by another copy of the game{Environment.NewLine}", err.ToString());

        // Disposed by hand because the lock must go before the next open; reading 9 back shows the
        // value outlived the refused attempt.
        first.Dispose();
        using var again = DataFolder.Open(data, TextWriter.Null, out code);
        Assert.NotNull(again);
        Assert.Equal(0, code);
        Assert.Equal(9, again.Settings.GetInt("gold"));
    }

    [Theory]
    [InlineData("file", "file", "it is a file")]
    [InlineData("file/sub", "file", "{dir}/file is a file")]
    public void A_path_that_cannot_be_a_folder_is_one_line_and_exit_1(string path, string existingFile, string reason)
    {
        // In the second case the file blocks a parent of the path, and the message must name that
        // parent. Attribute arguments are constants, so {dir} stands in for the temporary
        // directory until run time.
        File.WriteAllText(Path.Combine(_dir, existingFile), "x");
        var err = new StringWriter();
        var full = Path.Combine(_dir, path);

        Assert.Null(DataFolder.Open(full, err, out var code));

        Assert.Equal(DataFolder.Unusable, code);
        Assert.Equal($"vexlo: cannot use the data folder {full}: {reason.Replace("{dir}", _dir)}{Environment.NewLine}", err.ToString());
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_said_once_and_replaced()
    {
        File.WriteAllText(Path.Combine(_dir, DataFolder.SettingsFileName), "not a database");
        var err = new StringWriter();

        // Passing the time in makes the suffix of the set-aside file predictable.
        using var folder = DataFolder.Open(_dir, err, out var code, new DateTime(2026, 12, 24, 15, 30, 0));

        Assert.Equal(0, code);
        Assert.Equal(Path.Combine(_dir, "settings.db.damaged-20261224-153000"), folder!.SetAsideFile);
        Assert.Equal("not a database", File.ReadAllText(folder.SetAsideFile!));
        Assert.Single(err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("kept as settings.db.damaged-20261224-153000", err.ToString());
        // This write would throw if the replacement were not a working database.
        folder.Settings.SetString("name", "fresh");
    }
}
