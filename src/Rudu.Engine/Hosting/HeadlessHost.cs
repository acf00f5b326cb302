using System.Numerics;

namespace Rudu.Engine;

/// <summary>Thrown when a headless run waits longer than its bound.</summary>
public sealed class HostTimeoutException : Exception
{
    public HostTimeoutException(string message) : base(message) { }
}

/// <summary>Finds where a UI element is on the canvas, by object path or shown label (provided by the UI toolkit).</summary>
public interface IUiLocator
{
    /// <summary>The canvas point to click for the element, or null when no clickable element matches.</summary>
    Vector2? Locate(string pathOrLabel);
}

/// <summary>
/// Runs the game with no window: fixed-step frames on a fake clock, a recording renderer and a silent audio device.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(HostOptions? options = null, float step = 1f / 60f) : base(options ?? new HostOptions())
    {
        Step = step;
        Recorder = new RecordingRenderer();
        Audio = new NullAudioDevice();
        Runtime.Renderer = Recorder;
        Runtime.Audio = Audio;
        Runtime.WindowSize = new Size2(Options.WindowWidth, Options.WindowHeight);
        DeviceClock = new FakeClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        InstallDeviceClock(DeviceClock);
    }

    /// <summary>Headless runs never touch the player's real data: without --data-dir they get a scratch folder.</summary>
    protected override string? DefaultDataDir()
    {
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rudu-headless", Guid.NewGuid().ToString("N"));
        _scratch = dir;
        return dir;
    }

    string? _scratch;

    public float Step { get; set; }
    public RecordingRenderer Recorder { get; }
    public NullAudioDevice Audio { get; }
    public FakeClock DeviceClock { get; }

    /// <summary>
    /// When false, frames update the game without building a draw list (a long run that looks at no frame, such as a
    /// benchmark); the recorder then keeps the last drawn frame until <see cref="Draw"/>. On by default.
    /// </summary>
    public bool DrawEveryFrame { get; set; } = true;

    /// <summary>
    /// Whether saves wait for the disk (<see cref="Storage.AtomicFile.SyncToDisk"/>); on by default. A run on a scratch
    /// folder may turn it off. Back on when the host is disposed.
    /// </summary>
    public bool SyncWrites
    {
        get => Storage.AtomicFile.SyncToDisk;
        set => Storage.AtomicFile.SyncToDisk = value;
    }

    /// <summary>Builds and records the draw list of the current state now.</summary>
    public void Draw() => Render();

    /// <summary>When true, the device clock moves forward with each frame's real time.</summary>
    public bool DeviceClockFollowsFrames { get; set; } = true;

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) OneFrame();
    }

    public void RunSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Step - 1e-4f);
        RunFrames(Math.Max(0, frames));
    }

    /// <summary>Runs frames until the condition holds; fails with <see cref="HostTimeoutException"/> after <paramref name="maxSeconds"/> of game-clock time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Step);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            OneFrame();
        }
        if (condition()) return;
        throw new HostTimeoutException($"gave up after {maxSeconds} s waiting for {what ?? "the condition"}");
    }

    /// <summary>
    /// Runs frames until the condition holds, for work that runs off the game clock (threads, files, the network):
    /// the bound is real time, and each frame lets a moment of real time pass so the game clock does not race far
    /// ahead of that work on a busy machine. Fails with <see cref="HostTimeoutException"/> after <paramref name="maxReal"/>.
    /// </summary>
    public void RunUntilReal(Func<bool> condition, TimeSpan maxReal, string? what = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > maxReal)
                throw new HostTimeoutException($"gave up after {maxReal.TotalSeconds:0} s of real time waiting for {what ?? "the condition"}");
            OneFrame();
            Thread.Sleep(1);
        }
    }

    void OneFrame()
    {
        if (DeviceClockFollowsFrames) DeviceClock.Advance(TimeSpan.FromSeconds(Step));
        if (DrawEveryFrame) Frame(Step);
        else Runtime.Tick(Step);
    }

    /// <summary>Presses the pointer at a canvas point for one frame and releases it on the next.</summary>
    public void Click(Vector2 canvasPoint)
    {
        Runtime.Input.SetPointer(canvasPoint, true);
        OneFrame();
        Runtime.Input.SetPointer(canvasPoint, false);
        OneFrame();
    }

    /// <summary>Clicks a UI element found by object path or by its label text.</summary>
    public void Click(string pathOrLabel)
    {
        var loc = Runtime.GetService<IUiLocator>() ?? throw new InvalidOperationException("no UI toolkit is running to find elements");
        var p = loc.Locate(pathOrLabel) ?? throw new InvalidOperationException($"no clickable element '{pathOrLabel}' on screen");
        Click(p);
    }

    public void PressKey(Key key)
    {
        Runtime.Input.TapKey(key);
        OneFrame();
    }

    public void Type(string text)
    {
        Runtime.Input.Type(text);
        OneFrame();
    }

    public bool HasText(string text, bool contains = false) => Recorder.HasText(text, contains);

    public override void Dispose()
    {
        base.Dispose();
        Engine.DeviceClock.Current = new SystemClock();
        Storage.AtomicFile.SyncToDisk = true;
        if (_scratch != null)
        {
            try { Directory.Delete(_scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"scratch folder left behind: {e.Message}"); }
        }
    }
}
