using Rudu.Engine;
using Rudu.Game.MiniGames.TileConnect;

namespace Rudu.Game.Tests.TileConnect;

/// <summary>Boards for the tile-connect tests: pictures are one-pixel sprites, tiles are placed from text pictures.</summary>
internal static class TcBoards
{
    public static List<Sprite> Pictures(int count, string prefix = "p") =>
        Enumerable.Range(0, count).Select(i => new Sprite(new Texture($"{prefix}{i}", 1, 1, new byte[4]))).ToList();

    /// <summary>An empty board of that playing area.</summary>
    public static BoardManager Empty(int rows, int columns, int pictures = 24)
    {
        var b = new BoardManager();
        b.gridManager.tileSize = new System.Numerics.Vector3(10, 12, 1);
        b.SetupBoard(rows, columns);
        b.sprites = Pictures(pictures);
        return b;
    }

    /// <summary>
    /// A board from rows of text, top row first: a digit or letter is a tile of that picture (0-9, then a-z as 10-35),
    /// '.' an empty cell of the playing area.
    /// </summary>
    public static BoardManager FromText(params string[] rows)
    {
        var b = Empty(rows.Length, rows[0].Length, 36);
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                char ch = rows[r][c];
                if (ch == '.') continue;
                int type = char.IsDigit(ch) ? ch - '0' : ch - 'a' + 10;
                b.PlaceTile(r + 1, c + 1, type);
            }
        return b;
    }

    /// <summary>The tile on the playing area's row and column (0-based, ring excluded).</summary>
    public static Tile At(this BoardManager b, int row, int column) =>
        b.GetCell(row + 1, column + 1)?.tile ?? throw new InvalidOperationException($"no tile at {row},{column}");

    /// <summary>Tile counts by picture.</summary>
    public static Dictionary<int, int> Census(this BoardManager b) =>
        b.allTiles.GroupBy(t => t.type).ToDictionary(g => g.Key, g => g.Count());

    /// <summary>Runs the round for <paramref name="seconds"/> in 60 frames a second, game and unscaled time together unless told.</summary>
    public static void Run(this TileConnectRound round, float seconds, float timeScale = 1f)
    {
        int frames = (int)Math.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) round.Tick(timeScale / 60f, 1f / 60f);
    }
}
