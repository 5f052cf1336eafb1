using System.Reflection;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quelvar.Engine;

/// <summary>
/// The physics library keeps each body's contacts in a set it makes empty and grows on the body's first contacts,
/// and offers no setting for its size: a ragdoll limb touches nothing until it falls, mid-fight. The set is given
/// room when the body is made instead. Its order does not depend on its room, so nothing else changes.
/// </summary>
internal static class BodyContactCapacity
{
    /// <summary>Contacts a limb can hold at once without the set growing (a limb across a few floor tiles).</summary>
    public const int Reserved = 8;

    // The library's own field (version 2.13); without it bodies simply grow their sets as the library does.
    private static readonly FieldInfo? Contacts =
        typeof(JBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);

    internal static bool Available => Contacts?.FieldType == typeof(HashSet<Arbiter>);

    public static void Reserve(JBody body)
    {
        if (Available && Contacts!.GetValue(body) is HashSet<Arbiter> set) set.EnsureCapacity(Reserved);
    }
}
