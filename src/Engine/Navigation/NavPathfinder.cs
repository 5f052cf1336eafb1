/*
 * Turns a start and a goal slot into corner points in two stages. Find runs the search with a
 * binary heap, follows the parent links back from the goal, or from the expanded span nearest to
 * it, and leaves the slots in _raw in walking order. Smooth then works on indices into _raw,
 * testing lines of sight on the grid to choose the corners it adds to the path. The working arrays
 * belong to the instance and are overwritten by each call, so searches on one instance must not
 * overlap.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// A* over the grid's spans (eight neighbours, no cutting of closed corners), then string pulling: the path keeps
/// only the turning points that a straight walk cannot skip. Buffers are kept between searches.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    /// <summary>
    /// Holds the id of the search that last reached the slot. _g and _parent mean something only
    /// where it equals the current id, which saves clearing the arrays before each search.
    /// </summary>
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _searchId;
    private int[] _heapSlot = new int[1024];
    private float[] _heapF = new float[1024];
    private int _heapCount;
    private int[] _raw = new int[256];
    private int[] _turns = new int[64];
    private int[] _cornerIdx = new int[32];

    /// <summary>Most spans one search may expand; beyond it the search returns a partial path.</summary>
    public int MaxNodes = 30000;

    public int LastExpanded { get; private set; }

    /// <summary>
    /// Finds a path from the start point on <paramref name="startSlot"/> to the goal on <paramref name="goalSlot"/>.
    /// When the goal cannot be reached the path ends at the reached span closest to it (a partial path).
    /// </summary>
    public NavMeshPathStatus Find(NavGrid grid, float[] costs, int startSlot, Vector3 start, int goalSlot, Vector3 goal,
        int mask, NavMeshPath path)
    {
        path.ClearCorners();
        EnsureCapacity(grid.SlotCount);
        // Ids restart at 1 because cleared stamps are 0 and must not match a running search.
        if (++_searchId == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _searchId = 1; }
        int id = _searchId;
        float cs = grid.CellSize;
        int w = grid.Width;
        int goalCol = goalSlot >> NavGrid.LayerShift;
        int gx = goalCol % w, gz = goalCol / w;

        _heapCount = 0;
        _g[startSlot] = 0;
        _parent[startSlot] = -1;
        _seen[startSlot] = id;
        Push(startSlot, Heuristic(startSlot, w, gx, gz, cs));
        int best = startSlot;
        float bestH = Heuristic(startSlot, w, gx, gz, cs);
        bool found = false;
        int expanded = 0;
        while (_heapCount > 0)
        {
            int s = Pop();
            // Visit pushes a slot again when it finds a cheaper way, so outdated heap entries turn
            // up later and are dropped here.
            if (_closed[s] == id) continue;
            _closed[s] = id;
            if (s == goalSlot) { found = true; best = s; break; }
            float h = Heuristic(s, w, gx, gz, cs);
            if (h < bestH) { bestH = h; best = s; }
            if (++expanded >= MaxNodes) break;
            float gs = _g[s];
            for (int dir = 0; dir < 4; dir++)
            {
                int n = grid.Neighbour(s, dir);
                if (n < 0 || !grid.Passable(n, mask)) continue;
                Visit(grid, costs, n, s, gs + cs * costs[grid.Area[n]], w, gx, gz, cs, id);
                // Each direction is paired with the next one round (3 wraps to 0), which gives the
                // four diagonals. A diagonal is taken only if both side cells are passable and
                // both routes round the corner end on the same span, so it neither clips a corner
                // nor lands on a different layer.
                int turn = (dir + 1) & 3;
                int side = grid.Neighbour(s, turn);
                if (side < 0 || !grid.Passable(side, mask)) continue;
                int d1 = grid.Neighbour(n, turn);
                if (d1 < 0 || d1 != grid.Neighbour(side, dir) || !grid.Passable(d1, mask)) continue;
                Visit(grid, costs, d1, s, gs + cs * Diagonal * costs[grid.Area[d1]], w, gx, gz, cs, id);
            }
        }
        LastExpanded = expanded;

        int rawCount = 0;
        for (int s = best; s >= 0; s = _parent[s])
        {
            if (rawCount == _raw.Length) Array.Resize(ref _raw, rawCount * 2);
            _raw[rawCount++] = s;
        }
        Array.Reverse(_raw, 0, rawCount);

        Vector3 end;
        if (found) end = goal;
        else
        {
            // The point of the closest reached cell nearest the goal.
            var c = grid.CellCenter(best);
            // Stays slightly inside the cell, so the point is not on the border shared with the
            // next one: a cell of 0.25 gives 0.124 each side of the centre.
            float half = cs * 0.5f - 1e-3f;
            float ex = Math.Clamp(goal.X, c.X - half, c.X + half), ez = Math.Clamp(goal.Z, c.Z - half, c.Z + half);
            end = new Vector3(ex, grid.HeightAt(best, ex, ez), ez);
        }
        Smooth(grid, rawCount, start, end, mask, path);
        path.Status = found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return path.Status;
    }

    private void Smooth(NavGrid grid, int rawCount, Vector3 start, Vector3 end, int mask, NavMeshPath path)
    {
        // A single slot means the search ended on the start span, so the two points are the whole
        // path.
        if (rawCount <= 1) { path.Add(start); path.Add(end); return; }

        // Turning points of the cell path, then the end.
        int turns = 0;
        for (int i = 1; i < rawCount - 1; i++)
        {
            int a = _raw[i - 1] >> NavGrid.LayerShift, b = _raw[i] >> NavGrid.LayerShift, c = _raw[i + 1] >> NavGrid.LayerShift;
            // A straight run keeps the same column difference. With a width of 100, columns 205,
            // 206 and 306 give 1 and then 100, so the middle one is a turn.
            if (b - a != c - b) AddTurn(ref turns, i);
        }
        AddTurn(ref turns, rawCount - 1);

        // Greedy: from each corner, on to the furthest turning point in plain sight.
        int corners = 0;
        AddCorner(ref corners, 0);
        int anchor = 0;
        int lastVisible = 0;
        int t = 0;
        while (t < turns)
        {
            int idx = _turns[t];
            if (Visible(grid, rawCount, anchor, idx, start, end, mask))
            {
                lastVisible = idx;
                t++;
                continue;
            }
            // Not even the next turn is visible from the anchor, so it advances by one raw cell,
            // which keeps the loop moving.
            if (lastVisible == anchor) lastVisible = anchor + 1;
            anchor = lastVisible;
            AddCorner(ref corners, anchor);
            // Single steps can bring the anchor onto the turn itself, which is then done with.
            if (anchor >= idx) t++;
        }
        if (_cornerIdx[corners - 1] != rawCount - 1) AddCorner(ref corners, rawCount - 1);

        // Pull each inner corner along the cell path to where its two legs are shortest and still clear.
        for (int i = 1; i < corners - 1; i++)
        {
            // The previous corner may already have been moved by this loop, the next one has not.
            // Limiting j to the cells strictly between them keeps the corners in path order.
            int prev = _cornerIdx[i - 1], next = _cornerIdx[i + 1], cur = _cornerIdx[i];
            var p = Point(grid, rawCount, prev, start, end);
            var n = Point(grid, rawCount, next, start, end);
            int best = cur;
            float bestLength = Vector3.Distance(p, Point(grid, rawCount, cur, start, end)) + Vector3.Distance(Point(grid, rawCount, cur, start, end), n);
            for (int step = -1; step <= 1; step += 2)
            {
                for (int j = cur + step, k = 0; j > prev && j < next && k < 200; j += step, k++)
                {
                    if (!Visible(grid, rawCount, prev, j, start, end, mask) || !Visible(grid, rawCount, j, next, start, end, mask)) break;
                    var q = Point(grid, rawCount, j, start, end);
                    float length = Vector3.Distance(p, q) + Vector3.Distance(q, n);
                    if (length < bestLength - 1e-4f) { bestLength = length; best = j; }
                }
            }
            _cornerIdx[i] = best;
        }
        for (int i = 0; i < corners; i++) path.Add(Point(grid, rawCount, _cornerIdx[i], start, end));
    }

    /// <summary>
    /// The two ends are the exact points given; indices between them stand for cell centres.
    /// </summary>
    private Vector3 Point(NavGrid grid, int rawCount, int index, Vector3 start, Vector3 end) =>
        index == 0 ? start : index == rawCount - 1 ? end : grid.CellCenter(_raw[index]);

    private bool Visible(NavGrid grid, int rawCount, int from, int to, Vector3 start, Vector3 end, int mask) =>
        grid.LineOfSight(_raw[from], Point(grid, rawCount, from, start, end), _raw[to], Point(grid, rawCount, to, start, end), mask);

    private void AddCorner(ref int corners, int index)
    {
        if (corners == _cornerIdx.Length) Array.Resize(ref _cornerIdx, corners * 2);
        _cornerIdx[corners++] = index;
    }

    private void AddTurn(ref int turns, int index)
    {
        if (turns == _turns.Length) Array.Resize(ref _turns, turns * 2);
        _turns[turns++] = index;
    }

    private void Visit(NavGrid grid, float[] costs, int n, int from, float g, int w, int gx, int gz, float cs, int id)
    {
        if (_closed[n] == id) return;
        if (_seen[n] == id && g >= _g[n]) return;
        _seen[n] = id;
        _g[n] = g;
        _parent[n] = from;
        Push(n, g + Heuristic(n, w, gx, gz, cs));
    }

    /// <summary>
    /// Length of the shortest eight-way walk on an empty grid. For dx 5, dz 2 and a cell of 0.25 it
    /// is 0.25 * (3 + 2 * 1.414), about 1.46. Area costs are ignored, so it is a lower bound only
    /// while no cost is below 1.
    /// </summary>
    private static float Heuristic(int slot, int w, int gx, int gz, float cs)
    {
        int col = slot >> NavGrid.LayerShift;
        int dx = Math.Abs(col % w - gx), dz = Math.Abs(col / w - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return cs * (hi - lo + Diagonal * lo);
    }

    /// <summary>
    /// The arrays only grow and are replaced together, so the length of _g stands for all four. New
    /// stamps are 0, so the id goes back to 0 as well; Find must therefore call this before it
    /// takes the next id.
    /// </summary>
    private void EnsureCapacity(int slots)
    {
        if (_g.Length >= slots) return;
        _g = new float[slots];
        _parent = new int[slots];
        _seen = new int[slots];
        _closed = new int[slots];
        _searchId = 0;
    }

    private void Push(int slot, float f)
    {
        if (_heapCount == _heapSlot.Length)
        {
            Array.Resize(ref _heapSlot, _heapCount * 2);
            Array.Resize(ref _heapF, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapF[parent] <= f) break;
            _heapSlot[i] = _heapSlot[parent];
            _heapF[i] = _heapF[parent];
            i = parent;
        }
        _heapSlot[i] = slot;
        _heapF[i] = f;
    }

    private int Pop()
    {
        int result = _heapSlot[0];
        // The heap must not be empty on entry. Its last item is taken out and sifted down from the
        // root; index last is now outside the heap, hence the bounds tests on both children.
        int last = --_heapCount;
        if (last == 0) return result;
        int slot = _heapSlot[last];
        float f = _heapF[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _heapF[child + 1] < _heapF[child]) child++;
            if (_heapF[child] >= f) break;
            _heapSlot[i] = _heapSlot[child];
            _heapF[i] = _heapF[child];
            i = child;
        }
        _heapSlot[i] = slot;
        _heapF[i] = f;
        return result;
    }
}
