using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// Marks a frozen enemy or player while any freeze holds it, with the values from before the first of them, so
/// that overlapping freezes restore the original speeds and colour once the last one ends.
/// </summary>
public sealed class FreezeHold : Component
{
    public int Holds;
    public ZombieBeforeFreezeData? Zombie;
    public PlayerBeforeFreezeData? Player;

    public static FreezeHold Take(GameObject target, out bool first)
    {
        var hold = target.GetComponent<FreezeHold>();
        first = hold == null;
        hold ??= target.AddComponent<FreezeHold>();
        hold.Holds++;
        return hold;
    }

    /// <summary>Ends one hold; true when it was the last and the originals should come back.</summary>
    public bool Release()
    {
        if (--Holds > 0) return false;
        Destroy(this);
        return true;
    }
}
