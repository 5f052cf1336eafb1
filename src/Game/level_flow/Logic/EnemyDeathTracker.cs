using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;

namespace CodeBase.Logic;

public class EnemyDeathTracker : IService
{
    private readonly EnemyProvider _enemyProvider;
    private readonly IPersistentProgressService _progressService;

    public EnemyDeathTracker(EnemyProvider enemyProvider, IPersistentProgressService progressService)
    {
        _enemyProvider = enemyProvider;
        _progressService = progressService;
    }

    public void AddEnemy(CodeBase.Combat.Enemy enemy) => _enemyProvider.AddEnemy(enemy);
}
