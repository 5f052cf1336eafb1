using Quelvar.Engine;

namespace CodeBase.Combat;

public class Damager : Component
{
    public bool IsDead;
}
