using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// The check at the physics boundary: Jitter throws on a non-finite pose, velocity or mass, and keeps throwing on
/// every step while the value stays. Such values are refused here, with one log line naming the object.
/// </summary>
internal static class PhysicsInput
{
    public static bool IsFinite(float v) => float.IsFinite(v);
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(Vector4 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && float.IsFinite(v.W);
    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Logs the refusal unless <paramref name="reported"/> says this object was already named.</summary>
    public static void Refuse(ref bool reported, GameObject go, string what, string value)
    {
        if (reported) return;
        reported = true;
        Log.Error($"Physics: refused {what} {value} on '{go.Name}'.");
    }
}
