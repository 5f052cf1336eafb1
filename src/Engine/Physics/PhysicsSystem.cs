using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// The runtime's physics: the set of live colliders (a dynamic tree of their bounds), the static queries, trigger
/// contacts and, once a rigid body exists, the rigid-body world. Added to the runtime when the first collider, body
/// or query needs it.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly AabbTree _tree = new();
    private readonly LayerTrees _layerTrees = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _resultList = new();
    // Colliders whose transform (or an ancestor) moved since their shape was last read. A transform turns dirty only
    // when a move reaches it, and it is read clean again only here or by others, so every collider whose transform
    // changed since its last sync is in this list: a sync reads these and nothing else.
    private readonly List<Collider> _moved = new();
    private readonly uint[] _ignoreMatrix = new uint[32];
    private readonly TriggerContacts _triggers;
    private DynamicsWorld? _dynamics;
    private int _nextId;

    private PhysicsSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        _triggers = new TriggerContacts(this);
    }

    public override int Order => -100;

    internal EngineRuntime Runtime => _runtime;

    public static PhysicsSystem Current => ForRuntime(EngineRuntime.Current);

    internal static PhysicsSystem ForRuntime(EngineRuntime runtime)
    {
        return runtime.PhysicsSystem ??= runtime.GetOrAddSystem(static r => new PhysicsSystem(r));
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    public bool QueriesHitTriggers { get; set; } = true;
    /// <summary>
    /// Moves longer than this within one fixed step count as teleports (a pooled bullet put back at the muzzle) and are
    /// not swept for triggers. The default covers 150 m/s at 50 Hz.
    /// </summary>
    public float MaxSweepDistance { get; set; } = 3f;
    public int ColliderCount => _colliders.Count;
    internal IReadOnlyList<Collider> Colliders => _colliders;
    internal int StepIndex { get; private set; }
    internal DynamicsWorld Dynamics => _dynamics ??= new DynamicsWorld(this);
    internal DynamicsWorld? DynamicsIfCreated => _dynamics;

    // ---- layer matrix ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        if (ignore) { _ignoreMatrix[a] |= 1u << b; _ignoreMatrix[b] |= 1u << a; }
        else { _ignoreMatrix[a] &= ~(1u << b); _ignoreMatrix[b] &= ~(1u << a); }
        LayerMatrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_ignoreMatrix[a] & (1u << b)) != 0;

    internal bool LayersCollide(int a, int b) => (_ignoreMatrix[a & 31] & (1u << (b & 31))) == 0;

    /// <summary>Bumped on every change to the layer matrix.</summary>
    internal int LayerMatrixVersion { get; private set; }

    /// <summary>The layer bits that collide with <paramref name="layer"/>.</summary>
    internal uint CollidingLayers(int layer) => ~_ignoreMatrix[layer & 31];

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Index >= 0) return;
        if (c.Id < 0) c.Id = _nextId++;
        c.System = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        c.BuildWorldShape(out c.World);
        c.SeenTransformVersion = c.Transform.Version;
        c.ShapeDirty = false;
        c.ChangeCount++;
        c.StepChangeCount = -1;
        c.StepCenter = c.World.Center;
        c.FreshSinceStep = true;
        c.World.GetAabb(out var min, out var max);
        c.LeafLayer = c.GameObject.Layer;
        c.LeafTrigger = c.IsTrigger;
        LeafLayers(c, out uint solid, out uint trigger);
        c.Proxy = _tree.Insert(c, min, max, solid, trigger);
        FileByLayer(c);
        c.CachedBody = c.AttachedRigidbody;
        (c.Transform.Colliders ??= new List<Collider>(1)).Add(c);
        _dynamics?.OnColliderChanged(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        c.Transform.Colliders?.Remove(c);
        _tree.Remove(c.Proxy);
        _layerTrees.Remove(c);
        c.Proxy = -1;
        _triggers.Forget(c);
        _dynamics?.OnColliderChanged(c);
    }

    internal void NoteMoved(Collider c)
    {
        if (c.QueuedMove || c.Index < 0) return;
        c.QueuedMove = true;
        _moved.Add(c);
    }

    internal void OnColliderSettingsChanged(Collider c)
    {
        _settingsChanged = true;
        if (c.Index >= 0) _dynamics?.OnColliderChanged(c);
    }

    /// <summary>Re-reads which rigid body owns each collider under <paramref name="root"/>.</summary>
    internal void RefreshAttachedBodies(Transform root)
    {
        _resultList.Clear();
        root.GameObject.GetComponentsInChildren(_resultList, true);
        for (int i = 0; i < _resultList.Count; i++)
        {
            var c = _resultList[i];
            if (c.Index < 0) continue;
            var body = c.AttachedRigidbody;
            if (body == c.CachedBody) continue;
            c.CachedBody = body;
            _dynamics?.OnColliderChanged(c);
        }
        _resultList.Clear();
    }

    private int _seenLayerChanges = -1;
    private bool _settingsChanged;

    private void RefreshLeafLayers(Collider c)
    {
        if (c.GameObject.Layer == c.LeafLayer && c.IsTrigger == c.LeafTrigger) return;
        c.LeafLayer = c.GameObject.Layer;
        c.LeafTrigger = c.IsTrigger;
        LeafLayers(c, out uint solid, out uint trigger);
        _tree.SetLayers(c.Proxy, solid, trigger);
        _layerTrees.Remove(c);
        FileByLayer(c);
    }

    private void FileByLayer(Collider c)
    {
        _tree.GetBox(c.Proxy, out var min, out var max);
        _layerTrees.Insert(c, min, max);
    }

    private static void LeafLayers(Collider c, out uint solid, out uint trigger)
    {
        uint bit = 1u << (c.LeafLayer & 31);
        solid = c.LeafTrigger ? 0 : bit;
        trigger = c.LeafTrigger ? bit : 0;
    }

    /// <summary>
    /// Brings cached world shapes and tree leaves up to date with transforms moved since the last look, and the
    /// leaves' layer bits with layers and trigger flags changed since then.
    /// </summary>
    internal void SyncTransforms()
    {
        // Queries come many to a frame: only the colliders that moved since the last pass are read again, unless a
        // shape setting or a layer changed, which every collider is checked for.
        bool layers = _runtime.LayerChanges != _seenLayerChanges;
        if (layers || _settingsChanged)
        {
            _settingsChanged = false;
            _seenLayerChanges = _runtime.LayerChanges;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (layers) RefreshLeafLayers(c);
                Sync(c);
            }
        }
        else
        {
            for (int i = 0; i < _moved.Count; i++)
            {
                var c = _moved[i];
                if (c.Index >= 0) Sync(c);
            }
        }
        for (int i = 0; i < _moved.Count; i++) _moved[i].QueuedMove = false;
        _moved.Clear();
    }

    private void Sync(Collider c)
    {
        int v = c.Transform.Version;
        if (v == c.SeenTransformVersion && !c.ShapeDirty) return;
        if (c.ShapeDirty) RefreshLeafLayers(c);
        c.SeenTransformVersion = v;
        c.ShapeDirty = false;
        c.BuildWorldShape(out c.World);
        c.ChangeCount++;
        c.World.GetAabb(out var min, out var max);
        if (!_tree.Move(c.Proxy, min, max)) return;
        _tree.GetBox(c.Proxy, out min, out max);
        _layerTrees.Move(c, min, max);
    }

    /// <summary>Colliders whose tree boxes overlap the box; solid ones on <paramref name="solidLayers"/>, triggers on <paramref name="triggerLayers"/>.</summary>
    internal void QueryBox(Vector3 min, Vector3 max, List<Collider> results, uint solidLayers = uint.MaxValue, uint triggerLayers = uint.MaxValue) =>
        _tree.Query(min, max, results, solidLayers, triggerLayers);

    /// <summary>
    /// The same colliders as <see cref="QueryBox"/>, in the same order, found through the trees of the wanted layers
    /// alone: the cost does not grow with how many colliders of other layers crowd the box.
    /// </summary>
    internal void QueryByLayer(Vector3 min, Vector3 max, List<Collider> results, uint solidLayers, uint triggerLayers, bool ordered = true)
    {
        int start = results.Count;
        _layerTrees.Query(min, max, results, solidLayers, triggerLayers);
        if (!ordered) return;
        // Few at a time: an insertion sort into the main tree's order.
        for (int i = start + 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= start && TreePrecedes(c, results[j])) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
    }

    /// <summary>Whether the main tree's queries give <paramref name="a"/> before <paramref name="b"/>.</summary>
    internal bool TreePrecedes(Collider a, Collider b) => _tree.Precedes(a.Proxy, b.Proxy);

    /// <summary>Whether any collider is filed as solid on one of <paramref name="solidLayers"/> or as a trigger on one of <paramref name="triggerLayers"/>.</summary>
    internal bool AnyFiledOn(uint solidLayers, uint triggerLayers) => _layerTrees.AnyOn(solidLayers, triggerLayers);

    // ---- stepping ----

    public override void FixedStep()
    {
        StepIndex++;
        SyncTransforms();
        if (_dynamics != null)
        {
            _dynamics.Step(Time.FixedDeltaTime);
            SyncTransforms();
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.MovedThisStep = c.ChangeCount != c.StepChangeCount;
            // A collider switched on since the last step starts where it is now: the place it was registered at
            // (often a pool's parking spot) says nothing about its path.
            var motion = c.MovedThisStep && !c.FreshSinceStep ? c.World.Center - c.StepCenter : Vector3.Zero;
            c.StepMotion = motion.LengthSquared() <= MaxSweepDistance * MaxSweepDistance ? motion : Vector3.Zero;
            // The trigger pass reads none of these.
            c.StepChangeCount = c.ChangeCount;
            c.StepCenter = c.World.Center;
            c.FreshSinceStep = false;
        }
        _triggers.Update(_colliders);
        _triggers.Dispatch();
        _dynamics?.DispatchCollisions();
    }

    public override void Dispose()
    {
        _dynamics?.Dispose();
        _dynamics = null;
    }

    // ---- queries ----

    /// <summary>The tree's layer filters that let through at least what <see cref="Accepts"/> accepts.</summary>
    private void QueryLayers(int mask, QueryTriggerInteraction qti, out uint solid, out uint trigger)
    {
        solid = (uint)mask;
        bool triggers = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        trigger = triggers ? (uint)mask : 0;
    }

    internal bool Accepts(Collider c, int mask, QueryTriggerInteraction qti)
    {
        if (c.IsTrigger)
        {
            if (qti == QueryTriggerInteraction.Ignore) return false;
            if (qti == QueryTriggerInteraction.UseGlobal && !QueriesHitTriggers) return false;
        }
        return (mask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    internal int Overlap(in ShapeData shape, Collider[]? buffer, List<Collider>? list, int mask, QueryTriggerInteraction qti)
    {
        SyncTransforms();
        shape.GetAabb(out var min, out var max);
        _candidates.Clear();
        QueryLayers(mask, qti, out uint solid, out uint trigger);
        _tree.Query(min, max, _candidates, solid, trigger);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, mask, qti) || !ShapeTests.Overlap(shape, c.World)) continue;
            if (buffer != null)
            {
                if (count >= buffer.Length) break;
                buffer[count] = c;
            }
            else list!.Add(c);
            count++;
        }
        _candidates.Clear();
        return count;
    }

    internal Collider[] OverlapToArray(in ShapeData shape, int mask, QueryTriggerInteraction qti)
    {
        _resultList.Clear();
        Overlap(shape, null, _resultList, mask, qti);
        var result = _resultList.ToArray();
        _resultList.Clear();
        return result;
    }

    /// <summary>Nearest hit along a ray (unit direction); a sphere cast when radius is positive.</summary>
    internal bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        SyncTransforms();
        hit = default;
        _candidates.Clear();
        QueryLayers(mask, qti, out uint solid, out uint trigger);
        if (radius > 0)
        {
            float reach = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
            var end = origin + dir * reach;
            var r = new Vector3(radius);
            _tree.Query(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, _candidates, solid, trigger);
        }
        else _tree.QueryRay(origin, dir, maxDistance, _candidates, solid, trigger);
        float best = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, mask, qti)) continue;
            if (!ShapeTests.Raycast(c.World, origin, dir, maxDistance, radius, out float t, out var n) || t >= best) continue;
            best = t;
            hit = new RaycastHit(origin + dir * t - n * radius, n, t, c);
            found = true;
        }
        _candidates.Clear();
        return found;
    }

    internal int CastAll(Vector3 origin, Vector3 dir, float maxDistance, RaycastHit[] results, int mask, QueryTriggerInteraction qti)
    {
        SyncTransforms();
        _candidates.Clear();
        QueryLayers(mask, qti, out uint solid, out uint trigger);
        _tree.QueryRay(origin, dir, maxDistance, _candidates, solid, trigger);
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, mask, qti)) continue;
            if (!ShapeTests.Raycast(c.World, origin, dir, maxDistance, 0, out float t, out var n)) continue;
            results[count++] = new RaycastHit(origin + dir * t, n, t, c);
        }
        _candidates.Clear();
        return count;
    }
}
