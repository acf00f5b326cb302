namespace Rudu.Engine;

/// <summary>
/// The frame clock. The host advances it once per frame with the real (unscaled) frame length:
/// from the wall clock in the window, by a fixed step in tests. Game time is scaled by <see cref="TimeScale"/>.
/// </summary>
public sealed class Clock
{
    float _timeScale = 1f;

    public float Time { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>Largest frame length fed to game code, so a stall (a dragged window, a debugger) does not teleport things.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        if (unscaledDelta > MaxDeltaTime) unscaledDelta = MaxDeltaTime;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the running clock, in the shape game code expects.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    public static float time => C.Time;
    public static float deltaTime => C.DeltaTime;
    public static float unscaledTime => C.UnscaledTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float realtimeSinceStartup => C.UnscaledTime;
    public static int frameCount => C.FrameCount;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = value; }
}

/// <summary>The device clock for calendar dates. Nothing reads DateTime.Now directly.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A settable clock for tests; it can also follow the frame clock's unscaled time.</summary>
public sealed class FakeClock : IClock
{
    public FakeClock(DateTime start) { Now = start; }
    public DateTime Now { get; set; }
    public DateTime UtcNow => Now.ToUniversalTime();
    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>Static access to the injected device clock.</summary>
public static class DeviceClock
{
    public static IClock Current { get; set; } = new SystemClock();
    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;
}
