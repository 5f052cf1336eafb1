using CodeBase.Infrastructure.Services;
using CodeBase.Services.Platform;
using Quelvar.Engine;

namespace CodeBase.Services.Analytics;

public interface IAnalyticsService : IService
{
    void Send(string name, Dictionary<string, object>? parameters = null, bool sendBuffer = false);
}

/// <summary>One waiting event of package mode.</summary>
public class AnalytickEvent
{
    public string EventName = "";
    public Dictionary<string, object> Parameters = new();
}

/// <summary>
/// The analytics transport: each event goes to the analytics SDK and, once the social SDK is up, to it as an app
/// event as well. Package mode (off unless set) holds events back and sends them 21 at a time.
/// </summary>
public class AnalyticsService : IAnalyticsService
{
    public const int PackageSize = 20;

    private readonly IAnalyticsSdk? _analytics;
    private readonly ISocialSdk? _social;
    private readonly List<AnalytickEvent> _events = new();

    /// <summary>Reports to the platform's SDKs, looked up at each event.</summary>
    public AnalyticsService() { }

    public AnalyticsService(IAnalyticsSdk analytics, ISocialSdk social)
    {
        _analytics = analytics;
        _social = social;
    }

    public bool SendInPackages { get; set; }
    public IReadOnlyList<AnalytickEvent> Waiting => _events;

    private IAnalyticsSdk AnalyticsSdk => _analytics ?? PlatformSdks.Analytics;
    private ISocialSdk SocialSdk => _social ?? PlatformSdks.Social;

    public void Send(string name, Dictionary<string, object>? parameters = null, bool sendBuffer = false)
    {
        parameters ??= new Dictionary<string, object>();
        if (!SendInPackages)
        {
            SendOneEvent(name, parameters, sendBuffer);
            return;
        }
        _events.Add(new AnalytickEvent { EventName = name, Parameters = parameters });
        if (_events.Count > PackageSize) SendAsPackage();
    }

    public void SendOneEvent(string name, Dictionary<string, object> parameters, bool sendBuffer)
    {
        var analytics = AnalyticsSdk;
        analytics.Report(name, parameters);
        if (sendBuffer) analytics.Flush();
        var social = SocialSdk;
        if (social.IsInitialized) social.LogAppEvent(name, null, parameters);
    }

    public void SendAsPackage()
    {
        foreach (var e in _events) SendOneEvent(e.EventName, e.Parameters, false);
        _events.Clear();
        AnalyticsSdk.Flush();
    }
}
