using System.Globalization;
using System.Text.Json.Serialization;
using Rudu.Engine;
using Rudu.Game.InventorySystem;

namespace Rudu.Game
{
    /// <summary>A calendar day; all 0 in an empty date. Stored as {day, month, year}.</summary>
    public sealed class DayDate
    {
        public int day;
        public int month;
        public int year;

        /// <summary>An empty date.</summary>
        public DayDate() { }

        /// <summary>The calendar day of <paramref name="date"/> (its time of day dropped).</summary>
        public DayDate(DateTime date)
        {
            day = date.Day;
            month = date.Month;
            year = date.Year;
        }

        public DayDate(DayDate? other)
        {
            if (other == null) return;
            day = other.day;
            month = other.month;
            year = other.year;
        }

        /// <summary>Today on the device clock.</summary>
        public static DayDate Today => new(DeviceClock.Now);

        public bool IsNotEmpty() => day > 0 && month > 0 && year > 0;

        public bool IsSame(DayDate? other) => other != null && day == other.day && month == other.month && year == other.year;

        /// <summary>That day at midnight; <see cref="DateTime.MinValue"/> for a date that is not a real day.</summary>
        public DateTime GetDateTime()
        {
            if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
                return DateTime.MinValue;
            return new DateTime(year, month, day);
        }

        /// <summary>The Gregorian month's full name in the device culture (invariant when it has no Gregorian names), or "Empty".</summary>
        public string MonthName() =>
            IsNotEmpty() && month <= 12 ? DateClock.MonthName(month) : "Empty";

        public override string ToString() => $"{year:D4}-{month:D2}-{day:D2}";
    }

    /// <summary>One wallet entry. <see cref="icon"/> is only filled in the player data service's display list.</summary>
    public sealed class CurrencyInfo
    {
        public CurrencyType currencyType;
        public int amount;
        [JsonIgnore]
        public Sprite? icon;

        public CurrencyInfo() { }

        public CurrencyInfo(CurrencyType currencyType, int amount, Sprite? icon = null)
        {
            this.currencyType = currencyType;
            this.amount = amount;
            this.icon = icon;
        }
    }

    /// <summary>The wallet: at most one entry per type is used (the first); an absent type holds 0.</summary>
    public sealed class CurrencyData
    {
        public List<CurrencyInfo> currencyInfos = new();

        public CurrencyInfo? GetCurrencyInfo(CurrencyType type)
        {
            if (currencyInfos == null) return null;
            foreach (var c in currencyInfos)
                if (c != null && c.currencyType == type) return c;
            return null;
        }

        public int GetAmount(CurrencyType type) => GetCurrencyInfo(type)?.amount ?? 0;

        public void SetAmount(CurrencyType type, int amount)
        {
            var info = GetCurrencyInfo(type);
            if (info != null) info.amount = amount;
            else (currencyInfos ??= new()).Add(new CurrencyInfo(type, amount));
        }

        /// <summary>Adds; the total stops at the int range instead of wrapping round.</summary>
        public void AddAmount(CurrencyType type, int amount) => SetAmount(type, Saturate((long)GetAmount(type) + amount));

        /// <summary>Subtracts with no floor at 0 (but within the int range); a type never held becomes 0.</summary>
        public void SubAmount(CurrencyType type, int amount)
        {
            var info = GetCurrencyInfo(type);
            if (info != null) SetAmount(type, Saturate((long)info.amount - amount));
            else SetAmount(type, 0);
        }

        static int Saturate(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
    }

    /// <summary>Day and session counters of the profile.</summary>
    public sealed class UserGameInfo
    {
        /// <summary>Different calendar days on which the game was started.</summary>
        public int dayCount;
        /// <summary>Starts.</summary>
        public int sessionCount;
        /// <summary>Starts on the current day.</summary>
        public int dailySessionCount;
        public int rewardedAdCount;
        public int interstitialAdCount;
        public DayDate firstOpenDate = new();
        public DayDate lastOpenDate = new();

        /// <summary>Counts one start, or initialises the counters when the dates are missing.</summary>
        public void UpdateInfo()
        {
            if (firstOpenDate != null && lastOpenDate != null && firstOpenDate.IsNotEmpty() && lastOpenDate.IsNotEmpty())
                UpdateDayInfo();
            else
                InitInfo();
        }

