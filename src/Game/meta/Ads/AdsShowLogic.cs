/*
 * Answers the ad requests that game code raises and decides whether the SDK may show something.
 * Awake fetches the SDK, settings and services; Launch then starts the SDK and subscribes the
 * request handlers, and the SDK's callback sets up the units. The two full-screen show methods
 * record the placement, restart the cool-down and either show an ad or report that none was ready.
 * The removal of ads lives in the engine's run state and so outlasts the component, while timers,
 * flags and placements belong to the instance.
 */
using System.Collections;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Platform;
using CodeBase.Services.SaveLoad;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Services.Ads;

/// <summary>
/// The scene's ads glue: binds itself to <see cref="AdsEvents"/>, drives the SDK's interstitial, rewarded and banner
/// units, holds interstitials behind a cool-down and the first-run hold, retries failed loads with a growing delay and
/// switches ads off for good once the removal of ads is bought. Rewarded ads keep working without ads.
/// </summary>
public partial class AdsShowLogic : Component
{
    /// <summary>
    /// Seconds that must pass before another interstitial may show, counted from a request and
    /// again from the close of an ad.
    /// </summary>
    public const float TimeWaitNextAd = 30f;
    /// <summary>
    /// Seconds for which the very first launch holds interstitials back.
    /// </summary>
    public const float DelayToStartShowInter = 180f;
    /// <summary>
    /// Caps the exponent in RetryDelay: 2 to the power of 6 is 64 seconds.
    /// </summary>
    public const int MaxRetryExponent = 6;
    public const string BannerPlacement = "banner";

    public Button? ButtonShowMediationDebugger;

    private IAdsSdk _sdk = null!;
    private AdsSettings _settings = null!;
    private IPersistentProgressService? _progressService;
    private ISaveLoadService? _saveLoadService;
    private IUIFactory? _uIFactory;

    private bool _isBannerShowing;
    private int _interstitialRetryAttempt;
    private int _rewardedRetryAttempt;
    /// <summary>
    /// Interstitials are refused while this is above zero. It starts full, so none can show in the
    /// first 30 seconds of the component's life.
    /// </summary>
    private float _timerWaitNextAd;
    private readonly float _timeWaitNextAd = TimeWaitNextAd;
    private readonly float _delayToStartShowInter = DelayToStartShowInter;
    /// <summary>
    /// Written by the full-screen show methods and read by the SDK callbacks, which need it for
    /// watch events and reward reports.
    /// </summary>
    private string _adPlacement = "";
    private int _adLevel;
    private string _bannerPlacement = "";
    private int _bannerLevel;
    private bool _adsClicked;
    private bool _adsRewarded;
    /// <summary>
    /// ToggleBannerVisibility sets this together with _canShowAd, so hiding the banner also cancels
    /// interstitials and makes rewarded ads read as not ready.
    /// </summary>
    private bool _bannerCanShow = true;
    private bool _canShowAd = true;
    /// <summary>
    /// The inverse of AdsRemoval.Removed. That flag starts as false, so ads are on at first, and a
    /// component created later in the same run sees the same value.
    /// </summary>
    private static bool _showAd
    {
        get => !EngineRuntime.Current.RunState<AdsRemoval>().Removed;
        set => EngineRuntime.Current.RunState<AdsRemoval>().Removed = !value;
    }
    /// <summary>
    /// False until Launch gets past the first-run hold, unless SetShowInterState changes it
    /// earlier.
    /// </summary>
    private bool _canShowInterstitial;
    private bool _unitsInitialised;
    private bool _interstitialOnScreen;
    private bool _rewardedOnScreen;

    /// <summary>
    /// Created in Awake, because OnEnable already subscribes it; the same delegate is used again to
    /// unsubscribe.
    /// </summary>
    private Action _initAdUnits = null!;
    private Action _hideAd = null!;

    /// <summary>False once ads were switched off by the removal of ads, for the rest of the run.</summary>
    public static bool ShowAd => _showAd;
    public bool CanShowInterstitial => _canShowInterstitial;
    public bool CanShowAd => _canShowAd;
    public bool IsBannerShowing => _isBannerShowing;
    public float TimerWaitNextAd => _timerWaitNextAd;
    public int InterstitialRetryAttempt => _interstitialRetryAttempt;
    public int RewardedRetryAttempt => _rewardedRetryAttempt;
    public string AdPlacement => _adPlacement;
    public int AdLevel => _adLevel;
    public string LastBannerPlacement => _bannerPlacement;
    public int BannerLevel => _bannerLevel;
    /// <summary>A full-screen ad was shown and has not closed yet.</summary>
    public bool AdOnScreen => _interstitialOnScreen || _rewardedOnScreen;

    private static bool Connection => Application.InternetReachable;

