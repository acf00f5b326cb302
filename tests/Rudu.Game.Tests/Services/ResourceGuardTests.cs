/*
 * Drives StorageChecker and MemoryCheck with device readings chosen by each test, and checks when
 * a refusal is raised and what the dialog says. Most tests go through Guard, which fills the
 * static device and dialog slots, creates the component and runs one frame. Reading
 * StorageChecker.IsFree is the act under test: it compares readings with thresholds and shows the
 * dialog as a side effect, so each read in a test counts.
 */
using Rudu.Engine;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

public sealed class ResourceGuardTests : ServiceTestBase
{
    readonly FakeDevice _device = new();
    readonly RecordingDialog _dialog = new();

    /// <summary>
    /// Fills the static slots before the component exists, so its first frame already sees the
    /// fakes. In the texts {0} takes the resource label and {1} the threshold in MB.
    /// </summary>
    StorageChecker Guard(int storage, int ram)
    {
        PlatformServices.Device = _device;
        StorageChecker.Dialog = _dialog;
        var guard = new GameObject("Guard").AddComponent<StorageChecker>();
        guard.miniStorageSize = storage;
        guard.miniRAMSize = ram;
        guard.titleMessage = "Low {0} !";
        guard.bodyMessage = "{0} under {1} MB";
        Host.RunFrames(1);
        return guard;
    }

    /// <summary>
    /// The limit itself passes: 99 of 100 is refused, 100 of 100 is not. A reading of -1 counts as
    /// unknown and refuses nothing, and a threshold of 0 or less turns that test off. When both
    /// resources are short, as with 10 of 100 and 10 of 64, one dialog appears and it names RAM.
    /// </summary>
    [Theory]
    // free storage, storage threshold, free RAM, RAM threshold -> free?, dialog label and threshold
    [InlineData(99, 100, 5000, 0, false, "Storage", "100")]
    [InlineData(100, 100, 5000, 0, true, null, null)]
    [InlineData(-1, 100, 5000, 0, true, null, null)]
    [InlineData(5000, 0, 63, 64, false, "RAM", "64")]
    [InlineData(5000, 0, 64, 64, true, null, null)]
    [InlineData(5000, 0, -1, 64, true, null, null)]
    [InlineData(10, 100, 10, 64, false, "RAM", "64")]
    [InlineData(0, -3, 0, 0, true, null, null)]
    public void The_guard_refuses_below_a_threshold_and_names_the_resource(long storageMb, int storageMin, long ramMb, int ramMin,
        bool free, string? label, string? threshold)
    {
        _device.FreeStorageMb = storageMb;
        _device.FreeRamMb = ramMb;
        Guard(storageMin, ramMin);
        Assert.Equal(free, StorageChecker.IsFree);
        if (free) Assert.Empty(_dialog.Shown);
        else
        {
            var shown = Assert.Single(_dialog.Shown);
            Assert.Equal(($"Low {label} !", $"{label} under {threshold} MB", "Close"), shown);
        }
    }

    [Fact]
    public void With_both_tests_off_the_device_is_never_asked()
    {
        Guard(0, -1);
        Assert.True(StorageChecker.IsFree);
        // The fake counts in its property getters, so even a reading that was taken and then
        // ignored would fail this.
        Assert.Equal((0, 0), (_device.StorageReads, _device.RamReads));
    }

    [Fact]
    public void Refusals_while_the_dialog_is_open_show_it_once_and_again_after_it_closes()
    {
        _device.FreeStorageMb = 99;
        var guard = Guard(100, 0);
        Assert.False(StorageChecker.IsFree);
        Assert.False(StorageChecker.IsFree);
        Assert.Single(_dialog.Shown);
        Assert.True(guard.isMessageShow);

        // Presses the button through the callback the guard handed over. RecordingDialog does not
        // close itself, so the callback has to hide the dialog and clear isMessageShow; only then
        // can the next refusal show a second one.
        _dialog.LastButton!();
        Assert.False(_dialog.IsOpen);
        Assert.False(guard.isMessageShow);
        Assert.False(StorageChecker.IsFree);
        Assert.Equal(2, _dialog.Shown.Count);
    }

    [Fact]
    public void The_default_texts_are_shown_as_they_stand_and_the_logging_dialog_never_blocks_the_next_warning()
    {
        // No dialog is assigned here, so the refusals reach the default one, whose output is read
        // from the log. Two refusals must give two lines, and the text is matched exactly, double
        // space included.
        _device.FreeStorageMb = 1;
        PlatformServices.Device = _device;
        using var log = new LogCapture();
        var guard = new GameObject("Guard").AddComponent<StorageChecker>();
        guard.miniStorageSize = 100;
        Host.RunFrames(1);
        Assert.False(StorageChecker.IsFree);
        Assert.False(StorageChecker.IsFree);
        Assert.Equal(2, log.Lines.Count(l => l.message == "Low Memory !: Your device storage is almost full ! We're unable to save your  game progress."));
    }

