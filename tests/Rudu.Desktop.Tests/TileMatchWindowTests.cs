using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The tile match in a real window with real clicks: from the lobby's games tab to the hub to the game; three equal
/// free tiles clicked and seen leaving the tray; then the rest of the level cleared by clicking the solution the
/// game logs for its seeded deal; and the level-end panel.
/// </summary>
public sealed class TileMatchWindowTests
{
    readonly ITestOutputHelper _out;

    public TileMatchWindowTests(ITestOutputHelper output) { _out = output; }

    // window pixels (half the canvas) of the first three tray slots, and the colour of an empty slot's well
    static readonly (int X, int Y)[] TraySlots = { (68, 782), (135, 782), (203, 782) };
    static readonly (byte R, byte G, byte B) EmptyWell = (77, 46, 26);
    static readonly (byte R, byte G, byte B) CompleteRibbon = (0x3F, 0xC4, 0x3C);

    /// <summary>Takes screenshots until <paramref name="ok"/> holds for one; fails after <paramref name="seconds"/>.</summary>
    static Screenshot ShotUntil(InteractiveGame g, string name, Func<Screenshot, bool> ok, double seconds, string what)
    {
        var s = Waits.ShotUntil(() => Screenshot.Load(g.Shot(name)), ok, seconds);
        Assert.True(ok(s), $"gave up after {seconds} s waiting for {what}");
        return s;
    }

    static int Count(string log, string text) => Regex.Matches(log, Regex.Escape(text)).Count;

    static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 40) => Screenshot.Distance(a, b) <= tolerance;

    static readonly (byte R, byte G, byte B) TileFace = (252, 247, 232);
    static readonly (byte R, byte G, byte B) White = (255, 255, 255);

    /// <summary>The hub's first card is up: its light panel fills the card's area (the lobby shows an orange button there).</summary>
    static bool HubShown(Screenshot s) => s.Count(110, 340, 200, 480, White, 60) > 4000;

    /// <summary>The board is drawn: tile faces cover part of the play area.</summary>
    static bool BoardShown(Screenshot s) => s.Count(20, 160, 520, 700, TileFace, 30) > 5000;

    [WindowFact]
    public void A_level_is_played_from_the_hub_to_the_end_panel_with_real_clicks()
    {
        using var g = InteractiveGame.Start("tile-match", _out, null, "--seed", "5");
        if (g == null) return;
        Assert.True(g.WaitFor("lobby shown", 60), "the lobby did not show");
        g.Click(LobbyLog.WaitPoint(g.Log, "lobby: tabs", "GameHub"));
        var card = LobbyLog.WaitPoint(g.Log, "hub: open", "Tile Match");
        ShotUntil(g, "1-hub", HubShown, Waits.Bound, "the games hub");
        g.Click(card);
        Assert.True(g.WaitFor("mini-game: opening Tile Match", 15), "the tile match did not open");
        Assert.True(g.WaitFor("solution (canvas x,y:picture):", 15), "the level logged no solution");

        var line = g.Log().Split('\n').Last(l => l.Contains("solution (canvas x,y:picture):"));
        var steps = line[(line.IndexOf("):", StringComparison.Ordinal) + 2)..]
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s =>
            {
                var parts = s.Split(':', ',');
                return (X: float.Parse(parts[0], CultureInfo.InvariantCulture), Y: float.Parse(parts[1], CultureInfo.InvariantCulture), Picture: parts[2]);
            }).ToList();
        Assert.True(steps.Count >= 18, $"only {steps.Count} steps logged");
        // the solver starts with a picture that has three free tiles: those three go first
        Assert.True(steps[0].Picture == steps[1].Picture && steps[1].Picture == steps[2].Picture, "the first three steps are not one picture");
        ShotUntil(g, "2-level", s => BoardShown(s) && TraySlots.All(p => Near(s.At(p.X, p.Y), EmptyWell)), Waits.Bound, "the board over an empty tray");

        int landed = 0;
        void Step(int i)
        {
            g.Click(steps[i].X, steps[i].Y);
            landed++;
            Assert.True(Waits.Try(() => Count(g.Log(), "tile match: landed ") >= landed, Waits.Bound), $"step {i} at {steps[i].X},{steps[i].Y} never landed");
        }

        Step(0);
        Step(1);
        ShotUntil(g, "3-two-in-tray", s => !Near(s.At(TraySlots[0].X, TraySlots[0].Y), EmptyWell) && !Near(s.At(TraySlots[1].X, TraySlots[1].Y), EmptyWell), Waits.Bound, "two tiles in the tray");
        Step(2);
        Assert.True(g.WaitFor($"tile match: three of picture {steps[0].Picture} leave the tray", Waits.Bound), "the triple did not leave");
        ShotUntil(g, "4-triple-gone", s => TraySlots.All(p => Near(s.At(p.X, p.Y), EmptyWell)), Waits.Bound, "the tray to empty after the triple");

        for (int i = 3; i < steps.Count; i++)
        {
            Step(i);
            if (i == steps.Count / 2) g.Shot("5-halfway");
        }
        Assert.True(g.WaitFor("tile match: the board is clear", 10), "the board did not clear");
        Assert.True(g.WaitFor("mini-game: end panel revealed (complete)", 15), "the end panel was not revealed");
        var end = ShotUntil(g, "6-end-panel", s => s.Count(70, 180, 470, 250, CompleteRibbon, 60) > 8000 && s.Count(170, 705, 370, 750, CompleteRibbon, 80) > 2000, Waits.Bound, "the level-complete panel with its NEXT button");
        Assert.DoesNotContain("tile match: the tray is full", g.Log());
        _out.WriteLine($"end panel at {end.Path}");
    }
}
