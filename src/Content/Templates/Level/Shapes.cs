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

    public static GameObject Empty(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static Material MaterialFor(Color color)
    {
        if (!Materials.TryGetValue(color, out var material))
            Materials[color] = material = Material.Lit(color, "World");
        return material;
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
        if (Meshes.TryGetValue((kind, size), out var mesh)) return mesh;
        mesh = kind switch
        {
            0 => Primitives.Box(size),
            _ => Standing(Primitives.Cylinder(size.X, size.Y, 8)),
        };
        Meshes[(kind, size)] = mesh;
        return mesh;
    }

    // Primitives are centred; these rest on their base.
    private static Mesh Standing(Mesh source)
    {
        var builder = new FlatMeshBuilder(source.Name);
        builder.Append(source, Matrix4x4.CreateTranslation(0, -source.Bounds.Min.Y, 0));
        return builder.Build();
    }

}