    protected override void Awake()
    {
        // Fetched here and not in Start, because UpdateNoAdStatus is called right after the
        // component is added and may need the SDK at once.
        _sdk = PlatformSdks.Ads;
        _settings = PlatformSdks.AdsSettings;
        _progressService = AllServices.Container.Single<IPersistentProgressService>();
        _saveLoadService = AllServices.Container.Single<ISaveLoadService>();
        _uIFactory = AllServices.Container.Single<IUIFactory>();
        _initAdUnits = InitAdUnits;
        _hideAd = HideAD;
        AdsEvents.HideAd += _hideAd;
        _timerWaitNextAd = _timeWaitNextAd;
    }

    protected override void OnEnable()
    {
        // Removing first keeps a single subscription when the component is disabled and enabled
        // again; removing an absent handler does nothing.
        AdsEvents.OnInitAllSDk -= _initAdUnits;
        AdsEvents.OnInitAllSDk += _initAdUnits;
    }

    protected override void Start() => StartCoroutine(Launch());

    protected override void LateUpdate()
    {
        // The last step may overshoot: 0.01 left and a frame of 0.016 give -0.006, which the tests
        // for > 0 read as expired.
        if (_timerWaitNextAd > 0) _timerWaitNextAd -= Time.DeltaTime;
    }

    protected override void OnDestroy()
    {
        AdsEvents.HideAd -= _hideAd;
        AdsEvents.OnInitAllSDk -= _initAdUnits;
    }

    public void UpdateNoAdStatus()
    {
        var progress = AllServices.Container.Single<IPersistentProgressService>()?.Progress;
        // A status of 1 switches ads off; any other value, or missing progress, leaves them as
        // they are.
        if (progress != null && progress.AdStatus == 1) HideAD();
    }

    public void HideAD()
    {
        // Set first, so that an EnableBannerSubstrate call already scheduled finds ads off and
        // leaves the substrate disabled.
        _showAd = false;
        _sdk.Banner.Hide(_settings.BannerUnitId);
        var substrate = _uIFactory?.Hud?.BannerSubstrate;
        if (substrate != null) substrate.Enabled = false;
    }

    public void SetShowInterState(bool allowed) => _canShowInterstitial = allowed;

    private IEnumerator Launch()
    {
        // The key and the age flag are set before Initialize, so the SDK starts with them in
        // place.
        _sdk.SetSdkKey(_settings.SdkKey);
        _sdk.SetAgeRestricted(false);
        _sdk.Initialize(OnSdkInitialized);

        AdsEvents.ShowInterstitialAds += ShowInterstitial;
        AdsEvents.ShowBanner += ShowBannerAds;
        AdsEvents.ShowRewardedAds += ShowRewardedAd;
        AdsEvents.OnCheckInternetConnection += IsRewardedAdReady;
        AdsEvents.IsRewardedAdReady += IsRewardedAdReady;
        AdsEvents.ToggleADShow += ToggleBannerVisibility;
        AdsEvents.AdsHidden += AdsHidden;
        AdsEvents.OnInterIsReady += IsInterstitialReady;
        AdsEvents.SetShowInterState += SetShowInterState;

        var progress = _progressService?.Progress;
        if (progress != null && progress.FirstStarted)
        {
            // Cleared and saved before the wait, so quitting during the 180 seconds does not bring
            // the hold back at the next start.
            progress.FirstStarted = false;
            _saveLoadService?.SaveProgress();
            // Real time, so a paused or slowed game does not lengthen the hold.
            yield return new WaitForSecondsRealtime(_delayToStartShowInter);
        }
        _canShowInterstitial = true;
    }

    private void OnSdkInitialized()
    {
        // Initialisation can finish after the component has been destroyed.
        if (this == null) return;
        InitAdUnits();
        var button = ButtonShowMediationDebugger;
        if (button == null) return;
        button.Interactable = true;
        button.OnClick.AddListener(_sdk.ShowMediationDebugger);
    }

    public void ShowInterstitial(string placement, int level)
    {
        // Refused without any event, unlike the refusal below, which reports a cancel.
        if (!_showAd || !_canShowInterstitial) return;
        // A second full-screen ad cannot show over the first: the request is cancelled like one in the cool-down.
        if (!_canShowAd || _timerWaitNextAd > 0 || AdOnScreen)
        {
            AdsEvents.OnOnInterstitialCanceled?.Invoke();
            return;
        }
        // Raised before it is known whether an ad is ready. The branch without an ad therefore
        // raises AdsHidden at its end, so listeners do not stay in their ad state.
        AdsEvents.AdsShow?.Invoke();
        _adPlacement = placement;
        _adLevel = level;
        // Restarted even if no ad turns out to be ready, so a failed request also holds off the
        // next one for 30 seconds.
        _timerWaitNextAd = _timeWaitNextAd;

        if (_sdk.Interstitial.IsReady(_settings.InterstitialUnitId))
        {
            AdAnalytics.SendAdAvailableEvent(AdAnalytics.Interstitial, placement, AdAnalytics.Success, Connection);
            AdAnalytics.SendAdStartedEvent(AdAnalytics.Interstitial, placement, AdAnalytics.Start, Connection);
            // Set before Show, because a display failure reported while Show is still running must
            // find the flag set and clear it.
            _interstitialOnScreen = true;
            _sdk.Interstitial.Show(_settings.InterstitialUnitId, placement);
            return;
        }
        AdsEvents.OnOnInterstitialCanceled?.Invoke();
        AdAnalytics.SendAdAvailableEvent(AdAnalytics.Interstitial, placement, AdAnalytics.NotAvailable, Connection);
        AdsEvents.AdsHidden?.Invoke();
    }

