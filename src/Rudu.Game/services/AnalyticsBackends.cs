using System.Globalization;
using System.Text;
using Rudu.Engine;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>
/// The app-analytics back-end. Before its first frame it asks the platform whether its services are available;
/// when they are, it turns collection on, sets the user id to the install id, announces the platform ready on the
/// hub and forwards every later event with its string, integer and double parameters.
/// </summary>
public sealed class AnalyticsServiceSdk : Component
{
    bool _subscribed;

    /// <summary>Set when the platform services were found available.</summary>
    public bool isReady { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Start() => _ = CheckPlatformAsync();

    protected override void OnDestroy()
    {
        if (_subscribed) AnalyticsManager.OnLogEvent -= OnLogEvent;
        _subscribed = false;
        isReady = false;
    }

    async Task CheckPlatformAsync()
    {
        DependencyStatus status;
        try { status = await PlatformServices.AppAnalytics.CheckAndFixDependenciesAsync(); }
        catch (Exception e)
        {
            Log.Error($"analytics: the platform check failed: {e.Message}");
            status = DependencyStatus.UnavailableOther;
        }
        if (!IsAlive) return;
        if (status != DependencyStatus.Available)
        {
            isReady = false;
            Log.Warn($"analytics: platform services unavailable ({status}); app analytics stays off and remote configuration is not fetched");
            return;
        }

        var service = PlatformServices.AppAnalytics;
        service.SetAnalyticsCollectionEnabled(true);
        service.SetUserId(PlatformServices.Device.InstallId);
        service.SetLogLevel(AnalyticsLogLevel.Error);
        isReady = true;
        var hub = AnalyticsManager.Instance ?? Runtime.Current.Scenes.FindObjectOfType<AnalyticsManager>();
        if (hub != null) hub.RaiseAnalyticsInitialized();
        else Log.Warn("analytics: no AnalyticsManager to announce the platform services");
        if (!_subscribed)
        {
            AnalyticsManager.OnLogEvent += OnLogEvent;
            _subscribed = true;
        }
        service.ReportUncaughtExceptionsAsFatal = true;
    }

    void OnLogEvent(string eventName, Dictionary<string, object>? data)
    {
        if (!isReady) return;
        PlatformServices.AppAnalytics.LogEvent(eventName, Parameters(data));
    }

    /// <summary>The kept parameters in order: strings, 32- and 64-bit integers, doubles; anything else is dropped.</summary>
    internal static List<AnalyticsParameter> Parameters(Dictionary<string, object>? data)
    {
        var list = new List<AnalyticsParameter>();
        if (data == null) return list;
        foreach (var (key, value) in data)
        {
            switch (value)
            {
                case string s: list.Add(new AnalyticsParameter(key, s)); break;
                case long l: list.Add(new AnalyticsParameter(key, l)); break;
                case int i: list.Add(new AnalyticsParameter(key, (long)i)); break;
                case double d: list.Add(new AnalyticsParameter(key, d)); break;
            }
        }
        return list;
    }
}

/// <summary>
/// The game-analytics back-end: each event becomes one design event, the name followed by ":" and each of the first
/// three non-empty parameter values in order (numbers in the invariant form).
/// </summary>
public sealed class DesignEventAnalytics : Component
{
    public const int MaxValues = 3;

    bool _subscribed;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        var service = PlatformServices.DesignEvents;
        service.Initialize();
        service.EnableAdImpressionIntake();
        AnalyticsManager.OnLogEvent += OnLogEvent;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) AnalyticsManager.OnLogEvent -= OnLogEvent;
        _subscribed = false;
    }

    void OnLogEvent(string eventName, Dictionary<string, object>? data) =>
        PlatformServices.DesignEvents.NewDesignEvent(DesignEvent(eventName, data));

    /// <summary>The colon-joined design event of one analytics event.</summary>
    public static string DesignEvent(string eventName, Dictionary<string, object>? data)
    {
        var sb = new StringBuilder(eventName);
        if (data == null) return sb.ToString();
        int added = 0;
        foreach (var value in data.Values)
        {
            if (added == MaxValues) break;
            var text = value switch
            {
                null => "",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString() ?? "",
            };
            if (text.Length == 0) continue;
            sb.Append(':').Append(text);
            added++;
        }
        return sb.ToString();
    }
}
