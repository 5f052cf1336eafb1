/*
 * Bakes boxes into a grid of vertical columns, where a column holds a stack of walkable spans: a
 * surface height, the ceiling above it, its source and its area. Build sizes the grid and prepares
 * the boxes, then BuildRegion runs four passes that depend on each other in this order: solid
 * height intervals per column, spans from the merged intervals, links to the four neighbouring
 * columns, and distance to the nearest edge, which decides which spans are open. The interval pool
 * and its list heads are scratch data passed from the first pass to the second. A partial build
 * reuses the remaining columns as they stand.
 */
using System.Numerics;

namespace Quelvar.Engine;

internal sealed partial class NavGrid
{
    /// <summary>Bake input prepared once per build: the vertical line through a column meets the box where
    /// every unit-cube coordinate (Q + D * y) lies in [-1, 1].</summary>
    private struct Prepared
    {
        /// <summary>
        /// Rows of WorldToUnit. A world point maps to RowX * x + RowY * y + RowZ * z + RowT, so
        /// RowY is how fast the three unit coordinates change per unit of height.
        /// </summary>
        public Vector3 RowX, RowY, RowZ, RowT;
        /// <summary>
        /// Inverse of RowY by component; infinity marks a pair of faces parallel to the vertical
        /// line, which Slab handles apart.
        /// </summary>
        public Vector3 InvD;
        public int TopAxis;
        public bool WalkableTop;
        /// <summary>Unrotated box: every column of the footprint meets it over the same heights.</summary>
        public bool AxisAligned;
        /// <summary>
        /// World heights of the bounds, used as the interval only when AxisAligned is set.
        /// </summary>
        public float Bottom, Top;
        /// <summary>
        /// Columns whose centres lie within the bounds, with X1 and Z1 exclusive; the range is
        /// empty when X0 &gt;= X1 or Z0 &gt;= Z1.
        /// </summary>
        public int X0, Z0, X1, Z1;
    }

    /// <summary>
    /// Solids closer than this count as touching, so a hairline gap between stacked boxes does not
    /// split them.
    /// </summary>
    private const float MergeGap = 0.01f;
    /// <summary>
    /// Size of the stack buffers in BuildSpans. Intervals past this count in one column are left
    /// out, and as the lists run newest first, those belong to the lowest source indices.
    /// </summary>
    private const int MaxIntervals = 32;

    private Prepared[] _prepared = Array.Empty<Prepared>();
    /// <summary>
    /// Index of the newest interval of a column, or -1 for none; _iNext leads on to the older ones.
    /// </summary>
    private int[] _head = Array.Empty<int>();
    /// <summary>
    /// Parallel arrays forming one pool of intervals, filled up to _intervalCount; they must grow
    /// together.
    /// </summary>
    private float[] _iBot = new float[1024], _iTop = new float[1024];
    private int[] _iSrc = new int[1024], _iNext = new int[1024];
    private bool[] _iWalk = new bool[1024];
    private int _intervalCount;

    private float _maxStep, _height;
    /// <summary>
    /// Both in half cells, the unit of Dist.
    /// </summary>
    private byte _erodeThreshold, _distCap;

    /// <summary>
    /// Settings behind the current spans; a different key forces a full build.
    /// </summary>
    private Vector4 _settingsKey;

