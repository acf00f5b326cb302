using System.Collections;
using System.Globalization;
using Rudu.Engine;
using Rudu.Platform.Ads;

namespace Rudu.Game.Ads
{
    /// <summary>
    /// A tester's hook (<c>--ad-demo rewarded|interstitial</c>): once the lobby is shown and the ad service has an ad
    /// ready, it asks for one ad through the normal road, so a screenshot can catch it. The interstitial's start-up
    /// and spacing gaps are waived for it. While the ad is open it logs the game time twice a second, which must stand
    /// still.
    /// </summary>
    public sealed class AdDemo : Component
    {
        public const float WaitLimitSeconds = 20f;

        public string kind = "rewarded";

        protected override bool WantsUpdate => false;

        protected override void Start() => StartCoroutine(Run());

        IEnumerator Run()
        {
            float began = Time.unscaledTime;
            bool rewarded = kind == "rewarded";
            bool Ready()
            {
                var m = AdsSystem.Instance?.AdsManager;
                if (m == null || !m.isInitialized || LoadingMenu.isActive) return false;
                var unit = rewarded ? m.RewardedAds : m.InterstitialAds;
                return unit != null && unit.isAdsLoaded;
            }
            while (!Ready())
            {
                if (Time.unscaledTime - began > WaitLimitSeconds)
                {
                    Log.Warn($"ad demo: no {kind} ad became ready within {WaitLimitSeconds:0} s (is the network told not to fill?)");
                    yield break;
                }
                yield return null;
            }

            var system = AdsSystem.Instance!;
            if (rewarded)
            {
                Log.Info("ad demo: requesting a rewarded ad");
                AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, shown => Log.Info($"ad demo: rewarded ad answered {shown}"));
            }
            else
            {
                var m = system.AdsManager!;
                var d = m.adsData ?? new Ads.RemoteAdsData();
                float past = Time.time - Math.Max(d.initialGapTime, Math.Max(d.interstitialGapTime, d.rewardInterstitialGapTime)) - 1f;
                m.startTime = m.interstitialEndTime = m.rvEndTime = past;
                Log.Info("ad demo: requesting an interstitial (the gaps are waived)");
                system.ShowInterstitialAd("ad_demo", shown => Log.Info($"ad demo: interstitial answered {shown}"));
            }

            float lastLog = -1f;
            while (true)
            {
                bool open = AdMediation.Service is LocalAdNetwork local ? local.OpenAd != null : Time.timeScale == 0f;
                if (open && Time.unscaledTime - lastLog >= 0.5f)
                {
                    lastLog = Time.unscaledTime;
                    Log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"ad demo: {kind} open, game time {Time.time:0.000}, time scale {Time.timeScale:0.##}, real time {Time.unscaledTime:0.00}"));
                }
                yield return null;
            }
        }
    }
}
