using System.Collections;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Platform;
using Rudu.Platform.Ads;

namespace Rudu.Game.Ads
{
    /// <summary>
    /// Every ad of the game is asked for here, by placement, and every request is answered exactly once: shown (true)
    /// or not shown (false), on the main thread. A request that reaches the ad service blocks all input from the
    /// request until its answer, and is answered no sooner than 2 s of real time after it was made (1 s before the ad,
    /// 1 s after it). Interstitials also pass the placement's match-count threshold and the manager's gap rule.
    /// </summary>
    public sealed class AdsSystem : Component
    {
        public const string key = "ads_data";
        public const string ToastAdFailed = "Sorry !  Ad failed to load !";

        /// <summary>Real seconds between the block and the ad, and between the ad's answer and the caller's.</summary>
        public const float LeadInSeconds = 1f;
        public const float TailSeconds = 1f;

        /// <summary>Real seconds after which an ad that has not answered counts as not shown.</summary>
        public const float NeverAnswersSeconds = 60f;

        static string? _demo;

        static AdsSystem() => StaticReset.Register(() => { Instance = null; _demo = null; });

        public static AdsSystem? Instance { get; private set; }

        /// <summary>The ad manager of the shell.</summary>
        public AdsManager? AdsManager;

        /// <summary>The effective settings: a new record until the remote one is read; null when the key has no record.</summary>
        public RemoteAdsData? adsData = new();

        /// <summary>Raised after every shown ad, before the caller's answer: true for an interstitial, false for a rewarded ad.</summary>
        public event Action<bool>? OnAdSuccessEvent;

        /// <summary>The JSON text of <see cref="adsData"/>, written by <see cref="SetJSON"/>.</summary>
        public string jsonTest = "";

        /// <summary>Run ads through the demo panel instead of the ad manager (development aid).</summary>
        public bool useDemoAd;

        readonly List<AdRequest> _open = new();
        int _nextRequest;

        /// <summary>True once the remote settings have been read and handed to the manager.</summary>
        public bool IsSetUp { get; private set; }

        /// <summary>Requests that have blocked input and not yet been answered.</summary>
        public int PendingRequests => _open.Count;

        /// <summary>The buy-a-six booster switch of the match tuning.</summary>
        public static bool SixDiceActive => GameplayHelper.CurrentData.sixDiceActive;

        protected override bool WantsUpdate => false;

        protected override void Awake() => Instance = this;

        protected override void Start() => _ = SetUpAsync();

        protected override void OnDestroy()
        {
            foreach (var r in _open) AdsBreakManager.Release(r);
            _open.Clear();
            if (Instance == this) Instance = null;
        }

        async Task SetUpAsync()
        {
            try
            {
                var defaults = AdsManager?.adsData ?? new RemoteAdsData();
                var record = await RemoteRecord.LoadOverDefaultsAsync(key, defaults);
                if (!IsAlive) return;
                adsData = record;
                if (record == null)
                {
                    Log.Warn($"{key}: no record; interstitials are refused and no ad service is started");
                    return;
                }
                var row = record.Setup(PlatformServices.Device.Model, MemoryCheck.GetTotalRam(), MemoryCheck.GetFreeRamSize(), MemoryCheck.GetSDKInt());
                if (row != null) Log.Info($"{key}: settings narrowed to this device (row {record.infos.IndexOf(row)})");
                AdsManager?.Initialize(record);
            }
            catch (Exception e)
            {
                Log.Error($"{key}: the ad settings could not be read: {e.Message}");
            }
            finally
            {
                IsSetUp = true;
            }
        }

        // ---------------------------------------------------------------- entry points

        /// <summary>A rewarded ad at <paramref name="placement"/>; the answer is true only when the reward was earned.</summary>
        public static void ShowRewardedAd(AdPlacementType placement, Action<bool>? action)
        {
            var s = Live();
            if (s == null) { action?.Invoke(false); return; }
            s.RewardedAdShow(placement, action);
        }

