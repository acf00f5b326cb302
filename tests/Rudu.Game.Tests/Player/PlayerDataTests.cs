/*
 * Runs the player services on a headless host and checks what a player would notice: purchases,
 * currency totals, the seats of a match, statistics, the profile popup and saved inventory
 * changes. A test calls Boot first, because Data, Hub and Repo are the instances of the running
 * services, and then acts through them. Toasts and ad answers come from the base class, which puts
 * its own handlers in place of the real ones. Where saving matters, StartHost followed by Boot
 * reads the profile back from the same data folder.
 */
using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Tests.Services;

namespace Rudu.Game.Tests.Players;

public sealed class PlayerDataTests : PlayerTestBase
{
    readonly List<(CurrencyType type, int amount, int total, bool added)> _events = new();

    /// <summary>
    /// Call it after Boot, since it subscribes to the manager that is running at that moment. The
    /// total in an event is the one after the change.
    /// </summary>
    void Listen() => Data.OnCurrencyUpdateEvent += (t, a, total, added) => _events.Add((t, a, total, added));

    /// <summary>
    /// Returns null when the answer has not come by the time ItemPurchase returns. Both Assert.True
    /// and Assert.False fail on null, so these tests also require an immediate answer.
    /// </summary>
    bool? Purchase(PurchaseType type, int amount)
    {
        bool? answer = null;
        Hub.ItemPurchase(type, amount, ok => answer = ok);
        return answer;
    }

    [Fact]
    public void Too_few_coins_shows_a_red_toast_for_two_seconds_charges_nothing_and_answers_false()
    {
        Boot();
        Listen();
        // A new profile holds 1000 coins and 10 gems, so 1001 and 11 are each one too many.
        Assert.False(Purchase(PurchaseType.COIN, 1001));
        Assert.Equal(new[] { "Not Enough Coins|#ff0000ff|2" }, Toasts);
        Assert.Equal(1000, Data.GetCurrencyAmount(CurrencyType.COIN));
        Assert.Empty(_events);

        Assert.False(Purchase(PurchaseType.GEMS, 11));
        Assert.Equal("Not Enough Gems|#ff0000ff|2", Toasts[^1]);
    }

    [Fact]
    public void Enough_coins_or_gems_are_charged_and_announced_as_a_debit()
    {
        Boot();
        Listen();
        // 1000 - 400 leaves 600 coins, and spending exactly the 10 gems held is allowed and leaves
        // 0.
        Assert.True(Purchase(PurchaseType.COIN, 400));
        Assert.True(Purchase(PurchaseType.GEMS, 10));
        Assert.Equal(new[] { (CurrencyType.COIN, 400, 600, false), (CurrencyType.GEMS, 10, 0, false) }, _events);
        // The restart shows that the debits were saved and not just held in memory.
        StartHost();
        Boot();
        Assert.Equal((600, 0), (Data.GetCurrencyAmount(CurrencyType.COIN), Data.GetCurrencyAmount(CurrencyType.GEMS)));
    }

