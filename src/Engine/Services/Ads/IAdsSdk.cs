namespace Quelvar.Engine;

/// <summary>
/// One ad unit type of the SDK (interstitial, rewarded or banner). Every callback arrives on the main thread during a
/// later frame's pump, never inside the call that caused it.
/// </summary>
public interface IAdUnit
{
    AdUnitType Type { get; }
    void Load(string unitId);
    bool IsReady(string unitId);
    void Show(string unitId, string placement = "");

    event Action<AdInfo>? Loaded;
    event Action<AdInfo, AdErrorCode>? LoadFailed;
    event Action<AdInfo, AdErrorCode>? DisplayFailed;
    event Action<AdInfo>? Displayed;
    event Action<AdInfo>? Clicked;
    event Action<AdInfo>? Hidden;
    /// <summary>Rewarded unit only: the reward was earned.</summary>
    event Action<AdInfo, AdReward>? RewardReceived;
}

public interface IBannerUnit : IAdUnit
{
    void Create(string unitId, BannerPosition position);
    void SetBackgroundColor(string unitId, Color color);
    void Hide(string unitId);
    bool IsShowing(string unitId);
}

/// <summary>
/// The ads mediation SDK. Calls made before <see cref="Initialize"/> completes are queued and run, in order, once it
/// has; the initialised callback runs on the main thread.
/// </summary>
public interface IAdsSdk
{
    bool IsInitialized { get; }
    bool IsAgeRestricted { get; }
    void SetSdkKey(string sdkKey);
    void SetAgeRestricted(bool value);
    void Initialize(Action? onInitialized = null);
    IAdUnit Interstitial { get; }
    IAdUnit Rewarded { get; }
    IBannerUnit Banner { get; }
    void ShowMediationDebugger();
}
