using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Boxes drawn as one shared unit box: a mesh laid out as <see cref="Primitives.Box"/> of some size moved to some
/// centre is the unit box scaled and moved, so every such mesh joins one instanced group (a rigged crowd has dozens
/// of box sizes). The unit box has only its eight corners: each face takes its colour from the corner it ends its
/// two triangles on, a corner no other face ends on, so it is drawn with faces of one colour
/// (<see cref="ShaderSource"/>'s FLAT_FACES) and the vertex stage runs 8 times a box instead of 24. A box whose model
/// always covers some of its faces (<see cref="Mesh.CoveredFaces"/>) joins a unit box without them.
/// </summary>
internal static class SharedBox
{
    private static readonly Mesh Reference = Primitives.Box(Vector3.One);

    /// <summary>A new unit box, centred on the origin, one per window, without the <paramref name="covered"/> faces.</summary>
    public static Mesh Build(BoxFaces covered = BoxFaces.None)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) != 0 ? 0.5f : -0.5f, (i & 2) != 0 ? 0.5f : -0.5f, (i & 4) != 0 ? 0.5f : -0.5f);
        // Each face: its outward normal, the corner its triangles end on, and its other corners in turn from there.
        var faces = new (Vector3 Normal, int Own, int A, int B, int C)[]
        {
            (-Vector3.UnitX, 0, 2, 6, 4), (Vector3.UnitX, 7, 3, 1, 5),
            (-Vector3.UnitY, 1, 0, 4, 5), (Vector3.UnitY, 6, 7, 3, 2),
            (-Vector3.UnitZ, 2, 0, 1, 3), (Vector3.UnitZ, 5, 7, 6, 4),
        };
        var normals = new Vector3[8];
        var indices = new List<int>(36);
        for (int f = 0; f < faces.Length; f++)
        {
            var (normal, own, a, b, c) = faces[f];
            normals[own] = normal;
            // The faces are listed in the order of BoxFaces' bits.
            if (((int)covered & (1 << f)) != 0) continue;
            Triangle(indices, corners, normal, a, b, own);
            Triangle(indices, corners, normal, b, c, own);
        }
        // The two corners that end no face give none its colour; they only need some unit normal.
        for (int i = 0; i < 8; i++)
            if (normals[i] == Vector3.Zero) normals[i] = Vector3.UnitY;
        return new Mesh(covered == BoxFaces.None ? "SharedBox" : $"SharedBox without {covered}", corners, normals, indices.ToArray());
    }

    // The engine's winding: the outward normal is cross(b - a, c - a); the owning corner stays last either way.
    private static void Triangle(List<int> indices, Vector3[] corners, Vector3 normal, int a, int b, int own)
    {
        if (Vector3.Dot(Vector3.Cross(corners[b] - corners[a], corners[own] - corners[a]), normal) < 0) (a, b) = (b, a);
        indices.Add(a);
        indices.Add(b);
        indices.Add(own);
    }

    /// <summary>
    /// Whether <paramref name="mesh"/> is the unit box's picture at some size and centre, with the matrix that
    /// makes the unit box into it (scale, then move). Only plain boxes qualify: every corner, normal and colour as
    /// <see cref="Primitives.Box"/> lays them out (a texture's coordinates are not compared, so callers use this for
    /// untextured draws only), and no side of zero length.
    /// </summary>
    public static bool TryPlace(Mesh mesh, out Matrix4x4 placement)
    {
        placement = default;
        var v = mesh.Vertices;
        var reference = Reference.Vertices;
        if (v.Length != reference.Length || mesh.Indices.Length != reference.Length || mesh.Normals.Length != v.Length) return false;
        var size = mesh.Bounds.Size;
        var centre = mesh.Bounds.Center;
        float tolerance = 1e-5f * MathF.Max(1f, MathF.Max(size.Length(), centre.Length()));
        if (size.X <= tolerance || size.Y <= tolerance || size.Z <= tolerance) return false;
        var indices = mesh.Indices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (int i = 0; i < v.Length; i++)
        {
            if (indices[i] != i) return false;
            if (Vector3.DistanceSquared(v[i], reference[i] * size + centre) > tolerance * tolerance) return false;
            if (Vector3.DistanceSquared(normals[i], Reference.Normals[i]) > 1e-10f) return false;
            if (colors != null && colors[i] != Color.White) return false;
        }
        placement = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);
        return true;
    }
}
