/*
 * Tests the stored state behind the daily quests without playing a board. SpendTheDay fills the
 * state and AnythingLeftOfTheDay looks for what remains of it, so a test can tell whether
 * DailyQuestNewDay reset the quests. The other tests cover the stage drawn for a quest, the text
 * that records the clears, and the day stamp under different cultures and damaged values. The
 * host's clock is set by hand, and it must exist before Data or Stored is used.
 */
using System.Globalization;
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo.Tests.Quests;

/// <summary>The stored state of the daily quests: the day's reset, the stage of the day, the clear records.</summary>
public class DailyQuestStateTests
{
    static GameDataManager Data => GameDataManager.Instance;

    /// <summary>Everything of a day spent: all three cleared with stages drawn and the bonus collected.</summary>
    static void SpendTheDay()
    {
        foreach (var kind in GameDataManager.QuestKinds)
        {
            Data.DailyQuestClearSave(kind);
            // The stages become 40 plus the type number, so the time quest, number 1, gets 41.
            // Zero would count as not drawn.
            Stored.QuestStage[kind].Set(40 + (int)kind);
        }
        Stored.QuestAllClearReward.Set(true);
    }

    /// <summary>
    /// True if a clear, a drawn stage, the collected bonus or a true entry in the all-clear text
    /// remains. A complete reset has to remove all four.
    /// </summary>
    static bool AnythingLeftOfTheDay() =>
        GameDataManager.QuestKinds.Any(k => Data.QuestCleared(k) || Stored.QuestStage[k].Get() != 0)
        || Data.QuestAllClearRewarded() || Data.QuestAllClearParts().Contains("true");

    [Fact]
    public void TheFirstLookOfADayResetsTheQuestsTheSecondDoesNotAndTheFirstAfterMidnightDoesAgain()
    {
        using var host = TestGame.Bare(); // 2026-12-23 12:00 local
        SpendTheDay();
        Assert.True(Data.DailyQuestNewDay()); // first run: the stored day defaults to 2023-01-01
        Assert.False(AnythingLeftOfTheDay());
        Assert.Equal("2026-12-23", Prefs.GetString(Stored.QuestResetDate.Key, ""));

        SpendTheDay();
        // The last second of the same day: nothing may be reset, so the time quest still has its
        // stage 41.
        host.Clock!.Set(new DateTime(2026, 12, 23, 23, 59, 59));
        Assert.False(Data.DailyQuestNewDay());
        Assert.True(Data.QuestAllCleared() && Data.QuestAllClearRewarded());
        Assert.Equal(41, Stored.QuestStage[QuestType.time].Get());

        host.Clock.Set(new DateTime(2026, 12, 24, 0, 0, 1));
        Assert.True(Data.DailyQuestNewDay());
        Assert.False(AnythingLeftOfTheDay());
        // The reset stamped the new day, so asking again finds nothing to do.
        Assert.False(Data.DailyQuestNewDay());
    }

    [Fact]
    public void AQuestKeepsItsStageForTheDayUntilItIsReset()
    {
        using var host = TestGame.Bare();
        // A table of 1000 stages keeps its ends far away from the draws around stage 500.
        for (int n = 1; n <= 1000; n++) Data.SetStageData(n, new Vexlo.Stages.StageData { stageNumber = n, floor = 4, colorAlphabet = "aaaa" });
        Data.mOpenStageCount = 500;
        Data.DailyQuestNewDay();

        int first = Data.QuestStage(QuestType.move);
        var draws = Enumerable.Range(0, 20).Select(_ => Data.QuestStage(QuestType.move)).ToHashSet();
        Assert.Equal([first], draws);
        // With 500 stages opened the progress counts as 499, and the draw runs from 499 - 30 to
        // 499 + 29.
        Assert.InRange(first, 469, 528);

        // a reset draws anew: over a few resets some other stage comes up
        var redrawn = new HashSet<int>();
        // A single redraw may hit the same stage again; ten out of sixty possible stages make that
        // very unlikely throughout.
        for (int i = 0; i < 10; i++)
        {
            Data.DailyQuestClearReset(QuestType.move);
            redrawn.Add(Data.QuestStage(QuestType.move));
        }
        Assert.True(redrawn.Count > 1);
    }

