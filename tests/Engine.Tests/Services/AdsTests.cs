/*
 * Drives the desktop and the scripted ad services through loading, showing and closing ads on a
 * headless host. Each test records a unit's events as lines of text, steps the host so that time
 * passes and callbacks arrive, and compares the whole list. The desktop service runs on timers and
 * draws an overlay that is closed by taps, while the scripted one finishes or fails when the test
 * says so. In both, initialisation comes before a load can succeed, and a load before a show.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Services;

public class AdsTests
{
    /// <summary>
    /// Turns the unit's events into text in the order they are raised, so that one list comparison
    /// checks their kind, order, number and data.
    /// </summary>
    private static List<string> Record(IAdUnit unit)
    {
        var log = new List<string>();
        unit.Loaded += i => log.Add($"loaded {i.UnitId}");
        unit.LoadFailed += (i, c) => log.Add($"load failed {c}");
        unit.DisplayFailed += (i, c) => log.Add($"display failed {c}");
        unit.Displayed += i => log.Add($"displayed {i.Placement}");
        unit.Clicked += i => log.Add("clicked");
        unit.RewardReceived += (i, r) => log.Add($"reward {r.Label} {r.Amount}");
        unit.Hidden += i => log.Add("hidden");
        return log;
    }

    private static Vector2 CentreOf(Component c) => RectTransformUtility.ScreenBounds(c.GetComponent<RectTransform>()!).Center;

    [Fact]
    public void Desktop_rewarded_ad_is_watched_to_the_end_closed_and_rewards_once()
    {
        using var host = new HeadlessHost();
        var sdk = new DesktopAdsSdk(new AdsSettings { SdkKey = "secret-key", RewardedUnitId = "r1" },
            new DesktopAdsOptions { Reward = new AdReward("Coins", 50) });
        var log = Record(sdk.Rewarded);

        // A game button under the overlay must not get the taps meant for the ad.
        var game = UiBuilder.ScreenCanvas("Game", 0);
        // Centred and 1080 by 1920 in size, so that the taps below would land on it if the overlay
        // let them through.
        var under = UiBuilder.Button(game.Transform, "Under", "", Color.White, new Vector2(0.5f), new Vector2(1080, 1920), Vector2.Zero);
        int underClicks = 0;
        under.OnClick.AddListener(() => underClicks++);

        bool initialised = false;
        sdk.Rewarded.Load("r1"); // before initialisation: queued
        sdk.Initialize(() => initialised = true);
        // Initialize returns before it has finished, so the load queued above cannot be ready yet.
        Assert.False(sdk.Rewarded.IsReady("r1"));
        Assert.True(host.StepUntil(() => log.Count > 0, 200));
        Assert.True(initialised);
        Assert.Equal(new[] { "loaded r1" }, log);
        Assert.True(sdk.Rewarded.IsReady("r1"));

        sdk.Rewarded.Show("r1", "double_reward");
        host.Step();
        Assert.True(sdk.IsShowingAd);
        // Showing uses up the loaded ad, so the unit is no longer ready while the ad is on screen.
        Assert.False(sdk.Rewarded.IsReady("r1"));
        // Read while the ad is up and kept for later, when the same point belongs to the game
        // button underneath.
        var close = CentreOf(sdk.View.CloseButton);
        host.Tap(close); // countdown still running: nothing happens
        host.Tap(new Vector2(270, 850)); // on the backdrop
        Assert.True(sdk.IsShowingAd);
        Assert.Equal(0, underClicks);
        Assert.True(EventSystem.IsPointerOverUi);

        // Five seconds outlast the countdown, so the tap that was ignored before now closes the
        // ad, and the reward is reported ahead of hidden.
        host.StepSeconds(5f);
        host.Tap(close);
        host.Step();
        Assert.False(sdk.IsShowingAd);
        Assert.Equal(new[] { "loaded r1", "displayed double_reward", "reward Coins 50", "hidden" }, log);
        host.Tap(close);
        host.Step(3);
        Assert.Single(log, l => l.StartsWith("reward"));
        Assert.Equal(1, underClicks); // the tap after the ad closed reaches the game
    }

    [Fact]
    public void Interstitial_closes_after_its_countdown_and_clicks_are_reported()
    {
        using var host = new HeadlessHost();
        var sdk = new DesktopAdsSdk(options: new DesktopAdsOptions { InitializeSeconds = 0, LoadSeconds = 0.5f });
        var log = Record(sdk.Interstitial);
        sdk.Initialize();
        sdk.Interstitial.Load("i1");
        // Just over the 0.5 seconds a load takes here, with initialisation set to take no time.
        host.StepSeconds(0.6f);
        sdk.Interstitial.Show("i1", "inter_timer");
        host.Step();
        host.Tap(CentreOf(sdk.View.AdvertiserButton));
        host.StepSeconds(3f);
        host.Tap(CentreOf(sdk.View.CloseButton));
        host.Step();
        Assert.Equal(new[] { "loaded i1", "displayed inter_timer", "clicked", "hidden" }, log);

        // Showing what is not loaded fails to display.
        sdk.Interstitial.Show("i1");
        host.Step();
        // The one loaded ad went to the first show, so the second finds nothing ready and reports
        // that as an event, not an exception.
        Assert.Equal("display failed AdNotReady", log[^1]);
    }

    [Fact]
    public void Load_failures_report_their_code_and_a_retry_can_succeed()
    {
        using var host = new HeadlessHost();
        var sdk = new ScriptedAdsSdk { InitializeAtOnce = false };
        var log = Record(sdk.Interstitial);
        // Queued failures are used up one per load, in order: NoFill answers the first load,
        // NetworkTimeout the second, and the third succeeds.
        sdk.FailNextLoad(AdUnitType.Interstitial, AdErrorCode.NoFill);
        sdk.FailNextLoad(AdUnitType.Interstitial, AdErrorCode.NetworkTimeout);
        sdk.Interstitial.Load("i1");
        sdk.Initialize();
        host.Step();
        Assert.Empty(log); // still waiting for initialisation
        sdk.FinishInitialize();
        host.Step();
        Assert.Equal(new[] { "load failed NoFill" }, log);
        Assert.False(sdk.Interstitial.IsReady("i1"));

        sdk.Interstitial.Load("i1");
        sdk.Interstitial.Load("i1");
        host.Step();
        // Both loads are answered in the same step, the failure first, and the unit ends up ready.
        Assert.Equal(new[] { "load failed NoFill", "load failed NetworkTimeout", "loaded i1" }, log);
        Assert.True(sdk.Interstitial.IsReady("i1"));
        // Initialize stands first although a load was asked for before it: the waiting load enters
        // the record after initialisation was called.
        Assert.Equal(new[] { "Initialize", "Load Interstitial i1", "Load Interstitial i1", "Load Interstitial i1" }, sdk.Calls);

        // Desktop failure rate: every load fails.
        var desktop = new DesktopAdsSdk(options: new DesktopAdsOptions { InitializeSeconds = 0, LoadSeconds = 0.1f, FailureRate = 1 });
        var desktopLog = Record(desktop.Rewarded);
        desktop.Initialize();
        desktop.Rewarded.Load("r");
        host.StepSeconds(0.3f);
        Assert.Equal(new[] { "load failed NoFill" }, desktopLog);
    }

    [Fact]
    public void Scripted_shows_finish_on_command_and_callbacks_never_run_inside_the_call()
    {
        using var host = new HeadlessHost();
        var sdk = new ScriptedAdsSdk();
        var log = Record(sdk.Rewarded);
        sdk.Initialize();
        sdk.Rewarded.Load("r");
        // The event waits for the next step, so a game's handler does not run in the middle of its
        // own Load call.
        Assert.Empty(log);
        host.Step();
        sdk.Rewarded.Show("r", "p");
        // Not watched to the end, so no reward line follows; the click falls between displayed and
        // hidden.
        sdk.FinishShow(watched: false, clicked: true);
        Assert.Equal(new[] { "loaded r" }, log);
        host.Step();
        Assert.Equal(new[] { "loaded r", "displayed p", "clicked", "hidden" }, log);

        sdk.Banner.Create("b", BannerPosition.BottomCenter);
        sdk.Banner.Show("b");
        // Unlike the full-screen ads, a banner changes its state within the call, with no step
        // needed.
        Assert.True(sdk.Banner.IsShowing("b"));
        sdk.Banner.Hide("b");
        Assert.False(sdk.Banner.IsShowing("b"));
        Assert.DoesNotContain(sdk.Calls, c => c.Contains("secret"));
    }
}
