using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quelvar.Engine;

/// <summary>
/// The Jitter2 world behind rigid bodies: dynamic and kinematic bodies of <see cref="Rigidbody"/> components and a
/// static mirror of every solid collider without a body. Stepped single-threaded in deterministic mode, so the same
/// inputs give bit-identical poses. A solid collider on a layer that collides with no layer (a query-only shape) is
/// kept out of the mirror while that holds: every pair with it would be filtered out, and moving it would only cost
/// broad-phase updates.
/// </summary>
internal sealed class DynamicsWorld : IBroadPhaseFilter
{
    private sealed class StaticEntry
    {
        public Collider Collider = null!;
        public JBody Body = null!;
        public int ChangeCount;
        public Vector4 Size;
    }

    private static Vector4 SizeOf(in ShapeData s) => JitterShapes.SizeOf(s);

    private readonly PhysicsSystem _system;
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new();
    // The bodies not idle, in the order of _bodies: the per-step passes run over these only.
    private readonly List<Rigidbody> _awake = new();
    private bool _awakeStale;
    private readonly List<Collider> _dirty = new();
    private readonly Dictionary<Collider, StaticEntry> _statics = new();
    private readonly List<StaticEntry> _staticList = new();
    private readonly List<Collider> _dormant = new();
    private int _seenMatrix = -1, _seenLayers = -1;
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new();
    private readonly HashSet<(ulong, ulong)> _ignoredPairs = new();
    private readonly List<CharacterJoint> _pendingJoints = new();
    private readonly List<CharacterJoint> _joints = new();
    // Used as a stack; a list so that the body of a destroyed component can be taken out of the middle.
    private readonly List<JBody> _spareBodies = new();

