/*
 * Checks the scrambled byte store and the sprite loader that uses it as an image cache. SaveData
 * turns a path into a file name by Base64 and then XOR, and applies the same XOR to the contents;
 * the first class pins both steps, overwriting and failure. The second class serves images from a
 * local test server or from the asset folder, loads them through SpriteLoader, and checks which
 * bytes are accepted, cached or refused. HostImages, or the equivalent setup in the test, must set
 * the host address and the device before a load.
 */
using System.Text;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

public sealed class ByteStoreTests : ServiceTestBase
{
    /// <summary>
    /// The 64 Base64 characters plus the padding sign, so it covers every character that can occur
    /// in a name before scrambling.
    /// </summary>
    const string Base64Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=";

    [Fact]
    public void The_profile_entry_has_a_pinned_scrambled_name()
    {
        // Base64 "cGxheWVyX3Byb2ZpbGVfZGF0YQ==" with every character XOR 0x80.
        Assert.Equal("\u00E3\u00C7\u00F8\u00E8\u00E5\u00D7\u00D6\u00F9\u00D8\u00B3\u00C2\u00F9\u00E2\u00B2\u00DA\u00F0\u00E2\u00C7\u00D6\u00E6\u00DA\u00C7\u00C6\u00B0\u00D9\u00D1\u00BD\u00BD", SaveData.ToBase64String("player_profile_data"));
        Assert.Equal("", SaveData.ToBase64String(""));
    }

    [Fact]
    public void Every_scrambled_character_is_printable_and_allowed_in_file_names_everywhere()
    {
        const string refusedSomewhere = "<>:\"/\\|?*";
        var mapped = SaveData.XorOperation(Base64Alphabet, SaveData.Key);
        // Base64 may contain "/", which would split a file name into folders; the XOR must move
        // it, and every other character, clear of the refused ones.
        Assert.All(mapped, c =>
        {
            Assert.False(char.IsControl(c), $"U+{(int)c:X4}");
            Assert.False(char.IsWhiteSpace(c), $"U+{(int)c:X4}");
            Assert.DoesNotContain(c, refusedSomewhere);
            Assert.NotEqual('.', c);
        });
        // No two characters may map to the same one, or different paths could end up sharing a
        // file.
        Assert.Equal(Base64Alphabet.Length, mapped.Distinct().Count());
        // The file system takes every one of them.
        var path = Path.Combine(DataDir, mapped);
        File.WriteAllText(path, "x");
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("a")]
    [InlineData("inventory/inventorysystem.iteminfo/board_01/classic_4")]
    [InlineData("ünïcødé/路径")]
    public void Names_are_as_long_as_their_base64_text(string path)
    {
        int bytes = Encoding.UTF8.GetByteCount(path);
        // Base64 turns each started group of three bytes into four characters, and the XOR keeps
        // the length: "a" is one byte, so (1 + 2) / 3 * 4 = 4. UTF-8 bytes count here, not
        // characters.
        Assert.Equal((bytes + 2) / 3 * 4, SaveData.ToBase64String(path).Length);
        // Undoes the steps in reverse order: XOR first, then Base64, then UTF-8.
        Assert.Equal(path, Encoding.UTF8.GetString(Convert.FromBase64String(SaveData.XorOperation(SaveData.ToBase64String(path), SaveData.Key))));
    }

    [Fact]
    public void Saved_bytes_are_scrambled_on_disk_read_back_whole_and_a_shorter_save_replaces_a_longer_one()
    {
        // The cast wraps at 256, so 5000 entries contain every byte value many times over.
        var data = Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray();
        Await(SaveData.SaveAsync("pawn/red", data));
        var onDisk = File.ReadAllBytes(Path.Combine(DataDir, SaveData.ToBase64String("pawn/red")));
        Assert.Equal(data.Select(b => (byte)(b ^ SaveData.Key)), onDisk);
        Assert.Equal(data, Await(SaveData.LoadAsync("pawn/red")));

        // Two bytes over 5000: if the old file were not cut to the new length, the load would
        // bring back its tail.
        Await(SaveData.SaveAsync("pawn/red", [7, 8]));
        Assert.Equal([7, 8], Await(SaveData.LoadAsync("pawn/red")));
        // Saving again under the same path reuses the same file and leaves no helper file behind.
        Assert.Single(Directory.GetFiles(DataDir));
    }

