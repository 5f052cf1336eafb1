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

public class StationFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly IEnvFactory _envFactory;
    private readonly IUIFactory _uiFactory;
    private readonly IPersistentProgressService _progressService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IStaticDataService _staticData;
    private readonly ICoroutineRunner _runner;
    private readonly IGameStateMachine _stateMachine;
    private readonly EnemyDeathTracker _deathTracker;

    public StationFeature(IGameFactory gameFactory, IEnvFactory envFactory, IUIFactory uiFactory, IPersistentProgressService progressService, ISaveLoadService saveLoadService, IStaticDataService staticData, ICoroutineRunner runner, IGameStateMachine stateMachine, EnemyDeathTracker deathTracker)
    {
        _gameFactory = gameFactory;
        _envFactory = envFactory;
        _uiFactory = uiFactory;
        _progressService = progressService;
        _saveLoadService = saveLoadService;
        _staticData = staticData;
        _runner = runner;
        _stateMachine = stateMachine;
        _deathTracker = deathTracker;
    }

    public void MoveAwayFromStation() { }

    /// <summary>Clears the station flags and saves.</summary>
    public void ResetStation()
    {
        _progressService.Progress.IsEnterStationState = false;
        _progressService.Progress.IsStationDone = false;
        _saveLoadService.SaveProgress();
    }
}
