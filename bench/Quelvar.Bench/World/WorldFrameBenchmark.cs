/*
 * Measures the cost of one engine frame with navigation, triggers and ragdolls running at once.
 * Run builds the whole scene in a headless host, then hands a local Frame function to FrameMeter,
 * which drives it through warm-up and measurement. Each Frame moves a shared chase target, sends
 * the agents after it and steps the host; bullets move themselves in FixedUpdate and count their
 * trigger hits. The carriages must stand before BuildNavMesh, and the mesh before the agents that
 * walk on it.
 */
using System.Numerics;
using Quelvar.Bench.Navigation;
using Quelvar.Bench.Physics;
using Quelvar.Engine;

namespace Quelvar.Bench.World;

/// <summary>
/// The engine's world systems together, shaped like a busy fight: 300 agents with trigger capsules chasing over a
/// 10-carriage train, 100 bullets flying through them, and 20 ragdolls settling beside the train.
/// </summary>
public sealed class WorldFrameBenchmark : IFrameBenchmark
{
    private const int EnemyLayer = 8, BulletLayer = 9;

    public string Name => "WorldFrame";

    private sealed class Bullet : Component
    {
        public Vector3 Velocity;
        public Vector3 Spawn;
        public int Hits;
        protected internal override void FixedUpdate()
        {
            var p = Transform.Position + Velocity * Time.DeltaTime;
            // A bullet past z = 100 returns to its own Spawn at z = -5, so the number in flight
            // stays constant. At 40 units a second a lap of 105 units takes about 2.6 seconds.
            if (p.Z > 100) p = Spawn;
            Transform.Position = p;
        }
        protected internal override void OnTriggerEnter(Collider other) => Hits++;
    }

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 45);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 120);
        var train = new GameObject("Train");
        for (int i = 0; i < 10; i++) NavigationBenchmark.Carriage(train.Transform, i, i < 9);
        train.AddComponent<NavMeshSurface>().BuildNavMesh();

        // The fixed seed repeats the same placement from run to run, which keeps results
        // comparable. Agents draw from it before bullets, so changing the agent count also moves
        // the bullets.
        var rng = new Random(3);
        var agents = new NavMeshAgent[300];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject("Agent") { Layer = EnemyLayer };
            // i % 10 spreads 30 agents over each carriage, within 0.8 of the centre line and 3 of
            // the carriage's middle.
            go.Transform.Position = new Vector3(rng.NextSingle() * 1.6f - 0.8f, NavigationBenchmark.FloorTop, (i % 10) * NavigationBenchmark.Pitch + rng.NextSingle() * 6 - 3);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.IsTrigger = true; capsule.Radius = 0.35f; capsule.Height = 1.8f; capsule.Center = new Vector3(0, 0.9f, 0);
            agents[i] = go.AddComponent<NavMeshAgent>();
            agents[i].Speed = 3f;
        }
        var bullets = new List<Bullet>();
        for (int i = 0; i < 100; i++)
        {
            var b = new GameObject("Bullet") { Layer = BulletLayer };
            var start = new Vector3(rng.NextSingle() * 2.4f - 1.2f, NavigationBenchmark.FloorTop + 1f, -5);
            b.Transform.Position = start + new Vector3(0, 0, rng.NextSingle() * 100);
            b.AddComponent<SphereCollider>().Radius = 0.05f;
            var bullet = b.AddComponent<Bullet>();
            bullet.Spawn = start;
            bullet.Velocity = new Vector3(0, 0, 40);
            bullets.Add(bullet);
        }
        var rigs = new List<RagdollRig>();
        // Five columns 3 apart and four rows 8 apart: i = 7 lands at x = 12, z = 8.
        for (int i = 0; i < 20; i++) rigs.Add(RagdollBuilder.Build(PhysicsBenchmark.Figure(new Vector3(6 + (i % 5) * 3f, 1.2f, (i / 5) * 8f))));
        host.Step(2);
        foreach (var rig in rigs) rig.Activate(new Vector3(1, 0, 0.5f));

        float t = 0;
        void Frame()
        {
            t += HeadlessHost.DefaultFrameTime;
            // The sine is mapped to 0..1 and stretched over nine pitches, so the target sweeps
            // between the first and last carriage about every 31 seconds.
            float z = (MathF.Sin(t * 0.2f) * 0.5f + 0.5f) * 9 * NavigationBenchmark.Pitch;
            var target = new Vector3(-0.8f, NavigationBenchmark.FloorTop, z);
            for (int i = 0; i < agents.Length; i++)
                if (agents[i].IsOnNavMesh) agents[i].SetDestination(target);
            host.Step();
        }
        var result = FrameMeter.Measure(Frame, warmup: 1500, frames: 900, name: "WorldFrame");
        output.WriteLine($"300 agents + 100 bullets + 20 settling ragdolls: {result}");
        // Hits is not reset after warm-up, so this sum covers the bullets' whole life.
        output.WriteLine($"  bullet trigger enters {bullets.Sum(b => b.Hits)}, agents on the mesh {agents.Count(a => a.IsOnNavMesh)}");
    }
}
