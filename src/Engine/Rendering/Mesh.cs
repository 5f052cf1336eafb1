using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Triangle mesh built on the CPU. The render backend uploads it on first use and again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Id = Interlocked.Increment(ref _nextId);
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Uvs = uvs;
        Colors = colors;
        RecalculateBounds();
    }

    public int Id { get; }
    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[]? Uvs { get; private set; }
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; }
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// For a box: the faces that the model it belongs to always keeps inside another of its parts (a limb's end in
    /// the part it hangs from), which the backend may leave out. The mesh's own data keeps them. Set before the mesh
    /// is first drawn.
    /// </summary>
    public BoxFaces CoveredFaces { get; set; }

    /// <summary>Backend-owned upload state; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public void SetData(Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
    {
        Vertices = vertices; Normals = normals; Indices = indices; Uvs = uvs; Colors = colors;
        RecalculateBounds();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0]; var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
