using System.Numerics;
using CodeBase.Combat;
using CodeBase.Infrastructure.Services;
using Quelvar.Engine;

namespace CodeBase.Logic;

/// <summary>
/// The enemies registered in the current combat phase, in registration order. Dead enemies stay listed (as destroyed
/// references) until the list is cleared.
/// </summary>
public class EnemyProvider : IService
{
    private readonly List<Enemy> _enemies = new();

    public IReadOnlyList<Enemy> Enemies => _enemies;

    public void AddEnemy(Enemy enemy) => _enemies.Add(enemy);

    public void Clear() => _enemies.Clear();

    /// <summary>Every listed enemy that still exists, other than <paramref name="enemy"/>, within <paramref name="radius"/> of it.</summary>
    public IReadOnlyList<Enemy> EnemiesInRadius(Enemy enemy, float radius)
    {
        var found = new List<Enemy>();
        if (!EngineObject.IsAlive(enemy)) return found;
        var centre = enemy.Transform.Position;
        float limit = radius * radius;
        foreach (var other in _enemies)
        {
            if (!EngineObject.IsAlive(other) || ReferenceEquals(other, enemy)) continue;
            if (Vector3.DistanceSquared(other.Transform.Position, centre) <= limit) found.Add(other);
        }
        return found.AsReadOnly();
    }
}
