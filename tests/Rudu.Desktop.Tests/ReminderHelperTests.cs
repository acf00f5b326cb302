/*
 * Runs the reminder helper as a separate process and watches it from both ends: a recording
 * notification service on a private bus sees what it shows, and the schedule file sees what it
 * writes back. The service must be on the bus and the file written before the helper starts. One
 * reminder is already due and the other is 16 hours away, so the helper has to show the first and
 * stay alive. Deleting the file is then the signal to end.
 */
using System.Diagnostics;
using Rudu.Engine;
using Rudu.Game.Tests.Reminders;
using Rudu.Platform;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>The real program started with the reminder-delivery option, against a private message bus.</summary>
public sealed class ReminderHelperTests
{
    readonly ITestOutputHelper _out;

    public ReminderHelperTests(ITestOutputHelper output) { _out = output; }

    [Fact]
    public async Task The_helper_shows_the_due_reminder_keeps_waiting_for_the_next_and_ends_when_its_file_is_removed()
    {
        if (!PrivateBus.Installed)
        {
            _out.WriteLine("not run: dbus-daemon is not installed (Debian package dbus)");
            return;
        }
        using var bus = PrivateBus.Start();
        using var service = await RecordingNotificationsService.StartAsync(bus.Address);
        var dir = GameProcess.NewWorkDir("reminder-helper");
        var file = Path.Combine(dir, ReminderScheduleFile.FileName);
        var now = DateTime.UtcNow;
        new ReminderScheduleFile
        {
            // Order matters: the due reminder comes first because the check on the written-back id
            // reads reminders[0].
            reminders =
            {
                new ScheduledReminder { title = "Free spin ready", message = "Spin <now> & win", channel = "channel_0", dueUtc = DateClock.FormatInstant(now.AddMinutes(-1)) },
                new ScheduledReminder { title = "Daily bonus", message = "Later", channel = "channel_1", dueUtc = DateClock.FormatInstant(now.AddHours(16)) },
            },
        }.Write(file);

        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(GameProcess.GameDll());
        psi.ArgumentList.Add("--" + ProcessReminderHelperLauncher.Option);
        psi.ArgumentList.Add(file);
        // Points the helper at the private bus, so its notifications reach the recording service
        // and not the desktop's own session.
        psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        // Without DISPLAY the helper has no X display to use, so it must do its work without a
        // window.
        psi.Environment.Remove("DISPLAY");
        using var helper = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        // Both streams are drained as they come, since a full pipe would block the helper. The
        // handlers run on other threads, hence the lock around the builder.
        helper.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        helper.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        helper.BeginOutputReadLine();
        helper.BeginErrorReadLine();
        try
        {
            Assert.True(service.WaitFor(s => s.Shown.Count == 1, 30), "the helper showed nothing");
            var shown = service.Shown[0];
            // The body arrives with its markup characters escaped, "<now> &" becoming "&lt;now&gt;
            // &amp;".
            Assert.Equal(("Free spin ready", "Spin &lt;now&gt; &amp; win", "Rudu"), (shown.Title, shown.Body, shown.AppName));
            // The id is written after the notification is shown, so the file is polled for up to
            // 10 seconds; a null read just counts as not yet.
            Assert.True(SpinWait.SpinUntil(() => ReminderScheduleFile.Read(file)?.reminders[0].shownId == shown.Id, 10000), "the shown id was not written back");
            Assert.False(helper.HasExited, "the helper ended with a reminder still to come");

            File.Delete(file);
            using (var cts = new CancellationTokenSource(TimeSpan.FromSeconds(20)))
            {
                try { await helper.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { Assert.Fail("the helper did not end when its file went"); }
            }
            Assert.Equal(0, helper.ExitCode);
            // Still one notification after the exit: ending did not deliver the later reminder
            // early.
            Assert.Single(service.Shown);
        }
        finally
        {
            // After a failed assertion the helper could otherwise go on waiting for the later
            // reminder.
            if (!helper.HasExited) helper.Kill();
            lock (output) _out.WriteLine(output.ToString());
        }
    }
}
