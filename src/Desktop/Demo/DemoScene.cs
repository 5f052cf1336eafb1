/*
 * Sets up a scene that puts meshes, rigs, animation, particles, lines and UI into one view.
 * Register only stores Build under Name; Build is the scene's builder and creates its objects from
 * code. The rigs share one animator controller, built on first use, and differ by their own Run
 * flag. Two small components carry on afterwards: Bob moves the beacon, and DemoOverlay draws the
 * panel when the engine collects UI.
 */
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
        // The fog and the camera background use the same colour, so distant ground fades into the
        // sky instead of ending at a visible edge.
        settings.FogColor = Sky;
        settings.FogStartDistance = 22f;
        settings.FogEndDistance = 60f;
        settings.AmbientLight = new Color(0.42f, 0.44f, 0.50f);

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 50f;
        cameraObject.Transform.Position = new Vector3(0, 19, -12);
        // From 19 up and 12 back, the point looked at is about 26.5 units away, a little past the
        // 22 where the fog starts.
        cameraObject.Transform.LookAt(new Vector3(0, 0, 6.5f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.EulerAngles = new Vector3(55, 25, 0);

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, Ground, "Ground");
        ground.Transform.LocalScale = new Vector3(8, 1, 8);

        for (int i = 0; i < 4; i++)
        {
            // Pairs stand 1.5 apart in depth, odd ones one unit further from the middle, and
            // enemies are shifted by 0.8. For i = 1 the ally is at x -3.3, z -0.5, running, and
            // the enemy at x 3.3, z 0.3, idle; the opposite parity shows both clips in each squad.
            float z = -2f + i * 1.5f;
            Rig("Ally " + i, new Vector3(-2.3f - (i % 2) * 1.0f, 0, z), Blue, 90f, running: i % 2 == 1);
            Rig("Enemy " + i, new Vector3(2.3f + (i % 2) * 1.0f, 0, z + 0.8f), Red, -90f, running: i % 2 == 0);
        }

        var crate = new Color(0.72f, 0.52f, 0.28f);
        // A height of 0.5 rests a unit cube on the ground, and the crate at 1.5 stands across the
        // first two. The yaw in the loop is 20 degrees per unit of x, so x = -1.2 gives -24
        // degrees and the crates do not line up.
        Vector3[] crates = { new(-1.2f, 0.5f, 5f), new(0.3f, 0.5f, 5.4f), new(-0.4f, 1.5f, 5.2f), new(0.9f, 0.5f, -3.2f) };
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
            // The listed points lie on the ground; the trunk is raised by 0.6 and the crown by 2.4
            // to sit over it.
            trunk.Transform.Position = p + new Vector3(0, 0.6f, 0);
            trunk.Transform.LocalScale = new Vector3(0.4f, 0.6f, 0.4f);
            var crown = GameObject.CreatePrimitive(PrimitiveType.Cone, leaves, "Crown");
            crown.Transform.Position = p + new Vector3(0, 2.4f, 0);
            crown.Transform.LocalScale = new Vector3(2.4f, 2.8f, 2.4f);
        }

        var beacon = GameObject.CreatePrimitive(PrimitiveType.Sphere, new Color(1f, 0.85f, 0.3f), "Beacon");
        beacon.Transform.Position = new Vector3(0, 1.2f, 1.5f);
        // The glow is written to the shared material, so it would show on anything else drawn with
        // that same material.
        beacon.GetComponent<MeshRenderer>()!.SharedMaterial!.Emission = new Color(0.5f, 0.35f, 0.05f);
        // Bob takes its resting point from the transform in Start, which is why the beacon is
        // placed first.
        beacon.AddComponent<Bob>();

        Effects();
        new GameObject("Demo UI").AddComponent<DemoOverlay>();
    }

    /// <summary>
    /// Static, so the eight rigs use one controller and a later build of the scene reuses it.
    /// </summary>
    private static AnimatorController? _controller;

    /// <summary>A humanoid rig of primitives playing the idle or run clip, holding a weapon, facing its yaw.</summary>
    private static void Rig(string name, Vector3 position, Color color, float yaw, bool running)
    {
        var rig = HumanoidRig.Build(new RigStyle { BodyColor = color, AccentColor = color * 0.6f }, null, null, name);
        var root = rig.GameObject;
        root.Transform.Position = position;
        root.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var gun = GameObject.CreatePrimitive(PrimitiveType.Cube, new Color(0.25f, 0.25f, 0.28f), "Weapon", rig.HandR);
        // With the hand as parent, these values are local to it: 0.7 long and centred 0.25
        // forward, the weapon reaches from 0.1 behind the hand to 0.6 in front.
        gun.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.7f);
        gun.Transform.LocalPosition = new Vector3(0, 0, 0.25f);

        _controller ??= BuildController();
        var animator = root.AddComponent<Animator>();
        // The controller declares the Run parameter, so it is assigned before the flag is set. The
        // flag belongs to this animator, which lets rigs with the same controller play different
        // clips.
        animator.Controller = _controller;
        animator.SetBool("Run", running);
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("Demo").AddBool("Run");
        var layer = controller.Layers[0];
        var idle = layer.AddState("Idle", HumanoidClips.Idle());
        var run = layer.AddState("Run", HumanoidClips.Run());
        // Every rig enters in Idle; one whose Run is true then leaves through the transition
        // below, and would return if the flag were cleared. The parameter name must match the one
        // Rig sets.
        layer.DefaultState = idle;
        idle.AddTransition(run).If("Run");
        run.AddTransition(idle).IfNot("Run");
        return controller;
    }

    /// <summary>A looping spark fountain over the beacon and a laser line between the two squads.</summary>
    private static void Effects()
    {
        var sparks = new GameObject("Sparks");
        sparks.Transform.Position = new Vector3(0, 1.6f, 1.5f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartColor = new Color(1f, 0.75f, 0.2f);
        ps.StartSpeed = 4f;
        ps.StartSize = 0.18f;
        ps.StartLifetime = 1.2f;
        ps.Gravity = 6f;
        // At 40 a second and a life of 1.2 seconds, about 48 sparks are alive from the steady
        // flow, with the burst of 60 on top.
        ps.EmissionRate = 40;
        ps.Duration = 1f;
        ps.Bursts.Add(new ParticleBurst(0f, 60));
        ps.MeshKind = ParticleMeshKind.Cube;
        ps.SimulationSpace = ParticleSimulationSpace.World;

        var laser = new GameObject("Laser").AddComponent<LineRenderer>();
        laser.UseWorldSpace = true;
        laser.StartWidth = 0.12f;
        laser.EndWidth = 0.05f;
        laser.StartColor = new Color(0.3f, 1f, 0.9f);
        laser.EndColor = new Color(1f, 0.3f, 0.9f);
        // The ends lie one unit in front of the last pair, Ally 3 at x -3.3, z 2.5 and Enemy 3 at
        // x 3.3, z 3.3. The middle point is a unit higher, so the line bends upwards between them.
        laser.SetPositions(new[] { new Vector3(-2.3f, 1.2f, 2.5f), new Vector3(0, 2.2f, 3.5f), new Vector3(2.3f, 1.2f, 3.3f) });
    }
}

