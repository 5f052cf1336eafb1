/*
 * Turns a local centre, radius, full height and axis into a world-space capsule: two cap centres
 * and a radius. The static builder keeps no state, so CharacterController shares it with the axis
 * fixed to y.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A capsule in the object's space along one local axis (<see cref="Direction"/>: 0 = x, 1 = y, 2 = z).
/// <see cref="Height"/> is the full length including both caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float Height { get => _height; set { _height = value; MarkShapeDirty(); } }
    public int Direction { get => _direction; set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); } }

    internal override void BuildWorldShape(out ShapeData shape) =>
        shape = BuildCapsule(Transform, _center, _radius, _height, _direction);

    internal static ShapeData BuildCapsule(Transform t, Vector3 center, float radius, float height, int direction)
    {
        // Mirrored (negative) scales must not give a negative radius or length.
        var s = Vector3.Abs(t.LossyScale);
        float axisScale, radialScale;
        Vector3 axis;
        switch (direction)
        {
            // The cross-section stays round, so the larger sideways scale wins: scale (1, 2, 3)
            // along x gives radial 3.
            case 0: axisScale = s.X; radialScale = MathF.Max(s.Y, s.Z); axis = Vector3.UnitX; break;
            case 2: axisScale = s.Z; radialScale = MathF.Max(s.X, s.Y); axis = Vector3.UnitZ; break;
            default: axisScale = s.Y; radialScale = MathF.Max(s.X, s.Z); axis = Vector3.UnitY; break;
        }
        float r = radius * radialScale;
        // Centre to cap centre: height 2, radius 0.5, unscaled, gives 0.5. Heights under the
        // diameter clamp to 0, leaving a sphere.
        float half = MathF.Max(0f, height * axisScale * 0.5f - r);
        var c = t.TransformPoint(center);
        // Rotation only, as half is already scaled.
        var w = Vector3.Transform(axis, t.Rotation) * half;
        var shape = ShapeData.Capsule(c - w, c + w, r);
        shape.Rotation = t.Rotation;
        return shape;
    }
}
