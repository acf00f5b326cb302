/*
 * Checks the tile-connect board: how cells are laid out, how pairs are dealt, how two presses
 * become a path and how matched tiles leave. The playing area is surrounded by a ring of hidden
 * empty cells that paths may use, so grid coordinates are one higher than playing-area
 * coordinates. Pressing a second tile raises OnTileConnectEvent with the path, empty when refused;
 * the caller then uses DestroyTiles or UnselectedTiles to finish the turn. The solver is held
 * against the board's own path search, and seeds keep random boards repeatable.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames.TileConnect;
using Rudu.Game.Tests.Match;

namespace Rudu.Game.Tests.TileConnect;

public class BoardTests
{
    [Theory]
    // rows, columns -> grid cells, inner cells, tiles dealt, inner cells left empty
    [InlineData(8, 5, 70, 40, 40, 0)]
    [InlineData(5, 3, 35, 15, 14, 1)]
    [InlineData(4, 3, 30, 12, 12, 0)]
    [InlineData(13, 10, 180, 130, 130, 0)]
    public void A_random_board_deals_consecutive_pairs_over_the_playing_area(int rows, int columns, int cells, int inner, int tiles, int empty)
    {
        GameRandom.Seed(7);
        var b = TcBoards.Empty(rows, columns);
        Assert.True(b.GenerateBoardTiles(TcBoards.Pictures(24)));

        Assert.Equal((rows + 2, columns + 2), (b.GridRows, b.GridColumns));
        Assert.Equal(cells, b.allCells.Count);
        Assert.Equal(inner, b.allShowCells.Count);
        Assert.Equal(tiles, b.TileCount);
        Assert.Equal(empty, b.allShowCells.Count(c => c.IsEmpty));
        // A picture dealt an odd number of times would leave a tile without a partner, and the
        // board could never be cleared.
        Assert.All(b.Census().Values, n => Assert.True(n % 2 == 0));
        Assert.All(b.allCells.Where(c => c.hide), c => Assert.True(c.IsEmpty));
        // Tile and cell point at each other, and both links must agree for path search and removal
        // to work.
        Assert.All(b.allTiles, t => Assert.Same(t, t.cell!.tile));
        Assert.All(b.allTiles, t => Assert.Equal($"Tile ({t.cell!.row},{t.cell.column})_{t.type}", t.name));
        Assert.Equal("1,2", b.GetCell(1, 2)!.cellText);
    }

    [Theory]
    // grid row, grid column of a 3x4 playing area (5 x 6 grid) -> shift
    [InlineData(0, 0, 1.8f, 0f)]
    [InlineData(4, 0, 1.8f, 0f)]
    [InlineData(2, 5, -1.8f, 0f)]
    [InlineData(0, 2, 0f, -0.2f)]
    [InlineData(4, 3, 0f, 0.2f)]
    [InlineData(2, 2, 0f, 0f)]
    public void Ring_cells_are_pulled_towards_the_playing_area(int row, int column, float dx, float dy)
    {
        var b = TcBoards.Empty(3, 4);
        // An unshifted grid of the same full size and tile size gives the base positions; the
        // board's cells are compared with these plus the expected shift.
        var plain = new GridManager { is3D = false, width = 6, height = 5, tileSize = b.gridManager.tileSize };
        plain.GridInitialize();

        var cell = b.GetCell(row, column)!;
        var expected = plain.GetTile(row, column)!.Position + new Vector3(dx, dy, 0);
        Assert.True(Vector3.Distance(expected, cell.Position) < 1e-4f, $"{cell.Position} vs {expected}");
        Assert.Equal(dx != 0 || dy != 0, cell.hide);
        // Row 0 is the top of the board.
        Assert.True(b.GetCell(0, 2)!.Position.Y > b.GetCell(4, 2)!.Position.Y);
    }

    [Fact]
    public void A_designed_board_places_pairs_on_its_marked_cells_only()
    {
        GameRandom.Seed(3);
        var data = new BoardData { rows = new() { "##.", ".#.", "##.", "##." } };
        // The rows hold 2, 1, 2 and 2 marks. Seven is odd, so three pairs are placed and one
        // marked cell stays empty.
        Assert.Equal(7, data.GetCount());
        var b = TcBoards.Empty(data.y, data.x);
        Assert.True(b.GenerateBoardTiles(TcBoards.Pictures(24), data));

        Assert.Equal(6, b.TileCount);
        var marked = new HashSet<(int, int)>();
        for (int j = 0; j < data.y; j++)
            for (int i = 0; i < data.x; i++)
                if (data.grid[i, j]) marked.Add((j + 1, i + 1));
        Assert.All(b.allTiles, t => Assert.Contains((t.cell!.row, t.cell.column), marked));
        Assert.Equal(1, marked.Count(m => b.GetCell(m.Item1, m.Item2)!.IsEmpty));

        var (size, grid) = data.GetGridData();
        Assert.Equal(new BoardSize(5, 6), size);
        // These cells tell the two index orders apart: [3, 1] is the unmarked third column of the
        // first row, but read row first it would be a marked cell. [0, 0] lies in the added ring.
        Assert.True(grid[1, 1] && !grid[0, 0] && !grid[3, 1] && grid[2, 2]);
    }

    [Fact]
    public void A_deal_needs_pictures_and_a_board_of_the_designed_size()
    {
        using var log = new LogRecorder();
        var b = TcBoards.Empty(4, 4);
        Assert.False(b.GenerateBoardTiles(new List<Sprite>()));
        Assert.Equal(0, b.TileCount);
        Assert.True(log.Has("warn", "no tile pictures"));

        // One row of two cells does not fit a 4 by 4 board, so the deal is refused before any tile
        // is placed.
        Assert.False(b.GenerateBoardTiles(TcBoards.Pictures(4), new BoardData { rows = new() { "##" } }));
        Assert.Equal(0, b.TileCount);
    }

    [Fact]
    public void Side_by_side_tiles_connect_with_a_two_cell_path_and_top_row_tiles_through_the_ring()
    {
        // Equal characters become equal tiles and a dot leaves the cell empty. At counts from zero
        // inside the playing area.
        var b = TcBoards.FromText(
            "1231",
            "4564",
            "7897");
        var answers = new List<List<Cell>>();
        b.OnTileConnectEvent += answers.Add;

        // Different pictures side by side: refused.
        b.At(1, 2).Press();
        b.At(1, 3).Press();
        Assert.Empty(answers[^1]);
        // A refused pair is released before the next one is chosen, so that the next press starts
        // a new selection.
        b.UnselectedTiles();

        // Two 1s at the ends of the top row: every inner cell is taken, the way runs along the ring above.
        b.At(0, 0).Press();
        b.At(0, 3).Press();
        var path = answers[^1];
        // Both tiles and the four ring cells above the row: (1,1), (0,1), (0,2), (0,3), (0,4),
        // (1,4).
        Assert.Equal(6, path.Count);
        Assert.Equal((1, 1), (path[0].row, path[0].column));
        Assert.Equal((1, 4), (path[^1].row, path[^1].column));
        Assert.All(path.Skip(1).SkipLast(1), c => Assert.True(c.hide));
        Assert.Empty(b.activeTiles);
        b.DestroyTiles();

        // Equal tiles side by side: the path is the two cells.
        var pair = TcBoards.FromText("55", "..");
        var got = new List<List<Cell>>();
        pair.OnTileConnectEvent += got.Add;
        pair.At(0, 0).Press();
        pair.At(0, 1).Press();
        Assert.Equal(2, got.Single().Count);
    }

    [Fact]
    public void Equal_tiles_walled_in_by_others_get_no_path_and_any_equal_pair_matches()
    {
        var b = TcBoards.FromText(
            "12345",
            "67.86",
            "9abc0");
        var answers = new List<List<Cell>>();
        b.OnTileConnectEvent += answers.Add;

        // The two 6s: the left one touches the ring, the right one too; they connect round the outside.
        b.At(1, 0).Press();
        b.At(1, 4).Press();
        // The way leaves on the left, goes round the board and comes in from the right, which
        // takes more than two turns. The path rule therefore does not stop at two.
        Assert.NotEmpty(answers[^1]);
        b.UnselectedTiles();

        // Fully enclosed pair: a 7 inside a wall of others, the other 7 outside.
        var shut = TcBoards.FromText(
            "12345",
            "6a7b8",
            "9cdef",
            "g7hij");
        var shutAnswers = new List<List<Cell>>();
        shut.OnTileConnectEvent += shutAnswers.Add;
        // This 7 has 3, a, b and d on its four sides, so no path can leave it, although the other
        // 7 touches the ring.
        shut.At(1, 2).Press();
        shut.At(3, 1).Press();
        Assert.Empty(shutAnswers.Single());
        // The solver takes grid coordinates: (1,2) and (3,1) in the playing area become (2,3) and
        // (4,2).
        Assert.False(TileConnectSolver.Connects(shut.TypeGrid(), 2, 3, 4, 2));
    }

    [Fact]
    public void Selection_ignores_a_selected_tile_and_every_press_while_input_is_off()
    {
        var b = TcBoards.FromText("11", "22");
        int answers = 0;
        b.OnTileConnectEvent += _ => answers++;

        var first = b.At(0, 0);
        first.Press();
        first.Press();
        Assert.True(first.IsSelected);
        // The second press on the same tile neither pairs it with itself nor clears the selection.
        Assert.Single(b.activeTiles);
        Assert.Equal(0, answers);

        b.inputActive = false;
        b.At(0, 1).Press();
        Assert.Equal(0, answers);
        Assert.False(b.At(0, 1).IsSelected);

        b.inputActive = true;
        b.At(0, 1).Press();
        Assert.Equal(1, answers);
        // Once the pair is answered, activeTiles is free for the next choice, while selectedTiles
        // holds the two until they are destroyed or released.
        Assert.Empty(b.activeTiles);
        Assert.Equal(2, b.selectedTiles.Count);

        b.DestroyTiles();
        Assert.Equal(2, b.TileCount);
        Assert.True(first.IsDestroyed);
        Assert.Null(first.cell);
        Assert.True(b.GetCell(1, 1)!.IsEmpty);
        // A removed tile shrinking away ignores presses.
        first.Press();
        Assert.Empty(b.activeTiles);
    }

    [Fact]
    public void The_solver_and_the_path_rule_agree_on_every_equal_pair_of_random_boards()
    {
        var rng = new Random(99);
        int connected = 0, apart = 0;
        for (int n = 0; n < 60; n++)
        {
            int rows = rng.Next(2, 9), columns = rng.Next(2, 8);
            var b = TcBoards.Empty(rows, columns, 36);
            for (int r = 1; r <= rows; r++)
                for (int c = 1; c <= columns; c++)
                    if (rng.NextDouble() < 0.75) b.PlaceTile(r, c, rng.Next(4));
            var grid = b.TypeGrid();
            foreach (var a in b.allTiles)
                foreach (var t in b.allTiles)
                {
                    if (ReferenceEquals(a, t) || a.type != t.type) continue;
                    // A found path includes both end cells, so two is the shortest possible length
                    // and anything less means no path.
                    bool byPath = b.FindPath(a.cell, t.cell, false).Count >= 2;
                    bool bySolver = TileConnectSolver.Connects(grid, a.cell!.row, a.cell.column, t.cell!.row, t.cell.column);
                    Assert.Equal(byPath, bySolver);
                    if (byPath) connected++; else apart++;
                }
        }
        // Guards against an empty proof: agreement says little unless both outcomes came up often.
        Assert.True(connected > 100 && apart > 100, $"{connected} connected, {apart} apart");
    }

    [Fact]
    public void Every_removal_from_a_clearable_deal_leaves_a_clearable_board()
    {
        // Regions only grow, so any connectable pair taken in any order keeps the board clearable.
        var rng = new Random(5);
        for (int seed = 0; seed < 40; seed++)
        {
            // Fixes the deal, while rng picks the order of removal, so a failure can be repeated.
            GameRandom.Seed(seed);
            var b = TcBoards.Empty(6, 5);
            b.GenerateBoardTiles(TcBoards.Pictures(6));
            while (b.TileCount > 0)
            {
                var pairs = new List<(Tile, Tile)>();
                foreach (var x in b.allTiles)
                    foreach (var y in b.allTiles)
                        if (x != y && x.type == y.type && b.FindPath(x.cell, y.cell, false).Count >= 2) pairs.Add((x, y));
                // An empty list with tiles left would be a dead end. Each round removes two tiles,
                // which is what ends the loop.
                Assert.NotEmpty(pairs);
                var (p, q) = pairs[rng.Next(pairs.Count)];
                p.Press();
                q.Press();
                b.DestroyTiles();
            }
        }
    }
}

public class DealTests
{
    [Fact]
    public void A_deal_the_solver_cannot_clear_is_dealt_again_and_after_the_bound_the_last_one_is_played()
    {
        using var log = new LogRecorder();
        GameRandom.Seed(2);
        var b = TcBoards.Empty(4, 4);
        var seen = new List<int[,]>();
        // Replaces the solver's verdict: the grid is recorded first, so the fourth deal is the one
        // accepted and three are dealt again.
        b.canClear = g => { seen.Add(g); return seen.Count == 4; };
        Assert.True(b.GenerateBoardTiles(TcBoards.Pictures(24)));
        Assert.Equal(4, seen.Count);
        Assert.True(log.Has("info", "dealt 4x4 again 3 time(s)"));
        // The tiles on the board are the fourth deal.
        Assert.Equal(seen[3], b.TypeGrid());

        var never = TcBoards.Empty(4, 4);
        int tries = 0;
        never.canClear = _ => { tries++; return false; };
        // Running out of deals still returns true with a full board, so a true result does not
        // promise that the board can be cleared; the warning is the sign.
        Assert.True(never.GenerateBoardTiles(TcBoards.Pictures(24)));
        Assert.Equal(BoardManager.MaxDeals, tries);
        Assert.Equal(16, never.TileCount);
        Assert.True(log.Has("warn", "no clearable deal"));
    }
}
