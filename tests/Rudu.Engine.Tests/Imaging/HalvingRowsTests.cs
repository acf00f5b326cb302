/*
 * Checks picture halving against a plain box average computed here from the whole picture.
 * HalvingRows is fed one row at a time, and ImageDecoder.TryDecodeHalved does the same work while
 * a PNG decodes; both must match Reference byte for byte. PNGs are built by PngRowsTests.Encode,
 * which lets a test choose the colour type, each row's filter and the palette. The last tests
 * cover inputs the row decoder does not take, and a check that reports what a whole decode would
 * without keeping pixels.
 */
using Rudu.Engine.Imaging;
using StbImageSharp;

namespace Rudu.Engine.Tests.Imaging;

/// <summary>
/// Halving a picture as its rows come gives the box average of the whole picture, and a PNG halved while it decodes
/// gives the same pixels as the whole decoded picture halved.
/// </summary>
public sealed class HalvingRowsTests
{
    /// <summary>The whole-picture box average, block by block: alpha-weighted colour, the plain average where a block is clear.</summary>
    static byte[] Reference(byte[] src, int w, int h)
    {
        // Halves round down but stay at least 1, so a 1x6 picture becomes 1x3.
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new byte[4 * nw * nh];
        for (int y = 0; y < nh; y++)
        for (int x = 0; x < nw; x++)
        {
            // Integer division gives an odd leftover row or column to the last block: with h = 5
            // and nh = 2 the blocks are rows 0 to 1 and 2 to 4. With a size of 1 the only block is
            // one pixel wide.
            int y0 = y * h / nh, y1 = Math.Max(y0 + 1, (y + 1) * h / nh);
            int x0 = x * w / nw, x1 = Math.Max(x0 + 1, (x + 1) * w / nw);
            long[] plain = new long[4], weighted = new long[3];
            int n = 0;
            for (int sy = y0; sy < y1; sy++)
            for (int sx = x0; sx < x1; sx++, n++)
            {
                int i = (sy * w + sx) * 4;
                for (int c = 0; c < 4; c++) plain[c] += src[i + c];
                // Weighting by alpha keeps the colour hidden in clear pixels from tinting the
                // visible ones.
                for (int c = 0; c < 3; c++) weighted[c] += src[i + c] * src[i + 3];
            }
            int o = (y * nw + x) * 4;
            long a = plain[3];
            // Adding half the divisor rounds to nearest. When the block's alpha sum is 0 the
            // weighted sum has no divisor, so the plain average is used.
            for (int c = 0; c < 3; c++) dst[o + c] = (byte)(a > 0 ? (weighted[c] + a / 2) / a : (plain[c] + n / 2) / n);
            // Alpha is averaged over all n pixels, clear ones included, so a partly covered block
            // comes out partly transparent.
            dst[o + 3] = (byte)((a + n / 2) / n);
        }
        return dst;
    }

    /// <summary>Random colours, a third of the pixels fully clear and some half clear, so both averages are used.</summary>
    static byte[] Pixels(int w, int h, int seed)
    {
        var rng = new Random(seed);
        var p = new byte[4 * w * h];
        rng.NextBytes(p);
        // Index 3 is the first alpha byte and each pixel takes four; the third case keeps the
        // random value.
        for (int i = 3; i < p.Length; i += 4) p[i] = (rng.Next(3)) switch { 0 => 0, 1 => 255, _ => p[i] };
        return p;
    }