        /// <summary>An interstitial at <paramref name="placement"/>; <paramref name="level"/> is the number of finished matches.</summary>
        public static void ShowInterstitialAd(AdPlacementType placement, int level, Action<bool>? action)
        {
            var s = Live();
            if (s == null) { action?.Invoke(false); return; }
            s.InterstitialAdShow(placement, level, action);
        }

        /// <summary>A mini-game's interstitial: only on levels that are multiples of the interval and above the start level.</summary>
        public void ShowMiniGameInterstitialAd(int level, string adPlacement, Action<bool>? action)
        {
            var d = adsData;
            // An interval of 0 would divide by zero: it refuses, as a missing record does.
            if (d == null || d.miniGameEndInterstitialLevel == 0 || level % d.miniGameEndInterstitialLevel != 0
                || d.miniGameStartInterstitialAdLevel < 0 || d.miniGameStartInterstitialAdLevel >= level)
            {
                action?.Invoke(false);
                return;
            }
            ShowInterstitialAd(adPlacement, action);
        }

        /// <summary>An interstitial under a free-text placement, without a level rule (the gap rule still applies).</summary>
        public void ShowInterstitialAd(string? adPlacement, Action<bool>? action)
        {
            string name = (adPlacement ?? "null").ToLowerInvariant();
            AnalyticsManager.LogEvent("ad_interstitial_request", name);
            Show(AdsType.INTERSTITIAL, shown =>
            {
                if (shown)
                {
                    AnalyticsManager.LogEvent("ad_interstitial_success", name);
                    RaiseSuccess(true);
                }
                action?.Invoke(shown);
            });
        }

        static AdsSystem? Live() => Instance is { IsAlive: true } s ? s : null;

        // ---------------------------------------------------------------- pipeline

        public void RewardedAdShow(AdPlacementType placement, Action<bool>? action)
        {
            string name = placement.ToString();
            AnalyticsManager.LogEvent("ad_rewarded_request", name);
            Show(AdsType.REWARDED, shown =>
            {
                if (shown)
                {
                    AnalyticsManager.LogEvent("ad_rewarded_success", name);
                    RaiseSuccess(false);
                }
                action?.Invoke(shown);
            });
        }

        public void InterstitialAdShow(AdPlacementType placement, int level, Action<bool>? action)
        {
            string name = placement.ToString();
            AnalyticsManager.LogEvent("ad_interstitial_request", name);
            int threshold = GetActiveLevel(placement);
            if (threshold < 0 || level < threshold)
            {
                action?.Invoke(false);
                return;
            }
            Show(AdsType.INTERSTITIAL, shown =>
            {
                if (shown)
                {
                    AnalyticsManager.LogEvent("ad_interstitial_success", name);
                    RaiseSuccess(true);
                }
                action?.Invoke(shown);
            });
        }

        /// <summary>The match-count threshold of an interstitial placement; -1 (never) for the others and without a record.</summary>
        public int GetActiveLevel(AdPlacementType placement)
        {
            var d = adsData;
            if (d == null) return -1;
            return placement switch
            {
                AdPlacementType.GameStart => d.gameStartInterstitialLevel,
                AdPlacementType.GameEnd => d.gameEndInterstitialLevel,
                AdPlacementType.LobbyBack => d.lobbyBackInterstitialLevel,
                AdPlacementType.PlayerWin => d.playerWinInterstitialLevel,
                _ => -1,
            };
        }

        /// <summary>Whether an ad of the type can be shown now; an uninitialised manager is asked to start first.</summary>
        public bool IsLoadAds(AdsType adsType)
        {
            var m = AdsManager;
            if (m == null) return false;
            if (!m.isInitialized) m.Initialize(adsData);
            return m.IsLoadedAds(adsType);
        }

