/*
 * Checks the two grid and path searches of the tile game against known layouts. The GridManager
 * tests set the public fields first and then call GridInitialize, which builds the tiles from
 * them. FindPath there steps in eight directions and gives null when there is no way through. The
 * PathFinder tests call Setup with rows and columns, open nodes by hand and search in four
 * directions, where no way through gives an empty array. A plain breadth-first search at the end
 * serves as the independent answer for the random grids.
 */
using System.Numerics;
using Rudu.Game.MiniGames.TileConnect;

namespace Rudu.Game.Tests.TileConnect;

public class GridAndPathTests
{
    [Fact]
    public void Default_grid_numbers_row_0_farthest_along_z_and_column_0_leftmost()
    {
        var g = new GridManager { tileSize = new Vector3(2, 1, 3), tilePadding = new Vector3(1, 0, 1), position = new Vector3(10, 0, 20) };
        g.GridInitialize();

        // The default grid is 8 rows by 5 columns, hence 40 tiles.
        Assert.Equal(40, g.allTiles.Count);
        var first = g.GetTile(0, 0)!;
        Assert.Equal("Cell (0,0) )", first.name);
        // spacing (3, 1, 4): 5 columns centred on x = 10, 8 rows centred on z = 20; row 0 is the farthest.
        Assert.Equal(new Vector3(10 - 2 * 3, 0, 20 + 3.5f * 4), first.Position);
        Assert.Equal(new Vector3(10 + 2 * 3, 0, 20 - 3.5f * 4), g.GetTile(7, 4)!.Position);
        Assert.Equal(new Vector3(2, 1, 3), first.Scale);
        // The list starts with the last row, not row 0, so a position in allTiles must not be
        // worked out from the row number; GetTile does the lookup by row and column.
        Assert.Same(g.allTiles[0], g.GetTile(7, 0));
        // A row or column outside the grid, negative ones included, gives null instead of
        // throwing.
        Assert.Null(g.GetTile(8, 0));
        Assert.Null(g.GetTile(0, -1));
    }

    [Theory]
    // is3D, startTop, startLeft -> where cell (0,0) stands
    [InlineData(false, true, true, -2f, 3.5f)]
    [InlineData(false, false, true, -2f, -3.5f)]
    [InlineData(false, true, false, 2f, 3.5f)]
    [InlineData(false, false, false, 2f, -3.5f)]
    public void Orientation_flags_place_cell_0_0(bool is3D, bool startTop, bool startLeft, float x, float v)
    {
        // With is3D off the rows run along y and z stays 0. At one unit of spacing, 5 columns
        // reach (5 - 1) / 2 = 2 to either side and 8 rows reach 3.5, so each flag only flips the
        // sign of one coordinate.
        var g = new GridManager { is3D = is3D, startTop = startTop, startLeft = startLeft };
        g.GridInitialize();
        Assert.Equal(new Vector3(x, v, 0), g.GetTile(0, 0)!.Position);
    }

    [Fact]
    public void Neighbour_lists_hold_none_for_missing_cells_and_the_getter_drops_them()
    {
        var g = new GridManager { findNeighbourTile = true, width = 3, height = 3 };
        g.GridInitialize();
        var corner = g.GetTile(0, 0)!;
        Assert.Equal(8, corner.neighbourTiles.Count);
        // The list keeps a fixed side order with a slot for each side, so a missing cell still
        // takes its place. In the corner only DOWN, RIGHT and DOWN_RIGHT exist, which gives the
        // three cells below in that order.
        Assert.Equal(new[] { TileSide.UP, TileSide.DOWN, TileSide.LEFT, TileSide.RIGHT, TileSide.UP_LEFT, TileSide.UP_RIGHT, TileSide.DOWN_LEFT, TileSide.DOWN_RIGHT },
            corner.neighbourTiles.Select(n => n.tileSide));
        Assert.Equal(new[] { (1, 0), (0, 1), (1, 1) }, corner.GetNeighbourTiles().Select(t => (t.row, t.column)));
        Assert.Equal(8, g.GetTile(1, 1)!.GetNeighbourTiles().Count);
    }