    /// <summary>
    /// Bakes the source boxes into the grid. When the grid keeps its extent and settings and only
    /// <paramref name="dirty"/> changed, only the columns there (and what depends on them) are redone.
    /// </summary>
    public void Build(ReadOnlySpan<NavSourceBox> sources, NavMeshBuildSettings settings, Bounds? dirty = null)
    {
        // Comes before the early return too, since a remembered slot is worthless once the spans
        // change or the grid is emptied.
        ForgetSample();
        float cellSize = Math.Max(0.05f, settings.CellSize);
        var key = new Vector4(cellSize, settings.AgentRadius, settings.AgentHeight, settings.MaxStep * 1000f + settings.MaxSlope);
        bool any = false;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (ref readonly var s in sources)
        {
            // Obstacles do not widen the grid. Whatever part of them lies outside is clipped by
            // the column ranges in Prepare.
            if (s.IsObstacle) continue;
            any = true;
            minX = Math.Min(minX, s.WorldBounds.Min.X); minZ = Math.Min(minZ, s.WorldBounds.Min.Z);
            maxX = Math.Max(maxX, s.WorldBounds.Max.X); maxZ = Math.Max(maxZ, s.WorldBounds.Max.Z);
        }
        if (!any) { Width = Depth = 0; return; }

        // Aligned to world multiples of the cell size with one empty column around, so every edge span sees an edge.
        float inv = 1f / cellSize;
        // With cells of 0.5 and minX = 1.2, floor(2.4) - 1 = 1 gives an origin of 0.5: column 0
        // spans 0.5 to 1.0 and stays empty, and the box begins in column 1.
        float originX = (MathF.Floor(minX * inv) - 1) * cellSize;
        float originZ = (MathF.Floor(minZ * inv) - 1) * cellSize;
        // Continuing with maxX = 3.2: ceil(5.4) + 1 = 7 columns, the last spanning 3.5 to 4.0 and
        // empty.
        int width = (int)MathF.Ceiling((maxX - originX) * inv) + 1;
        int depth = (int)MathF.Ceiling((maxZ - originZ) * inv) + 1;
        // Must be compared before the fields below are overwritten with the new values.
        bool sameLayout = !IsEmpty && key == _settingsKey && originX == OriginX && originZ == OriginZ && width == Width && depth == Depth;

        CellSize = cellSize;
        InvCellSize = inv;
        _settingsKey = key;
        _maxStep = settings.MaxStep;
        _height = settings.AgentHeight;
        // The agent radius in half cells, rounded up: radius 0.4 with cells of 0.25 gives 3.2, so
        // 4. The small subtraction keeps an exact multiple from being rounded up a step by float
        // noise, and the limit of 200 leaves room in a byte for the cap of threshold + 2.
        _erodeThreshold = (byte)Math.Clamp((int)MathF.Ceiling(2f * settings.AgentRadius * InvCellSize - 1e-3f), 0, 200);
        _distCap = (byte)(_erodeThreshold + 2);
        OriginX = originX; OriginZ = originZ; Width = width; Depth = depth;
        // Needs the new size, just as Prepare needs the new origin and size to turn bounds into
        // columns.
        Allocate();
        Prepare(sources, MathF.Cos(settings.MaxSlope * MathUtil.Deg2Rad));
        if (sameLayout && dirty.HasValue)
        {
            var b = dirty.Value;
            // One column wider than the dirty bounds on each side, clipped to the grid; x1 and z1
            // are exclusive.
            int x0 = Math.Max(0, (int)MathF.Floor((b.Min.X - OriginX) * InvCellSize) - 1);
            int z0 = Math.Max(0, (int)MathF.Floor((b.Min.Z - OriginZ) * InvCellSize) - 1);
            int x1 = Math.Min(Width, (int)MathF.Ceiling((b.Max.X - OriginX) * InvCellSize) + 1);
            int z1 = Math.Min(Depth, (int)MathF.Ceiling((b.Max.Z - OriginZ) * InvCellSize) + 1);
            LastBuildColumns = Math.Max(0, x1 - x0) * Math.Max(0, z1 - z0);
            // Dirty bounds wholly outside the grid leave an empty rectangle, and nothing is
            // redone.
            if (x0 < x1 && z0 < z1) BuildRegion(sources, x0, z0, x1, z1);
            return;
        }
        LastBuildColumns = ColumnCount;
        BuildRegion(sources, 0, 0, Width, Depth);
    }

    /// <summary>Columns re-baked by the last build (all of them for a full build).</summary>
    public int LastBuildColumns { get; private set; }

