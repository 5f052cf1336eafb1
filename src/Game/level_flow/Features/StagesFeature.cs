using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Logic;
using CodeBase.Services.Factories;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;

namespace CodeBase.Features;

/// <summary>
/// The stage advance after a won station stage (called by the loot-box window when it opens): the next stage's
/// preparation is entered at once, or, after the level's last stage, the level is marked complete.
/// </summary>
public class StagesFeature : IService
{
    private readonly IGameStateMachine _gameStateMachine;
    private readonly IFactoryService _factoryService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly StationFeature _stationFeature;
    private bool _completeBiom;

    public StagesFeature(IGameStateMachine stateMachine, IFactoryService factoryService, ISaveLoadService saveLoadService, StationFeature stationFeature)
    {
        _gameStateMachine = stateMachine;
        _factoryService = factoryService;
        _saveLoadService = saveLoadService;
        _stationFeature = stationFeature;
    }

    public void SetNextStage()
    {
        _completeBiom = false;
        var progress = _saveLoadService.ProgressService.Progress;
        int stages = StageLookup.Count(_factoryService.GameFactory?.LevelStaticData);
        progress.SerialStageNumber += 1;
        if (progress.CurrentStageIndex + 1 < stages)
        {
            progress.CurrentStageIndex += 1;
            SelectStateByStageType();
        }
        else
        {
            _completeBiom = true;
        }

        if (_completeBiom)
        {
            progress.BiomComplete = true;
            progress.BiomCompleteIndex = progress.CurrectLevelIndex;
            _saveLoadService.SaveProgress();
        }
    }

    /// <summary>Enters the preparation state of the current stage's type.</summary>
    public void SelectStateByStageType()
    {
        var progress = _saveLoadService.ProgressService.Progress;
        var stage = StageLookup.Current(_factoryService.GameFactory?.LevelStaticData, progress);
        if (stage?.StageType == StageType.Station)
        {
            _stationFeature.ResetStation();
            _gameStateMachine.Enter<BuildStationState>();
        }
        else
        {
            _gameStateMachine.Enter<BuildingAndRestoreState>();
        }
    }
}