        /// <summary>
        /// The show pipeline: an ad that is not ready is answered false at once (a rewarded one after the red toast);
        /// otherwise input is blocked, the ad is shown after 1 s of real time, and 1 s after the manager's answer the
        /// block is lifted and <paramref name="callback"/> hears the answer, once.
        /// </summary>
        public void Show(AdsType adsType, Action<bool>? callback)
        {
            if (!useDemoAd && !IsLoadAds(adsType))
            {
                if (adsType == AdsType.REWARDED) ToastMessage.Show(ToastAdFailed, ToastMessage.Refusal, 2f);
                callback?.Invoke(false);
                return;
            }
            // One ad of a kind at a time: the network refuses a second one while the first is up, and the manager's
            // answers (by kind) would then reach the second caller while the first one's block ("Please wait") stayed up.
            var busy = _open.Find(r => !r.Finished && r.Type == adsType);
            if (busy != null)
            {
                Log.Info($"ads: {adsType.ToString().ToLowerInvariant()} asked for while {busy} is open; answered not shown");
                callback?.Invoke(false);
                return;
            }
            var request = new AdRequest(++_nextRequest, adsType, callback, Time.unscaledTime);
            _open.Add(request);
            AdsBreakManager.Block(request);
            StartCoroutine(useDemoAd ? DemoPipeline(request) : Pipeline(request));
        }

        IEnumerator Pipeline(AdRequest request)
        {
            yield return new WaitForSecondsRealtime(LeadInSeconds);
            var manager = AdsManager;
            if (manager == null || !manager.IsAlive)
            {
                OnManagerAnswer(request, false);
                yield break;
            }
            request.ShownAt = Time.unscaledTime;
            Log.Info($"ads: showing {request}");
            StartCoroutine(Watchdog(request));
            try { manager.Show(request.Type, shown => OnManagerAnswer(request, shown)); }
            catch (Exception e)
            {
                Log.Error($"ads: showing {request} failed: {e}");
                OnManagerAnswer(request, false);
            }
        }

        IEnumerator Watchdog(AdRequest request)
        {
            yield return new WaitForSecondsRealtime(NeverAnswersSeconds);
            if (request.ManagerAnswered) yield break;
            Log.Warn($"ads: {request} has not answered in {NeverAnswersSeconds:0} s; answering 'not shown' and giving input back");
            request.TimedOut = true;
            OnManagerAnswer(request, false);
            try { AdsManager?.AbandonShow(request.Type); }
            catch (Exception e) { Log.Error($"ads: giving up on {request} failed: {e.Message}"); }
        }

        IEnumerator DemoPipeline(AdRequest request)
        {
            yield return new WaitForSecondsRealtime(LeadInSeconds);
            request.ShownAt = Time.unscaledTime;
            DemoAd.ShowAd(() => StartCoroutine(DemoClosed(request)));
        }

        IEnumerator DemoClosed(AdRequest request)
        {
            request.ManagerAnswered = true;
            yield return new WaitForSecondsRealtime(TailSeconds);
            if (AdsManager != null) AdsManager.interstitialEndTime = Time.time;
            Finish(request, true);
        }

        /// <summary>The manager's answer for one request. A second answer only repeats the (harmless) release of that request's block.</summary>
        void OnManagerAnswer(AdRequest request, bool shown)
        {
            if (request.ManagerAnswered && !request.Finished)
            {
                if (!request.TimedOut) Log.Info($"ads: {request} answered again ({shown}); ignored");
                return;
            }
            if (request.Finished) return;
            request.ManagerAnswered = true;
            if (IsAlive) StartCoroutine(Tail(request, shown));
            else Finish(request, shown);
        }

        IEnumerator Tail(AdRequest request, bool shown)
        {
            yield return new WaitForSecondsRealtime(TailSeconds);
            Finish(request, shown);
        }

        void Finish(AdRequest request, bool shown)
        {
            AdsBreakManager.Release(request);
            _open.Remove(request);
            if (request.Finished) return;
            request.Finished = true;
            Log.Info($"ads: {request} answered {(shown ? "shown" : "not shown")}");
            var callback = request.Callback;
            request.Callback = null;
            try { callback?.Invoke(shown); }
            catch (Exception e) { Log.Error($"ads: the answer to {request} failed: {e}"); }
        }

