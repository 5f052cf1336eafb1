using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quelvar.Engine;

/// <summary>
/// A body simulated by the physics world. Its shape is made of the solid colliders on its object and on children
/// that have no body of their own. Dynamic bodies write their pose to the transform after each fixed step;
/// kinematic bodies follow their transform. Moving a dynamic body's transform from code teleports it.
/// </summary>
public sealed class Rigidbody : Component
{
    // Scratch lists per thread: runtimes on other threads build their bodies at the same time.
    [ThreadStatic] private static List<Collider>? _colliderScratch;
    [ThreadStatic] private static List<(RigidBodyShape, Collider)>? _shapeScratch;
    private static List<Collider> ColliderScratch => _colliderScratch ??= new();
    private static List<(RigidBodyShape, Collider)> ShapeScratch => _shapeScratch ??= new();

    private JBody? _body;
    private DynamicsWorld? _world;
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity;
    private Vector3 _forceAccel, _torqueAccel;
    private Vector3 _comLocal;
    private int _seenVersion = int.MinValue;
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;
    // Sized for a limb or a pickup up front, so a body that first turns solid or first touches something mid-fight
    // does not grow them then.
    private readonly List<Collider> _shapeColliders = new(4);
    private bool _shapesDirty = true;
    // Left out of the world's per-step passes while nothing it does can matter (see IsIdle).
    private bool _idle;

    internal bool ShapesDirty
    {
        get => _shapesDirty;
        set { _shapesDirty = value; if (value) Wake(); }
    }
    private bool _poseStale;
    private bool _posed = true;
    internal readonly List<Rigidbody> JointPartners = new(4);

    /// <summary>A ragdoll limb whose collider sits off its origin: its frame moves to the collider when it turns solid.</summary>
    internal bool FrameMovesWhenSolid;

    private bool HasDynamicPartner()
    {
        for (int i = 0; i < JointPartners.Count; i++) if (!JointPartners[i]._isKinematic) return true;
        return false;
    }

