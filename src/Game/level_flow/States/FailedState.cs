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

public class FailedState : IState
{
    private readonly IGameStateMachine _stateMachine;
    private readonly IGameFactory _gameFactory;
    private readonly IUIFactory _uiFactory;
    private readonly IVibroService _vibroService;
    private readonly IPersistentProgressService _progressService;
    private readonly GameShowRewardFeature _rewardFeature;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly EnemyDeathTracker _deathTracker;

    public FailedState(IGameStateMachine stateMachine, IGameFactory gameFactory, IUIFactory uiFactory, IVibroService vibroService, IPersistentProgressService progressService, GameShowRewardFeature rewardFeature, GameAnalyticsFeature analyticsFeature, EnemyDeathTracker deathTracker)
    {
        _stateMachine = stateMachine;
        _gameFactory = gameFactory;
        _uiFactory = uiFactory;
        _vibroService = vibroService;
        _progressService = progressService;
        _rewardFeature = rewardFeature;
        _analyticsFeature = analyticsFeature;
        _deathTracker = deathTracker;
    }

    public void Enter() { }

    public void Exit() { }
}
