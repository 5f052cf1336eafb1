using System.Numerics;

namespace Quelvar.Engine;

/// <summary>A group weight for the constraints below it (the arm IK of a character, say); 0 switches them off.</summary>
public sealed class Rig : Component
{
    private float _weight = 1f;
    public float Weight { get => _weight; set => _weight = Math.Clamp(value, 0f, 1f); }
}

/// <summary>
/// A pose correction applied after the animators have written this frame's pose. Its effective weight is its own
/// <see cref="Weight"/> times the weight of the nearest <see cref="Rig"/> above it (1 when there is none).
/// </summary>
public abstract class RigConstraint : Component
{
    private float _weight = 1f;
    private Rig? _rig;
    private bool _rigLooked;

    public float Weight
    {
        get => _weight;
        set
        {
            bool carried = CarriesWeight;
            _weight = Math.Clamp(value, 0f, 1f);
            if (CarriesWeight != carried) RegisteredIn?.Update(this);
        }
    }

    /// <summary>Whether the pass looks at this constraint at all (its own weight is not 0).</summary>
    internal bool CarriesWeight => !(_weight <= 0);

    // Where the animation pass keeps it while it carries weight: the registration's place in the pass's order.
    internal WeightedConstraints? RegisteredIn;
    internal long RegisteredSequence;
    // The sequence it is listed under among the weighted ones (-1: not listed).
    internal long ListedSequence = -1;

    /// <summary>The group this constraint belongs to; found in the parents unless set.</summary>
    public Rig? Rig
    {
        get
        {
            if (!_rigLooked || (_rig is not null && _rig == null)) { _rig = GetComponentInParent<Rig>(true); _rigLooked = true; }
            return _rig;
        }
        set { _rig = value; _rigLooked = true; }
    }

    /// <summary>The animator whose rig this constraint bends (the nearest above it), found once.</summary>
    internal Animator? PosedBy
    {
        get
        {
            if (!_animatorLooked) { _animator = GetComponentInParent<Animator>(true); _animatorLooked = true; }
            return _animator;
        }
    }

    private Animator? _animator;
    private bool _animatorLooked;

    public float EffectiveWeight
    {
        get
        {
            if (_weight <= 0) return 0f;   // off by its own weight: its group need not be looked up
            var rig = Rig;
            return _weight * (rig == null ? 1f : (rig.IsActiveAndEnabled ? rig.Weight : 0f));
        }
    }

    internal void Solve()
    {
        float w = EffectiveWeight;
        if (w > 0) Apply(w);
    }

    protected abstract void Apply(float weight);

    /// <summary>Unset, or its object destroyed.</summary>
    protected static bool Gone(Transform? t) => t is null || t.GameObject.IsDestroyed;

    /// <summary>
    /// When nothing rewrote a part since this constraint last moved it (no clip animates it), puts back the pose it
    /// had before, so a partial weight does not pile up frame after frame.
    /// </summary>
    private protected static void RestoreInput(ref PartMemory memory, Transform part)
    {
        if (memory.Valid && part.LocalRotation == memory.Output) part.LocalRotation = memory.Input;
        memory.Input = part.LocalRotation;
    }

    private protected static void RememberOutput(ref PartMemory memory, Transform part)
    {
        memory.Output = part.LocalRotation;
        memory.Valid = true;
    }

    private protected struct PartMemory
    {
        public Quaternion Input;
        public Quaternion Output;
        public bool Valid;
    }

    protected internal override void OnEnable() => AnimationSystem.For(GameObject.Runtime).Add(this);
    protected internal override void OnDisable() => AnimationSystem.For(GameObject.Runtime).Remove(this);
    protected internal override void OnDestroy() => AnimationSystem.For(GameObject.Runtime).Remove(this);
}

internal static class RigMath
{
    /// <summary>The shortest rotation taking direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-8f || lt < 1e-8f) return Quaternion.Identity;
        var a = from / lf; var b = to / lt;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1 + d));
    }

    public static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-8f || lb < 1e-8f) return 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f));
    }
}
