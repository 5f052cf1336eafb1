namespace Quelvar.Engine;

/// <summary>
/// A template's object tree built ahead of its use and kept out of the world until then: in no scene and inactive,
/// nothing of it awoken, enabled or registered. <see cref="Wake"/> makes it the open scene's last root and runs what
/// instantiating the template would run at that moment, in the same order, so it plays as if it had been made then;
/// only the making (its allocations) came earlier. Once woken and used it can be put back to sleep
/// (<see cref="Sleep"/>) and woken again, so one tree serves many uses without allocating.
/// </summary>
public sealed class DormantObject
{
    private readonly GameObject[] _objects;   // in the order they were made, the root first
    private readonly EngineRuntime _runtime;
    // Each object's local pose and own active flag as made, which a tree put back to sleep takes again.
    private readonly MadeState[] _made;

    private readonly record struct MadeState(System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation, System.Numerics.Vector3 Scale, bool Active);

    private DormantObject(EngineRuntime runtime, GameObject[] objects)
    {
        _runtime = runtime;
        _objects = objects;
        _made = new MadeState[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            var t = objects[i].Transform;
            _made[i] = new MadeState(t.LocalPosition, t.LocalRotation, t.LocalScale, objects[i].ActiveSelf);
        }
    }

    /// <summary>The tree's root; inactive in hierarchy until woken.</summary>
    public GameObject Root => _objects[0];

    public bool IsAwake { get; private set; }
    public bool IsDiscarded { get; private set; }

    /// <summary>Builds the template's tree now, asleep.</summary>
    public static DormantObject Make(Template template)
    {
        var runtime = EngineRuntime.Current;
        var lifecycle = runtime.Lifecycle;
        int mark = lifecycle.ConstructedCount;
        GameObject[] objects;
        lifecycle.BeginConstruction();
        try { template.Instantiate(null, null, null, false); }
        finally
        {
            objects = lifecycle.TakeConstructedSince(mark);
            lifecycle.EndConstruction();
        }
        runtime.Scenes.Unregister(objects[0]);
        var physics = PhysicsSystem.ForRuntime(runtime);
        foreach (var go in objects)
        {
            go.ActiveCache = false;
            ForColliders(go, physics.HoldRoom);
            MakeTweensAhead(go);
            ForParticles(go, runtime, static (effects, p) => effects.HoldRoom(p));
        }
        return new DormantObject(runtime, objects);
    }

    /// <summary>Puts the tree in the open scene as its last root and wakes it as a newly made one.</summary>
    public GameObject Wake()
    {
        MarkAwake();
        _runtime.Scenes.AddRoot(Root);
        _runtime.Lifecycle.WakeBuilt(_objects);
        return Root;
    }

    /// <summary>
    /// Wakes the tree placed as instantiating the template at <paramref name="position"/> and <paramref name="rotation"/>
    /// under <paramref name="parent"/> would place it: under the parent (or the open scene's last root) and posed
    /// before anything of it wakes.
    /// </summary>
    public GameObject Wake(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent)
    {
        MarkAwake();
        var lifecycle = _runtime.Lifecycle;
        lifecycle.BeginConstruction();
        try
        {
            _runtime.Scenes.AddRoot(Root);
            // Inside the construction the objects wait for its end, so re-parenting them wakes nothing early.
            lifecycle.WakeBuilt(_objects);
            if (parent != null) Root.Transform.SetParent(parent, false);
            Root.Transform.Position = position;
            Root.Transform.Rotation = rotation;
        }
        finally { lifecycle.EndConstruction(); }
        return Root;
    }

    /// <summary>
    /// Puts a woken tree back to sleep as it was made: its components switched off as deactivating it would switch
    /// them off (routines stopped), then out of its parent and of every scene, inactive, each object at its local pose
    /// and with its own active flag as made, and its colliders numbered afresh when next registered (their room held,
    /// so that allocates nothing). Woken again, it enters the world as a newly made one would at that moment and its
    /// components start again, but none is awoken again: what their fields hold is their owner's to reset.
    /// The tree must still be the one made: an object of it destroyed, or one added under it, is refused.
    /// </summary>
    public void Sleep()
    {
        if (!IsAwake || IsDiscarded) throw new InvalidOperationException("Only a woken dormant object can be put back to sleep.");
        if (!IsTreeAsMade()) throw new InvalidOperationException($"'{Root.Name}' is no longer the tree that was made.");
        IsAwake = false;
        var lifecycle = _runtime.Lifecycle;
        lifecycle.PutToSleep(_objects);
        int mark = lifecycle.BeginAsleep(_objects);
        try
        {
            Root.Transform.SetParent(null, false);
            for (int i = 0; i < _objects.Length; i++)
            {
                var go = _objects[i];
                var made = _made[i];
                go.Transform.LocalPosition = made.Position;
                go.Transform.LocalRotation = made.Rotation;
                go.Transform.LocalScale = made.Scale;
                go.SetActive(made.Active);
            }
        }
        finally { lifecycle.EndAsleep(mark, _objects); }
        _runtime.Scenes.Unregister(Root);
        var physics = PhysicsSystem.ForRuntime(_runtime);
        foreach (var go in _objects)
        {
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].Started = false;
                if (components[i] is Collider c) physics.NumberAfresh(c);
            }
            ForParticles(go, _runtime, static (effects, p) => effects.HoldRoom(p));
        }
    }

    private bool IsTreeAsMade()
    {
        int count = 0;
        foreach (var go in _objects)
        {
            if (go.IsDestroyed) return false;
            count += go.Transform.ChildCount;
        }
        // Every object but the root is the child of one of them.
        return count == _objects.Length - 1;
    }

    private void MarkAwake()
    {
        if (IsAwake || IsDiscarded) throw new InvalidOperationException("A dormant object wakes once.");
        IsAwake = true;
    }

    /// <summary>Destroys a tree that was never woken, with what it made ahead in the physics world.</summary>
    public void Discard()
    {
        if (IsAwake || IsDiscarded) return;
        IsDiscarded = true;
        var physics = PhysicsSystem.ForRuntime(_runtime);
        foreach (var go in _objects)
        {
            var components = go.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody body) body.RetireHeldBody();
            ForColliders(go, physics.ReleaseRoom);
            ForParticles(go, _runtime, static (effects, p) => effects.ReleaseRoom(p));
        }
        _runtime.DestroyNow(Root);
    }

    // An animation's tween, made at its first start, is made with the tree instead.
    private static void MakeTweensAhead(GameObject go)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TweenAnimation animation) animation.MakeTweenAhead();
    }

    private static void ForParticles(GameObject go, EngineRuntime runtime, Action<EffectsSystem, ParticleSystem> action)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ParticleSystem p) action(EffectsSystem.For(runtime), p);
    }

    private static void ForColliders(GameObject go, Action<Collider> action)
    {
        var components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) action(c);
    }
}
