/*
 * Boots the whole game on a data folder in which one stored record has a damaged main copy, and
 * checks what was loaded and what is left on disk. Cases pairs each record kind with each sort of
 * damage; Good supplies valid content, Plant writes the damaged copy and PathOf says where it
 * belongs. All files must be in place before the headless host boots, since the records are read
 * from there on. HoldsGood then judges the copies that remain, and Dispose ends the host and
 * removes the folder.
 */
using System.Diagnostics;
using System.Text;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;
using Rudu.Game.Match;
using Rudu.Game.Tests.MatchFlow;
using Rudu.Platform;

namespace Rudu.Game.Tests.Players;

/// <summary>
/// Every stored record kind, with a bad main copy of every sort beside a good backup, on a full boot of the game:
/// the lobby is reached in the normal time, the good backup is what is loaded, it is never overwritten, and the bad
/// copy is kept aside (a directory is left where it is).
/// </summary>
public sealed class StoredRecordTests : IDisposable
{
    /// <summary>
    /// Adding a kind here brings it into the cases by itself, but PathOf, Good, FailingValidation
    /// and HoldsGood send unlisted kinds to their saved-match branch, so each needs an arm of its
    /// own.
    /// </summary>
    public enum Kind { Preferences, Profile, SavedMatch, InstallId }

    public enum Bad { EmptyObject, Null, EmptyArray, WrongShape, FailsValidation, Truncated, RandomBytes, Fifo, DevZeroLink, Directory, HundredMegabytes }

    /// <summary>
    /// Shared by the install id, the profile and the playerId preference, so that the good records
    /// agree with one another about who the player is.
    /// </summary>
    const string Id = "0123456789abcdef0123456789abcdef";
    const string PrefKey = "stored_record_test";

    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own folder and no damage
    /// leaks into the next.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "rudu-records-" + Guid.NewGuid().ToString("N")[..10]);
    HeadlessHost? _host;

