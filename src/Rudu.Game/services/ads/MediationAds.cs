/*
 * Runs banner, interstitial and rewarded ads over one mediation service, with the manager and its
 * three units on one game object. Initialize starts the service, whose ready report comes back
 * through Queue to SdkInitializationCompletedEvent; that initialises the interstitial and rewarded
 * units and starts the banner timer. Units bind their handlers to service events in
 * SubscribeEvent, and handlers that touch more than the rewarded availability flag do their work
 * through Queue. From there results travel by QueueResult to the manager's AdsLogEvent, while the
 * caller of a show hears back through Answer. The units and the manager share the service object,
 * the static Instance and Time.timeScale, which is zero while a full-screen ad is open.
 */
using System.Collections;
using Rudu.Engine;
using Rudu.Platform;
using Rudu.Platform.Ads;

namespace Rudu.Game.Ads
{
    /// <summary>
    /// The concrete ad manager over the ad-mediation service (<see cref="AdMediation.Service"/>; on the desktop our
    /// local network). It starts the service once, initialises the units when the service reports ready, requests
    /// the first banner after <see cref="AdsManager.bannerShowTime"/> seconds of game time and turns impressions into
    /// "ad_impression" events. Service reports reach the units through the main-thread queue.
    /// </summary>
    public sealed class MediationAdsManager : AdsManager
    {
        /// <summary>The application key issued by the mediation service.</summary>
        public const string appKey = "1e5d7ru9x";

        /// <summary>
        /// A static value outlives the manager that set it, so the clearing of Instance is
        /// registered once, before the type is first used.
        /// </summary>
        static MediationAdsManager() => StaticReset.Register(() => Instance = null);

        /// <summary>
        /// Null until a manager has awoken and again after that manager is destroyed, so readers
        /// must allow for null.
        /// </summary>
        public static MediationAdsManager? Instance { get; private set; }

        /// <summary>Whether test ads are asked for; nothing reads it.</summary>
        public bool isTestAds;

        /// <summary>Development builds enable the service's test suite; the desktop build is not one.</summary>
        public static bool DevelopmentBuild { get; set; }

        /// <summary>
        /// Filled on the first read of Service. OnDestroy reads the field itself, so that tearing
        /// down does not fetch a service.
        /// </summary>
        IAdMediationService? _service;
        /// <summary>
        /// Taken in Start or Initialize, whichever runs first, so that a service callback can post
        /// without looking up the current runtime.
        /// </summary>
        MainThreadContext? _main;
        /// <summary>
        /// Set on the first Initialize and not cleared again by this manager. It also tells
        /// OnDestroy whether there are handlers to remove.
        /// </summary>
        bool _serviceStarted;
        Coroutine? _bannerTimer;

        /// <summary>How often the service has been asked to start (once per run, however many requests came early).</summary>
        public int ServiceStarts { get; private set; }

        /// <summary>
        /// Keeps the first service it gets, so handlers are later removed from the same object they
        /// were added to.
        /// </summary>
        public IAdMediationService Service => _service ??= AdMediation.Service;

        /// <summary>
        /// The last manager to awake wins: a second one replaces the first here.
        /// </summary>
        protected override void Awake() => Instance = this;

        protected override void Start()
        {
            _main = Runtime.Current.MainThread;
            startTime = Time.time;
            rvEndTime = 0f;
            interstitialEndTime = 0f;
            tempInterstitialGapTime = 0f;
            tempRewardInterstitialGapTime = 0f;
        }

        protected override void OnDestroy()
        {
            // Handlers were added only if Initialize ran. Left in place, they would keep this
            // manager reachable from the service and go on queueing work for it.
            if (_serviceStarted && _service != null)
            {
                _service.ImpressionDataReady -= OnImpressionDataReadyEvent;
                _service.InitializationCompleted -= OnSdkInitializationCompleted;
            }
            // The test protects a newer manager: destroying an older one must not clear the newer
            // one's registration.
            if (Instance == this) Instance = null;
        }

