using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Rudu.Game.MiniGames.TileConnect;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// Tile connect in a real window with real clicks: from the lobby's GAMES tab through the hub into the game, an equal
/// pair connected (the green line caught on a screenshot before the pair goes), a refused pair that shakes the board,
/// the first board cleared by clicks to the end panel; and a 5x8 board whose countdown reads 11:40.
/// </summary>
public sealed class TileConnectWindowTests
{
    readonly ITestOutputHelper _out;

    public TileConnectWindowTests(ITestOutputHelper output) { _out = output; }

    static readonly (byte, byte, byte) LineColour = (51, 230, 77);

    sealed record TileMark(int Row, int Column, int Type, float X, float Y);

    static readonly Regex BoardLine = new(@"tile connect: (\d+)x(\d+) timer (\d\d:\d\d) tiles (.*)", RegexOptions.Compiled);
    static readonly Regex TileRx = new(@"(\d+),(\d+)=(\d+)@(-?\d+),(-?\d+)", RegexOptions.Compiled);

    static (int columns, int rows, string timer, List<TileMark> tiles)? ReadBoard(string log)
    {
        var m = BoardLine.Matches(log).LastOrDefault();
        if (m == null) return null;
        var tiles = TileRx.Matches(m.Groups[4].Value).Select(t => new TileMark(
            int.Parse(t.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(t.Groups[2].Value, CultureInfo.InvariantCulture),
            int.Parse(t.Groups[3].Value, CultureInfo.InvariantCulture),
            float.Parse(t.Groups[4].Value, CultureInfo.InvariantCulture), float.Parse(t.Groups[5].Value, CultureInfo.InvariantCulture))).ToList();
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), m.Groups[3].Value, tiles);
    }

    static int[,] Grid(int columns, int rows, IEnumerable<TileMark> tiles)
    {
        var g = new int[rows + 2, columns + 2];
        for (int r = 0; r < rows + 2; r++) for (int c = 0; c < columns + 2; c++) g[r, c] = -1;
        foreach (var t in tiles) g[t.Row, t.Column] = t.Type;
        return g;
    }

    /// <summary>Opens tile connect from the lobby by clicks at the points the lobby and the hub log; returns the board the game logged.</summary>
    (int columns, int rows, string timer, List<TileMark> tiles) OpenTileConnect(InteractiveGame g)
    {
        g.Click(LobbyLog.WaitPoint(g.Log, "lobby: tabs", "GameHub", 90));
        g.Click(LobbyLog.WaitPoint(g.Log, "hub: open", "Tile Connect", 20));
        g.Shot("00-hub");
        Assert.True(g.WaitFor("mini-game: opening Tile Connect", 10), "the tile connect card did not open the game");
        Assert.True(g.WaitFor(" timer ", 20), "the board was never dealt");
        var board = ReadBoard(g.Log());
        Assert.NotNull(board);
        return board!.Value;
    }

    /// <summary>Waits (bounded) until the tile plates show at every logged tile point.</summary>
    void WaitForTiles(InteractiveGame g, IEnumerable<TileMark> tiles, string name)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 10)
        {
            var shot = Screenshot.Load(g.Shot(name));
            if (tiles.All(t => IsPlate(shot, t))) return;
        }
        Assert.Fail("the tiles never showed");
    }

    // The plate's ivory face lies round the picture: sample just inside its lower edge.
    static bool IsPlate(Screenshot s, TileMark t)
    {
        var (x, y) = ((int)(t.X / 2), (int)(t.Y / 2));
        int n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -12; dx <= 12; dx++)
            {
                var p = s.At(Math.Clamp(x + dx, 0, s.Width - 1), Math.Clamp(y + dy + PlateInset(t), 0, s.Height - 1));
                if (p.R > 200 && p.G > 190 && p.B > 160) n++;
            }
        return n > 20;
    }

    static int _plateInset;
    static int PlateInset(TileMark _) => _plateInset;

    [WindowFact]
    public void Pairs_are_connected_refused_and_cleared_by_clicks_to_the_end_panel()
    {
        using var g = InteractiveGame.Start("tileconnect", _out, null, "--seed", "5");
        if (g == null) return;
        var (columns, rows, timer, tiles) = OpenTileConnect(g);
        _out.WriteLine($"board {columns}x{rows} timer {timer}, {tiles.Count} tiles");
        // Canvas pixels per world unit: the board is columns x 10 + 20 units across 1080 pixels; the plate is 9.9 tall.
        float ppu = 1080f / (columns * 10 + 20);
        _plateInset = (int)(9.9f * ppu * 0.40f / 2f);
        _unit = ppu / 2f;
        WaitForTiles(g, tiles, "01-board");

        // A refused pair: two different pictures.
        var a0 = tiles[0];
        var b0 = tiles.First(t => t.Type != a0.Type);
        Select(g, a0);
        Select(g, b0);
        Assert.True(g.WaitFor("pair refused, the board shakes", Waits.Bound), "the refused pair did not shake the board");
        // Both tiles are let go: no selection glow left round them.
        var released = Stopwatch.StartNew();
        bool glowGone = false;
        while (!glowGone && released.Elapsed.TotalSeconds < 5)
        {
            var shot = Screenshot.Load(g.Shot("02-refused"));
            glowGone = Glow(shot, a0) == 0 && Glow(shot, b0) == 0;
        }
        Assert.True(glowGone, "the refused tiles kept their selection glow");

        // Connect pairs until the board is empty; the first one is photographed with its line.
        var left = tiles.ToList();
        bool lineSeen = false;
        int removed = 0;
        while (left.Count > 0)
        {
            var pair = TileConnectSolver.FindPair(Grid(columns, rows, left));
            Assert.NotNull(pair);
            var p = pair!.Value;
            var a = left.Single(t => t.Row == p.row1 && t.Column == p.column1);
            var b = left.Single(t => t.Row == p.row2 && t.Column == p.column2);
            Select(g, a);
            Select(g, b);
            if (!lineSeen)
            {
                // Caught before the pair goes (0.3 s): the line and the selection glow on the first tile.
                var shot = Screenshot.Load(g.Shot("03-line"));
                int green = shot.Count(0, 0, shot.Width, shot.Height, LineColour, 40);
                _out.WriteLine($"green line pixels: {green}");
                Assert.True(g.WaitFor("line drawn", Waits.Bound), "the pair was not connected");
                lineSeen = green > 30;
                if (lineSeen) Assert.True(Glow(shot, a) > 20, "the first tile of the pair shows no selection glow");
            }
            removed++;
            Assert.True(WaitForCount(g, "pair removed", removed, Waits.Bound), "the pair was not removed");
            if (removed == 1)
            {
                // The pair pops and shrinks away: wait (bounded) for the background where the plates stood.
                var gone = Stopwatch.StartNew();
                bool vanished = false;
                while (!vanished && gone.Elapsed.TotalSeconds < 5)
                {
                    var after = Screenshot.Load(g.Shot("04-removed"));
                    vanished = !IsPlate(after, a) && !IsPlate(after, b) && IsPlate(after, left.First(t => t != a && t != b));
                }
                Assert.True(vanished, "the removed tiles stayed on screen");
            }
            left.Remove(a);
            left.Remove(b);
        }
        Assert.True(lineSeen, "no screenshot caught the connection line");
        Assert.True(g.WaitFor("mini-game: end panel revealed (complete)", 10), "the end panel never showed");
        // It fades and slides in over the empty board: wait (bounded) until it covers the middle of the window.
        var shown = Stopwatch.StartNew();
        bool covered = false;
        while (!covered && shown.Elapsed.TotalSeconds < 5)
        {
            var panel = Screenshot.Load(g.Shot("05-end-panel"));
            var board = panel.At(270, 900);
            int changed = 0, all = 0;
            for (int y = 300; y < 700; y += 4)
                for (int x = 60; x < 480; x += 4, all++)
                    if (Screenshot.Distance(panel.At(x, y), board) > 60) changed++;
            covered = changed > all / 2;
        }
        Assert.True(covered, "the end panel did not cover the board");
    }

    static readonly (byte, byte, byte) GlowColour = (247, 216, 62);

    /// <summary>Window pixels per world unit of the board on screen.</summary>
    static float _unit;

    /// <summary>Pixels of the selection glow in the bands just left and right of a tile's plate (outside any picture).</summary>
    static int Glow(Screenshot s, TileMark t)
    {
        int x = (int)(t.X / 2), y = (int)(t.Y / 2);
        int inner = (int)(4.75f * _unit), outer = (int)(5.4f * _unit), half = (int)(3.5f * _unit);
        return s.Count(x + inner, y - half, x + outer, y + half, GlowColour, 40) + s.Count(x - outer, y - half, x - inner, y + half, GlowColour, 40);
    }

    /// <summary>Clicks a tile and waits for the game to report it selected (a second press in the same frame would be lost).</summary>
    static void Select(InteractiveGame g, TileMark t)
    {
        string mark = $"tile {t.Row},{t.Column} selected";
        int before = Regex.Matches(g.Log(), Regex.Escape(mark)).Count;
        string x = ((int)MathF.Round(t.X / 2f)).ToString(CultureInfo.InvariantCulture), y = ((int)MathF.Round(t.Y / 2f)).ToString(CultureInfo.InvariantCulture);
        // The pointer rests a moment before the press, so the last release and this press fall in different frames;
        // a press that was still lost is made again (pressing a selected tile does nothing).
        for (int attempt = 0; attempt < 3; attempt++)
        {
            g.Run("xdotool", "mousemove", x, y, "sleep", "0.1", "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            if (WaitForCount(g, mark, before + 1, 2)) return;
        }
        Assert.Fail($"the tile at {t.Row},{t.Column} was not selected");
    }

    static bool WaitForCount(InteractiveGame g, string text, int count, double seconds) =>
        Waits.Try(() => Regex.Matches(g.Log(), Regex.Escape(text)).Count >= count, seconds);

    [WindowFact]
    public void A_5_by_8_board_shows_11_40_on_its_countdown()
    {
        using var g = InteractiveGame.Start("tileconnect-5x8", _out, null, "--seed", "8", "--tile-connect-size", "5x8");
        if (g == null) return;
        var (columns, rows, timer, tiles) = OpenTileConnect(g);
        Assert.Equal((5, 8), (columns, rows));
        Assert.Equal("11:40", timer);
        Assert.Equal(40, tiles.Count);
        float ppu = 1080f / (columns * 10 + 20);
        _plateInset = (int)(9.9f * ppu * 0.40f / 2f);
        WaitForTiles(g, tiles, "10-board-5x8");
    }
}
