using CodeBase.Infrastructure.Services;

namespace CodeBase.Services.Ads;

public interface IAdsService : IService
{
    event Action? RewardedVideoReady;
    bool IsRewardedVideoReady { get; }
    int Reward { get; }
    void Initialize();
    void ShowRewardedVideo(Action onVideoFinished);
}

/// <summary>Placeholder kept in the locator; the ads glue (<see cref="AdsShowLogic"/>) does the work.</summary>
public class AdsService : IAdsService
{
    public event Action? RewardedVideoReady { add { } remove { } }
    public bool IsRewardedVideoReady => true;
    public int Reward => 0;
    public void Initialize() { }
    public void ShowRewardedVideo(Action onVideoFinished) { }
}
