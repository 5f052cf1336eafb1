namespace Quelvar.Engine;

/// <summary>
/// Test double of the ads SDK: loads succeed (on the next pump) unless a failure is queued, shows wait for the test
/// to finish them, or finish at once with <see cref="CompleteShowsAtOnce"/>. Every call is recorded.
/// </summary>
public sealed class ScriptedAdsSdk : AdsSdkBase
{
    private readonly Dictionary<AdUnitType, Queue<AdErrorCode>> _loadFailures = new();
    private readonly Queue<AdErrorCode> _displayFailures = new();
    private (AdUnit unit, AdInfo info)? _showing;

    public ScriptedAdsSdk(AdsSettings? settings = null) : base(settings) { }

    /// <summary>Initialise as soon as asked (otherwise call <see cref="FinishInitialize"/>).</summary>
    public bool InitializeAtOnce { get; set; } = true;
    /// <summary>Shows complete at once: displayed, reward (rewarded), hidden.</summary>
    public bool CompleteShowsAtOnce { get; set; }
    /// <summary>Loads succeed by themselves (otherwise they wait for <see cref="FinishLoad"/>).</summary>
    public bool AutoLoad { get; set; } = true;
    public AdReward Reward { get; set; } = new("Reward", 1);
    public List<string> Calls { get; } = new();
    public List<(AdUnitType type, string unitId)> PendingLoads { get; } = new();
    public bool IsShowing => _showing != null;
    public int DebuggerShown { get; private set; }
    public string SdkKey => Settings.SdkKey;

    public void FailNextLoad(AdUnitType type, AdErrorCode code = AdErrorCode.NoFill)
    {
        if (!_loadFailures.TryGetValue(type, out var q)) _loadFailures[type] = q = new Queue<AdErrorCode>();
        q.Enqueue(code);
    }

    public void FailNextShow(AdErrorCode code = AdErrorCode.Unspecified) => _displayFailures.Enqueue(code);

    public void FinishInitialize() => CompleteInitialize();

    protected override void BeginInitialize()
    {
        Calls.Add("Initialize");
        if (InitializeAtOnce) CompleteInitialize();
    }

    protected override void OnLoad(AdUnit unit, string unitId)
    {
        Calls.Add($"Load {unit.Type} {unitId}");
        if (!AutoLoad) { PendingLoads.Add((unit.Type, unitId)); return; }
        Resolve(unit, unitId);
    }

    /// <summary>Completes the oldest waiting load of a unit type.</summary>
    public void FinishLoad(AdUnitType type)
    {
        int i = PendingLoads.FindIndex(p => p.type == type);
        if (i < 0) throw new InvalidOperationException($"No {type} load is waiting.");
        var (t, id) = PendingLoads[i];
        PendingLoads.RemoveAt(i);
        Resolve(UnitOf(t), id);
    }

    private void Resolve(AdUnit unit, string unitId)
    {
        var info = Info(unit, unitId);
        if (_loadFailures.TryGetValue(unit.Type, out var q) && q.Count > 0) unit.RaiseLoadFailed(info, q.Dequeue());
        else unit.RaiseLoaded(info);
    }

    protected override void OnShow(AdUnit unit, string unitId, string placement)
    {
        Calls.Add($"Show {unit.Type} {unitId} {placement}");
        var info = Info(unit, unitId, placement);
        if (_displayFailures.Count > 0) { unit.RaiseDisplayFailed(info, _displayFailures.Dequeue()); return; }
        unit.RaiseDisplayed(info);
        _showing = (unit, info);
        if (CompleteShowsAtOnce) FinishShow(watched: true);
    }

    /// <summary>Ends the ad on screen: a watched rewarded ad gives its reward before it is hidden.</summary>
    public void FinishShow(bool watched = true, bool clicked = false)
    {
        if (_showing is not { } s) throw new InvalidOperationException("No ad is showing.");
        _showing = null;
        if (clicked) s.unit.RaiseClicked(s.info);
        if (watched && s.unit.Type == AdUnitType.Rewarded) s.unit.RaiseReward(s.info, Reward);
        s.unit.RaiseHidden(s.info);
    }

    /// <summary>The ad on screen reports its reward and stays on screen (a real SDK may report it long before the close).</summary>
    public void RaiseReward()
    {
        if (_showing is not { } s) throw new InvalidOperationException("No ad is showing.");
        s.unit.RaiseReward(s.info, Reward);
    }

    /// <summary>The player taps the ad on screen; it stays on screen.</summary>
    public void RaiseClick()
    {
        if (_showing is not { } s) throw new InvalidOperationException("No ad is showing.");
        s.unit.RaiseClicked(s.info);
    }

    /// <summary>Closes the ad on screen with no further report.</summary>
    public void Close() => FinishShow(watched: false);

    protected override void OnBannerShow(string unitId, BannerPosition position, Color background) => Calls.Add($"ShowBanner {unitId} {position}");
    protected override void OnBannerHide(string unitId) => Calls.Add($"HideBanner {unitId}");

    public override void ShowMediationDebugger() { DebuggerShown++; Calls.Add("ShowMediationDebugger"); }

    private AdUnit UnitOf(AdUnitType type) => (AdUnit)(type switch
    {
        AdUnitType.Interstitial => Interstitial,
        AdUnitType.Rewarded => Rewarded,
        _ => (IAdUnit)Banner,
    });
}
