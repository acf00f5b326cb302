using System.Globalization;
using System.Text.Json.Serialization;
using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>A board size: <see cref="x"/> columns by <see cref="y"/> rows.</summary>
public record struct BoardSize(int x, int y)
{
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"{x}x{y}");
}

/// <summary>
/// One designed board: which cells of an x by y playing area receive a tile. Stored as text rows, top row first,
/// '#' for a cell with a tile and '.' for an empty one; <see cref="grid"/>[column, row] is built from them.
/// </summary>
public sealed class BoardData
{
    public string name = "";
    public List<string> rows = new();

    /// <summary>Number of marked cells (kept by <see cref="OnUpdateGrid"/>).</summary>
    public int cellCount;

    /// <summary>True when the shape is outside the allowed width-to-height range (kept by <see cref="OnUpdateGrid"/>).</summary>
    public bool isRatioValid;

    bool[,]? _grid;

    /// <summary>The marked cells, [column, row] with row 0 on top.</summary>
    [JsonIgnore]
    public bool[,] grid
    {
        get => _grid ??= Parse(rows);
        set
        {
            _grid = value;
            rows = Format(value);
        }
    }

    /// <summary>Columns.</summary>
    [JsonIgnore]
    public int x => grid.GetLength(0);

    /// <summary>Rows.</summary>
    [JsonIgnore]
    public int y => grid.GetLength(1);

    public static bool IsEven(int count) => count % 2 == 0;

    public int GetCount()
    {
        var g = grid;
        int n = 0;
        foreach (var b in g) if (b) n++;
        return n;
    }

    /// <summary>Columns over rows in [0.7, 1.5].</summary>
    public bool RatioValid()
    {
        if (y == 0) return false;
        float r = x / (float)y;
        return r >= 0.7f && r <= 1.5f;
    }

    public void OnUpdateGrid()
    {
        cellCount = GetCount();
        isRatioValid = !RatioValid();
    }

    public void Reset()
    {
        grid = new bool[x, y];
        OnUpdateGrid();
    }

    /// <summary>The grid with an empty ring around it: size (x + 2, y + 2), [i + 1, j + 1] = grid[i, j].</summary>
    public (BoardSize size, bool[,] data) GetGridData()
    {
        var g = grid;
        int w = g.GetLength(0), h = g.GetLength(1);
        var data = new bool[w + 2, h + 2];
        for (int i = 0; i < w; i++)
            for (int j = 0; j < h; j++)
                data[i + 1, j + 1] = g[i, j];
        return (new BoardSize(w + 2, h + 2), data);
    }

    static bool[,] Parse(List<string> rows)
    {
        int h = rows.Count, w = h == 0 ? 0 : rows.Max(r => r?.Length ?? 0);
        var g = new bool[w, h];
        for (int j = 0; j < h; j++)
        {
            var line = rows[j] ?? "";
            for (int i = 0; i < line.Length; i++) g[i, j] = line[i] == '#';
        }
        return g;
    }

    static List<string> Format(bool[,] g)
    {
        var list = new List<string>();
        for (int j = 0; j < g.GetLength(1); j++)
        {
            var chars = new char[g.GetLength(0)];
            for (int i = 0; i < chars.Length; i++) chars[i] = g[i, j] ? '#' : '.';
            list.Add(new string(chars));
        }
        return list;
    }
}

/// <summary>The game's authored data: designed boards in play order, sizes of random boards, loop start and timer.</summary>
public sealed class TileConnectLevels
{
    public const string Folder = "minigames/tile_connect";
    public const string FileName = "levels.json";

    /// <summary>Largest playing area a board may have.</summary>
    public const int MaxColumns = 10, MaxRows = 13;

    public List<BoardData> boardDatas = new();
    public List<BoardSize> boardSizes = new();
    public int loopStartBoardLevel;
    public int timerLimit = 10;

    /// <summary>Reads the shipped file (or <paramref name="path"/>); a missing or unreadable file gives empty lists.</summary>
    public static TileConnectLevels Load(string? path = null)
    {
        path ??= AssetPaths.Resolve(Folder + "/" + FileName);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"tile connect: levels not read from {path}: {e.Message}");
            return new TileConnectLevels();
        }
        return Parse(text, path);
    }

    /// <summary>Reads levels from JSON text, dropping every board and size that cannot be played (each with a log line).</summary>
    public static TileConnectLevels Parse(string text, string source = "levels")
    {
        if (!JsonConvention.TryDeserialize<TileConnectLevels>(text, out var read) || read == null)
        {
            Log.Warn($"tile connect: {source} is not a levels document; no levels");
            return new TileConnectLevels();
        }
        read.boardDatas = (read.boardDatas ?? new()).Where((b, i) => Usable(b, i, source)).ToList();
        read.boardSizes = (read.boardSizes ?? new()).Where((s, i) => Usable(s, i, source)).ToList();
        if (read.timerLimit <= 0)
        {
            Log.Warn($"tile connect: {source} timerLimit {read.timerLimit} is not positive; using 10");
            read.timerLimit = 10;
        }
        foreach (var b in read.boardDatas) b.OnUpdateGrid();
        return read;
    }

    static bool Usable(BoardData? b, int index, string source)
    {
        string why;
        if (b == null || b.rows == null || b.rows.Count == 0) why = "has no rows";
        else if (b.rows.Any(r => r == null || r.Length != b.rows[0].Length)) why = "has rows of different lengths";
        else if (b.rows.Any(r => r.Any(ch => ch != '#' && ch != '.'))) why = "has a mark other than '#' and '.'";
        else if (b.x > MaxColumns || b.y > MaxRows) why = $"is {b.x}x{b.y}, larger than {MaxColumns}x{MaxRows}";
        else if (b.GetCount() < 2) why = "has fewer than two marked cells";
        else return true;
        Log.Warn($"tile connect: {source} board {index} ({b?.name}) {why}; skipped");
        return false;
    }

    static bool Usable(BoardSize s, int index, string source)
    {
        if (s.x >= 1 && s.y >= 1 && s.x <= MaxColumns && s.y <= MaxRows && s.x * s.y >= 2) return true;
        Log.Warn($"tile connect: {source} size {index} ({s}) cannot be played; skipped");
        return false;
    }

    /// <summary>Every size of 3 to 10 columns and 4 to 20 rows whose shape is in [0.75, 1.5] and whose cell count is even.</summary>
    public static List<BoardSize> GenerateBoardSize()
    {
        var list = new List<BoardSize>();
        for (int x = 3; x <= 10; x++)
            for (int y = 4; y <= 20; y++)
            {
                float r = x / (float)y;
                if (r >= 0.75f && r <= 1.5f && x * y % 2 == 0) list.Add(new BoardSize(x, y));
            }
        return list;
    }

    /// <summary>Log lines for every size and board whose shape lies outside [0.75, 1.5]; returns how many.</summary>
    public int CheckBoardRatio()
    {
        int bad = 0;
        for (int i = 0; i < boardSizes.Count; i++)
        {
            float r = boardSizes[i].x / (float)boardSizes[i].y;
            if (r < 0.75f || r > 1.5f) { Log.Error(string.Create(CultureInfo.InvariantCulture, $"{i}   boardSizes :  {r}")); bad++; }
        }
        for (int i = 0; i < boardDatas.Count; i++)
        {
            float r = boardDatas[i].x / (float)boardDatas[i].y;
            if (r < 0.75f || r > 1.5f) { Log.Error(string.Create(CultureInfo.InvariantCulture, $"{i}   boardDatas :  {r}")); bad++; }
        }
        return bad;
    }
}
