/*
 * Checks SaveStore, which keeps each named record as a JSON file with a .bak copy in one saves
 * folder. The tests cover the mapping from names to file names, the fallback to the backup, failed
 * saves, and saves queued in the background. Two saves in a row are the usual way to get a backup:
 * the first value moves to .bak when the second is written. Queued saves run later, so a test
 * calls BackgroundSaves.Flush or a SaveStore read before it looks at the outcome.
 */
using Rudu.Engine.Storage;

namespace Rudu.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// The defaults differ from the values the tests store, so a field lost on the way shows up as
    /// Guest or 100.
    /// </summary>
    public sealed class Profile
    {
        public string PlayerName = "Guest";
        public int Coins = 100;
        public List<int> Avatars = new();
    }

    readonly StorageSandbox _box = new();
    string Saves => Path.Combine(_box.Folder, SaveStore.FolderName);

    public void Dispose() => _box.Dispose();

    [Fact]
    public void Entries_round_trip_and_delete_removes_entry_and_backup()
    {
        SaveStore.Save("player_profile_data", new Profile { PlayerName = "Ann", Coins = 5, Avatars = { 3, 1 } });
        // The second save is what creates the .bak file that the delete below must also remove.
        SaveStore.Save("player_profile_data", new Profile { PlayerName = "Ann", Coins = 6, Avatars = { 3, 1 } });

        Assert.True(SaveStore.Exists("player_profile_data"));
        var p = SaveStore.Load<Profile>("player_profile_data");
        Assert.NotNull(p);
        Assert.Equal(("Ann", 6), (p.PlayerName, p.Coins));
        Assert.Equal(new[] { 3, 1 }, p.Avatars);
        Assert.Equal(new[] { "player_profile_data.json", "player_profile_data.json.bak" }, _box.FilesIn(Saves));

        SaveStore.Delete("player_profile_data");
        Assert.False(SaveStore.Exists("player_profile_data"));
        // Had the backup survived the delete, this load could have brought the record back from
        // it.
        Assert.Null(SaveStore.Load<Profile>("player_profile_data"));
        Assert.Empty(_box.FilesIn(Saves));
        Assert.Empty(_box.Logged("error"));
    }

    /// <summary>
    /// Names that climb out of the folder, are absolute, hidden or already encoded, hold characters
    /// a file system may refuse, or match a device name.
    /// </summary>
    [Theory]
    [InlineData("../../etc/x")]
    [InlineData("..\\..\\windows\\x")]
    [InlineData("/etc/passwd")]
    [InlineData("C:\\temp\\x")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData(".hidden")]
    [InlineData("a/b")]
    [InlineData("a%2Fb")]
    [InlineData("con")]
    [InlineData("name with spaces:*?\"<>|")]
    [InlineData("Zoë 🎲")]
    [InlineData("line\nbreak\0nul")]
    public void Any_name_stays_a_single_file_inside_the_saves_folder(string name)
    {
        var store = SaveStore.Current;
        var path = store.PathFor(name);

        Assert.Equal(Saves, Path.GetDirectoryName(path));
        var file = Path.GetFileName(path);
        Assert.False(file.StartsWith('.'));
        // The last pattern, below a space, covers control characters such as the line break and
        // the NUL.
        Assert.DoesNotContain(file, c => c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' or ' ' or < ' ');
        // Windows reserves con even with an extension, so adding .json alone is not enough.
        Assert.NotEqual("con.json", file, StringComparer.OrdinalIgnoreCase);

        // The name is also the content, so the load proves that the file found belongs to this
        // very name.
        SaveStore.Save(name, new Profile { PlayerName = name });
        Assert.Equal(name, SaveStore.Load<Profile>(name)?.PlayerName);
        Assert.Equal(new[] { file }, _box.FilesIn(Saves));
        // The saves folder must be the only thing in the sandbox, so nothing was written one level
        // up.
        Assert.Equal(new[] { SaveStore.FolderName }, Directory.GetFileSystemEntries(_box.Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The percent sign is encoded too, which keeps a/b (a%2Fb) and a literal a%2Fb (a%252Fb)
    /// apart. Only the leading dot is encoded, so ../x becomes %2E.%2Fx.
    /// </summary>
    [Theory]
    [InlineData("player_profile_data", "player_profile_data.json")]
    [InlineData("game_play_data_computer", "game_play_data_computer.json")]
    [InlineData("Level-12.v2", "Level-12.v2.json")]
    [InlineData("a/b", "a%2Fb.json")]
    [InlineData("a%2Fb", "a%252Fb.json")]
    [InlineData("../x", "%2E.%2Fx.json")]
    public void Plain_names_are_kept_and_unsafe_characters_are_percent_encoded(string name, string file)
        => Assert.Equal(file, Path.GetFileName(SaveStore.Current.PathFor(name)));

    [Fact]
    public void Empty_or_overlong_names_are_refused()
    {
        Assert.Throws<ArgumentException>(() => SaveStore.Save("", 1));
        // Each slash grows to three characters, so these 100 become 300, more than the 255 that
        // many file systems allow in a name.
        Assert.Throws<ArgumentException>(() => SaveStore.Save(new string('/', 100), 1));
    }

    /// <summary>
    /// The last row is well-formed JSON whose Coins is text, so a type mismatch has to count as
    /// damage as well.
    /// </summary>
    [Theory]
    [InlineData("{\"PlayerName\":\"Bo\",")]
    [InlineData("")]
    [InlineData("{\"Coins\":\"lots\"}")]
    public void A_malformed_entry_counts_as_corrupt_and_the_backup_is_loaded(string corrupt)
    {
        SaveStore.Save("p", new Profile { Coins = 1 });
        SaveStore.Save("p", new Profile { Coins = 2 });
        File.WriteAllText(Path.Combine(Saves, "p.json"), corrupt);

        // The main copy held 2 and was overwritten with the bad text, so the backup's 1 is the
        // newest good value.
        Assert.Equal(1, SaveStore.Load<Profile>("p")?.Coins);
        var aside = Assert.Single(_box.FilesIn(Saves), n => n.StartsWith("p.json.corrupt-"));
        Assert.Equal(corrupt, File.ReadAllText(Path.Combine(Saves, aside)));

        SaveStore.Save("p", new Profile { Coins = 3 });   // saving again starts a fresh entry; the backup stays good
        Assert.Equal(3, SaveStore.Load<Profile>("p")?.Coins);
        // The load had moved the corrupt file away, so the save of 3 found no main copy to rotate
        // over the good backup.
        Assert.Contains("\"Coins\":1", File.ReadAllText(Path.Combine(Saves, "p.json.bak")));
    }

    [Fact]
    public void Both_copies_corrupt_loads_nothing_with_an_error_line_and_keeps_the_files()
    {
        Directory.CreateDirectory(Saves);
        File.WriteAllText(Path.Combine(Saves, "p.json"), "{");
        File.WriteAllText(Path.Combine(Saves, "p.json.bak"), "[");

        Assert.False(SaveStore.TryLoad<Profile>("p", out var value));
        Assert.Null(value);
        Assert.Contains(_box.Logged("error"), m => m.Contains("p.json"));
        Assert.Equal(2, _box.FilesIn(Saves).Count(n => n.Contains(".corrupt-")));
        // Moving both copies aside leaves nothing under the name, so a later save starts afresh.
        Assert.False(SaveStore.Exists("p"));
    }

    [Fact]
    public void A_failed_save_leaves_the_stored_entry_intact()
    {
        SaveStore.Save("p", new Profile { Coins = 1 });
        // Throws at whichever stage the write reaches first.
        AtomicFile.FaultHook = (_, _) => throw new IOException("No space left on device");

        Assert.Throws<IOException>(() => SaveStore.Save("p", new Profile { Coins = 2 }));
        // Same failure, other contract: Save throws, while TrySave returns false and leaves an
        // error line.
        Assert.False(SaveStore.TrySave("p", new Profile { Coins = 2 }));
        Assert.Contains(_box.Logged("error"), m => m.Contains("No space"));

        AtomicFile.FaultHook = null;
        Assert.Equal(1, SaveStore.Load<Profile>("p")?.Coins);
        // Neither a backup nor a temp file may remain from the two failed attempts.
        Assert.Equal(new[] { "p.json" }, _box.FilesIn(Saves));
    }

    [Fact]
    public void Background_saves_land_in_order_before_any_later_read_delete_or_write()
    {
        // A concurrent queue, because the callbacks may arrive on a thread other than the test's.
        var heard = new System.Collections.Concurrent.ConcurrentQueue<bool>();
        for (int i = 1; i <= 50; i++) SaveStore.SaveInBackground("m", new Profile { Coins = i }, heard.Enqueue);
        SaveStore.SaveInBackground("other", new Profile { Coins = 7 });
        // A read waits for what was asked before it: the last copy, never an older one.
        Assert.Equal(50, SaveStore.Load<Profile>("m")?.Coins);
        Assert.Equal(7, SaveStore.Load<Profile>("other")?.Coins);
        // One callback for each of the 50 saves, and all of them have already run by the time the
        // load returns.
        Assert.Equal(50, heard.Count);
        Assert.All(heard, Assert.True);

        // A delete right after a queued save is not undone by it; a direct save comes after a queued one.
        SaveStore.SaveInBackground("m", new Profile { Coins = 51 });
        SaveStore.Delete("m");
        Assert.False(SaveStore.Exists("m"));
        SaveStore.SaveInBackground("other", new Profile { Coins = 8 });
        // If the queued 8 landed after this direct save, the load below would give 8 instead of 9.
        SaveStore.Save("other", new Profile { Coins = 9 });
        BackgroundSaves.Flush();
        Assert.Equal(9, SaveStore.Load<Profile>("other")?.Coins);
        Assert.Equal(0, BackgroundSaves.Waiting);
        Assert.Empty(_box.Logged("error"));
    }

    [Fact]
    public void A_refused_background_save_is_told_and_logged_and_the_entry_stays()
    {
        SaveStore.Save("p", new Profile { Coins = 1 });
        AtomicFile.FaultHook = (_, _) => throw new IOException("No space left on device");
        // Starts as null so that a callback that never came is not mistaken for a reported
        // failure.
        bool? result = null;
        try
        {
            SaveStore.SaveInBackground("p", new Profile { Coins = 2 }, ok => result = ok);
            // Must happen while the hook is still set; otherwise the queued write could run after
            // the hook is cleared and succeed.
            BackgroundSaves.Flush();
        }
        finally { AtomicFile.FaultHook = null; }

        Assert.False(result);
        // The log line has to carry both the entry's name and the cause, since no exception
        // reaches the caller.
        Assert.Contains(_box.Logged("error"), m => m.Contains("'p'") && m.Contains("No space"));
        Assert.Equal(1, SaveStore.Load<Profile>("p")?.Coins);
        Assert.Equal(new[] { "p.json" }, _box.FilesIn(Saves));
    }

    sealed class Unwritable
    {
        /// <summary>
        /// Creating the object works; it fails only when the serializer reads this property.
        /// </summary>
        public int Coins => throw new InvalidOperationException("half-built record");
    }

    [Fact]
    public void A_background_save_whose_record_cannot_be_written_as_json_is_told_and_logged_and_the_entry_stays()
    {
        SaveStore.Save("p", new Profile { Coins = 1 });
        bool? result = null;
        // The fault lies in the record and not in the disk, so no hook is needed, and the call
        // itself must not throw.
        SaveStore.SaveInBackground("p", new Unwritable(), ok => result = ok);
        BackgroundSaves.Flush();

        Assert.False(result);
        Assert.Contains(_box.Logged("error"), m => m.Contains("'p'") && m.Contains("half-built record"));
        Assert.Equal(1, SaveStore.Load<Profile>("p")?.Coins);
        // The record failed before it became JSON, so the folder must look as it did after the
        // first save, without a backup.
        Assert.Equal(new[] { "p.json" }, _box.FilesIn(Saves));
    }
}
