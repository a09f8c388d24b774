using System.Globalization;

namespace Vexlo;

/// <summary>One costume item the player does not own yet.</summary>
public readonly record struct ComstumeData(int costumeType, int costumeNumber, bool bgPattern = false);

/// <summary>Costume ownership and the worn item of each type (1 stopper, 2 tube body, 3 background).</summary>
public partial class GameDataManager
{
    static string CostumeBuyKey(int costumeType, int costumeNumber) =>
        string.Format(CultureInfo.InvariantCulture, "key_costumeBuy_{0}_{1}", costumeType, costumeNumber);

    static string ApplyCostumeKey(int costumeType) => string.Format(CultureInfo.InvariantCulture, "key_costume_{0}", costumeType);

    public static int CostumeItemCount(int costumeType) => Strings.COSTUME_ITEM_COUNT[costumeType - 1];

    public bool GetCostumeBuyCheck(int costumeType, int costumeNumber) => Prefs.GetBool(CostumeBuyKey(costumeType, costumeNumber), false);

    /// <summary>Marks an item owned (the caller sends the ownership list).</summary>
    public void SetCostumeBuy(int costumeType, int costumeNumber) => Prefs.SetBool(CostumeBuyKey(costumeType, costumeNumber), true);

    public int GetApplyCostume(int costumeType) => Prefs.GetInt(ApplyCostumeKey(costumeType), 0);

    /// <summary>Wears an item; kept on this device only.</summary>
    public void SetApplyCostume(int costumeType, int costumeNumber) => Prefs.SetInt(ApplyCostumeKey(costumeType), costumeNumber);

    /// <summary>The items of a type not owned yet, in item order.</summary>
    public List<ComstumeData> NotOwnedCostumes(int costumeType)
    {
        var list = new List<ComstumeData>();
        for (int n = 0; n < CostumeItemCount(costumeType); n++)
            if (!GetCostumeBuyCheck(costumeType, n)) list.Add(new ComstumeData(costumeType, n));
        return list;
    }

    /// <summary>True when every item of every type is owned.</summary>
    public bool CostumeAllBuyCheck()
    {
        for (int t = 1; t <= Strings.COSTUME_TYPE_COUNT; t++)
            for (int n = 0; n < CostumeItemCount(t); n++)
                if (!GetCostumeBuyCheck(t, n)) return false;
        return true;
    }
}
