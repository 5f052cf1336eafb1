namespace Quelvar.Engine;

public enum AdUnitType { Banner, Interstitial, Rewarded }

public enum BannerPosition { TopCenter, BottomCenter }

/// <summary>Error codes of the ads SDK; their names are what gets logged.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    AdNotReady = -24,
    FullscreenAdAlreadyShowing = -23,
    NotInitialized = -5002,
}

/// <summary>The ad an event is about.</summary>
public readonly record struct AdInfo(string UnitId, AdUnitType Type, string Placement, string NetworkName);

public readonly record struct AdReward(string Label, int Amount);

/// <summary>Settings from the ads network account. The key is a secret: it is never logged or shown.</summary>
public sealed class AdsSettings
{
    public string SdkKey { get; set; } = "";
    public string InterstitialUnitId { get; set; } = "";
    public string RewardedUnitId { get; set; } = "";
    public string BannerUnitId { get; set; } = "";
    public override string ToString() => "AdsSettings";
}
