using System.Numerics;

namespace Quelvar.Engine;

/// <summary>One limb of a ragdoll: its transform, body, collider, joint to its parent limb and bind pose.</summary>
public sealed class RagdollPart
{
    internal RagdollPart(Transform transform, Rigidbody body, Collider collider, CharacterJoint? joint)
    {
        Transform = transform; Body = body; Collider = collider; Joint = joint;
        BindLocalPosition = transform.LocalPosition;
        BindLocalRotation = transform.LocalRotation;
    }

    public Transform Transform { get; }
    public Rigidbody Body { get; }
    public Collider Collider { get; }
    public CharacterJoint? Joint { get; }
    public Vector3 BindLocalPosition { get; }
    public Quaternion BindLocalRotation { get; }
}

/// <summary>
/// The limbs of a rig switched together between animated (kinematic bodies, colliders as disabled triggers, so the
/// animation owns the pose) and simulated (dynamic bodies with gravity and solid colliders).
/// </summary>
public sealed class RagdollRig
{
    private readonly List<RagdollPart> _parts;

    internal RagdollRig(Transform root, List<RagdollPart> parts)
    {
        Root = root;
        _parts = parts;
    }

    public Transform Root { get; }
    public IReadOnlyList<RagdollPart> Parts => _parts;
    public bool IsActive { get; private set; }

    /// <summary>Limbs go limp from their current pose, all moving at <paramref name="velocity"/>.</summary>
    public void Activate(Vector3 velocity = default)
    {
        IsActive = true;
        foreach (var p in _parts)
        {
            p.Collider.IsTrigger = false;
            p.Collider.Enabled = true;
            p.Body.IsKinematic = false;
            p.Body.UseGravity = true;
            p.Body.Velocity = velocity;
            p.Body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Back to animated: kinematic limbs, disabled trigger colliders; optionally snap every limb to its bind pose.</summary>
    public void Deactivate(bool restoreBindPose = false)
    {
        IsActive = false;
        foreach (var p in _parts)
        {
            p.Body.IsKinematic = true;
            p.Body.UseGravity = false;
            p.Collider.IsTrigger = true;
            p.Collider.Enabled = false;
            if (restoreBindPose) p.Transform.SetLocalPositionAndRotation(p.BindLocalPosition, p.BindLocalRotation);
        }
    }

    /// <summary>The same push on every limb.</summary>
    public void AddForce(Vector3 force, ForceMode mode)
    {
        foreach (var p in _parts) p.Body.AddForce(force, mode);
    }
}

/// <summary>
/// Makes a ragdoll from a rig: every transform under the root (the root included) carrying a collider becomes a limb
/// with a rigid body, joined to its nearest limb ancestor. Character controllers are not limbs. The rig starts
/// animated (see <see cref="RagdollRig.Deactivate"/>).
/// </summary>
public static class RagdollBuilder
{
    public static RagdollRig Build(Transform root, float totalMass = 60f, float swingLimit = 40f, float twistLimit = 25f)
    {
        var colliders = new List<Collider>();
        root.GameObject.GetComponentsInChildren(colliders, true);
        var limbs = new List<(Transform t, Collider c)>();
        float totalVolume = 0;
        foreach (var c in colliders)
        {
            if (c is CharacterController) continue;
            bool seen = false;
            foreach (var l in limbs) if (l.t == c.Transform) { seen = true; break; }
            if (seen) continue;
            limbs.Add((c.Transform, c));
            totalVolume += Volume(c);
        }

        var parts = new List<RagdollPart>();
        var bodies = new Dictionary<Transform, Rigidbody>();
        foreach (var (t, c) in limbs)
        {
            var body = t.GameObject.GetComponent<Rigidbody>() ?? t.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Mass = totalVolume > 0 ? MathF.Max(0.1f, totalMass * Volume(c) / totalVolume) : totalMass / limbs.Count;
            body.AngularDrag = 0.5f;
            body.FrameMovesWhenSolid = LocalCenter(c).LengthSquared() > 1e-10f;
            bodies[t] = body;
        }
        foreach (var (t, c) in limbs)
        {
            CharacterJoint? joint = null;
            for (var p = t.Parent; p != null && p != root.Parent; p = p.Parent)
            {
                if (!bodies.TryGetValue(p, out var parentBody)) continue;
                joint = t.GameObject.GetComponent<CharacterJoint>() ?? t.GameObject.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parentBody;
                joint.Anchor = Vector3.Zero;
                joint.Axis = TwistAxis(c);
                joint.SwingLimit = swingLimit;
                joint.TwistLimit = twistLimit;
                // Re-enable so the joint takes this (bind) pose as its reference.
                joint.Enabled = false;
                joint.Enabled = true;
                break;
            }
            parts.Add(new RagdollPart(t, bodies[t], c, joint));
        }
        // The shapes a fall gives the limbs, made now in the order the fall would make them: limb by limb in the
        // world's pass order (parents before children, otherwise as the bodies were added).
        foreach (var part in parts.Select((p, i) => (p, i)).OrderBy(x => Depth(x.p.Transform)).ThenBy(x => x.i))
            part.p.Collider.Premade ??= PremadeShapes.For(part.p.Collider);
        var rig = new RagdollRig(root, parts);
        rig.Deactivate();
        return rig;
    }

    /// <summary>From the joint towards the limb's collider: the bone's direction in local space.</summary>
    private static Vector3 TwistAxis(Collider c)
    {
        var center = LocalCenter(c);
        if (center.LengthSquared() > 1e-6f) return Vector3.Normalize(center);
        if (c is CapsuleCollider cap) return cap.Direction == 0 ? Vector3.UnitX : cap.Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        return Vector3.UnitY;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    private static Vector3 LocalCenter(Collider c) => c switch
    {
        BoxCollider b => b.Center,
        SphereCollider s => s.Center,
        CapsuleCollider k => k.Center,
        _ => Vector3.Zero,
    };

    private static float Volume(Collider c)
    {
        var b = c.Bounds.Size;
        return MathF.Max(1e-4f, b.X * b.Y * b.Z);
    }
}