        public void UpdateDayInfo()
        {
            var today = DayDate.Today;
            if (lastOpenDate != null && lastOpenDate.IsSame(today))
            {
                dailySessionCount++;
            }
            else
            {
                // Any other day counts as a new one, an earlier one too (the clock was moved back).
                lastOpenDate = today;
                dailySessionCount = 1;
                dayCount++;
            }
            sessionCount++;
        }

        public void InitInfo()
        {
            firstOpenDate = DayDate.Today;
            lastOpenDate = DayDate.Today;
            dayCount = 1;
            sessionCount = 1;
            dailySessionCount = 1;
        }
    }

    /// <summary>One match of the history (stored shape only; nothing adds to it).</summary>
    public sealed class PlayHistory
    {
        public int position;
        public int totalPlayer;
        public string gameMode = null!;
        public bool winStatus;
        public int coin;
    }
}

namespace Rudu.Game.Profile
{
    /// <summary>The saved player: name, statistics, counters, wallet and owned items.</summary>
    public sealed class Player
    {
        /// <summary>The player identifier (the install id); empty or null means there is no player.</summary>
        public string id = null!;
        public string name = null!;
        public int profilePictureIndex = -1;
        public int currentXp;
        public int level;
        public int currentLevelXp;
        public string deviceId = null!;
        public GameplayInfo gameplayInfo = new();
        public List<PlayHistory> playHistories = new();
        public InventorySaveData playerInventory = null!;
        public CurrencyData currency = new();
        public UserGameInfo userGameInfo = new();

        /// <summary>Longest name the name editor accepts, in characters as the player sees them.</summary>
        public const int MaxNameLength = 10;

        /// <summary>The name editor's own bound in 16-bit units.</summary>
        public const int MaxNameUnits = 80;

        /// <summary>Bounds on the lists of a stored profile; a profile beyond them was not written by this game.</summary>
        public const int MaxPlayHistories = 1000, MaxCurrencies = 64, MaxItemGroups = 64, MaxItemsPerGroup = 10000;

        /// <summary>Why a stored profile cannot be this device's player, or null when it can.</summary>
        public static string? Problem(Player p)
        {
            if (p == null) return "no record";
            if (string.IsNullOrEmpty(p.id)) return "no player id";
            if (p.id.Length > 256) return "an overlong player id";
            if (p.playHistories?.Count > MaxPlayHistories) return $"{p.playHistories.Count} history entries";
            if (p.currency?.currencyInfos?.Count > MaxCurrencies) return $"{p.currency.currencyInfos.Count} wallet entries";
            var groups = p.playerInventory?.itemData;
            if (groups?.Count > MaxItemGroups) return $"{groups.Count} inventory groups";
            if (groups != null && groups.Any(g => g?.items?.Count > MaxItemsPerGroup)) return "an inventory group of absurd size";
            return null;
        }

        /// <summary>A stored name cut to what the name editor accepts (a longer one can only come from outside).</summary>
        public static string BoundName(string? stored)
        {
            if (string.IsNullOrEmpty(stored)) return stored!;
            var s = stored.Length > MaxNameUnits ? stored[..MaxNameUnits] : stored;
            if (s.Length > 0 && char.IsHighSurrogate(s[^1])) s = s[..^1];
            var info = new System.Globalization.StringInfo(s);
            if (info.LengthInTextElements > MaxNameLength) s = info.SubstringByTextElements(0, MaxNameLength);
            if (s.Length != stored.Length)
                Rudu.Engine.Log.Warn($"profile: the stored name was {stored.Length} units long; cut to \"{s}\"");
            return s;
        }

        /// <summary>
        /// Puts defaults in place of the members an older or partial profile left out or set to null, and drops null
        /// entries from its lists, so no reader meets a null.
        /// </summary>
        public Player Repair()
        {
            name = BoundName(name);
            gameplayInfo ??= new GameplayInfo();
            playHistories ??= new List<PlayHistory>();
            playHistories.RemoveAll(h => h == null);
            currency ??= new CurrencyData();
            currency.currencyInfos ??= new List<CurrencyInfo>();
            currency.currencyInfos.RemoveAll(c => c == null);
            userGameInfo ??= new UserGameInfo();
            userGameInfo.firstOpenDate ??= new DayDate();
            userGameInfo.lastOpenDate ??= new DayDate();
            playerInventory ??= new InventorySaveData();
            playerInventory.Sanitize("the saved inventory");
            return this;
        }
    }

