/*
 * Requests to load an ad become timers on a LocalAdHost component; when a timer comes due, its
 * action sets the readiness flag and raises the matching event. Showing an ad uses up that flag,
 * opens a view on the host, and turns the view's callbacks back into events. Interstitials load
 * only on request, while rewarded videos start with Init and then keep themselves stocked,
 * reloading after a close, a failed show or a load without fill. The impression counter is shared
 * by the three ad kinds and picks the creative for the next ad.
 */
using Rudu.Engine;

namespace Rudu.Platform.Ads;

/// <summary>
/// Our own ad network, standing in for the mediation service on the desktop. It serves house ads drawn with the UI
/// kit: a banner strip at the bottom of the window, a full-screen interstitial whose close button appears after a
/// short delay, and a rewarded ad with a countdown, after which the reward is granted (a skip button closes it
/// without the reward). Loads take a moment of real time and fail when the network is told not to fill. Every
/// impression is reported with revenue 0. All reports are raised on the main thread, from the network's own object.
/// </summary>
public sealed class LocalAdNetwork : IAdMediationService
{
    public const string Name = "local";
    public const string SourceName = "rudu_house_ads";

    readonly LocalAdSettings _settings;
    /// <summary>
    /// Made on first need through Host. Members that only ask, hide or dismiss test this field
    /// directly, so they do not create an object just to find nothing there.
    /// </summary>
    LocalAdHost? _host;
    bool _initRequested;
    /// <summary>
    /// Consulted when the start-up timer fires, so units named by a repeated Init before that
    /// moment still count.
    /// </summary>
    readonly HashSet<AdUnit> _units = new();

    /// <summary>
    /// Loading stops a second load from running beside the first; ready is set when the load
    /// succeeds and cleared as soon as a show takes the ad.
    /// </summary>
    bool _interstitialLoading, _interstitialReady;
    bool _rewardedLoading, _rewardedAvailable;
    /// <summary>
    /// Number of the newest banner request. A load remembers its number and gives up if this has
    /// moved on: LoadBanner makes it 1, DestroyBanner makes it 2, and the timer holding 1 then
    /// shows nothing.
    /// </summary>
    int _bannerRequest;
    string _bannerPlacement = "";
    int _impressions;
    double _lifetimeRevenue;

    public LocalAdNetwork(LocalAdSettings? settings = null) => _settings = settings ?? new LocalAdSettings();

    public LocalAdSettings Settings => _settings;
    public string PlatformName => Name;
    public bool IsInitialized { get; private set; }

    /// <summary>How often the service was started (it should be once per run).</summary>
    public int InitCalls { get; private set; }

    /// <summary>Interstitial load requests received.</summary>
    public int InterstitialLoads { get; private set; }

    /// <summary>Banner requests received.</summary>
    public int BannerLoads { get; private set; }

    /// <summary>Whether the banner strip is on screen.</summary>
    public bool BannerShown => _host is { IsAlive: true } h && h.Banner.IsShown;

    /// <summary>The open full-screen ad's kind, or null.</summary>
    public AdUnit? OpenAd => _host is { IsAlive: true } h ? h.FullScreen.OpenKind : null;

    /// <summary>Whether the pause-the-game option was asked for; the game stops its clock itself.</summary>
    public bool PausesGame { get; private set; }

    public bool AppPaused { get; private set; }

    public event Action? InitializationCompleted;
    public event Action<AdImpression>? ImpressionDataReady;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;
    public event Action? InterstitialReady;
    public event Action<string>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialShowSucceeded;
    public event Action<string>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;
    public event Action? RewardedAvailable;
    public event Action? RewardedUnavailable;
    public event Action? RewardedOpened;
    public event Action<string>? Rewarded;
    public event Action<string>? RewardedShowFailed;
    public event Action? RewardedClosed;
    public event Action? RewardedClicked;

    /// <summary>
    /// Builds the host on first use, or again when the earlier one is no longer alive. It is kept
    /// across scene loads because pending timers and open ads live on it.
    /// </summary>
    LocalAdHost Host
    {
        get
        {
            if (_host is { IsAlive: true }) return _host;
            var go = new GameObject("LocalAdNetwork");
            GameObject.DontDestroyOnLoad(go);
            _host = go.AddComponent<LocalAdHost>();
            return _host;
        }
    }

    public void SetMetaData(string key, string value) => Log.Info($"ads: metadata {key} = {value}");

    public void TrackNetworkState(bool track) { }

    public void ValidateIntegration() => Log.Info("ads: local network integration is valid");

    public void LaunchTestSuite() => Log.Info("ads: the local network has no test suite");

    public void SetPauseGame(bool pause) => PausesGame = pause;

