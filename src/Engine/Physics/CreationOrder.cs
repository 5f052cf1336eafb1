using System.Runtime.InteropServices;

namespace Quelvar.Engine;

/// <summary>
/// The order queries and the trigger pass hand colliders on in: by when each was first registered. It does not
/// depend on how the trees happen to be shaped, so which colliders a full buffer keeps, which of two hits at the same
/// distance wins and the order of enter events stay the same however lazily the trees are brought up to date.
/// </summary>
internal static class CreationOrder
{
    // A comparison delegate, not a comparer: sorting through an IComparer makes a delegate of it on every call.
    private static readonly Comparison<Collider> ById = static (a, b) => a.Id.CompareTo(b.Id);

    /// <summary>Sorts the colliders from <paramref name="start"/> on.</summary>
    public static void Sort(List<Collider> colliders, int start = 0)
    {
        if (colliders.Count - start > 1) CollectionsMarshal.AsSpan(colliders)[start..].Sort(ById);
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/>.</summary>
    public static bool Precedes(Collider a, Collider b) => a.Id < b.Id;
}
