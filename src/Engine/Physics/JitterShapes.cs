using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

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

    public static RigidBodyShape Create(in ShapeData s) => MadeKind(s, out var size) switch
    {
        ShapeKind.Box => new BoxShape(size.X, size.Y, size.Z),
        ShapeKind.Capsule => new CapsuleShape(size.X, size.Y),
        _ => new SphereShape(size.X),
    };

    /// <summary>
    /// The collider's shape placed in a body frame: its shapes made ahead when it has them and they are free, else the
    /// shape last made for it when nothing it was made from changed and it is free or already on this body (a pooled
    /// object switched on again rebuilds its body), else the shapes made with a pooled object, else a new one.
    /// </summary>
    public static RigidBodyShape InBody(Collider owner, JBody body, in ShapeData s, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        Frame(s, out var c, out var q);
        var inv = Quaternion.Conjugate(bodyRotation);
        Placement(c, q, bodyPosition, inv, out var offset, out var local);
        var key = new BodyShapeKey(s.Kind, SizeOf(s), offset, local);
        // Shapes made ahead are placed afresh whenever they are free: a limb falls the same every time it falls.
        RigidBodyShape? shape = null;
        if (owner.Premade != null && owner.Premade.TryPlace(s, bodyPosition, bodyRotation, out var made)) shape = made;
        var cached = owner.BodyShape;
        if (shape == null && cached != null && owner.BodyShapeKey.Fits(key) && (cached.RigidBody == null || ReferenceEquals(cached.RigidBody, body))) return cached;
        if (shape == null && owner.MadeAhead != null)
        {
            var ahead = owner.MadeAhead;
            owner.MadeAhead = null;
            if (ahead.TryPlace(s, bodyPosition, bodyRotation, out var taken)) shape = taken;
        }
        shape ??= CreateInBody(s, bodyPosition, bodyRotation);
        owner.BodyShape = shape;
        owner.BodyShapeKey = key;
        return shape;
    }

    /// <summary>Where a shape sits in a body's frame; a shape at the body's centre, unturned, gets exact zeros.</summary>
    internal static void Placement(Vector3 center, Quaternion rotation, Vector3 bodyPosition, Quaternion inverseBodyRotation, out Vector3 offset, out Quaternion local)
    {
        offset = Vector3.Transform(center - bodyPosition, inverseBodyRotation);
        local = Quaternion.Normalize(inverseBodyRotation * rotation);
        if (MathF.Abs(local.W) > 0.99999f) local = Quaternion.Identity;
        if (offset.LengthSquared() < 1e-10f) offset = Vector3.Zero;
    }

    /// <summary>What a Jitter shape's size was made from; a change means the shape must be made again.</summary>
    public static Vector4 SizeOf(in ShapeData s) => s.Kind switch
    {
        ShapeKind.Box => new Vector4(s.HalfExtents, 0),
        ShapeKind.Capsule => new Vector4(s.Radius, Vector3.Distance(s.P0, s.P1), 0, 1),
        _ => new Vector4(s.Radius, 0, 0, 2),
    };

    /// <summary>The shape placed in a body frame (centre of mass and orientation).</summary>
    public static RigidBodyShape CreateInBody(in ShapeData s, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var shape = Create(s);
        if (!InBodyFrame(s, bodyPosition, bodyRotation, out var offset, out var m)) return shape;
        return new TransformedShape(shape, offset, m);
    }

    /// <summary>The turn and offset a shape needs in a body's frame; false when it sits at the frame's centre, unturned.</summary>
    internal static bool InBodyFrame(in ShapeData s, Vector3 bodyPosition, Quaternion bodyRotation, out Vector3 offset, out JMatrix m)
    {
        Frame(s, out var c, out var q);
        Placement(c, q, bodyPosition, Quaternion.Conjugate(bodyRotation), out offset, out var local);
        bool noRotation = local == Quaternion.Identity;
        m = noRotation ? JMatrix.Identity : JMatrix.CreateFromQuaternion(local);
        return !(offset == Vector3.Zero && noRotation);
    }

    /// <summary>Which shape <see cref="Create"/> makes for the data, and its size: a box's full size, a capsule's radius and length, a sphere's radius.</summary>
    internal static ShapeKind MadeKind(in ShapeData s, out Vector3 size)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                size = Vector3.Max(s.HalfExtents * 2, new Vector3(MinSize));
                return ShapeKind.Box;
            case ShapeKind.Capsule:
                float len = Vector3.Distance(s.P0, s.P1);
                size = new Vector3(MathF.Max(s.Radius, MinSize), len, 0);
                if (len > MinSize) return ShapeKind.Capsule;
                size.Y = 0;
                return ShapeKind.Sphere;
            default:
                size = new Vector3(MathF.Max(s.Radius, MinSize), 0, 0);
                return ShapeKind.Sphere;
        }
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

/// <summary>Everything a body shape is made from: kind, size, and place and turn in the body's frame.</summary>
internal readonly record struct BodyShapeKey(ShapeKind Kind, Vector4 Size, Vector3 Offset, Quaternion Rotation)
{
    /// <summary>
    /// The same shape as far as the simulation can tell: a body's pose read back from the world carries rounding, so
    /// a collider at the same place in it lands a few millionths of a metre off each time.
    /// </summary>
    public bool Fits(in BodyShapeKey other) =>
        Kind == other.Kind && Vector4.DistanceSquared(Size, other.Size) < 1e-10f &&
        Vector3.DistanceSquared(Offset, other.Offset) < 1e-10f && MathF.Abs(Quaternion.Dot(Rotation, other.Rotation)) > 0.9999999f;
}