    static byte[] HalveByRows(byte[] src, int w, int h)
    {
        var halving = new HalvingRows(w, h);
        for (int y = 0; y < h; y++)
        {
            // Complete must stay false before every row and turn true only once the last one is
            // in, which is when Result is read.
            Assert.False(halving.Complete);
            halving.Add(src.AsSpan(y * w * 4, w * 4));
        }
        Assert.True(halving.Complete);
        return halving.Result;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 6)]
    [InlineData(7, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(8, 5)]
    [InlineData(13, 9)]
    public void Rows_halved_as_they_come_are_the_box_average_of_the_whole_picture(int w, int h)
    {
        // The seed follows from the size, so each case has its own pixels and gives the same ones
        // on every run.
        var src = Pixels(w, h, seed: w * 31 + h);
        Assert.Equal(Reference(src, w, h), HalveByRows(src, w, h));
        Assert.Equal((Math.Max(1, w / 2), Math.Max(1, h / 2)), HalvingRows.HalfSize(w, h));
    }

    [Fact]
    public void A_clear_block_keeps_its_plain_colour_and_a_half_clear_one_takes_the_visible_colour()
    {
        // Left block: all clear, colours 0 and 200 -> 100. Right block: one red visible pixel among clear black ones.
        byte[] src =
        [
            0, 0, 0, 0,       200, 200, 200, 0,    255, 0, 0, 255,   0, 0, 0, 0,
            0, 0, 0, 0,       200, 200, 200, 0,    0, 0, 0, 0,       0, 0, 0, 0,
        ];
        // Left colour: 0 + 200 + 0 + 200 over 4 is 100. Right: red weighted by its own alpha stays
        // 255, and the alpha is (255 + 2) / 4 = 64.
        Assert.Equal(new byte[] { 100, 100, 100, 0, 255, 0, 0, 64 }, HalveByRows(src, 4, 2));
    }

    [Fact]
    public void A_half_picture_goes_where_it_is_asked_to_and_nowhere_else()
    {
        var src = Pixels(6, 4, seed: 9);
        var into = new byte[100];
        // The filler shows any byte written outside the target range.
        Array.Fill(into, (byte)77);
        var halving = new HalvingRows(6, 4, into, offset: 10);
        for (int y = 0; y < 4; y++) halving.Add(src.AsSpan(y * 24, 24));
        Assert.Same(into, halving.Result);
        // A 6x4 picture halves to 3x2, which is 24 bytes, so only indexes 10 to 33 may change.
        Assert.Equal(Reference(src, 6, 4), into[10..(10 + 24)]);
        Assert.All(into[..10].Concat(into[34..]), b => Assert.Equal(77, b));
        // From offset 7 an array of 30 has 23 bytes left, one too few for the 24.
        Assert.Throws<ArgumentException>(() => new HalvingRows(6, 4, new byte[30], offset: 7));

        // A decode asked to write into a longer array puts the pixels at its start.
        var png = PngRowsTests.Encode(6, 4, 6, src, y => y % 5, null, null);
        // The callback supplies the target array and is given the halved size, 3x2, hence the
        // length of 24 + 50 checked next.
        Assert.True(ImageDecoder.TryDecodeHalved(png, ImageLimits.Art, out _, out _, out var half, (w, h) => new byte[4 * w * h + 50]));
        Assert.Equal(24 + 50, half.Rgba.Length);
        Assert.Equal(Reference(src, 6, 4), half.Rgba[..24]);
    }

    [Fact]
    public void Rows_past_the_last_or_of_the_wrong_length_are_refused()
    {
        var halving = new HalvingRows(2, 1);
        // A row of 2 pixels is 8 bytes. The refused short row does not count, since the full row
        // after it is still accepted as the first.
        Assert.Throws<ArgumentException>(() => halving.Add(new byte[4]));
        halving.Add(new byte[8]);
        Assert.Throws<InvalidOperationException>(() => halving.Add(new byte[8]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new HalvingRows(0, 3));
    }

    public static TheoryData<byte, int, int> Kinds()
    {
        var data = new TheoryData<byte, int, int>();
        // Colour types 6, 2 and 3 are RGBA, RGB and palette; the sizes bring odd sides, even sides
        // and sides of a single pixel.
        foreach (byte colorType in new byte[] { 6, 2, 3 })
            foreach (var (w, h) in new[] { (13, 9), (16, 16), (1, 5), (6, 1) })
                data.Add(colorType, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_png_halved_while_it_decodes_is_the_decoded_picture_halved(byte colorType, int w, int h)
    {
        int channels = colorType switch { 6 => 4, 2 => 3, _ => 1 };
        var rng = new Random(colorType * 100 + w * 10 + h);
        var samples = new byte[w * h * channels];
        rng.NextBytes(samples);
        byte[]? palette = null, alpha = null;
        if (colorType == 3)
        {
            // 40 colours, the first 20 with alpha of their own (some clear).
            for (int i = 0; i < samples.Length; i++) samples[i] %= 40;
            palette = new byte[40 * 3];
            rng.NextBytes(palette);
            alpha = new byte[20];
            // Every third entry is clear, so blocks can mix clear and visible pixels; colours 20
            // to 39 have no entry and are opaque.
            for (int i = 0; i < alpha.Length; i++) alpha[i] = (byte)(i % 3 == 0 ? 0 : rng.Next(256));
        }
        // The row number modulo 5 goes through all five PNG filter types, as far as the height
        // allows.
        var png = PngRowsTests.Encode(w, h, colorType, samples, y => y % 5, palette, alpha);
        // The expected pixels come from StbImageSharp called directly, so a mistake in the row
        // decoder cannot appear on both sides.
        var whole = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;

        Assert.True(ImageDecoder.TryDecodeHalved(png, ImageLimits.Art, out int width, out int height, out var half));
        Assert.Equal((w, h), (width, height));
        Assert.Equal(HalvingRows.HalfSize(w, h), (half.Width, half.Height));
        Assert.Equal(Reference(whole, w, h), half.Rgba);
    }

    [Fact]
    public void Every_shipped_png_halves_while_it_decodes_as_its_decoded_pixels_do()
    {
        foreach (var name in new[] { "six_board.png", "background_lobby.png" })
        {
            var file = Directory.GetFiles(Path.Combine(RepositoryRoot(), "assets"), name, SearchOption.AllDirectories).First();
            var bytes = File.ReadAllBytes(file);
            Assert.True(ImageDecoder.TryDecode(bytes, out var whole, out var error), error);
            Assert.True(ImageDecoder.TryDecodeHalved(bytes, ImageLimits.Art, out int w, out int h, out var half), name);
            Assert.Equal((whole.Width, whole.Height), (w, h));
            // Compares as spans and names the picture on failure.
            Assert.True(Reference(whole.Rgba, w, h).AsSpan().SequenceEqual(half.Rgba), $"{name}: the halved pixels differ");
        }
    }

    [Fact]
    public void Pictures_the_row_decoder_does_not_take_are_not_halved_and_still_decode_whole()
    {
        // Colour type 0 is greyscale: the halving decode declines it, while the general decode
        // still reads it.
        var grey = PngRowsTests.Encode(2, 2, 0, [10, 20, 30, 40], _ => 0, null, null);
        Assert.False(ImageDecoder.TryDecodeHalved(grey, ImageLimits.Art, out _, out _, out _));
        Assert.True(ImageDecoder.TryDecode(grey, out _, out var error), error);
        Assert.False(ImageDecoder.TryDecodeHalved(null, ImageLimits.Art, out _, out _, out _));
        Assert.False(ImageDecoder.TryDecodeHalved([1, 2, 3], ImageLimits.Art, out _, out _, out _));
        // Cut short: refused, as a whole decode refuses it.
        var png = ImageDecoderTests.Png(4, 4, 6, new byte[64]);
        // Twenty bytes take away the 12 of the end chunk, the 4 of the IDAT checksum and the last
        // 4 of the compressed data.
        Assert.False(ImageDecoder.TryDecodeHalved(png[..(png.Length - 20)], ImageLimits.Art, out _, out _, out _));
        // Over the limits.
        Assert.False(ImageDecoder.TryDecodeHalved(png, new ImageLimits(3, 100), out _, out _, out _));
    }

    public static TheoryData<string> Checked() => new() { "rgba", "rgb", "palette", "grey", "cut short", "bad filter", "past the palette", "not an image" };

    static byte[] CheckCase(string kind)
    {
        // Sixty bytes for 5x3 RGBA; the "rgb" case uses the first 45, three per pixel.
        var rgba = new byte[5 * 3 * 4];
        new Random(3).NextBytes(rgba);
        var png = PngRowsTests.Encode(5, 3, 6, rgba, y => y % 5, null, null);
        // PNG defines filters 0 to 4, so 7 on the second row is bad. In "past the palette" the
        // index 3 points beyond a palette of two colours.
        return kind switch
        {
            "rgba" => png,
            "rgb" => PngRowsTests.Encode(5, 3, 2, rgba[..45], y => y, null, null),
            "palette" => PngRowsTests.Encode(3, 2, 3, [0, 1, 2, 2, 1, 0], _ => 0, [1, 2, 3, 4, 5, 6, 7, 8, 9], [0, 128]),
            "grey" => PngRowsTests.Encode(2, 2, 0, [10, 20, 30, 40], _ => 0, null, null),
            "cut short" => png[..(png.Length - 20)],
            "bad filter" => PngRowsTests.Encode(5, 3, 6, rgba, y => y == 1 ? 7 : 0, null, null),
            "past the palette" => PngRowsTests.Encode(2, 1, 3, [0, 3], _ => 0, [1, 2, 3, 4, 5, 6], null),
            _ => [1, 2, 3, 4],
        };
    }

    [Theory]
    [MemberData(nameof(Checked))]
    public void A_check_that_keeps_no_pixels_finds_what_a_whole_decode_finds(string kind)
    {
        var bytes = CheckCase(kind);
        bool decodes = ImageDecoder.TryDecode(bytes, ImageLimits.Art, out var image, out _);
        bool checks = ImageDecoder.TryCheck(bytes, ImageLimits.Art, out int w, out int h, out long decoded, out var error);
        // Both ways must agree on every case, good or bad; a refused one has no size to compare,
        // so the test ends there once it has found an error text.
        Assert.Equal(decodes, checks);
        if (!checks)
        {
            Assert.False(string.IsNullOrEmpty(error));
            return;
        }
        Assert.Equal((image!.Width, image.Height), (w, h));
        // Only what the row decoder leaves to the general decoder is decoded whole to be checked.
        bool byRows = PngRows.TryDecode(bytes, ImageLimits.Art, out _, out _) != null;
        // Of the cases that pass the check, only "grey" goes to the general decoder.
        Assert.Equal(kind is "rgba" or "rgb" or "palette", byRows);
        // Rows decoded one by one add nothing to the count; the 2x2 grey picture is decoded whole
        // and counts 2 * 2 * 4 = 16 bytes.
        Assert.Equal(byRows ? 0 : image.Rgba.Length, decoded);
    }

    static string RepositoryRoot()
    {
        // Climbs from the test binaries until a directory holds the solution file, so the assets
        // are found whatever the build output path.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rudu.sln"))) return d.FullName;
        throw new InvalidOperationException("Rudu.sln not found above " + AppContext.BaseDirectory);
    }
}