    [Fact]
    public void A_path_never_saved_loads_as_null_and_does_not_exist()
    {
        Assert.False(SaveData.Exists("never"));
        // Absence is reported as null rather than by an exception, and an empty path is treated
        // alike.
        Assert.Null(Await(SaveData.LoadAsync("never")));
        Assert.Null(Await(SaveData.LoadAsync("")));
    }

    [Fact]
    public void A_failing_save_is_logged_and_leaves_the_old_copy()
    {
        Await(SaveData.SaveAsync("dice", [1, 2, 3]));
        using var log = new LogCapture();
        // A name far over any file system's limit makes the write fail.
        Await(SaveData.SaveAsync(new string('d', 400), [4]));
        // The 400 letters become 536 Base64 characters. Await returns normally, so the log is the
        // only sign a caller gets that the save failed.
        Assert.True(log.Has("error", "could not be saved"));
        Assert.Equal([1, 2, 3], Await(SaveData.LoadAsync("dice")));
        // The failed write must leave no partial file beside the entry for "dice".
        Assert.Single(Directory.GetFiles(DataDir));
    }

    [Fact]
    public void Xor_of_text_and_bytes_keeps_the_length_and_undoes_itself()
    {
        Assert.Equal("hello", SaveData.XorOperation(SaveData.XorOperation("hello", 0x80), 0x80));
        var b = new byte[] { 0, 0x80, 0xFF };
        Assert.Equal(b, SaveData.Decrypt(SaveData.Encrypt(b)));
        // Traced by hand: 0x00 becomes 0x80, 0x80 becomes 0x00 and 0xFF becomes 0x7F.
        Assert.Equal(new byte[] { 0x80, 0, 0x7F }, SaveData.Encrypt(b));
    }
}

public sealed class SpriteLoaderTests : ServiceTestBase
{
    readonly FakeDevice _device = new();

    /// <summary>
    /// Points the static host address at a fresh server, with a "/cdn" prefix that shows up in the
    /// recorded requests, and installs the fake device whose free storage a test can change.
    /// </summary>
    TestHttpServer HostImages()
    {
        var server = Server();
        SpriteLoader.hostUrl = server.BaseUrl + "/cdn";
        PlatformServices.Device = _device;
        return server;
    }

