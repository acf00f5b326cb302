using Raylib_cs;
using EngineTexture = Rudu.Engine.Texture;

namespace Rudu.Desktop;

/// <summary>The GPU copy of an engine texture.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Width, Height;
    public bool Smooth;
    /// <summary>The cache's frame count when the copy was last drawn.</summary>
    public long LastUsed;
    public readonly WeakReference<EngineTexture> Owner;
    /// <summary>The cache (of one window) the copy belongs to.</summary>
    public readonly TextureCache Cache;
    public GpuTexture(EngineTexture owner, TextureCache cache) { Owner = new WeakReference<EngineTexture>(owner); Cache = cache; }
}

/// <summary>
/// Uploads engine textures on first use and again after their pixels change (<see cref="EngineTexture.Version"/>).
/// GPU copies of textures the game has let go are freed now and then. A decoded image's pixel array is dropped once
/// it is uploaded (<see cref="EngineTexture.KeepPixels"/>): it is decoded again, or read back, if anything asks for it.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    readonly List<GpuTexture> _all = new();
    int _framesSinceSweep;
    long _frame;

    /// <summary>Copies of image files at least this large (level 0) that have not been drawn for <see cref="EvictAfterFrames"/> are freed; they are decoded again when next drawn.</summary>
    public const long EvictMinBytes = 1 << 20;
    public const int EvictAfterFrames = 600;
    /// <summary>An upload this large (level 0) asks the host to trim memory at the end of the frame.</summary>
    public const long LargeUploadBytes = 4 << 20;

    /// <summary>Set by an upload, or the freeing of an idle copy, of at least <see cref="LargeUploadBytes"/>; the host clears it.</summary>
    public bool LargeUploadPending { get; set; }

    public int Count => _all.Count;

    /// <summary>Bytes uploaded since the cache was made (level 0 of each upload).</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Bytes of the GPU copies (with their mipmaps) and of the pixel arrays their textures still hold.</summary>
    public (long Gpu, long Pixels) Bytes()
    {
        long gpu = 0, pixels = 0;
        foreach (var g in _all)
        {
            long b = 4L * g.Width * g.Height;
            gpu += g.Texture.Mipmaps > 1 ? b * 4 / 3 : b;
            if (g.Owner.TryGetTarget(out var t) && t.HasPixels) pixels += 4L * t.Width * t.Height;
        }
        return (gpu, pixels);
    }

    public GpuTexture Get(EngineTexture t)
    {
        var g = t.GpuHandle as GpuTexture;
        // A copy made by another window's cache (an earlier host in this process) is not ours to draw or update.
        if (g != null && g.Cache != this) g = null;
        if (g != null && t.GpuVersion == t.Version && g.Smooth == t.Smooth)
        {
            g.LastUsed = _frame;
            return g;
        }
        // Pixels dropped after this upload may be prepared where they lie; kept ones are the game's and stay as they are.
        bool drop = !t.KeepPixels;
        var pixels = PrepareForFiltering(t.PixelsForUpload(), t.Width, t.Height, t.Smooth, inPlace: drop);
        fixed (byte* p = pixels)
        {
            if (g != null && g.Width == t.Width && g.Height == t.Height && g.Smooth == t.Smooth)
            {
                Raylib.UpdateTexture(g.Texture, p);
                if (g.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref g.Texture);
            }
            else
            {
                if (g != null) Release(g);
                g = new GpuTexture(t, this) { Width = t.Width, Height = t.Height, Smooth = t.Smooth };
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                g.Texture = Raylib.LoadTextureFromImage(img);
                if (t.Smooth)
                {
                    // Sprites are drawn smaller than their art most of the time; mipmaps keep them from shimmering.
                    if (t.Width >= 16 && t.Height >= 16) Raylib.GenTextureMipmaps(ref g.Texture);
                    Raylib.SetTextureFilter(g.Texture, g.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                }
                else Raylib.SetTextureFilter(g.Texture, TextureFilter.Point);
                Raylib.SetTextureWrap(g.Texture, TextureWrap.Clamp);
                _all.Add(g);
            }
        }
        UploadedBytes += 4L * t.Width * t.Height;
        if (4L * t.Width * t.Height >= LargeUploadBytes) LargeUploadPending = true;
        g.LastUsed = _frame;
        t.GpuHandle = g;
        t.GpuVersion = t.Version;
        // Drawing needs only the GPU copy from now on; the pixels can be read back if asked for.
        if (drop) t.ReleasePixels();
        return g;
    }

    /// <summary>The pixels of a texture's GPU copy (level 0, RGBA), or null when it has none in this cache.</summary>
    public byte[]? ReadBack(EngineTexture t)
    {
        if (t.GpuHandle is not GpuTexture g || g.Cache != this || !_all.Contains(g)) return null;
        var img = Raylib.LoadImageFromTexture(g.Texture);
        try
        {
            if (img.Data == null || img.Width != t.Width || img.Height != t.Height) return null;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[t.Width * t.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Called once a frame; every few seconds frees the GPU copies of collected textures.</summary>
    public void EndFrame()
    {
        _frame++;
        if (++_framesSinceSweep < 60) return;
        _framesSinceSweep = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (g.Owner.TryGetTarget(out var t))
            {
                // A large picture not drawn for a while (the lobby's art during a match): its file can give it again.
                if (!t.CanReload || t.KeepPixels || 4L * g.Width * g.Height < EvictMinBytes || _frame - g.LastUsed < EvictAfterFrames) continue;
                if (ReferenceEquals(t.GpuHandle, g)) { t.GpuHandle = null; t.GpuVersion = -1; }
                // The driver's freed storage goes back to the system only with a trim.
                if (4L * g.Width * g.Height >= LargeUploadBytes) LargeUploadPending = true;
            }
            Raylib.UnloadTexture(g.Texture);
            _all.RemoveAt(i);
        }
    }

    void Release(GpuTexture g)
    {
        Raylib.UnloadTexture(g.Texture);
        _all.Remove(g);
    }

    public void Dispose()
    {
        foreach (var g in _all) Raylib.UnloadTexture(g.Texture);
        _all.Clear();
    }

    /// <summary>
    /// Art stores fully transparent pixels as transparent black. Filtering blends those into the edges of
    /// shapes as a dark fringe, so for smoothed textures the colour of the nearest visible pixels is spread a
    /// few pixels into the transparent ones (their alpha stays 0). Returns the input when nothing needs it;
    /// otherwise a copy, or the input itself changed when <paramref name="inPlace"/>.
    /// </summary>
    internal static byte[] PrepareForFiltering(byte[] rgba, int width, int height, bool smooth, int depth = 4, bool inPlace = false)
    {
        if (!smooth) return rgba;
        int n = width * height;
        bool anyClear = false, anyOpaque = false;
        for (int i = 0; i < n; i++)
        {
            if (rgba[i * 4 + 3] == 0) anyClear = true; else anyOpaque = true;
            if (anyClear && anyOpaque) break;
        }
        if (!anyClear || !anyOpaque) return rgba;

        var outp = inPlace ? rgba : (byte[])rgba.Clone();
        // 0 = transparent and not yet coloured, 1 = has a colour
        var done = new byte[n];
        var frontier = new List<int>();
        for (int i = 0; i < n; i++) if (rgba[i * 4 + 3] != 0) done[i] = 1;
        for (int i = 0; i < n; i++)
            if (done[i] == 0 && HasDoneNeighbour(done, i, width, height)) frontier.Add(i);

        var next = new List<int>();
        for (int level = 0; level < depth && frontier.Count > 0; level++)
        {
            foreach (int i in frontier)
            {
                int x = i % width, y = i / width, r = 0, g = 0, b = 0, c = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int j = ny * width + nx;
                    if (done[j] != 1) continue;
                    r += outp[j * 4]; g += outp[j * 4 + 1]; b += outp[j * 4 + 2]; c++;
                }
                if (c == 0) continue;
                outp[i * 4] = (byte)(r / c); outp[i * 4 + 1] = (byte)(g / c); outp[i * 4 + 2] = (byte)(b / c);
            }
            // Mark after the pass so a level only reads colours of the levels before it.
            foreach (int i in frontier) done[i] = 1;
            next.Clear();
            foreach (int i in frontier)
            {
                int x = i % width, y = i / width;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int j = ny * width + nx;
                    if (done[j] != 0) continue;
                    done[j] = 2; // queued
                    next.Add(j);
                }
            }
            foreach (int j in next) done[j] = 0;
            (frontier, next) = (next, frontier);
        }
        return outp;
    }

    static bool HasDoneNeighbour(byte[] done, int i, int width, int height)
    {
        int x = i % width, y = i / width;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
            if (done[ny * width + nx] == 1) return true;
        }
        return false;
    }
}
