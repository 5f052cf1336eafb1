using Quelvar.Engine;

namespace CodeBase.Combat;

public class Ragdoll : Component
{
    public bool IsActive { get; private set; }
    public void ActivateRagdoll() => IsActive = true;
    public void DeActivateRagdoll() => IsActive = false;
}
