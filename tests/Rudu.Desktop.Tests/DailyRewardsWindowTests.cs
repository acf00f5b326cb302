using System.Diagnostics;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The daily rewards in a real window with real clicks, on one data folder over three starts: the daily bonus on the
/// second start, the next day through --date-offset, the free-coin ladder with its rewarded ad, and a free spin of the
/// wheel. Points are canvas pixels of the 1080x1920 reference (the window shows them at half size).
/// </summary>
public class DailyRewardsWindowTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    static readonly (byte, byte, byte) SlotOrange = (255, 150, 28);
    static readonly (byte, byte, byte) SpinTab = (60, 142, 255);
    static readonly (byte, byte, byte) CoinGold = (255, 194, 46);
    static readonly (byte, byte, byte) Royal = (53, 91, 232);

    static int Gold(Screenshot s) => s.Count(0, 0, 540, 960, CoinGold, 40);

    readonly ITestOutputHelper _out;
    public DailyRewardsWindowTests(ITestOutputHelper output) { _out = output; }

    void Mark(InteractiveGame g, string text, double seconds = 30)
    {
        Assert.True(g.WaitFor(text, seconds), $"no '{text}' in the log within {seconds} s:\n{Tail(g.Log())}");
    }

    static string Tail(string log) => log.Length > 3000 ? log[^3000..] : log;

    /// <summary>Screenshots until <paramref name="ok"/> holds for one, within <paramref name="seconds"/>.</summary>
    Screenshot ShootUntil(InteractiveGame g, string name, Func<Screenshot, bool> ok, double seconds = 5)
    {
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var shot = Screenshot.Load(g.Shot(name));
            if (ok(shot) || sw.Elapsed.TotalSeconds > seconds) return shot;
        }
    }

    // (x, y, w, h) of a bonus slot in the window: rows of 4 and 3 slots of 214x300 canvas pixels, 20 apart.
    static (int x0, int y0, int x1, int y1) BonusSlot(int i)
    {
        int row = i < 4 ? 0 : 1, col = i < 4 ? i : i - 4, n = row == 0 ? 4 : 3;
        float rowWidth = n * 214 + (n - 1) * 20;
        float left = 540 - rowWidth / 2 + col * 234, top = 960 - 560 + 176 + 100 + row * 320;
        return ((int)(left / 2) + 8, (int)(top / 2) + 8, (int)((left + 214) / 2) - 8, (int)((top + 300) / 2) - 8);
    }

    int OrangeIn(Screenshot s, (int x0, int y0, int x1, int y1) r) => s.Count(r.x0, r.y0, r.x1, r.y1, SlotOrange, 60);

    [WindowFact]
    public void Bonus_ladder_and_wheel_pay_through_real_clicks_over_three_starts()
    {
        var work = GameProcess.NewWorkDir("daily-rewards");
        var data = Path.Combine(work, "shared");

        // First start: a new player, no bonus popup.
        var first = GameProcess.Run(work, Bound, "--data-dir", data, "--quit-after", "4");
        _out.WriteLine(first.ToString());
        Assert.Equal(0, first.ExitCode);
        Assert.DoesNotContain("daily bonus: today's slot", first.Output);

        // Second start: the popup offers day 0; COLLECT pays it with flying coins.
        using (var g = InteractiveGame.Start("daily-rewards-2", _out, null, "--data-dir", data, "--ads-fast", "--quit-after", "120"))
        {
            if (g == null) return;
            Mark(g, "daily bonus: today's slot 0 offered");
            var popup = ShootUntil(g, "bonus-day0", s => OrangeIn(s, BonusSlot(0)) > 2000);
            _out.WriteLine($"day 0 slot orange: {OrangeIn(popup, BonusSlot(0))}, day 1: {OrangeIn(popup, BonusSlot(1))}");
            Assert.True(OrangeIn(popup, BonusSlot(0)) > 2000, $"day 0 is the open slot (see {popup.Path})");
            Assert.True(OrangeIn(popup, BonusSlot(1)) < 300);
            int gold = Gold(popup);
            g.Click(325, 1395); // COLLECT
            Mark(g, "daily bonus: collected 100 COIN", 10);
            var flying = ShootUntil(g, "bonus-collected", s => Gold(s) > gold + 1500);
            _out.WriteLine($"gold pixels: popup {gold}, coins flying {Gold(flying)}");
            Assert.True(Gold(flying) > gold + 1500, $"coins fly from the slot (see {flying.Path})");
        }

        // Third start, one day later: day 1 is offered; then the ladder and the wheel.
        using (var g = InteractiveGame.Start("daily-rewards-3", _out, null, "--data-dir", data, "--ads-fast", "--date-offset", "1", "--quit-after", "120"))
        {
            if (g == null) return;
            Mark(g, "device clock shifted by 1 day");
            Mark(g, "daily bonus: today's slot 1 offered");
            var day1 = ShootUntil(g, "bonus-day1", s => OrangeIn(s, BonusSlot(1)) > 2000);
            Assert.True(OrangeIn(day1, BonusSlot(1)) > 2000, $"day 1 is the open slot (see {day1.Path})");
            g.Key("Escape");

            g.Click(90, 267); // FREE
            Mark(g, "free coins: opened at slot 0 of 5", 10);
            var ladder = ShootUntil(g, "free-coins", s => s.Count(40, 305, 500, 369, Royal, 40) > 8000);
            Assert.True(ladder.Count(40, 305, 500, 369, Royal, 40) > 8000, $"the free-coin popup shows (see {ladder.Path})");
            g.Click(176, 1144); // slot 0, free
            int ladderGold = Gold(ladder);
            Mark(g, "free coins: slot 0 collected, 50 coins", 10);
            var slot0 = ShootUntil(g, "free-coins-slot0", s => Gold(s) > ladderGold + 1500);
            Assert.True(Gold(slot0) > ladderGold + 1500, $"coins fly from slot 0 (see {slot0.Path})");
            g.Click(358, 1144); // slot 1, after the local rewarded ad
            Mark(g, "ads: showing", 10);
            g.Shot("free-coins-ad");
            Mark(g, "free coins: slot 1 collected, 100 coins", 40);
            g.Shot("free-coins-slot1");
            g.Key("Escape");

            var lobby = g.Shot("spin-badge");
            g.Click(LobbyLog.WaitPoint(g.Log, "lobby: tabs", "Other")); // the SPIN tab, where the lobby says it is
            Mark(g, "wheel: screen shown, free spin", 10);
            var ready = ShootUntil(g, "wheel-free", s => s.Count(420, 780, 540, 960, SpinTab, 50) > 1500);
            int tabBefore = ready.Count(420, 780, 540, 960, SpinTab, 50);
            g.Click(LobbyLog.WaitPoint(g.Log, "wheel: screen shown", "Spin")); // FREE SPIN, where the screen says it is
            Mark(g, "wheel: spin started", 10);
            var spin = Stopwatch.StartNew();
            var turning = ShootUntil(g, "wheel-turning", s => s.Count(420, 780, 540, 960, SpinTab, 50) < tabBefore / 4);
            _out.WriteLine($"spin tab pixels before {tabBefore}, during the spin {turning.Count(420, 780, 540, 960, SpinTab, 50)}");
            Assert.True(turning.Count(420, 780, 540, 960, SpinTab, 50) < tabBefore / 4, $"the tab bar hides during the spin (see {turning.Path})");
            Mark(g, "wheel: came to rest", 20);
            double seconds = spin.Elapsed.TotalSeconds;
            _out.WriteLine($"the wheel turned {seconds:0.0} s");
            Assert.InRange(seconds, 8.5, 13.5);
            g.Shot("wheel-rest");
            Mark(g, "wheel: paid", 5);
            g.Shot("wheel-paid");
            Mark(g, "wheel: next free spin in 03h 59m 59s", 10);
            var after = ShootUntil(g, "wheel-after", s => s.Count(420, 780, 540, 960, SpinTab, 50) > tabBefore / 2);
            Assert.True(after.Count(420, 780, 540, 960, SpinTab, 50) > tabBefore / 2, $"the tab bar is back (see {after.Path})");
            Assert.DoesNotContain("[error]", g.Log());
            _ = lobby;
        }
    }
}
