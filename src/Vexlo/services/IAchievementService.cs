namespace Vexlo;

/// <summary>The achievements side of a games service: unlocks kept with the signed-in player's profile.</summary>
public interface IAchievementService
{
    /// <summary>Unlocks the achievement (progress 100). Calls back once, on the main thread, with whether the
    /// service holds it as unlocked now; a first unlock shows the service's notice.</summary>
    void UnlockAchievement(string id, Action<bool> callback);

    /// <summary>The unlocked achievements of the player and when each was unlocked (UTC).</summary>
    IReadOnlyDictionary<string, DateTime> UnlockedAchievements();

    /// <summary>Opens the service's list of achievements.</summary>
    void ShowAchievements();
}
