using System.Globalization;
using System.Text;
using System.Text.Json;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>The stage record: per-stage progress as one JSON object, {"1": "True,3,3","2": "True,2,0"}.</summary>
public partial class GameServerManager
{
    /// <summary>
    /// The record text of the cleared stages from stage 1 up to the first uncleared one. With
    /// <paramref name="weekScoreReset"/> the weekly scores start over: stage 1 gets <paramref name="weekResetScore"/>,
    /// every later stage 0, in memory as well.
    /// </summary>
    public string ServerFormatData(bool weekScoreReset, int weekResetScore)
    {
        var data = GameDataManager.Instance;
        int count = data.GetStageCount();
        var members = new List<string>();
        for (int stage = 1; stage <= count; stage++)
        {
            var user = data.GetStageUserData(stage);
            if (!user.clear) break;
            if (weekScoreReset)
            {
                user.starWeekScore = members.Count == 0 ? weekResetScore : 0;
                data.SetStageUserData(stage, user);
            }
            var value = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", user.clear ? "True" : "False", user.starScore, user.starWeekScore);
            members.Add(string.Format(CultureInfo.InvariantCulture, "\"{0}\": \"{1}\"", stage, value));
        }
        return new StringBuilder("{").AppendJoin(",", members).Append('}').ToString();
    }

    /// <summary>Rebuilds the in-memory progress from the stored stage record.</summary>
    public void StageStarScoreSetting()
    {
        GameDataManager.Instance.mStageUserData.Clear();
        var text = Stored.StageUserData.Get();
        if (text.Length == 0) return;
        JsonDocument record;
        try
        {
            record = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            Debug.LogError("Stored stage record is not JSON: " + e.Message);
            return;
        }
        using (record)
        {
            if (record.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("Stored stage record is not a JSON object.");
                return;
            }
            StageDataParsing(record.RootElement);
        }
    }

    /// <summary>
    /// Applies a stage record to the in-memory progress, then marks the endless stages below the stored opened
    /// stage as cleared with three stars. A member that is not a stage number with three parts is skipped.
    /// </summary>
    public void StageDataParsing(JsonElement stage_data)
    {
        if (stage_data.ValueKind != JsonValueKind.Object || !stage_data.EnumerateObject().Any()) return;
        var data = GameDataManager.Instance;
        foreach (var member in stage_data.EnumerateObject())
        {
            if (!int.TryParse(member.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int stage)) continue;
            var parts = member.Value.GetRawText().Split(',');
            if (parts.Length < 3) continue;
            if (!bool.TryParse(Unquote(parts[0]), out bool clear)) clear = false;
            if (!int.TryParse(Unquote(parts[1]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int star)
                || !int.TryParse(Unquote(parts[2]), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int week))
                continue;
            data.SetStarScore(stage, clear, star, week);
        }

        // No stage past END_STAGE is ever played, so a wild stored count cannot make this run away.
        int open = Stored.OpenStageCount.Get();
        for (int stage = data.GetStageCount() + 1; stage < open && stage <= Strings.END_STAGE; stage++)
            data.SetStarScore(stage, true, 3, Stored.WeekStars[stage].Get());
    }

    static string Unquote(string part) => part.Replace("\"", "", StringComparison.Ordinal).Trim();
}