    public void OnApplicationPause(bool paused) => AppPaused = paused;

    /// <summary>
    /// The first call starts the timer; a later one adds its units and logs a warning, but raises
    /// no second completion. A null list counts as empty.
    /// </summary>
    public void Init(string appKey, IReadOnlyList<AdUnit> units)
    {
        InitCalls++;
        foreach (var u in units ?? Array.Empty<AdUnit>()) _units.Add(u);
        if (_initRequested)
        {
            Log.Warn("ads: the local network was started again; the first start stands");
            return;
        }
        _initRequested = true;
        Host.After(_settings.InitSeconds, () =>
        {
            // Set before the event so that listeners already read true. The rewarded load comes
            // after it, so with normal timings RewardedAvailable follows Init by at least 0.4 +
            // 0.6 = 1 second.
            IsInitialized = true;
            Raise(InitializationCompleted);
            if (_units.Contains(AdUnit.RewardedVideo)) LoadRewarded();
        });
    }

    // ---------------------------------------------------------------- banner

    public void LoadBanner(string placement, BannerPosition position, bool adaptive)
    {
        BannerLoads++;
        _bannerPlacement = placement ?? "";
        int request = ++_bannerRequest;
        Host.After(_settings.LoadSeconds, () =>
        {
            if (request != _bannerRequest) return; // destroyed or asked again meanwhile
            // Fill is read when the load ends, not when it is asked for, so a change made during
            // the load still counts.
            if (!_settings.Fill)
            {
                Raise(BannerLoadFailed, "no fill");
                return;
            }
            Host.Banner.Show(Creatives.Pick(_impressions), position, OnBannerClicked);
            Log.Info("ads: banner shown");
            Raise(BannerLoaded);
            Impression("banner", _bannerPlacement);
        });
    }

    public void DestroyBanner()
    {
        _bannerRequest++;
        if (_host is { IsAlive: true } h) h.Banner.Hide();
    }

    /// <summary>
    /// The four events run within the one tap, so a listener that reacts to the presented event
    /// also gets its dismissed event before play goes on.
    /// </summary>
    void OnBannerClicked()
    {
        // A banner's tap would open the advertiser's page: the desktop stays in the game.
        Raise(BannerClicked);
        Raise(BannerScreenPresented);
        Raise(BannerLeftApplication);
        Raise(BannerScreenDismissed);
    }

    // ---------------------------------------------------------------- interstitial

