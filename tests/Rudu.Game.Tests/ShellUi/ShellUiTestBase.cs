using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.ShellUi;

/// <summary>A headless host per test, with a data folder of its own (kept across a "restart" when asked).</summary>
public abstract class ShellUiTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "rudu-shellui-" + Guid.NewGuid().ToString("N")[..10]);
    protected HeadlessHost Host;

    protected ShellUiTestBase() => Host = NewHost();

    HeadlessHost NewHost() => new(new HostOptions { Seed = 17, DataDir = DataDir });

    /// <summary>A new host on the same data folder, as after quitting and starting the game again.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Host = NewHost();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    protected HapticRecorder Haptic => Haptics.Recorder!;

    /// <summary>How many times the named clip was started on the silent device.</summary>
    protected int Played(string clip) => Host.Audio.Played.Count(c => c == clip);

    protected static float Eased(Ease ease, float t) => Easing.Evaluate(ease, t);
    protected static float DefaultEased(float t) => Easing.Evaluate(TweenSettings.DefaultEase, t);

    /// <summary>A test canvas on the content layer.</summary>
    protected static GameObject Canvas(string name = "TestCanvas") => Ui.CreateCanvas(name).gameObject;

    /// <summary>Presses the pointer at a canvas point (held from this frame on).</summary>
    protected void PointerDown(Vector2 p)
    {
        Host.Runtime.Input.SetPointer(p, true);
        Host.RunFrames(1);
    }

    protected void PointerMove(Vector2 p, bool held)
    {
        Host.Runtime.Input.SetPointer(p, held);
        Host.RunFrames(1);
    }

    protected void PointerUp(Vector2 p)
    {
        Host.Runtime.Input.SetPointer(p, false);
        Host.RunFrames(1);
    }

    /// <summary>Runs whole frames of 1/60 s.</summary>
    protected void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs until <paramref name="seconds"/> of frames have passed (a multiple of 1/60).</summary>
    protected void Seconds(float seconds) => Host.RunSeconds(seconds);
}
