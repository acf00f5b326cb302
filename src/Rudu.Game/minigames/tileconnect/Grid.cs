using System.Globalization;
using System.Numerics;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>The side on which a cell's neighbour lies.</summary>
public enum TileSide
{
    NONE = 0,
    UP = 1,
    DOWN = 2,
    LEFT = 3,
    RIGHT = 4,
    UP_LEFT = 5,
    UP_RIGHT = 6,
    DOWN_LEFT = 7,
    DOWN_RIGHT = 8,
}

/// <summary>One entry of a cell's neighbour list; <see cref="gridTile"/> is null where the grid has no cell.</summary>
public readonly record struct NeighbourTile(TileSide tileSide, GridTile? gridTile);

/// <summary>
/// One cell of a <see cref="GridManager"/>: its row and column, its world position and scale, and the bookkeeping of the
/// grid's own 8-neighbour search. Cells are plain objects: the board's views read their positions.
/// </summary>
public class GridTile
{
    public int row;
    public int column;
    public int gCost;
    public int hCost;
    public int fCost;
    public bool isWalkable = true;
    public GridTile? comeFromGridTile;
    public List<NeighbourTile> neighbourTiles = new();

    /// <summary>The cell's name, written by <see cref="Setup"/>.</summary>
    public string name = "";

    Vector3 _position;
    Vector3 _scale = Vector3.One;

    /// <summary>Numbers the cell and names it "Cell (row,column) )".</summary>
    public virtual void Setup(int _row, int _column)
    {
        row = _row;
        column = _column;
        name = string.Format(CultureInfo.InvariantCulture, "Cell ({0},{1}) )", _row, _column);
    }

    public int FCost => gCost + hCost;

    /// <summary>World position (the board's border pass moves the ring cells).</summary>
    public Vector3 Position
    {
        get => _position;
        set => _position = value;
    }

    public Vector3 Scale => _scale;

    public bool IsEquals(int _row, int _column) => row == _row && column == _column;

    public void CalculateCost() => fCost = gCost + hCost;

    public void SetNeighbourTiles(List<NeighbourTile> tiles) => neighbourTiles = tiles;

    /// <summary>The neighbours that exist, in stored order.</summary>
    public List<GridTile> GetNeighbourTiles()
    {
        var list = new List<GridTile>(neighbourTiles.Count);
        foreach (var n in neighbourTiles)
            if (n.gridTile != null) list.Add(n.gridTile);
        return list;
    }

    public void SetPositionAndScale(Vector3 position, Vector3 scale)
    {
        _position = position;
        _scale = scale;
    }
}

/// <summary>
/// Lays out a rectangle of cells centred on its own position, numbers them by row and column and finds them again.
/// Rows advance along z (<see cref="is3D"/>) or along y; row 0 is the farthest row with <see cref="startTop"/>,
/// column 0 the leftmost with <see cref="startLeft"/>. The cell template is a factory, so a board can use a derived cell.
/// </summary>
public class GridManager
{
    public const int MoveStraightCost = 10;
    public const int MoveDiagonalCost = 14;

    /// <summary>Builds one cell (the template).</summary>
    public Func<GridTile> cellPrefab = () => new GridTile();

    /// <summary>The manager's world position; the grid is centred on it.</summary>
    public Vector3 position;

    public bool is3D = true;
    public bool startTop = true;
    public bool startLeft = true;
    public int width = 5;
    public int height = 8;
    public Vector3 tileSize = Vector3.One;
    public Vector3 tilePadding = Vector3.Zero;
    public bool findNeighbourTile;

    public List<GridTile> allTiles = new();
    public List<GridTile> openTiles = new();
    public List<GridTile> closedTiles = new();

    public Vector3 spacing => tileSize + tilePadding;

    public void GridInitialize() => GridGenerate();

    public void GridClear()
    {
        allTiles.Clear();
        openTiles.Clear();
        closedTiles.Clear();
    }

    /// <summary>The first cell with that row and column, or null.</summary>
    public GridTile? GetTile(int _row, int _column)
    {
        foreach (var t in allTiles)
            if (t.IsEquals(_row, _column)) return t;
        return null;
    }

