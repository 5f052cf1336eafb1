namespace Quelvar.Engine;

/// <summary>
/// Samples every enabled animator once a frame after the components' Update, then applies the rig constraints
/// (IK, aim) on top of the sampled poses, so LateUpdate sees the final pose.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly SafeList<Animator> _animators = new();
    private readonly SafeList<RigConstraint> _constraints = new();

    /// <summary>The sampling buffers every animator of this runtime shares (sampling is one animator at a time).</summary>
    internal PoseScratch Scratch { get; } = new();

    /// <summary>The clip bindings of this runtime's animators, one object for every rig that binds a clip alike.</summary>
    internal SharedClipBindings Bindings { get; } = new();

    /// <summary>The bound layers and states of this runtime's animators, one set for every rig that binds a controller alike.</summary>
    internal SharedLayers Layers { get; } = new();

    /// <summary>The rest poses and channels of this runtime's animators' parts, one array for every rig that rests alike.</summary>
    internal SharedPartSlots PartSlots { get; } = new();

    public override int Order => 100;
    public int AnimatorCount => _animators.Count;
    public int ConstraintCount => _constraints.Count;

    public static AnimationSystem For(EngineRuntime runtime) => runtime.GetOrAddSystem(static _ => new AnimationSystem());

    internal void Add(Animator animator) => _animators.Add(animator);
    internal void Remove(Animator animator) => _animators.Remove(animator);
    internal void Add(RigConstraint constraint) => _constraints.Add(constraint);
    internal void Remove(RigConstraint constraint) => _constraints.Remove(constraint);

    // The main camera's view as the pass starts (the camera moves later in the frame: culling grows the boxes for it).
    private Frustum _view;
    private bool _hasView;

    /// <summary>Whether a world box may be seen by the main camera this frame (all is seen without one).</summary>
    internal bool InView(Bounds box)
    {
        if (!_hasView) return true;
        box.Size += new System.Numerics.Vector3(2 * Animator.CullingMargin);
        return _view.Intersects(box);
    }

    private void TakeView()
    {
        var camera = Camera.Main;
        _hasView = camera != null;
        if (camera != null) _view = new Frustum(camera.ViewMatrix * camera.ProjectionMatrix);
    }

    public override void Update()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        TakeView();
        _animators.BeginIteration();
        for (int i = 0; i < _animators.Count; i++)
        {
            int count = _animators.Count;   // read each turn: an animation event may add animators
            // A crowd's animators and their parts lie all over the heap: each is asked for a few animators ahead,
            // in stages (the animator, then what it points to, then the links to its playing state and its parts,
            // the parts two turns ahead: they are many), so it is in the cache on its turn.
            if (i + 5 < count) CacheHints.Prefetch(_animators[i + 5], Animator.PrefetchLines);
            if (i + 4 < count) _animators[i + 4]?.PrefetchOwnData();
            if (i + 3 < count) _animators[i + 3]?.PrefetchLayers();
            if (i + 2 < count)
            {
                var soon = _animators[i + 2];
                soon?.PrefetchStateLists();
                soon?.PrefetchParts();
            }
            if (i + 1 < count) _animators[i + 1]?.PrefetchPlayingStates();
            var a = _animators[i];
            if (a is null || !a.IsActiveAndEnabled) continue;
            try { a.Evaluate(unscaled, scaled); }
            catch (Exception e) { Log.Exception(e, $"Animator on '{a.Name}'"); }
        }
        _animators.EndIteration();

        _constraints.BeginIteration();
        for (int i = 0; i < _constraints.Count; i++)
        {
            if (i + 4 < _constraints.Count) CacheHints.Prefetch(_constraints[i + 4], 2);
            var c = _constraints[i];
            // Most constraints of a crowd sit at weight 0 until a game part weights them: skip those before their objects.
            if (c is null || c.Weight <= 0 || !c.IsActiveAndEnabled || c.PosedBy is { IsPoseCulled: true }) continue;
            Solve(c);
        }
        _constraints.EndIteration();
    }

    /// <summary>The constraints on an animator's rig, in the order the pass applies them (a culled pose caught up).</summary>
    internal void SolveConstraintsOf(Animator animator)
    {
        _constraints.BeginIteration();
        for (int i = 0; i < _constraints.Count; i++)
        {
            var c = _constraints[i];
            if (c is null || c.Weight <= 0 || !c.IsActiveAndEnabled || !ReferenceEquals(c.PosedBy, animator)) continue;
            Solve(c);
        }
        _constraints.EndIteration();
    }

    private static void Solve(RigConstraint c)
    {
        try { c.Solve(); }
        catch (Exception e) { Log.Exception(e, $"Constraint on '{c.Name}'"); }
    }
}

internal sealed class PoseScratch
{
    public readonly PoseBuffer Layer = new();
    public readonly PoseBuffer Result = new();
}

/// <summary>A list that tolerates removals while it is walked (entries become null until the walk ends).</summary>
internal sealed class SafeList<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _depth;
    private bool _holes;

    public int Count => _items.Count;
    public T? this[int index] => _items[index];

    public void Add(T item) { if (IndexOf(item) < 0) _items.Add(item); }

    public void Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return;
        if (_depth > 0) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    public void BeginIteration() => _depth++;

    // By reference: destroyed engine objects compare equal to each other.
    private int IndexOf(T item)
    {
        for (int i = 0; i < _items.Count; i++) if (ReferenceEquals(_items[i], item)) return i;
        return -1;
    }

    public void EndIteration()
    {
        if (--_depth > 0 || !_holes) return;
        _items.RemoveAll(static x => x is null);
        _holes = false;
    }
}
