using System.Numerics;
using System.Runtime.InteropServices;

namespace Quelvar.Engine;

/// <summary>
/// Tracks which collider pairs (at least one a trigger, layers allowed to meet) touch, step by step, and raises
/// enter and exit on both objects. A collider that moved since the last step is tested along its path (swept
/// relative to the other collider's motion), so a bullet crossing a thin trigger within one step still enters it,
/// and leaves it on the next step.
/// </summary>
internal sealed class TriggerContacts
{
    private struct Pair
    {
        public Collider A, B;
        public int Stamp;
        // Met only along the path of this step's motion, not where the colliders ended: over by the next step even
        // when neither moves again (a teleport across a trigger).
        public bool PassedThrough;
    }

    private readonly struct Event(Collider a, Collider b, bool enter)
    {
        public readonly Collider A = a, B = b;
        public readonly bool Enter = enter;
    }

    private const int MaxSamples = 64;

    private const int Ahead = 4, ColliderPrefetchLines = 4;

    private static bool IsSubject(in PhysicsSystem.StepEntry entry, int moving, ulong pairable) =>
        entry.MovedIn == moving && (pairable & (1UL << entry.LayerSlot)) != 0;

    /// <summary>The trees (by slot) whose colliders have something to meet: layers that meet theirs are filed with what they can pair with.</summary>
    private ulong PairableSlots()
    {
        ulong slots = 0;
        for (int layer = 0; layer < 32; layer++)
        {
            uint meets = _system.CollidingLayers(layer);
            if (_system.AnyFiledOn(0, meets)) slots |= 1UL << LayerTrees.Slot(layer, false);
            if (_system.AnyFiledOn(meets, meets)) slots |= 1UL << LayerTrees.Slot(layer, true);
        }
        return slots;
    }
    private readonly PhysicsSystem _system;
    // Sized for a crowded fight up front: growing these at a new peak of touching pairs costs tens of kilobytes mid-play.
    private const int ExpectedPairs = 4096;
    private readonly List<Pair> _pairs = new(ExpectedPairs);
    private readonly Dictionary<long, int> _pairIndex = new(ExpectedPairs);
    // The same for a step's candidates of one collider, its new contacts and the step's events: a fight's waves hit
    // a new peak of them in a busy step long after it started.
    private const int ExpectedCandidates = 512, ExpectedEntries = 64, ExpectedEvents = 1024;
    private readonly List<Collider> _candidates = new(ExpectedCandidates);
    private readonly List<(Collider B, bool PassedThrough, float At)> _entered = new(ExpectedEntries);
    private readonly List<Event> _events = new(ExpectedEvents);

    public TriggerContacts(PhysicsSystem system) => _system = system;

