using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Walks its object over the navigation grid towards a destination. The <see cref="NavigationSystem"/> moves it
/// each frame after the components' updates; a disabled agent or one on an inactive object is left alone.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>How far from the grid an agent may be when it is placed (enabled, moved from outside, re-baked).</summary>
    public const float PlaceRadius = 1.5f;
    /// <summary>How far from the grid a destination or a warp point may be.</summary>
    public const float TargetRadius = 2.5f;

    private readonly NavMeshPath _path = new();
    private int _slot = -1;
    private int _version = -1;
    private Vector3 _position;
    private Vector3 _lastWritten;
    private bool _written;
    private int _corner;
    private bool _hasDestination;
    private Vector3 _destination;
    private int _goalSlot = -1;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private float _remaining;
    private bool _isStopped;
    private bool _blocked;

    internal int SystemIndex = -1;
    internal bool Queued;
    internal bool WantsPath;

    /// <summary>Cache lines of an agent object worth asking for ahead of its turn.</summary>
    internal const int PrefetchLines = 5;

    internal void PrefetchOwnData(bool path)
    {
        CacheHints.Prefetch(Transform, Engine.Transform.PrefetchLines);
        if (path) CacheHints.Prefetch(_path, 1);
    }

    public float Speed = 3.5f;
    /// <summary>Degrees per second.</summary>
    public float AngularSpeed = 360f;
    public float Acceleration = 8f;
    public float StoppingDistance;
    public float Radius = 0.4f;
    public float Height = 1.8f;
    /// <summary>Height of the object's origin above the walked surface.</summary>
    public float BaseOffset;
    public int AreaMask = NavMesh.AllAreas;
    public bool UpdatePosition = true;
    public bool UpdateRotation = true;
    /// <summary>Slow down before the end of the path.</summary>
    public bool AutoBraking = true;

    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) _velocity = _desiredVelocity = Vector3.Zero;
        }
    }

    public Vector3 Destination
    {
        get => _hasDestination ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    public bool HasPath => _path.CornerCount > 0;
    public bool PathPending => WantsPath;
    public NavMeshPathStatus PathStatus => _path.Status;
    public NavMeshPath Path => _path;
    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance => _remaining;
    public Vector3 Velocity => _velocity;
    public Vector3 DesiredVelocity => _desiredVelocity;
    /// <summary>Where the agent stands on the grid (the transform follows it when <see cref="UpdatePosition"/>).</summary>
    public Vector3 NextPosition => _position;
    public bool IsOnNavMesh => _slot >= 0 && IsActiveAndEnabled && System != null && _version == System.World.Version;

    private NavigationSystem? System => NavigationSystem.Find();

    protected internal override void OnEnable()
    {
        var system = NavigationSystem.Get();
        system.Register(this);
        PlaceFrom(Transform.Position - new Vector3(0, BaseOffset, 0), system.World);
    }

    protected internal override void OnDisable()
    {
        System?.Unregister(this);
        _slot = -1;
        _velocity = _desiredVelocity = Vector3.Zero;
    }

    /// <summary>Sets the point to walk to (snapped to the grid). False when the agent is off the grid or the point is too far from it.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        var world = NavigationSystem.Get().World;
        world.EnsureBuilt();
        if (_version != world.Version) SyncWithMesh();
        if (_slot < 0) return false;
        if (!SampleTarget(world, target, out int goal, out var point)) return false;
        _hasDestination = true;
        _destination = point;
        if (HasPath && !WantsPath && goal == _goalSlot)
        {
            if (_path.Status == NavMeshPathStatus.PathComplete) _path.SetLast(point);
            return true;
        }
        if (HasPath && !WantsPath && _path.Status == NavMeshPathStatus.PathComplete && _corner >= _path.CornerCount - 1 &&
            world.Grid.LineOfSight(_slot, _position, goal, point, AreaMask))
        {
            // On the last leg with the new point in plain sight: no search needed.
            _goalSlot = goal;
            _path.SetLast(point);
            _corner = _path.CornerCount - 1;
            return true;
        }
        _goalSlot = goal;
        if (HasPath) { WantsPath = true; NavigationSystem.Get().QueuePath(this); }
        else ComputePath();
        return true;
    }

    // The last destination asked for and where it landed on the grid: chasers ask for the same point frame after frame.
    private Vector3 _askedTarget;
    private int _askedMask, _askedVersion = -1, _askedGoal;
    private bool _askedFound;
    private Vector3 _askedPoint;

    private bool SampleTarget(NavMeshWorld world, Vector3 target, out int goal, out Vector3 point)
    {
        if (_askedVersion == world.Version && target == _askedTarget && AreaMask == _askedMask)
        {
            goal = _askedGoal;
            point = _askedPoint;
            return _askedFound;
        }
        _askedFound = world.Grid.Sample(target, TargetRadius, AreaMask, out goal, out point);
        _askedTarget = target;
        _askedMask = AreaMask;
        _askedVersion = world.Version;
        _askedGoal = goal;
        _askedPoint = point;
        return _askedFound;
    }

    public void ResetPath()
    {
        _path.ClearCorners();
        _hasDestination = false;
        _goalSlot = -1;
        WantsPath = false;
        _remaining = 0;
        _desiredVelocity = Vector3.Zero;
    }

    /// <summary>Moves the agent to the grid point nearest <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        var world = NavigationSystem.Get().World;
        if (!world.Sample(position, TargetRadius, AreaMask, out int slot, out var point)) return false;
        ResetPath();
        _velocity = Vector3.Zero;
        _position = point;
        _slot = IsActiveAndEnabled ? slot : -1;
        _version = world.Version;
        WriteTransform();
        return true;
    }

    /// <summary>Moves by an offset along the grid, sliding along edges; the path is kept.</summary>
    public void Move(Vector3 offset)
    {
        var world = NavigationSystem.Get().World;
        if (_slot < 0 || _version != world.Version) return;
        world.Grid.Walk(ref _slot, ref _position, _position + offset, AreaMask, true);
        WriteTransform();
    }

    private bool PlaceFrom(Vector3 position, NavMeshWorld world)
    {
        _version = world.Version;
        _written = false;
        if (world.Sample(position, PlaceRadius, AreaMask, out int slot, out var point))
        {
            _slot = slot;
            _position = point;
            return true;
        }
        _slot = -1;
        _position = position;
        return false;
    }

    /// <summary>After a rebuild: stand on the new grid and search again towards the destination.</summary>
    internal void SyncWithMesh()
    {
        var world = NavigationSystem.Get().World;
        var from = _slot >= 0 ? _position : Transform.Position - new Vector3(0, BaseOffset, 0);
        PlaceFrom(from, world);
        if (!_hasDestination) { _path.ClearCorners(); return; }
        if (_slot < 0 || !world.Grid.Sample(_destination, TargetRadius, AreaMask, out _goalSlot, out _destination))
        {
            var keep = _destination;
            ResetPath();
            _destination = keep;
            return;
        }
        WantsPath = true;
        NavigationSystem.Get().QueuePath(this);
    }

    internal void ComputePath()
    {
        WantsPath = false;
        var world = NavigationSystem.Get().World;
        if (_slot < 0 || _goalSlot < 0 || _version != world.Version) { _path.ClearCorners(); return; }
        world.Pathfinder.Find(world.Grid, world.Areas.Costs, _slot, _position, _goalSlot, _destination, AreaMask, _path);
        _corner = 1;
        _blocked = false;
        UpdateRemaining();
    }

    /// <summary>
    /// One frame of path following, as agent <paramref name="index"/> of the navigation system, whose steps finish
    /// from the cell it stands in (<paramref name="cells"/>) when they stay inside it.
    /// </summary>
    internal void Simulate(float dt, NavMeshWorld world, CrowdCellCache cells, int index)
    {
        if (_slot >= 0 && UpdatePosition && _written &&
            Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-6f)
        {
            // Moved from outside (a tween, a re-parent): stand where it was put.
            PlaceFrom(Transform.Position - new Vector3(0, BaseOffset, 0), world);
            if (_hasDestination && _slot >= 0) { WantsPath = true; NavigationSystem.Get().QueuePath(this); }
        }
        if (_slot < 0)
        {
            if (!_written || Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-6f)
            {
                _lastWritten = Transform.Position;
                _written = true;
                PlaceFrom(_lastWritten - new Vector3(0, BaseOffset, 0), world);
                _written = true;
            }
            return;
        }

        _desiredVelocity = Vector3.Zero;
        int last = _path.CornerCount - 1;
        if (_isStopped || last < 1 || _corner > last)
        {
            if (_isStopped) _velocity = Vector3.Zero;
            else _velocity = MathUtil.MoveTowards(_velocity, Vector3.Zero, Acceleration * dt);
            if (!_isStopped && _velocity.LengthSquared() > 0) Step(world, cells, index, _velocity * dt);
            UpdateRemaining();
            return;
        }

        UpdateRemaining();
        var next = _path.GetCorner(_corner);
        var dir = Flat(next - _position);
        float len = dir.Length();
        if (len > 1e-5f) dir /= len;
        float speed = Math.Max(0, Speed);
        if (_remaining <= StoppingDistance && _corner == last) speed = 0;
        else if (AutoBraking && Acceleration > 0)
            speed = Math.Min(speed, MathF.Sqrt(2f * Acceleration * Math.Max(0, _remaining - StoppingDistance)) + 0.05f);
        _desiredVelocity = dir * speed;

        float current = Acceleration > 0 ? MathUtil.MoveTowards(Flat(_velocity).Length(), speed, Acceleration * dt) : speed;
        _velocity = dir * current;
        float step = current * dt;
        while (step > 0 && _corner <= last)
        {
            var corner = _path.GetCorner(_corner);
            var to = Flat(corner - _position);
            float d = to.Length();
            if (d <= step)
            {
                if (!Step(world, cells, index, to)) break;
                step -= d;
                _corner++;
                continue;
            }
            Step(world, cells, index, to * (step / d));
            break;
        }
        if (_blocked && !WantsPath) { WantsPath = true; NavigationSystem.Get().QueuePath(this); }
        UpdateRemaining();
    }

    private bool Step(NavMeshWorld world, CrowdCellCache cells, int index, Vector3 offset)
    {
        bool clear = cells.Walk(world.Grid, index, ref _slot, ref _position, _position + offset, AreaMask);
        if (!clear) _blocked = true;
        return clear;
    }

    /// <summary>
    /// Where the crowd's pushes left the agent (walked along the grid from where it stood). Pushed back against its
    /// walk in a pile (<paramref name="inPile"/>) it loses that much of its speed over the frame of <paramref name="dt"/>
    /// seconds, as someone walking into a crowd is held up by it: a pressed pile comes to rest instead of walking into
    /// itself and packing ever tighter.
    /// </summary>
    internal void PlaceByCrowd(int slot, Vector3 position, bool inPile, float dt)
    {
        var velocity = Flat(_velocity);
        float speed = velocity.Length();
        if (inPile && speed > 1e-5f && dt > 0)
        {
            float heldBack = -Vector3.Dot(Flat(position - _position), velocity) / (speed * dt);
            if (heldBack > 0) _velocity = velocity * (MathF.Max(0, speed - heldBack) / speed);
        }
        _slot = slot;
        _position = position;
    }

    /// <summary>The agent's grid span; -1 off the grid (the crowd leaves it alone).</summary>
    internal int CrowdSlot => _slot;
    internal Vector3 CrowdPosition => _position;

    internal void Commit(float dt)
    {
        if (_slot < 0) return;
        if (UpdateRotation && Flat(_velocity).LengthSquared() > 1e-4f)
        {
            var target = MathUtil.LookRotation(Flat(_velocity));
            // Turned all the way already (pressed on a barricade, walking straight) it keeps its rotation unmarked.
            Transform.SetRotationIfChanged(MathUtil.RotateTowards(Transform.Rotation, target, AngularSpeed * dt));
        }
        WriteTransform();
    }

    private void WriteTransform()
    {
        if (!UpdatePosition) return;
        var t = Transform;
        var position = _position + new Vector3(0, BaseOffset, 0);
        var parent = t.Parent;
        // An agent held still (pressed on others, waiting) writes the same spot every frame. Under the same, unmoved
        // parent that would store the very same local position, so it is skipped and the rig is not marked as moved.
        if (_written && position == _writtenTarget && ReferenceEquals(parent, _writtenParent) &&
            t.LocalPosition == _writtenLocal && (parent == null || parent.Version == _writtenParentVersion))
            return;
        var local = position;
        int parentVersion = 0;
        if (parent != null)
        {
            // The parent's inverse is kept while the parent stays where it is (a crowd's container never moves).
            parentVersion = parent.Version;
            if (!ReferenceEquals(parent, _inverseOf) || parentVersion != _inverseVersion)
            {
                _parentInverse = parent.WorldToLocalMatrix;
                _inverseOf = parent;
                _inverseVersion = parentVersion;
            }
            local = Vector3.Transform(position, _parentInverse);
        }
        t.SetLocalPositionIfChanged(local);
        _lastWritten = t.Position;
        _written = true;
        _writtenTarget = position;
        _writtenParent = parent;
        _writtenLocal = t.LocalPosition;
        _writtenParentVersion = parentVersion;
    }

    private Vector3 _writtenTarget, _writtenLocal;
    private Transform? _writtenParent;
    private int _writtenParentVersion;
    private Matrix4x4 _parentInverse;
    private Transform? _inverseOf;
    private int _inverseVersion;

    private void UpdateRemaining()
    {
        int last = _path.CornerCount - 1;
        if (last < 1 || _corner > last) { _remaining = 0; return; }
        var prev = _position;
        float sum = 0;
        for (int i = _corner; i <= last; i++)
        {
            var c = _path.GetCorner(i);
            sum += Vector3.Distance(prev, c);
            prev = c;
        }
        _remaining = sum;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
