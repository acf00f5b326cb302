/*
 * Tests the currency icons that burst from one point and fly to another. Move plays the burst cue,
 * takes icons from a pool per currency, and runs the callback once when the last icon arrives; the
 * icons then go back to the pool. They are children of the spawn object, so the tests count active
 * children as icons in flight and inactive ones as idle. Time is stepped by hand, and cues are
 * counted on the silent device.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.ShellUi;

public sealed class SpawnSystemTests : ShellUiTestBase
{
    /// <summary>
    /// Move takes UI world positions, so the canvas points are converted first.
    /// </summary>
    static readonly Vector3 From = RectTransformUtility.CanvasToUiWorld(new Vector2(540, 1200));
    static readonly Vector3 To = RectTransformUtility.CanvasToUiWorld(new Vector2(150, 80));

    readonly SpawnSystem _spawn;

    /// <summary>
    /// SettingManager has to exist for the burst and collect cues to be played and counted.
    /// </summary>
    public SpawnSystemTests()
    {
        SettingManager.Build();
        _spawn = SpawnSystem.Build();
        Frames(1);
    }

    IEnumerable<GameObject> Icons => _spawn.gameObject.Children;

    [Fact]
    public void Twenty_icons_burst_collect_on_every_third_arrival_and_call_back_once_on_the_last()
    {
        int done = 0;
        var collectsAtDone = -1;
        // Notes the collect count at the moment of the callback, so it can be compared with the
        // final count. Arrivals 3, 6, 9, 12, 15 and 18 collect, which makes 6 for 20 icons.
        _spawn.Move(CurrencyType.COIN, 20, From, To, () => { done++; collectsAtDone = Played("coin_collect"); });
        Assert.Equal(1, Played("coin_burst"));
        Assert.Equal(20, Icons.Count(i => i.activeSelf));
        Assert.All(Icons, i => Assert.True(Vector3.Distance(i.transform.position, From) <= _spawn.spawnRadius + 0.01f));

        // Comes to 1.15 s, just short of the 1.2 s the first three terms add up to.
        Seconds(0.3f + 0.1f + 0.8f - 0.05f); // none has arrived yet
        Assert.Equal(0, done);
        Seconds(1f);
        Assert.Equal(1, done);
        Assert.Equal(6, Played("coin_collect"));
        Assert.Equal(6, collectsAtDone); // the 18th arrival collected; the 20th called back
        Assert.Equal(1, Played("coin_burst"));
        Assert.Equal(20, Icons.Count());
        Assert.DoesNotContain(Icons, i => i.activeSelf); // all back in the pool

        // Further time with nothing in flight, to catch a callback that runs twice.
        Seconds(2f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Icons_pop_in_with_an_overshoot_and_land_on_the_target()
    {
        _spawn.Move(CurrencyType.GEMS, 1, From, To, null);
        var icon = Icons.Single().transform;
        Assert.Equal(0f, icon.localScale.X);
        // At 0.15 s the eased progress is 0.5, so the pop-in lasts 0.3 s.
        Seconds(0.15f);
        Assert.Equal(Eased(Rudu.Engine.Tweens.Ease.OutBack, 0.5f), icon.localScale.X, 3);
        Vector3 landed = default;
        // The first icon is still in flight, so this call needs a second one, which is the last
        // child. Its position is read inside the callback, at the moment of arrival.
        _spawn.Move(CurrencyType.GEMS, 1, From, To, () => landed = Icons.Last().transform.position);
        Seconds(1.5f);
        Assert.True(Vector3.Distance(To, landed) < 0.01f, $"landed at {landed}, not {To}");
    }

    [Theory]
    [InlineData(CurrencyType.COIN, 0)]
    [InlineData(CurrencyType.COIN, -3)]
    [InlineData(CurrencyType.MONEY, 20)] // no pool for this currency
    public void A_fly_to_with_nothing_to_fly_calls_back_at_once_after_the_burst(CurrencyType type, int count)
    {
        int done = 0;
        _spawn.Move(type, count, From, To, () => done++);
        // No frame has run since Move, so the callback must come from within the call. A caller
        // waiting for it would otherwise hang when there is nothing to fly; a count of -3 is
        // treated like 0.
        Assert.Equal(1, done);
        Assert.Equal(1, Played("coin_burst"));
        Assert.Empty(Icons);
        Seconds(2f);
        Assert.Equal(1, done);
        Assert.Equal(0, Played("coin_collect"));
    }

    [Fact]
    public void Two_bursts_at_once_use_distinct_icons_and_each_calls_back_once()
    {
        int a = 0, b = 0;
        _spawn.Move(CurrencyType.COIN, 10, From, To, () => a++);
        _spawn.Move(CurrencyType.COIN, 10, From + new Vector3(100, 0, 0), To, () => b++);
        // Distinct compares references: two overlapping bursts of 10 must hold 20 separate icons,
        // none shared.
        Assert.Equal(20, Icons.Distinct().Count(i => i.activeSelf));
        Seconds(3f);
        Assert.Equal((1, 1), (a, b));

        // the second wave reuses the pooled icons: nothing new is made
        _spawn.Move(CurrencyType.COIN, 20, From, To, () => a++);
        Assert.Equal(20, Icons.Count());
        Seconds(3f);
        Assert.Equal(2, a);
    }

    [Fact]
    public void A_pool_keeps_at_most_100_idle_icons()
    {
        var holder = Ui.Create("Holder", Canvas()).gameObject;
        var pool = new IconPool(SpawnSystem.IconTemplate("coin"), holder);
        // ToList makes the 150 Get calls happen once. Left lazy, each later pass over the sequence
        // would take new icons from the pool.
        var out150 = Enumerable.Range(0, 150).Select(_ => pool.Get()).ToList();
        Assert.Equal(150, out150.Distinct().Count());
        foreach (var go in out150) pool.Release(go);
        // Of the 150 released, 50 go past the limit and have to be destroyed; the frame runs
        // before the holder's children are counted.
        Frames(1);
        Assert.Equal(IconPool.MaxIdle, pool.CountInactive);
        Assert.Equal(IconPool.MaxIdle, holder.Children.Count(c => !c.IsDestroyed));
        // The pool hands back the icon stored last. Icons 0 to 99 filled it and the later ones
        // were not kept, so index 99 comes out first.
        Assert.Same(out150[99], pool.Get());
    }
}
