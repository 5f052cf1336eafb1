using System.Numerics;

namespace Quelvar.Engine;

internal enum ShapeKind : byte { Sphere, Capsule, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are both "a segment plus a radius"
/// (a sphere's segment has zero length), so most tests only need two cases: rounded segments and boxes.
/// </summary>
internal struct ShapeData
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Box orientation (world).</summary>
    public Quaternion Rotation;
    /// <summary>Box half extents (world, scale applied).</summary>
    public Vector3 HalfExtents;
    /// <summary>Sphere or capsule radius (world).</summary>
    public float Radius;
    /// <summary>Ends of a capsule's inner segment; both equal <see cref="Center"/> for a sphere.</summary>
    public Vector3 P0, P1;

    public readonly bool IsRounded => Kind != ShapeKind.Box;

    public static ShapeData Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = radius, Rotation = Quaternion.Identity };

    public static ShapeData Capsule(Vector3 p0, Vector3 p1, float radius) =>
        new() { Kind = ShapeKind.Capsule, Center = (p0 + p1) * 0.5f, P0 = p0, P1 = p1, Radius = radius, Rotation = Quaternion.Identity };

    public static ShapeData Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new() { Kind = ShapeKind.Box, Center = center, HalfExtents = halfExtents, Rotation = rotation, P0 = center, P1 = center };

    public readonly ShapeData Translated(Vector3 offset)
    {
        var s = this;
        s.Center += offset; s.P0 += offset; s.P1 += offset;
        return s;
    }

    /// <summary>Half the size, along each world axis, of the box around the turned box.</summary>
    private readonly Vector3 BoxHalfSpan()
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        var h = HalfExtents;
        return new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
    }

    public readonly void GetAabb(out Vector3 min, out Vector3 max)
    {
        if (Kind == ShapeKind.Box)
        {
            var e = BoxHalfSpan();
            min = Center - e; max = Center + e;
            return;
        }
        var r = new Vector3(Radius);
        min = Vector3.Min(P0, P1) - r;
        max = Vector3.Max(P0, P1) + r;
    }

    /// <summary>
    /// The box around the shape here and translated by <paramref name="offset"/>: the same numbers as
    /// <see cref="Translated"/> followed by <see cref="GetAabb"/>, joined with this shape's own box.
    /// </summary>
    public readonly void GetSweptAabb(Vector3 offset, out Vector3 min, out Vector3 max)
    {
        if (Kind == ShapeKind.Box)
        {
            var e = BoxHalfSpan();
            var moved = Center + offset;
            min = Vector3.Min(moved - e, Center - e);
            max = Vector3.Max(moved + e, Center + e);
            return;
        }
        var r = new Vector3(Radius);
        var p0 = P0 + offset;
        var p1 = P1 + offset;
        min = Vector3.Min(Vector3.Min(p0, p1) - r, Vector3.Min(P0, P1) - r);
        max = Vector3.Max(Vector3.Max(p0, p1) + r, Vector3.Max(P0, P1) + r);
    }

    /// <summary>Smallest half-size: how far the shape may move before a step can skip past something as thin as itself.</summary>
    public readonly float MinHalfSize => Kind == ShapeKind.Box ? MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z)) : Radius;
}
