using System.Numerics;
using System.Runtime.InteropServices;

namespace Quelvar.Engine;

/// <summary>
/// The live colliders filed in one tree for each layer and kind (solid or trigger). A query or a collider of the
/// trigger pass looks only in the trees of what it can hit, so a crowd it can never meet (zombies pressed on the
/// barricade it stands against, the scenery sliding past) costs it nothing, and moving the colliders of one tree
/// leaves the others as they are. What the trees give comes in an order that depends on their shapes: callers that
/// hand results on put them in <see cref="CreationOrder"/>.
/// </summary>
internal sealed class LayerTrees
{
    public const int SlotCount = 64;
    private readonly AabbTree?[] _trees = new AabbTree?[SlotCount];
    private readonly int[] _counts = new int[SlotCount];
    private uint _solidLayers, _triggerLayers;   // layers with at least one collider of that kind filed
    private readonly List<Collider> _found = new();
    private readonly List<long> _keys = new();
    private readonly int[] _held = new int[SlotCount];
    private readonly int[] _peak = new int[SlotCount];   // the most each slot ever had filed at once
    private int _filed, _peakFiled;
    // Counts changes to leaves (filed, taken out, given a new box); each tree keeps the count at its last change.
    private long _changes;
    private readonly long[] _changedAt = new long[SlotCount];

    /// <summary>How many colliders are promised a place besides those filed (see <see cref="HoldRoom"/>).</summary>
    public int HeldRoom { get; private set; }

    /// <summary>
    /// The most colliders ever filed at once and those promised a place besides (see <see cref="HoldRoom"/>): as many
    /// as a query is made ready to give.
    /// </summary>
    public int Capacity => _peakFiled + HeldRoom;

    public static int Slot(int layer, bool trigger) => (layer & 31) * 2 + (trigger ? 1 : 0);

    /// <summary>Files a collider with its world box under its leaf's layer and kind.</summary>
    public void Insert(Collider c, Vector3 min, Vector3 max)
    {
        int slot = Slot(c.LeafLayer, c.LeafTrigger);
        var tree = _trees[slot] ??= new AabbTree();
        c.LayerSlot = slot;
        c.LayerProxy = tree.Insert(c, min, max);
        _changedAt[slot] = ++_changes;
        if (_counts[slot]++ == 0) SetOccupied(slot, true);
        if (_counts[slot] > _peak[slot]) _peak[slot] = _counts[slot];
        if (++_filed > _peakFiled) _peakFiled = _filed;
        EnsureScratch();
    }

    /// <summary>
    /// Keeps room, in the slot's tree and the query scratch, for one more collider than the slot ever had filed at
    /// once, until <see cref="ReleaseRoom"/>: a pooled collider filed again later allocates nothing.
    /// </summary>
    public void HoldRoom(int slot)
    {
        _held[slot]++;
        HeldRoom++;
        (_trees[slot] ??= new AabbTree()).EnsureRoom(_peak[slot] + _held[slot]);
        EnsureScratch();
    }

    /// <summary>The most colliders the slot has had filed at once, and those promised a place in it.</summary>
    public int RoomOf(int slot) => _peak[slot] + _held[slot];
    public int FiledIn(int slot) => _counts[slot];

    public void ReleaseRoom(int slot)
    {
        _held[slot]--;
        HeldRoom--;
    }

    // A query gives at most every filed collider.
    private void EnsureScratch()
    {
        int most = Capacity;
        if (_found.Capacity < most) _found.EnsureCapacity(most);
        if (_keys.Capacity < most) _keys.EnsureCapacity(most);
    }

    public void Remove(Collider c)
    {
        int slot = c.LayerSlot;
        if (slot < 0) return;
        _trees[slot]!.Remove(c.LayerProxy);
        _changedAt[slot] = ++_changes;
        c.LayerSlot = c.LayerProxy = -1;
        if (--_counts[slot] == 0) SetOccupied(slot, false);
        _filed--;
    }

