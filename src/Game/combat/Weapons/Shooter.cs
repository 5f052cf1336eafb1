using Quelvar.Engine;

namespace CodeBase.Combat;

public class Shooter : Component
{
    public bool CanShoot = true;
}
