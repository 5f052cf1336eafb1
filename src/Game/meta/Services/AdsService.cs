using CodeBase.Infrastructure.Services;

namespace CodeBase.Services.Ads;

public interface IAdsService : IService
{
    void Initialize();
}

/// <summary>Placeholder kept in the locator; the ads glue does the work.</summary>
public class AdsService : IAdsService
{
    public void Initialize() { }
}
