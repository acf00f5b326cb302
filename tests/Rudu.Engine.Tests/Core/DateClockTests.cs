/*
 * Checks how DateClock parses and formats instants and days, counts days and measures countdowns,
 * against a fake clock set to 10:00 UTC on 5 March 2025. DateClock reads the static
 * DeviceClock.Current, so the constructor installs the fake and Dispose puts the saved clock and
 * culture back. xUnit builds a new instance for each case, so each starts from the same instant.
 * The tests move the fake by UTC, wall time, zone or offset and read the outcome through
 * DateClock. The last two follow the --date-offset option from its parsing to the clock of a
 * headless host.
 */
using System.Globalization;
using Rudu.Engine;

namespace Rudu.Engine.Tests.Core;

/// <summary>
/// Deadlines survive zone changes, daylight-saving nights and foreign cultures; days are counted by the calendar; a clock
/// moved back never stretches a wait; the tester's date offset moves the clock the game reads.
/// </summary>
public sealed class DateClockTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the clock that was current
    /// before the fake replaced it.
    /// </summary>
    readonly IClock _saved = DeviceClock.Current;
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly FakeClock _clock = new(new DateTime(2025, 3, 5, 10, 0, 0, DateTimeKind.Utc));

    public DateClockTests() { DeviceClock.Current = _clock; }

    public void Dispose()
    {
        // The clock is static and would otherwise leak into later tests. xUnit calls Dispose after
        // a failed test too.
        DeviceClock.Current = _saved;
        CultureInfo.CurrentCulture = _culture;
    }

    /// <summary>A zone one hour east of UTC that springs forward on the last Sunday of March and falls back in October.</summary>
    static TimeZoneInfo DaylightZone()
    {
        // Week 5 means the last such weekday of the month. The change comes at 02:00 winter time,
        // which is 01:00 UTC; in 2025 that is 30 March.
        var start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        // Given in summer time: 03:00 at UTC+2 is again 01:00 UTC; in 2025 that is 26 October.
        var end = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        // The rule's bounds must be dates without a time of day, hence the .Date on both; one rule
        // covers all years.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end);
        return TimeZoneInfo.CreateCustomTimeZone("Test/Daylight", TimeSpan.FromHours(1), "Test Daylight", "Test Standard", "Test Summer", new[] { rule });
    }

    /// <summary>
    /// The last two rows resemble dates: one has month 13, the other a good date behind a word, so
    /// a date must not be picked out of a longer text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("soon")]
    [InlineData("2025-13-45T10:00:00Z")]
    [InlineData("not 2025-03-05")]
    public void Unreadable_instants_are_refused(string text)
    {
        Assert.False(DateClock.TryParseInstant(text, out _));
        Assert.False(DateClock.TryParseInstant(null, out _));
    }

    /// <summary>
    /// 12:00 at +02:00 and 05:00 at -05:00 are both 10:00 UTC. The last row has no zone and must be
    /// read as UTC, not as local time.
    /// </summary>
    [Theory]
    [InlineData("2025-03-05T10:00:00.0000000Z", 10)]
    [InlineData("2025-03-05T12:00:00+02:00", 10)]
    [InlineData("2025-03-05T05:00:00-05:00", 10)]
    [InlineData("2025-03-05T10:00:00", 10)]
    public void Instants_read_back_as_utc_whatever_their_zone(string text, int utcHour)
    {
        Assert.True(DateClock.TryParseInstant(text, out var t));
        // Checked on its own because DateTime equality compares ticks and ignores Kind.
        Assert.Equal(DateTimeKind.Utc, t.Kind);
        Assert.Equal(new DateTime(2025, 3, 5, utcHour, 0, 0, DateTimeKind.Utc), t);
    }

    /// <summary>
    /// Thai, Saudi and Persian cultures default to other calendars; formatted with th-TH, the year
    /// would come out as 2025 + 543 = 2568.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("de-DE")]
    public void Stored_instants_and_days_ignore_the_players_culture(string culture)
    {
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        var deadline = DateClock.DeadlineIn(TimeSpan.FromHours(4));
        string text = DateClock.FormatInstant(deadline);
        Assert.Equal("2025-03-05T14:00:00.0000000Z", text);
        Assert.True(DateClock.TryParseInstant(text, out var back));
        Assert.Equal(deadline, back);

        Assert.Equal("2025-03-05", DateClock.FormatDay(DateClock.Today));
        Assert.Equal("05_03_2025", DateClock.FormatDay(DateClock.Today, "dd_MM_yyyy"));
        Assert.True(DateClock.TryParseDay("05_03_2025", out var day, "dd_MM_yyyy"));
        Assert.Equal(new DateOnly(2025, 3, 5), day);
    }

    /// <summary>
    /// 31 February fits the pattern but is no date. 2025-03-05 is a good day in the default layout,
    /// yet must fail because the caller named another pattern.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("31_02_2025")]
    [InlineData("2025-03-05")]
    [InlineData("5_3_2025x")]
    public void Unreadable_days_are_refused(string? text)
    {
        Assert.False(DateClock.TryParseDay(text, out _, "dd_MM_yyyy"));
    }

    // remaining seconds for a 4-hour countdown whose deadline lies `ahead` seconds from now
    [Theory]
    [InlineData(3600, 3600)]            // running
    [InlineData(0, 0)]                  // due
    [InlineData(-90, 0)]                // past: nothing left, never negative
    [InlineData(14400, 14400)]          // just started
    [InlineData(14400 + 86400, 14400)]  // the clock went back a day: capped at the length
    public void Remaining_time_stays_within_zero_and_the_countdowns_length(double ahead, double expected)
    {
        // Remaining is the deadline minus now, held between zero and this length. In the last row
        // 100800 seconds are left by the clock, and 14400 come back.
        var length = TimeSpan.FromHours(4);
        var deadline = DateClock.UtcNow.AddSeconds(ahead);
        Assert.Equal(TimeSpan.FromSeconds(expected), DateClock.Remaining(deadline, length));
        // A deadline equal to now is already due, so the bound includes zero.
        Assert.Equal(ahead <= 0, DateClock.IsDue(deadline));
    }

    [Fact]
    public void A_zone_change_with_utc_continuous_moves_no_deadline_but_moves_the_day()
    {
        // Late enough for the zone to decide the day: 22:30 UTC is 07:30 on the 6th at +9 and
        // 17:30 on the 5th at -5.
        _clock.UtcNow = new DateTime(2025, 3, 5, 22, 30, 0, DateTimeKind.Utc);
        var deadline = DateClock.DeadlineIn(TimeSpan.FromHours(4));
        var before = DateClock.Remaining(deadline, TimeSpan.FromHours(4));
        var today = DateClock.Today;

        _clock.ZoneOffset = TimeSpan.FromHours(9); // flew east: the wall clock jumps, UTC does not
        Assert.Equal(before, DateClock.Remaining(deadline, TimeSpan.FromHours(4)));
        Assert.Equal(1, DateClock.DaysBetween(today, DateClock.Today));
        Assert.Equal(new DateTime(2025, 3, 6, 7, 30, 0), DateClock.LocalNow);

        _clock.ZoneOffset = TimeSpan.FromHours(-5);
        Assert.Equal(before, DateClock.Remaining(deadline, TimeSpan.FromHours(4)));
        Assert.Equal(new DateOnly(2025, 3, 5), DateClock.Today);
    }

    [Fact]
    public void The_daylight_saving_nights_count_one_calendar_day_each()
    {
        _clock.Zone = DaylightZone();
        // Saturday 29 March 2025, 23:30 local (winter time, UTC+1); the night to Sunday has 23 hours
        _clock.Now = new DateTime(2025, 3, 29, 23, 30, 0);
        // Setting the fake's wall time converts it through the zone: 23:30 at UTC+1 is 22:30 UTC.
        Assert.Equal(new DateTime(2025, 3, 29, 22, 30, 0, DateTimeKind.Utc), _clock.UtcNow);
        var saturday = DateClock.Today;
        var deadline = DateClock.DeadlineIn(TimeSpan.FromHours(4));

        _clock.Advance(TimeSpan.FromHours(3)); // 03:30 summer time on Sunday
        Assert.Equal(new DateTime(2025, 3, 30, 3, 30, 0), DateClock.LocalNow);
        Assert.Equal(1, DateClock.DaysBetween(saturday, DateClock.Today));
        // Three real hours of the four have passed, although the wall clock moved four, from 23:30
        // to 03:30.
        Assert.Equal(TimeSpan.FromHours(1), DateClock.Remaining(deadline, TimeSpan.FromHours(4)));

        // 23:59 on Sunday is still one day after Saturday, 00:01 on Monday two
        _clock.Now = new DateTime(2025, 3, 30, 23, 59, 0);
        Assert.Equal(1, DateClock.DaysBetween(saturday, DateClock.Today));
        _clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(2, DateClock.DaysBetween(saturday, DateClock.Today));

        // the autumn night has 25 hours: 24 hours after Saturday 23:30 it is still Sunday
        _clock.Now = new DateTime(2025, 10, 25, 23, 30, 0);
        var autumn = DateClock.Today;
        _clock.Advance(TimeSpan.FromHours(24));
        // 23:30 summer time plus 24 hours is 22:30 winter time, because the hour before 03:00 runs
        // twice.
        Assert.Equal(new DateTime(2025, 10, 26, 22, 30, 0), DateClock.LocalNow);
        Assert.Equal(1, DateClock.DaysBetween(autumn, DateClock.Today));
    }

    [Fact]
    public void A_wall_time_inside_the_spring_gap_is_taken_as_the_moment_after_it()
    {
        _clock.Zone = DaylightZone();
        _clock.Now = new DateTime(2025, 3, 30, 2, 30, 0); // does not exist locally
        // 02:30 is read with the winter offset, giving 01:30 UTC. Summer time has begun by then,
        // so it reads back as 03:30.
        Assert.Equal(new DateTime(2025, 3, 30, 1, 30, 0, DateTimeKind.Utc), _clock.UtcNow);
        Assert.Equal(new DateTime(2025, 3, 30, 3, 30, 0), _clock.Now);
    }

    /// <summary>
    /// The count is signed, so going back from the 12th to the 5th gives -7. February 2024 has a
    /// 29th, which makes 28 February to 1 March two days, against one in 2025.
    /// </summary>
    [Theory]
    [InlineData("2025-12-31", "2026-01-01", 1)]
    [InlineData("2024-02-28", "2024-03-01", 2)]
    [InlineData("2025-02-28", "2025-03-01", 1)]
    [InlineData("2025-03-12", "2025-03-05", -7)]
    [InlineData("2025-03-05", "2025-03-05", 0)]
    public void Days_are_counted_by_the_calendar(string from, string to, int days)
    {
        Assert.True(DateClock.TryParseDay(from, out var a));
        Assert.True(DateClock.TryParseDay(to, out var b));
        Assert.Equal(days, DateClock.DaysBetween(a, b));
    }

    /// <summary>
    /// Months outside 1 to 12 give an empty name instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("", 3, "March")]
    [InlineData("en-US", 12, "December")]
    [InlineData("de-DE", 3, "März")]
    [InlineData("th-TH", 3, "มีนาคม")]   // Buddhist calendar by default: the Gregorian one it offers
    [InlineData("ar-SA", 3, "")]          // Umm al-Qura by default: a Gregorian month name, not a Hijri one
    [InlineData("en-US", 0, "")]
    [InlineData("en-US", 13, "")]
    public void Month_names_come_from_the_gregorian_calendar(string culture, int month, string expected)
    {
        var c = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        string name = DateClock.MonthName(month, c);
        // The Arabic name is not spelled out, so this row's expected value goes unread. The name
        // must instead be present and differ from the one in the culture's default calendar.
        if (culture == "ar-SA")
        {
            var hijri = c.DateTimeFormat.GetMonthName(month);
            Assert.NotEqual(hijri, name);
            Assert.NotEqual("", name);
        }
        else Assert.Equal(expected, name);
    }

    /// <summary>
    /// Anything but an accepted whole number leaves the offset at 0. The last row would fit an int,
    /// but so many days lie far beyond the range of DateTime.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("-2", -2)]
    [InlineData("0", 0)]
    [InlineData("1.5", 0)]
    [InlineData("tomorrow", 0)]
    [InlineData("99999999", 0)]
    public void The_date_offset_option_takes_whole_days(string value, int days)
    {
        // Both spellings, value as the next argument and value after an equals sign, must parse
        // alike.
        Assert.Equal(days, HostOptions.Parse(new[] { "--date-offset", value }).DateOffsetDays);
        Assert.Equal(days, HostOptions.Parse(new[] { "--date-offset=" + value }).DateOffsetDays);
    }

    [Fact]
    public void The_date_offset_shifts_the_clock_the_game_reads()
    {
        var o = HostOptions.Parse(new[] { "--date-offset", "1" });
        using var host = new HeadlessHost(o);
        // The host's own device clock stays unshifted; the offset shows only in what DateClock
        // reads, so the two can be compared.
        var fake = host.DeviceClock.UtcNow;
        Assert.Equal(fake.AddDays(1), DateClock.UtcNow);
        Assert.Equal(DateOnly.FromDateTime(host.DeviceClock.Now).AddDays(1), DateClock.Today);
        host.RunFrames(60);
        // After 60 frames the gap must still be exactly one day, neither lost nor added again.
        Assert.Equal(host.DeviceClock.UtcNow.AddDays(1), DateClock.UtcNow);
    }
}
