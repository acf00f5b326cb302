using Rudu.Engine;

namespace Rudu.Game
{
    /// <summary>
    /// The match tuning read from remote key "gameplay_helper". Field names are the JSON member names. Records from
    /// outside pass through <see cref="Sanitize"/> before use, so that no roll can fail on a bad value.
    /// </summary>
    public sealed class GameplayHelperData
    {
        /// <summary>Carried with the record; nothing reads it.</summary>
        public string? remoteKey;
        /// <summary>Free storage in MB below which the resource guard refuses saves; a negative value leaves the guard's own.</summary>
        public int miniStorageSize = -1;
        /// <summary>Free memory in MB below which the resource guard refuses; a negative value leaves the guard's own.</summary>
        public int miniRAMSize = -1;
        /// <summary>Lower bound (inclusive) of the draw the favoured-colour choice compares with the loss streak.</summary>
        public int minPlayerWinRange;
        /// <summary>Upper bound (exclusive) of that draw.</summary>
        public int maxPlayerWinRange;
        /// <summary>Dice bias of the seat whose colour is the match's favoured colour.</summary>
        public DiceNumberData winDiceData = new();
        /// <summary>Dice bias of every other seat.</summary>
        public DiceNumberData normalDiceData = new();
        /// <summary>Switches the buy-a-six booster on.</summary>
        public bool sixDiceActive;
        public int diceSixLimit;
        public BattleMarchData battleMarchData = new();
        public LobbyData lobbyData = new();

        public DiceNumberData GetDiceData(bool isWin) => isWin ? winDiceData : normalDiceData;

        /// <summary>
        /// Makes the record safe to roll with: missing parts get empty ones, swapped ranges are put the right way round
        /// and percentages are brought into 0..100. Each repair is logged once, naming the field.
        /// </summary>
        public GameplayHelperData Sanitize(string source = "gameplay_helper")
        {
            winDiceData ??= Missing<DiceNumberData>(source, nameof(winDiceData));
            normalDiceData ??= Missing<DiceNumberData>(source, nameof(normalDiceData));
            battleMarchData ??= Missing<BattleMarchData>(source, nameof(battleMarchData));
            lobbyData ??= Missing<LobbyData>(source, nameof(lobbyData));
            lobbyData.Sanitize();
            (minPlayerWinRange, maxPlayerWinRange) = Ordered(source, nameof(minPlayerWinRange), minPlayerWinRange, maxPlayerWinRange);
            winDiceData.Sanitize($"{source}.{nameof(winDiceData)}");
            normalDiceData.Sanitize($"{source}.{nameof(normalDiceData)}");
            return this;
        }

        internal static T Missing<T>(string source, string field) where T : new()
        {
            Log.Warn($"{source}: '{field}' is missing; using an empty one");
            return new T();
        }

        internal static (int min, int max) Ordered(string source, string field, int min, int max)
        {
            if (min <= max) return (min, max);
            Log.Warn($"{source}: the range of '{field}' runs from {min} down to {max}; swapped");
            return (max, min);
        }
    }

    /// <summary>The dice bias of one kind of seat. Percentages are whole numbers from 0 to 100.</summary>
    public sealed class DiceNumberData
    {
        /// <summary>Chance that a roll is steered onto a capture (modes other than battle).</summary>
        public int pawnKillPercentage;
        /// <summary>Chance that another seat's roll that would capture a favoured pawn is replaced (the test is "at most", so one more per cent).</summary>
        public int pawnSafePercentage;
        /// <summary>Chance that a roll is steered to bring a pawn exactly home.</summary>
        public int pawnWinPercentage;
        /// <summary>Chance that a battle roll is steered onto a capture.</summary>
        public int battleKillPercentage;
        /// <summary>Lower bound (inclusive) of the draw of the pity-six threshold.</summary>
        public int minSixDiceRange;
        /// <summary>Upper bound (exclusive) of that draw.</summary>
        public int maxSixDiceRange;

        public DiceNumberData Sanitize(string source)
        {
            pawnKillPercentage = Percent(source, nameof(pawnKillPercentage), pawnKillPercentage);
            pawnSafePercentage = Percent(source, nameof(pawnSafePercentage), pawnSafePercentage);
            pawnWinPercentage = Percent(source, nameof(pawnWinPercentage), pawnWinPercentage);
            battleKillPercentage = Percent(source, nameof(battleKillPercentage), battleKillPercentage);
            (minSixDiceRange, maxSixDiceRange) = GameplayHelperData.Ordered(source, nameof(minSixDiceRange), minSixDiceRange, maxSixDiceRange);
            return this;
        }

