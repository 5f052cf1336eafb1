using System.Numerics;
using CodeBase.DevTools;
using Quelvar.Engine;

namespace Quelvar.Content.Scenes;

/// <summary>
/// The developer tools scene "Main" carries in a developer build: the UV baker (M) with its sample, a box whose six
/// faces are laid out side by side in its texture, each in a colour of its own.
/// </summary>
internal static class DevSceneTools
{
    public const string BakeSampleName = "BakeSample";
    public static readonly Color BakeBackground = new(0.1f, 0.1f, 0.12f);

    public static void Build()
    {
        if (!Application.IsDeveloperBuild) return;
        var tools = new GameObject("DevTools");
        var sample = new GameObject(BakeSampleName, tools.Transform);
        var renderer = sample.AddComponent<MeshRenderer>();
        renderer.Mesh = AtlasBox();
        renderer.SharedMaterial = Material.Lit(Color.White, "BakeSample");
        // Only its mesh is wanted: it is not drawn in the scene.
        renderer.Enabled = false;

        var baker = tools.AddComponent<ShaderBaker>();
        baker.objectToBake = sample;
        baker.uvMaterial = Material.Unlit(Color.White, "UvLayout");
        baker.dilateMat = new Material("Dilate", ShaderKind.Unlit);
        baker.dilateMat.SetFloat(ShaderBaker.DilateRadiusProperty, 3);
        baker.backgroundColor = BakeBackground;
        baker.textureDim = (256, 256);
    }

    /// <summary>The six faces of a unit box in a 3 by 2 grid of the texture, a margin between them.</summary>
    public static Mesh AtlasBox()
    {
        const float margin = 0.04f;
        Color[] faceColors =
        {
            new(0.9f, 0.25f, 0.2f), new(0.25f, 0.75f, 0.3f), new(0.25f, 0.45f, 0.9f),
            new(0.95f, 0.8f, 0.2f), new(0.8f, 0.3f, 0.85f), new(0.2f, 0.8f, 0.85f),
        };
        (Vector3 Normal, Vector3 U, Vector3 V)[] faces =
        {
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        };
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        for (int f = 0; f < faces.Length; f++)
        {
            var (n, u, v) = faces[f];
            float cellX = (f % 3) / 3f, cellY = (f / 3) / 2f;
            int first = vertices.Count;
            foreach (var (a, b) in new[] { (0f, 0f), (1f, 0f), (1f, 1f), (0f, 1f) })
            {
                vertices.Add(n * 0.5f + u * (a - 0.5f) + v * (b - 0.5f));
                normals.Add(n);
                uvs.Add(new Vector2(cellX + margin + a * (1f / 3f - 2 * margin), cellY + margin + b * (0.5f - 2 * margin)));
                colors.Add(faceColors[f]);
            }
            indices.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
        return new Mesh("AtlasBox", vertices.ToArray(), normals.ToArray(), indices.ToArray(), uvs.ToArray(), colors.ToArray());
    }
}
