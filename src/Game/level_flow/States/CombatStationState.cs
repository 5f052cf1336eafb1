using CodeBase.Features;
using CodeBase.Infrastructure;
using CodeBase.Logic;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.Services.Wallet;
using CodeBase.UI.Services;

namespace CodeBase.Infrastructure.States;

public class CombatStationState : IState
{
    private readonly IFactoryService _factoryService;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticData;
    private readonly StationFeature _stationFeature;
    private readonly IGameStateMachine _stateMachine;
    private readonly LootBoxFeature _lootBoxFeature;
    private readonly GameShowRewardFeature _rewardFeature;
    private readonly EnemyDeathTracker _deathTracker;
    private readonly FogFeature _fogFeature;
    private readonly IUIFactory _uiFactory;
    private readonly IGameFactory _gameFactory;
    private readonly GameAnalyticsFeature _analyticsFeature;

    public CombatStationState(IFactoryService factoryService, IPersistentProgressService progressService, ISaveLoadService saveLoadService, IStaticDataService staticData, StationFeature stationFeature, IGameStateMachine stateMachine, LootBoxFeature lootBoxFeature, GameShowRewardFeature rewardFeature, EnemyDeathTracker deathTracker, FogFeature fogFeature, IUIFactory uiFactory, IGameFactory gameFactory, GameAnalyticsFeature analyticsFeature)
    {
        _factoryService = factoryService;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _staticData = staticData;
        _stationFeature = stationFeature;
        _stateMachine = stateMachine;
        _lootBoxFeature = lootBoxFeature;
        _rewardFeature = rewardFeature;
        _deathTracker = deathTracker;
        _fogFeature = fogFeature;
        _uiFactory = uiFactory;
        _gameFactory = gameFactory;
        _analyticsFeature = analyticsFeature;
    }

    public void Enter() { }

    public void Exit() { }
}
