using System.Numerics;

namespace Rudu.Engine;

/// <summary>An orthographic camera over the world. <see cref="orthographicSize"/> is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public static Camera? main { get; private set; }

    public float orthographicSize = 5f;
    public float fieldOfView = 60f;
    public Color backgroundColor = new(0.08f, 0.1f, 0.25f, 1);

    protected internal override bool WantsUpdate => false;
    protected internal override void OnEnable() { main ??= this; }
    protected internal override void OnDisable() { if (main == this) main = null; }
    protected internal override void OnDestroy() { if (main == this) main = null; }

    /// <summary>Visible half-width in world units (the canvas keeps its 9:16 shape).</summary>
    public float HalfWidth => orthographicSize * RenderContext.CanvasWidth / RenderContext.CanvasHeight;

    /// <summary>Canvas pixels (of the 1080x1920 reference) per world unit.</summary>
    public float PixelsPerUnit => RenderContext.CanvasHeight / 2f / MathF.Max(0.0001f, orthographicSize);

    /// <summary>World point under a canvas point (pixels of the 1080x1920 reference).</summary>
    public Vector3 CanvasToWorldPoint(Vector2 canvas)
    {
        float ppu = PixelsPerUnit;
        var p = transform.position;
        return new Vector3((canvas.X - RenderContext.CanvasWidth / 2) / ppu + p.X, -(canvas.Y - RenderContext.CanvasHeight / 2) / ppu + p.Y, 0);
    }

    public Vector2 WorldToCanvasPoint(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        var p = transform.position;
        return new Vector2(RenderContext.CanvasWidth / 2 + (world.X - p.X) * ppu, RenderContext.CanvasHeight / 2 - (world.Y - p.Y) * ppu);
    }

    internal static void ResetStatic() => main = null;
}

/// <summary>Base of world-space drawables: a sorting layer and order.</summary>
public abstract class WorldRenderer : Component, IRenderable
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
    public Color color = Color.White;

    // The sorting layer's order, looked up again only when the name or the layer table changes.
    string? _layerName;
    int _layerVersion = -1;
    int _layerOrder;

    protected internal override bool WantsUpdate => false;

    public RenderOrder RenderOrder
    {
        get
        {
            if (!ReferenceEquals(_layerName, sortingLayerName) || _layerVersion != SortingLayers.Version)
            {
                _layerName = sortingLayerName;
                _layerVersion = SortingLayers.Version;
                _layerOrder = SortingLayers.Order(sortingLayerName);
            }
            return new(RenderOrder.WorldGroup, _layerOrder, sortingOrder);
        }
    }

    /// <summary>True when <see cref="Emit"/> would add nothing (fully transparent, nothing to show): the frame then skips it.</summary>
    public virtual bool DrawsNothing => color.a <= 0;

    public abstract void Emit(RenderContext ctx);
}

/// <summary>Draws a sprite in the world at its transform. With <see cref="size"/> set, the sprite is stretched (or nine-sliced) to it.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? sprite;
    public bool flipX, flipY;
    public Vector2? size;

    public override bool DrawsNothing => sprite == null || color.a <= 0;

    public override void Emit(RenderContext ctx)
    {
        if (sprite == null || color.a <= 0) return;
        var call = new DrawCall
        {
            Kind = DrawKind.Sprite, Texture = sprite.texture, Source = sprite.rect, Color = color,
            FlipX = flipX, FlipY = flipY, Slice = size.HasValue ? sprite.border : default, Source0 = gameObject,
        };
        ctx.PlaceWorldQuad(ref call, transform.localToWorldMatrix, size ?? sprite.bounds, sprite.pivot);
        ctx.Add(call);
    }
}

public enum ShapeKind { Rect, RoundedRect, Ellipse, Ring }

/// <summary>A filled shape in world units, centred on its transform.</summary>
public sealed class ShapeRenderer : WorldRenderer
{
    public ShapeKind shape = ShapeKind.Rect;
    public Vector2 size = Vector2.One;
    /// <summary>Corner radius (rounded rect) or ring thickness, in world units.</summary>
    public float radius = 0.1f;

    public override void Emit(RenderContext ctx)
    {
        if (color.a <= 0) return;
        var call = new DrawCall
        {
            Kind = shape switch { ShapeKind.RoundedRect => DrawKind.RoundedRect, ShapeKind.Ellipse => DrawKind.Ellipse, ShapeKind.Ring => DrawKind.Ring, _ => DrawKind.Rect },
            Color = color, Source0 = gameObject,
        };
        ctx.PlaceWorldQuad(ref call, transform.localToWorldMatrix, size, new Vector2(0.5f, 0.5f));
        call.Radius = radius * ctx.PixelsPerUnit;
        call.Thickness = radius * ctx.PixelsPerUnit;
        ctx.Add(call);
    }
}

/// <summary>Text in the world, centred on its transform; <see cref="fontSize"/> in world units.</summary>
public sealed class TextRenderer : WorldRenderer
{
    public string text = "";
    public float fontSize = 0.5f;
    public TextAlign align = TextAlign.Center;
    public bool bold;

    public override bool DrawsNothing => string.IsNullOrEmpty(text) || color.a <= 0;

    public override void Emit(RenderContext ctx)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0) return;
        float px = fontSize * ctx.PixelsPerUnit * transform.lossyScale.Y;
        var measured = Runtime.Current.TextMeasurer.Measure(text, px, bold);
        var call = new DrawCall { Kind = DrawKind.Text, Text = text, FontSize = px, Color = color, Align = align, VAlign = TextVAlign.Middle, Bold = bold, Source0 = gameObject };
        var world = transform.localToWorldMatrix;
        call.Position = ctx.WorldToCanvas(world.Translation);
        call.Size = measured;
        float ax = align switch { TextAlign.Left => 0f, TextAlign.Right => 1f, _ => 0.5f };
        call.Origin = new Vector2(ax * measured.X, measured.Y / 2);
        call.Rotation = -MathF.Atan2(world.M12, world.M11) * Mathf.Rad2Deg;
        ctx.Add(call);
    }
}
