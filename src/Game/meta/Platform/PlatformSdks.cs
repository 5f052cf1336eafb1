using CodeBase.Services.Ads;
using Quelvar.Engine;

namespace CodeBase.Services.Platform;

/// <summary>
/// The platform SDKs the current run reports to: ads, analytics, social and attribution. Each one defaults to the
/// engine's desktop stand-in, made on first use; tests put their doubles in before the game boots.
/// </summary>
public static class PlatformSdks
{
    private sealed class Slots
    {
        public AdsSettings? AdsSettings;
        public IAdsSdk? Ads;
        public IAnalyticsSdk? Analytics;
        public ISocialSdk? Social;
        public IAttributionSdk? Attribution;
        public IStore? Store;
        public IReadOnlyList<StoreProduct> StoreCatalogue = Array.Empty<StoreProduct>();
    }

    private static Slots Run => EngineRuntime.Current.RunState<Slots>();

    /// <summary>Key and unit ids of the ads network account.</summary>
    public static AdsSettings AdsSettings
    {
        get => Run.AdsSettings ??= AdsSettingsSource.Load();
        set => Run.AdsSettings = value;
    }

    public static IAdsSdk Ads
    {
        get => Run.Ads ??= new DesktopAdsSdk(AdsSettings);
        set => Run.Ads = value;
    }

    public static IAnalyticsSdk Analytics
    {
        get => Run.Analytics ??= new DesktopAnalyticsSdk();
        set => Run.Analytics = value;
    }

    public static ISocialSdk Social
    {
        get => Run.Social ??= new DesktopSocialSdk();
        set => Run.Social = value;
    }

    public static IAttributionSdk Attribution
    {
        get => Run.Attribution ??= new DesktopAttributionSdk();
        set => Run.Attribution = value;
    }

    /// <summary>The products the desktop store offers (ids, prices); the content sets it when it registers.</summary>
    public static IReadOnlyList<StoreProduct> StoreCatalogue
    {
        get => Run.StoreCatalogue;
        set => Run.StoreCatalogue = value;
    }

    /// <summary>The in-app store: the desktop one confirms each purchase in a dialog and remembers delivered transactions.</summary>
    public static IStore Store
    {
        get => Run.Store ??= new DesktopStore(StoreCatalogue);
        set => Run.Store = value;
    }
}
