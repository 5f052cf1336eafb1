using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Models;

/// <summary>Small helpers to put model trees together: empty anchors and mesh parts.</summary>
internal static class ModelNodes
{
    /// <summary>An empty child (an anchor or a group) at a local position, turned by <paramref name="yaw"/> degrees.</summary>
    public static GameObject Anchor(string name, Transform parent, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (yaw != 0f) go.Transform.LocalRotation = MathUtil.FromEuler(0, yaw, 0);
        return go;
    }

    public static GameObject Group(string name, Transform parent) => new(name, parent);

    /// <summary>A child that draws a shared mesh with a shared material.</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position = default, Vector3 euler = default, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (euler != Vector3.Zero) go.Transform.LocalRotation = MathUtil.FromEuler(euler);
        if (scale is { } s) go.Transform.LocalScale = s;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>A vertex-coloured part.</summary>
    public static GameObject Painted(string name, Transform parent, Mesh mesh, Vector3 position = default, float yaw = 0f) =>
        Part(name, parent, mesh, Palette.VertexLit, position, new Vector3(0, yaw, 0));

    /// <summary>A root object (parented when a parent is given).</summary>
    public static GameObject Root(string name, Transform? parent) => new(name, parent);
}

/// <summary>Process-wide cache of built meshes by key: each model mesh is built once and shared by every instance.</summary>
internal static class MeshCache
{
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);

    public static Mesh Get(string key, Func<Mesh> build)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            m = build();
            Meshes[key] = m;
            return m;
        }
    }

    /// <summary>Builds (or fetches) a vertex-coloured mesh from a kit recipe.</summary>
    public static Mesh Kit(string key, Action<MeshKit> recipe, bool openBottoms = false) => Get(key, () =>
    {
        var kit = new MeshKit(key) { OpenBottoms = openBottoms };
        recipe(kit);
        return kit.Build();
    });

    internal static int Count { get { lock (Meshes) return Meshes.Count; } }
}
