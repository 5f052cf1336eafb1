namespace Quelvar.Engine;

/// <summary>
/// Samples every enabled animator once a frame after the components' Update, then applies the rig constraints
/// (IK, aim) on top of the sampled poses, so LateUpdate sees the final pose.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly SafeList<Animator> _animators = new();
    private readonly SafeList<RigConstraint> _constraints = new();
    private readonly WeightedConstraints _weightedConstraints = new();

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
    internal void Add(RigConstraint constraint)
    {
        if (_constraints.Add(constraint)) _weightedConstraints.Registered(constraint);
    }

    internal void Remove(RigConstraint constraint)
    {
        if (_constraints.Remove(constraint)) _weightedConstraints.Unregistered(constraint);
    }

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

    // What turns a world point into its clip space w (the depth a perspective divides by), and the projection's
    // vertical scale: a height h at w covers h * scale / (2 w) of the screen height, at any window size.
    private System.Numerics.Vector4 _clipW;
    private float _verticalScale;

    /// <summary>The pass's count of frames, which picks the frames a small rig is posed on.</summary>
    internal int Frame { get; private set; }

    private int _nextPosePhase;

    /// <summary>A phase for a rig posed every few frames, each next one a frame on, so a crowd's poses spread over the frames.</summary>
    internal int NextPosePhase() => _nextPosePhase++;

    /// <summary>
    /// Below these shares of the screen height a rig's culling box (a body's room to spare every way: about three
    /// times the rig's height) is posed every 2nd, 3rd frame. The body then stands below a tenth, a twentieth of the
    /// screen's height (96, 48 pixels in a 960 pixel tall window), where limbs stepping 30 or 20 times a second in
    /// place of 60 do not show; the rig itself moves and turns every frame.
    /// </summary>
    internal const float EverySecondFrameBelow = 0.3f, EveryThirdFrameBelow = 0.15f;

    /// <summary>Every how many frames a rig in view with this world box is posed, by the height it covers on screen.</summary>
    internal int PoseEvery(Bounds box)
    {
        if (!_hasView) return 1;
        var c = box.Center;
        float w = _clipW.X * c.X + _clipW.Y * c.Y + _clipW.Z * c.Z + _clipW.W;
        if (w <= 0) return 1;
        // share < limit  <=>  height * scale < 2 * limit * w
        float reach = box.Size.Y * _verticalScale;
        if (reach >= 2 * EverySecondFrameBelow * w) return 1;
        return reach >= 2 * EveryThirdFrameBelow * w ? 2 : 3;
    }

    private void TakeView()
    {
        var camera = Camera.Main;
        _hasView = camera != null;
        if (camera == null) return;
        var projection = camera.ProjectionMatrix;
        var viewProjection = camera.ViewMatrix * projection;
        _view = new Frustum(viewProjection);
        _clipW = new System.Numerics.Vector4(viewProjection.M14, viewProjection.M24, viewProjection.M34, viewProjection.M44);
        _verticalScale = projection.M22;
    }

    public override void Update()
    {
        float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        Frame = unchecked(Frame + 1);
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

        // Most constraints of a crowd sit at weight 0 until a game part weights them: only the others are walked.
        var weighted = _weightedConstraints;
        weighted.BeginIteration();
        for (int i = 0; i < weighted.Count; i++)
        {
            if (i + 4 < weighted.Count) CacheHints.Prefetch(weighted[i + 4], 2);
            var c = weighted[i];
            if (c.Weight <= 0 || !c.IsActiveAndEnabled || c.PosedBy is { IsPoseCulled: true }) continue;
            Solve(c);
        }
        weighted.EndIteration();
    }

    /// <summary>The constraints on an animator's rig, in the order the pass applies them (a culled pose caught up).</summary>
    internal void SolveConstraintsOf(Animator animator)
    {
        var weighted = _weightedConstraints;
        weighted.BeginIteration();
        for (int i = 0; i < weighted.Count; i++)
        {
            var c = weighted[i];
            if (c.Weight <= 0 || !c.IsActiveAndEnabled || !ReferenceEquals(c.PosedBy, animator)) continue;
            Solve(c);
        }
        weighted.EndIteration();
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
    public void EnsureCapacity(int capacity) => _items.EnsureCapacity(capacity);

    /// <summary>Appends the item unless it is in the list; whether it was appended.</summary>
    public bool Add(T item)
    {
        if (IndexOf(item) >= 0) return false;
        _items.Add(item);
        return true;
    }

    /// <summary>Takes the item out; whether it was in the list.</summary>
    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        if (_depth > 0) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
        return true;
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
