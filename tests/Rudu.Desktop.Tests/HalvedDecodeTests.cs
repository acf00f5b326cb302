/*
 * Builds the same mip chain by two routes and compares the bytes. One pair is TextureCache.Prepare
 * with and without halving during the decode, on real pictures; the other is MipChain.Build
 * against MipChain.BuildInPlace, on seeded random pixels. A last test covers level 0, where the
 * picture is decoded whole. The chains are walked as four bytes per pixel with alpha last, levels
 * packed one after another from the largest down.
 */
using Rudu.Engine;

namespace Rudu.Desktop.Tests;

/// <summary>
/// A picture kept below full size is halved while it decodes, never held at full size, and its GPU levels are those
/// the whole decoded picture gives wherever anything can show: every alpha, and the colour of every pixel that is
/// visible or beside a visible one (filtering reaches no further).
/// </summary>
public class HalvedDecodeTests
{
    [Theory]
    [InlineData("art/boards/six_board.png", 1)]
    [InlineData("art/boards/six_board.png", 2)]
    [InlineData("art/ui/wheel_rim.png", 1)]
    [InlineData("art/ui/wheel_rim.png", 3)]
    public void Levels_of_a_picture_halved_while_it_decodes_match_the_whole_pictures_where_anything_shows(string file, int level)
    {
        var t = Texture.Load(AssetPaths.Resolve(file));
        Assert.NotNull(t);
        var whole = TextureCache.Prepare(t, t.Width, t.Height, smooth: true, level, halve: false);
        var halved = TextureCache.Prepare(t, t.Width, t.Height, smooth: true, level, halve: true);
        Assert.Null(whole.Problem);
        Assert.Null(halved.Problem);
        Assert.Equal(4L * t.Width * t.Height, whole.DecodedBytes);
        // The decode halves once whatever level is asked for, and odd sizes round down: a 101x50
        // picture would give 4 * 50 * 25 = 5000 bytes instead of 20200.
        Assert.Equal(4L * (t.Width / 2) * (t.Height / 2), halved.DecodedBytes);

        var (a, b) = (whole.Chain, halved.Chain);
        Assert.Equal((a.Width, a.Height, a.Levels, a.BaseLevel), (b.Width, b.Height, b.Levels, b.BaseLevel));
        Assert.Equal(a.Data.Length, b.Data.Length);
        int offset = 0, w = a.Width, h = a.Height, visible = 0;
        for (int l = 0; l < a.Levels; l++)
        {
            // True when the pixel or one of its eight neighbours, cut off at the level's edges,
            // has alpha above zero. It reads the offset, w and h of the level the loop is on.
            bool Shows(int x, int y)
            {
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= 0 && ny >= 0 && nx < w && ny < h && a.Data[offset + (ny * w + nx) * 4 + 3] > 0) return true;
                }
                return false;
            }
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = offset + (y * w + x) * 4;
                Assert.True(a.Data[i + 3] == b.Data[i + 3], $"level {l + a.BaseLevel} ({x},{y}): alpha {b.Data[i + 3]}, not {a.Data[i + 3]}");
                // Alpha is compared before this skip, so it must match everywhere; colour may
                // differ only where the whole 3x3 block is clear.
                if (!Shows(x, y)) continue;
                visible++;
                Assert.True(a.Data.AsSpan(i, 3).SequenceEqual(b.Data.AsSpan(i, 3)), $"level {l + a.BaseLevel} ({x},{y}): the colour differs");
            }
            // The offset moves on by the current level's size, so this must come before w and h
            // are halved.
            offset += 4 * w * h;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
        }
        // Without a visible pixel the colour comparison would pass without having checked
        // anything.
        Assert.True(visible > 0);
    }

    /// <summary>
    /// The sizes cover odd sides, a power-of-two square, a single row whose height stays at 1 while
    /// its width halves, and a chain built with mipmaps off.
    /// </summary>
    [Theory]
    [InlineData(37, 21, true)]
    [InlineData(64, 64, true)]
    [InlineData(5, 1, true)]
    [InlineData(19, 30, false)]
    public void Levels_made_where_they_lie_are_those_made_from_a_copy(int w, int h, bool mipmaps)
    {
        // Random colours, a third of the pixels clear: both averages and the spreading into clear pixels are used.
        var rng = new Random(w * 100 + h);
        // The seed comes from the size (3721 for 37x21), so a failing case repeats with the same
        // bytes.
        var px = new byte[4 * w * h];
        rng.NextBytes(px);
        for (int i = 3; i < px.Length; i += 4) if (rng.Next(3) == 0) px[i] = 0;
        // Done once before the two builds, so both start from identical pixels.
        px = TextureCache.PrepareForFiltering(px, w, h, smooth: true);
        var copied = MipChain.Build(px, w, h, 0, mipmaps);
        // The buffer has room for the whole chain; only the full-size level is filled in, at its
        // start.
        var data = new byte[MipChain.ChainBytes(w, h, mipmaps)];
        px.CopyTo(data, 0);
        var inPlace = MipChain.BuildInPlace(data, w, h, baseLevel: 0, mipmaps);
        Assert.Equal((copied.Width, copied.Height, copied.Levels), (inPlace.Width, inPlace.Height, inPlace.Levels));
        Assert.Equal(copied.Data, inPlace.Data);
        // A buffer one byte too short for the chain must be refused.
        Assert.Throws<ArgumentException>(() => MipChain.BuildInPlace(new byte[data.Length - 1], w, h, 0, mipmaps));
    }

    [Fact]
    public void A_picture_kept_at_full_size_is_decoded_whole()
    {
        var t = Texture.Load(AssetPaths.Resolve("art/ui/wheel_rim.png"))!;
        var full = TextureCache.Prepare(t, t.Width, t.Height, smooth: true, level: 0);
        Assert.Equal(4L * t.Width * t.Height, full.DecodedBytes);
        Assert.Equal((t.Width, t.Height, 0), (full.Chain.Width, full.Chain.Height, full.Chain.BaseLevel));
    }
}
