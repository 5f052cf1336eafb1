using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quelvar.Engine;

/// <summary>
/// Adds up how far each agent of a crowd is pushed by the others it overlaps: each close pair on the same level
/// pushes its two agents apart by half its overlap, and an agent moves by the sum over the square root of the
/// number of its pushers (summed in full, the pushes on an agent packed in a pile overshoot the overlaps they
/// resolve, and a pressed pile never settles: its agents are thrown back and forth by tenths of a metre every frame).
/// An agent is pushed by at most its <c>nearest</c> deepest overlaps: deep in a pile the shallow ones only add
/// to the overshoot, and an agent's work stays the same however tightly a pile is packed.
/// Agents are filed in square cells (as wide as the two largest side by side) and kept sorted by row, then column,
/// then highest index first, so the three cells of a row that can hold an agent's neighbours lie side by side and
/// are tested eight at a time; each agent adds up its own pushes, so nothing is written for another agent.
/// </summary>
/// <remarks>
/// The results are a function of the crowd alone, to the last bit: the sorted order is fixed by the cells and the
/// indices, the eight lanes add up apart and are summed in one order at the end, and an agent in more pairs than it
/// is pushed by (or on the very spot of another) is added up one pair at a time, deepest first. The order of the
/// last call is where the next one starts sorting from, so a crowd that barely moved costs one pass over it.
/// </remarks>
internal sealed class CrowdPushes
{
    private const int Lanes = 8;
    private const int FirstCapacity = 256;
    // Closer than this two agents are taken to stand on one spot: a fixed direction per pair parts them.
    private const float SameSpot = 1e-4f;

    // By sorted place: the cell key (row in the high half, column in the low), the agent, and the agent's numbers.
    private long[] _key = new long[FirstCapacity];
    private int[] _agent = new int[FirstCapacity + Lanes];
    private float[] _x = new float[FirstCapacity + Lanes], _y = new float[FirstCapacity + Lanes], _z = new float[FirstCapacity + Lanes];
    private float[] _radius = new float[FirstCapacity + Lanes], _height = new float[FirstCapacity + Lanes];
    private int _sorted;                       // agents 0.._sorted-1 are in _agent, in the last call's order
    private Int128[] _sortScratch = Array.Empty<Int128>();

    private int[] _touching = new int[FirstCapacity];  // overlapping pairs each agent is in
    private int _pairs;
    private Overlap[] _deepest = new Overlap[16];

    /// <summary>Overlapping pairs agent <paramref name="i"/> was in at the last call (all of them, pushers or not).</summary>
    public int Touching(int i) => _touching[i];

    /// <summary>Overlapping pairs found by the last call.</summary>
    public int PairCount => _pairs;

    /// <summary>
    /// Sets <paramref name="push"/>[i] for agents 0..n-1 to the sum of what their <paramref name="nearest"/> deepest
    /// overlaps push them by; agents with a negative <paramref name="slot"/> are off the grid and neither push nor
    /// are pushed.
    /// </summary>
    public void Compute(int n, float cell, int nearest, ReadOnlySpan<int> slot, ReadOnlySpan<Vector3> position,
        ReadOnlySpan<float> radius, ReadOnlySpan<float> height, Span<Vector3> push)
    {
        EnsureCapacity(n, nearest);
        KeepOrderOf(n);
        int filed = 0;
        for (int k = 0; k < n; k++)
        {
            int i = _agent[k];
            if (slot[i] < 0) { _key[k] = long.MaxValue; continue; }
            var p = position[i];
            int cx = (int)MathF.Floor(p.X / cell), cz = (int)MathF.Floor(p.Z / cell);
            _key[k] = ((long)cz << 32) + cx;
            filed++;
        }
        Sort(n);
        for (int k = 0; k < filed; k++)
        {
            int i = _agent[k];
            var p = position[i];
            _x[k] = p.X; _y[k] = p.Y; _z[k] = p.Z;
            _radius[k] = radius[i];
            _height[k] = height[i];
        }
        for (int k = filed; k < n; k++)
        {
            int i = _agent[k];
            push[i] = Vector3.Zero;
            _touching[i] = 0;
        }
        _pairs = PushAll(filed, nearest, push) / 2;
    }

    // The agents the last call had stay in its order; new ones go at the end, and indices no longer in the crowd drop out.
    private void KeepOrderOf(int n)
    {
        if (_sorted == n) return;
        int kept = 0;
        for (int k = 0; k < _sorted; k++)
            if (_agent[k] < n) _agent[kept++] = _agent[k];
        for (int i = _sorted; i < n; i++) _agent[kept++] = i;
        _sorted = n;
    }

    private static bool Before(long keyA, int agentA, long keyB, int agentB) => keyA < keyB || (keyA == keyB && agentA > agentB);