        /// <summary>
        /// Starts the service, once: requests that arrive before it has reported ready call this again, and those
        /// calls only wait for the first start to complete.
        /// </summary>
        public override void Initialize()
        {
            if (_serviceStarted) return;
            // Set before any call to the service, so a call that re-enters while Init is still
            // running returns at the guard instead of subscribing twice.
            _serviceStarted = true;
            ServiceStarts++;
            _main ??= Runtime.Current.MainThread;
            var s = Service;
            if (DevelopmentBuild) s.SetMetaData("is_test_suite", "enable");
            s.ImpressionDataReady += OnImpressionDataReadyEvent;
            s.TrackNetworkState(true);
            // Listen before starting, so a service that reports at once is heard.
            s.InitializationCompleted += OnSdkInitializationCompleted;
            s.Init(appKey, new[] { AdUnit.RewardedVideo, AdUnit.Interstitial, AdUnit.Banner });
        }

        /// <summary>
        /// The report may come on another thread or from inside Init, so the set-up is posted
        /// instead of being run in the callback.
        /// </summary>
        void OnSdkInitializationCompleted() => Queue(SdkInitializationCompletedEvent);

        public void SdkInitializationCompletedEvent()
        {
            // A repeated ready report stops here; otherwise the units would load again and the
            // banner timer would restart.
            if (isInitialized) return;
            var s = Service;
            if (DevelopmentBuild) s.LaunchTestSuite();
            isInitialized = true;
            Log.Info("Complete Sdk Initialize");
            s.ValidateIntegration();
            s.SetPauseGame(true);
            s.TrackNetworkState(true);
            // The banner unit is left out here: its first request comes from the timer below.
            InterstitialAds?.Initialize();
            RewardedAds?.Initialize();
            PlatformServices.DesignEvents.EnableAdImpressionIntake();
            // Missing settings count as banners off, since null == true is false.
            if (adsData?.bannerAdsActive == true)
            {
                StopCoroutine(_bannerTimer);
                _bannerTimer = StartCoroutine(ShowBannerAfter(bannerShowTime));
            }
        }

        IEnumerator ShowBannerAfter(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            // Cleared before the request, so the field refers only to a timer that is still
            // waiting.
            _bannerTimer = null;
            ShowBanner();
        }

        /// <summary>A fresh banner request, when the manager is initialised.</summary>
        public void ShowBanner() => Show(AdsType.BANNER, static _ => { });

        /// <summary>
        /// The lambda holds this impression until the queue runs it, so several reports in one
        /// frame are logged separately.
        /// </summary>
        void OnImpressionDataReadyEvent(AdImpression impression) => Queue(() => LogImpression(impression));

        /// <summary>Logs "ad_impression" with the impression's platform, source, unit, format and revenue.</summary>
        public void LogImpression(AdImpression? impression)
        {
            if (impression == null) return;
            var p = new Dictionary<string, object>
            {
                ["ad_platform"] = Service.PlatformName,
                ["ad_source"] = impression.AdNetwork ?? "",
                ["ad_unit_name"] = impression.AdUnit ?? "",
                ["ad_format"] = impression.InstanceName ?? "",
                ["currency"] = "USD",
            };
            // The five text entries are present for each impression, with null turned into an
            // empty string, but amounts are left out when unknown so that they do not read as
            // zero. With Revenue 0.02 and no LifetimeRevenue, the event has six entries: the five
            // texts and "value".
            if (impression.Revenue is double value) p["value"] = value;
            if (impression.LifetimeRevenue is double ltv) p["ltv"] = ltv;
            LogEvent("ad_impression", p);
        }

        public override void AdsLogEvent(AdsType adsType, AdsResult adsResult) => base.AdsLogEvent(adsType, adsResult);

        /// <summary>
        /// Only the two full-screen kinds have an open ad to dismiss; for BANNER and NONE this does
        /// nothing.
        /// </summary>
        public override void AbandonShow(AdsType adsType)
        {
            if (adsType is AdsType.INTERSTITIAL or AdsType.REWARDED) Service.DismissOpenAd();
        }

