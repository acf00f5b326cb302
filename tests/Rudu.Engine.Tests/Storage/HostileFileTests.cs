/*
 * Puts pipes, device links, directories, oversized files and malformed records where a stored file
 * should be, then checks that RegularFile refuses them quickly and that SaveStore falls back to
 * the backup. Plant creates the obstacle and Bounded runs the read under a time limit, so a read
 * that blocks fails the test instead of hanging the run. The later tests follow SaveStore's copies
 * through loads and saves: which one is loaded, which is moved aside, and when the backup may be
 * replaced.
 */
using System.Diagnostics;
using Rudu.Engine.Storage;

namespace Rudu.Engine.Tests.Storage;

/// <summary>What a disk can hold in place of a stored file: pipes, devices, directories, huge files, records of the wrong shape.</summary>
[Collection("Storage")]
public sealed class HostileFileTests : IDisposable
{
    public sealed class Record
    {
        /// <summary>
        /// Stays null when the JSON carries no id, which is how Check recognises an incomplete
        /// record.
        /// </summary>
        public string id = null!;
        public int coins;
    }

    readonly StorageSandbox _box = new();
    string Saves => Path.Combine(_box.Folder, SaveStore.FolderName);

    public void Dispose() => _box.Dispose();

    /// <summary>The kinds of thing a test puts in place of a file.</summary>
    public enum Hostile { Fifo, DevZeroLink, Directory, Oversized, NotUtf8 }

