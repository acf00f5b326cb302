/*
 * Provides the doubles and the shared headless host that the ad tests run on. AdsTestBase starts
 * the host and records analytics events; its Build method lays out a content button, a back-key
 * listener, the toast and the blocker, and wires an AdsSystem to the manager it is given. That
 * manager is either a ProbeManager from BuildProbe, whose units only count and answer, or another
 * AdsManager whose mediation service is a ScriptedAdNetwork. The scripted service raises its
 * events only through its report methods, so the test decides when each one happens. Build or
 * BuildProbe has to run before System, Toast, ContentButton or Blocking is read.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Ads;
using Rudu.Platform.Ads;

namespace Rudu.Game.Tests.Ads;

/// <summary>An ad unit the test drives: it counts loads and shows and keeps every answer it was handed.</summary>
public sealed class ProbeUnit : AdsAbstract
{
    public int Loads, Shows, Hides;
    /// <summary>
    /// Kept in show order, with null entries for shows that passed no callback, so a test can also
    /// answer an older show after a newer one.
    /// </summary>
    public readonly List<Action<bool>?> Answers = new();
    /// <summary>How a show is answered at once: true, false, or null for "later, by the test".</summary>
    public bool? AnswerAtOnce;
    /// <summary>
    /// When false, a load is counted but leaves isAdsLoaded as it was, which stands for a load that
    /// has not delivered.
    /// </summary>
    public bool LoadMakesReady = true;

    public override void Initialize() { }
    public override void SubscribeEvent() { }
    public override void UnSubscribeEvent() { }
    public override void ResultUpdated(AdsType adsType, AdsResult adsResult) { }
    public override void Hide() => Hides++;

    public override void Load()
    {
        Loads++;
        // Show and Hide leave this flag raised, so a test that wants the unit to be empty after a
        // show has to lower it itself.
        if (LoadMakesReady) isAdsLoaded = true;
    }

    public override void Show(Action<bool>? onComplete)
    {
        Shows++;
        // Both records are made before the callback runs. If the callback asks for another show,
        // that one is appended after this one and OnAdShowSuccess ends up holding the newer
        // callback.
        OnAdShowSuccess = onComplete;
        Answers.Add(onComplete);
        if (AnswerAtOnce is bool b) onComplete?.Invoke(b);
    }

    /// <summary>Answers the latest show.</summary>
    public void AnswerLast(bool shown) => Answers[^1]?.Invoke(shown);
}

/// <summary>An ad manager without a service: initialised when the test says so, with probe units.</summary>
public sealed class ProbeManager : AdsManager
{
    public int InitializeCalls;
    public readonly List<AdsType> Abandoned = new();
    /// <summary>
    /// When false, Initialize is counted but the manager stays uninitialised until the test sets
    /// isInitialized, as with a service that is slow to start.
    /// </summary>
    public bool CompleteOnInitialize = true;

    /// <summary>
    /// These casts hold for the units that BuildProbe adds; a unit of another type would throw
    /// here.
    /// </summary>
    public ProbeUnit Banner => (ProbeUnit)BannerAds!;
    public ProbeUnit Interstitial => (ProbeUnit)InterstitialAds!;
    public ProbeUnit Rewarded => (ProbeUnit)RewardedAds!;

    public override void Initialize()
    {
        InitializeCalls++;
        if (CompleteOnInitialize) isInitialized = true;
    }

    /// <summary>
    /// Only the type is recorded and no pending callback is answered, so an answer that a test sees
    /// after an abandoned show came from the caller's side.
    /// </summary>
    public override void AbandonShow(AdsType adsType) => Abandoned.Add(adsType);
}

/// <summary>
/// A mediation service the test scripts: it records what it was asked (with the game time), reports only when told,
/// and keeps the ready and available flags the test sets.
/// </summary>
public sealed class ScriptedAdNetwork : IAdMediationService
{
    /// <summary>
    /// In call order. The time is game time, so calls made while the time scale is 0 carry the same
    /// value.
    /// </summary>
    public readonly List<(string call, float time)> Calls = new();
    /// <summary>
    /// A show lowers its flag, and the "ready" and "available" reports raise it. A test may also
    /// set a flag directly, which makes an ad ready without raising the event.
    /// </summary>
    public bool InterstitialReadyFlag, RewardedAvailableFlag;
    /// <summary>What ShowInterstitial does; by default it opens (the test closes it).</summary>
    public Action<ScriptedAdNetwork>? OnShowInterstitial;
    public Action<ScriptedAdNetwork>? OnShowRewarded;
    public int Dismissals;

    public string PlatformName => "scripted";
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Time is read only while a runtime is current; a call made outside one is noted at 0.
    /// </summary>
    void Note(string call) => Calls.Add((call, Runtime.HasCurrent ? Time.time : 0f));

    public int Count(string call) => Calls.Count(c => c.call == call);
    /// <summary>
    /// The query is lazy and reads Calls when it is enumerated, so it also sees calls noted after
    /// it was created.
    /// </summary>
    public IEnumerable<float> TimesOf(string call) => Calls.Where(c => c.call == call).Select(c => c.time);

    public void SetMetaData(string key, string value) => Note("metadata");
    public void TrackNetworkState(bool track) => Note("track");
    public void Init(string appKey, IReadOnlyList<AdUnit> units) => Note("init");
    public void ValidateIntegration() => Note("validate");
    public void LaunchTestSuite() => Note("testsuite");
    public void SetPauseGame(bool pause) => Note("pausegame");
    public void OnApplicationPause(bool paused) => Note("apppause");
    public void LoadBanner(string placement, BannerPosition position, bool adaptive) => Note("loadbanner");
    public void DestroyBanner() => Note("destroybanner");
    public void LoadInterstitial() => Note("loadinterstitial");
    public bool IsInterstitialReady() => InterstitialReadyFlag;
    public bool IsRewardedVideoAvailable() => RewardedAvailableFlag;
    public void DismissOpenAd() => Dismissals++;

    public void ShowInterstitial(string? placement = null)
    {
        Note("showinterstitial");
        // The flag drops before the hook runs, so the ad already counts as used and a hook that
        // reports "ready" is not overwritten afterwards.
        InterstitialReadyFlag = false;
        // Without a hook the show is only noted, and no event follows until the test reports one.
        OnShowInterstitial?.Invoke(this);
    }

    public void ShowRewardedVideo(string? placement = null)
    {
        Note("showrewarded");
        RewardedAvailableFlag = false;
        OnShowRewarded?.Invoke(this);
    }

    /// <summary>
    /// The property is set before the event is raised, so a handler that reads IsInitialized sees
    /// true.
    /// </summary>
    public void CompleteInit() { IsInitialized = true; InitializationCompleted?.Invoke(); }
    public void Impression(AdImpression i) => ImpressionDataReady?.Invoke(i);
    public void BannerLoad(bool ok) { if (ok) BannerLoaded?.Invoke(); else BannerLoadFailed?.Invoke("no fill"); }
    public void InterstitialReport(string what)
    {
        // A word that is not listed raises nothing and does not throw, so a mistyped report looks
        // like a silent network.
        switch (what)
        {
            // The flag goes up first, so a handler that asks IsInterstitialReady during the event
            // gets true.
            case "ready": InterstitialReadyFlag = true; InterstitialReady?.Invoke(); break;
            case "loadfailed": InterstitialLoadFailed?.Invoke("no fill"); break;
            // One report raises two events, opened and then show succeeded; the rewarded
            // counterpart raises only its opened event.
            case "opened": InterstitialOpened?.Invoke(); InterstitialShowSucceeded?.Invoke(); break;
            case "showfailed": InterstitialShowFailed?.Invoke("failed"); break;
            case "closed": InterstitialClosed?.Invoke(); break;
            case "clicked": InterstitialClicked?.Invoke(); break;
        }
    }
    public void RewardedReport(string what)
    {
        switch (what)
        {
            case "available": RewardedAvailableFlag = true; RewardedAvailable?.Invoke(); break;
            case "unavailable": RewardedAvailableFlag = false; RewardedUnavailable?.Invoke(); break;
            case "opened": RewardedOpened?.Invoke(); break;
            // The reward does not imply the close. A test sends both, in the order it wants to
            // examine.
            case "rewarded": Rewarded?.Invoke("reward"); break;
            case "showfailed": RewardedShowFailed?.Invoke("failed"); break;
            case "closed": RewardedClosed?.Invoke(); break;
            case "clicked": RewardedClicked?.Invoke(); break;
        }
    }

    public event Action? InitializationCompleted;
    public event Action<AdImpression>? ImpressionDataReady;
    public event Action? BannerLoaded;
    public event Action<string>? BannerLoadFailed;
#pragma warning disable CS0067 // reports this double never makes
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;
#pragma warning restore CS0067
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
}

/// <summary>
/// A headless host with the ad facade on a manager of the test's choice, the blocker, the toast, and a content
/// button under everything to see whether input gets through. Analytics events are recorded.
/// </summary>
public abstract class AdsTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly List<(string name, Dictionary<string, object>? data)> Events = new();
    protected AdsSystem System = null!;
    protected Button ContentButton = null!;
    protected int ContentClicks;
    protected int BackPresses;
    protected ToastMessage Toast = null!;

    protected AdsTestBase(float step = 1f / 60f)
    {
        Host = new HeadlessHost(new HostOptions { Seed = 11 }, step);
        // Subscribed before Build creates the AnalyticsManager, so events logged during start-up
        // are recorded as well.
        AnalyticsManager.OnLogEvent += (name, data) => Events.Add((name, data));
    }

    /// <summary>The facade over <paramref name="manager"/>, with <paramref name="data"/> as its settings.</summary>
    protected void Build(AdsManager manager, RemoteAdsData? data)
    {
        new GameObject("Analytics").AddComponent<AnalyticsManager>();
        var content = Ui.CreateCanvas("Content", UiLayers.Content);
        ContentButton = Ui.Button(content.gameObject, "Press", "PRESS", new Vector2(600, 300), () => ContentClicks++);
        var back = content.gameObject.AddComponent<BackKeyListener>();
        back.onBack.AddListener(() => BackPresses++);
        Toast = ToastMessage.Build();
        AdsBreakManager.Build();
        var go = new GameObject("Ads");
        System = go.AddComponent<AdsSystem>();
        // The manager is in place before the first frame runs and the settings are written after
        // it, so whatever that frame leaves in adsData is replaced by the test's data.
        System.AdsManager = manager;
        Host.RunFrames(1);
        // the remote road is not part of these tests: the settings are the test's
        System.adsData = data;
        manager.adsData = data;
        manager.startTime = 0f;
    }

    protected ProbeManager BuildProbe(RemoteAdsData? data, bool initialised = true)
    {
        var go = new GameObject("ProbeManager");
        var m = go.AddComponent<ProbeManager>();
        m.BannerAds = go.AddComponent<ProbeUnit>();
        m.InterstitialAds = go.AddComponent<ProbeUnit>();
        m.RewardedAds = go.AddComponent<ProbeUnit>();
        // The two full-screen units start loaded so that a show can be tried at once; the banner
        // starts without an ad.
        m.Interstitial.isAdsLoaded = m.Rewarded.isAdsLoaded = true;
        Build(m, data);
        // Set after Build because its frame may already have called Initialize, which by default
        // sets the flag. Written here, the argument decides the state the test begins with.
        m.isInitialized = initialised;
        return m;
    }

    /// <summary>Settings with every gap 0 and every threshold 0.</summary>
    protected static RemoteAdsData Open() => new()
    {
        adsActive = true,
        bannerAdsActive = false,
        miniGameEndInterstitialLevel = 1,
    };

    protected bool Blocking => AdsBreakManager.Instance!.IsBlocking;

    /// <summary>Clicks the middle of the screen, where the content button is.</summary>
    protected void PressContent() => Host.Click(new Vector2(540, 960));

    /// <summary>
    /// Events without data or without an event_key do not match. The key is compared exactly,
    /// including case, and must be a string because the cast throws otherwise.
    /// </summary>
    protected bool Logged(string name, string key) =>
        Events.Any(e => e.name == name && e.data != null && e.data.TryGetValue("event_key", out var v) && (string)v == key);

    /// <summary>
    /// xUnit creates one instance per test and disposes it afterwards, so a host and its recorded
    /// events belong to a single test.
    /// </summary>
    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
