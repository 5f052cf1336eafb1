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

public class BuildingAndRestoreState : IState
{
    private readonly BuildAndRestoreStateFeature _buildAndRestoreFeature;
    private readonly GameAnalyticsFeature _analyticsFeature;
    private readonly IPersistentProgressService _progressService;
    private readonly IUIFactory _uiFactory;

    public BuildingAndRestoreState(BuildAndRestoreStateFeature buildAndRestoreFeature, GameAnalyticsFeature analyticsFeature, IPersistentProgressService progressService, IUIFactory uiFactory)
    {
        _buildAndRestoreFeature = buildAndRestoreFeature;
        _analyticsFeature = analyticsFeature;
        _progressService = progressService;
        _uiFactory = uiFactory;
    }

    public void Enter() { }

    public void Exit() { }
}
