using System.Globalization;

namespace Vexlo;

/// <summary>Which of the two gold balances an amount belongs to.</summary>
public enum goldType { free = 0, paid = 1 }

/// <summary>The gold account: a paid and a free balance, credited only by Gold_Save and spent only by Gold_Minus.</summary>
public partial class GameDataManager
{
    /// <summary>Paid plus free balance, read from the store on every call.</summary>
    public long GetGold() => (long)Stored.GoldPaid.Get() + Stored.GoldFree.Get();

    public bool GetBuyCheck(int buyGold) => GetGold() >= buyGold;

    public void Gold_Save(int gold, goldType type, string memo)
    {
        (type == goldType.paid ? Stored.GoldPaid : Stored.GoldFree).Add(gold);
        GoldServerSave(string.Format(CultureInfo.InvariantCulture, "{0}_획득", memo));
    }

    /// <summary>Spends from the paid balance first, the rest from the free one. Callers check the balance
    /// beforehand (and offer the shop when it is short); this only refuses once the total is already negative.</summary>
    public void Gold_Minus(int gold, string route, string memo)
    {
        if (GetGold() < 0)
        {
            Debug.Log("골드가 부족합니다.");
            return;
        }
        int paid = Stored.GoldPaid.Get() - gold;
        if (paid >= 0)
        {
            Stored.GoldPaid.Set(paid);
        }
        else
        {
            Stored.GoldPaid.Set(0);
            Stored.GoldFree.Add(paid);
        }
        Stored.GoldSum.Set(Stored.GoldSum.Get() + gold);
        GoldMinusEvent(gold, route);
        GoldServerSave(string.Format(CultureInfo.InvariantCulture, "{0}_소모", memo));
    }

    /// <summary>Stores both balances as "paid,free" and mirrors them to the server.</summary>
    public void GoldServerSave(string memo)
    {
        var text = Stored.GoldText();
        Stored.GoldServer.Set(text);
        Debug.Log("저장 골드 : " + text);
        GameServerManager.Instance.ClientDataSave(Stored.GoldServer.Key, text, true, memo);
    }

    static void GoldMinusEvent(int gold, string route) => AnalyticsGameData.Instance.GoldMinusEvent(gold, route);
}
