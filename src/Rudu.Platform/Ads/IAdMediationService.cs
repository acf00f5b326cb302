using System.Globalization;
using Rudu.Engine;

namespace Rudu.Platform.Ads;

/// <summary>The ad units a mediation service is started with.</summary>
public enum AdUnit
{
    RewardedVideo = 0,
    Interstitial = 1,
    Banner = 2,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    Bottom = 0,
    Top = 1,
}

/// <summary>
/// One impression as the mediation service reports it: which network served it, for which unit, and what it earned
/// (revenue figures are absent when the service gives none).
/// </summary>
public sealed record AdImpression(string AdNetwork, string AdUnit, string InstanceName, double? Revenue, double? LifetimeRevenue);

/// <summary>
/// The ad-mediation service as the game sees it: start-up, banner, interstitial and rewarded units, readiness, pause
/// notices and impression data. Reports may arrive on any thread; whoever listens moves them to the main thread.
/// The desktop stand-in is <see cref="LocalAdNetwork"/>.
/// </summary>
public interface IAdMediationService
{
    /// <summary>The fixed name sent as the impression's ad platform.</summary>
    string PlatformName { get; }

    /// <summary>True once <see cref="InitializationCompleted"/> has been raised.</summary>
    bool IsInitialized { get; }

    void SetMetaData(string key, string value);
    void TrackNetworkState(bool track);

    /// <summary>Starts the service for the given units; <see cref="InitializationCompleted"/> follows.</summary>
    void Init(string appKey, IReadOnlyList<AdUnit> units);

    void ValidateIntegration();
    void LaunchTestSuite();

    /// <summary>Whether the service itself should pause the game while a full-screen ad is shown.</summary>
    void SetPauseGame(bool pause);

    /// <summary>The app went to the background (true) or came back (false).</summary>
    void OnApplicationPause(bool paused);

    event Action? InitializationCompleted;
    event Action<AdImpression>? ImpressionDataReady;

    // ---- banner ----
    void LoadBanner(string placement, BannerPosition position, bool adaptive);
    void DestroyBanner();
    event Action? BannerLoaded;
    event Action<string>? BannerLoadFailed;
    event Action? BannerClicked;
    event Action? BannerScreenPresented;
    event Action? BannerScreenDismissed;
    event Action? BannerLeftApplication;

    // ---- interstitial ----
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial(string? placement = null);
    event Action? InterstitialReady;
    event Action<string>? InterstitialLoadFailed;
    event Action? InterstitialOpened;
    event Action? InterstitialShowSucceeded;
    event Action<string>? InterstitialShowFailed;
    event Action? InterstitialClicked;
    event Action? InterstitialClosed;

    // ---- rewarded video ----
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo(string? placement = null);
    event Action? RewardedAvailable;
    event Action? RewardedUnavailable;
    event Action? RewardedOpened;
    event Action<string>? Rewarded;
    event Action<string>? RewardedShowFailed;
    event Action? RewardedClosed;
    event Action? RewardedClicked;

    /// <summary>
    /// Closes an open full-screen ad as its close button would (a rewarded ad then closes without its reward). Used
    /// when the game gives up waiting for an ad; nothing when none is open.
    /// </summary>
    void DismissOpenAd();
}

/// <summary>How the local ad network behaves: whether it has ads to give, and its timings (shorter in fast mode).</summary>
public sealed class LocalAdSettings
{
    /// <summary>With false every load fails ("no fill"): no banner, no interstitial, no rewarded video.</summary>
    public bool Fill { get; set; } = true;

    /// <summary>Short timings for tests: loads, the close button's delay and the rewarded countdown all take a fraction of a second.</summary>
    public bool Fast { get; set; }

    /// <summary>Real seconds from <see cref="IAdMediationService.Init"/> to its completion report.</summary>
    public float InitSeconds => Fast ? 0.05f : 0.4f;

    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds => Fast ? 0.05f : 0.6f;

    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float CloseButtonDelay => Fast ? 0.5f : 3f;

    /// <summary>Real seconds of a rewarded ad's countdown before the reward.</summary>
    public float RewardSeconds => Fast ? 1f : 5f;

    /// <summary>Real seconds the "reward earned" card stays before the rewarded ad closes itself.</summary>
    public float RewardCardSeconds => Fast ? 0.2f : 1.2f;

    /// <summary>Real seconds before the skip button of a rewarded ad appears.</summary>
    public float SkipButtonDelay => Fast ? 0.2f : 1.5f;

    /// <summary>Real seconds between load attempts of a rewarded video while none is available.</summary>
    public float RewardedRetrySeconds => Fast ? 0.5f : 15f;

    /// <summary>For tests: the next this-many interstitial or rewarded shows report a show failure.</summary>
    public int FailNextShows { get; set; }
}

/// <summary>
/// The ad-mediation service of the run. <see cref="Configure"/> reads the command line: <c>--ads fill|nofill</c>
/// (fill when not given) and <c>--ads-fast</c> (short timings). A test may set <see cref="Service"/> to a double after
/// its host is created; a new host starts again from the local network.
/// </summary>
public static class AdMediation
{
    static IAdMediationService? _service;
    static LocalAdSettings _settings = new();

    static AdMediation() => StaticReset.Register(() =>
    {
        _service = null;
        _settings = new LocalAdSettings();
    });

    /// <summary>Settings of the local network (taken when it is created).</summary>
    public static LocalAdSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAdMediationService Service
    {
        get => _service ??= new LocalAdNetwork(_settings);
        set => _service = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Takes <c>--ads fill|nofill</c> and <c>--ads-fast</c> from the command line and starts a fresh local network.</summary>
    public static void Configure(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = new LocalAdSettings();
        if (TryParseFill(options.Ads, out bool fill)) settings.Fill = fill;
        else Log.Warn($"--ads '{options.Ads}' is not one of fill, nofill; the local ad network fills");
        settings.Fast = options.Extra.TryGetValue("ads-fast", out var fast) && fast is "" or "1" or "true" or "yes";
        _settings = settings;
        _service = null;
        Log.Info($"ads: local network, {(settings.Fill ? "fill" : "no fill")}{(settings.Fast ? ", fast" : "")}");
    }

    /// <summary>Null or empty reads as fill.</summary>
    public static bool TryParseFill(string? text, out bool fill)
    {
        fill = true;
        if (string.IsNullOrWhiteSpace(text)) return true;
        switch (text.Trim().ToLower(CultureInfo.InvariantCulture))
        {
            case "fill": fill = true; return true;
            case "nofill":
            case "no-fill":
            case "none": fill = false; return true;
            default: return false;
        }
    }
}
