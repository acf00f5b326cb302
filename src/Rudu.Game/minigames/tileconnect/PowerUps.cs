using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>The board's power-ups.</summary>
public enum PowerType
{
    None = 0,
    MagicMatch = 1,
    HintTile = 2,
    TileChange = 3,
    TileShuffle = 4,
}

public sealed partial class BoardManager
{
    /// <summary>How many shuffles are tried to give a board with no connectable pair one (logged).</summary>
    public const int MaxReshuffles = 50;

    /// <summary>Seconds a tile takes to glide to its new cell in a shuffle.</summary>
    public const float ShuffleMoveDuration = 0.3f;

    /// <summary>Seconds of each half of a picture flip.</summary>
    public const float IconFlipDuration = 0.1f;

    /// <summary>Draws another picture set for <see cref="PowerType.TileChange"/>; null when there is none.</summary>
    public Func<List<Sprite>?>? otherSprites;

    public void PowerPlay(PowerType powerType)
    {
        switch (powerType)
        {
            case PowerType.MagicMatch: FindMatchingTiles(false); break;
            case PowerType.HintTile: FindMatchingTiles(true); break;
            case PowerType.TileChange: TileSpritesChange(); break;
            case PowerType.TileShuffle: TileShuffle(); break;
        }
    }

    /// <summary>
    /// The first connectable equal pair in tile order and the path between them; two empty lists when there is none.
    /// </summary>
    public (List<Tile> tiles, List<Cell> path) GetMatchingTileData()
    {
        foreach (var c in allCells) c.isWalkable = c.IsEmpty;
        foreach (var a in allTiles)
            foreach (var b in allTiles)
            {
                if (ReferenceEquals(a, b) || a.type != b.type) continue;
                var path = FindPath(b.cell, a.cell, false);
                if (path.Count >= 2) return (new List<Tile> { a, b }, path);
            }
        return (new List<Tile>(), new List<Cell>());
    }

    /// <summary>
    /// Hint (<paramref name="hide"/> true): the first connectable pair wobbles until a tile is selected or the selection
    /// is released. Magic match (false): that pair is selected and answered as if the player had connected it; any
    /// selection the player had made is released first, and nothing happens while the board takes no input.
    /// </summary>
    public void FindMatchingTiles(bool hide)
    {
        if (!hide && !inputActive)
        {
            Log.Info("tile connect: magic match refused while the board takes no input");
            return;
        }
        EndHints();
        var (tiles, path) = GetMatchingTileData();
        if (tiles.Count < 2) return;

        if (hide)
        {
            matchingTiles.AddRange(tiles);
            foreach (var t in tiles) t.HintActive(true);
            return;
        }

        if (selectedTiles.Count > 0 || activeTiles.Count > 0) UnselectedTiles();
        matchingTiles.AddRange(tiles);
        foreach (var t in tiles)
        {
            t.Selected(true);
            selectedTiles.Add(t);
        }
        OnTileConnectEvent?.Invoke(path);
    }

    /// <summary>
    /// Every tile flips to the picture of its type in another picture set. The set must hold as many pictures as the
    /// board's; otherwise nothing changes. The board's own list keeps the set it was dealt with.
    /// </summary>
    public bool TileSpritesChange() => TileSpritesChange(otherSprites?.Invoke());

    public bool TileSpritesChange(List<Sprite>? newSprites)
    {
        if (newSprites == null || newSprites.Count == 0 || newSprites.Count != sprites.Count)
        {
            Log.Info($"tile connect: picture change needs another set of {sprites.Count} pictures; nothing changed");
            return false;
        }
        foreach (var t in allTiles)
            if (t.type >= 0 && t.type < newSprites.Count) t.SetIcon(newSprites[t.type], IconFlipDuration);
        return true;
    }

    /// <summary>The tiles move to new cells among those they stand on, equal pairs landing together; a board left with no connectable pair is shuffled again.</summary>
    public void TileShuffle()
    {
        ShuffleOnce();
        EnsureConnectablePair();
    }

    void ShuffleOnce()
    {
        var cells = new List<Cell>();
        foreach (var t in allTiles)
        {
            if (t.cell == null) continue;
            var cell = t.cell;
            cells.Add(cell);
            cell.ResetTile();
        }
        var remaining = allTiles.ToList();
        var order = RandomOrder(cells);
        foreach (var c in allCells) c.isWalkable = c.IsEmpty;

        int at = 0;
        while (remaining.Count > 0 && at < order.Count)
        {
            var first = remaining[0];
            remaining.RemoveAt(0);
            Place(first, order[at++]);
            int mate = remaining.FindIndex(t => t.type == first.type);
            if (mate < 0 || at >= order.Count) continue;
            var second = remaining[mate];
            remaining.RemoveAt(mate);
            Place(second, order[at++]);
        }
    }

    void Place(Tile tile, Cell cell)
    {
        cell.SetTile(tile);
        cell.isWalkable = false;
        tile.look?.MoveTo(cell.Position, ShuffleMoveDuration);
    }

    /// <summary>Whether some equal pair on the board connects now.</summary>
    public bool HasConnectablePair() => TileConnectSolver.FindPair(TypeGrid()) != null;

    /// <summary>
    /// When tiles remain and no pair of them connects, shuffles the tiles until one does (at most
    /// <see cref="MaxReshuffles"/> times). Returns whether a connectable pair exists afterwards.
    /// </summary>
    public bool EnsureConnectablePair()
    {
        if (allTiles.Count == 0 || HasConnectablePair()) return true;
        for (int i = 1; i <= MaxReshuffles; i++)
        {
            ShuffleOnce();
            if (HasConnectablePair())
            {
                Log.Info($"tile connect: no pair could connect; the tiles were shuffled {i} time(s)");
                return true;
            }
        }
        Log.Warn($"tile connect: no pair connects after {MaxReshuffles} shuffles");
        return false;
    }

    /// <summary>The cells where a path changes direction, in path order (the ends excluded).</summary>
    public static List<Cell> GetTurnCells(List<Cell> path)
    {
        var turns = new List<Cell>();
        for (int i = 1; i < path.Count - 1; i++)
        {
            var p = path[i - 1];
            var cell = path[i];
            var n = path[i + 1];
            bool turn = (p.row == cell.row && n.row != cell.row) || (p.column == cell.column && n.column != cell.column);
            if (turn && !turns.Contains(cell)) turns.Add(cell);
        }
        return turns;
    }
}
