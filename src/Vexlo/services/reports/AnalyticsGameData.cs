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
    public double PlayTime;
    public int ItemUndoCount;
    public int ItemSlotCount;
    public int ItemCount => ItemUndoCount + ItemSlotCount;
    public static int StageNumber => GameDataManager.Instance.mStageNumber;

    static AnalyticsManager Analytics => AnalyticsManager.Instance;
    static AdjustManager Adjust => AdjustManager.Instance;
    static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends the event once per install: its flag is set first, then the event goes out.</summary>
    static void Once(StoredBool flag)
    {
        if (flag.SetOnce()) Analytics.LogEvent(flag.Key);
    }

    public void LoadCI() => Once(Stored.ReportedLoadCi);
    public void CheckTermsEvent() => Once(Stored.ReportedCheckTerms);
    public void FirstLoginEvent() => Once(Stored.ReportedFirstLogin);
    public void FirstInGameEnter() => Once(Stored.ReportedFirstEnter);
    public void FirstInGameClear() => Once(Stored.ReportedFirstClear);

    /// <summary>A board is set up: the last board's item uses join the stored count and the counters restart.</summary>
    public void StageEventReset()
    {
        if (ItemCount > 0) Stored.ItemCount.Add(ItemCount);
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
        var milestone = stage switch { 20 => Stored.ReportedStage20, 40 => Stored.ReportedStage40, _ => null };
        if (milestone == null || !milestone.SetOnce()) return;
        Analytics.LogEvent(milestone.Key);
        Adjust.Event(milestone.Key);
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
        int n = Stored.ItemCount.Get() + ItemCount;
        if (n == 30)
        {
            Once(Stored.ReportedItemUse30);
            Adjust.Event("ItemUse30_First");
            return;
        }
        if (n == 20)
        {
            Once(Stored.ReportedItemUse20);
            Adjust.Event("ItemUse20_First");
        }
        else if (n % 20 == 0) Adjust.Event("ItemUse20_First");
        if (n % 30 == 0) Adjust.Event("ItemUse30_First");
    }
}