        protected override void OnApplicationPause(bool paused) => Service.OnApplicationPause(paused);

        /// <summary>Runs <paramref name="body"/> on the main thread on the next frame.</summary>
        internal void Queue(Action body)
        {
            // Before Start or Initialize has stored a context, the current runtime's is used. With
            // no runtime either, the body is dropped without a report.
            var main = _main ?? (Runtime.HasCurrent ? Runtime.Current.MainThread : null);
            if (main == null) return;
            // The body travels as the state argument, so the static lambda captures nothing and
            // each post needs no extra closure.
            main.Post(static state => ((Action)state!)(), body);
        }

        /// <summary>
        /// The lambda keeps the manager found at the time of the report, so a later change of
        /// Instance does not redirect the result. Unit handlers call this while already running
        /// from the queue, so the result is posted a second time and is logged after the handler,
        /// including its Answer, has finished. With no manager the result is dropped.
        /// </summary>
        internal static void QueueResult(AdsType type, AdsResult result)
        {
            var m = Instance;
            m?.Queue(() => m.AdsLogEvent(type, result));
        }

        /// <summary>Builds the manager and its three units on one object.</summary>
        public static MediationAdsManager Build(GameObject parent)
        {
            // The banner passes its placement name to the service when it loads; the other two
            // pass theirs when they show.
            var go = new GameObject("MediationAdsManager", parent);
            var banner = go.AddComponent<MediationBanner>();
            banner.placementName = "Rudu_Banner";
            var interstitial = go.AddComponent<MediationInterstitial>();
            interstitial.placementName = "Rudu_Interstitial";
            var rewarded = go.AddComponent<MediationRewarded>();
            rewarded.placementName = "Rudu_Rewarded";
            var m = go.AddComponent<MediationAdsManager>();
            m.BannerAds = banner;
            m.InterstitialAds = interstitial;
            m.RewardedAds = rewarded;
            // Until this link is set, a unit finds its manager through
            // MediationAdsManager.Instance.
            banner.manager = interstitial.manager = rewarded.manager = m;
            return m;
        }
    }

    /// <summary>The back-off of a unit after a failure: 2, 4, 8, 16, 32, 64 and then 64 seconds of game time.</summary>
    public static class AdRetry
    {
        public const int MaxExponent = 6;

        /// <summary>
        /// The attempt is clamped to 0..6 before the power is taken: Delay(3) is 8, Delay(9) is 2^6
        /// = 64 and a negative attempt gives 2^0 = 1. Units raise their counter before asking, so
        /// their first wait is 2 seconds, not 1.
        /// </summary>
        public static float Delay(int attempt) => MathF.Pow(2f, Math.Min(MaxExponent, Math.Max(0, attempt)));
    }

    /// <summary>Base of the three units over the mediation service.</summary>
    public abstract class MediationUnit : AdsAbstract
    {
        internal MediationAdsManager? manager;
        protected IAdMediationService? service;
        protected bool subscribed;
        /// <summary>
        /// The waiting retry; null when none has been scheduled or once its wait has ended.
        /// </summary>
        Coroutine? _retry;

        protected MediationAdsManager? Manager => manager ?? MediationAdsManager.Instance;

        /// <summary>
        /// Taking the manager's service first keeps units and manager on one object; the global one
        /// serves a unit that has no manager.
        /// </summary>
        protected IAdMediationService Service => service ??= Manager?.Service ?? AdMediation.Service;

        /// <summary>
        /// A unit without a manager posts straight to the current runtime's main thread. With
        /// neither, the body is dropped.
        /// </summary>
        protected void Queue(Action body)
        {
            var m = Manager;
            if (m != null) m.Queue(body);
            else if (Runtime.HasCurrent) Runtime.Current.MainThread.Post(static s => ((Action)s!)(), body);
        }

