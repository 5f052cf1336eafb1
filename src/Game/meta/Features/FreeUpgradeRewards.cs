using CodeBase.Infrastructure.Services;
using CodeBase.Services.Ads;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Elements;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// The rewarded path of the free upgrades: tickets pay when the wallet holds enough, otherwise the ads hub is asked
/// for a rewarded ad and the upgrade bound to the button is granted when the ad reports its reward. Reward types
/// other than the free upgrades are left to the reward feature.
/// </summary>
public static class FreeUpgradeRewards
{
    public const string FreeUpgradeDamage = "rw_dmg";
    public const string FreeUpgradeFireRate = "rw_firerate";
    public const string FreeUpgradeHealth = "rw_health";
    public const string FreeUpgradeRunSpeed = "rw_speed";
    public const string FreeUpgradeBarricade = "rw_barricade";
    public const string FreeUpgradeSequrity = "rw_guard";
    public const float GrantLock = 1f;

    // The hub reports success both for the reward and for the closed ad: two reports within a second grant once.
    private sealed class GrantLockState
    {
        public double LockedUntil = double.NegativeInfinity;
    }

    public static string? PlacementOf(RewardType type) => type switch
    {
        RewardType.FreeUpgradeDamage => FreeUpgradeDamage,
        RewardType.FreeUpgradeFireRate => FreeUpgradeFireRate,
        RewardType.FreeUpgradeRunSpeed => FreeUpgradeRunSpeed,
        RewardType.FreeUpgradeHealth => FreeUpgradeHealth,
        RewardType.FreeUpgradeBarricade => FreeUpgradeBarricade,
        RewardType.FreeUpgradeSequrity => FreeUpgradeSequrity,
        _ => null,
    };

    public static void ShowRewardedVideo(this GameShowRewardFeature feature, RewardType type, ShowRewardedButton button, int ticketsCost)
    {
        var placement = PlacementOf(type);
        if (placement == null || button == null) return;
        Action grant = () => button.ActionOnComplete?.Invoke();

        var wallet = AllServices.Container.Single<IMultiWalletService>();
        var progress = AllServices.Container.Single<IPersistentProgressService>()?.Progress;
        if (wallet != null && wallet.IsEnoughCurrency(CurrencyType.Ticket, ticketsCost))
        {
            if (ticketsCost > 0) wallet.TakeCurrency(CurrencyType.Ticket, ticketsCost);
            grant();
            return;
        }
        if (progress != null && progress.HideRewardAd)
        {
            GetReward(true, grant);
            return;
        }
        AdsEvents.ReceivedReward = (ok, _) => GetReward(ok, grant);
        if (AdsEvents.RewardedAdReady()) AdsEvents.ShowRewardedAds?.Invoke(placement, progress?.SerialStageNumber ?? 0);
    }

    private static void GetReward(bool ok, Action onReward)
    {
        if (!ok) return;
        var state = EngineRuntime.Current.RunState<GrantLockState>();
        double now = Time.TimeAsDouble;
        if (now < state.LockedUntil) return;
        state.LockedUntil = now + GrantLock;
        onReward();
    }
}
