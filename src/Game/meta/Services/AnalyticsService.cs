using CodeBase.Infrastructure.Services;

namespace CodeBase.Services.Analytics;

public interface IAnalyticsService : IService
{
    void Send(string name, Dictionary<string, object>? parameters = null, bool sendBuffer = false);
}

public class AnalyticsService : IAnalyticsService
{
    public void Send(string name, Dictionary<string, object>? parameters = null, bool sendBuffer = false) { }
}
