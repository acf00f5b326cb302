/*
 * Plays whole matches on a host that advances frame by frame, taps the six and undo buttons at
 * their canvas positions and checks gems, dice and button state. A test sets flags and prices on
 * the shared GameplayHelper, starts a match, runs to the person's turn and acts there, waiting on
 * conditions where the timing can vary. Wallet, prices and manager are reached through static
 * instances, so the helpers set absolute values instead of relying on what is there. The second
 * class checks booster prices alone, after a static reset and without a match.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;
using Rudu.Game.Tests.MatchFlow;

namespace Rudu.Game.Tests.MatchExtras;

/// <summary>The six and undo boosters in whole matches on the headless host, tapped through the UI.</summary>
public sealed class BoosterTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each match gets its own host, and Dispose
    /// takes it down afterwards.
    /// </summary>
    readonly MatchHost _h = new(21);

    public void Dispose() => _h.Dispose();

    static GameplayManager M => GameplayManager.Instance!;

    /// <summary>
    /// Reaches the amount by adding or subtracting the difference: from 100 to 3 it subtracts 97,
    /// and with the amount already right neither call is made.
    /// </summary>
    static void SetGems(int amount)
    {
        var wallet = PlayerDataManager.Instance!;
        int have = wallet.GetCurrencyAmount(CurrencyType.GEMS);
        if (have > amount) wallet.SubCurrency(CurrencyType.GEMS, have - amount);
        if (have < amount) wallet.AddCurrency(CurrencyType.GEMS, amount - have);
        Assert.Equal(amount, wallet.GetCurrencyAmount(CurrencyType.GEMS));
    }

    static int Gems => PlayerDataManager.Instance!.GetCurrencyAmount(CurrencyType.GEMS);

    static void SetPrice(GemsPurchaseType type, int amount)
    {
        var helper = GameplayHelper.Instance!;
        // Older entries of the type go first, so a lookup by type cannot find a previous price.
        helper.gemsPurchaseInfos.RemoveAll(i => i.type == type);
        helper.gemsPurchaseInfos.Add(new GemsPurchaseInfo(type, amount));
    }

    /// <summary>Fair dice: no steering and no pity six, so a roll avoids the undone number for sure.</summary>
    static void FairDice()
    {
        var data = GameplayHelper.Instance!.data;
        data.winDiceData = new DiceNumberData();
        data.normalDiceData = new DiceNumberData();
    }

    /// <summary>
    /// Waits without the scripted play that PlayToPersonsRoll uses. While there is no current
    /// player or panel the condition is simply false, so it can be called right after the start.
    /// </summary>
    void PersonToRoll() =>
        _h.Host.RunUntil(() => M.currentPlayer?.PlayerIndex == 0 && M.CurrentPanel is { handActive: true }, 120, "the person's turn");

    /// <summary>Lets the computer seats play (the person rolls and moves as the scripted player) until the person is to roll.</summary>
    void PlayToPersonsRoll() =>
        _h.Play(() => M.currentPlayer?.PlayerIndex == 0 && M.CurrentPanel is { handActive: true }, 300, "the person's turn");

    /// <summary>
    /// Clicks the centre of the element instead of calling its handler, so the tap takes the same
    /// way through the UI as a player's. The component must sit on a RectTransform, or the cast
    /// throws.
    /// </summary>
    void Tap(Component c) => _h.Host.Click(((RectTransform)c.transform).GetCanvasCenter());

    [Fact]
    public void A_computer_match_offers_a_free_six_for_an_ad_and_the_bought_six_gets_no_undo()
    {
        GameplayHelper.Instance!.data.sixDiceActive = true;
        SetGems(100);
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        var six = m.diceSixButton!;
        Assert.True(six.isActive);
        Assert.True(six.adsModeActive);
        Assert.Equal(DiceSixButton.FreeText, six.CountLabel);
        Assert.Equal("booster_ad", six.iconImage!.sprite?.name);
        PlayToPersonsRoll();
        Assert.True(six.IsEnabled);
        Assert.Equal(1f, six.Opacity);

        Tap(six.background!);
        // Locked as soon as it is tapped, before the bought roll is done, so a second tap cannot
        // ask for another.
        Assert.False(six.IsEnabled);
        var ui = M.CurrentPanel!;
        _h.Host.RunUntil(() => ui.isDiceRollingComplete, 60, "the ad and the bought roll");
        Assert.True(M.diceSixActive);
        Assert.Equal(6, ui.diceNumber);
        Assert.Equal(100, Gems);
        // No undo for a bought six, for the whole of that roll.
        for (int i = 0; i < 60 && M.currentPlayer?.PlayerIndex == 0 && M.diceSixActive; i++)
        {
            // Looked at frame by frame, since an offer that opened and closed again would escape a
            // single check at the end.
            Assert.False(M.UndoOfferOpen);
            Assert.False(M.undoDiceButton!.IsOpen);
            _h.Host.RunFrames(1);
        }
    }

    [Fact]
    public void An_ad_that_is_not_shown_buys_nothing_and_the_person_rolls_as_usual()
    {
        GameplayHelper.Instance!.data.sixDiceActive = true;
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        PlayToPersonsRoll();
        // Without the ad service every rewarded request is answered "not shown".
        GameObject.DestroyImmediate(Rudu.Game.Ads.AdsSystem.Instance!.gameObject);
        var ui = M.CurrentPanel!;
        Tap(m.diceSixButton!.background!);
        _h.Host.RunFrames(2);
        Assert.False(M.diceSixActive);
        // The failed ad still leaves the button disabled; the person goes on with an ordinary
        // roll.
        Assert.False(m.diceSixButton.IsEnabled);
        Assert.True(ui.handActive, "the die still waits for the person's tap");
        _h.Host.Click(ui.TapPoint);
        _h.Host.RunUntil(() => ui.isDiceRollingComplete, 10, "the normal roll");
        Assert.False(M.diceSixActive);
    }

    /// <summary>
    /// A price equal to the wallet is covered: 10 gems at a price of 10 buys and leaves 0, while 5
    /// gems leave the button faded and the wallet as it was.
    /// </summary>
    [Theory]
    [InlineData(5, 10, false)]
    [InlineData(10, 10, true)]
    public void An_online_six_is_paid_in_gems_only_when_the_wallet_covers_the_price(int gems, int price, bool buys)
    {
        GameplayHelper.Instance!.data.sixDiceActive = true;
        SetPrice(GemsPurchaseType.SixDice, price);
        _h.Style = HumanStyle.Never;
        var s = LobbyMatchButtons.Selection(4, PlayerType.ONLINE);
        s.entryFeeAmount = 0;
        SetGems(gems);
        var m = _h.Start(s);
        var six = m.diceSixButton!;
        Assert.False(six.adsModeActive);
        PersonToRoll();
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), six.CountLabel);
        Assert.Equal(buys ? Color.White : UiColors.Red, six.countText!.color);
        Assert.Equal(buys ? 1f : 0.5f, six.Opacity);
        var ui = M.CurrentPanel!;

        Tap(six.background!);
        _h.Host.RunFrames(2);
        if (!buys)
        {
            Assert.Equal(gems, Gems);
            Assert.False(M.diceSixActive);
            Assert.True(ui.handActive);
            // A call past the disabled button is refused at the tap as well.
            six.OnDiceSixButton();
            Assert.Equal(gems, Gems);
            return;
        }
        Assert.Equal(gems - price, Gems);
        Assert.True(M.diceSixActive);
        // A second tap in the same turn buys nothing more.
        six.OnDiceSixButton();
        Tap(six.background!);
        _h.Host.RunUntil(() => ui.isDiceRollingComplete, 10, "the bought roll");
        Assert.Equal(6, ui.diceNumber);
        Assert.Equal(gems - price, Gems);
    }

    [Fact]
    public void A_taken_undo_is_charged_once_and_the_next_fair_roll_is_never_the_undone_number()
    {
        GameplayHelper.Instance!.data.sixDiceActive = false;
        SetPrice(GemsPurchaseType.UndoDice, 4);
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        FairDice();
        SetGems(100);
        var undo = m.undoDiceButton!;
        // A roll may bring no offer, so several rounds are tried and those without one are
        // skipped; the check after the loop makes sure that at least one undo was tested.
        for (int round = 0; round < 5; round++)
        {
            PlayToPersonsRoll();
            var ui = M.CurrentPanel!;
            _h.Host.Click(ui.TapPoint);
            // Three ways out: the offer opens, the turn passes on, or the same person is to roll
            // again.
            _h.Host.RunUntil(() => M.UndoOfferOpen || M.currentPlayer?.PlayerIndex != 0 || ui.handActive, 10, "the roll's undo offer");
            if (!M.UndoOfferOpen) continue;
            int undone = ui.diceNumber, before = Gems;
            Assert.True(undo.IsOpen);
            Assert.True(undo.Interactable);
            Assert.Equal("4", undo.PriceLabel);
            Tap(undo.progressImage!);
            // A second answer of the same offer (a double tap) does nothing.
            undo.OnButtonClick(true);
            Assert.Equal(before - 4, Gems);
            Assert.False(undo.IsOpen);
            Assert.Equal(undone, M.lastDiceNumber);
            Assert.True(ui.handActive, "the seat rolls again");
            // Differs before the die is even tapped again; the check after the second roll covers
            // the number actually rolled.
            Assert.NotEqual(undone, ui.diceNumber);
            _h.Host.RunFrames(10);
            Assert.Equal(before - 4, Gems);
            _h.Host.Click(ui.TapPoint);
            _h.Host.RunUntil(() => ui.isDiceRollingComplete, 10, "the second roll");
            Assert.NotEqual(undone, ui.diceNumber);
        }
        Assert.True(Gems < 100, "at least one undo was taken");
    }

    [Fact]
    public void Without_enough_gems_the_undo_shows_its_price_in_red_and_a_tap_charges_nothing()
    {
        GameplayHelper.Instance!.data.sixDiceActive = false;
        SetPrice(GemsPurchaseType.UndoDice, 4);
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        // One gem short of the price of 4, the closest case that must be refused.
        SetGems(3);
        var undo = m.undoDiceButton!;
        for (int round = 0; round < 6 && !M.UndoOfferOpen; round++)
        {
            PlayToPersonsRoll();
            var ui = M.CurrentPanel!;
            _h.Host.Click(ui.TapPoint);
            _h.Host.RunUntil(() => M.UndoOfferOpen || M.currentPlayer?.PlayerIndex != 0 || ui.handActive, 10, "the roll's undo offer");
        }
        Assert.True(M.UndoOfferOpen);
        Assert.False(undo.Interactable);
        Assert.Equal(UiColors.Red, undo.priceText!.color);
        // The direct call gets past the button's own lock, while the tap goes through it; neither
        // may charge.
        undo.OnButtonClick(true);
        Tap(undo.progressImage!);
        Assert.Equal(3, Gems);
        // Not taken, the offer runs out and the turn goes on.
        _h.Host.RunSeconds(3.2f);
        Assert.False(undo.IsOpen);
        Assert.False(M.UndoOfferOpen);
    }

    [Fact]
    public void Pass_and_play_shows_neither_booster()
    {
        // Switched on so that the hidden six button comes from the match type and not from this
        // flag.
        GameplayHelper.Instance!.data.sixDiceActive = true;
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.PVP));
        _h.Host.RunSeconds(1f);
        Assert.False(m.diceSixButton!.gameObject.activeSelf);
        Assert.False(m.undoDiceButton!.gameObject.activeSelf);
    }
}

/// <summary>Booster prices without a tuning service.</summary>
public sealed class BoosterPriceTests
{
    [Theory]
    [InlineData(GemsPurchaseType.SixDice)]
    [InlineData(GemsPurchaseType.UndoDice)]
    public void Without_a_tuning_service_the_price_is_the_built_in_one_and_never_free(GemsPurchaseType type)
    {
        // Clears static state that other tests may have left, so the price is read with no tuning
        // service set up.
        StaticReset.ResetAll();
        int builtIn = GameplayTuningDefaults.GemsPurchaseInfos().First(i => i.type == type).amount;
        // Without this, a built-in price of zero would match itself below and a free booster would
        // pass.
        Assert.True(builtIn > 0);
        Assert.Equal(builtIn, BoosterPrices.Of(type));
        Assert.Equal(0, BoosterPrices.Of(GemsPurchaseType.None));
    }
}