    /// <summary>
    /// Grows the arrays but never shrinks them, and does not copy old contents. That suits partial
    /// builds, because an unchanged layout needs no growth and so keeps its data.
    /// </summary>
    private void Allocate()
    {
        int cols = ColumnCount, slots = SlotCount;
        if (Count.Length < cols) { Count = new byte[cols]; _head = new int[cols]; }
        if (Y.Length < slots)
        {
            Y = new float[slots]; Ceil = new float[slots]; Source = new int[slots]; Area = new byte[slots];
            Links = new uint[slots]; Dist = new byte[slots]; Open = new bool[slots];
        }
    }

    /// <summary>
    /// Fills the per-source tables for all sources, even for a partial build. Planes and _areaOf
    /// are indexed by position in the source list, the number Source stores per span, so a partial
    /// build relies on the sources keeping their order: untouched columns still hold the old
    /// indices.
    /// </summary>
    private void Prepare(ReadOnlySpan<NavSourceBox> sources, float cosMaxSlope)
    {
        if (_prepared.Length < sources.Length) _prepared = new Prepared[Math.Max(sources.Length, _prepared.Length * 2)];
        if (Planes.Length < sources.Length) Planes = new Vector3[Math.Max(sources.Length, Planes.Length * 2)];
        if (_areaOf.Length < sources.Length) _areaOf = new int[Math.Max(sources.Length, _areaOf.Length * 2)];
        for (int i = 0; i < sources.Length; i++)
        {
            var m = sources[i].WorldToUnit;
            ref var p = ref _prepared[i];
            p.RowX = new Vector3(m.M11, m.M12, m.M13);
            p.RowY = new Vector3(m.M21, m.M22, m.M23);
            p.RowZ = new Vector3(m.M31, m.M32, m.M33);
            p.RowT = new Vector3(m.M41, m.M42, m.M43);
            p.InvD = new Vector3(Inv(p.RowY.X), Inv(p.RowY.Y), Inv(p.RowY.Z));

            // The most upward-facing face of the box is its only candidate walking face.
            int top = 0;
            float bestCos = -1;
            for (int a = 0; a < 3; a++)
            {
                // World-space gradient of unit coordinate a, which is perpendicular to that pair
                // of faces even when the box is scaled unevenly. Its vertical share is the cosine
                // of the face's slope.
                var grad = new Vector3(Get(p.RowX, a), Get(p.RowY, a), Get(p.RowZ, a));
                float len = grad.Length();
                float cos = len > 0 ? MathF.Abs(grad.Y) / len : 0;
                if (cos > bestCos) { bestCos = cos; top = a; }
            }
            p.TopAxis = top;
            var src = sources[i];
            _areaOf[i] = Math.Clamp(src.Area, 0, NavAreas.Count - 1);
            // A steeper slope has a smaller cosine, hence >=; the tolerance admits a face lying
            // right at the limit.
            p.WalkableTop = !src.IsObstacle && src.Area != NavAreas.NotWalkable && bestCos >= cosMaxSlope - 1e-5f;
            float dy = Get(p.RowY, top);
            if (MathF.Abs(dy) > 1e-12f)
            {
                // The upper face is at +1 when the unit coordinate grows with height and at -1
                // when it falls.
                float sign = MathF.Sign(dy);
                // Solves the face equation for height, giving y = X * x + Y * z + Z. A box centred
                // at height 1 with half height 0.5 has dy = 2 and an offset of -2, so Z = (1 + 2)
                // / 2 = 1.5, its top.
                Planes[i] = new Vector3(-Get(p.RowX, top) / dy, -Get(p.RowZ, top) / dy, (sign - Get(p.RowT, top)) / dy);
            }
            else Planes[i] = new Vector3(0, 0, src.WorldBounds.Max.Y);

            var b = src.WorldBounds;
            const float tiny = 1e-7f;
            // True only when each unit coordinate depends on its own world axis alone; a box
            // turned by 90 degrees about the vertical takes the general path.
            p.AxisAligned = MathF.Abs(p.RowX.Y) < tiny && MathF.Abs(p.RowX.Z) < tiny && MathF.Abs(p.RowY.X) < tiny &&
                            MathF.Abs(p.RowY.Z) < tiny && MathF.Abs(p.RowZ.X) < tiny && MathF.Abs(p.RowZ.Y) < tiny;
            p.Bottom = b.Min.Y;
            p.Top = b.Max.Y;
            // Uses the very height that Rasterize writes as the interval's top, without rounding
            // from the division above.
            if (p.AxisAligned) Planes[i] = new Vector3(0, 0, b.Max.Y);
            // Column i has its centre at i + 0.5. Bounds from 1.2 to 3.7 cells give ceil(0.7) = 1
            // and floor(3.2) + 1 = 4, so columns 1 to 3. Bounds from 1.6 to 2.4 cover no centre
            // and give 2 and 2, an empty range.
            p.X0 = Math.Max(0, (int)MathF.Ceiling((b.Min.X - OriginX) * InvCellSize - 0.5f));
            p.X1 = Math.Min(Width, (int)MathF.Floor((b.Max.X - OriginX) * InvCellSize - 0.5f) + 1);
            p.Z0 = Math.Max(0, (int)MathF.Ceiling((b.Min.Z - OriginZ) * InvCellSize - 0.5f));
            p.Z1 = Math.Min(Depth, (int)MathF.Floor((b.Max.Z - OriginZ) * InvCellSize - 0.5f) + 1);
        }
    }

