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

public class CompleteStageState : IState
{
    private readonly IFactoryService _factoryService;
    private readonly IPersistentProgressService _progressService;
    private readonly IGameStateMachine _stateMachine;
    private readonly IVibroService _vibroService;
    private readonly IAudioService _audioService;
    private readonly ISaveLoadService _saveLoadService;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly IMultiWalletService _multiWallet;
    private readonly IGameFactory _gameFactory;
    private readonly StationFeature _stationFeature;

    public CompleteStageState(IFactoryService factoryService, IPersistentProgressService progressService, IGameStateMachine stateMachine, IVibroService vibroService, IAudioService audioService, ISaveLoadService saveLoadService, GameAnalyticsFeature analyticsFeature, IMultiWalletService multiWallet, IGameFactory gameFactory, StationFeature stationFeature)
    {
        _factoryService = factoryService;
        _progressService = progressService;
        _stateMachine = stateMachine;
        _vibroService = vibroService;
        _audioService = audioService;
        _saveLoadService = saveLoadService;
        _analyticsFeature = analyticsFeature;
        _multiWallet = multiWallet;
        _gameFactory = gameFactory;
        _stationFeature = stationFeature;
    }

    public void Enter() { }

    public void Exit() { }
}