    /// <summary>
    /// The range is a - 30 to a + 29, so 100 gives 70 to 129. It is cut at 3 below and, for 990, at
    /// 999 above. A progress of 30 or less draws from 3 to 30.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 3, 30)]
    [InlineData(30, 1000, 3, 30)]
    [InlineData(31, 1000, 3, 60)]
    [InlineData(100, 1000, 70, 129)]
    [InlineData(990, 1000, 960, 999)]
    public void TheDrawSpansThirtyStagesEitherSideOfTheProgress(int a, int count, int lo, int hi)
    {
        // The fixed seed makes the run repeatable, and 4000 draws over at most 60 stages are
        // enough to meet them all, gaps included.
        var random = new SeededRandom(7);
        var seen = Enumerable.Range(0, 4000).Select(_ => GameDataManager.QuestStageDraw(a, count, random)).ToHashSet();
        Assert.Equal(lo, seen.Min());
        Assert.Equal(hi, seen.Max());
        Assert.Equal(hi - lo + 1, seen.Count);
    }

    /// <summary>
    /// Here the table size comes first and the progress second, the other way round from the test
    /// above. A table of three stages leaves stage 3 as the only draw.
    /// </summary>
    [Theory]
    [InlineData(20000, 20039)]   // far past the table: the unclamped range would be empty
    [InlineData(20000, 20030)]
    [InlineData(1000, 1000)]
    [InlineData(1000, 1029)]
    [InlineData(1000, 99998)]
    [InlineData(40, 100)]
    [InlineData(31, 31)]
    [InlineData(20, 500)]
    [InlineData(3, 3)]
    [InlineData(3, 200)]
    public void EveryDrawLiesInTheTableWhateverTheProgress(int count, int a)
    {
        var random = new SeededRandom(11);
        for (int i = 0; i < 500; i++)
            Assert.InRange(GameDataManager.QuestStageDraw(a, count, random), 3, count);
    }

    /// <summary>
    /// Missing entries read as false, and so does anything but a lower-case "true":
    /// "True,junk,true" keeps just its last entry. The cleared quest then sets the entry at its
    /// type number.
    /// </summary>
    [Theory]
    [InlineData("", QuestType.time, "false,true,false")]
    [InlineData("true", QuestType.move, "true,false,true")]
    [InlineData("true,true", QuestType.move, "true,true,true")]
    [InlineData("false,false,false", QuestType.hidden, "true,false,false")]
    [InlineData("True,junk,true", QuestType.time, "false,true,true")]
    public void AShortOrDamagedAllClearTextIsReadAsThreeEntries(string stored, QuestType cleared, string after)
    {
        using var host = TestGame.Bare();
        Stored.QuestAllClear.Set(stored);
        Assert.Equal(3, Data.QuestAllClearParts().Length);

        Data.DailyQuestClearSave(cleared);

        Assert.Equal(after, Prefs.GetString(Stored.QuestAllClear.Key, ""));
        Assert.True(Data.QuestCleared(cleared));
        Assert.Equal(1, Stored.QuestCount.Get());
    }

    [Fact]
    public void AResetQuestStaysCountedForTheBonusAndAStampedWriteAdvancesTheSaveTime()
    {
        using var host = TestGame.Bare();
        Data.DailyQuestNewDay();
        foreach (var kind in GameDataManager.QuestKinds) Data.DailyQuestClearSave(kind);
        // Deleted first, so a save time found afterwards must come from the reset.
        Stored.LastSave.Delete();

        Data.DailyQuestClearReset(QuestType.time);

        Assert.False(Data.QuestCleared(QuestType.time));
        // The default of -1 tells a stage that was written as 0 from one that is missing.
        Assert.Equal(0, Prefs.GetInt(Stored.QuestStage[QuestType.time].Key, -1));
        // The quest can be played again, yet the day still counts as fully cleared, so a reset
        // does not cost the player the bonus.
        Assert.True(Data.QuestAllCleared());
        Assert.NotEqual(0, Stored.LastSave.Get());
    }

