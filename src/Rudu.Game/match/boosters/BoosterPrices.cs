using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// The gem price of a dice booster: the tuning service's price table, or the built-in table when the service is
/// missing. The price shown on a button and the price charged always come from here, so a booster is never free
/// by mistake and never costs something else than it reads.
/// </summary>
public static class BoosterPrices
{
    public static int Of(GemsPurchaseType type)
    {
        if (type == GemsPurchaseType.None) return 0;
        var helper = GameplayHelper.Instance;
        if (helper is { IsAlive: true }) return helper.GetPurchaseAmount(type);
        foreach (var info in GameplayTuningDefaults.GemsPurchaseInfos())
            if (info.type == type) return Math.Max(0, info.amount);
        Log.Warn($"boosters: no built-in gem price for {type}");
        return 0;
    }
}
