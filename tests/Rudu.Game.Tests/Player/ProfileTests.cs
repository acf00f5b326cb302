/*
 * Checks how the player profile is counted, created, saved, loaded, migrated and recovered. The
 * first tests exercise the statistics and wallet objects on their own; the rest start the game
 * through the base class's Boot, or load a bare PlayerRepository, and then inspect the repository
 * or the file on disk. Calling StartHost again within a test stands for a restart: the saved files
 * carry over while the objects in memory are replaced. Tests that damage a file do so before that
 * restart, because the profile is read during the load.
 */
using System.Text.RegularExpressions;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;
using Rudu.Game.InventorySystem;
using Rudu.Game.Tests.Services;

namespace Rudu.Game.Tests.Players;

public sealed class ProfileTests : PlayerTestBase
{
    /// <summary>
    /// Worked out on each use from the current save store, so after StartHost it follows the store
    /// then in place. Tests read and damage the profile through this path without going through the
    /// repository.
    /// </summary>
    string ProfileFile => SaveStore.Current.PathFor(PlayerRepository.PlayerProfileDataSaveKey);

    /// <summary>
    /// One win in 8 is 12.5 % and gives 12, while 3 in 8 is 37.5 % and gives 38: both halves go to
    /// the even neighbour. A total of zero gives 0 instead of a division failure, and -1 of -1
    /// gives 0 although the bare quotient would be 100 %.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 12)]
    [InlineData(8, 3, 38)]
    [InlineData(3, 1, 33)]
    [InlineData(3, 2, 67)]
    [InlineData(0, 5, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(-1, -1, 0)]
    public void The_win_rate_rounds_halves_to_even(int total, int win, int rate) =>
        Assert.Equal(rate, Profile.GameplayInfo.GetRate(total, win));

    [Fact]
    public void Statistics_count_played_at_zero_wins_above_and_nothing_below()
    {
        var g = new Profile.GameplayInfo();
        // The number passed picks the counter: 0 adds a played match, 1 adds a win, -1 changes
        // nothing. The three calls therefore leave one played and one won, since a win does not
        // also count as played.
        g.UpdateData(Profile.GameplayInfo.UpdateType.THREE_PLAYERS_MATCH, 0);
        g.UpdateData(Profile.GameplayInfo.UpdateType.THREE_PLAYERS_MATCH, 1);
        g.UpdateData(Profile.GameplayInfo.UpdateType.THREE_PLAYERS_MATCH, -1);
        g.UpdateData(Profile.GameplayInfo.UpdateType.TEAM_MATCH, 1);
        // A streak is kept as a maximum, so 4 followed by 2 stays 4.
        g.UpdateData(Profile.GameplayInfo.UpdateType.WIN_STREAK, 4);
        g.UpdateData(Profile.GameplayInfo.UpdateType.WIN_STREAK, 2);
        g.UpdateData(Profile.GameplayInfo.UpdateType.PAWNS_CAPTURED, 3);
        Assert.Equal((1, 1, 1, 0, 4, 3), (g.threePlayerPlayedMatch, g.threePlayerWin, g.teamPlayerWin, g.totalWinMatch, g.bestWinStreak, g.pawnsCaptured));
        // Pins the order of the rows as well as their text. The paired figures are wins / played,
        // so the lone team win reads 1 / 0. Total Wins stays 0 because mode wins do not feed it,
        // and with no total the win rate is 0 %.
        Assert.Equal(
            new[] { "Total Wins=0 / 0", "Win Rate=0 %", "Best Win Streak=4", "Pawns Captured=3", "Team Wins=1 / 0", "2 Player Wins=0 / 0",
                    "3 Player Wins=1 / 1", "4 Player Wins=0 / 0", "5 Player Wins=0 / 0", "6 Player Wins=0 / 0" },
            g.Data.Select(kv => kv.Key + "=" + kv.Value));
    }

    /// <summary>
    /// Plain int arithmetic would turn int.MaxValue - 5 + 10 into int.MinValue + 4, a huge debt;
    /// the sum has to stop at int.MaxValue. The second row shows that an ordinary sum is untouched.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(5, 10, 15)]
    public void Credits_saturate_instead_of_wrapping_round(int held, int add, int total)
    {
        var wallet = new CurrencyData();
        wallet.SetAmount(CurrencyType.COIN, held);
        wallet.AddAmount(CurrencyType.COIN, add);
        Assert.Equal(total, wallet.GetAmount(CurrencyType.COIN));
    }

    [Fact]
    public void A_debit_has_no_floor_and_a_currency_never_held_reads_zero()
    {
        var wallet = new CurrencyData();
        wallet.SetAmount(CurrencyType.COIN, 10);
        wallet.SubAmount(CurrencyType.COIN, 25);
        // Taking 5 gems from a wallet that never held any leaves 0, not -5, yet GetCurrencyInfo
        // returns an entry for gems afterwards.
        wallet.SubAmount(CurrencyType.GEMS, 5);
        // One above the lowest int, less 10, would wrap to a large positive balance; the debit
        // stops at int.MinValue instead.
        wallet.SetAmount(CurrencyType.COIN, int.MinValue + 1);
        wallet.SubAmount(CurrencyType.COIN, 10);
        Assert.Equal((int.MinValue, 0, 0), (wallet.GetAmount(CurrencyType.COIN), wallet.GetAmount(CurrencyType.GEMS), wallet.GetAmount(CurrencyType.MONEY)));
        Assert.NotNull(wallet.GetCurrencyInfo(CurrencyType.GEMS));
    }

    [Fact]
    public void A_new_player_gets_the_template_a_generated_name_the_install_id_and_the_merged_inventory()
    {
        Boot();
        var p = Repo.player;
        Assert.Matches(new Regex(@"^User_\d{5}$"), p.name);
        // Relies on a fresh FakeDevice reporting the same install id as the one the game booted
        // with.
        Assert.Equal(new FakeDevice().InstallId, p.id);
        Assert.Equal(p.id, p.deviceId);
        Assert.Equal(p.id, Preferences.GetString("playerId"));
        Assert.Equal((1000, 10), (Data.GetCurrencyAmount(CurrencyType.COIN), Data.GetCurrencyAmount(CurrencyType.GEMS)));
        Assert.Equal((1, 1, 1), (p.userGameInfo.dayCount, p.userGameInfo.sessionCount, p.userGameInfo.dailySessionCount));
        // The shipped catalogue's defaults are in use and the remote catalogue's items are in the saved profile.
        foreach (var (kind, id) in new[] { (InventoryType.BOARD, "board_classic"), (InventoryType.PAWN, "pawn_classic"), (InventoryType.DICE, "dice_classic"), (InventoryType.AVATAR, "avatar_leo"), (InventoryType.FRAME, "frame_gold") })
            Assert.Equal(id, p.playerInventory.GetCurrentInventoryItem(kind, PurchaseType.EQUIPPED)?.itemId);
        // Parses the file itself, so the check covers what was written and not just the objects in
        // memory.
        var saved = JsonConvention.Deserialize<Profile.Player>(File.ReadAllText(ProfileFile))!;
        Assert.Equal(PurchaseType.COIN, saved.playerInventory.GetInventoryItem(InventoryType.BOARD, "board_ocean")?.purchaseType);
        Assert.Equal(p.name, saved.name);
    }

    [Fact]
    public void A_second_start_on_the_same_day_counts_a_session_and_a_later_or_earlier_day_counts_a_new_day()
    {
        // Days are told apart by calendar date: 09:00 plus five hours is still 10 March, so the
        // second start adds a session but no day.
        var day = new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Local);
        StartHost(day);
        Boot();
        var name = Repo.player.name;

        StartHost(day.AddHours(5));
        Boot();
        var u = Repo.player.userGameInfo;
        Assert.Equal((1, 2, 2), (u.dayCount, u.sessionCount, u.dailySessionCount));
        Assert.Equal(name, Repo.player.name);

        StartHost(day.AddDays(2));
        Boot();
        // The clock now goes back to 7 March. A date that merely differs from the last one counts
        // as a new day, so the four starts give 3 days and 4 sessions, with the daily count back
        // at 1. The first-open date stays at 10 March while the last-open date follows the clock
        // backwards.
        StartHost(day.AddDays(-3));
        Boot();
        u = Repo.player.userGameInfo;
        Assert.Equal((3, 4, 1), (u.dayCount, u.sessionCount, u.dailySessionCount));
        Assert.Equal((10, 3), (u.firstOpenDate.day, u.firstOpenDate.month));
        Assert.Equal((7, 3), (u.lastOpenDate.day, u.lastOpenDate.month));
    }

