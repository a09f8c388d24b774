/*
 * Keeps the player's achievement unlocks in a dictionary that is loaded from the profile on first
 * use and cached. An unlock is written to the profile first and enters the dictionary only when
 * that write succeeded, so the two agree. The answer, and the notice for a first unlock, are
 * posted to the game instead of being given inside the call. With no profile file, the dictionary
 * alone holds the unlocks.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>Achievements of the desktop games service: "achievements" in the profile file, each id with the
/// time of its unlock, so they stay with the player and survive a wipe of the game's settings.</summary>
public sealed partial class DesktopGamesService : IAchievementService
{
    /// <summary>
    /// Null means not loaded yet; Create sets it back to null with each fresh profile, so a new
    /// player does not inherit the old unlocks.
    /// </summary>
    Dictionary<string, DateTime>? _achievements;

    public IReadOnlyDictionary<string, DateTime> UnlockedAchievements() => _achievements ??= ReadAchievements();

    public void UnlockAchievement(string id, Action<bool> callback)
    {
        var game = Game.Current;
        var unlocked = _achievements ??= ReadAchievements();
        // An id already held keeps ok true and first false: the caller hears success again,
        // without a second write or notice.
        bool ok = true, first = false;
        if (!unlocked.ContainsKey(id))
        {
            var at = game.Clock.UtcNow;
            ok = WriteAchievement(id, at);
            if (ok)
            {
                unlocked[id] = at;
                first = true;
            }
        }
        game.Post(() =>
        {
            if (first) AchievementNotice.Show(id);
            callback(ok);
        });
    }

    public void ShowAchievements() => PopupAchievements.Show(this);

    Dictionary<string, DateTime> ReadAchievements()
    {
        // Ids match by exact case. A missing file gives an empty map, and an entry that is not a
        // date text is skipped without losing the others.
        var map = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        if (_file == null || !File.Exists(_file)) return map;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(_file)) is JsonObject { } profile && profile["achievements"] is JsonObject list)
                foreach (var (id, value) in list)
                    if (value is JsonValue v && v.TryGetValue(out string? text)
                        && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
                        map[id] = at;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Game.CurrentOrNull?.Log.Error($"games service: the achievements of {_file} cannot be read ({e.GetType().Name})");
        }
        return map;
    }

    /// <summary>Adds the unlock to the profile file; false when the profile cannot be written.</summary>
    bool WriteAchievement(string id, DateTime at)
    {
        if (_file == null) return true; // a profile in memory keeps them in memory
        try
        {
            // The whole profile is read and rewritten so that its other entries, such as
            // player_id, survive. A missing or malformed file throws here, before anything is
            // written, and the unlock is answered with false.
            var profile = JsonNode.Parse(File.ReadAllText(_file)) as JsonObject ?? new JsonObject();
            if (profile["achievements"] is not JsonObject list) profile["achievements"] = list = new JsonObject();
            list[id] = at.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            WriteProfile(_file, profile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Game.CurrentOrNull?.Log.Error($"games service: the achievement could not be kept in {_file} ({e.GetType().Name})");
            return false;
        }
    }
}
