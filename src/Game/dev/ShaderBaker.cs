using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.DevTools;

/// <summary>
/// Bakes the UV layout of <see cref="objectToBake"/>'s mesh on the M key: the mesh drawn in its texture
/// coordinates through <see cref="uvMaterial"/> on <see cref="backgroundColor"/>, grown by <see cref="dilateMat"/>,
/// written as "Textures/&lt;name&gt;.png" in the data folder (a file of the same name is replaced).
/// </summary>
public class ShaderBaker : Component
{
    public const string BackgroundColorProperty = "_BackgroundColor";
    /// <summary>How many pixels the dilation grows the layout by.</summary>
    public const string DilateRadiusProperty = "_Radius";
    public const string TexturesFolder = "Textures";

    // The layout is shaded by a fixed key light, so the faces of a flat-shaded mesh tell apart.
    private static readonly Vector3 KeyLight = Vector3.Normalize(new Vector3(0.4f, 1f, 0.6f));

    public GameObject? objectToBake;
    public Material? uvMaterial;
    public Material? dilateMat;
    public Color backgroundColor = Color.Black;
    public (int Width, int Height) textureDim = (1024, 1024);
    public bool capture;

    protected override void Awake()
    {
        capture = false;
        dilateMat?.SetColor(BackgroundColorProperty, backgroundColor);
    }

    protected override void Update()
    {
        capture = Input.GetKeyDown(Key.M);
        if (capture) Bake();
    }

    /// <summary>The file a bake of an object of this name writes; null when the name would lead outside the data folder.</summary>
    public static string? BakePath(string dataFolder, string objectName) =>
        DevFilePaths.FileFor(dataFolder, TexturesFolder, objectName, ".png");

    /// <summary>Asks the renderer for the bake; false (and a log line) when there is nothing to bake.</summary>
    public bool Bake()
    {
        var renderer = objectToBake != null ? objectToBake.GetComponent<MeshRenderer>() : null;
        var mesh = renderer?.Mesh;
        if (objectToBake == null || mesh == null || mesh.Uvs == null || mesh.Uvs.Length != mesh.Vertices.Length)
        {
            Log.Warning($"The UV bake needs an object whose mesh has texture coordinates; '{objectToBake?.Name ?? "none"}' has none.");
            return false;
        }
        var path = BakePath(Application.PersistentDataPath, objectToBake.Name);
        if (path == null)
        {
            Log.Warning($"The UV bake of '{objectToBake.Name}' would be written outside the data folder.");
            return false;
        }
        int radius = dilateMat != null && dilateMat.HasProperty(DilateRadiusProperty) ? (int)dilateMat.GetFloat(DilateRadiusProperty) : 2;
        var request = new UvBakeRequest(path, textureDim.Width, textureDim.Height, backgroundColor, (Vector2[])mesh.Uvs.Clone(),
            LayoutColors(mesh, renderer!.SharedMaterial), (int[])mesh.Indices.Clone(), radius);
        EngineRuntime.Current.RequestUvBake(request);
        return true;
    }

    private Color[] LayoutColors(Mesh mesh, Material? surface)
    {
        var tint = (uvMaterial?.Color ?? Color.White) * (surface?.Color ?? Color.White);
        var colors = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var c = mesh.Colors != null && i < mesh.Colors.Length ? mesh.Colors[i] * tint : tint;
            float light = i < mesh.Normals.Length ? 0.6f + 0.4f * MathF.Max(0f, Vector3.Dot(mesh.Normals[i], KeyLight)) : 1f;
            colors[i] = new Color(c.R * light, c.G * light, c.B * light, 1f);
        }
        return colors;
    }
}
