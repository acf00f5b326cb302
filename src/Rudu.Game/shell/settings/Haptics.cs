using Rudu.Engine;

namespace Rudu.Game;

/// <summary>The device haptic patterns a sound cue can carry.</summary>
public enum HapticTypes
{
    None = 0,
    Selection = 1,
    Success = 2,
    Warning = 3,
    Failure = 4,
    LightImpact = 5,
    MediumImpact = 6,
    HeavyImpact = 7,
    RigidImpact = 8,
    SoftImpact = 9,
}

/// <summary>The vibration motor.</summary>
public interface IHaptics
{
    void Play(HapticTypes pattern);
}

/// <summary>
/// The desktop has no motor: each pattern is logged and kept in <see cref="Played"/>, so a tester (and a test)
/// can see what a phone would have felt.
/// </summary>
public sealed class HapticRecorder : IHaptics
{
    const int Keep = 256;

    /// <summary>The patterns played, oldest first (the last <c>256</c>).</summary>
    public List<HapticTypes> Played { get; } = new();

    /// <summary>When false, patterns are recorded without a log line.</summary>
    public bool LogPatterns = true;

    public void Play(HapticTypes pattern)
    {
        if (pattern == HapticTypes.None) return;
        if (Played.Count >= Keep) Played.RemoveAt(0);
        Played.Add(pattern);
        if (LogPatterns) Log.Info($"haptic: {pattern}");
    }
}

/// <summary>The haptics device of the run; a new host starts with a fresh recorder.</summary>
public static class Haptics
{
    static IHaptics? _device;

    static Haptics() => StaticReset.Register(() => _device = null);

    public static IHaptics Device
    {
        get => _device ??= new HapticRecorder();
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The recorder when the device is one (always on the desktop unless a test replaced it).</summary>
    public static HapticRecorder? Recorder => Device as HapticRecorder;
}