    // Nearly sorted already (agents move little between calls): insertion sort, unless that turns out to be a long way.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sort(int n)
    {
        var key = _key;
        var agent = _agent;
        long budget = 16L * n + 64;
        for (int k = 1; k < n; k++)
        {
            long kk = key[k];
            int ka = agent[k];
            int p = k - 1;
            while (p >= 0 && Before(kk, ka, key[p], agent[p]))
            {
                key[p + 1] = key[p];
                agent[p + 1] = agent[p];
                p--;
            }
            key[p + 1] = kk;
            agent[p + 1] = ka;
            budget -= k - 1 - p;
            if (budget < 0) { SortFully(n); return; }
        }
    }

    private void SortFully(int n)
    {
        if (_sortScratch.Length < n) _sortScratch = new Int128[_key.Length];
        var keys = _sortScratch.AsSpan(0, n);
        // Unique keys: the cell, then the agent highest first.
        for (int k = 0; k < n; k++) keys[k] = ((Int128)_key[k] << 32) | (uint)~_agent[k];
        keys.Sort(_agent.AsSpan(0, n));
        for (int k = 0; k < n; k++) _key[k] = (long)(keys[k] >> 32);
    }

    // Straight to optimised code: a fight starts with agents trickling in, and these loops are short enough that a
    // first, unoptimised version would be kept for a long while. Returns the overlaps met from both sides.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushAll(int filed, int nearest, Span<Vector3> push)
    {
        var key = _key;
        // Where each of the three rows' neighbour cells start and end in the sorted list; they only move forward, and
        // only when the next agent is in another cell.
        int lo0 = 0, hi0 = 0, lo1 = 0, hi1 = 0, lo2 = 0, hi2 = 0;
        const long Row = 1L << 32;
        long cell = long.MinValue;
        int met = 0;
        for (int k = 0; k < filed; k++)
        {
            long own = key[k];
            if (own != cell)
            {
                cell = own;
                lo0 = Seek(key, filed, lo0, own - Row - 1);
                hi0 = Seek(key, filed, Math.Max(hi0, lo0), own - Row + 2);
                lo1 = Seek(key, filed, lo1, own - 1);
                hi1 = Seek(key, filed, Math.Max(hi1, lo1), own + 2);
                lo2 = Seek(key, filed, lo2, own + Row - 1);
                hi2 = Seek(key, filed, Math.Max(hi2, lo2), own + Row + 2);
            }
            int i = _agent[k];
            var self = new Agent(i, _x[k], _y[k], _z[k], _radius[k], _height[k]);
            var sum = new Sum();
            bool plain = Scan(in self, lo0, hi0, ref sum) & Scan(in self, lo1, hi1, ref sum) & Scan(in self, lo2, hi2, ref sum);
            int count = sum.Count;
            _touching[i] = count;
            met += count;
            Vector3 p;
            if (count == 0) p = Vector3.Zero;
            else if (plain && count <= nearest)
            {
                p = new Vector3(-Total(sum.X), 0, -Total(sum.Z));
                if (count > 1) p /= MathF.Sqrt(count);
            }
            else p = PushOneByOne(k, nearest, lo0, hi0, lo1, hi1, lo2, hi2);
            push[i] = p;
        }
        return met;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Seek(long[] key, int filed, int from, long target)
    {
        while (from < filed && key[from] < target) from++;
        return from;
    }

    // The eight lanes in one fixed order.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Total(Vector256<float> v)
    {
        var four = v.GetLower() + v.GetUpper();
        return (four.GetElement(0) + four.GetElement(1)) + (four.GetElement(2) + four.GetElement(3));
    }

    /// <summary>One agent's numbers, each in every lane.</summary>
    private readonly struct Agent(int index, float x, float y, float z, float radius, float height)
    {
        public readonly Vector256<int> Index = Vector256.Create(index);
        public readonly Vector256<float> X = Vector256.Create(x), Y = Vector256.Create(y), Z = Vector256.Create(z);
        public readonly Vector256<float> Radius = Vector256.Create(radius), Height = Vector256.Create(height);
    }

    /// <summary>An agent's pushes so far, lane by lane.</summary>
    private struct Sum
    {
        public Vector256<float> X, Z;
        public int Count;
    }

    private static readonly Vector256<int> LaneNumbers = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);