        public override void ResultUpdated(AdsType adsType, AdsResult adsResult) => MediationAdsManager.QueueResult(adsType, adsResult);

        /// <summary>Runs <see cref="AdsAbstract.Initialize"/> again after the back-off for <paramref name="attempt"/> (one pending retry at a time).</summary>
        protected void ScheduleRetry(int attempt)
        {
            // A new failure replaces the waiting retry, so two timers cannot both end in
            // Initialize.
            StopCoroutine(_retry);
            _retry = StartCoroutine(RetryAfter(AdRetry.Delay(attempt)));
        }

        IEnumerator RetryAfter(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            // Cleared before Initialize, so that a retry scheduled during that call keeps its
            // handle instead of having it overwritten with null.
            _retry = null;
            Initialize();
        }

        /// <summary>Whether a retry is waiting out its back-off.</summary>
        public bool RetryPending => _retry is { IsDone: false };

        /// <summary>Shows the ad when <paramref name="ready"/> says one is loaded; otherwise answers no at once.</summary>
        protected void ShowWhenReady(Func<IAdMediationService, bool> ready, Action<IAdMediationService> show)
        {
            var s = Service;
            if (ready(s))
            {
                // Cleared before the show, not after it: an availability report that arrives
                // during the call may set the flag again, and that must stand.
                isAdsLoaded = false;
                show(s);
                return;
            }
            Answer(false);
        }

        /// <summary>
        /// One removal per Bind, each holding the service object and handler that were bound.
        /// </summary>
        readonly List<Action> _unhook = new();

        /// <summary>Listens to this unit's events of the service: one <see cref="Bind"/> per event.</summary>
        protected abstract void Hook(IAdMediationService s);

        /// <summary>Adds <paramref name="handler"/> and keeps its removal for <see cref="UnSubscribeEvent"/>.</summary>
        protected void Bind<T>(Action<T> add, Action<T> remove, T handler) where T : Delegate
        {
            add(handler);
            _unhook.Add(() => remove(handler));
        }

        /// <summary>
        /// Sealed so that a unit supplies only its bindings through Hook, while the guard here
        /// keeps a repeated call from adding each handler twice.
        /// </summary>
        public sealed override void SubscribeEvent()
        {
            if (subscribed) return;
            subscribed = true;
            Hook(Service);
        }

        public sealed override void UnSubscribeEvent()
        {
            if (!subscribed) return;
            subscribed = false;
            foreach (var remove in _unhook) remove();
            // Without this, the next subscription would append to the old removals and the list
            // would grow with each cycle.
            _unhook.Clear();
        }
    }

    public sealed class MediationBanner : MediationUnit
    {
        /// <summary>
        /// Load failures since the last banner that loaded; it sets the next back-off.
        /// </summary>
        public int retryAttempt;

        /// <summary>
        /// Serves the first request, each Show and each retry. The old banner is destroyed first,
        /// so a new request replaces it.
        /// </summary>
        public override void Initialize()
        {
            Service.DestroyBanner();
            Service.LoadBanner(placementName, BannerPosition.Bottom, adaptive: true);
        }

        protected override void Hook(IAdMediationService s)
        {
            // C# events cannot be passed as values, so each binding hands over a pair of lambdas.
            // Both must name the same event, or the removal would leave the handler attached.
            Bind(h => s.BannerLoaded += h, h => s.BannerLoaded -= h, BannerOnAdLoadedEvent);
            Bind(h => s.BannerLoadFailed += h, h => s.BannerLoadFailed -= h, BannerOnAdLoadFailedEvent);
            Bind(h => s.BannerClicked += h, h => s.BannerClicked -= h, BannerOnAdClickedEvent);
            Bind(h => s.BannerScreenPresented += h, h => s.BannerScreenPresented -= h, BannerOnAdScreenPresentedEvent);
            Bind(h => s.BannerScreenDismissed += h, h => s.BannerScreenDismissed -= h, BannerOnAdScreenDismissedEvent);
            Bind(h => s.BannerLeftApplication += h, h => s.BannerLeftApplication -= h, BannerOnAdLeftApplicationEvent);
        }

