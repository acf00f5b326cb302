using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The shop, share and the other games' panel in a real window with real clicks: the Shop tab's badge, the free
/// tile paying and counting down, a gems tile the player cannot pay, a three-ad tile after one ad, settings' SHARE
/// with its toast, and MORE GAMES with a game's tap logged instead of opened (--links log).
/// </summary>
public sealed class ShopWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public ShopWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    // Fixed places of the lobby (canvas pixels): the Shop tab while Home is selected, and the settings button.
    static readonly (float X, float Y) SettingsButton = (990, 268);

    static readonly (byte, byte, byte) BadgeRed = (240, 68, 58);
    static readonly (byte, byte, byte) ToastRed = (255, 0, 0);
    static readonly (byte, byte, byte) ToastGreen = (0, 255, 0);

    /// <summary>Pixels of the dark countdown plate (the buy buttons are bright) in a window rectangle.</summary>
    static int Dark(Screenshot s, (int X0, int Y0, int X1, int Y1) r)
    {
        int n = 0;
        for (int y = r.Y0; y < r.Y1; y++)
            for (int x = r.X0; x < r.X1; x++)
            {
                var (red, green, blue) = s.At(x, y);
                if (red + green + blue < 260 && blue > green + 20) n++;
            }
        return n;
    }

    /// <summary>Takes screenshots until one satisfies <paramref name="ok"/>, for at most <paramref name="seconds"/>.</summary>
    Screenshot WaitShot(string name, Func<Screenshot, bool> ok, double seconds = Waits.Bound)
    {
        var shot = Waits.ShotUntil(() => Screenshot.Load(_game!.Shot(name)), ok, seconds);
        if (!ok(shot)) _out.WriteLine($"last '{name}' shot: {shot.DistinctColours()} colours");
        Assert.True(ok(shot), $"the screen never showed what '{name}' waits for within {seconds} s");
        return shot;
    }

    /// <summary>Pixels of white countdown text in a window rectangle.</summary>
    static int White(Screenshot s, (int X0, int Y0, int X1, int Y1) r)
    {
        int n = 0;
        for (int y = r.Y0; y < r.Y1; y++)
            for (int x = r.X0; x < r.X1; x++)
            {
                var (red, green, blue) = s.At(x, y);
                if (red > 220 && green > 220 && blue > 220) n++;
            }
        return n;
    }

    /// <summary>Window pixels around a canvas point.</summary>
    static (int X0, int Y0, int X1, int Y1) Around((float X, float Y) canvas) =>
        ((int)(canvas.X / 2) - 60, (int)(canvas.Y / 2) - 18, (int)(canvas.X / 2) + 60, (int)(canvas.Y / 2) + 18);

    [WindowFact]
    public void The_shop_pays_free_and_ad_tiles_refuses_a_short_price_and_settings_share_and_more_games_work()
    {
        _game = InteractiveGame.Start("shop", _out, null, "--seed", "3", "--links", "log", "--ads-fast");
        if (_game == null) return;
        var g = _game;

        LobbyLog.WaitFor(g.Log, "lobby shown", 60);
        // The Shop tab (where the lobby says it is) and its badge: a red disc at its top-right corner. The tab bar may
        // still be settling when the line is written, so the badge is looked for over the tab's whole upper right.
        var shopTab = LobbyLog.WaitPoint(g.Log, "lobby: tabs", "Shop");
        int bx = (int)(shopTab.X / 2), by = (int)(shopTab.Y / 2);
        WaitShot("lobby-badge", s => s.Count(bx - 10, by - 40, bx + 40, by - 4, BadgeRed, 60) > 60);

        g.Click(shopTab);
        var free = LobbyLog.WaitPoint(g.Log, "shop: shown", "lv_coin_rv_pack_1");
        var sack = LobbyLog.WaitPoint(g.Log, "shop: shown", "lv_coin_gems_pack_2");
        var chest = LobbyLog.WaitPoint(g.Log, "shop: shown", "lv_coin_rv_pack_3");
        _out.WriteLine($"free tile button at {free}");
        var shop = WaitShot("shop", s => Dark(s, Around(free)) < 400);

        // The free tile: its coins fly to the header and the countdown takes the button's place.
        g.Click(free);
        LobbyLog.WaitFor(g.Log, "shop: lv_coin_rv_pack_1 paid 200 Coin");
        LobbyLog.WaitFor(g.Log, "shop: lv_coin_rv_pack_1 cooldown shows 23h 59m 59s");
        WaitShot("free-countdown", s => Dark(s, Around(free)) > 1500 && White(s, Around(free)) > 60);

        // A tile priced 25 gems with the 10 the player starts with: the red toast, nothing paid.
        g.Click(sack);
        LobbyLog.WaitFor(g.Log, "shop: not enough GEMS for lv_coin_gems_pack_2");
        WaitShot("gems-toast", s => s.Count(120, 90, 420, 150, ToastRed, 90) > 40);
        Assert.DoesNotContain("lv_coin_gems_pack_2 paid", g.Log());

        // The three-ad tile after one rewarded ad.
        g.Click(chest);
        LobbyLog.WaitFor(g.Log, "shop: lv_coin_rv_pack_3 ad watched, reads 1/3", 40);
        LobbyLog.WaitFor(g.Log, "shop: lv_coin_rv_pack_3 cooldown shows 23h 59m");
        WaitShot("three-ad", s => Dark(s, Around(chest)) > 1500 && White(s, Around(chest)) > 60);
        Assert.DoesNotContain("lv_coin_rv_pack_3 paid", g.Log());

        // Settings: SHARE copies the invitation and says so.
        g.Click(SettingsButton);
        var share = LobbyLog.WaitPoint(g.Log, "settings: lobby buttons", "Share");
        var more = LobbyLog.WaitPoint(g.Log, "settings: lobby buttons", "MoreGames");
        g.Click(share);
        LobbyLog.WaitFor(g.Log, "share: copied");
        WaitShot("share-toast", s => s.Count(120, 90, 420, 150, ToastGreen, 90) > 40);

        // MORE GAMES: three tiles; a tap logs the address it would open.
        g.Click(more);
        LobbyLog.WaitFor(g.Log, "cross promotion: panel shown with 3 games");
        var garden = LobbyLog.WaitPoint(g.Log, "cross promotion: panel shown", "Tile Garden");
        LobbyLog.WaitPoint(g.Log, "cross promotion: panel shown", "Marble Drop");
        Screenshot.Load(g.Shot("more-games"));
        g.Click(garden);
        LobbyLog.WaitFor(g.Log, "link: would open https://rudu.example/games/tile-garden");
        Assert.DoesNotContain("[error]", g.Log());
        _ = shop;
    }
}
