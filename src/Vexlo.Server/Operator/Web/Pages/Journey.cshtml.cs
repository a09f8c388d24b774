using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Vexlo.Server.Operator.Web.Pages;

/// <summary>The players' journey through the game as the `stats` command adds it up, for a range of UTC days.</summary>
public sealed class JourneyModel(GameSide game) : PageModel
{
    /// <summary>The longest range shown at once: every report of it is read on each view.</summary>
    public const int MostDays = 366;

    public string From { get; private set; } = "";
    public string To { get; private set; } = "";
    public string? Problem { get; private set; }
    public PlayStats? Stats { get; private set; }

    /// <summary>The numbers the page's charts draw, for its script.</summary>
    public string Data { get; private set; } = "null";

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public async Task<IActionResult> OnGetAsync(string? from, string? to)
    {
        var today = TodayDate;
        From = (from ?? "").Trim();
        To = (to ?? "").Trim();
        DateOnly? Date(string text, string which)
        {
            if (DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) return d;
            Problem ??= $"The {which} date must be a date as YYYY-MM-DD, not “{text}”.";
            return null;
        }
        var last = To.Length == 0 ? today : Date(To, "last");
        var first = From.Length == 0 ? last?.AddDays(-29) : Date(From, "first");
        if (first is { } f && last is { } l)
        {
            if (f > l)
                Problem = $"The range starts on {Day(f)}, after its last day {Day(l)}: give the earlier date first.";
            else if (l.DayNumber - f.DayNumber + 1 > MostDays)
                Problem = string.Create(CultureInfo.InvariantCulture,
                    $"The range {Day(f)} to {Day(l)} is {l.DayNumber - f.DayNumber + 1} days; at most {MostDays} days are shown at once.");
        }
        if (Problem is not null)
        {
            Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page();
        }
        From = Day(first!.Value);
        To = Day(last!.Value);
        Stats = await StatsCommand.ComputeAsync(game.Events, game.Game, first.Value, last.Value);
        // The serializer's default escaping keeps "<" of a reported name from closing the script block it goes in.
        Data = JsonSerializer.Serialize(Stats, Json);
        return Page();
    }

    /// <summary>Today by the game's clock, and the day some days before it, for the quick ranges.</summary>
    public string Today => Day(TodayDate);
    public string Back(int days) => Day(TodayDate.AddDays(-days));
    DateOnly TodayDate => DateOnly.FromDateTime(game.Clock.GetUtcNow().UtcDateTime);

    public static string Day(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