    private static float Inv(float v) => MathF.Abs(v) > 1e-12f ? 1f / v : float.PositiveInfinity;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Re-bakes the columns [x0, x1) x [z0, z1), then links, distances and open flags that depend on them.</summary>
    private void BuildRegion(ReadOnlySpan<NavSourceBox> sources, int x0, int z0, int x1, int z1)
    {
        Rasterize(sources.Length, x0, z0, x1, z1);
        BuildSpans(x0, z0, x1, z1);
        // Columns just outside the region link into it, so their links are redone as well.
        int lx0 = Math.Max(0, x0 - 1), lz0 = Math.Max(0, z0 - 1), lx1 = Math.Min(Width, x1 + 1), lz1 = Math.Min(Depth, z1 + 1);
        BuildLinks(lx0, lz0, lx1, lz1);
        // An orthogonal step costs 2, so an edge affects distances below the cap no further than
        // cap / 2 columns away. The 2 extra columns cover the wider ring of redone links and leave
        // one to spare: a cap of 6 gives a margin of 5.
        int margin = _distCap / 2 + 2;
        int dx0 = Math.Max(0, x0 - margin), dz0 = Math.Max(0, z0 - margin);
        int dx1 = Math.Min(Width, x1 + margin), dz1 = Math.Min(Depth, z1 + margin);
        BuildDistances(dx0, dz0, dx1, dz1);
    }

    /// <summary>
    /// Collects, per column, the height intervals where a box is solid, sampled at the column's
    /// centre.
    /// </summary>
    private void Rasterize(int sourceCount, int x0, int z0, int x1, int z1)
    {
        _intervalCount = 0;
        // Only heads in the region are reset. Others may hold indices from an earlier build, so
        // BuildSpans must be given this same rectangle.
        for (int z = z0; z < z1; z++) Array.Fill(_head, -1, z * Width + x0, x1 - x0);
        for (int i = 0; i < sourceCount; i++)
        {
            ref readonly var p = ref _prepared[i];
            int sx0 = Math.Max(p.X0, x0), sx1 = Math.Min(p.X1, x1), sz0 = Math.Max(p.Z0, z0), sz1 = Math.Min(p.Z1, z1);
            if (p.AxisAligned)
            {
                bool walk = p.WalkableTop && p.TopAxis == 1;
                for (int z = sz0; z < sz1; z++)
                    for (int x = sx0; x < sx1; x++) AddInterval(z * Width + x, p.Bottom, p.Top, i, walk);
                continue;
            }
            for (int z = sz0; z < sz1; z++)
            {
                float wz = OriginZ + (z + 0.5f) * CellSize;
                var rowBase = p.RowZ * wz + p.RowT;
                for (int x = sx0; x < sx1; x++)
                {
                    float wx = OriginX + (x + 0.5f) * CellSize;
                    // Unit coordinates of the column's centre line at height 0; adding RowY * y
                    // moves up along it.
                    var q = p.RowX * wx + rowBase;
                    // The line is measured in world height, so what remains of lo and hi after
                    // three slabs is the solid's bottom and top.
                    float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
                    int exit = -1;
                    if (!Slab(q.X, p.InvD.X, 0, ref lo, ref hi, ref exit)) continue;
                    if (!Slab(q.Y, p.InvD.Y, 1, ref lo, ref hi, ref exit)) continue;
                    if (!Slab(q.Z, p.InvD.Z, 2, ref lo, ref hi, ref exit)) continue;
                    // Near the rim of a tilted box the line may leave through a side face. The
                    // column is then solid there but cannot be stood on.
                    AddInterval(z * Width + x, lo, hi, i, p.WalkableTop && exit == p.TopAxis);
                }
            }
        }
    }

