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

public class LoadGameSceneState : IState
{
    private readonly SceneLoader _sceneLoader;
    private readonly IGameStateMachine _stateMachine;
    private readonly IUIFactory _uiFactory;
    private readonly IEnvFactory _envFactory;
    private readonly IMultiWalletService _multiWallet;
    private readonly IPersistentProgressService _progressService;

    public LoadGameSceneState(SceneLoader sceneLoader, IGameStateMachine stateMachine, IUIFactory uiFactory, IEnvFactory envFactory, IMultiWalletService multiWallet, IPersistentProgressService progressService)
    {
        _sceneLoader = sceneLoader;
        _stateMachine = stateMachine;
        _uiFactory = uiFactory;
        _envFactory = envFactory;
        _multiWallet = multiWallet;
        _progressService = progressService;
    }

    public void Enter() { }

    public void Exit() { }
}
