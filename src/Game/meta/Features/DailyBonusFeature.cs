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

public class DailyBonusFeature : IService
{
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IMultiWalletService _multiWallet;
    private readonly IStaticDataService _staticData;

    public Action? OnBonusIsReady;

    public DailyBonusFeature(IPersistentProgressService progressService, ISaveLoadService saveLoadService, IMultiWalletService multiWallet, IStaticDataService staticData)
    {
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _multiWallet = multiWallet;
        _staticData = staticData;
    }
}