    /// <summary>
    /// Adds the pushes on agent <paramref name="a"/> of the others at sorted places lo..hi-1 that it overlaps; false
    /// when one of them stands on its very spot (the pushes are then added up one by one).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Scan(in Agent a, int lo, int hi, ref Sum sum)
    {
        var half = Vector256.Create(0.5f);
        var sameSpot = Vector256.Create(SameSpot);
        ref int agents = ref _agent[0];
        ref float xs = ref _x[0], ys = ref _y[0], zs = ref _z[0], rs = ref _radius[0], hs = ref _height[0];
        bool plain = true;
        for (int t = lo; t < hi; t += Lanes)
        {
            nuint at = (nuint)t;
            var dx = Vector256.LoadUnsafe(ref xs, at) - a.X;
            var dz = Vector256.LoadUnsafe(ref zs, at) - a.Z;
            var d2 = dx * dx + dz * dz;
            var minD = a.Radius + Vector256.LoadUnsafe(ref rs, at);
            var far = Vector256.GreaterThanOrEqual(d2, minD * minD);
            var dy = Vector256.Abs(a.Y - Vector256.LoadUnsafe(ref ys, at));
            var apart = Vector256.GreaterThan(dy, Vector256.Min(a.Height, Vector256.LoadUnsafe(ref hs, at)) * half);
            var other = Vector256.Equals(Vector256.LoadUnsafe(ref agents, at), a.Index) | Vector256.GreaterThanOrEqual(LaneNumbers, Vector256.Create(hi - t));
            var miss = (far | apart).AsInt32() | other;
            uint bits = (~miss).ExtractMostSignificantBits();
            // Eight without an overlap add +0 to every lane, which leaves the sums as they were: they are worked
            // out all the same, as a branch on it goes either way in a crowd and is mispredicted all too often.
            var d = Vector256.Sqrt(d2);
            var hit = (~miss).AsSingle();
            plain &= (Vector256.LessThanOrEqual(d, sameSpot) & hit).ExtractMostSignificantBits() == 0;
            // The same operations on the same numbers as one pair at a time, so the same bits.
            var depth = (minD - d) * half;
            sum.X += (dx / d * depth) & hit;
            sum.Z += (dz / d * depth) & hit;
            sum.Count += BitOperations.PopCount(bits);
        }
        return plain;
    }

    /// <summary>One overlap on an agent: how deep, by whom, and the push.</summary>
    private struct Overlap
    {
        public float Depth;
        public int Other;
        public Vector3 Push;
    }

    // The pushes on the agent at sorted place k one pair at a time: its deepest overlaps only (the lower index first
    // of two as deep), deepest first.
    private Vector3 PushOneByOne(int k, int nearest, int lo0, int hi0, int lo1, int hi1, int lo2, int hi2)
    {
        int kept = 0;
        Collect(k, nearest, lo0, hi0, ref kept);
        Collect(k, nearest, lo1, hi1, ref kept);
        Collect(k, nearest, lo2, hi2, ref kept);
        var push = Vector3.Zero;
        for (int p = 0; p < kept; p++) push -= _deepest[p].Push;
        return kept > 1 ? push / MathF.Sqrt(kept) : push;
    }

    private void Collect(int k, int nearest, int lo, int hi, ref int kept)
    {
        int i = _agent[k];
        float x = _x[k], y = _y[k], z = _z[k], r = _radius[k], h = _height[k];
        for (int t = lo; t < hi; t++)
        {
            int j = _agent[t];
            if (j == i) continue;
            float dx = _x[t] - x, dz = _z[t] - z;
            float d2 = dx * dx + dz * dz;
            float minD = r + _radius[t];
            if (d2 >= minD * minD) continue;
            if (MathF.Abs(y - _y[t]) > MathF.Min(h, _height[t]) * 0.5f) continue;
            float d = MathF.Sqrt(d2);
            float depth = (minD - d) * 0.5f;
            Vector3 normal;
            if (d > SameSpot) normal = new Vector3(dx / d, 0, dz / d);
            else
            {
                // A fixed direction per pair keeps runs deterministic: the lower index is pushed against it.
                int a = Math.Min(i, j), b = Math.Max(i, j);
                float angle = (a * 92821 + b * 68917) % 360 * MathUtil.Deg2Rad;
                normal = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                if (i > j) normal = -normal;
            }
            // Sorted deepest first, the lower index first of two as deep; one past the last kept falls off.
            int at = Math.Min(kept, nearest - 1);
            if (kept == nearest && !Deeper(depth, j, _deepest[at])) continue;
            while (at > 0 && Deeper(depth, j, _deepest[at - 1]))
            {
                _deepest[at] = _deepest[at - 1];
                at--;
            }
            _deepest[at] = new Overlap { Depth = depth, Other = j, Push = normal * depth };
            if (kept < nearest) kept++;
        }
    }

    private static bool Deeper(float depth, int other, in Overlap than) =>
        depth > than.Depth || (depth == than.Depth && other < than.Other);

    private void EnsureCapacity(int n, int nearest)
    {
        if (_deepest.Length < nearest) _deepest = new Overlap[nearest];
        if (_key.Length >= n) return;
        int size = Math.Max(n, _key.Length * 2);
        Array.Resize(ref _key, size);
        Array.Resize(ref _agent, size + Lanes);
        _x = new float[size + Lanes]; _y = new float[size + Lanes]; _z = new float[size + Lanes];
        _radius = new float[size + Lanes]; _height = new float[size + Lanes];
        _touching = new int[size];
    }
}
