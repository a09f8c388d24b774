/*
 * Checks the two reward cooldowns and the seven-day reward track of GameDataManager against a
 * clock the tests move by hand. Both keep their times as text stamps in the preferences: a
 * cooldown stores the moment it ends, the track the moment it last advanced. Tests set a stamp or
 * the clock, call the check, and then read the countdown, count or gold. Many cases turn on the
 * checks also repairing a stamp that is damaged or lies too far ahead, so a check can change what
 * later calls see.
 */
using System.Globalization;
using Vexlo.Engine;

namespace Vexlo.Tests;

public class CoolTimeTests
{
    static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    /// <summary>
    /// The clock is cut loose from game time before it is set, so afterwards only Advance moves it
    /// and the expected texts are exact to the second.
    /// </summary>
    static HeadlessHost Game(DateTime? now = null)
    {
        var host = TestGame.Bare();
        host.Clock!.FollowGameTime = false;
        host.Clock.Set(now ?? Noon);
        return host;
    }

    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>
    /// The keys are spelled out so that tests can write and read the stored stamps directly.
    /// </summary>
    static string Key(CoolTimeType t) => t == CoolTimeType.goldReward ? "key_time_gold_reward_date" : "key_time_costume_reward_date";

    [Theory]
    [InlineData(CoolTimeType.goldReward)]
    [InlineData(CoolTimeType.costumeGacha)]
    public void A_fresh_install_has_the_box_and_the_draw_ready_and_a_saved_cooldown_counts_from_its_full_length(CoolTimeType type)
    {
        using var host = Game();
        Assert.True(Data.CoolTimeCheck(type));
        // When nothing is left to wait for, NextRewardTime returns the name of the type instead of
        // a time.
        Assert.Equal(type.ToString(), Data.NextRewardTime(type));
        Data.CoolTimeSave(type);
        Assert.False(Data.CoolTimeCheck(type));
        // The countdown shows one second less than the time left, so 20 minutes start at 19 : 59
        // and 3 minutes at 02 : 59.
        Assert.Equal(type == CoolTimeType.goldReward ? "19 : 59" : "02 : 59", Data.NextRewardTime(type));
        Assert.Equal(GameDataManager.StampText(Noon + GameDataManager.CoolTimeLength(type)), Prefs.GetString(Key(type), ""));
    }