    /// <summary>
    /// The collider's world box is now this, moved by <paramref name="displacement"/> since the last look; its tree
    /// changes only when the box leaves the leaf's enlarged one.
    /// </summary>
    public bool Move(Collider c, Vector3 min, Vector3 max, Vector3 displacement)
    {
        if (!_trees[c.LayerSlot]!.Move(c.LayerProxy, min, max, displacement)) return false;
        _changedAt[c.LayerSlot] = ++_changes;
        return true;
    }

    /// <summary>Asks for the leaf of a collider about to be moved a few turns ahead.</summary>
    public void PrefetchLeaf(Collider c)
    {
        if (c.LayerSlot >= 0) _trees[c.LayerSlot]!.PrefetchLeaf(c.LayerProxy);
    }

    private void SetOccupied(int slot, bool occupied)
    {
        uint bit = 1u << (slot >> 1);
        ref uint layers = ref (slot & 1) == 0 ? ref _solidLayers : ref _triggerLayers;
        layers = occupied ? layers | bit : layers & ~bit;
    }

    public bool AnyOn(uint solidLayers, uint triggerLayers) => (solidLayers & _solidLayers) != 0 || (triggerLayers & _triggerLayers) != 0;

    /// <summary>Adds the colliders whose boxes overlap the box: solid ones on <paramref name="solidLayers"/>, triggers on <paramref name="triggerLayers"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, uint solidLayers, uint triggerLayers)
    {
        Query(min, max, results, solidLayers & _solidLayers, 0);
        Query(min, max, results, triggerLayers & _triggerLayers, 1);
    }

    // How far beyond a path a kept look reaches, and how many of its last moves ahead (at most MaxCacheAhead). A path
    // longer than MaxCachedPath (a bullet's) leaves any such box at once: it is looked up afresh, nothing kept.
    private const float CacheReach = 0.05f, CacheAhead = 8f, MaxCacheAhead = 0.5f, MaxCachedPath = 0.5f;
    // A kept look is made afresh at least this often, so one whose trees changed since goes back to reading few.
    private const int MaxCacheAge = 64;

    /// <summary>
    /// The colliders <see cref="Query(Vector3, Vector3, List{Collider}, uint, uint)"/> gives, in another order: those
    /// of trees unchanged since <paramref name="cache"/> was looked up taken from it when the box lies inside what it
    /// looked in, the others' from their trees. A look made afresh is kept in it when it found few.
    /// <paramref name="motion"/> is how far the box's collider moved this step.
    /// </summary>
    public void Query(ref CandidateCache cache, int step, Vector3 motion, Vector3 min, Vector3 max, List<Collider> results, List<Collider> scratch, uint solidLayers, uint triggerLayers)
    {
        if (cache.Valid && cache.Solid == solidLayers && cache.Trigger == triggerLayers && cache.Covers(min, max) && step - cache.LookedInStep < MaxCacheAge)
        {
            long clock = cache.Clock;
            for (int k = 0; k < cache.Count; k++)
            {
                var c = cache.Colliders[k]!;
                int slot = c.LayerSlot;
                // Taken out or filed anew since (its tree changed then): if it is still there, its tree gives it below.
                if (slot < 0 || _changedAt[slot] > clock) { cache.Valid = false; continue; }
                if (_trees[slot]!.LeafOverlaps(c.LayerProxy, min, max)) results.Add(c);
            }
            QueryChangedSince(clock, min, max, results, solidLayers & _solidLayers, 0);
            QueryChangedSince(clock, min, max, results, triggerLayers & _triggerLayers, 1);
            return;
        }
        cache.Valid = false;
        if (motion.LengthSquared() > MaxCachedPath * MaxCachedPath)
        {
            Query(min, max, results, solidLayers, triggerLayers);
            return;
        }
        var ahead = Vector3.Clamp(motion * CacheAhead, new Vector3(-MaxCacheAhead), new Vector3(MaxCacheAhead));
        var lookMin = min - new Vector3(CacheReach) + Vector3.Min(ahead, Vector3.Zero);
        var lookMax = max + new Vector3(CacheReach) + Vector3.Max(ahead, Vector3.Zero);
        scratch.Clear();
        Query(lookMin, lookMax, scratch, solidLayers, triggerLayers);
        if (scratch.Count <= CandidateCache.Capacity)
        {
            cache.Valid = true;
            cache.Min = lookMin;
            cache.Max = lookMax;
            cache.Clock = _changes;
            cache.Solid = solidLayers;
            cache.Trigger = triggerLayers;
            cache.LookedInStep = step;
            cache.Count = scratch.Count;
            for (int k = 0; k < scratch.Count; k++) cache.Colliders[k] = scratch[k];
            for (int k = scratch.Count; k < CandidateCache.Capacity; k++) cache.Colliders[k] = null;
        }
        for (int k = 0; k < scratch.Count; k++)
        {
            var c = scratch[k];
            if (_trees[c.LayerSlot]!.LeafOverlaps(c.LayerProxy, min, max)) results.Add(c);
        }
        scratch.Clear();
    }

