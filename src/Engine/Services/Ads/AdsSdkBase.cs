/*
 * Holds the initialisation state, ready unit ids and banner settings of an ads SDK, and leaves the
 * actual loading and showing to derived classes. Initialize calls BeginInitialize, and the derived
 * class answers with CompleteInitialize, which runs the queued calls and then posts the waiting
 * callbacks. Loads, shows and banner changes pass through WhenInitialized, which runs them at once
 * or queues them. They end in the OnLoad, OnShow and banner hooks, and implementations report
 * results through the units' Raise methods, which post the events through ServiceThread.
 */
namespace Quelvar.Engine;

/// <summary>
/// Shared behaviour of the ads SDK stand-ins: queued calls before initialisation, ready state per unit id, and
/// callbacks posted to the main thread. Implementations decide how loads and shows play out.
/// </summary>
public abstract class AdsSdkBase : IAdsSdk
{
    /// <summary>
    /// Calls made before initialisation, run in the order they came.
    /// </summary>
    private readonly List<Action> _queued = new();
    private readonly List<Action?> _initCallbacks = new();
    private bool _initializing;
    private readonly AdUnit _interstitial, _rewarded;
    private readonly BannerAdUnit _banner;

    protected AdsSdkBase(AdsSettings? settings)
    {
        Settings = settings ?? new AdsSettings();
        _interstitial = new AdUnit(this, AdUnitType.Interstitial);
        _rewarded = new AdUnit(this, AdUnitType.Rewarded);
        _banner = new BannerAdUnit(this);
    }

    protected AdsSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public bool IsAgeRestricted { get; private set; }
    public IAdUnit Interstitial => _interstitial;
    public IAdUnit Rewarded => _rewarded;
    public IBannerUnit Banner => _banner;
    public virtual string NetworkName => "Desktop";

    public void SetSdkKey(string sdkKey) => Settings.SdkKey = sdkKey ?? "";
    public void SetAgeRestricted(bool value) => IsAgeRestricted = value;

    public void Initialize(Action? onInitialized = null)
    {
        if (IsInitialized) { if (onInitialized != null) ServiceThread.Post(onInitialized); return; }
        // Stored before BeginInitialize, which may complete at once, and before the check below,
        // so that a second caller during initialisation joins the wait without starting it again.
        // A null is stored too and skipped later.
        _initCallbacks.Add(onInitialized);
        if (_initializing) return;
        _initializing = true;
        BeginInitialize();
    }

    public virtual void ShowMediationDebugger() => Log.Info("Ads: the mediation debugger is not available on this platform.");

    /// <summary>Starts initialising; call <see cref="CompleteInitialize"/> when done.</summary>
    protected abstract void BeginInitialize();

    protected void CompleteInitialize()
    {
        // A repeated completion does nothing, so queued calls and callbacks run once.
        if (IsInitialized) return;
        // Set before the queued calls run, so that calls they make in turn, such as the Load
        // inside Create, run directly instead of joining a queue that has already been copied.
        IsInitialized = true;
        _initializing = false;
        var queued = _queued.ToArray();
        _queued.Clear();
        foreach (var call in queued) call();
        foreach (var callback in _initCallbacks) if (callback != null) ServiceThread.Post(callback);
        _initCallbacks.Clear();
    }

    private void WhenInitialized(Action call)
    {
        if (IsInitialized) call(); else _queued.Add(call);
    }

    protected abstract void OnLoad(AdUnit unit, string unitId);
    protected abstract void OnShow(AdUnit unit, string unitId, string placement);
    protected virtual void OnBannerShow(string unitId, BannerPosition position, Color background) { }
    protected virtual void OnBannerHide(string unitId) { }

    protected AdInfo Info(AdUnit unit, string unitId, string placement = "") => new(unitId, unit.Type, placement, NetworkName);

    /// <summary>One unit type's state and callbacks.</summary>
    protected internal class AdUnit(AdsSdkBase sdk, AdUnitType type) : IAdUnit
    {
        /// <summary>
        /// Unit ids with a loaded ad that has not been shown yet.
        /// </summary>
        private readonly HashSet<string> _ready = new();
        protected readonly AdsSdkBase Sdk = sdk;

        public AdUnitType Type { get; } = type;
        public event Action<AdInfo>? Loaded;
        public event Action<AdInfo, AdErrorCode>? LoadFailed;
        public event Action<AdInfo, AdErrorCode>? DisplayFailed;
        public event Action<AdInfo>? Displayed;
        public event Action<AdInfo>? Clicked;
        public event Action<AdInfo>? Hidden;
        public event Action<AdInfo, AdReward>? RewardReceived;

        public void Load(string unitId) => Sdk.WhenInitialized(() => Sdk.OnLoad(this, unitId));
        public bool IsReady(string unitId) => Sdk.IsInitialized && _ready.Contains(unitId);

