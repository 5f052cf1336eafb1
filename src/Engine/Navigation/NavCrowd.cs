using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Keeps agents from overlapping: a spatial hash finds close pairs on the same level, and each pair is pushed apart
/// by half their overlap, along the grid so nobody is pushed off it. The hash cells are 1 m, or as wide as the two
/// largest agents side by side when that is more, so every touching pair lies in one cell or two neighbouring ones.
/// </summary>
internal sealed class NavCrowd
{
    private const int TableSize = 4096;
    private const float MinHashCell = 1f;
    private const float MaxPushPerFrame = 0.5f;

    private readonly int[] _buckets = new int[TableSize];
    private int[] _next = new int[256];
    private int[] _cellX = new int[256], _cellZ = new int[256];
    private Vector3[] _push = new Vector3[256];
    // The agents' places and sizes copied side by side once a frame: every pass reads and moves these arrays, and
    // only the agents that were pushed are written back, so the passes do not visit the scattered agents.
    private Vector3[] _position = new Vector3[256];
    private int[] _slot = new int[256], _mask = new int[256];
    private float[] _radius = new float[256], _height = new float[256];
    private bool[] _moved = new bool[256];
    private float _hashCell = MinHashCell;
    private readonly CrowdCellCache _cells = new();

    /// <summary>Runs <paramref name="passes"/> separation passes, each on the places the one before left.</summary>
    public void Separate(List<NavMeshAgent> agents, NavMeshWorld world, int passes)
    {
        int n = agents.Count;
        if (n < 2 || passes <= 0) return;
        if (_next.Length < n)
        {
            int size = Math.Max(n, _next.Length * 2);
            _next = new int[size]; _cellX = new int[size]; _cellZ = new int[size]; _push = new Vector3[size];
            _position = new Vector3[size]; _slot = new int[size]; _mask = new int[size];
            _radius = new float[size]; _height = new float[size]; _moved = new bool[size];
        }
        float largest = 0;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a.Radius > largest) largest = a.Radius;
            _slot[i] = a.CrowdSlot;
            _position[i] = a.CrowdPosition;
            _mask[i] = a.AreaMask;
            _radius[i] = a.Radius;
            _height[i] = a.Height;
            _moved[i] = false;
        }
        _hashCell = MathF.Max(MinHashCell, 2 * largest);
        _cells.Begin(world.Grid, world.Version, n);
        for (int pass = 0; pass < passes; pass++) Pass(n, world.Grid);
        for (int i = 0; i < n; i++)
            if (_moved[i]) agents[i].PlaceByCrowd(_slot[i], _position[i]);
    }

    private void Pass(int n, NavGrid grid)
    {
        Array.Fill(_buckets, -1);
        float cell = _hashCell;
        for (int i = 0; i < n; i++)
        {
            _push[i] = Vector3.Zero;
            if (_slot[i] < 0) { _cellX[i] = int.MinValue; continue; }
            var p = _position[i];
            int cx = (int)MathF.Floor(p.X / cell), cz = (int)MathF.Floor(p.Z / cell);
            _cellX[i] = cx; _cellZ[i] = cz;
            int b = Hash(cx, cz);
            _next[i] = _buckets[b];
            _buckets[b] = i;
        }
        FindPushes(n);
        for (int i = 0; i < n; i++)
        {
            var push = _push[i];
            if (push.LengthSquared() < 1e-10f || _slot[i] < 0) continue;
            // Along the grid, as the agent's own moves go, so nobody is pushed off it.
            var offset = MathUtil.ClampMagnitude(push, MaxPushPerFrame);
            _cells.Walk(grid, i, ref _slot[i], ref _position[i], _position[i] + offset, _mask[i]);
            _moved[i] = true;
        }
    }

    private void FindPushes(int n)
    {
        // Read through locals: the loop stores pushes, and the arrays stay in registers across those stores.
        var buckets = _buckets;
        var next = _next;
        var cellX = _cellX;
        var cellZ = _cellZ;
        var position = _position;
        var radius = _radius;
        var height = _height;
        var push = _push;
        for (int i = 0; i < n; i++)
        {
            int ci = cellX[i];
            if (ci == int.MinValue) continue;
            int cj = cellZ[i];
            var pa = position[i];
            float ra = radius[i], ha = height[i];
            // Agent i's own pushes add up here: the pairs below only ever push agents after it.
            var pushI = push[i];
            for (int oz = -1; oz <= 1; oz++)
                for (int ox = -1; ox <= 1; ox++)
                {
                    int cx = ci + ox, cz = cj + oz;
                    // A bucket's chain runs from the highest index down (agents go in in order, each at the head), so
                    // past the first index not above i the pairs were all met from the other side already.
                    for (int j = buckets[Hash(cx, cz)]; j > i; j = next[j])
                    {
                        if (cellX[j] != cx || cellZ[j] != cz) continue;
                        var pb = position[j];
                        float minD = ra + radius[j];
                        float dx = pb.X - pa.X, dz = pb.Z - pa.Z;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= minD * minD) continue;
                        if (MathF.Abs(pa.Y - pb.Y) > Math.Min(ha, height[j]) * 0.5f) continue;
                        float d = MathF.Sqrt(d2);
                        Vector3 normal;
                        if (d > 1e-4f) normal = new Vector3(dx / d, 0, dz / d);
                        else
                        {
                            // Same spot: a fixed direction per pair keeps runs deterministic.
                            float angle = (i * 92821 + j * 68917) % 360 * MathUtil.Deg2Rad;
                            normal = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                        }
                        var half = normal * ((minD - d) * 0.5f);
                        pushI -= half;
                        push[j] += half;
                    }
                }
            push[i] = pushI;
        }
    }

    private static int Hash(int x, int z) => (int)((uint)(x * 73856093 ^ z * 19349663) & (TableSize - 1));
}
