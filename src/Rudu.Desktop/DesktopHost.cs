using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>
/// The game in a Raylib window: portrait 540x960 by default, resizable, the 1080x1920 canvas letterboxed
/// into it; mouse and keyboard; sound when there is a device; 60 frames a second with vertical sync off.
/// </summary>
public sealed class DesktopHost : GameHost
{
    public const string Title = "Rudu";
    public const int MinWidth = 240, MinHeight = 240;

    /// <summary>Exit codes of <see cref="Run"/>.</summary>
    public const int ExitOk = 0, ExitCrash = 1, ExitScreenshotFailed = 2, ExitNoWindow = 3;

    readonly FontSet _fonts;
    readonly RaylibRenderer _renderer;
    readonly IAudioDevice _audio;
    readonly (Key Key, KeyboardKey[] Raylib)[] _keys;
    readonly Stopwatch _work = new();
    bool _windowOpen;
    bool _minimized;
    volatile bool _signalled;
    readonly List<PosixSignalRegistration> _signals = new();
    bool _screenshotTaken;
    int _exitCode;
    double _elapsed;
    long _frames, _countedFrames;
    const int WarmUpFrames = 10;
    double _workSeconds, _workSecondsMax, _lastWorkSeconds;
    FrameLog? _frameLog;
    readonly TrimSchedule _trim = new();

    // A window opened by OpenStartWindow before the host was built, and the fonts found while it opened.
    static bool _startWindow;
    static double _startWindowMs, _startFrameSeconds = double.NaN;
    static Task<PreparedFonts>? _startFonts;

    /// <summary>
    /// Opens the window and shows <paramref name="startColor"/> in it at once, before the host itself (its data
    /// folder, preferences and saves) is built; the host built next takes this window over. The fonts are found
    /// and rasterised meanwhile. Throws when no window can be opened.
    /// </summary>
    public static void OpenStartWindow(HostOptions options, Rudu.Engine.Color startColor)
    {
        if (_startWindow) return;
        var sw = Stopwatch.StartNew();
        NativeHeap.LimitArenas();
        _startFonts = Task.Run(() => FontSet.Prepare(FontLocator.Find()));
        OpenWindow(options.WindowWidth, options.WindowHeight, Multisample(options));
        _startWindow = true;
        _startWindowMs = sw.Elapsed.TotalMilliseconds;
        ShowColor(startColor);
        _startFrameSeconds = LogFirstFrame();
    }

