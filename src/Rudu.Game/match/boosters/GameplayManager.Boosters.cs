using Rudu.Engine;
using Rudu.Game.Ads;

namespace Rudu.Game.Match;

using GamePlay;

/// <summary>The dice boosters as the turn loop offers and answers them.</summary>
public sealed partial class GameplayManager
{
    public DiceSixButton? diceSixButton;
    public UndoDiceButton? undoDiceButton;

    /// <summary>At match start: the six with the remote switch (never in pass-and-play), paid by ad unless online; the undo in computer and online matches.</summary>
    void BoostersSetup(SelectionData s)
    {
        diceSixButton?.Setup(s.playerType != PlayerType.PVP && AdsSystem.SixDiceActive, s.playerType != PlayerType.ONLINE);
        undoDiceButton?.SetActive(s.playerType is PlayerType.ONLINE or PlayerType.COMPUTER);
    }

    /// <summary>The person's turn begins: the six is offered, enabled unless the seat is on auto play.</summary>
    void OfferDiceSix(Player seat)
    {
        if (diceSixButton == null || selectionData!.playerType == PlayerType.PVP) return;
        diceSixButton.GetDiceSixNumber(bought => OnDiceSixAnswer(seat, bought), !seat.AI);
    }

    /// <summary>A bought six rolls at once, as long as the person has not rolled this turn yet.</summary>
    void OnDiceSixAnswer(Player seat, bool bought)
    {
        if (!bought)
        {
            diceSixActive = false;
            return;
        }
        if (isGameOver || seat != currentPlayer || CurrentPanel is not PlayerUI ui || ui.isDiceRollingComplete || !ui.handActive)
        {
            // Too late for this roll: nothing is lost, gems paid for it go back to the wallet.
            int paid = diceSixButton is { adsModeActive: false } b ? b.gemsCost : 0;
            Log.Warn($"boosters: a six was bought after the roll had begun; the roll stays as it is{(paid > 0 ? $" and {paid} gems are refunded" : "")}");
            if (paid > 0) PlayerDataManager.Instance?.AddCurrency(CurrencyType.GEMS, paid);
            return;
        }
        diceSixActive = true;
        DiceRolling(6, false);
    }

    void DiceSixOff() => diceSixButton?.ButtonSetEnable(false);

    /// <summary>Opens the undo button for the roll: takeable only when the wallet covers the price.</summary>
    void UndoButtonOpen(float seconds)
    {
        if (undoDiceButton == null) return;
        bool enough = PlayerDataManager.Instance?.IsEnoughCurrency(CurrencyType.GEMS, UndoPrice) == true;
        undoDiceButton.SetEnable(true, taken =>
        {
            if (taken) UndoDice();
        }, enough, seconds);
    }

    void UndoButtonClose()
    {
        if (undoDiceButton != null && undoDiceButton.IsOpen) undoDiceButton.SetEnable(false, null, true, 2f);
    }

    /// <summary>The end of the match (or the person's early end online): no booster can be used any more.</summary>
    void BoostersOff()
    {
        if (undoDiceButton != null) undoDiceButton.SetEnable(false, null, true, 2f);
        DiceSixOff();
    }
}
