using Raylib_cs;
using EngineTexture = Rudu.Engine.Texture;

namespace Rudu.Desktop;

/// <summary>The GPU copy of an engine texture.</summary>
internal sealed class GpuTexture
{
    public Texture2D Texture;
    public int Width, Height;
    public bool Smooth;
    public readonly WeakReference<EngineTexture> Owner;
    public GpuTexture(EngineTexture owner) { Owner = new WeakReference<EngineTexture>(owner); }
}

/// <summary>
/// Uploads engine textures on first use and again after their pixels change (<see cref="EngineTexture.Version"/>).
/// GPU copies of textures the game has let go are freed now and then.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    readonly List<GpuTexture> _all = new();
    int _framesSinceSweep;

    public int Count => _all.Count;

    public GpuTexture Get(EngineTexture t)
    {
        var g = t.GpuHandle as GpuTexture;
        if (g != null && t.GpuVersion == t.Version && g.Smooth == t.Smooth) return g;
        var pixels = PrepareForFiltering(t.Pixels, t.Width, t.Height, t.Smooth);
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
                g = new GpuTexture(t) { Width = t.Width, Height = t.Height, Smooth = t.Smooth };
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
        t.GpuHandle = g;
        t.GpuVersion = t.Version;
        return g;
    }

    /// <summary>Called once a frame; every few seconds frees the GPU copies of collected textures.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < 600) return;
        _framesSinceSweep = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Owner.TryGetTarget(out _)) continue;
            Raylib.UnloadTexture(_all[i].Texture);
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
    /// few pixels into the transparent ones (their alpha stays 0). Returns the input when nothing needs it.
    /// </summary>
    internal static byte[] PrepareForFiltering(byte[] rgba, int width, int height, bool smooth, int depth = 4)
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

        var outp = (byte[])rgba.Clone();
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
