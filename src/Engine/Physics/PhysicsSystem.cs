using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

/// <summary>
/// The runtime's physics: the set of live colliders (dynamic trees of their bounds, one for each layer and kind), the
/// static queries, trigger contacts and, once a rigid body exists, the rigid-body world. Added to the runtime when the
/// first collider, body or query needs it.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Collider> _colliders = new();
    private readonly LayerTrees _layerTrees = new();
    private readonly PendingMoves _moved = new();
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _resultList = new();
    private readonly uint[] _ignoreMatrix = new uint[32];
    private readonly TriggerContacts _triggers;
    private DynamicsWorld? _dynamics;
    private int _nextId;
    // What the trigger pass reads of every collider before it knows whether to look at it, by collider slot: it
    // skips the ones that stood still or can meet nothing without touching them.
    private StepEntry[] _stepEntries = new StepEntry[64];
    // What the trigger pass last found around each collider, by the same slots.
    private CandidateCache[] _candidateCaches = new CandidateCache[64];
    private int _motionStep;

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

    /// <summary>
    /// Counts trigger passes: a collider whose shape changed since the last pass is stamped with this count, and its
    /// centre before that first change is where its path through this step starts.
    /// </summary>
    internal int MotionStep => _motionStep;

    internal ReadOnlySpan<StepEntry> StepEntries => _stepEntries.AsSpan(0, _colliders.Count);

    internal struct StepEntry
    {
        public int MovedIn;     // the collider's MovedInStep
        public int LayerSlot;   // and the tree it is filed in
    }

    /// <summary>Off: the rigid-body world is made without its tables sized up front (see <see cref="WorldWarmup"/>).</summary>
    internal bool WarmsDynamics { get; set; } = true;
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

    /// <summary>
    /// Keeps room, for as long as the collider lives, for it to be registered beside as many colliders as were ever
    /// registered at once: a pooled or made-ahead object's colliders, so that switching it on in a fight bigger than
    /// any before allocates nothing. Given up by <see cref="ReleaseRoom"/> (the collider's destroy does it).
    /// </summary>
    internal void HoldRoom(Collider c)
    {
        if (c.HeldRoomSlot >= 0) return;
        c.HeldRoomSlot = LayerTrees.Slot(c.GameObject.Layer, c.IsTrigger);
        _layerTrees.HoldRoom(c.HeldRoomSlot);
        _moved.Prepare(c.HeldRoomSlot, _layerTrees.RoomOf(c.HeldRoomSlot));
        int most = _peakColliders + _layerTrees.HeldRoom;
        _colliders.EnsureCapacity(most);
        if (_stepEntries.Length < most) ResizeStepEntries(Math.Max(most, _stepEntries.Length * 2));
        EnsureCandidateRoom();
    }

    /// <summary>
    /// Lets an unregistered collider be numbered when next registered as a newly made one would be (queries and the
    /// trigger pass order colliders by it), holding room for it meanwhile.
    /// </summary>
    internal void NumberAfresh(Collider c)
    {
        if (c.Index >= 0) throw new InvalidOperationException("A registered collider keeps its number.");
        c.Id = -1;
        HoldRoom(c);
    }

    internal void ReleaseRoom(Collider c)
    {
        if (c.HeldRoomSlot < 0) return;
        _layerTrees.ReleaseRoom(c.HeldRoomSlot);
        c.HeldRoomSlot = -1;
    }

    private int _peakColliders;

    // The queries' candidate list can take every filed collider: a crowd bigger than any before does not grow it mid-fight.
    private void EnsureCandidateRoom()
    {
        if (_candidates.Capacity < _layerTrees.Capacity) _candidates.EnsureCapacity(_layerTrees.Capacity);
    }

    internal void Register(Collider c)
    {
        if (c.Index >= 0) return;
        if (c.Id < 0) c.Id = _nextId++;
        c.System = this;
        c.Index = _colliders.Count;
        _colliders.Add(c);
        if (_colliders.Count > _peakColliders) _peakColliders = _colliders.Count;
        c.BuildWorldShape(out c.World);
        c.SeenTransformVersion = c.Transform.Version;
        c.ShapeDirty = false;
        c.ChangeCount++;
        // Switched on since the last pass, it starts where it is now: the place it was registered at (often a pool's
        // parking spot) says nothing about its path.
        c.MovedInStep = c.RegisteredInStep = _motionStep;
        c.StepCenter = c.World.Center;
        c.World.GetAabb(out var min, out var max);
        c.LeafLayer = c.GameObject.Layer;
        c.LeafTrigger = c.IsTrigger;
        _layerTrees.Insert(c, min, max);
        _moved.Prepare(c.LayerSlot, _layerTrees.FiledIn(c.LayerSlot));
        EnsureCandidateRoom();
        if (c.Index == _stepEntries.Length) ResizeStepEntries(_stepEntries.Length * 2);
        _stepEntries[c.Index] = new StepEntry { MovedIn = _motionStep, LayerSlot = c.LayerSlot };
        _candidateCaches[c.Index] = default;
        c.CachedBody = c.AttachedRigidbody;
        c.Transform.AddCollider(c);
        _dynamics?.OnColliderChanged(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.Index < 0) return;
        int last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Index] = moved;
        _stepEntries[c.Index] = _stepEntries[last];
        _candidateCaches[c.Index] = _candidateCaches[last];
        _candidateCaches[last] = default;
        moved.Index = c.Index;
        _colliders.RemoveAt(last);
        c.Index = -1;
        c.Transform.RemoveCollider(c);
        _layerTrees.Remove(c);
        _triggers.Forget(c);
        _dynamics?.OnColliderChanged(c);
    }

    private void ResizeStepEntries(int size)
    {
        Array.Resize(ref _stepEntries, size);
        Array.Resize(ref _candidateCaches, size);
    }

    internal int MovedQueueRoom(int layer, bool trigger) => _moved.QueueRoom(LayerTrees.Slot(layer, trigger));

    internal void NoteMoved(Collider c)
    {
        if (c.Index >= 0) _moved.Add(c);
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
        _layerTrees.Remove(c);
        c.LeafLayer = c.GameObject.Layer;
        c.LeafTrigger = c.IsTrigger;
        c.World.GetAabb(out var min, out var max);
        _layerTrees.Insert(c, min, max);
        _moved.Prepare(c.LayerSlot, _layerTrees.FiledIn(c.LayerSlot));
        _stepEntries[c.Index].LayerSlot = c.LayerSlot;
    }

    /// <summary>
    /// Brings cached world shapes and tree leaves up to date with transforms moved since the last look, and the
    /// leaves' layers and kinds with layers and trigger flags changed since then.
    /// </summary>
    internal void SyncTransforms()
    {
        if (SyncEverythingIfSettingsChanged()) return;
        SyncLayers(_moved.SolidLayers, _moved.TriggerLayers);
    }

    /// <summary>
    /// Brings up to date what a query of solid colliders on <paramref name="solidLayers"/> and triggers on
    /// <paramref name="triggerLayers"/> can find: the trees of those layers and kinds. The other trees wait for a
    /// query that needs them or the next step; being trees of their own, their shapes do not change what these give.
    /// </summary>
    internal void SyncLayers(uint solidLayers, uint triggerLayers)
    {
        if (SyncEverythingIfSettingsChanged()) return;
        Drain(solidLayers & _moved.SolidLayers, trigger: false);
        Drain(triggerLayers & _moved.TriggerLayers, trigger: true);
    }

    private void Drain(uint layers, bool trigger)
    {
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            _moved.Drain(LayerTrees.Slot(layer, trigger), this);
        }
    }

    /// <summary>
    /// A shape setting or a layer changed since the last look: every collider is checked (and re-filed when its
    /// layer or kind changed), not only those that moved. True when it did so.
    /// </summary>
    private bool SyncEverythingIfSettingsChanged()
    {
        bool layers = _runtime.LayerChanges != _seenLayerChanges;
        if (!layers && !_settingsChanged) return false;
        _settingsChanged = false;
        _seenLayerChanges = _runtime.LayerChanges;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (layers) RefreshLeafLayers(c);
            Sync(c);
        }
        _moved.Clear();
        return true;
    }

    /// <summary>Asks for the tree leaf of a collider the queue of moved ones will soon re-read.</summary>
    internal void PrefetchLeaf(Collider c) => _layerTrees.PrefetchLeaf(c);

    /// <summary>Re-reads a collider taken from the queue of moved ones.</summary>
    internal void SyncMoved(Collider c)
    {
        if (c.Index >= 0) Sync(c);
    }

    private void Sync(Collider c)
    {
        int v = c.Transform.Version;
        if (v == c.SeenTransformVersion && !c.ShapeDirty) return;
        if (c.ShapeDirty) RefreshLeafLayers(c);
        c.SeenTransformVersion = v;
        c.ShapeDirty = false;
        var was = c.World.Center;
        if (c.MovedInStep != _motionStep)
        {
            c.MovedInStep = _motionStep;
            c.StepCenter = was;
            _stepEntries[c.Index].MovedIn = _motionStep;
        }
        c.BuildWorldShape(out c.World);
        c.ChangeCount++;
        c.World.GetAabb(out var min, out var max);
        _layerTrees.Move(c, min, max, c.World.Center - was);
    }

    /// <summary>
    /// Solid colliders on <paramref name="solidLayers"/> and triggers on <paramref name="triggerLayers"/> whose tree
    /// boxes overlap the box, in <see cref="CreationOrder"/>. Reads the trees as they are: the caller syncs them.
    /// </summary>
    internal void QueryBox(Vector3 min, Vector3 max, List<Collider> results, uint solidLayers = uint.MaxValue, uint triggerLayers = uint.MaxValue)
    {
        _layerTrees.QueryInCreationOrder(min, max, results, solidLayers, triggerLayers);
    }

    /// <summary>
    /// The same colliders as <see cref="QueryBox"/> for the trigger pass's look around <paramref name="c"/>, which moved
    /// by <paramref name="motion"/> this step, in an order of their own; partly from what it found there last time
    /// (see <see cref="CandidateCache"/>) while <see cref="ReusesCandidates"/>.
    /// </summary>
    internal void QueryCandidates(Collider c, Vector3 motion, Vector3 min, Vector3 max, List<Collider> results, uint solidLayers, uint triggerLayers)
    {
        if (ReusesCandidates)
            _layerTrees.Query(ref _candidateCaches[c.Index], StepIndex, motion, min, max, results, _candidates, solidLayers, triggerLayers);
        else
            _layerTrees.Query(min, max, results, solidLayers, triggerLayers);
    }

    /// <summary>Asks for what the trigger pass last found around the collider in slot <paramref name="index"/> (only a hint).</summary>
    internal unsafe void PrefetchCandidateCache(int index)
    {
        if (!ReusesCandidates) return;
        byte* at = (byte*)Unsafe.AsPointer(ref _candidateCaches[index]);
        CacheHints.PrefetchAddress(at);
        CacheHints.PrefetchAddress(at + Unsafe.SizeOf<CandidateCache>() - 1);
    }

    /// <summary>Off: the trigger pass looks every collider's candidates up in the trees afresh (the reference the reuse is checked against).</summary>
    internal bool ReusesCandidates { get; set; } = true;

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
        _triggers.Update(_colliders);
        // Moves from here on (the event handlers' among them) make the next step's paths.
        _motionStep++;
        _triggers.Dispatch();
        _dynamics?.DispatchCollisions();
    }

    /// <summary>Whether the collider's shape changed since the last trigger pass.</summary>
    internal bool MovedThisStep(Collider c) => c.MovedInStep == _motionStep;

    /// <summary>
    /// How far the collider's shape moved since the last trigger pass: zero when it stood still, was switched on since
    /// or moved farther than a sweep reaches (a teleport).
    /// </summary>
    internal Vector3 StepMotion(Collider c)
    {
        if (c.MovedInStep != _motionStep || c.RegisteredInStep == _motionStep) return Vector3.Zero;
        var motion = c.World.Center - c.StepCenter;
        return motion.LengthSquared() <= MaxSweepDistance * MaxSweepDistance ? motion : Vector3.Zero;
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
        QueryLayers(mask, qti, out uint solid, out uint trigger);
        SyncLayers(solid, trigger);
        shape.GetAabb(out var min, out var max);
        _candidates.Clear();
        // In creation order before the exact tests, so a full buffer keeps the first colliders in that order.
        _layerTrees.QueryInCreationOrder(min, max, _candidates, solid, trigger);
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

    /// <summary>
    /// Nearest hit along a ray (unit direction); a sphere cast when radius is positive. Of hits at the same distance
    /// the first in <see cref="CreationOrder"/> wins.
    /// </summary>
    internal bool Cast(Vector3 origin, Vector3 dir, float radius, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        QueryLayers(mask, qti, out uint solid, out uint trigger);
        SyncLayers(solid, trigger);
        _candidates.Clear();
        if (radius > 0)
        {
            float reach = float.IsPositiveInfinity(maxDistance) ? 1e6f : maxDistance;
            var end = origin + dir * reach;
            var r = new Vector3(radius);
            _layerTrees.Query(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, _candidates, solid, trigger);
        }
        else _layerTrees.QueryRay(origin, dir, maxDistance, _candidates, solid, trigger);
        float best = float.PositiveInfinity;
        Collider? found = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, mask, qti)) continue;
            if (!ShapeTests.Raycast(c.World, origin, dir, maxDistance, radius, out float t, out var n)) continue;
            if (t > best || (t == best && !CreationOrder.Precedes(c, found!))) continue;
            best = t;
            hit = new RaycastHit(origin + dir * t - n * radius, n, t, c);
            found = c;
        }
        _candidates.Clear();
        return found != null;
    }

    /// <summary>Every hit along the ray; when there are more than <paramref name="results"/> holds, the first in <see cref="CreationOrder"/>.</summary>
    internal int CastAll(Vector3 origin, Vector3 dir, float maxDistance, RaycastHit[] results, int mask, QueryTriggerInteraction qti)
    {
        QueryLayers(mask, qti, out uint solid, out uint trigger);
        SyncLayers(solid, trigger);
        _candidates.Clear();
        _layerTrees.QueryRayInCreationOrder(origin, dir, maxDistance, _candidates, solid, trigger);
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
