namespace Vexlo;

/// <summary>One achievement: its name, its configured id and the threshold that unlocks it.</summary>
public sealed record AchievementInfo(string Name, int Threshold, bool Stars, string TitleKey, string DescriptionKey)
{
    /// <summary>The id issued by the games service (configuration "Achievements:{Name}").</summary>
    public string Id => GameConfig.Get("Achievements:" + Name) is { Length: > 0 } id ? id : Name;
}

/// <summary>
/// The achievement operations: after a normal stage success the star thresholds, after a quest success the
/// daily-quest thresholds, each reported to the games service until the service confirms it. Only for a player
/// logged in to the game server, and never in the store edition without the games service.
/// </summary>
public class AdmobManagerSingle : Singleton<AdmobManagerSingle>
{
    /// <summary>Highest first within each kind, the order the checks report them in.</summary>
    public static readonly AchievementInfo[] All =
    [
        new("ACHIEVEMENT_STARS_100", 100, true, "Text_1030", "Text_1031"),
        new("ACHIEVEMENT_STARS_50", 50, true, "Text_1028", "Text_1029"),
        new("ACHIEVEMENT_STARS_15", 15, true, "Text_1026", "Text_1027"),
        new("ACHIEVEMENT_STARS_5", 5, true, "Text_1024", "Text_1025"),
        new("ACHIEVEMENT_QUESTS_5", 5, false, "Text_1036", "Text_1037"),
        new("ACHIEVEMENT_QUESTS_3", 3, false, "Text_1034", "Text_1035"),
        new("ACHIEVEMENT_QUESTS_1", 1, false, "Text_1032", "Text_1033"),
    ];

    public static AchievementInfo? Find(string id) => All.FirstOrDefault(a => a.Id == id);

    static bool Available => GameDataManager.Instance.LoginStatus && !Strings.IsSgsEdition;

    static IAchievementService? Service => GamesService.Of(Engine.Game.Current) as IAchievementService;

    public void OnShowAchievement()
    {
        if (Available) Service?.ShowAchievements();
    }

    public void StarAchievementCheck()
    {
        if (!Available) return;
        Check(true, GameDataManager.Instance.GetStarAllScore(true));
    }

    public void DailyQuestAchievementCheck()
    {
        if (!Available) return;
        Check(false, Stored.QuestCount.Get());
    }

    void Check(bool stars, int value)
    {
        foreach (var a in All)
            if (a.Stars == stars && value >= a.Threshold && !Stored.Achieved[a.Id].Get()) OnAddAchievement(a.Id);
    }

    /// <summary>Reports the unlock; only the service's success answer sets the flag, so a failure is reported again
    /// at the next check.</summary>
    public void OnAddAchievement(string id)
    {
        if (!Available || Service is not { } service) return;
        service.UnlockAchievement(id, ok =>
        {
            if (ok) Stored.Achieved[id].Set(true);
            else Debug.Log($"achievement {id}: the games service did not take the unlock");
        });
    }
}
