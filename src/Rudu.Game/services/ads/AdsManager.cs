using Rudu.Engine;

namespace Rudu.Game.Ads
{
    /// <summary>
    /// One ad unit (banner, interstitial or rewarded) of the concrete ad manager. A unit answers every show it accepts
    /// through <see cref="OnAdShowSuccess"/>, since input stays blocked until it does.
    /// </summary>
    public abstract class AdsAbstract : Component
    {
        public string placementName = "";
        public bool isAdsLoaded;
        /// <summary>The pending answer of the latest show; it stays set after use until the next show replaces it.</summary>
        public Action<bool>? OnAdShowSuccess;

        protected override bool WantsUpdate => false;

        public abstract void Initialize();
        public abstract void SubscribeEvent();
        public abstract void Load();
        public abstract void Show(Action<bool>? onComplete);
        public abstract void ResultUpdated(AdsType adsType, AdsResult adsResult);
        public abstract void UnSubscribeEvent();
        public abstract void Hide();

        protected override void Start() => SubscribeEvent();

        protected override void OnDestroy() => UnSubscribeEvent();

        /// <summary>Invokes the pending answer when there is one.</summary>
        protected void Answer(bool shown)
        {
            var answer = OnAdShowSuccess;
            if (answer == null) return;
            try { answer(shown); }
            catch (Exception e) { Log.Error($"{GetType().Name}: the show answer failed: {e}"); }
        }
    }

    /// <summary>
    /// The ad manager: holds the effective settings, the three units, the interstitial gap rule and the readiness and
    /// show operations over the units. The concrete manager starts the ad service (<see cref="Initialize()"/>) and sets
    /// <see cref="isInitialized"/> when the service reports it is ready.
    /// </summary>
    public abstract class AdsManager : Component
    {
        /// <summary>Seconds of game time between the service's initialisation and the first banner.</summary>
        public float bannerShowTime = 10f;
        /// <summary>Game time when the manager started.</summary>
        public float startTime;
        /// <summary>Game time of the last rewarded ad shown (0 at start).</summary>
        public float rvEndTime;
        public float initialGapTime;
        /// <summary>Game time of the last interstitial shown (0 at start).</summary>
        public float interstitialEndTime;
        public float tempRewardInterstitialGapTime;
        public float tempInterstitialGapTime;
        public float interstitialGapTime;
        public float rewardInterstitialGapTime;
        public bool isInitialized;
        public AdsAbstract? BannerAds;
        public AdsAbstract? InterstitialAds;
        public AdsAbstract? RewardedAds;
        public RemoteAdsData? adsData = new();

        protected override bool WantsUpdate => false;

        /// <summary>Starts the ad service.</summary>
        public abstract void Initialize();

        protected override void Start()
        {
            startTime = Time.time;
            rvEndTime = 0f;
            interstitialEndTime = 0f;
            tempRewardInterstitialGapTime = 0f;
            tempInterstitialGapTime = 0f;
        }

        /// <summary>Adopts <paramref name="data"/> and starts the service; nothing when there is no record or ads are off.</summary>
        public void Initialize(RemoteAdsData? data)
        {
            if (data == null || !data.adsActive) return;
            adsData = data;
            Initialize();
        }

        /// <summary>
        /// The gap rule: true only when, strictly, more game time than each gap has passed since the start, since the
        /// last interstitial and since the last rewarded ad.
        /// </summary>
        public virtual bool InterstitialTimeAvailable()
        {
            var d = adsData;
            if (d == null) return false;
            float t = Time.time;
            return t - startTime > d.initialGapTime
                && t - interstitialEndTime > d.interstitialGapTime
                && t - rvEndTime > d.rewardInterstitialGapTime;
        }

        public virtual bool IsLoadedAds(AdsType adsType)
        {
            if (!isInitialized) return false;
            switch (adsType)
            {
                case AdsType.BANNER: return UnitReady(BannerAds);
                case AdsType.REWARDED: return UnitReady(RewardedAds);
                case AdsType.INTERSTITIAL:
                    if (!InterstitialTimeAvailable()) return false;
                    return UnitReady(InterstitialAds);
                default: return false;
            }
        }

        static bool UnitReady(AdsAbstract? unit)
        {
            if (unit == null) return false;
            if (!unit.isAdsLoaded) unit.Load();
            return unit.isAdsLoaded;
        }

        public virtual void Load(AdsType adsType)
        {
            if (!isInitialized || adsType == AdsType.NONE) return;
            var unit = adsType switch
            {
                AdsType.BANNER => BannerAds,
                AdsType.INTERSTITIAL => InterstitialAds,
                AdsType.REWARDED => RewardedAds,
                _ => throw new ArgumentOutOfRangeException(nameof(adsType), adsType, "not an ad type"),
            };
            if (unit != null && !unit.isAdsLoaded) unit.Load();
        }

        public virtual void Show(AdsType adsType, Action<bool>? onShowSuccess)
        {
            if (!isInitialized || !Enum.IsDefined(adsType) || adsType == AdsType.NONE)
            {
                onShowSuccess?.Invoke(false);
                return;
            }
            switch (adsType)
            {
                case AdsType.BANNER:
                    if (BannerAds == null) onShowSuccess?.Invoke(false);
                    else BannerAds.Show(onShowSuccess);
                    break;
                case AdsType.INTERSTITIAL:
                    if (!InterstitialTimeAvailable() || InterstitialAds == null)
                    {
                        onShowSuccess?.Invoke(false);
                        return;
                    }
                    InterstitialAds.Show(shown =>
                    {
                        if (shown) interstitialEndTime = Time.time;
                        onShowSuccess?.Invoke(shown);
                    });
                    break;
                case AdsType.REWARDED:
                    if (RewardedAds == null)
                    {
                        onShowSuccess?.Invoke(false);
                        return;
                    }
                    RewardedAds.Show(shown =>
                    {
                        if (shown) rvEndTime = Time.time;
                        onShowSuccess?.Invoke(shown);
                    });
                    break;
            }
        }

        /// <summary>
        /// Gives up on a full-screen ad that has not answered: asks the service to close it. The facade has already
        /// answered its caller; whatever the unit reports afterwards is not passed on.
        /// </summary>
        public virtual void AbandonShow(AdsType adsType) { }

        /// <summary>Logs the result event, lower-cased type "_" lower-cased result, without parameters.</summary>
        public virtual void AdsLogEvent(AdsType adsType, AdsResult adsResult) =>
            LogEvent(EventName(adsType, adsResult), null);

        public virtual void LogEvent(string eventName, Dictionary<string, object>? parameters) =>
            AnalyticsManager.LogEvent(eventName, parameters);

        public void HideBanner() => BannerAds?.Hide();

        public void AdsLog() => AdsLogEvent(AdsType.BANNER, AdsResult.EARN);

        public static string EventName(AdsType adsType, AdsResult adsResult) =>
            adsType.ToString().ToLowerInvariant() + "_" + adsResult.ToString().ToLowerInvariant();
    }
}
