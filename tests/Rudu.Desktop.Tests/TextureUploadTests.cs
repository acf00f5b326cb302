namespace Rudu.Desktop.Tests;

public class TextureUploadTests
{
    static byte[] Image(int w, int h, Func<int, int, (byte r, byte g, byte b, byte a)> f)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = f(x, y);
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a;
            }
        return px;
    }

    [Fact]
    public void Transparent_pixels_beside_art_take_its_colour_and_stay_transparent()
    {
        // a red square in the middle of transparent black
        var px = Image(16, 16, (x, y) => x is >= 6 and < 10 && y is >= 6 and < 10 ? ((byte)200, (byte)10, (byte)10, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0));
        var copy = (byte[])px.Clone();
        var outp = TextureCache.PrepareForFiltering(px, 16, 16, smooth: true, depth: 2);

        Assert.Equal(copy, px); // the engine's pixels are not touched
        int At(int x, int y) => (y * 16 + x) * 4;
        foreach (var (x, y) in new[] { (5, 5), (5, 8), (4, 8), (11, 11) })
        {
            Assert.Equal(200, outp[At(x, y)]);
            Assert.Equal(0, outp[At(x, y) + 3]);
        }
        // beyond the reach it stays as it was, and the art itself is unchanged
        Assert.Equal(0, outp[At(0, 0)]);
        for (int y = 6; y < 10; y++)
            for (int x = 6; x < 10; x++)
                Assert.Equal(px.AsSpan(At(x, y), 4).ToArray(), outp.AsSpan(At(x, y), 4).ToArray());
    }

    [Theory]
    [InlineData(true, 255)]  // opaque: nothing to spread
    [InlineData(true, 0)]    // all transparent: nothing to spread from
    [InlineData(false, 128)] // point-filtered art is not blended, so left alone
    public void Pixels_that_need_nothing_are_passed_through(bool smooth, byte alpha)
    {
        var px = Image(8, 8, (x, y) => x < 4 ? ((byte)9, (byte)9, (byte)9, alpha) : ((byte)0, (byte)0, (byte)0, smooth ? alpha : (byte)0));
        Assert.Same(px, TextureCache.PrepareForFiltering(px, 8, 8, smooth));
    }
}

