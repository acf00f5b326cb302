/*
 * Drives the spin wheel in the running lobby, from the press on the start button to the payout,
 * and checks what survives a quit or a reload. Start boots the game and sets _h, OpenTab brings up
 * the screen, and the tests then run host time past a spin of about ten seconds. Two stored things
 * link the steps: the pending prize, saved when a spin begins and removed once paid, and the
 * countdown's deadline, which decides between a free spin and one behind an ad.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.UI;
using Rudu.Game.Lobby;

namespace Rudu.Game.Tests.DailyRewards;

/// <summary>The spin-wheel screen on the SPIN tab: free and ad spins, the countdown, the badge, and spins cut short.</summary>
public sealed class WheelScreenTests : IDisposable
{
    static readonly DateTime Wednesday = new(2025, 3, 5, 10, 0, 0);
    readonly DataFolderFixture _dir = new();
    RewardsHost? _h;

    public void Dispose()
    {
        _h?.Dispose();
        _dir.Dispose();
    }

    RewardsHost Start(DateTime? when = null, string ads = "fill")
    {
        _h?.Dispose();
        _h = new RewardsHost(_dir.Path, when ?? Wednesday, ads);
        return _h;
    }

    /// <summary>
    /// Looked up through the lobby on each use, because a restart or a lobby reload brings a new
    /// screen.
    /// </summary>
    static SpringWheelManager Screen => RewardsHost.Wheel;
    static bool FreeLabel => Screen.springStartFree!.gameObject.activeSelf;
    static bool BarShown => RewardsHost.Lobby.navSystemController!.canvasGroup!.interactable;

    void OpenTab()
    {
        if (RewardsHost.Bonus.IsOpen)
        {
            _h!.Host.PressKey(Key.Escape); // the daily bonus of a later start lies over the lobby
            _h.Host.RunSeconds(0.5f);
        }
        _h!.Host.Click("TabOther");
        _h.Host.RunSeconds(0.5f);
    }

    int Wallet(WheelPieceInfo p) => p.currencyType == CurrencyType.GEMS ? _h!.Gems : _h!.Coins;

    [Fact]
    public void A_free_spin_hides_the_bar_for_ten_seconds_lights_the_prize_pays_it_and_restarts_the_countdown()
    {
        var h = Start();
        Assert.True(Screen.countdownTimer!.IsComplete());
        Assert.True(FreeLabel);
        Assert.True(RewardsHost.Badge(AlertType.SpinWheel));
        OpenTab();
        // Opening the tab is enough to clear the badge, even with the free spin still unused.
        Assert.False(RewardsHost.Badge(AlertType.SpinWheel));
        Assert.Equal(CountdownTimer.CompleteText, Screen.timerText!.text);

        h.Host.Click("SpinStart");
        var wheel = Screen.wheelSystem!;
        Assert.True(wheel.IsSpinning);
        // The winner is chosen and saved as the spin starts, so the prize is known while the wheel
        // still turns and its wallet can be read before the payout.
        var prize = wheel.pieceData!.GetPieceInfo(RewardMemory.TryLoad<PendingWheelPrize>(SpringWheelManager.PendingKey, out var pending) ? pending!.index : -1);
        int before = Wallet(prize);
        Assert.False(BarShown);
        Assert.False(Screen.springStartButton!.interactable);
        Assert.False(FreeLabel); // the wait started with the spin
        Screen.OnSpringStart(); // pressed again during the spin: ignored
        Assert.Equal(new[] { ("spring_wheel", "0") }, h.Events.Where(e => e.name == "spring_wheel"));
        h.Host.RunSeconds(9.5f);
        Assert.True(wheel.IsSpinning);
        h.Host.RunUntil(() => !wheel.IsSpinning, 1f, "the end of the spin");
        Assert.True(wheel.GetWheelPieceUI(prize.index)!.activeEffect!.activeSelf);
        h.Host.RunSeconds(1.5f);
        Assert.Equal(before + prize.amount, Wallet(prize));
        Assert.False(RewardMemory.Exists(SpringWheelManager.PendingKey));
        Assert.True(BarShown);
        Assert.True(Screen.springStartButton.interactable);
        Assert.False(FreeLabel);
        // At least 11 seconds have passed since the press, so a wait counted from there would read
        // 03h 59m 49s at most. Reaching 59s shows that the countdown is set anew near the end of
        // the spin.
        h.Host.RunUntil(() => Screen.timerText.text == "03h 59m 59s", 2f, "the countdown's first second");
        Assert.Equal(1, SpringWheelManager.SpringWheelCount);
    }

    [Fact]
    public void An_ad_spin_needs_a_shown_ad_and_every_press_is_counted()
    {
        var h = Start(ads: "nofill");
        OpenTab();
        h.Host.Click("SpinStart");
        h.Host.RunSeconds(12f);
        Assert.False(FreeLabel);
        h.Host.Click("SpinStart");
        h.Host.RunSeconds(3f);
        Assert.False(Screen.wheelSystem!.IsSpinning);
        // The second press found no ad and turned no wheel, yet it is logged, with the value one
        // higher.
        Assert.Equal(new[] { "0", "1" }, h.Events.Where(e => e.name == "spring_wheel").Select(e => e.value));

        h = Start(Wednesday.AddMinutes(5), ads: "fill");
        OpenTab();
        Assert.False(FreeLabel);
        h.Host.Click("SpinStart");
        h.Host.RunUntil(() => Screen.wheelSystem!.IsSpinning, 20f, "the spin after the ad");
    }

    [Fact]
    public void Quitting_during_a_free_spin_pays_the_prize_at_the_next_start_and_leaves_the_spin_ad_gated()
    {
        var h = Start();
        OpenTab();
        h.Host.Click("SpinStart");
        h.Host.RunSeconds(3f);
        Assert.True(RewardMemory.TryLoad<PendingWheelPrize>(SpringWheelManager.PendingKey, out var pending));
        int coins = h.Coins, gems = h.Gems;

        // Start disposes the game three seconds into the spin, which plays the part of the quit;
        // the wallet was read before that, with the prize still unpaid.
        h = Start(Wednesday.AddMinutes(1));
        h.Host.RunSeconds(1f);
        Assert.Equal(coins + (pending!.currencyType == CurrencyType.COIN ? pending.amount : 0), h.Coins);
        Assert.Equal(gems + (pending.currencyType == CurrencyType.GEMS ? pending.amount : 0), h.Gems);
        Assert.False(RewardMemory.Exists(SpringWheelManager.PendingKey));
        // The spin never reached its end, so the wait must have been stored at its start.
        // Otherwise quitting in time would win a free spin again and again.
        Assert.False(Screen.countdownTimer!.IsComplete());
        Assert.False(FreeLabel);
        Assert.False(RewardsHost.Badge(AlertType.SpinWheel));

        h = Start(Wednesday.AddMinutes(2)); // paid once only
        h.Host.RunSeconds(1f);
        Assert.Equal(coins + (pending.currencyType == CurrencyType.COIN ? pending.amount : 0), h.Coins);
    }

    [Fact]
    public void A_spin_started_before_a_kept_prize_was_paid_pays_both()
    {
        var h = Start();
        OpenTab();
        RewardMemory.Save(SpringWheelManager.PendingKey, new PendingWheelPrize { index = 0, currencyType = CurrencyType.GEMS, amount = 7 });
        // The new prize may be in either currency, so the final check compares the sum of both.
        int gems = h.Gems, total = h.Coins + h.Gems;
        Screen.ForceSpringStart();
        // No frame has run since the call, so the kept prize is paid inside ForceSpringStart. Both
        // prizes use one key, and the new one would otherwise overwrite the old.
        Assert.Equal(gems + 7, h.Gems);
        Assert.True(RewardMemory.TryLoad<PendingWheelPrize>(SpringWheelManager.PendingKey, out var next));
        h.Host.RunSeconds(12f);
        Assert.Equal(total + 7 + next!.amount, h.Coins + h.Gems);
    }

    [Fact]
    public void With_storage_short_the_spin_after_a_free_spin_is_still_ad_gated()
    {
        var h = Start();
        RewardsHost.StorageLow();
        // The lobby's picture downloads ask the guard too, and its warning may be up: the player closes it first.
        h.Host.RunSeconds(0.5f);
        if (ConfirmationMenu.Instance is { IsShown: true }) ConfirmationMenu.HideMessage();
        OpenTab();
        h.ClickPastWarning("SpinStart", () => Screen.wheelSystem is { IsSpinning: true }, 0.1f);
        h.Host.RunSeconds(12f);
        // With storage short the deadline is not saved, so something other than this entry has to
        // carry the wait across the lobby reload below.
        Assert.False(SaveStore.Exists(Screen.countdownTimer!.timerKey));
        h.ReloadLobby();
        OpenTab();
        Assert.False(Screen.countdownTimer!.IsComplete());
        Assert.False(FreeLabel);
    }

    [Fact]
    public void Without_a_view_for_the_prize_it_is_still_paid_and_the_screen_comes_back()
    {
        var h = Start();
        OpenTab();
        // Removes the views but leaves pieceData alone: a prize can still be picked, while there
        // is no piece on screen to light up for it.
        Screen.wheelSystem!.wheelPieces.Clear();
        int total = h.Coins + h.Gems;
        h.Host.Click("SpinStart");
        h.Host.RunSeconds(12f);
        Assert.True(h.Coins + h.Gems > total);
        Assert.True(BarShown);
        Assert.True(Screen.springStartButton!.interactable);
    }

    [Fact]
    public void The_badge_comes_back_when_the_countdown_ends()
    {
        var h = Start();
        OpenTab();
        h.Host.Click("SpinStart");
        h.Host.RunSeconds(12f);
        // Leaves the tab first, because opening it clears the badge and would hide what is tested
        // here.
        h.Host.Click("TabHome");
        h.Host.RunSeconds(0.5f);
        Assert.False(RewardsHost.Badge(AlertType.SpinWheel));
        h.Host.DeviceClock.Advance(TimeSpan.FromHours(4));
        h.Host.RunSeconds(1.5f);
        Assert.True(RewardsHost.Badge(AlertType.SpinWheel));
        Assert.True(FreeLabel);
    }

    [Fact]
    public void Pieces_that_cannot_be_used_turn_the_start_button_off()
    {
        var h = Start();
        var data = RewardsData.BuiltIn();
        // The chances add up to 1, a usable total, so a check of the sum alone would let them
        // through; the negative chance has to be refused by itself.
        data.wheelPieces = new() { new WheelPieceAuthoring { currency = "COIN", amount = 10, chance = -1 }, new WheelPieceAuthoring { currency = "COIN", amount = 10, chance = 2 } };
        var bad = SpringWheelManager.Build(new GameObject("Probe"), data);
        h.Host.RunSeconds(0.5f);
        Assert.False(bad.PiecesValid);
        Assert.False(bad.springStartButton!.interactable);
        bad.OnSpringStart();
        Assert.False(bad.wheelSystem!.IsSpinning);
    }
}
