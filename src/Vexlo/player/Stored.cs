using System.Globalization;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>
/// Every value the game keeps for the player, declared once: its key text, type and default. Code reads and
/// writes a value through its member here, never by a key text of its own. The declarations hold no value: each
/// read goes to the store of the game that makes it.
/// Key texts are the stored format (and some are misspelt, "daliy", in it): changing one loses what players have.
/// </summary>
public static class Stored
{
    // The account and the first start.
    public static readonly StoredText UserId = new("key_userID", "");
    public static readonly StoredBool Agree = new("key_Agree", false);
    public static readonly StoredText Nickname = new("key_nickname", "");
    public static readonly StoredText RankNickname = new("key_rank_nickname", "");
    public static readonly StoredBool NicknameChangeFree = new("key_nickname_change_free", true);
    public static readonly StoredLong LastSave = new("key_last_save", 0);

    /// <summary>The application version, sent to the server at login and not kept on the device.</summary>
    public const string ServerVersionKey = "key_version";

    // Settings.
    public static readonly StoredBool Sound = new("key_sound_on_off", true);
    public static readonly StoredBool Vibration = new("key_vibration_on_off", true);
    public static readonly StoredBool ColorPatterns = new("key_color_on_off", false);
    /// <summary>The chosen language's number; -1 until one is chosen.</summary>
    public static readonly StoredInt Language = new("key_language", -1);

    // Stages.
    public static readonly StoredInt StageNumber = new("key_stage_number", 1);
    public static readonly StoredInt OpenStageCount = new("key_open_stage_count", 1) { AbsentInCloud = 0 };
    /// <summary>The stars and clears of the stage table, as one record text.</summary>
    public static readonly StoredText StageUserData = new("key_stageuser_data", "");
    /// <summary>Weekly stars of the stages past the table.</summary>
    public static readonly StoredFamily<int, PlainStoredInt> WeekStars =
        new(stage => new(string.Format(CultureInfo.InvariantCulture, "key_weekScore_{0}", stage), 0));
    public static readonly StoredFloat StageClearGauge = new("key_stage_clear_gauge", 0);
    public static readonly StoredBool FirstPlay = new("key_first_play", false);
    public static readonly StoredBool Review = new("key_review", false);
    public static readonly StoredBool TutorialFinger = new("key_tutorial_finger", true);

    // Items: the free ones a board gives, and the bought ones.
    public static readonly StoredInt UndoBase = new("key_undobasecount", 0);
    public static readonly StoredInt UndoBought = new("key_undobuycount", 0);
    public static readonly StoredInt SlotBase = new("key_slotbasecount", 0);
    public static readonly StoredInt SlotBought = new("key_slotbuycount", 0);
    /// <summary>Items used over all boards, for the reports.</summary>
    public static readonly StoredInt ItemCount = new("key_item_count", 0);

    // Gold.
    public static readonly StoredInt GoldPaid = new("key_gold_paid", 0);
    public static readonly StoredInt GoldFree = new("key_gold_free", 0);
    /// <summary>Gold as the cloud save carries it, "paid,free".</summary>
    public static readonly StoredText GoldServer = new("key_gold_server", "");
    public static readonly StoredLong GoldSum = new("key_gold_sum", 0);
    public static readonly StoredBool FirstGoldReward = new("key_first_gold_reward", false);

    /// <summary>The "paid,free" text of the gold held now.</summary>
    public static string GoldText() =>
        string.Format(CultureInfo.InvariantCulture, "{0},{1}", GoldPaid.Get(), GoldFree.Get());

    // Costumes: owned items by type (1 stopper, 2 tube body, 3 background) and item, and the worn item of a type.
    public static readonly StoredFamily<(int Type, int Item), StoredBool> CostumeOwned =
        new(c => new(string.Format(CultureInfo.InvariantCulture, "key_costumeBuy_{0}_{1}", c.Type, c.Item), false));
    public static readonly StoredFamily<int, StoredInt> CostumeWorn =
        new(type => new(string.Format(CultureInfo.InvariantCulture, "key_costume_{0}", type), 0));
    /// <summary>The ownership list of the cloud save: "key_costumeBuy_{type}_{item}@True|False", comma-separated.</summary>
    public static readonly StoredText CostumeList = new("key_costumeBuy", "");

    // Daily quests.
    public static readonly StoredText QuestResetDate = new("key_daliy_quest_reset_date", "2023-01-01");
    /// <summary>The three quests' cleared flags in quest order, "false,false,false".</summary>
    public static readonly StoredText QuestAllClear = new("key_daliy_quest_all_clear", "false,false,false");
    public static readonly StoredBool QuestAllClearReward = new("key_daliy_quest_all_clear_reward", false);
    public static readonly StoredInt QuestCount = new("key_daliy_quest_count", 0);
    public static readonly StoredInt QuestPage = new("key_quest_page", 0);
    public static readonly StoredBool InfiniteRedot = new("key_infinite_redot", false);
    public static readonly StoredBool QuestClearHidden = new("key_daliy_quest_clear_hidden", false);
    public static readonly StoredBool QuestClearTime = new("key_daliy_quest_clear_time", false);
    public static readonly StoredBool QuestClearMove = new("key_daliy_quest_clear_move", false);
    /// <summary>The stage drawn for a quest today, 0 before it is drawn.</summary>
    public static readonly StoredFamily<QuestType, StoredInt> QuestStage = new(type => new("key_daliy_quest_stage_" + type, 0));

