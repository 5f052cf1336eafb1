using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The limb bodies and colliders of one model, switched between animated (kinematic limbs, their colliders disabled
/// triggers, the animator on) and simulated (dynamic limbs with solid colliders, the animator off).
/// </summary>
public class Ragdoll : Component
{
    public Collider? MainCollider;
    public Rigidbody? MainRigibody;
    public Animator? Animator;
    public List<Rigidbody> Rigidbodies = new();
    public List<Collider> Colliders = new();
    public bool IsRagdolled;

    public ForceMode ForceMode { get; set; }
    public float ForcePower { get; set; }
    public Vector3 ForceDirection { get; set; }
    public bool IsTriggered { get; set; }

    /// <summary>True between <see cref="ActivateRagdoll"/> and <see cref="DeActivateRagdoll"/>.</summary>
    public bool IsActive { get; private set; }

    // The animated pose the limbs fell from, put back when the body is animated again, and the rig constraints
    // (feet, head, arms) switched off meanwhile so they do not bend limbs the physics owns.
    private readonly List<(Transform Limb, Vector3 Position, Quaternion Rotation)> _pose = new();
    private readonly List<RigConstraint> _constraints = new();
    private readonly List<RigConstraint> _switchedOff = new();

    // Room for a whole fall made with the rig, so the first death grows no list.
    protected override void Awake() => Reserve();

    private void Reserve()
    {
        _pose.EnsureCapacity(Rigidbodies.Count);
        GameObject.GetComponentsInChildren(_constraints, true);
        _switchedOff.EnsureCapacity(_constraints.Count);
        _constraints.Clear();
    }

    /// <summary>Collects the limbs from the children, leaving out the object's own collider and body, and puts them at rest.</summary>
    public void InitRagdoll()
    {
        Rigidbodies.Clear();
        Colliders.Clear();
        GameObject.GetComponentsInChildren(Rigidbodies, true);
        GameObject.GetComponentsInChildren(Colliders, true);
        Animator ??= GetComponent<Animator>();
        if (MainRigibody != null) Rigidbodies.Remove(MainRigibody);
        if (MainCollider != null) Colliders.Remove(MainCollider);
        Colliders.RemoveAll(c => c is CharacterController);
        DeActivateRagdollRigidbodies();
        DeactivateRagdollColliders();
        Reserve();
    }

    public void ActivateRagdoll()
    {
        bool wasActive = IsActive;
        IsActive = true;
        if (MainCollider != null && MainCollider is not CharacterController)
        {
            MainCollider.IsTrigger = true;
            MainCollider.Enabled = false;
        }
        if (MainRigibody != null)
        {
            MainRigibody.IsKinematic = true;
            MainRigibody.UseGravity = false;
        }
        if (!wasActive)
        {
            RememberPose();
            SwitchOffConstraints();
        }
        ActivateRagdollColliders();
        if (Animator != null) Animator.Enabled = false;
        AddForce();
    }

    public void DeActivateRagdoll()
    {
        IsActive = false;
        if (MainCollider != null)
        {
            MainCollider.IsTrigger = false;
            MainCollider.Enabled = true;
        }
        if (MainRigibody != null)
        {
            MainRigibody.IsKinematic = false;
            MainRigibody.UseGravity = true;
        }
        DeactivateRagdollColliders();
        DeActivateRagdollRigidbodies();
        foreach (var (limb, position, rotation) in _pose)
            if (limb != null) limb.SetLocalPositionAndRotation(position, rotation);
        _pose.Clear();
        foreach (var constraint in _switchedOff)
            if (constraint != null) constraint.Enabled = true;
        _switchedOff.Clear();
        if (Animator != null) Animator.Enabled = true;
    }

    private void RememberPose()
    {
        _pose.Clear();
        foreach (var body in Rigidbodies)
            if (body != null) _pose.Add((body.Transform, body.Transform.LocalPosition, body.Transform.LocalRotation));
    }

    private void SwitchOffConstraints()
    {
        GameObject.GetComponentsInChildren(_constraints, true);
        foreach (var constraint in _constraints)
        {
            if (!constraint.Enabled) continue;
            constraint.Enabled = false;
            _switchedOff.Add(constraint);
        }
        _constraints.Clear();
    }

    /// <summary>Every limb simulated and given the same push.</summary>
    public void AddForce()
    {
        var force = ForceDirection * ForcePower;
        foreach (var body in Rigidbodies)
        {
            if (body == null) continue;
            body.IsKinematic = false;
            body.UseGravity = true;
            body.AddForce(force, ForceMode);
        }
    }

    public void ActivateRagdollRigidbodies() => SetBodies(simulated: true);
    public void DeActivateRagdollRigidbodies() => SetBodies(simulated: false);

    public void ActivateRagdollColliders() => SetColliders(solid: true);
    public void DeactivateRagdollColliders() => SetColliders(solid: false);

    private void SetBodies(bool simulated)
    {
        foreach (var body in Rigidbodies)
        {
            if (body == null) continue;
            body.IsKinematic = !simulated;
            body.UseGravity = simulated;
        }
    }

    private void SetColliders(bool solid)
    {
        foreach (var collider in Colliders)
        {
            if (collider == null) continue;
            collider.IsTrigger = !solid;
            collider.Enabled = solid;
        }
    }
}
