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

public class LoadLevelState : IState
{
    private readonly IGameStateMachine _stateMachine;
    private readonly LoadingCurtain _loadingCurtain;
    private readonly IGameFactory _gameFactory;
    private readonly IPersistentProgressService _progressService;
    private readonly IStaticDataService _staticData;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IUIFactory _uiFactory;

    public LoadLevelState(IGameStateMachine stateMachine, LoadingCurtain loadingCurtain, IGameFactory gameFactory, IPersistentProgressService progressService, IStaticDataService staticData, ISaveLoadService saveLoadService, IUIFactory uiFactory)
    {
        _stateMachine = stateMachine;
        _loadingCurtain = loadingCurtain;
        _gameFactory = gameFactory;
        _progressService = progressService;
        _staticData = staticData;
        _saveLoadService = saveLoadService;
        _uiFactory = uiFactory;
    }

    public void Enter() { }

    public void Exit() { }
}
