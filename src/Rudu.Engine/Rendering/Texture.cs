using System.Numerics;
using Rudu.Engine.Imaging;

namespace Rudu.Engine;

/// <summary>
/// Decoded pixels (RGBA) that the host uploads to the GPU the first time they are drawn.
/// Bump <see cref="Version"/> after changing <see cref="Pixels"/> to upload again.
/// </summary>
public sealed class Texture
{
    static int _nextId;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"texture '{name}': {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        Name = name; Width = width; Height = height; Pixels = rgba;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; set; }
    public bool Smooth { get; set; } = true;

    /// <summary>The host's uploaded copy; owned by the renderer.</summary>
    public object? GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;

    /// <summary>Decodes PNG or JPEG bytes; null (with a log line) when the bytes are not a usable image.</summary>
    public static Texture? FromBytes(string name, byte[]? bytes)
    {
        if (!ImageDecoder.TryDecode(bytes!, out var img, out var err))
        {
            Log.Warn($"image '{name}' could not be decoded: {err}");
            return null;
        }
        return new Texture(name, img.Width, img.Height, img.Rgba);
    }

    public static Texture? Load(string path)
    {
        try { return FromBytes(System.IO.Path.GetFileName(path), File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"image '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    static Texture? _white;
    /// <summary>A 4x4 white texture, for plain tinted quads.</summary>
    public static Texture White => _white ??= new Texture("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
}

/// <summary>A region of a texture with a pivot and nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, Borders border = default, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.name = name ?? texture.Name;
    }

    public Texture texture { get; }
    public RectF rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public Borders border { get; }
    public string name { get; set; }

    /// <summary>Size in world units.</summary>
    public Vector2 bounds => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite? Load(string path, float pixelsPerUnit = 100f, Borders border = default)
    {
        var t = Texture.Load(path);
        return t == null ? null : new Sprite(t, pixelsPerUnit: pixelsPerUnit, border: border);
    }
}