    // the years an older version wrote on 2026-12-23 in the cultures with another calendar
    static readonly Dictionary<string, string> OldYear = new() { ["th-TH"] = "2569", ["fa-IR"] = "1405", ["ar-SA"] = "1448" };

    static readonly string[] Cultures = ["en-US", "de-DE", "th-TH", "ar-SA", "fa-IR", "ko-KR", "ja-JP"];

    /// <summary>
    /// Pairs the seven cultures with one another, themselves included, which gives 49 cases.
    /// </summary>
    public static TheoryData<string, string> WriterAndReader()
    {
        var data = new TheoryData<string, string>();
        foreach (var w in Cultures)
            foreach (var r in Cultures) data.Add(w, r);
        return data;
    }

    [Theory]
    [MemberData(nameof(WriterAndReader))]
    public void TheDayStampMeansTheSameDayWhicheverCulturesWriteAndReadIt(string writer, string reader)
    {
        // The culture outlives the test body, so it is put back in the finally block even when an
        // assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            using var host = TestGame.Bare();
            var today = host.Clock!.Now.Date;
            CultureInfo.CurrentCulture = new CultureInfo(writer);
            Data.DailyQuestDateSave();
            // what an older version wrote: the pattern in the player's culture (and calendar)
            var old = today.ToString(QuestDay.Format, CultureInfo.CurrentCulture);
            Assert.StartsWith(OldYear.GetValueOrDefault(writer, "2026"), old);

            CultureInfo.CurrentCulture = new CultureInfo(reader);
            // The stamp is written in the invariant form, so it has Gregorian years whatever the
            // writer's calendar.
            Assert.Equal(today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Prefs.GetString(Stored.QuestResetDate.Key, ""));
            Assert.False(Data.DailyQuestDateCheck());
            Assert.Equal(today, QuestDay.Read(old, today));
            // The old text must still mean the day it was written when it is read a day later.
            Assert.Equal(today, QuestDay.Read(old, today.AddDays(1)));

            host.Clock.Advance(TimeSpan.FromDays(1));
            Assert.True(Data.DailyQuestDateCheck());
            // The old text replaces the new stamp, and the date check must give the same answers
            // for it: a new day on the 24th, none back on the 23rd.
            Stored.QuestResetDate.Set(old);
            Assert.True(Data.DailyQuestDateCheck());
            host.Clock.Advance(TimeSpan.FromDays(-1));
            Assert.False(Data.DailyQuestDateCheck());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Other separators, spaces, a time part and other digits still count as today. A stamp from
    /// another day, in the future or unreadable leads to a reset.
    /// </summary>
    [Theory]
    [InlineData("2026/12/23", true)]
    [InlineData("2026.12.23", true)]
    [InlineData(" 2026-12-23 00:00:00", true)]
    [InlineData("٢٠٢٦-١٢-٢٣", true)] // Arabic-Indic digits
    [InlineData("2026-12-22", false)]
    [InlineData("2026-12-24", false)] // tomorrow: damaged
    [InlineData("9999-12-31", false)]
    [InlineData("2026-13-01", false)]
    [InlineData("23-12-2026", false)]
    [InlineData("yesterday", false)]
    [InlineData("", false)]
    public void AnOldStampIsReadLenientlyAndADamagedOneResetsTheQuests(string stored, bool today)
    {
        using var host = TestGame.Bare(); // 2026-12-23
        // The day is spent first, so that a reset has something to remove.
        SpendTheDay();
        Stored.QuestResetDate.Set(stored);

        Assert.Equal(!today, Data.DailyQuestNewDay());

        Assert.Equal(!today, !AnythingLeftOfTheDay());
        // A stamp read as today is left as it was written; otherwise the reset writes today's date
        // in the plain form.
        Assert.Equal(today ? stored : "2026-12-23", Prefs.GetString(Stored.QuestResetDate.Key, ""));
    }
}
