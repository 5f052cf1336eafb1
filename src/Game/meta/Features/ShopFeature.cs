using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Analytics;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;

namespace CodeBase.Features;

public class ShopFeature : IService
{
    private readonly SwitchPlayerSkinFeature _skinFeature;
    private readonly WeaponFeature _weaponFeature;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticData;
    private readonly IPersistentProgressService _progressService;
    private readonly IMultiWalletService _multiWallet;
    private readonly IUIFactory _uiFactory;
    private readonly GameAnalyticsFeature _analyticsFeature;

    public ShopFeature(SwitchPlayerSkinFeature skinFeature, WeaponFeature weaponFeature, ISaveLoadService saveLoadService, IStaticDataService staticData, IPersistentProgressService progressService, IMultiWalletService multiWallet, IUIFactory uiFactory, GameAnalyticsFeature analyticsFeature)
    {
        _skinFeature = skinFeature;
        _weaponFeature = weaponFeature;
        _saveLoadService = saveLoadService;
        _staticData = staticData;
        _progressService = progressService;
        _multiWallet = multiWallet;
        _uiFactory = uiFactory;
        _analyticsFeature = analyticsFeature;
    }
}