    [Fact]
    public void Saving_twice_without_a_change_writes_once()
    {
        Boot();
        // Booting may write the profile too, so the count is taken as a baseline and later writes
        // are measured against it.
        var writes = Repo.WriteCount;
        Repo.player.name = "Changed";
        Repo.UpdatePlayerData();
        Repo.UpdatePlayerData();
        Assert.Equal(writes + 1, Repo.WriteCount);
        Repo.Save();
        Assert.Equal(writes + 1, Repo.WriteCount);

        StartHost();
        // Loads a bare repository without Boot, so no login changes the player. Saving straight
        // after the load must then find nothing new, which leaves this repository's own write
        // count at 0.
        var go = new GameObject("p");
        var repo = go.AddComponent<PlayerRepository>();
        Await(repo.Load());
        repo.Save();
        Assert.Equal(0, repo.WriteCount);
        Assert.Equal("Changed", repo.player.name);
    }

    [Fact]
    public void The_older_save_migrates_the_player_of_this_device_once_and_is_left_in_place()
    {
        var id = new FakeDevice().InstallId;
        // The older save holds several players; the entry whose id matches this device's is the
        // one taken over.
        Preferences.SetString("playerId", id);
        var legacy = new Profile.GameData
        {
            players =
            {
                new Profile.Player { id = "someone-else", name = "Other" },
                new Profile.Player
                {
                    id = id, name = "Veteran",
                    currency = new CurrencyData { currencyInfos = { new CurrencyInfo(CurrencyType.COIN, 4321) } },
                    gameplayInfo = null!, userGameInfo = new UserGameInfo { dayCount = 9, sessionCount = 40, firstOpenDate = new DayDate(new DateTime(2025, 1, 2)), lastOpenDate = new DayDate(new DateTime(2025, 1, 3)) },
                },
            },
        };
        SaveStore.Save(PlayerRepository.LegacyEntryName, legacy);

        Boot();
        Assert.Equal("Veteran", Repo.player.name);
        Assert.Equal(4321, Data.GetCurrencyAmount(CurrencyType.COIN));
        Assert.NotNull(Repo.player.gameplayInfo);
        // The stored 9 days and 40 sessions each grow by one because Boot itself counts as a
        // session on a date other than the stored last-open date.
        Assert.Equal((10, 41), (Repo.player.userGameInfo.dayCount, Repo.player.userGameInfo.sessionCount));
        Assert.True(File.Exists(ProfileFile));
        Assert.True(SaveStore.Exists(PlayerRepository.LegacyEntryName));

        // Once the profile entry exists the older one is not read again.
        Repo.player.name = "Renamed";
        // The older save still says Veteran, so reading Renamed after the restart proves that the
        // new entry wins.
        Repo.Save();
        StartHost();
        Boot();
        Assert.Equal("Renamed", Repo.player.name);
    }

