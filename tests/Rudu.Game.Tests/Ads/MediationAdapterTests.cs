/*
 * Tests MediationAdsManager against a service whose reports are raised by hand. Start installs the
 * scripted network, builds the manager and the facade, calls Initialize and, unless told
 * otherwise, reports completion and runs two frames. Tests then raise load, show and close reports
 * and let frames pass, because the manager handles a report on the main thread in a later frame.
 * Results are read from the callbacks' answers, the time scale, the analytics events and the calls
 * noted by the network with their game times.
 */
using Rudu.Engine;
using Rudu.Game.Ads;
using Rudu.Platform.Ads;

namespace Rudu.Game.Tests.Ads;

/// <summary>The adapter over a scripted mediation service: start-up, answers, time scale, back-off, banner, analytics.</summary>
public sealed class MediationAdapterTests : AdsTestBase
{
    readonly ScriptedAdNetwork _net = new();
    MediationAdsManager _m = null!;

    /// <summary>
    /// With complete false the service has been asked to start but has not reported back, which is
    /// the state for testing early requests.
    /// </summary>
    MediationAdsManager Start(RemoteAdsData data, bool complete = true)
    {
        AdMediation.Service = _net;
        _m = MediationAdsManager.Build(new GameObject("Shell"));
        Build(_m, data);
        _m.Initialize(data);
        if (complete)
        {
            _net.CompleteInit();
            Host.RunFrames(2);
            Assert.True(_m.isInitialized);
        }
        return _m;
    }

    /// <summary>
    /// The default limit of 30 s is too short for the longest retry delays, so those tests pass a
    /// larger one.
    /// </summary>
    void RunUntil(Func<bool> done, float seconds = 30f) => Host.RunUntil(done, seconds);

    [Fact]
    public void The_service_is_started_once_however_many_requests_come_before_it_is_ready()
    {
        Start(Open(), complete: false);
        var answers = new List<bool>();
        // Three rounds of two requests give six answers. No frame runs before they are checked, so
        // each early request must be refused at once and not queued.
        for (int i = 0; i < 3; i++)
        {
            AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, answers.Add);
            AdsSystem.ShowInterstitialAd(AdPlacementType.GameStart, 0, answers.Add);
        }
        // A repeated Initialize while the first is pending must not start the service again
        // either.
        _m.Initialize(Open());
        Assert.Equal(Enumerable.Repeat(false, 6), answers);
        Assert.Equal(1, _net.Count("init"));
        Assert.Equal(1, _m.ServiceStarts);

