using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;

namespace CodeBase.UI.Windows;

/// <summary>Buying, selecting or trying a weapon at a weapon stand; drawn below the HUD.</summary>
public class BuyWeaponWindow : WindowBase
{
    protected IMultiWalletService WalletService = null!;
    protected ISaveLoadService SaveLoadService = null!;
    protected IWindowService WindowService = null!;
    protected WeaponFeature WeaponFeature = null!;

    /// <summary>Takes its services from the locator; the factory calls it on every request.</summary>
    public virtual void Construct()
    {
        var services = AllServices.Container;
        WalletService = services.Single<IMultiWalletService>()!;
        SaveLoadService = services.Single<ISaveLoadService>()!;
        WindowService = services.Single<IWindowService>()!;
        WeaponFeature = services.Single<WeaponFeature>()!;
    }
}
