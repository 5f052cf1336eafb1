using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>An ejected shell casing.</summary>
public class SleeveRefs : Component
{
    public Rigidbody? Rigidbody;
}
