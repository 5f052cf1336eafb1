using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Bends a root-mid-tip chain (upper arm, forearm, hand) so the tip reaches <see cref="Target"/>, bending towards
/// <see cref="Hint"/> when one is set. Targets out of reach straighten the chain towards them.
/// </summary>
public sealed class TwoBoneIK : RigConstraint
{
    private PartMemory _rootMemory, _midMemory, _tipMemory;

    public Transform? Root { get; set; }
    public Transform? Mid { get; set; }
    public Transform? Tip { get; set; }
    public Transform? Target { get; set; }
    public Transform? Hint { get; set; }
    /// <summary>How much the tip also takes the target's rotation.</summary>
    public float TargetRotationWeight { get; set; } = 1f;

    protected override void Apply(float weight)
    {
        if (Gone(Root) || Gone(Mid) || Gone(Tip) || Gone(Target)) return;
        RestoreInput(ref _rootMemory, Root!);
        RestoreInput(ref _midMemory, Mid!);
        RestoreInput(ref _tipMemory, Tip!);
        Solve(Root!, Mid!, Tip!, Target!.Position, Target.Rotation, weight);
        RememberOutput(ref _rootMemory, Root!);
        RememberOutput(ref _midMemory, Mid!);
        RememberOutput(ref _tipMemory, Tip!);
    }

    private void Solve(Transform root, Transform mid, Transform tip, Vector3 t, Quaternion targetRotation, float weight)
    {
        var rootRot0 = root.Rotation;
        var midRot0 = mid.Rotation;
        var tipRot0 = tip.Rotation;

        Vector3 a = root.Position, b = mid.Position, c = tip.Position;
        float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
        if (lab < 1e-5f || lbc < 1e-5f) return;
        float lat = Math.Clamp(Vector3.Distance(a, t), MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-4f);

        // 1. Set the inner angle at the mid joint so the root-tip distance equals the root-target distance.
        var ba = a - b; var bc = c - b;
        var normal = Vector3.Cross(ba, bc);
        if (normal.LengthSquared() < 1e-10f)
        {
            // Straight chain: bend in the plane of the hint, else around the mid part's own right axis.
            normal = !Gone(Hint) ? Vector3.Cross(ba, Hint!.Position - b) : Vector3.Zero;
            if (normal.LengthSquared() < 1e-10f) normal = Vector3.Cross(ba, mid.Forward);
            if (normal.LengthSquared() < 1e-10f) normal = Vector3.Cross(ba, Vector3.UnitX);
        }
        normal = Vector3.Normalize(normal);
        float current = RigMath.AngleBetween(ba, bc);
        float wanted = MathF.Acos(Math.Clamp((lab * lab + lbc * lbc - lat * lat) / (2 * lab * lbc), -1f, 1f));
        mid.Rotation = Quaternion.CreateFromAxisAngle(normal, wanted - current) * midRot0;

        // 2. Swing the whole chain at the root so the tip lands on the target.
        c = tip.Position;
        root.Rotation = RigMath.FromTo(c - a, t - a) * rootRot0;

        // 3. Twist about the root-target axis so the mid joint points at the hint.
        if (!Gone(Hint))
        {
            var axis = t - a;
            if (axis.LengthSquared() > 1e-10f)
            {
                axis = Vector3.Normalize(axis);
                var midDir = MathUtil.ProjectOnPlane(mid.Position - a, axis);
                var hintDir = MathUtil.ProjectOnPlane(Hint!.Position - a, axis);
                if (midDir.LengthSquared() > 1e-10f && hintDir.LengthSquared() > 1e-10f)
                {
                    float angle = RigMath.AngleBetween(midDir, hintDir);
                    if (Vector3.Dot(Vector3.Cross(midDir, hintDir), axis) < 0) angle = -angle;
                    root.Rotation = Quaternion.CreateFromAxisAngle(axis, angle) * root.Rotation;
                }
            }
        }

        if (weight < 1f)
        {
            var rootSolved = root.Rotation;
            var midSolved = mid.Rotation;
            root.Rotation = Quaternion.Slerp(rootRot0, rootSolved, weight);
            mid.Rotation = Quaternion.Slerp(midRot0, midSolved, weight);
        }
        float rw = Math.Clamp(TargetRotationWeight * weight, 0f, 1f);
        tip.Rotation = rw > 0 ? Quaternion.Slerp(tipRot0, targetRotation, rw) : tipRot0;
    }
}
