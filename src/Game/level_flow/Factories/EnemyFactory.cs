using CodeBase.Infrastructure.Services;
using CodeBase.Services.StaticData;
using CodeBase.UI.Services;

namespace CodeBase.Services.Factories;

public interface IEnemyFactory : IService
{
}

public class EnemyFactory : IEnemyFactory
{
    private readonly IGameFactory _gameFactory;
    private readonly IStaticDataService _staticData;
    private readonly IUIFactory _uiFactory;

    public EnemyFactory(IGameFactory gameFactory, IStaticDataService staticData, IUIFactory uiFactory)
    {
        _gameFactory = gameFactory;
        _staticData = staticData;
        _uiFactory = uiFactory;
    }
}
