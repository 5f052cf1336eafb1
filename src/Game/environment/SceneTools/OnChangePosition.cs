using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Triangulate.Polygon;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Authoring tool for a floor with a stair hole: <see cref="MakeHole2D"/> cuts the hole's outline into the ground's
/// outline, <see cref="Make3DMeshCollider"/> turns the ground's outline into a flat mesh for the floor's collider and
/// its renderer.
/// </summary>
public class OnChangePosition : Component
{
    public PolygonCollider2D? Hole2DCollider;
    public PolygonCollider2D? Ground2DCollider;
    public MeshCollider? GeneratedMeshCollider;
    public MeshRenderer? MeshFilter;
    public float ZOffset;
    private Mesh? _generatedMesh;

    public Mesh? GeneratedMesh => _generatedMesh;

    /// <summary>The hole's first path, moved by the hole's world position, becomes the ground's second path.</summary>
    public void MakeHole2D()
    {
        if (Hole2DCollider == null || Ground2DCollider == null || Hole2DCollider.PathCount == 0)
        {
            Log.Warning("The floor hole needs a hole outline and a ground outline.");
            return;
        }
        var hole = Hole2DCollider.GetPath(0);
        var at = Hole2DCollider.Transform.Position;
        for (int i = 0; i < hole.Length; i++) hole[i] += new Vector2(at.X, at.Y);
        Ground2DCollider.PathCount = 2;
        Ground2DCollider.SetPath(1, hole);
    }

    /// <summary>Replaces the generated mesh with one of the ground's shape, turned as the ground is but not moved.</summary>
    public void Make3DMeshCollider()
    {
        _generatedMesh = null;
        if (Ground2DCollider == null || Ground2DCollider.PathCount == 0)
        {
            Log.Warning("The floor mesh needs a ground outline.");
            return;
        }
        _generatedMesh = CreateMesh(Ground2DCollider, Ground2DCollider.Transform.Rotation);
        if (_generatedMesh == null) return;
        if (GeneratedMeshCollider != null) GeneratedMeshCollider.SharedMesh = _generatedMesh;
        if (MeshFilter != null) MeshFilter.Mesh = _generatedMesh;
    }

    /// <summary>A flat mesh of the outline's area, its holes left open; null (and a log line) when the outline is not a polygon.</summary>
    public static Mesh? CreateMesh(PolygonCollider2D shape, Quaternion rotation)
    {
        var factory = new GeometryFactory();
        var shell = Ring(factory, shape.GetPath(0), shape.Offset);
        if (shell == null)
        {
            Log.Warning("The ground outline needs at least three points.");
            return null;
        }
        var holes = new List<LinearRing>();
        for (int i = 1; i < shape.PathCount; i++)
            if (Ring(factory, shape.GetPath(i), shape.Offset) is { } ring) holes.Add(ring);

        Geometry triangles;
        try
        {
            triangles = PolygonTriangulator.Triangulate(factory.CreatePolygon(shell, holes.ToArray()));
        }
        catch (Exception e)
        {
            Log.Warning($"The ground outline cannot be filled: {e.Message}");
            return null;
        }

        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var normal = Vector3.Transform(-Vector3.UnitZ, rotation);
        for (int t = 0; t < triangles.NumGeometries; t++)
        {
            var corners = triangles.GetGeometryN(t).Coordinates;
            if (corners.Length < 3) continue;
            var a = Point(corners[0], rotation);
            var b = Point(corners[1], rotation);
            var c = Point(corners[2], rotation);
            // Every triangle faces the same way, towards the outline's front (-z before the turn).
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0) (b, c) = (c, b);
            int first = vertices.Count;
            vertices.Add(a);
            vertices.Add(b);
            vertices.Add(c);
            indices.Add(first);
            indices.Add(first + 1);
            indices.Add(first + 2);
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, normal);
        return new Mesh("GeneratedFloor", vertices.ToArray(), normals, indices.ToArray());
    }

    private static LinearRing? Ring(GeometryFactory factory, Vector2[] path, Vector2 offset)
    {
        if (path.Length < 3) return null;
        var coordinates = new Coordinate[path.Length + 1];
        for (int i = 0; i < path.Length; i++) coordinates[i] = new Coordinate(path[i].X + offset.X, path[i].Y + offset.Y);
        coordinates[^1] = coordinates[0].Copy();
        return factory.CreateLinearRing(coordinates);
    }

    private static Vector3 Point(Coordinate c, Quaternion rotation) => Vector3.Transform(new Vector3((float)c.X, (float)c.Y, 0), rotation);
}
