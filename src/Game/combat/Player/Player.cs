using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The player character's root: the one place that reaches its parts.</summary>
public class Player : Component
{
    public Shooter? Shooter;
    public Health? Health;
    public EnemyFinder? EnemyFinder;
    public CoinCollector? CoinCollector;
}
