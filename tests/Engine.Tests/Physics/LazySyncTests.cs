using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// Queries bring up to date only the trees of the layers they can hit and hand results on in creation order. Checked
/// against the straightforward way (every collider's shape read again from its transform, tested one by one) while a
/// crowd moves between queries, changes layer, kind and size, and comes and goes.
/// </summary>
[Collection(AllocationCounts.Name)]
public class LazySyncTests
{
    private static readonly int[] Layers = { 0, 3, 8, 9, 16 };

    private sealed class Scene
    {
        public readonly List<Collider> Colliders = new();
        public readonly Random Random;

        public Scene(int seed, int count, bool secondColliders = false)
        {
            Random = new Random(seed);
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("c" + i) { Layer = Layers[Random.Next(Layers.Length)] };
                // Some under a moving parent, as scenery on a sliding ground tile.
                if (i % 5 == 4) go.Transform.SetParent(Colliders[^1].Transform);
                go.Transform.Position = RandomPoint();
                Collider c = (i % 3) switch
                {
                    0 => go.AddComponent<BoxCollider>(),
                    1 => go.AddComponent<SphereCollider>(),
                    _ => go.AddComponent<CapsuleCollider>(),
                };
                c.IsTrigger = Random.Next(3) == 0;
                Colliders.Add(c);
                // Some objects hold a second collider: a move must reach both, whichever of them is switched off and on.
                if (secondColliders && i % 7 == 6)
                {
                    var second = go.AddComponent<SphereCollider>();
                    second.IsTrigger = Random.Next(2) == 0;
                    Colliders.Add(second);
                }
            }
        }

        public Vector3 RandomPoint() => new(Random.NextSingle() * 8, Random.NextSingle() * 2, Random.NextSingle() * 8);

        /// <summary>Moves some colliders (now and then far), and rarely changes a layer, a kind, a size or switches one.</summary>
        public void Stir(bool settings)
        {
            foreach (var c in Colliders)
            {
                if (Random.Next(3) == 0)
                    c.Transform.Position += new Vector3(Random.NextSingle() - 0.5f, 0, Random.NextSingle() - 0.5f) * (Random.Next(10) == 0 ? 6f : 0.3f);
                if (!settings) continue;
                if (Random.Next(150) == 0) c.GameObject.Layer = Layers[Random.Next(Layers.Length)];
                if (Random.Next(150) == 0) c.IsTrigger = !c.IsTrigger;
                if (Random.Next(150) == 0 && c is SphereCollider s) s.Radius = 0.3f + Random.NextSingle();
                if (Random.Next(100) == 0) c.Enabled = !c.Enabled;
            }
        }

