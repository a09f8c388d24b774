namespace Vexlo;

/// <summary>The costume ownership list of the cloud save.</summary>
public partial class GameServerManager
{
    /// <summary>An ownership entry "{key}@True|False" for every item, type by type; item 0 always owned.</summary>
    public static string CostumeText()
    {
        var data = GameDataManager.Instance;
        var entries = new List<string>();
        for (int t = 1; t <= Strings.COSTUME_TYPE_COUNT; t++)
            for (int n = 0; n < GameDataManager.CostumeItemCount(t); n++)
                entries.Add(Stored.CostumeOwned[(t, n)].Key + "@" + StoredValue.BoolText(n == 0 || data.GetCostumeBuyCheck(t, n)));
        return string.Join(",", entries);
    }

    /// <summary>Stores the ownership list and mirrors it.</summary>
    public void CostumeSave()
    {
        var text = CostumeText();
        Stored.CostumeList.Set(text);
        ClientDataSave(Stored.CostumeList.Key, text, true, "보유 중인 코스튬");
    }
}