        public override void Load() { }

        /// <summary>A fresh banner request; a banner's show is never answered.</summary>
        public override void Show(Action<bool>? onComplete) => Initialize();

        public override void Hide() => Service.DestroyBanner();

        void BannerOnAdLoadedEvent() => Queue(() =>
        {
            isAdsLoaded = true;
            retryAttempt = 0;
            ResultUpdated(AdsType.BANNER, AdsResult.LOADED);
        });

        void BannerOnAdLoadFailedEvent(string error) => Queue(() =>
        {
            // Raised before the delay is computed: the third failure in a row waits 2^3 = 8
            // seconds.
            retryAttempt++;
            ScheduleRetry(retryAttempt);
        });

        void BannerOnAdClickedEvent() { }
        void BannerOnAdScreenPresentedEvent() { }
        void BannerOnAdLeftApplicationEvent() { }

        void BannerOnAdScreenDismissedEvent() => Queue(() => ResultUpdated(AdsType.BANNER, AdsResult.CLOSED));
    }

    public sealed class MediationInterstitial : MediationUnit
    {
        /// <summary>
        /// Failed shows since the last interstitial that loaded. Load failures do not raise it.
        /// </summary>
        public int retryAttempt;

        /// <summary>
        /// ScheduleRetry ends in Initialize, so for this unit a retry means another load.
        /// </summary>
        public override void Initialize() => Load();

        protected override void Hook(IAdMediationService s)
        {
            Bind(h => s.InterstitialReady += h, h => s.InterstitialReady -= h, InterstitialOnAdReadyEvent);
            Bind(h => s.InterstitialLoadFailed += h, h => s.InterstitialLoadFailed -= h, InterstitialOnAdLoadFailed);
            Bind(h => s.InterstitialOpened += h, h => s.InterstitialOpened -= h, InterstitialOnAdOpenedEvent);
            Bind(h => s.InterstitialShowSucceeded += h, h => s.InterstitialShowSucceeded -= h, InterstitialOnAdShowSucceededEvent);
            Bind(h => s.InterstitialShowFailed += h, h => s.InterstitialShowFailed -= h, InterstitialOnAdShowFailedEvent);
            Bind(h => s.InterstitialClicked += h, h => s.InterstitialClicked -= h, InterstitialOnAdClickedEvent);
            Bind(h => s.InterstitialClosed += h, h => s.InterstitialClosed -= h, InterstitialOnAdClosedEvent);
        }

        public override void Load() => Service.LoadInterstitial();

        public override void Show(Action<bool>? onComplete)
        {
            OnAdShowSuccess = onComplete;
            // Readiness is asked again just below, so an ad that loads at once can still be shown.
            // Otherwise this show is answered no and the load serves a later one.
            if (!Service.IsInterstitialReady()) Load();
            ShowWhenReady(s => s.IsInterstitialReady(), s => s.ShowInterstitial(placementName));
        }

        public override void Hide() { }

        void InterstitialOnAdReadyEvent() => Queue(() =>
        {
            isAdsLoaded = true;
            retryAttempt = 0;
            ResultUpdated(AdsType.INTERSTITIAL, AdsResult.LOADED);
        });

        void InterstitialOnAdLoadFailed(string error) => Queue(() =>
        {
            isAdsLoaded = false;
            ResultUpdated(AdsType.INTERSTITIAL, AdsResult.FAILEDTOLOAD);
            Answer(false);
        });

        void InterstitialOnAdOpenedEvent() => Queue(() =>
        {
            // Stops game time while the ad covers the game, and with it the waits measured in game
            // time, such as a pending retry. The closed handler sets it back to 1.
            Time.timeScale = 0f;
            ResultUpdated(AdsType.INTERSTITIAL, AdsResult.OPENING);
        });

        void InterstitialOnAdShowSucceededEvent() { }
        void InterstitialOnAdClickedEvent() { }

