using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.MiniGames;

/// <summary>
/// Taps in a game's world, shared by every mini-game: a press of the pointer this frame, turned from canvas
/// pixels (the 1080x1920 reference; the camera keeps that shape whatever the window) into world units through the
/// camera. A press that the UI took (a bar button, a panel, a dialog) never reaches the world.
/// </summary>
public static class WorldTap
{
    /// <summary>True when the pointer went down this frame outside any UI; <paramref name="world"/> is where, in world units.</summary>
    public static bool TryGetPress(out Vector2 world, Camera? camera = null)
    {
        world = default;
        if (!Runtime.HasCurrent) return false;
        var input = Runtime.Current.Input;
        if (!input.PointerPressed || input.PointerOverUI) return false;
        var cam = camera ?? Camera.main;
        if (cam == null) return false;
        world = ToWorld(input.PointerPosition, cam);
        return true;
    }

    /// <summary>The world point under a canvas point (pixels of the 1080x1920 reference, y down).</summary>
    public static Vector2 ToWorld(Vector2 canvasPoint, Camera camera)
    {
        var w = camera.CanvasToWorldPoint(canvasPoint);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>The canvas point over a world point (for tests and for placing UI over the world).</summary>
    public static Vector2 ToCanvas(Vector2 world, Camera camera) => camera.WorldToCanvasPoint(new Vector3(world, 0));

    /// <summary>The tap target of type <typeparamref name="T"/> under a world point: the one drawn on top (highest <see cref="TapTarget.order"/>), or null.</summary>
    public static T? TargetAt<T>(Vector2 world) where T : class
    {
        TapTarget? best = null;
        foreach (var t in TapTarget.All)
        {
            if (!t.IsAlive || !t.isActiveAndEnabled || !t.Contains(world)) continue;
            if (t.gameObject.GetComponent<T>() == null) continue;
            if (best == null || t.order > best.order) best = t;
        }
        return best?.gameObject.GetComponent<T>();
    }

    /// <summary>This frame's press, when it hit a target of type <typeparamref name="T"/>.</summary>
    public static T? PressedTarget<T>(Camera? camera = null) where T : class
    {
        var hit = TryGetPress(out var world, camera) ? TargetAt<T>(world) : null;
        if (hit is Component c) Log.Tap($"ui: press {c.gameObject.name}");
        return hit;
    }
}

/// <summary>
/// A tap area in the world: a box of <see cref="size"/> world units centred on the object (plus <see cref="offset"/>),
/// turned and scaled with it. The stand-in of a 2D collider for picking what a tap hit.
/// </summary>
public sealed class TapTarget : Component
{
    internal static readonly List<TapTarget> All = new();

    static TapTarget() => StaticReset.Register(All.Clear);

    public Vector2 size = Vector2.One;
    public Vector2 offset;
    /// <summary>Among overlapping targets the highest order wins.</summary>
    public int order;

    protected override bool WantsUpdate => false;

    protected override void OnEnable() => All.Add(this);
    protected override void OnDisable() => All.Remove(this);
    protected override void OnDestroy() => All.Remove(this);

    /// <summary>Whether a world point lies inside the box.</summary>
    public bool Contains(Vector2 world)
    {
        if (!Matrix4x4.Invert(transform.localToWorldMatrix, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(world, 0), inv);
        return MathF.Abs(local.X - offset.X) <= size.X / 2 && MathF.Abs(local.Y - offset.Y) <= size.Y / 2;
    }
}

/// <summary>
/// The shell's one world camera as the games use it: <see cref="FitWidth"/> shows exactly a width of world units
/// across (the canvas keeps its 1080x1920 shape, so the height follows). The controller puts the camera back as
/// the shell had it whenever a game's scene goes, so the lobby and the boards never see a game's framing.
/// </summary>
public static class MiniGameCamera
{
    static (float size, Vector3 position, Color background)? _shell;

    static MiniGameCamera() => StaticReset.Register(() => _shell = null);

    public static Camera? Main => Camera.main;

    /// <summary>Visible height over width of the canvas (1920 / 1080).</summary>
    public static float Aspect => (float)RenderContext.CanvasHeight / RenderContext.CanvasWidth;

    /// <summary>Frames <paramref name="width"/> world units across, centred on <paramref name="center"/>; returns the visible height.</summary>
    public static float FitWidth(float width, Vector2 center)
    {
        var cam = Main;
        if (cam == null) return width * Aspect;
        Remember(cam);
        cam.orthographicSize = width * 0.5f * Aspect;
        cam.transform.position = new Vector3(center, cam.transform.position.Z);
        return width * Aspect;
    }

    /// <summary>Sets the colour behind the world while the game runs.</summary>
    public static void SetBackground(Color color)
    {
        var cam = Main;
        if (cam == null) return;
        Remember(cam);
        cam.backgroundColor = color;
    }

    /// <summary>The shell's framing again (nothing when no game changed it).</summary>
    public static void Restore()
    {
        var cam = Main;
        if (cam == null || _shell is not { } s) return;
        cam.orthographicSize = s.size;
        cam.transform.position = s.position;
        cam.backgroundColor = s.background;
        _shell = null;
    }

    static void Remember(Camera cam) => _shell ??= (cam.orthographicSize, cam.transform.position, cam.backgroundColor);
}
