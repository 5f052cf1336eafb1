/*
 * Compares trees woken from a dormant state with trees instantiated from the same template. Two
 * recording components write their callbacks, or the pose seen in Awake, to static lists, which
 * each test clears before the part it measures. The tests follow a dormant tree through its life:
 * made, woken, put back to sleep and woken again, or discarded. Along the way they look at the
 * callback log, the scene's root list, the hierarchy and physics queries, because a sleeping tree
 * must be absent from the running world.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Scenes;

public class DormantObjectTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so it outlives a host and gathers the lines of every Recorder; clear it before
        /// the steps whose callbacks are to be compared.
        /// </summary>
        public static readonly List<string> Events = new();
        protected internal override void Awake() => Events.Add($"{GameObject.Name}:Awake");
        protected internal override void OnEnable() => Events.Add($"{GameObject.Name}:OnEnable");
        protected internal override void OnDisable() => Events.Add($"{GameObject.Name}:OnDisable");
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

    /// <summary>
    /// Its sphere lies at the origin, where the colliders of an unmoved crate are too, so one
    /// overlap query reaches both and shows which comes first.
    /// </summary>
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
            // Copied, because the list is cleared below and this copy is the yardstick for the
            // woken tree. No step has run yet, so no Start is expected; Awake and OnEnable come in
            // pairs, parent before child.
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
            // Even a search that includes inactive objects must miss it: dormant is more than
            // switched off.
            Assert.Null(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
            // The marker may be found; a collider under any other name would belong to the
            // sleeping crate.
            Assert.DoesNotContain(Quelvar.Engine.Physics.OverlapSphere(Vector3.Zero, 1f), c => c.GameObject.Name != "marker");

            var woken = dormant.Wake();
            // The callbacks of a fresh instantiate, in its order; the last root; and, in queries, after what was made
            // before it although its objects are older.
            Assert.Equal(instantiated, Recorder.Events);
            Assert.Same(woken, host.Runtime.Scenes.ActiveScene.RootObjects[^1]);
            Assert.True(woken.ActiveInHierarchy);
            host.Step();
            // Room for one hit, so the query gives just its first: the marker, made after the
            // dormant crate but before its waking.
            var hits = new Collider[1];
            Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, hits);
            Assert.Equal("marker", hits[0].GameObject.Name);
            Assert.Throws<InvalidOperationException>(() => dormant.Wake());
        }
    }

    private sealed class PoseAtAwake : Component
    {
        /// <summary>
        /// Parented is true when the object is not its own root, so the list also shows whether the
        /// parent was set before Awake ran.
        /// </summary>
        public static readonly List<(string Name, Vector3 Position, bool Parented)> Seen = new();
        protected internal override void Awake() => Seen.Add((GameObject.Name, Transform.Position, Transform.Root != Transform));
    }

    private static readonly Template Spark = new("spark", () =>
    {
        var root = new GameObject("spark");
        root.AddComponent<PoseAtAwake>();
        new GameObject("glow", root.Transform).AddComponent<PoseAtAwake>().Transform.LocalPosition = new Vector3(0, 1, 0);
        return root;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tree_woken_at_a_pose_is_placed_before_it_wakes_as_instantiating_there_places_it(bool underParent)
    {
        var at = new Vector3(3, 0, -2);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        (List<(string, Vector3, bool)> Seen, Vector3 Glow, int Index) Run(bool dormant)
        {
            using var host = new HeadlessHost();
            var parent = underParent ? new GameObject("holder") : null;
            // The holder stands at x = 10 and already has one child, so the new tree must become
            // child 1. A pose wrongly taken as local to the holder would put the root at x = 13
            // instead of 3.
            if (parent != null) { parent.Transform.Position = new Vector3(10, 0, 0); new GameObject("first", parent.Transform); }
            var made = dormant ? DormantObject.Make(Spark) : null;
            // Cleared after the dormant tree is made, so that what is compared comes from the
            // waking or the instantiating alone.
            PoseAtAwake.Seen.Clear();
            var root = made != null ? made.Wake(at, turn, parent?.Transform) : EngineObject.Instantiate(Spark, at, turn, parent?.Transform);
            Assert.True(root.ActiveInHierarchy);
            int index = parent != null ? parent.Transform.ChildCount - 1 : host.Runtime.Scenes.ActiveScene.RootObjects.Count - 1;
            if (parent != null) Assert.Same(root.Transform, parent.Transform.GetChild(index));
            else Assert.Same(root, host.Runtime.Scenes.ActiveScene.RootObjects[index]);
            // Under a parent the tree must not be listed as a scene root as well; without one, the
            // empty array lets this check pass.
            Assert.DoesNotContain(root, underParent ? host.Runtime.Scenes.ActiveScene.RootObjects : Array.Empty<GameObject>());
            return (PoseAtAwake.Seen.ToList(), root.Transform.GetChild(0).Position, index);
        }

        var instantiated = Run(dormant: false);
        var woken = Run(dormant: true);
        Assert.Equal(instantiated.Seen, woken.Seen);
        Assert.Equal(instantiated.Glow, woken.Glow);
        Assert.Equal(instantiated.Index, woken.Index);
        // Entry 0 is the root, which wakes before its child. Its position in Awake is already the
        // world position asked for, with or without the holder.
        Assert.Equal(at, woken.Seen[0].Item2);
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
        // Creates the physics body while the tree still sleeps, hence one body more in the world
        // with no callback run. Discard has to take that body out again, which the count after the
        // step shows.
        dormant.Root.GetComponent<Rigidbody>()!.MakeAhead();
        Assert.Equal(bodies + 1, world.RigidBodies.Count);

        dormant.Discard();
        host.Step();

        Assert.Equal(bodies, world.RigidBodies.Count);
        Assert.False(EngineObject.IsAlive(dormant.Root));
        Assert.Empty(Recorder.Events);
        Assert.Throws<InvalidOperationException>(() => dormant.Wake());
    }

    [Fact]
    public void A_tree_put_back_to_sleep_leaves_the_world_as_made_and_wakes_again_as_a_newly_made_one_started_but_not_awoken_again()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(5, 0, 0);
        var dormant = DormantObject.Make(Crate);
        var woken = dormant.Wake();
        host.Step();
        // Used: under another object, moved, its side switched off and its own flag off.
        woken.Transform.SetParent(holder.Transform, false);
        woken.Transform.LocalPosition = new Vector3(1, 2, 3);
        var side = woken.Transform.GetChild(0);
        side.LocalPosition = new Vector3(0, 4, 0);
        side.GameObject.SetActive(false);
        Recorder.Events.Clear();

        dormant.Sleep();

        // The side was already off when Sleep ran, so it has nothing to disable and the crate's
        // line stands alone.
        Assert.Equal(new[] { "crate:OnDisable" }, Recorder.Events);
        Assert.Null(woken.Transform.Parent);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.DoesNotContain(woken, host.Runtime.Scenes.ActiveScene.RootObjects);
        Assert.False(woken.ActiveInHierarchy);
        // Sleep has undone the use: the side's own flag is on again, and both local positions are
        // back to what the template gave them.
        Assert.True(side.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, woken.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.2f, 0, 0), side.LocalPosition);
        // Queried without a step in between, so the colliders must have left the physics world
        // during Sleep itself.
        Assert.Empty(Quelvar.Engine.Physics.OverlapSphere(Vector3.Zero, 1f));
        var marker = Marker();
        host.Step(3);
        Assert.Equal(new[] { "crate:OnDisable" }, Recorder.Events);
        // Sleep needs a woken tree; a second call in a row throws.
        Assert.Throws<InvalidOperationException>(() => dormant.Sleep());

        Recorder.Events.Clear();
        Assert.Same(woken, dormant.Wake());
        // Awake is missing because the same components are enabled again, not made anew.
        Assert.Equal(new[] { "crate:OnEnable", "side:OnEnable" }, Recorder.Events);
        Assert.Same(woken, host.Runtime.Scenes.ActiveScene.RootObjects[^1]);
        Assert.True(side.GameObject.ActiveInHierarchy);
        host.Step();
        // Start does run a second time, at the first step after waking, so a component in such a
        // tree must bear more than one Start.
        Assert.Equal(new[] { "crate:OnEnable", "side:OnEnable", "crate:Start", "side:Start" }, Recorder.Events);
        // Numbered afresh: after the marker made while it slept, as a newly made crate would be.
        var hits = new Collider[1];
        Quelvar.Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, hits);
        Assert.Same(marker, hits[0].GameObject);
        // The marker, the crate's box and the side's sphere, which all lie within 1 of the origin
        // now that the poses are restored.
        Assert.Equal(3, Quelvar.Engine.Physics.OverlapSphere(Vector3.Zero, 1f).Length);

        // A tree that gained an object is not the one made; put back as made, a sleeping tree can still be discarded.
        var extra = new GameObject("extra", woken.Transform);
        Assert.Throws<InvalidOperationException>(() => dormant.Sleep());
        // Removed at once and not at a later step, because the Sleep that follows needs the tree
        // to have its made shape again.
        EngineObject.DestroyImmediate(extra);
        dormant.Sleep();
        dormant.Discard();
        Assert.False(EngineObject.IsAlive(woken));
    }
}
