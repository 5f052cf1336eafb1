/*
 * Drives the ads component through the AdsEvents hooks and checks what it asks of a scripted SDK,
 * what it signals to callers and what it reports to analytics. AdsFixture keeps the records the
 * tests read: Sdk.Calls, Signals and AdEvents. A test makes a request, ends a load or a show by
 * hand with FinishLoad or FinishShow, then steps the host so that the result can arrive. Waits are
 * stepped to just short of a limit and then just past it. Time.TimeScale is shared, so a test that
 * changes it sets it back to 1.
 */
using CodeBase.Data;
using CodeBase.Services.Ads;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Meta;

/// <summary>The ads glue's gates, cool-down, first-run hold, no-ads switch, rewarded outcomes and load retries.</summary>
public class AdsGlueTests
{
    /// <summary>
    /// With AutoLoad off no ad is ready until FinishLoad, so the second request passes the
    /// cool-down and then finds no ad. That must restart the wait, or the third request, made with
    /// an ad loaded, would show at once.
    /// </summary>
    [Fact]
    public void An_interstitial_that_was_not_ready_starts_the_cool_down_and_the_next_request_passes_after_30_seconds()
    {
        using var ads = new AdsFixture(prepare: sdk => sdk.AutoLoad = false);
        // Interstitials are on cool-down from the start.
        ads.RequestInter();
        Assert.Equal(new[] { "canceled" }, ads.Signals);
        ads.PastCoolDown();
        ads.Signals.Clear();

        ads.RequestInter();
        Assert.Equal(new[] { "show", "canceled", "hidden" }, ads.Signals);
        Assert.Equal(new[] { "video_ads_available interstitial inter_timer not_available" }, ads.AdEvents);

        // Within the cool-down: cancelled, nothing shown, nothing reported.
        ads.Sdk.FinishLoad(AdUnitType.Interstitial);
        ads.Step(2);
        ads.Signals.Clear();
        ads.StepSeconds(AdsShowLogic.TimeWaitNextAd - 1f);
        ads.RequestInter();
        Assert.Equal(new[] { "canceled" }, ads.Signals);
        Assert.Single(ads.AdEvents);
        Assert.Equal(0, ads.InterstitialShows);

        ads.StepSeconds(1.1f);
        ads.RequestInter();
        Assert.Equal(1, ads.InterstitialShows);
        Assert.Equal("video_ads_started interstitial inter_timer start", ads.AdEvents[^1]);
    }

    [Fact]
    public void After_a_shown_interstitial_closes_the_next_one_waits_30_seconds_of_game_time_from_the_close()
    {
        using var ads = new AdsFixture();
        ads.PastCoolDown();
        ads.RequestInter("inter_timer");
        Assert.Equal(1, ads.InterstitialShows);
        Assert.Equal(new[] { "video_ads_available interstitial inter_timer success", "video_ads_started interstitial inter_timer start" }, ads.AdEvents);

        // The ad stays up for 20 s; the close restarts the cool-down.
        ads.StepSeconds(20f);
        ads.Sdk.FinishShow();
        ads.Step(2);
        Assert.Equal("video_ads_watch interstitial inter_timer watched", ads.AdEvents[^1]);

        ads.StepSeconds(AdsShowLogic.TimeWaitNextAd - 1f);
        ads.RequestInter();
        Assert.Equal(1, ads.InterstitialShows);

        // Game time, not real time: a frozen game does not count down.
        Time.TimeScale = 0f;
        // Five frozen seconds would carry a real-time wait from 29 to 34 seconds, so a refusal
        // here proves which clock is used. The 1.2 seconds stepped later bring game time to 30.2.
        ads.StepSeconds(5f);
        ads.RequestInter();
        Assert.Equal(1, ads.InterstitialShows);
        Time.TimeScale = 1f;

        ads.StepSeconds(1.2f);
        ads.RequestInter();
        Assert.Equal(2, ads.InterstitialShows);
    }

    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void No_interstitial_is_requested_while_an_ad_is_on_screen(string onScreen)
    {
        using var ads = new AdsFixture();
        ads.PastCoolDown();
        if (onScreen == "interstitial") ads.RequestInter();
        else ads.RequestRewarded();
        ads.Step();
        ads.StepSeconds(AdsShowLogic.TimeWaitNextAd + 1f);   // a long ad outlasts the cool-down
        ads.Signals.Clear();
        ads.Analytics.Events.Clear();

        ads.RequestInter();
        Assert.Equal(new[] { "canceled" }, ads.Signals);
        // An interstitial on screen has already added one show of its own, so the totals run 1
        // then 2 in that case, and 0 then 1 under a rewarded ad.
        Assert.Equal(onScreen == "interstitial" ? 1 : 0, ads.InterstitialShows);
        Assert.Empty(ads.AdEvents);

        // Once it closes, the next request waits out the cool-down and shows.
        ads.Sdk.FinishShow();
        ads.Step();
        ads.PastCoolDown();
        ads.RequestInter();
        Assert.Equal(onScreen == "interstitial" ? 2 : 1, ads.InterstitialShows);
        Assert.False(ads.Logs.Contains("FullscreenAdAlreadyShowing"));
    }

