/*
 * Plain record of a match that GameplaySaveManager fills from live play, stores as JSON and, once
 * Validate accepts it, copies back onto a new board. Seats and pawns refer to each other by index,
 * not by reference.
 */
namespace Rudu.Game.Match;

/// <summary>One unfinished match, as stored.</summary>
public sealed class GameplaySaveData
{
    public PlayerType playerType;
    public SelectionData selectionData = null!;
    public int battleMarchTime;
    public float playTime;
    public int turnRound;
    public PawnColor winColor;
    /// <summary>
    /// Position in activePlayersIndex, not a seat number: with {0, 2, 3} there and 1 here, seat 2
    /// is current.
    /// </summary>
    public int currentPlayerIndex;
    public List<GameplayPlayerData> allPlayers = new();
    public int[] activePlayersIndex = Array.Empty<int>();
    public int[] playerWinnersIndex = Array.Empty<int>();
    public PlayerGroup[] groupWinners = Array.Empty<PlayerGroup>();
    public PlayerGroup[] playerGroups = Array.Empty<PlayerGroup>();
}

/// <summary>One seat of a saved match.</summary>
public sealed class GameplayPlayerData
{
    public string playerName = "";
    public int playerIndex;
    public bool isQuickMode;
    public bool isBattleMode;
    public bool isWinner;
    public PawnColor pawnColor;
    public PlayerPosition playerPosition;
    public PlayerGroup playerGroup;
    public int pawnKillCount;
    public bool AI;
    public float completePercent;
    public int sixDiceCount;
    public int extraTurnCount;
    public int notSixDiceCount;
    public int winPosition;
    public int teamWinPosition;
    public GameplayPawnData[] allPawns = Array.Empty<GameplayPawnData>();
    /// <summary>
    /// The index values of pawns in allPawns, without repeats; Validate rejects an unknown one.
    /// </summary>
    public int[] currentPawns = Array.Empty<int>();
}

/// <summary>One pawn of a saved seat.</summary>
public sealed class GameplayPawnData
{
    public bool isDeath;
    /// <summary>
    /// -1 means on no square; a restore caps larger values at the pawn's last move point.
    /// </summary>
    public int pointIndex;
    public int moveCount;
    public int totalMoveCount;
    public int index;
    public PawnColor pawnColor;
}
