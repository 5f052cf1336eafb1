/*
 * Eases the object's yaw each frame towards the target reported by the ITargetFinder on the same
 * object, and leaves the rotation alone while there is no target.
 */
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>Turns its object (yaw only) towards the look target of the target finder beside it.</summary>
public class ToTargetRotator : Component
{
    public ITargetFinder? TargetFinder;

    protected override void Awake() => TargetFinder = GetComponent<ITargetFinder>();

    protected override void Update()
    {
        var target = TargetFinder?.LookTarget;
        if (target == null) return;
        var towards = target.Position - Transform.Position;
        // A target straight above or below has no horizontal direction to take a yaw from.
        if (towards.X * towards.X + towards.Z * towards.Z < 1e-12f) return;
        var euler = Transform.EulerAngles;
        // Yaw runs from +Z towards +X: an offset of (0, 0, 1) gives 0 degrees and (1, 0, 0) gives
        // 90.
        euler.Y = MathF.Atan2(towards.X, towards.Z) * 180f / MathF.PI;
        Transform.Rotation = System.Numerics.Quaternion.Lerp(Transform.Rotation, MathUtil.FromEuler(euler), Math.Clamp(Time.DeltaTime * 5f, 0f, 1f));
    }
}
