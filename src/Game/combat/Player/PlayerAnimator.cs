/*
 * Holds the death flag, written through SetIsDead and read through IsDead; a change triggers
 * nothing else here.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

public class PlayerAnimator : Component
{
    public bool IsDead { get; private set; }
    public void SetIsDead(bool value) => IsDead = value;
}
