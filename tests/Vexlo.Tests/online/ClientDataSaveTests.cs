/*
 * Checks when a change moves the stored last-save stamp, and what a save does while no api client
 * is set. Each test starts from a fresh host; where no write has marked a change the stamp is
 * still 0, so any other value shows that one did.
 */
namespace Vexlo.Tests;

public class ClientDataSaveTests
{
    [Fact]
    public void LastSaveStampIsUtcSecondsSince1970AndAlwaysMovesOn()
    {
        using var host = TestGame.Bare(); // clock: 2026-12-23 12:00:00 UTC
        host.Clock!.Offset = TimeSpan.FromHours(9); // the local zone plays no part
        // 21:00 at nine hours ahead is 12:00 UTC, which gives 1798027200.
        host.Clock.Set(new DateTime(2026, 12, 23, 21, 0, 0));
        Assert.Equal("1798027200", GameServerManager.Instance.LastSaveTimeSave());
        Assert.Equal(1798027200L, Stored.LastSave.Get());

        // a second change within the same second is still newer than the first
        Assert.Equal("1798027201", GameServerManager.Instance.LastSaveTimeSave());
        host.Clock.Advance(TimeSpan.FromSeconds(10.7));
        // The clock now stands at 1798027210.7, cut to whole seconds. That is already past the
        // stored 1798027201, so nothing is added.
        Assert.Equal("1798027210", GameServerManager.Instance.LastSaveTimeSave());

        // past 2038 the stamp still fits
        host.Clock.Set(new DateTime(2040, 1, 1, 9, 0, 0));
        // 09:00 local is midnight UTC, and 2208988800 is above the 32-bit maximum of 2147483647.
        Assert.Equal("2208988800", GameServerManager.Instance.LastSaveTimeSave());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WithoutAnApiClientASaveStaysLocalAndNeverCallsBack(bool loggedIn, bool rastSaveTime)
    {
        using var host = TestGame.Bare();
        GameDataManager.Instance.LoginStatus = loggedIn;
        int calls = 0;

        GameServerManager.Instance.ClientDataSave("key_undobuycount", "5", rastSaveTime, "유료undo구매", (_, _) => calls++);
        GameServerManager.Instance.StageAllDataSave("{}", (_, _) => calls++);
        host.StepSeconds(11); // past any request time-out

        Assert.Equal(0, calls);
        // Only the flag given to ClientDataSave decides this; StageAllDataSave stores its text
        // without moving the stamp.
        Assert.Equal(rastSaveTime, Stored.LastSave.Get() != 0);
        Assert.Equal("{}", Stored.StageUserData.Get());
    }

    public static TheoryData<string, Action<GameDataManager>, bool> Writes => new()
    {
        { "gold credit", d => d.Gold_Save(15, goldType.free, "60분 Gold"), true },
        { "gold spend", d => d.Gold_Minus(5, "cupbuy", "유료slot구매_5"), true },
        { "opened stage", d => d.OpenStageCountUp(), false },
        { "gauge without a box", d => d.StageClearGaugeAdd(200), false },
        { "gauge with a box", d => d.StageClearGaugeAdd(1), true },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void OfflineWritesAdvanceTheLocalStampOnlyWhenMarked(string what, Action<GameDataManager> write, bool advances)
    {
        using var host = TestGame.Bare();
        // The starting values matter: 50 covers the spend of 5, and from a gauge of 70 the
        // argument 1 moves the stamp while 200 does not.
        Stored.GoldFree.Set(50);
        Stored.StageClearGauge.Set(70);

        write(GameDataManager.Instance);

        Assert.True(advances == (Stored.LastSave.Get() != 0), what);
    }
}
