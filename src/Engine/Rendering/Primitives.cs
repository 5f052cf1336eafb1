using System.Numerics;

namespace Quelvar.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Capsule, Plane, Quad, Cone }

/// <summary>
/// Low-poly, flat-shaded primitive meshes of unit size centred on the origin (plane: 10 x 10 on XZ, quad: 1 x 1 on XY
/// facing -z). Shared instances: do not edit them; build a new mesh instead.
/// </summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> Cache = new();

    public static Mesh Get(PrimitiveType type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            m = type switch
            {
                PrimitiveType.Cube => Box(Vector3.One),
                PrimitiveType.Sphere => Sphere(0.5f, 10, 7),
                PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 10),
                PrimitiveType.Capsule => Capsule(0.5f, 2f, 10, 3),
                PrimitiveType.Plane => Plane(10f, 10f),
                PrimitiveType.Quad => Quad(1f, 1f),
                PrimitiveType.Cone => Cone(0.5f, 1f, 10),
                _ => Box(Vector3.One),
            };
            Cache[type] = m;
            return m;
        }
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new FlatMeshBuilder("Box");
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));   // +z
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // -z
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // +x
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // -x
        b.Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1));     // +y
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // -y
        return b.Build();
    }

    public static Mesh Plane(float width, float depth)
    {
        var b = new FlatMeshBuilder("Plane");
        float x = width / 2, z = depth / 2;
        b.Quad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z));
        return b.Build();
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new FlatMeshBuilder("Quad");
        float x = width / 2, y = height / 2;
        b.Quad(new(x, -y, 0), new(-x, -y, 0), new(-x, y, 0), new(x, y, 0));
        return b.Build();
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new FlatMeshBuilder("Sphere");
        Vector3 P(int s, int r)
        {
            float theta = MathF.PI * r / rings, phi = 2 * MathF.PI * s / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(s, r); var c = P(s + 1, r); var d = P(s + 1, r + 1); var e = P(s, r + 1);
                if (r == 0) b.Triangle(a, d, e);
                else if (r == rings - 1) b.Triangle(a, c, e);
                else b.Quad(a, c, d, e);
            }
        return b.Build();
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new FlatMeshBuilder("Cylinder");
        float h = height / 2;
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var up = new Vector3(0, h, 0);
            b.Quad(p0 - up, p0 + up, p1 + up, p1 - up);
            b.Triangle(up, p1 + up, p0 + up);
            b.Triangle(-up, p0 - up, p1 - up);
        }
        return b.Build();
    }

    public static Mesh Cone(float radius, float height, int segments)
    {
        var b = new FlatMeshBuilder("Cone");
        var tip = new Vector3(0, height / 2, 0);
        var baseC = new Vector3(0, -height / 2, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var p0 = baseC + new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = baseC + new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            b.Triangle(p0, tip, p1);
            b.Triangle(baseC, p0, p1);
        }
        return b.Build();
    }

    /// <summary>Capsule along y: total height includes the two hemispheres.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new FlatMeshBuilder("Capsule");
        float half = MathF.Max(0, height / 2 - radius);
        int rings = capRings * 2;
        Vector3 P(int s, int r)
        {
            float theta = MathF.PI * r / rings, phi = 2 * MathF.PI * s / segments;
            var p = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius;
            p.Y += r <= capRings ? half : -half;
            return p;
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                var a = P(s, r); var c = P(s + 1, r); var d = P(s + 1, r + 1); var e = P(s, r + 1);
                if (r == capRings)
                {
                    // Stretch the equator into the cylinder body.
                    var a2 = a; var c2 = c; a2.Y = -half; c2.Y = -half;
                    b.Quad(a, c, c2, a2);
                    a = a2; c = c2;
                }
                if (r == 0) b.Triangle(a, d, e);
                else if (r == rings - 1) b.Triangle(a, c, e);
                else b.Quad(a, c, d, e);
            }
        return b.Build();
    }
}

/// <summary>Builds flat-shaded meshes: every triangle gets its own vertices and face normal.</summary>
public sealed class FlatMeshBuilder(string name)
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _c = new();
    private bool _hasColors;

    public Color VertexColor { get; set; } = Color.White;

    /// <summary>Adds a triangle whose outward normal is cross(b - a, c - a).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(n);
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _uv.Add(new(0, 0)); _uv.Add(new(1, 0)); _uv.Add(new(1, 1));
        _c.Add(VertexColor); _c.Add(VertexColor); _c.Add(VertexColor);
        if (VertexColor != Color.White) _hasColors = true;
    }

    /// <summary>Adds a quad a-b-c-d; its outward normal is cross(b - a, c - a).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Adds another mesh's triangles transformed by a matrix.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        var idx = mesh.Indices; var v = mesh.Vertices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            Triangle(Vector3.Transform(v[idx[i]], transform), Vector3.Transform(v[idx[i + 1]], transform), Vector3.Transform(v[idx[i + 2]], transform));
    }

    public Mesh Build()
    {
        var indices = new int[_v.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return new Mesh(name, _v.ToArray(), _n.ToArray(), indices, _uv.ToArray(), _hasColors ? _c.ToArray() : null);
    }
}
