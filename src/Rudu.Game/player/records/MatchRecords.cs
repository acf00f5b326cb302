namespace Rudu.Game
{
    /// <summary>
    /// The game configuration chosen in the set-up popup: the only input of a match's set-up, and stored whole
    /// inside a saved match. Shared by reference between the lobby's holder and the match; the match's turn-end save
    /// takes a copy (<see cref="Copy"/>), since it is written off the main thread.
    /// </summary>
    public sealed class SelectionData
    {
        /// <summary>Number of seats, 2 to 6.</summary>
        public int playerCount;
        /// <summary>Pawns created per seat.</summary>
        public int pawnCount = 4;
        /// <summary>The local player's colour; NONE marks an invalid selection.</summary>
        public PawnColor pawnColor;
        public bool isTeam;
        public GameMode gameMode = GameMode.CLASSIC;
        public PlayerType playerType = PlayerType.COMPUTER;
        /// <summary>Coins charged when an online match starts.</summary>
        public int entryFeeAmount;
        /// <summary>The player chose to continue the saved match of this opponent type.</summary>
        public bool loadLastGame;
        /// <summary>Prize in coins per finishing place; entry 0 is first place.</summary>
        public List<int> winAmounts = new();
        /// <summary>The named seats, one per seat colour, in seat order.</summary>
        public List<SelectionPlayer> selectionPlayers = new();

        public SelectionData(int playerCount, PawnColor pawnColor)
        {
            this.playerCount = playerCount;
            this.pawnColor = pawnColor;
        }

        /// <summary>For the JSON reader: every field keeps its default until the document sets it.</summary>
        public SelectionData() { }

        /// <summary>A copy sharing nothing that can change with this one (for a record written off the main thread).</summary>
        public SelectionData Copy() => new()
        {
            playerCount = playerCount,
            pawnCount = pawnCount,
            pawnColor = pawnColor,
            isTeam = isTeam,
            gameMode = gameMode,
            playerType = playerType,
            entryFeeAmount = entryFeeAmount,
            loadLastGame = loadLastGame,
            winAmounts = winAmounts == null ? null! : new List<int>(winAmounts),
            selectionPlayers = selectionPlayers == null ? null! : selectionPlayers.Select(p => p == null ? null! : new SelectionPlayer(p.color, p.name)).ToList(),
        };
    }

    /// <summary>One named seat inside a <see cref="SelectionData"/>.</summary>
    public sealed class SelectionPlayer
    {
        public PawnColor color;
        public string name = null!;

        public SelectionPlayer() { }

        public SelectionPlayer(PawnColor color, string name)
        {
            this.color = color;
            this.name = name;
        }
    }
}

namespace Rudu.Game.RuduVexa
{
    /// <summary>The summary of a match handed to the player's statistics at its start and at its end.</summary>
    public sealed class GameplayInfo
    {
        /// <summary>False when sent at the start of a match, true at its end (also a forced end).</summary>
        public bool isGameOver;
        public SelectionData selectionData = null!;
        /// <summary>Seconds of play counted so far.</summary>
        public float matchTime;
        /// <summary>Opponents' pawns captured by the local player's seat.</summary>
        public int pawnsCaptured;
        /// <summary>The stored win streak.</summary>
        public int playerWinCount;
        /// <summary>The local player won.</summary>
        public bool winner;
        /// <summary>The colour favoured by the dice in this match.</summary>
        public PawnColor winColor;
    }
}
