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

public class WeaponFeature : IService
{
    private readonly IWalletService _walletService;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticData;
    private readonly IGameFactory _gameFactory;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly IWindowService _windowService;

    public WeaponFeature(IWalletService walletService, IPersistentProgressService progressService, ISaveLoadService saveLoadService, IStaticDataService staticData, IGameFactory gameFactory, GameAnalyticsFeature analyticsFeature, IWindowService windowService)
    {
        _walletService = walletService;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _staticData = staticData;
        _gameFactory = gameFactory;
        _analyticsFeature = analyticsFeature;
        _windowService = windowService;
    }
}
