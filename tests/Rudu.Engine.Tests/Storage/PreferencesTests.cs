/*
 * Checks the key-value preferences: typed values, deletion, recovery from damaged files and failed
 * writes. Setters write to disk by themselves, and tests call Preferences.Reset with the sandbox
 * folder to drop the values in memory, so that what they read next has come from the file.
 * Preferences is static, so a test that unbinds it or sets the fault hook must restore it for the
 * next one.
 */
using System.Globalization;
using Rudu.Engine.Storage;

namespace Rudu.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class PreferencesTests : IDisposable
{
    readonly StorageSandbox _box = new();
    string PrefsFile => Path.Combine(_box.Folder, Preferences.FileName);

    public void Dispose() => _box.Dispose();

    /// <summary>
    /// German writes the decimal separator as a comma, so the second row shows whether numbers are
    /// stored independently of the culture.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Values_keep_their_type_and_value_across_a_reload(string culture)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);

        Preferences.SetInt("coins", -1234567);
        Preferences.SetFloat("volume", 1.5f);
        // The awkward floats: 0.1 has no exact binary form, float.Epsilon is the smallest positive
        // value, and NaN has no JSON number.
        Preferences.SetFloat("tenth", 0.1f);
        Preferences.SetFloat("tiny", float.Epsilon);
        Preferences.SetFloat("odd", float.NaN);
        Preferences.SetString("name", "Zoë \"Ace\" \\ 🎲");
        // A null string is stored as an empty one and the key still exists, so the later read
        // gives an empty text instead of the caller's default.
        Preferences.SetString("blank", null);

        Preferences.Reset(_box.Folder);

        Assert.Equal(-1234567, Preferences.GetInt("coins"));
        Assert.Equal(1.5f, Preferences.GetFloat("volume"));
        Assert.Equal(0.1f, Preferences.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, Preferences.GetFloat("tiny"));
        Assert.True(float.IsNaN(Preferences.GetFloat("odd")));
        Assert.Equal("Zoë \"Ace\" \\ 🎲", Preferences.GetString("name"));
        Assert.Equal("", Preferences.GetString("blank", "default"));
        Assert.True(Preferences.HasKey("blank"));