    [Fact]
    public void A_rewarded_ad_ignores_the_interstitial_cool_down_and_restarts_it()
    {
        using var ads = new AdsFixture();
        ads.PastCoolDown();
        ads.RequestInter();
        ads.Sdk.FinishShow();
        ads.StepSeconds(20f);

        // Only 20 seconds have passed since the interstitial closed, so this show proves that the
        // 30-second wait does not bind rewarded ads.
        ads.RequestRewarded("revive");
        Assert.Equal(1, ads.RewardedShows);
        ads.Sdk.FinishShow();
        ads.Step();

        // Past the interstitial's own cool-down but within the one the rewarded request restarted.
        ads.StepSeconds(11f);
        ads.Signals.Clear();
        ads.RequestInter();
        Assert.Equal(new[] { "canceled" }, ads.Signals);
        // The refused request came 31 seconds after the interstitial closed but 11 after the
        // rewarded ad did. Another 19.1 seconds make 30.1 from the later close; the refusal itself
        // must not restart the wait.
        ads.StepSeconds(AdsShowLogic.TimeWaitNextAd - 11f + 0.1f);
        ads.RequestInter();
        Assert.Equal(2, ads.InterstitialShows);
    }

    /// <summary>
    /// A refusal during the hold leaves Signals empty, while one during the cool-down adds
    /// "canceled", which tells the two gates apart. The first block runs the hold out and the
    /// second lifts it early.
    /// </summary>
    [Fact]
    public void A_fresh_save_holds_interstitials_for_180_real_seconds_saves_the_flag_at_once_and_a_resume_lifts_the_hold()
    {
        using (var ads = new AdsFixture(new PlayerProgress { FirstStarted = true }))
        {
            Assert.False(ads.ProgressService.Progress.FirstStarted);
            ads.StepSeconds(0.2f);
            Assert.Contains("\"FirstStarted\":false", PlayerPrefs.GetString("Quelvar_Progress"));

            // Held: silently refused, even with the game clock stopped the hold runs on real time.
            ads.StepSeconds(AdsShowLogic.TimeWaitNextAd + 1f);
            Time.TimeScale = 0f;
            // The cool-down counts game time, so it was spent at normal speed first. Now 180 - 30
            // - 3 = 147 seconds pass frozen, which puts the hold at about 178 of its 180 seconds;
            // the 4 seconds stepped later end it.
            ads.StepSeconds(AdsShowLogic.DelayToStartShowInter - AdsShowLogic.TimeWaitNextAd - 3f);
            Time.TimeScale = 1f;
            ads.Signals.Clear();
            ads.RequestInter();
            Assert.Empty(ads.Signals);
            Assert.Equal(0, ads.InterstitialShows);

            ads.StepSeconds(4f);
            ads.RequestInter();
            Assert.Equal(1, ads.InterstitialShows);
        }

        using (var ads = new AdsFixture(new PlayerProgress { FirstStarted = true }))
        {
            // The build phase's pause handler: paused refuses, resumed allows, also during the hold.
            ads.StepSeconds(AdsShowLogic.TimeWaitNextAd + 1f);
            AdsEvents.SetShowInterState?.Invoke(false);
            AdsEvents.SetShowInterState?.Invoke(true);
            // At 31 seconds the cool-down is over but about 149 seconds of the hold remain, so the
            // show must come from the resume.
            ads.RequestInter();
            Assert.Equal(1, ads.InterstitialShows);
        }
    }

