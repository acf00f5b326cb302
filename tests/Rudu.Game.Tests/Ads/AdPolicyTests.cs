/*
 * Checks which ad requests are let through, by match count, mini-game level, elapsed gap, missing
 * record or the main switch. Most tests alter an open set of remote data, build the probe manager
 * from it, send a request and compare the answers with the unit's show and load counts and the
 * log. Refusals come back inside the call, while an admitted ad needs the pipeline's waits, so
 * tests run about three seconds before counting shows. Gap tests also set the manager's time
 * stamps directly, which must happen after BuildProbe.
 */
using Rudu.Engine;
using Rudu.Game.Ads;

namespace Rudu.Game.Tests.Ads;

/// <summary>Which requests reach the ad: placement thresholds, the mini-game rule and the gap rule.</summary>
public sealed class AdPolicyTests : AdsTestBase
{
    /// <summary>
    /// Quarter-second frames make long gaps cheap to run. They are also exact in binary, so the
    /// clock can be compared with 190 and 190.5 without a tolerance.
    /// </summary>
    public AdPolicyTests() : base(step: 0.25f) { }

    /// <summary>
    /// Changes one placement's threshold and leaves the rest as Open made it. A placement without a
    /// case here gets the data unchanged.
    /// </summary>
    static RemoteAdsData WithThreshold(AdPlacementType placement, int threshold)
    {
        var d = Open();
        switch (placement)
        {
            case AdPlacementType.GameStart: d.gameStartInterstitialLevel = threshold; break;
            case AdPlacementType.GameEnd: d.gameEndInterstitialLevel = threshold; break;
            case AdPlacementType.LobbyBack: d.lobbyBackInterstitialLevel = threshold; break;
            case AdPlacementType.PlayerWin: d.playerWinInterstitialLevel = threshold; break;
        }
        return d;
    }

    [Theory]
    // placement, threshold, finished matches -> reaches the ad
    [InlineData(AdPlacementType.GameStart, 0, 0, true)]
    [InlineData(AdPlacementType.GameStart, 3, 2, false)]
    [InlineData(AdPlacementType.GameStart, 3, 3, true)]
    [InlineData(AdPlacementType.GameStart, -1, 1000, false)]
    [InlineData(AdPlacementType.GameEnd, 3, 2, false)]
    [InlineData(AdPlacementType.GameEnd, 3, 3, true)]
    [InlineData(AdPlacementType.LobbyBack, 1, 0, false)]
    [InlineData(AdPlacementType.LobbyBack, 1, 1, true)]
    [InlineData(AdPlacementType.PlayerWin, -1, 5, false)]
    [InlineData(AdPlacementType.PlayerWin, 0, 0, true)]
    public void The_match_count_threshold_of_each_placement_decides(AdPlacementType placement, int threshold, int level, bool reaches)
    {
        var m = BuildProbe(WithThreshold(placement, threshold));
        m.Interstitial.AnswerAtOnce = true;
        var answers = new List<bool>();
        AdsSystem.ShowInterstitialAd(placement, level, answers.Add);
        // The request is logged before the threshold decides, so this holds for refused rows too;
        // success is logged just for those that reach the ad.
        Assert.True(Logged("ad_interstitial_request", placement.ToString().ToLowerInvariant()));
        if (!reaches)
        {
            Assert.Equal([false], answers); // at once, without the pipeline
            Assert.False(Blocking);
        }
        Host.RunSeconds(3);
        Assert.Equal(reaches ? 1 : 0, m.Interstitial.Shows);
        Assert.Equal([reaches], answers);
        Assert.Equal(reaches, Logged("ad_interstitial_success", placement.ToString().ToLowerInvariant()));
    }

    [Fact]
    public void An_interstitial_at_a_rewarded_placement_is_refused_but_its_request_is_logged()
    {
        var m = BuildProbe(Open());
        var answers = new List<bool>();
        AdsSystem.ShowInterstitialAd(AdPlacementType.SixDiceRoll, 50, answers.Add);
        Assert.Equal([false], answers);
        Assert.True(Logged("ad_interstitial_request", "sixdiceroll"));
        Host.RunSeconds(3);
        Assert.Equal(0, m.Interstitial.Shows);
    }

    [Theory]
    // interval, start level, level -> reaches the ad
    [InlineData(3, 2, 3, true)]
    [InlineData(3, 2, 6, true)]
    [InlineData(3, 2, 2, false)]
    [InlineData(3, 2, 4, false)]
    [InlineData(3, 3, 3, false)]
    [InlineData(3, 3, 6, true)]
    [InlineData(3, -1, 6, false)]
    [InlineData(0, 2, 6, false)]
    [InlineData(0, 2, 0, false)]
    public void Mini_game_interstitials_follow_the_interval_and_start_level(int interval, int start, int level, bool reaches)
    {
        // The level must be a multiple of the interval and greater than the start level. With
        // interval 3 and start 2, levels 3 and 6 pass and 4 fails; with start 3, level 3 fails
        // because it is not beyond the start. A start of -1 or an interval of 0 refuses outright,
        // even at level 0.
        var d = Open();
        d.miniGameEndInterstitialLevel = interval;
        d.miniGameStartInterstitialAdLevel = start;
        var m = BuildProbe(d);
        m.Interstitial.AnswerAtOnce = true;
        var answers = new List<bool>();
        System.ShowMiniGameInterstitialAd(level, "TileMatch", answers.Add);
        Host.RunSeconds(3);
        Assert.Equal([reaches], answers);
        // Unlike a placement's request, a refused mini-game request leaves no log entry.
        Assert.Equal(reaches, Logged("ad_interstitial_request", "tilematch"));
    }

