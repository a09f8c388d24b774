using System.Globalization;

namespace Vexlo;

/// <summary>The player's current stage.</summary>
public partial class GameDataManager
{
    const string KeyStageNumber = "key_stage_number";

    /// <summary>The stage a normal play opens on; stored, and mirrored to the server when set.</summary>
    public int mStageNumber
    {
        get => Prefs.GetInt(KeyStageNumber, 1);
        set
        {
            Prefs.SetInt(KeyStageNumber, value);
            GameServerManager.Instance.ClientDataSave(KeyStageNumber, value.ToString(CultureInfo.InvariantCulture), true, "stage number");
        }
    }
}
