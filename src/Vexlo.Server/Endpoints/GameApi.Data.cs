/*
 * Stores and returns a player's game data, stage record and gifts for requests whose login token
 * has already named the account. Each handler checks its fields before it goes to the store, so a
 * refused field changes nothing. The stage record is kept as the JSON text the client sent:
 * IsStageRecord checks it on saving, and StageGet and FindStage rely on that check when reading.
 * GameReward lists gifts, and GameReceive claims one by its code.
 */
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
        // The size rule is in UTF-8 bytes, not chars: a text of ten "é" has 10 chars but counts
        // 20. The memo is optional, and null skips its check.
        if (!Rules.GameKey().IsMatch(key) || Encoding.UTF8.GetByteCount(data) > Rules.MaxGameDataBytes
            || !Rules.IsStorableText(data) || (memo != null && !Rules.IsStorableText(memo)))
            return Code(ResultCode.Failed_Param);
        if (!await _store.SaveGameDataAsync(account.Id, key, data, memo, rc.NowMs, _options.Maintenance.AuditLinesPerAccount))
            return Code(ResultCode.Failed_Save);
        return Code(ResultCode.Success);
    }

    async Task<Answer> GameDataGet(RequestContext rc)
    {
        var account = rc.RequireAccount();
        // Room for the largest number of 64-character keys with a comma after each: for two keys,
        // 64 + 1 + 64 = 129 of 130.
        var keys = rc.Text(Fields.GameKey, 65 * Rules.MaxKeysPerGet).Split(',');
        // The count is taken before duplicates are dropped, and one bad key refuses the whole
        // request.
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
                // The kind is tested before GetString, which throws on a number or an object.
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
        Dictionary<string, string> record;
        // FindStage's null does not match the tuple pattern, so a record with an escape falls
        // through to the full parse, as "all" does.
        if (text is null)
            record = [];
        else if (stage != "all" && FindStage(text, stage) is (var found, var value))
            record = found ? new() { [stage] = value! } : [];
        else
            // Stored records were checked on the way in: an object of strings.
            record = JsonSerializer.Deserialize<Dictionary<string, string>>(text)!;
        // Narrows a full parse to the stage asked for; after FindStage it changes nothing. An
        // absent stage gives an empty record with Success, not a refusal.
        if (stage != "all")
            record = record.TryGetValue(stage, out var one) ? new() { [stage] = one } : [];
        return new GameServerData.StageData { Code = ResultCode.Success, stage_data = record };
    }

    /// <summary>
    /// One stage of a stored record without parsing the rest: (true, value) when present, (false, null) when absent,
    /// null when the text holds an escape and only a full parse can tell. A stored record's values never hold a
    /// quote, so the member name in quotes followed by a colon occurs nowhere but at that member.
    /// </summary>
    static (bool Found, string? Value)? FindStage(string record, string stage)
    {
        if (record.Contains('\\'))
            return null;
        var name = $"\"{stage}\"";
        for (int at = record.IndexOf(name, StringComparison.Ordinal); at >= 0; at = record.IndexOf(name, at + 1, StringComparison.Ordinal))
        {
            int i = at + name.Length;
            while (i < record.Length && char.IsWhiteSpace(record[i]))
                i++;
            // A hit without a colon is not a member name, so the search goes on from the next
            // character.
            if (i >= record.Length || record[i] != ':')
                continue;
            i++;
            while (i < record.Length && char.IsWhiteSpace(record[i]))
                i++;
            if (i >= record.Length || record[i] != '"')
                return null;
            // In {"7":"1,3,0"} the name is at 1, the colon at 4 and the opening quote at i = 5;
            // the closing quote is at 11, so the slice 6..11 is 1,3,0.
            int close = record.IndexOf('"', i + 1);
            return close < 0 ? null : (true, record[(i + 1)..close]);
        }
        return (false, null);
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
        // The claim is tied to this account's id as well as the code; null means nothing was
        // claimed, and no gift is logged.
        var gift = await _store.ClaimGiftAsync(account.Id, code, rc.NowMs);
        if (gift is null)
            return Code(ResultCode.Failed_NoData);
        _log.LogInformation("Gift {GiftCode} of {Gold} gold claimed by account {AccountId}", gift.Code, gift.Gold, account.Id);
        return Code(ResultCode.Success);
    }

    /// <summary>A gift code: 16 random hex digits.</summary>
    public static string NewGiftCode() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
