namespace Quelvar.Engine;

public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; }
}