        public void Show(string unitId, string placement = "") => Sdk.WhenInitialized(() =>
        {
            // Remove both tests and uses up the ready mark, so one load allows one show: after
            // RaiseLoaded for an id, the first Show reaches OnShow and a second reports AdNotReady
            // until the id is marked ready again.
            if (!_ready.Remove(unitId)) { RaiseDisplayFailed(Sdk.Info(this, unitId, placement), AdErrorCode.AdNotReady); return; }
            Sdk.OnShow(this, unitId, placement);
        });

        /// <summary>
        /// Sets the ready mark without raising Loaded.
        /// </summary>
        internal void MarkReady(string unitId) => _ready.Add(unitId);

        /// <summary>
        /// The mark is set at once and only the event is posted, so a Loaded handler that calls
        /// Show can find the ad ready.
        /// </summary>
        public void RaiseLoaded(AdInfo info) { _ready.Add(info.UnitId); ServiceThread.Post(() => Loaded?.Invoke(info)); }
        public void RaiseLoadFailed(AdInfo info, AdErrorCode code) { _ready.Remove(info.UnitId); ServiceThread.Post(() => LoadFailed?.Invoke(info, code)); }
        /// <summary>
        /// The event is read inside the posted action, so it reaches the handlers subscribed when
        /// that runs, not when the failure was raised.
        /// </summary>
        public void RaiseDisplayFailed(AdInfo info, AdErrorCode code) => ServiceThread.Post(() => DisplayFailed?.Invoke(info, code));
        public void RaiseDisplayed(AdInfo info) => ServiceThread.Post(() => Displayed?.Invoke(info));
        public void RaiseClicked(AdInfo info) => ServiceThread.Post(() => Clicked?.Invoke(info));
        public void RaiseHidden(AdInfo info) => ServiceThread.Post(() => Hidden?.Invoke(info));
        public void RaiseReward(AdInfo info, AdReward reward) => ServiceThread.Post(() => RewardReceived?.Invoke(info, reward));
    }

    protected internal sealed class BannerAdUnit(AdsSdkBase sdk) : AdUnit(sdk, AdUnitType.Banner), IBannerUnit
    {
        /// <summary>
        /// Last requested settings per unit id; they outlive Hide, so a later Show reuses them.
        /// </summary>
        private readonly Dictionary<string, (BannerPosition position, Color background, bool showing)> _banners = new();

        public void Create(string unitId, BannerPosition position) => Sdk.WhenInitialized(() =>
        {
            // Creating an id again keeps its background but takes the new position and marks it as
            // not showing; a new id starts with black.
            var bg = _banners.TryGetValue(unitId, out var b) ? b.background : Color.Black;
            _banners[unitId] = (position, bg, false);
            Load(unitId);
        });

        public void SetBackgroundColor(string unitId, Color color) => Sdk.WhenInitialized(() =>
        {
            // An unknown id gets a hidden entry at the bottom centre, so a colour set before
            // Create is kept and picked up there.
            var b = _banners.TryGetValue(unitId, out var v) ? v : (BannerPosition.BottomCenter, color, false);
            _banners[unitId] = (b.Item1, color, b.Item3);
            // A banner on show is passed to the hook again to apply the new colour; a hidden one
            // gets it at its next Show.
            if (b.Item3) Sdk.OnBannerShow(unitId, b.Item1, color);
        });

        /// <summary>
        /// Replaces the base Show because banners neither need nor use up a ready mark. An id that
        /// was never created is shown at the bottom centre on black.
        /// </summary>
        public new void Show(string unitId, string placement = "") => Sdk.WhenInitialized(() =>
        {
            var b = _banners.TryGetValue(unitId, out var v) ? v : (BannerPosition.BottomCenter, Color.Black, false);
            _banners[unitId] = (b.Item1, b.Item2, true);
            Sdk.OnBannerShow(unitId, b.Item1, b.Item2);
        });

        /// <summary>
        /// Calls through IAdUnit reach the banner version as well, not the base one with its ready
        /// check.
        /// </summary>
        void IAdUnit.Show(string unitId, string placement) => Show(unitId, placement);

        public void Hide(string unitId) => Sdk.WhenInitialized(() =>
        {
            // An unknown id gets no entry, but the hide hook is still called for it.
            if (_banners.TryGetValue(unitId, out var b)) _banners[unitId] = (b.position, b.background, false);
            Sdk.OnBannerHide(unitId);
        });

        /// <summary>
        /// Tells what was last requested and carried out: a Show still queued for initialisation
        /// does not count yet.
        /// </summary>
        public bool IsShowing(string unitId) => _banners.TryGetValue(unitId, out var b) && b.showing;
    }
}
