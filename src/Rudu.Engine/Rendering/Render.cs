using System.Numerics;

namespace Rudu.Engine;

/// <summary>Where a renderable sits in the frame: world objects first (by layer and order), then canvases.</summary>
public readonly record struct RenderOrder(int Group, int Layer, int Order)
{
    public const int WorldGroup = 0;
    public const int CanvasGroup = 1;
    public const int OverlayGroup = 2;
}

/// <summary>A component that emits draw calls.</summary>
public interface IRenderable
{
    RenderOrder RenderOrder { get; }
    void Emit(RenderContext ctx);
}

/// <summary>A renderable that draws its whole subtree itself (a canvas); the frame walk does not descend into it.</summary>
public interface IRenderRoot : IRenderable { }

/// <summary>Named sorting layers of world sprites.</summary>
public static class SortingLayers
{
    static readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal)
    {
        ["Background"] = -1, ["Default"] = 0, ["Board"] = 1, ["Pawn"] = 2, ["Front"] = 3, ["Effects"] = 4,
    };

    /// <summary>Changes whenever a layer is registered (renderers keep their looked-up order until then).</summary>
    public static int Version { get; private set; }

    public static int Order(string? name) => name != null && _layers.TryGetValue(name, out var v) ? v : 0;

    public static void Register(string name, int order)
    {
        _layers[name] = order;
        Version++;
    }
}

/// <summary>The frame being built: the camera mapping and the list of calls.</summary>
public sealed class RenderContext
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public List<DrawCall> Calls { get; } = new(512);
    public Camera? Camera { get; set; }
    public Color ClearColor { get; set; } = new(0.08f, 0.1f, 0.25f, 1);

    /// <summary>Canvas pixels per world unit under the current camera (100 with no camera).</summary>
    public float PixelsPerUnit => Camera?.PixelsPerUnit ?? 100f;

    public Vector2 WorldToCanvas(Vector3 w) =>
        Camera?.WorldToCanvasPoint(w) ?? new Vector2(CanvasWidth / 2 + w.X * 100f, CanvasHeight / 2 - w.Y * 100f);

    public Vector3 CanvasToWorld(Vector2 c) =>
        Camera?.CanvasToWorldPoint(c) ?? new Vector3((c.X - CanvasWidth / 2) / 100f, -(c.Y - CanvasHeight / 2) / 100f, 0);

    public void Add(in DrawCall call) => Calls.Add(call);

    /// <summary>
    /// Fills position, size, origin, rotation and flips of a call for a quad of <paramref name="localSize"/>
    /// world units with its pivot (0..1, y up) at the transform's origin.
    /// </summary>
    public void PlaceWorldQuad(ref DrawCall call, Matrix4x4 world, Vector2 localSize, Vector2 pivot)
    {
        var origin = WorldToCanvas(world.Translation);
        float sx = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        float sy = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        float det = world.M11 * world.M22 - world.M12 * world.M21;
        bool mirrored = det < 0;
        float angle = MathF.Atan2(world.M12, world.M11) * Mathf.Rad2Deg;
        float ppu = PixelsPerUnit;
        var size = new Vector2(localSize.X * sx * ppu, localSize.Y * sy * ppu);
        call.Position = origin;
        call.Size = size;
        call.Origin = new Vector2(pivot.X * size.X, (1 - pivot.Y) * size.Y);
        call.Rotation = -angle;
        if (mirrored) call.FlipY = !call.FlipY;
    }
}

/// <summary>Builds a frame's draw list by walking the loaded scenes.</summary>
public sealed class FrameBuilder
{
    readonly RenderContext _ctx = new();
    readonly List<(IRenderable r, RenderOrder order, int seq)> _items = new(256);

    public RenderContext Build(Runtime rt)
    {
        _ctx.Calls.Clear();
        _items.Clear();
        _ctx.Camera = Camera.main;
        if (_ctx.Camera != null) _ctx.ClearColor = _ctx.Camera.backgroundColor;
        int seq = 0;
        foreach (var s in rt.Scenes.AllScenes())
            foreach (var root in s.Roots)
                Walk(root, ref seq);
        // Each item's order is read once, when it is collected: a world renderer looks its sorting layer up by name.
        _items.Sort(static (a, b) =>
        {
            var x = a.order; var y = b.order;
            int c = x.Group.CompareTo(y.Group);
            if (c == 0) c = x.Layer.CompareTo(y.Layer);
            if (c == 0) c = x.Order.CompareTo(y.Order);
            return c != 0 ? c : a.seq.CompareTo(b.seq);
        });
        foreach (var (r, _, _) in _items)
        {
            try { r.Emit(_ctx); }
            catch (Exception e) { Log.Error($"drawing {r} failed: {e.Message}"); }
        }
        return _ctx;
    }

    void Walk(GameObject go, ref int seq)
    {
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        bool root = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRenderable r && comps[i].enabled && !comps[i].destroyed)
            {
                // Transparent world drawables (idle square highlights, hidden effects) would add no call.
                if (r is WorldRenderer w && w.DrawsNothing) continue;
                _items.Add((r, r.RenderOrder, seq++));
                if (r is IRenderRoot) root = true;
            }
        }
        if (root) return;
        var ch = go.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], ref seq);
    }
}
