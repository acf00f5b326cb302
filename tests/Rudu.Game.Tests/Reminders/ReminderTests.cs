/*
 * Tests reminders at two levels. ReminderScheduleTests drives a ReminderScheduler directly,
 * passing the time into each call, with a notifier that only records. ReminderBusTests boots the
 * game and follows reminders over a private bus through pause, resume, quit and the next start.
 * There the device clock is moved by hand, so days pass at once, while delivery over the bus takes
 * real time and is waited for with a limit.
 */
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Tests.Services;
using Rudu.Platform;
using Xunit.Abstractions;

namespace Rudu.Game.Tests.Reminders;

/// <summary>Reminders scheduled from the game's own clock, checked without a bus.</summary>
public sealed class ReminderScheduleTests
{
    /// <summary>
    /// A fixed instant handed to Schedule and Tick, so the results do not depend on when the tests
    /// run.
    /// </summary>
    static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The limit is 30 days, or 720 hours, so 720.5 lies just beyond it. NaN needs its own row
    /// because its comparisons with numbers are false and it can slip past a simple range check.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e12)]
    [InlineData(720.5)]
    public void Hours_that_are_not_finite_zero_or_less_or_above_a_month_are_skipped_with_a_log_line(double hours)
    {
        var lines = new List<string>();
        // The log sink is shared by the whole process, so the old one is put back in the finally
        // block even if an assertion fails.
        var old = Log.Sink;
        Log.Sink = (l, m) => lines.Add(l + ": " + m);
        try
        {
            var s = new ReminderScheduler(new RecordingDesktopNotifier());
            Assert.False(s.Schedule("t", "m", hours, "channel_0", "", Now));
            Assert.Empty(s.Waiting);
            Assert.Contains(lines, l => l.StartsWith("warn:") && l.Contains("skipped"));
        }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void A_reminder_is_due_its_hours_after_now_in_utc_and_shows_once_in_due_order()
    {
        var n = new RecordingDesktopNotifier();
        var s = new ReminderScheduler(n);
        // The later reminder is scheduled first, so the order shown at the end comes from the due
        // times and not from the order of the calls.
        Assert.True(s.Schedule("later", "b", 24, "channel_1", "", Now));
        Assert.True(s.Schedule("soon", "a", 1.5, "channel_0", "", Now));
        Assert.Equal(DateClock.FormatInstant(Now.AddMinutes(90)), s.Waiting.Single(r => r.title == "soon").dueUtc);
        // Tick returns how many reminders it showed. The 1.5-hour one is due at 13:30: nothing at
        // 89 minutes, one at exactly 90, and nothing at 91 because it has already been shown.
        Assert.Equal(0, s.Tick(Now.AddMinutes(89)));
        Assert.Equal(1, s.Tick(Now.AddMinutes(90)));
        Assert.Equal(0, s.Tick(Now.AddMinutes(91)));
        Assert.Equal(1, s.Tick(Now.AddDays(2)));
        Assert.Equal(new[] { "soon", "later" }, n.Shown.Select(x => x.title));
        s.CancelAll();
        // Closing may finish after CancelAll returns, so it is given up to two seconds. The ids
        // are then compared sorted, as the order of closing is not part of the rule.
        SpinWait.SpinUntil(() => n.Closed.Count == 2, 2000);
        Assert.Equal(n.Shown.Select(x => x.id).OrderBy(i => i), n.Closed.OrderBy(i => i));
    }

    /// <summary>
    /// An ampersand in the text is escaped once, and those brought in by the other replacements are
    /// not escaped again: a less-than sign gives &amp;lt; and not &amp;amp;lt;. Shell characters
    /// such as $ and the brackets pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>Win</b> & go", "&lt;b&gt;Win&lt;/b&gt; &amp; go")]
    [InlineData("\"'$(rm -rf ~)'\"", "&quot;&apos;$(rm -rf ~)&apos;&quot;")]
    public void Message_markup_characters_are_escaped(string text, string escaped) =>
        Assert.Equal(escaped, NotificationText.EscapeMarkup(text));
}

/// <summary>
/// Reminders that really travel over D-Bus: a private dbus-daemon started by the test and a Notifications service
/// on it that records each call, with the game booted headless on the fake clock.
/// </summary>
public sealed class ReminderBusTests : IDisposable
{
    readonly ITestOutputHelper _out;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rudu-reminders-" + Guid.NewGuid().ToString("N")[..8]);
    readonly PrivateBus? _bus;
    readonly RecordingNotificationsService? _service;
    HeadlessHost? _host;
    readonly RecordingReminderHelperLauncher _launcher = new();

