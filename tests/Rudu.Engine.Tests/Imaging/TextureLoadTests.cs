/*
 * Follows a Texture through loading, uploading, dropping its pixels and getting them back, for
 * each source it can have: a file, decoded bytes, encoded bytes held in memory, or an array built
 * by the caller. What ReleasePixels does depends on whether the pixels can be had again from that
 * source. Log.Sink, Log.Quiet and Texture.ReadBack are static, so the constructor and Dispose set
 * and reset them around each test. Image files go in a temporary folder of the test's own, and the
 * captured log shows which failures were reported.
 */
using Rudu.Engine.Imaging;

namespace Rudu.Engine.Tests.Imaging;

/// <summary>Image files decoded when first drawn, and pixel arrays dropped after upload and had again.</summary>
public sealed class TextureLoadTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 1 });
    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "rudu-tex-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = new();
    // 3 x 2 RGBA pixels, each different.
    static readonly byte[] Pixels = Enumerable.Range(0, 24).Select(i => (byte)(i * 10 + 5)).ToArray();

    public TextureLoadTests()
    {
        Directory.CreateDirectory(_dir);
        Log.Quiet = true;
        // Lines are kept as "level: message", which is why the tests look for prefixes such as
        // "warn: image".
        Log.Sink = (level, msg) => _log.Add(level + ": " + msg);
    }

    public void Dispose()
    {
        Log.Sink = null;
        Log.Quiet = false;
        Texture.ReadBack = null;
        _host.Dispose();
        // A file still held open must not turn a passed test into a failed one, so the folder is
        // then left behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    static byte[] Png() => ImageDecoderTests.Png(3, 2, 6, Pixels);

    [Fact]
    public void A_file_is_decoded_when_first_needed_shared_while_unchanged_and_dropped_after_upload_then_decoded_again()
    {
        var path = Write("a.png", Png());
        var t = Texture.Load(path)!;
        Assert.Equal((3, 2), (t.Width, t.Height));
        // The size is known from loading alone, with no pixels kept yet.
        Assert.False(t.HasPixels);
        Assert.Same(t, Texture.Load(path));

        // Pixels fetched for upload may be dropped afterwards, while reading the Pixels property
        // below pins them, so the second ReleasePixels has no effect.
        Assert.Equal(Pixels, t.PixelsForUpload());
        t.ReleasePixels();
        Assert.False(t.HasPixels);
        // Asked for by the game: decoded again, and kept from then on.
        Assert.Equal(Pixels, t.Pixels);
        t.ReleasePixels();
        Assert.True(t.HasPixels);

        File.WriteAllBytes(path, ImageDecoderTests.Png(2, 2, 6, Pixels[..16]));
        // Moves the file's time clearly ahead, as two writes in quick succession could otherwise
        // carry the same timestamp.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        Assert.NotSame(t, Texture.Load(path));
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var png = Png();
        var flipped = (byte[])png.Clone();
        // An IEND chunk takes 12 bytes and the checksum of the chunk before it 4, so an index 20
        // from the end lies ahead of both.
        flipped[png.Length - 20] ^= 0x40; // inside the image data
        return new()
        {
            { "cut off in its image data", png[..(png.Length - 16)] },
            { "a changed byte", flipped },
            { "no image at all", new byte[] { 1, 2, 3, 4 } },
            { "empty", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_whole_image_is_refused_when_loaded(string what, byte[] bytes)
    {
        Assert.True(Texture.Load(Write("bad.png", bytes)) == null, what);
        Assert.Contains(_log, l => l.StartsWith("warn: image", StringComparison.Ordinal));
        // Reading only the size must refuse these too, even where the damage lies far behind a
        // good header.
        Assert.False(ImageDecoder.TryReadSize(bytes, out _, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_file_spoilt_after_it_was_loaded_draws_transparent_with_an_error()
    {
        var path = Write("b.png", Png());
        var t = Texture.Load(path)!;
        File.WriteAllBytes(path, new byte[] { 9, 9, 9 });
        Assert.Equal(new byte[24], t.PixelsForUpload());
        Assert.Contains(_log, l => l.StartsWith("error: image", StringComparison.Ordinal));
    }

    [Fact]
    public void Decoded_bytes_are_dropped_only_when_the_host_can_read_them_back_and_built_pixels_never()
    {
        // No ReadBack is set at this point, so the release that follows has to keep the pixels.
        var decoded = Texture.FromBytes("c", Png())!;
        decoded.ReleasePixels();
        Assert.True(decoded.HasPixels);

        byte[]? gpu = (byte[])Pixels.Clone();
        // Answers for one texture only; null for others is what makes the texture named "e"
        // impossible to recover further down.
        Texture.ReadBack = t => ReferenceEquals(t, decoded) ? gpu : null;
        decoded.ReleasePixels();
        Assert.False(decoded.HasPixels);
        Assert.Equal(Pixels, decoded.Pixels);

        var built = new Texture("d", 3, 2, (byte[])Pixels.Clone());
        // Built pixels stay even with a ReadBack in place, since the array is their only source.
        built.ReleasePixels();
        Assert.True(built.HasPixels);

        // Dropped and not to be had back: transparent, logged, no throw.
        var lost = Texture.FromBytes("e", Png())!;
        lost.ReleasePixels();
        Assert.Equal(new byte[24], lost.Pixels);
        Assert.Contains(_log, l => l.Contains("cannot be read back", StringComparison.Ordinal));
    }
    [Fact]
    public void Checked_image_bytes_are_held_in_place_of_pixels_decoded_again_on_any_thread_and_refused_when_broken()
    {
        // Called for its effect, with the result dropped: it clears what earlier work counted, so
        // the zero below speaks for this texture alone.
        Texture.TakeCheckedBytes();
        var t = Texture.FromEncoded("held", Png(), ImageLimits.Downloaded)!;
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.False(t.HasPixels);
        Assert.True(t.CanReload);
        // Checked row by row: no pixels were made, so none are left as garbage.
        Assert.Equal(0, Texture.TakeCheckedBytes());
        // A worker decodes it without touching the texture; the pixels come back the same as often as asked.
        // (a thread of its own: the headless host's synchronisation context runs continuations only in its frames)
        byte[]? again = null;
        var worker = new Thread(() => again = t.DecodeFile(out _));
        worker.Start();
        // Join also makes the worker's write to the captured variable visible here; the time limit
        // turns a stuck decode into a failed assert.
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)));
        Assert.Equal(Pixels, again);
        // The worker's result went to its caller and was not stored in the texture.
        Assert.False(t.HasPixels);
        Assert.Equal(Pixels, t.PixelsForUpload());
        t.ReleasePixels();
        Assert.False(t.HasPixels);

        Assert.Null(Texture.FromEncoded("broken", new byte[] { 1, 2, 3 }, ImageLimits.Downloaded));
        Assert.Contains(_log, l => l.Contains("'broken' could not be decoded", StringComparison.Ordinal));
        // An undamaged picture with all its 12,000 bytes, so the refusal comes from the limits.
        var big = ImageDecoderTests.Png(3000, 1, 6, new byte[3000 * 4]);
        Assert.Null(Texture.FromEncoded("big", big, ImageLimits.Downloaded));
    }
}
