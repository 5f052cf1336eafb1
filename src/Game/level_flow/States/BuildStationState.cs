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

public class BuildStationState : IState
{
    private readonly BuildAndRestoreStateFeature _buildAndRestoreFeature;
    private readonly IGameFactory _gameFactory;
    private readonly StationFeature _stationFeature;
    private readonly IUIFactory _uiFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly CameraSystem? _cameraSystem;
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

    public void Enter() { }

    public void Exit() { }
}