    public GridTile InstantiateCell(Vector3 cellPosition, Vector3 scale)
    {
        var cell = cellPrefab();
        cell.SetPositionAndScale(cellPosition, scale);
        return cell;
    }

    public void ResetWalkableTiles()
    {
        foreach (var t in allTiles) t.isWalkable = true;
    }

    void GridGenerate()
    {
        var s = spacing;
        float vStep = is3D ? s.Z : s.Y;
        float v = -(height - 1) / 2f * vStep;
        for (int r = 0; r < height; r++, v += vStep)
        {
            int rowIndex = startTop ? height - 1 - r : r;
            float x = -(width - 1) / 2f * s.X;
            for (int c = 0; c < width; c++, x += s.X)
            {
                int columnIndex = startLeft ? c : width - 1 - c;
                var at = is3D ? new Vector3(position.X + x, 0f, position.Z + v) : new Vector3(position.X + x, position.Y + v, 0f);
                var cell = InstantiateCell(at, tileSize);
                cell.Setup(rowIndex, columnIndex);
                allTiles.Add(cell);
            }
        }

        if (!findNeighbourTile) return;
        foreach (var t in allTiles)
        {
            int r = t.row, c = t.column;
            t.SetNeighbourTiles(new List<NeighbourTile>
            {
                new(TileSide.UP, GetTile(r + 1, c)),
                new(TileSide.DOWN, GetTile(r - 1, c)),
                new(TileSide.LEFT, GetTile(r, c - 1)),
                new(TileSide.RIGHT, GetTile(r, c + 1)),
                new(TileSide.UP_LEFT, GetTile(r + 1, c - 1)),
                new(TileSide.UP_RIGHT, GetTile(r + 1, c + 1)),
                new(TileSide.DOWN_LEFT, GetTile(r - 1, c - 1)),
                new(TileSide.DOWN_RIGHT, GetTile(r - 1, c + 1)),
            });
        }
    }

    /// <summary>Octile distance: straight steps cost 10, diagonal steps 14.</summary>
    public static int CalculateDistance(GridTile a, GridTile b)
    {
        int dr = Math.Abs(a.row - b.row), dc = Math.Abs(a.column - b.column);
        return MoveStraightCost * Math.Abs(dr - dc) + MoveDiagonalCost * Math.Min(dr, dc);
    }

    /// <summary>
    /// Shortest 8-neighbour path over the walkable cells (the neighbour lists must have been built), start first;
    /// null when the end cannot be reached. Only cells that the search actually reached are taken from the open list.
    /// </summary>
    public List<GridTile>? FindPath(GridTile startGridTile, GridTile endGridTile)
    {
        closedTiles.Clear();
        openTiles.Clear();
        foreach (var t in allTiles)
        {
            t.comeFromGridTile = null;
            t.gCost = 9999;
            t.CalculateCost();
        }

        startGridTile.gCost = 0;
        startGridTile.hCost = CalculateDistance(startGridTile, endGridTile);
        startGridTile.CalculateCost();
        openTiles.Add(startGridTile);

        while (openTiles.Count > 0)
        {
            var current = GetLowerTile(openTiles);
            if (current.IsEquals(endGridTile.row, endGridTile.column)) return CalculatePath(current);
            openTiles.Remove(current);
            closedTiles.Add(current);

            foreach (var n in current.GetNeighbourTiles())
            {
                if (closedTiles.Contains(n)) continue;
                if (!n.isWalkable)
                {
                    closedTiles.Add(n);
                    continue;
                }
                int tentative = current.gCost + CalculateDistance(current, n);
                if (tentative >= n.gCost) continue;
                n.comeFromGridTile = current;
                n.gCost = tentative;
                n.hCost = CalculateDistance(n, endGridTile);
                n.CalculateCost();
                if (!openTiles.Contains(n)) openTiles.Add(n);
            }
        }
        return null;
    }

    static GridTile GetLowerTile(List<GridTile> tiles)
    {
        var best = tiles[0];
        for (int i = 1; i < tiles.Count; i++)
            if (tiles[i].fCost < best.fCost) best = tiles[i];
        return best;
    }

    static List<GridTile> CalculatePath(GridTile end)
    {
        var path = new List<GridTile>();
        for (var t = end; t != null; t = t.comeFromGridTile) path.Add(t);
        path.Reverse();
        return path;
    }
}
