using System.Numerics;

namespace Quelvar.Engine;

/// <summary>An oriented box in the object's space: <see cref="Center"/> and full <see cref="Size"/>, scaled by the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public Vector3 Size { get => _size; set { _size = value; MarkShapeDirty(); } }

    internal override void BuildWorldShape(out ShapeData shape)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var half = Vector3.Abs(_size * scale) * 0.5f;
        shape = ShapeData.Box(t.TransformPoint(_center), half, t.Rotation);
    }
}
