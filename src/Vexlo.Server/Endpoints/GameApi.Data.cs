using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vexlo.Server.Protocol;

namespace Vexlo.Server.Endpoints;

public sealed partial class GameApi
{
    const int GiftListLimit = 50;

    async Task<JsonObject> GameDataSave(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var key = rc.Text("game_key", 64);
        var data = rc.Text("game_data", Rules.MaxGameDataBytes);
        var memo = rc.OptionalText("game_memo", Rules.MaxMemoLength);
        if (!Rules.GameKey().IsMatch(key) || Encoding.UTF8.GetByteCount(data) > Rules.MaxGameDataBytes)
            return Code(ResultCodes.Failed_Param);
        if (!await _store.SaveGameDataAsync(account.Id, key, data, memo, rc.NowMs))
            return Code(ResultCodes.Failed_Save);
        return Code(ResultCodes.Success);
    }

    async Task<JsonObject> GameDataGet(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var keys = rc.Text("game_key", 65 * Rules.MaxKeysPerGet).Split(',');
        if (keys.Length > Rules.MaxKeysPerGet || !keys.All(k => Rules.GameKey().IsMatch(k)))
            return Code(ResultCodes.Failed_Param);
        var data = new JsonObject();
        foreach (var (key, value) in await _store.GetGameDataAsync(account.Id, keys.Distinct(StringComparer.Ordinal).ToList()))
            data[key] = value;
        return new JsonObject { ["result_code"] = ResultCodes.Success, ["game_data"] = data };
    }

    async Task<JsonObject> StageSaveAll(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var record = rc.Text("stage_data", Math.Max(_options.MaxStageRequestBytes, _options.MaxRequestBytes));
        if (!IsStageRecord(record))
            return Code(ResultCodes.Failed_Param);
        await _store.SaveStageRecordAsync(account.Id, record, rc.NowMs);
        return Code(ResultCodes.Success);
    }

    /// <summary>A JSON object from stage numbers to "flag,stars,weekly stars" texts, no name twice.</summary>
    static bool IsStageRecord(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 2 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (!Rules.StageNumber().IsMatch(member.Name) || !seen.Add(member.Name)
                    || member.Value.ValueKind != JsonValueKind.String || !Rules.StageValue().IsMatch(member.Value.GetString()!))
                    return false;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    async Task<JsonObject> StageGet(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var stage = rc.Text("stage", 8);
        if (stage != "all" && !Rules.StageNumber().IsMatch(stage))
            return Code(ResultCodes.Failed_Param);
        var text = await _store.GetStageRecordAsync(account.Id);
        var record = text is null ? new JsonObject() : JsonNode.Parse(text)!.AsObject();
        if (stage != "all")
        {
            var one = new JsonObject();
            if (record.TryGetPropertyValue(stage, out var value))
                one[stage] = value?.DeepClone();
            record = one;
        }
        return new JsonObject { ["result_code"] = ResultCodes.Success, ["stage_data"] = record };
    }

    async Task<JsonObject> GameReward(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var list = new JsonArray();
        foreach (var gift in await _store.ListGiftsAsync(account.Id, rc.NowMs, GiftListLimit))
            list.Add(new JsonObject
            {
                ["reward_code"] = gift.Code,
                ["reward_data"] = new JsonArray(new JsonObject
                {
                    ["reward_code"] = "gold",
                    ["reward_amount"] = gift.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture),
                }),
            });
        return new JsonObject { ["result_code"] = ResultCodes.Success, ["reward_data"] = list };
    }

    async Task<JsonObject> GameReceive(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var code = rc.Text("reward_code", 64);
        var gift = await _store.ClaimGiftAsync(account.Id, code, rc.NowMs);
        if (gift is null)
            return Code(ResultCodes.Failed_NoData);
        _log.LogInformation("Gift {GiftCode} of {Gold} gold claimed by account {AccountId}", gift.Code, gift.Gold, account.Id);
        return Code(ResultCodes.Success);
    }

    /// <summary>A gift code: 16 random hex digits.</summary>
    public static string NewGiftCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