    [Fact]
    public void No_interstitial_within_the_initial_gap_and_the_unit_is_not_asked_to_load()
    {
        var d = Open();
        d.initialGapTime = 60;
        var m = BuildProbe(d);
        // An unready unit would be asked to load if readiness were checked, so zero loads below
        // proves that the gap is tested first.
        m.Interstitial.isAdsLoaded = false;
        Host.RunUntil(() => Time.time >= 30f);
        var answers = new List<bool>();
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 10, answers.Add);
        Assert.Equal([false], answers);
        Assert.Equal(0, m.Interstitial.Loads);
        Assert.False(Blocking);
    }

    [Fact]
    public void The_interstitial_gap_is_strict_game_time_since_the_last_one()
    {
        var d = Open();
        d.interstitialGapTime = 90;
        var m = BuildProbe(d);
        m.startTime = 0f;
        // The gap ends at 100 + 90 = 190. At exactly 190 the ad is still refused, since more than
        // 90 seconds must have passed; two frames later, at 190.5, it is allowed.
        m.interstitialEndTime = 100f;
        Host.RunUntil(() => Time.time >= 190f, 200f);
        Assert.Equal(190f, Time.time);
        Assert.False(System.IsLoadAds(AdsType.INTERSTITIAL));
        Host.RunFrames(2);
        Assert.Equal(190.5f, Time.time);
        Assert.True(System.IsLoadAds(AdsType.INTERSTITIAL));
    }

    [Fact]
    public void A_shown_interstitial_and_a_shown_rewarded_ad_restart_their_gaps()
    {
        var d = Open();
        d.interstitialGapTime = 90;
        d.rewardInterstitialGapTime = 30;
        var m = BuildProbe(d);
        m.Interstitial.AnswerAtOnce = true;
        m.Rewarded.AnswerAtOnce = true;
        // A time far in the past takes the 90 second interstitial gap out of play, so the 30
        // second gap after a rewarded ad decides alone.
        m.interstitialEndTime = -1000f; // no interstitial yet
        Host.RunSeconds(5);

        AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, null);
        Host.RunSeconds(3);
        float rewardedAt = m.rvEndTime;
        Assert.InRange(rewardedAt, 5f, 7f);
        Host.RunUntil(() => Time.time >= rewardedAt + 20f);
        Assert.False(System.IsLoadAds(AdsType.INTERSTITIAL));
        // The comparison is strict here as well: the run goes on until the clock is past the 30
        // seconds, not merely at them.
        Host.RunUntil(() => Time.time > rewardedAt + 30f);
        Assert.True(System.IsLoadAds(AdsType.INTERSTITIAL));

        AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 0, null);
        Host.RunSeconds(3);
        float shownAt = m.interstitialEndTime;
        Assert.True(shownAt > rewardedAt + 30f);
        // Sixty seconds is beyond the rewarded gap of 30 but within the interstitial gap of 90, so
        // the refusal can come just from the interstitial shown above.
        Host.RunUntil(() => Time.time >= shownAt + 60f, 100f);
        Assert.False(System.IsLoadAds(AdsType.INTERSTITIAL));
    }

    [Fact]
    public void Without_an_ads_record_interstitials_and_mini_game_ads_are_refused_and_rewarded_ones_toast()
    {
        var m = BuildProbe(null, initialised: false);
        var answers = new List<bool>();
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameStart, 100, answers.Add);
        System.ShowMiniGameInterstitialAd(6, "WaterSort", answers.Add);
        AdsSystem.ShowRewardedAd(AdPlacementType.SpringWheel, answers.Add);
        // All three answers are in without a frame having run.
        Assert.Equal([false, false, false], answers);
        Assert.Equal(0, m.InitializeCalls); // no record: nothing is started
        Assert.Equal(AdsSystem.ToastAdFailed, Toast.messageText!.text);
        Assert.Equal(ToastMessage.Refusal, Toast.messageText.color);
        Assert.False(Blocking);
    }

    [Fact]
    public void With_ads_switched_off_the_service_is_never_started_and_every_request_is_refused()
    {
        var d = Open();
        d.adsActive = false;
        // The manager starts uninitialised so that an attempt to start it would show in
        // InitializeCalls.
        var m = BuildProbe(d, initialised: false);
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.DailyBonus2x, answers.Add);
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameStart, 5, answers.Add);
        Host.RunSeconds(3);
        Assert.Equal([false, false], answers);
        Assert.Equal(0, m.InitializeCalls);
    }

    [Fact]
    public void Without_the_facade_every_entry_point_answers_not_shown_at_once()
    {
        // No probe is built here, so the static entry points run without a system behind them and
        // must still call back, or a waiting caller would hang.
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, answers.Add);
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 3, answers.Add);
        Assert.Equal([false, false], answers);
    }
}