    /// <summary>
    /// The host goes first, while its data folder still exists. A folder that cannot be deleted is
    /// left behind without failing the test.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A saved computer match after a few real turns, made once by playing one on the headless host.</summary>
    static readonly Lazy<(string json, int turnRound)> GoodMatch = new(() =>
    {
        using var h = new MatchHost(31);
        var m = h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        h.Play(() => m.turnRound >= 2 && m.CurrentPanel is { handActive: true } && m.currentPlayer?.PlayerIndex == 0, 300, "two turns");
        // The file itself is read: the turn's write (made off the main thread) is waited for first.
        BackgroundSaves.Flush();
        var json = File.ReadAllText(SaveStore.Current.PathFor(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER)));
        // The round is taken from the file's own text and not from the live match, so it is
        // exactly what a later load of that text must give.
        var turn = JsonConvention.Deserialize<GameplaySaveData>(json)!.turnRound;
        return (json, turn);
    });

    /// <summary>
    /// Keeper and 777 coins are marks a newly made player would not have, so finding them after the
    /// boot shows that this record was loaded.
    /// </summary>
    static string GoodProfile()
    {
        var p = new Profile.Player { id = Id, name = "Keeper", deviceId = Id }.Repair();
        p.currency.SetAmount(CurrencyType.COIN, 777);
        p.userGameInfo.InitInfo();
        return JsonConvention.Serialize(p);
    }

    static string GoodPreferences() =>
        "{\"ints\":{\"music_volume_test\":3},\"floats\":{},\"strings\":{\"" + PrefKey + "\":\"kept\",\"playerId\":\"" + Id + "\"}}";

    /// <summary>
    /// Builds the paths from the test's folder alone, because files are planted before a host has
    /// set the current save store. Preferences and the install id lie in the folder itself; the
    /// profile and the match go through SaveDirectory, which turns an entry key into a file name.
    /// </summary>
    string PathOf(Kind kind) => kind switch
    {
        Kind.Preferences => Path.Combine(_data, Preferences.FileName),
        Kind.InstallId => Path.Combine(_data, InstallId.FileName),
        Kind.Profile => new SaveDirectory(Path.Combine(_data, SaveStore.FolderName)).PathFor(PlayerRepository.PlayerProfileDataSaveKey),
        _ => new SaveDirectory(Path.Combine(_data, SaveStore.FolderName)).PathFor(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER)),
    };

    static string Good(Kind kind) => kind switch
    {
        Kind.Preferences => GoodPreferences(),
        Kind.InstallId => Id,
        Kind.Profile => GoodProfile(),
        _ => GoodMatch.Value.json,
    };

    /// <summary>
    /// Gives content that can be read but breaks a rule on its values: 20,000 integer preferences,
    /// an install id of the right 32 characters with some that are not hex digits, a profile with
    /// an empty id, and a match whose current player index is 99.
    /// </summary>
    static string FailingValidation(Kind kind, string good) => kind switch
    {
        Kind.Preferences => "{\"ints\":{" + string.Join(",", Enumerable.Range(0, 20_000).Select(i => $"\"k{i}\":{i}")) + "},\"floats\":{},\"strings\":{}}",
        Kind.InstallId => "zz23456789abcdef0123456789abcdeX",
        Kind.Profile => Edit(good, "id", ""),
        _ => Edit(good, "currentPlayerIndex", 99),
    };

    static string Edit(string json, string member, System.Text.Json.Nodes.JsonNode value)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        // Setting an absent member would simply add it, and the record might still be valid. The
        // check makes a renamed member fail here instead of weakening the case unnoticed.
        Assert.True(root.ContainsKey(member), member);
        root[member] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Uses the system's mkfifo command, so it needs a Unix-like system; the exit code is checked
    /// so that a case cannot run without its pipe.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", $"\"{path}\"") { UseShellExecute = false })!;
        Assert.True(p.WaitForExit(10_000));
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Whether a copy still holds the good record's content (the game may have rewritten it after loading).</summary>
    static bool HoldsGood(Kind kind, string text) => kind switch
    {
        Kind.Preferences => text.Contains("\"kept\"", StringComparison.Ordinal),
        Kind.InstallId => text.Trim() == Id,
        Kind.Profile => text.Contains("\"Keeper\"", StringComparison.Ordinal) && text.Contains(Id, StringComparison.Ordinal),
        _ => text == GoodMatch.Value.json,
    };

    /// <summary>
    /// The parent folder must exist and the path must be free. Several sorts are dangerous to a
    /// plain read: opening a pipe with no writer blocks, /dev/zero has no end, and the last sort
    /// costs memory and time.
    /// </summary>
    void Plant(string path, Kind kind, Bad bad)
    {
        var good = Good(kind);
        switch (bad)
        {
            case Bad.EmptyObject: File.WriteAllText(path, "{}"); break;
            case Bad.Null: File.WriteAllText(path, "null"); break;
            case Bad.EmptyArray: File.WriteAllText(path, "[]"); break;
            // One document serves all the JSON kinds: it gives members of the different records a
            // value of the wrong type.
            case Bad.WrongShape: File.WriteAllText(path, "{\"id\":[1],\"ints\":\"x\",\"floats\":[],\"strings\":7,\"playerType\":{},\"selectionData\":7}"); break;
            case Bad.FailsValidation: File.WriteAllText(path, FailingValidation(kind, good)); break;
            case Bad.Truncated: File.WriteAllText(path, good[..(good.Length / 2)]); break;
            case Bad.RandomBytes:
                var noise = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(5).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
            case Bad.Fifo: MakeFifo(path); break;
            case Bad.DevZeroLink: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Bad.Directory:
                Directory.CreateDirectory(path);
                // The file inside keeps the directory from being empty, so a plain non-recursive
                // delete cannot clear it away.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            case Bad.HundredMegabytes:
                // A well-formed record whose one text member is 100 MB long.
                using (var f = new FileStream(path, FileMode.Create))
                {
                    f.Write(Encoding.UTF8.GetBytes("{\"id\":\"" + Id + "\",\"name\":\""));
                    // Writes a 1 MiB block a hundred times, so the test itself does not hold the
                    // whole text in memory.
                    var run = Encoding.ASCII.GetBytes(new string('a', 1 << 20));
                    for (int i = 0; i < 100; i++) f.Write(run);
                    f.Write("\"}"u8);
                }
                break;
        }
    }

    /// <summary>
    /// Crosses the two enums, 4 kinds by 11 sorts, for 44 cases; a new value of either joins
    /// without a change here.
    /// </summary>
    public static TheoryData<Kind, Bad> Cases()
    {
        var t = new TheoryData<Kind, Bad>();
        foreach (var k in Enum.GetValues<Kind>())
            foreach (var b in Enum.GetValues<Bad>()) t.Add(k, b);
        return t;
    }

    static bool InLobby() => MatchHost.InLobby();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_main_copy_beside_a_good_backup_boots_to_the_lobby_with_the_backup_loaded_and_kept(Kind kind, Bad bad)
    {
        Directory.CreateDirectory(Path.Combine(_data, SaveStore.FolderName));
        // Every other record is present and good, so the case shows this record alone.
        foreach (var k in Enum.GetValues<Kind>())
            if (k != kind) File.WriteAllText(PathOf(k), Good(k));
        var path = PathOf(kind);
        // Good may play the match that GoodMatch caches, on a host of its own. It has run for the
        // saved match by this point, before this test's host starts, so the two hosts do not
        // overlap.
        var good = Good(kind);
        Plant(path, kind, bad);
        File.WriteAllText(AtomicFile.BackupPath(path), good);

        // Measures real time, which would show a boot slowed by reading an oversized copy.
        var sw = Stopwatch.StartNew();
        Log.Quiet = true;
        _host = new HeadlessHost(new HostOptions { Seed = 4, DataDir = _data });
        _host.Boot(GameApp.Boot);
        _host.RunUntil(InLobby, 20f, "the lobby");
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(60), $"the boot took {sw.Elapsed}");

        // The good copy is what the game runs with.
        Assert.Equal(Id, PlatformServices.Device.InstallId);
        Assert.Equal("kept", Preferences.GetString(PrefKey));
        var player = PlayerRepository.Instance!.player;
        Assert.Equal((Id, "Keeper", 777), (player.id, player.name, player.currency.GetAmount(CurrencyType.COIN)));
        // The lobby does not prove that the match survived, so it is loaded explicitly and its
        // round compared with the stored one.
        var saves = GameplaySaveManager.GetOrCreate();
        Assert.True(saves.LoadData(PlayerType.COMPUTER), "the saved match was lost");
        Assert.Equal(GoodMatch.Value.turnRound, saves.saveData!.turnRound);

        // The backup still holds the good record (rewritten, if at all, only by the game after it loaded it); the bad
        // copy is kept aside, or a directory left where it is.
        Assert.True(HoldsGood(kind, File.ReadAllText(AtomicFile.BackupPath(path))), "the good backup was overwritten");
        // The main path may be empty here, as the bad copy was moved away and the game need not
        // have written a new one.
        if (bad != Bad.Directory && File.Exists(path))
            Assert.True(HoldsGood(kind, File.ReadAllText(path)), "the main copy the game wrote does not hold the good record");
        // The search pattern puts the marker right after the main file's name. A backup set aside
        // has the backup suffix in between, so it would not be counted.
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        if (bad == Bad.Directory) Assert.True(Directory.Exists(path), "the directory was removed");
        else
            Assert.Single(Directory.GetFileSystemEntries(folder, name + AtomicFile.CorruptMarker + "*"));
    }

    [Fact]
    public void With_no_player_in_either_copy_a_new_player_is_made_and_both_bad_copies_stay_aside()
    {
        var path = PathOf(Kind.Profile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The install id is the one good record, and the new player must take its id from it.
        File.WriteAllText(PathOf(Kind.InstallId), Id);
        File.WriteAllText(path, "{}");
        File.WriteAllText(AtomicFile.BackupPath(path), "null");

        Log.Quiet = true;
        _host = new HeadlessHost(new HostOptions { Seed = 4, DataDir = _data });
        _host.Boot(GameApp.Boot);
        _host.RunUntil(InLobby, 20f, "the lobby");

        var player = PlayerRepository.Instance!.player;
        Assert.Equal(Id, player.id);
        Assert.StartsWith("User_", player.name);
        var folder = Path.GetDirectoryName(path)!;
        var name = Path.GetFileName(path);
        // Comparing the contents shows that each bad copy was kept as it was, and the separate
        // patterns show which copy each came from.
        Assert.Equal("{}", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, name + AtomicFile.CorruptMarker + "*"))));
        Assert.Equal("null", File.ReadAllText(Assert.Single(Directory.GetFiles(folder, name + AtomicFile.BackupSuffix + AtomicFile.CorruptMarker + "*"))));
        Assert.Contains(player.name, File.ReadAllText(path));
    }
}