    public void LoadInterstitial()
    {
        InterstitialLoads++;
        // A request made while an ad is loading or waiting starts nothing and raises no further
        // event of its own.
        if (_interstitialLoading || _interstitialReady) return;
        _interstitialLoading = true;
        Host.After(_settings.LoadSeconds, () =>
        {
            // Cleared before the report, so a listener may call LoadInterstitial again from inside
            // its failure handler.
            _interstitialLoading = false;
            if (_settings.Fill)
            {
                _interstitialReady = true;
                Raise(InterstitialReady);
            }
            else Raise(InterstitialLoadFailed, "no fill");
        });
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void ShowInterstitial(string? placement = null)
    {
        var host = Host;
        if (!_interstitialReady || host.FullScreen.OpenKind != null)
        {
            // A zero delay still goes through the timer list, so the caller gets the refusal after
            // ShowInterstitial has returned, not in the middle of it.
            host.After(0f, () => Raise(InterstitialShowFailed, _interstitialReady ? "another ad is open" : "no interstitial is ready"));
            return;
        }
        // Used up before the forced failure below is considered, so a failed show also costs the
        // ad and needs a new LoadInterstitial.
        _interstitialReady = false;
        if (_settings.FailNextShows > 0)
        {
            _settings.FailNextShows--;
            host.After(0f, () => Raise(InterstitialShowFailed, "the ad could not be shown"));
            return;
        }
        var creative = Creatives.Pick(_impressions);
        host.FullScreen.OpenInterstitial(creative, _settings.CloseButtonDelay,
            onClick: () => Raise(InterstitialClicked),
            onClosed: () => Raise(InterstitialClosed));
        Raise(InterstitialOpened);
        Raise(InterstitialShowSucceeded);
        Impression("interstitial", placement ?? creative.Key);
    }

    // ---------------------------------------------------------------- rewarded video

    void LoadRewarded()
    {
        // Start-up, close, failed show and retry all lead here; this check keeps them from running
        // two loads at once.
        if (_rewardedLoading || _rewardedAvailable) return;
        _rewardedLoading = true;
        Host.After(_settings.LoadSeconds, () =>
        {
            _rewardedLoading = false;
            if (_settings.Fill)
            {
                _rewardedAvailable = true;
                Raise(RewardedAvailable);
            }
            else
            {
                Raise(RewardedUnavailable);
                // Without fill the attempts go on by themselves: with normal timings 15 seconds of
                // waiting plus 0.6 of loading, so about 15.6 seconds between reports.
                Host.After(_settings.RewardedRetrySeconds, LoadRewarded);
            }
        });
    }

    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public void ShowRewardedVideo(string? placement = null)
    {
        var host = Host;
        if (!_rewardedAvailable || host.FullScreen.OpenKind != null)
        {
            host.After(0f, () => Raise(RewardedShowFailed, _rewardedAvailable ? "another ad is open" : "no rewarded video is available"));
            return;
        }
        // Cleared before RewardedUnavailable is raised, so listeners that ask at once are told
        // false.
        _rewardedAvailable = false;
        Raise(RewardedUnavailable);
        if (_settings.FailNextShows > 0)
        {
            _settings.FailNextShows--;
            host.After(0f, () =>
            {
                Raise(RewardedShowFailed, "the ad could not be shown");
                // No close callback follows a show that never opened, so the next load has to be
                // started here.
                LoadRewarded();
            });
            return;
        }
        var creative = Creatives.Pick(_impressions);
        // The name handed to Rewarded listeners; a null or empty placement becomes "reward".
        string reward = string.IsNullOrEmpty(placement) ? "reward" : placement;
        host.FullScreen.OpenRewarded(creative, _settings.RewardSeconds, _settings.SkipButtonDelay, _settings.RewardCardSeconds,
            onClick: () => Raise(RewardedClicked),
            onReward: () => Raise(Rewarded, reward),
            onClosed: () =>
            {
                // Closing is reported whether or not the reward was granted, so a listener must
                // take the reward from Rewarded alone.
                Raise(RewardedClosed);
                LoadRewarded();
            });
        Raise(RewardedOpened);
        Impression("rewarded_video", placement ?? creative.Key);
    }

    public void DismissOpenAd()
    {
        if (_host is { IsAlive: true } h) h.FullScreen.Dismiss();
    }

    // ---------------------------------------------------------------- reports

    void Impression(string unit, string instance)
    {
        // Counting after the creative was picked moves the choice on: the first ad uses Pick(0),
        // the next Pick(1).
        _impressions++;
        const double revenue = 0;
        _lifetimeRevenue += revenue;
        Raise(ImpressionDataReady, new AdImpression(SourceName, unit, instance, revenue, _lifetimeRevenue));
    }

    /// <summary>
    /// Calls the listeners one by one, so one that throws is logged and neither the others nor the
    /// caller's next step, such as reloading after a close, is lost.
    /// </summary>
    static void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"ads: a listener failed: {e}"); }
        }
    }

    static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try { h(value); }
            catch (Exception e) { Log.Error($"ads: a listener failed: {e}"); }
        }
    }
}

/// <summary>The network's object: runs its timers on real time and owns its banner and full-screen views.</summary>
public sealed class LocalAdHost : Component
{
    /// <summary>
    /// Kept in the order added, not sorted by due time.
    /// </summary>
    readonly List<(float due, Action action)> _timers = new();
    readonly List<(float due, Action action)> _due = new();
    LocalAdBanner? _banner;
    LocalAdFullScreen? _fullScreen;

    /// <summary>
    /// Built on first read, even by a caller that only asks whether a banner is shown.
    /// </summary>
    public LocalAdBanner Banner => _banner ??= LocalAdBanner.Build(gameObject);
    public LocalAdFullScreen FullScreen => _fullScreen ??= LocalAdFullScreen.Build(gameObject);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time (on a later frame, never within the call).</summary>
    public void After(float seconds, Action action)
    {
        float now = Runtime.Current.Clock.UnscaledTime;
        // Unscaled time keeps the timers running while the game's clock is stopped. A negative
        // delay counts as zero.
        _timers.Add((now + Math.Max(0f, seconds), action));
    }

    protected override void Update()
    {
        if (_timers.Count == 0) return;
        float now = Time.unscaledTime;
        _due.Clear();
        // Walking backwards lets RemoveAt work without skipping an entry. Due actions are taken
        // out before they run, so an action may call After freely; what it adds waits for the next
        // Update.
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            if (_timers[i].due > now) continue;
            _due.Add(_timers[i]);
            _timers.RemoveAt(i);
        }
        // The scan collected in reverse, so this second backward walk restores the order added:
        // with A, B, C waiting and A and C due, the buffer holds C, A and A runs first.
        for (int i = _due.Count - 1; i >= 0; i--)
        {
            // A failing action is logged and not retried, and the other due actions still run.
            try { _due[i].action(); }
            catch (Exception e) { Log.Error($"ads: a local network step failed: {e}"); }
        }
        _due.Clear();
    }
}
