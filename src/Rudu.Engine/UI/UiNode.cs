using System.Numerics;

namespace Rudu.Engine.UI;

/// <summary>
/// The state of one UI object while its canvas is drawn or hit tested: where its rectangle is, the alpha and
/// input flags inherited from canvas groups, and the clip rectangle of the masks above it. Handed to
/// <see cref="Graphic.Populate"/>; computed top-down each frame without allocating.
/// </summary>
public struct UiNode
{
    /// <summary>Local rect space (relative to the pivot, y up) to UI world space (canvas pixels, y up).</summary>
    public Matrix4x4 World;
    public Vector2 Size;
    public Vector2 Pivot;
    /// <summary>Product of the canvas group alphas above and on the object.</summary>
    public float Alpha;
    public bool Interactable;
    public bool BlocksRaycasts;
    /// <summary>Whether a mask above clips the object, and the clip in canvas pixels (y down).</summary>
    public bool Clipped;
    public RectF Clip;

    static readonly Vector2 Half = new(0.5f, 0.5f);

    internal static UiNode Root() => new()
    {
        World = Matrix4x4.CreateTranslation(RenderContext.CanvasWidth / 2, RenderContext.CanvasHeight / 2, 0),
        Size = RectTransform.CanvasSize, Pivot = Half, Alpha = 1, Interactable = true, BlocksRaycasts = true,
    };

    /// <summary>The object's rectangle in its own space (relative to the pivot, y up).</summary>
    public readonly RectF LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public readonly float ScaleX => MathF.Sqrt(World.M11 * World.M11 + World.M12 * World.M12);
    public readonly float ScaleY => MathF.Sqrt(World.M21 * World.M21 + World.M22 * World.M22);

    /// <summary>A local point (y up) as a canvas point (y down).</summary>
    public readonly Vector2 ToCanvas(Vector2 local) => ToCanvas(World, local);

    public static Vector2 ToCanvas(in Matrix4x4 m, Vector2 local)
    {
        var w = Vector2.Transform(local, m);
        return new Vector2(w.X, RenderContext.CanvasHeight - w.Y);
    }

    /// <summary>The canvas point (y down) in local space; false when the object is scaled to nothing.</summary>
    public readonly bool TryToLocal(Vector2 canvasPoint, out Vector2 local) => TryToLocal(World, canvasPoint, out local);

    public static bool TryToLocal(in Matrix4x4 m, Vector2 canvasPoint, out Vector2 local)
    {
        float a = m.M11, b = m.M12, c = m.M21, d = m.M22;
        float det = a * d - b * c;
        if (MathF.Abs(det) < 1e-9f || !float.IsFinite(det)) { local = default; return false; }
        float dx = canvasPoint.X - m.M41, dy = RenderContext.CanvasHeight - canvasPoint.Y - m.M42;
        local = new Vector2((dx * d - dy * c) / det, (dy * a - dx * b) / det);
        return true;
    }

    public static bool Inside(RectF r, Vector2 p) => p.X >= r.x && p.X <= r.xMax && p.Y >= r.y && p.Y <= r.yMax;

    /// <summary>Whether a canvas point falls on the local rectangle <paramref name="local"/>.</summary>
    public readonly bool Contains(RectF local, Vector2 canvasPoint) => TryToLocal(canvasPoint, out var l) && Inside(local, l);

    /// <summary>The bounding box, in canvas pixels (y down), of a local rectangle.</summary>
    public readonly RectF CanvasBounds(RectF local) => Bounds(World, local);

    public static RectF Bounds(in Matrix4x4 m, RectF local)
    {
        var p0 = ToCanvas(m, new Vector2(local.x, local.y));
        var p1 = ToCanvas(m, new Vector2(local.x, local.yMax));
        var p2 = ToCanvas(m, new Vector2(local.xMax, local.yMax));
        var p3 = ToCanvas(m, new Vector2(local.xMax, local.y));
        float x0 = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        float x1 = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        float y0 = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        float y1 = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>False when the local rectangle lies wholly outside the clip of the masks above.</summary>
    public readonly bool IsVisible(RectF local)
    {
        if (!Clipped) return true;
        var b = CanvasBounds(local);
        return b.xMax > Clip.x && b.x < Clip.xMax && b.yMax > Clip.y && b.y < Clip.yMax;
    }

    /// <summary>
    /// Fills a draw call's position, size, origin, rotation and flips for the local rectangle
    /// <paramref name="local"/>; the call's pivot point is the object's pivot.
    /// </summary>
    public readonly void Place(ref DrawCall call, RectF local)
    {
        var m = World;
        float sx = ScaleX, sy = ScaleY;
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        call.Position = ToCanvas(m, Vector2.Zero);
        call.Size = new Vector2(local.width * sx, local.height * sy);
        if (det >= 0) call.Origin = new Vector2(-local.x * sx, local.yMax * sy);
        else
        {
            call.Origin = new Vector2(-local.x * sx, -local.y * sy);
            call.FlipY = !call.FlipY;
        }
        call.Rotation = 0f - MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
    }
}
