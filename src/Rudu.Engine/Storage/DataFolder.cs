namespace Rudu.Engine.Storage;

/// <summary>
/// The folder that holds everything the game keeps between runs (preferences, saves, logs, the install id).
/// Defaults to $XDG_DATA_HOME/rudu, else ~/.local/share/rudu (%LOCALAPPDATA%\rudu on Windows); a host sets it
/// from <c>--data-dir</c> through <see cref="Resolve"/>. The folder is created when it is chosen.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "rudu";

    static readonly object Gate = new();
    static string? _path;

    /// <summary>Raised after <see cref="Path"/> changes, with the new folder.</summary>
    public static event Action<string>? Changed;

    /// <summary>The data folder (absolute). Setting it creates the folder when missing.</summary>
    public static string Path
    {
        get
        {
            lock (Gate)
            {
                if (_path != null) return _path;
            }
            return Resolve(null);
        }
        set => Resolve(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>
    /// Chooses the data folder: <paramref name="overrideDir"/> when given (relative to the working folder),
    /// else the platform default. Creates it, makes it <see cref="Path"/>, and returns it.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        var chosen = string.IsNullOrWhiteSpace(overrideDir)
            ? DefaultFor(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData))
            : System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(overrideDir));

        try { Directory.CreateDirectory(chosen); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep the choice: writes will report their own errors, and the game still runs from defaults.
            Log.Error($"Cannot create the data folder '{chosen}': {ex.Message}");
        }

        bool changed;
        lock (Gate)
        {
            changed = _path != chosen;
            _path = chosen;
        }
        if (changed) Changed?.Invoke(chosen);
        return chosen;
    }

    /// <summary>The folder chosen so far, without resolving the default; and a way back to "not chosen" (tests).</summary>
    internal static string? Chosen
    {
        get { lock (Gate) return _path; }
        set { lock (Gate) _path = value; }
    }

    /// <summary>The default folder for the given environment. Relative XDG paths are ignored, as the XDG rules ask.</summary>
    internal static string DefaultFor(Func<string, string?> env, bool isWindows, string? home, string? localAppData)
    {
        if (isWindows)
        {
            if (string.IsNullOrEmpty(localAppData)) localAppData = env("LOCALAPPDATA");
            if (!string.IsNullOrEmpty(localAppData)) return System.IO.Path.Combine(localAppData, AppFolderName);
        }
        else
        {
            var xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
                return System.IO.Path.Combine(xdg, AppFolderName);
            if (string.IsNullOrEmpty(home)) home = env("HOME");
            if (!string.IsNullOrEmpty(home))
                return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
        }
        var fallback = System.IO.Path.Combine(System.IO.Path.GetTempPath(), AppFolderName);
        Log.Warn($"No home folder is known; keeping data in '{fallback}'.");
        return fallback;
    }
}
