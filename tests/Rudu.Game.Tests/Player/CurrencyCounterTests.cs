/*
 * Checks the on-screen currency counters against the wallet of a freshly booted player, who holds
 * 1000 coins and 10 gems. Each test boots the game, builds counters by hand and then advances the
 * host's time, since a counter gets its first value and counts up only as frames run.
 */
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.Players;

public sealed class CurrencyCounterTests : PlayerTestBase
{
    CurrencyUI Counter(CurrencyType type, GameObject parent)
    {
        var go = GameObject.Create<RectTransform>(type + " counter", parent);
        var ui = go.AddComponent<CurrencyUI>();
        ui.currencyType = type;
        ui.amountText = GameObject.Create<RectTransform>("amount", go).AddComponent<Label>();
        ui.icon = GameObject.Create<RectTransform>("icon", go).AddComponent<Image>();
        return ui;
    }

    [Fact]
    public void A_count_starts_from_the_shown_value_and_zero_is_shown_at_once()
    {
        Boot();
        var ui = Counter(CurrencyType.COIN, new GameObject("screen"));
        Host.RunSeconds(0.2f);
        Assert.Equal("1K", ui.amountText!.text);
        ui.SetAmount(1500, 0);
        ui.SetAmount(1600, 0.3f);
        Host.RunSeconds(0.15f);
        // Halfway through a 0.3 second count from 1500 to 1600 the value must lie strictly between
        // both ends, which shows it started from the shown value.
        Assert.InRange(ui.amount, 1501, 1599);
        Assert.Equal(KMBFormat.ToKMBString(ui.amount), ui.amountText.text);
        Host.RunSeconds(0.3f);
        Assert.Equal((1600, "1.6K"), (ui.amount, ui.amountText.text));
        // The one second duration is ignored for zero: the counter reads 0 before another frame
        // runs.
        ui.SetAmount(0, 1f);
        Assert.Equal((0, "0"), (ui.amount, ui.amountText.text));
        Host.RunSeconds(0.5f);
        Assert.Equal(0, ui.amount);
    }

    [Fact]
    public void A_holder_refreshes_every_counter_of_the_changed_type_from_the_wallet()
    {
        Boot();
        var screen = new GameObject("screen");
        var holder = screen.AddComponent<CurrencyHolder>();
        var a = Counter(CurrencyType.COIN, screen);
        var b = Counter(CurrencyType.COIN, screen);
        var gems = Counter(CurrencyType.GEMS, screen);
        holder.currencyUis.AddRange(new[] { a, b, gems });
        Host.RunSeconds(0.2f);
        Assert.Equal((1000, 1000, 10), (a.amount, b.amount, gems.amount));
        // Puts a value on the gems counter that the wallet does not hold. It survives the coin
        // credit below, which proves that only counters of the changed type are refreshed.
        gems.SetAmount(99, 0);
        Data.AddCurrency(CurrencyType.COIN, 250);
        Assert.Equal((1250, 1250, 99), (a.amount, b.amount, gems.amount));
        Assert.Same(gems.icon!.transform, holder.GetTarget(CurrencyType.GEMS));
        Assert.Null(holder.GetTarget(CurrencyType.MONEY));
        // NONE refreshes the gems counter too, and it shows 10 although the call passes 0, so the
        // amount comes from the wallet and not from the arguments.
        holder.OnCurrencyUpdate(CurrencyType.NONE, 0, 0, false);
        Assert.Equal(10, gems.amount);
    }

    [Fact]
    public void A_counter_button_reports_its_currency()
    {
        Boot();
        var ui = Counter(CurrencyType.GEMS, new GameObject("screen"));
        ui.button = ui.gameObject.AddComponent<Button>();
        var pressed = new List<CurrencyType>();
        ui.OnButtonClicked += pressed.Add;
        Host.RunFrames(1);
        ui.button.onClick.Invoke();
        Assert.Equal(new[] { CurrencyType.GEMS }, pressed);
    }
}
