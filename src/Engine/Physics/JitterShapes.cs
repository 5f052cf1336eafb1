using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quelvar.Engine;

/// <summary>Turns world shapes into Jitter2 shapes, placed relative to a body pose.</summary>
internal static class JitterShapes
{
    private const float MinSize = 1e-3f;

    /// <summary>The shape's own frame in world space: its centre and an orientation whose y axis is a capsule's axis.</summary>
    public static void Frame(in ShapeData s, out Vector3 center, out Quaternion rotation)
    {
        center = s.Center;
        rotation = s.Kind == ShapeKind.Capsule ? FromTo(Vector3.UnitY, s.P1 - s.P0) : s.Kind == ShapeKind.Box ? s.Rotation : Quaternion.Identity;
    }

    public static RigidBodyShape Create(in ShapeData s)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                var size = Vector3.Max(s.HalfExtents * 2, new Vector3(MinSize));
                return new BoxShape(size.X, size.Y, size.Z);
            case ShapeKind.Capsule:
                float len = Vector3.Distance(s.P0, s.P1);
                if (len > MinSize) return new CapsuleShape(MathF.Max(s.Radius, MinSize), len);
                return new SphereShape(MathF.Max(s.Radius, MinSize));
            default:
                return new SphereShape(MathF.Max(s.Radius, MinSize));
        }
    }

    /// <summary>The shape placed in a body frame (centre of mass and orientation).</summary>
    public static RigidBodyShape CreateInBody(in ShapeData s, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var shape = Create(s);
        Frame(s, out var c, out var q);
        var inv = Quaternion.Conjugate(bodyRotation);
        var offset = Vector3.Transform(c - bodyPosition, inv);
        var local = Quaternion.Normalize(inv * q);
        bool noRotation = MathF.Abs(local.W) > 0.99999f;
        if (offset.LengthSquared() < 1e-10f && noRotation) return shape;
        var m = noRotation ? JMatrix.Identity : JMatrix.CreateFromQuaternion(local);
        return new TransformedShape(shape, offset, m);
    }

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float len = to.Length();
        if (len < 1e-9f) return Quaternion.Identity;
        to /= len;
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }
}
