using System.Numerics;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// Where the tiles of a level sit and which tiles cover which, in the board's own frame (before the board is
/// scaled to fit the window). Tiles are listed as the board lists them: top layer first, and in each layer
/// x outer, y inner.
/// </summary>
public sealed class TileLayout
{
    /// <summary>Default tile width in board units; cells are half a tile apart.</summary>
    public const float DefaultTileSize = 1.5f;

    /// <summary>A tile of the next layer covers one whose centre is strictly closer than this.</summary>
    public const float CoverDistance = 0.8f;

    public readonly record struct Cell(int Layer, int Row, int Column, Vector2 Position);

    public IReadOnlyList<Cell> Tiles { get; }

    /// <summary>For each tile, the indices of the tiles of the next layer up that cover it.</summary>
    public IReadOnlyList<IReadOnlyList<int>> CoveredBy { get; }

    public int LayerCount { get; }
    public float TileSize { get; }

    TileLayout(List<Cell> tiles, List<IReadOnlyList<int>> coveredBy, int layerCount, float tileSize)
    {
        Tiles = tiles;
        CoveredBy = coveredBy;
        LayerCount = layerCount;
        TileSize = tileSize;
    }

    /// <summary>
    /// The local position of cell (x, y) of an X by Y layer: half a tile apart, centred on the layer, y growing
    /// downwards.
    /// </summary>
    public static Vector2 CellPosition(int x, int y, int sizeX, int sizeY, float tileSize = DefaultTileSize)
    {
        float s = tileSize * 0.5f;
        return new Vector2(s * x - s * (sizeX - 1) / 2f, s * (sizeY - 1) / 2f - s * y);
    }

    /// <summary>True when a tile at <paramref name="upper"/> (next layer up) covers one at <paramref name="lower"/>.</summary>
    public static bool Covers(Vector2 lower, Vector2 upper) => Vector2.Distance(lower, upper) < CoverDistance;

    public static TileLayout Build(IReadOnlyList<LayerData> layers, float tileSize = DefaultTileSize)
    {
        var perLayer = new List<List<Cell>>();
        for (int i = 0; i < layers.Count; i++)
        {
            var l = layers[i];
            var cells = new List<Cell>();
            int sx = l.SizeX, sy = l.SizeY;
            for (int x = 0; x < sx; x++)
                for (int y = 0; y < sy; y++)
                    if (l[x, y]) cells.Add(new Cell(i, x, y, CellPosition(x, y, sx, sy, tileSize)));
            perLayer.Add(cells);
        }
        var tiles = new List<Cell>();
        var start = new int[layers.Count];
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            start[i] = tiles.Count;
            tiles.AddRange(perLayer[i]);
        }
        var coveredBy = new List<IReadOnlyList<int>>(tiles.Count);
        foreach (var t in tiles)
        {
            var covers = new List<int>();
            int up = t.Layer + 1;
            if (up < layers.Count)
                for (int k = 0; k < perLayer[up].Count; k++)
                    if (Covers(t.Position, perLayer[up][k].Position)) covers.Add(start[up] + k);
            coveredBy.Add(covers);
        }
        return new TileLayout(tiles, coveredBy, layers.Count, tileSize);
    }

    /// <summary>Smallest box holding every tile, edges included: (min x, min y, max x, max y).</summary>
    public (float minX, float minY, float maxX, float maxY) Bounds()
    {
        if (Tiles.Count == 0) return (0, 0, 0, 0);
        float h = TileSize / 2f;
        return (Tiles.Min(t => t.Position.X) - h, Tiles.Min(t => t.Position.Y) - h,
                Tiles.Max(t => t.Position.X) + h, Tiles.Max(t => t.Position.Y) + h);
    }

    /// <summary>
    /// What keeps a layout from being a fair board, or null: two tiles of one layer overlapping, or a tile above
    /// the bottom layer resting on nothing.
    /// </summary>
    public string? Problem()
    {
        for (int a = 0; a < Tiles.Count; a++)
            for (int b = a + 1; b < Tiles.Count; b++)
            {
                var ta = Tiles[a];
                var tb = Tiles[b];
                if (ta.Layer != tb.Layer) continue;
                var d = Vector2.Abs(ta.Position - tb.Position);
                if (d.X < TileSize - 1e-4f && d.Y < TileSize - 1e-4f)
                    return $"tiles ({ta.Row},{ta.Column}) and ({tb.Row},{tb.Column}) of layer {ta.Layer} overlap";
            }
        foreach (var t in Tiles)
        {
            if (t.Layer == 0) continue;
            bool rests = Tiles.Any(u => u.Layer == t.Layer - 1 && Covers(u.Position, t.Position));
            if (!rests) return $"tile ({t.Row},{t.Column}) of layer {t.Layer} rests on no tile";
        }
        return null;
    }
}
