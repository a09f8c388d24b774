using System.Globalization;
using System.Text.Json;
using Vexlo.Server.Hosting;
using Vexlo.Server.Storage;

namespace Vexlo.Server.Ranking;

/// <summary>
/// Scores no honest client can post. A star total is at most three stars for every stage the account has
/// cleared, as its stored stage record (or, past the stage table, its stored opened-stage count) says, plus
/// one stage: the record of the very clear that raised the score may still be on its way. An infinite score
/// is made of 100 per cleared round and 150 per sealed tube, so it is a multiple of 50, and the mode opens
/// only after the first 49 stages. Accounts of the Samsung-store edition keep no cloud save, so only the
/// shape of their scores can be checked.
/// </summary>
public static class ScorePlausibility
{
    public const int StarsPerStage = 3;
    public const int InfinitePointStep = 50;
    /// <summary>Stages cleared before the infinite mode opens (it opens on stage 50), less one for a record on its way.</summary>
    public const int InfiniteOpenCleared = 48;
    public const string OpenStageKey = "key_open_stage_count";

    public static async Task<bool> AllowsAsync(IGameStore store, LeaderboardOptions boards, AccountRow account, string code, int score)
    {
        if (!boards.CheckScores || score == 0)
            return true;
        bool infinite = code == boards.InfiniteCode;
        if (infinite && score % InfinitePointStep != 0)
            return false;
        if (account.Platform == "samsung")
            return true;
        int cleared = ClearedStages(await store.GetStageRecordAsync(account.Id));
        if (infinite)
            return cleared >= InfiniteOpenCleared || await OpenedStagesAsync(store, account.Id) - 1 >= InfiniteOpenCleared;
        if ((long)score <= (long)StarsPerStage * (cleared + 1))
            return true;
        // past the stage table the record stops; the opened-stage count goes on
        int opened = await OpenedStagesAsync(store, account.Id);
        return (long)score <= (long)StarsPerStage * (Math.Max(cleared, opened) + 1);
    }

    /// <summary>The stages the record holds as cleared; a record that cannot be read holds none.</summary>
    public static int ClearedStages(string? record)
    {
        if (string.IsNullOrEmpty(record))
            return 0;
        try
        {
            using var doc = JsonDocument.Parse(record);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return 0;
            int cleared = 0;
            foreach (var stage in doc.RootElement.EnumerateObject())
                if (stage.Value.ValueKind == JsonValueKind.String
                    && stage.Value.GetString()!.StartsWith("true", StringComparison.OrdinalIgnoreCase))
                    cleared++;
            return cleared;
        }
        catch (JsonException)
        {
            return 0;
        }
    }

    static async Task<int> OpenedStagesAsync(IGameStore store, long accountId)
    {
        var values = await store.GetGameDataAsync(accountId, [OpenStageKey]);
        var text = values.Count > 0 ? values[0].Value.TrimEnd('#') : "";
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
