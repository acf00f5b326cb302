/*
 * Checks who gets a back-key press and how UI art is loaded from disk. The back-key tests drive
 * Escape through the headless host and read the outcome from a log or from counters raised by the
 * handlers. The sprite tests write PNG and slice files into a temporary folder, point the static
 * asset root at it, and read back sprites, warnings and recorded draw calls. That root, the log
 * sink and the sprite cache are process-wide, so the sprite class puts them back in Dispose.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class BackKeyTests : UiTestBase
{
    [Fact]
    public void Escape_goes_to_the_topmost_handler_only_once_per_press()
    {
        var log = new List<string>();
        Func<bool> lobby = () => { log.Add("lobby"); return true; };
        Func<bool> dialog = () => { log.Add("dialog"); return true; };
        // The return value decides whether the press travels on: true claims it, false leaves it
        // for the handler pushed before this one.
        Func<bool> passive = () => { log.Add("passive"); return false; };
        var router = BackKeyRouter.Current;
        router.Push(lobby);
        router.Push(dialog);
        Host.PressKey(Key.Escape);
        Assert.Equal(new[] { "dialog" }, log);

        In.KeyDown(Key.Escape);      // held over several frames: still one press
        Host.RunFrames(5);
        In.KeyUp(Key.Escape);
        Host.RunFrames(1);
        Assert.Equal(new[] { "dialog", "dialog" }, log);

        router.Remove(dialog);
        router.Push(passive);        // declines: the press goes on down
        Host.PressKey(Key.Escape);
        Assert.Equal(new[] { "dialog", "dialog", "passive", "lobby" }, log);

        // Something that used the key already this frame wins.
        var go = new GameObject("Early");
        // The component's Update sets BackConsumed before the router offers the key, so neither
        // passive nor lobby runs and the log stays at four entries.
        go.AddComponent<ConsumesEscape>();
        Host.PressKey(Key.Escape);
        Assert.Equal(4, log.Count);
    }

    sealed class ConsumesEscape : Component
    {
        protected internal override void Update()
        {
            var i = Runtime.Current.Input;
            if (i.GetKeyDown(Key.Escape)) i.BackConsumed = true;
        }
    }

    [Fact]
    public void Back_key_listener_takes_the_key_while_enabled()
    {
        int a = 0, b = 0;
        var first = Ui.Create("First", Root).gameObject.AddComponent<BackKeyListener>();
        first.onBack.AddListener(() => a++);
        var second = Ui.Create("Second", Root).gameObject.AddComponent<BackKeyListener>();
        second.onBack.AddListener(() => b++);
        Host.PressKey(Key.Escape);
        Assert.Equal((0, 1), (a, b));
        // Deactivating the object is enough to take its listener out of the running, so the next
        // press falls to the one added earlier and a rises to 1.
        second.gameObject.SetActive(false);
        Host.PressKey(Key.Escape);
        Assert.Equal((1, 1), (a, b));
    }
}

public sealed class UiSpriteTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 1 });
    /// <summary>
    /// Captured before any test changes it, so that Dispose can restore the root that was in force.
    /// </summary>
    readonly string _root = AssetPaths.Root;
    readonly string _temp = Path.Combine(Path.GetTempPath(), "rudu-ui-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _warnings = new();

    public UiSpriteTests()
    {
        Log.Quiet = true;
        // Only messages of level "warn" are kept; the tests count them to show that a problem is
        // reported.
        Log.Sink = (level, msg) => { if (level == "warn") _warnings.Add(msg); };
    }

    public void Dispose()
    {
        Log.Sink = null;
        Log.Quiet = false;
        AssetPaths.Root = _root;
        UiSprites.Clear();
        _host.Dispose();
        // Delete throws DirectoryNotFoundException when a test never created the folder. That is
        // an IOException, so the catch covers it, as it does a file still in use.
        try { Directory.Delete(_temp, true); } catch (IOException) { }
    }

    /// <summary>
    /// Fills the temporary art folder first, then switches the root and empties the sprite cache,
    /// so the next Load reads the new files and not an earlier result.
    /// </summary>
    void UseAssets(Action<string> write)
    {
        var dir = Path.Combine(_temp, UiSprites.Folder);
        Directory.CreateDirectory(dir);
        write(dir);
        AssetPaths.Root = _temp;
        UiSprites.Clear();
    }

    static byte[] Png(int w, int h)
    {
        // A minimal valid RGBA PNG (stored, uncompressed zlib blocks).
        var raw = new byte[h * (1 + w * 4)];
        using var ms = new MemoryStream();
        // Writes one PNG chunk: data length, type, data, checksum. The length counts the data
        // alone, while the checksum covers type and data. PNG numbers are big-endian, hence the
        // reversal of the little-endian bytes.
        void Chunk(string type, byte[] data)
        {
            var len = BitConverter.GetBytes(data.Length); Array.Reverse(len);
            ms.Write(len);
            var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
            ms.Write(td);
            var crc = BitConverter.GetBytes(Crc32(td)); Array.Reverse(crc);
            ms.Write(crc);
        }
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        // Only the lowest byte of each four-byte size is set, so width and height must stay within
        // 1 to 255. The 8 is bits per channel and the 6 is the RGBA colour type.
        ihdr[3] = (byte)w; ihdr[7] = (byte)h; ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        using var z = new MemoryStream();
        // The inner using must end before z is read, because disposing the zlib stream writes its
        // last block and checksum; the true argument leaves z open.
        using (var zs = new System.IO.Compression.ZLibStream(z, System.IO.Compression.CompressionLevel.Fastest, true)) zs.Write(raw);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    static uint Crc32(byte[] data)
    {
        // Bitwise CRC-32 as PNG demands: start from all ones, shift right, complement at the end.
        // Empty input therefore gives 0.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    [Fact]
    public void Loads_art_with_its_slice_borders_once()
    {
        UseAssets(dir =>
        {
            File.WriteAllBytes(Path.Combine(dir, "plate.png"), Png(40, 30));
            // The "bad" entry has text where a number belongs. It must cost one warning that names
            // it, without spoiling the valid "plate" entry beside it.
            File.WriteAllText(Path.Combine(dir, "slices.json"), "{\"plate\": {\"l\": 10, \"t\": 8, \"r\": 12, \"b\": 6}, \"bad\": {\"l\": \"x\"}}");
        });
        var s = UiSprites.Load("plate");
        Assert.NotNull(s);
        Assert.Equal((40f, 30f), (s!.rect.width, s.rect.height));
        Assert.Equal(new Borders(10, 8, 12, 6), s.border);
        Assert.Same(s, UiSprites.Load("plate"));
        Assert.Contains(_warnings, w => w.Contains("'bad'"));
    }

    [Fact]
    public void Missing_broken_or_unsafe_art_gives_null_logged_once_and_the_ui_still_draws()
    {
        UseAssets(dir =>
        {
            File.WriteAllBytes(Path.Combine(dir, "broken.png"), new byte[] { 1, 2, 3 });
            File.WriteAllText(Path.Combine(dir, "slices.json"), "{ not json");
        });
        Assert.Null(UiSprites.Load("nothing"));
        Assert.Null(UiSprites.Load("nothing"));
        Assert.Single(_warnings, w => w.Contains("'nothing'"));
        Assert.Null(UiSprites.Load("broken"));
        // A name that climbs out of the art folder yields null, just like a missing file.
        Assert.Null(UiSprites.Load("../secret"));
        Assert.Equal(default, UiSprites.SliceOf("broken"));

        var canvas = Ui.CreateCanvas("C");
        var b = Ui.Button(canvas.gameObject, "B", "Go", new Vector2(300, 100));
        _host.RunFrames(1);
        // Source0 is the object a call was drawn for, so this picks the button's plate and leaves
        // out its label. With no button art under the temporary root, the plate falls back to a
        // plain green rounded box.
        var plate = _host.Recorder.LastFrame.Single(c => c.Source0 == b.gameObject);
        Assert.Equal(DrawKind.RoundedRect, plate.Kind);
        Assert.Equal(UiColors.Green, plate.Color);
        Assert.True(_host.HasText("Go"));
    }

    [Fact]
    public void The_generated_button_art_is_nine_sliced()
    {
        var s = UiSprites.Load("button_green");
        if (s == null) return; // art not generated in this checkout
        Assert.False(s.border.IsZero);
        // The side borders must leave a middle strip, or there would be nothing to stretch.
        Assert.True(s.border.Left + s.border.Right < s.rect.width);
    }
}
