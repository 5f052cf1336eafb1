using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Models;

/// <summary>
/// Assembles one flat-shaded, vertex-coloured mesh from convex pieces. Every piece is closed and convex, and each
/// face is turned to face away from its piece's centre, so normals point outward whatever transform (mirrors
/// included) a piece is placed with.
/// </summary>
internal sealed class MeshKit(string name)
{
    private readonly FlatMeshBuilder _b = new(name);

    public int TriangleCount { get; private set; }

    /// <summary>Leave out faces that look straight down (never seen from the game's camera above).</summary>
    public bool OpenBottoms { get; set; }

    /// <summary>Axis-aligned box from two corners.</summary>
    public MeshKit Box(Vector3 min, Vector3 max, Color color) =>
        Block((min + max) * 0.5f, max - min, color, Matrix4x4.Identity);

    /// <summary>Box of a size centred on a point, turned by Euler angles in degrees.</summary>
    public MeshKit Block(Vector3 center, Vector3 size, Color color, Vector3 eulerDegrees) =>
        Block(Vector3.Zero, size, color, Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(center));

    /// <summary>Box of a size centred on a local point, then placed by a matrix.</summary>
    public MeshKit Block(Vector3 center, Vector3 size, Color color, Matrix4x4 place)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = Vector3.Transform(center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), place);
        return Hexahedron(p, color);
    }

    /// <summary>
    /// Tapered box: bottom rectangle of <paramref name="bottom"/> size at y = <paramref name="y0"/>, top rectangle of
    /// <paramref name="top"/> size at y = <paramref name="y1"/>, both centred on (cx, cz), the top shifted by
    /// <paramref name="topOffset"/>.
    /// </summary>
    public MeshKit Frustum(Vector2 centerXZ, float y0, float y1, Vector2 bottom, Vector2 top, Color color, Vector2 topOffset = default, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            bool up = (i & 2) != 0;
            var s = up ? top : bottom;
            var o = up ? topOffset : Vector2.Zero;
            float x = centerXZ.X + o.X + ((i & 1) == 0 ? -s.X : s.X) * 0.5f;
            float z = centerXZ.Y + o.Y + ((i & 4) == 0 ? -s.Y : s.Y) * 0.5f;
            p[i] = Vector3.Transform(new Vector3(x, up ? y1 : y0, z), m);
        }
        return Hexahedron(p, color);
    }

    /// <summary>
    /// Ramp (triangular prism): full height <paramref name="height"/> at z = <paramref name="zHigh"/>, zero height at
    /// z = <paramref name="zLow"/>, between x0 and x1, standing on y = <paramref name="y"/>.
    /// </summary>
    public MeshKit Wedge(float x0, float x1, float y, float height, float zLow, float zHigh, Color color, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        Vector3 T(float x, float yy, float z) => Vector3.Transform(new Vector3(x, yy, z), m);
        var a0 = T(x0, y, zLow); var a1 = T(x1, y, zLow);
        var b0 = T(x0, y, zHigh); var b1 = T(x1, y, zHigh);
        var c0 = T(x0, y + height, zHigh); var c1 = T(x1, y + height, zHigh);
        var centre = (a0 + a1 + b0 + b1 + c0 + c1) / 6f;
        Face(centre, color, a0, a1, b1, b0);
        Face(centre, color, b0, b1, c1, c0);
        Face(centre, color, a0, c0, c1, a1);
        Face(centre, color, a0, b0, c0);
        Face(centre, color, a1, c1, b1);
        return this;
    }

    /// <summary>
    /// Closed prism or frustum of a cone along local y: radius <paramref name="r0"/> at y0, <paramref name="r1"/> at y1
    /// (0 for a cone). <paramref name="place"/> turns and moves the local shape (e.g. lay it along x for a wheel).
    /// </summary>
    public MeshKit Tube(float r0, float r1, float y0, float y1, int segments, Color color, Matrix4x4 place, float phase = 0f)
    {
        var centre = Vector3.Transform(new Vector3(0, (y0 + y1) * 0.5f, 0), place);
        var bottomC = Vector3.Transform(new Vector3(0, y0, 0), place);
        var topC = Vector3.Transform(new Vector3(0, y1, 0), place);
        for (int s = 0; s < segments; s++)
        {
            float a0 = phase + 2 * MathF.PI * s / segments, a1 = phase + 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var p0 = Vector3.Transform(d0 * r0 + new Vector3(0, y0, 0), place);
            var p1 = Vector3.Transform(d1 * r0 + new Vector3(0, y0, 0), place);
            var q0 = Vector3.Transform(d0 * r1 + new Vector3(0, y1, 0), place);
            var q1 = Vector3.Transform(d1 * r1 + new Vector3(0, y1, 0), place);
            if (r1 > 1e-5f) Face(centre, color, p0, p1, q1, q0);
            else Face(centre, color, p0, p1, topC);
            if (r0 > 1e-5f) Face(centre, color, bottomC, p0, p1);
            if (r1 > 1e-5f) Face(centre, color, topC, q0, q1);
        }
        return this;
    }

    /// <summary>Upright cylinder standing on <paramref name="basePoint"/>.</summary>
    public MeshKit Cylinder(Vector3 basePoint, float radius, float height, int segments, Color color) =>
        Tube(radius, radius, 0, height, segments, color, Matrix4x4.CreateTranslation(basePoint));

    /// <summary>Upright cone standing on <paramref name="basePoint"/>.</summary>
    public MeshKit Cone(Vector3 basePoint, float radius, float height, int segments, Color color, float phase = 0f) =>
        Tube(radius, 0, 0, height, segments, color, Matrix4x4.CreateTranslation(basePoint), phase);

    /// <summary>Cylinder lying along x (wheels, axles), centred on a point.</summary>
    public MeshKit CylinderX(Vector3 center, float radius, float length, int segments, Color color) =>
        Tube(radius, radius, -length * 0.5f, length * 0.5f, segments, color,
            Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(center), MathF.PI / segments);

    /// <summary>Cylinder lying along z (barrels of guns, boilers), centred on a point.</summary>
    public MeshKit CylinderZ(Vector3 center, float radius, float length, int segments, Color color) =>
        Tube(radius, radius, -length * 0.5f, length * 0.5f, segments, color,
            Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(center), MathF.PI / segments);

    /// <summary>
    /// <see cref="CylinderZ"/>'s shape with each end one polygon rather than a fan from its centre (the same face in
    /// fewer triangles); without <paramref name="sides"/>, only the two ends: a raised face standing so little proud
    /// of what is under it that its sides cover no pixel.
    /// </summary>
    public MeshKit PrismZ(Vector3 center, float radius, float length, int segments, Color color, bool sides = true)
    {
        var place = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(center);
        float phase = MathF.PI / segments, y0 = -length * 0.5f, y1 = length * 0.5f;
        Span<Vector3> bottom = stackalloc Vector3[segments];
        Span<Vector3> top = stackalloc Vector3[segments];
        for (int s = 0; s < segments; s++)
        {
            float a = phase + 2 * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            bottom[s] = Vector3.Transform(d * radius + new Vector3(0, y0, 0), place);
            top[s] = Vector3.Transform(d * radius + new Vector3(0, y1, 0), place);
        }
        if (sides)
            for (int s = 0; s < segments; s++)
            {
                int n = (s + 1) % segments;
                Face(center, color, bottom[s], bottom[n], top[n], top[s]);
            }
        Face(center, color, bottom);
        Face(center, color, top);
        return this;
    }

    /// <summary>Double pyramid (gems, crystals): a ring of <paramref name="sides"/> points between two tips.</summary>
    public MeshKit Gem(Vector3 center, float radius, float up, float down, int sides, Color color, Matrix4x4? place = null)
    {
        var m = (place ?? Matrix4x4.Identity);
        var c = Vector3.Transform(center, m);
        var top = Vector3.Transform(center + new Vector3(0, up, 0), m);
        var bottom = Vector3.Transform(center - new Vector3(0, down, 0), m);
        for (int s = 0; s < sides; s++)
        {
            float a0 = 2 * MathF.PI * s / sides, a1 = 2 * MathF.PI * (s + 1) / sides;
            var p0 = Vector3.Transform(center + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius, m);
            var p1 = Vector3.Transform(center + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius, m);
            Face(c, color, p0, p1, top);
            Face(c, color, p0, p1, bottom);
        }
        return this;
    }

    /// <summary>Tetrahedron from four corners (any order).</summary>
    public MeshKit Tetra(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var centre = (a + b + c + d) / 4f;
        Face(centre, color, a, b, c);
        Face(centre, color, a, b, d);
        Face(centre, color, a, c, d);
        Face(centre, color, b, c, d);
        return this;
    }

    /// <summary>Low-poly ball (rocks, bushes, tree crowns), squashed by <paramref name="scale"/>.</summary>
    public MeshKit Ball(Vector3 center, Vector3 scale, Color color, int segments = 6, int rings = 4)
    {
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(s, r); var b = P(s + 1, r); var c = P(s + 1, r + 1); var d = P(s, r + 1);
                if (r == 0) Face(center, color, a, c, d);
                else if (r == rings - 1) Face(center, color, a, b, d);
                else Face(center, color, a, b, c, d);
            }
        return this;

        Vector3 P(int s, int r)
        {
            float theta = MathF.PI * r / rings, phi = 2 * MathF.PI * s / segments + (r % 2) * MathF.PI / segments;
            return center + new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * scale;
        }
    }

    /// <summary>Flat, upward-facing quad at height y (decals, road markings); one-sided.</summary>
    public MeshKit Flat(float x0, float z0, float x1, float z1, float y, Color color)
    {
        var a = new Vector3(x0, y, z0); var b = new Vector3(x0, y, z1); var c = new Vector3(x1, y, z1); var d = new Vector3(x1, y, z0);
        Oriented(Vector3.UnitY, color, a, b, c, d);
        return this;
    }

    /// <summary>Flat, upward-facing polygon fan around a centre at height y (round decals, pads).</summary>
    public MeshKit Disc(Vector3 center, float radius, int segments, Color color, float wobble = 0f, int seed = 0)
    {
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            float k0 = 1 + wobble * Noise(seed, s), k1 = 1 + wobble * Noise(seed, (s + 1) % segments);
            var p0 = center + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius * k0;
            var p1 = center + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius * k1;
            Oriented(Vector3.UnitY, color, center, p0, p1);
        }
        return this;
    }

    /// <summary>Adds another mesh (any closed mesh) under a transform, in one colour, keeping its normals outward.</summary>
    public MeshKit Append(Mesh mesh, Matrix4x4 place, Color color)
    {
        bool flip = place.GetDeterminant() < 0;
        var v = mesh.Vertices; var idx = mesh.Indices;
        _b.VertexColor = color;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Vector3.Transform(v[idx[i]], place);
            var b = Vector3.Transform(v[idx[i + 1]], place);
            var c = Vector3.Transform(v[idx[i + 2]], place);
            if (flip) _b.Triangle(a, c, b); else _b.Triangle(a, b, c);
            TriangleCount++;
        }
        return this;
    }

    public Mesh Build() => _b.Build();

    /// <summary>Repeatable value in [-1, 1] for a seed and an index.</summary>
    public static float Noise(int seed, int i)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private MeshKit Hexahedron(ReadOnlySpan<Vector3> p, Color color)
    {
        // Corner i: bit 0 = +x, bit 1 = +y, bit 2 = +z.
        var c = Vector3.Zero;
        foreach (var v in p) c += v;
        c /= 8f;
        Face(c, color, p[0], p[1], p[3], p[2]); // -z
        Face(c, color, p[4], p[5], p[7], p[6]); // +z
        Face(c, color, p[0], p[2], p[6], p[4]); // -x
        Face(c, color, p[1], p[3], p[7], p[5]); // +x
        Face(c, color, p[0], p[1], p[5], p[4]); // -y
        Face(c, color, p[2], p[3], p[7], p[6]); // +y
        return this;
    }

    /// <summary>Adds a planar face (3 or 4 points, in loop order) turned to face away from <paramref name="inside"/>.</summary>
    private void Face(Vector3 inside, Color color, params ReadOnlySpan<Vector3> loop)
    {
        var n = Vector3.Cross(loop[1] - loop[0], loop[2] - loop[0]);
        if (loop.Length == 4 && n.LengthSquared() < 1e-12f) n = Vector3.Cross(loop[2] - loop[0], loop[3] - loop[0]);
        var mid = Vector3.Zero;
        foreach (var v in loop) mid += v;
        mid /= loop.Length;
        var outward = n * (Vector3.Dot(n, mid - inside) >= 0 ? 1 : -1);
        if (OpenBottoms && outward.Y < -0.999f * outward.Length()) return;
        Oriented(outward, color, loop);
    }

    private void Oriented(Vector3 outward, Color color, params ReadOnlySpan<Vector3> loop)
    {
        _b.VertexColor = color;
        var n = Vector3.Cross(loop[1] - loop[0], loop[2] - loop[0]);
        if (loop.Length == 4 && n.LengthSquared() < 1e-12f) n = Vector3.Cross(loop[2] - loop[0], loop[3] - loop[0]);
        bool reverse = Vector3.Dot(n, outward) < 0;
        for (int i = 1; i + 1 < loop.Length; i++)
        {
            var a = loop[0]; var b = loop[i]; var c = loop[i + 1];
            if ((b - a).LengthSquared() < 1e-14f || (c - a).LengthSquared() < 1e-14f || (c - b).LengthSquared() < 1e-14f) continue;
            if (reverse) _b.Triangle(a, c, b); else _b.Triangle(a, b, c);
            TriangleCount++;
        }
    }
}
