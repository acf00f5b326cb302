using Rudu.Engine;
using Rudu.Platform;

namespace Rudu.Desktop;

/// <summary>The program started with the reminder-delivery option: shows the reminders of the file as they fall due.</summary>
public static class ReminderHelper
{
    public static int Run(string scheduleFile)
    {
        if (string.IsNullOrWhiteSpace(scheduleFile) || !Path.IsPathFullyQualified(scheduleFile))
        {
            Log.Warn($"reminders: the helper needs the schedule's full path, not '{scheduleFile}'");
            return 2;
        }
        using var notifier = new DBusDesktopNotifier();
        int shown = ReminderDelivery.RunAsync(scheduleFile, notifier, () => DateClock.UtcNow, d => Task.Delay(d)).GetAwaiter().GetResult();
        Log.Info($"reminders: the helper showed {shown} reminder(s)");
        return 0;
    }
}
