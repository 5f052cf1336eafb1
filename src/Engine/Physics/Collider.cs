using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Base of every collider. The physics system owns the shapes and raises trigger and collision callbacks.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds Bounds { get; }
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider Collider { get; init; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
