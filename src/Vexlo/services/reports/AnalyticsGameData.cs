using System.Globalization;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>
/// The game's catalogue of reports: each operation builds one event from the game state and hands it to the
/// analytics or attribution service. It also keeps the counters of the current board (play time, item uses),
/// which are folded into the stored item count when the next board starts.
/// </summary>
public class AnalyticsGameData : Singleton<AnalyticsGameData>
{
    public const string KeyItemCount = "key_item_count";

    /// <summary>The flags of the once-only events, named after their events; no wipe of the store clears them.</summary>
    public static readonly string[] OnceOnlyFlags =
        ["Load_Ci", "Check_Terms", "First_Login", "First_Ingame_Enter", "First_Ingame_Clear", "Stage20", "Stage40", "ItemUse20_First", "ItemUse30_First"];

    public double PlayTime;
    public int ItemUndoCount;
    public int ItemSlotCount;
    public int ItemCount => ItemUndoCount + ItemSlotCount;
    public static int StageNumber => GameDataManager.Instance.mStageNumber;

    static AnalyticsManager Analytics => AnalyticsManager.Instance;
    static AdjustManager Adjust => AdjustManager.Instance;
    static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends the event once per install: its flag is set first, then the event goes out.</summary>
    static void Once(string name)
    {
        if (Prefs.GetBool(name, false)) return;
        Prefs.SetBool(name, true);
        Analytics.LogEvent(name);
    }

    public void LoadCI() => Once("Load_Ci");
    public void CheckTermsEvent() => Once("Check_Terms");
    public void FirstLoginEvent() => Once("First_Login");
    public void FirstInGameEnter() => Once("First_Ingame_Enter");
    public void FirstInGameClear() => Once("First_Ingame_Clear");

    /// <summary>A board is set up: the last board's item uses join the stored count and the counters restart.</summary>
    public void StageEventReset()
    {
        if (ItemCount > 0) Prefs.SetInt(KeyItemCount, Prefs.GetInt(KeyItemCount, 0) + ItemCount);
        PlayTime = 0;
        ItemUndoCount = 0;
        ItemSlotCount = 0;
    }

    public void StageEnterEvent() => Analytics.LogEvent("StageEnter", ("stage", Text(StageNumber)));

    /// <summary>A normal stage's first clear, reported before the stage number moves on.</summary>
    public void StageEvent() => Analytics.LogEvent("Stage",
        ("stage", Text(StageNumber)), ("playtime", Text((long)PlayTime)), ("itemcount", Text(ItemCount)),
        ("back", Text(ItemUndoCount)), ("cup", Text(ItemSlotCount)), ("gold", Text(GameDataManager.Instance.GetGold())));

    public void StageClearEvent(int stage, int star, int gold)
    {
        Analytics.LogEvent("StageClear", ("stage", Text(stage)), ("star", Text(star)), ("gold", Text(gold)));
        string? milestone = stage switch { 20 => "Stage20", 40 => "Stage40", _ => null };
        if (milestone == null || Prefs.GetBool(milestone, false)) return;
        Prefs.SetBool(milestone, true);
        Analytics.LogEvent(milestone);
        Adjust.Event(milestone);
    }

    public void QuestStageEnterEvent(QuestType questType) =>
        Analytics.LogEvent("QuestEnter", ("place", questType.ToString()), ("quest", Text(GameDataManager.Instance.mQuestStageNumber)));

    public void InfiniteEnterEvent() => Analytics.LogEvent("QuestEnter", ("place", nameof(stageType.infinite)));

    public void QuestStageClearEvent(QuestType questType, int gold) =>
        Analytics.LogEvent("QuestClear", ("place", questType.ToString()), ("quest", Text(GameDataManager.Instance.mQuestStageNumber)), ("gold", Text(gold)));

    public void InfiniteClearEvent() =>
        Analytics.LogEvent("QuestClear", ("place", nameof(stageType.infinite)), ("quest", Text(GameDataManager.Instance.InfiniteRound)));

    public void FreeGoldPlusEvent(int gold, string route) => Analytics.LogEvent("Reward", ("gold", Text(gold)), ("place", route));

    public void GoldMinusEvent(int gold, string route) => Analytics.LogEvent("GoldSpend", ("gold", Text(gold)), ("place", route));

    public void ShopClick() => Analytics.LogEvent("ShopOpen");

    /// <summary>An undo ("back") or an extra tube ("cup") was used on this board.</summary>
    public void ItemUseEvent(QuestType questType, string item)
    {
        Analytics.LogEvent("ItemUse", ("stage", Text(StageNumber)), ("quest", questType.ToString()), ("item", item));
        ItemCountCheck();
    }

    /// <summary>The 20th and 30th use reach analytics once; attribution hears of every 20th and every 30th.</summary>
    void ItemCountCheck()
    {
        int n = Prefs.GetInt(KeyItemCount, 0) + ItemCount;
        if (n == 30)
        {
            Once("ItemUse30_First");
            Adjust.Event("ItemUse30_First");
            return;
        }
        if (n == 20)
        {
            Once("ItemUse20_First");
            Adjust.Event("ItemUse20_First");
        }
        else if (n % 20 == 0) Adjust.Event("ItemUse20_First");
        if (n % 30 == 0) Adjust.Event("ItemUse30_First");
    }
}
