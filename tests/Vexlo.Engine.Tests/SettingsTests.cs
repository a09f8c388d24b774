/*
 * Tests the SQLite-backed settings store: what survives reopening, how the table looks to another
 * SQLite client, and whether acknowledged writes survive the killing of the writing process. xUnit
 * creates a new instance of the class per test, so each test works on a database in its own
 * temporary directory, which Dispose removes. Stores are closed and opened again on the same path,
 * so that values are read from the file and not from memory.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Vexlo.Engine;

namespace Vexlo.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("vexlo-settings-").FullName;
    string Db => Path.Combine(_dir, "settings.db");

    public void Dispose()
    {
        // Pooled connections can keep the database file open, and on Windows an open file can't be
        // deleted, so the pools are emptied before the directory goes.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void EntriesSurviveReopeningWithTheirKinds()
    {
        using (var s = new SqliteSettings(Db))
        {
            s.SetString("name", "Vexlo ✓ 한글");
            s.SetInt("gold", -42);
            s.SetString("gone", "x");
            s.DeleteKey("gone");
            // The same key is written first as an integer and then as text. The later write has to
            // replace the kind along with the value.
            s.SetInt("name2", 1);
            s.SetString("name2", "now text");
        }
        using (var s = new SqliteSettings(Db))
        {
            Assert.Equal("Vexlo ✓ 한글", s.GetString("name"));
            Assert.Equal(-42, s.GetInt("gold"));
            Assert.Equal(7, s.GetInt("name", 7));          // a text entry is no integer
            // A mismatch of kinds is treated like a missing key in this direction too: the integer
            // entry yields the caller's default and not "-42".
            Assert.Equal("dflt", s.GetString("gold", "dflt"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal("now text", s.GetString("name2"));
            s.DeleteAll();
        }
        using (var s = new SqliteSettings(Db)) Assert.False(s.HasKey("name"));
    }

    [Fact]
    public void TheFileHasTheDocumentedTable()
    {
        using (var s = new SqliteSettings(Db))
        {
            s.SetInt("i", 12);
            s.SetString("t", "x");
        }
        // Reads the file with a plain connection, bypassing SqliteSettings, so the table's name
        // and columns are checked as a contract. With pooling off, disposal really closes the
        // file.
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT name, kind, value FROM entries ORDER BY name";
        using var r = q.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add($"{r.GetString(0)}:{r.GetString(1)}:{r.GetString(2)}");
        Assert.Equal(new[] { "i:int:12", "t:string:x" }, rows);
        using var bad = c.CreateCommand();
        // The database itself has to refuse an unknown kind, whichever client writes it.
        bad.CommandText = "INSERT INTO entries VALUES ('z', 'float', '1')";
        Assert.Throws<SqliteException>(() => bad.ExecuteNonQuery());
        using var mode = c.CreateCommand();
        mode.CommandText = "PRAGMA journal_mode";
        // WAL mode is stored in the database file, so this new connection reports what the
        // settings store chose earlier.
        Assert.Equal("wal", mode.ExecuteScalar());
    }

    /// <summary>
    /// Each round starts a separate writer process at index next, reads its acknowledgements, kills
    /// it part way and checks all entries acknowledged so far, earlier rounds included.
    /// </summary>
    [Fact]
    public void KillingAWriterNeverLosesAnAcknowledgedEntry()
    {
        var writer = Path.Combine(AppContext.BaseDirectory, "Vexlo.SettingsWriter.dll");
        Assert.True(File.Exists(writer), writer);
        int next = 0;
        // The fixed seed gives the same stopping distances in each run.
        var rnd = new Random(7);
        for (int round = 0; round < 3; round++)
        {
            // Output can be redirected only when the process is started without the shell.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(Db);
            psi.ArgumentList.Add(next.ToString());
            using var p = Process.Start(psi)!;
            // The target lies 200 to 499 entries past the round's start, so the first round stops
            // at an index from 200 to 499. The -1 stands until a line has been read.
            int acked = -1, stopAt = next + 200 + rnd.Next(300);
            while (p.StandardOutput.ReadLine() is { } line)
            {
                // The first three characters of a line are skipped and the rest is the index of
                // the entry that was acknowledged.
                acked = int.Parse(line[3..]);
                if (acked >= stopAt) break;
            }
            p.Kill(); // SIGKILL on Linux
            // The process must be gone before the database is opened, or it could still be writing
            // during the checks.
            if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
                throw new TimeoutException("the killed writer did not exit");
            // ReadLine returns null when the writer ends by itself. The loop then stops below the
            // target, and that must not pass as a successful kill.
            Assert.True(acked >= stopAt, $"writer stopped early at {acked}");

            using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
            {
                c.Open();
                using var check = c.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar());
            }
            using var s = new SqliteSettings(Db);
            // The writer may have got further than the last line read here, so the check ends at
            // acked. Entry 205, for example, must hold the number 205 and the text "xxxxx205", as
            // 205 % 200 is 5.
            for (int i = 0; i <= acked; i++)
            {
                Assert.Equal(i, s.GetInt("k" + i, -1));
                Assert.Equal(new string('x', i % 200) + i, s.GetString("s" + i));
            }
            // The next writer continues behind the last acknowledged entry and may write again
            // what its predecessor stored but didn't get to report.
            next = acked + 1;
        }
    }
}
