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

public class CombatState : IState
{
    private readonly IFactoryService _factoryService;
    private readonly SpawnEnemyWavesFeature _spawnEnemyWavesFeature;
    private readonly IPersistentProgressService _progressService;
    private readonly IAudioService _audioService;
    private readonly LootFeature _lootFeature;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly GameShowRewardFeature _rewardFeature;
    private readonly StationFeature _stationFeature;
    private readonly EnemyDeathTracker _deathTracker;
    private readonly IGameStateMachine _stateMachine;

    public CombatState(IFactoryService factoryService, SpawnEnemyWavesFeature spawnEnemyWavesFeature, IPersistentProgressService progressService, IAudioService audioService, LootFeature lootFeature, GameAnalyticsFeature analyticsFeature, GameShowRewardFeature rewardFeature, StationFeature stationFeature, EnemyDeathTracker deathTracker, IGameStateMachine stateMachine)
    {
        _factoryService = factoryService;
        _spawnEnemyWavesFeature = spawnEnemyWavesFeature;
        _progressService = progressService;
        _audioService = audioService;
        _lootFeature = lootFeature;
        _analyticsFeature = analyticsFeature;
        _rewardFeature = rewardFeature;
        _stationFeature = stationFeature;
        _deathTracker = deathTracker;
        _stateMachine = stateMachine;
    }

    public void Enter() { }

    public void Exit() { }
}
