/*
 * Handles what the ads SDK reports about the interstitial, rewarded and banner units. InitAdUnits
 * subscribes the handlers once and starts the first loads; from then on the callbacks update
 * shared flags, send ad events and ask for the next ad. A failed full-screen load is retried after
 * RetryDelay, and a successful one resets the count. For a rewarded ad, the clicked and rewarded
 * flags are cleared on display, set by later callbacks and read on close to settle the outcome.
 */
using Quelvar.Engine;

namespace CodeBase.Services.Ads;

// The SDK's per-unit callbacks: logs, retries, the outcome of the ad on screen and the ad events.
public partial class AdsShowLogic
{
    /// <summary>
    /// Assigned in InitAdUnits before the first load, so they are set by the time a retry calls
    /// them.
    /// </summary>
    private Action? _loadInterstitial, _loadRewarded;

    public void InitAdUnits()
    {
        // Both the SDK's initialisation callback and the OnInitAllSDk event lead here. A second
        // pass would subscribe the handlers twice and double the reports and rewards.
        if (_unitsInitialised) return;
        _unitsInitialised = true;
        _loadInterstitial = LoadInterstitial;
        _loadRewarded = LoadRewardedAd;
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
    }

    private void InitializeInterstitialAds()
    {
        var unit = _sdk.Interstitial;
        // Handlers are attached before the load is requested, so a quick answer is not missed.
        unit.Loaded += OnInterstitialLoaded;
        unit.LoadFailed += OnInterstitialLoadFailed;
        unit.DisplayFailed += OnInterstitialDisplayFailed;
        unit.Hidden += OnInterstitialHidden;
        unit.Displayed += OnInterstitialDisplayed;
        unit.Clicked += OnInterstitialClicked;
        LoadInterstitial();
    }

    private void InitializeRewardedAds()
    {
        var unit = _sdk.Rewarded;
        unit.Loaded += OnRewardedLoaded;
        unit.LoadFailed += OnRewardedLoadFailed;
        unit.DisplayFailed += OnRewardedDisplayFailed;
        unit.Displayed += OnRewardedDisplayed;
        unit.Clicked += OnRewardedClicked;
        unit.Hidden += OnRewardedHidden;
        unit.RewardReceived += OnRewardedReceivedReward;
        LoadRewardedAd();
    }

    private void InitializeBannerAds()
    {
        // With ads removed the banner is not even created. Interstitial handlers are still
        // attached, but LoadInterstitial then requests nothing.
        if (!_showAd) return;
        var unit = _sdk.Banner;
        unit.Loaded += OnBannerLoaded;
        unit.LoadFailed += OnBannerLoadFailed;
        unit.Create(_settings.BannerUnitId, BannerPosition.BottomCenter);
        // White with an alpha of 0, so the banner's background is fully transparent.
        unit.SetBackgroundColor(_settings.BannerUnitId, new Color(1, 1, 1, 0));
    }

    /// <summary>
    /// An engine object compares equal to null once destroyed. SDK events can still arrive after
    /// that, so the handlers test this first.
    /// </summary>
    private bool Gone => this == null;

