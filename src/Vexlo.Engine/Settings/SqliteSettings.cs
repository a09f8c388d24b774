using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vexlo.Engine;

/// <summary>
/// Settings persisted in one SQLite file, table entries(name, kind, value), WAL mode. Every write is its own
/// committed transaction, so a process killed mid-write loses at most that write, never an earlier one.
/// Reads are served from memory after the file is loaded once.
/// </summary>
public sealed class SqliteSettings : IStoredSettings, IDisposable
{
    const string Schema = """
        CREATE TABLE IF NOT EXISTS entries(
          name TEXT PRIMARY KEY,
          kind TEXT NOT NULL CHECK (kind IN ('string','int')),
          value TEXT NOT NULL)
        """;

    readonly SqliteConnection _db;
    readonly Dictionary<string, (bool isInt, string value)> _cache = new();
    readonly SqliteCommand _upsert, _delete, _deleteAll;

    public SqliteSettings(string file)
    {
        PrivateFiles.CreateFolder(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!);
        // the entries hold the player id, the login secret
        PrivateFiles.Prepare(file);
        Path = file;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        try
        {
            _db.Open();
            Exec("PRAGMA busy_timeout=5000");
            Exec("PRAGMA synchronous=NORMAL");
            Exec(Schema);
            // read before switching to WAL, which writes the header: a file found unreadable stays as it was
            using (var q = _db.CreateCommand())
            {
                q.CommandText = "SELECT name, kind, value FROM entries";
                using var r = q.ExecuteReader();
                while (r.Read())
                {
                    if (r.IsDBNull(0) || r.IsDBNull(1) || r.IsDBNull(2)) throw new InvalidDataException($"{file}: an entry without a name, kind or value");
                    _cache[r.GetString(0)] = (r.GetString(1) == "int", r.GetString(2));
                }
            }
            Exec("PRAGMA journal_mode=WAL");
        }
        catch
        {
            // a file that cannot be opened must not stay open, or it could not be moved aside
            _db.Dispose();
            throw;
        }
        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO entries(name, kind, value) VALUES ($n, $k, $v) ON CONFLICT(name) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add("$n", SqliteType.Text);
        _upsert.Parameters.Add("$k", SqliteType.Text);
        _upsert.Parameters.Add("$v", SqliteType.Text);
        _upsert.Prepare();
        _delete = _db.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE name = $n";
        _delete.Parameters.Add("$n", SqliteType.Text);
        _delete.Prepare();
        _deleteAll = _db.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM entries";
    }

    public string Path { get; }

    /// <summary>
    /// Opens the file; when its content is not a readable settings file (not SQLite, corrupt pages, another
    /// table under our name) it is renamed to "{file}.damaged-{yyyyMMdd-HHmmss}" together with its -wal and
    /// -shm files, and a fresh file is opened in its place. <paramref name="setAside"/> names the kept file.
    /// Errors of the folder or the disk (permissions, read-only, full) are not damage and are thrown.
    /// A zero-length file is an empty database to SQLite and simply opens as a fresh one.
    /// </summary>
    public static SqliteSettings OpenOrSetAside(string file, DateTime now, out string? setAside)
    {
        setAside = null;
        // SQLite deletes the -wal and -shm of a file it cannot read, so one that is plainly not SQLite goes aside first
        if (!HasSqliteHeader(file))
        {
            setAside = SetAside(file, now);
            return new SqliteSettings(file);
        }
        try
        {
            return new SqliteSettings(file);
        }
        catch (Exception e) when (IsDamage(e))
        {
            setAside = SetAside(file, now);
        }
        return new SqliteSettings(file);
    }

    /// <summary>True for a missing or empty file and for one that starts like an SQLite database.</summary>
    static bool HasSqliteHeader(string file)
    {
        ReadOnlySpan<byte> magic = "SQLite format 3\0"u8;
        Span<byte> head = stackalloc byte[16];
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return true;
            return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(magic);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
    }

    /// <summary>Whether an error while opening or reading the file says its content is unusable.</summary>
    public static bool IsDamage(Exception e) => e switch
    {
        // 26 not a database, 11 corrupt, 24 bad format, 1 the SQL does not fit the file's tables, 20 a value of another type
        SqliteException s => s.SqliteErrorCode is 26 or 11 or 24 or 1 or 20,
        InvalidDataException => true, // a NULL where our table has none
        _ => false,
    };

    /// <summary>Renames the file and its -wal and -shm companions to a free "{file}.damaged-{time}" name (the
    /// companions keep their suffixes, so the kept set opens as one database) and returns that name.</summary>
    public static string SetAside(string file, DateTime now)
    {
        var stem = $"{file}.damaged-{now:yyyyMMdd-HHmmss}";
        var target = stem;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{stem}-{n}";
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
        if (File.Exists(file)) File.Move(file, target);
        return target;
    }

    void Exec(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public bool HasKey(string name) => _cache.ContainsKey(name);

    public string GetString(string name, string defaultValue = "") =>
        _cache.TryGetValue(name, out var e) && !e.isInt ? e.value : defaultValue;

    public int GetInt(string name, int defaultValue = 0) =>
        _cache.TryGetValue(name, out var e) && e.isInt && int.TryParse(e.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetString(string name, string value) => Write(name, false, value ?? "");

    public void SetInt(string name, int value) => Write(name, true, value.ToString(CultureInfo.InvariantCulture));

    void Write(string name, bool isInt, string value)
    {
        if (_cache.TryGetValue(name, out var old) && old == (isInt, value)) return;
        _upsert.Parameters["$n"].Value = name;
        _upsert.Parameters["$k"].Value = isInt ? "int" : "string";
        _upsert.Parameters["$v"].Value = value;
        _upsert.ExecuteNonQuery();
        _cache[name] = (isInt, value);
    }

    public void DeleteKey(string name)
    {
        if (!_cache.Remove(name)) return;
        _delete.Parameters["$n"].Value = name;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        _deleteAll.ExecuteNonQuery();
        _cache.Clear();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _db.Dispose();
    }
}
