namespace Quelvar.Engine;

public sealed class DesktopAdsOptions
{
    public float InitializeSeconds { get; set; } = 0.2f;
    /// <summary>Real seconds a load takes before it succeeds or fails.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Share of loads that fail (0..1), to exercise retries.</summary>
    public double FailureRate { get; set; }
    public int Seed { get; set; } = 1;
    public float RewardedSeconds { get; set; } = 5f;
    public float InterstitialSeconds { get; set; } = 3f;
    public AdReward Reward { get; set; } = new("Reward", 1);
}

/// <summary>
/// Ads on the desktop: loads complete after a short real-time delay; a shown ad is a full-screen overlay (on top of
/// every canvas, so it takes all touches) with a countdown and a close button that works once the countdown is over.
/// A rewarded ad grants its reward once, when it is closed after being watched to the end. The banner is a strip at
/// the bottom (or top) of the screen.
/// </summary>
public sealed class DesktopAdsSdk : AdsSdkBase
{
    private readonly DesktopAdsOptions _options;
    private readonly Random _random;
    private readonly List<(AdUnit unit, string unitId, float due)> _loads = new();
    private float _initDue = -1;
    private DesktopAdsView? _view;

    public DesktopAdsSdk(AdsSettings? settings = null, DesktopAdsOptions? options = null) : base(settings)
    {
        _options = options ?? new DesktopAdsOptions();
        _random = new Random(_options.Seed);
    }

    public DesktopAdsOptions Options => _options;
    /// <summary>The overlay objects (created on first use).</summary>
    public DesktopAdsView View => _view ??= DesktopAdsView.Create(this);
    public bool IsShowingAd => _view != null && _view.IsShowingAd;

    protected override void BeginInitialize()
    {
        _ = View;
        _initDue = Now + _options.InitializeSeconds;
    }

    private static float Now => Time.UnscaledTime;

    protected override void OnLoad(AdUnit unit, string unitId)
    {
        _ = View;
        _loads.Add((unit, unitId, Now + _options.LoadSeconds));
    }

    protected override void OnShow(AdUnit unit, string unitId, string placement)
    {
        if (View.IsShowingAd) { unit.RaiseDisplayFailed(Info(unit, unitId, placement), AdErrorCode.FullscreenAdAlreadyShowing); return; }
        float seconds = unit.Type == AdUnitType.Rewarded ? _options.RewardedSeconds : _options.InterstitialSeconds;
        View.Open(unit, Info(unit, unitId, placement), seconds);
        unit.RaiseDisplayed(Info(unit, unitId, placement));
    }

    protected override void OnBannerShow(string unitId, BannerPosition position, Color background) => View.ShowBanner((AdUnit)Banner, unitId, position, background);
    protected override void OnBannerHide(string unitId) => View.HideBanner();

    internal void Tick()
    {
        if (_initDue >= 0 && Now >= _initDue) { _initDue = -1; CompleteInitialize(); }
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            var (unit, unitId, due) = _loads[i];
            if (Now < due) continue;
            _loads.RemoveAt(i);
            var info = Info(unit, unitId);
            if (_options.FailureRate > 0 && _random.NextDouble() < _options.FailureRate) unit.RaiseLoadFailed(info, AdErrorCode.NoFill);
            else unit.RaiseLoaded(info);
        }
    }

    internal void Closed(AdUnit unit, AdInfo info, bool watched)
    {
        if (unit.Type == AdUnitType.Rewarded && watched) unit.RaiseReward(info, _options.Reward);
        unit.RaiseHidden(info);
    }

    internal void ClickedAd(AdUnit unit, AdInfo info) => unit.RaiseClicked(info);
}
