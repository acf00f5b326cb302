using Rudu.Engine.Imaging;

namespace Rudu.Desktop;

/// <summary>
/// A texture's mipmap levels made on the CPU, laid out one after another as the GPU upload takes them (each level
/// half the one before, rounded down, at least 1x1, down to 1x1). Each level is a box average of the one above it,
/// weighted by alpha so the colour of transparent pixels does not darken the edges of shapes, and then has the
/// colour of its visible pixels spread into its transparent ones (<see cref="TextureCache.PrepareForFiltering"/>).
/// </summary>
internal sealed class MipChain
{
    public MipChain(byte[] data, int width, int height, int levels, int baseLevel)
    {
        Data = data; Width = width; Height = height; Levels = levels; BaseLevel = baseLevel;
    }

    /// <summary>Every level's RGBA, largest first.</summary>
    public byte[] Data { get; }
    /// <summary>Size of the first level kept.</summary>
    public int Width { get; }
    public int Height { get; }
    public int Levels { get; }
    /// <summary>How many levels of the full-size chain were left off the top (0 = the full-size picture is kept).</summary>
    public int BaseLevel { get; }

    /// <summary>Levels of a full chain from a picture of this size down to 1x1.</summary>
    public static int LevelCount(int width, int height)
    {
        int n = 1;
        for (int m = Math.Max(width, height); m > 1; m >>= 1) n++;
        return n;
    }

    /// <summary>The size of level <paramref name="level"/> of a picture, as the GPU counts it.</summary>
    public static (int W, int H) LevelSize(int width, int height, int level)
    {
        for (int i = 0; i < level; i++) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); }
        return (width, height);
    }

    /// <summary>Bytes of a chain whose first level is <paramref name="width"/> x <paramref name="height"/>: that level alone, or down to 1x1.</summary>
    public static long ChainBytes(int width, int height, bool mipmaps)
    {
        long total = 0;
        int levels = mipmaps ? LevelCount(width, height) : 1;
        for (int l = 0; l < levels; l++)
        {
            var (w, h) = LevelSize(width, height, l);
            total += 4L * w * h;
        }
        return total;
    }

    /// <summary>
    /// The chain made where it lies: <paramref name="data"/> (<see cref="ChainBytes"/> long at least) holds the first
    /// level kept, prepared for filtering, at its start; the smaller levels are made after it, each straight from the
    /// one before, with no copy of any. <paramref name="baseLevel"/> says which level of the picture the first one is.
    /// The levels are those <see cref="Build"/> makes from the same first level.
    /// </summary>
    public static MipChain BuildInPlace(byte[] data, int width, int height, int baseLevel, bool mipmaps)
    {
        if (data.LongLength < ChainBytes(width, height, mipmaps)) throw new ArgumentException("no room for the levels", nameof(data));
        int levels = mipmaps ? LevelCount(width, height) : 1;
        int lw = width, lh = height, at = 0;
        for (int l = 1; l < levels; l++)
        {
            var halving = new HalvingRows(lw, lh, data, at + 4 * lw * lh);
            for (int y = 0; y < lh; y++) halving.Add(data.AsSpan(at + y * lw * 4, lw * 4));
            at += 4 * lw * lh;
            (lw, lh) = (halving.HalfWidth, halving.HalfHeight);
            TextureCache.PrepareInPlace(data.AsSpan(at, 4 * lw * lh), lw, lh);
        }
        return new MipChain(data, width, height, levels, baseLevel);
    }

    /// <summary>
    /// The chain of a picture (RGBA, already prepared for filtering), leaving off the <paramref name="baseLevel"/>
    /// largest levels. With <paramref name="mipmaps"/> false only that one level is made.
    /// </summary>
    public static MipChain Build(byte[] rgba, int width, int height, int baseLevel, bool mipmaps)
    {
        int full = LevelCount(width, height);
        baseLevel = Math.Clamp(baseLevel, 0, full - 1);
        if (baseLevel == 0 && !mipmaps) return new MipChain(rgba, width, height, 1, 0);
        int last = mipmaps ? full - 1 : baseLevel;
        var (bw, bh) = LevelSize(width, height, baseLevel);

        long total = 0;
        for (int l = baseLevel; l <= last; l++)
        {
            var (w, h) = LevelSize(width, height, l);
            total += 4L * w * h;
        }
        var data = new byte[total];
        byte[] level = rgba;
        int lw = width, lh = height, offset = 0;
        if (baseLevel == 0) { Buffer.BlockCopy(rgba, 0, data, 0, 4 * width * height); offset = 4 * width * height; }
        for (int l = 1; l <= last; l++)
        {
            int nw = Math.Max(1, lw / 2), nh = Math.Max(1, lh / 2);
            var next = Halve(level, lw, lh, nw, nh);
            next = TextureCache.PrepareForFiltering(next, nw, nh, smooth: true, inPlace: true);
            if (l >= baseLevel)
            {
                Buffer.BlockCopy(next, 0, data, offset, next.Length);
                offset += next.Length;
            }
            level = next; lw = nw; lh = nh;
        }
        return new MipChain(data, bw, bh, last - baseLevel + 1, baseLevel);
    }

    /// <summary>
    /// A box average of a picture to the next level's size (<see cref="HalvingRows"/>): each pixel covers a 2x2 block
    /// (three wide or tall at the far edge of an odd size, one where a side is already 1). Colours are weighted by
    /// alpha; where every pixel of a block is transparent the plain average keeps the colour spread into it.
    /// </summary>
    internal static byte[] Halve(byte[] src, int w, int h, int nw, int nh)
    {
        var halving = new HalvingRows(w, h);
        if (halving.HalfWidth != nw || halving.HalfHeight != nh)
            throw new ArgumentException($"{nw}x{nh} is not the next level of {w}x{h}");
        for (int y = 0; y < h; y++) halving.Add(src.AsSpan(y * w * 4, w * 4));
        return halving.Result;
    }
}
