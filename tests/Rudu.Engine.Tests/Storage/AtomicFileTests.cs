/*
 * Exercises AtomicFile's write and read paths on real files in a sandbox folder made anew for each
 * test. Some tests go through AtomicFile twice to see the old text rotate into the .bak file;
 * others plant damaged or leftover files with plain File calls and then read through ReadEntry or
 * AtomicFile.Read. A failing disk is simulated through the static AtomicFile.FaultHook, and the
 * time through the static DeviceClock.Current, so a test that sets either one has to put it back.
 */
using System.Text;
using Rudu.Engine.Storage;

namespace Rudu.Engine.Tests.Storage;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because FaultHook and
/// DeviceClock.Current are shared by the whole process.
/// </summary>
[Collection("Storage")]
public sealed class AtomicFileTests : IDisposable
{
    readonly StorageSandbox _box = new();
    readonly string _entry;

    public AtomicFileTests() { _entry = Path.Combine(_box.Folder, "entry.json"); }
    public void Dispose() => _box.Dispose();

    /// <summary>
    /// Looks only at the first and last character, which is enough to tell a whole record from one
    /// cut short: {"v":"to fails for want of the closing brace, and an empty text fails as well.
    /// </summary>
    static bool IsRecord(string text) => text.StartsWith('{') && text.EndsWith('}');

    /// <summary>
    /// Folds a miss and a rejected entry into null. A non-null result may have come from the
    /// backup, so tests that care about the source also look at the files.
    /// </summary>
    string? ReadEntry() => AtomicFile.TryRead(_entry, IsRecord, out var t) ? t : null;

    [Fact]
    public void Write_replaces_the_entry_and_keeps_the_previous_copy_as_backup()
    {
        AtomicFile.WriteAllText(_entry, "{\"v\":1}");
        AtomicFile.WriteAllText(_entry, "{\"v\":2}");

        Assert.Equal("{\"v\":2}", File.ReadAllText(_entry));
        Assert.Equal("{\"v\":1}", File.ReadAllText(_entry + ".bak"));
        // The exact list also proves that no temp file outlived the two writes.
        Assert.Equal(new[] { "entry.json", "entry.json.bak" }, _box.FilesIn(_box.Folder));
    }

    [Fact]
    public void A_write_after_its_folder_was_removed_makes_the_folder_again()
    {
        var entry = Path.Combine(_box.Folder, "gone", "entry.json");
        AtomicFile.WriteAllText(entry, "{\"v\":1}");
        // The first copy goes with the folder, which is why no .bak is expected after the second
        // write.
        Directory.Delete(Path.GetDirectoryName(entry)!, recursive: true);

        AtomicFile.WriteAllText(entry, "{\"v\":2}");

        Assert.Equal("{\"v\":2}", File.ReadAllText(entry));
        Assert.Equal(new[] { "entry.json" }, _box.FilesIn(Path.GetDirectoryName(entry)!));
    }

    /// <summary>
    /// Each row names the stage at which the write breaks and the exception type raised there. The
    /// stage travels as a string and is parsed back inside the test.
    /// </summary>
    [Theory]
    [InlineData(nameof(AtomicFile.WriteStage.TempPartlyWritten), false)]
    [InlineData(nameof(AtomicFile.WriteStage.TempFlushed), false)]
    [InlineData(nameof(AtomicFile.WriteStage.PreviousKeptAsBackup), false)]
    [InlineData(nameof(AtomicFile.WriteStage.TempPartlyWritten), true)]
    [InlineData(nameof(AtomicFile.WriteStage.PreviousKeptAsBackup), true)]
    public void A_write_failing_midway_leaves_the_entry_as_it_was_and_no_temp_file(string stageName, bool accessDenied)
    {
        var stage = Enum.Parse<AtomicFile.WriteStage>(stageName);
        AtomicFile.WriteAllText(_entry, "{\"v\":\"old\"}");
        // Installed only after the old entry is safely written, so the fault hits just the second
        // write.
        AtomicFile.FaultHook = (_, s) =>
        {
            if (s != stage) return;
            if (accessDenied) throw new UnauthorizedAccessException("denied");
            throw new IOException("No space left on device");
        };

        // UnauthorizedAccessException does not derive from IOException, so the accessDenied rows
        // pass only if AtomicFile rethrows it as an IOException that keeps the message.
        var ex = Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(_entry, "{\"v\":\"new\"}"));
        Assert.Contains(accessDenied ? "denied" : "No space", ex.Message);

