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
    /// A box average of a picture to the next level's size: each pixel covers a 2x2 block (three wide or tall at the
    /// far edge of an odd size, one where a side is already 1). Colours are weighted by alpha; where every pixel of a
    /// block is transparent the plain average keeps the colour spread into it.
    /// </summary>
    internal static byte[] Halve(byte[] src, int w, int h, int nw, int nh)
    {
        var dst = new byte[4 * nw * nh];
        for (int y = 0; y < nh; y++)
        {
            int y0 = y * h / nh, y1 = Math.Max(y0 + 1, (y + 1) * h / nh);
            for (int x = 0; x < nw; x++)
            {
                int x0 = x * w / nw, x1 = Math.Max(x0 + 1, (x + 1) * w / nw);
                long r = 0, g = 0, b = 0, a = 0, pr = 0, pg = 0, pb = 0;
                int n = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    int row = sy * w;
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = (row + sx) * 4;
                        int al = src[i + 3];
                        r += src[i]; g += src[i + 1]; b += src[i + 2];
                        pr += src[i] * al; pg += src[i + 1] * al; pb += src[i + 2] * al;
                        a += al;
                        n++;
                    }
                }
                int o = (y * nw + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)((pr + a / 2) / a);
                    dst[o + 1] = (byte)((pg + a / 2) / a);
                    dst[o + 2] = (byte)((pb + a / 2) / a);
                }
                else
                {
                    dst[o] = (byte)((r + n / 2) / n);
                    dst[o + 1] = (byte)((g + n / 2) / n);
                    dst[o + 2] = (byte)((b + n / 2) / n);
                }
                dst[o + 3] = (byte)((a + n / 2) / n);
            }
        }
        return dst;
    }
}
