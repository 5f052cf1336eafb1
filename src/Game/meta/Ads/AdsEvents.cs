namespace CodeBase.Services.Ads;

/// <summary>
/// The static hub between game code and the ads glue. Game code raises requests here; the glue binds itself to
/// them when it starts. An empty callback does nothing and an empty ready test reads as false. The level argument
/// is always the caller's serial stage number.
/// </summary>
public static class AdsEvents
{
    public static Action<string, int>? ShowInterstitialAds;
    public static Action<string, int>? ShowBanner;
    public static Action<string, int>? ShowRewardedAds;
    /// <summary>(rewarded, placement). Assigned, not added to, by the reward feature: each request replaces the last handler.</summary>
    public static Action<bool, string>? ReceivedReward;
    public static Func<bool>? IsRewardedAdReady;
    public static Action? AdsShow;
    public static Action? AdsHidden;
    public static Action<string>? RewardedAdsSkipped;
    public static Action? OnOnInterstitialCanceled;
    public static Action<bool>? ToggleADShow;
    public static Action? HideAd;
    public static Action? OnInitAllSDk;
    public static Action? OnLoadInterstitial;
    public static Func<bool>? OnCheckInternetConnection;
    public static Func<bool>? OnInterIsReady;
    public static Action<bool>? SetShowInterState;

    /// <summary>The hub's ready test: false when nobody answers.</summary>
    public static bool RewardedAdReady() => IsRewardedAdReady?.Invoke() ?? false;

    /// <summary>Empties every callback; the test harness calls it between runs.</summary>
    internal static void Reset()
    {
        ShowInterstitialAds = null;
        ShowBanner = null;
        ShowRewardedAds = null;
        ReceivedReward = null;
        IsRewardedAdReady = null;
        AdsShow = null;
        AdsHidden = null;
        RewardedAdsSkipped = null;
        OnOnInterstitialCanceled = null;
        ToggleADShow = null;
        HideAd = null;
        OnInitAllSDk = null;
        OnLoadInterstitial = null;
        OnCheckInternetConnection = null;
        OnInterIsReady = null;
        SetShowInterState = null;
    }
}
