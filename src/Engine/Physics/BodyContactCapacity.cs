using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quelvar.Engine;

/// <summary>
/// The physics library keeps each body's contacts in a set, the bodies it touches or is jointed to in a list and the
/// bodies of its island in another set, all made empty and grown as contacts come; it offers no setting for their
/// size. A ragdoll limb touches nothing until it falls, mid-fight, a floor holds every corpse and coin lying on it, and
/// corpses falling on one another make one island of them. They are given room when the body is made instead. Their
/// order does not depend on their room, so nothing else changes.
/// </summary>
internal static class BodyContactCapacity
{
    /// <summary>Contacts a limb can hold at once without the set growing (a limb across a few floor tiles).</summary>
    public const int Reserved = 16;

    /// <summary>Bodies a limb can touch or be jointed to at once: three constraints per joint, a coin or a limb.</summary>
    public const int ReservedConnections = 8;

    /// <summary>Bodies an island can hold at once: a few corpses lying on one another, with coins on them.</summary>
    public const int ReservedIslandBodies = 32;

    /// <summary>Contacts a static (a floor, a barricade) can hold at once: the limbs and coins of a fight lying on it.</summary>
    public const int ReservedForStatic = 256;

    // The library's own fields (version 2.13); without them bodies simply grow their sets as the library does.
    private static readonly FieldInfo? Contacts =
        typeof(JBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? Connections =
        typeof(JBody).GetField("InternalConnections", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? Shapes =
        typeof(JBody).GetField("InternalShapes", BindingFlags.NonPublic | BindingFlags.Instance);
    private static readonly FieldInfo? IslandBodies =
        typeof(Island).GetField("InternalBodies", BindingFlags.NonPublic | BindingFlags.Instance);

    internal static bool Available =>
        Contacts?.FieldType == typeof(HashSet<Arbiter>) && Connections?.FieldType == typeof(List<JBody>) &&
        IslandBodies?.FieldType == typeof(HashSet<JBody>) && Shapes?.FieldType == typeof(List<RigidBodyShape>);

    public static void Reserve(JBody body)
    {
        if (!Available) return;
        if (Contacts!.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(Reserved);
        if (Connections!.GetValue(body) is List<JBody> list) list.EnsureCapacity(ReservedConnections);
    }

    /// <summary>
    /// The island of a jointed body (a ragdoll's): it takes in what falls on it and what it falls on. An island goes
    /// round: merged into another it goes back to the library's pool, and comes out again for the next group of
    /// bodies that touch.
    /// </summary>
    public static void ReserveIsland(JBody body)
    {
        if (Available && IslandBodies!.GetValue(body.Island) is HashSet<JBody> island) island.EnsureCapacity(ReservedIslandBodies);
    }

    /// <summary>Shapes a pooled object's body holds (a pickup's two boxes), given room when its body is made ahead.</summary>
    public const int ReservedShapes = 4;

    public static void ReserveShapes(JBody body)
    {
        if (Available && Shapes!.GetValue(body) is List<RigidBodyShape> list) list.EnsureCapacity(ReservedShapes);
    }

    /// <summary>A static body joins no island, so it needs room for contacts only.</summary>
    public static void ReserveForStatic(JBody body)
    {
        if (Available && Contacts!.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(ReservedForStatic);
    }
}