        void InterstitialOnAdShowFailedEvent(string error) => Queue(() =>
        {
            retryAttempt++;
            ScheduleRetry(retryAttempt);
            ResultUpdated(AdsType.INTERSTITIAL, AdsResult.FAILEDTOSHOW);
            Answer(false);
        });

        void InterstitialOnAdClosedEvent() => Queue(() =>
        {
            // Game time resumes and the next load is requested before the answer, so the caller's
            // callback runs in a moving game with a new ad already on its way.
            Time.timeScale = 1f;
            Load();
            ResultUpdated(AdsType.INTERSTITIAL, AdsResult.CLOSED);
            Answer(true);
        });
    }

    public sealed class MediationRewarded : MediationUnit
    {
        /// <summary>The reward of the current show has been granted.</summary>
        public bool isCompleteAds;

        /// <summary>
        /// This unit requests no loads: readiness comes from the service's availability reports and
        /// is asked of the service again at each Show.
        /// </summary>
        public override void Initialize() { }

        protected override void Hook(IAdMediationService s)
        {
            Bind(h => s.RewardedAvailable += h, h => s.RewardedAvailable -= h, RewardedVideoOnAdAvailable);
            Bind(h => s.RewardedUnavailable += h, h => s.RewardedUnavailable -= h, RewardedVideoOnAdUnavailable);
            Bind(h => s.RewardedOpened += h, h => s.RewardedOpened -= h, RewardedVideoOnAdOpenedEvent);
            Bind(h => s.Rewarded += h, h => s.Rewarded -= h, RewardedVideoOnAdRewardedEvent);
            Bind(h => s.RewardedShowFailed += h, h => s.RewardedShowFailed -= h, RewardedVideoOnAdShowFailedEvent);
            Bind(h => s.RewardedClosed += h, h => s.RewardedClosed -= h, RewardedVideoOnAdClosedEvent);
            Bind(h => s.RewardedClicked += h, h => s.RewardedClicked -= h, RewardedVideoOnAdClickedEvent);
            // A video that became available before this unit listened still counts.
            if (s.IsRewardedVideoAvailable()) isAdsLoaded = true;
        }

        public override void Load() { }

        public override void Show(Action<bool>? onComplete)
        {
            OnAdShowSuccess = onComplete;
            // A grant left over from the previous show would make the closed handler skip its no,
            // leaving this show without an answer.
            isCompleteAds = false;
            ShowWhenReady(s => s.IsRewardedVideoAvailable(), s => s.ShowRewardedVideo(placementName));
        }

        public override void Hide() { }

        // The availability reports only write the flag, directly, on whatever thread they come.
        void RewardedVideoOnAdAvailable() => isAdsLoaded = true;
        void RewardedVideoOnAdUnavailable() => isAdsLoaded = false;

        void RewardedVideoOnAdOpenedEvent() => Queue(() =>
        {
            Time.timeScale = 0f;
            ResultUpdated(AdsType.REWARDED, AdsResult.OPENING);
        });

        /// <summary>
        /// The caller is answered when the reward is granted, without waiting for the ad to close.
        /// </summary>
        void RewardedVideoOnAdRewardedEvent(string reward) => Queue(() =>
        {
            isCompleteAds = true;
            ResultUpdated(AdsType.REWARDED, AdsResult.EARN);
            Answer(true);
        });

        void RewardedVideoOnAdShowFailedEvent(string error) => Queue(() =>
        {
            ResultUpdated(AdsType.REWARDED, AdsResult.FAILEDTOSHOW);
            Answer(false);
        });

        void RewardedVideoOnAdClosedEvent() => Queue(() =>
        {
            Time.timeScale = 1f;
            ResultUpdated(AdsType.REWARDED, AdsResult.CLOSED);
            // A granted show has already been answered yes. Rewarded followed by closed therefore
            // gives a single answer, true; closed alone gives false.
            if (!isCompleteAds) Answer(false);
        });

        void RewardedVideoOnAdClickedEvent() { }
    }
}