    [Fact]
    public void Eight_neighbour_search_goes_round_a_wall_and_finds_nothing_when_walled_off()
    {
        var g = new GridManager { findNeighbourTile = true, width = 5, height = 5 };
        g.GridInitialize();
        // The wall fills column 2 except for row 4. A step changes the column by at most one, so a
        // path to column 4 has to stand on (4,2).
        foreach (var r in new[] { 0, 1, 2, 3 }) g.GetTile(r, 2)!.isWalkable = false;

        var path = g.FindPath(g.GetTile(0, 0)!, g.GetTile(0, 4)!);
        Assert.NotNull(path);
        Assert.Equal((0, 0), (path![0].row, path[0].column));
        Assert.Equal((0, 4), (path[^1].row, path[^1].column));
        Assert.Contains(path, t => t.row == 4 && t.column == 2);
        // The larger of the row and column change must be exactly 1, which allows diagonals but
        // rules out jumps and repeated cells.
        for (int i = 1; i < path.Count; i++)
            Assert.True(Math.Max(Math.Abs(path[i].row - path[i - 1].row), Math.Abs(path[i].column - path[i - 1].column)) == 1);

        g.GetTile(4, 2)!.isWalkable = false;
        Assert.Null(g.FindPath(g.GetTile(0, 0)!, g.GetTile(0, 4)!));
        // From (0,0) to (2,3) is 2 rows and 3 columns: two diagonal steps at 14 and one straight
        // step at 10 make 38. Walls play no part in this figure.
        Assert.Equal(14 * 2 + 10 * 1, GridManager.CalculateDistance(g.GetTile(0, 0)!, g.GetTile(2, 3)!));
    }

    [Fact]
    public void Node_grid_links_corners_to_2_edges_to_3_and_inner_nodes_to_4_in_order()
    {
        var pf = new PathFinder();
        pf.Setup(4, 5);
        Assert.Equal(2, pf.GetNode(0, 0)!.neighbors.Count);
        Assert.Equal(3, pf.GetNode(0, 2)!.neighbors.Count);
        Assert.Equal(3, pf.GetNode(2, 4)!.neighbors.Count);
        var inner = pf.GetNode(1, 1)!;
        // Neighbours come as row above, row below, left, right. Changing that order can change
        // which of several equally short paths is found.
        Assert.Equal(new[] { (0, 1), (2, 1), (1, 0), (1, 2) }, inner.neighbors.Select(n => (n.row, n.column)));
        Assert.Null(pf.GetNode(4, 0));
    }

    /// <summary>
    /// The root is cut down, not rounded: (0,0) to (2,1) is the root of 5, about 2.24, so 2. A
    /// diagonal neighbour therefore counts 1 although it takes two four-way steps.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 1)]
    [InlineData(0, 0, 2, 1, 2)]
    [InlineData(0, 0, 3, 4, 5)]
    [InlineData(1, 1, 2, 2, 1)]
    public void Distance_is_the_truncated_straight_line(int r1, int c1, int r2, int c2, int expected)
    {
        var pf = new PathFinder();
        pf.Setup(6, 6);
        Assert.Equal(expected, PathFinder.GetDistance(pf.GetNode(r1, c1)!, pf.GetNode(r2, c2)!));
    }

    [Fact]
    public void Start_equal_to_end_is_that_node_walled_off_is_empty_and_ignoring_walls_passes()
    {
        var pf = new PathFinder();
        pf.Setup(3, 3);
        var start = pf.GetNode(1, 1)!;
        // The node itself is the whole path here, even though nothing has been marked walkable
        // yet.
        Assert.Equal(new[] { start }, pf.FindPath(start, start, false));

        pf = new PathFinder();
        pf.Setup(3, 3);
        // Nothing walkable: the centre's neighbours are walls.
        Assert.Empty(pf.FindPath(pf.GetNode(1, 1)!, pf.GetNode(0, 0)!, false));

        pf = new PathFinder();
        pf.Setup(3, 3);
        // With the last argument true the walls are ignored. Four steps lead from corner to
        // corner, so the path holds five nodes.
        var path = pf.FindPath(pf.GetNode(0, 0)!, pf.GetNode(2, 2)!, true);
        Assert.Equal(5, path.Length);
    }

