using CodeBase.Services.Ads;

namespace CodeBase.Features;

/// <summary>
/// One rewarded request: the ads hub reports a watched ad as earned more than once (at the reward and again at the
/// close, in either order and at any distance in time), and the request grants on the first report of success only.
/// </summary>
public sealed class RewardedShow
{
    private readonly string _placement;
    private Action? _onReward;

    public RewardedShow(string placement, Action onReward)
    {
        _placement = placement;
        _onReward = onReward;
    }

    public bool Granted => _onReward == null;

    public void Report(bool rewarded, string placement)
    {
        if (!rewarded || _onReward == null || placement != _placement) return;
        var grant = _onReward;
        _onReward = null;
        if (AdsEvents.ReceivedReward == Report) AdsEvents.ReceivedReward = null;
        grant();
    }
}
