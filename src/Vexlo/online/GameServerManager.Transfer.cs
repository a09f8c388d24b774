using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvale;

namespace Vexlo;

/// <summary>Whole transfers: the full upload and download, and the two checks the login decides by.</summary>
public partial class GameServerManager
{
    /// <summary>The answer body as a JSON object; null for no answer, HTML, a repeated member or anything else.</summary>
    internal static JsonObject? BodyOf(ResponseData response)
    {
        if (response.result == Protocol.ResultCode.Error_NotPost || response.data == null) return null;
        try
        {
            if (JsonNode.Parse(response.data) is not JsonObject body) return null;
            _ = body.Count; // members are read lazily; a repeated one throws here
            return body;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Uploads the client keys from <paramref name="index"/> on, one at a time; empty values are skipped.</summary>
    public void ClientAllSave(int index, Action<bool, string>? callback)
    {
        if (!ServerReachable) return;
        while (index < gamekeys.Length && GetClientData(index).Length == 0) index++;
        if (index >= gamekeys.Length)
        {
            callback?.Invoke(true, "1");
            return;
        }
        var key = gamekeys[index];
        var text = GetClientData(index);
        ClientDataSave(key, text, false, "", (ok, code) =>
        {
            if (!ok)
            {
                callback?.Invoke(false, string.Format(CultureInfo.InvariantCulture, "{0}c", code));
                return;
            }
            if (key == Stored.LastSave.Key) GameDataManager.Instance.LastSaveTime = text;
            ClientAllSave(index + 1, callback);
        });
    }

    /// <summary>
    /// The upload a player chose over what the account holds (a guest's "save", the account screen's save): its
    /// stamp goes past the server's, so that every other device of the account takes this data at its next
    /// start instead of sending its own back.
    /// </summary>
    public void OverwriteAllSave(Action<bool, string>? callback)
    {
        if (!ServerReachable) return;
        LastSaveTimeLoad((ok, server) =>
        {
            if (!ok)
            {
                callback?.Invoke(false, "t");
                return;
            }
            LastSaveTimeSave();
            if (IsKnownStamp(server) && LocalSaveStamp() <= server) Stored.LastSave.Set(server + 1);
            DataAllSave(callback);
        });
    }

    /// <summary>
    /// After a fresh login in the middle of a session the newer side wins, as at the boot: the device's newer
    /// data goes up, the account's newer data comes down (and the board starts again from it), equal stamps move
    /// nothing. A check that gets no answer moves nothing either.
    /// </summary>
    void SyncAfterRelogin()
    {
        long local = IsKnownStamp(LocalSaveStamp()) ? LocalSaveStamp() : 0;
        LastSaveTimeLoad((ok, stamp) =>
        {
            if (!ok) return;
            long server = IsKnownStamp(stamp) ? stamp : 0;
            if (local > server) DataAllSave(null);
            else if (local < server)
                ServerDataAllLoad((loaded, _) =>
                {
                    if (!loaded) return;
                    LoginManager.Instance.ApplyCostumeReset();
                    var data = GameDataManager.Instance;
                    data.LoadStoredProgress();
                    data.GameSceneLoad(GamePlayManager.stageType.normal);
                });
        });
    }

    /// <summary>Full upload: the stage record, then every client key, with the stamp the device holds.</summary>
    public void DataAllSave(Action<bool, string>? callback)
    {
        if (!ServerReachable) return;
        SaveStageRecord(null, advanceStamp: false, (ok, code) =>
        {
            if (!ok) callback?.Invoke(false, string.Format(CultureInfo.InvariantCulture, "{0}s", code));
            else ClientAllSave(0, callback);
        });
    }

    /// <summary>
    /// Full download: the stage record, then the client keys. The record is written only once the keys have
    /// come, so a transfer that fails half-way leaves the stage progress as it was.
    /// </summary>
    public void ServerDataAllLoad(Action<bool, string>? callback)
    {
        if (!ServerReachable) return;
        StageDataLoad((ok, record) =>
        {
            if (!ok)
            {
                callback?.Invoke(false, record);
                return;
            }
            ClientDataLoad((keysOk, code) =>
            {
                if (keysOk)
                {
                    Stored.StageUserData.Set(record);
                    using var doc = JsonDocument.Parse(record);
                    StageDataParsing(doc.RootElement);
                }
                callback?.Invoke(keysOk, code);
            });
        });
    }

    /// <summary>Fetches the whole stage record: (true, its text) or (false, the code text).</summary>
    public void StageDataLoad(Action<bool, string> callback)
    {
        if (!ServerReachable) return;
        mNorvaleGameApi!.StageGet("all", response =>
        {
            var body = BodyOf(response);
            if (response.result == Protocol.ResultCode.Success && body?["stage_data"] is JsonObject record && IsStageRecord(record))
            {
                callback(true, record.ToJsonString());
                return;
            }
            int code = GetResultCode(response.data);
            callback(false, string.Format(CultureInfo.InvariantCulture, "{0}s", code == 1 ? -9999 : code));
        });
    }

    static bool IsStageRecord(JsonObject record) =>
        record.All(m => m.Value is JsonValue v && v.GetValueKind() == JsonValueKind.String);

    /// <summary>Fetches and applies every client key.</summary>
    public void ClientDataLoad(Action<bool, string> callback)
    {
        if (!ServerReachable) return;
        mNorvaleGameApi!.GameDataGet(AllKeys(), response =>
        {
            Debug.Log("클라이언트 데이터 로드 : " + response.data);
            if (string.IsNullOrEmpty(response.data))
            {
                callback(false, "-9999c");
                return;
            }
            var body = BodyOf(response);
            if (response.result != Protocol.ResultCode.Success || body == null)
            {
                int code = GetResultCode(response.data);
                callback(false, string.Format(CultureInfo.InvariantCulture, "{0}c", code == 1 ? -9999 : code));
                return;
            }
            if (body["game_data"] is JsonObject values)
                foreach (var (key, value) in values)
                    if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                        SetClientData(key, v.GetValue<string>().Replace("\"", "", StringComparison.Ordinal));
            callback(true, "1");
        });
    }

    /// <summary>
    /// Whether the account has progress: (answered, stage 1 cleared on the server). Only an answer of 1 counts
    /// as an answer; an empty record then means none.
    /// </summary>
    public void ServerDataCheck(Action<bool, bool> callback)
    {
        if (!ServerReachable) return;
        mNorvaleGameApi!.StageGet("1", response =>
        {
            Debug.Log("서버 데이터 체크 : " + response.data);
            GetResultCode(response.data);
            var body = BodyOf(response);
            if (response.result != Protocol.ResultCode.Success || body?["stage_data"] is not JsonObject record)
            {
                callback(false, false);
                return;
            }
            bool cleared = record["1"] is JsonValue v && v.GetValueKind() == JsonValueKind.String
                && bool.TryParse(v.GetValue<string>().Split(',')[0].Replace("\"", "", StringComparison.Ordinal), out bool c) && c;
            callback(true, cleared);
        });
    }

    /// <summary>The server's last-save stamp: (answered, stamp), the stamp 0 when the account has none.</summary>
    public void LastSaveTimeLoad(Action<bool, long> callback)
    {
        if (!ServerReachable)
        {
            callback(Strings.IsSgsEdition, 0);
            return;
        }
        mNorvaleGameApi!.GameDataGet(Stored.LastSave.Key, response =>
        {
            GetResultCode(response.data);
            var body = BodyOf(response);
            if (response.result != Protocol.ResultCode.Success || body == null)
            {
                callback(false, 0);
                return;
            }
            if (body["game_data"] is not JsonObject values || values[Stored.LastSave.Key] is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            {
                callback(body["game_data"] is JsonObject { Count: 0 }, 0);
                return;
            }
            var text = v.GetValue<string>().Replace("#", "", StringComparison.Ordinal);
            callback(long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long stamp), stamp);
        });
    }
}
