using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>Hides enemies and drops on the other floor than the hero's.</summary>
public class EnemyAlphaContorller : Component
{
    public IReadOnlyList<CodeBase.Combat.Enemy>? Enemies;
    public Transform? Hero;
    public Transform? Activator;
}
