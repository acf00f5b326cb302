/*
 * Checks how the game's network and file readers cope with bad input: redirects, bodies and
 * pictures from a local HTTP server, and special files planted on disk. The HTTP tests register
 * handlers on a test server, point WebRequest, HttpGateway, JsonDocumentRemoteConfig or
 * SpriteLoader at it, and assert the result, in places together with limits on time, allocation or
 * request count. SpriteLoader.hostUrl, PlatformServices.Device, HttpGateway.Timeout and Log.Sink
 * are static, so a test sets them before the call that depends on them. The file tests plant a
 * path first and only then let the reader open it.
 */
using System.Diagnostics;
using System.IO.Compression;
using Rudu.Engine;
using Rudu.Engine.Imaging;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

/// <summary>
/// A server on 127.0.0.1 that answers like an attacker would: redirects to other schemes and in circles, endless
/// bodies, no answer at all, and pictures that are small files but huge images. Every caller answers null or
/// false in bounded time and memory; nothing throws and nothing is cached.
/// </summary>
public sealed class HostileServerTests(Xunit.Abstractions.ITestOutputHelper output) : ServiceTestBase
{
    readonly FakeDevice _device = new();

    /// <summary>
    /// Five foreign schemes, two addresses without a host, and "/loop", which is both a redirect
    /// target and the marker the helper and the test compare against to choose the circular case.
    /// </summary>
    public static TheoryData<string> HostileLocations => new()
    {
        "file:///etc/passwd", "javascript:alert(1)", "data:text/plain;base64,SGVsbG8=", "ftp://127.0.0.1/x", "gopher://x/",
        "//", "http://", "/loop",
    };

    /// <summary>
    /// Answers 302 with the same target on all three paths, so for "/loop" that path points at
    /// itself. "/cdn/item.png" is needed because SpriteLoader builds its address from hostUrl and
    /// the sprite name and is not handed a URL.
    /// </summary>
    TestHttpServer Redirecting(string location)
    {
        var server = Server();
        foreach (var path in new[] { "/go", "/loop", "/cdn/item.png" })
            server.On(path, (ctx, _) =>
            {
                ctx.Response.StatusCode = 302;
                ctx.Response.RedirectLocation = location == "/loop" ? "/loop" : location;
                ctx.Response.ContentLength64 = 0;
                ctx.Response.Close();
                return Task.CompletedTask;
            });
        return server;
    }

    [Theory]
    [MemberData(nameof(HostileLocations))]
    public void A_redirect_elsewhere_than_http_or_in_a_loop_fails_every_caller_without_an_exception(string location)
    {
        var server = Redirecting(location);
        var url = server.Url(location == "/loop" ? "/loop" : "/go");
        var errors = new List<string>();
        // Log.Sink is static, so the handler has to come off in the finally block even when an
        // assertion fails; otherwise it would go on collecting messages from later tests.
        Log.Sink += Capture;
        try
        {
            Assert.Null(Await(WebRequest.GetDownloadBytesAsync(url)));
            Assert.Null(Await(WebRequest.GetAsync(url)));
            Assert.Null(Await(WebRequest.PostAsync(url, "{}")));
            var probe = Await(HttpGateway.ProbeAsync(url, TimeSpan.FromSeconds(5)));
            Assert.False(probe.Success);

            var remote = new JsonDocumentRemoteConfig(url);
            Await(remote.FetchAsync(TimeSpan.Zero));
            Assert.Equal(FetchStatus.Failure, remote.LastFetchStatus);

            SpriteLoader.hostUrl = server.Url("/cdn");
            PlatformServices.Device = _device;
            Assert.Null(Await(SpriteLoader.GetSprite("item", isDownloadable: true, isPng: true)));
            Assert.False(SaveData.Exists("item"));

            // GetAction reports through a callback instead of a task, so frames are pumped until
            // the answer is set. Null means the callback has not run yet, which a plain false
            // could not express.
            var web = new GameObject("Web").AddComponent<WebRequest>();
            (bool ok, string text)? answer = null;
            WebRequest.GetAction(url, (ok, text) => answer = (ok, text));
            Pump(() => answer != null, 10, "the callback");
            Assert.False(answer!.Value.ok);
            Assert.False(string.IsNullOrEmpty(answer.Value.text));
        }
        finally { Log.Sink -= Capture; }

        // A loop ends at the redirect bound; a foreign scheme is never requested at all.
        int hits = server.Requests.Count(r => r == "/loop");
        // Seven calls are made above and each may send six requests, the first plus five
        // redirects: 6 * 7 = 42, with 7 more as headroom. The lower bound of 1 shows that the loop
        // was really entered.
        if (location == "/loop") Assert.InRange(hits, 1, 6 * 7 + 7);
        // Each failure is the gateway's own refusal of the redirect, not an exception passed through.
        Assert.True(errors.Count(e => e.Contains("redirect", StringComparison.Ordinal)) >= 5, string.Join("\n", errors));

        void Capture(string level, string message)
        {
            // A message may be logged from a thread other than the test's, and List is not
            // thread-safe.
            lock (errors) errors.Add(message);
        }
    }

