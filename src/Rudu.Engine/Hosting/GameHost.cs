namespace Rudu.Engine;

/// <summary>What a tester or player can set on the command line; both hosts take the same options.</summary>
public sealed class HostOptions
{
    public string? DataDir;
    public int? Seed;
    public string? RemoteConfig;
    public string? Ads;
    public bool Offline;
    public string? ScreenshotFile;
    public float ScreenshotAfter = 2f;
    public float? QuitAfter;
    public int WindowWidth = 540;
    public int WindowHeight = 960;
    /// <summary>Whole days added to the device clock (--date-offset), so a tester can try the next days.</summary>
    public int DateOffsetDays;
    /// <summary>--log-taps: the screen positions of buttons go to the log (<see cref="Log.Tap"/>), for window tests.</summary>
    public bool LogTaps;
    /// <summary>Options the engine does not know, for the game to read (name without dashes -> value, "" for a flag).</summary>
    public Dictionary<string, string> Extra { get; } = new(StringComparer.Ordinal);

    /// <summary>The largest --date-offset accepted (about a century).</summary>
    public const int MaxDateOffsetDays = 36500;

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) { Log.Warn($"ignoring argument '{a}'"); continue; }
            string key = a[2..];
            string? val = null;
            int eq = key.IndexOf('=');
            if (eq >= 0) { val = key[(eq + 1)..]; key = key[..eq]; }
            bool Next(out string v)
            {
                if (val != null) { v = val; return true; }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) { v = args[++i]; return true; }
                v = ""; Log.Warn($"option --{key} needs a value"); return false;
            }
            static float F(string s, float d) => float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0 ? f : d;
            switch (key)
            {
                case "data-dir": if (Next(out var dd)) o.DataDir = dd; break;
                case "seed": if (Next(out var sd) && int.TryParse(sd, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seed)) o.Seed = seed; break;
                case "remote-config": if (Next(out var rc)) o.RemoteConfig = rc; break;
                case "ads": if (Next(out var ad)) o.Ads = ad; break;
                case "offline": o.Offline = true; break;
                case "log-taps": o.LogTaps = true; break;
                case "screenshot": if (Next(out var sf)) o.ScreenshotFile = sf; break;
                case "after": if (Next(out var af)) o.ScreenshotAfter = F(af, 2f); break;
                case "quit-after": if (Next(out var qa)) o.QuitAfter = F(qa, 0f); break;
                case "date-offset":
                    if (Next(out var dof))
                    {
                        if (int.TryParse(dof, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var days) && Math.Abs(days) <= MaxDateOffsetDays)
                            o.DateOffsetDays = days;
                        else Log.Warn($"option --date-offset needs a whole number of days within +-{MaxDateOffsetDays}, not '{dof}'");
                    }
                    break;
                case "size":
                    if (Next(out var sz))
                    {
                        var p = sz.Split('x');
                        if (p.Length == 2 && int.TryParse(p[0], out var w) && int.TryParse(p[1], out var h) && w >= 100 && h >= 100) { o.WindowWidth = w; o.WindowHeight = h; }
                    }
                    break;
                default:
                    if (val == null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) val = args[++i];
                    o.Extra[key] = val ?? "";
                    break;
            }
        }
        return o;
    }
}

/// <summary>
/// The part shared by the window and the headless host: one runtime, the frame walk and the renderer.
/// The game's boot is handed in as a callback that registers scenes and builds the shell.
/// </summary>
public abstract class GameHost : IDisposable
{
    readonly FrameBuilder _frames = new();
    bool _disposed;

    protected GameHost(HostOptions options)
    {
        Options = options;
        StaticReset.ResetAll();
        Log.Taps = options.LogTaps;
        Runtime = new Runtime();
        Runtime.MakeCurrent();
        if (options.Seed.HasValue) GameRandom.Seed(options.Seed.Value);
        else GameRandom.Seed(Environment.TickCount);
        DataDir = Storage.DataFolder.Resolve(options.DataDir ?? DefaultDataDir());
        Storage.Preferences.Reset();
        Storage.SaveStore.Reset();
        InstallDeviceClock(new SystemClock());
    }

    /// <summary>
    /// Makes <paramref name="clock"/> the device clock of this run, shifted by --date-offset when one was given.
    /// </summary>
    protected void InstallDeviceClock(IClock clock)
    {
        if (Options.DateOffsetDays != 0)
        {
            clock = new ShiftedClock(clock, TimeSpan.FromDays(Options.DateOffsetDays));
            Log.Info($"device clock shifted by {Options.DateOffsetDays.ToString(System.Globalization.CultureInfo.InvariantCulture)} day(s)");
        }
        DeviceClock.Current = clock;
    }

    /// <summary>The data folder of this run (preferences, saves, caches, logs).</summary>
    public string DataDir { get; }

    /// <summary>Where the data goes when no --data-dir is given: the platform default, or a scratch folder headless.</summary>
    protected virtual string? DefaultDataDir() => null;

    public HostOptions Options { get; }
    public Runtime Runtime { get; }

    /// <summary>The draw list of the last rendered frame.</summary>
    public RenderContext? LastFrame { get; private set; }

    /// <summary>Runs the game's boot: registers its scenes and loads the first one.</summary>
    public void Boot(Action<Runtime, HostOptions> boot) => boot(Runtime, Options);

    /// <summary>One frame: updates with the given real frame length, then draws.</summary>
    public void Frame(float unscaledDelta)
    {
        Runtime.Tick(unscaledDelta);
        Render();
        foreach (var mark in Runtime.TakeScreenMarks()) OnScreen(mark);
    }

    /// <summary>Called after the frame that <see cref="Runtime.MarkOnScreen"/> asked about has been drawn.</summary>
    protected virtual void OnScreen(string what) { }

    protected void Render()
    {
        var ctx = _frames.Build(Runtime);
        LastFrame = ctx;
        Runtime.Renderer?.Render(ctx.Calls, ctx.ClearColor);
    }

    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Runtime.NotifyQuit(); }
        finally
        {
            // Saves still being written land before the game is gone.
            Storage.BackgroundSaves.Flush();
            Runtime.ClearCurrent(Runtime);
            StaticReset.ResetAll();
        }
        GC.SuppressFinalize(this);
    }
}
