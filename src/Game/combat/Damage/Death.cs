using Quelvar.Engine;

namespace CodeBase.Combat;

public class Death : Component
{
    public bool IsDead;
    public event Action? OnEnemyDeath;

    internal void RaiseEnemyDeath() => OnEnemyDeath?.Invoke();
}
