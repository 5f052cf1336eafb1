using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Desktop.Demo;

/// <summary>
/// A small scene built from engine primitives, to see the renderer at work: a ground, two squads of rigs facing
/// each other (blue on the left, red on the right), crates and trees, fog, a directional light, a three-quarter
/// top-down camera, and a UI panel with a title.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Sky = new(0.62f, 0.76f, 0.90f);
    public static readonly Color Ground = new(0.38f, 0.58f, 0.32f);
    public static readonly Color Blue = new(0.20f, 0.42f, 0.92f);
    public static readonly Color Red = new(0.90f, 0.20f, 0.18f);

    public static void Register(EngineRuntime runtime) => runtime.Scenes.RegisterScene(Name, Build);

    private static void Build(Scene scene)
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogColor = Sky;
        settings.FogStartDistance = 22f;
        settings.FogEndDistance = 60f;
        settings.AmbientLight = new Color(0.42f, 0.44f, 0.50f);

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0, 17, -15);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 3.5f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(55, 25, 0);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, Ground, "Ground");
        ground.Transform.LocalScale = new Vector3(8, 1, 8);

        for (int i = 0; i < 4; i++)
        {
            float z = -2f + i * 1.5f;
            Rig("Ally " + i, new Vector3(-3.4f - (i % 2) * 1.1f, 0, z), Blue, 90f);
            Rig("Enemy " + i, new Vector3(3.4f + (i % 2) * 1.1f, 0, z + 0.8f), Red, -90f);
        }

        var crate = new Color(0.72f, 0.52f, 0.28f);
        Vector3[] crates = { new(-1.2f, 0.5f, 5f), new(0.3f, 0.5f, 5.4f), new(-0.4f, 1.5f, 5.2f), new(1.6f, 0.5f, -2.5f) };
        foreach (var p in crates)
        {
            var box = GameObject.CreatePrimitive(PrimitiveType.Cube, crate, "Crate");
            box.Transform.Position = p;
            box.Transform.EulerAngles = new Vector3(0, p.X * 20, 0);
        }

        var leaves = new Color(0.16f, 0.45f, 0.22f);
        var bark = new Color(0.45f, 0.30f, 0.18f);
        Vector3[] trees = { new(-9, 0, 9), new(-6, 0, 13), new(8, 0, 11), new(11, 0, 6), new(-11, 0, 3), new(2, 0, 15) };
        foreach (var p in trees)
        {
            var trunk = GameObject.CreatePrimitive(PrimitiveType.Cylinder, bark, "Trunk");
            trunk.Transform.Position = p + new Vector3(0, 0.6f, 0);
            trunk.Transform.LocalScale = new Vector3(0.4f, 0.6f, 0.4f);
            var crown = GameObject.CreatePrimitive(PrimitiveType.Cone, leaves, "Crown");
            crown.Transform.Position = p + new Vector3(0, 2.4f, 0);
            crown.Transform.LocalScale = new Vector3(2.4f, 2.8f, 2.4f);
        }

        var beacon = GameObject.CreatePrimitive(PrimitiveType.Sphere, new Color(1f, 0.85f, 0.3f), "Beacon");
        beacon.Transform.Position = new Vector3(0, 1.2f, 1.5f);
        beacon.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission = new Color(0.5f, 0.35f, 0.05f);
        beacon.AddComponent<Bob>();

        new GameObject("Demo UI").AddComponent<DemoOverlay>();
    }

    /// <summary>A character-sized figure: capsule body, sphere head, box arms and a weapon, facing its yaw.</summary>
    private static void Rig(string name, Vector3 position, Color color, float yaw)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var skin = new Color(0.95f, 0.80f, 0.65f);
        Part(root, PrimitiveType.Capsule, color, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 0.9f, 0.7f));
        Part(root, PrimitiveType.Sphere, skin, new Vector3(0, 2.05f, 0), new Vector3(0.55f, 0.55f, 0.55f));
        Part(root, PrimitiveType.Cube, color * 0.8f, new Vector3(-0.45f, 1.15f, 0.1f), new Vector3(0.2f, 0.7f, 0.2f));
        Part(root, PrimitiveType.Cube, color * 0.8f, new Vector3(0.45f, 1.15f, 0.1f), new Vector3(0.2f, 0.7f, 0.2f));
        Part(root, PrimitiveType.Cube, new Color(0.25f, 0.25f, 0.28f), new Vector3(0.45f, 1.0f, 0.55f), new Vector3(0.12f, 0.12f, 0.9f));
    }

    private static void Part(GameObject root, PrimitiveType type, Color color, Vector3 local, Vector3 scale)
    {
        var part = GameObject.CreatePrimitive(type, color with { A = 1 }, type.ToString(), root.Transform);
        part.Transform.LocalPosition = local;
        part.Transform.LocalScale = scale;
    }
}

/// <summary>Floats its object up and down.</summary>
internal sealed class Bob : Component
{
    private Vector3 _start;

    protected override void Start() => _start = Transform.Position;

    protected override void Update() =>
        Transform.Position = _start + new Vector3(0, 0.25f * MathF.Sin(Time.TimeSinceStart * 2f), 0);
}

/// <summary>The demo's screen overlay: a translucent panel with a bold title and a caption.</summary>
internal sealed class DemoOverlay : Component, IUiCollector
{
    public int UiOrder => 0;

    protected override void OnEnable() => EngineRuntime.Current.AddUiCollector(this);
    protected override void OnDisable() => EngineRuntime.Current.RemoveUiCollector(this);

    public void CollectUi(UiDrawList ui, int screenWidth, int screenHeight)
    {
        var panel = new Rect(16, 16, screenWidth - 32, 96);
        ui.Rect(panel, new Color(0.08f, 0.10f, 0.16f, 0.72f));
        ui.Text(new Rect(panel.X, panel.Y + 10, panel.Width, 44), "Quelvar", 38, Color.White, TextAlign.Center, bold: true);
        ui.Text(new Rect(panel.X, panel.Y + 56, panel.Width, 28), "engine demo · blue squad → red squad ✓", 20, new Color(0.85f, 0.90f, 1f), TextAlign.Center);
        ui.Line(new System.Numerics.Vector2(panel.X + 24, panel.Y + 54), new System.Numerics.Vector2(panel.XMax - 24, panel.Y + 54), 2, new Color(1f, 0.85f, 0.3f));
    }
}
