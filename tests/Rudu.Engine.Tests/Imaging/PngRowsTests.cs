/*
 * Holds PngRows.TryDecode to the output of StbImageSharp, byte for byte, over the shipped assets
 * and over small pictures made here. A null from TryDecode means that the row decoder leaves the
 * picture alone, and the tests then ask ImageDecoder, which must cope with it. The made pictures
 * start in Pattern, which fills repeatable samples, and go through Encode, which filters,
 * compresses and wraps them as a PNG. Encode takes the filter per row and can write too few rows,
 * so the same writer gives both sound and faulty files.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Rudu.Engine.Imaging;
using StbImageSharp;

namespace Rudu.Engine.Tests.Imaging;

/// <summary>The row-by-row PNG decoder gives the general decoder's pixels, and leaves what it does not handle to it.</summary>
public sealed class PngRowsTests
{
    /// <summary>
    /// Four channels are asked for whatever the file holds, so the result has the same layout as
    /// the row decoder's and can be compared byte by byte.
    /// </summary>
    static byte[] General(byte[] png) => ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha).Data;

    static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until a folder holds the solution file; the
        // parent of a drive's root is null, which ends the loop and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rudu.sln"))) return d.FullName;
        throw new InvalidOperationException("Rudu.sln not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_shipped_png_decodes_row_by_row_to_the_general_decoders_pixels()
    {
        var files = Directory.GetFiles(Path.Combine(RepositoryRoot(), "assets"), "*.png", SearchOption.AllDirectories);
        // Without this an empty assets folder would let the loop below pass with nothing compared.
        Assert.NotEmpty(files);
        // The second limit is at its largest, so it cannot be the reason a shipped file is turned
        // down.
        var limits = new ImageLimits(ImageDecoder.MaxDimension, long.MaxValue);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            var rows = PngRows.TryDecode(bytes, limits, out int w, out int h);
            // A true/false assert is used for its message, which names the file that failed among
            // many.
            Assert.True(rows != null, $"{file} was left to the general decoder");
            var general = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((general.Width, general.Height), (w, h));
            Assert.True(general.Data.AsSpan().SequenceEqual(rows), $"{file}: the pixels differ");
        }
    }

    /// <summary>Pixels with edges and gradients, so every filter's predictor matters.</summary>
    static byte[] Pattern(int width, int height, int channels, int seed)
    {
        var rng = new Random(seed);
        var p = new byte[width * height * channels];
        // About one byte in four is random and gives the edges; the rest climb by 7 per byte and
        // 13 more per row, kept to eight bits. With 52 bytes a row, byte 52 is 52 * 7 + 13 = 377,
        // stored as 121. The fixed seed makes a failing case repeat.
        for (int i = 0; i < p.Length; i++) p[i] = (byte)(rng.Next(4) == 0 ? rng.Next(256) : (i * 7 + (i / (width * channels)) * 13) & 0xFF);
        return p;
    }

    public static TheoryData<byte, int> Kinds()
    {
        var data = new TheoryData<byte, int>();
        // Three colour types times six filter choices make 18 cases.
        foreach (byte colorType in new byte[] { 6, 2, 3 })
            for (int filter = 0; filter <= 5; filter++) data.Add(colorType, filter);
        return data;
    }

    /// <summary>Each filter type on its own (5: a different one on every row), for RGBA, RGB and a palette with transparency.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_filter_and_kind_decodes_as_the_general_decoder_does(byte colorType, int filter)
    {
        const int width = 13, height = 9;
        int channels = colorType switch { 6 => 4, 2 => 3, _ => 1 };
        // Colour types are below 10, so each case gets its own seed: filter 5 with type 3 gives
        // 53.
        var pixels = Pattern(width, height, channels, seed: filter * 10 + colorType);
        byte[]? palette = null, alpha = null;
        if (colorType == 3)
        {
            // 200 colours, the first 50 with their own alpha; the pattern's indices stay inside the palette.
            for (int i = 0; i < pixels.Length; i++) pixels[i] %= 200;
            palette = Pattern(200, 1, 3, seed: 5);
            alpha = Pattern(50, 1, 1, seed: 6);
        }
        // For choice 5 the nine rows use filters 0 1 2 3 4 0 1 2 3, so all five occur and each
        // follows a row filtered differently.
        var png = Encode(width, height, colorType, pixels, y => filter == 5 ? y % 5 : filter, palette, alpha);

        var rows = PngRows.TryDecode(png, ImageLimits.Art, out int w, out int h);
        Assert.NotNull(rows);
        Assert.Equal((width, height), (w, h));
        Assert.Equal(General(png), rows);
        // The public entry must give the same pixels too, whichever decoder it picks; the error
        // text serves as the failure message.
        Assert.True(ImageDecoder.TryDecode(png, out var image, out var error), error);
        Assert.Equal(rows, image.Rgba);
    }

    [Fact]
    public void Kinds_it_does_not_handle_are_left_to_the_general_decoder_which_still_decodes_them()
    {
        // RGB with a colour key: the keyed colour comes out transparent.
        byte[] rgb = [1, 2, 3, 9, 9, 9];
        // A colour key is three 16-bit big-endian samples, here 9, 9, 9, which matches the second
        // pixel and not the first.
        var keyed = Encode(2, 1, 2, rgb, _ => 0, null, null, colorKey: [0, 9, 0, 9, 0, 9]);
        Assert.Null(PngRows.TryDecode(keyed, ImageLimits.Art, out _, out _));
        Assert.True(ImageDecoder.TryDecode(keyed, out var image, out var error), error);
        Assert.Equal(General(keyed), image.Rgba);
        // Byte 7 is the alpha of the second pixel: one whole pixel of four bytes, then offset 3.
        Assert.Equal(0, image.Rgba[7]);

        // Grey.
        var grey = Encode(2, 1, 0, [10, 200], _ => 0, null, null);
        Assert.Null(PngRows.TryDecode(grey, ImageLimits.Art, out _, out _));
        Assert.True(ImageDecoder.TryDecode(grey, out var greyImage, out error), error);
        // One grey sample is spread over red, green and blue, with full alpha added.
        Assert.Equal(new byte[] { 10, 10, 10, 255, 200, 200, 200, 255 }, greyImage.Rgba);
    }

    [Fact]
    public void Faults_in_the_data_are_left_to_the_general_decoder_to_report()
    {
        var pixels = Pattern(4, 3, 4, seed: 1);
        // A filter type that does not exist.
        var badFilter = Encode(4, 3, 6, pixels, y => y == 1 ? 7 : 0, null, null);
        Assert.Null(PngRows.TryDecode(badFilter, ImageLimits.Art, out _, out _));
        // Pixel data shorter than the picture.
        var shortData = Encode(4, 3, 6, pixels, _ => 0, null, null, rowsWritten: 2);
        // The header still promises three rows while only two are in the compressed data.
        Assert.Null(PngRows.TryDecode(shortData, ImageLimits.Art, out _, out _));
        // The general decoder then answers as it always has: pixels of the right size, or an error, never a throw.
        bool ok = ImageDecoder.TryDecode(shortData, out var image, out var error);
        // Either outcome passes, but success must come with the full 48 bytes.
        Assert.True(ok ? image!.Rgba.Length == 4 * 3 * 4 : error != null);
        // A palette index past the palette's end.
        var pastPalette = Encode(2, 1, 3, [0, 3], _ => 0, [1, 2, 3, 4, 5, 6], null);
        // Six palette bytes are two colours, so index 3 has no entry.
        Assert.Null(PngRows.TryDecode(pastPalette, ImageLimits.Art, out _, out _));
        // A picture over the limits is refused from its header.
        Assert.Null(PngRows.TryDecode(Encode(4, 3, 6, pixels, _ => 0, null, null), new ImageLimits(3, 100), out _, out _));
    }

    // ---------- a small PNG writer with every filter ----------

    internal static byte[] Encode(int width, int height, byte colorType, byte[] pixels, Func<int, int> filterOfRow,
        byte[]? palette, byte[]? alpha, byte[]? colorKey = null, int? rowsWritten = null)
    {
        // Grey and palette pictures both take one byte per pixel. Samples are eight bits
        // throughout, so the channel count is also the distance back to the same sample of the
        // pixel on the left.
        int channels = colorType switch { 6 => 4, 2 => 3, _ => 1 };
        int stride = width * channels, bpp = channels;
        using var raw = new MemoryStream();
        // Starts as zeros because PNG filters treat the row above the first as zero.
        var prior = new byte[stride];
        for (int y = 0; y < (rowsWritten ?? height); y++)
        {
            var cur = pixels.AsSpan(y * stride, stride);
            int f = filterOfRow(y);
            raw.WriteByte((byte)f);
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above left, all taken from unfiltered samples, as a decoder will
                // have them rebuilt; positions off the left edge count as zero.
                int a = x >= bpp ? cur[x - bpp] : 0, b = prior[x], c = x >= bpp ? prior[x - bpp] : 0;
                // An unknown filter number predicts zero but is still written at the head of the
                // row, which is how the bad-filter test gets its file.
                int predicted = f switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256: sample 5 with prediction 10 is stored as 251, and a
                // decoder adding 10 gets 261, which wraps back to 5.
                raw.WriteByte((byte)(cur[x] - predicted));
            }
            cur.CopyTo(prior);
        }
        using var idat = new MemoryStream();
        // The compressor must be disposed before idat is read, since that writes out its last
        // block and checksum; leaveOpen keeps idat usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // The last three header bytes stay zero: the standard compression and filter methods, and
        // no interlacing.
        ihdr[8] = 8; ihdr[9] = colorType;

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        // PNG wants the palette before tRNS, and both before the pixel data. Alpha and colour key
        // share the tRNS chunk, so a caller passes one of them at most.
        if (palette != null) Chunk(png, "PLTE", palette);
        if (alpha != null) Chunk(png, "tRNS", alpha);
        if (colorKey != null) Chunk(png, "tRNS", colorKey);
        // The pixel data split over two chunks, as encoders do for large pictures.
        var data = idat.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // The order of the tests settles ties: left first, then above, then above left. For 10,
        // 20, 15 the estimate is 15, the distances are 5, 5, 0, and the result is 15.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void Chunk(Stream s, string type, byte[] data) => ImageDecoderTests.Chunk(s, type, data);
}
