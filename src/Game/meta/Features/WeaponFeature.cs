using CodeBase.Data;
using CodeBase.Types;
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

    /// <summary>Sets the saved unlock record of a weapon, adding one when the weapon has none.</summary>
    public void SetUnlockState(WeaponType type, bool unlocked)
    {
        var records = _progressService.Progress.WeaponBuyData;
        foreach (var record in records)
            if (record.WeaponType == type) { record.Unlocked = unlocked; return; }
        records.Add(new WeaponBuyData(type, unlocked));
    }
}
