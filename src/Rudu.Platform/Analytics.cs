using System.Globalization;
using System.Text;
using System.Text.Json;
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Platform;

/// <summary>Answer of the platform's dependency check.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdating = 5,
    UnavailableUpdaterequired = 6,
    UnavailableOther = 7,
}

public enum AnalyticsLogLevel { Verbose, Debug, Info, Warning, Error, Assert }

/// <summary>One typed parameter of an app-analytics event: <see cref="Value"/> is a string, a long or a double.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }
    public object Value { get; }
}

/// <summary>The app-analytics service: named events with typed parameters.</summary>
public interface IAppAnalyticsService
{
    /// <summary>Checks (and fixes where it can) what the service needs; answered asynchronously, never at once.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserId(string userId);
    void SetLogLevel(AnalyticsLogLevel level);

    /// <summary>Whether uncaught exceptions are reported as fatal.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>The game-analytics service: colon-joined design events.</summary>
public interface IDesignEventService
{
    void Initialize();

    /// <summary>Lets the service take the ad-mediation service's impression data itself.</summary>
    void EnableAdImpressionIntake();

    void NewDesignEvent(string eventId);
}

/// <summary>
/// The app-analytics stand-in: one JSON line per event, <c>{"utc": "...", "name": "...", "params": {...}}</c>,
/// appended to analytics/app_events.jsonl in the data folder while collection is on. Numbers are written in the
/// invariant form; a non-finite double is written as the text "NaN", "Infinity" or "-Infinity".
/// </summary>
public sealed class JsonLinesAppAnalytics : IAppAnalyticsService
{
    public const string RelativePath = "analytics/app_events.jsonl";

    public bool CollectionEnabled { get; private set; }
    public string? UserId { get; private set; }
    public AnalyticsLogLevel LogLevel { get; private set; } = AnalyticsLogLevel.Info;

    public bool ReportUncaughtExceptionsAsFatal
    {
        get => CrashLog.ReportAsFatal;
        set => CrashLog.ReportAsFatal = value;
    }

    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, RelativePath);

    public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        await Task.Yield();
        return DataFiles.EnsureFolder(System.IO.Path.GetDirectoryName(FilePath)!)
            ? DependencyStatus.Available
            : DependencyStatus.UnavailablePermission;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
    public void SetUserId(string userId) => UserId = userId;
    public void SetLogLevel(AnalyticsLogLevel level) => LogLevel = level;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled) return;
        DataFiles.AppendLine(FilePath, FormatLine(DeviceClock.UtcNow, name, parameters));
    }

    /// <summary>The JSON line of one event.</summary>
    public static string FormatLine(DateTime utc, string name, IReadOnlyList<AnalyticsParameter>? parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("utc", utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", name ?? "");
            w.WriteStartObject("params");
            foreach (var p in parameters ?? [])
            {
                switch (p.Value)
                {
                    case string s: w.WriteString(p.Name, s); break;
                    case long l: w.WriteNumber(p.Name, l); break;
                    case double d when double.IsFinite(d): w.WriteNumber(p.Name, d); break;
                    case double d: w.WriteString(p.Name, d.ToString(CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}

/// <summary>The game-analytics stand-in: each design event on its own line of analytics/design_events.log.</summary>
public sealed class DesignEventLogFile : IDesignEventService
{
    public const string RelativePath = "analytics/design_events.log";

    bool _warnedUninitialised;

    public bool Initialized { get; private set; }
    public bool ImpressionIntake { get; private set; }

    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, RelativePath);

    public void Initialize() => Initialized = true;
    public void EnableAdImpressionIntake() => ImpressionIntake = true;

    public void NewDesignEvent(string eventId)
    {
        if (!Initialized)
        {
            if (!_warnedUninitialised) Log.Warn("design event sent before the game-analytics service was initialised; dropped");
            _warnedUninitialised = true;
            return;
        }
        // One event per line: a line break inside a value must not start a false event.
        var line = (eventId ?? "").Replace('\r', ' ').Replace('\n', ' ');
        DataFiles.AppendLine(FilePath, line);
    }
}

/// <summary>
/// The crash log: unhandled exceptions of the game, appended to crash.log in the data folder. The desktop host calls
/// <see cref="InstallProcessHandlers"/> at start and <see cref="Write"/> for an exception that ends its frame loop.
/// </summary>
public static class CrashLog
{
    public const string FileName = "crash.log";

    static int _installed;

    static CrashLog() => StaticReset.Register(() => ReportAsFatal = true);

    /// <summary>Whether reports are marked fatal (the app-analytics back-end turns this on).</summary>
    public static bool ReportAsFatal { get; set; } = true;

    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>Appends one report. Never throws.</summary>
    public static void Write(Exception exception, string? context = null)
    {
        if (exception == null) return;
        try
        {
            var sb = new StringBuilder();
            sb.Append(DeviceClock.UtcNow.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            sb.Append(ReportAsFatal ? " FATAL " : " ERROR ");
            if (!string.IsNullOrEmpty(context)) sb.Append('[').Append(context).Append("] ");
            sb.Append(exception.ToString().Replace("\r\n", "\n").TrimEnd('\n'));
            DataFiles.AppendLine(FilePath, sb.ToString());
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"[error] could not write the crash log: {e.Message}");
        }
    }

    /// <summary>Sends the process's unhandled and unobserved exceptions to the crash log (once per process).</summary>
    public static void InstallProcessHandlers()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Write(ex, "unhandled");
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Write(e.Exception, "unobserved task");
            e.SetObserved();
        };
    }
}

/// <summary>Small appends to files in the data folder. A failing disk is logged once per file and never throws.</summary>
internal static class DataFiles
{
    static readonly object Gate = new();
    static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    static readonly UTF8Encoding Utf8 = new(false);

    public static bool EnsureFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"cannot create '{folder}': {e.Message}");
            return false;
        }
    }

    public static void AppendLine(string path, string line)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line.EndsWith('\n') ? line : line + "\n", Utf8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                if (Warned.Add(path)) Log.Error($"cannot append to '{path}': {e.Message}");
            }
        }
    }
}
