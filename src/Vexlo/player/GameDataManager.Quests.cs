using System.Globalization;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>The daily quests: one hidden, one time and one move stage a day, each paying gold once cleared, a
/// bonus once all three are, and a cleared quest that can be reset and played again. The stored keys read
/// "daliy": that spelling is the stored format.</summary>
public partial class GameDataManager
{
    public const string KeyQuestResetDate = "key_daliy_quest_reset_date";
    public const string KeyQuestAllClear = "key_daliy_quest_all_clear";
    public const string KeyQuestAllClearReward = "key_daliy_quest_all_clear_reward";
    public const string KeyQuestCount = "key_daliy_quest_count";
    public const string KeyQuestPage = "key_quest_page";
    public const string KeyInfiniteRedot = "key_infinite_redot";
    const string DefaultResetDate = "2023-01-01";
    const string NoneCleared = "false,false,false";

    /// <summary>The three quest kinds, in the order of the all-clear text.</summary>
    public static readonly QuestType[] QuestKinds = [QuestType.hidden, QuestType.time, QuestType.move];

    bool _questPopup;

    /// <summary>Reopen the challenge screen at the next start of a normal play.</summary>
    public bool questPopup { get => _questPopup; set => _questPopup = value; }

    public static string QuestClearKey(QuestType type) => "key_daliy_quest_clear_" + type;

    public static string QuestStageKey(QuestType type) => "key_daliy_quest_stage_" + type;

    /// <summary>True when a new local day has begun since the last reset, or the stored day is damaged.</summary>
    public bool DailyQuestDateCheck()
    {
        var today = Engine.Game.Current.Clock.Now.Date;
        var last = QuestDay.Read(Prefs.GetString(KeyQuestResetDate, DefaultResetDate), today);
        return last == null || (today - last.Value).TotalDays >= 1;
    }

    public void DailyQuestDateSave()
    {
        var text = QuestDay.Write(Engine.Game.Current.Clock.Now);
        Prefs.SetString(KeyQuestResetDate, text);
        GameServerManager.Instance.ClientDataSave(KeyQuestResetDate, text, true, "일퀘 초기화 시간");
    }

    /// <summary>A fresh day: nothing cleared, no stages drawn, the bonus not collected.</summary>
    public void DailyQuestClearResetAll()
    {
        Prefs.SetString(KeyQuestAllClear, NoneCleared);
        foreach (var kind in QuestKinds) Prefs.SetInt(QuestStageKey(kind), 0);
        if (Prefs.GetBool(KeyQuestAllClearReward, false))
        {
            Prefs.SetBool(KeyQuestAllClearReward, false);
            GameServerManager.Instance.ClientDataSave(KeyQuestAllClearReward, "False", false, "일퀘 AllClear 보상 Reset");
        }
        foreach (var kind in QuestKinds)
        {
            var key = QuestClearKey(kind);
            if (!Prefs.GetBool(key, false)) continue;
            Prefs.SetBool(key, false);
            GameServerManager.Instance.ClientDataSave(key, "False", false, "일퀘 Clear Reset_" + kind);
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
        Prefs.SetInt(QuestStageKey(type), 0);
        var key = QuestClearKey(type);
        Prefs.SetBool(key, false);
        GameServerManager.Instance.ClientDataSave(key, "False", true, "일일 퀘스트 클리어 초기화_" + type);
    }

    public void DailyQuestClearSave(QuestType type)
    {
        var parts = QuestAllClearParts();
        parts[(int)type] = "true";
        var text = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", parts[0], parts[1], parts[2]);
        Prefs.SetString(KeyQuestAllClear, text);
        GameServerManager.Instance.ClientDataSave(KeyQuestAllClear, text, false, "일퀘 AllClear 여부");

        var key = QuestClearKey(type);
        Prefs.SetBool(key, true);
        GameServerManager.Instance.ClientDataSave(key, "True", false, "일일퀘스트 클리어_" + type);

        int count = Prefs.GetInt(KeyQuestCount, 0) + 1;
        Prefs.SetInt(KeyQuestCount, count);
        GameServerManager.Instance.ClientDataSave(KeyQuestCount, count.ToString(CultureInfo.InvariantCulture), true, "일퀘 Clear 횟수");
    }

    /// <summary>Today's all-clear entries in the order hidden, time, move; a short or damaged text is padded
    /// with "false" so it always has three.</summary>
    public string[] QuestAllClearParts()
    {
        var stored = Prefs.GetString(KeyQuestAllClear, NoneCleared).Split(',');
        var parts = new string[3];
        for (int i = 0; i < 3; i++)
            parts[i] = i < stored.Length && stored[i].Trim() == "true" ? "true" : "false";
        return parts;
    }

    public bool QuestAllCleared() => QuestAllClearParts().All(p => p == "true");

    public bool QuestCleared(QuestType type) => Prefs.GetBool(QuestClearKey(type), false);

    public bool QuestAllClearRewarded() => Prefs.GetBool(KeyQuestAllClearReward, false);

    /// <summary>The quests tab's red dot: something is left to play or collect today.</summary>
    public bool QuestRedot() => !(QuestAllCleared() && QuestAllClearRewarded());

    /// <summary>The board's challenge button: the quests' dot, or news from the infinite ranking.</summary>
    public bool QuestButtonRedot() => QuestRedot() || Prefs.GetBool(KeyInfiniteRedot, false);

    /// <summary>Whether the infinite mode is open to the player.</summary>
    public bool InfiniteOpen() => mOpenStageCount >= Strings.INFINITE_OPEN_STAGE;

    /// <summary>Today's stage of a quest kind, drawn and stored the first time it is asked for.</summary>
    public int QuestStage(QuestType type)
    {
        var key = QuestStageKey(type);
        int stage = Prefs.GetInt(key, 0);
        if (stage != 0) return stage;
        int opened = Strings.StageOpen ? mStageNumber : mOpenStageCount - 1;
        stage = QuestStageDraw(opened, GetStageCount(), Engine.Game.Current.Random);
        Prefs.SetInt(key, stage);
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
