using System.Diagnostics;
using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;

namespace Rudu.Platform;

/// <summary>One reminder waiting to be shown: its texts, when it is due (UTC, ISO text) and, once shown, its id.</summary>
public sealed class ScheduledReminder
{
    public string title = "";
    public string message = "";
    public string icon = "";
    /// <summary>"channel_" + its place in the configured list.</summary>
    public string channel = "";
    /// <summary>When it is due, as round-trip UTC text.</summary>
    public string dueUtc = "";
    /// <summary>The desktop's id once shown; 0 while waiting.</summary>
    public uint shownId;
}

/// <summary>The schedule written to the data folder on quit, for the delivery helper.</summary>
public sealed class ReminderScheduleFile
{
    public const string FileName = "reminders.json";

    public List<ScheduledReminder> reminders = new();

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    /// <summary>The schedule, or null when the file is gone or unreadable (logged).</summary>
    public static ReminderScheduleFile? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path);
            if (JsonConvention.TryDeserialize<ReminderScheduleFile>(text, out var f) && f != null)
            {
                f.reminders = (f.reminders ?? new()).Where(r => r != null).ToList();
                return f;
            }
            Log.Warn($"reminders: {path} is not a reminder schedule; ignored");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"reminders: {path} could not be read: {e.Message}");
        }
        return null;
    }

    public void Write(string path) => AtomicFile.WriteAllText(path, JsonConvention.Serialize(this, indented: true));

    /// <summary>Removes the file and its backup copy.</summary>
    public static void Delete(string path)
    {
        try { AtomicFile.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"reminders: {path} could not be removed: {e.Message}");
        }
    }
}

/// <summary>
/// The reminders of this run: the desktop does not schedule notifications for us, so the game keeps the schedule and
/// shows each reminder when it falls due (<see cref="Tick"/>), withdraws them all on <see cref="CancelAll"/>, and
/// hands what is left to the delivery helper on quit.
/// </summary>
public sealed class ReminderScheduler
{
    /// <summary>Reminders further out than this are refused as a configuration fault.</summary>
    public const double MaxHours = 720;

    readonly IDesktopNotifier _notifier;
    readonly List<(ScheduledReminder reminder, DateTime due)> _waiting = new();
    readonly List<Task<uint>> _shown = new();

    public ReminderScheduler(IDesktopNotifier notifier) => _notifier = notifier;

    public IReadOnlyList<ScheduledReminder> Waiting => _waiting.Select(w => w.reminder).ToList();

    /// <summary>Schedules one reminder <paramref name="hours"/> after <paramref name="nowUtc"/>; bad hours are skipped with a log line.</summary>
    public bool Schedule(string title, string message, double hours, string channel, string icon, DateTime nowUtc)
    {
        if (!double.IsFinite(hours) || hours <= 0 || hours > MaxHours)
        {
            Log.Warn(FormattableString.Invariant($"reminders: \"{title}\" skipped: {hours} hours is not between 0 and {MaxHours}"));
            return false;
        }
        var due = DateClock.AsUtc(nowUtc).AddHours(hours);
        var r = new ScheduledReminder
        {
            title = title ?? "",
            message = message ?? "",
            icon = icon ?? "",
            channel = channel ?? "",
            dueUtc = DateClock.FormatInstant(due),
        };
        _waiting.Add((r, due));
        return true;
    }

    /// <summary>Shows every waiting reminder that is due at <paramref name="nowUtc"/>, in due order.</summary>
    public int Tick(DateTime nowUtc)
    {
        if (_waiting.Count == 0) return 0;
        var now = DateClock.AsUtc(nowUtc);
        var due = _waiting.Where(w => w.due <= now).OrderBy(w => w.due).ToList();
        foreach (var w in due)
        {
            _waiting.Remove(w);
            _shown.Add(_notifier.NotifyAsync(w.reminder.title, w.reminder.message, w.reminder.icon));
        }
        return due.Count;
    }

    /// <summary>Forgets the waiting reminders and withdraws every one this run showed.</summary>
    public void CancelAll()
    {
        _waiting.Clear();
        foreach (var t in _shown)
            _ = t.ContinueWith(done => done.IsCompletedSuccessfully && done.Result != 0 ? _notifier.CloseAsync(done.Result) : Task.CompletedTask,
                TaskScheduler.Default).Unwrap();
        _shown.Clear();
    }

    /// <summary>The waiting reminders as the helper's file.</summary>
    public ReminderScheduleFile ToFile() => new() { reminders = _waiting.OrderBy(w => w.due).Select(w => w.reminder).ToList() };

    /// <summary>Waits until every show and close sent so far has been answered (tests and the helper).</summary>
    public Task DrainAsync() => Task.WhenAll(_shown);
}

