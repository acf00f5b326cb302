/*
 * Plays the free-coin ladder through the real lobby on a headless host, with the clock, the ad
 * supply and the stored preferences set by the test. Start comes first, since it fills _h; Open
 * and CollectSlot then press the lobby's buttons, and the checks read the live menu, badge, wallet
 * and analytics events. A further Start in the same test reuses the data folder, so it acts as a
 * player quitting and coming back to what was saved.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Lobby;

namespace Rudu.Game.Tests.DailyRewards;

/// <summary>The free-coin ladder in the lobby: its daily reset, its free and ad slots, its badge and the coins it pays.</summary>
public sealed class FreeCoinTests : IDisposable
{
    static readonly DateTime Wednesday = new(2025, 3, 5, 10, 0, 0);
    readonly DataFolderFixture _dir = new();
    RewardsHost? _h;

    public void Dispose()
    {
        _h?.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Shuts the running game before booting the next on the same folder, so the new one finds what
    /// the old one stored. A host kept from an earlier call is disposed by then and must not be
    /// driven again.
    /// </summary>
    RewardsHost Start(DateTime when, string ads = "fill")
    {
        _h?.Dispose();
        _h = new RewardsHost(_dir.Path, when, ads);
        return _h;
    }

    static FreeCoinStatus[] Statuses => RewardsHost.FreeCoins.items.Select(i => i.Status).ToArray();

    void Open()
    {
        if (RewardsHost.Bonus.IsOpen)
        {
            _h!.Host.PressKey(Key.Escape); // the daily bonus of a second start lies over the lobby
            _h.Host.RunSeconds(0.5f);
        }
        _h!.Host.Click("LobbyButtons/FreeCoin");
        _h.Host.RunUntil(() => RewardsHost.FreeCoins.canvasGroup!.interactable, 3f, "the free-coin popup");
    }

    void CollectSlot(int i, float wait = 1f)
    {
        _h!.Host.Click($"FreeCoinSlot{i}/Unlock/Collect");
        _h.Host.RunSeconds(wait);
    }

    [Fact]
    public void The_first_run_offers_slot_0_free_and_collecting_it_pays_50_and_opens_the_ad_slot()
    {
        var h = Start(Wednesday);
        Assert.Equal(0, Preferences.GetInt(FreeCoinData.IndexKey, -1));
        Assert.Equal("05_03_2025", Preferences.GetString(FreeCoinData.LastDayKey));
        Assert.True(RewardsHost.Badge(AlertType.FreeCoin));
        Open();
        Assert.Equal(new[] { FreeCoinStatus.Unlock, FreeCoinStatus.Lock, FreeCoinStatus.Lock, FreeCoinStatus.Lock, FreeCoinStatus.Lock }, Statuses);
        var open = RewardsHost.FreeCoins.items[0].itemInfos.Single(l => l.status == FreeCoinStatus.Unlock);
        Assert.True(open.freeHolder!.activeSelf);
        Assert.False(open.adsHolder!.activeSelf);

        int coins = h.Coins;
        // Two presses in a row: the slot answers one.
        var at = h.Host.Runtime.GetService<IUiLocator>()!.Locate("FreeCoinSlot0/Unlock/Collect")!.Value;
        // Both presses go to a point located beforehand, so the second still lands there after the
        // first has changed the slot. A double answer would show as more than 50 coins or a second
        // event.
        h.Host.Click(at);
        h.Host.Click(at);
        h.Host.RunSeconds(1.5f);
        Assert.Equal(coins + 50, h.Coins);
        Assert.Equal(1, RewardsHost.FreeCoins.freeCoinData.Index);
        Assert.Equal(new[] { ("free_coin", "50") }, h.Events.Where(e => e.name == "free_coin"));
        Assert.Equal(new[] { FreeCoinStatus.Complete, FreeCoinStatus.Unlock, FreeCoinStatus.Lock, FreeCoinStatus.Lock, FreeCoinStatus.Lock }, Statuses);
        var next = RewardsHost.FreeCoins.items[1].itemInfos.Single(l => l.status == FreeCoinStatus.Unlock);
        Assert.True(next.adsHolder!.activeSelf);
        Assert.False(next.freeHolder!.activeSelf);
        Assert.True(RewardsHost.Badge(AlertType.FreeCoin));
    }

    [Fact]
    public void An_ad_slot_pays_only_after_a_shown_ad()
    {
        var h = Start(Wednesday, ads: "nofill");
        Open();
        CollectSlot(0);
        // Read after slot 0 has paid, so it is the base for slot 1 alone, also across the restart
        // below, which loads the same wallet.
        int coins = h.Coins;
        CollectSlot(1, 3f);
        Assert.Equal(1, RewardsHost.FreeCoins.freeCoinData.Index);
        Assert.Equal(coins, h.Coins);
        h.Host.RunSeconds(2f);
        Assert.DoesNotContain(h.Events, e => e is ("free_coin", "100"));

        h = Start(Wednesday.AddHours(1), ads: "fill");
        Open();
        CollectSlot(1);
        h.Host.RunUntil(() => RewardsHost.FreeCoins.freeCoinData.Index == 2, 20f, "the rewarded ad to pay");
        h.Host.RunSeconds(1.5f);
        Assert.Equal(coins + 100, h.Coins);
    }

    [Fact]
    public void A_finished_ladder_stays_finished_until_a_later_day_even_when_the_clock_goes_back()
    {
        Start(Wednesday);
        // 5 is one past the last of slots 0 to 4, which means a finished ladder. The running game
        // stores it and the next start reads it.
        Preferences.SetInt(FreeCoinData.IndexKey, 5);
        var h = Start(Wednesday.AddHours(2));
        Assert.Equal(5, RewardsHost.FreeCoins.freeCoinData.Index);
        Assert.False(RewardsHost.Badge(AlertType.FreeCoin));
        Open();
        Assert.All(Statuses, s => Assert.Equal(FreeCoinStatus.Complete, s));
        int coins = h.Coins;
        // Goes past the button to the handler itself, which has to refuse a finished ladder on its
        // own.
        RewardsHost.FreeCoins.OnCollect(RewardsHost.FreeCoins.items[4].transform, false);
        Assert.Equal(coins, h.Coins);

        Start(Wednesday.AddDays(-3)); // the clock went back: nothing starts again
        Assert.Equal(5, RewardsHost.FreeCoins.freeCoinData.Index);
        Assert.Equal("05_03_2025", Preferences.GetString(FreeCoinData.LastDayKey));

        // 00:01 on 6 March is only about fourteen hours after the first start: the calendar day
        // decides, not 24 hours gone by.
        Start(Wednesday.AddDays(1).Date.AddMinutes(1)); // the next day
        Assert.Equal(0, RewardsHost.FreeCoins.freeCoinData.Index);
        Assert.Equal("06_03_2025", Preferences.GetString(FreeCoinData.LastDayKey));
        Assert.True(RewardsHost.Badge(AlertType.FreeCoin));
    }

    /// <summary>
    /// The second text has the stored shape but names a day that does not exist; the third is the
    /// right day in another format. Both starts fall on the same day, so a readable date would have
    /// kept index 3.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("31_02_2025")]
    [InlineData("2025-03-05")]
    public void An_unreadable_stored_day_starts_the_ladder_again(string stored)
    {
        Start(Wednesday);
        Preferences.SetInt(FreeCoinData.IndexKey, 3);
        Preferences.SetString(FreeCoinData.LastDayKey, stored);
        Start(Wednesday);
        Assert.Equal(0, RewardsHost.FreeCoins.freeCoinData.Index);
        Assert.Equal("05_03_2025", Preferences.GetString(FreeCoinData.LastDayKey));
    }

    [Fact]
    public void A_day_change_while_the_lobby_stays_open_waits_for_the_next_lobby_start_and_the_coin_counter_opens_the_popup()
    {
        var h = Start(new DateTime(2025, 3, 5, 23, 59, 0));
        Open();
        CollectSlot(0);
        h.Host.DeviceClock.Now = new DateTime(2025, 3, 6, 0, 1, 0);
        // Closed first, so that the coin counter is what opens it again. Reopening after midnight
        // keeps index 1, because the reset comes with a lobby start.
        RewardsHost.FreeCoins.SetActive(false, null);
        h.Host.RunSeconds(0.5f);
        RewardsHost.Lobby.OnCurrencyClicked(CurrencyType.COIN);
        h.Host.RunSeconds(0.5f);
        Assert.True(RewardsHost.FreeCoins.menuActive);
        Assert.Equal(1, RewardsHost.FreeCoins.freeCoinData.Index);
        RewardsHost.FreeCoins.SetActive(false, null);
        RewardsHost.Lobby.OnCurrencyClicked(CurrencyType.GEMS);
        Assert.False(RewardsHost.FreeCoins.menuActive);
        h.ReloadLobby();
        Assert.Equal(0, RewardsHost.FreeCoins.freeCoinData.Index);
    }

    [Fact]
    public void The_badge_counts_amounts_not_slot_views()
    {
        // Two amounts against five slot views: index 2 is already past the last amount, so nothing
        // is left to collect and the badge goes out, although slot 2 still shows Lock.
        var data = new FreeCoinData { amounts = { 50, 100 } };
        Start(Wednesday);
        var menu = RewardsHost.FreeCoins;
        menu.freeCoinData = data;
        data.Index = 2;
        menu.Setup();
        Assert.Equal(FreeCoinStatus.Lock, menu.items[2].Status); // a slot without an amount
        Assert.False(RewardsHost.Badge(AlertType.FreeCoin));
    }
}
