using System.Numerics;
using Rudu.Engine.Imaging;

namespace Rudu.Engine;

/// <summary>
/// Pixels (RGBA) that the host uploads to the GPU the first time they are drawn.
/// Bump <see cref="Version"/> after changing <see cref="Pixels"/> to upload again.
/// <para>
/// A texture built from pixels keeps them. An image file (<see cref="Load"/>) is only checked when loaded (size and
/// that the file is whole) and decoded the first time it is drawn, so art that is never shown costs its file name;
/// decoded images (<see cref="Load"/>, <see cref="FromBytes"/>) let the host drop their pixel array once the pixels are on
/// the GPU, as drawing needs only the GPU copy. Reading <see cref="Pixels"/> after that decodes the file again (or
/// reads the GPU copy back) and keeps the pixels from then on (<see cref="KeepPixels"/>).
/// </para>
/// </summary>
public sealed class Texture
{
    static int _nextId;
    static readonly Dictionary<string, (DateTime Stamp, long Length, Texture Texture)> Files = new(StringComparer.Ordinal);

    // Each host starts afresh: textures carry the GPU copies of one renderer.
    static Texture() => StaticReset.Register(() => { lock (Files) Files.Clear(); _white = null; });

    byte[]? _pixels;
    readonly string? _file;
    readonly byte[]? _encoded;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"texture '{name}': {width}x{height} needs {width * height * 4} bytes, got {rgba.Length}");
        Name = name; Width = width; Height = height; _pixels = rgba;
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>A picture decoded when needed, from its file or from its image bytes.</summary>
    Texture(string name, int width, int height, string? file, byte[]? encoded)
    {
        Name = name; Width = width; Height = height; _file = file; _encoded = encoded;
        KeepPixels = false;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels, decoded or read back when they are not held. Whoever reads them may change them: they are kept from then on.</summary>
    public byte[] Pixels
    {
        get
        {
            var p = PixelsForUpload();
            KeepPixels = true;
            return p;
        }
    }

    /// <summary>The pixels for the host to upload (decoded or read back when not held), without asking to keep them.</summary>
    public byte[] PixelsForUpload() => _pixels ??= Restore();

    /// <summary>Whether the pixels come from an image file (or its bytes, held), so they can be decoded again whenever needed.</summary>
    public bool CanReload => _file != null || _encoded != null;

    /// <summary>Whether the pixel array is held (false before an image file is first drawn and after the host dropped it).</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>Whether the pixel array stays after upload. True for textures built from pixels, false for decoded images.</summary>
    public bool KeepPixels { get; set; } = true;

    /// <summary>
    /// Drops the pixel array of a texture that does not keep its pixels, when they can be had again (from the file or
    /// through <see cref="ReadBack"/>). The host calls it once the pixels are on the GPU.
    /// </summary>
    public void ReleasePixels()
    {
        if (!KeepPixels && (CanReload || ReadBack != null)) _pixels = null;
    }

    /// <summary>The host's way to read an uploaded texture's pixels back (RGBA, as uploaded); null headless.</summary>
    public static Func<Texture, byte[]?>? ReadBack { get; set; }

    /// <summary>
    /// Decodes the image file (or the image bytes held) again, on any thread: the texture itself is not touched. Null,
    /// with the reason (to log on the caller's thread), when the texture has neither or the file is no longer the image it was.
    /// </summary>
    public byte[]? DecodeFile(out string? problem) => DecodeFile(out problem, preferHalved: false, out _);

    /// <summary>
    /// <see cref="DecodeFile(out string?)"/>, or with <paramref name="preferHalved"/> the picture halved as it is decoded
    /// (<see cref="ImageDecoder.TryDecodeHalved"/>, <see cref="HalvingRows.HalfSize"/> pixels) where its kind allows,
    /// for a host that keeps only smaller levels: <paramref name="halved"/> says which it got.
    /// </summary>
    /// <param name="allocate">Halved: given the half size, the array to decode into (see <see cref="ImageDecoder.TryDecodeHalved"/>).</param>
    public byte[]? DecodeFile(out string? problem, bool preferHalved, out bool halved, Func<int, int, byte[]>? allocate = null)
    {
        problem = null;
        halved = false;
        if (_encoded != null)
        {
            if (preferHalved && HalvedOf(_encoded, allocate) is { } heldHalf) { halved = true; return heldHalf; }
            if (ImageDecoder.TryDecode(_encoded, out var held, out var heldError) && held.Width == Width && held.Height == Height) return held.Rgba;
            problem = $"image '{Name}' could not be decoded again: {heldError ?? "its size changed"}";
            return null;
        }
        if (_file == null) { problem = $"texture '{Name}' has no image file"; return null; }
        try
        {
            if (!Storage.RegularFile.TryReadAllBytes(_file, MaxFileBytes, out var bytes, out var why))
                problem = $"image '{_file}' could not be read: {why}";
            else if (preferHalved && HalvedOf(bytes, allocate) is { } half) { halved = true; return half; }
            else if (ImageDecoder.TryDecode(bytes, out var img, out var err))
            {
                if (img.Width == Width && img.Height == Height) return img.Rgba;
                problem = $"image '{_file}' is now {img.Width}x{img.Height}, was {Width}x{Height}";
            }
            else problem = $"image '{_file}' could not be decoded: {err}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"image '{_file}' could not be read: {e.Message}";
        }
        return null;
    }

    /// <summary>The halved pixels of the image bytes, when they decode that way to a picture of this texture's size.</summary>
    byte[]? HalvedOf(byte[] bytes, Func<int, int, byte[]>? allocate) =>
        ImageDecoder.TryDecodeHalved(bytes, ImageLimits.Art, out int w, out int h, out var half, allocate) && w == Width && h == Height ? half.Rgba : null;

    byte[] Restore()
    {
        if (CanReload)
        {
            var decoded = DecodeFile(out var problem);
            if (decoded != null) return decoded;
            Log.Error(problem!);
        }
        else if (ReadBack != null)
        {
            try
            {
                var back = ReadBack(this);
                if (back != null && back.Length >= Width * Height * 4) return back;
            }
            catch (Exception e) { Log.Error($"texture '{Name}': reading its pixels back failed: {e.Message}"); }
            Log.Error($"texture '{Name}': its pixels were dropped after upload and cannot be read back");
        }
        Log.Warn($"texture '{Name}' draws as transparent pixels");
        return new byte[Width * Height * 4];
    }

    public int Version { get; set; }
    public bool Smooth { get; set; } = true;

    /// <summary>The host's uploaded copy; owned by the renderer.</summary>
    public object? GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;

    /// <summary>Largest image file read from disk.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    /// <summary>Decodes PNG or JPEG bytes; null (with a log line) when the bytes are not a usable image.</summary>
    public static Texture? FromBytes(string name, byte[]? bytes) => FromBytes(name, bytes, ImageLimits.Art);

    /// <summary>As <see cref="FromBytes(string, byte[])"/>, refusing (from the header, before decoding) a picture beyond <paramref name="limits"/>.</summary>
    public static Texture? FromBytes(string name, byte[]? bytes, ImageLimits limits)
    {
        if (!ImageDecoder.TryDecode(bytes!, limits, out var img, out var err))
        {
            Log.Warn($"image '{name}' could not be decoded: {err}");
            return null;
        }
        return new Texture(name, img.Width, img.Height, img.Rgba) { KeepPixels = false };
    }

    /// <summary>
    /// As <see cref="FromBytes(string, byte[], ImageLimits)"/> (the whole picture is decoded once to check it, where its kind allows row by row without keeping the pixels), but the
    /// texture holds the image bytes rather than the pixels and decodes them again when first drawn: a picture that is
    /// not shown costs its compressed size.
    /// </summary>
    public static Texture? FromEncoded(string name, byte[]? bytes, ImageLimits limits)
    {
        // Checked row by row where the kind allows (no pixels kept), else decoded whole.
        if (!ImageDecoder.TryCheck(bytes, limits, out int width, out int height, out long decoded, out var err))
        {
            Log.Warn($"image '{name}' could not be decoded: {err}");
            return null;
        }
        // A whole check's pixels are garbage now: the host may collect once enough of it has piled up.
        Interlocked.Add(ref _checkedBytes, decoded);
        return new Texture(name, width, height, null, bytes!);
    }

    static long _checkedBytes;

    /// <summary>Bytes of pixels decoded only to check pictures (<see cref="FromEncoded"/>) since the last call, now garbage.</summary>
    public static long TakeCheckedBytes() => Interlocked.Exchange(ref _checkedBytes, 0);

    /// <summary>
    /// The texture of a PNG or JPEG file, decoded when first drawn; one texture per file while the file stays the same.
    /// Null (with a log line) when the file cannot be read or is not a whole image.
    /// </summary>
    public static Texture? Load(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var fi = new FileInfo(full);
            lock (Files)
            {
                if (Files.TryGetValue(full, out var e) && e.Stamp == fi.LastWriteTimeUtc && e.Length == fi.Length) return e.Texture;
            }
            if (!Storage.RegularFile.TryReadAllBytes(full, MaxFileBytes, out var bytes, out var problem))
            {
                Log.Warn($"image '{path}' could not be read: {problem}");
                return null;
            }
            if (!ImageDecoder.TryReadSize(bytes, out int w, out int h, out var err))
            {
                Log.Warn($"image '{path}' could not be decoded: {err}");
                return null;
            }
            var t = new Texture(fi.Name, w, h, full, null);
            lock (Files) Files[full] = (fi.LastWriteTimeUtc, fi.Length, t);
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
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
