using System.Globalization;

namespace Vexlo;

/// <summary>The two timed rewards that share one cooldown: the costume draw and the timed gold box.</summary>
public enum CoolTimeType
{
    costumeGacha = 0,
    goldReward = 1,
}

/// <summary>
/// Cooldowns and the seven-day reward track. Stamps are stored as "yyyy-MM-dd HH:mm:ss" local time in the
/// invariant culture and Gregorian calendar, so a stamp written under one locale (or carried by the cloud save
/// to another machine) reads back the same everywhere. A stamp that cannot be read, carries a backslash (an
/// escape left by a trip through JSON), or lies further ahead than a clock set back could explain, counts as
/// damaged: the cooldown restarts from now and the track takes now as its last day. So a clock moved back
/// never pays twice and never blocks a reward for longer than the reward's own wait.
/// </summary>
public partial class GameDataManager
{
    public const string STAMP_FORMAT = StoredStamp.Format;
    public const string DEFAULT_STAMP = Stored.DefaultStamp;
    public const int DAILY_REWARD_DAYS = Stored.DailyRewardDays;

    static DateTime Now => Engine.Game.Current.Clock.Now;

    /// <summary>A moment as a stamp text.</summary>
    public static string StampText(DateTime t) => t.ToString(STAMP_FORMAT, CultureInfo.InvariantCulture);

    /// <summary>Reads a stamp: our own form first, then whatever an older build wrote in the device's format.
    /// False for a damaged text.</summary>
    public static bool TryReadStamp(string? text, out DateTime t)
    {
        t = default;
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\\')) return false;
        var s = text.Trim();
        return DateTime.TryParseExact(s, STAMP_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out t)
            || DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out t)
            || DateTime.TryParse(s, CultureInfo.CurrentCulture, DateTimeStyles.AllowWhiteSpaces, out t);
    }

    static StoredStamp CoolTimeEndStamp(CoolTimeType type) => type == CoolTimeType.goldReward ? Stored.TimeGoldDate : Stored.TimeCostumeDate;

    public static TimeSpan CoolTimeLength(CoolTimeType type) =>
        TimeSpan.FromMinutes(type == CoolTimeType.goldReward ? Strings.GOLD_REWARD_TIME : Strings.COSTUME_CACHA_TIME);

    /// <summary>When the cooldown ends; a damaged stamp restarts it first.</summary>
    DateTime CoolTimeEnd(CoolTimeType type)
    {
        var now = Now;
        if (TryReadStamp(CoolTimeEndStamp(type).Get(), out var end) && end - now <= CoolTimeLength(type))
            return end;
        return CoolTimeSave(type);
    }

    /// <summary>True when the cooldown is over.</summary>
    public bool CoolTimeCheck(CoolTimeType type) => Now >= CoolTimeEnd(type);

    /// <summary>Starts a new cooldown from now; the gold box's end is mirrored to the server. Returns the end.</summary>
    public DateTime CoolTimeSave(CoolTimeType type)
    {
        var end = Now + CoolTimeLength(type);
        var text = StampText(end);
        CoolTimeEndStamp(type).Set(text);
        if (type == CoolTimeType.goldReward)
            GameServerManager.Instance.ClientDataSave(Stored.TimeGoldDate.Key, text, true, "60분 Gold 수령시간");
        return end;
    }

    /// <summary>The time left as "mm : ss" (whole minutes, so it agrees with <see cref="CoolTimeCheck"/> for any
    /// span), or the type's name once the cooldown is over. A second that has begun counts as gone, so a fresh
    /// twenty-minute wait reads 19 : 59 at once.</summary>
    public string NextRewardTime(CoolTimeType type) =>
        SecondsShownLeft(type) is { } seconds
            ? string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", seconds / 60, seconds % 60)
            : type.ToString();

    /// <summary>The whole seconds of the wait as the timers show them, or null once the cooldown is over.</summary>
    public long? SecondsShownLeft(CoolTimeType type)
    {
        var left = CoolTimeEnd(type) - Now;
        return left <= TimeSpan.Zero ? null : (long)Math.Ceiling(left.TotalSeconds) - 1;
    }

    /// <summary>Days reached on the track, 0 to 7 whatever a restore left in the store.</summary>
    public int DailyRewardCount => Math.Clamp(Stored.DailyRewardCount.Get(), 0, DAILY_REWARD_DAYS);

    public bool DailyRewardCollected(int day) => Stored.DailyRewardGot[day].Get();

    /// <summary>Advances the track by one day when 24 hours have passed since its last advance. At day 7 it
    /// waits until every day is collected, then starts again at day 1.</summary>
    public void DailyRewardDayCheck()
    {
        var now = Now;
        if (!TryReadStamp(Stored.DailyRewardDate.Get(), out var last) || last > now)
        {
            Stored.DailyRewardDate.Set(StampText(now));
            return;
        }
        if (now - last < TimeSpan.FromDays(1)) return;
        int c = DailyRewardCount;
        if (c + 1 > DAILY_REWARD_DAYS)
        {
            bool all = true;
            for (int d = 0; d < DAILY_REWARD_DAYS; d++) all &= DailyRewardCollected(d);
            if (all) DailyRewardReset();
        }
        else
        {
            Stored.DailyRewardCount.Set(c + 1);
            GameServerManager.Instance.ClientDataSave(Stored.DailyRewardCount.Key, (c + 1).ToString(CultureInfo.InvariantCulture), false, "출석 보상 일차");
        }
        var text = StampText(now);
        Stored.DailyRewardDate.Set(text);
        GameServerManager.Instance.ClientDataSave(Stored.DailyRewardDate.Key, text, true, "출석 보상 갱신 시간");
    }

    public void DailyRewardReset()
    {
        Stored.DailyRewardCount.Set(1);
        GameServerManager.Instance.ClientDataSave(Stored.DailyRewardCount.Key, "1", false, "출석 보상 일차");
        for (int d = 0; d < DAILY_REWARD_DAYS; d++) Stored.DailyRewardGot[d].Set(false);
        DailyRewardServerSave();
    }

    /// <summary>True when a reached day is not collected yet.</summary>
    public bool DailyRewardPending()
    {
        int c = DailyRewardCount;
        for (int d = 0; d < c; d++)
            if (!DailyRewardCollected(d)) return true;
        return false;
    }

    public void DailyRewardRedot(Engine.Node? redot) => redot?.SetActive(DailyRewardPending());

    public void DailyRewardServerSave()
    {
        GameServerManager.Instance.ClientDataSave(Stored.DailyRewardList.Key, GameServerManager.DailyRewardText(), false, "출석 보상 수령 기록");
    }

    /// <summary>Collects every reached day not yet collected and credits their gold at once. Returns the sum.</summary>
    public int DailyRewardCollect()
    {
        int c = DailyRewardCount;
        int sum = 0;
        for (int d = 0; d < c; d++)
        {
            if (DailyRewardCollected(d)) continue;
            Stored.DailyRewardGot[d].Set(true);
            sum += int.Parse(Strings.DAILY_REWARD_GOLD[d], CultureInfo.InvariantCulture);
        }
        if (sum <= 0) return 0;
        Gold_Save(sum, goldType.free, "출석 보상");
        DailyRewardServerSave();
        return sum;
    }

    /// <summary>The free-gold report for analytics.</summary>
    public static void FreeGoldPlusEvent(int gold, string route) => AnalyticsGameData.Instance.FreeGoldPlusEvent(gold, route);
}
