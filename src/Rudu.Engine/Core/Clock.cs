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

/// <summary>
/// A settable clock for tests. It keeps UTC as its one true time and shows the wall time of its own zone: a fixed
/// <see cref="ZoneOffset"/> (UTC by default, whatever the machine's zone) or, when set, a <see cref="Zone"/> with its
/// daylight-saving rules. Changing the zone moves the wall time and leaves UTC as it was, like a traveller's phone.
/// </summary>
public sealed class FakeClock : IClock
{
    DateTime _utc;

    /// <summary>A clock at <paramref name="start"/>: a UTC instant when its kind is UTC, otherwise a wall time in the clock's zone.</summary>
    public FakeClock(DateTime start) { Now = start; }

    /// <summary>The zone's offset from UTC when no <see cref="Zone"/> is set.</summary>
    public TimeSpan ZoneOffset { get; set; }

    /// <summary>A zone with its own rules (daylight saving); when set it decides the offset instead of <see cref="ZoneOffset"/>.</summary>
    public TimeZoneInfo? Zone { get; set; }

    /// <summary>The offset of the clock's zone at the current instant.</summary>
    public TimeSpan CurrentOffset => Zone?.GetUtcOffset(_utc) ?? ZoneOffset;

    public DateTime UtcNow
    {
        get => _utc;
        set => _utc = value.Kind == DateTimeKind.Utc ? value : DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    /// <summary>The wall time in the clock's zone. Setting it keeps the zone and moves UTC (a UTC value is taken as UTC).</summary>
    public DateTime Now
    {
        get => DateTime.SpecifyKind(_utc + CurrentOffset, DateTimeKind.Local);
        set
        {
            if (value.Kind == DateTimeKind.Utc) { _utc = value; return; }
            var wall = DateTime.SpecifyKind(value, DateTimeKind.Unspecified);
            var offset = Zone != null
                ? (Zone.IsInvalidTime(wall) ? Zone.GetUtcOffset(wall.AddHours(-3)) : Zone.GetUtcOffset(wall))
                : ZoneOffset;
            _utc = DateTime.SpecifyKind(wall - offset, DateTimeKind.Utc);
        }
    }

    public void Advance(TimeSpan span) => _utc += span;
}

/// <summary>Another clock shifted by a fixed span (the tester's --date-offset): both UTC and the wall time move.</summary>
public sealed class ShiftedClock : IClock
{
    public ShiftedClock(IClock inner, TimeSpan shift) { Inner = inner; Shift = shift; }
    public IClock Inner { get; }
    public TimeSpan Shift { get; }
    public DateTime Now => Inner.Now + Shift;
    public DateTime UtcNow => Inner.UtcNow + Shift;
}

/// <summary>Static access to the injected device clock.</summary>
public static class DeviceClock
{
    public static IClock Current { get; set; } = new SystemClock();
    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;
}
