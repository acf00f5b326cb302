using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// Drop balls in a real window: from the lobby's GAMES tab to the hub's card (both placed by the game's log), a pin dragged out with the mouse
/// (xdotool: press on the bar, moves along it, release), the balls falling and taking the colour, the pot's label
/// rising, and the end panel; a screenshot of each step.
/// </summary>
public sealed class DropBallsWindowTests
{
    readonly ITestOutputHelper _out;

    public DropBallsWindowTests(ITestOutputHelper output) { _out = output; }

    static readonly Regex GripLine = new(@"drop balls: pin (\d+) grip at (\d+),(\d+) swipe to (\d+),(\d+)");
    static readonly Regex PottedLine = new(@"drop balls: potted (\d+) of (\d+) \((\d+)%\)");

    /// <summary>
    /// Takes shots until one shows a picture (not a plain fill, such as the loading overlay) and agrees with the one
    /// before on the box around a point (the screen has settled), within a bound.
    /// </summary>
    static Screenshot Settled(InteractiveGame g, string name, Vector2 canvas, double seconds)
    {
        var sw = Stopwatch.StartNew();
        Screenshot? last = null;
        int cx = (int)(canvas.X / 2), cy = (int)(canvas.Y / 2);
        while (true)
        {
            var shot = Screenshot.Load(g.Shot(name));
            if (last != null && shot.DistinctColours() > 50)
            {
                int changed = 0;
                for (int y = Math.Max(0, cy - 90); y < Math.Min(shot.Height, cy + 90); y++)
                    for (int x = Math.Max(0, cx - 90); x < Math.Min(shot.Width, cx + 90); x++)
                        if (Screenshot.Distance(shot.At(x, y), last.At(x, y)) > 40) changed++;
                if (changed < 20) return shot;
            }
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"the screen around {canvas} did not settle within {seconds} s");
            last = shot;
        }
    }

    /// <summary>Takes shots until the box around a point differs clearly from <paramref name="before"/>, within a bound.</summary>
    static Screenshot Changed(InteractiveGame g, string name, Screenshot before, Vector2 canvas, double seconds)
    {
        var sw = Stopwatch.StartNew();
        int cx = (int)(canvas.X / 2), cy = (int)(canvas.Y / 2);
        while (true)
        {
            var shot = Screenshot.Load(g.Shot(name));
            int changed = 0;
            for (int y = Math.Max(0, cy - 120); y < Math.Min(shot.Height, cy + 120); y++)
                for (int x = Math.Max(0, cx - 120); x < Math.Min(shot.Width, cx + 120); x++)
                    if (Screenshot.Distance(shot.At(x, y), before.At(x, y)) > 60) changed++;
            if (changed > 240 * 240 / 3) return shot;
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"nothing came up over {canvas} within {seconds} s");
        }
    }

    [WindowFact]
    public void A_pin_dragged_out_with_the_mouse_colours_the_grey_balls_fills_the_pot_and_opens_the_end_panel()
    {
        // The level that colours a grey heap: the game's level counter is preset in a data folder of our own.
        var data = Directory.CreateTempSubdirectory("rudu-dropballs-data").FullName;
        File.WriteAllText(Path.Combine(data, "preferences.json"), "{\"ints\":{\"drop_balls_mini_game_level\":8,\"drop_balls_mini_game_incremental_Level\":9},\"floats\":{},\"strings\":{}}");
        using var g = InteractiveGame.Start("drop-balls", _out, null, "--seed", "3", "--ads", "nofill", "--data-dir", data);
        if (g == null) return;
        Assert.True(g.WaitFor("lobby shown", 60), "the lobby did not show");
        var tab = LobbyLog.WaitPoint(g.Log, "lobby: tabs", "GameHub");
        Settled(g, "1-lobby", new Vector2(tab.X, tab.Y), 10);
        g.Click(tab);
        var card = LobbyLog.WaitPoint(g.Log, "hub: open", "Drop Balls");
        var hub = Settled(g, "2-hub", new Vector2(card.X, card.Y), 10);
        Assert.True(hub.DistinctColours() > 50, "the hub is blank");
        g.Click(card);
        Assert.True(g.WaitFor("drop balls: level_09 built", 20), "the drop-balls level did not build");
        Assert.True(g.WaitFor("drop balls: pin 1 grip at", Waits.Bound));

        var grips = GripLine.Matches(g.Log()).Select(m => (Pin: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            From: (X: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) / 2, Y: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) / 2),
            To: (X: int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture) / 2, Y: int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture) / 2))).ToList();
        var level = Settled(g, "3-level", new Vector2(540, 900), 10);
        Assert.True(level.DistinctColours() > 50, "the level is blank");

        // The coloured heap's pin first (pin 0), dragged with the mouse along its bar; then the grey heap's (pin 1).
        Drag(g, grips.Single(x => x.Pin == 0));
        Assert.True(g.WaitFor("drop balls: pin 0 pulled", Waits.Bound), "the drag did not pull the first pin");
        Assert.True(g.WaitFor("drop balls: a grey ball took the colour", 10), "no grey ball took the colour");
        g.Shot("4-coloured");
        Drag(g, grips.Single(x => x.Pin == 1));
        Assert.True(g.WaitFor("drop balls: pin 1 pulled", Waits.Bound), "the drag did not pull the second pin");
        Assert.True(g.WaitFor("drop balls: potted 3 of", 15), "no ball reached the pot");
        g.Shot("5-potting");
        Assert.True(g.WaitFor("drop balls: level won", 20), "the level was not won");
        var won = Screenshot.Load(g.Shot("5-won"));
        var percents = PottedLine.Matches(g.Log()).Select(m => int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(percents.OrderBy(p => p), percents);
        Assert.Contains(100, percents);
        // The end panel comes up over the middle of the level after its delay, its green NEXT button in its lower half.
        Assert.True(g.WaitFor("mini-game: end panel revealed (complete)", 10), "the end panel did not open");
        Changed(g, "6-end-panel", won, new Vector2(540, 960), 10);
        var sw = Stopwatch.StartNew();
        while (Screenshot.Load(g.Shot("6-end-panel")).Count(60, 600, 480, 860, (59, 188, 58), 60) < 1500)
            Assert.True(sw.Elapsed.TotalSeconds < 10, "the NEXT button did not come up on the end panel");
    }

    /// <summary>A real drag: press on the bar, a few moves along the pull direction, release.</summary>
    static void Drag(InteractiveGame g, (int Pin, (int X, int Y) From, (int X, int Y) To) grip)
    {
        string S(int v) => v.ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "mousemove", S(grip.From.X), S(grip.From.Y), "mousedown", "1", "sleep", "0.1" };
        for (int i = 1; i <= 6; i++)
        {
            int x = grip.From.X + (grip.To.X - grip.From.X) * i / 6, y = grip.From.Y + (grip.To.Y - grip.From.Y) * i / 6;
            args.AddRange(new[] { "mousemove", S(x), S(y), "sleep", "0.05" });
        }
        args.AddRange(new[] { "mouseup", "1" });
        g.Run("xdotool", args.ToArray());
    }
}
