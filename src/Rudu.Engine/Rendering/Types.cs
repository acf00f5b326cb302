using System.Numerics;

namespace Rudu.Engine;

public readonly record struct Size2(int Width, int Height);

/// <summary>An axis-aligned rectangle; in canvas space x grows right and y grows down.</summary>
public struct RectF : IEquatable<RectF>
{
    public float x, y, width, height;
    public RectF(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 size => new(width, height);
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
    public readonly bool Equals(RectF o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is RectF r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => FormattableString.Invariant($"({x}, {y}, {width}, {height})");
}

/// <summary>Nine-slice borders in texture pixels.</summary>
public readonly record struct Borders(float Left, float Top, float Right, float Bottom)
{
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

public enum DrawKind { Sprite, Rect, RoundedRect, Ellipse, Ring, Line, Text, PushClip, PopClip, Mesh }

/// <summary>
/// A corner of a mesh triangle: its point in canvas pixels (y down, added to the call's <see cref="DrawCall.Position"/>),
/// its texture coordinates (0..1 across the whole texture, v down) and a colour multiplied into the texture (shading).
/// </summary>
public struct MeshVertex
{
    public Vector2 Position;
    public Vector2 UV;
    public Color Color;
    public MeshVertex(Vector2 position, Vector2 uv, Color color) { Position = position; UV = uv; Color = color; }
    public override readonly string ToString() => $"{Position} uv {UV}";
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>
/// One thing to draw, in canvas pixels of the 1080x1920 reference (y down). The quad of size
/// <see cref="Size"/> has its pivot point at <see cref="Position"/>, <see cref="Origin"/> pixels
/// from its top-left corner, and is turned <see cref="Rotation"/> degrees clockwise about it.
/// </summary>
public struct DrawCall
{
    public DrawKind Kind;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public Color Color;

    // sprites
    public Texture? Texture;
    public RectF Source;
    public Borders Slice;
    /// <summary>Canvas pixels per texture pixel of the nine-slice borders (0 means 1).</summary>
    public float SliceScale;
    public FillMethod Fill;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    public bool FlipX, FlipY;

    // shapes
    public float Radius;
    public float Thickness;
    public Vector2 To;

    // text
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public TextVAlign VAlign;
    public float LineSpacing;
    public bool Bold;

    // clip
    public RectF Clip;

    // mesh
    /// <summary>
    /// A <see cref="DrawKind.Mesh"/> call's triangles, three vertices each, the first <see cref="VertexCount"/> of the
    /// array; textured with <see cref="Texture"/> (white when null) and tinted by <see cref="Color"/>. Triangles are
    /// drawn whichever way they wind: culling is the emitter's business. The array belongs to the emitter, which may
    /// fill it again for the next frame.
    /// </summary>
    public MeshVertex[]? Vertices;
    public int VertexCount;

    /// <summary>The mesh's vertices as drawn (the count bounded by the array).</summary>
    public readonly ReadOnlySpan<MeshVertex> MeshVertices =>
        Vertices == null ? default : Vertices.AsSpan(0, Math.Clamp(VertexCount, 0, Vertices.Length));

    /// <summary>A mesh call: <paramref name="count"/> vertices of <paramref name="vertices"/> as triangles.</summary>
    public static DrawCall Mesh(Texture? texture, MeshVertex[] vertices, int count, Color tint, GameObject? source = null) => new()
    {
        Kind = DrawKind.Mesh, Texture = texture, Vertices = vertices, VertexCount = count, Color = tint, Source0 = source,
    };

    /// <summary>The object that issued the call (for tests and picking); null for host decorations.</summary>
    public GameObject? Source0;

    public override readonly string ToString() => Kind == DrawKind.Text ? $"Text '{Text}' at {Position}" : $"{Kind} {Texture?.Name} at {Position} size {Size}";
}

/// <summary>Draws one frame's calls. The Raylib renderer draws them in the window; the recording renderer keeps them for tests.</summary>
public interface IRenderer
{
    void Render(IReadOnlyList<DrawCall> calls, Color clearColor);
}

/// <summary>Measures text for layout and wrapping.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold = false);
}

/// <summary>A font-free estimate used headless: wide enough that layouts tested headless also fit in the window.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        var lines = text.Split('\n');
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, l.Length * fontSize * (bold ? 0.62f : 0.58f));
        return new Vector2(w, lines.Length * fontSize * 1.2f);
    }
}
