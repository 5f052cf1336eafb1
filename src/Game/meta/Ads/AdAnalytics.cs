/*
 * Reports ad events to the platform's analytics SDK. Each public method fixes the event name and
 * passes the rest to Send, which packs the values into a dictionary and flushes at once.
 * AdsShowLogic calls them with the ad types and results declared here.
 */
using CodeBase.Services.Platform;

namespace CodeBase.Services.Ads;

/// <summary>The three ad events, sent straight to the analytics SDK (not through the game's analytics service).</summary>
public static class AdAnalytics
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    public const string AvailableEvent = "video_ads_available";
    public const string StartedEvent = "video_ads_started";
    public const string WatchEvent = "video_ads_watch";

    /// <summary>
    /// The first two results go with the available event, start with the started event, and the
    /// last three with the watch event.
    /// </summary>
    public const string Success = "success";
    public const string NotAvailable = "not_available";
    public const string Start = "start";
    public const string Watched = "watched";
    public const string Clicked = "clicked";
    public const string Canceled = "canceled";

    public static void SendAdAvailableEvent(string adType, string placement, string result, bool connection) =>
        Send(AvailableEvent, adType, placement, result, connection);

    public static void SendAdStartedEvent(string adType, string placement, string result, bool connection) =>
        Send(StartedEvent, adType, placement, result, connection);

    public static void SendAdWatchEvent(string adType, string placement, string result, bool connection) =>
        Send(WatchEvent, adType, placement, result, connection);

    private static void Send(string name, string adType, string placement, string result, bool connection)
    {
        var parameters = new Dictionary<string, object>
        {
            ["ad_type"] = adType,
            ["placement"] = placement,
            ["result"] = result,
            ["connection"] = connection,
        };
        var sdk = PlatformSdks.Analytics;
        sdk.Report(name, parameters);
        // Pushes the event out now instead of leaving it queued, since an ad or an exit may
        // interrupt the game right after.
        sdk.Flush();
    }
}