    [Fact]
    public void On_200_seeded_grids_the_path_is_a_shortest_walkable_chain()
    {
        // The fixed seed makes a failing grid come up again on the next run.
        var rng = new Random(1234);
        int found = 0, none = 0;
        for (int grid = 0; grid < 200; grid++)
        {
            // The upper bound is exclusive, so the sides run from 2 to 11.
            int h = rng.Next(2, 12), w = rng.Next(2, 12);
            var open = new bool[h, w];
            for (int r = 0; r < h; r++)
                for (int c = 0; c < w; c++)
                    open[r, c] = rng.NextDouble() < 0.65;
            var (sr, sc, er, ec) = (rng.Next(h), rng.Next(w), rng.Next(h), rng.Next(w));

            var pf = new PathFinder();
            pf.Setup(h, w);
            for (int r = 0; r < h; r++)
                for (int c = 0; c < w; c++)
                    pf.GetNode(r, c)!.walkable = open[r, c];
            // Both ends are opened in the node grid and in the array alike; otherwise the two
            // searches would work on different grids. Start and end may be the same cell, in which
            // case bfs is 0 and the path has one node.
            pf.GetNode(sr, sc)!.walkable = true;
            pf.GetNode(er, ec)!.walkable = true;
            open[sr, sc] = open[er, ec] = true;

            var path = pf.FindPath(pf.GetNode(sr, sc)!, pf.GetNode(er, ec)!, false);
            int bfs = Bfs(open, sr, sc, er, ec);
            if (bfs < 0)
            {
                Assert.Empty(path);
                none++;
                continue;
            }
            found++;
            // Bfs counts steps while the path counts nodes, so the path is one longer.
            Assert.Equal(bfs + 1, path.Length);
            Assert.Equal((sr, sc), (path[0].row, path[0].column));
            Assert.Equal((er, ec), (path[^1].row, path[^1].column));
            for (int i = 1; i < path.Length; i++)
            {
                Assert.Equal(1, Math.Abs(path[i].row - path[i - 1].row) + Math.Abs(path[i].column - path[i - 1].column));
                Assert.True(open[path[i].row, path[i].column]);
            }
        }
        // Guards against a run that proves little because nearly all grids were open or nearly all
        // were blocked.
        Assert.True(found > 50 && none > 10, $"found {found}, none {none}");
    }

    /// <summary>
    /// Returns the number of four-way steps, or -1 when the end is not reached. The start is not
    /// checked for being open, so the caller must open it.
    /// </summary>
    static int Bfs(bool[,] open, int sr, int sc, int er, int ec)
    {
        int h = open.GetLength(0), w = open.GetLength(1);
        var dist = new int[h, w];
        for (int r = 0; r < h; r++) for (int c = 0; c < w; c++) dist[r, c] = -1;
        var q = new Queue<(int, int)>();
        dist[sr, sc] = 0;
        q.Enqueue((sr, sc));
        while (q.Count > 0)
        {
            var (r, c) = q.Dequeue();
            foreach (var (nr, nc) in new[] { (r - 1, c), (r + 1, c), (r, c - 1), (r, c + 1) })
            {
                // The bounds are tested before the arrays are indexed. A distance of 0 or more
                // means the cell was already reached, and the queue order makes that first
                // distance the shortest.
                if (nr < 0 || nc < 0 || nr >= h || nc >= w || !open[nr, nc] || dist[nr, nc] >= 0) continue;
                dist[nr, nc] = dist[r, c] + 1;
                q.Enqueue((nr, nc));
            }
        }
        return dist[er, ec];
    }
}
