using System.Globalization;
using Rudu.Engine;
using Rudu.Game.InventorySystem;

namespace Rudu.Game;

public enum AnalyticsType
{
    NONE = 0,
}

/// <summary>Design data of the hub; nothing reads it.</summary>
public sealed class AnalyticsData
{
    public string AnalyticsTypeName = "";
    public string AnalyticsKey = "";
    public AnalyticsType AnalyticsType;
}

/// <summary>One named parameter of an event.</summary>
public sealed class EventData
{
    public string Key;
    public string Value;

    public EventData(string key, string value)
    {
        Key = key;
        Value = value;
    }
}

public enum GameplayStatus
{
    FAIL = 0,
    START = 1,
    COMPLETE = 2,
    RESTART = 3,
}

public static class GameplayAnalyticsData
{
    public const string StartKey = "start";
    public const string CompleteKey = "complete";
    public const string FailKey = "fail";
    public const string RestartKey = "restart";

    public static string? GetGameplayAnalyticsKey(GameplayStatus gameplayStatus) => gameplayStatus switch
    {
        GameplayStatus.START => StartKey,
        GameplayStatus.COMPLETE => CompleteKey,
        GameplayStatus.FAIL => FailKey,
        GameplayStatus.RESTART => RestartKey,
        _ => null,
    };
}

/// <summary>
/// The one road of every analytics event: each call becomes an event name and an ordered map of parameters,
/// raised on <see cref="OnLogEvent"/>, where the two back-ends take it. Also carries the platform-ready signal
/// that remote configuration waits for, and the review and cross-promotion signals.
/// </summary>
public sealed class AnalyticsManager : Component
{
    public static AnalyticsManager? Instance { get; private set; }

    static AnalyticsManager() => StaticReset.Register(() => OnLogEvent = null);

    /// <summary>Every event: its name and its parameters in the order they were added (null for none).</summary>
    public static event Action<string, Dictionary<string, object>?>? OnLogEvent;

    /// <summary>The platform services are available (raised at most once per run).</summary>
    public event Action? OnAnalyticsInitialized;
    public event Action? OnGivenReview;
    public event Action<bool>? OnCrossPromo;

    public List<AnalyticsData> AnalyticsDatas = new();

    /// <summary>Game time when the current level started; 0 when none.</summary>
    public float levelStartTime;

    /// <summary>Length of the last measured level, in seconds.</summary>
    public float levePlaylTime;

    /// <summary><see cref="levePlaylTime"/> rounded to whole seconds (halves to even).</summary>
    public string levePlaylTimeString =>
        ((long)Math.Round((double)levePlaylTime, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether <see cref="OnAnalyticsInitialized"/> has been raised.</summary>
    public bool IsAnalyticsInitialized { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Announces that the platform services are available; only the first call raises the event.</summary>
    public void RaiseAnalyticsInitialized()
    {
        if (IsAnalyticsInitialized) return;
        IsAnalyticsInitialized = true;
        var handlers = OnAnalyticsInitialized;
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"{nameof(OnAnalyticsInitialized)} listener failed: {e}"); }
        }
    }

    public void GivenReview() => OnGivenReview?.Invoke();

    public void CrossPromo(bool status) => OnCrossPromo?.Invoke(status);

    // ---------- events ----------

    /// <summary>Raises the event as given (no change of case).</summary>
    public static void LogEvent(string eventName, Dictionary<string, object>? data)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Warn("analytics: an event without a name was dropped");
            return;
        }
        var handlers = OnLogEvent;
        if (handlers == null) return;
        foreach (Action<string, Dictionary<string, object>?> h in handlers.GetInvocationList())
        {
            try { h(eventName, data); }
            catch (Exception e) { Log.Error($"analytics back-end failed on '{eventName}': {e}"); }
        }
    }

    /// <summary>{"event_key": value lower-cased}, under the lower-cased name.</summary>
    public static void LogEvent(string eventName, string? data) =>
        LogEvent(Lower(eventName), new Dictionary<string, object> { ["event_key"] = Lower(data) });

    /// <summary>{Key: Value} for each entry in order, values unchanged, under the lower-cased name.</summary>
    public static void LogEvent(string eventName, EventData[]? datas)
    {
        var map = new Dictionary<string, object>();
        foreach (var d in datas ?? [])
        {
            if (d?.Key == null) continue;
            map[d.Key] = d.Value;
        }
        LogEvent(Lower(eventName), map);
    }

    /// <summary>Button presses are not recorded.</summary>
    public static void ButtonLogEvent(string buttonName) { }

    /// <summary>level_start / level_complete / level_fail / level_restart with the measured time.</summary>
    public static void LevelLogEvent(GameplayStatus gameplayStatus, string level, string? data)
    {
        var hub = Instance;
        var key = GameplayAnalyticsData.GetGameplayAnalyticsKey(gameplayStatus);
        if (key == null)
        {
            Log.Warn($"analytics: no level event for status {(int)gameplayStatus}");
            return;
        }
        if (hub == null)
        {
            Log.Warn("analytics: no AnalyticsManager; the level event was dropped");
            return;
        }
        float now = Time.time;
        switch (gameplayStatus)
        {
            case GameplayStatus.START:
                hub.levelStartTime = now;
                break;
            case GameplayStatus.FAIL:
            case GameplayStatus.COMPLETE:
                hub.levePlaylTime = now - hub.levelStartTime;
                hub.levelStartTime = 0f;
                break;
        }
        var map = new Dictionary<string, object> { ["level"] = level };
        if (gameplayStatus != GameplayStatus.START)
        {
            map["time"] = hub.levePlaylTimeString;
            if (!string.IsNullOrEmpty(data)) map["score"] = data;
        }
        LogEvent("level_" + key, map);
    }

    public static void GameStartLogEvent(SelectionData selectionData)
    {
        ArgumentNullException.ThrowIfNull(selectionData);
        LogEvent("game_start", new Dictionary<string, object>
        {
            ["player_mode"] = Name(selectionData.playerType),
            ["player_count"] = selectionData.playerCount,
            ["pawn_color"] = Name(selectionData.pawnColor),
            ["game_mode"] = Name(selectionData.gameMode),
            ["team_up"] = selectionData.isTeam ? 1 : 0,
        });
    }

    public static void GameEndLogEvent(SelectionData selectionData, string time)
    {
        ArgumentNullException.ThrowIfNull(selectionData);
        LogEvent("game_end", new Dictionary<string, object>
        {
            ["player_mode"] = Name(selectionData.playerType),
            ["player_count"] = selectionData.playerCount,
            ["game_mode"] = Name(selectionData.gameMode),
            ["team_up"] = selectionData.isTeam ? 1 : 0,
            ["play_time"] = time,
        });
    }

    public static void InventoryLogEvent(InventoryType inventoryType, string itemName, PurchaseType purchaseType, int count)
    {
        bool equip = purchaseType is PurchaseType.EQUIPPED or PurchaseType.EQUIPE;
        LogEvent("inventory", new Dictionary<string, object>
        {
            ["inventory_type"] = Name(inventoryType),
            ["item_name"] = Lower(itemName),
            ["purchase_type"] = Name(purchaseType),
            ["count"] = (equip ? 0 : count).ToString(CultureInfo.InvariantCulture),
        });
    }

    static string Name<TEnum>(TEnum value) where TEnum : struct, Enum => value.ToString().ToLowerInvariant();

    static string Lower(string? s) => s?.ToLowerInvariant() ?? "";
}

/// <summary>An empty component of the shell scene.</summary>
public sealed class AdRevenueIntegration : Component
{
    protected override bool WantsUpdate => false;
}
