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

public class ActivateEnvFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IWalletService _walletService;

    public ActivateEnvFeature(IGameFactory gameFactory, ISaveLoadService saveLoadService, IWalletService walletService)
    {
        _gameFactory = gameFactory;
        _saveLoadService = saveLoadService;
        _walletService = walletService;
    }
}
