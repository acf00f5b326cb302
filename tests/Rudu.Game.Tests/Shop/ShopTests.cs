/*
 * Plays the shop through the booted game: tiles are pressed in the lobby and the wallet, tile
 * texts, cooldowns, badge and analytics events are checked. ShopTestBase boots the host, waits
 * until the lobby and player are ready, and offers helpers to open the shop, set the wallet and
 * watch an ad. Boot can be called again in a test to act as a restart, since the data folder stays
 * the same. Cooldowns of a day are passed by advancing the device clock and then running frames
 * until the tile reacts. A second class runs the same setup with ads that do not fill.
 */
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;

using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby;
using Rudu.Game.Tests.Services;
using Rudu.Platform;

namespace Rudu.Game.Tests.Shop;

/// <summary>The real game booted headless to the lobby with fast local ads; the shop on its Shop tab.</summary>
public abstract class ShopTestBase : IDisposable
{
    /// <summary>
    /// One folder per test instance keeps saves apart between tests, while a second Boot in the
    /// same test finds the data of the first.
    /// </summary>
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "rudu-shop-" + Guid.NewGuid().ToString("N")[..10]);
    protected HeadlessHost Host = null!;
    protected readonly List<string> LogLines = new();
    /// <summary>
    /// Boot does not clear this list, so a test that restarts the game should check its event
    /// counts before doing so.
    /// </summary>
    protected readonly List<(string name, Dictionary<string, object>? data)> Events = new();
    readonly Action<string, string>? _oldSink = Log.Sink;

    readonly string _ads;

    protected ShopTestBase(string ads = "fill")
    {
        // Must be set before Boot, which reads it to choose how ads behave.
        _ads = ads;
        Log.Sink = (level, msg) => { lock (LogLines) LogLines.Add(level + ": " + msg); };
        Boot();
    }

    protected void Boot()
    {
        Host?.Dispose();
        var options = new HostOptions { Seed = 5, DataDir = DataDir };
        options.Extra["ads-fast"] = "";
        options.Ads = _ads;
        Host = new HeadlessHost(options);
        // Replaced after the host exists and before the game boots, so that code running during
        // the boot already gets these fakes.
        PlatformServices.Device = new FakeDevice();
        UrlManager.Opener = new RecordingLinkOpener();
        Host.Boot(GameApp.Boot);
        // The lobby's name alone is not enough: the scene must be loaded, the player must exist
        // and the inventory's startup task must be complete. Tests that touched the wallet or the
        // tiles earlier would race with the startup.
        Host.Pump(() => SceneController.Instance?.currentSceneName == SceneNames.Lobby
                        && Host.Runtime.Scenes.IsLoaded(SceneNames.Lobby)
                        && PlayerRepository.Instance?.IsPlayerExists == true
                        && Host.Runtime.Scenes.FindObjectOfType<InventoryLoader>()?.StartupTask is { IsCompleted: true }, 20, "the lobby with the player");
        Host.RunSeconds(1f);
        // Subscribed after the boot, so events logged while the game starts are not recorded.
        AnalyticsManager.OnLogEvent += (n, d) => Events.Add((n, d));
    }

    protected static ShopManager Shop => ShopManager.Instance!;
    protected static PlayerDataManager Wallet => PlayerDataManager.Instance!;
    /// <summary>
    /// Single throws when a product has no tile or more than one, so a wrong shop layout fails here
    /// with a clear cause.
    /// </summary>
    protected static ShopData Tile(ProductIdType id) => Shop.ShopDatas.Single(t => t.ProductIdType == id);
    /// <summary>
    /// A missing badge throws instead of reading as off; otherwise the tests that expect the badge
    /// to be off would pass without one.
    /// </summary>
    protected static bool ShopBadge => LobbyManager.Instance!.navSystemController!.Get(NavButtonType.Shop)!.GetComponentInChildren<AlertHolder>()?.isShow
                                       ?? throw new InvalidOperationException("the Shop tab has no badge");

    protected void OpenShop()
    {
        Host.Click("TabShop");
        Host.RunUntil(() => Shop.shopPanel!.interactable, 3f, "the shop panel");
    }

    protected void SetWallet(CurrencyType type, int amount)
    {
        // Moves the balance by the difference through the wallet's own methods, so listeners are
        // told as in play. With 700 held and 499 wanted it subtracts 201; an equal amount changes
        // nothing. The assert catches a change that the wallet refused.
        var held = Wallet.GetCurrencyAmount(type);
        if (held > amount) Wallet.SubCurrency(type, held - amount);
        else if (held < amount) Wallet.AddCurrency(type, amount - held);
        Assert.Equal(amount, Wallet.GetCurrencyAmount(type));
    }

    /// <summary>Presses a tile's button the way a person does.</summary>
    protected void Press(ShopData tile) => Host.Click(tile.actionButton!.gameObject.Path);

    protected void WatchAd(ShopData tile)
    {
        // Notes both the ad count and the cooldown state, because either may be the sign that the
        // ad was answered: a tile without a cooldown shows it by its count alone. If neither
        // changes, the wait below fails after 20 s.
        int before = tile.TotalShowRv, timers = tile.CooldownRunning ? 1 : 0;
        Press(tile);
        Host.RunUntil(() => tile.TotalShowRv != before || (tile.CooldownRunning ? 1 : 0) != timers, 20f, "the rewarded ad's answer");
        // Leaves time for what follows the answer, such as the payout, before the caller checks
        // the wallet.
        Host.RunSeconds(3f);
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Sink = _oldSink;
        // The host is disposed first so that it lets go of its files. A folder that still can't be
        // deleted is left behind and does not fail the test.
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

public sealed class ShopTests : ShopTestBase
{
    [Fact]
    public void The_shop_shows_the_nine_authored_tiles_and_the_free_tile_pays_its_coins_then_counts_down_a_day()
    {
        Assert.Equal(9, Shop.ShopDatas.Count);
        Assert.True(Shop.ShopDatas.All(t => t.purchaseGifts.All(g => g.purchaseGiftType is PurchaseGiftType.Coin or PurchaseGiftType.Gems)));
        Assert.All(Shop.ShopDatas, t => Assert.Equal(ShopTimer.DefaultMinutes, t.timer.minutes));
        OpenShop();
        var free = Tile(ProductIdType.lv_coin_rv_pack_1);
        Assert.Equal("Free", free.PriceText);
        Assert.True(free.Usable);
        int coins = Wallet.GetCurrencyAmount(CurrencyType.COIN);

        // The cooldown starts within a frame of the press and swaps the button for the timer; the
        // coins are checked two seconds later.
        Press(free);
        Host.RunFrames(1);
        Assert.Equal("23h 59m 59s", free.TimerText);
        Assert.False(free.Usable);
        Assert.Equal(1f, free.timerHolder!.alpha);
        Assert.Equal(0f, free.buttonHolder!.alpha);
        Host.RunSeconds(2f);
        Assert.Equal(coins + 200, Wallet.GetCurrencyAmount(CurrencyType.COIN));
        var e = Assert.Single(Events, x => x.name == "shop_purchased");
        Assert.Equal("lv_coin_rv_pack_1", e.data!["product_id"]);
        Assert.Equal("Free", e.data!["purchase_type"]);

        // A wallet change never brings a tile in its cooldown back.
        Wallet.AddCurrency(CurrencyType.COIN, 10);
        Host.RunFrames(2);
        Assert.False(free.Usable);
        // A press during the cooldown must pay nothing: the total stays at the 200 from the gift
        // plus the 10 just added.
        Press(free);
        Assert.Equal(coins + 210, Wallet.GetCurrencyAmount(CurrencyType.COIN));

        // The cooldown and its tile survive a restart, and end when the day is over.
        Boot();
        // The restart built new objects, so the tile has to be looked up again; the old reference
        // belongs to the disposed host.
        free = Tile(ProductIdType.lv_coin_rv_pack_1);
        Host.RunFrames(1);
        Assert.True(free.CooldownRunning);
        Assert.StartsWith("23h 59m", free.TimerText);
        Host.DeviceClock.Advance(TimeSpan.FromDays(1));
        // Nothing calls CheckTime here, so this also shows that the running shop notices the end
        // of the cooldown by itself.
        Host.RunUntil(() => free.Usable, 3f, "the end of the cooldown");
        Assert.Equal(0f, free.timerHolder!.alpha);
        Assert.Equal(1f, free.buttonHolder!.alpha);
    }

    [Fact]
    public void A_three_ad_tile_counts_each_ad_under_a_cooldown_and_pays_at_the_third()
    {
        OpenShop();
        var chest = Tile(ProductIdType.lv_coin_rv_pack_3);
        Assert.Equal("0/3", chest.PriceText);
        int coins = Wallet.GetCurrencyAmount(CurrencyType.COIN);
        for (int ad = 1; ad <= 3; ad++)
        {
            WatchAd(chest);
            Assert.True(chest.CooldownRunning, $"no cooldown after ad {ad}");
            Assert.StartsWith("23h 59m", chest.TimerText);
            // The count runs 1/3, 2/3 and then back to 0/3, as the third ad pays the 1500 coins
            // and starts a new round. The first two ads pay nothing, yet each starts a cooldown of
            // its own.
            Assert.Equal(ad == 3 ? "0/3" : $"{ad}/3", chest.PriceText);
            Assert.Equal(ad == 3 ? coins + 1500 : coins, Wallet.GetCurrencyAmount(CurrencyType.COIN));
            Host.DeviceClock.Advance(TimeSpan.FromDays(1));
            Host.RunUntil(() => chest.Usable, 3f, "the end of the cooldown");
        }
        // Three ads make one purchase, so one event is logged, not three.
        Assert.Single(Events, x => x.name == "shop_purchased");
    }

    [Fact]
    public void An_ad_tile_without_a_cooldown_comes_back_after_a_second_with_its_count()
    {
        OpenShop();
        var chest = Tile(ProductIdType.lv_gems_rv_pack_3);
        // Switches the cooldown off for this tile, leaving its count as the one sign that WatchAd
        // can wait for.
        chest.isTimer = false;
        WatchAd(chest);
        Assert.Equal("1/3", chest.PriceText);
        Host.RunUntil(() => chest.Usable, 2f, "the tile to come back");
        WatchAd(chest);
        Assert.Equal("2/3", chest.PriceText);
    }

    [Fact]
    public void A_coin_tile_follows_the_wallet_its_price_turns_the_warning_colour_when_short_and_paying_debits_it()
    {
        OpenShop();
        var box = Tile(ProductIdType.lv_coin_gems_pack_3);
        box.purchaseAmount = 500;
        // 499 is one short of the price of 500 set above. The single coin added later meets it
        // exactly, so a balance equal to the price is enough, and paying takes the wallet to zero.
        SetWallet(CurrencyType.COIN, 499);
        Host.RunFrames(1);
        Assert.False(box.Usable);
        Assert.Equal("500", box.PriceText);
        Assert.Equal(ShopManager.WarningColor, box.IGC!.text!.color);

        Wallet.AddCurrency(CurrencyType.COIN, 1);
        Host.RunFrames(1);
        Assert.True(box.Usable);
        Assert.Equal(Color.White, box.IGC!.text!.color);
        int gems = Wallet.GetCurrencyAmount(CurrencyType.GEMS);
        Press(box);
        Host.RunSeconds(2f);
        Assert.Equal(0, Wallet.GetCurrencyAmount(CurrencyType.COIN));
        Assert.Equal(gems + 40, Wallet.GetCurrencyAmount(CurrencyType.GEMS));
    }

    [Fact]
    public void A_gems_tile_with_too_few_gems_shows_the_red_toast_and_debits_nothing()
    {
        OpenShop();
        var pouch = Tile(ProductIdType.lv_coin_gems_pack_1);
        // 11 gems are enough and 9 are not, so the pair of values lies around the price and shows
        // the tile changing with the wallet.
        SetWallet(CurrencyType.GEMS, 11);
        Host.RunFrames(1);
        Assert.True(pouch.Usable);
        SetWallet(CurrencyType.GEMS, 9);
        Host.RunFrames(1);
        Assert.False(pouch.Usable);
        Assert.Equal(ShopManager.WarningColor, pouch.IGC!.text!.color);
        Press(pouch);
        Host.RunFrames(2);
        var toast = ToastMessage.Instance!;
        Assert.Equal(ShopManager.ToastNotEnoughGems, toast.messageText!.text);
        Assert.Equal(ToastMessage.Refusal, toast.messageText!.color);
        Assert.Equal(9, Wallet.GetCurrencyAmount(CurrencyType.GEMS));
        Assert.False(pouch.Usable);
        // Usable says the tile can be bought, Pressable that its button still reacts. A tile short
        // of gems keeps the second so that the press can raise the toast.
        Assert.True(pouch.Pressable); // a second press explains itself again
        Assert.DoesNotContain(Events, x => x.name == "shop_purchased");
    }

    [Fact]
    public void Coin_and_gem_gifts_each_fly_to_their_counter_and_other_kinds_are_not_credited()
    {
        var gifts = new List<PurchaseGift>
        {
            new() { purchaseGiftType = PurchaseGiftType.Coin, amount = 500 },
            new() { purchaseGiftType = PurchaseGiftType.Gems, amount = 5 },
            new() { purchaseGiftType = PurchaseGiftType.Dice, amount = 1 },
        };
        int coins = Wallet.GetCurrencyAmount(CurrencyType.COIN), gems = Wallet.GetCurrencyAmount(CurrencyType.GEMS);
        var spawner = LobbyManager.Instance!.spawner!;
        Shop.OnPurchaseGifts!(gifts);
        Host.RunFrames(2);
        Assert.Equal((coins + 500, gems + 5), (Wallet.GetCurrencyAmount(CurrencyType.COIN), Wallet.GetCurrencyAmount(CurrencyType.GEMS)));
        // A pool that created no object would mean the wallet was credited without anything being
        // shown flying.
        Assert.True(spawner.GetPoolData(CurrencyType.COIN)!.ObjectPool!.CountCreated > 0, "no coins flew");
        Assert.True(spawner.GetPoolData(CurrencyType.GEMS)!.ObjectPool!.CountCreated > 0, "no gems flew");
    }

    [Fact]
    public void The_shop_badge_is_on_exactly_while_a_free_or_ad_tile_is_ready_and_the_shop_is_not_selected()
    {
        Assert.True(ShopBadge);
        OpenShop();
        Assert.False(ShopBadge);
        // Starting the timers directly puts the gift tiles into cooldown without pressing them or
        // watching ads, so no tile is ready when the shop is left.
        foreach (var t in Shop.ShopDatas.Where(t => t.IsGiftTile)) t.StartTimer();
        Host.Click("TabHome");
        Host.RunFrames(2);
        Assert.False(ShopBadge);

        // One cooldown ends: that tile is ready again, and the badge says so.
        var gems = Tile(ProductIdType.lv_gems_rv_pack_1);
        // Cancelling comes first and CheckTime then makes the timer act on it, which stands in for
        // waiting a day.
        gems.timer.timers[0].ForceCancelTimer();
        gems.timer.timers[0].CheckTime();
        Host.RunFrames(2);
        Assert.True(gems.IsReady);
        Assert.True(ShopBadge);
    }

    [Theory]
    [InlineData(null, 1440)]
    [InlineData("{}", 1440)]
    [InlineData("{\"minutes\":0}", 1440)]
    [InlineData("{\"minutes\":-5}", 1440)]
    [InlineData("{\"minutes\":50000}", 1440)]
    [InlineData("{\"minutes\":30}", 30)]
    public void The_cooldown_setting_falls_back_to_a_day_when_missing_empty_or_out_of_range(string? json, int minutes)
    {
        var record = json == null ? null : JsonConvention.Deserialize<ShopTimer>(json);
        Assert.Equal(minutes, ShopTimer.Checked(record).minutes);
    }

    [Fact]
    public void A_free_tile_without_a_cooldown_is_refused()
    {
        var go = new GameObject("Fixture");
        var button = go.AddComponent<Engine.UI.Button>();
        // Built by hand without a timer, which the authored tiles all have. Init has to turn it
        // down with a warning, as a free tile with no cooldown could be claimed without end.
        var tile = go.AddComponent<ShopData>();
        tile.ProductIdType = ProductIdType.lv_coin_rv_pack_2;
        tile.purchaseType = IAP.PurchaseType.Free;
        tile.actionButton = button;
        tile.Init(0);
        Assert.False(tile.Usable);
        Assert.False(tile.IsReady);
        Assert.Contains(LogLines, l => l.StartsWith("warn:") && l.Contains("no cooldown"));
    }
}

/// <summary>The shop when no ad fills.</summary>
public sealed class ShopWithoutAdsTests : ShopTestBase
{
    public ShopWithoutAdsTests() : base("nofill") { }

    [Fact]
    public void An_ad_that_is_not_shown_counts_nothing_pays_nothing_and_leaves_the_tile_usable()
    {
        OpenShop();
        var chest = Tile(ProductIdType.lv_coin_rv_pack_3);
        int coins = Wallet.GetCurrencyAmount(CurrencyType.COIN);
        // Press is used in place of WatchAd, which waits for a count or cooldown change that never
        // comes when no ad is shown.
        Press(chest);
        Host.RunSeconds(4f);
        Assert.Equal((0, "0/3", false), (chest.TotalShowRv, chest.PriceText, chest.CooldownRunning));
        Assert.True(chest.Usable);
        Assert.Equal(coins, Wallet.GetCurrencyAmount(CurrencyType.COIN));
    }
}
