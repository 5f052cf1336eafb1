/*
 * Wires the ads logic to scripted and recording SDKs so that tests can request an ad and read back
 * what happened. Requests go out through the static AdsEvents hub, the logic answers by calling
 * the SDK, and the results are read from Signals, the SDK's call list and AdEvents. The SDKs,
 * services and hub are reached through static members, so the constructor has to fill them before
 * it creates the logic object.
 */
using CodeBase.Data;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Ads;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Platform;
using CodeBase.Services.SaveLoad;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Meta;

/// <summary>
/// The ads glue alone on a headless host: a scripted ads SDK, a recording analytics SDK, a real progress record and
/// save service, and a log of every hub signal it raises.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string SdkKey = "k3y_Secret-0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ_0123456789ab";

    public AdsFixture(PlayerProgress? progress = null, bool start = true, Action<ScriptedAdsSdk>? prepare = null)
    {
        Log.WriteToConsole = false;
        Logs = new LogCapture();
        Host = new HeadlessHost();
        Settings = new AdsSettings { SdkKey = SdkKey, InterstitialUnitId = "1a2b3c4d5e6f7a8b", RewardedUnitId = "2a2b3c4d5e6f7a8b", BannerUnitId = "3a2b3c4d5e6f7a8b" };
        Sdk = new ScriptedAdsSdk(Settings);
        // Runs before the logic exists, so a test can script how the SDK behaves from the very
        // start.
        prepare?.Invoke(Sdk);
        PlatformSdks.AdsSettings = Settings;
        PlatformSdks.Ads = Sdk;
        PlatformSdks.Analytics = Analytics;
        ProgressService = new PersistentProgressService { Progress = progress ?? new PlayerProgress { FirstStarted = false } };
        AllServices.Container.RegisterSingle<IPersistentProgressService>(ProgressService);
        AllServices.Container.RegisterSingle<ISaveLoadService>(new SaveLoadService(ProgressService));

        // Subscribed ahead of creating the logic, so signals raised during its start are recorded
        // too.
        AdsEvents.OnOnInterstitialCanceled += () => Signals.Add("canceled");
        AdsEvents.AdsShow += () => Signals.Add("show");
        AdsEvents.AdsHidden += () => Signals.Add("hidden");
        AdsEvents.RewardedAdsSkipped += p => Signals.Add("skipped " + p);
        // Assigned with = and not +=, so it replaces any handler set before, and a later
        // assignment would in turn drop this one.
        AdsEvents.ReceivedReward = (ok, p) => Signals.Add($"reward {ok} {p}");

        // With start false, everything is wired but no logic runs, and Logic stays null until the
        // test ends.
        if (!start) return;
        Logic = new GameObject("AdsLogic").AddComponent<AdsShowLogic>();
        Logic.UpdateNoAdStatus();
        Host.Step(3);
    }

    public HeadlessHost Host { get; }
    public LogCapture Logs { get; }
    public AdsSettings Settings { get; }
    public ScriptedAdsSdk Sdk { get; }
    /// <summary>
    /// Set by an initializer, which runs before the constructor body, where it is handed to
    /// PlatformSdks.
    /// </summary>
    public RecordingAnalyticsSdk Analytics { get; } = new();
    public PersistentProgressService ProgressService { get; }
    public AdsShowLogic Logic { get; private set; } = null!;
    public List<string> Signals { get; } = new();

    /// <summary>
    /// Counts the calls recorded by the SDK, so it reflects ads really asked for and not the
    /// requests a test made.
    /// </summary>
    public int InterstitialShows => Sdk.Calls.Count(c => c.StartsWith("Show Interstitial"));
    public int RewardedShows => Sdk.Calls.Count(c => c.StartsWith("Show Rewarded"));

    /// <summary>The ad events as "name ad_type placement result".</summary>
    public List<string> AdEvents => Analytics.Events
        .Where(e => e.Name.StartsWith("video_ads_"))
        .Select(e => $"{e.Name} {e.Parameters["ad_type"]} {e.Parameters["placement"]} {e.Parameters["result"]}")
        .ToList();

    /// <summary>
    /// Does nothing when no one listens to the hub, for instance when no ads logic was started.
    /// </summary>
    public void RequestInter(string placement = "inter_timer") => AdsEvents.ShowInterstitialAds?.Invoke(placement, 3);
    public void RequestRewarded(string placement = "revive") => AdsEvents.ShowRewardedAds?.Invoke(placement, 3);

    /// <summary>Steps and lets posted SDK callbacks run.</summary>
    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>The glue starts with a full cool-down; this waits it out.</summary>
    public void PastCoolDown() => Host.StepSeconds(AdsShowLogic.TimeWaitNextAd + 0.1f);

    public void Dispose()
    {
        // The host goes first, so whatever is logged while it shuts down still meets an open
        // capture.
        Host.Dispose();
        Logs.Dispose();
    }
}