/// <summary>Mipmap levels made on the CPU, the level kept for the size a picture is drawn at, and what a scene change frees.</summary>
public class MipChainTests
{
    static byte[] Solid(int w, int h, byte r, byte g, byte b, byte a)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) { px[4 * i] = r; px[4 * i + 1] = g; px[4 * i + 2] = b; px[4 * i + 3] = a; }
        return px;
    }

    [Theory]
    [InlineData(16, 16, 0, 16, 16, 5)]  // 16, 8, 4, 2, 1
    [InlineData(20, 6, 0, 20, 6, 5)]    // 20x6, 10x3, 5x1, 2x1, 1x1: a short side stops at 1
    [InlineData(16, 16, 2, 4, 4, 3)]    // the two largest left off: 4, 2, 1
    [InlineData(5, 3, 0, 5, 3, 3)]      // odd sizes round down: 5x3, 2x1, 1x1
    public void A_chain_has_every_level_down_to_one_pixel_laid_out_one_after_another(int w, int h, int skip, int bw, int bh, int levels)
    {
        var chain = MipChain.Build(Solid(w, h, 10, 20, 30, 255), w, h, skip, mipmaps: true);
        Assert.Equal((bw, bh, levels, skip), (chain.Width, chain.Height, chain.Levels, chain.BaseLevel));
        long bytes = 0;
        for (int l = skip; l < skip + levels; l++)
        {
            var (lw, lh) = MipChain.LevelSize(w, h, l);
            bytes += 4L * lw * lh;
        }
        Assert.Equal(bytes, chain.Data.Length);
        Assert.Equal(MipChain.LevelCount(w, h), skip + levels);
        // A solid colour stays that colour on every level.
        for (int i = 0; i < chain.Data.Length; i += 4)
            Assert.Equal(new byte[] { 10, 20, 30, 255 }, chain.Data.AsSpan(i, 4).ToArray());
    }

    [Fact]
    public void Each_level_averages_two_by_two_blocks_and_an_odd_edge_takes_the_last_column_too()
    {
        // 4x2: columns 0..3 grey levels 0, 40, 80, 200 (opaque)
        var px = new byte[4 * 2 * 4];
        int[] grey = { 0, 40, 80, 200 };
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) { int i = (y * 4 + x) * 4; px[i] = px[i + 1] = px[i + 2] = (byte)grey[x]; px[i + 3] = 255; }
        var half = MipChain.Halve(px, 4, 2, 2, 1);
        Assert.Equal(20, half[0]);
        Assert.Equal(140, half[4]);
        // 3 wide halves to 1: one pixel averaging all three columns
        var three = MipChain.Halve(px[..(3 * 4)], 3, 1, 1, 1);
        Assert.Equal(40, three[0]);
    }

    [Fact]
    public void Transparent_pixels_do_not_darken_a_level_and_the_colour_still_spreads_beside_shapes()
    {
        // 2x2 block: one opaque red pixel, three transparent black ones
        var px = new byte[16];
        px[0] = 200; px[3] = 255;
        var one = MipChain.Halve(px, 2, 2, 1, 1);
        Assert.Equal(new byte[] { 200, 0, 0, 64 }, one);
        // half-transparent pixels weigh by their alpha
        var mixed = new byte[] { 255, 0, 0, 255, 0, 0, 255, 85, 0, 0, 0, 0, 0, 0, 0, 0 };
        var m = MipChain.Halve(mixed, 2, 2, 1, 1);
        Assert.Equal((191, 0, 64, 85), (m[0], m[1], m[2], m[3]));

        // a red square in the middle of a transparent 64x64 picture: on every level the pixels just beside it are red
        // (alpha 0) rather than black, as the full-size level is prepared
        var art = new byte[64 * 64 * 4];
        for (int y = 24; y < 40; y++)
            for (int x = 24; x < 40; x++) { int i = (y * 64 + x) * 4; art[i] = 220; art[i + 1] = 30; art[i + 2] = 20; art[i + 3] = 255; }
        art = TextureCache.PrepareForFiltering(art, 64, 64, smooth: true);
        var chain = MipChain.Build(art, 64, 64, 0, mipmaps: true);
        int offset = 0;
        for (int l = 0; l < 4; l++)
        {
            var (lw, lh) = MipChain.LevelSize(64, 64, l);
            int edge = 24 >> l;
            int beside = offset + ((32 >> l) * lw + edge - 1) * 4; // the column left of the square, mid-height
            Assert.True(chain.Data[beside] >= 200, $"level {l}: left of the square is {chain.Data[beside]}, not red");
            Assert.Equal(0, chain.Data[beside + 3]);
            int inside = offset + ((32 >> l) * lw + edge) * 4;
            Assert.Equal(255, chain.Data[inside + 3]);
            offset += 4 * lw * lh;
        }
    }

    [Fact]
    public void Without_mipmaps_the_full_size_picture_is_passed_through()
    {
        var px = Solid(8, 8, 1, 2, 3, 4);
        var chain = MipChain.Build(px, 8, 8, 0, mipmaps: false);
        Assert.Same(px, chain.Data);
        Assert.Equal(1, chain.Levels);
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f, 0.5f, 1)]      // canvas at half size, art drawn 1:1 in the canvas: half-size level
    [InlineData(1080, 1920, 0.25f, 0.5f, 1)]     // drawn smaller (a popup scaling in): still the canvas's level
    [InlineData(1080, 1920, 1.0f, 0.5f, 0)]      // drawn twice its canvas size at half size: full size
    [InlineData(1080, 1920, 0.6f, 0.5f, 0)]      // a bit larger than half: full size
    [InlineData(1080, 1920, 0.25f, 0.25f, 2)]    // a quarter-size window
    [InlineData(1080, 1920, 1f, 1f, 0)]          // full-size window
    [InlineData(40, 40, 0.25f, 0.25f, 1)]        // never below 16 pixels a side
    [InlineData(1080, 1920, float.NaN, 0.5f, 0)] // a bad size keeps the full picture
    public void The_level_kept_is_the_smallest_still_as_large_as_drawn(int w, int h, float scale, float canvas, int level) =>
        Assert.Equal(level, TextureCache.LevelFor(w, h, smooth: true, reloadable: true, scale, canvas));

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_smoothed_pictures_that_can_be_decoded_again_are_kept_smaller(bool smooth, bool reloadable) =>
        Assert.Equal(0, TextureCache.LevelFor(1080, 1920, smooth, reloadable, 0.25f, 0.25f));

    [Theory]
    [InlineData(true, false, 100, 130, true)]   // a picture not drawn since before the change: freed
    [InlineData(true, false, 125, 130, false)]  // drawn on the new screen: kept
    [InlineData(false, false, 0, 130, false)]   // pixels that cannot be had again: kept
    [InlineData(true, true, 0, 130, false)]     // pixels the game holds and may change: kept
    public void A_scene_change_frees_only_pictures_the_new_screen_does_not_draw(bool reloadable, bool keep, long lastUsed, long frame, bool freed) =>
        Assert.Equal(freed, TextureCache.ReleasedAfterScene(reloadable, keep, lastUsed, frame));

    [Theory]
    [InlineData(129, false)] // drawn on the first frame of the new screen: kept
    [InlineData(128, true)]  // last drawn on the frame of the change or before: the screen that went
    public void The_early_release_frees_what_the_first_frame_after_the_change_did_not_draw(long lastUsed, bool freed)
    {
        // A change on frame 128: the early release runs as frame 130 begins, after frame 129 was drawn.
        const long change = 128, frame = change + TextureCache.EarlyReleaseFrames;
        Assert.Equal(freed, TextureCache.ReleasedAfterScene(true, false, lastUsed, frame, TextureCache.EarlyReleaseFrames - 1));
    }
}
