using System.Numerics;

namespace Quelvar.Engine;

/// <summary>A sphere in the object's space; the largest axis of the scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }

    internal override void BuildWorldShape(out ShapeData shape)
    {
        var t = Transform;
        shape = ShapeData.Sphere(t.TransformPoint(_center), _radius * MaxAbs(t.LossyScale));
    }
}
