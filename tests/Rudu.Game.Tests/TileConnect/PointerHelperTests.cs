/*
 * Drives DragManager and SelectionManager through a headless host with simulated pointer input.
 * Each test sets a pointer state and runs frames, or clicks, and then reads the events raised and
 * the objects moved or picked. Positions are converted from world to canvas by the camera the
 * helper creates.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.TileConnect;

namespace Rudu.Game.Tests.TileConnect;

public class PointerHelperTests
{
    /// <summary>
    /// Seeds the host, silences the log and runs one frame with the camera in place. The caller
    /// owns the returned host and must dispose it.
    /// </summary>
    static (HeadlessHost host, Camera cam) Host()
    {
        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        Log.Quiet = true;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f; // 100 canvas pixels per world unit
        host.RunFrames(1);
        return (host, cam);
    }

    [Fact]
    public void A_dragged_object_follows_the_pointer_exactly_and_reports_every_step()
    {
        var (host, cam) = Host();
        using var _ = host;
        var obj = new GameObject("Piece");
        obj.transform.position = new Vector3(1f, 2f, 0f);
        var drag = new GameObject("Drag").AddComponent<DragManager>();
        drag.updateSystem = true;
        drag.objectMove = true;
        var steps = new List<Vector3>();
        int downs = 0, ups = 0;
        drag.OnMouseDownEvent += () => downs++;
        drag.OnMouseUpEvent += () => ups++;
        drag.OnMouseDragEvent += steps.Add;

        // Press half a unit right of the object's centre, then move 150 canvas pixels right and 100 up.
        var press = cam.WorldToCanvasPoint(new Vector3(1.5f, 2f, 0f));
        // The pointer goes down at x 1.5 while the object stands at 1. That half unit must be kept
        // during the drag, so the object does not jump under the pointer.
        drag.SetDragObject(obj.transform, false);
        host.Runtime.Input.SetPointer(press, true);
        host.RunFrames(1);
        host.Runtime.Input.SetPointer(press + new Vector2(150, -100), true);
        host.RunFrames(1);

        Assert.Equal(1, downs);
        // 150 pixels are 1.5 units, so x goes from 1 to 2.5. Canvas y grows downwards, so -100
        // pixels raise the object from 2 to 3.
        var expected = new Vector3(2.5f, 3f, 0f);
        Assert.True(Vector3.Distance(expected, obj.transform.position) < 1e-3f, $"{obj.transform.position}");
        // A step is the previous pointer position minus the current one, in canvas pixels, so its
        // sign is opposite to the movement. The frame of the press reports no step.
        Assert.Equal(new Vector3(-150, 100, 0), steps.Single());

        host.Runtime.Input.SetPointer(press + new Vector2(150, -100), false);
        host.RunFrames(1);
        Assert.Equal(1, ups);

        // With dragInput off a new press raises no event and leaves the object where the last drag
        // put it.
        drag.dragInput = false;
        host.Runtime.Input.SetPointer(press, true);
        host.RunFrames(2);
        Assert.Equal(1, downs);
        Assert.True(Vector3.Distance(expected, obj.transform.position) < 1e-3f);
    }

    [Fact]
    public void A_release_selects_the_topmost_target_on_an_allowed_layer()
    {
        var (host, cam) = Host();
        using var _ = host;
        // All targets share the origin and the same size, so only layer and order decide between
        // them.
        TapTarget Target(string name, int layer, int order)
        {
            var go = new GameObject(name) { layer = layer };
            var t = go.AddComponent<TapTarget>();
            t.size = new Vector2(2, 2);
            t.order = order;
            return t;
        }
        var low = Target("Low", 0, 0);
        Target("Hidden", 3, 5);
        var sel = new GameObject("Select").AddComponent<SelectionManager>();
        // Clears bit 3, which shuts out the layer of Hidden. Without the mask Hidden would win
        // with its higher order.
        sel.layerMask = ~(1 << 3);
        var picked = new List<Transform>();
        sel.OnObjectSelected += picked.Add;
        host.RunFrames(1);

        var at = cam.WorldToCanvasPoint(Vector3.Zero);
        host.Click(at);
        Assert.Empty(picked); // input off

        sel.inputActive = true;
        host.Click(at);
        Assert.Same(low.transform, picked.Single());
        Assert.Same(low.transform, sel.targetObject);

        var dropped = new List<Transform>();
        sel.OnObjectUnselected += dropped.Add;
        // Called directly, this reports the held target as unselected and then lets go of it.
        sel.MouseUp();
        Assert.Same(low.transform, dropped.Single());
        Assert.Null(sel.targetObject);

        // The target reaches one unit from the origin, so a click at (5,5) misses it and the
        // earlier pick stays the only one.
        host.Click(cam.WorldToCanvasPoint(new Vector3(5, 5, 0)));
        Assert.Single(picked);
    }
}
