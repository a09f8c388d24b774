using System.Globalization;

namespace Vexlo;

/// <summary>
/// The day stamp of the daily quests: written "yyyy-MM-dd" in Gregorian years whatever the player's culture,
/// since the stamp is mirrored to other machines. Older versions wrote it in the player's culture, which gave
/// Buddhist (th-TH), Hijri (ar-SA) or Persian (fa-IR) years; those are still understood.
/// </summary>
public static class QuestDay
{
    public const string Format = "yyyy-MM-dd";

    public static string Write(DateTime day) => day.Date.ToString(Format, CultureInfo.InvariantCulture);

    // the calendars an older version may have written in (the default ones of th-TH, fa-IR and ar-SA); their
    // years of today lie far apart from each other and from the Gregorian one, so a reading never collides
    static readonly Calendar[] OldCalendars = [new ThaiBuddhistCalendar(), new PersianCalendar(), new UmAlQuraCalendar()];

    /// <summary>The day a stamp names, or null when it names none that is not after <paramref name="today"/>
    /// (unreadable, or from the future: either way the stamp is damaged).</summary>
    public static DateTime? Read(string? text, DateTime today)
    {
        today = today.Date;
        if (!TryFields(text, out int y, out int m, out int d)) return null;
        DateTime? best = null;
        void Consider(DateTime day)
        {
            if (day <= today && (best == null || day > best)) best = day;
        }
        if (y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m))
            Consider(new DateTime(y, m, d));
        foreach (var cal in OldCalendars)
        {
            try
            {
                Consider(cal.ToDateTime(y, m, d, 0, 0, 0, 0).Date);
            }
            catch (ArgumentOutOfRangeException)
            {
                // not a day of that calendar
            }
        }
        // of the readings, the latest one that is not in the future: a stamp is never written ahead of its day
        return best;
    }

    /// <summary>Year, month and day from "y-M-d" (also with '/' or '.', any decimal digits, a time after a space).</summary>
    static bool TryFields(string? text, out int y, out int m, out int d)
    {
        y = m = d = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        int space = s.IndexOfAny([' ', 'T']);
        if (space > 0) s = s[..space];
        var parts = s.Split('-', '/', '.');
        if (parts.Length != 3) return false;
        return Number(parts[0], out y) && Number(parts[1], out m) && Number(parts[2], out d);
    }

    static bool Number(string part, out int value)
    {
        value = 0;
        if (part.Length is 0 or > 5) return false;
        foreach (var c in part)
        {
            if (!char.IsDigit(c)) return false;
            value = value * 10 + (int)char.GetNumericValue(c);
        }
        return true;
    }
}