    [Fact]
    public void A_stray_brace_in_design_text_does_not_lose_the_warning()
    {
        _device.FreeStorageMb = 1;
        var guard = Guard(100, 0);
        // Set after the guard's first frame, so the text has to be read at the time of the
        // refusal. An unclosed brace makes string.Format throw, and the raw text is expected
        // instead.
        guard.bodyMessage = "only {0 here";
        Assert.False(StorageChecker.IsFree);
        Assert.Equal("only {0 here", Assert.Single(_dialog.Shown).message);
    }

    [Fact]
    public void Remote_thresholds_of_zero_or_more_replace_the_scene_ones()
    {
        // The remote storage value 200 replaces 10, while the remote -1 is ignored and leaves the
        // RAM threshold at 20.
        var path = Path.Combine(Root, "remote.json");
        File.WriteAllText(path, """{ "gameplay_helper": { "miniStorageSize": 200, "miniRAMSize": -1 } }""");
        PlatformServices.RemoteConfig = new JsonDocumentRemoteConfig(path);
        var go = new GameObject("Services");
        go.AddComponent<AnalyticsManager>();
        go.AddComponent<AnalyticsServiceSdk>();
        go.AddComponent<RemoteManager>();
        var guard = go.AddComponent<StorageChecker>();
        guard.miniStorageSize = 10;
        guard.miniRAMSize = 20;
        // The thresholds are compared only after the fetch is complete and two more frames have
        // given the guard time to take them over.
        Pump(() => RemoteManager.IsFetchCompleted);
        Host.RunFrames(2);
        Assert.Equal((200, 20), (guard.miniStorageSize, guard.miniRAMSize));
    }

    [Fact]
    public void The_fake_storage_option_lets_a_tester_see_the_refusal()
    {
        // The device comes from the parsed options here instead of a FakeDevice. No frame is run,
        // so the guard must answer as soon as AddComponent returns. RAM sits exactly at its limit
        // and passes, which leaves storage as the resource named.
        PlatformSetup.Configure(HostOptions.Parse(["--fake-free-storage-mb", "99", "--fake-free-ram-mb", "4096"]), _ => null);
        StorageChecker.Dialog = _dialog;
        var guard = new GameObject("Guard").AddComponent<StorageChecker>();
        guard.miniStorageSize = 100;
        guard.miniRAMSize = 4096;
        guard.titleMessage = "Low {0} !";
        Assert.Equal(99, MemoryCheck.GetInternalStorageFree());
        Assert.Equal(4096, MemoryCheck.GetFreeRamSize());
        Assert.False(StorageChecker.IsFree);
        Assert.Equal("Low Storage !", Assert.Single(_dialog.Shown).title);
    }

    /// <summary>
    /// The -1 row guards the unknown marker: divided by 1048576 and rounded like the others it
    /// would become 0, which reads as no memory left.
    /// </summary>
    [Theory]
    [InlineData(1572864L, 2)]       // 1.5 MB
    [InlineData(2621440L, 2)]       // 2.5 MB: halves to even
    [InlineData(3670016L, 4)]       // 3.5 MB
    [InlineData(1048575L, 1)]
    [InlineData(-1L, -1)]
    public void Free_memory_rounds_to_whole_megabytes_halves_to_even(long bytes, int mb)
    {
        _device.FreeRamBytesExact = bytes;
        PlatformServices.Device = _device;
        Assert.Equal(mb, MemoryCheck.GetFreeRamSize());
    }

    [Fact]
    public void Free_storage_is_rounded_down_and_a_missing_guard_refuses_nothing()
    {
        // One byte short of 100 MB (104857600), so rounding to nearest would give 100 where 99 is
        // expected. No guard component is created, which covers the second half of the test.
        PlatformServices.Device = new ExactStorage(104857599);
        Assert.Equal(99, MemoryCheck.GetInternalStorageFree());
        Assert.True(StorageChecker.IsFree);
    }

    /// <summary>
    /// Gives storage to the byte, which FakeDevice can only set in whole megabytes.
    /// </summary>
    sealed class ExactStorage(long bytes) : IDeviceInfo
    {
        public string InstallId => "";
        public long FreeStorageBytes => bytes;
        public long AvailableMemoryBytes => -1;
        public long TotalMemoryBytes => -1;
        public int OsApiLevel => 0;
        public string Model => "";
        public string OsVersion => "";
    }
}
