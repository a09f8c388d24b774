/*
 * Checks the gold account, which is kept as a paid and a free balance, through spending,
 * overdrawing, crediting and the price check. A test writes the two balances, makes its calls on
 * GameDataManager and reads the settings back. Besides the balances it watches GoldServer, a
 * "paid,free" text of both, and GoldSum, the running total of gold spent.
 */
using Vexlo.Engine;

namespace Vexlo.Tests;

public class GoldAccountTests
{
    static void SetBalances(int paid, int free)
    {
        Stored.GoldPaid.Set(paid);
        Stored.GoldFree.Set(free);
    }

    /// <summary>
    /// With 50 paid and 100 free, spending 80 uses up the 50 and takes the other 30 from free gold,
    /// leaving 0 and 70.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 20, 0, 10)]
    [InlineData(50, 100, 80, 0, 70)]
    [InlineData(50, 100, 30, 20, 100)]
    [InlineData(50, 100, 50, 0, 100)]
    public void SpendingTakesPaidGoldFirstThenFree(int paid, int free, int spend, int paidAfter, int freeAfter)
    {
        using var host = TestGame.Bare();
        SetBalances(paid, free);
        // Starting at 1000 shows that spending adds to the total and does not overwrite it: a
        // spend of 20 gives 1020.
        Stored.GoldSum.Set(1000);

        GameDataManager.Instance.Gold_Minus(spend, "backbuy", "유료undo구매_5");

        // The default of -1 tells a missing key apart from a stored 0.
        Assert.Equal(paidAfter, Prefs.GetInt(Stored.GoldPaid.Key, -1));
        Assert.Equal(freeAfter, Prefs.GetInt(Stored.GoldFree.Key, -1));
        Assert.Equal(1000 + spend, Stored.GoldSum.Get());
        Assert.Equal($"{paidAfter},{freeAfter}", Stored.GoldServer.Get());
        Assert.Equal(paidAfter + freeAfter, GameDataManager.Instance.GetGold());
    }

    [Fact]
    public void OnceTheBalanceIsNegativeSpendingChangesNothing()
    {
        var store = new MemorySettings();
        using var host = TestGame.Bare(store);
        var data = GameDataManager.Instance;
        SetBalances(0, 0);
        // Spending never compares with the balance (callers do), so a caller that skipped the check overdraws once...
        data.Gold_Minus(10, "nickname", "name 변경");
        Assert.Equal(-10, data.GetGold());
        // A copy of the whole store, so that any write by the refused spend shows up, not just a
        // changed balance.
        var before = store.Entries.ToDictionary();

        // ...and every later spend is refused outright.
        host.Clock!.Advance(TimeSpan.FromMinutes(5));
        data.Gold_Minus(5, "nickname", "name 변경");

        Assert.Equal(before, store.Entries.ToDictionary());
        Assert.Equal("0,-10", Stored.GoldServer.Get());
        Assert.Equal(10, Stored.GoldSum.Get());
    }

    [Theory]
    [InlineData(goldType.free, 7, 103)]
    [InlineData(goldType.paid, 107, 3)]
    public void SavingCreditsTheBalanceOfItsTypeAndMirrorsBoth(goldType type, int paidAfter, int freeAfter)
    {
        using var host = TestGame.Bare();
        SetBalances(7, 3);

        GameDataManager.Instance.Gold_Save(100, type, "최초 접속 골드");

        Assert.Equal(paidAfter, Prefs.GetInt(Stored.GoldPaid.Key, -1));
        Assert.Equal(freeAfter, Prefs.GetInt(Stored.GoldFree.Key, -1));
        Assert.Equal($"{paidAfter},{freeAfter}", Stored.GoldServer.Get());
        // Credits do not count towards the spent total.
        Assert.Equal(0, Stored.GoldSum.Get());
    }

    [Theory]
    [InlineData(100, 0, 100, true)]
    [InlineData(60, 39, 100, false)]
    [InlineData(0, 0, 0, true)]
    [InlineData(int.MaxValue, 10, int.MaxValue, true)] // the total is wider than one balance
    public void BuyCheckComparesTheTotalOfBothBalances(int paid, int free, int price, bool affordable)
    {
        using var host = TestGame.Bare();
        SetBalances(paid, free);
        // The cast comes before the addition; int.MaxValue + 10 would not fit in an int.
        Assert.Equal((long)paid + free, GameDataManager.Instance.GetGold());
        Assert.Equal(affordable, GameDataManager.Instance.GetBuyCheck(price));
    }
}
