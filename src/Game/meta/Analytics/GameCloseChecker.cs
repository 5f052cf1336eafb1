using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace CodeBase.Services.Analytics;

/// <summary>
/// Writes a snapshot of the running stage into the preference store on every application pause and resume, and when
/// the application quits. The next preparation or combat phase reads it back and, when the quit flag is still set,
/// reports the stage as closed.
/// </summary>
public class GameCloseChecker : Component
{
    private IGameStateMachine? _gameStateMachine;
    private IPersistentProgressService? _progressService;
    private bool _started;
    private readonly Dictionary<Type, int> _states = new();

    public bool Started => _started;

    protected override void Start()
    {
        _gameStateMachine = AllServices.Container.Single<IGameStateMachine>();
        _progressService = AllServices.Container.Single<IPersistentProgressService>();
        _started = true;
        InitStates();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (_started) SaveGameQuit(pauseStatus);
    }

    // Closing the desktop window ends the run as surely as a paused phone being killed: the stage counts as closed.
    protected override void OnApplicationQuit()
    {
        if (_started) SaveGameQuit(true);
    }

    public void InitStates()
    {
        _states.Clear();
        _states[typeof(BuildingAndRestoreState)] = 1;
        _states[typeof(CombatState)] = 2;
        _states[typeof(BuildStationState)] = 3;
        _states[typeof(CombatStationState)] = 4;
        _states[typeof(CompleteStageState)] = 2;
        _states[typeof(FailedState)] = 2;
        _states[typeof(EndBiomState)] = 15;
    }

    public int GetState()
    {
        var state = _gameStateMachine?.GetCurrentState();
        return state != null && _states.TryGetValue(state.GetType(), out int code) ? code : 0;
    }

    public void SaveGameQuit(bool pauseStatus)
    {
        var progress = _progressService?.Progress;
        var context = ProjectContext.Instance;
        PlayerPrefs.SetInt(Constants.KeySendGameQuit, pauseStatus ? 1 : 0);
        PlayerPrefs.SetInt(Constants.KeyGameState, GetState());
        PlayerPrefs.SetInt(Constants.KeyGameLevelIndex, progress?.CurrectLevelIndex ?? 0);
        PlayerPrefs.SetInt(Constants.KeyGameStageIndex, progress?.CurrentStageIndex ?? 0);
        PlayerPrefs.SetString(Constants.KeyGameLevelStageID, progress?.StageId ?? "");
        PlayerPrefs.SetString(Constants.KeyGameLevelLevelType, progress?.LevelType ?? "");
        PlayerPrefs.SetInt(Constants.KeyGameLevelTime, context?.LevelTime ?? 0);
        var levelProgress = context?.GetLevelProgress;
        if (levelProgress != null) PlayerPrefs.SetInt(Constants.KeyGameLevelProgress, levelProgress());
        PlayerPrefs.Save();
    }
}
