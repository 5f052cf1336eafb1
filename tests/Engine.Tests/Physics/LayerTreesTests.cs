/*
 * Compares two ways of finding the colliders near a box: QueryByLayer, which goes through the
 * per-layer trees, and QueryBox, taken as the reference. One test calls both directly for a crowd
 * that is stirred before every step. The other goes through a real step and checks that the enter
 * messages a trigger hears follow the reference order. Fixed random seeds make each run repeat the
 * same moves.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// The trigger pass finds its candidates through per-layer trees; these must give what the main tree's filtered
/// query gives, the same colliders in the same order, however the crowd moves, changes layer or kind, comes and goes.
/// </summary>
public class LayerTreesTests
{
    private static readonly int[] Layers = { 0, 3, 8, 9, 16 };

    [Fact]
    public void Candidates_by_layer_match_the_main_tree_query_in_order_through_moves_layer_changes_and_toggles()
    {
        using var host = new HeadlessHost();
        var random = new Random(7);
        // Two ignored pairs make the layer masks differ between colliders, so the filtering is
        // tested along with the order.
        PhysicsSystem.Current.IgnoreLayerCollision(8, 8);
        PhysicsSystem.Current.IgnoreLayerCollision(16, 3);
        var colliders = new List<Collider>();
        for (int i = 0; i < 240; i++)
        {
            var go = new GameObject("c" + i) { Layer = Layers[random.Next(Layers.Length)] };
            // A crowd packed into a few metres, with some spread out and a large floor-like box.
            go.Transform.Position = i == 0 ? Vector3.Zero : new Vector3(random.NextSingle() * 6, random.NextSingle(), random.NextSingle() * 6);
            Collider c = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            // The cast holds because i = 0 takes the first arm of the switch, the box.
            if (i == 0) ((BoxCollider)c).Size = new Vector3(20, 0.2f, 20);
            c.IsTrigger = random.Next(2) == 0;
            colliders.Add(c);
        }

        var physics = PhysicsSystem.Current;
        var expected = new List<Collider>();
        var actual = new List<Collider>();
        int compared = 0;
        for (int step = 0; step < 60; step++)
        {
            foreach (var c in colliders)
            {
                // About one collider in four moves, by up to 0.2 on each axis, or up to 1.5 for
                // one mover in ten.
                if (random.Next(4) == 0) c.Transform.Position += new Vector3(random.NextSingle() - 0.5f, 0, random.NextSingle() - 0.5f) * (random.Next(10) == 0 ? 3f : 0.4f);
                if (random.Next(80) == 0) c.GameObject.Layer = Layers[random.Next(Layers.Length)];
                if (random.Next(80) == 0) c.IsTrigger = !c.IsTrigger;
                if (random.Next(60) == 0) c.Enabled = !c.Enabled;
            }
            host.Step();
            physics.SyncTransforms();
            foreach (var c in colliders)
            {
                if (!c.Enabled) continue;
                var b = c.Bounds;
                uint meets = physics.CollidingLayers(c.GameObject.Layer);
                // A contact needs a trigger on at least one side, so a trigger looks for solids
                // and triggers, a solid for triggers alone.
                uint solid = c.IsTrigger ? meets : 0;
                expected.Clear(); actual.Clear();
                physics.QueryBox(b.Min, b.Max, expected, solid, meets);
                physics.QueryByLayer(b.Min, b.Max, actual, solid, meets);
                Assert.Equal(expected, actual);
                compared += expected.Count;
            }
        }
        // Two empty lists are equal too, so this makes sure the crowd really was dense enough to
        // compare something.
        Assert.True(compared > 10_000, $"only {compared} candidates compared");
    }

    private sealed class Recorder : Component
    {
        public readonly List<Collider> Entered = new();
        protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    [Fact]
    public void A_trigger_entering_many_colliders_at_once_hears_them_in_the_main_tree_query_order()
    {
        using var host = new HeadlessHost();
        var random = new Random(3);
        var cluster = new List<Collider>();
        for (int i = 0; i < 30; i++)
        {
            // Alternating layers spread the cluster over two trees, whose results must be merged
            // into one order.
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

        // Each centre is now at most 0.5 away on each axis, about 0.87 in all, well within the
        // radius of 2, so all 30 are entered in a single step.
        probe.Transform.Position = new Vector3(10.5f, 0.5f, 0.5f);
        host.Step();
        var physics = PhysicsSystem.Current;
        var expected = new List<Collider>();
        var b = sphere.Bounds;
        physics.QueryBox(b.Min, b.Max, expected);
        // The box is the probe's own bounds, so the query finds the probe as well; removing it
        // keeps the order of the rest.
        expected.RemoveAll(c => c == sphere);
        Assert.Equal(30, recorder.Entered.Count);
        Assert.Equal(expected, recorder.Entered);
    }
}
