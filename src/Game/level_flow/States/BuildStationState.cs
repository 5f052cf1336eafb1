using CodeBase.Features;
using CodeBase.Infrastructure.Services;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.Services.StaticData;
using CodeBase.UI.Services;
using Quelvar.Engine;

namespace CodeBase.Infrastructure.States;

/// <summary>
/// The preparation phase of a station stage: the usual preparation without the start-attack button, while the
/// station comes in beside the train; its button then starts the station fight.
/// </summary>
public class BuildStationState : IState
{
    public const string StationLevelType = "station";
    private const int AnalyticsState = 3;
    private const int FightAnalyticsState = 4;

    private readonly BuildAndRestoreStateFeature _buildAndRestoreFeature;
    private readonly IGameFactory _gameFactory;
    private readonly StationFeature _stationFeature;
    private readonly IUIFactory _uiFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private CameraSystem? _cameraSystem;
    private readonly IStaticDataService _staticData;

    public BuildStationState(BuildAndRestoreStateFeature buildAndRestoreFeature, IGameFactory gameFactory, StationFeature stationFeature, IUIFactory uiFactory, ISaveLoadService saveLoadService, GameAnalyticsFeature analyticsFeature, CameraSystem? cameraSystem, IStaticDataService staticData)
    {
        _buildAndRestoreFeature = buildAndRestoreFeature;
        _gameFactory = gameFactory;
        _stationFeature = stationFeature;
        _uiFactory = uiFactory;
        _saveLoadService = saveLoadService;
        _analyticsFeature = analyticsFeature;
        _cameraSystem = cameraSystem;
        _staticData = staticData;
    }

    /// <summary>The last entry's asynchronous work (done once the station has been created).</summary>
    public Task? Entering { get; private set; }

    public void Enter()
    {
        Entering = EnterAsync();
        FlowFaults.Watch(Entering, "The station cannot be built");
    }

    private async Task EnterAsync()
    {
        _cameraSystem = AllServices.Container.Single<CameraSystem>();
        var level = _gameFactory.Level;
        if (level != null) level.IsOnStation = false;
        var player = level?.Player;
        if (player?.EnemyFinder != null)
        {
            player.EnemyFinder.CanCheck = false;
            player.EnemyFinder.Radius = _staticData.ForPlayer().StationEnemyFinderRange;
        }
        var hud = _uiFactory.Hud;
        if (hud?.StartAttackButton != null) hud.StartAttackButton.GameObject.SetActive(false);
        _buildAndRestoreFeature.Enter();

        // A game closed between winning the station fight and the next stage is relaunched here with the fight
        // marked won: the station would come in without its button and nobody to fight. It is fought again.
        _saveLoadService.ProgressService.Progress.IsStationDone = false;
        await _stationFeature.InitStation();

        var progress = _saveLoadService.ProgressService.Progress;
        progress.IsEnterStationState = true;
        progress.LevelType = StationLevelType;
        player = _gameFactory.Level?.Player;
        if (player?.PlayerMovement != null) player.PlayerMovement.RotateDirection = 0;
        if (_cameraSystem != null && player?.CameraPoint != null)
            _cameraSystem.MoveCameraRigToPoint(_cameraSystem.MainSettings, player.CameraPoint);
        _saveLoadService.SaveProgress();
        SetAnalyticsData();
    }

    public void SetAnalyticsData()
    {
        var progress = _saveLoadService.ProgressService.Progress;
        _analyticsFeature.TrySendGameClosed(incrementStageNumber: false);
        progress.LevelStartCount += 1;
        _analyticsFeature.SendAnalyticsLevelStart(AnalyticsState, incrementLevelStartCount: false, incrementStageNumber: false);
    }

    public void Exit()
    {
        _analyticsFeature.SendAnalyticsLevelFinish(AnalyticsState, 0, incrementSerialStateNumber: false, incrementStageNumber: false);
        _buildAndRestoreFeature.Exit();
        var progress = _saveLoadService.ProgressService.Progress;
        progress.LevelStartCount += 1;
        _analyticsFeature.SendAnalyticsLevelStart(FightAnalyticsState, incrementLevelStartCount: false, incrementStageNumber: false);
    }
}
