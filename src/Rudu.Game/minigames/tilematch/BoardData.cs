using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// One layer of a level: a boolean grid of <see cref="SizeX"/> by <see cref="SizeY"/> cells. Stored as text rows,
/// one string per y (top row first), one character per x: '#' holds a tile, '.' is empty.
/// </summary>
public sealed class LayerData
{
    public List<string> grid = new();

    public LayerData() { }

    public LayerData(params string[] rows) => grid = rows.ToList();

    public int SizeX => grid.Count == 0 ? 0 : grid.Max(r => r?.Length ?? 0);
    public int SizeY => grid.Count;

    /// <summary>True when cell (x, y) holds a tile; cells past a short row are empty.</summary>
    public bool this[int x, int y]
    {
        get
        {
            if (y < 0 || y >= grid.Count || x < 0) return false;
            var row = grid[y];
            return row != null && x < row.Length && row[x] == '#';
        }
    }

    public int GetCount()
    {
        int n = 0;
        for (int x = 0; x < SizeX; x++)
            for (int y = 0; y < SizeY; y++)
                if (this[x, y]) n++;
        return n;
    }
}

/// <summary>A level: its layers, bottom layer first, and the number of tiles over all of them.</summary>
public sealed class BoardData
{
    public int totalCount;
    public List<LayerData> layers = new();

    /// <summary>The true cells of every layer.</summary>
    public int GetCount() => layers.Sum(l => l?.GetCount() ?? 0);

    /// <summary>Recomputes <see cref="totalCount"/> from the layers.</summary>
    public void OnUpdate() => totalCount = GetCount();

    /// <summary>True when every picture can be dealt in triples.</summary>
    public bool IsValidateInput() => totalCount % 3 == 0;
}

/// <summary>The shipped levels, read from assets/minigames/tile_match/level_NN.json in play order.</summary>
public static class TileMatchLevels
{
    public const string Folder = "minigames/tile_match";

    public static string FileName(int index) => $"level_{index + 1:00}.json";

    /// <summary>
    /// Every level file from level_01 on, stopping at the first missing one. A file that cannot be read, or whose
    /// tile count is not a multiple of 3, is refused with a log line and leaves a null entry, so the indices of
    /// the other levels stay where they are.
    /// </summary>
    public static List<BoardData?> LoadAll(string? folder = null)
    {
        folder ??= AssetPaths.Resolve(Folder);
        var list = new List<BoardData?>();
        for (int i = 0; ; i++)
        {
            string path = Path.Combine(folder, FileName(i));
            if (!File.Exists(path)) break;
            string text;
            try { text = File.ReadAllText(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"tile match: level '{path}' could not be read: {e.Message}");
                list.Add(null);
                continue;
            }
            list.Add(Parse(text, path));
        }
        return list;
    }

    /// <summary>Reads and checks one level; null with a log line naming <paramref name="source"/> when unusable.</summary>
    public static BoardData? Parse(string? json, string source = "tile match level")
    {
        BoardData? data;
        try { data = JsonConvention.Deserialize<BoardData>(json); }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"tile match: {source} is not valid level data: {e.Message}");
            return null;
        }
        if (data == null || data.layers == null || data.layers.Count == 0 || data.layers.Any(l => l?.grid == null))
        {
            Log.Error($"tile match: {source} has no layers");
            return null;
        }
        int count = data.GetCount();
        if (count != data.totalCount)
            Log.Warn($"tile match: {source} says {data.totalCount} tiles but its layers hold {count}; using {count}");
        data.totalCount = count;
        if (count == 0 || !data.IsValidateInput())
        {
            Log.Error($"tile match: {source} is refused: {count} tiles is not a whole number of triples");
            return null;
        }
        return data;
    }
}