    public DynamicsWorld(PhysicsSystem system)
    {
        _system = system;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = this,
            SubstepCount = 2,
        };
        if (system.WarmsDynamics) WorldWarmup.Run(_world);
        var colliders = system.Colliders;
        for (int i = 0; i < colliders.Count; i++) OnColliderChanged(colliders[i]);
    }

    public World World => _world;
    public int BodyCount => _bodies.Count;
    public int AwakeBodyCount => _awake.Count;

    /// <summary>Bodies holding collisions not yet dispatched; the dispatch pass is skipped while there are none.</summary>
    internal int BodiesWithContacts;

    internal void NoteWoken() => _awakeStale = true;

    /// <summary>Off: every body takes every pass, as if none could idle (the reference the idling is checked against).</summary>
    internal bool IdlingAllowed { get; set; } = true;

    private void RefreshAwake()
    {
        if (!_awakeStale) return;
        _awakeStale = false;
        _awake.Clear();
        for (int i = 0; i < _bodies.Count; i++) if (!_bodies[i].IsIdle) _awake.Add(_bodies[i]);
    }

    /// <summary>Drops the bodies whose last step did nothing and whose next one would do nothing either.</summary>
    private void IdleBodies()
    {
        int kept = 0;
        for (int i = 0; i < _awake.Count; i++)
        {
            var rb = _awake[i];
            if (IdlingAllowed && rb.CanIdle) rb.Idle();
            else _awake[kept++] = rb;
        }
        if (kept < _awake.Count) _awake.RemoveRange(kept, _awake.Count - kept);
    }

    // ---- bodies ----

    public void AddBody(Rigidbody rb)
    {
        if (_bodies.Contains(rb)) return;
        // Parents before children, so write-back of nested bodies sees the parent's new pose first.
        int depth = Depth(rb.Transform);
        int i = _bodies.Count;
        while (i > 0 && Depth(_bodies[i - 1].Transform) > depth) i--;
        _bodies.Insert(i, rb);
        _awakeStale = true;
        // Room, as bodies arrive, for all of them to be awake and to hold a shape: ragdolls wake their limbs and give
        // them shapes mid-fight.
        _awake.EnsureCapacity(_bodies.Count);
        RoomForShapeOwners(_staticList.Count + _bodies.Count);
        // Pooled objects switch their bodies on and off often; Jitter bodies are kept and reused.
        JBody body;
        if (_spareBodies.Count > 0)
        {
            body = _spareBodies[^1];
            _spareBodies.RemoveAt(_spareBodies.Count - 1);
        }
        else body = rb.TakeHeldBody() is { } held ? Unhold(held) : NewBody();
        body.Tag = rb;
        rb.AttachBody(body);
    }

    // Doubled when it must grow: a map sized to the count alone would be made anew at each new high of a growing fight.
    private void RoomForShapeOwners(int need)
    {
        int room = _shapeOwners.EnsureCapacity(0);
        if (room < need) _shapeOwners.EnsureCapacity(Math.Max(need, 2 * room));
    }

    private JBody NewBody()
    {
        var body = _world.CreateRigidBody();
        BodyContactCapacity.Reserve(body);
        return body;
    }

    /// <summary>
    /// A body made now for a pooled object to take the first time it would need a new one (no spare free). A spare
    /// body comes back asleep and starts to move a step later than a new one; this one is kept as a new one is, awake
    /// and in the world, only still: no gravity, nothing to collide with, never put to sleep. Taken, it is a new
    /// body's equal (see <see cref="Unhold"/>), so what takes it moves exactly as with a body made then.
    /// </summary>
    internal JBody MakeHeldBody()
    {
        var body = NewBody();
        BodyContactCapacity.ReserveShapes(body);
        _freshDeactivationTime = body.DeactivationTime;
        body.AffectedByGravity = false;
        body.DeactivationTime = TimeSpan.MaxValue;
        return body;
    }

    private TimeSpan _freshDeactivationTime;

    /// <summary>What a held body was given to keep still is a new body's again (gravity is set on attaching).</summary>
    private JBody Unhold(JBody body)
    {
        body.DeactivationTime = _freshDeactivationTime;
        return body;
    }

    /// <summary>Takes a held body that was never used out of the world (its object was destroyed).</summary>
    internal void RetireHeld(JBody body) => _world.Remove(body);

    public void RemoveBody(Rigidbody rb)
    {
        if (!_bodies.Remove(rb)) return;
        _awake.Remove(rb);
        var body = rb.DetachBody();
        if (body == null) return;
        ReleaseJointsOf(body);
        ForgetShapes(body);
        RemoveAllShapes(body);
        body.MotionType = MotionType.Static;
        body.Tag = null;
        _spareBodies.Add(body);
    }

    /// <summary>
    /// Takes out of the world for good a spare body whose component was destroyed. Each body keeps an island of the
    /// library's own; a corpse's limbs kept as spares would hold theirs, and every ragdoll's fall after that would
    /// have to make new ones when its joints are rebuilt. Removed, they go back to the library's pool.
    /// </summary>
    internal void RetireSpare(JBody body)
    {
        int i = _spareBodies.LastIndexOf(body);
        if (i < 0) return;
        _spareBodies.RemoveAt(i);
        _world.Remove(body);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    // By index: a foreach over the shape list boxes its enumerator.
    private void ForgetShapes(JBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) _shapeOwners.Remove(shapes[i]);
    }

    /// <summary>One by one from the end: clearing them in one call copies the list on every call.</summary>
    private static void RemoveAllShapes(JBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    internal void SetShapes(JBody body, List<(RigidBodyShape shape, Collider owner)> shapes)
    {
        ForgetShapes(body);
        RemoveAllShapes(body);
        foreach (var (shape, owner) in shapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwners[shape] = owner;
        }
    }

    // ---- joints ----

    public void AddJoint(CharacterJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
        if (!_pendingJoints.Contains(joint)) _pendingJoints.Add(joint);
    }

    public void RemoveJoint(CharacterJoint joint)
    {
        _joints.Remove(joint);
        _pendingJoints.Remove(joint);
        joint.DestroyConstraints(this);
    }

    /// <summary>Joints of a body that leaves the world are rebuilt when both bodies are back.</summary>
    internal void ReleaseJointsOf(JBody body)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.Uses(body)) continue;
            j.DestroyConstraints(this);
            if (!_pendingJoints.Contains(j)) _pendingJoints.Add(j);
        }
    }

    /// <summary>
    /// Joints of a body whose frame moved (its centre of mass, when its shapes change) are built again at the next
    /// step from their bind pose, into the constraints they have: a ragdoll's fall makes none.
    /// </summary>
    internal void RebuildJointsOf(JBody body)
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.Uses(body) || j.Rebuilding) continue;
            j.Rebuilding = true;
            if (!_pendingJoints.Contains(j)) _pendingJoints.Add(j);
        }
    }

    /// <summary>
    /// The library solves a body's constraints in the order they were made. A rig's joints are built again when it
    /// first falls (see <see cref="RebuildJointsOf"/>), limb by limb in pass order; joints made for the first time
    /// are made in that order (those no fall reaches first), so their constraints solve as if made at the fall.
    /// </summary>
    private void OrderFirstJoints()
    {
        if (_pendingJoints.Count < 2) return;
        for (int i = 0; i < _pendingJoints.Count; i++) if (_pendingJoints[i].EverBuilt) return;
        _jointOrder.Clear();
        for (int i = 0; i < _pendingJoints.Count; i++)
        {
            var j = _pendingJoints[i];
            _jointOrder.Add((FirstMovingPass(j), _joints.IndexOf(j), j));
        }
        // Made from the end of the list: the joints no fall reaches go last, and come first.
        _jointOrder.Sort(static (x, y) => x.Pass != y.Pass ? x.Pass.CompareTo(y.Pass) : x.Listed.CompareTo(y.Listed));
        for (int i = 0; i < _jointOrder.Count; i++) _pendingJoints[i] = _jointOrder[i].Joint;
        _jointOrder.Clear();
    }

    private readonly List<(int Pass, int Listed, CharacterJoint Joint)> _jointOrder = new();

    private int FirstMovingPass(CharacterJoint j)
    {
        int pass = int.MaxValue;
        var connected = j.ConnectedBody;
        var self = j.GetComponent<Rigidbody>();
        if (connected != null && connected.FrameMovesWhenSolid) pass = Math.Min(pass, PassIndexOrLast(connected));
        if (self != null && self.FrameMovesWhenSolid) pass = Math.Min(pass, PassIndexOrLast(self));
        return pass;
    }

    private int PassIndexOrLast(Rigidbody rb)
    {
        int i = _bodies.IndexOf(rb);
        return i < 0 ? int.MaxValue - 1 : i;
    }

    internal void IgnorePair(JBody a, JBody b, bool ignore)
    {
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var a = sa.RigidBody; var b = sb.RigidBody;
        if (a == null || b == null) return true;
        var key = a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);
        if (_ignoredPairs.Contains(key)) return false;
        if (!_shapeOwners.TryGetValue(sa, out var ca) || !_shapeOwners.TryGetValue(sb, out var cb)) return true;
        if (!_system.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) return false;
        // A character's own limbs (its ragdoll) never push against its controller capsule.
        if (ca is CharacterController && cb.Transform.IsChildOf(ca.Transform)) return false;
        if (cb is CharacterController && ca.Transform.IsChildOf(cb.Transform)) return false;
        return true;
    }

    // ---- static mirror ----

    public void OnColliderChanged(Collider c)
    {
        if (c.DynamicsDirty) return;
        c.DynamicsDirty = true;
        _dirty.Add(c);
    }

    private void ProcessDirtyColliders()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.DynamicsDirty = false;
            bool wantsStatic = c.Index >= 0 && !c.IsTrigger && c.CachedBody == null && !c.IsDestroyed;
            if (_statics.TryGetValue(c, out var entry))
            {
                RemoveStatic(entry);
            }
            if (c.DormantStatic) Wake(c);
            if (wantsStatic)
            {
                if (_system.CollidingLayers(c.GameObject.Layer) == 0) Sleep(c);
                else AddStatic(c);
            }
            var owner = c.CachedBody;
            if (owner != null) owner.ShapesDirty = true;
            // A collider that just left a body (or was disabled) may still be part of the body that owned it. Only
            // bodies with shapes can hold it, and none of those idles.
            for (int b = 0; b < _awake.Count; b++) if (_awake[b].HasShapeOf(c)) _awake[b].ShapesDirty = true;
        }
        _dirty.Clear();
    }

    private void AddStatic(Collider c)
    {
        if (!StaticFrameIsFinite(c)) return;
        var body = _world.CreateRigidBody();
        BodyContactCapacity.ReserveForStatic(body);
        body.Tag = c;
        var shape = JitterShapes.Create(c.World);
        body.AddShape(shape);
        body.MotionType = MotionType.Static;
        JitterShapes.Frame(c.World, out var center, out var rot);
        body.Position = center;
        body.Orientation = rot;
        _shapeOwners[shape] = c;
        var entry = new StaticEntry { Collider = c, Body = body, ChangeCount = c.ChangeCount, Size = SizeOf(c.World) };
        _statics[c] = entry;
        _staticList.Add(entry);
    }

    // A collider moved to a non-finite place stays out of (or where it was in) the world until it moves again.
    private static bool StaticFrameIsFinite(Collider c)
    {
        JitterShapes.Frame(c.World, out var center, out var rot);
        if (PhysicsInput.IsFinite(center) && PhysicsInput.IsFinite(rot) && PhysicsInput.IsFinite(SizeOf(c.World))) return true;
        bool reported = false;
        PhysicsInput.Refuse(ref reported, c.GameObject, "a collider at a non-finite place", center.ToString());
        return false;
    }

    private void Sleep(Collider c)
    {
        c.DormantStatic = true;
        _dormant.Add(c);
    }

    private void Wake(Collider c)
    {
        c.DormantStatic = false;
        _dormant.Remove(c);
    }

    /// <summary>Mirrors query-only colliders whose layer (or the layer matrix) changed so that they collide again, and back.</summary>
    private void RefreshDormant()
    {
        // Only a layer change or a change to the matrix can wake or put to sleep what was not just registered.
        if (_seenMatrix == _system.LayerMatrixVersion && _seenLayers == _system.Runtime.LayerChanges) return;
        _seenMatrix = _system.LayerMatrixVersion;
        _seenLayers = _system.Runtime.LayerChanges;
        for (int i = _dormant.Count - 1; i >= 0; i--)
        {
            var c = _dormant[i];
            if (_system.CollidingLayers(c.GameObject.Layer) == 0) continue;
            c.DormantStatic = false;
            _dormant.RemoveAt(i);
            AddStatic(c);
        }
        for (int i = _staticList.Count - 1; i >= 0; i--)
        {
            var c = _staticList[i].Collider;
            if (_system.CollidingLayers(c.GameObject.Layer) != 0) continue;
            RemoveStatic(_staticList[i]);
            Sleep(c);
        }
    }

    private void RemoveStatic(StaticEntry e)
    {
        ForgetShapes(e.Body);
        _world.Remove(e.Body);
        _statics.Remove(e.Collider);
        _staticList.Remove(e);
    }

    // ---- step ----

    public void Step(float dt)
    {
        _world.Gravity = _system.Gravity;
        RefreshAwake();
        ProcessDirtyColliders();
        RefreshAwake();
        RefreshDormant();
        for (int i = 0; i < _staticList.Count; i++)
        {
            var e = _staticList[i];
            var c = e.Collider;
            if (c.ChangeCount == e.ChangeCount) continue;
            e.ChangeCount = c.ChangeCount;
            if (Vector4.DistanceSquared(SizeOf(c.World), e.Size) > 1e-8f)
            {
                RemoveStatic(e);
                AddStatic(c);
                i--;
                continue;
            }
            if (!StaticFrameIsFinite(c)) continue;
            JitterShapes.Frame(c.World, out var center, out var rot);
            // Each of these moves the body in the broad phase: skip the one that did not change.
            if ((Vector3)e.Body.Position != center) e.Body.Position = center;
            if ((Quaternion)e.Body.Orientation != rot) e.Body.Orientation = rot;
        }
        for (int i = 0; i < _awake.Count; i++) _awake[i].PreStep(this, dt);
        OrderFirstJoints();
        for (int i = _pendingJoints.Count - 1; i >= 0; i--)
        {
            if (_pendingJoints[i].TryCreate(this)) _pendingJoints.RemoveAt(i);
        }
        if (_bodies.Count > 0) _world.Step(dt, false);
        for (int i = 0; i < _awake.Count; i++) _awake[i].PostStep();
        for (int i = 0; i < _awake.Count; i++) _awake[i].RecordTransform();
        IdleBodies();
    }

    /// <summary>Collision callbacks, after the poses are written and trigger contacts updated.</summary>
    public void DispatchCollisions()
    {
        if (BodiesWithContacts == 0) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].DispatchCollisions(this);
    }

    public void Dispose()
    {
        _world.Dispose();
    }
}
