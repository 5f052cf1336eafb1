using CodeBase.Infrastructure.Services;

namespace CodeBase.Logic;

public class EnemyProvider : IService
{
    public readonly List<CodeBase.Combat.Enemy> Enemies = new();

    public void AddEnemy(CodeBase.Combat.Enemy enemy) => Enemies.Add(enemy);
}
