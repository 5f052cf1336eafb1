using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>One loose piece of a shield: the body it flies off with and the collider it lands with.</summary>
public class ShiledData
{
    public Rigidbody? Rigidbody;
    public Collider? Collider;

    // Once the piece has flown off: the object that goes when it has shrunk away, and the call that removes it
    // (made with the shield, so a break makes none).
    internal GameObject? Owner;
    internal Action? RemoveOwner;
}