    public static StoredBool QuestCleared(QuestType type) => type switch
    {
        QuestType.hidden => QuestClearHidden,
        QuestType.time => QuestClearTime,
        QuestType.move => QuestClearMove,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    // Timed rewards and the seven-day track.
    public const string DefaultStamp = "2023-01-01 00:00:00";
    public static readonly StoredStamp TimeGoldDate = new("key_time_gold_reward_date", DefaultStamp);
    public static readonly StoredStamp TimeCostumeDate = new("key_time_costume_reward_date", DefaultStamp);
    public static readonly StoredStamp DailyRewardDate = new("key_daily_reward_date", DefaultStamp);
    public static readonly StoredInt DailyRewardCount = new("key_daily_reward_count", 0) { AbsentInCloud = 1 };
    public static readonly StoredFamily<int, StoredBool> DailyRewardGot =
        new(day => new(string.Format(CultureInfo.InvariantCulture, "key_daily_reward_get_{0}", day), false));
    /// <summary>The seven days' collected flags as the cloud save carries them, "True,False,...".</summary>
    public static readonly StoredText DailyRewardList = new("key_daily_reward_get_server", "");
    public const int DailyRewardDays = 7;

    // Leaderboards.
    public static readonly StoredInt WeekRankRound = new("key_week_rank_round", 1);
    public static readonly StoredBool WeekRankReward = new("key_week_rank_reward", false);
    public static readonly StoredInt InfiniteRankRound = new("key_infinite_rank_round", 1);
    public static readonly StoredBool InfiniteRankReward = new("key_infinite_rank_reward", false);
    public static readonly StoredInt InfiniteHighScore = new("key_infinite_high_score", 0);
    public static readonly StoredInt InfiniteWeekScore = new("key_infinite_week_score", 0);
    /// <summary>A weekly infinite score not yet accepted by the leaderboard.</summary>
    public static readonly StoredBool InfiniteWeekPostPending = new("key_infinite_week_post_pending", false);

    /// <summary>The first-time tips the player has seen, by name.</summary>
    public static readonly StoredNameSet TipsSeen = new("key_tips_seen");

    // Reports.
    public static readonly StoredText EventDay = new("key_event_day", "2023-01-01");
    // The flags of the once-only reports, each named after its event; no wipe of the store clears them.
    public static readonly StoredBool ReportedLoadCi = new("Load_Ci", false);
    public static readonly StoredBool ReportedCheckTerms = new("Check_Terms", false);
    public static readonly StoredBool ReportedFirstLogin = new("First_Login", false);
    public static readonly StoredBool ReportedFirstEnter = new("First_Ingame_Enter", false);
    public static readonly StoredBool ReportedFirstClear = new("First_Ingame_Clear", false);
    public static readonly StoredBool ReportedStage20 = new("Stage20", false);
    public static readonly StoredBool ReportedStage40 = new("Stage40", false);
    public static readonly StoredBool ReportedItemUse20 = new("ItemUse20_First", false);
    public static readonly StoredBool ReportedItemUse30 = new("ItemUse30_First", false);

    public static readonly IReadOnlyList<StoredBool> OnceOnlyReports =
    [
        ReportedLoadCi, ReportedCheckTerms, ReportedFirstLogin, ReportedFirstEnter, ReportedFirstClear,
        ReportedStage20, ReportedStage40, ReportedItemUse20, ReportedItemUse30,
    ];
    /// <summary>An achievement the games service has taken, named by its id.</summary>
    public static readonly StoredFamily<string, StoredBool> Achieved = new(id => new(id, false));

    /// <summary>The values of the cloud save, in upload order. Gold, the costume list and the daily flags are
    /// built from the values the game plays with when they are sent.</summary>
    public static readonly IReadOnlyList<StoredValue> CloudSave =
    [
        GoldServer, FirstGoldReward, StageClearGauge, UndoBought, SlotBought,
        QuestCount, QuestResetDate, QuestAllClearReward, QuestAllClear,
        QuestClearHidden, QuestClearTime, QuestClearMove, TimeGoldDate,
        WeekRankRound, WeekRankReward, StageNumber, Nickname, CostumeList,
        NicknameChangeFree, RankNickname, InfiniteRankRound, InfiniteRankReward,
        InfiniteHighScore, OpenStageCount, DailyRewardDate, DailyRewardCount,
        DailyRewardList, TipsSeen, LastSave,
    ];
}