    /// <summary>
    /// Opens the window (or takes the one <see cref="OpenStartWindow"/> opened), the fonts and the sound device.
    /// Throws when no window can be opened.
    /// </summary>
    public DesktopHost(HostOptions options, FontFiles? fonts = null) : base(options)
    {
        var sw = Stopwatch.StartNew();
        double tWindow;
        Task<PreparedFonts> fontsFound;
        if (_startWindow)
        {
            _startWindow = false;
            StartupSeconds = _startFrameSeconds;
            tWindow = _startWindowMs;
            fontsFound = fonts == null && _startFonts != null ? _startFonts : Task.Run(() => FontSet.Prepare(fonts ?? FontLocator.Find()));
            _startFonts = null;
        }
        else
        {
            // Before the window's (and a software GL driver's) threads start.
            NativeHeap.LimitArenas();
            // The fonts are found and rasterised while the window opens.
            fontsFound = Task.Run(() => FontSet.Prepare(fonts ?? FontLocator.Find()));
            OpenWindow(options.WindowWidth, options.WindowHeight, Multisample(options));
            tWindow = sw.Elapsed.TotalMilliseconds;
        }
        _windowOpen = true;
        sw.Restart();

        _fonts = FontSet.Load(fontsFound.GetAwaiter().GetResult());
        _renderer = new RaylibRenderer(_fonts) { BeforePresent = BeforePresent, Batching = Batching(options) != false, CheckBatching = Batching(options) == null };
        var tFonts = sw.Elapsed.TotalMilliseconds;
        _audio = RaylibAudioDevice.Open();
        var tAudio = sw.Elapsed.TotalMilliseconds;
        Log.Info(FormattableString.Invariant($"window {tWindow:0} ms, fonts ready {tFonts:0} ms later, sound {tAudio - tFonts:0} ms"));

        Runtime.Renderer = _renderer;
        // The art of a scene left behind is freed soon after another takes over (and decoded again when drawn again).
        Runtime.Scenes.sceneLoaded += _ => _renderer.SceneChanged();
        Runtime.Scenes.sceneUnloaded += _ => _renderer.SceneChanged();
        Runtime.TextMeasurer = _fonts;
        Runtime.Audio = _audio;
        Runtime.WindowSize = new Size2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Runtime.Input.GetClipboard = ReadClipboard;
        Runtime.Input.SetClipboard = text => Raylib.SetClipboardText(text ?? "");

        _frameLog = FrameLog.Open(options, () => _renderer.TextureBytes);
        _keys = KeyMap.Pairs.GroupBy(p => p.Key).Select(g => (g.Key, g.Select(p => p.Raylib).ToArray())).ToArray();

        // Ctrl+C in a terminal, or the session ending, quits like the close button: the game gets to save.
        foreach (var sig in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(sig, ctx =>
                {
                    ctx.Cancel = true;
                    _signalled = true;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public RaylibRenderer Renderer => _renderer;

    /// <summary>Real seconds from process start to the first frame on screen (NaN until then).</summary>
    public double StartupSeconds { get; private set; } = double.NaN;

    /// <summary>
    /// Whether to ask for a multisampled window: --msaa on|off, else on unless GL will be drawn in software, where
    /// four samples a pixel cost frame time and some 15 MB of memory for smoother edges.
    /// </summary>
    static bool Multisample(HostOptions o)
    {
        if (o.Extra.TryGetValue("msaa", out var v))
        {
            if (v is "on" or "off") return v == "on";
            Log.Warn($"ignoring --msaa '{v}' (expected on or off)");
        }
        if (DisplayProbe.WhyNoWindow() == null && DisplayProbe.SoftwareGlLikely())
        {
            Log.Info("the display has no direct rendering (software OpenGL): multisampling off");
            return false;
        }
        return true;
    }

    /// <summary>
    /// --batching on|off|check: off draws every call in the order given, each clip applied (to compare pictures and
    /// costs); check draws batched and compares a frame now and then with the same calls drawn in order (null).
    /// </summary>
    static bool? Batching(HostOptions o)
    {
        if (!o.Extra.TryGetValue("batching", out var v)) return true;
        if (v is "on" or "off") return v == "on";
        if (v == "check") return null;
        Log.Warn($"ignoring --batching '{v}' (expected on, off or check)");
        return true;
    }

    /// <summary>Closes a window <see cref="OpenStartWindow"/> opened when no host came to take it (the start failed).</summary>
    public static void CloseStartWindow()
    {
        if (!_startWindow) return;
        _startWindow = false;
        Raylib.CloseWindow();
    }

    /// <summary>One frame of a single colour, on screen before the fonts, the sound and the game's boot.</summary>
    static void ShowColor(Rudu.Engine.Color color)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibRenderer.ToRl(color));
        Raylib.EndDrawing();
    }

    /// <summary>Logs the first frame's time from the process's start; returns it in seconds.</summary>
    static double LogFirstFrame()
    {
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Log.Info(FormattableString.Invariant($"first frame {seconds * 1000:0} ms after start"));
        return seconds;
    }

    static void OpenWindow(int width, int height, bool multisample)
    {
        if (DisplayProbe.WhyNoWindow() is string why) throw new WindowUnavailableException(why);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is a wish: without a multisampled format the window opens without it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        try { Raylib.InitWindow(width, height, Title); }
        finally { DisplayProbe.ReleaseHeld(); }
        if (!Raylib.IsWindowReady()) throw new WindowUnavailableException("no window could be opened");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
    }

    /// <summary>Logs when a screen the game marked has been presented, counted from the process's start.</summary>
    protected override void OnScreen(string what)
    {
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info(FormattableString.Invariant($"{what} on screen {since.TotalMilliseconds:0} ms after start"));
    }

    /// <summary>Runs frames until the window is closed, the game asks to quit, or the timed options say so. Returns the exit code.</summary>
    public int Run()
    {
        // The game asks for its frame rate at boot; --uncapped runs as fast as it can (to measure frame cost).
        if (Runtime.TargetFrameRate <= 0) Runtime.TargetFrameRate = 60;
        Raylib.SetTargetFPS(Options.Extra.ContainsKey("uncapped") ? 0 : Runtime.TargetFrameRate);
        bool first = true;
        var resize = ParseResize(Options);
        while (true)
        {
            if (resize is var (rw, rh, at) && _elapsed >= at)
            {
                // A tester's stand-in for dragging the window's edge.
                Raylib.SetWindowSize(rw, rh);
                resize = null;
            }
            if (Raylib.WindowShouldClose()) { Log.Info("window closed"); break; }
            if (_signalled) { Log.Info("asked to stop: quitting"); break; }
            bool minimized = Raylib.IsWindowMinimized();
            if (minimized != _minimized)
            {
                // Minimising is the desktop's going to the background: the game may save and pause.
                _minimized = minimized;
                Runtime.NotifyPause(minimized);
            }
            float dt = first ? 1f / Math.Max(1, Runtime.TargetFrameRate) : Raylib.GetFrameTime();
            first = false;
            _elapsed += dt;

            _work.Restart();
            PollInput();
            Runtime.WindowSize = new Size2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Frame(dt);
            _frames++;
            _frameLog?.Frame(_elapsed, dt, _lastWorkSeconds);
            if (_renderer.TakeLargeUpload())
            {
                // A large picture was just decoded and uploaded, or let go: the memory that freed goes back at once.
                NativeHeap.Trim();
            }
            else if (_trim.Due(_elapsed, _renderer.UploadedBytes))
            {
                // Art has just loaded: hand back what the decoders and the driver freed.
                var before = FrameLog.ReadStatus().Rss;
                double ms = NativeHeap.Trim();
                Log.Info(FormattableString.Invariant($"memory trimmed after loading: resident {before:0} -> {FrameLog.ReadStatus().Rss:0} MB in {ms:0.0} ms"));
            }
            if (_frames == 1)
            {
                // The game's own first frame, after the boot (the start colour may have come well before it).
                if (double.IsNaN(StartupSeconds)) StartupSeconds = LogFirstFrame();
                var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info(FormattableString.Invariant($"first game frame {since.TotalMilliseconds:0} ms after start"));
            }

            if (_frames == 1 && Options.Extra.ContainsKey("crash-test")) throw new InvalidOperationException("crash test: failing on purpose after the first frame");
            if (Runtime.QuitRequested) { Log.Info("the game asked to quit"); break; }
            if (_exitCode != ExitOk) break;
            bool screenshotPending = Options.ScreenshotFile != null && !_screenshotTaken;
            if (Options.QuitAfter is float qa && _elapsed >= qa && !screenshotPending) break;
            if (Options.ScreenshotFile != null && _screenshotTaken && (Options.QuitAfter is not float q || _elapsed >= q)) break;
        }
        if (_countedFrames > 0)
            Log.Info(FormattableString.Invariant($"{_frames} frames; after the first {WarmUpFrames}, frame work before present (input, update, draw calls) {_workSeconds / _countedFrames * 1000:0.00} ms mean, {_workSecondsMax * 1000:0.00} ms max"));
        if (_renderer.Stats.Frames > 0) Log.Info($"renderer{(_renderer.Batching ? "" : " (batching off)")}: {_renderer.Stats}");
        return _exitCode;
    }

    /// <summary>--resize-to WxH [--resize-at SECONDS]: resizes the window once, after half a second unless told.</summary>
    static (int W, int H, double At)? ParseResize(HostOptions o)
    {
        if (!o.Extra.TryGetValue("resize-to", out var v)) return null;
        var p = v.Split('x');
        if (p.Length != 2 || !int.TryParse(p[0], out int w) || !int.TryParse(p[1], out int h) || w < MinWidth || h < MinHeight)
        {
            Log.Warn($"ignoring --resize-to '{v}' (expected WxH, at least {MinWidth}x{MinHeight})");
            return null;
        }
        double at = o.Extra.TryGetValue("resize-at", out var a) && double.TryParse(a, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && d >= 0 ? d : 0.5;
        return (w, h, at);
    }

    void PollInput()
    {
        var input = Runtime.Input;
        var box = Letterbox.For(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var mouse = Raylib.GetMousePosition();
        Vector2 canvas = Raylib.IsCursorOnScreen() || held ? box.WindowToCanvas(mouse) : new Vector2(-1, -1);
        if (pressed && !held)
        {
            // A click shorter than a frame still presses and releases.
            input.SetPointer(canvas, true);
            input.SetPointer(canvas, false);
        }
        else input.SetPointer(canvas, held);
        input.Wheel = Raylib.GetMouseWheelMove();

        foreach (var (key, rks) in _keys)
        {
            bool down = false, press = false, repeat = false;
            foreach (var rk in rks)
            {
                down |= Raylib.IsKeyDown(rk);
                press |= Raylib.IsKeyPressed(rk);
                repeat |= Raylib.IsKeyPressedRepeat(rk);
            }
            if (press || (down && !input.GetKey(key))) input.KeyDown(key);
            if (repeat && KeyMap.Repeats(key)) input.KeyRepeat(key);
            if (!down && input.GetKey(key)) input.KeyUp(key);
        }

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp < 32 || cp == 127 || !System.Text.Rune.IsValid(cp)) continue;
            input.Type(char.ConvertFromUtf32(cp));
        }
    }

    static unsafe string ReadClipboard()
    {
        // With nothing on the clipboard the window system answers with no text at all.
        var p = Raylib.GetClipboardText();
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    void BeforePresent()
    {
        CountWork();
        if (Options.ScreenshotFile == null || _screenshotTaken) return;
        if (_elapsed < Options.ScreenshotAfter || _frames < 2) return;
        // A picture still decoding would be missing from the shot: wait for it, a few seconds at most.
        if (_renderer.PicturesPending && _elapsed < Options.ScreenshotAfter + 5) return;
        _screenshotTaken = true;
        if (!TakeScreenshot(Options.ScreenshotFile)) _exitCode = ExitScreenshotFailed;
    }

    /// <summary>Writes the frame being drawn as a PNG. Call with the frame complete and not yet shown.</summary>
    public static bool TakeScreenshot(string file)
    {
        string path;
        try
        {
            path = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot '{file}' failed: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, path))
            {
                Log.Error($"screenshot '{path}' could not be written");
                return false;
            }
        }
        finally { Raylib.UnloadImage(img); }
        Log.Info($"screenshot {img.Width}x{img.Height} written to {path}");
        return true;
    }

    /// <summary>
    /// After an unhandled exception: closes the window and the sound without telling the game it quits, so a
    /// game in a broken state does not save over good data.
    /// </summary>
    public void CloseAfterCrash()
    {
        if (!_windowOpen) return;
        _windowOpen = false;
        (_audio as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Tells the game it is quitting (it saves), then frees textures, fonts and sound and closes the window.
    /// </summary>
    public override void Dispose()
    {
        try { base.Dispose(); }
        finally
        {
            _frameLog?.Dispose();
            _frameLog = null;
            foreach (var r in _signals) r.Dispose();
            _signals.Clear();
            if (_windowOpen)
            {
                _windowOpen = false;
                _renderer.Dispose();
                _fonts.Dispose();
                (_audio as IDisposable)?.Dispose();
                Raylib.CloseWindow();
            }
        }
    }

    void CountWork()
    {
        double s = _work.Elapsed.TotalSeconds;
        _lastWorkSeconds = s;
        // The first frames pay for loading and compiling; they are not what a frame costs.
        if (_frames <= WarmUpFrames) return;
        _countedFrames++;
        _workSeconds += s;
        if (s > _workSecondsMax) _workSecondsMax = s;
    }
}

/// <summary>No window could be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}
