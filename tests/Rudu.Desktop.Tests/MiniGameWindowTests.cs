using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The mini-game road in a real window with real clicks: the lobby's GAMES tab, the hub, water sort's first level
/// solved by clicks along its stored moves (one pour photographed mid-tilt), the end panel with its reward bar, Next,
/// and back through the quit dialog to the lobby on its GAMES tab.
/// </summary>
public sealed class MiniGameWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    RoadGame? _game;

    public MiniGameWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    static string Assets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(a, ".assets-root"))) return a;
        }
        throw new DirectoryNotFoundException("assets/ not found above the test folder");
    }

    /// <summary>Level 1's stored moves, (from, to) tube indices.</summary>
    static List<(int from, int to)> FirstLevelMoves()
    {
        var text = File.ReadAllText(Path.Combine(Assets(), "minigames", "water_sort", "solutions.json"));
        var first = Regex.Match(text, @"""moves"":\[(.*?)\]\}");
        return Regex.Matches(first.Groups[1].Value, @"\[(\d+),(\d+)\]")
            .Select(m => (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
    }

    /// <summary>Pixels of the play area (below the bar) that differ clearly between two shots.</summary>
    static int Changed(Screenshot a, Screenshot b)
    {
        int n = 0;
        for (int y = 160; y < Math.Min(a.Height, b.Height) - 10; y += 2)
            for (int x = 0; x < Math.Min(a.Width, b.Width); x += 2)
                if (Screenshot.Distance(a.At(x, y), b.At(x, y)) > 90) n++;
        return n;
    }

    [WindowFact]
    public void The_games_tab_opens_water_sort_whose_first_level_is_solved_by_clicks_and_back_returns_to_the_games_tab()
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            _out.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return;
        }
        _game = new RoadGame(_out, GameProcess.NewWorkDir("minigames"), new(), new[] { "--seed", "3", "--ads", "nofill", "--slow-pour" });
        var g = _game;
        int mark = g.Mark();
        g.WaitFor("lobby: tabs", mark, 60);

        // The GAMES tab: the hub with a card for each of the four games.
        g.Tap(g.Point(mark, "lobby: tabs", "GameHub"));
        g.WaitFor("hub: open;", mark);
        var hubLine = Regex.Match(g.Since(mark), "hub: open;[^\n]*").Value;
        foreach (var name in new[] { "Tile Match", "Water Sort", "Tile Connect", "Drop Balls" }) Assert.Contains(name + " at ", hubLine);
        g.WaitStill(mark, "hub: open;");
        var hub = g.Shot("1-hub");
        Assert.True(hub.DistinctColours() > 200, "the hub is blank");

        // Water sort opens on level 01.
        mark = g.Mark();
        g.Tap(g.Point(mark, "hub: open", "Water Sort", fromStart: true));
        g.WaitFor("mini-game: bar shows Level : 01", mark, 20);
        g.WaitFor("water sort: level 1 (file level 1) ready", mark);
        g.WaitStill(mark, "water sort: level 1 (file level 1) ready");
        var level = g.Shot("2-water-sort-level-01");
        Assert.True(level.DistinctColours() > 100, "the level is blank");

        // Level 1 by clicks; the first pour photographed while the tube is tilted.
        var moves = FirstLevelMoves();
        Assert.NotEmpty(moves);
        int ready = mark;
        for (int i = 0; i < moves.Count; i++)
        {
            var (a, b) = moves[i];
            int before = g.Mark();
            // The tubes stand in the world: the game reports the press on one ("ui: press").
            g.Tap(g.Point(ready, "water sort: level 1", $"tube {a}"), Waits.Press);
            g.Tap(g.Point(ready, "water sort: level 1", $"tube {b}"), Waits.Press);
            g.WaitFor($"water sort: pour {a}->{b}", before);
            if (i == 0)
            {
                g.WaitFor("water sort: tilted", before);
                var tilt = g.Shot("3-pour-mid-tilt");
                Assert.DoesNotContain($"water sort: pour {a}->{b} done", g.Since(before)); // caught before the tube came back
                Assert.True(Changed(level, tilt) > 800, "the tilted tube does not show"); // the tube has left its place
            }
            g.WaitFor($"water sort: pour {a}->{b} done", before, 20);
        }
        g.WaitFor("water sort: level 1 solved", mark);

        // The end panel: the reward bar fills one step, then Next.
        g.WaitFor("mini-game: end panel revealed (complete)", mark, Waits.Bound);
        g.WaitFor("reward: water_sort bar 1/10", mark, Waits.Bound);
        g.WaitFor("NEXT at", mark, Waits.Bound);
        g.WaitStill(mark, "NEXT at");
        var end = g.Shot("4-end-panel");
        Assert.True(end.DistinctColours() > 200, "the end panel is blank");
        int next = g.Mark();
        g.Tap(g.Point(mark, "mini-game:", "NEXT"));
        g.WaitFor("mini-game: bar shows Level : 02", next, 20);
        g.WaitFor("water sort: level 2 (file level 2) ready", next);
        g.WaitStill(next, "water sort: level 2 (file level 2) ready");
        g.Shot("5-water-sort-level-02");

        // Back, Quit Game, YES: the lobby on its GAMES tab.
        int back = g.Mark();
        g.Tap(g.Point(next, "mini-game: bar shows Level : 02", "back"));
        g.WaitFor("dialog: Quit Game open", back);
        g.WaitStill(back, "dialog: Quit Game open");
        g.Shot("6-quit-dialog");
        g.Tap(g.Point(back, "dialog: Quit Game open", "YES"));
        g.WaitFor("lobby shown", back, 30);
        g.WaitFor("hub: open;", back, Waits.Bound);
        g.WaitStill(back, "hub: open;");
        var lobby = g.Shot("7-lobby-games-tab");
        Assert.True(lobby.DistinctColours() > 200, "the lobby is blank");
        Assert.DoesNotContain("[error]", g.Log);
    }
}
