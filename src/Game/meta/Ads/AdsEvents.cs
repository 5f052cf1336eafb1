using Quelvar.Engine;

namespace CodeBase.Services.Ads;

/// <summary>
/// The hub between game code and the ads glue, one per run. Game code raises requests here; the glue binds itself
/// to them when it starts. An empty callback does nothing and an empty ready test reads as false. The level
/// argument is always the caller's serial stage number.
/// </summary>
public static class AdsEvents
{
    private static AdsEventsHub Hub => EngineRuntime.Current.RunState<AdsEventsHub>();

    public static Action<string, int>? ShowInterstitialAds { get => Hub.ShowInterstitialAds; set => Hub.ShowInterstitialAds = value; }
    public static Action<string, int>? ShowBanner { get => Hub.ShowBanner; set => Hub.ShowBanner = value; }
    public static Action<string, int>? ShowRewardedAds { get => Hub.ShowRewardedAds; set => Hub.ShowRewardedAds = value; }
    /// <summary>(rewarded, placement). Assigned, not added to, by the reward feature: each request replaces the last handler.</summary>
    public static Action<bool, string>? ReceivedReward { get => Hub.ReceivedReward; set => Hub.ReceivedReward = value; }
    public static Func<bool>? IsRewardedAdReady { get => Hub.IsRewardedAdReady; set => Hub.IsRewardedAdReady = value; }
    public static Action? AdsShow { get => Hub.AdsShow; set => Hub.AdsShow = value; }
    public static Action? AdsHidden { get => Hub.AdsHidden; set => Hub.AdsHidden = value; }
    public static Action<string>? RewardedAdsSkipped { get => Hub.RewardedAdsSkipped; set => Hub.RewardedAdsSkipped = value; }
    public static Action? OnOnInterstitialCanceled { get => Hub.OnOnInterstitialCanceled; set => Hub.OnOnInterstitialCanceled = value; }
    public static Action<bool>? ToggleADShow { get => Hub.ToggleADShow; set => Hub.ToggleADShow = value; }
    public static Action? HideAd { get => Hub.HideAd; set => Hub.HideAd = value; }
    public static Action? OnInitAllSDk { get => Hub.OnInitAllSDk; set => Hub.OnInitAllSDk = value; }
    public static Action? OnLoadInterstitial { get => Hub.OnLoadInterstitial; set => Hub.OnLoadInterstitial = value; }
    public static Func<bool>? OnCheckInternetConnection { get => Hub.OnCheckInternetConnection; set => Hub.OnCheckInternetConnection = value; }
    public static Func<bool>? OnInterIsReady { get => Hub.OnInterIsReady; set => Hub.OnInterIsReady = value; }
    public static Action<bool>? SetShowInterState { get => Hub.SetShowInterState; set => Hub.SetShowInterState = value; }

    /// <summary>The hub's ready test: false when nobody answers.</summary>
    public static bool RewardedAdReady() => IsRewardedAdReady?.Invoke() ?? false;
}

/// <summary>The callbacks of one run's ads hub.</summary>
public sealed class AdsEventsHub
{
    public Action<string, int>? ShowInterstitialAds;
    public Action<string, int>? ShowBanner;
    public Action<string, int>? ShowRewardedAds;
    public Action<bool, string>? ReceivedReward;
    public Func<bool>? IsRewardedAdReady;
    public Action? AdsShow;
    public Action? AdsHidden;
    public Action<string>? RewardedAdsSkipped;
    public Action? OnOnInterstitialCanceled;
    public Action<bool>? ToggleADShow;
    public Action? HideAd;
    public Action? OnInitAllSDk;
    public Action? OnLoadInterstitial;
    public Func<bool>? OnCheckInternetConnection;
    public Func<bool>? OnInterIsReady;
    public Action<bool>? SetShowInterState;
}