/// <summary>Starts the delivery helper: this program again with the delivery option, as a process of its own.</summary>
public interface IReminderHelperLauncher
{
    bool Launch(string scheduleFile, string? busAddress);
}

/// <summary>Starts the helper with an argument list (never a shell), its output going nowhere it could block.</summary>
public sealed class ProcessReminderHelperLauncher : IReminderHelperLauncher
{
    public const string Option = "deliver-reminders";

    public bool Launch(string scheduleFile, string? busAddress)
    {
        var exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe))
        {
            Log.Warn("reminders: the program's own path is unknown; no helper started");
            return false;
        }
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, CreateNoWindow = true };
        if (string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
            if (string.IsNullOrEmpty(entry))
            {
                Log.Warn("reminders: the program's own assembly is unknown; no helper started");
                return false;
            }
            start.ArgumentList.Add(entry);
        }
        start.ArgumentList.Add("--" + Option);
        start.ArgumentList.Add(scheduleFile);
        if (!string.IsNullOrEmpty(busAddress)) start.Environment["DBUS_SESSION_BUS_ADDRESS"] = busAddress;
        // No pipes back to us: the helper outlives this process and must never hold its reader's output open.
        start.RedirectStandardInput = true;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        try
        {
            var p = Process.Start(start);
            if (p == null) return false;
            p.StandardInput.Close();
            p.StandardOutput.Close();
            p.StandardError.Close();
            Log.Info($"reminders: delivery helper {p.Id} started for {scheduleFile}");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"reminders: the delivery helper could not be started: {e.Message}");
            return false;
        }
    }
}

/// <summary>Records helper starts instead of starting processes (tests).</summary>
public sealed class RecordingReminderHelperLauncher : IReminderHelperLauncher
{
    public readonly List<string> Launched = new();

    public bool Launch(string scheduleFile, string? busAddress)
    {
        Launched.Add(scheduleFile);
        return true;
    }
}

/// <summary>
/// The delivery helper's loop: before each reminder it reads the schedule file again, and it ends when the file is
/// gone (the game started again) or nothing is left to show. A shown reminder's id is written back so the next
/// start of the game can withdraw it.
/// </summary>
public static class ReminderDelivery
{
    public static async Task<int> RunAsync(string path, IDesktopNotifier notifier, Func<DateTime> utcNow,
        Func<TimeSpan, Task> wait, TimeSpan? longestWait = null)
    {
        var step = longestWait ?? TimeSpan.FromSeconds(5);
        int shown = 0;
        if (!await notifier.IsAvailableAsync().ConfigureAwait(false))
        {
            Log.Warn("reminders: no message bus; the helper ends");
            return shown;
        }
        while (true)
        {
            var file = ReminderScheduleFile.Read(path);
            if (file == null)
            {
                Log.Info("reminders: the schedule is gone; the helper ends");
                return shown;
            }
            var now = DateClock.AsUtc(utcNow());
            ScheduledReminder? next = null;
            DateTime nextDue = DateTime.MaxValue;
            foreach (var r in file.reminders)
            {
                if (r.shownId != 0) continue;
                if (!DateClock.TryParseInstant(r.dueUtc, out var due))
                {
                    Log.Warn($"reminders: \"{r.title}\" has no readable due time '{r.dueUtc}'; skipped");
                    r.shownId = uint.MaxValue;
                    continue;
                }
                if (due < nextDue) { nextDue = due; next = r; }
            }
            if (next == null)
            {
                Log.Info("reminders: every reminder is shown; the helper ends");
                return shown;
            }
            if (nextDue > now)
            {
                var left = nextDue - now;
                await wait(left < step ? left : step).ConfigureAwait(false);
                continue;
            }
            var id = await notifier.NotifyAsync(next.title, next.message, next.icon).ConfigureAwait(false);
            next.shownId = id == 0 ? uint.MaxValue : id;
            shown++;
            // The game may have started (and removed the file) while we showed it: never bring the file back.
            if (!File.Exists(path))
            {
                if (id != 0) await notifier.CloseAsync(id).ConfigureAwait(false);
                return shown;
            }
            try { file.Write(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"reminders: {path} could not be updated: {e.Message}");
            }
        }
    }

    /// <summary>What the next start of the game does: withdraw what the helper showed and remove its file.</summary>
    public static async Task<int> ClearAsync(string path, IDesktopNotifier notifier)
    {
        var file = ReminderScheduleFile.Read(path);
        ReminderScheduleFile.Delete(path);
        if (file == null) return 0;
        int closed = 0;
        foreach (var r in file.reminders)
        {
            if (r.shownId == 0 || r.shownId == uint.MaxValue) continue;
            await notifier.CloseAsync(r.shownId).ConfigureAwait(false);
            closed++;
        }
        return closed;
    }
}