        _net.CompleteInit();
        Assert.False(_m.isInitialized); // the report is handled on the main thread, next frame
        Host.RunFrames(1);
        Assert.True(_m.isInitialized);
        Assert.Equal(1, _net.Count("loadinterstitial"));
        Assert.Equal(1, _net.Count("pausegame"));
    }

    [Fact]
    public void A_rewarded_ad_whose_reward_comes_before_its_close_is_answered_shown_once_with_game_time_stopped_meanwhile()
    {
        Start(Open());
        _net.RewardedReport("available");
        _net.OnShowRewarded = n => n.RewardedReport("opened");
        // A scale other than 1 beforehand shows what the close does: it sets the scale to 1 and
        // does not bring back 0.5.
        Time.timeScale = 0.5f;
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.DailyBonus2x, answers.Add);
        RunUntil(() => _net.Count("showrewarded") == 1);
        Host.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        float frozen = Time.time;
        Host.RunSeconds(3f);
        Assert.Equal(frozen, Time.time);

        _net.RewardedReport("rewarded");
        // The pause between the reward and the close puts them in different frames, so the manager
        // has to remember the reward until the ad has closed.
        Host.RunSeconds(0.5f);
        _net.RewardedReport("closed");
        Host.RunSeconds(1.5f);
        Assert.Equal([true], answers);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_m.rvEndTime > 0f);
        Assert.Contains(Events, e => e.name == "rewarded_earn" && e.data == null);
        Assert.Contains(Events, e => e.name == "rewarded_closed");
        // The placement DailyBonus2x is logged in lower case.
        Assert.True(Logged("ad_rewarded_success", "dailybonus2x"));
    }

    [Theory]
    [InlineData("closed")]
    [InlineData("showfailed")]
    public void A_rewarded_ad_closed_without_its_reward_or_failing_is_answered_not_shown(string report)
    {
        Start(Open());
        _net.RewardedReport("available");
        // A failed show never opens, so the hook stays silent for that case and the failure is the
        // first report after the show.
        _net.OnShowRewarded = n => { if (report == "closed") n.RewardedReport("opened"); };
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.SpringWheel, answers.Add);
        RunUntil(() => _net.Count("showrewarded") == 1);
        _net.RewardedReport(report);
        Host.RunSeconds(1.5f);
        Assert.Equal([false], answers);
        Assert.Equal(1f, Time.timeScale);
        // The end time stays at 0 because no reward was earned; the rewarded case above expects it
        // to move.
        Assert.Equal(0f, _m.rvEndTime);
    }

    [Fact]
    public void An_interstitial_is_shown_when_it_closes_and_a_later_load_failure_does_not_answer_again()
    {
        Start(Open());
        _net.InterstitialReport("ready");
        Host.RunFrames(1);
        _net.OnShowInterstitial = n => n.InterstitialReport("opened");
        var answers = new List<bool>();
        // This overload takes a plain name in place of a placement and a level.
        System.ShowInterstitialAd("TileMatch", answers.Add);
        RunUntil(() => _net.Count("showinterstitial") == 1);
        Host.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        _net.InterstitialReport("closed");
        Host.RunSeconds(1.5f);
        Assert.Equal([true], answers);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(2, _net.Count("loadinterstitial")); // the start-up load and the next one after the close
        Assert.True(_m.interstitialEndTime > 0f);

        // This failure belongs to the load made after the close. The earlier show is already
        // answered, so its callback must not run a second time and the blocker must stay down.
        _net.InterstitialReport("loadfailed");
        Host.RunSeconds(1.5f);
        Assert.Equal([true], answers);
        Assert.False(Blocking);
        Assert.Contains(Events, e => e.name == "interstitial_failedtoload");
    }

    [Fact]
    public void Interstitial_show_failures_in_a_row_reload_after_2_4_and_8_s_and_a_ready_report_resets_the_delay()
    {
        Start(Open());
        // The failure is raised inside the show call itself, so the time noted for the show is
        // also the time of the failure.
        _net.OnShowInterstitial = n => n.InterstitialReport("showfailed");
        float FailAndMeasure()
        {
            int loads = _net.Count("loadinterstitial");
            // The flag is set without a "ready" report, because that report would reset the delay
            // this test wants to see growing.
            _net.InterstitialReadyFlag = true;
            var answers = new List<bool>();
            _m.Show(AdsType.INTERSTITIAL, answers.Add);
            float failedAt = _net.TimesOf("showinterstitial").Last();
            Host.RunFrames(1);
            Assert.Equal([false], answers);
            RunUntil(() => _net.Count("loadinterstitial") > loads, 80f);
            return _net.TimesOf("loadinterstitial").Last() - failedAt;
        }
        // A retry can only happen on a frame, so two and a half steps of lateness are allowed. At
        // 60 steps a second the first range runs from 1.99 to about 2.04 s.
        float step = Host.Step * 2.5f;
        Assert.InRange(FailAndMeasure(), 2f - 0.01f, 2f + step);
        Assert.InRange(FailAndMeasure(), 4f - 0.01f, 4f + step);
        Assert.InRange(FailAndMeasure(), 8f - 0.01f, 8f + step);
        // Three failures have brought the delay to 8 s. Without the reset the next would be longer
        // still; with it the count begins again at 2 s.
        _net.InterstitialReport("ready");
        Host.RunFrames(1);
        Assert.InRange(FailAndMeasure(), 2f - 0.01f, 2f + step);
        Assert.Contains(Events, e => e.name == "interstitial_failedtoshow");
    }

    [Fact]
    public void Banner_load_failures_retry_with_a_doubling_delay_that_stops_growing_at_64_s()
    {
        var data = Open();
        data.bannerAdsActive = true;
        Start(data);
        RunUntil(() => _net.Count("loadbanner") == 1, 12f);
        var delays = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            int loads = _net.Count("loadbanner");
            float failedAt = Time.time;
            _net.BannerLoad(false);
            // The limit of 70 s leaves room for the longest delay of 64 s.
            RunUntil(() => _net.Count("loadbanner") > loads, 70f);
            // Rounding to whole seconds removes the frame or so by which a retry comes late.
            delays.Add(MathF.Round(_net.TimesOf("loadbanner").Last() - failedAt));
        }
        Assert.Equal([2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f], delays);
        _net.BannerLoad(true);
        Host.RunFrames(1);
        // A successful load clears the attempt count, so a later failure would begin again at the
        // shortest delay.
        Assert.Equal(0, ((MediationBanner)_m.BannerAds!).retryAttempt);
        Assert.True(_m.BannerAds.isAdsLoaded);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_first_banner_is_asked_for_10_s_of_game_time_after_start_up_when_banners_are_on(bool banners, int requests)
    {
        var data = Open();
        data.bannerAdsActive = banners;
        Start(data);
        // With the two frames run in Start this is about 9.83 s, still short of 10.
        Host.RunSeconds(9.8f);
        Assert.Equal(0, _net.Count("loadbanner"));
        // The network never reports on the banner load, so nothing triggers a retry and the count
        // stays at one even after 30 s more.
        Host.RunSeconds(30f);
        Assert.Equal(requests, _net.Count("loadbanner"));
    }

    [Fact]
    public void Impressions_are_logged_with_their_revenue_and_without_it()
    {
        Start(Open());
        _net.Impression(new AdImpression("house", "rewarded_video", "Rudu_Rewarded", null, null));
        _net.Impression(new AdImpression("house", "interstitial", "Rudu_Interstitial", 0.25, 1.5));
        Host.RunFrames(1);
        var impressions = Events.Where(e => e.name == "ad_impression").Select(e => e.data!).ToList();
        Assert.Equal(2, impressions.Count);
        // The first impression has neither revenue nor lifetime value, so "value" and "ltv" are
        // left out instead of being logged as 0, while the currency is still present.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency"], impressions[0].Keys);
        // The platform name is the service's own PlatformName; the source comes from the
        // impression.
        Assert.Equal(("scripted", "house", "USD"), ((string)impressions[0]["ad_platform"], (string)impressions[0]["ad_source"], (string)impressions[0]["currency"]));
        Assert.Equal((0.25, 1.5), ((double)impressions[1]["value"], (double)impressions[1]["ltv"]));
    }
}