    [Fact]
    public void With_ads_removed_no_banner_or_interstitial_is_shown_but_rewarded_ads_still_are()
    {
        // FirstStarted is false to keep the first-run hold out of the way, and the wait below
        // outlasts the cool-down, so a refusal can be put down to AdStatus 1.
        using var ads = new AdsFixture(new PlayerProgress { FirstStarted = false, AdStatus = 1 });
        ads.StepSeconds(AdsShowLogic.TimeWaitNextAd + 1f);
        Assert.False(AdsShowLogic.ShowAd);

        AdsEvents.ShowBanner?.Invoke(AdsShowLogic.BannerPlacement, 2);
        ads.RequestInter();
        Assert.DoesNotContain(ads.Sdk.Calls, c => c.StartsWith("ShowBanner") || c.StartsWith("Show Interstitial") || c.StartsWith("Load Interstitial"));
        Assert.Empty(ads.AdEvents);

        Assert.True(AdsEvents.RewardedAdReady());
        ads.RequestRewarded("revive");
        Assert.Equal(1, ads.RewardedShows);
    }

    [Fact]
    public void Buying_the_removal_of_ads_hides_the_showing_banner_at_once()
    {
        using var ads = new AdsFixture();
        // The cool-down is spent before the purchase, so the later interstitial request is refused
        // because of the removal and not the clock.
        ads.PastCoolDown();
        AdsEvents.ShowBanner?.Invoke(AdsShowLogic.BannerPlacement, 2);
        ads.Step();
        Assert.True(ads.Sdk.Banner.IsShowing(ads.Settings.BannerUnitId));

        AdsEvents.HideAd?.Invoke();
        ads.Step();
        Assert.False(ads.Sdk.Banner.IsShowing(ads.Settings.BannerUnitId));
        ads.RequestInter();
        Assert.Equal(0, ads.InterstitialShows);
        // Nor does the banner come back through the visibility toggle.
        AdsEvents.ToggleADShow?.Invoke(true);
        ads.Step();
        Assert.False(ads.Sdk.Banner.IsShowing(ads.Settings.BannerUnitId));
    }

    /// <summary>
    /// The first two values go to FinishShow and the others are what must follow. A click pays the
    /// reward even when the ad was not watched to the end, and a full watch is signalled twice, so
    /// the arrays fix the count too.
    /// </summary>
    public static TheoryData<bool, bool, string, string[]> RewardedOutcomes => new()
    {
        // watched to the end, clicked, reported result, reward reports
        { true, false, "watched", new[] { "reward True revive", "reward True revive" } },
        { false, false, "canceled", new[] { "reward False revive" } },
        { false, true, "clicked", new[] { "reward True revive" } },
    };

    [Theory]
    [MemberData(nameof(RewardedOutcomes))]
    public void A_rewarded_ad_reports_its_outcome_to_the_caller_and_to_analytics(bool watched, bool clicked, string result, string[] rewards)
    {
        using var ads = new AdsFixture();
        ads.RequestRewarded("revive");
        ads.Sdk.FinishShow(watched, clicked);
        ads.Step(2);

        Assert.Equal(rewards, ads.Signals.Where(s => s.StartsWith("reward")));
        Assert.Equal($"video_ads_watch rewarded revive {result}", ads.AdEvents[^1]);
        Assert.Equal("hidden", ads.Signals[^1]);
        // A new ad is requested for the next offer.
        Assert.Equal(2, ads.Sdk.Calls.Count(c => c.StartsWith("Load Rewarded")));
    }