    public ReminderBusTests(ITestOutputHelper output)
    {
        _out = output;
        Log.Quiet = true;
        // Without the daemon the bus and service stay null, and the tests that need them return at
        // once and count as passed. The test without a bus still runs, since it brings its own
        // notifier.
        if (!PrivateBus.Installed)
        {
            output.WriteLine("not run: dbus-daemon is not installed (Debian package dbus)");
            return;
        }
        _bus = PrivateBus.Start();
        _service = RecordingNotificationsService.StartAsync(_bus.Address).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The host ends first because quitting may still use the notifier; then the service leaves the
    /// bus, and the bus stops last.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        _service?.Dispose();
        _bus?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    DBusDesktopNotifier Notifier() => new(_bus!.Address);

    /// <summary>Boots the game to the lobby on the test's data folder with reminders going to the private bus.</summary>
    NotificationManager Boot(IDesktopNotifier? notifier = null)
    {
        // Ending the previous host first makes a second call a restart on the same data folder.
        _host?.Dispose();
        _host = new HeadlessHost(new HostOptions { Seed = 3, DataDir = _dir });
        // Device, notifier and launcher are replaced after the host is made and before the game
        // boots, so the game starts with the test's versions.
        PlatformServices.Device = new FakeDevice();
        NotificationManager.Notifier = notifier ?? Notifier();
        NotificationManager.HelperLauncher = _launcher;
        _host.Boot(GameApp.Boot);
        // The scene's name alone is not enough: the scene must be loaded and the inventory's
        // startup task finished as well.
        _host.Pump(() => SceneController.Instance?.currentSceneName == SceneNames.Lobby
                         && _host.Runtime.Scenes.IsLoaded(SceneNames.Lobby)
                         && _host.Runtime.Scenes.FindObjectOfType<InventoryLoader>()?.StartupTask is { IsCompleted: true }, 20, "the lobby");
        _host.RunSeconds(0.5f);
        return NotificationManager.Instance!;
    }

    [Fact]
    public void Minimised_the_three_authored_reminders_reach_the_bus_at_their_due_times_and_resuming_withdraws_them()
    {
        if (_service == null) return;
        var m = Boot();
        Assert.Equal(new[] { 8.0, 24.0, 72.0 }, m.notificationData.notifications.Select(n => n.hours));
        var host = _host!;
        // Due times count from the pause, so this instant is the base for each clock change below.
        var pausedAt = host.DeviceClock.UtcNow;
        host.Runtime.NotifyPause(true);
        host.RunFrames(1);
        Assert.Equal(3, m.Scheduler.Waiting.Count);
        Assert.Equal(new[] { "channel_0", "channel_1", "channel_2" }, m.Scheduler.Waiting.Select(r => r.channel));

        // Each pair is an hour mark and the total shown by then. The clock is first put a minute
        // short of the mark, where the total must still be one lower, and then exactly on it.
        foreach (var (hours, count) in new[] { (8, 1), (24, 2), (72, 3) })
        {
            host.DeviceClock.UtcNow = pausedAt.AddHours(hours).AddMinutes(-1);
            host.RunFrames(1);
            // A real pause that gives a reminder sent too early time to arrive and be noticed.
            Thread.Sleep(100);
            Assert.Equal(count - 1, _service.Shown.Count); // a minute early: nothing yet
            host.DeviceClock.UtcNow = pausedAt.AddHours(hours);
            host.RunFrames(1);
            Assert.True(_service.WaitFor(s => s.Shown.Count == count), $"reminder {count} did not reach the bus");
        }
        var shown = _service.Shown;
        Assert.Equal(m.notificationData.notifications.Select(n => n.title), shown.Select(c => c.Title));
        Assert.All(shown, c => Assert.Equal(("Rudu", NotificationManager.IconPath), (c.AppName, c.Icon)));
        Assert.True(File.Exists(NotificationManager.IconPath));

        host.Runtime.NotifyPause(false);
        host.RunFrames(1);
        Assert.True(_service.WaitFor(s => s.Closed.Count == 3), "resuming did not withdraw every reminder");
        Assert.Equal(shown.Select(c => c.Id).OrderBy(i => i), _service.Closed.OrderBy(i => i));
        Assert.Empty(m.Scheduler.Waiting);
    }

    [Fact]
    public void On_quit_the_schedule_is_written_the_helper_shows_the_due_one_and_the_next_start_removes_the_file_and_withdraws_it()
    {
        if (_service == null) return;
        Boot();
        var quitAt = _host!.DeviceClock.UtcNow;
        var file = NotificationManager.ScheduleFile;
        // Disposing the host is the quit that writes the schedule. The path and time were taken
        // beforehand, and the field is cleared so that it does not keep pointing at an ended host.
        _host.Dispose();
        _host = null;
        // The launcher only records the request; the test then runs the helper's code itself, in
        // this process.
        Assert.Equal(new[] { file }, _launcher.Launched);
        var schedule = ReminderScheduleFile.Read(file);
        Assert.NotNull(schedule);
        Assert.Equal(3, schedule!.reminders.Count);

        // The helper, some nine hours after the quit: the 8-hour reminder is due, the others wait.
        var now = quitAt.AddHours(9);
        using var helperNotifier = Notifier();
        // The helper gets a clock that stands still nine hours after the quit and a 20 ms delay
        // for its waits, so it checks often while time does not advance.
        var helper = Task.Run(() => ReminderDelivery.RunAsync(file, helperNotifier, () => now, _ => Task.Delay(20)));
        Assert.True(_service.WaitFor(s => s.Shown.Count == 1), "the helper showed nothing");
        // The helper writes the shown id back to the file, which is how the next start knows what
        // to withdraw.
        Assert.True(SpinWait.SpinUntil(() => ReminderScheduleFile.Read(file)?.reminders.Count(r => r.shownId != 0) == 1, 5000));
        // Allows time for a reminder that is not yet due to turn up; the helper must still be
        // running for the two that remain.
        Thread.Sleep(200);
        Assert.Single(_service.Shown);
        Assert.False(helper.IsCompleted);

        // The new start removes the schedule file, and the helper ends once it finds the file
        // gone.
        Boot();
        Assert.True(SpinWait.SpinUntil(() => helper.IsCompleted, 10000), "the helper did not end when its file went");
        Assert.True(_service.WaitFor(s => s.Closed.Count == 1), "the next start did not withdraw the helper's reminder");
        Assert.Equal(_service.Shown[0].Id, _service.Closed[0]);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Without_a_bus_the_game_logs_it_and_leaves_nothing_for_a_helper()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        try
        {
            Directory.CreateDirectory(_dir);
            // The address names a socket that does not exist, so connecting fails whether or not a
            // daemon is installed.
            Boot(new DBusDesktopNotifier("unix:path=" + Path.Combine(_dir, "no-such-bus")));
            // Set after the boot, so the captured lines come from the quit. The list is locked
            // because log lines may come from other threads.
            Log.Sink = (l, msg) => { lock (lines) lines.Add(l + ": " + msg); };
            var file = NotificationManager.ScheduleFile;
            _host!.Dispose();
            _host = null;
            Assert.Empty(_launcher.Launched);
            Assert.False(File.Exists(file));
            Assert.Contains(lines, l => l.StartsWith("warn:") && l.Contains("could not be reached"));
        }
        finally { Log.Sink = old; }
    }
}
