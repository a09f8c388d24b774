using Vexlo.Server.Hosting;

namespace Vexlo.Server.Ranking;

public readonly record struct RoundInfo(int Round, long StartSeconds, long EndSeconds);

/// <summary>
/// The weekly round last recorded in the store: its number, its start, the start of the one before it, and its end
/// under the settings in force. Rounds only ever move on from here, one per configured boundary passed, so a changed
/// start day or hour moves boundaries but never gives a number twice or goes back. The round in force keeps the end
/// it was given; a change of settings shapes the rounds after it.
/// </summary>
public sealed record RoundMark(int Round, long StartSeconds, long PreviousStartSeconds, long EndSeconds)
{
    public RoundInfo Info => new(Round, StartSeconds, EndSeconds);

    /// <summary>As kept in the store: "round:start:previous start:end".</summary>
    public string Text => FormattableString.Invariant($"{Round}:{StartSeconds}:{PreviousStartSeconds}:{EndSeconds}");

    public static (int Round, long Start, long PreviousStart, long End)? Parse(string? text)
    {
        var parts = text?.Split(':');
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (parts is not { Length: 4 }
            || !int.TryParse(parts[0], inv, out int round) || round < 1
            || !long.TryParse(parts[1], inv, out long start)
            || !long.TryParse(parts[2], inv, out long previous)
            || !long.TryParse(parts[3], inv, out long end) || end <= start)
            return null;
        return (round, start, previous, end);
    }
}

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

    /// <summary>The mark of a recorded round; without a recorded end, the end follows the settings in force.</summary>
    public RoundMark Mark(int round, long startSeconds, long previousStartSeconds, long? endSeconds = null)
        => new(round, startSeconds, previousStartSeconds, endSeconds ?? NextStartAfter(startSeconds));

    /// <summary>The mark for a store that has none yet: the round numbered from the origin week.</summary>
    public RoundMark FirstMark(DateTimeOffset now)
    {
        var info = At(now);
        return new RoundMark(info.Round, info.StartSeconds, info.Round > 1 ? Of(info.Round - 1).StartSeconds : 0, info.EndSeconds);
    }

    /// <summary>The round in force at <paramref name="now"/> counted on from <paramref name="mark"/>: the same mark
    /// until its end, then one more round per boundary passed. A clock that went back keeps the mark.</summary>
    public RoundMark Advance(RoundMark mark, DateTimeOffset now)
    {
        long t = now.ToUnixTimeSeconds();
        if (t < mark.EndSeconds)
            return mark;
        int round = mark.Round;
        long start = mark.StartSeconds, previous = mark.PreviousStartSeconds, end = mark.EndSeconds;
        while (end <= t)
        {
            previous = start;
            start = end;
            end = NextStartAfter(start);
            round++;
        }
        return new RoundMark(round, start, previous, end);
    }

    /// <summary>The first configured week start after the given time.</summary>
    long NextStartAfter(long seconds)
    {
        var date = WeekStartDate(DateTimeOffset.FromUnixTimeSeconds(seconds));
        long next;
        do
        {
            date = date.AddDays(7);
            next = ToUtcSeconds(date.AddHours(_hour));
        }
        while (next <= seconds);
        return next;
    }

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