    [Theory]
    [InlineData(PurchaseType.TASK)]
    [InlineData(PurchaseType.LOCK)]
    [InlineData(PurchaseType.NONE)]
    [InlineData(PurchaseType.EQUIPPED)]
    [InlineData(PurchaseType.EQUIPE)]
    [InlineData(PurchaseType.EVENT)]
    public void Other_price_kinds_are_answered_true_without_charge(PurchaseType type)
    {
        Boot();
        // 500 would be affordable, so a charge made by mistake would show as 500 coins left
        // instead of 1000.
        Assert.True(Purchase(type, 500));
        Assert.Equal(1000, Data.GetCurrencyAmount(CurrencyType.COIN));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_ad_price_is_answered_by_the_rewarded_ad_at_the_inventory_placement(bool shown)
    {
        var asked = new List<AdPlacementType>();
        // The toast and ad handlers are set by StartHost, and the ad handler reads AdAnswer at
        // each request, so it can be replaced here at any time before the purchase.
        AdAnswer = p => { asked.Add(p); return shown; };
        Boot();
        Assert.Equal(shown, Purchase(PurchaseType.ADS, 1));
        Assert.Equal(new[] { AdPlacementType.InventoryPurchase }, asked);
        Assert.Equal(1000, Data.GetCurrencyAmount(CurrencyType.COIN));
    }

    [Fact]
    public void Without_the_ad_service_a_rewarded_request_is_not_shown()
    {
        Boot();
        // Has to follow the host's start, which installs a handler. Without one the purchase must
        // still be answered, with false.
        PlayerUiSeams.ShowRewardedHandler = null;
        Assert.False(Purchase(PurchaseType.ADS, 1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-50)]
    public void Amounts_of_zero_or_less_are_refused_so_a_negative_price_never_credits(int amount)
    {
        Boot();
        Listen();
        using var log = new LogCapture();
        Data.AddCurrency(CurrencyType.COIN, amount);
        Data.SubCurrency(CurrencyType.COIN, amount);
        Assert.Equal(1000, Data.GetCurrencyAmount(CurrencyType.COIN));
        Assert.Empty(_events);
        Assert.True(log.Has("warn", "refused"));
        // A price of 0 is answered true as a free item, a price of -50 is answered false. The
        // balance stays at 1000 in both cases.
        Assert.Equal(amount == 0, Purchase(PurchaseType.COIN, amount));
        Assert.Equal(1000, Data.GetCurrencyAmount(CurrencyType.COIN));
    }

    [Fact]
    public void A_debit_beyond_the_held_amount_leaves_a_negative_total_and_is_still_announced()
    {
        Boot();
        Listen();
        // SubCurrency does not compare the amount with the balance, so 1000 - 1500 gives -500. The
        // check for enough money is made on the way through ItemPurchase, so a direct caller has
        // to make its own.
        Data.SubCurrency(CurrencyType.COIN, 1500);
        Assert.Equal((CurrencyType.COIN, 1500, -500, false), _events.Single());
        Assert.Equal(-500, Data.currencyInfos.First(c => c.currencyType == CurrencyType.COIN).amount);
    }

    [Fact]
    public void An_online_match_for_six_gets_five_opponents_with_no_first_name_twice_within_a_gender()
    {
        Boot();
        // Names are drawn anew each round, and a single draw could be free of repeats by luck.
        for (int round = 0; round < 20; round++)
        {
            var seats = Data.GetPlayerInfos(6, PlayerType.ONLINE);
            Assert.Equal(6, seats.Count);
            Assert.Equal(Repo.player.name, seats[0].playerName);
            Assert.Equal("avatar_leo", seats[0].avatarId);
            var opponents = seats.Skip(1).ToList();
            Assert.All(opponents, o => Assert.Equal("aaa", o.playerId));
            var names = Data.playerNameData.nameData;
            // Uniqueness is checked per list, because a first name may occur once among the males
            // and once among the females.
            foreach (var list in new[] { names.male, names.female })
            {
                var firsts = opponents.Select(o => o.playerName.Split(' ')[0]).Where(list.Contains).ToList();
                Assert.Equal(firsts.Count, firsts.Distinct().Count());
            }
            foreach (var o in opponents)
            {
                var first = o.playerName.Split(' ')[0];
                var avatar = (AvatarItemData)Hub.GetItemData(InventoryType.AVATAR, o.avatarId)!;
                // An opponent's gender can be read only from the list its first name is in, and
                // the avatar has to match it. A name found in both lists counts as female here.
                Assert.Equal(names.female.Contains(first) ? AvatarType.Female : AvatarType.Male, avatar.avatarType);
                Assert.NotNull(Hub.GetItemData(InventoryType.BOARD, o.boardId));
            }
        }
    }

    [Fact]
    public void Name_lists_shorter_than_the_seats_reuse_names_instead_of_failing()
    {
        var data = new PlayerNameData { nameData = new NameData { male = { "Solo" }, female = { }, surnames = { "One", "Two" } } };
        // One male name has to serve five seats, so the first name repeats. With no female names
        // added, five entries must still come back.
        var males = data.GetNames(true, 5);
        Assert.Equal(5, males.Count);
        Assert.All(males, n => Assert.StartsWith("Solo ", n));
        Assert.Equal(5, data.GetNames(false, 5).Count);
        // With exactly as many names as seats, neither a first name nor a surname may be used
        // twice.
        var distinct = new PlayerNameData { nameData = new NameData { male = { "A", "B", "C" }, surnames = { "X", "Y", "Z" } } }.GetNames(true, 3);
        Assert.Equal(3, distinct.Select(n => n.Split(' ')[0]).Distinct().Count());
        Assert.Equal(3, distinct.Select(n => n.Split(' ')[1]).Distinct().Count());
    }

    [Theory]
    [InlineData(PlayerType.PVP, 4, "---")]
    [InlineData(PlayerType.COMPUTER, 3, "aaa")]
    [InlineData(PlayerType.FRIENDS, 1, null)]
    public void Seats_of_the_other_match_kinds(PlayerType type, int count, string? id)
    {
        Boot();
        // FRIENDS is asked for 4 seats but returns only the local player, so the loop below has
        // nothing to check and the id in that row is null.
        var seats = Data.GetPlayerInfos(count == 1 ? 4 : count, type);
        Assert.Equal(count, seats.Count);
        Assert.Equal(PlayerRepository.PlayerId, seats[0].playerId);
        foreach (var s in seats.Skip(1))
        {
            Assert.Equal(id, s.playerId);
            Assert.Null(s.playerName);
            Assert.Equal("avatar_leo", s.avatarId);
            Assert.Equal("frame_gold", s.frameId);
            Assert.Equal("board_classic", s.boardId);
        }
    }

    /// <summary>
    /// Each summary reports 2 captures and a streak of 3, at the start of a match as well as at its
    /// end. The totals expected below depend on that.
    /// </summary>
    static RuduVexa.GameplayInfo Summary(PlayerType type, int count, bool over, bool won, bool team = false) => new()
    {
        isGameOver = over, winner = won, pawnsCaptured = 2, playerWinCount = 3,
        selectionData = new SelectionData(count, PawnColor.RED) { playerType = type, isTeam = team },
    };

    [Fact]
    public void A_pass_and_play_match_changes_no_statistic()
    {
        Boot();
        // The snapshot is text because gameplayInfo is changed in place; a kept reference would be
        // compared with itself.
        var before = Rudu.Engine.Json.JsonConvention.Serialize(Repo.player.gameplayInfo);
        Data.GameInfoUpdate(Summary(PlayerType.PVP, 4, false, false));
        Data.GameInfoUpdate(Summary(PlayerType.PVP, 4, true, true));
        Assert.Equal(before, Rudu.Engine.Json.JsonConvention.Serialize(Repo.player.gameplayInfo));
    }

    [Fact]
    public void A_match_counts_as_played_at_its_start_and_as_won_at_a_won_end()
    {
        Boot();
        Data.GameInfoUpdate(Summary(PlayerType.COMPUTER, 4, false, false, team: true));
        Data.GameInfoUpdate(Summary(PlayerType.COMPUTER, 4, true, true, team: true));
        Data.GameInfoUpdate(Summary(PlayerType.ONLINE, 3, false, false));
        Data.GameInfoUpdate(Summary(PlayerType.ONLINE, 3, true, false));
        var g = Repo.player.gameplayInfo;
        // The two starts give 2 played, one with four players and one with three. Only the team
        // match ends won, so the total, four-player and team wins are 1 and the three-player wins
        // stay 0.
        Assert.Equal((2, 1, 1, 1, 1, 0, 1), (g.totalPlayedMatch, g.totalWinMatch, g.fourPlayerPlayedMatch, g.fourPlayerWin, g.teamPlayerWin, g.threePlayerWin, g.threePlayerPlayedMatch));
        // Captures add up over all four calls, 4 x 2 = 8, whereas the streak stays at 3 and is not
        // summed.
        Assert.Equal((8, 3), (g.pawnsCaptured, g.bestWinStreak));
        StartHost();
        Boot();
        Assert.Equal(2, Repo.player.gameplayInfo.totalPlayedMatch);
    }

    /// <summary>
    /// Stands in for the profile popup: it records the views it is given and lets a test raise the
    /// two events a player's input would raise.
    /// </summary>
    sealed class FakeMenu : Component, IPlayerProfileMenu
    {
        public event Action<InventoryType, string>? OnItemSelected;
        public event Action<string>? OnNameChanged;
        public readonly List<ProfileViewInfo> Views = new();
        public int Shown;
        protected override bool WantsUpdate => false;
        public void Setup(ProfileViewInfo view, IReadOnlyList<KeyValuePair<string, string>> statistics) => Views.Add(view);
        public void Show() => Shown++;
        public void Rename(string name) => OnNameChanged?.Invoke(name);
        public void Select(InventoryType t, string id) => OnItemSelected?.Invoke(t, id);
    }

    [Fact]
    public void Renaming_saves_and_announces_and_renaming_to_the_same_name_does_nothing()
    {
        // Created before Boot because nothing in this test hands it over: the start-up has to find
        // it in the scene.
        var menu = new GameObject("menu").AddComponent<FakeMenu>();
        Boot();
        int updates = 0;
        Data.OnProfileUpdate += () => updates++;
        // Counted after the start-up, so that only writes caused by the renames are compared.
        var writes = Repo.WriteCount;
        menu.Rename(Repo.player.name);
        Assert.Equal((0, writes), (updates, Repo.WriteCount));
        menu.Rename("Ace");
        Assert.Equal(("Ace", 1, writes + 1), (Repo.player.name, updates, Repo.WriteCount));
        Assert.Equal("Ace", menu.Views[^1].playerName);

        var upgrades = new List<string>();
        Hub.OnItemUpgrade += (t, id) => upgrades.Add($"{t}:{id}");
        menu.Select(InventoryType.FRAME, "frame_silver");
        Assert.Equal(new[] { "FRAME:frame_silver" }, upgrades);
        // One update from the rename and one from the frame selection.
        Assert.Equal(2, updates);

        Data.PlayerProfileView(null, true);
        Assert.Equal(1, menu.Shown);
        Assert.Same(Hub.GetSelectedItem(InventoryType.AVATAR)!.preview, menu.Views[^1].playerPhoto);
        Assert.NotNull(menu.Views[^1].photoFrame);

        // A popup of a later scene hands itself over; the first one is let go.
        var later = new GameObject("later").AddComponent<FakeMenu>();
        Data.SetProfileMenu(later);
        menu.Rename("Old popup");
        later.Rename("New popup");
        Assert.Equal("New popup", Repo.player.name);
    }

    [Fact]
    public void An_inventory_change_is_saved_into_the_profile_and_analytics_names_are_cleaned()
    {
        Boot();
        var events = new List<string>();
        AnalyticsManager.OnLogEvent += (name, data) => events.Add(name + ":" + data?["item_name"]);
        // "Deep Ocean" is logged in lower case with an underscore for the space. The empty name in
        // the next call must produce no event, so one entry is expected.
        Hub.LogEvent(InventoryType.BOARD, "Deep Ocean", PurchaseType.COIN, 1);
        Hub.LogEvent(InventoryType.BOARD, "", PurchaseType.COIN, 1);
        Assert.Equal(new[] { "inventory:deep_ocean" }, events);

        // Both records are changed, so that exactly one of these two frames is in use when the
        // state is saved.
        Hub.saveData.GetInventoryItem(InventoryType.FRAME, "frame_silver")!.purchaseType = PurchaseType.EQUIPPED;
        Hub.saveData.GetInventoryItem(InventoryType.FRAME, "frame_gold")!.purchaseType = PurchaseType.EQUIPE;
        // Editing the records announces nothing by itself; this call is what passes the change on
        // to the profile.
        Hub.InventoryChanged();
        StartHost();
        Boot();
        Assert.Equal("frame_silver", Repo.player.playerInventory.GetCurrentInventoryItem(InventoryType.FRAME, PurchaseType.EQUIPPED)?.itemId);
        // After the restart the saved profile and the hub's selection must agree on the frame.
        Assert.Equal("frame_silver", Hub.GetSelectedItem(InventoryType.FRAME)!.saveInfo.itemId);
    }
}
