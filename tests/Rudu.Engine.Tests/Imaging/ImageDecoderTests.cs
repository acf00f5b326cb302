/*
 * Checks that ImageDecoder returns exact pixels for good pictures and an error text, not an
 * exception or a hang, for everything else. Png and Chunk build small PNG files by hand with
 * correct checksums, and the tests then cut them, flip bytes or claim a false size. TryReadSize is
 * tested apart, because it must refuse damage before any pixel is decoded. JPEG and non-image
 * inputs go through DecodeWithDeadline, so a decoder that loops fails after ten seconds.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Rudu.Engine.Imaging;

namespace Rudu.Engine.Tests.Imaging;

public sealed class ImageDecoderTests
{
    /// <summary>Builds a PNG by hand: signature, IHDR, one zlib-compressed IDAT (filter byte 0 per row), IEND.</summary>
    internal static byte[] Png(int width, int height, byte colorType, byte[] pixels, int? claimedWidth = null)
    {
        // Handles colour types 6 (RGBA) and 2 (RGB); any other value would be laid out as three
        // channels.
        int channels = colorType == 6 ? 4 : 3;
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with its filter type, and 0 stores the bytes as they are.
            raw.WriteByte(0);
            raw.Write(pixels, y * width * channels, width * channels);
        }
        using var idat = new MemoryStream();
        // Disposing the compressor writes its last block and the zlib checksum, so this has to end
        // before idat is read; leaveOpen keeps idat usable after it.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(z);

        var ihdr = new byte[13];
        // Only the header takes the claimed width. The pixel data keeps the real one, so a huge
        // size can be claimed by a tiny file.
        BinaryPrimitives.WriteInt32BigEndian(ihdr, claimedWidth ?? width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel. The last three bytes stay 0: standard compression, standard
        // filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = colorType;

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes one PNG chunk: length, type, data, checksum.</summary>
    internal static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        // The length counts the data alone, without the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        // Type and data are joined because the checksum covers both but not the length.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }

    static uint Crc32(byte[] data)
    {
        // The CRC-32 that PNG prescribes, worked out bit by bit: it starts with all bits set, uses
        // the reflected polynomial and is inverted at the end.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// The alphas include 0 and partial values, so a decoder that premultiplied colours or blanked
    /// clear pixels would not give these bytes back.
    /// </summary>
    static readonly byte[] RgbaPixels =
    [
        255, 0, 0, 255,    0, 255, 0, 128,   0, 0, 255, 0,
        10, 20, 30, 40,    50, 60, 70, 80,   90, 100, 110, 120,
    ];

    [Fact]
    public void A_png_decodes_to_its_exact_rgba_pixels()
    {
        Assert.True(ImageDecoder.TryDecode(Png(3, 2, 6, RgbaPixels), out var image, out var error), error);
        Assert.Null(error);
        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(RgbaPixels, image.Rgba);
    }

    [Fact]
    public void An_rgb_png_is_widened_to_rgba_with_opaque_alpha()
    {
        byte[] rgb = [1, 2, 3, 4, 5, 6];
        Assert.True(ImageDecoder.TryDecode(Png(2, 1, 2, rgb), out var image, out _));
        // Two pixels of three bytes become two of four, each with 255 added as alpha.
        Assert.Equal(new byte[] { 1, 2, 3, 255, 4, 5, 6, 255 }, image.Rgba);
    }

    [Fact]
    public void A_png_cut_anywhere_before_its_pixels_end_fails_cleanly()
    {
        var png = Png(3, 2, 6, RgbaPixels);
        // The end chunk is 12 bytes: length, type, no data, checksum. The loop stops short of it,
        // so even the longest cut has lost a byte of the IDAT chunk.
        int iend = png.Length - 12;
        for (int cut = 0; cut < iend; cut++)
        {
            var ok = ImageDecoder.TryDecode(png[..cut], out var image, out var error);
            Assert.False(ok, $"cut at {cut} of {png.Length} decoded");
            Assert.Null(image);
            Assert.False(string.IsNullOrEmpty(error));
        }
    }

    [Fact]
    public void Damaged_pixel_data_never_throws()
    {
        var png = Png(3, 2, 6, RgbaPixels);
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // A fresh copy each round, so the damage does not pile up.
            var bad = (byte[])png.Clone();
            // Starts after the 8-byte signature; XOR with a value from 1 to 255 is sure to change
            // the byte.
            bad[rng.Next(8, bad.Length)] ^= (byte)rng.Next(1, 256);
            var ok = ImageDecoder.TryDecode(bad, out var image, out var error);
            // Either outcome is allowed here: a decode that succeeds must give all 24 bytes, and
            // one that fails must say why.
            if (ok) Assert.Equal(3 * 2 * 4, image!.Rgba.Length);
            else Assert.NotNull(error);
        }
    }

    [Fact]
    public void Any_one_damaged_byte_after_the_signature_is_refused_before_decoding()
    {
        // Every chunk's checksum covers its type and data; a damaged length cuts the chunk list short.
        var png = Png(3, 2, 6, RgbaPixels);
        // The undamaged file has to pass first, or the refusals below would prove nothing.
        Assert.True(ImageDecoder.TryReadSize(png, out _, out _, out _));
        for (int i = 8; i < png.Length; i++)
        {
            var bad = (byte[])png.Clone();
            bad[i] ^= 0x20;
            Assert.False(ImageDecoder.TryReadSize(bad, out _, out _, out var error), $"byte {i}");
            // The reason depends on which byte was hit: bytes under a checksum break it, while a
            // changed length moves the place where the next chunk is looked for.
            Assert.Matches("checksum|truncated|cut off|no image data|no end", error);
        }
    }

    [Fact]
    public void An_absurd_size_is_refused_before_decoding()
    {
        // The header's checksum is computed over the claimed width and so is correct, which leaves
        // the size itself as the ground for refusal. The message has to quote it as 100000x2.
        var png = Png(3, 2, 6, RgbaPixels, claimedWidth: 100_000);
        Assert.False(ImageDecoder.TryDecode(png, out _, out var error));
        Assert.Contains("100000x2", error);
    }

    public static TheoryData<string, byte[]?> NotImages => new()
    {
        { "null", null },
        { "empty", Array.Empty<byte>() },
        { "gif", Encoding.ASCII.GetBytes("GIF89a\x01\x00\x01\x00") },
        { "html", Encoding.ASCII.GetBytes("<html>404</html>") },
        { "png signature only", new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A } },
        { "jpeg cut in its first segment", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00 } },
        { "jpeg segment longer than the file", new byte[] { 0xFF, 0xD8, 0xFF, 0xE1, 0xFF, 0xFF, 0x01, 0x02 } },
        { "jpeg frame header without scan", new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x01, 0x00, 0x01, 0x01, 0x01, 0x11, 0x00 } },
        { "jpeg markers only", new byte[] { 0xFF, 0xD8, 0xFF, 0xFF, 0xFF, 0xFF } },
    };

    // Run off the test thread with a deadline: a decoder that spins on bad data must fail the test, not hang the run.
    static Task<(bool Ok, DecodedImage? Image, string? Error)> DecodeWithDeadline(byte[]? bytes) =>
        Task.Run(() => (ImageDecoder.TryDecode(bytes, out var image, out var error), image, error))
            .WaitAsync(TimeSpan.FromSeconds(10));

    [Theory]
    [MemberData(nameof(NotImages))]
    public async Task Anything_else_is_an_error_not_an_exception_or_a_hang(string what, byte[]? bytes)
    {
        // If the deadline passes, the await throws a TimeoutException and the test fails with it.
        var (ok, image, error) = await DecodeWithDeadline(bytes);
        Assert.False(ok, what);
        Assert.Null(image);
        Assert.False(string.IsNullOrEmpty(error));
    }

    // 4x2 solid #3366CC, baseline and progressive.
    const string BaselineJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAACAAQDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAAB//EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAHCP/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEAAhEDEQA/AC9UAkf/2Q==";
    const string ProgressiveJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wgARCAACAAQDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAABv/EABUBAQEAAAAAAAAAAAAAAAAAAAYH/9oADAMBAAIQAxAAAAEvUCP/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/9oACAEBAAEFAn//xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oACAEDAQE/AX//xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oACAECAQE/AX//xAAUEAEAAAAAAAAAAAAAAAAAAAAA/9oACAEBAAY/An//xAAUEAEAAAAAAAAAAAAAAAAAAAAA/9oACAEBAAE/IX//2gAMAwEAAgADAAAAED//xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oACAEDAQE/EH//xAAUEQEAAAAAAAAAAAAAAAAAAAAA/9oACAECAQE/EH//xAAUEAEAAAAAAAAAAAAAAAAAAAAA/9oACAEBAAE/EH//2Q==";

    [Theory]
    [InlineData(BaselineJpeg)]
    [InlineData(ProgressiveJpeg)]
    public async Task A_jpeg_decodes_and_any_cut_of_it_fails_cleanly(string base64)
    {
        var jpeg = Convert.FromBase64String(base64);
        var (ok, image, error) = await DecodeWithDeadline(jpeg);
        Assert.True(ok, error);
        Assert.Equal((4, 2), (image!.Width, image.Height));
        for (int p = 0; p < 8; p++)
        {
            var px = image.Rgba.AsSpan(p * 4, 4).ToArray();
            // JPEG is lossy, so each channel may be off by 8: red 0x33 is 51 and may lie from 43
            // to 59. Alpha must be exactly 255, as the format stores none.
            Assert.InRange(px[0], 0x33 - 8, 0x33 + 8);
            Assert.InRange(px[1], 0x66 - 8, 0x66 + 8);
            Assert.InRange(px[2], 0xCC - 8, 0xCC + 8);
            Assert.Equal(255, px[3]);
        }

        // The longest cut tried lacks the last two bytes; a file missing only its final byte is
        // left out.
        for (int cut = 0; cut < jpeg.Length - 1; cut++)
        {
            var (cutOk, _, cutError) = await DecodeWithDeadline(jpeg[..cut]);
            Assert.False(cutOk, $"cut at {cut} of {jpeg.Length} decoded");
            Assert.NotNull(cutError);
        }
    }

    [Fact]
    public async Task Random_bytes_behind_a_jpeg_start_fail_cleanly()
    {
        var rng = new Random(99);
        for (int i = 0; i < 300; i++)
        {
            // At least 3 bytes, so that the three start bytes written below always fit.
            var bytes = new byte[rng.Next(3, 400)];
            rng.NextBytes(bytes);
            bytes[0] = 0xFF; bytes[1] = 0xD8; bytes[2] = 0xFF;
            var (ok, _, error) = await DecodeWithDeadline(bytes);
            // Random data may happen to decode, so success is accepted; a failure needs an error
            // text, and an exception or a timeout would already have come out of the await.
            Assert.True(ok || error != null);
        }
    }
}
