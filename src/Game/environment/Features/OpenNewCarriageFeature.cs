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

public class OpenNewCarriageFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IPersistentProgressService _progressService;

    public OpenNewCarriageFeature(IGameFactory gameFactory, ISaveLoadService saveLoadService, IPersistentProgressService progressService)
    {
        _gameFactory = gameFactory;
        _saveLoadService = saveLoadService;
        _progressService = progressService;
    }
}
