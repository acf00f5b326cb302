using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // A background thread died: the process ends, but the reason is kept.
            if (e.ExceptionObject is Exception ex) WriteCrashLog(ex);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Log.Error($"a background task failed: {e.Exception.GetBaseException().Message}");
            e.SetObserved();
        };

        DesktopHost? host = null;
        try
        {
            var options = HostOptions.Parse(args);
            // The detached reminder helper: no window, it only shows the reminders left in the file when they fall due.
            if (options.Extra.TryGetValue(Rudu.Platform.ProcessReminderHelperLauncher.Option, out var schedule))
                return ReminderHelper.Run(schedule);
            // The boot's JSON readers get ready on a worker while the window opens; the window shows the start
            // colour before anything else is read or built.
            _ = Rudu.Game.BootJsonContext.PrepareInBackground();
            DesktopHost.OpenStartWindow(options, Rudu.Game.StartScreen.Color);
            DataFolder.Resolve(options.DataDir);
            host = new DesktopHost(options);
            // Reminders reach this desktop's Notifications service; after quit a detached helper delivers them.
            Rudu.Game.NotificationManager.Notifier = new Rudu.Platform.DBusDesktopNotifier();
            Rudu.Game.NotificationManager.HelperLauncher = new Rudu.Platform.ProcessReminderHelperLauncher();
            Rudu.Game.Lobby.ShareManager.Clipboard = new RaylibClipboard();
            host.Boot(Rudu.Game.GameApp.Boot);
            if (options.Extra.ContainsKey("demo-drawcalls")) DrawCallDemo.Load(host.Runtime);
            if (options.Extra.ContainsKey("demo-dice")) DiceDemo.Load(host.Runtime);
            int code = host.Run();
            host.Dispose();
            host = null;
            return code;
        }
        catch (WindowUnavailableException e)
        {
            Log.Error(e.Message);
            return DesktopHost.ExitNoWindow;
        }
        catch (Exception e)
        {
            WriteCrashLog(e);
            try
            {
                host?.CloseAfterCrash();
                if (host == null) DesktopHost.CloseStartWindow();
            }
            catch (Exception e2) { Log.Error($"closing after the crash failed too: {e2.Message}"); }
            return DesktopHost.ExitCrash;
        }
    }

    /// <summary>Logs an unhandled exception and appends it to crash.log in the data folder.</summary>
    public static void WriteCrashLog(Exception e)
    {
        Log.Error($"unhandled exception: {e}");
        try
        {
            var path = Path.Combine(DataFolder.Path, "crash.log");
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            File.AppendAllText(path, $"[{stamp}] {e}{Environment.NewLine}{Environment.NewLine}");
            Log.Error($"crash details written to {path}");
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Error($"crash.log could not be written: {io.Message}");
        }
    }
}
