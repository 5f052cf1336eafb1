/*
 * Measures three physics scenes one after another, each in its own HeadlessHost that is disposed
 * before the next begins. The small nested components generate the load: Walker, Bullet and Swing
 * move things, and Finder issues queries, all driven by host.Step under FrameMeter. PerQuery
 * borrows the first scene while its host is still alive, to time single queries without stepping.
 * Figure supplies the same jointed body to the falling ragdolls and to the animated crowd.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Bench.Physics;

/// <summary>
/// Combat-shaped physics load: 100 bullets in flight through 300 walking enemy trigger capsules with per-frame
/// target and area queries; then 20 ragdolls falling and settling on a floor.
/// </summary>
public sealed class PhysicsBenchmark : IFrameBenchmark
{
    /// <summary>
    /// Bit positions for query masks: 1 &lt;&lt; 8 selects enemies alone, while the mask 1 used by
    /// some Finder queries selects layer 0 and so leaves out both enemies and bullets.
    /// </summary>
    private const int EnemyLayer = 8, BulletLayer = 9;

    public string Name => "Physics";

    public void Run(TextWriter output)
    {
        BulletsAndQueries(output);
        Ragdolls(output);
        AnimatedRigs(output);
    }

    private sealed class Walker : Component
    {
        public Vector3 Origin;
        public float Phase;
        /// <summary>
        /// The position is computed from time and not accumulated, so a walker cannot drift and
        /// stays within 1.5 m of Origin on X and on Z. Phase shifts walkers against each other;
        /// those that leave it at 0 move in step.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            float t = Time.TimeSinceStart + Phase;
            Transform.Position = Origin + new Vector3(MathF.Sin(t) * 1.5f, 0, MathF.Cos(t * 0.7f) * 1.5f);
        }
    }

    private sealed class Bullet : Component
    {
        public Vector3 Velocity;
        public Vector3 Spawn;
        public int Hits;
        /// <summary>
        /// A bullet that passes 40 m on either axis jumps back to Spawn, which keeps the number in
        /// flight constant without creating or destroying objects. Spawn must lie inside that limit
        /// (its z is -39), or the bullet would be reset on every step.
        /// </summary>
        protected internal override void FixedUpdate()
        {
            var p = Transform.Position + Velocity * Time.DeltaTime;
            if (MathF.Abs(p.X) > 40 || MathF.Abs(p.Z) > 40) p = Spawn;
            Transform.Position = p;
        }
        protected internal override void OnTriggerEnter(Collider other) => Hits++;
    }

    private sealed class Finder : Component
    {
        /// <summary>
        /// The result arrays live as long as the component, so queries reuse them frame after
        /// frame. Their lengths also cap what a query can report: at most 20, 1 and 8 results.
        /// </summary>
        public readonly Collider[] Buffer = new Collider[20];
        public readonly Collider[] One = new Collider[1];
        public readonly RaycastHit[] Hits = new RaycastHit[8];
        public int Found;
        protected internal override void Update()
        {
            // Just the counts are kept, so later queries may overwrite Buffer. The rays start 1 m
            // up, which is inside the height range of the 1.8 m enemy capsules standing on the
            // ground.
            var p = Transform.Position;
            int mask = 1 << EnemyLayer;
            Found += Quelvar.Engine.Physics.OverlapSphereNonAlloc(p, 8f, Buffer, mask, QueryTriggerInteraction.Collide);
            Found += Quelvar.Engine.Physics.OverlapBoxNonAlloc(p + new Vector3(0, 1, 2), new Vector3(1.5f, 1, 2), Buffer, Transform.Rotation, mask);
            Found += Quelvar.Engine.Physics.OverlapSphereNonAlloc(p, 1f, One, 1);
            if (Quelvar.Engine.Physics.Raycast(p + Vector3.UnitY, Transform.Forward, out var hit, 30f, mask, QueryTriggerInteraction.Collide)) Found++;
            Found += Quelvar.Engine.Physics.RaycastNonAlloc(new Ray(p + Vector3.UnitY, Transform.Forward), Hits, 30f, mask, QueryTriggerInteraction.Collide);
            if (Quelvar.Engine.Physics.Linecast(p + Vector3.UnitY, p + new Vector3(0, 1, 10), out hit, 1)) Found++;
        }
    }

    private static void BulletsAndQueries(TextWriter output)
    {
        using var host = new HeadlessHost();
        // One seeded generator places walls, bullets and finders in turn, so the scene repeats
        // from run to run. Adding or removing a draw changes everything placed after it.
        var rng = new Random(1);
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < 40; i++)
        {
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(rng.Next(-40, 40), 1, rng.Next(-40, 40));
            wall.Transform.EulerAngles = new Vector3(0, rng.Next(0, 180), 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 0.3f);
        }
        for (int i = 0; i < 300; i++)
        {
            var e = new GameObject("enemy") { Layer = EnemyLayer };
            // Thirty columns 2.5 m apart and ten rows 6 m apart: enemy 31 is in column 1, row 1,
            // at x -34.5, z -24.
            var origin = new Vector3((i % 30) * 2.5f - 37, 0, (i / 30) * 6f - 30);
            e.Transform.Position = origin;
            var cap = e.AddComponent<CapsuleCollider>();
            cap.IsTrigger = true; cap.Radius = 0.4f; cap.Height = 1.8f; cap.Center = new Vector3(0, 0.9f, 0);
            var w = e.AddComponent<Walker>();
            w.Origin = origin; w.Phase = i * 0.37f;
        }
        var bullets = new List<Bullet>();
        for (int i = 0; i < 100; i++)
        {
            var b = new GameObject("bullet") { Layer = BulletLayer };
            var start = new Vector3(rng.NextSingle() * 60 - 30, 1f, -39);
            // Bullets start spread over 70 m of their path, so they do not cross the enemy rows as
            // one front.
            b.Transform.Position = start + new Vector3(0, 0, rng.NextSingle() * 70);
            b.AddComponent<SphereCollider>().Radius = 0.05f;
            var bullet = b.AddComponent<Bullet>();
            bullet.Spawn = start;
            bullet.Velocity = new Vector3(rng.NextSingle() * 4 - 2, 0, 30 + rng.NextSingle() * 30);
            bullets.Add(bullet);
        }
        var finders = new List<Finder>();
        for (int i = 0; i < 20; i++)
        {
            var f = new GameObject("finder");
            f.Transform.Position = new Vector3(rng.NextSingle() * 60 - 30, 0, rng.NextSingle() * 60 - 30);
            f.Transform.EulerAngles = new Vector3(0, rng.Next(0, 360), 0);
            finders.Add(f.AddComponent<Finder>());
        }

        var result = FrameMeter.Measure(() => host.Step(), warmup: 120, frames: 600, name: "PhysicsTriggers");
        // Neither counter is reset after warm-up, so both totals cover the 120 warm-up frames as
        // well as the 600 measured ones.
        int hits = bullets.Sum(b => b.Hits);
        long found = finders.Sum(f => (long)f.Found);
        output.WriteLine($"100 bullets x 300 trigger capsules + 20 finders x 6 queries: {result}");
        output.WriteLine($"  colliders {PhysicsSystem.Current.ColliderCount}, trigger enters seen by bullets {hits}, query results {found}");
        PerQuery(output);
    }

    /// <summary>Cost of single queries against the scene above (transforms already synced).</summary>
    private static void PerQuery(TextWriter output)
    {
        // Elapsed milliseconds * 1000 / N gives microseconds per query: 20 ms for the 20,000 calls
        // is 1 us each. The positions step through 300 different points, because the 60 and 50
        // cycles realign after 300. Summing the results into sink and printing it keeps the calls
        // from being work whose outcome is unused.
        const int N = 20000;
        var buffer = new Collider[20];
        int mask = 1 << EnemyLayer;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int sink = 0;
        for (int i = 0; i < N; i++) sink += Quelvar.Engine.Physics.OverlapSphereNonAlloc(new Vector3(i % 60 - 30, 0, i % 50 - 25), 8f, buffer, mask);
        double sphere = sw.Elapsed.TotalMilliseconds * 1000 / N;
        sw.Restart();
        // Starting at z -35, a 70 m ray along +Z spans all ten enemy rows, whose origins lie
        // between -30 and 24.
        for (int i = 0; i < N; i++) sink += Quelvar.Engine.Physics.Raycast(new Vector3(i % 60 - 30, 1, -35), Vector3.UnitZ, out _, 70f, mask) ? 1 : 0;
        double ray = sw.Elapsed.TotalMilliseconds * 1000 / N;
        sw.Restart();
        // The yaw is i in radians, so the box orientation changes with each call.
        for (int i = 0; i < N; i++) sink += Quelvar.Engine.Physics.OverlapBoxNonAlloc(new Vector3(i % 60 - 30, 1, i % 50 - 25), new Vector3(1.5f, 1, 2), buffer, Quaternion.CreateFromYawPitchRoll(i, 0, 0), mask);
        double box = sw.Elapsed.TotalMilliseconds * 1000 / N;
        output.WriteLine($"  per query: overlap sphere r=8 {sphere:F2} us, oriented box {box:F2} us, ray 70 m {ray:F2} us (checksum {sink})");
    }

    private static void Ragdolls(TextWriter output)
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var rigs = new List<RagdollRig>();
        for (int i = 0; i < 20; i++) rigs.Add(RagdollBuilder.Build(Figure(new Vector3((i % 5) * 3f, 1.2f, (i / 5) * 3f))));
        // The rigs are stepped twice before they are activated, outside the measured frames.
        host.Step(2);
        foreach (var rig in rigs) rig.Activate(new Vector3(1, 0, 0.5f));
        var result = FrameMeter.Measure(() => host.Step(), warmup: 30, frames: 300, name: "PhysicsRagdolls");
        // Read after measuring, this shows how far the rigs have settled. The frame count printed
        // below repeats the warmup and frames arguments by hand and must change with them.
        float maxSpeed = rigs.SelectMany(r => r.Parts).Max(p => p.Body.Velocity.Length());
        output.WriteLine($"20 ragdolls of 6 limbs settling: {result}");
        output.WriteLine($"  fastest limb after {30 + 300} frames: {maxSpeed:F3} m/s");
    }

    /// <summary>Swings every limb a little each frame, like an animator would.</summary>
    private sealed class Swing : Component
    {
        public float Phase;
        protected internal override void Update()
        {
            float a = MathF.Sin(Time.TimeSinceStart * 3 + Phase) * 20f;
            // Only the pelvis's direct children, the chest and both legs, are turned, by up to 20
            // degrees about X. Head and arm are carried along by the chest.
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).LocalEulerAngles = new Vector3(a, 0, 0);
        }
    }

    /// <summary>The alive state of a crowd: ragdolls built but off, their limbs kinematic and animated.</summary>
    private static void AnimatedRigs(TextWriter output)
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < 300; i++)
        {
            var root = Figure(new Vector3((i % 30) * 2.5f - 37, 1.2f, (i / 30) * 6f - 30));
            // Activate is not called here, unlike in Ragdolls, so the limbs follow the animation.
            RagdollBuilder.Build(root);
            root.GameObject.AddComponent<Swing>().Phase = i;
            // Origin takes the figure's own position, 1.2 m up; left at zero, it would pull all
            // the rigs to the middle of the floor. Phase stays 0, so they walk in step while their
            // limbs swing out of step.
            root.GameObject.AddComponent<Walker>().Origin = root.Position;
        }
        var result = FrameMeter.Measure(() => host.Step(), warmup: 400, frames: 300, name: "PhysicsRigs");
        output.WriteLine($"300 walking, animated rigs with kinematic limbs (1,800 bodies): {result}");
    }

    /// <summary>
    /// Builds six limbs (pelvis, chest, head, one arm, two legs) and returns the pelvis as the
    /// root. The printed "6 limbs" and "1,800 bodies" (300 * 6) rest on this count. Colliders are
    /// offset from their joints: a leg's centre is 0.42 m down, about half its 0.85 m height, so it
    /// turns from the hip and not from its middle.
    /// </summary>
    internal static Transform Figure(Vector3 at)
    {
        var pelvis = new GameObject("pelvis");
        pelvis.Transform.Position = at;
        pelvis.AddComponent<BoxCollider>().Size = new Vector3(0.35f, 0.2f, 0.2f);
        var chest = Child("chest", pelvis.Transform, new Vector3(0, 0.15f, 0));
        var cb = chest.AddComponent<BoxCollider>(); cb.Size = new Vector3(0.4f, 0.35f, 0.22f); cb.Center = new Vector3(0, 0.2f, 0);
        var head = Child("head", chest.Transform, new Vector3(0, 0.4f, 0));
        var hs = head.AddComponent<SphereCollider>(); hs.Radius = 0.12f; hs.Center = new Vector3(0, 0.13f, 0);
        var arm = Child("arm", chest.Transform, new Vector3(-0.22f, 0.33f, 0));
        var ac = arm.AddComponent<CapsuleCollider>(); ac.Direction = 0; ac.Radius = 0.05f; ac.Height = 0.55f; ac.Center = new Vector3(-0.28f, 0, 0);
        foreach (var side in new[] { -1f, 1f })
        {
            var leg = Child("leg", pelvis.Transform, new Vector3(0.1f * side, -0.1f, 0));
            var lc = leg.AddComponent<CapsuleCollider>(); lc.Radius = 0.07f; lc.Height = 0.85f; lc.Center = new Vector3(0, -0.42f, 0);
        }
        return pelvis.Transform;
    }

    private static GameObject Child(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        return go;
    }
}
