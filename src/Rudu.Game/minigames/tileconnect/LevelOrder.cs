using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>What a level plays: a designed board (by index), a random board of a size, or nothing at all.</summary>
public readonly record struct LevelChoice(int boardIndex, BoardSize size)
{
    public static LevelChoice None => new(-1, default);
    public static LevelChoice Designed(int index) => new(index, default);
    public static LevelChoice Sized(BoardSize size) => new(-1, size);

    public bool IsDesigned => boardIndex >= 0;
    public bool IsSized => boardIndex < 0 && size.x > 0 && size.y > 0;
    public bool IsNone => !IsDesigned && !IsSized;
}

/// <summary>
/// Which board a level plays: every designed board in order, then every listed size in order, then level by level a
/// fair coin between a designed board from the loop start on and a listed size. Counters out of range and empty lists
/// are clamped or skipped.
/// </summary>
public static class LevelOrder
{
    public static LevelChoice Choose(int boardLevel, int boardSizeIndex, int boardCount, IReadOnlyList<BoardSize> sizes, int loopStartBoardLevel)
    {
        boardLevel = Math.Max(0, boardLevel);
        boardSizeIndex = Math.Max(0, boardSizeIndex);
        if (boardCount <= 0 && sizes.Count == 0) return LevelChoice.None;

        if (boardLevel < boardCount) return LevelChoice.Designed(boardLevel);

        bool sizesDone = boardSizeIndex >= sizes.Count;
        if (sizesDone && boardCount > 0 && (sizes.Count == 0 || GameRandom.Value < 0.5f))
        {
            int from = Math.Clamp(loopStartBoardLevel, 0, boardCount - 1);
            return LevelChoice.Designed(GameRandom.Range(from, boardCount));
        }

        if (!sizesDone) return LevelChoice.Sized(sizes[boardSizeIndex]);
        return LevelChoice.Sized(sizes[GameRandom.Range(0, sizes.Count)]);
    }

    /// <summary>The counters after Next: the designed index moves on while boards remain, then the size index.</summary>
    public static (int boardLevel, int boardSizeIndex) Next(int boardLevel, int boardSizeIndex, int boardCount, int sizeCount)
    {
        boardLevel = Math.Max(0, boardLevel);
        boardSizeIndex = Math.Max(0, boardSizeIndex);
        if (boardLevel < boardCount) return (boardLevel + 1, boardSizeIndex);
        if (boardSizeIndex < sizeCount) return (boardLevel, boardSizeIndex + 1);
        return (boardLevel, boardSizeIndex);
    }
}
