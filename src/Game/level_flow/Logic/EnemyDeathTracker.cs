using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.Logic;

public class EnemyDeathTracker : IService
{
    private readonly EnemyProvider _enemyProvider;
    private readonly IPersistentProgressService _progressService;
    private readonly List<GameObject> _enemies = new();

    public EnemyDeathTracker(EnemyProvider enemyProvider, IPersistentProgressService progressService)
    {
        _enemyProvider = enemyProvider;
        _progressService = progressService;
    }

    public void AddEnemy(CodeBase.Combat.Enemy enemy)
    {
        _enemies.Add(enemy.GameObject);
        _enemyProvider.AddEnemy(enemy);
    }

    /// <summary>The live tracked enemies.</summary>
    public IReadOnlyCollection<GameObject> Enemies => _enemies;
}