        static int Percent(string source, string field, int value)
        {
            int clamped = Math.Clamp(value, 0, 100);
            if (clamped != value) Log.Warn($"{source}: '{field}' {value} is not a percentage; using {clamped}");
            return clamped;
        }
    }

    /// <summary>Battle-mode match length in minutes, by seat count.</summary>
    public sealed class BattleMarchData
    {
        public int twoPlayer;
        public int threePlayer;
        public int fourPlayer;
        public int fivePlayer;
        public int sixPlayer;

        /// <summary>The minutes for 2 to 6 seats; 0 for any other count.</summary>
        public int GetMatchTime(int playerCount) => playerCount switch
        {
            2 => twoPlayer,
            3 => threePlayer,
            4 => fourPlayer,
            5 => fivePlayer,
            6 => sixPlayer,
            _ => 0,
        };
    }

    /// <summary>Lobby values that travel with the tuning record; the lobby keeps a copy, nothing reads them.</summary>
    public sealed class LobbyData
    {
        public List<int> freeCoins = new();
        public List<int> springWheelCoins = new();
        public List<int> dailyBonusCoins = new();
        public int gameplaySectionType;
        public bool dailyBonusShowGameEnd;

        internal void Sanitize()
        {
            freeCoins ??= new List<int>();
            springWheelCoins ??= new List<int>();
            dailyBonusCoins ??= new List<int>();
        }
    }

    /// <summary>The gem price of one dice booster.</summary>
    public sealed class GemsPurchaseInfo
    {
        public GemsPurchaseType type;
        public int amount;

        public GemsPurchaseInfo() { }

        public GemsPurchaseInfo(GemsPurchaseType type, int amount)
        {
            this.type = type;
            this.amount = amount;
        }
    }

    /// <summary>
    /// The shell's tuning values: what the scene gives <see cref="GameplayHelper"/> before the remote record arrives,
    /// and the booster prices. The same record ships as "gameplay_helper" in assets/remote_config.json.
    /// </summary>
    public static class GameplayTuningDefaults
    {
        /// <summary>
        /// A game that feels fair: the dice stay close to a fair die, with small nudges that cut the longest waits
        /// for a six and help an exact finish. The favoured colour gets a little more of both, and other seats'
        /// captures of its pawns are sometimes turned aside; after two or three lost matches in a row the player's
        /// own colour is favoured.
        /// </summary>
        public static GameplayHelperData Data() => new()
        {
            remoteKey = "gameplay_helper",
            miniStorageSize = 50,
            miniRAMSize = 64,
            minPlayerWinRange = 2,
            maxPlayerWinRange = 4,
            winDiceData = new DiceNumberData
            {
                pawnKillPercentage = 20,
                pawnSafePercentage = 0,
                pawnWinPercentage = 30,
                battleKillPercentage = 30,
                minSixDiceRange = 5,
                maxSixDiceRange = 8,
            },
            normalDiceData = new DiceNumberData
            {
                pawnKillPercentage = 10,
                pawnSafePercentage = 15,
                pawnWinPercentage = 20,
                battleKillPercentage = 20,
                minSixDiceRange = 7,
                maxSixDiceRange = 11,
            },
            sixDiceActive = true,
            diceSixLimit = 3,
            battleMarchData = new BattleMarchData { twoPlayer = 5, threePlayer = 6, fourPlayer = 7, fivePlayer = 8, sixPlayer = 9 },
            lobbyData = new LobbyData
            {
                freeCoins = { 100, 150, 200, 300, 500 },
                springWheelCoins = { 50, 100, 150, 200, 300, 500, 750, 1000 },
                dailyBonusCoins = { 100, 200, 300, 400, 500, 750, 1000 },
                gameplaySectionType = 0,
                dailyBonusShowGameEnd = true,
            },
        };

        /// <summary>Gems for a sure six, and for taking a roll back.</summary>
        public static List<GemsPurchaseInfo> GemsPurchaseInfos() => new()
        {
            new GemsPurchaseInfo(GemsPurchaseType.SixDice, 5),
            new GemsPurchaseInfo(GemsPurchaseType.UndoDice, 3),
        };
    }
}
