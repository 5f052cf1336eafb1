using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A collider made of a mesh's triangles, for authored shapes that the primitive colliders cannot follow. It is
/// tested on its own (<see cref="Raycast"/>); it does not join the physics world's queries, triggers or bodies.
/// </summary>
public sealed class MeshCollider : Component
{
    public Mesh? SharedMesh { get; set; }

    /// <summary>The nearest hit of a world-space ray on the mesh's triangles (both faces) within the distance.</summary>
    public bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var mesh = SharedMesh;
        if (mesh == null || ray.Direction.LengthSquared() < 1e-12f) return false;
        var world = Transform.LocalToWorldMatrix;
        var direction = Vector3.Normalize(ray.Direction);
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            var a = Vector3.Transform(vertices[indices[i]], world);
            var b = Vector3.Transform(vertices[indices[i + 1]], world);
            var c = Vector3.Transform(vertices[indices[i + 2]], world);
            if (!Intersect(ray.Origin, direction, a, b, c, out float t) || t > best) continue;
            best = t;
            found = true;
            normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            if (Vector3.Dot(normal, direction) > 0) normal = -normal;
            distance = t;
        }
        return found;
    }

    // Möller-Trumbore, both faces.
    private static bool Intersect(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(direction, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
