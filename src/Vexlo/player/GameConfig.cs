namespace Vexlo;

/// <summary>
/// Values supplied with the build (appsettings.json beside the program, overridable by environment). The game
/// reads them here; the program fills this in before anything else runs.
/// </summary>
public static class GameConfig
{
    static IReadOnlyDictionary<string, string?> _values = new Dictionary<string, string?>();

    public static void Set(IReadOnlyDictionary<string, string?> values) => _values = values;

    public static bool IsLoaded => _values.Count > 0;

    /// <summary>A required value; a missing one is a broken installation and says so.</summary>
    public static string Require(string key)
    {
        if (_values.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v)) return v;
        throw new InvalidOperationException($"Configuration value '{key}' is missing (appsettings.json or environment VEXLO__{key.Replace(":", "__")}).");
    }

    public static string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
}
