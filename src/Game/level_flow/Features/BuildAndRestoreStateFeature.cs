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

public class BuildAndRestoreStateFeature : IService
{
    private readonly IUIFactory _uiFactory;
    private readonly IGameFactory _gameFactory;
    private readonly ICoroutineRunner _runner;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameShowRewardFeature _rewardFeature;
    private readonly FreeWalkersFeature _freeWalkersFeature;

    public BuildAndRestoreStateFeature(IUIFactory uiFactory, IGameFactory gameFactory, ICoroutineRunner runner, IPersistentProgressService progressService, ISaveLoadService saveLoadService, GameShowRewardFeature rewardFeature, FreeWalkersFeature freeWalkersFeature)
    {
        _uiFactory = uiFactory;
        _gameFactory = gameFactory;
        _runner = runner;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _rewardFeature = rewardFeature;
        _freeWalkersFeature = freeWalkersFeature;
    }
}
