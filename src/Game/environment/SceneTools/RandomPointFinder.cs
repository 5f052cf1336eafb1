using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>
/// Uniformly random points on a flat mesh laid out like the default plane (11 × 11 vertices): the quad between the
/// world positions of its corner vertices, sampled as the two triangles on either side of its diagonal.
/// </summary>
public class RandomPointFinder : Component
{
    public const int GridSide = 11;
    private static readonly int[] CornerVertices = { 0, GridSide - 1, GridSide * (GridSide - 1), GridSide * GridSide - 1 };

    public readonly List<Vector3> VerticeList = new();
    public readonly List<Vector3> Corners = new();
    public readonly List<Vector3> EdgeVectors = new();
    public int sphereSize = 1;
    public Vector3 RandomPoint;
    public MeshRenderer? MeshRenderer;

    protected override void Start()
    {
        var mesh = (MeshRenderer ??= GetComponent<MeshRenderer>())?.Mesh;
        VerticeList.Clear();
        if (mesh != null) VerticeList.AddRange(mesh.Vertices);
        UpdateCorners();
    }

    protected override void Update() => UpdateCorners();

    /// <summary>Corners in the order of vertices 0, 10, 110 and 120: 0 and 3 are opposite, as are 1 and 2.</summary>
    public void UpdateCorners()
    {
        Corners.Clear();
        if (VerticeList.Count < GridSide * GridSide) return;
        var world = Transform.LocalToWorldMatrix;
        foreach (int index in CornerVertices) Corners.Add(Vector3.Transform(VerticeList[index], world));
    }

    public Vector3 CalculateRandomPoint()
    {
        if (Corners.Count < 4) return RandomPoint;
        // The diagonal from corner 1 to corner 2 splits the quad into two triangles of equal area, one at corner 0
        // and one at corner 3; a point folded back across the far edge stays in its own triangle.
        int k = Rng.Value < 0.5f ? 0 : 3;
        var origin = Corners[k];
        EdgeVectors.Clear();
        EdgeVectors.Add(Corners[1] - origin);
        EdgeVectors.Add(Corners[2] - origin);
        float r1 = Rng.Value, r2 = Rng.Value;
        if (r1 + r2 > 1)
        {
            r1 = 1 - r1;
            r2 = 1 - r2;
        }
        RandomPoint = origin + r1 * EdgeVectors[0] + r2 * EdgeVectors[1];
        return RandomPoint;
    }
}
