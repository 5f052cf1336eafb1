using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Walkable bake input: a box in this object's local space (scaled by the transform) whose upward face is walkable
/// when it is not steeper than the build's slope limit. A zero height makes it a quad; a rotated box is a ramp.
/// The box also blocks the space it fills, so floors under it lose their head room.
/// </summary>
public sealed class NavWalkable : Component
{
    public Vector3 Center = Vector3.Zero;
    public Vector3 Size = Vector3.One;
    /// <summary>Area index (0 "Walkable"; 1 "Not Walkable" only blocks).</summary>
    public int Area;

    internal bool TryGetSource(out NavSourceBox box) =>
        NavSourceBox.TryCreate(Transform, Center, Size, Area, false, out box);
}

/// <summary>A box carved out of the navigation grid at bake time: nothing under or inside it is walkable.</summary>
public sealed class NavObstacle : Component
{
    public Vector3 Center = Vector3.Zero;
    public Vector3 Size = Vector3.One;

    internal bool TryGetSource(out NavSourceBox box) =>
        NavSourceBox.TryCreate(Transform, Center, Size, NavAreas.NotWalkable, true, out box);
}
