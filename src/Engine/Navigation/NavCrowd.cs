using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

/// <summary>
/// Keeps agents from overlapping: agents filed in square cells find their close pairs on the same level
/// (<see cref="CrowdPushes"/>), and each agent is pushed away from the others by half their overlaps (its deepest
/// few only, damped for an agent in many pairs, so a packed pile settles), along the grid so nobody is pushed off
/// it. An agent pressed in a pile is also held up by it (<see cref="NavMeshAgent.PlaceByCrowd"/>). The cells are 1 m, or as wide as the two largest agents
/// side by side when that is more, so every touching pair lies in one cell or two neighbouring ones.
/// </summary>
internal sealed class NavCrowd
{
    private const float MinHashCell = 1f;
    private const float MaxPushPerFrame = 0.5f;
    private const int WalkAhead = 4;
    // Overlaps that make an agent part of a pile. One or two are agents meeting or walking in file (a few zombies
    // closing on the player from two sides): slowing those kept them standing in the player's reach longer than the
    // fights were tuned for, while a pile's agents are pressed from three sides or more.
    private const int PileOverlaps = 3;
    // The deepest overlaps an agent is pushed by. A pile's agents touch six to ten others; only those pressed on a
    // barricade by a deep wave touch more, and the shallowest of their overlaps add little but work.
    internal const int Pushers = 12;

    private Vector3[] _push = new Vector3[256];
    // The agents' places and sizes copied side by side once a frame: every pass reads and moves these arrays, and
    // only the agents that were pushed are written back, so the passes do not visit the scattered agents.
    private Vector3[] _position = new Vector3[256];
    private int[] _slot = new int[256], _mask = new int[256];
    private float[] _radius = new float[256], _height = new float[256];
    private bool[] _moved = new bool[256], _inPile = new bool[256];
    private float _hashCell = MinHashCell, _largest;
    private readonly CrowdCellCache _cells = new();
    private readonly CrowdPushes _pushes = new();

    /// <summary>
    /// Runs <paramref name="passes"/> separation passes, each on the places the one before left; an agent in a pile
    /// pushed back against its walk is slowed as a frame of <paramref name="dt"/> seconds needs.
    /// </summary>
    public void Separate(List<NavMeshAgent> agents, NavMeshWorld world, int passes, float dt)
    {
        int n = agents.Count;
        Begin(n);
        for (int i = 0; i < n; i++) Gather(i, agents[i]);
        Separate(n, world, passes);
        for (int i = 0; i < n; i++) Place(i, agents[i], dt);
    }

    // The navigation system gathers each agent's numbers right after moving it, and places it right before writing
    // its transform: in a big crowd an agent's lines have left the nearer caches again a pass later.

    /// <summary>
    /// The cells the agents stand in, by agent index, kept from frame to frame; made ready for the agents' own steps
    /// by <see cref="Begin(int, NavMeshWorld)"/>.
    /// </summary>
    public CrowdCellCache Cells => _cells;

    /// <summary>Makes room for <paramref name="n"/> agents, and their cells on <paramref name="world"/>'s grid ready for their own steps.</summary>
    public void Begin(int n, NavMeshWorld world)
    {
        Begin(n);
        _cells.Begin(world.Grid, world.Version, n);
    }

    /// <summary>Makes room for <paramref name="n"/> agents, to be gathered before <see cref="Separate(int, NavMeshWorld, int)"/>.</summary>
    public void Begin(int n)
    {
        _largest = 0;
        if (_push.Length >= n) return;
        int size = Math.Max(n, _push.Length * 2);
        _push = new Vector3[size];
        _position = new Vector3[size]; _slot = new int[size]; _mask = new int[size];
        _radius = new float[size]; _height = new float[size]; _moved = new bool[size]; _inPile = new bool[size];
    }

    /// <summary>Takes in where agent <paramref name="i"/> stands and how big it is.</summary>
    public void Gather(int i, NavMeshAgent a)
    {
        float radius = a.Radius;
        if (radius > _largest) _largest = radius;
        _slot[i] = a.CrowdSlot;
        _position[i] = a.CrowdPosition;
        _mask[i] = a.AreaMask;
        _radius[i] = radius;
        _height[i] = a.Height;
        _moved[i] = false;
        _inPile[i] = false;
    }

    /// <summary>Separates the <paramref name="n"/> agents gathered.</summary>
    public void Separate(int n, NavMeshWorld world, int passes)
    {
        if (n < 2 || passes <= 0) return;
        _hashCell = MathF.Max(MinHashCell, 2 * _largest);
        _cells.Begin(world.Grid, world.Version, n);
        for (int pass = 0; pass < passes; pass++) Pass(n, world.Grid);
    }

    /// <summary>Hands agent <paramref name="i"/> where the crowd left it, if it was pushed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Place(int i, NavMeshAgent a, float dt)
    {
        if (_moved[i]) a.PlaceByCrowd(_slot[i], _position[i], _inPile[i], dt);
    }

    private void Pass(int n, NavGrid grid)
    {
        _pushes.Compute(n, _hashCell, Pushers, _slot, _position, _radius, _height, _push);
        for (int i = 0; i < n; i++)
            if (_pushes.Touching(i) >= PileOverlaps) _inPile[i] = true;
        for (int i = 0; i < n; i++)
        {
            // The grid's arrays are large and a crowd's spans scattered over them: the walk a few agents on is asked for now.
            if (i + WalkAhead < n && _slot[i + WalkAhead] >= 0) grid.PrefetchWalk(_slot[i + WalkAhead]);
            var push = _push[i];
            if (push.LengthSquared() < 1e-10f || _slot[i] < 0) continue;
            // Along the grid, as the agent's own moves go, so nobody is pushed off it.
            var offset = MathUtil.ClampMagnitude(push, MaxPushPerFrame);
            _cells.Walk(grid, i, ref _slot[i], ref _position[i], _position[i] + offset, _mask[i]);
            _moved[i] = true;
        }
    }
}
