using CodeBase.Infrastructure.Services;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.Types;
using CodeBase.UI.Services;

namespace CodeBase.Features;

/// <summary>
/// The weapon-collection operations the backpack needs, over the services in the locator. Once the feature itself
/// carries members with these names, calls bind to those instead.
/// </summary>
public static class WeaponFeatureBackpackExtensions
{
    /// <summary>Unlocks the weapon for <paramref name="cost"/> of <paramref name="currency"/>; short of it, opens the add-crystals window.</summary>
    public static bool BuyWeapon(this WeaponFeature feature, CurrencyType currency, int cost, WeaponType type)
    {
        var services = AllServices.Container;
        var wallet = services.Single<IWalletService>();
        if (wallet == null || !wallet.IsEnoughCurrency(currency, cost))
        {
            services.Single<IWindowService>()?.Open(WindowId.AddCrystalsWindow);
            return false;
        }
        feature.SetUnlockState(type, true);
        wallet.TakeCurrency(currency, cost);
        services.Single<ISaveLoadService>()?.SaveProgress();
        services.Single<GameAnalyticsFeature>()?.SkinUnlocked("weapon", type.ToString(), "default");
        return true;
    }

    /// <summary>Drops the temporary bonus weapon of the run.</summary>
    public static void ResetBonusWeapon(this WeaponFeature feature)
    {
        var progress = AllServices.Container.Single<IPersistentProgressService>()?.Progress;
        if (progress == null) return;
        progress.WeaponExtended = false;
        progress.BonusWeapon = WeaponType.None;
        progress.CountLevelsLeftForBonusWeapon = 0;
    }

    /// <summary>The stand of the weapon in hand stands empty; every other stand shows its weapon.</summary>
    public static void UpdatePeackers(this WeaponFeature feature, WeaponType type)
    {
        var level = AllServices.Container.Single<IGameFactory>()?.Level;
        if (level == null) return;
        foreach (var stand in level.WeaponPeackers)
            if (stand != null && stand.Model != null) stand.Model.SetActive(stand.WeaponType != type);
    }
}
