/*
 * Carries a death flag that this class itself never changes.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

public class Death : Component
{
    public bool IsDead;
}
