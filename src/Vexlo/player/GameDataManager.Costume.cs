using System.Globalization;

namespace Vexlo;

/// <summary>One costume item the player does not own yet.</summary>
public readonly record struct ComstumeData(int costumeType, int costumeNumber, bool bgPattern = false);

/// <summary>Costume ownership and the worn item of each type (1 stopper, 2 tube body, 3 background).</summary>
public partial class GameDataManager
{
    public static int CostumeItemCount(int costumeType) => Strings.COSTUME_ITEM_COUNT[costumeType - 1];

    public bool GetCostumeBuyCheck(int costumeType, int costumeNumber) => Stored.CostumeOwned[(costumeType, costumeNumber)].Get();

    /// <summary>Marks an item owned (the caller sends the ownership list).</summary>
    public void SetCostumeBuy(int costumeType, int costumeNumber) => Stored.CostumeOwned[(costumeType, costumeNumber)].Set(true);

    public int GetApplyCostume(int costumeType) => Stored.CostumeWorn[costumeType].Get();

    /// <summary>Wears an item; kept on this device only.</summary>
    public void SetApplyCostume(int costumeType, int costumeNumber) => Stored.CostumeWorn[costumeType].Set(costumeNumber);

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
