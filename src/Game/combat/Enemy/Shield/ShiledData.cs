using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>One loose piece of a shield: the body it flies off with and the collider it lands with.</summary>
public class ShiledData
{
    public Rigidbody? Rigidbody;
    public Collider? Collider;
}
