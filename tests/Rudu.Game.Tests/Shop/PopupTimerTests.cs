/*
 * Checks the cooldown timer from its text format to its stored unlock time. StartTimer writes a
 * UTC unlock time as text under the SaveFileName key or picks up the one already there, frames
 * count the display down, and CheckTime compares the stored time with the clock again. Tests move
 * the device clock by hand and then call CheckTime or run frames, because moving the clock alone
 * updates no timer they can read. Log lines are captured so that the warning about unreadable data
 * can be checked.
 */
using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Tomrel.Timer;

namespace Rudu.Game.Tests.Shop;

/// <summary>The cooldown timer on the headless host: its display, its stored unlock time and what the clock does to it.</summary>
public sealed class PopupTimerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 1 });
    readonly List<string> _log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink that was in place
    /// before the recording one is installed.
    /// </summary>
    readonly Action<string, string>? _oldSink = Log.Sink;

    public PopupTimerTests()
    {
        // The lock guards the list in case a line is logged from another thread.
        Log.Sink = (level, msg) => { lock (_log) _log.Add(level + ": " + msg); };
        // Several tests share the key offer_timer; an unlock time left over from one would be
        // picked up as a running cooldown by the next.
        Preferences.DeleteAll();
    }

    public void Dispose()
    {
        Log.Sink = _oldSink;
        _host.Dispose();
    }

    static PopupTimer Timer(string key = "offer_timer", int minutes = 1440)
    {
        var t = new GameObject("Timer").AddComponent<PopupTimer>();
        t.SaveFileName = key;
        t.Minutes = minutes;
        return t;
    }

    [Theory]
    [InlineData(87900, "1d 00h")]
    [InlineData(7230, "02h 00m 30s")]
    [InlineData(189, "03m 09s")]
    [InlineData(9, "09s")]
    [InlineData(0, "00s")]
    [InlineData(-3, "00s")]
    [InlineData(double.NaN, "00s")]
    public void Remaining_time_shows_days_and_hours_hours_minutes_seconds_minutes_seconds_or_seconds(double seconds, string text)
    {
        Assert.Equal(text, PopupTimer.FormatRemaining(seconds));
        Assert.Matches(@"^\d+d \d\dh$", PopupTimer.FormatRemaining(1e300)); // clamped, never throws
    }

    [Fact]
    public void A_day_long_cooldown_first_shows_23h_59m_59s_stores_utc_text_and_finishes_at_its_unlock_time()
    {
        var t = Timer();
        string? announced = null;
        int finished = 0;
        t.OnSetDateTime += s => announced = s;
        t.OnTimeFinished += () => finished++;
        t.StartTimer();
        _host.RunFrames(1);
        Assert.Equal("23h 59m 59s", t.Text);

        var expected = DateClock.UtcNow.AddMinutes(1440);
        var stored = PopupTimer.ParseStored(Preferences.GetString("offer_timer"));
        Assert.NotNull(stored);
        // The stored text has no fractions of a second, so the parsed time can differ from the
        // exact one by up to a second; 1.5 s also leaves room for the frame that ran.
        Assert.InRange((stored!.Value - expected).Duration().TotalSeconds, 0, 1.5);
        Assert.Equal(Preferences.GetString("offer_timer"), announced);

        // The clock runs on to a second before the end, then past it: the frame countdown re-checks the stored time.
        _host.DeviceClock.Advance(TimeSpan.FromMinutes(1440) - TimeSpan.FromSeconds(2));
        t.CheckTime();
        _host.RunFrames(1);
        // The lost fraction and the frames already run decide which of the two digits shows, so
        // both are accepted.
        Assert.Matches("^0[12]s$", t.Text);
        _host.RunSeconds(3f);
        Assert.Equal("Finished", t.Text);
        Assert.Equal(1, finished);
        Assert.False(Preferences.HasKey("offer_timer"));
        Assert.True(t.IsTimerEnded);
        Assert.False(t.startCountDown);
    }

    [Fact]
    public void Starting_again_while_a_cooldown_runs_does_not_extend_it()
    {
        var t = Timer();
        t.StartTimer();
        var first = Preferences.GetString("offer_timer");
        _host.DeviceClock.Advance(TimeSpan.FromHours(5));
        t.StartTimer();
        _host.RunFrames(1);
        Assert.Equal(first, Preferences.GetString("offer_timer"));
        // 24 hours less the 5 that passed is 19 hours, and the moment since the start takes the
        // display just below it. A restarted cooldown would show 23h 59m.
        Assert.StartsWith("18h 59m", t.Text);
    }

    [Fact]
    public void A_stored_time_is_read_the_same_under_a_german_culture_and_a_zone_change_keeps_the_remaining_time()
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var t = Timer();
            t.StartTimer();
            var text = Preferences.GetString("offer_timer");
            // In a custom date format the slash stands for the culture's own separator, which is a
            // dot in German. Slashes here show that the text was written independently of the
            // current culture.
            Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d:\d\d$", text);
            _host.RunFrames(1);
            var before = t.timeDifference;

            // The wall clock jumps nine hours east; UTC runs on without a break.
            _host.DeviceClock.ZoneOffset = TimeSpan.FromHours(9);
            t.CheckTime();
            Assert.InRange(Math.Abs(t.timeDifference - before), 0, 1.5);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// The last case has the right shape but an impossible month, day and hour, so a check of the
    /// pattern alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("13/45/2026 99:00:00")]
    public void An_unreadable_stored_time_is_no_cooldown_deleted_with_a_log_line_and_never_throws_in_the_frame(string stored)
    {
        Preferences.SetString("offer_timer", stored);
        var t = Timer();
        int finished = 0;
        t.OnTimeFinished += () => finished++;
        t.StartTimer();
        _host.RunFrames(3);
        Assert.Equal("Finished", t.Text);
        Assert.Equal(1, finished);
        Assert.False(Preferences.HasKey("offer_timer"));
        Assert.Contains(_log, l => l.StartsWith("warn:") && l.Contains("unreadable"));

        // The same fault met by the per-frame countdown when it reaches zero.
        var u = Timer("other_timer", 1);
        u.StartTimer();
        // Overwritten after the start, so the countdown runs normally for its minute and meets the
        // bad text only when it looks at the stored time at zero.
        Preferences.SetString("other_timer", stored);
        _host.RunSeconds(61f);
        Assert.Equal("Finished", u.Text);
    }

    [Fact]
    public void A_clock_moved_back_never_makes_the_cooldown_longer_than_its_length()
    {
        var t = Timer(minutes: 60);
        t.StartTimer();
        // Three days back would leave 73 hours to the stored unlock time. The remaining time is
        // capped at the timer's 60 minutes instead.
        _host.DeviceClock.Advance(TimeSpan.FromDays(-3));
        t.CheckTime();
        _host.RunFrames(1);
        Assert.InRange(t.timeDifference, 3590, 3600);
        Assert.Equal("59m 59s", t.Text);
        // The stored unlock time follows, so the cooldown really ends an hour later.
        _host.DeviceClock.Advance(TimeSpan.FromMinutes(61));
        t.CheckTime();
        Assert.Equal("Finished", t.Text);
    }

    [Fact]
    public void A_huge_minute_count_is_clamped_and_a_cooldown_that_passed_while_closed_finishes_at_once()
    {
        var t = Timer(minutes: int.MaxValue);
        Assert.Equal(PopupTimer.MaxMinutes, t.Minutes);
        // SetTime takes its own minute count, so it needs the limit as well as the Minutes
        // property; without it, adding that many minutes could leave the range of a date.
        t.SetTime(int.MaxValue);
        Assert.True(t.startCountDown);
        Assert.NotNull(PopupTimer.ParseStored(Preferences.GetString("offer_timer")));

        Preferences.SetString("closed_timer", PopupTimer.Format(DateClock.UtcNow.AddMinutes(-5)));
        var c = Timer("closed_timer");
        int finished = 0;
        c.OnTimeFinished += () => finished++;
        // No frame runs before the check: StartTimer itself sees that the unlock time is five
        // minutes past and finishes.
        c.StartTimer();
        Assert.Equal(("Finished", 1), (c.Text, finished));
    }
}
