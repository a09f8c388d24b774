using System.Globalization;

namespace Vexlo;

/// <summary>The player's current stage.</summary>
public partial class GameDataManager
{
    /// <summary>The stage a normal play opens on; stored, and mirrored to the server when set.</summary>
    public int mStageNumber
    {
        get => Stored.StageNumber.Get();
        set
        {
            Stored.StageNumber.Set(value);
            GameServerManager.Instance.ClientDataSave(Stored.StageNumber.Key, value.ToString(CultureInfo.InvariantCulture), true, "stage number");
        }
    }
}
