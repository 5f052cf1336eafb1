using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Bends a root-mid-tip chain (upper arm, forearm, hand) so the tip reaches <see cref="Target"/>, bending towards
/// <see cref="Hint"/> when one is set. Targets out of reach straighten the chain towards them.
/// </summary>
public sealed class TwoBoneIK : RigConstraint
{
    public Transform? Root { get; set; }
    public Transform? Mid { get; set; }
    public Transform? Tip { get; set; }
    public Transform? Target { get; set; }
    public Transform? Hint { get; set; }
    /// <summary>How much the tip also takes the target's rotation.</summary>
    public float TargetRotationWeight { get; set; } = 1f;

    protected override void Apply(float weight)
    {
        if (Root == null || Mid == null || Tip == null || Target == null) return;
        if (Root.GameObject.IsDestroyed || Mid.GameObject.IsDestroyed || Tip.GameObject.IsDestroyed || Target.GameObject.IsDestroyed) return;
        var rootRot0 = Root.Rotation;
        var midRot0 = Mid.Rotation;
        var tipRot0 = Tip.Rotation;

        Vector3 a = Root.Position, b = Mid.Position, c = Tip.Position, t = Target.Position;
        float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f) return;
        float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);

        // 1. Set the inner angle at the mid joint so the root-tip distance equals the root-target distance.
        var ba = a - b; var bc = c - b;
        var normal = Vector3.Cross(ba, bc);
        if (normal.LengthSquared() < 1e-10f)
        {
            // Straight chain: bend in the plane of the hint, else around the mid part's own right axis.
            normal = Hint != null ? Vector3.Cross(ba, Hint.Position - b) : Vector3.Zero;
            if (normal.LengthSquared() < 1e-10f) normal = Vector3.Cross(ba, Mid.Forward);
            if (normal.LengthSquared() < 1e-10f) normal = Vector3.Cross(ba, Vector3.UnitX);
        }
        normal = Vector3.Normalize(normal);
        float current = RigMath.AngleBetween(ba, bc);
        float wanted = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - lat * lat) / (2 * lab * lbc), -1f, 1f));
        Mid.Rotation = Quaternion.CreateFromAxisAngle(normal, wanted - current) * midRot0;

        // 2. Swing the whole chain at the root so the tip lands on the target.
        c = Tip.Position;
        Root.Rotation = RigMath.FromTo(c - a, t - a) * rootRot0;

        // 3. Twist about the root-target axis so the mid joint points at the hint.
        if (Hint != null)
        {
            var axis = t - a;
            if (axis.LengthSquared() > 1e-10f)
            {
                axis = Vector3.Normalize(axis);
                var midDir = MathUtil.ProjectOnPlane(Mid.Position - a, axis);
                var hintDir = MathUtil.ProjectOnPlane(Hint.Position - a, axis);
                if (midDir.LengthSquared() > 1e-10f && hintDir.LengthSquared() > 1e-10f)
                {
                    float angle = RigMath.AngleBetween(midDir, hintDir);
                    if (Vector3.Dot(Vector3.Cross(midDir, hintDir), axis) < 0) angle = -angle;
                    Root.Rotation = Quaternion.CreateFromAxisAngle(axis, angle) * Root.Rotation;
                }
            }
        }

        if (weight < 1f)
        {
            var rootSolved = Root.Rotation;
            var midSolved = Mid.Rotation;
            Root.Rotation = Quaternion.Slerp(rootRot0, rootSolved, weight);
            Mid.Rotation = Quaternion.Slerp(midRot0, midSolved, weight);
        }
        float rw = TargetRotationWeight * weight;
        if (rw > 0) Tip.Rotation = Quaternion.Slerp(tipRot0, Target.Rotation, Math.Clamp(rw, 0f, 1f));
        else Tip.Rotation = tipRot0;
    }
}
