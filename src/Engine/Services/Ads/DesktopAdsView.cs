/*
 * Draws the ads overlay and also serves as the clock of the desktop ads SDK, whose initialisation
 * and loads advance only when this component's update ticks it. The SDK creates one view, which
 * builds both canvases up front and leaves them inactive; opening an ad or showing the banner only
 * fills in state and activates a canvas. Button presses go back to the SDK together with the unit
 * and ad info stored at opening, and the SDK raises the events.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>The desktop ads overlay: the full-screen ad with its countdown and close button, and the banner strip.</summary>
public sealed class DesktopAdsView : Component
{
    private DesktopAdsSdk _sdk = null!;
    private GameObject _adRoot = null!;
    private GameObject _bannerRoot = null!;
    private Image _bannerBackground = null!;
    private TextLabel _title = null!, _countdown = null!;
    private AdsSdkBase.AdUnit? _unit;
    private AdInfo _info;
    private float _remaining;
    /// <summary>
    /// True once the countdown has run out; it unlocks closing, and the SDK grants a rewarded ad's
    /// reward on it.
    /// </summary>
    private bool _watched;
    private AdsSdkBase.AdUnit? _bannerUnit;
    private string _bannerId = "";

    public bool IsShowingAd => _adRoot != null && _adRoot.ActiveSelf;
    public bool IsShowingBanner => _bannerRoot != null && _bannerRoot.ActiveSelf;
    public Button CloseButton { get; private set; } = null!;
    public Button AdvertiserButton { get; private set; } = null!;
    public Button BannerButton { get; private set; } = null!;
    public float Remaining => _remaining;

    internal static DesktopAdsView Create(DesktopAdsSdk sdk)
    {
        var go = new GameObject("DesktopAds");
        // The view must outlive scene changes, because pending loads would stop completing without
        // its updates.
        DontDestroyOnLoad(go);
        var view = go.AddComponent<DesktopAdsView>();
        view._sdk = sdk;
        view.Build();
        return view;
    }

    private void Build()
    {
        // The ad canvas gets a higher order than the banner's (32000 against 31900), so a
        // full-screen ad covers the banner.
        var ad = UiBuilder.ScreenCanvas("AdOverlay", 32000);
        ad.Transform.SetParent(Transform, false);
        _adRoot = ad.GameObject;
        var backdrop = UiBuilder.Stretched(ad.Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0.05f, 0.05f, 0.08f, 0.96f);
        var top = new Vector2(0.5f, 1f);
        _title = UiBuilder.Label(ad.Transform, "Title", "Ad", 72, Color.White, top, new Vector2(900, 120), new Vector2(0, -260));
        AdvertiserButton = UiBuilder.Button(ad.Transform, "Advertiser", "Visit advertiser", new Color(0.2f, 0.45f, 0.9f), new Vector2(0.5f), new Vector2(720, 320), Vector2.Zero, 56);
        AdvertiserButton.OnClick.AddListener(OnAdvertiser);
        _countdown = UiBuilder.Label(ad.Transform, "Countdown", "", 56, new Color(1, 1, 1, 0.85f), new Vector2(0.5f), new Vector2(900, 100), new Vector2(0, -300));
        CloseButton = UiBuilder.Button(ad.Transform, "Close", "X", new Color(0.3f, 0.3f, 0.35f), new Vector2(1, 1), new Vector2(140, 140), new Vector2(-110, -110), 64);
        CloseButton.OnClick.AddListener(OnClose);
        _adRoot.SetActive(false);

        var banner = UiBuilder.ScreenCanvas("BannerOverlay", 31900);
        banner.Transform.SetParent(Transform, false);
        _bannerRoot = banner.GameObject;
        var strip = UiBuilder.Rect(banner.Transform, "Strip", Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 160), Vector2.Zero);
        _bannerBackground = strip.GameObject.AddComponent<Image>();
        // Touches on the strip beside the banner button pass through to the game.
        _bannerBackground.RaycastTarget = false;
        BannerButton = UiBuilder.Button(strip.Transform, "Content", "Banner ad", new Color(0.95f, 0.8f, 0.2f), new Vector2(0.5f), new Vector2(960, 140), Vector2.Zero, 44);
        BannerButton.OnClick.AddListener(OnBanner);
        _bannerRoot.SetActive(false);
    }

    internal void Open(AdsSdkBase.AdUnit unit, AdInfo info, float seconds)
    {
        _unit = unit;
        _info = info;
        _remaining = seconds;
        // A duration of zero or less counts as watched at once, so the ad can be closed
        // immediately.
        _watched = seconds <= 0;
        _title.Text = info.Type == AdUnitType.Rewarded ? "Rewarded ad" : "Ad";
        CloseButton.Interactable = _watched;
        // Forces the text to be rewritten; otherwise an ad starting on the same second and state
        // as the last one shown would keep its old wording.
        _shownSeconds = -1;
        UpdateCountdown();
        _adRoot.SetActive(true);
    }

    protected internal override void Update()
    {
        // Runs before the early return, since loads must progress while no ad is open.
        _sdk.Tick();
        if (!IsShowingAd || _watched) return;
        // Unscaled time keeps the countdown running while the game is paused by its time scale.
        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0) { _remaining = 0; _watched = true; CloseButton.Interactable = true; }
        UpdateCountdown();
    }

    private int _shownSeconds = -1;
    private bool _shownWatched;

    private void UpdateCountdown()
    {
        // Rounding up means 2.1 seconds left reads 3, and 0 is never shown before the ad counts as
        // watched.
        int secs = (int)MathF.Ceiling(_remaining);
        if (secs == _shownSeconds && _watched == _shownWatched) return;
        _shownSeconds = secs;
        _shownWatched = _watched;
        _countdown.Text = _watched
            ? _info.Type == AdUnitType.Rewarded ? "Reward earned" : "You can close the ad"
            : _info.Type == AdUnitType.Rewarded ? $"Reward in {secs}" : $"Close in {secs}";
    }

    private void OnClose()
    {
        if (!IsShowingAd || !_watched) return;
        // Hidden before reporting, so a show requested in response is not refused as already
        // showing, and a second press does nothing.
        _adRoot.SetActive(false);
        if (_unit != null) _sdk.Closed(_unit, _info, _watched);
    }

    private void OnAdvertiser()
    {
        if (IsShowingAd && _unit != null) _sdk.ClickedAd(_unit, _info);
    }

    internal void ShowBanner(AdsSdkBase.AdUnit unit, string unitId, BannerPosition position, Color background)
    {
        _bannerUnit = unit;
        _bannerId = unitId;
        var strip = _bannerBackground.RectTransform;
        bool topSide = position == BannerPosition.TopCenter;
        // Anchors and pivot share one edge: y is 1 for the top and 0 for the bottom, giving a
        // full-width strip 160 high that lies inside the screen.
        strip.Set(new Vector2(0, topSide ? 1 : 0), new Vector2(1, topSide ? 1 : 0), new Vector2(0.5f, topSide ? 1 : 0), new Vector2(0, 160), Vector2.Zero);
        _bannerBackground.Color = background;
        _bannerRoot.SetActive(true);
    }

    internal void HideBanner() => _bannerRoot.SetActive(false);

    private void OnBanner()
    {
        if (_bannerUnit != null) _sdk.ClickedAd(_bannerUnit, new AdInfo(_bannerId, AdUnitType.Banner, "banner", _sdk.NetworkName));
    }
}
