using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>Small flat-shaded pieces the art does not provide (a health bar, a blob shadow) and empty anchors; one mesh per size, one material per colour.</summary>
internal static class Shapes
{
    private static readonly Dictionary<(int, Vector3), Mesh> Meshes = new();
    private static readonly Dictionary<Color, Material> Materials = new();

    public static GameObject Box(Transform parent, string name, Vector3 size, Vector3 localPosition, Color color) =>
        Piece(parent, name, MeshFor(0, size), localPosition, color);

    /// <summary>A cylinder standing on its base.</summary>
    public static GameObject Cylinder(Transform parent, string name, float radius, float height, Vector3 localPosition, Color color) =>
        Piece(parent, name, MeshFor(1, new Vector3(radius, height, radius)), localPosition, color);

    /// <summary>A flat disc facing up, for blob shadows: only the face the camera sees.</summary>
    public static GameObject Disc(Transform parent, string name, float radius, Vector3 localPosition, Color color) =>
        Piece(parent, name, MeshFor(2, new Vector3(radius, 0, radius)), localPosition, color);

    public static GameObject Empty(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static Material MaterialFor(Color color)
    {
        lock (Materials)
        {
            if (!Materials.TryGetValue(color, out var material))
                Materials[color] = material = Material.Lit(color, "World");
            return material;
        }
    }

    private static GameObject Piece(Transform parent, string name, Mesh mesh, Vector3 localPosition, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = MaterialFor(color);
        return go;
    }

    private static Mesh MeshFor(int kind, Vector3 size)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue((kind, size), out var mesh)) return mesh;
            mesh = kind switch
            {
                0 => Primitives.Box(size),
                2 => DiscMesh(size.X, 8),
                _ => Standing(Primitives.Cylinder(size.X, size.Y, 8)),
            };
            Meshes[(kind, size)] = mesh;
            return mesh;
        }
    }

    // One polygon, fanned from its first corner: the same face as a fan from the centre in two triangles fewer.
    private static Mesh DiscMesh(float radius, int segments)
    {
        var b = new FlatMeshBuilder("Disc");
        Vector3 Corner(int i)
        {
            float a = 2 * MathF.PI * i / segments;
            return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
        }
        for (int i = 1; i + 1 < segments; i++) b.Triangle(Corner(0), Corner(i + 1), Corner(i));
        return b.Build();
    }

    // Primitives are centred; these rest on their base.
    private static Mesh Standing(Mesh source)
    {
        var builder = new FlatMeshBuilder(source.Name);
        builder.Append(source, Matrix4x4.CreateTranslation(0, -source.Bounds.Min.Y, 0));
        return builder.Build();
    }

}