    /// <summary>
    /// With half a second left the text is already 00 : 00 while the cooldown still holds; only an
    /// end that has passed shows the type's name.
    /// </summary>
    public static TheoryData<CoolTimeType, string, bool, string> Spans() => new()
    {
        // span from now to the stored end -> cooldown over?, shown text
        { CoolTimeType.goldReward, "-1.00:00:00", true, "goldReward" },
        { CoolTimeType.goldReward, "-00:00:01", true, "goldReward" },
        { CoolTimeType.goldReward, "00:00:00.5", false, "00 : 00" },
        { CoolTimeType.goldReward, "00:19:30", false, "19 : 29" },
        { CoolTimeType.goldReward, "00:20:00", false, "19 : 59" },
        // further ahead than one cooldown: a clock that was set back; the wait restarts at its full length
        { CoolTimeType.goldReward, "00:59:59", false, "19 : 59" },
        { CoolTimeType.goldReward, "01:00:00", false, "19 : 59" },
        { CoolTimeType.goldReward, "01:19:30", false, "19 : 59" },
        { CoolTimeType.goldReward, "730.00:00:00", false, "19 : 59" },
        { CoolTimeType.costumeGacha, "-1.00:00:00", true, "costumeGacha" },
        { CoolTimeType.costumeGacha, "00:00:00.5", false, "00 : 00" },
        { CoolTimeType.costumeGacha, "00:01:30", false, "01 : 29" },
        { CoolTimeType.costumeGacha, "00:59:59", false, "02 : 59" },
        { CoolTimeType.costumeGacha, "01:00:00", false, "02 : 59" },
        { CoolTimeType.costumeGacha, "730.00:00:00", false, "02 : 59" },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void The_check_and_the_countdown_agree_on_every_span(CoolTimeType type, string span, bool over, string text)
    {
        var left = TimeSpan.Parse(span, CultureInfo.InvariantCulture);
        // stamps hold whole seconds: a half second is the clock standing half a second before one
        var now = left.Milliseconds != 0 ? Noon - TimeSpan.FromMilliseconds(left.Milliseconds) : Noon;
        // Either call may rewrite a stamp that lies too far ahead, so both orders are tried, each
        // on a fresh game, and must agree.
        foreach (bool textFirst in new[] { true, false })
        {
            using var host = Game(now);
            // For a span of 0.5 s the clock stands at 11:59:59.5 and the stamp is 12:00:00. For
            // whole spans the subtraction is zero.
            Prefs.SetString(Key(type), GameDataManager.StampText(Noon + left - TimeSpan.FromMilliseconds(left.Milliseconds)));
            string shown = textFirst ? Data.NextRewardTime(type) : "";
            bool check = Data.CoolTimeCheck(type);
            if (!textFirst) shown = Data.NextRewardTime(type);
            Assert.Equal(over, check);
            Assert.Equal(text, shown);
            Assert.Equal(over, shown == type.ToString());
        }
    }

    [Theory]
    [InlineData("2026\\-12-23 12:10:00")]
    [InlineData("\\u0032026-12-23")]
    [InlineData("not a date")]
    [InlineData("2026-13-45 99:99:99")]
    public void A_damaged_stamp_restarts_the_cooldown_and_pays_nothing(string stamp)
    {
        using var host = Game();
        Prefs.SetString(Key(CoolTimeType.goldReward), stamp);
        Assert.False(Data.CoolTimeCheck(CoolTimeType.goldReward));
        Assert.Equal("19 : 59", Data.NextRewardTime(CoolTimeType.goldReward));
        // Ready after 20 minutes means the damaged stamp was replaced by a good one. Had it
        // stayed, each check would restart the wait and the box would never open.
        host.Clock!.Advance(TimeSpan.FromMinutes(20));
        Assert.True(Data.CoolTimeCheck(CoolTimeType.goldReward));
    }

    /// <summary>
    /// Some of these cultures use other calendars: under th-TH the year 2026 would be written as
    /// 2569 if a stamp followed the current culture.
    /// </summary>
    static readonly string[] Cultures = ["en-US", "de-DE", "th-TH", "ar-SA", "fa-IR", "ko-KR", "ja-JP"];

    /// <summary>
    /// All 49 pairs are tried, those with the same culture on both sides included.
    /// </summary>
    public static TheoryData<string, string> CulturePairs()
    {
        var data = new TheoryData<string, string>();
        foreach (var w in Cultures)
            foreach (var r in Cultures) data.Add(w, r);
        return data;
    }

    /// <summary>
    /// The culture is restored even when the call throws, so that it cannot leak into later checks.
    /// </summary>
    static T Under<T>(string culture, Func<T> f)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try { return f(); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void A_stamp_written_under_one_culture_reads_back_the_same_under_another(string writer, string reader)
    {
        // a day and month that cannot be swapped unnoticed
        using var host = Game(new DateTime(2026, 3, 4, 5, 6, 7));
        Under(writer, () => Data.CoolTimeSave(CoolTimeType.goldReward));
        // 05:06:07 plus 20 minutes, in the Gregorian calendar and plain digits whatever the
        // writer's culture.
        Assert.Equal("2026-03-04 05:26:07", Prefs.GetString(Key(CoolTimeType.goldReward), ""));
        Assert.Equal("19 : 59", Under(reader, () => Data.NextRewardTime(CoolTimeType.goldReward)));
        Assert.True(Under(reader, () => GameDataManager.TryReadStamp(GameDataManager.DEFAULT_STAMP, out var t) && t == new DateTime(2023, 1, 1)));
        // The day check returns nothing, so the lambda returns a dummy 0 to fit Func. The second
        // check comes 23 hours later, and a date the reader misread as old would push the count to
        // 2.
        Under(writer, () => { Data.DailyRewardDayCheck(); return 0; });
        host.Clock!.Advance(TimeSpan.FromHours(23));
        Under(reader, () => { Data.DailyRewardDayCheck(); return 0; });
        Assert.Equal(1, Data.DailyRewardCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(24)]
    public void A_clock_set_back_never_pays_twice_nor_blocks_longer_than_the_wait(int hoursBack)
    {
        using var host = Game();
        var clock = host.Clock!;
        Data.DailyRewardDayCheck();
        Assert.True(Data.CoolTimeCheck(CoolTimeType.goldReward));
        Data.CoolTimeSave(CoolTimeType.goldReward);
        // The stored end is now 1 h 20 min or 24 h 20 min ahead, longer than one cooldown, so the
        // next check restarts the wait from this moment.
        clock.Advance(TimeSpan.FromHours(-hoursBack));
        Assert.False(Data.CoolTimeCheck(CoolTimeType.goldReward));
        Data.DailyRewardDayCheck();
        Assert.Equal(1, Data.DailyRewardCount);
        // 19 minutes and then 1 make the full 20, counted from the moment the clock was set back.
        clock.Advance(TimeSpan.FromMinutes(19));
        Assert.False(Data.CoolTimeCheck(CoolTimeType.goldReward));
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.True(Data.CoolTimeCheck(CoolTimeType.goldReward));
        // the track takes the moment it was set back as its last day
        clock.Advance(TimeSpan.FromHours(23));
        // 20 minutes plus 23 hours is 23:20 since the clock was set back, so the track holds; 40
        // minutes more make 24:00 and it advances.
        Data.DailyRewardDayCheck();
        Assert.Equal(1, Data.DailyRewardCount);
        clock.Advance(TimeSpan.FromMinutes(40));
        Data.DailyRewardDayCheck();
        Assert.Equal(2, Data.DailyRewardCount);
    }

    [Fact]
    public void The_track_advances_at_most_once_per_24_hours_from_its_previous_advance()
    {
        using var host = Game(new DateTime(2026, 12, 23, 23, 0, 0));
        var clock = host.Clock!;
        Data.DailyRewardDayCheck();
        Assert.Equal(1, Data.DailyRewardCount);
        Data.DailyRewardDayCheck();
        clock.Advance(TimeSpan.FromHours(2)); // past midnight: not a new day for the track
        Data.DailyRewardDayCheck();
        Assert.Equal(1, Data.DailyRewardCount);
        // With the 2 hours before, this makes 23:59 since the advance, one minute short.
        clock.Advance(TimeSpan.FromHours(21) + TimeSpan.FromMinutes(59));
        Data.DailyRewardDayCheck();
        Assert.Equal(1, Data.DailyRewardCount);
        clock.Advance(TimeSpan.FromMinutes(1));
        Data.DailyRewardDayCheck();
        // The second call must find the date already moved on, or the count would reach 3.
        Data.DailyRewardDayCheck();
        Assert.Equal(2, Data.DailyRewardCount);
    }

    [Fact]
    public void The_track_waits_at_day_7_until_every_day_is_collected_then_starts_again()
    {
        using var host = Game();
        var clock = host.Clock!;
        // Nine checks a day apart would give 9 if the count did not stop at 7.
        for (int d = 0; d < 9; d++)
        {
            Data.DailyRewardDayCheck();
            clock.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal(7, Data.DailyRewardCount);
        Stored.DailyRewardGot[0].Set(true);
        // One collected day is not enough to restart the track.
        Data.DailyRewardDayCheck();
        Assert.Equal(7, Data.DailyRewardCount);
        Assert.True(Data.DailyRewardPending());

        // Day 1 is already marked as collected, so the six other days pay 6500 together.
        Assert.Equal(500 * 2 + 1000 * 3 + 2500, Data.DailyRewardCollect());
        Assert.False(Data.DailyRewardPending());
        clock.Advance(TimeSpan.FromDays(1));
        Data.DailyRewardDayCheck();
        Assert.Equal(1, Data.DailyRewardCount);
        Assert.True(Data.DailyRewardPending());
        // Starting again must also clear the collected flags, or the new round would pay nothing.
        for (int d = 0; d < 7; d++) Assert.False(Data.DailyRewardCollected(d));
    }

    [Fact]
    public void Collecting_on_day_3_pays_1500_at_once_and_only_once()
    {
        using var host = Game();
        for (int d = 0; d < 3; d++)
        {
            Data.DailyRewardDayCheck();
            host.Clock!.Advance(TimeSpan.FromDays(1));
        }
        Assert.Equal(3, Data.DailyRewardCount);
        // Three days at 500 each. The call also adds the gold itself, as GetGold shows.
        Assert.Equal(1500, Data.DailyRewardCollect());
        Assert.Equal(1500, Data.GetGold());
        Assert.Equal(0, Data.DailyRewardCollect());
        Assert.Equal(1500, Data.GetGold());
    }

    [Theory]
    [InlineData(12, 7)]
    [InlineData(-3, 0)]
    [InlineData(4, 4)]
    public void A_restored_track_count_is_read_within_0_to_7(int stored, int read)
    {
        using var host = Game();
        Stored.DailyRewardCount.Set(stored);
        Assert.Equal(read, Data.DailyRewardCount);
        Assert.Equal(read > 0, Data.DailyRewardPending());
        // The date is set so that the check a day later is due to advance the track.
        Stored.DailyRewardDate.Set(GameDataManager.StampText(Noon));
        host.Clock!.Advance(TimeSpan.FromDays(1));
        Data.DailyRewardDayCheck();
        // The advance starts from the bounded value: -3 reads as 0 and becomes 1, not -2, while 12
        // reads as 7 and stays there because nothing has been collected.
        Assert.Equal(Math.Min(read + 1, 7), Data.DailyRewardCount);
    }

    [Fact]
    public void A_track_date_after_now_counts_as_damaged_and_becomes_now()
    {
        using var host = Game();
        Stored.DailyRewardDate.Set("2030-01-01 00:00:00");
        Data.DailyRewardDayCheck();
        // The repair only moves the date and does not count a day: the count is 1, not 2, after
        // the check a day later.
        Assert.Equal(GameDataManager.StampText(Noon), Prefs.GetString(Stored.DailyRewardDate.Key, ""));
        host.Clock!.Advance(TimeSpan.FromDays(1));
        Data.DailyRewardDayCheck();
        Assert.Equal(1, Data.DailyRewardCount);
    }
}