        AtomicFile.FaultHook = null;
        // Reads the file directly before ReadEntry does, because a fallback to the backup could
        // otherwise hide a missing entry.
        Assert.Equal("{\"v\":\"old\"}", File.ReadAllText(_entry));
        Assert.DoesNotContain(_box.FilesIn(_box.Folder), n => n.Contains(AtomicFile.TempMarker));
        Assert.Equal("{\"v\":\"old\"}", ReadEntry());
    }

    [Fact]
    public void Torn_temp_files_left_by_a_crash_never_damage_the_entry()
    {
        // A fixed seed gives the same cuts on every run.
        var rng = new Random(1234);
        AtomicFile.WriteAllText(_entry, "{\"v\":\"good\"}");
        var next = Encoding.UTF8.GetBytes("{\"v\":\"" + new string('x', 500) + "\"}");
        for (int i = 0; i < 20; i++)
        {
            // The upper bound is exclusive, so a cut runs from 0 to 507 of the 508 bytes: possibly
            // an empty file, never the complete record.
            var cut = rng.Next(0, next.Length);
            // The suffix is i as twelve hex digits, for example 00000000000a for 10.
            File.WriteAllBytes(_entry + AtomicFile.TempMarker + i.ToString("x12"), next[..cut]);
        }

        Assert.Equal("{\"v\":\"good\"}", ReadEntry());

        AtomicFile.WriteAllBytes(_entry, next);
        Assert.Equal(Encoding.UTF8.GetString(next), ReadEntry());
        Assert.Equal("{\"v\":\"good\"}", File.ReadAllText(_entry + ".bak"));
        // Leftover temp files are an expected result of a crash, so neither the read nor the write
        // may report them.
        Assert.Empty(_box.Logged("warn"));
        Assert.Empty(_box.Logged("error"));
    }

    [Fact]
    public void A_crash_between_the_renames_reads_the_previous_copy_from_the_backup()
    {
        File.WriteAllText(_entry + ".bak", "{\"v\":\"previous\"}");
        // With no main entry on disk, the reader has to choose the backup and must not take this
        // half-written temp file for a newer copy.
        File.WriteAllText(_entry + AtomicFile.TempMarker + "0000000000ab", "{\"v\":\"ne");

        // The parser sets v before giving its verdict, so an accepted text comes back as r.Value.
        var r = AtomicFile.Read(_entry, (string t, out string v) => { v = t; return IsRecord(t); });

        Assert.True(r.Ok);
        Assert.Equal(ReadSource.Backup, r.Source);
        Assert.Equal("{\"v\":\"previous\"}", r.Value);
        Assert.Empty(_box.Logged("error"));
    }

    [Theory]
    [InlineData("torn")]
    [InlineData("empty")]
    [InlineData("not utf-8")]
    public void A_bad_entry_is_moved_aside_and_its_backup_is_used(string kind)
    {
        File.WriteAllText(_entry + ".bak", "{\"v\":\"backup\"}");
        // The last case starts with { and ends with }, so its shape alone would satisfy IsRecord;
        // it has to be refused because 0xFF can never occur in UTF-8.
        File.WriteAllBytes(_entry, kind switch
        {
            "torn" => Encoding.UTF8.GetBytes("{\"v\":\"to"),
            "empty" => [],
            _ => [(byte)'{', 0xFF, 0xFE, 0x80, (byte)'}'],
        });
        // Taken before the read, since the read moves the file away.
        var original = File.ReadAllBytes(_entry);

        Assert.Equal("{\"v\":\"backup\"}", ReadEntry());

        var aside = Assert.Single(_box.FilesIn(_box.Folder), n => n.StartsWith("entry.json.corrupt-"));
        Assert.Matches(@"^entry\.json\.corrupt-\d{14}$", aside);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_box.Folder, aside)));
        // The backup is served without being copied back, so the entry stays absent until the next
        // write.
        Assert.False(File.Exists(_entry));
        Assert.Contains(_box.Logged("warn"), m => m.Contains(aside));
    }

    [Fact]
    public void When_entry_and_backup_are_both_bad_both_are_kept_aside_and_an_error_is_logged()
    {
        File.WriteAllText(_entry, "{broken");
        File.WriteAllText(_entry + ".bak", "also broken");

        var r = AtomicFile.Read(_entry, (string t, out string v) => { v = t; return IsRecord(t); });

        Assert.False(r.Ok);
        Assert.True(r.WasCorrupt);
        var files = _box.FilesIn(_box.Folder);
        Assert.Equal(2, files.Length);
        // The two prefixes differ right after entry.json, so neither file can satisfy the other's
        // check.
        Assert.Contains(files, f => f.StartsWith("entry.json.corrupt-") && File.ReadAllText(Path.Combine(_box.Folder, f)) == "{broken");
        Assert.Contains(files, f => f.StartsWith("entry.json.bak.corrupt-") && File.ReadAllText(Path.Combine(_box.Folder, f)) == "also broken");
        var error = Assert.Single(_box.Logged("error"));
        Assert.Contains("entry.json", error);
        Assert.Contains("defaults", error);
    }

    [Fact]
    public void Copies_moved_aside_in_the_same_second_get_distinct_names()
    {
        var saved = DeviceClock.Current;
        DeviceClock.Current = new FakeClock(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc));
        try
        {
            // Each pass plants a bad entry that the read moves aside, with the clock standing
            // still: the first gets the bare timestamp, the next two get -1 and -2.
            for (int i = 0; i < 3; i++)
            {
                File.WriteAllText(_entry, "bad " + i);
                Assert.Null(ReadEntry());
            }
        }
        finally { DeviceClock.Current = saved; }

        Assert.Equal(
            new[] { "entry.json.corrupt-20240506070809", "entry.json.corrupt-20240506070809-1", "entry.json.corrupt-20240506070809-2" },
            _box.FilesIn(_box.Folder));
        Assert.Equal("bad 2", File.ReadAllText(Path.Combine(_box.Folder, "entry.json.corrupt-20240506070809-2")));
    }

    [Fact]
    public void An_empty_entry_does_not_replace_a_good_backup()
    {
        File.WriteAllText(_entry + ".bak", "{\"v\":\"backup\"}");
        // Rotating this empty file as usual would overwrite the only good copy, so the write must
        // replace it without touching the backup.
        File.WriteAllText(_entry, "");

        AtomicFile.WriteAllText(_entry, "{\"v\":\"new\"}");

        Assert.Equal("{\"v\":\"new\"}", File.ReadAllText(_entry));
        Assert.Equal("{\"v\":\"backup\"}", File.ReadAllText(_entry + ".bak"));
    }

    [Fact]
    public void Nothing_on_disk_is_a_quiet_miss()
    {
        Assert.Null(ReadEntry());
        // A first run finds no files, so a miss must neither log anything nor create any.
        Assert.Empty(_box.Lines);
        Assert.Empty(_box.FilesIn(_box.Folder));
    }
}
