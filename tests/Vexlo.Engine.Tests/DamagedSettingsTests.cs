/*
 * Tests write a settings database into a temporary folder, open it with
 * SqliteSettings.OpenOrSetAside, then check the returned settings and where the old bytes ended
 * up. Damages supplies case names, and Damage turns a name into a file on disk, by raw writes or
 * through Sql. The clock value is passed in, so the kept file's name can be compared exactly.
 * xUnit builds a new instance per test case, so the folder is not shared; SQLite's connection
 * pools are process-wide, so Dispose empties them.
 */
using Microsoft.Data.Sqlite;
using Vexlo.Engine;

namespace Vexlo.Engine.Tests;

/// <summary>A settings file that cannot be read is kept under a dated name and replaced by a fresh one.</summary>
public sealed class DamagedSettingsTests : IDisposable
{
    static readonly DateTime When = new(2026, 12, 24, 15, 30, 0);
    /// <summary>
    /// Must change together with When: the suffix is that moment as year, month, day, a dash, then
    /// the time, so 15:30:00 ends it as 153000.
    /// </summary>
    const string Kept = "settings.db.damaged-20261224-153000";

    readonly string _dir = Directory.CreateTempSubdirectory("vexlo-damaged-").FullName;
    string Db => Path.Combine(_dir, "settings.db");

    public void Dispose()
    {
        // A pooled connection keeps its file handle after being disposed, and Windows refuses to
        // delete an open file, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    static void Sql(string file, string sql)
    {
        // Without pooling the handle closes on dispose, so the file can be read, cut or moved
        // straight afterwards.
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = sql;
        q.ExecuteNonQuery();
    }

    /// <summary>Ways a settings file turns up unreadable, each written to <c>file</c>.</summary>
    public static TheoryData<string> Damages() => new() { "random bytes", "text", "foreign table", "null value", "truncated" };

    static void Damage(string how, string file)
    {
        switch (how)
        {
            case "random bytes":
                // The fixed seed gives the same 9000 bytes on each run, so a failure can be
                // repeated.
                File.WriteAllBytes(file, new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 9000));
                break;
            case "text":
                File.WriteAllText(file, "name=value\n");
                break;
            case "foreign table":
                // A sound SQLite file with the expected table name but other columns, so only
                // reading the entries can reveal the trouble.
                Sql(file, "CREATE TABLE entries(id INTEGER, payload BLOB)");
                break;
            case "null value":
                Sql(file, "CREATE TABLE entries(name TEXT, kind TEXT, value TEXT); INSERT INTO entries VALUES ('a', 'int', NULL)");
                break;
            case "truncated":
                using (var s = new SqliteSettings(file))
                    for (int i = 0; i < 2000; i++) s.SetString("k" + i, new string('v', 100));
                // Moves whatever the write-ahead log holds into the main file, so that the cut
                // below removes real entries and no log can restore them.
                Sql(file, "PRAGMA wal_checkpoint(TRUNCATE)");
                SqliteConnection.ClearAllPools();
                using (var f = new FileStream(file, FileMode.Open)) f.SetLength(f.Length / 3);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_kept_under_a_dated_name_and_a_fresh_one_opens(string how)
    {
        Damage(how, Db);
        var before = File.ReadAllBytes(Db);

        using var s = SqliteSettings.OpenOrSetAside(Db, When, out var setAside);

        Assert.Equal(Path.Combine(_dir, Kept), setAside);
        Assert.Equal(before, File.ReadAllBytes(setAside!));
        Assert.False(s.HasKey("a"));
        s.SetInt("gold", 5);
        Assert.Equal(5, s.GetInt("gold"));
    }

    [Fact]
    public void The_wal_and_shm_files_go_with_it_and_an_earlier_kept_file_is_not_overwritten()
    {
        File.WriteAllText(Db, "garbage");
        File.WriteAllText(Db + "-wal", "wal bytes");
        File.WriteAllText(Db + "-shm", "shm bytes");
        // Takes the first-choice name, which forces the "-2" suffix expected below.
        File.WriteAllText(Path.Combine(_dir, Kept), "an earlier one");

        using var s = SqliteSettings.OpenOrSetAside(Db, When, out var setAside);

        Assert.Equal(Path.Combine(_dir, Kept + "-2"), setAside);
        Assert.Equal("garbage", File.ReadAllText(setAside!));
        // SQLite looks for a log under the database's full name plus "-wal", so the side files
        // must carry the "-2" as well.
        Assert.Equal("wal bytes", File.ReadAllText(setAside + "-wal"));
        Assert.Equal("shm bytes", File.ReadAllText(setAside + "-shm"));
        Assert.Equal("an earlier one", File.ReadAllText(Path.Combine(_dir, Kept)));
    }

    [Theory]
    [InlineData(false)] // a zero-length file: what a crash right after creating the file leaves, holding nothing
    [InlineData(true)]  // a good file
    public void A_readable_file_stays_where_it_is(bool withEntries)
    {
        if (withEntries)
            using (var first = new SqliteSettings(Db)) first.SetString("name", "kept");
        else
            File.WriteAllBytes(Db, []);

        using var s = SqliteSettings.OpenOrSetAside(Db, When, out var setAside);

        Assert.Null(setAside);
        Assert.Equal(withEntries ? "kept" : "", s.GetString("name"));
        // The open connection may have its own side files here, so they are left out of the
        // comparison.
        Assert.Equal(["settings.db"], Directory.GetFiles(_dir).Select(Path.GetFileName).Where(n => !n!.EndsWith("-wal") && !n.EndsWith("-shm")));
    }
}
