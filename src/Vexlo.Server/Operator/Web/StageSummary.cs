/*
 * Condenses a stage record's JSON text into counts and totals in one pass over its members. Of
 * returns null for text that is empty, malformed or not an object, while a single odd entry only
 * adds less.
 */
using System.Globalization;
using System.Text.Json;

namespace Vexlo.Server.Operator.Web;

/// <summary>What a stage record says in short: its object holds one "cleared,stars,weekly stars" text per stage.</summary>
public sealed record StageSummary(int Stages, int Cleared, int HighestCleared, int Stars, int WeeklyStars)
{
    public static StageSummary? Of(string? record)
    {
        if (string.IsNullOrEmpty(record)) return null;
        int stages = 0, cleared = 0, highest = 0, stars = 0, weekly = 0;
        try
        {
            using var doc = JsonDocument.Parse(record);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                stages++;
                // A value that is not a string gives no parts, so it counts as a stage but adds
                // nothing else.
                var parts = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()!.Split(',') : [];
                // A missing or unreadable part counts as 0. For example, "12": "true,3,2" adds one
                // cleared stage, 3 stars and 2 weekly stars, and raises the highest to at least
                // 12.
                int Part(int i) => parts.Length > i && int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
                if (parts.Length > 0 && bool.TryParse(parts[0], out bool c) && c)
                {
                    cleared++;
                    // NumberStyles.None takes digits only, so a name with a sign or spaces still
                    // counts as cleared but cannot raise the highest.
                    if (int.TryParse(member.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int stage))
                        highest = Math.Max(highest, stage);
                }
                // Added outside the cleared check, so the stars of an uncleared stage count too.
                stars += Part(1);
                weekly += Part(2);
            }
        }
        catch (JsonException)
        {
            return null;
        }
        return new StageSummary(stages, cleared, highest, stars, weekly);
    }
}