    public int PairCount => _pairs.Count;

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void Update(List<Collider> colliders)
    {
        int step = _system.StepIndex;
        int moving = _system.MotionStep;
        ulong pairable = PairableSlots();
        var entries = _system.StepEntries;
        for (int i = 0; i < entries.Length; i++)
        {
            // Most colliders of a fight stood still or can meet nothing (a zombie's body for the target finder):
            // they are passed over on what the system keeps by slot, without touching them. The others lie all over
            // the heap: the one a few slots on is asked for ahead, so its load overlaps the tests of this one.
            if (i + Ahead < entries.Length && IsSubject(entries[i + Ahead], moving, pairable))
            {
                CacheHints.Prefetch(colliders[i + Ahead], ColliderPrefetchLines);
                _system.PrefetchCandidateCache(i + Ahead);
            }
            if (!IsSubject(entries[i], moving, pairable)) continue;
            var a = colliders[i];
            // Only what can pair with it: layers that meet its layer, and triggers only unless it is one itself. The
            // step's sync has just brought every leaf's layer and kind up to date, so they are read from the collider
            // itself rather than its object.
            uint meets = _system.CollidingLayers(a.LeafLayer);
            uint solidMeets = a.LeafTrigger ? meets : 0;
            var motion = _system.StepMotion(a);
            var body = a.CachedBody is { IsDestroyed: false } alive ? alive : null;
            a.World.GetSweptAabb(-motion, out var min, out var max);
            _candidates.Clear();
            // In no order that matters: what is decided for each candidate is its own, and new contacts are put in
            // order before they are raised.
            _system.QueryCandidates(a, motion, min, max, _candidates, solidMeets, meets);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var b = _candidates[j];
                if (ReferenceEquals(b, a)) continue;
                if (b.Id < a.Id && _system.MovedThisStep(b)) continue; // the pair is handled from b's side
                if (!a.LeafTrigger && !b.LeafTrigger) continue;
                if (ReferenceEquals(a.GameObject, b.GameObject) || (body != null && ReferenceEquals(body, b.CachedBody))) continue;
                if (!_system.LayersCollide(a.LeafLayer, b.LeafLayer)) continue;
                bool overlapping = ShapeTests.Overlap(a.World, b.World);
                if (!overlapping && !SweptOverlap(a.World, b.World, motion - _system.StepMotion(b))) continue;
                int index = FindPair(a, b);
                if (index >= 0)
                {
                    ref var p = ref CollectionsMarshal.AsSpan(_pairs)[index];
                    p.Stamp = step;
                    p.PassedThrough = !overlapping;
                }
                else _entered.Add((b, !overlapping, 0));
            }
            if (_entered.Count > 0) Enter(a, motion, step);
        }
        _candidates.Clear();

        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.Stamp == step || (!p.PassedThrough && p.A.MovedInStep != moving && p.B.MovedInStep != moving)) continue;
            _events.Add(new Event(p.A, p.B, false));
            RemoveAt(i);
        }
    }

    /// <summary>
    /// Where the contact of <paramref name="a"/> and <paramref name="b"/> is kept, -1 when they are not touching. A
    /// collider remembers where its last two contacts were looked up, so one standing in the same one or two places
    /// step after step (a zombie on the ground against a barricade) is found without the index.
    /// </summary>
    private int FindPair(Collider a, Collider b)
    {
        if (IsPairAt(a.PairHint, a, b)) return a.PairHint;
        if (IsPairAt(a.OtherPairHint, a, b)) return a.OtherPairHint;
        if (!_pairIndex.TryGetValue(Key(a, b), out int index)) return -1;
        Remember(a, index);
        return index;
    }

    // A hint may be out of date (the contact it named is gone, or another moved into its place): it is only taken
    // once the contact found there is the pair's own.
    private bool IsPairAt(int index, Collider a, Collider b)
    {
        if ((uint)index >= (uint)_pairs.Count) return false;
        ref readonly var p = ref CollectionsMarshal.AsSpan(_pairs)[index];
        return (ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b)) || (ReferenceEquals(p.A, b) && ReferenceEquals(p.B, a));
    }

    private static void Remember(Collider a, int index)
    {
        a.OtherPairHint = a.PairHint;
        a.PairHint = index;
    }

    /// <summary>
    /// New contacts of <paramref name="a"/> in the order it met them along this step's path (a bullet crossing a
    /// shield into the zombie behind it meets the shield first), those met at once in <see cref="CreationOrder"/>:
    /// enter events go out in that order.
    /// </summary>
    private void Enter(Collider a, Vector3 motion, int step)
    {
        if (_entered.Count > 1)
            for (int i = 0; i < _entered.Count; i++)
            {
                var b = _entered[i].B;
                _entered[i] = _entered[i] with { At = MeetsAt(a.World, b.World, motion - _system.StepMotion(b)) };
            }
        for (int i = 1; i < _entered.Count; i++)
        {
            var e = _entered[i];
            int j = i - 1;
            while (j >= 0 && (e.At < _entered[j].At || (e.At == _entered[j].At && CreationOrder.Precedes(e.B, _entered[j].B))))
            {
                _entered[j + 1] = _entered[j];
                j--;
            }
            _entered[j + 1] = e;
        }
        for (int i = 0; i < _entered.Count; i++)
        {
            var (b, passedThrough, _) = _entered[i];
            _pairIndex[Key(a, b)] = _pairs.Count;
            Remember(a, _pairs.Count);
            _pairs.Add(new Pair { A = a, B = b, Stamp = step, PassedThrough = passedThrough });
            a.ContactCount++;
            b.ContactCount++;
            _events.Add(new Event(a, b, true));
        }
        _entered.Clear();
    }

    /// <summary>
    /// Whether the shapes met along this step's motion <paramref name="rel"/> of the first relative to the second;
    /// called once they are known not to overlap where they ended.
    /// </summary>
    private static bool SweptOverlap(in ShapeData sa, in ShapeData sb, Vector3 rel)
    {
        float dist = rel.Length();
        if (dist < 1e-6f) return false;
        if (sa.Kind == ShapeKind.Sphere)
        {
            // A moving sphere sweeps a capsule exactly.
            var swept = ShapeData.Capsule(sa.Center - rel, sa.Center, sa.Radius);
            return ShapeTests.Overlap(swept, sb);
        }
        if (sb.Kind == ShapeKind.Sphere)
        {
            var swept = ShapeData.Capsule(sb.Center + rel, sb.Center, sb.Radius);
            return ShapeTests.Overlap(sa, swept);
        }
        int n = Samples(sa, sb, dist);
        for (int k = 1; k <= n; k++)
            if (ShapeTests.Overlap(sa.Translated(-rel * (k / (float)n)), sb)) return true;
        return false;
    }

    /// <summary>
    /// How far along this step's motion <paramref name="rel"/> of the first shape relative to the second the two first
    /// touch: 0 when they touched at its start (or neither moved), up to 1 at its end.
    /// </summary>
    private static float MeetsAt(in ShapeData sa, in ShapeData sb, Vector3 rel)
    {
        float dist = rel.Length();
        if (dist < 1e-6f || ShapeTests.Overlap(sa.Translated(-rel), sb)) return 0;
        var dir = rel / dist;
        float t;
        if (sa.Kind == ShapeKind.Sphere) return ShapeTests.Raycast(sb, sa.Center - rel, dir, dist, sa.Radius, out t, out _) ? t / dist : 1;
        if (sb.Kind == ShapeKind.Sphere) return ShapeTests.Raycast(sa, sb.Center + rel, -dir, dist, sb.Radius, out t, out _) ? t / dist : 1;
        int n = Samples(sa, sb, dist);
        // From the start of the path (k = n, a moved all the way back) towards its end.
        for (int k = n - 1; k >= 0; k--)
            if (ShapeTests.Overlap(sa.Translated(-rel * (k / (float)n)), sb)) return 1 - k / (float)n;
        return 1;
    }

    // How many places along a relative move of this length the two shapes are tested at: steps of the larger of their
    // least half sizes, at most MaxSamples.
    private static int Samples(in ShapeData sa, in ShapeData sb, float dist)
    {
        float step = MathF.Max(MathF.Max(sa.MinHalfSize, sb.MinHalfSize), 0.01f);
        return Math.Clamp((int)MathF.Ceiling(dist / step), 1, MaxSamples);
    }

    /// <summary>Drops a collider's contacts without raising exit.</summary>
    public void Forget(Collider c)
    {
        // Most colliders switched off touch nothing (a pool's parked bullet, scenery boxes put away after a lookup).
        if (c.ContactCount == 0) return;
        for (int i = _pairs.Count - 1; i >= 0 && c.ContactCount > 0; i--)
            if (_pairs[i].A == c || _pairs[i].B == c) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        var p = _pairs[i];
        _pairIndex.Remove(Key(p.A, p.B));
        p.A.ContactCount--;
        p.B.ContactCount--;
        int last = _pairs.Count - 1;
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _pairIndex[Key(moved.A, moved.B)] = i;
        }
        _pairs.RemoveAt(last);
    }

    public void Dispatch()
    {
        // Handlers may move, disable or create colliders; the list is swapped out first so new events wait a step.
        int count = _events.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _events[i];
            if (e.A.IsDestroyed || e.B.IsDestroyed) continue;
            Send(e.A, e.B, e.Enter);
            Send(e.B, e.A, e.Enter);
        }
        _events.RemoveRange(0, count);
    }

    private static void Send(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        if (!go.ActiveInHierarchy) return;
        SendTo(go, other, enter);
        var body = self.CachedBody;
        if (body != null && body.GameObject != go && body.GameObject.ActiveInHierarchy) SendTo(body.GameObject, other, enter);
    }

    private static void SendTo(GameObject go, Collider other, bool enter)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Callbacks & CallbackMask.Trigger) == 0 || c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other); else c.OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Exception(ex, $"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{go.Name}'"); }
        }
    }
}
