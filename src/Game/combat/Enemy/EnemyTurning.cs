using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>The casters' turn towards their target: a bounded step of the forward vector, pitch removed.</summary>
public static class EnemyTurning
{
    public static void StepTowards(Transform transform, Vector3 target, float maxRadians)
    {
        var forward = transform.Forward;
        var wanted = target - transform.Position;
        if (wanted.LengthSquared() < 1e-8f) return;
        var turned = RotateTowards(forward, Vector3.Normalize(wanted), maxRadians);
        if (turned.LengthSquared() < 1e-8f) return;
        transform.Rotation = MathUtil.LookRotation(turned);
        var euler = transform.EulerAngles;
        transform.EulerAngles = new Vector3(0, euler.Y, euler.Z);
    }

    /// <summary>Turns unit vector <paramref name="from"/> towards unit vector <paramref name="to"/> by at most <paramref name="maxRadians"/>.</summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float cos = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float angle = MathF.Acos(cos);
        if (angle <= maxRadians || angle < 1e-6f) return to;
        var axis = Vector3.Cross(from, to);
        // Opposite vectors: any axis at right angles will do; up keeps the turn level.
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.UnitY;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(from, rotation);
    }
}
