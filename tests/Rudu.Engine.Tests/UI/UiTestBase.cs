using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

/// <summary>A headless host with one content canvas, and pointer helpers that each run one frame.</summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new(new HostOptions { Seed = 1 });
    protected readonly Canvas Canvas;

    protected UiTestBase()
    {
        Log.Quiet = true;
        Canvas = Ui.CreateCanvas("Canvas");
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Quiet = false;
    }

    protected InputState In => Host.Runtime.Input;
    protected EventSystem Events => EventSystem.For(Host.Runtime);
    protected List<DrawCall> Frame => Host.Recorder.LastFrame;

    protected void Down(Vector2 p) { In.SetPointer(p, true); Host.RunFrames(1); }
    protected void MoveHeld(Vector2 p) { In.SetPointer(p, true); Host.RunFrames(1); }
    protected void Hover(Vector2 p) { In.SetPointer(p, false); Host.RunFrames(1); }
    protected void Up(Vector2 p) { In.SetPointer(p, false); Host.RunFrames(1); }

    /// <summary>A box with a plain image (a raycast target) at an anchored position, sized, centred anchors and pivot.</summary>
    protected static Image Box(GameObject parent, string name, Vector2 size, Vector2? pos = null, Color? color = null)
    {
        var rt = Ui.Create(name, parent, size);
        rt.anchoredPosition = pos ?? Vector2.Zero;
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color ?? Color.White;
        return img;
    }

    protected GameObject Root => Canvas.gameObject;

    /// <summary>Canvas-space (y down) centre of the reference.</summary>
    protected static readonly Vector2 Centre = new(540, 960);

    protected IEnumerable<DrawCall> CallsFrom(GameObject go) => Frame.Where(c => c.Source0 == go);
}