        void RaiseSuccess(bool isInterstitial)
        {
            var handlers = OnAdSuccessEvent;
            if (handlers == null) return;
            foreach (Action<bool> h in handlers.GetInvocationList())
            {
                try { h(isInterstitial); }
                catch (Exception e) { Log.Error($"{nameof(OnAdSuccessEvent)} listener failed: {e}"); }
            }
        }

        /// <summary>Writes the JSON text of <see cref="adsData"/> into <see cref="jsonTest"/> (an inspection aid).</summary>
        public void SetJSON() => jsonTest = JsonConvention.Serialize(adsData, indented: true);

        /// <summary>One request between its block and its answer.</summary>
        sealed class AdRequest
        {
            public AdRequest(int id, AdsType type, Action<bool>? callback, float madeAt)
            {
                Id = id;
                Type = type;
                Callback = callback;
                MadeAt = madeAt;
            }

            public int Id { get; }
            public AdsType Type { get; }
            public float MadeAt { get; }
            public float ShownAt;
            public Action<bool>? Callback;
            public bool ManagerAnswered;
            public bool TimedOut;
            public bool Finished;

            public override string ToString() => $"{Type.ToString().ToLowerInvariant()} request {Id}";
        }

        // ---------------------------------------------------------------- set-up

        /// <summary>Reads the ad options of the command line: the local network's fill and speed, and the screenshot demo.</summary>
        public static void Configure(HostOptions options)
        {
            ArgumentNullException.ThrowIfNull(options);
            AdMediation.Configure(options);
            _demo = null;
            if (options.Extra.TryGetValue("ad-demo", out var demo))
            {
                demo = demo.Trim().ToLowerInvariant();
                if (demo is "rewarded" or "interstitial") _demo = demo;
                else Log.Warn($"--ad-demo '{demo}' is not one of rewarded, interstitial; no demo");
            }
        }

        /// <summary>Builds the ad facade of the shell: the system, the manager with its units, the blocker and the demo panel.</summary>
        public static AdsSystem Build(GameObject? parent = null)
        {
            var go = new GameObject("AdsSystem", parent);
            var manager = MediationAdsManager.Build(go);
            manager.adsData = AdsDefaults.Data();
            // The blocker and the demo panel are canvases of their own, at the scene's root.
            AdsBreakManager.Build();
            DemoAd.Build();
            var system = go.AddComponent<AdsSystem>();
            system.AdsManager = manager;
            if (_demo != null) go.AddComponent<AdDemo>().kind = _demo;
            return system;
        }
    }

    /// <summary>The shell's ad settings before the remote record is read; the same record ships as "ads_data".</summary>
    public static class AdsDefaults
    {
        /// <summary>
        /// Ads that stay out of the way: no interstitial in the first minute or within 90 s of another (45 s after a
        /// rewarded ad); the game-start one only from the third match, the end and back-to-lobby ones from the second,
        /// none while a match goes on; mini-games every third level from level 3. Devices short of free memory get no
        /// banner and half as many interstitials.
        /// </summary>
        public static RemoteAdsData Data() => new()
        {
            remoteKey = AdsSystem.key,
            adsActive = true,
            bannerAdsActive = true,
            initialGapTime = 60f,
            interstitialGapTime = 90f,
            rewardInterstitialGapTime = 45f,
            gameStartInterstitialLevel = 2,
            gameEndInterstitialLevel = 1,
            playerWinInterstitialLevel = -1,
            lobbyBackInterstitialLevel = 1,
            miniGameEndInterstitialLevel = 3,
            miniGameStartInterstitialAdLevel = 2,
            infos =
            {
                new RemoteAdsInfo
                {
                    adsActive = true,
                    bannerAdsActive = false,
                    initialGapTime = 120f,
                    interstitialGapTime = 180f,
                    rewardInterstitialGapTime = 90f,
                    gameStartInterstitialLevel = 4,
                    gameEndInterstitialLevel = 2,
                    playerWinInterstitialLevel = -1,
                    lobbyBackInterstitialLevel = 2,
                    miniGameEndInterstitialLevel = 6,
                    miniGameStartInterstitialAdLevel = 5,
                    freeRamSize = 300,
                },
            },
        };
    }
}
