using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.Lobby;

/// <summary>One reward of the authored data: a currency by name (COIN or GEMS) and an amount.</summary>
public class RewardAmountData
{
    public string currency = "COIN";
    public int amount;

    public CurrencyType Currency =>
        Enum.TryParse<CurrencyType>(currency, true, out var c) && c is CurrencyType.COIN or CurrencyType.GEMS ? c : CurrencyType.NONE;
}

/// <summary>One authored wheel piece: its prize, relative chance and plate colour (#RRGGBB).</summary>
public sealed class WheelPieceAuthoring : RewardAmountData
{
    public float chance = 1f;
    public string color = "#355BE8";
}

/// <summary>
/// The daily rewards' authored values (assets/daily_rewards.json): the free-coin ladder's amounts, the daily bonus
/// days and their rows, the wheel's pieces, spin length, pointer kick and countdown. A missing or unreadable file
/// falls back to the built-in values with a log line; the wheel's pieces are checked where they are used.
/// </summary>
public sealed class RewardsData
{
    public const string FileName = "daily_rewards.json";

    public List<int> freeCoinAmounts = new();
    public List<RewardAmountData> bonusDays = new();
    /// <summary>Slots per row of the bonus calendar, top row first.</summary>
    public List<int> bonusRows = new();
    public List<WheelPieceAuthoring> wheelPieces = new();
    public int spinDuration = 10;
    /// <summary>The pointer's kick pose (degrees about the screen axis).</summary>
    public float pointerKick = -28f;
    public int countdownHours = 4, countdownMinutes, countdownSeconds;
    public string timerKey = "spring_wheel_timer";

    public static RewardsData Load(string relative = FileName)
    {
        RewardsData? data = null;
        try
        {
            var path = AssetPaths.Resolve(relative);
            if (!File.Exists(path)) Log.Warn($"rewards: {relative} not found; the built-in rewards are used");
            else if (!JsonConvention.TryDeserialize(File.ReadAllText(path), out data) || data == null)
                Log.Warn($"rewards: {relative} is not a rewards document; the built-in rewards are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"rewards: {relative} is unreadable ({e.Message}); the built-in rewards are used");
        }
        return Checked(data ?? BuiltIn());
    }

    /// <summary>Drops what cannot be used and fills what is missing from the built-in values.</summary>
    public static RewardsData Checked(RewardsData d)
    {
        var b = BuiltIn();
        d.freeCoinAmounts = (d.freeCoinAmounts ?? new()).Where(a => a > 0).ToList();
        if (d.freeCoinAmounts.Count == 0) d.freeCoinAmounts = b.freeCoinAmounts;
        d.bonusDays = (d.bonusDays ?? new()).Where(x => x != null && x.amount > 0 && x.Currency != CurrencyType.NONE).ToList();
        if (d.bonusDays.Count == 0) d.bonusDays = b.bonusDays;
        d.bonusRows = (d.bonusRows ?? new()).Where(r => r > 0).ToList();
        if (d.bonusRows.Sum() < d.bonusDays.Count) d.bonusRows = new List<int> { 4, 3 };
        d.wheelPieces ??= b.wheelPieces;
        if (d.spinDuration is < 1 or > 60) d.spinDuration = b.spinDuration;
        if (!float.IsFinite(d.pointerKick)) d.pointerKick = b.pointerKick;
        if (d.countdownHours < 0 || d.countdownMinutes < 0 || d.countdownSeconds < 0 || d.CountdownLength <= TimeSpan.Zero)
        {
            Log.Warn("rewards: the wheel's countdown is not a positive length; 4 hours are used");
            (d.countdownHours, d.countdownMinutes, d.countdownSeconds) = (4, 0, 0);
        }
        if (string.IsNullOrWhiteSpace(d.timerKey)) d.timerKey = b.timerKey;
        return d;
    }

    public TimeSpan CountdownLength => new TimeSpan(countdownHours, countdownMinutes, countdownSeconds);

    public static RewardsData BuiltIn() => new()
    {
        freeCoinAmounts = new() { 50, 100, 150, 200, 300 },
        bonusDays = new()
        {
            new() { currency = "COIN", amount = 100 }, new() { currency = "COIN", amount = 150 },
            new() { currency = "COIN", amount = 200 }, new() { currency = "COIN", amount = 300 },
            new() { currency = "GEMS", amount = 5 }, new() { currency = "COIN", amount = 500 },
            new() { currency = "GEMS", amount = 15 },
        },
        bonusRows = new() { 4, 3 },
        wheelPieces = new()
        {
            new() { currency = "COIN", amount = 50, chance = 30, color = "#3C8EFF" },
            new() { currency = "GEMS", amount = 2, chance = 12, color = "#1EC27C" },
            new() { currency = "COIN", amount = 100, chance = 25, color = "#FF961C" },
            new() { currency = "GEMS", amount = 5, chance = 8, color = "#8E4CE0" },
            new() { currency = "COIN", amount = 200, chance = 15, color = "#F0443A" },
            new() { currency = "GEMS", amount = 10, chance = 3, color = "#22CCC0" },
            new() { currency = "COIN", amount = 500, chance = 5, color = "#355BE8" },
            new() { currency = "COIN", amount = 1000, chance = 2, color = "#FFC22E" },
        },
    };

    /// <summary>A colour from #RRGGBB text, or <paramref name="fallback"/>.</summary>
    public static Color ParseColor(string? hex, Color fallback)
    {
        if (hex is { Length: 7 } && hex[0] == '#' && int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _))
            return Color.FromHex(hex);
        return fallback;
    }
}
