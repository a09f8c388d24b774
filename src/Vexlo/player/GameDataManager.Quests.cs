using System.Globalization;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>The daily quests: one hidden, one time and one move stage a day, each paying gold once cleared, a
/// bonus once all three are, and a cleared quest that can be reset and played again. The stored keys read
/// "daliy": that spelling is the stored format.</summary>
public partial class GameDataManager
{
    /// <summary>The three quest kinds, in the order of the all-clear text.</summary>
    public static readonly QuestType[] QuestKinds = [QuestType.hidden, QuestType.time, QuestType.move];

    bool _questPopup;

    /// <summary>Reopen the challenge screen at the next start of a normal play.</summary>
    public bool questPopup { get => _questPopup; set => _questPopup = value; }

    /// <summary>True when a new local day has begun since the last reset, or the stored day is damaged.</summary>
    public bool DailyQuestDateCheck()
    {
        var today = Engine.Game.Current.Clock.Now.Date;
        var last = QuestDay.Read(Stored.QuestResetDate.Get(), today);
        return last == null || (today - last.Value).TotalDays >= 1;
    }

    public void DailyQuestDateSave()
    {
        var text = QuestDay.Write(Engine.Game.Current.Clock.Now);
        Stored.QuestResetDate.Set(text);
        GameServerManager.Instance.ClientDataSave(Stored.QuestResetDate.Key, text, true, "일퀘 초기화 시간");
    }

    /// <summary>A fresh day: nothing cleared, no stages drawn, the bonus not collected.</summary>
    public void DailyQuestClearResetAll()
    {
        Stored.QuestAllClear.Set(Stored.QuestAllClear.Default);
        foreach (var kind in QuestKinds) Stored.QuestStage[kind].Set(0);
        if (Stored.QuestAllClearReward.Get())
        {
            Stored.QuestAllClearReward.Set(false);
            GameServerManager.Instance.ClientDataSave(Stored.QuestAllClearReward.Key, "False", false, "일퀘 AllClear 보상 Reset");
        }
        foreach (var kind in QuestKinds)
        {
            var cleared = Stored.QuestCleared(kind);
            if (!cleared.Get()) continue;
            cleared.Set(false);
            GameServerManager.Instance.ClientDataSave(cleared.Key, "False", false, "일퀘 Clear Reset_" + kind);
        }
    }

    /// <summary>The daily reset, run when the quests are looked at: at the first look after local midnight
    /// everything of yesterday goes. True when it reset.</summary>
    public bool DailyQuestNewDay()
    {
        if (!DailyQuestDateCheck()) return false;
        DailyQuestDateSave();
        DailyQuestClearResetAll();
        return true;
    }

    /// <summary>A cleared quest opens again with a new stage; the all-clear text keeps it, so the bonus stays
    /// reachable once all three were cleared today.</summary>
    public void DailyQuestClearReset(QuestType type)
    {
        Stored.QuestStage[type].Set(0);
        var cleared = Stored.QuestCleared(type);
        cleared.Set(false);
        GameServerManager.Instance.ClientDataSave(cleared.Key, "False", true, "일일 퀘스트 클리어 초기화_" + type);
    }

    public void DailyQuestClearSave(QuestType type)
    {
        var parts = QuestAllClearParts();
        parts[(int)type] = "true";
        var text = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", parts[0], parts[1], parts[2]);
        Stored.QuestAllClear.Set(text);
        GameServerManager.Instance.ClientDataSave(Stored.QuestAllClear.Key, text, false, "일퀘 AllClear 여부");

        var cleared = Stored.QuestCleared(type);
        cleared.Set(true);
        GameServerManager.Instance.ClientDataSave(cleared.Key, "True", false, "일일퀘스트 클리어_" + type);

        int count = Stored.QuestCount.Add(1);
        GameServerManager.Instance.ClientDataSave(Stored.QuestCount.Key, count.ToString(CultureInfo.InvariantCulture), true, "일퀘 Clear 횟수");
    }

    /// <summary>Today's all-clear entries in the order hidden, time, move; a short or damaged text is padded
    /// with "false" so it always has three.</summary>
    public string[] QuestAllClearParts()
    {
        var stored = Stored.QuestAllClear.Get().Split(',');
        var parts = new string[3];
        for (int i = 0; i < 3; i++)
            parts[i] = i < stored.Length && stored[i].Trim() == "true" ? "true" : "false";
        return parts;
    }

    public bool QuestAllCleared() => QuestAllClearParts().All(p => p == "true");

    public bool QuestCleared(QuestType type) => Stored.QuestCleared(type).Get();

    public bool QuestAllClearRewarded() => Stored.QuestAllClearReward.Get();

    /// <summary>The quests tab's red dot: something is left to play or collect today.</summary>
    public bool QuestRedot() => !(QuestAllCleared() && QuestAllClearRewarded());

    /// <summary>The board's challenge button: the quests' dot, or news from the infinite ranking.</summary>
    public bool QuestButtonRedot() => QuestRedot() || Stored.InfiniteRedot.Get();

    /// <summary>Whether the infinite mode is open to the player.</summary>
    public bool InfiniteOpen() => mOpenStageCount >= Strings.INFINITE_OPEN_STAGE;

    /// <summary>Today's stage of a quest kind, drawn and stored the first time it is asked for.</summary>
    public int QuestStage(QuestType type)
    {
        var drawn = Stored.QuestStage[type];
        int stage = drawn.Get();
        if (stage != 0) return stage;
        int opened = Strings.StageOpen ? mStageNumber : mOpenStageCount - 1;
        stage = QuestStageDraw(opened, GetStageCount(), Engine.Game.Current.Random);
        drawn.Set(stage);
        return stage;
    }

    /// <summary>A quest stage near the player's progress <paramref name="opened"/>: 3 to 30 early on, else within
    /// 30 stages of it. The progress is first held to the table, so a player past the table's end still draws
    /// from its last stages.</summary>
    public static int QuestStageDraw(int opened, int count, Engine.IRandom random)
    {
        if (count < 3) return Math.Max(1, count);
        int a = Math.Clamp(opened, 0, count);
        if (a <= 30) return random.Range(3, Math.Min(30, count) + 1);
        int lo = Math.Max(3, a - 30);
        int hi = Math.Min(count, a + 30);
        return random.Range(lo, hi);
    }

    /// <summary>Starts today's quest of that kind on its own board with a fresh palette.</summary>
    public void QuestPlay(QuestType type)
    {
        SetRandomColor();
        mQuestType = type;
        mQuestStageNumber = QuestStage(type);
        GameSceneLoad(stageType.quest);
    }
}
