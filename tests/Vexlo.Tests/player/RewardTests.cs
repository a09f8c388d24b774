/*
 * Checks the rewards for clearing stages: the gauge percentage, the gold box it opens, the free
 * extra tube, and also the number format and the inquiry link. Most tests call GameDataManager on
 * a bare host and read back the settings it wrote; the tube test starts a full board, as its grant
 * happens there.
 */
using System.Globalization;

namespace Vexlo.Tests;

public class RewardTests
{
    /// <summary>
    /// The cases sit on both sides of each step: 30 and 31, 100 and 101, 150 and 151.
    /// </summary>
    [Theory]
    [InlineData(1, 35)]
    [InlineData(30, 35)]
    [InlineData(31, 24)]
    [InlineData(100, 24)]
    [InlineData(101, 10)]
    [InlineData(150, 10)]
    [InlineData(151, 3)]
    [InlineData(25000, 3)]
    public void FirstClearPercentFallsWithTheStage(int stage, float percent)
    {
        using var host = TestGame.Bare();
        Assert.Equal(percent, GameDataManager.Instance.GetStageClearRewardPercent(stage));
    }

    /// <summary>
    /// Stage 40 adds 24, so 90 becomes 114: the box opens and 14 stays. From 64.5, stage 1 adds 35
    /// and stops at 99.5, just short of a box.
    /// </summary>
    [Theory]
    [InlineData(90f, 40, 14f, true)]
    [InlineData(80f, 12, 15f, true)]
    [InlineData(65f, 1, 0f, true)]      // exactly full opens the box
    [InlineData(64.5f, 1, 99.5f, false)]
    [InlineData(0f, 200, 3f, false)]
    public void GaugeOpensABoxWhenFullAndKeepsTheRemainder(float before, int stage, float after, bool box)
    {
        using var host = TestGame.Bare();
        var data = GameDataManager.Instance;
        Stored.StageClearGauge.Set(before);
        // Starting from 5 shows that the box's gold is added to the free balance and does not
        // replace it.
        Stored.GoldFree.Set(5);

        var (percent, gauge, gold) = data.StageClearGaugeAdd(stage);

        Assert.Equal(data.GetStageClearRewardPercent(stage), percent);
        // The returned gauge is the value before the clear; the new one is found in the settings.
        Assert.Equal(before, gauge);
        Assert.Equal(after, Prefs.GetFloat(Stored.StageClearGauge.Key, -1), 3);
        if (box) Assert.InRange(gold, 30, 299);
        else Assert.Equal(0, gold);
        Assert.Equal(5 + gold, Stored.GoldFree.Get());
        Assert.Equal(0, Stored.GoldPaid.Get());
    }

    [Fact]
    public void BoxGoldCoversItsWholeRangeAndNeverItsUpperBound()
    {
        // The fixed seed makes the draws repeatable. There are 270 possible amounts from 30 to
        // 299, so 5000 draws give about 18 of each, enough to reach both ends.
        using var host = TestGame.Bare(seed: 7);
        var draws = Enumerable.Range(0, 5000).Select(_ => GameDataManager.Instance.GetClearOpenGold()).ToList();
        Assert.Equal(30, draws.Min());
        Assert.Equal(299, draws.Max());
    }

    /// <summary>On the board itself: the extra tube's free use and its tag, through stage 30 and never in the
    /// infinite mode.</summary>
    [Theory]
    [InlineData(1, GamePlayManager.stageType.normal, 1)]
    [InlineData(30, GamePlayManager.stageType.normal, 1)]
    [InlineData(31, GamePlayManager.stageType.normal, 0)]
    [InlineData(30, GamePlayManager.stageType.infinite, 0)]
    public void AFreeExtraTubeIsGrantedOnlyInTheFirstThirtyStages(int open, GamePlayManager.stageType type, int slots)
    {
        // The two modes start through different helpers, but both receive the opened stage before
        // the grant is checked. The host is kept so that it is disposed.
        using var run = type == GamePlayManager.stageType.infinite
            ? puzzle.InfiniteRun.Start(["aabb", "bbaa"], state: d => d.mOpenStageCount = open).Host
            : puzzle.Board.Of(4, ["aabb", "bbaa"], empty: 1, openStage: open).Host;
        // With -1 as the default, an expected 0 must really have been written by the board.
        Assert.Equal(slots, Prefs.GetInt(Stored.SlotBase.Key, -1));
        Assert.Equal(slots == 1, run.IsShown("Canvas_UI/ButtonsBar/btn_slot/free"));
    }

    [Theory]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", 7, "7")]
    [InlineData("en-US", 999, "999")]
    [InlineData("en-US", 1000, "1,000")]
    [InlineData("en-US", 1234567, "1,234,567")]
    [InlineData("en-US", -45000, "-45,000")]
    [InlineData("de-DE", 1234567, "1.234.567")]
    [InlineData("de-DE", 0, "0")]
    public void ThousandsUseTheCulturesGroupSeparator(string culture, int value, string text)
    {
        using var host = TestGame.Bare();
        // The culture is put back in the finally block, since it would otherwise carry over into
        // later code on the same thread.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            Assert.Equal(text, GameDataManager.Instance.GetThousandCommaText(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void InquiryOpensTheHelpPageOnce()
    {
        using var host = TestGame.Bare();
        GameDataManager.Instance.ShowInquiry();
        Assert.Equal([Strings.INQUIRY_URL], host.Device!.OpenedUrls);
    }
}
