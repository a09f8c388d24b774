using System.Globalization;

namespace Vexlo;

/// <summary>The costume ownership list of the cloud save.</summary>
public partial class GameServerManager
{
    const string KeyCostumeBuy = "key_costumeBuy";

    /// <summary>"key_costumeBuy_{type}_{item}@True|False" for every item, type by type; item 0 always owned.</summary>
    public static string CostumeText()
    {
        var data = GameDataManager.Instance;
        var entries = new List<string>();
        for (int t = 1; t <= Strings.COSTUME_TYPE_COUNT; t++)
            for (int n = 0; n < GameDataManager.CostumeItemCount(t); n++)
                entries.Add(string.Format(CultureInfo.InvariantCulture, "key_costumeBuy_{0}_{1}@{2}", t, n,
                    n == 0 || data.GetCostumeBuyCheck(t, n) ? "True" : "False"));
        return string.Join(",", entries);
    }

    /// <summary>Stores the ownership list and mirrors it.</summary>
    public void CostumeSave()
    {
        var text = CostumeText();
        Prefs.SetString(KeyCostumeBuy, text);
        ClientDataSave(KeyCostumeBuy, text, true, "보유 중인 코스튬");
    }
}
