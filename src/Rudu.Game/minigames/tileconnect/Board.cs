using System.Globalization;
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>One position of the tile-connect board, the invisible ring around the playing area included.</summary>
public sealed class Cell : GridTile
{
    public Tile? tile;

    /// <summary>True for a cell of the ring around the playing area.</summary>
    public bool hide;

    public bool IsEmpty = true;

    /// <summary>"row,column", a debugging label.</summary>
    public string cellText = "";

    public override void Setup(int _row, int _column)
    {
        cellText = string.Create(CultureInfo.InvariantCulture, $"{_row},{_column}");
        base.Setup(_row, _column);
    }

    public void SetTile(Tile t)
    {
        tile = t;
        t.cell = this;
        IsEmpty = false;
    }

    public void ResetTile()
    {
        if (tile != null)
        {
            tile.cell = null;
            tile = null;
        }
        isWalkable = true;
        IsEmpty = true;
    }

    public void SetWalkable(bool walkable) => isWalkable = walkable;
}

/// <summary>What a tile looks like on screen; the scene's tile view implements it, the logic only reports changes.</summary>
public interface ITileLook
{
    void Selected(bool selected);
    void GrowActive(bool active);
    void HintActive(bool active);
    void Destroyed();
    void SetIcon(Sprite? sprite, float duration);
    void MoveTo(Vector3 position, float duration);
}

/// <summary>One tile: a picture index (<see cref="type"/>) standing on a cell. Two tiles match when their types are equal.</summary>
public sealed class Tile
{
    public int type;
    public Sprite? icon;
    public Cell? cell;
    public bool inputActive = true;
    public float hintRotation = 5f;
    public float hintRotationDuration = 0.1f;
    public bool hintActive;
    public string name = "Tile";

    /// <summary>True while selected (glowing, ignoring presses).</summary>
    public bool IsSelected { get; private set; }

    /// <summary>True once the tile was removed from the board; it then ignores presses while it shrinks away.</summary>
    public bool IsDestroyed { get; private set; }

    public ITileLook? look;

    public event Action<Tile>? OnTileSelectEvent;

    /// <summary>A press on the tile: passed on to the board only while the tile takes input.</summary>
    public void Press()
    {
        if (inputActive && !IsDestroyed) OnTileSelectEvent?.Invoke(this);
    }

    public void Setup(int _type, Sprite? sprite)
    {
        type = _type;
        SetIcon(sprite);
        GrowActive(false);
    }

    public void Selected(bool selected)
    {
        IsSelected = selected;
        inputActive = !selected;
        GrowActive(selected);
        look?.Selected(selected);
    }

    public void GrowActive(bool active) => look?.GrowActive(active);

    public void DestroyTile()
    {
        cell?.ResetTile();
        HintActive(false);
        Selected(false);
        IsDestroyed = true;
        look?.Destroyed();
    }

    public void HintActive(bool active)
    {
        if (hintActive == active) return;
        hintActive = active;
        look?.HintActive(active);
    }

    public void SetIcon(Sprite? sprite) => SetIcon(sprite, 0f);

    /// <summary>Changes the picture; with a duration the tile flips (closes over it, swaps, opens over it).</summary>
    public void SetIcon(Sprite? sprite, float duration)
    {
        icon = sprite;
        look?.SetIcon(sprite, duration);
    }

    public void SetCell(Cell c) => c.SetTile(this);
}

/// <summary>
/// The tile-connect board: a playing area of <see cref="height"/> rows and <see cref="width"/> columns inside a ring of
/// empty border cells, the tiles placed in pairs on it, the selection of two tiles and the connection test that answers it.
/// Two equal tiles connect when a chain of orthogonal steps through empty cells or the ring joins them.
/// </summary>
public sealed partial class BoardManager
{
    /// <summary>How many deals are tried before a board that the solver cannot clear is given up (logged).</summary>
    public const int MaxDeals = 200;

    /// <summary>Horizontal and vertical pull of the ring cells towards the playing area, in world units.</summary>
    public const float BorderShiftX = 1.8f, BorderShiftY = 0.2f;

    public GridManager gridManager = new() { is3D = false, startTop = true, startLeft = true };
    public int width = 5;
    public int height = 8;

    public List<Cell> allCells = new();
    public List<Cell> allShowCells = new();
    public List<Tile> selectedTiles = new();
    public List<Tile> activeTiles = new();
    public List<Tile> matchingTiles = new();

    /// <summary>The answer to a selected pair: the path between them, or an empty list.</summary>
    public event Action<List<Cell>>? OnTileConnectEvent;

#pragma warning disable CS0067 // kept for a turn display; nothing raises it
    /// <summary>A path and its turning cells.</summary>
    public event Action<List<Cell>, List<Cell>>? OnTurnTilesEvent;
#pragma warning restore CS0067

    /// <summary>A tile was created on the board (the view builds its object).</summary>
    public event Action<Tile>? OnTileCreated;

