/*
 * Defines named string and integer settings and a version of them held in a dictionary. An entry
 * has one kind at a time: a write replaces whatever the name held, and reading it as the other
 * kind returns the caller's default instead of converting.
 */
namespace Vexlo.Engine;

/// <summary>The stored-settings facility: string and integer entries by name, delete one, delete all.</summary>
public interface IStoredSettings
{
    bool HasKey(string name);
    string GetString(string name, string defaultValue = "");
    int GetInt(string name, int defaultValue = 0);
    void SetString(string name, string value);
    void SetInt(string name, int value);
    void DeleteKey(string name);
    void DeleteAll();
}

/// <summary>Settings kept in memory only (tests).</summary>
public sealed class MemorySettings : IStoredSettings
{
    readonly Dictionary<string, (bool isInt, string value)> _entries = new();

    public IReadOnlyDictionary<string, (bool isInt, string value)> Entries => _entries;

    public bool HasKey(string name) => _entries.ContainsKey(name);

    public string GetString(string name, string defaultValue = "") =>
        _entries.TryGetValue(name, out var e) && !e.isInt ? e.value : defaultValue;

    /// <summary>
    /// The kind is checked before parsing, so SetString("n", "5") followed by GetInt("n", 3)
    /// returns 3.
    /// </summary>
    public int GetInt(string name, int defaultValue = 0) =>
        _entries.TryGetValue(name, out var e) && e.isInt && int.TryParse(e.value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetString(string name, string value) => _entries[name] = (false, value ?? "");
    /// <summary>
    /// Written and parsed with the invariant culture, so a change of the current culture cannot
    /// alter the number.
    /// </summary>
    public void SetInt(string name, int value) => _entries[name] = (true, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void DeleteKey(string name) => _entries.Remove(name);
    public void DeleteAll() => _entries.Clear();
}