        var text = File.ReadAllText(PrefsFile);
        // Checks the raw text too, because a reader using the same culture could read a comma back
        // without noticing.
        Assert.Contains("\"volume\":1.5", text);
        Assert.DoesNotContain("1,5", text);
    }

    [Fact]
    public void A_key_holds_one_type_and_reading_another_type_gives_the_default()
    {
        Preferences.SetFloat("k", 2f);
        // The stored 2 is not converted to an int; a type mismatch behaves like a missing key, and
        // the float stays readable.
        Assert.Equal(7, Preferences.GetInt("k", 7));
        Assert.Equal("s", Preferences.GetString("k", "s"));
        Assert.Equal(2f, Preferences.GetFloat("k"));

        // Setting an int under the same key has to remove the float; otherwise the last read after
        // the reload would give 2 instead of -1.
        Preferences.SetInt("k", 3);
        Preferences.Reset(_box.Folder);
        Assert.Equal(3, Preferences.GetInt("k"));
        Assert.Equal(-1f, Preferences.GetFloat("k", -1f));

        Assert.Equal(42, Preferences.GetInt("missing", 42));
        Assert.False(Preferences.HasKey("missing"));
    }

    [Fact]
    public void Deletions_are_persisted()
    {
        Preferences.SetInt("a", 1);
        Preferences.SetString("b", "x");
        Preferences.DeleteKey("a");
        // No Save call comes before this, so the deletion must already be on disk.
        Preferences.Reset(_box.Folder);
        Assert.False(Preferences.HasKey("a"));
        Assert.True(Preferences.HasKey("b"));

        Preferences.DeleteAll();
        Preferences.Reset(_box.Folder);
        Assert.False(Preferences.HasKey("b"));
    }

    [Fact]
    public void Deleting_by_prefix_removes_only_those_keys_of_every_type_and_an_empty_prefix_is_refused()
    {
        Preferences.SetInt("game_a_level", 3);
        Preferences.SetString("game_a_name", "x");
        // Shares game_a with the others but not the underscore after it, so the prefix game_a_
        // must leave it alone.
        Preferences.SetFloat("game_ab_speed", 1f);
        Preferences.SetInt("sound", 1);
        // Every key starts with an empty prefix, so accepting it would wipe the whole store.
        Assert.Throws<ArgumentException>(() => Preferences.DeleteKeysWithPrefix(""));
        // One int and one string match, which shows that the count spans the types.
        Assert.Equal(2, Preferences.DeleteKeysWithPrefix("game_a_"));
        Preferences.Reset(_box.Folder);
        Assert.False(Preferences.HasKey("game_a_level"));
        Assert.False(Preferences.HasKey("game_a_name"));
        Assert.True(Preferences.HasKey("game_ab_speed"));
        Assert.Equal(1, Preferences.GetInt("sound"));
        Assert.Equal(0, Preferences.DeleteKeysWithPrefix("nothing_"));
    }

    [Fact]
    public void A_corrupt_file_with_a_good_backup_loads_the_backup_and_keeps_the_corrupt_file()
    {
        Preferences.SetInt("level", 4);
        Preferences.SetInt("level", 5);          // the copy holding 4 is now the backup
        File.WriteAllText(PrefsFile, "{\"ints\":{\"level\":5");

        Preferences.Reset(_box.Folder);

        // The fallback costs one change: 5 existed only in the damaged file, while the backup
        // holds the value before it.
        Assert.Equal(4, Preferences.GetInt("level"));
        var aside = Assert.Single(_box.FilesIn(_box.Folder), n => n.StartsWith("preferences.json.corrupt-"));
        Assert.Equal("{\"ints\":{\"level\":5", File.ReadAllText(Path.Combine(_box.Folder, aside)));
        Assert.NotEmpty(_box.Logged("warn"));
    }

    [Fact]
    public void When_both_copies_are_bad_the_defaults_apply_and_the_bad_files_are_kept()
    {
        File.WriteAllText(PrefsFile, "not json");
        // Valid JSON, but ints is an array where the store keeps names with values, so parsing
        // alone is not enough to accept it.
        File.WriteAllText(PrefsFile + ".bak", "{\"ints\":[1,2]}");

        Preferences.Reset(_box.Folder);

        Assert.Equal(9, Preferences.GetInt("level", 9));
        Assert.Contains(_box.Logged("error"), m => m.Contains("preferences.json") && m.Contains("defaults"));

        Preferences.SetInt("level", 1);          // a new file starts; the bad copies stay untouched
        var files = _box.FilesIn(_box.Folder);
        Assert.Contains(files, f => f.StartsWith("preferences.json.corrupt-") && File.ReadAllText(Path.Combine(_box.Folder, f)) == "not json");
        Assert.Contains(files, f => f.StartsWith("preferences.json.bak.corrupt-") && File.ReadAllText(Path.Combine(_box.Folder, f)) == "{\"ints\":[1,2]}");
        Assert.Contains("preferences.json", files);
    }

    [Fact]
    public void A_failed_write_keeps_the_change_in_memory_and_the_next_save_writes_it()
    {
        Preferences.SetInt("coins", 10);
        // Breaks each write while the temp file is incomplete, so the file holding 10 is never
        // replaced.
        AtomicFile.FaultHook = (_, stage) =>
        {
            if (stage == AtomicFile.WriteStage.TempPartlyWritten) throw new IOException("No space left on device");
        };

        Preferences.SetInt("coins", 20);
        Preferences.SetString("name", "p");

        // Memory runs ahead of the disk here: reads give 20 while the file still says 10.
        Assert.Equal(20, Preferences.GetInt("coins"));
        Assert.Single(_box.Logged("error"));      // one line per failure streak, not per change
        Assert.Contains("\"coins\":10", File.ReadAllText(PrefsFile));
        // An explicit save reports the continuing failure by its result instead of throwing.
        Assert.False(Preferences.Save());

        AtomicFile.FaultHook = null;
        // One successful save writes all that was held back, so both the coins and the name
        // survive the reload.
        Assert.True(Preferences.Save());
        Preferences.Reset(_box.Folder);
        Assert.Equal(20, Preferences.GetInt("coins"));
        Assert.Equal("p", Preferences.GetString("name"));
    }

    [Fact]
    public void An_unbound_store_follows_the_data_folder()
    {
        var saved = DataFolder.Chosen;
        try
        {
            var a = Path.Combine(_box.Folder, "a");
            DataFolder.Path = a;
            // Without a folder argument the store is unbound and takes its location from
            // DataFolder.Path.
            Preferences.Reset();
            Preferences.SetInt("x", 1);

            DataFolder.Path = Path.Combine(_box.Folder, "b");
            // Changing the folder is enough to switch files: the value 1 stored under a is not
            // visible in b, and no Reset was needed.
            Assert.False(Preferences.HasKey("x"));
            Preferences.SetInt("x", 2);

            DataFolder.Path = a;
            // Back in a the value is 1 again, so the 2 was written to b alone.
            Assert.Equal(1, Preferences.GetInt("x"));
            Assert.True(File.Exists(Path.Combine(_box.Folder, "b", Preferences.FileName)));
        }
        finally
        {
            // Put the shared folder back first, then bind the store to the sandbox again.
            DataFolder.Chosen = saved;
            Preferences.Reset(_box.Folder);
        }
    }
}
