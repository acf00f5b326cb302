/*
 * Drives ad requests through a probe manager whose units let the test decide when, and how often,
 * an ad answers. A request blocks input, waits about a second before the ad shows, and after the
 * ad's answer waits about another second before the caller hears and its block is released.
 * BuildProbe comes first in each test, and time then moves just by running host frames, so the 1.1
 * second runs step past one wait at a time. The tests watch the answer lists, the block and the
 * count of pending requests.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Ads;

namespace Rudu.Game.Tests.Ads;

/// <summary>From request to answer: the blocked lead-in and tail, the answer heard once, and the ad that never answers.</summary>
public sealed class AdPipelineTests : AdsTestBase
{
    [Theory]
    [InlineData(AdsType.REWARDED, 0)]
    [InlineData(AdsType.REWARDED, 90)]
    [InlineData(AdsType.INTERSTITIAL, 0)]
    [InlineData(AdsType.INTERSTITIAL, 30)]
    public void A_shown_ad_is_answered_no_sooner_than_2_s_after_its_request_with_input_blocked_until_then(AdsType type, int adFrames)
    {
        var m = BuildProbe(Open());
        var unit = type == AdsType.REWARDED ? m.Rewarded : m.Interstitial;
        // With no ad frames the unit answers as soon as it is shown; null leaves the answer to the
        // AnswerLast call in the loop.
        unit.AnswerAtOnce = adFrames == 0 ? true : null;
        // The success event and the caller's answer write to one list, so the final check also
        // proves that the event comes first.
        var order = new List<string>();
        System.OnAdSuccessEvent += isInterstitial => order.Add(isInterstitial ? "success:interstitial" : "success:rewarded");
        float asked = Time.unscaledTime;
        float? answeredAt = null;
        void Answer(bool shown) { order.Add($"answer:{shown}"); answeredAt = Time.unscaledTime; }
        if (type == AdsType.REWARDED) AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, Answer);
        else AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 0, Answer);

        int frames = 0;
        bool adAnswered = false;
        while (answeredAt == null)
        {
            Assert.True(Blocking, $"input came back before the answer (frame {frames})");
            // Input is tried repeatedly during the wait, first at count 5 and then at 25, so a
            // block that drops for a moment in the middle is likely to be noticed. The presses are
            // counted as three frames.
            if (frames % 20 == 5)
            {
                PressContent();
                Host.PressKey(Key.Escape);
                frames += 3;
            }
            // AnswerLast needs an ad that has been shown, hence the check on Shows. With adFrames
            // at 90 the answer comes at count 150 or later, and the flag keeps it to one.
            if (adFrames > 0 && unit.Shows == 1 && !adAnswered && frames >= 60 + adFrames)
            {
                unit.AnswerLast(true);
                adAnswered = true;
            }
            Host.RunFrames(1);
            frames++;
            Assert.True(frames < 600, "never answered");
        }
        // The small tolerance absorbs float rounding in the subtraction of two clock readings.
        Assert.True(answeredAt - asked >= 2f - 1e-4f, $"answered after {answeredAt - asked:0.000} s");
        Assert.Equal(0, ContentClicks);
        Assert.Equal(0, BackPresses);
        Assert.False(Blocking);
        Assert.Equal([type == AdsType.REWARDED ? "success:rewarded" : "success:interstitial", "answer:True"], order);

        // The same press now counts, which proves that the zeros above came from the block and not
        // from a press that misses its target.
        PressContent();
        Assert.Equal(1, ContentClicks);
    }

    [Fact]
    public void A_rewarded_ad_that_is_not_ready_toasts_and_answers_false_without_blocking()
    {
        var m = BuildProbe(Open());
        m.Rewarded.isAdsLoaded = false;
        // The request itself triggers a load; without this the load could make the unit ready and
        // the refusal would not be reached.
        m.Rewarded.LoadMakesReady = false;
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.InventoryPurchase, answers.Add);
        // No frame has run since the request, so the refusal must arrive inside the call.
        Assert.Equal([false], answers);
        Assert.Equal(1, m.Rewarded.Loads); // readiness asks the unit to load
        Assert.False(Blocking);
        Assert.Equal(AdsSystem.ToastAdFailed, Toast.messageText!.text);
        Assert.True(Logged("ad_rewarded_request", "inventorypurchase"));
        Assert.False(Logged("ad_rewarded_success", "inventorypurchase"));
    }

    [Fact]
    public void A_request_while_the_manager_is_not_ready_tries_to_start_it_again_each_time()
    {
        var m = BuildProbe(Open(), initialised: false);
        // Initialisation is started but does not complete, so the second request finds the manager
        // still not ready and must start it again.
        m.CompleteOnInitialize = false;
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.SpringWheel, answers.Add);
        AdsSystem.ShowRewardedAd(AdPlacementType.SpringWheel, answers.Add);
        Assert.Equal([false, false], answers);
        Assert.Equal(2, m.InitializeCalls);
    }

    [Fact]
    public void A_late_second_answer_of_an_earlier_ad_cannot_lift_a_later_ads_block_or_answer_twice()
    {
        var m = BuildProbe(Open());
        var first = new List<bool>();
        var second = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, first.Add);
        // Just over a second passes the lead-in, so the ad is up and can be answered; the same run
        // after the answer passes the tail.
        Host.RunSeconds(1.1f);
        m.Rewarded.AnswerLast(true);
        Host.RunSeconds(1.1f);
        Assert.Equal([true], first);
        Assert.False(Blocking);

        AdsSystem.ShowRewardedAd(AdPlacementType.SpringWheel, second.Add);
        Host.RunSeconds(1.1f);
        Assert.Equal(2, m.Rewarded.Shows);
        // the first ad's unit reports again (a stale failure report), while the second ad is on
        m.Rewarded.Answers[0]!(false);
        // This is longer than the tail: had the stale answer been taken for the second ad, its
        // callback would have run and the block would be gone by now.
        Host.RunSeconds(1.5f);
        Assert.True(Blocking, "a stale answer lifted the block of the ad on screen");
        Assert.Empty(second);
        Assert.Equal([true], first);

        m.Rewarded.AnswerLast(true);
        m.Rewarded.AnswerLast(false); // the close after the reward: the caller hears once
        Host.RunSeconds(1.1f);
        Assert.Equal([true], second);
        Assert.False(Blocking);
    }

    [Fact]
    public void An_ad_that_never_answers_is_answered_not_shown_after_60_s_of_real_time_and_input_returns()
    {
        var m = BuildProbe(Open());
        var answers = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.MiniGame2xGems, answers.Add);
        Time.timeScale = 0f; // as if the ad had opened: real time still runs
        // The 60 seconds count from the showing, not the request. After the 1 second lead-in, 59.5
        // seconds leave the ad just inside its limit; the next 1.6 seconds cover the remaining
        // half second and the tail.
        Host.RunSeconds(1f + 59.5f);
        Assert.Empty(answers);
        Assert.True(Blocking);
        Host.RunSeconds(1.6f);
        Assert.Equal([false], answers);
        Assert.False(Blocking);
        // The manager is told which kind was given up on.
        Assert.Equal([AdsType.REWARDED], m.Abandoned);
        // the unit finally reports: nobody hears it
        m.Rewarded.AnswerLast(true);
        Host.RunSeconds(2f);
        Assert.Equal([false], answers);
        Assert.Equal(0, System.PendingRequests);
    }

    [Fact]
    public void Two_requests_at_once_each_keep_the_screen_blocked_until_their_own_answer()
    {
        var m = BuildProbe(Open());
        var a = new List<bool>();
        var b = new List<bool>();
        AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, a.Add);
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameStart, 0, b.Add);
        Host.RunSeconds(1.1f);
        // Both ads went up after the same lead-in. Answering one releases that request's hold
        // alone, so the interstitial still blocks.
        m.Rewarded.AnswerLast(false);
        Host.RunSeconds(1.1f);
        Assert.Equal([false], a);
        Assert.True(Blocking);
        m.Interstitial.AnswerLast(true);
        Host.RunSeconds(1.1f);
        Assert.Equal([true], b);
        Assert.False(Blocking);
    }

    [Fact]
    public void A_second_ad_of_a_kind_asked_for_while_the_first_is_up_is_answered_not_shown_and_the_first_keeps_its_answer()
    {
        var m = BuildProbe(Open());
        var first = new List<bool>();
        var second = new List<bool>();
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 0, first.Add);
        Host.RunSeconds(1.1f);
        Assert.Equal(1, m.Interstitial.Shows);
        // the match's own end asks again while the first interstitial is on screen
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, 0, second.Add);
        Host.RunSeconds(0.1f);
        // A tenth of a second is far less than a lead-in, so the refusal did not go through the
        // timed path. It must also leave the first ad's block in place, as checked below.
        Assert.Equal([false], second);
        Assert.Equal(1, m.Interstitial.Shows);
        Assert.True(Blocking);

        m.Interstitial.AnswerLast(true); // the first one is closed
        Host.RunSeconds(1.1f);
        Assert.Equal([true], first);
        Assert.Equal([false], second);
        Assert.False(Blocking);
        Assert.Equal(0, System.PendingRequests);
    }

    [Fact]
    public void The_blocker_held_by_hand_and_by_requests_comes_down_only_when_all_have_let_go()
    {
        BuildProbe(Open());
        var token = new object();
        AdsBreakManager.SetActive(true);
        AdsBreakManager.Block(token);
        // The hold by hand and the token's hold are separate: this drops the first while the token
        // keeps the blocker up.
        AdsBreakManager.SetActive(false);
        Assert.True(Blocking);
        Assert.Equal(1f, AdsBreakManager.Instance!.blockCanvas!.alpha);
        AdsBreakManager.Release(token);
        // Releasing a token twice must be harmless, as a request may be ended more than once.
        AdsBreakManager.Release(token);
        Assert.False(Blocking);
        Assert.Equal(0f, AdsBreakManager.Instance.blockCanvas.alpha);
        Assert.False(AdsBreakManager.Instance.blockCanvas.blocksRaycasts);
    }

    [Fact]
    public void The_demo_panel_answers_shown_when_closed_and_starts_the_interstitial_gap()
    {
        var m = BuildProbe(Open());
        DemoAd.Build();
        // With this flag the demo panel stands in for the probe's interstitial unit, whose show
        // count therefore stays at zero. The panel has to be built before the request.
        System.useDemoAd = true;
        var answers = new List<bool>();
        AdsSystem.ShowInterstitialAd(AdPlacementType.GameStart, 0, answers.Add);
        Host.RunSeconds(1.2f);
        Assert.Equal(1f, DemoAd.Instance!.canvasGroup!.alpha);
        Host.Click("DemoAd/Close");
        Host.RunSeconds(1.2f);
        Assert.Equal([true], answers);
        Assert.Equal(0f, DemoAd.Instance.canvasGroup.alpha);
        // About 1.2 seconds pass before the click and about one more in the tail, so the range
        // fits an end time stamped when the answer is delivered.
        Assert.InRange(m.interstitialEndTime, 2f, 3f);
        Assert.Equal(0, m.Interstitial.Shows);
    }
}
