/*
 * Runs the ad path end to end on LocalAdNetwork, which opens real panels in the headless host
 * instead of waiting for scripted reports. Start installs the network as the mediation service,
 * builds the manager and the facade, initialises them and lets the first loads finish. Each test
 * then asks for an ad, finds or clicks the panel's elements by path, and checks the answers given
 * to its callback together with the time scale, the network's state or the recorded events.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Ads;
using Rudu.Platform.Ads;

namespace Rudu.Game.Tests.Ads;

/// <summary>The whole road on our local network, headless: its panels, buttons, countdown, fill and impressions.</summary>
public sealed class LocalAdNetworkTests : AdsTestBase
{
    LocalAdNetwork _net = null!;
    MediationAdsManager _m = null!;

    void Start(bool fill = true, RemoteAdsData? data = null)
    {
        _net = new LocalAdNetwork(new LocalAdSettings { Fill = fill, Fast = true });
        // The service is installed before the manager is built and initialised, so the manager
        // works with this network.
        AdMediation.Service = _net;
        _m = MediationAdsManager.Build(new GameObject("Shell"));
        // Open without an argument is the settings factory of the base class; the overload with a
        // path, below, looks for an element of the ad.
        data ??= Open();
        Build(_m, data);
        _m.Initialize(data);
        Host.RunUntil(() => _m.isInitialized, 5f);
        Host.RunSeconds(0.5f); // the first loads
    }

    /// <summary>Whether the full-screen ad shows the element at <paramref name="path"/> (under its "Ad" object).</summary>
    bool Open(string path) => Host.Runtime.Scenes.AllScenes().SelectMany(s => s.Roots)
        .Any(r => r.Find("AdFullScreenCanvas/" + path) is { activeInHierarchy: true });

    [Fact]
    public void A_rewarded_ad_counts_down_with_game_time_stopped_then_rewards_and_closes()
    {
        Start();
        Assert.True(_m.RewardedAds!.isAdsLoaded);
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, answers.Add);
        // The ad does not open within the request itself, so the host runs until the network
        // reports which unit is open.
        Host.RunUntil(() => _net.OpenAd == AdUnit.RewardedVideo, 3f);
        // The opened report takes effect in a later frame, so a little more time passes before the
        // time scale is read.
        Host.RunFrames(2);
        Assert.Equal(0f, Time.timeScale);
        float frozen = Time.time;
        Assert.True(Host.HasText("Watch to earn your reward"));
        PressContent();
        // The host keeps running frames while game time stands at the frozen value. The countdown
        // still reaches its end further down, so it cannot depend on game time.
        Host.RunSeconds(0.5f);
        Assert.Equal(frozen, Time.time);
        Assert.Equal(0, ContentClicks);

        Host.RunUntil(() => answers.Count > 0, 5f);
        Assert.Equal([true], answers);
        Assert.Null(_net.OpenAd);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Time.time > frozen);
        // Exactly one impression is expected for one ad. The local network reports a revenue of 0,
        // which is still logged as a value and not left out.
        var impression = Assert.Single(Events, e => e.name == "ad_impression").data!;
        Assert.Equal(("local", 0.0, "rewarded_video"), ((string)impression["ad_platform"], (double)impression["value"], (string)impression["ad_unit_name"]));
        Host.RunSeconds(1f);
        Assert.True(_m.RewardedAds.isAdsLoaded, "the next video loads after the close");
    }

    [Fact]
    public void Skipping_a_rewarded_ad_answers_not_shown()
    {
        Start();
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.RuduGameEnd2xReawrd, answers.Add);
        // The skip button is waited for because a click before it is active would have nothing to
        // hit.
        Host.RunUntil(() => Open("Ad/Skip"), 3f);
        Host.Click("Ad/Skip");
        Host.RunUntil(() => answers.Count > 0, 3f);
        Assert.Equal([false], answers);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_only_after_the_delay_and_the_back_key_waits_for_it()
    {
        Start();
        var answers = new List<bool>();
        // The level passed is 0, which is enough because the thresholds in the settings from Open
        // are 0.
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 0, answers.Add);
        Host.RunUntil(() => _net.OpenAd == AdUnit.Interstitial, 3f);
        Assert.False(Open("Ad/Close"));
        Assert.True(Open("Ad/CloseCountdown"));
        // Too early to close the ad, and the key must not fall through to the content's back
        // listener either, hence the two checks that follow.
        Host.PressKey(Key.Escape);
        Assert.Equal(AdUnit.Interstitial, _net.OpenAd);
        Assert.Equal(0, BackPresses);

        Host.RunUntil(() => Open("Ad/Close"), 2f);
        // The call to action is a click on the ad and not a way to close it, so the ad has to stay
        // open.
        Host.Click("Ad/CallToAction");
        Assert.Equal(AdUnit.Interstitial, _net.OpenAd);
        // The same key that was ignored before now closes the ad, and still without counting as a
        // back press for the content.
        Host.PressKey(Key.Escape);
        Host.RunUntil(() => answers.Count > 0, 3f);
        Assert.Equal([true], answers);
        Assert.Equal(0, BackPresses);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Closing_an_interstitial_by_its_button_answers_shown_and_starts_the_gap()
    {
        var data = Open();
        data.interstitialGapTime = 90;
        Start(data: data);
        var answers = new List<bool>();
        // Puts the last interstitial far enough back for the 90 s gap to have passed: at game time
        // 1 the distance is 1001 s. After the close the end time is recent, so the next
        // interstitial is held back.
        _m.interstitialEndTime = -1000f;
        AdsSystem.ShowInterstitialAd(AdPlacementType.LobbyBack, 0, answers.Add);
        Host.RunUntil(() => Open("Ad/Close"), 4f);
        Host.Click("Ad/Close");
        Host.RunUntil(() => answers.Count > 0, 3f);
        Assert.Equal([true], answers);
        Assert.False(System.IsLoadAds(AdsType.INTERSTITIAL));
    }

    [Fact]
    public void Without_fill_rewarded_requests_toast_and_interstitials_are_refused()
    {
        Start(fill: false);
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.SixDiceRoll, answers.Add);
        // Level 5 is above the threshold of 0, so the missing fill is what refuses this request
        // and not the level.
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameStart, 5, answers.Add);
        Host.RunSeconds(3f);
        Assert.Equal([false, false], answers);
        Assert.Equal(AdsSystem.ToastAdFailed, Toast.messageText!.text);
        Assert.Null(_net.OpenAd);
        Assert.DoesNotContain(Events, e => e.name == "ad_impression");
    }

    [Fact]
    public void The_banner_strip_appears_after_its_delay_and_a_new_request_replaces_it()
    {
        var data = Open();
        data.bannerAdsActive = true;
        Start(data: data);
        Assert.False(_net.BannerShown);
        // The first banner is asked for 10 s after start-up. Start has used about half a second of
        // that, so the strip is absent above and present here.
        Host.RunSeconds(10.5f);
        Assert.True(_net.BannerShown);
        Assert.Equal(1, _net.BannerLoads);
        // The strip shows one of several texts, so any of the three is accepted.
        Assert.True(Host.HasText("RUDU PUZZLES") || Host.HasText("DAILY SPIN") || Host.HasText("NEW LOOKS"));
        _m.ShowBanner();
        Host.RunSeconds(0.5f);
        Assert.True(_net.BannerShown);
        // A single banner object after the second request shows that the old strip was removed and
        // not covered by the new one.
        Assert.Single(Host.Runtime.Scenes.FindObjectsOfType<LocalAdBanner>());
        _m.HideBanner();
        Host.RunFrames(1);
        Assert.False(_net.BannerShown);
    }

    [Fact]
    public void A_show_failure_of_the_network_is_answered_not_shown_and_reloads_later()
    {
        Start();
        // Only the next show fails, so the reload afterwards can succeed and leave the unit
        // loaded.
        _net.Settings.FailNextShows = 1;
        var answers = new List<bool>();
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 0, answers.Add);
        Host.RunSeconds(2.5f);
        Assert.Equal([false], answers);
        // Counted after the failure was answered but before the delayed retry, so the increase
        // below can only come from that retry.
        int loads = _net.InterstitialLoads;
        Host.RunSeconds(2.5f);
        Assert.True(_net.InterstitialLoads > loads);
        Assert.True(_m.InterstitialAds!.isAdsLoaded);
    }
}