    [Fact]
    public void A_downloaded_image_is_cached_and_read_back_without_the_network()
    {
        var server = HostImages();
        var png = TestImages.Png(3, 2);
        server.Reply("/cdn/pawn/red.png", 200, png, "image/png");

        // The mixed-case path is lower-cased for both the request and the cache entry, and isPng
        // selects the ".png" ending.
        var sprite = Await(SpriteLoader.GetSprite("Pawn/RED", isDownloadable: true, isPng: true));
        Assert.NotNull(sprite);
        Assert.Equal((3, 2), (sprite!.texture.Width, sprite.texture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(["/cdn/pawn/red.png"], server.Requests);
        Assert.True(SaveData.Exists("pawn/red"));
        // The cache holds the downloaded bytes themselves, scrambled, not a re-encoded picture.
        Assert.Equal(png.Select(b => (byte)(b ^ SaveData.Key)), File.ReadAllBytes(Path.Combine(DataDir, SaveData.ToBase64String("pawn/red"))));

        // With the server gone, the second load can succeed only from the cache; its different
        // casing must lead to the same entry.
        server.Dispose();
        var cached = Await(SpriteLoader.GetSprite("PAWN/red", isDownloadable: false, isPng: true));
        Assert.Equal((3, 2), (cached!.texture.Width, cached.texture.Height));
    }

    [Fact]
    public void A_failed_download_leaves_the_cached_copy_in_place()
    {
        var server = HostImages();
        // The body is a PNG although the address ends in ".jpg": decoding follows the content, not
        // the ending.
        server.Reply("/cdn/board.jpg", 200, TestImages.Png(2, 2), "image/jpeg");
        Assert.NotNull(Await(SpriteLoader.GetSprite("board", true, false)));
        server.Reply("/cdn/board.jpg", 404, "gone");
        // A failed download answers null and does not fall back to the cache; the caller has to
        // ask again without downloading, as the next line does.
        Assert.Null(Await(SpriteLoader.GetSprite("board", true, false)));
        Assert.NotNull(Await(SpriteLoader.GetSprite("board", false, false)));
    }

    [Fact]
    public void An_html_page_where_an_image_was_expected_is_not_cached()
    {
        var server = HostImages();
        server.Reply("/cdn/frame.png", 200, "<html><body>Sign in to the Wi-Fi</body></html>", "text/html");
        // The status is 200, so only decoding the body can reveal that it is no image; this has to
        // happen before anything is saved.
        Assert.Null(Await(SpriteLoader.GetSprite("frame", true, true)));
        Assert.False(SaveData.Exists("frame"));
        Assert.Null(Await(SpriteLoader.GetSprite("frame", false, true)));
    }

    [Fact]
    public void A_refusal_of_the_resource_guard_downloads_nothing()
    {
        var server = HostImages();
        server.Reply("/cdn/dice.png", 200, TestImages.Png(1, 1), "image/png");
        // 10 MB free against the 100 MB the guard demands. The server holds a valid image, so a
        // null result with no requests can come only from the guard.
        _device.FreeStorageMb = 10;
        var guard = new GameObject("Guard").AddComponent<StorageChecker>();
        guard.miniStorageSize = 100;
        StorageChecker.Dialog = new RecordingDialog();
        Assert.Null(Await(SpriteLoader.GetSprite("dice", true, true)));
        Assert.Empty(server.Requests);
    }

    /// <summary>0: refused. 4: the host folder's picture. 7: a folder literally named "%2e%2e" inside the host folder.</summary>
    [Theory]
    [InlineData("../secret", 0)]
    [InlineData("../../secret", 0)]
    [InlineData("a/../../secret", 0)]
    [InlineData("%2e%2e/secret", 0)]
    [InlineData("..%2f..%2fsecret", 0)]
    [InlineData("%2E%2E%2F%2E%2E%2Fsecret", 0)]
    [InlineData("sub\\..\\..\\secret", 0)]
    [InlineData("..%5c..%5csecret", 0)]
    [InlineData("secret%00", 0)]
    [InlineData("/secret", 4)]
    [InlineData("//secret", 4)]
    [InlineData("inner/../secret", 4)]
    [InlineData("secret", 4)]
    [InlineData("%252e%252e/secret", 7)]
    public void Catalogue_paths_stay_inside_the_local_asset_folder_or_are_refused(string path, int width)
    {
        // The same name exists inside the host folder, beside it in the asset folder, and outside the asset folder.
        var hostDir = Path.Combine(AssetDir, "catalogue");
        Directory.CreateDirectory(Path.Combine(hostDir, "%2e%2e"));
        // Each copy has its own width, so the width of the result tells which file was served; 5
        // or 6 would mean the path had climbed out of the host folder.
        File.WriteAllBytes(Path.Combine(hostDir, "secret.png"), TestImages.Png(4, 4));
        File.WriteAllBytes(Path.Combine(hostDir, "%2e%2e", "secret.png"), TestImages.Png(7, 7));
        File.WriteAllBytes(Path.Combine(AssetDir, "secret.png"), TestImages.Png(5, 5));
        File.WriteAllBytes(Path.Combine(Root, "secret.png"), TestImages.Png(6, 6));
        PlatformServices.Device = _device;
        SpriteLoader.hostUrl = "file://catalogue";

        // "inner/../secret" folds back inside the host folder and is served. "%252e%252e" is
        // decoded once, to the literal folder name "%2e%2e"; decoding it twice would produce ".."
        // and leave the folder.
        var sprite = Await(SpriteLoader.GetSprite(path, true, true));
        // A refused path gives a null sprite, counted here as width 0.
        Assert.Equal(width, sprite?.texture.Width ?? 0);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://../x")]
    [InlineData("file://catalogue/../../x")]
    [InlineData("file://%2e%2e/x")]
    public void Local_addresses_outside_the_asset_folder_are_refused(string url)
    {
        Assert.False(LocalAssetHost.TryResolve(url, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void An_absolute_local_address_inside_the_asset_folder_is_served()
    {
        var file = Path.Combine(AssetDir, "x.bin");
        File.WriteAllBytes(file, [1, 2]);
        // An absolute path is accepted because it lies under the asset folder. The address below
        // is relative to that folder, and a missing file there gives null, not an exception.
        Assert.Equal([1, 2], Await(WebRequest.GetDownloadBytesAsync("file://" + file)));
        Assert.Null(Await(WebRequest.GetDownloadBytesAsync("file://missing.bin")));
    }

    /// <summary>Corrupt, truncated, huge-dimension and random-byte images: never a crash, never cached, always null.</summary>
    [Fact]
    public void Five_hundred_corrupt_images_are_answered_null_and_never_cached()
    {
        var server = HostImages();
        // The fixed seed gives the same bytes on every run, so the image number in a failure
        // message is enough to reproduce it.
        var rng = new Random(500);
        var good = TestImages.Png(16, 16);
        Log.Quiet = true;
        try
        {
            for (int i = 0; i < 500; i++)
            {
                // Rotates through eight kinds of damage. The slice 33..^12 drops the 8-byte PNG
                // signature and 25-byte header chunk at the front and the 12-byte end chunk at the
                // back. In the first kind the upper bound of Next is exclusive, so the cut falls
                // before the end chunk and may even leave zero bytes.
                byte[] bytes = (i % 8) switch
                {
                    0 => good[..rng.Next(0, good.Length - 12)],                                   // cut before the end chunk
                    1 => TestImages.PngFrom(rng.Next(8193, int.MaxValue), rng.Next(1, 100), good[33..^12]), // too wide
                    2 => TestImages.PngFrom(100_000, 100_000, [0x78, 0x9C, 0x03, 0x00]),        // huge both ways, no data
                    3 => Random(rng, rng.Next(0, 5000)),
                    4 => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. Random(rng, rng.Next(0, 2000))],
                    5 => [0xFF, 0xD8, 0xFF, .. Random(rng, rng.Next(0, 2000))],
                    6 => TestImages.PngFrom(16, 16, Random(rng, rng.Next(1, 300))),             // garbage pixel data
                    _ => Encoding.UTF8.GetBytes("<!doctype html><title>" + i + "</title>"),
                };
                var path = "fuzz/" + i;
                server.Reply("/cdn/" + path + ".png", 200, bytes, "image/png");
                var download = SpriteLoader.GetSprite(path, true, true);
                // The task is pumped and inspected directly so that a hang or an exception is
                // reported with the number of the image.
                Pump(() => download.IsCompleted, 10, $"image {i}");
                Assert.True(download.IsCompletedSuccessfully, $"image {i}: {download.Exception}");
                Assert.Null(Value(download));
                Assert.False(SaveData.Exists(path), $"image {i} was cached");

                // The same bytes found in the cache are refused too.
                Await(SaveData.SaveAsync("cached/" + i, bytes));
                var fromCache = SpriteLoader.GetSprite("cached/" + i, false, true);
                Pump(() => fromCache.IsCompleted, 10, $"cached image {i}");
                Assert.True(fromCache.IsCompletedSuccessfully);
                Assert.Null(Value(fromCache));
            }
        }
        finally { Log.Quiet = false; }
        // One request per download: neither retries nor the loads from the cache may have reached
        // the server.
        Assert.Equal(500, server.Requests.Count);
    }

    static byte[] Random(Random rng, int n)
    {
        var b = new byte[n];
        rng.NextBytes(b);
        return b;
    }
}
