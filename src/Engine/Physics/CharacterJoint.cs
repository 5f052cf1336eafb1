using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quelvar.Engine;

/// <summary>
/// A ball-and-socket joint with a swing cone and a twist range, linking this object's rigid body to
/// <see cref="ConnectedBody"/> (typically a limb to its parent limb). The limits are measured from the pose the two
/// bodies had when the joint was enabled, so a joint made on a rig in its bind pose keeps working however the rig is
/// animated before the bodies go dynamic. Jointed bodies do not collide with each other unless
/// <see cref="EnableCollision"/> is set.
/// </summary>
public sealed class CharacterJoint : Component
{
    private Vector3 _relPosition;
    private Quaternion _relRotation = Quaternion.Identity;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private JBody? _a, _b;
    private Rigidbody? _bodyA, _bodyB;
    private DynamicsWorld? _world;

    public Rigidbody? ConnectedBody { get; set; }
    /// <summary>Pivot in this object's local space (unscaled).</summary>
    public Vector3 Anchor { get; set; }
    /// <summary>Twist axis in this object's local space; the swing cone opens around it.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float SwingLimit { get; set; } = 40f;
    public float TwistLimit { get; set; } = 30f;
    public bool EnableCollision { get; set; }
    public bool IsConnected => _socket != null;

    protected internal override void OnEnable()
    {
        if (ConnectedBody != null)
        {
            var p = ConnectedBody.Transform;
            var inv = Quaternion.Conjugate(p.Rotation);
            _relRotation = Quaternion.Normalize(inv * Transform.Rotation);
            _relPosition = Vector3.Transform(Transform.Position - p.Position, inv);
        }
        _world = PhysicsSystem.ForRuntime(GameObject.Runtime).Dynamics;
        _world.AddJoint(this);
    }

    protected internal override void OnDisable() { _world?.RemoveJoint(this); _world = null; }
    protected internal override void OnDestroy() { _world?.RemoveJoint(this); _world = null; }

    internal bool Uses(JBody body) => _a == body || _b == body;

    /// <summary>Whether this joint ever made its constraints (the world orders a rig's first ones, see DynamicsWorld).</summary>
    internal bool EverBuilt { get; private set; }

    /// <summary>Waiting to be built again where it stands (see <see cref="DynamicsWorld.RebuildJointsOf"/>).</summary>
    internal bool Rebuilding { get; set; }

    internal bool TryCreate(DynamicsWorld world)
    {
        Rebuilding = false;
        if (IsDestroyed || ConnectedBody == null || ConnectedBody.IsDestroyed) return true;
        var self = GetComponent<Rigidbody>();
        var a = ConnectedBody.Body;
        var b = self?.Body;
        if (self == null || a == null || b == null) return false;

        // Build the joint with this body in its remembered pose relative to the connected one, then put it back.
        var p = ConnectedBody.Transform;
        if (!CanBeBuilt(p)) return true;
        var bindRot = Quaternion.Normalize(p.Rotation * _relRotation);
        var bindPos = p.Position + Vector3.Transform(_relPosition, p.Rotation);
        ConnectedBody.Place(p.Position, p.Rotation);
        self.Place(bindPos, bindRot);
        var anchor = bindPos + Vector3.Transform(Anchor, bindRot);
        var axis = Vector3.Transform(Vector3.Normalize(Axis), bindRot);
        // Built again between the same bodies (their frames moved): into the constraints it has, as they were new.
        bool inPlace = _socket != null && _a == a && _b == b;
        if (inPlace) JointReset.ToFresh(_socket!, _cone!, _twist!);
        else
        {
            DestroyConstraints(world);
            var w = world.World;
            _socket = w.CreateConstraint<BallSocket>(a, b);
            _cone = w.CreateConstraint<ConeLimit>(a, b);
            _twist = w.CreateConstraint<TwistAngle>(a, b);
            BodyContactCapacity.ReserveIsland(a);
            EverBuilt = true;
        }
        _socket!.Initialize(anchor);
        _cone!.Initialize(axis, AngularLimit.FromDegree(0, Math.Clamp(SwingLimit, 0.5f, 179f)));
        _twist!.Initialize(axis, axis, AngularLimit.FromDegree(-Math.Clamp(TwistLimit, 0.5f, 179f), Math.Clamp(TwistLimit, 0.5f, 179f)));
        self.Place(Transform.Position, Transform.Rotation);
        if (inPlace)
        {
            _bodyA!.Wake();
            _bodyB!.Wake();
            return true;
        }
        _a = a; _b = b;
        _bodyA = ConnectedBody; _bodyB = self;
        _bodyA.JointPartners.Add(_bodyB);
        _bodyB.JointPartners.Add(_bodyA);
        _bodyA.Wake();
        _bodyB.Wake();
        if (!EnableCollision) world.IgnorePair(a, b, true);
        return true;
    }

    private bool _refusalReported;

    // Jitter throws on a non-finite pose, a zero axis or a NaN limit; a joint given one is refused once, not retried.
    private bool CanBeBuilt(Transform connected)
    {
        string? bad =
            !PhysicsInput.IsFinite(connected.Position) || !PhysicsInput.IsFinite(connected.Rotation) ? "pose of the connected body" :
            !PhysicsInput.IsFinite(Transform.Position) || !PhysicsInput.IsFinite(Transform.Rotation) ? "pose" :
            !PhysicsInput.IsFinite(_relPosition) || !PhysicsInput.IsFinite(_relRotation) ? "bind pose" :
            !PhysicsInput.IsFinite(Anchor) ? "anchor" :
            !PhysicsInput.IsFinite(Axis) || Axis.LengthSquared() < 1e-8f ? "axis" :
            !float.IsFinite(SwingLimit) || !float.IsFinite(TwistLimit) ? "limit" : null;
        if (bad == null) return true;
        PhysicsInput.Refuse(ref _refusalReported, GameObject, $"a joint to '{ConnectedBody!.GameObject.Name}' with an unusable", bad);
        return false;
    }

    internal void DestroyConstraints(DynamicsWorld world)
    {
        var w = world.World;
        if (_socket != null && _socket.IsValid) w.Remove(_socket);
        if (_cone != null && _cone.IsValid) w.Remove(_cone);
        if (_twist != null && _twist.IsValid) w.Remove(_twist);
        if (_a != null && _b != null) world.IgnorePair(_a, _b, false);
        _bodyA?.JointPartners.Remove(_bodyB!);
        _bodyB?.JointPartners.Remove(_bodyA!);
        _bodyA?.Wake();
        _bodyB?.Wake();
        _socket = null; _cone = null; _twist = null; _a = _b = null; _bodyA = _bodyB = null;
    }
}
