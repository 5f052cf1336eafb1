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

public class EndBiomState : IState
{
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly IUIFactory _uiFactory;
    private readonly ISaveLoadService _saveLoadService;
    private readonly IPersistentProgressService _progressService;

    public EndBiomState(GameAnalyticsFeature analyticsFeature, IUIFactory uiFactory, ISaveLoadService saveLoadService, IPersistentProgressService progressService)
    {
        _analyticsFeature = analyticsFeature;
        _uiFactory = uiFactory;
        _saveLoadService = saveLoadService;
        _progressService = progressService;
    }

    public void Enter() { }

    public void Exit() { }
}
