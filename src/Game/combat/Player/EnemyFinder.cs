using Quelvar.Engine;

namespace CodeBase.Combat;

public class EnemyFinder : Component
{
    public bool CanCheck = true;
}