    [Fact]
    public void Redirects_to_http_addresses_are_followed_a_bounded_number_of_times()
    {
        var server = Server();
        server.Reply("/end", 200, [7, 7]);
        for (int i = 0; i < 8; i++)
        {
            // Copied per iteration because the handler runs later: a lambda capturing i itself
            // would see its final value, 8, in every hop.
            int next = i + 1;
            server.On("/hop" + i, (ctx, _) =>
            {
                ctx.Response.StatusCode = 301;
                // Hop 7 has next == 8 and leads to "/end". Starting at "/hop3" the path is 4, 5,
                // 6, 7, end: five redirects and six requests.
                ctx.Response.RedirectLocation = next == 8 ? "/end" : "/hop" + next;
                ctx.Response.Close();
                return Task.CompletedTask;
            });
        }
        // Five hops are followed (a relative target is taken against the current address) ...
        Assert.Equal([7, 7], Await(WebRequest.GetDownloadBytesAsync(server.Url("/hop3"))));
        // ... six are not.
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(server.Url("/hop1"))));
    }

    [Fact]
    public void An_endless_body_and_a_silent_server_end_in_bounded_time_and_memory()
    {
        // Shortened so that the silent server below is given up after about three seconds; the 2.5
        // to 15 second range at the end rests on this value.
        HttpGateway.Timeout = TimeSpan.FromSeconds(3);
        var server = Server();
        // A 1 GB body, streamed without a length.
        server.On("/huge", async (ctx, stop) =>
        {
            ctx.Response.StatusCode = 200;
            // Without a Content-Length the client cannot refuse by the declared size; it has to
            // count the bytes as they arrive.
            ctx.Response.SendChunked = true;
            // One 64 KB buffer is reused for all 16384 possible writes, so the server side adds
            // little to the allocation measured below, which covers the whole process.
            var chunk = new byte[1 << 16];
            // The client is expected to hang up in mid-body, which makes the write throw; that is
            // the normal end of this handler and must not surface as a server error.
            try
            {
                for (long sent = 0; sent < 1L << 30 && !stop.IsCancellationRequested; sent += chunk.Length)
                    await ctx.Response.OutputStream.WriteAsync(chunk, stop);
                ctx.Response.Close();
            }
            catch (Exception) { }
        });
        // A server that takes the request and never answers.
        server.On("/silent", async (_, stop) =>
        {
            // The delay is longer than the 30 seconds the test allows, so only the client's own
            // timeout can produce the null in time. The token lets the server shut down without
            // waiting out the minute.
            try { await Task.Delay(TimeSpan.FromSeconds(60), stop); } catch (OperationCanceledException) { }
        });

        // This counter only grows and is not lowered by a collection, so the difference is
        // everything allocated during the download, even if it was freed at once.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        var sw = Stopwatch.StartNew();
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(server.Url("/huge")), realSeconds: 30));
        long held = GC.GetTotalAllocatedBytes(precise: true) - before;
        output.WriteLine($"endless body: refused after {sw.Elapsed.TotalMilliseconds:0} ms, {held / (1024 * 1024)} MB allocated");
        Assert.True(held < 200L * 1024 * 1024, "the endless body was held in memory");
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), $"the endless body took {sw.Elapsed}");

        sw.Restart();
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync(server.Url("/silent")), realSeconds: 30));
        output.WriteLine($"silent server: given up after {sw.Elapsed.TotalMilliseconds:0} ms");
        // The lower bound matters too: an answer well before three seconds would mean the request
        // failed for some other reason than the timeout.
        Assert.InRange(sw.Elapsed.TotalSeconds, 2.5, 15);
    }

    // ---------- pictures ----------

    /// <summary>A whole, valid PNG of <paramref name="side"/> x <paramref name="side"/> black pixels: a few hundred kilobytes.</summary>
    static byte[] PngBomb(int side)
    {
        var z = new MemoryStream();
        // The stream must be disposed before ToArray, because disposal writes the last compressed
        // block and the checksum; without them the PNG would be cut short, not valid.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            // One filter byte plus four bytes per pixel. For side 8192 a row is 32769 bytes and
            // the whole image about 256 MB before compression, and all of it is zeros, so it packs
            // very small.
            var row = new byte[1 + side * 4];
            for (int y = 0; y < side; y++) zs.Write(row);
        }
        return TestImages.PngFrom(side, side, z.ToArray());
    }

    /// <summary>The shipped item preview (a real JPEG) with its frame header claiming <paramref name="side"/> x <paramref name="side"/>.</summary>
    static byte[] JpegBomb(int side)
    {
        var file = Directory.GetFiles(AssetPaths.Resolve("asset_host"), "*.jpg", SearchOption.AllDirectories).First();
        var b = File.ReadAllBytes(file);
        // The scan starts behind the two-byte start marker, and i + 9 < b.Length keeps the writes
        // up to i + 8 inside the array.
        for (int i = 2; i + 9 < b.Length; i++)
        {
            if (b[i] == 0xFF && b[i + 1] is 0xC0 or 0xC1 or 0xC2)
            {
                // After the marker come two length bytes and one precision byte, then height and
                // width, each high byte first. For 8000 (0x1F40) both become 1F 40. The pixel data
                // stays as it was, so only the claim is huge.
                b[i + 5] = (byte)(side >> 8); b[i + 6] = (byte)side;
                b[i + 7] = (byte)(side >> 8); b[i + 8] = (byte)side;
                return b;
            }
        }
        throw new InvalidDataException("no frame header in " + file);
    }

    public static TheoryData<string> HostilePictures => new() { "png-8192", "png-30000-header", "png-cut", "jpeg-8000", "jpeg-30000" };

    /// <summary>
    /// Two different refusals are covered: the large kinds claim too many pixels, while "png-cut"
    /// has an acceptable size, 64 x 64, but has lost its last 40 bytes. An unknown name throws, so
    /// a mistyped kind cannot pass as a test.
    /// </summary>
    static byte[] Picture(string kind) => kind switch
    {
        "png-8192" => PngBomb(8192),
        "png-30000-header" => TestImages.PngFrom(30000, 30000, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]),
        "png-cut" => TestImages.Png(64, 64)[..^40],
        "jpeg-8000" => JpegBomb(8000),
        "jpeg-30000" => JpegBomb(30000),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(HostilePictures))]
    public void A_hostile_picture_from_the_asset_host_is_refused_before_decoding_and_never_cached(string kind)
    {
        // Built before the counter and the stopwatch start, because compressing the 8192 case is
        // itself slow and would distort both readings.
        var bytes = Picture(kind);
        Assert.True(bytes.Length < 2 * 1024 * 1024, $"{kind} is {bytes.Length} bytes: the fixture should be a small file");
        var server = Server();
        // The same bytes are served under both extensions; the isPng argument, taken from the
        // kind's prefix, decides which one is asked for.
        server.Reply("/cdn/item.png", 200, bytes, "image/png");
        server.Reply("/cdn/item.jpg", 200, bytes, "image/jpeg");
        SpriteLoader.hostUrl = server.Url("/cdn");
        PlatformServices.Device = _device;
        var warnings = new List<string>();
        void Capture(string level, string message) { lock (warnings) warnings.Add(message); }
        Log.Sink += Capture;
        try
        {
            bool png = kind.StartsWith("png", StringComparison.Ordinal);
            long before = GC.GetTotalAllocatedBytes(precise: true);
            var sw = Stopwatch.StartNew();
            Assert.Null(Await(SpriteLoader.GetSprite("item", isDownloadable: true, isPng: png)));
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            output.WriteLine($"{kind}: {bytes.Length} bytes refused in {sw.Elapsed.TotalMilliseconds:0} ms, {allocated / 1024} KB allocated");
            // Decoding 8192 x 8192 at four bytes per pixel would need 256 MB, so staying below 32
            // MB shows that no full pixel buffer was created.
            Assert.True(allocated < 32L * 1024 * 1024, $"{kind}: {allocated / (1024 * 1024)} MB allocated for one refused picture");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(5), $"{kind} took {sw.Elapsed}");
            Assert.False(SaveData.Exists("item"), $"{kind} was cached");
            // Exactly one request also shows that a refused picture is not downloaded a second
            // time.
            Assert.Single(server.Requests);
        }
        finally { Log.Sink -= Capture; }
        // Null alone could also come from a failed download; this message ties the refusal to the
        // picture itself.
        Assert.Contains(warnings, w => w.Contains("could not be decoded", StringComparison.Ordinal));
    }

    /// <summary>
    /// 2048 x 2048 x 4 is exactly 16 MB and is accepted. 2049 x 16 needs only 131136 bytes and is
    /// still refused, and 4096 x 1024 is refused at exactly 16 MB, so the length of a side counts
    /// as well as the total.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, true)]
    [InlineData(2049, 16, false)]
    [InlineData(4096, 1024, false)]
    [InlineData(1, 1, true)]
    public void Item_pictures_are_taken_up_to_sixteen_megabytes_of_pixels(int width, int height, bool taken)
    {
        var header = TestImages.PngFrom(width, height, [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Assert.Equal(taken, ImageDecoder.TryReadSize(header, ImageLimits.Downloaded, out _, out _, out var error));
        if (!taken) Assert.Contains($"{width}x{height}", error);
    }
}

/// <summary>Special files where the game reads a document or a cached picture: refused at once, never waited on, memory bounded.</summary>
public sealed class SpecialFileSourceTests : ServiceTestBase
{
    /// <summary>
    /// Creates the parent folder and then one kind of obstacle at the path. A fifo without a writer
    /// blocks whoever opens it for reading, and /dev/zero never reaches its end, so a reader has to
    /// recognise both before it starts reading.
    /// </summary>
    static void Plant(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", $"\"{path}\"") { UseShellExecute = false })!)
                {
                    Assert.True(p.WaitForExit(10_000));
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case "dev-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "oversized":
                // SetLength gives the file its size without writing any content, so one byte over
                // the limit costs the test almost nothing.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(HttpGateway.MaxBodyBytes + 1);
                break;
            default:
                // Stored content as the byte store writes it (scrambled), but not a picture.
                var content = kind switch
                {
                    "truncated" => TestImages.Png(32, 32)[..60],
                    "random" => Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 % 251)).ToArray(),
                    _ => System.Text.Encoding.UTF8.GetBytes(kind),
                };
                File.WriteAllBytes(path, SaveData.Encrypt(content));
                break;
        }
    }

    public static TheoryData<string> Kinds => new() { "fifo", "dev-zero", "directory", "oversized" };

    /// <summary>
    /// Kinds that Plant does not know, such as "{}" or "null", are stored as their own text.
    /// "random" is a fixed formula, so each run sees the same bytes.
    /// </summary>
    public static TheoryData<string> CachedKinds => new() { "fifo", "dev-zero", "directory", "oversized", "{}", "null", "[]", "truncated", "random" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_special_file_given_as_the_remote_document_is_a_failed_fetch_at_once(string kind)
    {
        var path = Path.Combine(Root, "remote.json");
        Plant(path, kind);
        var remote = new JsonDocumentRemoteConfig(path);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Await(remote.FetchAsync(TimeSpan.Zero), realSeconds: 10);
        Assert.Equal(FetchStatus.Failure, remote.LastFetchStatus);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < 64L * 1024 * 1024, "the refused document was held in memory");
    }

    [Theory]
    [MemberData(nameof(CachedKinds))]
    public void A_cached_picture_that_is_no_picture_answers_null_and_is_kept_aside(string kind)
    {
        var path = SaveData.FilePath("pawn/red");
        Plant(path, kind);
        // A directory in the file's place need not count as an existing entry, so that kind is
        // exempt here.
        Assert.True(SaveData.Exists("pawn/red") || kind == "directory");
        Assert.Null(Await(SpriteLoader.GetSprite("pawn/red", isDownloadable: false, isPng: true), realSeconds: 10));
        Assert.Null(Await(SaveData.LoadAsync("pawn/red"), realSeconds: 10));
        // A directory is left where it is; everything else is moved to a name beginning with the
        // old path plus the marker. The listing is not recursive, so the renamed entry has to lie
        // directly in DataDir.
        if (kind == "directory") Assert.True(Directory.Exists(path));
        else Assert.Contains(Directory.GetFileSystemEntries(DataDir), f => f.StartsWith(path + Rudu.Engine.Storage.AtomicFile.CorruptMarker, StringComparison.Ordinal));
    }
}
