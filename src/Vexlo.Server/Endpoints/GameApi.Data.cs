using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vexlo.Protocol;
using Vexlo.Server.Protocol;
using Answer = Vexlo.Protocol.GameServerData.ResultCode;

namespace Vexlo.Server.Endpoints;

public sealed partial class GameApi
{
    const int GiftListLimit = 50;

    async Task<Answer> GameDataSave(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var key = rc.Text(Fields.GameKey, 64);
        var data = rc.Text(Fields.GameData, Rules.MaxGameDataBytes);
        var memo = rc.OptionalText(Fields.GameMemo, Rules.MaxMemoLength);
        if (!Rules.GameKey().IsMatch(key) || Encoding.UTF8.GetByteCount(data) > Rules.MaxGameDataBytes)
            return Code(ResultCode.Failed_Param);
        if (!await _store.SaveGameDataAsync(account.Id, key, data, memo, rc.NowMs))
            return Code(ResultCode.Failed_Save);
        return Code(ResultCode.Success);
    }

    async Task<Answer> GameDataGet(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var keys = rc.Text(Fields.GameKey, 65 * Rules.MaxKeysPerGet).Split(',');
        if (keys.Length > Rules.MaxKeysPerGet || !keys.All(k => Rules.GameKey().IsMatch(k)))
            return Code(ResultCode.Failed_Param);
        var answer = new GameServerData.GameData { Code = ResultCode.Success };
        foreach (var (key, value) in await _store.GetGameDataAsync(account.Id, keys.Distinct(StringComparer.Ordinal).ToList()))
            answer.game_data[key] = value;
        return answer;
    }

    async Task<Answer> StageSaveAll(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var record = rc.Text(Fields.StageData, Math.Max(_options.MaxStageRequestBytes, _options.MaxRequestBytes));
        if (!IsStageRecord(record))
            return Code(ResultCode.Failed_Param);
        await _store.SaveStageRecordAsync(account.Id, record, rc.NowMs);
        return Code(ResultCode.Success);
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

    async Task<Answer> StageGet(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var stage = rc.Text(Fields.Stage, 8);
        if (stage != "all" && !Rules.StageNumber().IsMatch(stage))
            return Code(ResultCode.Failed_Param);
        var text = await _store.GetStageRecordAsync(account.Id);
        // Stored records were checked on the way in: an object of strings.
        var record = text is null ? [] : JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        if (stage != "all")
            record = record.TryGetValue(stage, out var value) ? new() { [stage] = value } : [];
        return new GameServerData.StageData { Code = ResultCode.Success, stage_data = record };
    }

    async Task<Answer> GameReward(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var answer = new GameServerData.EntireRewardData { Code = ResultCode.Success };
        foreach (var gift in await _store.ListGiftsAsync(account.Id, rc.NowMs, GiftListLimit))
            answer.reward_data.Add(new GameServerData.RewardData
            {
                reward_code = gift.Code,
                reward_data =
                [
                    new() { reward_code = "gold", reward_amount = gift.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                ],
            });
        return answer;
    }

    async Task<Answer> GameReceive(RequestContext rc)
    {
        var account = rc.RequireAccount();
        var code = rc.Text(Fields.RewardCode, 64);
        var gift = await _store.ClaimGiftAsync(account.Id, code, rc.NowMs);
        if (gift is null)
            return Code(ResultCode.Failed_NoData);
        _log.LogInformation("Gift {GiftCode} of {Gold} gold claimed by account {AccountId}", gift.Code, gift.Gold, account.Id);
        return Code(ResultCode.Success);
    }

    /// <summary>A gift code: 16 random hex digits.</summary>
    public static string NewGiftCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
