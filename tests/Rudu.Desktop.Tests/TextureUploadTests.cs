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
