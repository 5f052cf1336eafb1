using Quelvar.Engine;

namespace CodeBase.Services.Ads;

/// <summary>
/// Where the ads account settings come from: the environment of the process (QUELVAR_ADS_SDK_KEY,
/// QUELVAR_ADS_INTERSTITIAL_ID, QUELVAR_ADS_REWARDED_ID, QUELVAR_ADS_BANNER_ID). The desktop stand-in needs no real
/// account, so missing ids fall back to fixed local ones and a missing key stays empty. Values are never logged.
/// </summary>
public static class AdsSettingsSource
{
    public const string SdkKeyVariable = "QUELVAR_ADS_SDK_KEY";
    public const string InterstitialVariable = "QUELVAR_ADS_INTERSTITIAL_ID";
    public const string RewardedVariable = "QUELVAR_ADS_REWARDED_ID";
    public const string BannerVariable = "QUELVAR_ADS_BANNER_ID";

    public const string LocalInterstitialId = "0000000000000001";
    public const string LocalRewardedId = "0000000000000002";
    public const string LocalBannerId = "0000000000000003";

    public static AdsSettings Load() => new()
    {
        SdkKey = Read(SdkKeyVariable, ""),
        InterstitialUnitId = Read(InterstitialVariable, LocalInterstitialId),
        RewardedUnitId = Read(RewardedVariable, LocalRewardedId),
        BannerUnitId = Read(BannerVariable, LocalBannerId),
    };

    private static string Read(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim();
    }
}
