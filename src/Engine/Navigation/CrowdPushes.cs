using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Quelvar.Engine;

/// <summary>
/// Adds up how far each agent of a crowd is pushed by the others it overlaps: each close pair on the same level is
/// pushed apart by half its overlap, and an agent in several such pairs moves by their sum over the square root of
/// their number (summed in full, the pushes on an agent packed in a pile overshoot the overlaps they resolve, and a
/// pressed pile never settles: its agents are thrown back and forth by tenths of a metre every frame). Agents are
/// filed in square cells (as wide as the two largest side by side) and kept sorted by row, then column, then highest
/// index first, so the three cells of a row that can hold an agent's neighbours lie side by side and are tested eight
/// at a time.
/// </summary>
/// <remarks>
/// The pushes are added up in one fixed order, which the results depend on to the last bit: agent by agent, each
/// pair met from its lower index, its neighbours row by row, cell by cell and highest index first. The order of the
/// last call is where the next one starts sorting from, so a crowd that barely moved costs one pass over it.
/// </remarks>
internal sealed class CrowdPushes
{
    private const int Lanes = 8;
    private const int FirstCapacity = 256;

    // By sorted place: the cell key (row in the high half, column in the low), the agent, and the agent's numbers.
    private long[] _key = new long[FirstCapacity];
    private int[] _agent = new int[FirstCapacity + Lanes];
    private float[] _x = new float[FirstCapacity + Lanes], _y = new float[FirstCapacity + Lanes], _z = new float[FirstCapacity + Lanes];
    private float[] _radius = new float[FirstCapacity + Lanes], _height = new float[FirstCapacity + Lanes];
    private int _sorted;                       // agents 0.._sorted-1 are in _agent, in the last call's order
    private Int128[] _sortScratch = Array.Empty<Int128>();

    // The pairs met from each agent's side, in the order they are added up.
    private int[] _pairStart = new int[FirstCapacity], _pairCount = new int[FirstCapacity];
    private int[] _touching = new int[FirstCapacity];  // overlapping pairs each agent is in, met from either side
    private int[] _pairOther = new int[4 * FirstCapacity];
    private Vector3[] _pairHalf = new Vector3[4 * FirstCapacity];
    private int _pairs;

    /// <summary>Overlapping pairs agent <paramref name="i"/> was in at the last call.</summary>
    public int Touching(int i) => _touching[i];

    /// <summary>Overlapping pairs found by the last call.</summary>
    public int PairCount => _pairs;

