namespace Rudu.Game.Ads
{
    /// <summary>The ad kinds.</summary>
    public enum AdsType
    {
        NONE = 0,
        BANNER = 1,
        INTERSTITIAL = 2,
        REWARDED = 3,
    }

    /// <summary>What an ad unit reports; with the type it names the result event ("interstitial_closed").</summary>
    public enum AdsResult
    {
        NONE = 0,
        LOADED = 1,
        FAILEDTOLOAD = 2,
        FAILEDTOSHOW = 3,
        OPENING = 4,
        CLOSED = 5,
        EARN = 6,
    }

    /// <summary>The eleven ad settings that a per-device row can override: declared once for both records.</summary>
    public abstract class AdSettings
    {
        /// <summary>False: the ad service is never started and every request is answered "not shown".</summary>
        public bool adsActive = true;
        public bool bannerAdsActive = true;
        /// <summary>Seconds of game time after the ad manager starts before the first interstitial.</summary>
        public float initialGapTime;
        /// <summary>Least seconds of game time since the last interstitial shown.</summary>
        public float interstitialGapTime;
        /// <summary>Least seconds of game time since the last rewarded ad shown, before an interstitial.</summary>
        public float rewardInterstitialGapTime;
        public int gameStartInterstitialLevel;
        public int gameEndInterstitialLevel;
        public int playerWinInterstitialLevel;
        public int lobbyBackInterstitialLevel;
        /// <summary>Mini-game interstitials only on levels that are whole multiples of this (0 refuses them).</summary>
        public int miniGameEndInterstitialLevel;
        /// <summary>Mini-game interstitials only on levels above this; negative turns them off.</summary>
        public int miniGameStartInterstitialAdLevel;

        /// <summary>Takes all eleven settings of <paramref name="from"/>.</summary>
        public void CopySettings(AdSettings from)
        {
            adsActive = from.adsActive;
            bannerAdsActive = from.bannerAdsActive;
            initialGapTime = from.initialGapTime;
            interstitialGapTime = from.interstitialGapTime;
            rewardInterstitialGapTime = from.rewardInterstitialGapTime;
            gameStartInterstitialLevel = from.gameStartInterstitialLevel;
            gameEndInterstitialLevel = from.gameEndInterstitialLevel;
            playerWinInterstitialLevel = from.playerWinInterstitialLevel;
            lobbyBackInterstitialLevel = from.lobbyBackInterstitialLevel;
            miniGameEndInterstitialLevel = from.miniGameEndInterstitialLevel;
            miniGameStartInterstitialAdLevel = from.miniGameStartInterstitialAdLevel;
        }
    }

    /// <summary>
    /// The remote ad settings (key "ads_data"): whether ads run, the gaps between interstitials, the match-count
    /// threshold of each interstitial placement, the mini-game interval, and per-device overrides tried in order.
    /// </summary>
    public sealed class RemoteAdsData : AdSettings
    {
        public string? remoteKey;
        public List<RemoteAdsInfo> infos = new();

        /// <summary>
        /// Narrows the settings to this device: the first row of <see cref="infos"/> that matches (by model, then
        /// total RAM, then OS level, then free RAM, each test tried in that order for the row) overwrites the eleven
        /// settings. No match leaves the record as it is. Returns the row taken, or null.
        /// </summary>
        public RemoteAdsInfo? Setup(string? deviceModel, int ramSize, int freeRamSize, int androidVersion)
        {
            if (infos == null || infos.Count == 0) return null;
            string model = deviceModel?.ToLowerInvariant() ?? "";
            foreach (var row in infos)
            {
                if (row == null || !row.Matches(model, ramSize, freeRamSize, androidVersion)) continue;
                CopySettings(row);
                return row;
            }
            return null;
        }
    }

    /// <summary>One per-device override of <see cref="RemoteAdsData"/>: its eleven settings and the criteria that pick it.</summary>
    public sealed class RemoteAdsInfo : AdSettings
    {
        /// <summary>Matches devices with at least this much RAM in MB (0: not a criterion).</summary>
        public int ramSize;
        /// <summary>Matches devices with less than this much free RAM in MB (-1: not a criterion).</summary>
        public int freeRamSize = -1;
        /// <summary>Matches devices of exactly this OS level (-1: not a criterion).</summary>
        public int androidVersion = -1;
        /// <summary>Matches this device model, in any letter case (empty: not a criterion).</summary>
        public string? deviceModel;

        /// <summary>Whether the row applies to a device (<paramref name="lowerModel"/> already lower-cased).</summary>
        public bool Matches(string lowerModel, int totalRam, int freeRam, int osLevel)
        {
            if (lowerModel.Length > 0 && !string.IsNullOrEmpty(deviceModel) && deviceModel.ToLowerInvariant() == lowerModel) return true;
            if (ramSize >= 1 && ramSize <= totalRam) return true;
            if (androidVersion >= 1 && androidVersion == osLevel) return true;
            // An unreadable free-RAM figure (-1) says nothing about the device: it matches no free-RAM row.
            if (freeRamSize >= 1 && freeRam >= 0 && freeRam < freeRamSize) return true;
            return false;
        }
    }
}
