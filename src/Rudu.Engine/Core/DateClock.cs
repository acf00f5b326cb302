using System.Globalization;

namespace Rudu.Engine;

/// <summary>
/// Dates and deadlines on the injected device clock (<see cref="DeviceClock"/>), in one place so every timer and every
/// daily reward agrees:
/// <list type="bullet">
/// <item>deadlines are UTC instants, stored as ISO 8601 round-trip text in the invariant culture and compared with
/// <see cref="IClock.UtcNow"/>, so a change of time zone or a daylight-saving night moves no deadline;</item>
/// <item>days are local calendar days (<see cref="DateOnly"/>) written with the invariant (Gregorian) calendar, and
/// counted by calendar day numbers, never by subtracting timestamps (a 23- or 25-hour day is still one day);</item>
/// <item>a remaining time is capped at the countdown's length, so moving the clock back cannot stretch a wait.</item>
/// </list>
/// </summary>
public static class DateClock
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The text form of a calendar day used where no other form is asked for: 2025-03-05.</summary>
    public const string IsoDayFormat = "yyyy-MM-dd";

    // ---- instants and deadlines ------------------------------------------------------------------------------

    /// <summary>The current instant in UTC.</summary>
    public static DateTime UtcNow => AsUtc(DeviceClock.UtcNow);

    /// <summary>The current wall time of the device's zone (for showing, never for storing).</summary>
    public static DateTime LocalNow => DeviceClock.Now;

    /// <summary>The deadline <paramref name="length"/> from now, in UTC.</summary>
    public static DateTime DeadlineIn(TimeSpan length) => UtcNow + length;

    /// <summary>
    /// The time left until <paramref name="deadlineUtc"/>, never below zero and never above <paramref name="length"/>
    /// (a clock moved back shows the full length, not more).
    /// </summary>
    public static TimeSpan Remaining(DateTime deadlineUtc, TimeSpan length)
    {
        var left = AsUtc(deadlineUtc) - UtcNow;
        if (left < TimeSpan.Zero) return TimeSpan.Zero;
        if (length >= TimeSpan.Zero && left > length) return length;
        return left;
    }

    /// <summary>Whether <paramref name="deadlineUtc"/> has been reached.</summary>
    public static bool IsDue(DateTime deadlineUtc) => UtcNow >= AsUtc(deadlineUtc);

    /// <summary>The stored form of an instant: ISO 8601 round-trip text in UTC ("2025-03-05T10:00:00.0000000Z").</summary>
    public static string FormatInstant(DateTime instant) => AsUtc(instant).ToString("O", Inv);

    /// <summary>
    /// Reads an instant written by <see cref="FormatInstant"/> (any ISO 8601 text with a zone or a Z is accepted and
    /// converted to UTC; a text without a zone is taken as UTC). False for an empty or unreadable text.
    /// </summary>
    public static bool TryParseInstant(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTime.TryParse(text.Trim(), Inv, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
            return false;
        utc = DateTime.SpecifyKind(t, DateTimeKind.Utc);
        return true;
    }

    /// <summary>An instant as UTC: a UTC value as it is, a local one converted, an unspecified one taken as UTC.</summary>
    public static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    // ---- calendar days ---------------------------------------------------------------------------------------

    /// <summary>Today's local calendar day on the device clock.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(DeviceClock.Now);

    /// <summary>Calendar days from <paramref name="from"/> to <paramref name="to"/> (negative when <paramref name="to"/> is earlier).</summary>
    public static int DaysBetween(DateOnly from, DateOnly to) => to.DayNumber - from.DayNumber;

    /// <summary>A day as text in the invariant Gregorian calendar ("yyyy-MM-dd" unless another format is given).</summary>
    public static string FormatDay(DateOnly day, string format = IsoDayFormat) => day.ToString(format, Inv);

    /// <summary>Reads a day written by <see cref="FormatDay"/> with the same format; false for an empty or unreadable text.</summary>
    public static bool TryParseDay(string? text, out DateOnly day, string format = IsoDayFormat)
    {
        day = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateOnly.TryParseExact(text.Trim(), format, Inv, DateTimeStyles.None, out day);
    }

    /// <summary>
    /// The full name of a Gregorian month (1 to 12) in <paramref name="culture"/> (the current culture by default): the
    /// culture's own names when it uses the Gregorian calendar or offers it, otherwise the invariant names.
    /// </summary>
    public static string MonthName(int month, CultureInfo? culture = null)
    {
        if (month is < 1 or > 12) return "";
        return GregorianFormat(culture ?? CultureInfo.CurrentCulture).GetMonthName(month);
    }

    /// <summary>The culture's date names on the Gregorian calendar (the invariant ones when the culture has none).</summary>
    public static DateTimeFormatInfo GregorianFormat(CultureInfo culture)
    {
        if (culture.DateTimeFormat.Calendar is GregorianCalendar) return culture.DateTimeFormat;
        foreach (var cal in culture.OptionalCalendars)
        {
            if (cal is not GregorianCalendar) continue;
            try
            {
                var dtf = (DateTimeFormatInfo)culture.DateTimeFormat.Clone();
                dtf.Calendar = cal;
                return dtf;
            }
            catch (ArgumentException) { break; }
        }
        return Inv.DateTimeFormat;
    }
}