    /// <summary>Match statistics of the profile.</summary>
    public sealed class GameplayInfo
    {
        public enum UpdateType
        {
            NONE = 0,
            TOTAL_MATCH = 1,
            WIN_STREAK = 2,
            PAWNS_CAPTURED = 3,
            TEAM_MATCH = 4,
            TWO_PLAYERS_MATCH = 5,
            THREE_PLAYERS_MATCH = 6,
            FOUR_PLAYERS_MATCH = 7,
            FIVE_PLAYERS_MATCH = 8,
            SIX_PLAYERS_MATCH = 9,
        }

        public int totalPlayedMatch;
        public int totalWinMatch;
        public int bestWinStreak;
        public int pawnsCaptured;
        public int twoPlayerPlayedMatch;
        public int twoPlayerWin;
        public int threePlayerPlayedMatch;
        public int threePlayerWin;
        public int fourPlayerPlayedMatch;
        public int fourPlayerWin;
        public int fivePlayerPlayedMatch;
        public int fivePlayerWin;
        public int sixPlayerPlayedMatch;
        public int sixPlayerWin;
        public int teamPlayerPlayedMatch;
        public int teamPlayerWin;

        /// <summary>
        /// Amount 0 counts a played match, 1 or more adds wins, a negative amount (a loss) changes nothing; the
        /// streak keeps its best; captures add up.
        /// </summary>
        public void UpdateData(UpdateType type, int amount)
        {
            switch (type)
            {
                case UpdateType.TOTAL_MATCH: Count(ref totalPlayedMatch, ref totalWinMatch, amount); break;
                case UpdateType.TEAM_MATCH: Count(ref teamPlayerPlayedMatch, ref teamPlayerWin, amount); break;
                case UpdateType.TWO_PLAYERS_MATCH: Count(ref twoPlayerPlayedMatch, ref twoPlayerWin, amount); break;
                case UpdateType.THREE_PLAYERS_MATCH: Count(ref threePlayerPlayedMatch, ref threePlayerWin, amount); break;
                case UpdateType.FOUR_PLAYERS_MATCH: Count(ref fourPlayerPlayedMatch, ref fourPlayerWin, amount); break;
                case UpdateType.FIVE_PLAYERS_MATCH: Count(ref fivePlayerPlayedMatch, ref fivePlayerWin, amount); break;
                case UpdateType.SIX_PLAYERS_MATCH: Count(ref sixPlayerPlayedMatch, ref sixPlayerWin, amount); break;
                case UpdateType.WIN_STREAK:
                    if (amount > bestWinStreak) bestWinStreak = amount;
                    break;
                case UpdateType.PAWNS_CAPTURED:
                    pawnsCaptured = Add(pawnsCaptured, amount);
                    break;
            }
        }

        static void Count(ref int played, ref int won, int amount)
        {
            if (amount == 0) played = Add(played, 1);
            else if (amount > 0) won = Add(won, amount);
        }

        static int Add(int a, int b)
        {
            long v = (long)a + b;
            return v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;
        }

        /// <summary>Wins in percent of the matches, rounded to the nearest integer (halves to even); 0 without matches or wins.</summary>
        public static int GetRate(int total, int win)
        {
            if (total <= 0 || win <= 0) return 0;
            float rate = win * 100f / total;
            return (int)MathF.Round(rate, MidpointRounding.ToEven);
        }

        /// <summary>The rows of the profile popup's statistics, in order.</summary>
        [JsonIgnore]
        public IReadOnlyList<KeyValuePair<string, string>> Data => new List<KeyValuePair<string, string>>
        {
            new("Total Wins", Pair(totalWinMatch, totalPlayedMatch)),
            new("Win Rate", N(GetRate(totalPlayedMatch, totalWinMatch)) + " %"),
            new("Best Win Streak", N(bestWinStreak)),
            new("Pawns Captured", N(pawnsCaptured)),
            new("Team Wins", Pair(teamPlayerWin, teamPlayerPlayedMatch)),
            new("2 Player Wins", Pair(twoPlayerWin, twoPlayerPlayedMatch)),
            new("3 Player Wins", Pair(threePlayerWin, threePlayerPlayedMatch)),
            new("4 Player Wins", Pair(fourPlayerWin, fourPlayerPlayedMatch)),
            new("5 Player Wins", Pair(fivePlayerWin, fivePlayerPlayedMatch)),
            new("6 Player Wins", Pair(sixPlayerWin, sixPlayerPlayedMatch)),
        };

        static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
        static string Pair(int wins, int played) => N(wins) + " / " + N(played);
    }

    /// <summary>The older save format, read once to migrate a player.</summary>
    public sealed class GameData
    {
        public List<Player> players = new();
    }
}