    /// <summary>
    /// Checks neither the cool-down nor the removal of ads. Whether a rewarded ad may be offered is
    /// answered by IsRewardedAdReady.
    /// </summary>
    public void ShowRewardedAd(string placement, int level)
    {
        AdsEvents.AdsShow?.Invoke();
        _adPlacement = placement;
        _adLevel = level;
        _timerWaitNextAd = _timeWaitNextAd;

        if (_sdk.Rewarded.IsReady(_settings.RewardedUnitId))
        {
            AdAnalytics.SendAdAvailableEvent(AdAnalytics.Rewarded, placement, AdAnalytics.Success, Connection);
            AdAnalytics.SendAdStartedEvent(AdAnalytics.Rewarded, placement, AdAnalytics.Start, Connection);
            _rewardedOnScreen = true;
            _sdk.Rewarded.Show(_settings.RewardedUnitId, placement);
            return;
        }
        AdAnalytics.SendAdAvailableEvent(AdAnalytics.Rewarded, placement, AdAnalytics.NotAvailable, Connection);
        AdsEvents.AdsHidden?.Invoke();
        // Tells the requester that no ad was shown for this placement. It follows AdsHidden, so
        // listeners have left their ad state by then.
        AdsEvents.RewardedAdsSkipped?.Invoke(placement);
    }

    public void ShowBannerAds(string placement, int level)
    {
        // Stored even if the banner is refused, so that ToggleBannerVisibility can show it later
        // under this placement.
        _bannerPlacement = placement;
        _bannerLevel = level;
        if (!_bannerCanShow || !_showAd) return;
        if (_uIFactory?.Hud?.BannerSubstrate != null) Tween.DelayedCall(1f, EnableBannerSubstrate);
        _sdk.Banner.Show(_settings.BannerUnitId, placement);
    }

    public void ToggleBannerVisibility(bool visible)
    {
        // Once ads are removed the banner stays hidden, whoever asks for it.
        if (visible && _showAd) _sdk.Banner.Show(_settings.BannerUnitId, _bannerPlacement);
        else _sdk.Banner.Hide(_settings.BannerUnitId);
        _bannerCanShow = visible;
        _canShowAd = visible;
        _isBannerShowing = !_isBannerShowing;
    }

    // No second rewarded ad is offered over one on screen: its reports would reach the new request's handler.
    public bool IsRewardedAdReady() => _canShowAd && !AdOnScreen && _sdk.Rewarded.IsReady(_settings.RewardedUnitId);

    /// <summary>
    /// Runs for a closed ad and also for a request that found none, since both show methods raise
    /// the event in that case.
    /// </summary>
    public void AdsHidden() => _timerWaitNextAd = _timeWaitNextAd;

    /// <summary>
    /// Does nothing once ads are removed, so the callbacks can ask for the next ad without checking
    /// that themselves.
    /// </summary>
    public void LoadInterstitial()
    {
        if (_showAd) _sdk.Interstitial.Load(_settings.InterstitialUnitId);
    }

    /// <summary>
    /// Not tied to ShowAd, so rewarded ads keep loading after the removal of ads.
    /// </summary>
    public void LoadRewardedAd() => _sdk.Rewarded.Load(_settings.RewardedUnitId);

    public bool CheckInternet() => Application.InternetReachable;

    /// <summary>Seconds before the next load after <paramref name="attempts"/> failures in a row: 2, 4, … 64, then 64.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2, Math.Min(MaxRetryExponent, attempts));

    private bool IsInterstitialReady() => _sdk.Interstitial.IsReady(_settings.InterstitialUnitId);

    private void EnableBannerSubstrate()
    {
        // Tested again because ads may have been removed, or the component destroyed, during the
        // one-second delay.
        if (this == null || !_showAd) return;
        var substrate = _uIFactory?.Hud?.BannerSubstrate;
        if (substrate != null) substrate.Enabled = true;
    }

    // The removal of ads holds for the rest of the run.
    private sealed class AdsRemoval
    {
        /// <summary>
        /// Set through _showAd when HideAD runs; nothing in this class sets it back.
        /// </summary>
        public bool Removed;
    }
}
