using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Scenes;

public class DormantObjectTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Events = new();
        protected internal override void Awake() => Events.Add($"{GameObject.Name}:Awake");
        protected internal override void OnEnable() => Events.Add($"{GameObject.Name}:OnEnable");
        protected internal override void Start() => Events.Add($"{GameObject.Name}:Start");
        protected internal override void OnDestroy() => Events.Add($"{GameObject.Name}:OnDestroy");
    }

    // A root with a body and a collider, and a child with a collider of its own, each recording its callbacks.
    private static readonly Template Crate = new("crate", () =>
    {
        var root = new GameObject("crate");
        root.AddComponent<Recorder>();
        root.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var side = new GameObject("side", root.Transform);
        side.Transform.LocalPosition = new Vector3(0.2f, 0, 0);
        side.AddComponent<Recorder>();
        side.AddComponent<SphereCollider>().Radius = 0.1f;
        root.AddComponent<Rigidbody>().IsKinematic = true;
        return root;
    });

    private static GameObject Marker()
    {
        var go = new GameObject("marker");
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        return go;
    }

    [Fact]
    public void A_dormant_tree_stays_out_of_the_world_and_wakes_as_if_made_at_that_moment()
    {
        List<string> instantiated;
        using (var host = new HeadlessHost())
        {
            Recorder.Events.Clear();
            EngineObject.Instantiate(Crate);
            instantiated = Recorder.Events.ToList();
        }
        Assert.Equal(new[] { "crate:Awake", "crate:OnEnable", "side:Awake", "side:OnEnable" }, instantiated);

        using (var host = new HeadlessHost())
        {
            Recorder.Events.Clear();
            var dormant = DormantObject.Make(Crate);
            Marker();
            host.Step(3);
            Assert.Empty(Recorder.Events);
            Assert.DoesNotContain(dormant.Root, host.Runtime.Scenes.ActiveScene.RootObjects);
            Assert.False(dormant.Root.ActiveInHierarchy);
            Assert.Null(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
            Assert.DoesNotContain(Quelvar.Engine.Physics.OverlapSphere(Vector3.Zero, 1f), c => c.GameObject.Name != "marker");

            var woken = dormant.Wake();
            // The callbacks of a fresh instantiate, in its order; the last root; and, in queries, after what was made
            // before it although its objects are older.
            Assert.Equal(instantiated, Recorder.Events);
            Assert.Same(woken, host.Runtime.Scenes.ActiveScene.RootObjects[^1]);
            Assert.True(woken.ActiveInHierarchy);
            host.Step();
            var hits = new Collider[1];
            Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, hits);
            Assert.Equal("marker", hits[0].GameObject.Name);
            Assert.Throws<InvalidOperationException>(() => dormant.Wake());
        }
    }

    [Fact]
    public void A_discarded_tree_is_destroyed_unwoken_and_gives_its_body_made_ahead_back()
    {
        using var host = new HeadlessHost();
        var world = PhysicsSystem.ForRuntime(host.Runtime).Dynamics.World;
        host.Step();
        int bodies = world.RigidBodies.Count;
        Recorder.Events.Clear();
        var dormant = DormantObject.Make(Crate);
        dormant.Root.GetComponent<Rigidbody>()!.MakeAhead();
        Assert.Equal(bodies + 1, world.RigidBodies.Count);

        dormant.Discard();
        host.Step();

        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.False(EngineObject.IsAlive(dormant.Root));
        Assert.Empty(Recorder.Events);
        Assert.Throws<InvalidOperationException>(() => dormant.Wake());
    }
}