    /// <summary>
    /// Unlike an interstitial with no ad ready, this adds no "canceled"; the caller learns of it
    /// from the skipped signal, which carries the placement and comes after "hidden".
    /// </summary>
    [Fact]
    public void A_rewarded_request_with_no_ad_ready_is_reported_and_skipped()
    {
        using var ads = new AdsFixture(prepare: sdk => sdk.AutoLoad = false);
        Assert.False(AdsEvents.RewardedAdReady());

        ads.RequestRewarded("chest");
        Assert.Equal(new[] { "show", "hidden", "skipped chest" }, ads.Signals);
        Assert.Equal(new[] { "video_ads_available rewarded chest not_available" }, ads.AdEvents);
        Assert.Equal(0, ads.RewardedShows);
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_32_64_64_64_seconds_and_a_success_resets_the_count()
    {
        // The delay doubles from 2 and stops at 64: attempt 5 gives 32, attempt 6 gives 64, and
        // attempts 7 and 8 stay there.
        Assert.Equal(new[] { 2f, 4f, 8f, 16f, 32f, 64f, 64f, 64f }, Enumerable.Range(1, 8).Select(AdsShowLogic.RetryDelay));

        var sdk = new ScriptedAdsSdk { AutoLoad = false };
        // With start: false the test creates the ads component itself and keeps a reference for
        // reading the retry count. The scripted SDK is put in place before the component is added.
        using var ads = new AdsFixture(start: false);
        CodeBase.Services.Platform.PlatformSdks.Ads = sdk;
        var logic = new GameObject("AdsLogic").AddComponent<AdsShowLogic>();
        ads.Step(3);
        int Loads() => sdk.Calls.Count(c => c.StartsWith("Load Interstitial"));

        for (int failure = 1; failure <= 3; failure++)
        {
            sdk.FailNextLoad(AdUnitType.Interstitial);
            sdk.FinishLoad(AdUnitType.Interstitial);
            ads.Step(2);
            Assert.Equal(failure, logic.InterstitialRetryAttempt);
            int before = Loads();
            // For failure 2 the delay is 4 seconds: nothing may load after about 3.8, and exactly
            // one load must have been added by about 4.1.
            ads.StepSeconds(AdsShowLogic.RetryDelay(failure) - 0.2f);
            Assert.Equal(before, Loads());
            ads.StepSeconds(0.3f);
            Assert.Equal(before + 1, Loads());
        }
        Assert.Contains(ads.Logs.Entries, e => e.Message == "Interstitial failed to load with error code: NoFill");

        sdk.FinishLoad(AdUnitType.Interstitial);
        ads.Step(2);
        // With the count back at 0, the next failure waits 2 seconds again, not the 16 of a fourth
        // attempt.
        Assert.Equal(0, logic.InterstitialRetryAttempt);
    }

    [Fact]
    public void The_sdk_key_and_unit_ids_reach_the_sdk_but_never_the_log()
    {
        using var ads = new AdsFixture();
        ads.PastCoolDown();
        ads.RequestInter();
        ads.Sdk.FinishShow(clicked: true);
        ads.RequestRewarded();
        ads.Sdk.FinishShow();
        ads.Step(3);

        Assert.Equal(AdsFixture.SdkKey, ads.Sdk.SdkKey);
        Assert.Contains($"Load Interstitial {ads.Settings.InterstitialUnitId}", ads.Sdk.Calls);
        // An empty log would pass the search below without proving anything, which is why loads,
        // shows and a click are run first.
        Assert.NotEmpty(ads.Logs.Entries);
        foreach (var secret in new[] { AdsFixture.SdkKey, ads.Settings.InterstitialUnitId, ads.Settings.RewardedUnitId, ads.Settings.BannerUnitId })
            Assert.DoesNotContain(ads.Logs.Entries, e => e.Message.Contains(secret));
    }
}