/// <summary>Floats its object up and down.</summary>
internal sealed class Bob : Component
{
    private Vector3 _start;

    protected override void Start() => _start = Transform.Position;

    /// <summary>
    /// The offset is added to the stored start and not to the current position, so no drift builds
    /// up. The sine repeats about every 3.14 seconds, and the beacon, resting at 1.2, moves between
    /// 0.95 and 1.45.
    /// </summary>
    protected override void Update() =>
        Transform.Position = _start + new Vector3(0, 0.25f * MathF.Sin(Time.TimeSinceStart * 2f), 0);
}

/// <summary>The demo's screen overlay: a translucent panel with a bold title and a caption.</summary>
internal sealed class DemoOverlay : Component, IUiCollector
{
    public int UiOrder => 0;

    /// <summary>
    /// Registration follows the enabled state, so a disabled overlay is no longer asked to draw;
    /// the two calls have to stay paired.
    /// </summary>
    protected override void OnEnable() => EngineRuntime.Current.AddUiCollector(this);
    protected override void OnDisable() => EngineRuntime.Current.RemoveUiCollector(this);

    public void CollectUi(UiDrawList ui, int screenWidth, int screenHeight)
    {
        // The layout is worked out from the size passed in, so it follows a resized screen: at
        // 1280 wide the panel is 1248, with a margin of 16 on each side.
        var panel = new Rect(16, 16, screenWidth - 32, 96);
        ui.Rect(panel, new Color(0.08f, 0.10f, 0.16f, 0.72f));
        ui.Text(new Rect(panel.X, panel.Y + 10, panel.Width, 44), "Quelvar", 38, Color.White, TextAlign.Center, bold: true);
        ui.Text(new Rect(panel.X, panel.Y + 56, panel.Width, 28), "engine demo · blue squad → red squad ✓", 20, new Color(0.85f, 0.90f, 1f), TextAlign.Center);
        // The rule sits at 54, where the title box (10 to 54) ends and just above the caption box
        // (56 to 84); moving either text means moving the rule too.
        ui.Line(new System.Numerics.Vector2(panel.X + 24, panel.Y + 54), new System.Numerics.Vector2(panel.XMax - 24, panel.Y + 54), 2, new Color(1f, 0.85f, 0.3f));
    }
}
