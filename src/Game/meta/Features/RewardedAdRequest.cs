using CodeBase.Data;
using CodeBase.Services.Ads;

namespace CodeBase.Features;

/// <summary>
/// Asks the ads hub for a rewarded ad and grants once when it reports success. The hub can report success twice
/// for one ad (earned, then closed), so each request grants at most once.
/// </summary>
public static class RewardedAdRequest
{
    /// <summary>False when no ad could be asked for (nothing is granted then).</summary>
    public static bool Show(string placement, PlayerProgress progress, Action onReward)
    {
        if (progress.HideRewardAd)
        {
            onReward();
            return true;
        }
        bool granted = false;
        Action<bool, string>? handler = null;
        handler = (ok, _) =>
        {
            if (!ok || granted) return;
            granted = true;
            if (AdsEvents.ReceivedReward == handler) AdsEvents.ReceivedReward = null;
            onReward();
        };
        AdsEvents.ReceivedReward = handler;
        if (!AdsEvents.RewardedAdReady()) return false;
        AdsEvents.ShowRewardedAds?.Invoke(placement, progress.SerialStageNumber);
        return true;
    }
}
