using System.Globalization;
using Norvale;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Cloud save: every synced value is stored on the device first and then mirrored to the game server. The local
/// steps always run; the server steps need an API client, a logged-in player and an edition with cloud save,
/// and otherwise are skipped without calling back.
/// </summary>
public partial class GameServerManager : Singleton<GameServerManager>
{
    /// <summary>The API client, made by the first login attempt and kept for the run.</summary>
    public NorvaleGameApi? mNorvaleGameApi;

    bool HasApiClient => mNorvaleGameApi != null;

    /// <summary>Whether the server steps may run.</summary>
    bool ServerReachable =>
        HasApiClient && GameDataManager.Instance.LoginStatus && !Strings.IsSgsEdition;

    /// <summary>
    /// Writes a fresh last-save stamp (UTC seconds since 1970) and returns it as text. Each stamp is past the one
    /// before it, so a change made in the same second as the last upload still makes this side the newer.
    /// </summary>
    public string LastSaveTimeSave()
    {
        long stamp = new DateTimeOffset(Game.Current.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();
        long previous = LocalSaveStamp();
        if (IsKnownStamp(previous) && previous >= stamp) stamp = previous + 1;
        Stored.LastSave.Set(stamp);
        return stamp.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The stored last-save stamp, 0 when there is none.</summary>
    public static long LocalSaveStamp() => Stored.LastSave.Get();

    /// <summary>
    /// Whether a stamp can take part in choosing the newer side: a negative one, or one more than a day ahead of
    /// this clock, says nothing about when the data was saved.
    /// </summary>
    public static bool IsKnownStamp(long stamp)
    {
        long now = new DateTimeOffset(Game.Current.Clock.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();
        return stamp > 0 && stamp <= now + 86_400;
    }

    /// <summary>Saves one synced key. A change that advances the stamp advances it locally even when offline.</summary>
    public void ClientDataSave(string gameKey, string gameData, bool rastSaveTime, string gameMemo, Action<bool, int>? callback = null)
    {
        if (rastSaveTime) LastSaveTimeSave();
        if (!ServerReachable) return; // no request, and no callback
        mNorvaleGameApi!.GameDataSave(gameKey, string.Format(CultureInfo.InvariantCulture, "{0}#", gameData), gameMemo, response =>
        {
            int code = GetResultCode(response.data);
            Debug.Log($"데이터 서버 {gameKey}_{gameData} 저장 : {response.data} / rastSaveTime : {(rastSaveTime ? "True" : "False")}");
            callback?.Invoke(response.isSuccess, code);
            if (code == 1 && rastSaveTime) UploadStampIfNew();
        });
    }

    /// <summary>Uploads the stamp stored on the device, once per value: the server holds exactly the local one.</summary>
    void UploadStampIfNew()
    {
        var stamp = LocalSaveStamp().ToString(CultureInfo.InvariantCulture);
        var data = GameDataManager.Instance;
        if (stamp == data.LastSaveTime) return;
        data.LastSaveTime = stamp;
        ClientDataSave(Stored.LastSave.Key, stamp, false, "마지막 저장 시간");
    }

    /// <summary>
    /// Stores the stage record and uploads it. Without a record the one of the in-memory progress is built, as
    /// after a clear, and the change advances the last-save stamp.
    /// </summary>
    public void StageAllDataSave(string? data = null, Action<bool, int>? callback = null)
        => SaveStageRecord(data, advanceStamp: data == null, callback);

    void SaveStageRecord(string? data, bool advanceStamp, Action<bool, int>? callback)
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
        Stored.StageUserData.Set(data);
        if (advanceStamp) LastSaveTimeSave();
        if (!ServerReachable) return; // no request, and no callback
        var record = data;
        mNorvaleGameApi!.StageSaveAll(record, response =>
        {
            int code = GetResultCode(response.data);
            Debug.Log($"스테이지 전체 데이터 저장 : {response.data} / {record}");
            callback?.Invoke(response.isSuccess, code);
            if (code == 1 && advanceStamp) UploadStampIfNew();
        });
    }
}
