using Vexlo.Server.Hosting;

namespace Vexlo.Server.Ranking;

public readonly record struct RoundInfo(int Round, long StartSeconds, long EndSeconds);

/// <summary>
/// Weekly rounds that start on a configured day and hour in a configured time zone. Round 1 is the
/// week in which the store was first started (its local start date is kept in the store).
/// </summary>
public sealed class RoundClock
{
    readonly TimeZoneInfo _zone;
    readonly DayOfWeek _day;
    readonly int _hour;
    DateTime _originDate;

    public RoundClock(LeaderboardOptions options)
    {
        _zone = TimeZoneInfo.FindSystemTimeZoneById(options.RoundTimeZone);
        _day = options.RoundStartDay;
        _hour = Math.Clamp(options.RoundStartHour, 0, 23);
    }

    /// <summary>The local start date of the week containing <paramref name="now"/>, as kept in the store.</summary>
    public string OriginFor(DateTimeOffset now) => WeekStartDate(now).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public void SetOrigin(string originDate)
        => _originDate = DateTime.ParseExact(originDate, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public RoundInfo At(DateTimeOffset now)
    {
        var start = WeekStartDate(now);
        int round = Math.Max(1, (int)((start - _originDate).TotalDays / 7) + 1);
        return new RoundInfo(round, ToUtcSeconds(start.AddHours(_hour)), ToUtcSeconds(start.AddDays(7).AddHours(_hour)));
    }

    /// <summary>Start and end of a given round number.</summary>
    public RoundInfo Of(int round)
    {
        var start = _originDate.AddDays(7 * (round - 1));
        return new RoundInfo(round, ToUtcSeconds(start.AddHours(_hour)), ToUtcSeconds(start.AddDays(7).AddHours(_hour)));
    }

    public long OriginStartSeconds => ToUtcSeconds(_originDate.AddHours(_hour));

    DateTime WeekStartDate(DateTimeOffset now)
    {
        var local = TimeZoneInfo.ConvertTime(now, _zone).DateTime;
        int back = ((int)local.DayOfWeek - (int)_day + 7) % 7;
        var date = local.Date.AddDays(-back);
        if (date.AddHours(_hour) > local)
            date = date.AddDays(-7);
        return date;
    }

    long ToUtcSeconds(DateTime local)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        if (_zone.IsInvalidTime(local))
            local = local.AddHours(1); // the hour skipped by a clock change
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(local, _zone)).ToUnixTimeSeconds();
    }
}