    /// <summary>
    /// Sets <paramref name="push"/>[i] for agents 0..n-1 to the sum of what their overlaps push them by; agents with
    /// a negative <paramref name="slot"/> are off the grid and neither push nor are pushed.
    /// </summary>
    public void Compute(int n, float cell, ReadOnlySpan<int> slot, ReadOnlySpan<Vector3> position, ReadOnlySpan<float> radius,
        ReadOnlySpan<float> height, Span<Vector3> push)
    {
        EnsureCapacity(n);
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
        for (int i = 0; i < n; i++)
        {
            push[i] = Vector3.Zero;
            _pairCount[i] = 0;
            _touching[i] = 0;
        }
        _pairs = 0;
        FindPairs(filed);
        for (int i = 0; i < n; i++)
        {
            int count = _pairCount[i];
            if (count == 0) continue;
            var pushI = push[i];
            _touching[i] += count;
            for (int p = _pairStart[i], end = p + count; p < end; p++)
            {
                var half = _pairHalf[p];
                pushI -= half;
                int other = _pairOther[p];
                push[other] += half;
                _touching[other]++;
            }
            push[i] = pushI;
        }
        for (int i = 0; i < n; i++)
            if (_touching[i] > 1) push[i] /= MathF.Sqrt(_touching[i]);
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
    // first, unoptimised version would be kept for a long while.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs(int filed)
    {
        var key = _key;
        // Where each of the three rows' neighbour cells start and end in the sorted list; they only move forward, and
        // only when the next agent is in another cell.
        int lo0 = 0, hi0 = 0, lo1 = 0, hi1 = 0, lo2 = 0, hi2 = 0;
        const long Row = 1L << 32;
        long cell = long.MinValue;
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
            _pairStart[i] = _pairs;
            var self = new Agent(i, _x[k], _y[k], _z[k], _radius[k], _height[k]);
            Scan(k, in self, lo0, hi0);
            Scan(k, in self, lo1, hi1);
            Scan(k, in self, lo2, hi2);
            _pairCount[i] = _pairs - _pairStart[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Seek(long[] key, int filed, int from, long target)
    {
        while (from < filed && key[from] < target) from++;
        return from;
    }

    /// <summary>One agent's numbers, each in every lane.</summary>
    private readonly struct Agent(int index, float x, float y, float z, float radius, float height)
    {
        public readonly Vector256<int> Index = Vector256.Create(index);
        public readonly Vector256<float> X = Vector256.Create(x), Y = Vector256.Create(y), Z = Vector256.Create(z);
        public readonly Vector256<float> Radius = Vector256.Create(radius), Height = Vector256.Create(height);
    }

    /// <summary>Pairs of the agent at sorted place <paramref name="k"/> with the agents of higher index at places lo..hi-1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Scan(int k, in Agent a, int lo, int hi)
    {
        var half = Vector256.Create(0.5f);
        ref int agents = ref _agent[0];
        ref float xs = ref _x[0], ys = ref _y[0], zs = ref _z[0], rs = ref _radius[0], hs = ref _height[0];
        for (int t = lo; t < hi; t += Lanes)
        {
            nuint at = (nuint)t;
            var j = Vector256.LoadUnsafe(ref agents, at);
            var dx = Vector256.LoadUnsafe(ref xs, at) - a.X;
            var dz = Vector256.LoadUnsafe(ref zs, at) - a.Z;
            var d2 = dx * dx + dz * dz;
            var minD = a.Radius + Vector256.LoadUnsafe(ref rs, at);
            var far = Vector256.GreaterThanOrEqual(d2, minD * minD);
            var dy = Vector256.Abs(a.Y - Vector256.LoadUnsafe(ref ys, at));
            var apart = Vector256.GreaterThan(dy, Vector256.Min(a.Height, Vector256.LoadUnsafe(ref hs, at)) * half);
            var miss = (far | apart).AsInt32();
            uint bits = Vector256.AndNot(Vector256.GreaterThan(j, a.Index), miss).ExtractMostSignificantBits();
            int left = hi - t;
            if (left < Lanes) bits &= (1u << left) - 1;
            if (bits == 0) continue;
            // The pairs' distances, directions and half overlaps eight at a time: the same operations on the same
            // numbers as one pair at a time, so the same bits.
            var d = Vector256.Sqrt(d2);
            AddPairs(k, t, bits, d, dx / d, dz / d, (minD - d) * half);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private void AddPairs(int k, int t, uint bits, Vector256<float> distance, Vector256<float> normalX, Vector256<float> normalZ,
        Vector256<float> halfOverlap)
    {
        if (_pairs + Lanes > _pairOther.Length)
        {
            Array.Resize(ref _pairOther, _pairOther.Length * 2);
            Array.Resize(ref _pairHalf, _pairHalf.Length * 2);
        }
        int i = _agent[k];
        do
        {
            int lane = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
            int j = _agent[t + lane];
            float d = distance.GetElement(lane);
            Vector3 normal;
            if (d > 1e-4f) normal = new Vector3(normalX.GetElement(lane), 0, normalZ.GetElement(lane));
            else
            {
                // Same spot: a fixed direction per pair keeps runs deterministic.
                float angle = (i * 92821 + j * 68917) % 360 * MathUtil.Deg2Rad;
                normal = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            }
            _pairOther[_pairs] = j;
            _pairHalf[_pairs] = normal * halfOverlap.GetElement(lane);
            _pairs++;
        } while (bits != 0);
    }

    private void EnsureCapacity(int n)
    {
        if (_key.Length >= n) return;
        int size = Math.Max(n, _key.Length * 2);
        Array.Resize(ref _key, size);
        Array.Resize(ref _agent, size + Lanes);
        _x = new float[size + Lanes]; _y = new float[size + Lanes]; _z = new float[size + Lanes];
        _radius = new float[size + Lanes]; _height = new float[size + Lanes];
        _pairStart = new int[size]; _pairCount = new int[size]; _touching = new int[size];
    }
}
