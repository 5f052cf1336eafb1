using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Models;

/// <summary>Looks into built model trees: anchors, renderers, triangle counts and bounds.</summary>
internal static class ModelProbe
{
    public static Transform Anchor(GameObject root, string name) =>
        root.Transform.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"'{root.Name}' has no anchor '{name}'.");

    public static void HasAnchors(GameObject root, IEnumerable<string> names)
    {
        var missing = names.Where(n => root.Transform.FindDeep(n) == null).ToList();
        Assert.True(missing.Count == 0, $"'{root.Name}' misses anchors: {string.Join(", ", missing)}");
    }

    public static List<MeshRenderer> Renderers(GameObject root) =>
        root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToList();

    public static int Triangles(GameObject root) => Renderers(root).Sum(r => r.Mesh!.TriangleCount);

    /// <summary>Bounds of every renderer under <paramref name="root"/>, in <paramref name="space"/>'s local frame.</summary>
    public static Bounds BoundsIn(GameObject root, Transform space)
    {
        var toLocal = space.WorldToLocalMatrix;
        Bounds? all = null;
        foreach (var r in Renderers(root))
        {
            var m = r.Transform.LocalToWorldMatrix * toLocal;
            foreach (var v in r.Mesh!.Vertices)
            {
                var p = Vector3.Transform(v, m);
                if (all is { } b) { b.Encapsulate(p); all = b; }
                else all = new Bounds(p, Vector3.Zero);
            }
        }
        return all ?? throw new Xunit.Sdk.XunitException($"'{root.Name}' draws nothing.");
    }

    public static Vector3 LocalPosition(GameObject root, string anchor) =>
        Vector3.Transform(Anchor(root, anchor).Position, root.Transform.WorldToLocalMatrix);

    /// <summary>
    /// Signed volume of a mesh measured from a point below it: positive for closed parts whose faces point outward
    /// and for upward-facing flat decals, negative when parts are turned inside out.
    /// </summary>
    public static float SignedVolumeFromBelow(Mesh mesh)
    {
        var o = new Vector3(mesh.Bounds.Center.X, mesh.Bounds.Min.Y - 1f, mesh.Bounds.Center.Z);
        var v = mesh.Vertices; var idx = mesh.Indices;
        double sum = 0;
        for (int i = 0; i < idx.Length; i += 3)
            sum += Vector3.Dot(v[idx[i]] - o, Vector3.Cross(v[idx[i + 1]] - o, v[idx[i + 2]] - o)) / 6.0;
        return (float)sum;
    }

    /// <summary>Every stored normal matches its triangle's winding (outward by the builder's convention).</summary>
    public static void NormalsFollowWinding(Mesh mesh)
    {
        var v = mesh.Vertices; var n = mesh.Normals; var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var c = Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            if (c.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(Vector3.Normalize(c), n[idx[i]]) > 0.99f, $"{mesh.Name}: triangle {i / 3} has a normal against its winding.");
        }
    }
}
