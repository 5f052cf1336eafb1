using CodeBase.Services.Ads;
using Quelvar.Engine;

namespace CodeBase.Services.Platform;

/// <summary>
/// The platform SDKs the game reports to: ads, analytics, social and attribution. Each one defaults to the engine's
/// desktop stand-in, made on first use; tests put their doubles in before the game boots.
/// </summary>
public static class PlatformSdks
{
    private static AdsSettings? _adsSettings;
    private static IAdsSdk? _ads;
    private static IAnalyticsSdk? _analytics;
    private static ISocialSdk? _social;
    private static IAttributionSdk? _attribution;
    private static IStore? _store;

    /// <summary>Key and unit ids of the ads network account.</summary>
    public static AdsSettings AdsSettings
    {
        get => _adsSettings ??= AdsSettingsSource.Load();
        set => _adsSettings = value;
    }

    public static IAdsSdk Ads
    {
        get => _ads ??= new DesktopAdsSdk(AdsSettings);
        set => _ads = value;
    }

    public static IAnalyticsSdk Analytics
    {
        get => _analytics ??= new DesktopAnalyticsSdk();
        set => _analytics = value;
    }

    public static ISocialSdk Social
    {
        get => _social ??= new DesktopSocialSdk();
        set => _social = value;
    }

    public static IAttributionSdk Attribution
    {
        get => _attribution ??= new DesktopAttributionSdk();
        set => _attribution = value;
    }

    /// <summary>The products the desktop store offers (ids, prices); the content sets it when it registers.</summary>
    public static IReadOnlyList<StoreProduct> StoreCatalogue { get; set; } = Array.Empty<StoreProduct>();

    /// <summary>The in-app store: the desktop one confirms each purchase in a dialog and remembers delivered transactions.</summary>
    public static IStore Store
    {
        get => _store ??= new DesktopStore(StoreCatalogue);
        set => _store = value;
    }

    /// <summary>Forgets every SDK (each belongs to one engine runtime); the test harness calls it between runs.</summary>
    internal static void Reset()
    {
        _adsSettings = null;
        _ads = null;
        _analytics = null;
        _social = null;
        _attribution = null;
        _store = null;
        InAppPurchasing.Reset();
    }
}