    private void QueryChangedSince(long clock, Vector3 min, Vector3 max, List<Collider> results, uint layers, int kind)
    {
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            int slot = layer * 2 + kind;
            if (_changedAt[slot] > clock) _trees[slot]!.Query(min, max, results);
        }
    }

    /// <summary>
    /// The colliders of <see cref="Query(Vector3, Vector3, List{Collider}, uint, uint)"/> in <see cref="CreationOrder"/>,
    /// sorted by the Ids the leaves keep: a crowd in the box costs no look at each of its colliders.
    /// </summary>
    public void QueryInCreationOrder(Vector3 min, Vector3 max, List<Collider> results, uint solidLayers, uint triggerLayers)
    {
        _found.Clear();
        _keys.Clear();
        Query(min, max, _found, solidLayers & _solidLayers, 0, _keys);
        Query(min, max, _found, triggerLayers & _triggerLayers, 1, _keys);
        InCreationOrder(results);
    }

    /// <summary>The colliders of <see cref="QueryRay"/> in <see cref="CreationOrder"/>.</summary>
    public void QueryRayInCreationOrder(Vector3 origin, Vector3 dir, float maxDistance, List<Collider> results, uint solidLayers, uint triggerLayers)
    {
        _found.Clear();
        _keys.Clear();
        QueryRay(origin, dir, maxDistance, _found, solidLayers & _solidLayers, 0, _keys);
        QueryRay(origin, dir, maxDistance, _found, triggerLayers & _triggerLayers, 1, _keys);
        InCreationOrder(results);
    }

    private void InCreationOrder(List<Collider> results)
    {
        var keys = CollectionsMarshal.AsSpan(_keys);
        keys.Sort();
        for (int i = 0; i < keys.Length; i++) results.Add(_found[(int)keys[i]]);
        _found.Clear();
    }

    private void Query(Vector3 min, Vector3 max, List<Collider> results, uint layers, int kind, List<long>? keys = null)
    {
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            _trees[layer * 2 + kind]!.Query(min, max, results, keys);
        }
    }

    /// <summary>Adds the colliders whose boxes the ray (unit direction) crosses within maxDistance (layers as in <see cref="Query(Vector3, Vector3, List{Collider}, uint, uint)"/>).</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float maxDistance, List<Collider> results, uint solidLayers, uint triggerLayers)
    {
        QueryRay(origin, dir, maxDistance, results, solidLayers & _solidLayers, 0);
        QueryRay(origin, dir, maxDistance, results, triggerLayers & _triggerLayers, 1);
    }

    private void QueryRay(Vector3 origin, Vector3 dir, float maxDistance, List<Collider> results, uint layers, int kind, List<long>? keys = null)
    {
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            _trees[layer * 2 + kind]!.QueryRay(origin, dir, maxDistance, results, keys);
        }
    }
}
