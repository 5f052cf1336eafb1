using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Turns <see cref="Source"/> (a head, a weapon arm) so its <see cref="AimAxis"/> points at <see cref="Target"/>,
/// by at most <see cref="MaxAngle"/> degrees away from its animated pose, optionally only about some local axes.
/// </summary>
public sealed class AimConstraint : RigConstraint
{
    public Transform? Source { get; set; }
    public Transform? Target { get; set; }
    /// <summary>The source's local axis that should point at the target (+z by default).</summary>
    public Vector3 AimAxis { get; set; } = Vector3.UnitZ;
    public float MaxAngle { get; set; } = 180f;
    /// <summary>Which of the source's local Euler axes the correction may use (all by default).</summary>
    public bool ConstrainX { get; set; } = true;
    public bool ConstrainY { get; set; } = true;
    public bool ConstrainZ { get; set; } = true;

    protected override void Apply(float weight)
    {
        var source = Source ?? Transform;
        if (Gone(Target) || Gone(source)) return;
        RestoreInput(ref _memory, source);
        Aim(source, weight);
        RememberOutput(ref _memory, source);
    }

    private PartMemory _memory;

    private void Aim(Transform source, float weight)
    {
        var rot0 = source.Rotation;
        var aim = Vector3.Transform(Vector3.Normalize(AimAxis), rot0);
        var want = Target!.Position - source.Position;
        if (want.LengthSquared() < 1e-10f) return;
        var delta = RigMath.FromTo(aim, want);
        float angle = MathUtil.Angle(Quaternion.Identity, delta);
        if (angle > MaxAngle && angle > 1e-4f) delta = Quaternion.Slerp(Quaternion.Identity, delta, MaxAngle / angle);

        if (!(ConstrainX && ConstrainY && ConstrainZ))
        {
            // Express the correction in the source's own frame and drop the locked axes.
            var local = Quaternion.Inverse(rot0) * delta * rot0;
            var e = MathUtil.ToEuler(local);
            e = new Vector3(ConstrainX ? Signed(e.X) : 0, ConstrainY ? Signed(e.Y) : 0, ConstrainZ ? Signed(e.Z) : 0);
            delta = rot0 * MathUtil.FromEuler(e) * Quaternion.Inverse(rot0);
        }
        var solved = delta * rot0;
        source.Rotation = weight >= 1f ? solved : Quaternion.Slerp(rot0, solved, weight);
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