    [Fact]
    public void An_older_save_without_this_device_leaves_no_player_and_the_login_creates_one()
    {
        SaveStore.Save(PlayerRepository.LegacyEntryName, new Profile.GameData { players = { new Profile.Player { id = "elsewhere", name = "Other" } } });
        Boot();
        Assert.Matches(@"^User_\d{5}$", Repo.player.name);
    }

    [Fact]
    public void An_unreadable_profile_is_moved_aside_and_its_backup_used()
    {
        Boot();
        // Two saves are needed: the second one leaves the first one's content as the backup, which
        // is why First is expected after the main copy is cut short.
        Repo.player.name = "First";
        Repo.Save();
        Repo.player.name = "Second";
        Repo.Save();
        File.WriteAllText(ProfileFile, "{ \"id\": \"trunc");

        // Capturing starts before the restart because the warning is logged while the profile
        // loads.
        using var log = new LogCapture();
        StartHost();
        Boot();
        Assert.Equal("First", Repo.player.name);
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(ProfileFile)!), f => f.Contains(".corrupt-", StringComparison.Ordinal));
        Assert.True(log.Has("warn", "moved it aside"));
    }

    [Fact]
    public void A_profile_whose_copies_are_both_unreadable_is_kept_aside_and_never_overwritten_by_an_empty_player()
    {
        Boot();
        var good = File.ReadAllText(ProfileFile);
        File.WriteAllText(ProfileFile, "garbage");
        File.WriteAllText(AtomicFile.BackupPath(ProfileFile), "also garbage");

        StartHost();
        var go = new GameObject("p");
        // Load is called without the login, which would otherwise create a player and hide the
        // case. With no player loaded, Save must write nothing, so the profile path stays empty
        // and both damaged copies remain aside.
        var repo = go.AddComponent<PlayerRepository>();
        Await(repo.Load());
        Assert.False(repo.IsPlayerExists);
        repo.Save();
        Assert.False(File.Exists(ProfileFile));
        var aside = Directory.GetFiles(Path.GetDirectoryName(ProfileFile)!).Where(f => f.Contains(".corrupt-", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, aside.Count);
        Assert.NotEqual(good, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void Nulls_of_a_partial_profile_are_replaced_by_defaults_after_the_load()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(ProfileFile)!);
        // Puts nulls at several depths: whole members, list entries and a list inside an entry.
        // The coin entry after the null one must survive with its 77, and the absent session count
        // starts from zero, so this boot makes it 1.
        File.WriteAllText(ProfileFile, """
            { "id": "0123456789abcdef0123456789abcdef", "name": "Partial", "gameplayInfo": null, "playHistories": null,
              "currency": { "currencyInfos": [ null, { "currencyType": 1, "amount": 77 } ] }, "userGameInfo": { "firstOpenDate": null },
              "playerInventory": { "itemData": [ null, { "type": 8, "items": null } ] } }
            """);
        Boot();
        var p = Repo.player;
        Assert.Equal("Partial", p.name);
        Assert.NotNull(p.gameplayInfo);
        Assert.NotNull(p.playHistories);
        Assert.Equal(77, Data.GetCurrencyAmount(CurrencyType.COIN));
        Assert.True(p.userGameInfo.firstOpenDate.IsNotEmpty());
        Assert.Equal(1, p.userGameInfo.sessionCount);
        Assert.Equal("avatar_leo", Hub.GetSelectedItem(InventoryType.AVATAR)!.saveInfo.itemId);
    }

    [Fact]
    public void The_profile_entry_has_the_scrambled_name_and_holds_plain_json()
    {
        // The entry's name is an encoded form of the key, but the content is readable JSON that
        // starts with the id and has no white space before it.
        Assert.Equal(SaveData.ToBase64String("player_profile_data"), PlayerRepository.PlayerProfileDataSaveKey);
        Assert.DoesNotContain("player_profile_data", PlayerRepository.PlayerProfileDataSaveKey);
        Boot();
        var text = File.ReadAllText(ProfileFile);
        Assert.StartsWith("{\"id\":", text);
    }
}
