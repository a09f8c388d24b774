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
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file))!);
        Path = file;
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=NORMAL");
        Exec("PRAGMA busy_timeout=5000");
        Exec(Schema);
        using (var q = _db.CreateCommand())
        {
            q.CommandText = "SELECT name, kind, value FROM entries";
            using var r = q.ExecuteReader();
            while (r.Read()) _cache[r.GetString(0)] = (r.GetString(1) == "int", r.GetString(2));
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