    /// <summary>The placed tiles appear (grow in after a short wait).</summary>
    public event Action? OnShowTiles;

    /// <summary>A press selected a tile.</summary>
    public event Action<Tile>? OnTileSelected;

    /// <summary>The board shakes after a refused pair.</summary>
    public event Action? OnBoardShake;

    /// <summary>Whether a dealt board can be cleared (the solver; tests replace it).</summary>
    public Func<int[,], bool> canClear = TileConnectSolver.CanClear;

    public List<Sprite> sprites = new();
    public List<Tile> allTiles = new();
    public int TileCount => allTiles.Count;
    public bool inputActive = true;

    Cell?[,] _cellAt = new Cell?[0, 0];

    /// <summary>Rows of the grid, the ring included.</summary>
    public int GridRows => gridManager.height;

    /// <summary>Columns of the grid, the ring included.</summary>
    public int GridColumns => gridManager.width;

    public void SetupBoard(int _height, int _width)
    {
        height = Math.Max(1, _height);
        width = Math.Max(1, _width);
        gridManager.height = height + 2;
        gridManager.width = width + 2;
        gridManager.cellPrefab = () => new Cell();

        foreach (var t in allTiles) t.OnTileSelectEvent -= OnTileSelectEvent;
        allTiles.Clear();
        selectedTiles.Clear();
        activeTiles.Clear();
        matchingTiles.Clear();
        allShowCells.Clear();

        gridManager.GridClear();
        gridManager.GridInitialize();

        allCells = gridManager.allTiles.Cast<Cell>().ToList();
        _cellAt = new Cell?[GridRows, GridColumns];
        foreach (var c in allCells) _cellAt[c.row, c.column] = c;

        int lastRow = GridRows - 1, lastColumn = GridColumns - 1;
        foreach (var cell in allCells)
        {
            cell.IsEmpty = true;
            int r = cell.row, c = cell.column;
            var p = cell.Position;
            if (c == 0) { cell.hide = true; cell.Position = p + new Vector3(BorderShiftX, 0, 0); }
            else if (c == lastColumn) { cell.hide = true; cell.Position = p - new Vector3(BorderShiftX, 0, 0); }
            else if (r == 0) { cell.hide = true; cell.Position = p - new Vector3(0, BorderShiftY, 0); }
            else if (r == lastRow) { cell.hide = true; cell.Position = p + new Vector3(0, BorderShiftY, 0); }
            else allShowCells.Add(cell);
        }
    }

    public Cell? GetCell(int row, int column) =>
        row >= 0 && column >= 0 && row < _cellAt.GetLength(0) && column < _cellAt.GetLength(1) ? _cellAt[row, column] : null;

    public List<Cell> GetAllCells() => allCells.ToList();

    /// <summary>Deals pairs over every cell of the playing area.</summary>
    public bool GenerateBoardTiles(List<Sprite> boardSprites) => Deal(boardSprites, allShowCells);

    /// <summary>Deals pairs over the cells a designed board marks; the board must be set up with its rows and columns.</summary>
    public bool GenerateBoardTiles(List<Sprite> boardSprites, BoardData boardData)
    {
        var (size, data) = boardData.GetGridData();
        if (size.x != GridColumns || size.y != GridRows)
        {
            Log.Warn($"tile connect: board '{boardData.name}' is {boardData.x}x{boardData.y} but the board was set up as {width}x{height}; the deal is refused");
            return false;
        }
        var candidates = new List<Cell>();
        for (int column = 0; column < size.x; column++)
            for (int row = 0; row < size.y; row++)
                if (data[column, row] && GetCell(row, column) is { } cell) candidates.Add(cell);
        return Deal(boardSprites, candidates);
    }

    /// <summary>
    /// Puts the candidates in a random order, cuts it into consecutive pairs and gives each pair a random picture;
    /// a deal that the solver cannot clear is dealt again. Returns false (no tiles) with no pictures.
    /// </summary>
    bool Deal(List<Sprite>? boardSprites, List<Cell> candidates)
    {
        if (boardSprites == null || boardSprites.Count == 0)
        {
            Log.Warn("tile connect: no tile pictures; the deal is refused");
            return false;
        }
        sprites = boardSprites.ToList();
        foreach (var c in allCells) c.isWalkable = c.IsEmpty;

        var pairs = new List<(Cell a, Cell b, int type)>();
        for (int attempt = 1; ; attempt++)
        {
            pairs.Clear();
            var order = RandomOrder(candidates.Where(c => c.IsEmpty));
            for (int i = 0; i + 1 < order.Count; i += 2)
                pairs.Add((order[i], order[i + 1], GameRandom.Range(0, sprites.Count)));

            var types = TypeGrid();
            foreach (var (a, b, type) in pairs) { types[a.row, a.column] = type; types[b.row, b.column] = type; }
            if (canClear(types))
            {
                if (attempt > 1) Log.Info($"tile connect: dealt {width}x{height} again {attempt - 1} time(s) until it can be cleared");
                break;
            }
            if (attempt >= MaxDeals)
            {
                Log.Warn($"tile connect: no clearable deal of {width}x{height} in {MaxDeals} tries; playing the last one");
                break;
            }
        }

        foreach (var (a, b, type) in pairs)
        {
            InstantiateTile(a, type, sprites[type]);
            InstantiateTile(b, type, sprites[type]);
        }
        OnShowTiles?.Invoke();
        return true;
    }