    /// <summary>
    /// Narrows [lo, hi] to the heights where one unit coordinate stays within [-1, 1], and notes in
    /// exit the axis of the face that limits the top. With q = -2 and invD = 0.5 the heights are
    /// 0.5 and 1.5. Returns false once nothing is left.
    /// </summary>
    private static bool Slab(float q, float invD, int axis, ref float lo, ref float hi, ref int exit)
    {
        // The coordinate does not change with height, so the line is inside this slab everywhere
        // or nowhere.
        if (float.IsInfinity(invD)) return q >= -1f && q <= 1f;
        float t1 = (-1f - q) * invD, t2 = (1f - q) * invD;
        // A negative invD swaps which face is met first.
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > lo) lo = t1;
        if (t2 < hi) { hi = t2; exit = axis; }
        return lo <= hi;
    }

    private void AddInterval(int col, float bottom, float top, int source, bool walkable)
    {
        int n = _intervalCount++;
        if (n == _iBot.Length)
        {
            int size = n * 2;
            Array.Resize(ref _iBot, size); Array.Resize(ref _iTop, size); Array.Resize(ref _iSrc, size);
            Array.Resize(ref _iNext, size); Array.Resize(ref _iWalk, size);
        }
        _iBot[n] = bottom; _iTop[n] = top; _iSrc[n] = source; _iWalk[n] = walkable;
        // Pushed at the front, so a column's list runs from the last source to the first.
        _iNext[n] = _head[col];
        _head[col] = n;
    }

    private void BuildSpans(int x0, int z0, int x1, int z1)
    {
        Span<float> bot = stackalloc float[MaxIntervals];
        Span<float> top = stackalloc float[MaxIntervals];
        Span<int> src = stackalloc int[MaxIntervals];
        Span<bool> walk = stackalloc bool[MaxIntervals];
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int col = z * Width + x;
                int first = _head[col];
                // Exactly one interval. A column with none goes through the general path, which
                // ends with a count of 0.
                if (first >= 0 && _iNext[first] < 0)
                {
                    // One solid: the common case of open ground.
                    int slot = col << LayerShift;
                    bool one = _iWalk[first];
                    Count[col] = (byte)(one ? 1 : 0);
                    for (int k = 0; k < Layers; k++) { Open[slot + k] = false; Links[slot + k] = 0xFFFFFFFF; }
                    if (one)
                    {
                        Y[slot] = _iTop[first]; Ceil[slot] = float.PositiveInfinity; Source[slot] = _iSrc[first];
                        Area[slot] = (byte)_areaOf[_iSrc[first]];
                    }
                    continue;
                }
                int n = 0;
                for (int i = first; i >= 0 && n < MaxIntervals; i = _iNext[i])
                {
                    // Insertion by bottom.
                    int k = n++;
                    while (k > 0 && bot[k - 1] > _iBot[i])
                    {
                        bot[k] = bot[k - 1]; top[k] = top[k - 1]; src[k] = src[k - 1]; walk[k] = walk[k - 1];
                        k--;
                    }
                    bot[k] = _iBot[i]; top[k] = _iTop[i]; src[k] = _iSrc[i]; walk[k] = _iWalk[i];
                }
                // Merge touching solids; the highest top owns the merged solid.
                int m = 0;
                for (int i = 0; i < n; i++)
                {
                    // Sorted by bottom, an interval can only touch the latest solid, so comparing
                    // with that one is enough.
                    if (m > 0 && bot[i] <= top[m - 1] + MergeGap)
                    {
                        int o = m - 1;
                        // On nearly equal tops a walkable surface wins. Otherwise the higher one
                        // decides: an obstacle from 0 to 1 on a floor with its top at 0 leaves a
                        // solid that is not walkable, and the floor under it yields no span.
                        if (top[i] > top[o] + 1e-4f || (top[i] >= top[o] - 1e-4f && walk[i] && !walk[o]))
                        {
                            top[o] = Math.Max(top[o], top[i]); src[o] = src[i]; walk[o] = walk[i];
                        }
                        continue;
                    }
                    bot[m] = bot[i]; top[m] = top[i]; src[m] = src[i]; walk[m] = walk[i];
                    m++;
                }
                int count = 0;
                int baseSlot = col << LayerShift;
                for (int i = 0; i < m; i++)
                {
                    if (!walk[i]) continue;
                    // Solids that are not walkable still act as ceilings for the span below.
                    float ceil = i + 1 < m ? bot[i + 1] : float.PositiveInfinity;
                    if (ceil - top[i] < _height) continue;
                    if (count == Layers)
                    {
                        // Keep the highest spans.
                        for (int k = 1; k < Layers; k++) CopySlot(baseSlot + k, baseSlot + k - 1);
                        count--;
                    }
                    int s = baseSlot + count++;
                    Y[s] = top[i]; Ceil[s] = ceil; Source[s] = src[i];
                }
                Count[col] = (byte)count;
                // Runs after the spans are final, because CopySlot moves neither area, links nor
                // open flags.
                for (int k = 0; k < Layers; k++)
                {
                    int s = baseSlot + k;
                    Open[s] = false;
                    Links[s] = 0xFFFFFFFF;
                    Area[s] = k < count ? (byte)_areaOf[Source[s]] : (byte)0;
                }
            }
        }
    }

    private int[] _areaOf = Array.Empty<int>();

    private void CopySlot(int from, int to)
    {
        Y[to] = Y[from]; Ceil[to] = Ceil[from]; Source[to] = Source[from];
    }

    /// <summary>
    /// Picks for each span, in each direction, the neighbouring layer with the smallest height
    /// difference that can be stepped to. Reads Y, Ceil and Count of the adjacent columns, so the
    /// spans must be finished first.
    /// </summary>
    private void BuildLinks(int x0, int z0, int x1, int z1)
    {
        // Directions 0 to 3 are +x, +z, -x and -z; Walk and Relax rely on this order.
        Span<int> offsets = stackalloc int[4] { 1, Width, -1, -Width };
        for (int z = z0; z < z1; z++)
        {
            for (int x = x0; x < x1; x++)
            {
                int col = z * Width + x;
                int count = Count[col];
                for (int k = 0; k < count; k++)
                {
                    int s = (col << LayerShift) + k;
                    float ys = Y[s], cs = Ceil[s];
                    uint links = 0;
                    for (int dir = 0; dir < 4; dir++)
                    {
                        uint layer = NoLink;
                        bool inside = dir switch { 0 => x + 1 < Width, 1 => z + 1 < Depth, 2 => x > 0, _ => z > 0 };
                        if (inside)
                        {
                            int ncol = col + offsets[dir];
                            int nCount = Count[ncol];
                            float best = float.MaxValue;
                            for (int j = 0; j < nCount; j++)
                            {
                                int t = (ncol << LayerShift) + j;
                                float yt = Y[t];
                                float dy = MathF.Abs(yt - ys);
                                if (dy > _maxStep || dy >= best) continue;
                                // The opening shared by both spans must fit the agent. With
                                // heights 0 and 0.3, ceilings 2 and 1.9 and an agent of 1.8, only
                                // 1.6 is left and there is no link.
                                if (Math.Min(cs, Ceil[t]) - Math.Max(ys, yt) < _height) continue;
                                best = dy;
                                layer = (uint)j;
                            }
                        }
                        // One byte per direction, with direction 0 in the lowest.
                        links |= layer << (dir << 3);
                    }
                    Links[s] = links;
                }
            }
        }
    }

    /// <summary>Chamfer distance to the nearest edge in half cells (orthogonal step 2, diagonal 3), capped.</summary>
    private void BuildDistances(int x0, int z0, int x1, int z1)
    {
        if (_erodeThreshold <= 3)
        {
            // Only edge spans themselves are closer than that: no distance field needed.
            for (int z = z0; z < z1; z++)
                for (int x = x0; x < x1; x++)
                {
                    int col = z * Width + x;
                    for (int k = 0; k < Count[col]; k++)
                    {
                        int s = (col << LayerShift) + k;
                        // Edge spans count as distance 1 and the next possible value is 3, so a
                        // threshold of 2 or 3 closes just the edge spans and one of 0 or 1 closes
                        // none.
                        Open[s] = _erodeThreshold <= 1 || !HasEdge(Links[s]);
                    }
                }
            return;
        }
        byte cap = _distCap;
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                int col = z * Width + x;
                for (int k = 0; k < Count[col]; k++)
                {
                    int s = (col << LayerShift) + k;
                    // Seeds the two sweeps. Spans outside the rectangle keep their distances and
                    // feed in through Relax.
                    Dist[s] = HasEdge(Links[s]) ? (byte)1 : cap;
                }
            }
        // Forward: from -x and -z.
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                int col = z * Width + x;
                for (int k = 0; k < Count[col]; k++)
                {
                    int s = (col << LayerShift) + k;
                    int d = Dist[s];
                    if (d <= 1) continue;
                    // These two calls cover -x, -x-z, -z and -z+x, the neighbours this scan order
                    // has already visited; the backward sweep covers the other four.
                    d = Relax(s, 2, 3, d);
                    d = Relax(s, 3, 0, d);
                    Dist[s] = (byte)d;
                }
            }
        // Backward: from +x and +z.
        for (int z = z1 - 1; z >= z0; z--)
            for (int x = x1 - 1; x >= x0; x--)
            {
                int col = z * Width + x;
                for (int k = 0; k < Count[col]; k++)
                {
                    int s = (col << LayerShift) + k;
                    int d = Dist[s];
                    if (d <= 1) continue;
                    d = Relax(s, 0, 1, d);
                    d = Relax(s, 1, 2, d);
                    Dist[s] = (byte)d;
                }
            }
        byte threshold = _erodeThreshold;
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
            {
                int col = z * Width + x;
                for (int k = 0; k < Count[col]; k++)
                {
                    int s = (col << LayerShift) + k;
                    // Straight in from an edge the distances run 1, 3, 5, so a threshold of 4
                    // closes two cells and opens the third.
                    Open[s] = Dist[s] >= threshold;
                }
            }
    }

    /// <summary>
    /// A missing link on any side makes the span an edge.
    /// </summary>
    private static bool HasEdge(uint links) =>
        (links & 0xFF) == NoLink || ((links >> 8) & 0xFF) == NoLink || ((links >> 16) & 0xFF) == NoLink || (links >> 24) == NoLink;

    /// <summary>Lowers d through the neighbour in <paramref name="dir"/> and the diagonal beyond it towards <paramref name="turn"/>.</summary>
    private int Relax(int s, int dir, int turn, int d)
    {
        int n = Neighbour(s, dir);
        if (n < 0) return d;
        d = Math.Min(d, Dist[n] + 2);
        // The neighbour may itself lack a link towards turn; then only the straight step counts.
        int nn = Neighbour(n, turn);
        if (nn >= 0) d = Math.Min(d, Dist[nn] + 3);
        return d;
    }
}