        public int RandomMask() => Random.Next(4) switch
        {
            0 => -1,
            1 => 1 << Layers[Random.Next(Layers.Length)],
            2 => (1 << Layers[Random.Next(Layers.Length)]) | (1 << Layers[Random.Next(Layers.Length)]),
            _ => 1 << 30,   // a layer nobody is on
        };
    }

    private static bool Accepted(Collider c, int mask, QueryTriggerInteraction qti)
    {
        if (c.IsTrigger && (qti == QueryTriggerInteraction.Ignore || (qti == QueryTriggerInteraction.UseGlobal && !Quelvar.Engine.Physics.QueriesHitTriggers))) return false;
        return (mask & (1 << c.GameObject.Layer)) != 0;
    }

    /// <summary>Every live collider, its shape read from its transform now, in creation order.</summary>
    private static List<(Collider Collider, ShapeData Shape)> Fresh(PhysicsSystem physics, int mask, QueryTriggerInteraction qti)
    {
        var all = new List<(Collider, ShapeData)>();
        foreach (var c in physics.Colliders.OrderBy(c => c.Id))
        {
            if (!Accepted(c, mask, qti)) continue;
            c.BuildWorldShape(out var shape);
            all.Add((c, shape));
        }
        return all;
    }

    [Fact]
    public void Overlaps_and_casts_give_what_a_full_sync_and_a_test_of_every_collider_give()
    {
        using var host = new HeadlessHost();
        var scene = new Scene(11, 300, secondColliders: true);
        var physics = PhysicsSystem.Current;
        var random = scene.Random;
        var qtis = new[] { QueryTriggerInteraction.UseGlobal, QueryTriggerInteraction.Ignore, QueryTriggerInteraction.Collide };
        var buffer = new Collider[12];
        var hits = new RaycastHit[6];
        int overlaps = 0, truncated = 0, rays = 0;
        for (int frame = 0; frame < 80; frame++)
        {
            scene.Stir(settings: true);
            if (frame % 3 == 0) host.Step();
            // Several queries a frame with moves in between, each seeing only some trees brought up to date.
            for (int q = 0; q < 8; q++)
            {
                if (q % 2 == 1) scene.Stir(settings: false);
                int mask = scene.RandomMask();
                var qti = qtis[random.Next(qtis.Length)];
                var centre = scene.RandomPoint();
                float radius = 0.5f + random.NextSingle() * 3f;

                var expected = Fresh(physics, mask, qti)
                    .Where(e => ShapeTests.Overlap(ShapeData.Sphere(centre, radius), e.Shape)).Select(e => e.Collider).ToList();
                int count = Quelvar.Engine.Physics.OverlapSphereNonAlloc(centre, radius, buffer, mask, qti);
                Assert.Equal(expected.Take(buffer.Length), buffer.Take(count));
                Assert.Equal(expected, Quelvar.Engine.Physics.OverlapSphere(centre, radius, mask, qti));
                overlaps += expected.Count;
                if (expected.Count > buffer.Length) truncated++;

                var origin = scene.RandomPoint() - new Vector3(4, 0, 4);
                var dir = Vector3.Normalize(new Vector3(random.NextSingle() + 0.1f, random.NextSingle() * 0.2f - 0.1f, random.NextSingle() + 0.1f));
                // The query takes the direction through its own normalising.
                var unit = dir / dir.Length();
                var along = Fresh(physics, mask, qti)
                    .Select(e => (e.Collider, Hit: ShapeTests.Raycast(e.Shape, origin, unit, 12f, 0, out float t, out _), T: t))
                    .Where(e => e.Hit).ToList();
                bool any = Quelvar.Engine.Physics.Raycast(origin, dir, out var hit, 12f, mask, qti);
                Assert.Equal(along.Count > 0, any);
                if (any)
                {
                    float nearest = along.Min(e => e.T);
                    Assert.Same(along.First(e => e.T == nearest).Collider, hit.Collider);
                    Assert.Equal(nearest, hit.Distance);
                    rays++;
                }
                int all = Quelvar.Engine.Physics.RaycastNonAlloc(new Ray(origin, dir), hits, 12f, mask, qti);
                Assert.Equal(along.Take(hits.Length).Select(e => e.Collider), hits.Take(all).Select(h => h.Collider));
            }
        }
        Assert.True(overlaps > 5_000 && truncated > 50 && rays > 100, $"{overlaps} overlaps, {truncated} truncated, {rays} rays");
    }

    private sealed class Recorder : Component
    {
        public readonly List<Collider> Entered = new();
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    [Fact]
    public void A_trigger_entering_many_colliders_at_once_hears_them_in_creation_order()
    {
        using var host = new HeadlessHost();
        var random = new Random(3);
        var cluster = new List<Collider>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("c" + i) { Layer = i % 2 == 0 ? 0 : 3 };
            go.Transform.Position = new Vector3(10 + random.NextSingle(), random.NextSingle(), random.NextSingle());
            var c = go.AddComponent<SphereCollider>();
            c.Radius = 0.2f;
            c.IsTrigger = i % 3 == 0;
            cluster.Add(c);
        }
        var probe = new GameObject("probe");
        var sphere = probe.AddComponent<SphereCollider>();
        sphere.Radius = 2f;
        sphere.IsTrigger = true;
        var recorder = probe.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(recorder.Entered);

        // Shuffled between the trees first, so their shapes have nothing to do with the order.
        foreach (var c in cluster.OrderBy(_ => random.Next())) c.Transform.Position += new Vector3(0, 0, 0.01f);
        host.Step();
        probe.Transform.Position = new Vector3(10.5f, 0.5f, 0.5f);
        host.Step();
        Assert.Equal(cluster, recorder.Entered);
    }

    [Fact]
    public void A_trigger_crossing_several_colliders_in_one_step_hears_them_in_the_order_it_met_them()
    {
        using var host = new HeadlessHost();
        // Made first, so creation order alone would put it first: the sphere the bullet ends in.
        var far = new GameObject("far").AddComponent<SphereCollider>();
        far.Transform.Position = new Vector3(2.2f, 0, 0);
        far.Radius = 0.4f;
        var wall = new GameObject("wall").AddComponent<BoxCollider>();
        wall.Transform.Position = new Vector3(1f, 0, 0);
        wall.Size = new Vector3(0.05f, 2, 2);
        var near = new GameObject("near").AddComponent<CapsuleCollider>();
        near.Transform.Position = new Vector3(0.5f, 0, 0);
        near.Radius = 0.1f;
        var bullet = new GameObject("bullet");
        var sphere = bullet.AddComponent<SphereCollider>();
        sphere.Radius = 0.05f;
        sphere.IsTrigger = true;
        var recorder = bullet.AddComponent<Recorder>();
        host.Step(2);
        Assert.Empty(recorder.Entered);

        bullet.Transform.Position = new Vector3(2.2f, 0, 0);
        host.Step();
        Assert.Equal(new Collider[] { near, wall, far }, recorder.Entered);
    }

    /// <summary>Writes every enter and exit its object hears; on an enter it steps aside a little and, if told to, looks around.</summary>
    private sealed class Log : Component
    {
        public List<string>? Events;
        public bool Query;
        protected internal override void OnTriggerEnter(Collider other) => Heard("enter", other);
        protected internal override void OnTriggerExit(Collider other) => Heard("exit", other);

        private void Heard(string what, Collider other)
        {
            Events!.Add($"{Time.FrameCount} {Name} {what} {other.Name}");
            if (what != "enter" || (Name.Length + other.Name.Length) % 4 != 0) return;
            Transform.Position += new Vector3(0.05f, 0, 0);
            if (Query) Quelvar.Engine.Physics.CheckSphere(Transform.Position, 1f);
        }
    }

    /// <summary>
    /// A crowd of triggers and solids moving in small hops, with a few fast triggers among them that are swept (or
    /// teleported) through the rest, while the others change layer, kind and size and all switch off and on now and
    /// then. With <paramref name="queries"/> a query between every two hops brings some trees up to date mid-step.
    /// Gives every enter and exit heard.
    /// </summary>
    /// <remarks>
    /// The fast ones come first and ignore each other, so every pair with a long path is looked for from the side of
    /// the one that made it: the trees' enlarged boxes, which depend on when they were synced, cover the rest's paths.
    /// </remarks>
    private static List<string> CrowdEvents(bool queries)
    {
        const int Fast = 15;
        using var host = new HeadlessHost();
        Quelvar.Engine.Physics.IgnoreLayerCollision(8, 8);
        Quelvar.Engine.Physics.IgnoreLayerCollision(16, 0);
        var events = new List<string>();
        var scene = new Scene(21, 160);
        for (int i = 0; i < scene.Colliders.Count; i++)
        {
            var c = scene.Colliders[i];
            if (i < Fast) { c.GameObject.Layer = 8; c.IsTrigger = true; }
            var log = c.GameObject.AddComponent<Log>();
            log.Events = events;
            log.Query = queries;
        }
        // Queries draw from a generator of their own, so both runs move alike.
        var asking = new Random(5);
        var random = scene.Random;
        var buffer = new Collider[4];
        Vector3 Hop(float size) => new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * size;
        for (int frame = 0; frame < 150; frame++)
        {
            for (int hop = 0; hop < 3; hop++)
            {
                for (int i = 0; i < scene.Colliders.Count; i++)
                {
                    var c = scene.Colliders[i];
                    int roll = random.Next(40);
                    if (roll < 10) c.Transform.Position += Hop(0.06f);
                    else if (i >= Fast) { }
                    else if (roll < 16) c.Transform.Position += Hop(3f);
                    else if (roll == 16) c.Transform.Position = scene.RandomPoint();
                }
                if (hop == 1)
                    for (int i = 0; i < scene.Colliders.Count; i++)
                    {
                        var c = scene.Colliders[i];
                        if (random.Next(150) == 0) c.Enabled = !c.Enabled;
                        if (i < Fast) continue;
                        if (random.Next(200) == 0) c.GameObject.Layer = Layers[random.Next(Layers.Length)];
                        if (random.Next(200) == 0) c.IsTrigger = !c.IsTrigger;
                        if (random.Next(200) == 0 && c is SphereCollider s) s.Radius = 0.3f + random.NextSingle() * 0.5f;
                    }
                if (!queries) continue;
                var centre = new Vector3(asking.NextSingle() * 8, asking.NextSingle() * 2, asking.NextSingle() * 8);
                Quelvar.Engine.Physics.OverlapSphereNonAlloc(centre, 2f, buffer, 1 << Layers[asking.Next(Layers.Length)], QueryTriggerInteraction.Collide);
            }
            host.Step();
        }
        return events;
    }

    [Fact]
    public void Trigger_contacts_do_not_depend_on_how_often_queries_synced_the_colliders_between_steps()
    {
        var lazy = CrowdEvents(queries: true);
        var plain = CrowdEvents(queries: false);
        Assert.True(lazy.Count(e => e.Contains(" exit ")) > 300, $"{lazy.Count} events");
        Assert.Equal(plain, lazy);
    }

    [Fact]
    public void Queries_between_moves_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var scene = new Scene(5, 200);
        var buffer = new Collider[20];
        var hits = new RaycastHit[8];
        void Frame()
        {
            scene.Stir(settings: false);
            for (int q = 0; q < 4; q++)
            {
                Quelvar.Engine.Physics.OverlapSphereNonAlloc(scene.RandomPoint(), 3f, buffer, 1 << Layers[q]);
                scene.Stir(settings: false);
                Quelvar.Engine.Physics.Linecast(Vector3.Zero, scene.RandomPoint(), 1 << Layers[q + 1]);
                Quelvar.Engine.Physics.RaycastNonAlloc(new Ray(Vector3.Zero, Vector3.UnitX), hits, 10f);
            }
            host.Step();
        }
        for (int i = 0; i < 60; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
