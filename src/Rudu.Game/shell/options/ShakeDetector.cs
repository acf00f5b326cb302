using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game;

/// <summary>The device's accelerometer, in g (a phone lying face up reads (0, 0, -1)).</summary>
public interface IAccelerationSource
{
    Vector3 Acceleration { get; }
}

/// <summary>
/// The desktop has no accelerometer: it reports a device lying still, face up. Pressing <see cref="ShakeKey"/>
/// (F6) injects one sharp jolt, for one frame, so a tester can shake to roll.
/// </summary>
public sealed class DesktopAccelerationSource : IAccelerationSource
{
    public const Key ShakeKey = Key.F6;
    public static readonly Vector3 AtRest = new(0f, 0f, -1f);
    /// <summary>The jolt added to the rest reading while the key is pressed: well past the detector's threshold.</summary>
    public static readonly Vector3 Jolt = new(3f, 1.5f, 0f);

    public Vector3 Acceleration
    {
        get
        {
            if (Runtime.HasCurrent && Runtime.Current.Input.GetKeyDown(ShakeKey)) return AtRest + Jolt;
            return AtRest;
        }
    }
}

/// <summary>
/// Turns the accelerometer into a shake event while the match has shake-to-roll on: a one-second low-pass filter
/// (applied once a frame) follows the slow part of the reading, and a frame whose reading departs from it by at
/// least <see cref="shakeDetectionThreshold"/> g raises <see cref="OnDeviceShakeEvent"/>. There is no cool-down:
/// every such frame raises it. Off until the match turns it on; while off the filter stands still.
/// </summary>
public sealed class ShakeDetector : Component
{
    public static ShakeDetector? Instance;

    public static event Action? OnDeviceShakeEvent;

    static IAccelerationSource? _source;

    static ShakeDetector() => StaticReset.Register(() => { OnDeviceShakeEvent = null; _source = null; });

    /// <summary>Where readings come from; the desktop source unless a test or another host sets one.</summary>
    public static IAccelerationSource Source
    {
        get => _source ??= new DesktopAccelerationSource();
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>g; squared at start.</summary>
    public float shakeDetectionThreshold = 2f;
    public float accelerometerUpdateInterval = 1f / 60f;
    public float lowPassKernelWidthSeconds = 1f;
    public float lowPassFilterFactor;
    public Vector3 lowPassValue;
    public bool isActive;

    protected override bool WantsUpdate => true;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        lowPassFilterFactor = lowPassKernelWidthSeconds > 0f ? accelerometerUpdateInterval / lowPassKernelWidthSeconds : 1f;
        shakeDetectionThreshold *= shakeDetectionThreshold;
        lowPassValue = Source.Acceleration;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Turns detection on or off (the match follows its shake-to-roll option).</summary>
    public static void SetActive(bool active)
    {
        var d = Instance;
        if (d == null || !d.IsAlive)
        {
            Log.Info($"shake detection {(active ? "on" : "off")}: no shake detector in the scene");
            return;
        }
        d.isActive = active;
    }

    protected override void Update()
    {
        if (!isActive) return;
        Sample(Source.Acceleration);
    }

    /// <summary>One filter step with reading <paramref name="acceleration"/>; true when it counted as a shake (the event was raised).</summary>
    public bool Sample(Vector3 acceleration)
    {
        float f = Math.Clamp(lowPassFilterFactor, 0f, 1f);
        lowPassValue += (acceleration - lowPassValue) * f;
        var delta = acceleration - lowPassValue;
        if (delta.LengthSquared() < shakeDetectionThreshold) return false;
        OnDeviceShakeEvent?.Invoke();
        return true;
    }

    public static ShakeDetector Build(GameObject? parent = null) => new GameObject("ShakeDetector", parent).AddComponent<ShakeDetector>();
}
