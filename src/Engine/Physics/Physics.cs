/*
 * Scene queries and physics settings are passed on to the PhysicsSystem of the current runtime;
 * the one thing kept here is a one-element buffer per thread. Overlaps pack their arguments into a
 * ShapeData and hand it to Overlap or OverlapToArray. Casts first bring the direction to unit
 * length, because Cast and CastAll expect that and measure distance along it. The system syncs the
 * moved colliders a query can reach before it reads its trees, so a query needs no earlier
 * SyncTransforms call.
 */
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Scene queries over the live colliders (enabled, on active objects) and world-wide physics settings.
/// Masks are layer bit masks (-1 = every layer). The NonAlloc forms write into the caller's buffer, stop when it is
/// full and return the count; they allocate nothing.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;
    /// <summary>
    /// Clears bit 2 alone (the value is -5), so casts pass through layer 2 unless the caller gives
    /// a mask, while overlaps default to AllLayers and do find it.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>
    /// Looked up on every use rather than cached, so calls follow a change of current runtime; the
    /// first use creates the system.
    /// </summary>
    private static PhysicsSystem S => PhysicsSystem.Current;

    public static Vector3 Gravity { get => S.Gravity; set => S.Gravity = value; }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (default true).</summary>
    public static bool QueriesHitTriggers { get => S.QueriesHitTriggers; set => S.QueriesHitTriggers = value; }

    /// <summary>
    /// Works both ways: ignoring (3, 5) also ignores (5, 3). A layer outside 0..31 throws. The
    /// queries here filter by their mask alone and do not consult this matrix.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => S.IgnoreLayerCollision(layer1, layer2, ignore);
    /// <summary>
    /// Unlike the setter, a layer outside 0..31 gives false instead of throwing.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => S.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Pushes moved transforms into the collider set now (queries do this themselves).</summary>
    public static void SyncTransforms() => S.SyncTransforms();

    // ---- overlaps ----

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.Overlap(ShapeData.Sphere(position, radius), results, null, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The result is a new array of exactly the colliders found, in creation order, and is empty
    /// when there are none.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.OverlapToArray(ShapeData.Sphere(position, radius), layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>
    /// Half extents may be negative: (-1, 2, 3) is tested as (1, 2, 3). The orientation need not be
    /// unit length but must not be zero, since it is normalized by division.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.Overlap(ShapeData.Box(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation)), results, null, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.OverlapToArray(ShapeData.Box(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation)), layerMask, queryTriggerInteraction);

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.Overlap(ShapeData.Capsule(point0, point1, radius), results, null, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Only existence matters, so a single slot is enough: Overlap stops when the buffer is full
    /// and the count is 0 or 1.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        S.Overlap(ShapeData.Sphere(position, radius), OneSlot, null, layerMask, queryTriggerInteraction) > 0;

    /// <summary>
    /// Created on demand through OneSlot, because an initializer on a thread-static field runs for
    /// one thread only and the others would see null.
    /// </summary>
    [ThreadStatic] private static Collider[]? _oneSlot;
    private static Collider[] OneSlot => _oneSlot ??= new Collider[1];

    // ---- casts ----

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.Origin, ray.Direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The out value must be set before the early return; a miss leaves it at default.
        hitInfo = default;
        // Direction is this method's own copy, so the caller's vector stays as it was. (0, 0, 5)
        // becomes (0, 0, 1), which makes hit distances world units whatever length was passed.
        if (!Normalize(ref direction) || maxDistance < 0) return false;
        // Radius 0 selects the ray lookup in the trees instead of the swept-sphere one.
        return S.Cast(origin, direction, 0, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    /// <summary>Every hit along the ray, in no particular order.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var dir = ray.Direction;
        if (!Normalize(ref dir) || maxDistance < 0) return 0;
        // When the buffer is too small it keeps the first hits in creation order, not the nearest
        // ones; a caller who needs the nearest should use Raycast.
        return S.CastAll(ray.Origin, dir, maxDistance, results, layerMask, queryTriggerInteraction);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        // The length serves as both divisor and reach: from (0, 0, 0) to (0, 0, 4) casts along (0,
        // 0, 1) for at most 4, so nothing beyond the end is hit.
        float len = d.Length();
        hitInfo = default;
        // Coinciding points give no direction to cast along, so this reports no hit even inside a
        // collider.
        if (len < 1e-9f) return false;
        return S.Cast(start, d / len, 0, len, layerMask, queryTriggerInteraction, out hitInfo);
    }

    /// <summary>
    /// Sweeps a sphere along a ray. Exact against spheres and capsules; against boxes the corners are treated as
    /// square (a hair conservative).
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!Normalize(ref direction) || maxDistance < 0) return false;
        // A negative radius counts as 0, a plain ray. The hit distance is how far the sphere's
        // centre travels, while the point lies on the surface: radius 0.5 towards a wall 10 ahead
        // gives distance 9.5 and a point at 10. With infinite maxDistance, candidates are gathered
        // up to 1e6 along the ray.
        return S.Cast(origin, direction, MathF.Max(0, radius), maxDistance, layerMask, queryTriggerInteraction, out hitInfo);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.Origin, radius, ray.Direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Returns false and leaves the vector untouched when it is too short to have a direction,
    /// which also avoids dividing by zero; callers turn that into "no hit".
    /// </summary>
    private static bool Normalize(ref Vector3 v)
    {
        float len = v.Length();
        if (len < 1e-12f) return false;
        v /= len;
        return true;
    }
}
