using System.Globalization;

namespace Vexlo;

/// <summary>The stage-clear reward gauge and the undo and extra-tube stocks.</summary>
public partial class GameDataManager
{
    /// <summary>Percent a first clear adds to the gauge: early stages fill it fast.</summary>
    public float GetStageClearRewardPercent(int stageNumber) =>
        stageNumber <= 30 ? 35 : stageNumber <= 100 ? 24 : stageNumber <= 150 ? 10 : 3;

    /// <summary>Gold of one reward box.</summary>
    public int GetClearOpenGold() =>
        Engine.Game.Current.Random.Range(int.Parse(Strings.CLEAR_MIN_GOLD, CultureInfo.InvariantCulture),
            int.Parse(Strings.CLEAR_MAX_GOLD, CultureInfo.InvariantCulture));

    /// <summary>
    /// Feeds the gauge after a first clear: a full gauge opens one reward box (credited as free gold) and keeps
    /// the remainder. Returns what the result screen shows: the percent added, the gauge before, the box gold (0 without a box).
    /// </summary>
    public (float percent, float gauge, int gold) StageClearGaugeAdd(int stageNumber)
    {
        float p = GetStageClearRewardPercent(stageNumber);
        float g = Stored.StageClearGauge.Get();
        float d = p + g;
        int gold = 0;
        if (d >= 100)
        {
            gold = GetClearOpenGold();
            Gold_Save(gold, goldType.free, "StageClear 보상");
            d %= 100;
        }
        Stored.StageClearGauge.Set(d);
        GameServerManager.Instance.ClientDataSave(Stored.StageClearGauge.Key, d.ToString(CultureInfo.InvariantCulture), false, "StageClear Gauge");
        return (p, g, gold);
    }

    /// <summary>Free extra-tube uses granted per board: only while the player is in the first thirty stages.</summary>
    public int SlotBaseCount => mOpenStageCount <= 30 ? 1 : 0;

    public int GetUndoBaseCount => Stored.UndoBase.Get();
    public int GetSlotBaseCount => Stored.SlotBase.Get();
    public int GetUndoBuyCount => Stored.UndoBought.Get();
    public int GetSlotBuyCount => Stored.SlotBought.Get();
    public int UndoSumCount => GetUndoBaseCount + GetUndoBuyCount;
    public int SlotSumCount => GetSlotBaseCount + GetSlotBuyCount;
}
