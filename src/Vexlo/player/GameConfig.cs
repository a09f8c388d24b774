using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Values supplied with the build (appsettings.json beside the program, overridable by environment), as the
/// program handed them to the current game in <see cref="GameServices.Configuration"/>.
/// </summary>
public static class GameConfig
{
    static IReadOnlyDictionary<string, string?> Values => Game.Current.Services.Configuration;

    /// <summary>A required value; a missing one is a broken installation and says so.</summary>
    public static string Require(string key)
    {
        if (Values.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v)) return v;
        throw new InvalidOperationException($"Configuration value '{key}' is missing (appsettings.json or environment VEXLO__{key.Replace(":", "__")}).");
    }

    public static string? Get(string key) => Values.TryGetValue(key, out var v) ? v : null;
}
