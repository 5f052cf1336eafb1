/*
 * Adds short conversions and helpers to engine and data types: JSON text, vectors and quaternions
 * to and from their data records, random picks, layer tests and turning. The methods keep no
 * state; only LookToTarget changes the object it is called on.
 */
using System.Numerics;
using CodeBase.Data;
using Quelvar.Engine;

namespace CodeBase.Utilities;

public static class DataExtensions
{
    public static string ToJson(this object record) => JsonFields.ToJson(record);

    /// <summary>A record from JSON text; empty text yields nothing. Malformed text throws <see cref="JsonFieldsException"/>.</summary>
    public static T? ToDeserialized<T>(this string json) where T : class, new()
        => string.IsNullOrEmpty(json) ? null : JsonFields.FromJson<T>(json);

    public static Vector3Data AsVectorData(this Vector3 vector) => new(vector.X, vector.Y, vector.Z);
    public static Vector3 AsVector3(this Vector3Data data) => new(data.X, data.Y, data.Z);
    public static QuaternionData AsQuaternionData(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion AsQuaternion(this QuaternionData data) => new(data.X, data.Y, data.Z, data.W);

    /// <summary>
    /// The list must hold at least one element, since an empty one has no valid index.
    /// </summary>
    public static T GetRandom<T>(this IList<T> list) => list[Rng.Range(0, list.Count)];
    public static T GetRandom<T>(this T[] array) => array[Rng.Range(0, array.Length)];

    public static bool IsLayer(this Collider collider, int mask) => collider.GameObject.IsLayer(mask);
    public static bool IsLayer(this GameObject sceneObject, int mask) => LayerMask.Contains(mask, sceneObject.Layer);

    /// <summary>
    /// The square of the distance, which avoids a root: points 3 apart give 9, so compare it with a
    /// squared range.
    /// </summary>
    public static float SqrMagnitudeTo(this Vector3 from, Vector3 to) => Vector3.DistanceSquared(from, to);

    /// <summary>Turns the owner about the vertical axis only, so that it faces the point.</summary>
    public static void LookToTarget(this Transform owner, Vector3 point)
    {
        var direction = point - owner.Position;
        // X comes before Z so that the angle runs from +Z towards +X: direction (1, 0, 0) gives
        // 90, and (-1, 0, 0) gives -90, which becomes 270 below.
        float heading = MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        if (heading < 0) heading += 360f;
        var euler = owner.EulerAngles;
        owner.EulerAngles = new Vector3(euler.X, heading, euler.Z);
    }
}
