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

public class FreeWalkersFeature : IService
{
    private readonly IGameFactory _gameFactory;
    private readonly IUIFactory _uiFactory;
    private readonly EnemyDeathTracker _deathTracker;

    public FreeWalkersFeature(IGameFactory gameFactory, IUIFactory uiFactory, EnemyDeathTracker deathTracker)
    {
        _gameFactory = gameFactory;
        _uiFactory = uiFactory;
        _deathTracker = deathTracker;
    }
}