    private void OnInterstitialLoaded(AdInfo info)
    {
        if (Gone) return;
        Log.Info("Interstitial loaded ");
        _interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(AdInfo info, AdErrorCode code)
    {
        if (Gone) return;
        // Raised before the delay is worked out, so the first failure waits 2 seconds and the
        // second 4.
        _interstitialRetryAttempt++;
        Log.Info("Interstitial failed to load with error code: " + code);
        Tween.DelayedCall(RetryDelay(_interstitialRetryAttempt), RetryInterstitial);
    }

    /// <summary>
    /// The delayed call may fire after the component is gone, hence the second test.
    /// </summary>
    private void RetryInterstitial()
    {
        if (!Gone) _loadInterstitial?.Invoke();
    }

    private void OnInterstitialDisplayFailed(AdInfo info, AdErrorCode code)
    {
        if (Gone) return;
        // ShowInterstitial set this flag. Left set after a failed display, it would keep
        // AdOnScreen true and block later requests.
        _interstitialOnScreen = false;
        Log.Info("Interstitial failed to display with error code: " + code);
        AdsEvents.OnOnInterstitialCanceled?.Invoke();
        LoadInterstitial();
    }

    private void OnInterstitialDisplayed(AdInfo info)
    {
        if (Gone) return;
        _adsClicked = false;
        Log.Info("Interstitial displayed");
        AdsEvents.OnOnInterstitialCanceled?.Invoke();
        LoadInterstitial();
    }

    private void OnInterstitialClicked(AdInfo info)
    {
        if (Gone) return;
        _adsClicked = true;
        Log.Info("Interstitial clicked");
        LoadInterstitial();
    }

    private void OnInterstitialHidden(AdInfo info)
    {
        if (Gone) return;
        // Cleared before AdsHidden is raised, so a listener that asks about ads finds the screen
        // free.
        _interstitialOnScreen = false;
        AdAnalytics.SendAdWatchEvent(AdAnalytics.Interstitial, _adPlacement, _adsClicked ? AdAnalytics.Clicked : AdAnalytics.Watched, Connection);
        Log.Info("Interstitial dismissed");
        // This component listens as well: its own handler restarts the cool-down, which therefore
        // counts from the close of the ad.
        AdsEvents.AdsHidden?.Invoke();
        LoadInterstitial();
    }

    private void OnRewardedLoaded(AdInfo info)
    {
        if (Gone) return;
        Log.Info("Rewarded ad loaded");
        _rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(AdInfo info, AdErrorCode code)
    {
        if (Gone) return;
        _rewardedRetryAttempt++;
        Log.Info("Rewarded ad failed to load with error code: " + code);
        // The placement is that of the last full-screen request, or empty if there has been none.
        AdAnalytics.SendAdAvailableEvent(AdAnalytics.Rewarded, _adPlacement, AdAnalytics.NotAvailable, Connection);
        Tween.DelayedCall(RetryDelay(_rewardedRetryAttempt), RetryRewarded);
    }

    private void RetryRewarded()
    {
        if (!Gone) _loadRewarded?.Invoke();
    }

    private void OnRewardedDisplayFailed(AdInfo info, AdErrorCode code)
    {
        if (Gone) return;
        _rewardedOnScreen = false;
        Log.Info("Rewarded ad failed to display with error code: " + code);
        LoadRewardedAd();
    }

    private void OnRewardedDisplayed(AdInfo info)
    {
        if (Gone) return;
        // Both flags start afresh for this ad, so a click or reward from an earlier one cannot
        // decide its outcome.
        _adsClicked = false;
        _adsRewarded = false;
        Log.Info("Rewarded ad displayed");
    }

    private void OnRewardedClicked(AdInfo info)
    {
        if (Gone) return;
        // A click counts as earning the reward.
        _adsClicked = true;
        _adsRewarded = true;
        Log.Info("Rewarded ad clicked");
    }

    private void OnRewardedReceivedReward(AdInfo info, AdReward reward)
    {
        if (Gone) return;
        _adsRewarded = true;
        Log.Info("Rewarded ad received reward");
        Log.Info("Reward amount = " + reward.Amount + "Reward Label = " + reward.Label);
        AdsEvents.ReceivedReward?.Invoke(true, _adPlacement);
    }

    private void OnRewardedHidden(AdInfo info)
    {
        if (Gone) return;
        _rewardedOnScreen = false;
        // Keeps an interstitial from following directly on a rewarded ad.
        _timerWaitNextAd = _timeWaitNextAd;
        // The click is tested first because it also sets _adsRewarded. A click reports clicked and
        // grants the reward, neither flag reports canceled and refuses it, and a reward without a
        // click reports watched and grants it.
        if (_adsClicked)
        {
            Log.Info("Rewarded ad closed after a click");
            AdAnalytics.SendAdWatchEvent(AdAnalytics.Rewarded, _adPlacement, AdAnalytics.Clicked, Connection);
            AdsEvents.ReceivedReward?.Invoke(true, _adPlacement);
        }
        else if (!_adsRewarded)
        {
            Log.Info("Rewarded ad canceled before the reward");
            AdAnalytics.SendAdWatchEvent(AdAnalytics.Rewarded, _adPlacement, AdAnalytics.Canceled, Connection);
            AdsEvents.ReceivedReward?.Invoke(false, _adPlacement);
        }
        else
        {
            Log.Info("Rewarded ad watched to the end");
            AdAnalytics.SendAdWatchEvent(AdAnalytics.Rewarded, _adPlacement, AdAnalytics.Watched, Connection);
            AdsEvents.ReceivedReward?.Invoke(true, _adPlacement);
        }
        Log.Info("Rewarded ad dismissed");
        LoadRewardedAd();
        AdsEvents.AdsHidden?.Invoke();
    }

    private void OnBannerLoaded(AdInfo info) { }

    private void OnBannerLoadFailed(AdInfo info, AdErrorCode code)
    {
        if (Gone) return;
        var substrate = _uIFactory?.Hud?.BannerSubstrate;
        // Without a loaded banner the substrate would stay as an empty strip.
        if (substrate != null) substrate.Enabled = false;
    }
}
