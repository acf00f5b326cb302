using System.Numerics;
using Rudu.Engine;
using Rudu.Game.Match;
using Rudu.Game.MiniGames;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>One layer of the board: its tiles on a half-tile lattice, centred on the layer object.</summary>
public sealed class BoardLayer : Component
{
    public float gridSpacing = 1f;
    /// <summary>Builds a tile object under the given parent.</summary>
    public Func<GameObject, Tile>? tilePrefab;
    public int layerIndex;
    public readonly List<Tile> allTiles = new();

    protected override bool WantsUpdate => false;

    public void Setup(LayerData layerData, float tileSize, int index)
    {
        gameObject.name = "BoardLayer_" + index;
        layerIndex = index;
        gridSpacing = tileSize * 0.5f;
        int sx = layerData.SizeX, sy = layerData.SizeY;
        for (int x = 0; x < sx; x++)
            for (int y = 0; y < sy; y++)
            {
                if (!layerData[x, y]) continue;
                var tile = tilePrefab != null ? tilePrefab(gameObject) : TileArt.NewTile(gameObject);
                var p = TileLayout.CellPosition(x, y, sx, sy, tileSize);
                tile.transform.localPosition = new Vector3(p.X, p.Y, 0);
                if (tile.holder != null) tile.holder.localScale = new Vector3(tileSize, tileSize, tileSize);
                // the tap area was made for a tile one unit across
                if (tile.boxCollider != null) tile.boxCollider.size *= tileSize;
                tile.Setup(index, x, y);
                tile.OnTileDestroyEvent += RemoveTile;
                allTiles.Add(tile);
            }
    }

    void RemoveTile(Tile tile) => allTiles.Remove(tile);
}

/// <summary>
/// Builds a level's board from its layers, deals the pictures, works out which tiles cover which, and reports
/// when the last tile has left.
/// </summary>
public sealed class BoardManager : Component
{
    public float tileSize = TileLayout.DefaultTileSize;
    public Transform? holder;
    public Func<GameObject, BoardLayer>? layerPrefab;
    public Func<GameObject, Tile>? tilePrefab;
    public BurstEffect? winParticle;
    public readonly List<BoardLayer> boardLayers = new();
    public readonly List<Tile> allTiles = new();

    public event Action? OnBoardClearEvent;

    protected override bool WantsUpdate => false;

    Transform Frame => holder ?? transform;

    public void SetupBoard(List<LayerData> layers, Action<Tile> onTileSelected, Func<Tile, bool>? canTake = null)
    {
        for (int i = 0; i < layers.Count; i++)
        {
            BoardLayer layer;
            if (layerPrefab != null) layer = layerPrefab(Frame.gameObject);
            else layer = new GameObject("BoardLayer", Frame.gameObject).AddComponent<BoardLayer>();
            layer.tilePrefab ??= tilePrefab;
            layer.Setup(layers[i], tileSize, i);
            boardLayers.Add(layer);
        }
        for (int i = boardLayers.Count - 1; i >= 0; i--)
            foreach (var tile in boardLayers[i].allTiles)
            {
                tile.OnTileSelectedEvent += onTileSelected;
                tile.OnTileDestroyEvent += RemoveTile;
                tile.canBeTaken = canTake;
                allTiles.Add(tile);
            }
    }

    /// <summary>
    /// Deals the pictures in shuffled triples. <paramref name="types"/> gives the picture index of each tile (in
    /// <see cref="allTiles"/> order), as <see cref="TileDeal"/> makes it. False, with nothing dealt, when there are
    /// no pictures or the deal does not fit the board.
    /// </summary>
    public bool SetupTiles(IReadOnlyList<Sprite?> sprites, IReadOnlyList<int> types)
    {
        if (sprites.Count == 0)
        {
            Log.Error("tile match: no pictures to deal; the board stays blank");
            return false;
        }
        if (types.Count != allTiles.Count || types.Any(t => t < 0 || t >= sprites.Count))
        {
            Log.Error("tile match: the deal does not fit the board");
            return false;
        }
        for (int i = 0; i < allTiles.Count; i++)
        {
            allTiles[i].type = types[i];
            if (allTiles[i].icon != null) allTiles[i].icon!.sprite = sprites[types[i]];
        }
        return true;
    }

    /// <summary>A tile's centre in the board's own frame, whatever scale the board is shown at.</summary>
    public Vector2 BoardPoint(Tile tile)
    {
        var p = Frame.InverseTransformPoint(tile.transform.position);
        return new Vector2(p.X, p.Y);
    }

    public void CheckTiles()
    {
        for (int i = 0; i + 1 < boardLayers.Count; i++)
        {
            var upper = boardLayers[i + 1].allTiles;
            foreach (var t in boardLayers[i].allTiles)
            {
                t.ClearOtherTiles();
                var pt = BoardPoint(t);
                foreach (var u in upper)
                    t.AddOtherTile(TileLayout.Covers(pt, BoardPoint(u)) ? u : null);
                if (upper.Count == 0) t.AddOtherTile(null);
            }
        }
    }

    /// <summary>The topmost tile whose collider is on under a world point, or null.</summary>
    public Tile? TileAt(Vector2 world)
    {
        var t = WorldTap.TargetAt<Tile>(world);
        return t != null && allTiles.Contains(t) ? t : null;
    }

    public void BoardClearParticlePlay() => winParticle?.Play();

    void RemoveTile(Tile tile)
    {
        if (!allTiles.Remove(tile)) return;
        if (allTiles.Count == 0) OnBoardClearEvent?.Invoke();
    }
}
