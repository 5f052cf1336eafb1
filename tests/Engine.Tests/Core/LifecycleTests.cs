/*
 * Checks the order in which the runtime calls component callbacks, and what activation,
 * destruction and scene loads do to that order. Recorder writes each callback to one static list,
 * which tests clear before the part they look at. Steps of a HeadlessHost drive the frames; Awake
 * and OnEnable can come outside them, straight from AddComponent or SetActive.
 */
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Events = new();
        /// <summary>
        /// Set after AddComponent has returned, so on an active object the Awake and OnEnable
        /// entries still carry no id.
        /// </summary>
        public string Id = "";
        protected internal override void Awake() => Events.Add($"{Id}:Awake");
        protected internal override void OnEnable() => Events.Add($"{Id}:OnEnable");
        protected internal override void Start() => Events.Add($"{Id}:Start");
        protected internal override void FixedUpdate() => Events.Add($"{Id}:Fixed");
        protected internal override void Update() => Events.Add($"{Id}:Update");
        protected internal override void LateUpdate() => Events.Add($"{Id}:Late");
        protected internal override void OnDisable() => Events.Add($"{Id}:OnDisable");
        protected internal override void OnDestroy() => Events.Add($"{Id}:OnDestroy");
    }

    /// <summary>
    /// Looks for its sibling at the moment it wakes, so the field tells whether the Recorder had
    /// been added by then.
    /// </summary>
    private sealed class Sibling : Component
    {
        public Recorder? FoundInAwake;
        protected internal override void Awake() => FoundInAwake = GetComponent<Recorder>();
    }

    [Fact]
    public void Callbacks_run_in_frame_order_and_destroy_is_deferred()
    {
        using var host = new HeadlessHost();
        // At this frame length exactly one FixedUpdate falls in each of the two frames checked
        // below.
        host.FrameTime = 0.02f;
        Recorder.Events.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "a";
        // Cut from the colon on, because these two callbacks ran inside AddComponent, before the
        // id was assigned.
        Assert.Equal(new[] { ":Awake", ":OnEnable" }, Recorder.Events.Select(e => e[e.IndexOf(':')..]));
        Recorder.Events.Clear();
        host.Step();
        Assert.Equal(new[] { ":Start", ":Fixed", ":Update", ":Late" }, Recorder.Events.Select(e => e[e.IndexOf(':')..]));

        Recorder.Events.Clear();
        EngineObject.Destroy(go);
        Assert.True(go != null, "destroy waits for the end of the frame");
        host.Step();
        Assert.True(go == null, "a destroyed object compares equal to null");
        // The object lives through one more full frame, without a second Start, and is disabled
        // and destroyed only after LateUpdate.
        Assert.Equal(new[] { ":Fixed", ":Update", ":Late", ":OnDisable", ":OnDestroy" }, Recorder.Events.Select(e => e[e.IndexOf(':')..]));
    }

    [Fact]
    public void Template_components_wake_after_the_whole_tree_is_built()
    {
        using var host = new HeadlessHost();
        var template = new Template("pair", () =>
        {
            var root = new GameObject("root");
            // Sibling goes in before Recorder on purpose: if components woke as they were added,
            // it would find none. The template therefore has to hold back waking until the builder
            // has returned.
            root.AddComponent<Sibling>();
            root.AddComponent<Recorder>();
            return root;
        });
        var made = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.NotNull(made.GetComponent<Sibling>()!.FoundInAwake);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_children_follow_parents()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>().Id = "c";
        // A component added under an inactive parent does not even get its Awake; both callbacks
        // wait for the parent's activation. The id is set by then, so the entries read "c:".
        Assert.Empty(Recorder.Events);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Recorder.Events);
        parent.SetActive(false);
        Assert.Equal("c:OnDisable", Recorder.Events[^1]);
        // The plain search skips components on inactive objects, here one that is inactive only
        // through its parent.
        Assert.Null(parent.GetComponentInChildren<Recorder>());
        Assert.NotNull(parent.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    /// <summary>
    /// Switches another component on from within its own Start, while the runtime is busy starting
    /// components.
    /// </summary>
    private sealed class Enabler : Component
    {
        public Component? Target;
        protected internal override void Start()
        {
            Recorder.Events.Add("enabler:Start");
            if (Target != null) Target.Enabled = true;
        }
    }

    [Fact]
    public void Components_switched_off_before_their_first_frame_start_once_switched_on_again_in_the_order_they_first_were()
    {
        using var host = new HeadlessHost();
        Recorder.Events.Clear();
        var pooled = new GameObject("pooled");
        pooled.AddComponent<Recorder>().Id = "pooled";
        // Two ways to miss the first frame: here the whole object is off, below just the component
        // is.
        pooled.SetActive(false);
        var off = new GameObject("off").AddComponent<Recorder>();
        off.Id = "off";
        off.Enabled = false;
        host.Step(3);
        Assert.DoesNotContain(Recorder.Events, e => e.EndsWith(":Start"));

        var later = new GameObject("later").AddComponent<Recorder>();
        later.Id = "later";
        // Toggled before the pooled object comes back, so "later" is switched on again first. The
        // expected order still has "pooled" first, because it was first enabled earlier.
        later.GameObject.SetActive(false);
        later.GameObject.SetActive(true);
        pooled.SetActive(true);
        Recorder.Events.Clear();
        host.Step();
        Assert.Equal(new[] { "pooled:Start", "later:Start" }, Recorder.Events.Where(e => e.EndsWith(":Start")));

        // One switched on by another's Start starts in the same frame, before any update.
        var enabler = new GameObject("enabler").AddComponent<Enabler>();
        enabler.Target = off;
        Recorder.Events.Clear();
        host.Step();
        Assert.Equal(new[] { "enabler:Start", "off:Start" }, Recorder.Events.Where(e => e.EndsWith(":Start")));
        Assert.True(Recorder.Events.IndexOf("off:Start") < Recorder.Events.IndexOf("off:Update"));
        Recorder.Events.Clear();
        // Start comes once in a component's life, so further frames add none.
        host.Step(2);
        Assert.DoesNotContain(Recorder.Events, e => e.EndsWith(":Start"));
    }

    [Fact]
    public void Scene_load_destroys_scene_objects_but_keeps_persistent_ones()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.RegisterScene("One", _ => new GameObject("fromOne"));
        host.Runtime.Scenes.RegisterScene("Two", _ => new GameObject("fromTwo"));
        host.Runtime.Scenes.LoadScene("One");
        var kept = new GameObject("kept");
        // Marks the object to outlive the load; "fromOne" has no such mark and must go.
        EngineObject.DontDestroyOnLoad(kept);
        var fromOne = GameObject.Find("fromOne");
        var op = host.Runtime.Scenes.LoadSceneAsync("Two");
        // The asynchronous load does not finish inside the call; it needs frames to be stepped.
        Assert.False(op.IsDone);
        Assert.True(host.StepUntil(() => op.IsDone, 5));
        Assert.True(fromOne == null);
        Assert.True(kept != null);
        Assert.NotNull(GameObject.Find("fromTwo"));
        Assert.Equal("Two", host.Runtime.Scenes.ActiveScene.Name);
    }

    // Made in a method of its own, so no local of the test keeps the object alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference StartAndDestroy(HeadlessHost host)
    {
        var root = new GameObject("Rig");
        new GameObject("Arm", root.Transform);
        var animator = root.AddComponent<Animator>();
        var controller = new AnimatorController();
        // A state with a clip that moves the child by name gives the animator real work, so the
        // runtime has had every chance to hold on to it.
        controller.BaseLayer.AddState("Swing", new AnimationClip("Swing", 1, loop: true)
            .AddPosition("Arm", 0, System.Numerics.Vector3.Zero).AddPosition("Arm", 1, System.Numerics.Vector3.One));
        animator.Controller = controller;
        host.Step(2);
        // Only queued here; the caller's steps carry it out.
        EngineObject.Destroy(root);
        return new WeakReference(animator);
    }

    [Fact]
    public void A_started_component_destroyed_since_is_not_kept_by_the_runtime()
    {
        using var host = new HeadlessHost();
        var destroyed = StartAndDestroy(host);
        host.Step(3);   // no component starts in these frames
        // The second collection takes what finalizers run in between have let go, so a reference
        // still alive after it is held by something.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(destroyed.IsAlive);
    }
}