    /// <summary>
    /// Creates the parent folder first, so callers can plant straight into a saves folder that does
    /// not exist yet.
    /// </summary>
    internal static void Plant(string path, Hostile kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Hostile.Fifo:
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", $"\"{path}\"") { UseShellExecute = false })!)
                {
                    p.WaitForExit(10_000);
                    // ExitCode throws while the process is still running, so a mkfifo that
                    // outlasts the ten seconds fails the test as well.
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case Hostile.DevZeroLink:
                // Reading /dev/zero never reaches an end, so only a check of the file type or a
                // limit on the bytes read can stop it.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Hostile.Directory:
                Directory.CreateDirectory(path);
                // The content makes the directory non-empty, so it cannot be removed as an empty
                // one and any loss would matter.
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                break;
            case Hostile.Oversized:
                // SetLength gives the file its size, one byte over the cap, without the test
                // writing that much data.
                using (var f = new FileStream(path, FileMode.Create)) f.SetLength(AtomicFile.MaxReadBytes + 1);
                break;
            case Hostile.NotUtf8:
                File.WriteAllBytes(path, [0xFF, 0xFE, 0x00, 0xC3]);
                break;
        }
    }

    /// <summary>
    /// Runs the read on a pool thread and waits up to 20 seconds. After a timeout the blocked task
    /// is abandoned, not stopped.
    /// </summary>
    static T Bounded<T>(Func<T> read, string what)
    {
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(20)), $"{what} did not return");
        return task.Result;
    }

    [Theory]
    [InlineData(Hostile.Fifo, "not a regular file (a pipe)")]
    [InlineData(Hostile.DevZeroLink, "not a regular file (a character device)")]
    [InlineData(Hostile.Directory, "a directory, not a file")]
    [InlineData(Hostile.Oversized, "too large")]
    public void Only_regular_files_are_read_and_the_cap_is_counted_while_reading(Hostile kind, string expected)
    {
        var path = Path.Combine(_box.Folder, "thing");
        Plant(path, kind);
        // Counts allocations of the whole process, because Bounded runs the read on another
        // thread; the 8 MiB allowance leaves room for unrelated work beside the 1 MiB cap.
        long before = GC.GetTotalAllocatedBytes();
        var (ok, problem) = Bounded(() => (RegularFile.TryReadAllBytes(path, 1024 * 1024, out _, out var p), p), "the read");
        Assert.False(ok);
        // The message has to open with the first word of the expected phrase and contain all of
        // it, but may go on with more detail.
        Assert.StartsWith(expected.Split(' ')[0], problem);
        Assert.Contains(expected, problem);
        Assert.True(GC.GetTotalAllocatedBytes() - before < 8L * 1024 * 1024, "the refused read allocated more than a few megabytes");

        // The async variant signals a refusal with null bytes instead of false, with the same
        // wording.
        var (bytes, asyncProblem) = Bounded(() => RegularFile.ReadAllBytesAsync(path, 1024 * 1024).GetAwaiter().GetResult(), "the async read");
        Assert.Null(bytes);
        Assert.Contains(expected, asyncProblem);
    }

    [Fact]
    public void A_regular_file_within_the_cap_reads_whole_and_one_byte_over_is_refused()
    {
        var path = Path.Combine(_box.Folder, "plain");
        File.WriteAllBytes(path, new byte[1000]);
        // The cap is inclusive: 1000 bytes pass a cap of 1000 and fail one of 999.
        Assert.True(RegularFile.TryReadAllBytes(path, 1000, out var bytes, out _));
        Assert.Equal(1000, bytes.Length);
        Assert.False(RegularFile.TryReadAllBytes(path, 999, out _, out var problem));
        Assert.Contains("too large", problem);
        Assert.False(RegularFile.TryReadAllBytes(Path.Combine(_box.Folder, "absent"), 10, out _, out problem));
        // An absent file gets its own exact word, so callers can tell it from a refused one.
        Assert.Equal("missing", problem);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(300_000)]
    public async Task A_regular_file_is_read_into_one_array_of_its_size(int size)
    {
        var path = Path.Combine(_box.Folder, "sized");
        var content = new byte[size];
        // Seeding with the size makes the content repeatable.
        new Random(size).NextBytes(content);
        File.WriteAllBytes(path, content);
        // The per-thread counter is exact here because the synchronous read stays on this thread.
        // For 300,000 bytes the limit is 316,384, which a second full copy would far exceed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The cap equals the size, so the zero row also proves that an empty file passes a cap of
        // 0.
        Assert.True(RegularFile.TryReadAllBytes(path, size, out var bytes, out var problem), problem);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(content, bytes);
        // The file's own array and the stream, not a growing buffer and a copy of it.
        Assert.True(allocated < size + 16 * 1024, $"reading {size} bytes allocated {allocated}");
        // Only the content is checked here, since an awaited read may continue on another thread
        // where the counter would miss it.
        var (read, asyncProblem) = await RegularFile.ReadAllBytesAsync(path, size);
        Assert.True(read != null, asyncProblem);
        Assert.Equal(content, read);
    }

    static readonly string Good = "{\"id\":\"keeper\",\"coins\":777}";

    /// <summary>
    /// Returns null for a good record and a reason otherwise. {} gives "no id", and an id of x with
    /// -4 coins gives "negative coins".
    /// </summary>
    static string? Check(Record r) => string.IsNullOrEmpty(r.id) ? "no id" : r.coins < 0 ? "negative coins" : null;

    /// <summary>
    /// Covers the separate ways to fail: JSON that parses but lacks an id or has negative coins,
    /// JSON of the wrong shape, text cut short, control characters, and nothing at all.
    /// </summary>
    public static TheoryData<string> BadTexts => new()
    {
        "{}", "null", "[]", "{\"id\":5}", "{\"id\":\"x\",\"coins\":-4}", "{\"id\":\"kee", "\u0001\u0002garbage", "",
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_main_copy_that_reads_but_fails_validation_is_kept_aside_and_the_backup_is_loaded_and_kept(string bad)
    {
        var path = SaveStore.Current.PathFor("rec");
        // The files are planted with plain File calls, which do not create folders.
        Directory.CreateDirectory(Saves);
        File.WriteAllText(path, bad);
        File.WriteAllText(AtomicFile.BackupPath(path), Good);

        Assert.True(SaveStore.TryLoad<Record>("rec", Check, out var r));
        Assert.Equal(("keeper", 777), (r!.id, r.coins));
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(Saves), f => f.Contains(AtomicFile.CorruptMarker));
        Assert.Equal(bad, File.ReadAllText(aside));

        // The next write puts a new main in place and leaves the good backup alone.
        SaveStore.Save("rec", new Record { id = "keeper", coins = 778 });
        // The bad main was moved aside by the load, so the save of 778 found nothing to rotate.
        Assert.Equal(Good, File.ReadAllText(AtomicFile.BackupPath(path)));
        SaveStore.Save("rec", new Record { id = "keeper", coins = 779 });
        // Now 778 was in place and written by this run, so saving 779 pushes it into the backup
        // and Good is finally replaced.
        Assert.Contains("778", File.ReadAllText(AtomicFile.BackupPath(path)));
    }

    [Theory]
    [InlineData(Hostile.Fifo)]
    [InlineData(Hostile.DevZeroLink)]
    [InlineData(Hostile.Oversized)]
    [InlineData(Hostile.NotUtf8)]
    [InlineData(Hostile.Directory)]
    public void A_special_file_in_place_of_the_entry_is_never_waited_on_and_the_backup_is_loaded(Hostile kind)
    {
        var path = SaveStore.Current.PathFor("rec");
        Plant(path, kind);
        // Plant has already created the saves folder, so the backup can be written beside the
        // obstacle.
        File.WriteAllText(AtomicFile.BackupPath(path), Good);

        var (ok, r) = Bounded(() => (SaveStore.TryLoad<Record>("rec", Check, out var v), v), "the load");
        Assert.True(ok);
        Assert.Equal(777, r!.coins);
        if (kind == Hostile.Directory)
        {
            Assert.True(Directory.Exists(path), "a directory in place of the entry is left alone");
            // Writing cannot replace a directory: the write fails, is reported, and the good backup stays.
            int before = StorageHealth.FailedWrites;
            Assert.False(SaveStore.TrySave("rec", new Record { id = "keeper", coins = 1 }));
            Assert.Equal(before + 1, StorageHealth.FailedWrites);
            Assert.Equal(Good, File.ReadAllText(AtomicFile.BackupPath(path)));
        }
        else
        {
            // Lists entries of every kind, because what was moved aside may be a pipe or a link.
            Assert.Single(Directory.GetFileSystemEntries(Saves), f => f.Contains(AtomicFile.CorruptMarker));
            Assert.False(File.Exists(path) || Directory.Exists(path));
        }
    }

    [Fact]
    public void Both_copies_bad_reads_nothing_and_keeps_both_aside()
    {
        var path = SaveStore.Current.PathFor("rec");
        Directory.CreateDirectory(Saves);
        // Both texts are valid JSON, so it takes the record check, not the parser alone, to turn
        // them down.
        File.WriteAllText(path, "{}");
        File.WriteAllText(AtomicFile.BackupPath(path), "null");
        Assert.False(SaveStore.TryLoad<Record>("rec", Check, out _));
        Assert.Equal(2, Directory.GetFiles(Saves).Count(f => f.Contains(AtomicFile.CorruptMarker)));
        // With both copies moved aside nothing is left under the name, so the entry counts as
        // absent.
        Assert.False(SaveStore.Exists("rec"));
    }

    [Fact]
    public void An_entry_replaced_without_being_read_does_not_push_out_the_backup()
    {
        var path = SaveStore.Current.PathFor("rec");
        Directory.CreateDirectory(Saves);
        // As left by an earlier run: a main copy this run never looked at (here a damaged one) and a good backup.
        File.WriteAllText(path, "{\"id\":\"\"}");
        File.WriteAllText(AtomicFile.BackupPath(path), Good);

        SaveStore.Save("rec", new Record { id = "new", coins = 1 });
        Assert.Equal(Good, File.ReadAllText(AtomicFile.BackupPath(path)));
        // Nobody has checked this copy, so it is set aside under the unverified marker rather than
        // the corrupt one, and its text is kept.
        var unverified = Assert.Single(Directory.GetFiles(Saves), f => f.Contains(AtomicFile.UnverifiedMarker));
        Assert.Equal("{\"id\":\"\"}", File.ReadAllText(unverified));

        // Once written by this run, the entry rotates into the backup as usual.
        SaveStore.Save("rec", new Record { id = "new", coins = 2 });
        Assert.Contains("\"coins\":1", File.ReadAllText(AtomicFile.BackupPath(path)).Replace(" ", ""));
        // Still one: the second save replaced an entry this run had written, so it had nothing to
        // set aside.
        Assert.Single(Directory.GetFiles(Saves), f => f.Contains(AtomicFile.UnverifiedMarker));
    }
}
