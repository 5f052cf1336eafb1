using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// What a collision callback receives: a value, so a step's contacts cost no garbage and a handler that keeps one
/// keeps its own copy.
/// </summary>
public readonly struct Collision
{
    public Collider Collider { get; init; }
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 RelativeVelocity { get; init; }
}
