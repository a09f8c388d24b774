using System.Globalization;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Cloud save: every synced value is stored on the device first and then mirrored to the game server. The local
/// steps always run; the server steps need an API client, a logged-in player and an edition with cloud save,
/// and otherwise are skipped without calling back.
/// </summary>
public partial class GameServerManager : Singleton<GameServerManager>
{
    const string KeyLastSave = "key_last_save";
    const string KeyStageUserData = "key_stageuser_data";

    /// <summary>The game has no API client yet, so no server step can run.</summary>
    static bool HasApiClient => false;

    /// <summary>Whether the server steps may run.</summary>
    static bool ServerReachable =>
        HasApiClient && GameDataManager.Instance.LoginStatus && !Strings.IsSgsEdition;

    /// <summary>Writes a fresh last-save stamp (whole seconds since 1970, local time on both ends) and returns it.</summary>
    public string LastSaveTimeSave()
    {
        var epoch = DateTime.SpecifyKind(DateTime.UnixEpoch, DateTimeKind.Utc).ToLocalTime();
        var now = Game.Current.Clock.Now;
        int stamp = (int)(now - epoch).TotalSeconds;
        Prefs.SetInt(KeyLastSave, stamp);
        return stamp.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Saves one synced key. A change that advances the stamp advances it locally even when offline.</summary>
#pragma warning disable IDE0060 // the request's fields and its answer; there is no upload yet
    public void ClientDataSave(string gameKey, string gameData, bool rastSaveTime, string gameMemo, Action<bool, int>? callback = null)
#pragma warning restore IDE0060
    {
        if (rastSaveTime) LastSaveTimeSave();
        if (!ServerReachable) return; // no request, and no callback
    }

    /// <summary>Stores the stage record (built from the in-memory progress when none is given) and uploads it.</summary>
#pragma warning disable IDE0060 // the upload's answer; there is no upload yet
    public void StageAllDataSave(string? data = null, Action<bool, int>? callback = null)
#pragma warning restore IDE0060
    {
        if (data == null)
        {
            var progress = GameDataManager.Instance;
            if (progress.GetStageCount() == 0)
            {
                Debug.LogError("The stage record was not saved: the stage table is not loaded.");
                return;
            }
            progress.EnsureStoredProgress();
            data = ServerFormatData(false, 0);
        }
        Prefs.SetString(KeyStageUserData, data);
        if (!ServerReachable) return; // no request, and no callback
    }
}