    /// <summary>An independent random key per cell, then sorted by key.</summary>
    static List<Cell> RandomOrder(IEnumerable<Cell> cells) =>
        cells.Select(c => (key: GameRandom.Range(int.MinValue, int.MaxValue), c)).OrderBy(p => p.key).Select(p => p.c).ToList();

    Tile InstantiateTile(Cell cell, int type, Sprite? sprite)
    {
        var tile = new Tile();
        tile.OnTileSelectEvent += OnTileSelectEvent;
        cell.SetTile(tile);
        tile.Setup(type, sprite);
        tile.name = string.Create(CultureInfo.InvariantCulture, $"Tile ({cell.row},{cell.column})_{type}");
        allTiles.Add(tile);
        OnTileCreated?.Invoke(tile);
        return tile;
    }

    /// <summary>Places a tile by hand (tests, designed openings); the cell must be an empty cell of the playing area.</summary>
    public Tile PlaceTile(int row, int column, int type)
    {
        var cell = GetCell(row, column) ?? throw new ArgumentOutOfRangeException(nameof(row), $"no cell at {row},{column}");
        if (cell.hide || !cell.IsEmpty) throw new InvalidOperationException($"cell {row},{column} cannot take a tile");
        return InstantiateTile(cell, type, type >= 0 && type < sprites.Count ? sprites[type] : null);
    }

    /// <summary>The board as picture indices by [row, column], -1 for an empty or ring cell.</summary>
    public int[,] TypeGrid()
    {
        var g = new int[GridRows, GridColumns];
        for (int r = 0; r < GridRows; r++)
            for (int c = 0; c < GridColumns; c++)
                g[r, c] = -1;
        foreach (var cell in allCells)
            if (!cell.IsEmpty && cell.tile != null) g[cell.row, cell.column] = cell.tile.type;
        return g;
    }

    /// <summary>The board's handler of every tile's press.</summary>
    public void OnTileSelectEvent(Tile tile)
    {
        if (!inputActive) return;
        if (!activeTiles.Contains(tile)) activeTiles.Add(tile);
        tile.HintActive(false);
        tile.Selected(true);
        if (!selectedTiles.Contains(tile)) selectedTiles.Add(tile);
        OnTileSelected?.Invoke(tile);
        if (activeTiles.Count < 2) return;

        foreach (var c in allCells) c.isWalkable = c.IsEmpty;
        var a = activeTiles[0];
        var b = activeTiles[1];
        var answer = new List<Cell>();
        if (a.type == b.type)
        {
            var path = FindPath(a.cell, b.cell, false);
            if (path.Count > 1) answer = path;
        }
        activeTiles.Clear();
        OnTileConnectEvent?.Invoke(answer);
    }

    /// <summary>The shortest orthogonal path between two cells through empty and ring cells, both ends included; empty when there is none.</summary>
    public List<Cell> FindPath(Cell? startCell, Cell? endCell, bool ignoreWalkable)
    {
        var result = new List<Cell>();
        if (startCell == null || endCell == null || allCells.Count == 0) return result;

        var finder = new PathFinder();
        finder.Setup(GridRows, GridColumns);
        foreach (var c in allCells)
            if (finder.GetNode(c.row, c.column) is { } n) n.walkable = c.IsEmpty || c.hide;
        var start = finder.GetNode(startCell.row, startCell.column);
        var end = finder.GetNode(endCell.row, endCell.column);
        if (start == null || end == null) return result;
        start.walkable = true;
        end.walkable = true;

        var nodes = finder.FindPath(start, end, ignoreWalkable);
        if (nodes.Length < 2) return result;
        foreach (var n in nodes)
            if (GetCell(n.row, n.column) is { } cell) result.Add(cell);
        return result;
    }

    /// <summary>Releases the current selection: hints end, every selected tile is deselected.</summary>
    public void UnselectedTiles()
    {
        activeTiles.Clear();
        EndHints();
        foreach (var t in selectedTiles) t.Selected(false);
        selectedTiles.Clear();
    }

    /// <summary>Removes the selected tiles from the board.</summary>
    public void DestroyTiles()
    {
        activeTiles.Clear();
        EndHints();
        foreach (var t in selectedTiles)
        {
            t.DestroyTile();
            t.OnTileSelectEvent -= OnTileSelectEvent;
            allTiles.Remove(t);
        }
        selectedTiles.Clear();
    }

    void EndHints()
    {
        foreach (var t in matchingTiles)
            if (t.hintActive) t.HintActive(false);
        matchingTiles.Clear();
    }

    public void BoardShake() => OnBoardShake?.Invoke();
}