    public float Mass { get => _mass; set { if (!Accepts(value, "mass")) return; _mass = MathF.Max(1e-4f, value); ShapesDirty = true; } }
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            // Jointed limbs read this to tell whether they matter.
            for (int i = 0; i < JointPartners.Count; i++) JointPartners[i].Wake();
            Wake();
            ApplyMotionType();
        }
    }
    public bool UseGravity { get => _useGravity; set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; } }
    public float Drag { get => _drag; set { if (Accepts(value, "drag")) _drag = MathF.Max(0, value); } }
    public float AngularDrag { get => _angularDrag; set { if (Accepts(value, "angular drag")) _angularDrag = MathF.Max(0, value); } }
    public RigidbodyConstraints Constraints { get => _constraints; set { _constraints = value; if (_body != null) _body.AllowedMotion = Allowed(value); } }

    public Vector3 Velocity
    {
        get => _body != null ? (Vector3)_body.Velocity : _velocity;
        set { if (!Accepts(value, "velocity")) return; _velocity = Mask(value, linear: true); if (_body != null && !_isKinematic) { _body.Velocity = _velocity; _body.SetActivationState(true); } }
    }

    public Vector3 AngularVelocity
    {
        get => _body != null ? (Vector3)_body.AngularVelocity : _angularVelocity;
        set { if (!Accepts(value, "angular velocity")) return; _angularVelocity = Mask(value, linear: false); if (_body != null && !_isKinematic) { _body.AngularVelocity = _angularVelocity; _body.SetActivationState(true); } }
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(_comLocal, Transform.Rotation);
    public bool IsSleeping => _body != null && !_body.IsActive;

    public void Sleep() => _body?.SetActivationState(false);
    public void WakeUp() => _body?.SetActivationState(true);

    /// <summary>Moves the body to a position at the next fixed step (a kinematic body pushes what it meets).</summary>
    public void MovePosition(Vector3 position) { if (Accepts(position, "position")) { _movePosition = position; Wake(); } }
    public void MoveRotation(Quaternion rotation) { if (Accepts(rotation, "rotation")) { _moveRotation = rotation; Wake(); } }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Accepts(force, "force")) return;
        switch (mode)
        {
            case ForceMode.Force: _forceAccel += force / _mass; break;
            case ForceMode.Acceleration: _forceAccel += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !Accepts(torque, "torque")) return;
        switch (mode)
        {
            case ForceMode.Force: _torqueAccel += InverseInertia(torque); break;
            case ForceMode.Acceleration: _torqueAccel += torque; break;
            case ForceMode.Impulse: AngularVelocity += InverseInertia(torque); break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        WakeUp();
    }

    /// <summary>
    /// Pushes the body away from an explosion: full strength at the centre, fading to nothing at the radius
    /// (a radius of 0 means no fall-off). <paramref name="upwardsModifier"/> lowers the apparent centre to lift bodies.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var dir = WorldCenterOfMass - (explosionPosition - new Vector3(0, upwardsModifier, 0));
        float dist = dir.Length();
        if (explosionRadius > 0 && dist > explosionRadius) return;
        float fall = explosionRadius > 0 ? 1f - dist / explosionRadius : 1f;
        dir = dist > 1e-6f ? dir / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * fall), mode);
    }

    /// <summary>
    /// Makes ahead what this body's first time in the world makes, for an object made to be pooled and switched on
    /// mid-fight (a pickup's first throw): the physics library's shapes for its colliders, and a body of the world's
    /// that it takes in place of a new one when no spare is free. It plays as if they were made then.
    /// </summary>
    public void MakeAhead()
    {
        var world = PhysicsSystem.ForRuntime(GameObject.Runtime).Dynamics;
        if (_held == null)
        {
            _held = world.MakeHeldBody();
            _heldWorld = world;
        }
        _onBeginCollide ??= OnBeginCollide;
        var colliders = ColliderScratch;
        colliders.Clear();
        GameObject.GetComponentsInChildren(colliders, true);
        var system = PhysicsSystem.ForRuntime(GameObject.Runtime);
        for (int i = 0; i < colliders.Count; i++)
        {
            colliders[i].MadeAhead ??= PremadeShapes.ForFirstBody(colliders[i]);
            system.HoldRoom(colliders[i]);
        }
        colliders.Clear();
    }

    // The body made ahead for this component, until it takes it.
    private JBody? _held;
    private DynamicsWorld? _heldWorld;

    /// <summary>Gives the body made ahead back to its world, for a component that is destroyed before it ever woke.</summary>
    internal void RetireHeldBody()
    {
        if (_held != null) _heldWorld!.RetireHeld(_held);
        _held = null;
        _heldWorld = null;
    }

    internal JBody? TakeHeldBody()
    {
        var body = _held;
        _held = null;
        _heldWorld = null;
        return body;
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        var system = PhysicsSystem.ForRuntime(GameObject.Runtime);
        _world = system.Dynamics;
        _world.AddBody(this);
        system.RefreshAttachedBodies(Transform);
    }

    protected internal override void OnDisable() => Leave();

    protected internal override void OnDestroy()
    {
        Leave();
        // Destroyed components come back never: their body need not wait for them (a destroy disables first).
        if (_spare != null) _spareWorld!.RetireSpare(_spare);
        _spare = null; _spareWorld = null;
        if (_held != null) _heldWorld!.RetireHeld(_held);
        _held = null; _heldWorld = null;
    }

    // The body this component gave back when it left the world, while it may still be waiting for it.
    private JBody? _spare;
    private DynamicsWorld? _spareWorld;

    private void Leave()
    {
        if (_world == null) return;
        var system = PhysicsSystem.ForRuntime(GameObject.Runtime);
        _spare = _body;
        _spareWorld = _world;
        _world.RemoveBody(this);
        _world = null;
        _excludeFromLookup = true;
        system.RefreshAttachedBodies(Transform);
        _excludeFromLookup = false;
    }

    private bool _excludeFromLookup;
    internal bool ExcludedFromLookup => _excludeFromLookup || _world == null;

    // ---- world side ----

    internal void AttachBody(JBody body)
    {
        _body = body;
        _spare = null; _spareWorld = null;
        _idle = false;
        _onBeginCollide ??= OnBeginCollide;
        body.BeginCollide += _onBeginCollide;
        ShapesDirty = true;
        _seenVersion = int.MinValue;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = Allowed(_constraints);
        body.Friction = 0.6f;
        ApplyMotionType();
        if (!_isKinematic)
        {
            body.Velocity = _velocity;
            body.AngularVelocity = _angularVelocity;
        }
    }

    internal JBody? DetachBody()
    {
        var b = _body;
        if (b != null)
        {
            if (_onBeginCollide != null) b.BeginCollide -= _onBeginCollide;
            _velocity = b.Velocity;
            _angularVelocity = b.AngularVelocity;
        }
        _body = null;
        _shapeColliders.Clear();
        return b;
    }

    internal JBody? Body => _body;

    // ---- idling ----

    /// <summary>
    /// A kinematic body with no shapes and no joint to a dynamic body, with nothing asked of it for the next step:
    /// its step does nothing (see <see cref="PreStep"/>), so the world skips it until one of those changes.
    /// </summary>
    internal bool IsIdle => _idle;

    internal bool CanIdle =>
        _body != null && _isKinematic && !_posed && !_shapesDirty && !_movePosition.HasValue && !_moveRotation.HasValue &&
        _body.Shapes.Count == 0 && !HasDynamicPartner();

    internal void Idle() => _idle = true;

    /// <summary>Something that may make this body's step matter changed: back into the world's passes.</summary>
    internal void Wake()
    {
        if (!_idle) return;
        _idle = false;
        _world?.NoteWoken();
    }

    // ---- collision callbacks ----

    private Action<Jitter2.Dynamics.Arbiter>? _onBeginCollide;
    private readonly List<(JBody other, Vector3 relative)> _newContacts = new(8);

    private void OnBeginCollide(Jitter2.Dynamics.Arbiter arbiter)
    {
        var other = arbiter.Body1 == _body ? arbiter.Body2 : arbiter.Body1;
        if (other == null || _body == null) return;
        for (int i = 0; i < _newContacts.Count; i++) if (_newContacts[i].other == other) return;
        if (_newContacts.Count == 0 && _world != null) _world.BodiesWithContacts++;
        // Velocities before the solver separates the bodies: the speed of the impact.
        _newContacts.Add((other, (Vector3)_body.Velocity - (Vector3)other.Velocity));
    }

    /// <summary>Raises OnCollisionEnter for contacts that began during the last step, on this body's object and the other's.</summary>
    internal void DispatchCollisions(DynamicsWorld world)
    {
        if (_newContacts.Count == 0) return;
        for (int i = 0; i < _newContacts.Count; i++)
        {
            var (other, relative) = _newContacts[i];
            var otherCollider = other.Tag switch
            {
                Collider c => c,
                Rigidbody rb => rb.FirstShapeCollider,
                _ => null,
            };
            var mine = FirstShapeCollider;
            if (otherCollider == null || mine == null) continue;
            var otherBody = other.Tag as Rigidbody;
            if (!Listens(GameObject) && (otherBody != null || !Listens(otherCollider.GameObject))) continue;
            var point = otherCollider.ClosestPoint(WorldCenterOfMass);
            var normal = MathUtil.NormalizedOrZero(WorldCenterOfMass - point);
            if (Listens(GameObject)) Send(GameObject, new Collision { Collider = otherCollider, Point = point, Normal = normal, RelativeVelocity = relative });
            // Bodies report their own side; static colliders hear it from the body that hit them.
            if (otherBody == null && Listens(otherCollider.GameObject))
                Send(otherCollider.GameObject, new Collision { Collider = mine, Point = point, Normal = -normal, RelativeVelocity = -relative });
        }
        _newContacts.Clear();
        world.BodiesWithContacts--;
    }

    internal Collider? FirstShapeCollider => _shapeColliders.Count > 0 ? _shapeColliders[0] : null;

    private static bool Listens(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++) if ((list[i].Callbacks & CallbackMask.Collision) != 0) return true;
        return false;
    }

    private static void Send(GameObject go, Collision collision)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Callbacks & CallbackMask.Collision) == 0 || c.IsDestroyed) continue;
            try { c.OnCollisionEnter(collision); }
            catch (Exception e) { Log.Exception(e, $"OnCollisionEnter on '{go.Name}'"); }
        }
    }
    internal bool HasShapeOf(Collider c) => _shapeColliders.Contains(c);

    private void ApplyMotionType()
    {
        if (_body == null) return;
        var v = _body.Velocity; var w = _body.AngularVelocity;
        _body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        Wake();
        if (_isKinematic) { _body.Velocity = JVector.Zero; _body.AngularVelocity = JVector.Zero; }
        else { _body.Velocity = v; _body.AngularVelocity = w; _body.SetActivationState(true); }
        _seenVersion = int.MinValue;
    }

    internal void PreStep(DynamicsWorld world, float dt)
    {
        var body = _body!;
        // A transform moved to a non-finite pose leaves the body where it was (a dynamic body then writes that
        // pose back after the step); its shapes wait for a pose they can be built at.
        if (ShapesDirty && PoseIsFinite()) RebuildShapes(world);
        if (_movePosition.HasValue || _moveRotation.HasValue)
        {
            Transform.SetPositionAndRotation(_movePosition ?? Transform.Position, _moveRotation ?? Transform.Rotation);
            _movePosition = null; _moveRotation = null;
        }
        // A kinematic body with no shapes and no joint to a dynamic body affects nothing: an animated limb of a
        // ragdoll that is switched off. Skipping its pose saves most of the cost of a crowd of rigs.
        // Such a body is placed afresh once it matters, so its transform is not even read (which would bring the
        // limb's world pose up to date for nothing).
        bool posed = _posed = !_isKinematic || body.Shapes.Count > 0 || HasDynamicPartner();
        if (!posed) _poseStale = true;
        else if (Transform.Version != _seenVersion || _poseStale)
        {
            if (PoseIsFinite()) Place(Transform.Position, Transform.Rotation);
            _poseStale = false;
        }
        if (_isKinematic) return;
        float lin = 1f - 1f / (1f + _drag * dt);
        float ang = 1f - 1f / (1f + _angularDrag * dt);
        body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        if (_forceAccel != Vector3.Zero) { body.Velocity = Mask((Vector3)body.Velocity + _forceAccel * dt, true); _forceAccel = Vector3.Zero; }
        if (_torqueAccel != Vector3.Zero) { body.AngularVelocity = Mask((Vector3)body.AngularVelocity + _torqueAccel * dt, false); _torqueAccel = Vector3.Zero; }
    }

    /// <summary>Puts the Jitter body where a transform at this pose would put it.</summary>
    internal void Place(Vector3 position, Quaternion rotation)
    {
        var body = _body!;
        body.Position = position + Vector3.Transform(_comLocal, rotation);
        body.Orientation = rotation;
    }

    internal void PostStep()
    {
        if (_isKinematic || _body == null) return;
        var rot = Quaternion.Normalize(_body.Orientation);
        var pos = (Vector3)_body.Position - Vector3.Transform(_comLocal, rot);
        Transform.SetPositionAndRotation(pos, rot);
    }

    internal void RecordTransform()
    {
        if (_posed) _seenVersion = Transform.Version;
    }

    private void RebuildShapes(DynamicsWorld world)
    {
        _shapesDirty = false;
        Wake();
        var body = _body!;
        _shapeColliders.Clear();
        ColliderScratch.Clear();
        GameObject.GetComponentsInChildren(ColliderScratch, false);
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < ColliderScratch.Count; i++)
        {
            var c = ColliderScratch[i];
            if (c.Index < 0 || c.IsTrigger || c.CachedBody != this) continue;
            _shapeColliders.Add(c);
            sum += c.World.Center;
        }
        ColliderScratch.Clear();
        var com = _shapeColliders.Count > 0 ? sum / _shapeColliders.Count : pos;
        var oldCom = _comLocal;
        _comLocal = Vector3.Transform(com - pos, Quaternion.Conjugate(rot));
        // Joint anchors live in the body's frame, which just moved with the centre of mass: rebuild them.
        if (Vector3.DistanceSquared(oldCom, _comLocal) > 1e-10f) world.RebuildJointsOf(body);
        ShapeScratch.Clear();
        for (int i = 0; i < _shapeColliders.Count; i++)
            ShapeScratch.Add((JitterShapes.InBody(_shapeColliders[i], body, _shapeColliders[i].World, com, rot), _shapeColliders[i]));
        world.SetShapes(body, ShapeScratch);
        ShapeScratch.Clear();
        if (body.Shapes.Count > 0) body.SetMassInertia(_mass);
        else body.SetMassInertia(JSymmetricMatrix.Identity, 1f / _mass, true);

        Place(pos, rot);
        ApplyMotionType();
    }

    // ---- the boundary: nothing non-finite reaches Jitter ----

    private bool _refusalReported;

    private bool Accepts(float v, string what)
    {
        if (PhysicsInput.IsFinite(v)) return true;
        PhysicsInput.Refuse(ref _refusalReported, GameObject, "a non-finite " + what, v.ToString());
        return false;
    }

    private bool Accepts(Vector3 v, string what)
    {
        if (PhysicsInput.IsFinite(v)) return true;
        PhysicsInput.Refuse(ref _refusalReported, GameObject, "a non-finite " + what, v.ToString());
        return false;
    }

    private bool Accepts(Quaternion q, string what)
    {
        if (PhysicsInput.IsFinite(q)) return true;
        PhysicsInput.Refuse(ref _refusalReported, GameObject, "a non-finite " + what, q.ToString());
        return false;
    }

    private bool PoseIsFinite() => Accepts(Transform.Position, "position") && Accepts(Transform.Rotation, "rotation");

    private Vector3 InverseInertia(Vector3 torque)
    {
        if (_body == null) return torque / _mass;
        if (ShapesDirty && _world != null && PoseIsFinite())
        {
            // Torque right after creation: the inertia needs the shapes now, not at the next step.
            PhysicsSystem.ForRuntime(GameObject.Runtime).SyncTransforms();
            RebuildShapes(_world);
        }
        // World inverse inertia = R * I^-1 * R^T, from the body-space tensor (the cached world one lags a step).
        var q = Quaternion.Normalize(_body.Orientation);
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        var inv = _body.InverseInertia;
        var spun = JVector.Transform(local, inv);
        return Vector3.Transform(spun, q);
    }

    private Vector3 Mask(Vector3 v, bool linear)
    {
        int shift = linear ? 1 : 4;
        if (((int)_constraints & (1 << shift)) != 0) v.X = 0;
        if (((int)_constraints & (1 << (shift + 1))) != 0) v.Y = 0;
        if (((int)_constraints & (1 << (shift + 2))) != 0) v.Z = 0;
        return v;
    }

    private static MotionAxes Allowed(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
