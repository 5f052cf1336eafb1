namespace Quelvar.Engine;

/// <summary>
/// The order queries and the trigger pass hand colliders on in: by when each was first registered (the trees' leaves
/// keep the Ids to sort by). It does not depend on how the trees happen to be shaped, so which colliders a full buffer
/// keeps, which of two hits at the same distance wins and the order of enter events stay the same however lazily the
/// trees are brought up to date.
/// </summary>
internal static class CreationOrder
{
    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/>.</summary>
    public static bool Precedes(Collider a, Collider b) => a.Id < b.Id;
}
